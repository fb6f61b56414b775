using System.Numerics;
using quillmoor.analytics.runtime;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;
using Zorvane.Game.Economy;

namespace Zorvane.Game.Content;

/// <summary>
/// The daily reward in the scene: the object "DailyReward" on the interface canvas's menu layer (kept with the canvas
/// across loads) with the calendar of seven currency days, its window's templates, the entry button with its red dot,
/// and the small components that pay the claims into the currency inventory, ask for the rewarded videos and show its
/// messages. The main menu reaches it through <see cref="DailyRewardMenuEntry"/>.
/// </summary>
public static class DailyRewardContent
{
    public const string ObjectName = "DailyReward";
    public const string MenuLayerName = "Menus";
    public const string CurrencyInventoryPath = "ItemDataBase/Inventories/Currency";

    /// <summary>The objects <see cref="Build"/> made (or found kept from before a reload).</summary>
    public sealed class Parts
    {
        public required DailyReward Daily;
        public required DailyRewardPayment Payment;
        public required DailyRewardAdverts Adverts;
        public required DailyRewardMenuEntry Menu;
        public required Button EntryButton;
    }

    /// <summary>The calendar's days (content/Config/DailyRewardConfig.json; a file that cannot be used gives one warning
    /// and the built-in days).</summary>
    public static DailyRewardConfig Config(World world) => ContentConfig.LoadOrDefault<DailyRewardConfig>(world);

    /// <summary>Builds the calendar on <paramref name="ui"/>'s menu layer, reporting to <paramref name="analytics"/>
    /// (once: a reload hands on the kept one).</summary>
    public static Parts Build(World world, InterfaceContent.Parts ui, QXB_Analytics analytics)
    {
        if (KeptParts.Earlier<Parts>(world, static p => p.Daily) is { } kept) return kept;
        Canvas canvas = ui.Canvas;

        SceneObject obj = world.CreateObject(ObjectName, MenuLayer(world, canvas.Transform));
        Stretch(obj);
        obj.SetActive(false);
        DailyReward daily = obj.AddComponent<DailyReward>();
        DailyRewardTemplates.Register(world, daily);

        // ---- the calendar ----------------------------------------------------------------------------------------------
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        List<DailyRewardConfig.Day> calendar = Config(world).Days;
        daily._Days = new DailyRewardManager[calendar.Count];
        for (int i = 0; i < calendar.Count; i++)
        {
            (string currency, int amount, string description) = (calendar[i].Currency, calendar[i].Amount, calendar[i].Description);
            daily._Days[i] = new DailyRewardManager
            {
                DailyRewardData =
                {
                    new DailyRewardData
                    {
                        RewardName = currency,
                        Reward = amount,
                        RewardDescription = description,
                        RewardSprite = sprites.Get(currency == "Gold" ? DailyRewardTemplates.GoldIcon : DailyRewardTemplates.DiamondIcon),
                    },
                },
            };
        }
        daily.MultiplierForRewardedVideo = 2;
        daily._RewardedVideo = true;
        daily._SkipDayRewarded = true;
        daily._skipDayLimitForADay = 1;
        daily.ResetDayCount = 1;
        daily.AutoShowDailyRewardWindowFirstTime = true;
        daily._unlockDailyRewardButtonFirstTime = 0;
        daily.qxbAnalytics = analytics;
        daily.Analytics = true;
        daily.SendVisitDailyReward = true;
        daily.SendRewardTaken = true;
        daily.SendSkipButtonEvent = true;
        daily.SendResourceAnalyticsEvent = true;
        daily.DebugMode = false;
        daily.OneButtonToUnlockReward = false;
        daily.LocalizationSource = ui.LocalizationSource;

        // ---- the window's templates and parents --------------------------------------------------------------------------
        daily.AR_DailyRewardWindow = new AssetReference(DailyRewardTemplates.WindowKey);
        daily.AR_DailyButtonPrefab = new AssetReference(DailyRewardTemplates.DayButtonKey);
        daily.AR_RewardWindowPrefab = new AssetReference(DailyRewardTemplates.PopupKey);
        daily.AR_ClaimButton = new AssetReference(DailyRewardTemplates.ClaimKey);
        daily.AR_ClaimRVButton = new AssetReference(DailyRewardTemplates.ClaimVideoKey);
        daily.AR_Rewards = new AssetReference(DailyRewardTemplates.RewardKey);
        daily.AR_SkipDayButton = new AssetReference(DailyRewardTemplates.SkipMarkKey);
        (Button entry, SceneObject dot) = DailyRewardTemplates.EntryButton(obj);
        entry.SceneObject.SetActive(false);
        daily.DailyRewardButtonForHide = entry.SceneObject;
        daily.NotificationIcon = dot;
        daily.DailyRewardWindow = Stretch(world.CreateObject("Window", obj.Transform)).Transform;
        daily.WindowSpawnPoint = Stretch(world.CreateObject("Popups", obj.Transform)).Transform;
        // The calendar and its popups draw over the rest of the interface canvas (the gear, the currency bars, the entry
        // button), so that its dim takes every press outside it; the popups over the window.
        SortOrders.DrawApart(daily.DailyRewardWindow.SceneObject, SortOrders.Calendar);
        SortOrders.DrawApart(daily.WindowSpawnPoint.SceneObject, SortOrders.Calendar);

        // ---- payment, videos, messages, the main menu ----------------------------------------------------------------
        DailyRewardPayment payment = obj.AddComponent<DailyRewardPayment>();
        DailyRewardAdverts adverts = obj.AddComponent<DailyRewardAdverts>();
        adverts.dailyReward = daily;
        adverts.messageSeconds = 2f;
        DailyRewardMenuEntry menu = obj.AddComponent<DailyRewardMenuEntry>();
        menu.dailyReward = daily;
        menu.entryButton = entry.SceneObject;

        // Claims: both kinds pay their names and amounts into the currency inventory.
        daily.RewardClaimedEvent.Wire(payment.Pay);
        daily.RewardClaimedRewardedVideoEvent.Wire(payment.Pay);
        if (CurrencyInventory(world) is { } wallet) payment.PayItemEvent.Wire(wallet.AddItem);
        // Videos: the claim's and the skip's requests; their payouts call back into the calendar.
        daily.RVButtonClickedEvent.Wire(adverts.RequestClaimVideo);
        daily.SkipDayRewardButtonClickedEvent.Wire(adverts.RequestSkipVideo);
        // Messages: a two-second text box.
        daily.MessageEvent.Wire(adverts.ShowMessage);
        // Menu: the entry button opens the window.
        entry.OnClick.Wire(daily.OpenDailyRewardWindow);

        obj.SetActive(true);

        return KeptParts.Keep(world, PartsOf(daily), static p => p.Daily);
    }

    /// <summary>The currency inventory the claims pay into, loaded once (and read from the store) on first use.</summary>
    private static QXB_Inventory? CurrencyInventory(World world)
    {
        QXB_Inventory? inventory = world.Resources.Load<QXB_Inventory>(CurrencyInventoryPath);
        if (inventory is null)
        {
            world.Log.Error($"Daily reward: no currency inventory at {CurrencyInventoryPath}; claims are not paid.");
            return null;
        }
        if (!inventory.Ready) inventory.Initialize();
        return inventory;
    }

    private static Parts PartsOf(DailyReward daily) => new()
    {
        Daily = daily,
        Payment = daily.GetComponent<DailyRewardPayment>()!,
        Adverts = daily.GetComponent<DailyRewardAdverts>()!,
        Menu = daily.GetComponent<DailyRewardMenuEntry>()!,
        EntryButton = daily.DailyRewardButtonForHide!.GetComponent<Button>()!,
    };

    /// <summary>The canvas's menu layer (made below the popups and text boxes, so they show over menus).</summary>
    private static Transform MenuLayer(World world, Transform canvas)
    {
        if (canvas.Find(MenuLayerName) is { } layer) return layer;
        SceneObject obj = Stretch(world.CreateObject(MenuLayerName, canvas));
        obj.Transform.SetAsFirstSibling();
        return obj.Transform;
    }

    private static SceneObject Stretch(SceneObject obj)
    {
        obj.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return obj;
    }
}
