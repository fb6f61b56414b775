using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>
/// The game's layer names, named once here with their fixed indices; every layer and mask in content is taken from
/// here (templates are built before any world exists, so they cannot ask a world's layers).
/// </summary>
public static class GameLayers
{
    public const string Default = "Default";
    public const string Ground = "Ground";
    public const string Obstacle = "Obstacle";
    public const string Hero = "Hero";
    public const string Enemy = "Enemy";
    public const string Projectile = "Projectile";
    public const string Trigger = "Trigger";
    public const string Interface = "Interface";
    /// <summary>The menus' hero previews: seen only by the preview cameras, left out by the gameplay camera.</summary>
    public const string Preview = "Preview";

    /// <summary>Layer indices in the order above (Default is always 0).</summary>
    private static readonly string[] s_names = [Default, Ground, Obstacle, Hero, Enemy, Projectile, Trigger, Interface, Preview];

    /// <summary>Names the world's layers.</summary>
    public static void Define(Layers layers)
    {
        for (int i = 0; i < s_names.Length; i++) layers.Define(i, s_names[i]);
    }

    /// <summary>The fixed index of a layer name above; 0 (Default) for an unknown name.</summary>
    public static int Index(string name)
    {
        int i = Array.IndexOf(s_names, name);
        return i < 0 ? 0 : i;
    }

    /// <summary>The mask of the named layers.</summary>
    public static int Mask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (string name in names) mask |= 1 << Index(name);
        return mask;
    }
}
