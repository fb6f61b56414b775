using System.Globalization;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.remoteconfig.runtime;

/// <summary>
/// Fetches remote-configuration values once, when it is created, and publishes them as one dictionary from parameter
/// name to typed value on <see cref="onRemoteConfigComplete"/> (which content wires to the configuration assets) and
/// then on the static <see cref="onRemoteConfigCompleteEvent"/>.
/// </summary>
/// <remarks>
/// The creation sequence: claim <see cref="Instance"/> (a second manager removes its whole object), take the parameter
/// assets under "Remote" that are not listed yet, create one provider per asset by its kind, initialise the providers
/// one after another, start one fetch per asset (to the first provider of its kind) and await them all, merge the
/// answers, convert each to the type its parameter declares, and raise the two events.
///
/// Faults never end the sequence: an empty entry of <see cref="_RemoteParametersList"/> is skipped with a warning; a
/// provider whose initialisation or fetch fails is logged and answers nothing; a value that does not convert to its
/// declared type (a fraction or a word for an <c>Int</c>, an integer beyond 32 bits, a non-finite <c>Float</c>, a word
/// other than true or false for a <c>Bool</c>) is logged as one error naming the parameter and the text and stays out
/// of the dictionary and the results, and the merge goes on. So the events are always raised and the manager always
/// becomes ready, with whatever values were good.
///
/// The sequence runs on the world's main loop: it is started under the world's main-thread context, so every await
/// resumes in the main-thread phase of a frame.
/// </remarks>
public sealed class QXB_RemoteManager : Component, IRemoteConfigCompletion
{
    private const string LogName = "QXB_RemoteManagerConfig";
    private const int QuotedTextLength = 80;

    private static readonly WorldSingleton<QXB_RemoteManager> s_instance = new();
    private static readonly WorldLocal<Subscribers> s_completeSubscribers = new(() => new Subscribers());

    public bool disableRemoteConfig;
    public bool isRemoteConfigReady;
    public List<QXB_MyParameters?> _RemoteParametersList = new();
    public List<QXB_MyValues> remoteConfigs = new();
    public SceneEvent<Dictionary<string, object?>> onRemoteConfigComplete { get; } = new();
    public List<IRemoteConfigProvider> providers = new();
    public Dictionary<List<QXB_MyValues>, QXB_MyValues.MYProvider> ParameterList = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<string, object?> remoteConfigValues = new(StringComparer.Ordinal);

    /// <summary>Makes the provider for a kind; none: the built-in classes (tests put fakes here before the manager is
    /// created).</summary>
    public Func<QXB_MyValues.MYProvider, IRemoteConfigProvider?>? providerFactory;

    private QXB_RemoteManagerConfig? _config;
    private readonly HashSet<IRemoteConfigProvider> _failedProviders = new(ReferenceEqualityComparer.Instance);

    private sealed class Subscribers
    {
        public Action<Dictionary<string, object?>>? Handlers;
    }

    bool IRemoteConfigCompletion.isRemoteConfigReady => isRemoteConfigReady;

    public static QXB_RemoteManager? Instance
    {
        get => s_instance.Instance;
        set => s_instance.Instance = value;
    }

    /// <summary>Raised right after <see cref="onRemoteConfigComplete"/>, with the same dictionary. Subscribing and
    /// unsubscribing swap the subscriber list atomically, so they are safe from any thread.</summary>
    public static event Action<Dictionary<string, object?>>? onRemoteConfigCompleteEvent
    {
        add
        {
            Subscribers box = s_completeSubscribers.Value;
            Action<Dictionary<string, object?>>? seen, next;
            do
            {
                seen = box.Handlers;
                next = (Action<Dictionary<string, object?>>?)Delegate.Combine(seen, value);
            }
            while (Interlocked.CompareExchange(ref box.Handlers, next, seen) != seen);
        }
        remove
        {
            Subscribers box = s_completeSubscribers.Value;
            Action<Dictionary<string, object?>>? seen, next;
            do
            {
                seen = box.Handlers;
                next = (Action<Dictionary<string, object?>>?)Delegate.Remove(seen, value);
            }
            while (Interlocked.CompareExchange(ref box.Handlers, next, seen) != seen);
        }
    }

    public QXB_RemoteManagerConfig? Config => _config ??= QXB_Utility.LoadConfig<QXB_RemoteManagerConfig>(World);

    protected override void OnCreate()
    {
        World world = World!;
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(world.MainThread);
        try
        {
            _ = RunCreation(world);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    protected override void OnDestroy() => s_instance.Release(this);

    private async Task RunCreation(World world)
    {
        try
        {
            if (!s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true)) return;
            foreach (QXB_MyParameters asset in world.Resources.LoadAll<QXB_MyParameters>("Remote"))
            {
                if (!_RemoteParametersList.Contains(asset)) _RemoteParametersList.Add(asset);
            }
            for (int i = 0; i < _RemoteParametersList.Count; i++)
            {
                QXB_MyParameters? asset = _RemoteParametersList[i];
                if (!EngineObject.Alive(asset))
                {
                    world.Log.Warning($"QXB_RemoteManager: entry {i} of the remote parameter list is empty; it is skipped.");
                    continue;
                }
                asset.parameters ??= new List<QXB_MyValues>();
                ParameterList.TryAdd(asset.parameters, asset.provider);
            }
            Config?.DebugLog(LogName + " Awake Starting Remote Config Initialization");
            await InitializeProviders(ParameterList);
            await FetchAllRemoteConfigs(ParameterList);
        }
        catch (Exception ex)
        {
            world.Log.Error($"QXB_RemoteManager: the remote configuration start-up failed: {ex}");
        }
    }

    /// <summary>Appends <paramref name="provider"/> unless that same object is registered already.</summary>
    public void RegisterProvider(IRemoteConfigProvider provider)
    {
        if (provider is null) return;
        foreach (IRemoteConfigProvider p in providers)
        {
            if (ReferenceEquals(p, provider)) return;
        }
        providers.Add(provider);
    }

    /// <summary>Creates and registers one provider per entry, then initialises the registered providers one after
    /// another; one that fails is logged and answers nothing afterwards.</summary>
    public async Task InitializeProviders(Dictionary<List<QXB_MyValues>, QXB_MyValues.MYProvider> parameterList)
    {
        foreach (QXB_MyValues.MYProvider kind in parameterList.Values)
        {
            IRemoteConfigProvider? provider = CreateProvider(kind);
            if (provider is not null) RegisterProvider(provider);
        }
        Config?.DebugLog(string.Format(CultureInfo.InvariantCulture, "{0} {1} Providers registered: {2}", LogName, "InitializeProviders", providers.Count));
        foreach (IRemoteConfigProvider provider in providers.ToArray())
        {
            try
            {
                await provider.Initialize();
            }
            catch (Exception ex)
            {
                _failedProviders.Add(provider);
                Log.Current.Error($"QXB_RemoteManager: provider {provider.ProviderName} could not be initialised: {ex.Message}; it answers nothing.");
            }
        }
        Config?.DebugLog(string.Format(CultureInfo.InvariantCulture, "{0} {1} Providers Initialized: {2}", LogName, "InitializeProviders", providers.Count));
    }

    /// <summary>Starts one fetch per entry (to the first provider of its kind), awaits them all, merges the answers,
    /// converts them and raises the completion events.</summary>
    public async Task FetchAllRemoteConfigs(Dictionary<List<QXB_MyValues>, QXB_MyValues.MYProvider> parameterList)
    {
        remoteConfigs.Clear();
        var fetches = new List<Task<List<QXB_MyValues>>>();
        foreach (KeyValuePair<List<QXB_MyValues>, QXB_MyValues.MYProvider> entry in parameterList)
        {
            string kind = entry.Value.ToString();
            IRemoteConfigProvider? provider = null;
            foreach (IRemoteConfigProvider p in providers)
            {
                if (string.Equals(p.ProviderName, kind, StringComparison.Ordinal))
                {
                    provider = p;
                    break;
                }
            }
            if (provider is not null) fetches.Add(Fetch(provider, entry.Key));
        }
        Config?.DebugLog(string.Format(CultureInfo.InvariantCulture, "{0} {1} Fetching remote configs from {2} providers", LogName, "FetchAllRemoteConfigs", fetches.Count));
        List<QXB_MyValues>[] results = await Task.WhenAll(fetches);
        Config?.DebugLog(string.Format(CultureInfo.InvariantCulture, "{0} {1} Remote configs fetched from {2} providers", LogName, "FetchAllRemoteConfigs", results.Length));
        var seen = new HashSet<QXB_MyValues>(ReferenceEqualityComparer.Instance);
        foreach (QXB_MyValues v in remoteConfigs) seen.Add(v);
        foreach (List<QXB_MyValues> result in results)
        {
            foreach (QXB_MyValues v in result)
            {
                if (v is not null && seen.Add(v)) remoteConfigs.Add(v);
            }
        }
        UpdateRemoteParameters();
        onRemoteConfigComplete.Raise(remoteConfigValues);
        s_completeSubscribers.Value.Handlers?.Invoke(remoteConfigValues);
        isRemoteConfigReady = true;
        Config?.DebugLog(string.Format(CultureInfo.InvariantCulture, "{0} {1} Remote configs fetched and merged: {2}", LogName, "FetchAllRemoteConfigs", remoteConfigs.Count));
    }

    private async Task<List<QXB_MyValues>> Fetch(IRemoteConfigProvider provider, List<QXB_MyValues> keys)
    {
        if (_failedProviders.Contains(provider)) return new List<QXB_MyValues>();
        try
        {
            return await provider.FetchRemoteConfigs(keys) ?? new List<QXB_MyValues>();
        }
        catch (Exception ex)
        {
            Log.Current.Error($"QXB_RemoteManager: the fetch of provider {provider.ProviderName} failed: {ex.Message}; it answers nothing.");
            return new List<QXB_MyValues>();
        }
    }

    private IRemoteConfigProvider? CreateProvider(QXB_MyValues.MYProvider kind)
    {
        if (providerFactory is not null) return providerFactory(kind);
        return kind switch
        {
            QXB_MyValues.MYProvider.Firebase => new FirebaseRemoteConfigProvider(),
            QXB_MyValues.MYProvider.Vendor => new VendorRemoteConfigProvider(),
            QXB_MyValues.MYProvider.GameAnalytics => new GameAnalyticsRemoteConfigProvider(World ?? World.Current!),
            _ => null,
        };
    }

    /// <summary>Rebuilds <see cref="remoteConfigValues"/> and every asset's results from <see cref="remoteConfigs"/>:
    /// every answer against every declared parameter of the same name, the latest answer winning.</summary>
    internal void UpdateRemoteParameters()
    {
        if (_RemoteParametersList is null) return;
        remoteConfigValues.Clear();
        foreach (QXB_MyParameters? asset in _RemoteParametersList)
        {
            if (asset is null) continue;
            asset.RemoteParameters ??= new List<QXB_MyValues>();
            asset.RemoteParameters.Clear();
            if (!asset.Exists || asset.parameters is null) continue;
            foreach (QXB_MyValues v in remoteConfigs)
            {
                foreach (QXB_MyValues d in asset.parameters)
                {
                    if (d is null || !string.Equals(d.Name, v.Name, StringComparison.Ordinal)) continue;
                    string text = disableRemoteConfig ? d.Value : v.Value;
                    if (!TryConvert(text, d.Type, out object? value))
                    {
                        Log.Current.Error($"QXB_RemoteManager: remote value of '{d.Name}' is not a valid {d.Type}: \"{Cut(text)}\"; the value is skipped.");
                        continue;
                    }
                    remoteConfigValues[d.Name] = value;
                    Log.Current.Info(string.Format(CultureInfo.InvariantCulture, "QXB_RemoteManager Remote Config Values: {0} : {1}, type : {2}",
                        d.Name, value, value.GetType().FullName));
                    asset.RemoteParameters.Add(new QXB_MyValues(d.Name, QXB_Utility.TextOf(value) ?? "", d.Type));
                }
            }
        }
    }

    /// <summary>The text as its declared type, or false when it is not one: also a non-finite float, which the
    /// float reader accepts ("1e40" reads as infinity).</summary>
    internal static bool TryConvert(string? text, QXB_Enums.Types type, out object value)
    {
        value = null!;
        if (text is null) return false;
        try
        {
            value = QXB_Utility.ConvertStringToType(text, type);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
        {
            return false;
        }
        return value is not float f || float.IsFinite(f);
    }

    private static string Cut(string? text)
    {
        text ??= "";
        return text.Length <= QuotedTextLength ? text : text[..QuotedTextLength] + "…";
    }
}
