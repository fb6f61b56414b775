using System.Numerics;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Interface;

namespace Zorvane.Game.Content;

/// <summary>
/// The economy's screens in the scene: the currency bars are the currency inventory's screen, on their own layer of
/// the interface canvas above the popups (kept with the canvas across loads). The currency bridge's open and close
/// requests spawn and remove them; a bar's "+" says "Coming Soon". Until the main menu exists, "ui_currency" and
/// "ui_currency_close" in the debug console make those requests (the menu's start and the class choice take them
/// over; the class choice's close is already wired by the economy).
/// </summary>
public static class EconomyScreensContent
{
    public const string CurrencyLayerName = "Currency";

    /// <summary>What <see cref="Build"/> made or found.</summary>
    public sealed class Parts
    {
        public required QXB_CurrencyInventoryUIController Currency;
        public required TextBoxNotice ComingSoon;
    }

    public static Parts? Build(World world, EconomyContent.Parts economy)
    {
        EconomyScreenTemplates.Register(world);
        if (world.FindFirst<QXB_CurrencyInventoryUIController>(includeInactive: true) is { } kept)
        {
            return new Parts { Currency = kept, ComingSoon = kept.GetComponent<TextBoxNotice>()! };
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

        // Until the main menu exists, the console opens and closes the bars (seams for the menu's start).
        DebugConsole console = world.System<PlatformServices>().Console;
        console.Register("ui_currency", () => Inventories.Instance?.CurrencyInventory?.OpenInventoryUI(), "shows the currency bars (as the main menu will)");
        console.Register("ui_currency_close", () => Inventories.Instance?.CurrencyInventory?.CloseInventoryUI(), "removes the currency bars");
        return new Parts { Currency = currency, ComingSoon = comingSoon };
    }
}
