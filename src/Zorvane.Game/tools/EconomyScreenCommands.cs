using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Tools;

/// <summary>
/// The economy screens' console commands: "ui_currency" and "ui_currency_close" make the currency bridge's open and
/// close requests, "ui_items" opens the item window and "ui_upgrade" the upgrade screen.
/// </summary>
public static class EconomyScreenCommands
{
    /// <summary>Registers the economy screens' commands in <paramref name="console"/>.</summary>
    public static void Register(DebugConsole console)
    {
        console.Register("ui_currency", () => Inventories.Instance?.CurrencyInventory?.OpenInventoryUI(), "shows the currency bars (as the main menu will)");
        console.Register("ui_currency_close", () => Inventories.Instance?.CurrencyInventory?.CloseInventoryUI(), "removes the currency bars");
        console.Register("ui_items", () => Inventories.Instance?.ItemInventory?.OpenInventoryUI(), "opens the item window (as the menu's ITEMS will)");
        console.Register("ui_upgrade", () =>
        {
            // Through the standing menu when there is one (its heroes' previews take their close-up places), as UPGRADE does.
            if (Zorvane.Game.Interface.MainMenuLinks.Instance?.Menu is { } menu) menu.CharacterUpgrade();
            else Inventories.Instance?.OpenCharacterUpgradeUI();
        }, "opens the upgrade screen (as the menu's UPGRADE does, even before the second chapter)");
    }
}
