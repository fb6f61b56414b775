using quillmoor.security.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Interface;

/// <summary>
/// The one-time pointing hand over an upgrade button: instantiated as a child of its screen when the chapter is the
/// second (counted from 0: 1) and its saved key is still 0. Its tap presses the button (as a tap on it would), saves the
/// key as 1 and removes the hand, so it never shows again, also after a restart.
/// </summary>
public static class UpgradeTutorial
{
    public const string Key = "UpgradeTutorial";

    /// <summary>Whether the hand is due: chapter 1 and <paramref name="savedKey"/> still 0.</summary>
    public static bool Due(int chapter, string savedKey) => chapter == 1 && PlayerPrefsQXB.GetInt(savedKey, 0) == 0;

    /// <summary>
    /// Instantiates the tutorial under <paramref name="screen"/> and points it at <paramref name="button"/>; with
    /// <paramref name="besideButton"/> it moves under the button's parent and its scales are reset. The tutorial is
    /// handed to <paramref name="onShown"/>.
    /// </summary>
    public static void Show(World world, Transform screen, Button button, string savedKey, bool besideButton, Action<UiElement>? onShown = null)
    {
        world.Assets.InstantiateAsync(Key, screen).Completed += handle =>
        {
            if (handle.Status != AssetStatus.Succeeded || handle.Result is not { Exists: true } root)
            {
                world.Log.Error("Failed to instantiate Upgrade Tutorial: " + (handle.Error ?? "the template '" + Key + "' did not load"));
                return;
            }
            UiElement? tutorial = root.GetComponent<UiElement>();
            if (tutorial is null || !EngineObject.Alive(button))
            {
                world.Log.Error("Failed to instantiate Upgrade Tutorial: the template has no UiElement or the button is gone");
                root.Destroy();
                return;
            }
            root.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            if (besideButton && button.Transform.Parent is { } parent) root.Transform.SetParent(parent, keepWorld: false);
            SceneObject? hand = tutorial.SceneObjects.Count > 0 ? tutorial.SceneObjects[0] : null;
            if (EngineObject.Alive(hand)) hand.Transform.Position = button.Transform.Position;
            if (besideButton)
            {
                if (EngineObject.Alive(hand)) hand.Transform.LocalScale = System.Numerics.Vector3.One;
                root.Transform.LocalScale = System.Numerics.Vector3.One;
            }
            if (tutorial.Buttons.Count > 0 && EngineObject.Alive(tutorial.Buttons[0]))
            {
                tutorial.Buttons[0].OnClick.AddListener(() =>
                {
                    if (EngineObject.Alive(button)) button.Click();
                    PlayerPrefsQXB.SetInt(savedKey, 1);
                    if (root.Exists) root.Destroy();
                });
            }
            onShown?.Invoke(tutorial);
        };
    }
}
