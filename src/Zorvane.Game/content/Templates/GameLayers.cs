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

/// <summary>
/// The stacking of the game's canvases, bottom first: every canvas in content takes its sort order from here, so that
/// one rule decides what covers what. World-space labels (door numbers) under world-space panels (door and console
/// panels, health bars), then the off-screen indicators, the joystick, the chest rows, the main menu with its hero
/// preview, the interface canvas (the in-game panel, the result screens, the menu's popups, the gear and the currency
/// bars), the daily calendar, the settings, the chest screens, the loading screen, the consent popup and, on top, the privacy screens.
/// </summary>
/// <remarks>
/// So that a screen over the menu or the game covers all of it and takes the pointer: a screen opened over the main
/// menu draws wholly above the menu and its preview, and its dim catches a press anywhere outside it; the indicators,
/// the joystick and world-space panels draw under the in-game panel and under every dim, and the in-game panel under
/// the settings. A canvas below another takes its place in this order by overriding the sorting
/// (<see cref="Canvas.OverrideSorting"/>).
/// </remarks>
public static class SortOrders
{
    /// <summary>Numbers and names drawn in the world (a door's number).</summary>
    public const int WorldLabels = 0;

    /// <summary>Panels drawn in the world (a door's "Welding…" and "Hacking…" panel, the data consoles' panels, the
    /// heroes' bars).</summary>
    public const int WorldPanels = 1;

    /// <summary>The off-screen indicators' edge icons: under the in-game panel (its skill strip and top bar), the
    /// joystick and every dim.</summary>
    public const int Indicators = 4;

    /// <summary>The on-screen joystick: above the indicators, under the in-game panel and every dim.</summary>
    public const int Joystick = 6;

    /// <summary>The menu's chest rows and their folded panel, under the menu's own screen.</summary>
    public const int ChestRows = 8;

    /// <summary>The main menu and its hero preview picture.</summary>
    public const int Menu = 10;

    /// <summary>The interface canvas: the in-game panel, the result screens, the popups of the menu (mail, character
    /// selection, upgrade screen, item window), text boxes, the gear, the currency bars and the calendar's entry button.</summary>
    public const int Interface = 20;

    /// <summary>The daily calendar and its popups, over the rest of the interface canvas (the gear, the currency bars
    /// and the calendar's entry button).</summary>
    public const int Calendar = 22;

    /// <summary>The settings screen, over the in-game panel and the result screens.</summary>
    public const int Settings = 25;

    /// <summary>The chest screens: offer, opening, bonus chest, unlock slot and the rewards' fly-out.</summary>
    public const int ChestScreens = 30;

    public const int Loading = 90;

    public const int Consent = 100;

    public const int Privacy = 110;

    /// <summary>Gives <paramref name="obj"/> a canvas of its own, drawn at <paramref name="order"/> in this stacking
    /// wherever the object stands.</summary>
    public static Canvas DrawApart(SceneObject obj, int order)
    {
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = order;
        return canvas;
    }
}

