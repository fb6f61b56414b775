using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.analytics.runtime;

/// <summary>
/// The one component through which the game reports analytics. It keeps the registered providers and hands every send
/// to those of the analytics-service kind (<see cref="IGameAnalyticsProvider"/>) while the configuration's
/// <see cref="QXB_AnalyticsConfig.sendToGameAnalytics"/> is set, read anew for each provider. It also owns the
/// event-name rule (<see cref="FormatEventName"/>).
/// </summary>
/// <remarks>
/// Sends do not look at <see cref="isInitialized"/>: before <see cref="Initialize"/> no provider is registered, so a send
/// reaches nothing, silently. There is no queue and no retry. An error thrown by a provider stops the walk (later
/// providers miss that event) and reaches the caller of the send.
///
/// The configuration is read on first use from "Config/AnalyticsConfig". Without one (missing or unreadable), one
/// error is logged and the facade behaves as with sending off: no provider is created and nothing is sent.
///
/// One per world: a second facade removes its own component (its object stays); the first is kept across loads.
/// </remarks>
public sealed class QXB_Analytics : Component
{
    private static readonly WorldSingleton<QXB_Analytics> s_instance = new();

    /// <summary>Initialise as soon as the component is created.</summary>
    public bool initializeOnAwake;

    private QXB_AnalyticsConfig? _config;

    /// <summary>The providers in registration order, which is the order of sending.</summary>
    public List<IAnalyticsProvider> Providers = new();

    public GameAnalyticsProvider? gameAnalyticsProvider;

    public string EventNameDivider = ":";

    private bool _configMissingReported;

    /// <summary>The live facade of the current world.</summary>
    public static QXB_Analytics? Instance => s_instance.Instance;

    /// <summary>False until <see cref="Initialize"/> has run; nothing moves it back.</summary>
    internal bool isInitialized { get; private set; }

    /// <summary>The configuration, loaded on first use and then held; none (after one error) when there is no usable file.</summary>
    public QXB_AnalyticsConfig? Config
    {
        get
        {
            if (EngineObject.Alive(_config)) return _config;
            _config = QXB_Utility.LoadConfig<QXB_AnalyticsConfig>(World ?? World.Current);
            if (_config is null && !_configMissingReported)
            {
                _configMissingReported = true;
                Log.Current.Error($"Analytics configuration ({QXB_Utility.ConfigPath(typeof(QXB_AnalyticsConfig))}) is missing or unreadable; no analytics are sent.");
            }
            return _config;
        }
    }

    protected override void OnCreate()
    {
        if (!s_instance.Claim(this, DuplicateRemoval.ComponentOnly, keepAcrossLoads: true)) return;
        if (initializeOnAwake) Initialize();
    }

    protected override void OnDestroy() => s_instance.Release(this);

    /// <summary>Creates the analytics-service provider when the configuration allows it, once; the facade counts as
    /// initialised afterwards, with or without a provider.</summary>
    public void Initialize()
    {
        if (isInitialized) return;
        QXB_AnalyticsConfig? config = Config;
        if (config is { sendToGameAnalytics: true }) gameAnalyticsProvider = new GameAnalyticsProvider(this, config);
        isInitialized = true;
    }

    /// <summary>Appends a provider; the same object a second time is ignored without a message.</summary>
    public void RegisterProvider(IAnalyticsProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        for (int i = 0; i < Providers.Count; i++)
        {
            if (ReferenceEquals(Providers[i], provider)) return;
        }
        Providers.Add(provider);
        Config?.DebugLog("Provider " + provider.GetType().Name + " registered");
    }

    /// <summary>The first registered provider of type <typeparamref name="T"/>, or none.</summary>
    public T? Provider<T>() where T : class, IAnalyticsProvider
    {
        foreach (IAnalyticsProvider p in Providers)
        {
            if (p is T t) return t;
        }
        return null;
    }

    /// <summary>Runs <paramref name="send"/> on each provider of the analytics-service kind, in registration order, while
    /// sending is on (the switch is read for each provider).</summary>
    public void SendToAllProviders(Action<IAnalyticsProvider> send)
    {
        ArgumentNullException.ThrowIfNull(send);
        for (int i = 0; i < Providers.Count; i++)
        {
            IAnalyticsProvider provider = Providers[i];
            if (provider is not IGameAnalyticsProvider) continue;
            if (Config is not { sendToGameAnalytics: true }) continue;
            send(provider);
        }
    }

    /// <summary>The same walk for the sends made in play: the arguments travel as <paramref name="state"/> to a static
    /// call, so a send makes no closure.</summary>
    private void SendToAllProviders<TState>(TState state, Action<IAnalyticsProvider, TState> send)
    {
        for (int i = 0; i < Providers.Count; i++)
        {
            IAnalyticsProvider provider = Providers[i];
            if (provider is not IGameAnalyticsProvider) continue;
            if (Config is not { sendToGameAnalytics: true }) continue;
            send(provider, state);
        }
    }

    // ---- event names ------------------------------------------------------------------------------------------------

    /// <summary>Joins two to five parts with <see cref="EventNameDivider"/>: the first two always, then each further part up
    /// to the first empty one from the third on.</summary>
    public string FormatEventName(string? args01, string? args02, string? args03 = "", string? args04 = "", string? args05 = "") =>
        EventNames.Format(EventNameDivider, args01, args02, args03, args04, args05);

    /// <summary>The divider of every later name; names built earlier are not touched.</summary>
    public void ChangeEventNameDivider(string newDivider) => EventNameDivider = newDivider;

    // ---- sends ------------------------------------------------------------------------------------------------------

    public void SendCustomEvent(string eventName, Dictionary<string, object>? parameters) =>
        SendToAllProviders((eventName, parameters), static (p, s) => p.SendCustom(s.eventName, s.parameters));

    public void SendLevelStarted(string levelName, Dictionary<string, object>? parameters) =>
        SendToAllProviders((levelName, parameters), static (p, s) => p.SendLevelStart(s.levelName, s.parameters));

    public void SendLevelFailed(string levelName, Dictionary<string, object>? parameters) =>
        SendToAllProviders((levelName, parameters), static (p, s) => p.SendLevelFailed(s.levelName, s.parameters));

    public void SendLevelCompleted(string levelName, int score, Dictionary<string, object>? parameters) =>
        SendToAllProviders((levelName, score, parameters), static (p, s) => p.SendLevelCompleted(s.levelName, s.score, s.parameters));

    public void SendResourceGainedEvent(string currency, float amount, string itemType, string itemId) =>
        SendToAllProviders((currency, amount, itemType, itemId), static (p, s) => p.SendResourceGainedEvent(s.currency, s.amount, s.itemType, s.itemId, null));

    public void SendResourceSpentEvent(string currency, float amount, string itemType, string itemId) =>
        SendToAllProviders((currency, amount, itemType, itemId), static (p, s) => p.SendResourceSpentEvent(s.currency, s.amount, s.itemType, s.itemId, null));

    public void SendAdEvent(AdAction adAction, AdType type, string sdkName, string placement, Dictionary<string, object>? customFields = null) =>
        SendToAllProviders(p => p.SendAdEvent(adAction, type, sdkName, placement, customFields));

    public void SendAdEvent(AdAction adAction, AdType type, string sdkName, string placement, AdError noAdReason, Dictionary<string, object>? customFields = null) =>
        SendToAllProviders(p => p.SendAdEvent(adAction, type, sdkName, placement, noAdReason, customFields));

    public void SendAdImpressionEvent(double revenue, string networkName, string adUnitId, string adFormat, string sdkName, Dictionary<string, object>? extraParameters = null) =>
        SendToAllProviders(p => p.SendAdImpression(revenue, networkName, adUnitId, adFormat, sdkName, extraParameters));

    public void SendIAPEvent(PurchaseRecord purchase, Dictionary<string, object>? extraParameters = null)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        SendIAPEvent(purchase.Currency, purchase.ItemId, purchase.Price, purchase.Receipt ?? "", purchase.Signature ?? "", extraParameters);
    }

    public void SendIAPEvent(string currency, string itemId, float price, string receipt, string signature, Dictionary<string, object>? extraParameters = null) =>
        SendToAllProviders(p => p.SendIAPEvent(currency, itemId, price, receipt, signature, extraParameters));

    public void SendIAPEvent(string currency, string itemId, float price, Dictionary<string, object>? extraParameters = null) =>
        SendToAllProviders(p => p.SendIAPEvent(currency, itemId, price, extraParameters));

    // ---- shortcuts --------------------------------------------------------------------------------------------------

    public void SendAdShownEvent(AdType adType, string sdkName, string placement) => SendAdEvent(AdAction.Show, adType, sdkName, placement);

    public void SendAdClickedEvent(AdType adType, string sdkName, string placement) => SendAdEvent(AdAction.Clicked, adType, sdkName, placement);

    public void SendAdFailedShowEvent(AdType adType, string sdkName, string placement, AdError adError) =>
        SendAdEvent(AdAction.FailedShow, adType, sdkName, placement, adError);

    public void SendBannerShownEvent(string sdkName, string placement) => SendAdEvent(AdAction.Show, AdType.Banner, sdkName, placement);

    public void SendBannerClickedEvent(string sdkName, string placement) => SendAdEvent(AdAction.Clicked, AdType.Banner, sdkName, placement);

    public void SendBannerFailedShowEvent(string sdkName, string placement, AdError adError) =>
        SendAdEvent(AdAction.FailedShow, AdType.Banner, sdkName, placement, adError);

    public void SendInterstitialShownEvent(string sdkName, string placement) => SendAdEvent(AdAction.Show, AdType.Interstitial, sdkName, placement);

    public void SendInterstitialClickedEvent(string sdkName, string placement) => SendAdEvent(AdAction.Clicked, AdType.Interstitial, sdkName, placement);

    public void SendInterstitialFailedShowEvent(string sdkName, string placement, AdError adError) =>
        SendAdEvent(AdAction.FailedShow, AdType.Interstitial, sdkName, placement, adError);

    public void SendRewardedVideoShownEvent(string sdkName, string placement) => SendAdEvent(AdAction.Show, AdType.RewardedVideo, sdkName, placement);

    public void SendRewardedVideoClickedEvent(string sdkName, string placement) => SendAdEvent(AdAction.Clicked, AdType.RewardedVideo, sdkName, placement);

    public void SendRewardedVideoFailedShowEvent(string sdkName, string placement, AdError adError) =>
        SendAdEvent(AdAction.FailedShow, AdType.RewardedVideo, sdkName, placement, adError);

    public void SendBannerRevenuePaidEvent(double revenue, string networkName, string adUnitId, string adFormat, string sdkName, Dictionary<string, object>? extraParameters = null) =>
        SendAdImpressionEvent(revenue, networkName, adUnitId, adFormat, sdkName, extraParameters);

    public void SendInterstitialRevenuePaidEvent(double revenue, string networkName, string adUnitId, string adFormat, string sdkName, Dictionary<string, object>? extraParameters = null) =>
        SendAdImpressionEvent(revenue, networkName, adUnitId, adFormat, sdkName, extraParameters);

    public void SendRewardedVideoRevenuePaidEvent(double revenue, string networkName, string adUnitId, string adFormat, string sdkName, Dictionary<string, object>? extraParameters = null) =>
        SendAdImpressionEvent(revenue, networkName, adUnitId, adFormat, sdkName, extraParameters);
}
