using Zorvane.Engine;

namespace quillmoor.remoteconfig.runtime;

/// <summary>
/// Remote values from the analytics service: <see cref="Initialize"/> starts the service and waits, polling every
/// 100 ms of real time (unscaled, so a paused game still gets there), until it reports its remote values ready;
/// <see cref="FetchRemoteConfigs"/> then answers every key with the service's text, or with the key's own local value
/// when the service has none.
/// </summary>
/// <remarks>
/// The wait gives up after <see cref="GiveUpSeconds"/> of real time with one warning and completes, so the fetch that
/// follows answers the local values instead of holding up the whole start-up. While waiting, the waiting line is
/// written at most once a second. These lines print whatever the configuration says.
/// </remarks>
public sealed class GameAnalyticsRemoteConfigProvider : IRemoteConfigProvider
{
    /// <summary>Seconds between two readiness tests.</summary>
    public const float PollSeconds = 0.1f;

    /// <summary>Real seconds after which the wait stops.</summary>
    public const float GiveUpSeconds = 10f;

    private readonly World _world;
    private readonly IAnalyticsService? _service;

    /// <param name="world">Whose clock the wait runs on and whose log the lines go to.</param>
    /// <param name="service">The analytics service; none: the world's.</param>
    public GameAnalyticsRemoteConfigProvider(World world, IAnalyticsService? service = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _service = service;
    }

    public string ProviderName => "GameAnalytics";

    private IAnalyticsService Service => _service ?? _world.System<PlatformServices>().Analytics;

    public async Task Initialize()
    {
        IAnalyticsService service = Service;
        service.Initialize();
        double start = _world.Time.UnscaledTimeAsDouble;
        double lastWaitingLine = double.NegativeInfinity;
        while (!service.IsRemoteConfigReady)
        {
            double now = _world.Time.UnscaledTimeAsDouble;
            if (now - start >= GiveUpSeconds - 1e-4)
            {
                _world.Log.Warning($"QXB_RemoteManager: GameAnalytics Remote Configs were not ready after {GiveUpSeconds:0} s; the local values are used.");
                return;
            }
            if (now - lastWaitingLine >= 1.0 - 1e-4)
            {
                _world.Log.Info("Waiting for GameAnalytics Remote Configs to be ready...");
                lastWaitingLine = now;
            }
            await _world.Delay(PollSeconds, unscaled: true);
        }
        _world.Log.Info("QXB_RemoteManager: GameAnalytics Remote Configs are ready.");
    }

    public Task<List<QXB_MyValues>> FetchRemoteConfigs(List<QXB_MyValues> keys)
    {
        var answers = new List<QXB_MyValues>();
        try
        {
            IAnalyticsService service = Service;
            foreach (QXB_MyValues key in keys)
            {
                string text = service.GetRemoteConfigValue(key.Name, key.Value);
                answers.Add(new QXB_MyValues(key.Name, text));
            }
        }
        catch (Exception ex)
        {
            _world.Log.Error("QXB_RemoteManager: GameAnalytics Remote Config fetch failed: " + ex.Message);
        }
        return Task.FromResult(answers);
    }
}

/// <summary>Stands for a further remote-configuration service: ready at once, answers no keys.</summary>
public sealed class FirebaseRemoteConfigProvider : IRemoteConfigProvider
{
    public string ProviderName => "Firebase";

    public Task Initialize() => Task.CompletedTask;

    public Task<List<QXB_MyValues>> FetchRemoteConfigs(List<QXB_MyValues> keys) => Task.FromResult(new List<QXB_MyValues>());
}

/// <summary>Stands for a further remote-configuration service: ready at once, answers no keys.</summary>
public sealed class VendorRemoteConfigProvider : IRemoteConfigProvider
{
    public string ProviderName => "Vendor";

    public Task Initialize() => Task.CompletedTask;

    public Task<List<QXB_MyValues>> FetchRemoteConfigs(List<QXB_MyValues> keys) => Task.FromResult(new List<QXB_MyValues>());
}
