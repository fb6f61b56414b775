using quillmoor.uimanager.runtime;
using Zorvane.Game.Core;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Economy;
using Zorvane.Game.Interface;

namespace Zorvane.Game.Content;

/// <summary>
/// The main menu in the scene: its templates, and the links that tell the rest of the scene when the menu opens and
/// closes. While the menu stands the currency bars and the chest rows show, the daily reward's entry is offered (its
/// calendar opening by itself the first time in a run) and a bonus chest earned by a won chapter is shown; when the
/// menu goes the rows hide and the entry goes. With a class chosen at start, that class plays the menu each time it comes back.
/// </summary>
public static class MenuContent
{
    public sealed class Parts
    {
        public required MainMenuLinks Links;
        public MenuAutoStart? AutoStart;
    }

    /// <summary>Builds the menu's links on <paramref name="ui"/>'s menu layer: <paramref name="daily"/>'s entry follows
    /// the menu, and <paramref name="startup"/>'s intro starts the menu loop through <paramref name="audio"/>.</summary>
    public static Parts Build(World world, GameStart start, InterfaceContent.Parts ui, DailyRewardContent.Parts? daily,
        StartupContent.Parts startup, AudioContent.Parts audio)
    {
        MenuTemplates.Register(world);
        SceneObject obj = world.CreateObject("MainMenuLinks");
        MainMenuLinks links = obj.AddComponent<MainMenuLinks>();
        InventoriesBridge inventories = obj.AddComponent<InventoriesBridge>();
        MenuChestRows rows = obj.AddComponent<MenuChestRows>();
        // The menu stands on the canvas's menu layer, under the popups and under the menus that open over it (the daily
        // calendar).
        links.menuLayer = ui.Canvas.Transform.Find(DailyRewardContent.MenuLayerName);
        // The rows belong to the menu: hidden until it first opens.
        ChestContent.ShowRows(world, false);

        // Wiring (menu): the currency bars open with the menu (the class choice removes them); the chest rows and the
        // daily reward's entry follow the menu.
        links.OpenedEvent.Wire(inventories.OpenCurrencyInventoryUI);
        links.OpenedEvent.Wire(rows.MenuOpened);
        links.ClosedEvent.Wire(rows.MenuClosed);
        if (daily?.Menu is { } entry)
        {
            links.OpenedEvent.Wire(entry.MainMenuOpened);
            links.ClosedEvent.Wire(entry.MainMenuClosed);
            // The calendar belongs to the menu: a window still open when the menu goes closes with it.
            if (EngineObject.Alive(entry.dailyReward)) links.ClosedEvent.Wire(entry.dailyReward.CloseDailyRewardWindow);
        }

        // Wiring (music): the intro's sound start, after each loading, plays the menu loop (group 0).
        startup.Cinematic.StartSoundEvent.Wire(audio.Bridge.PlayMusic, AudioContent.MenuMusic);

        // Testers' presses: the Escape key's game role (never quitting), and a button of the topmost screen by name.
        DebugConsole console = world.System<PlatformServices>().Console;
        console.Register("ui_escape", () => SettingsHotkey.HandleEscape(world), "does what Escape does in the game (closes the topmost popup, or the settings)");
        console.Register<string>("ui_press", name =>
        {
            if (SettingsHotkey.TopmostNamed(world, name) is { } button) button.Click();
            else world.Log.Info("ui_press: no open screen has a button '" + name + "'.");
        }, "presses the button of that object name on the topmost open screen that has one (Play, Upgrade, Mail, Card, Select, OkButton, ...)");

        var parts = new Parts { Links = links };
        if (start.Class is HeroClass chosen)
        {
            parts.AutoStart = obj.AddComponent<MenuAutoStart>();
            parts.AutoStart.heroClass = chosen;
            // The autoplay's walk follows the upgrade tutorials when they show.
            parts.AutoStart.followsUpgradeTutorials = start.Autoplay;
        }
        return parts;
    }
}

/// <summary>The chest rows as the menu opens and closes: shown with the menu (and a bonus chest earned since the last
/// menu shown), hidden without it.</summary>
public sealed class MenuChestRows : Component
{
    public void MenuOpened()
    {
        World world = World!;
        ChestContent.ShowRows(world, true);
        ChestContent.Of(world)?.Bonus.InitializeIntervalBasedChest();
    }

    public void MenuClosed() => ChestContent.ShowRows(World!, false);
}
