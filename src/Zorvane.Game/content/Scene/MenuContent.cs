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
/// menu goes the rows hide and the entry goes.
/// </summary>
public static class MenuContent
{
    public sealed class Parts
    {
        public required MainMenuLinks Links;
    }

    /// <summary>Builds the menu's links on <paramref name="ui"/>'s menu layer: <paramref name="daily"/>'s entry follows
    /// the menu, and <paramref name="startup"/>'s intro starts the menu loop through <paramref name="audio"/>.</summary>
    public static Parts Build(World world, InterfaceContent.Parts ui, DailyRewardContent.Parts daily,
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
        if (daily.Menu is { } entry)
        {
            links.OpenedEvent.Wire(entry.MainMenuOpened);
            links.ClosedEvent.Wire(entry.MainMenuClosed);
            // The calendar belongs to the menu: a window still open when the menu goes closes with it.
            if (EngineObject.Alive(entry.dailyReward)) links.ClosedEvent.Wire(entry.dailyReward.CloseDailyRewardWindow);
        }

        // Wiring (music): the intro's sound start, after each loading, plays the menu loop (group 0).
        startup.Cinematic.StartSoundEvent.Wire(audio.Bridge.PlayMusic, AudioContent.MenuMusic);

        return new Parts { Links = links };
    }
}
