using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Economy;

/// <summary>One day of the calendar: its rewards in display order.</summary>
[Serializable]
public sealed class DailyRewardManager
{
    public List<DailyRewardData> DailyRewardData = new();
}

/// <summary>One reward of a day: what is paid (name and amount) and how it shows.</summary>
[Serializable]
public sealed class DailyRewardData
{
    /// <summary>The currency or item name handed to the claim listeners and to analytics.</summary>
    public string RewardName = "";
    public string RewardDescription = "";
    public int Reward;
    public Sprite? RewardSprite;
    public bool _IsLocked;
    public Sprite? _LockedSprite;

    /// <summary>Scale the reward element by <see cref="_size"/> (and size it to <see cref="_IconWH"/> when that is set).</summary>
    public bool CustomSize;
    public Vector2 _size = Vector2.One;
    public Vector2 _IconWH = Vector2.Zero;

    /// <summary>A template shown in place of the standard reward element, or none.</summary>
    public SceneObject? CustomWindow;
}

/// <summary>A day button moved under another parent and rescaled once the window is built.</summary>
[Serializable]
public sealed class SetDifferentSize
{
    /// <summary>Position in the built day buttons (0 for day 1).</summary>
    public int SelectIndex;
    public Vector2 _size = Vector2.One;
    public Transform? _SpawnPoint;
}

/// <summary>
/// The references a daily-reward template hands to the window's code, filled in the template: objects, images, sprites,
/// transforms, buttons and texts, each read by position.
/// </summary>
public sealed class DailyRewardUiManager : Component
{
    public List<SceneObject> _Objects = new();
    public List<Image> _Images = new();
    public List<Sprite> _Sprites = new();
    public List<Transform> _Transforms = new();
    public List<Button> _Buttons = new();
    public List<Text> _Texts = new();

    /// <summary>The manager of an instance: on its root, else on the first of its children that has one.</summary>
    public static DailyRewardUiManager? Of(SceneObject? instance)
    {
        if (instance is null || !instance.Exists) return null;
        DailyRewardUiManager? own = instance.GetComponent<DailyRewardUiManager>();
        if (own is not null) return own;
        Transform t = instance.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            DailyRewardUiManager? child = t.GetChild(i).SceneObject.GetComponent<DailyRewardUiManager>();
            if (child is not null) return child;
        }
        return null;
    }

    internal static T? At<T>(List<T> list, int index) where T : class => index >= 0 && index < list.Count ? list[index] : null;
}
