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
/// requests spawn and remove them (the menu's start and the class choice make them; the class choice's close is
/// wired by the economy); a bar's "+" says "Coming Soon".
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

    /// <summary>Builds the screens on <paramref name="ui"/>'s canvas for <paramref name="economy"/>'s inventories
    /// (once: a reload hands on the kept ones).</summary>
    public static Parts Build(World world, InterfaceContent.Parts ui, EconomyContent.Parts economy)
    {
        EconomyScreenTemplates.Register(world);
        if (KeptParts.Earlier<Parts>(world, static p => p.Currency) is { } kept) return kept;
        Canvas canvas = ui.Canvas;

        // ---- the currency bars: a layer of the menu's, just under the popups (so a popup's dim covers them), the
        //      controller on it -----------------------------------------------------------------------------------------
        SceneObject layer = world.CreateObject(CurrencyLayerName, canvas.Transform);
        if (ui.PopupParent.Parent == canvas.Transform) layer.Transform.SiblingIndex = ui.PopupParent.SiblingIndex;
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
        Inventories live = economy.Inventories;
        if (EngineObject.Alive(live.CurrencyInventory))
        {
            live.CurrencyInventory.OpenInventoryUIEvent.Wire(currency.SpawnCurrencyUIs);
            live.CurrencyInventory.CloseInventoryUIEvent.Wire(currency.RemoveCurrencyUIs);
        }
        currency.AddMoreClickedEvent.Wire(comingSoon.Show);

        // ---- the inventory window and the upgrade screen ("Character"'s details panel), spawned on the canvas itself ---
        QXB_InventoryUIController items = layer.AddComponent<QXB_InventoryUIController>();
        items.inventoryManager = economy.ItemManager;
        items.currencyInventory = economy.CurrencyManager.inventory;
        items.uiParent = canvas.Transform;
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

        return KeptParts.Keep(world, new Parts { Currency = currency, ComingSoon = comingSoon, Items = items }, static p => p.Currency);
    }
}
