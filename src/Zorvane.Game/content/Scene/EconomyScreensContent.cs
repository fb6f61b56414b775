using System.Numerics;
using quillmoor.bridge.runtime;
using quillmoor.itemdatabase.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;

namespace Zorvane.Game.Content;

/// <summary>
/// The economy's screens in the scene: the currency bars are the currency inventory's screen, on their own layer of
/// the interface canvas above the popups (kept with the canvas across loads). The currency bridge's open and close
/// requests spawn and remove them; a bar's "+" says "Coming Soon". "ui_currency" and "ui_currency_close" in the debug
/// console make those requests too (the class choice's close is wired by the economy).
/// </summary>
public static class EconomyScreensContent
{
    public const string CurrencyLayerName = "Currency";

    /// <summary>What <see cref="Build"/> made or found.</summary>
    public sealed class Parts
    {
        public required QXB_CurrencyInventoryUIController Currency;
        public required TextBoxNotice ComingSoon;
        public required QXB_InventoryUIController Items;
    }

    public static Parts? Build(World world, EconomyContent.Parts economy)
    {
        EconomyScreenTemplates.Register(world);
        if (world.FindFirst<QXB_CurrencyInventoryUIController>(includeInactive: true) is { } kept)
        {
            return new Parts { Currency = kept, ComingSoon = kept.GetComponent<TextBoxNotice>()!, Items = kept.GetComponent<QXB_InventoryUIController>()! };
        }
        Canvas? canvas = (QXB_UIManagerBridge.Instance ?? world.FindFirst<QXB_UIManagerBridge>())?.DefaultCanvas;
        if (!EngineObject.Alive(canvas))
        {
            world.Log.Error("Economy screens: the scene has no interface canvas; the currency bars are left out.");
            return null;
        }

        // ---- the currency bars: a layer over the popups (appended last), the controller on it ----------------------
        SceneObject layer = world.CreateObject(CurrencyLayerName, canvas.Transform);
        layer.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        QXB_CurrencyInventoryUIController currency = layer.AddComponent<QXB_CurrencyInventoryUIController>();
        currency.inventoryManager = economy.CurrencyManager;
        currency.uiParent = layer.Transform;
        currency.currencyUiRoot = new AssetReference(EconomyScreenTemplates.CurrencyGroupKey);
        currency.currencyItemUi = new AssetReference(EconomyScreenTemplates.CurrencyBarKey);
        currency.spawnOnStart = false;
        TextBoxNotice comingSoon = layer.AddComponent<TextBoxNotice>();
        comingSoon.message = "Coming Soon";

        // Wiring (economy): the currency inventory's screen is the bars; its "+" is not a shop yet.
        Inventories live = economy.Live;
        if (EngineObject.Alive(live.CurrencyInventory))
        {
            live.CurrencyInventory.OpenInventoryUIEvent.Wire(currency.SpawnCurrencyUIs);
            live.CurrencyInventory.CloseInventoryUIEvent.Wire(currency.RemoveCurrencyUIs);
        }
        currency.AddMoreClickedEvent.Wire(comingSoon.Show);

        // ---- the inventory window and the upgrade screen ("Character"'s details panel), on the popups' layer --------
        QXB_InventoryUIController items = layer.AddComponent<QXB_InventoryUIController>();
        items.inventoryManager = economy.ItemManager;
        items.currencyInventory = economy.CurrencyManager.inventory;
        items.uiParent = QXB_UIManager.Instance?.defaultPopupParent ?? canvas.Transform;
        items.uiRoot = new AssetReference(EconomyScreenTemplates.WindowKey);
        items.itemUi = new AssetReference(EconomyScreenTemplates.TileKey);
        items.itemDetailsUi = new AssetReference(EconomyScreenTemplates.DetailsKey);
        items.statDetailedInfoUi = new AssetReference(EconomyScreenTemplates.StatRowKey);
        items.levelUpCurrencyInfoUi = new AssetReference(EconomyScreenTemplates.CostRowKey);
        items.levelledUpInfoUi = new AssetReference(EconomyScreenTemplates.LevelledUpKey);
        items.levelledUpStatInfoUi = new AssetReference(EconomyScreenTemplates.LevelledUpStatKey);
        items.levelledupTextScaleAnimationOptions = new ScaleShakePunchAnimationOptions { scaleType = ScaleType.PUNCH, scale = new System.Numerics.Vector2(0.3f, 0.3f), time = 0.3f };
        items.customItemDetails.Add(new CustomItemDetails { itemName = InventoryBridge.CharacterItem, customItemDetailsUI = new AssetReference(EconomyScreenTemplates.CharacterDetailsKey) });
        if (EngineObject.Alive(live.ItemInventory))
        {
            // Wiring (menu): the item bridge's window requests, and the upgrade screen as "Character"'s details.
            live.ItemInventory.OpenInventoryUIEvent.Wire(items.OpenInventory);
            live.ItemInventory.CloseInventoryUIEvent.Wire(items.CloseInventory);
            live.ItemInventory.OpenSpecificInventoryUIEvent.Wire((Action<string>)items.OpenSpecificItemDetails);
        }

        // The console opens and closes the bars as the menu's start and the class choice do.
        DebugConsole console = world.System<PlatformServices>().Console;
        console.Register("ui_currency", () => Inventories.Instance?.CurrencyInventory?.OpenInventoryUI(), "shows the currency bars (as the main menu does)");
        console.Register("ui_currency_close", () => Inventories.Instance?.CurrencyInventory?.CloseInventoryUI(), "removes the currency bars");
        // ...and the item window and the upgrade screen (seams for the menu's ITEMS and UPGRADE buttons).
        console.Register("ui_items", () => Inventories.Instance?.ItemInventory?.OpenInventoryUI(), "opens the item window (as the menu's ITEMS will)");
        console.Register("ui_upgrade", () =>
        {
            // Through the standing menu when there is one (its heroes' previews take their close-up places), as UPGRADE does.
            if (Zorvane.Game.Interface.MainMenuLinks.Instance?.Menu is { } menu) menu.CharacterUpgrade();
            else Inventories.Instance?.OpenCharacterUpgradeUI();
        }, "opens the upgrade screen (as the menu's UPGRADE does, even before the second chapter)");
        return new Parts { Currency = currency, ComingSoon = comingSoon, Items = items };
    }
}
