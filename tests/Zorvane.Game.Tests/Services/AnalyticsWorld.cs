using quillmoor.analytics.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Services;

/// <summary>
/// A world with the analytics facade on "Analytics", its configuration registered (or none), and the analytics service
/// kept in memory and stamped by a manual clock. The resources folder points nowhere, so only what is registered exists.
/// </summary>
internal sealed class AnalyticsWorld
{
    private static readonly string NoContent = Path.Combine(Path.GetTempPath(), "zorvane-analytics-no-content");

    public readonly World World;
    public readonly QXB_AnalyticsConfig Config;
    public readonly LocalAnalyticsService Service;
    public readonly QXB_Analytics Facade;
    public readonly ManualClock Clock = new(new DateTimeOffset(2025, 3, 1, 10, 0, 0, TimeSpan.Zero));

    public AnalyticsWorld(bool send = true, bool special = false, bool debug = false, bool withConfig = true, bool initialize = true)
    {
        World = new World();
        World.MakeCurrent();
        World.Prefs = PreferencesStore.InMemory();
        World.Resources.ContentRoot = NoContent;
        Config = new QXB_AnalyticsConfig { sendToGameAnalytics = send, addSpecialEvents = special, sendDebugLogs = debug };
        if (withConfig) World.Resources.Register("Config/AnalyticsConfig", Config);
        PlatformServices services = World.System<PlatformServices>();
        services.Clock = Clock;
        Service = new LocalAnalyticsService(null, null, () => Clock);
        services.Analytics = Service;
        Facade = World.CreateObject("Analytics").AddComponent<QXB_Analytics>();
        if (initialize) Facade.Initialize();
    }

    public GameAnalyticsProvider Provider => Facade.gameAnalyticsProvider ?? throw new InvalidOperationException("No provider.");

    public AnalyticsEvent Last => Service.Events[^1];

    public List<string> Lines => World.Log.Entries.Select(e => e.Message).ToList();

    /// <summary>The design events' names, in order.</summary>
    public List<string> DesignNames => Service.Events.Where(e => e.Kind == "design").Select(e => (string)e.Values["eventName"]!).ToList();
}

/// <summary>A provider of another kind than the analytics service's: it records and must never be sent to.</summary>
internal sealed class PlainProvider : IAnalyticsProvider
{
    public readonly List<string> Calls = new();

    public void RegisterToService(QXB_Analytics analytics) => analytics.RegisterProvider(this);
    public void SendCustom(string eventName, Dictionary<string, object>? parameters = null) => Calls.Add("custom " + eventName);
    public void SendLevelStart(string levelName, Dictionary<string, object>? parameters = null) => Calls.Add("start " + levelName);
    public void SendLevelFailed(string levelName, Dictionary<string, object>? parameters = null) => Calls.Add("fail " + levelName);
    public void SendLevelCompleted(string levelName, int score, Dictionary<string, object>? parameters = null) => Calls.Add("complete " + levelName);
    public void SendResourceGainedEvent(string currency, float amount, string itemType, string itemId, Dictionary<string, object>? parameters = null) => Calls.Add("gain");
    public void SendResourceSpentEvent(string currency, float amount, string itemType, string itemId, Dictionary<string, object>? parameters = null) => Calls.Add("spend");
    public void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, AdError noAdReason, Dictionary<string, object>? customFields = null) => Calls.Add("ad");
    public void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, Dictionary<string, object>? customFields = null) => Calls.Add("ad");
    public void SendIAPEvent(string currency, string itemId, float price, string receipt, string signature, Dictionary<string, object>? parameters = null) => Calls.Add("iap");
    public void SendIAPEvent(string currency, string itemId, float price, Dictionary<string, object>? extraParameters = null) => Calls.Add("iap");
    public void SendAdImpression(double revenue, string networkName, string adUnitId, string adFormat, string sdkName, Dictionary<string, object>? extraParameters = null) => Calls.Add("impression");
}

/// <summary>A provider of the analytics service's kind that records its custom sends (and registers itself on creation,
/// as the game's provider does); it can switch sending off or throw when it receives one.</summary>
internal sealed class RecordingProvider(QXB_Analytics facade, QXB_AnalyticsConfig config, string name, List<string> log) : GameAnalyticsProvider(facade, config)
{
    public bool Throws;
    public bool SwitchesSendingOff;

    public override void SendCustom(string eventName, Dictionary<string, object>? parameters = null)
    {
        log.Add(name + " " + eventName);
        if (SwitchesSendingOff) Config.sendToGameAnalytics = false;
        if (Throws) throw new InvalidOperationException(name + " failed");
    }
}
