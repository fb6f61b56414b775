using quillmoor.bridge.runtime;
using quillmoor.remoteconfig.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Services;

/// <summary>A provider that answers from a function of (call number, keys), records its calls, and can fail.</summary>
internal sealed class FakeProvider(string name, World world) : IRemoteConfigProvider
{
    public readonly List<string> Calls = new();
    public Func<int, List<QXB_MyValues>, List<QXB_MyValues>> Answer = (_, keys) => new List<QXB_MyValues>();
    public float InitializeSeconds;
    public bool ThrowInInitialize;
    public bool ThrowInFetch;
    private int _fetches;

    public string ProviderName => name;

    public async Task Initialize()
    {
        Calls.Add("init-start");
        if (InitializeSeconds > 0f) await world.Delay(InitializeSeconds, unscaled: true);
        if (ThrowInInitialize) throw new InvalidOperationException("init broke");
        Calls.Add("init-end");
    }

    public Task<List<QXB_MyValues>> FetchRemoteConfigs(List<QXB_MyValues> keys)
    {
        Calls.Add("fetch");
        if (ThrowInFetch) throw new InvalidOperationException("fetch broke");
        return Task.FromResult(Answer(++_fetches, keys));
    }

    /// <summary>Answers every asked key present in <paramref name="texts"/>.</summary>
    public static Func<int, List<QXB_MyValues>, List<QXB_MyValues>> From(Dictionary<string, string> texts) =>
        (_, keys) => keys.Where(k => texts.ContainsKey(k.Name)).Select(k => new QXB_MyValues(k.Name, texts[k.Name])).ToList();
}

/// <summary>An analytics service whose remote values and readiness a test sets; a key may be set to throw.</summary>
internal sealed class FakeAnalytics : IAnalyticsService
{
    public readonly Dictionary<string, string> Values = new();
    public int ReadyAfterPolls;
    public int Polls;
    public string? ThrowAtKey;
    public int Lookups;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public bool IsRemoteConfigReady => Polls++ >= ReadyAfterPolls;

    public string GetRemoteConfigValue(string key, string defaultValue)
    {
        Lookups++;
        if (key == ThrowAtKey) throw new InvalidOperationException("lookup broke at " + key);
        return Values.TryGetValue(key, out string? v) ? v : defaultValue;
    }

    public void DesignEvent(string eventName, float? value = null, IReadOnlyDictionary<string, object?>? fields = null) { }
    public void ProgressionEvent(AnalyticsProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int? score = null, IReadOnlyDictionary<string, object?>? fields = null) { }
    public void ResourceEvent(AnalyticsResourceFlow flow, string currency, float amount, string itemType, string itemId, IReadOnlyDictionary<string, object?>? fields = null) { }
    public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, IReadOnlyDictionary<string, object?>? fields = null) { }
    public void StoreBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, string? receipt, string? signature, IReadOnlyDictionary<string, object?>? fields = null) { }
    public void ErrorEvent(AnalyticsErrorSeverity severity, string message, IReadOnlyDictionary<string, object?>? fields = null) { }
    public void AdEvent(AnalyticsAdAction action, AnalyticsAdType type, string sdkName, string placement, long? duration = null, AnalyticsAdError? noAdReason = null, IReadOnlyDictionary<string, object?>? fields = null) { }
    public void ImpressionEvent(string mediation, string sdkVersion, string json) { }
    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null) { }
}

/// <summary>A configuration type with marked fields, as a game that tunes values remotely would declare.</summary>
public sealed class MarkedTestConfig : QXB_Config
{
    [RemoteParameter(12f)] public float spawnSeconds = 12f;
    [RemoteParameter(3)] public int lives = 3;
    public int notMarked = 7;
}

internal static class RemoteKit
{
    public static QXB_MyParameters Asset(QXB_MyValues.MYProvider provider, params (string Name, QXB_Enums.Types Type, string Local)[] parameters)
    {
        var asset = new QXB_MyParameters { provider = provider };
        foreach ((string name, QXB_Enums.Types type, string local) in parameters) asset.parameters.Add(new QXB_MyValues(name, local, type));
        return asset;
    }

    /// <summary>A world with an inactive manager set up by <paramref name="setup"/>, then created and run for a few frames.</summary>
    public static (World World, QXB_RemoteManager Manager, List<Dictionary<string, object?>> Raised) Run(Action<World, QXB_RemoteManager> setup, int frames = 5)
    {
        var world = new World { Prefs = PreferencesStore.InMemory() };
        SceneObject obj = world.CreateObject("RemoteConfig");
        obj.SetActive(false);
        QXB_RemoteManager manager = obj.AddComponent<QXB_RemoteManager>();
        var raised = new List<Dictionary<string, object?>>();
        manager.onRemoteConfigComplete.AddListener(raised.Add);
        setup(world, manager);
        obj.SetActive(true);
        world.StepFrames(frames, 1f / 60f);
        return (world, manager, raised);
    }

    /// <summary>Steps <paramref name="world"/> until <paramref name="done"/> holds, letting background work (sockets) go on
    /// between frames; false after <paramref name="maxFrames"/>.</summary>
    public static bool StepUntil(World world, Func<bool> done, int maxFrames = 3000, float dt = 1f / 60f)
    {
        // Answers come from a real socket: on a loaded machine they may take seconds of wall time, so the frames go on
        // past maxFrames until 20 s have passed.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames || wall.Elapsed < TimeSpan.FromSeconds(20); i++)
        {
            if (done()) return true;
            world.Step(dt);
            if (!done()) Thread.Sleep(1);
        }
        return done();
    }
}
