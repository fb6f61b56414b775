namespace Zorvane.Engine;

/// <summary>
/// The world's outside services, chosen in one place. Each starts as the desktop's local stand-in on first use;
/// content or tests replace any of them (a loaded term table, a loopback HTTP handler, a recording analytics service).
/// </summary>
public sealed class PlatformServices : WorldSystem
{
    private ILocalization? _localization;
    private IHaptics? _haptics;
    private IRemoteValues? _remoteValues;
    private IAnalyticsService? _analytics;
    private IHttpTextClient? _http;
    private INetworkReachability? _reachability;
    private IUrlOpener? _urlOpener;
    private IRegionLookup? _region;
    private IApplicationInfo? _appInfo;
    private IRewardedAdverts? _adverts;
    private TimeProvider _clock = TimeProvider.System;

    // Listeners in a plain list rather than a multicast delegate: texts subscribe each time they are shown, and a
    // list takes them (and lets them go) without making a new invocation list each time.
    private readonly List<Action> _languageListeners = new(64);

    /// <summary>Raised when the current language changes, or when the localization service itself is replaced.</summary>
    public event Action? LanguageChanged
    {
        add
        {
            if (value is not null) _languageListeners.Add(value);
        }
        remove
        {
            if (value is null) return;
            int i = _languageListeners.LastIndexOf(value);
            if (i >= 0) _languageListeners.RemoveAt(i);
        }
    }

    /// <summary>Listeners of <see cref="LanguageChanged"/> (a census: texts shown now, and whatever else listens).</summary>
    public int LanguageListenerCount => _languageListeners.Count;

    private void RaiseLanguageChanged()
    {
        // A snapshot: listeners come and go while texts are rebuilt (rare enough to allocate).
        foreach (Action listener in _languageListeners.ToArray()) listener();
    }

    public ILocalization Localization
    {
        get => _localization ??= Subscribe(TermTable.Empty());
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _localization)) return;
            if (_localization is not null) _localization.LanguageChanged -= OnLanguageChanged;
            _localization = Subscribe(value);
            RaiseLanguageChanged();
        }
    }

    /// <summary>The wall clock (dates and times of day) for everything that needs one: time stamps, daily rewards,
    /// timers that run while the game is closed. The system's clock by default; tests and tools put their own.</summary>
    public TimeProvider Clock
    {
        get => _clock;
        set => _clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Moves <see cref="Clock"/> by <paramref name="by"/> (added to any earlier shift); the clock it moves
    /// stays underneath, so a later replacement of <see cref="Clock"/> drops the shift.</summary>
    public void ShiftClock(TimeSpan by)
    {
        if (by == TimeSpan.Zero) return;
        if (_clock is ShiftedClock shifted) shifted.Shift += by;
        else _clock = new ShiftedClock(_clock, by);
    }

    /// <summary>The total shift of <see cref="Clock"/> made by <see cref="ShiftClock"/>.</summary>
    public TimeSpan ClockShift => _clock is ShiftedClock s ? s.Shift : TimeSpan.Zero;

    public IHaptics Haptics { get => _haptics ??= new RecordedHaptics(); set => _haptics = value; }

    /// <summary>Remote values; by default read from content/Services/remote-config.json (not under content/Remote, whose
    /// JSON files the resources loader reads as remote parameter assets).</summary>
    public IRemoteValues RemoteValues
    {
        get => _remoteValues ??= new LocalRemoteValues(World, Path.Combine(World.Resources.ContentRoot, "Services", "remote-config.json"));
        set => _remoteValues = value;
    }

    /// <summary>Analytics; by default recorded in memory and appended to analytics.jsonl in the world's data folder
    /// (beside its preferences store), stamped with <see cref="Clock"/>. In memory only when the store is, or when another
    /// running game holds the data folder.</summary>
    public IAnalyticsService Analytics
    {
        get => _analytics ??= new LocalAnalyticsService(AnalyticsFile(), RemoteValues, () => Clock);
        set => _analytics = value;
    }

    private string? AnalyticsFile()
    {
        string? folder = World.Prefs.Folder;
        return folder is not null && DataFolderLock.TryHold(folder) ? Path.Combine(folder, "analytics.jsonl") : null;
    }

    /// <summary>HTTP GET; by default offline (every request fails as a connection error).</summary>
    public IHttpTextClient Http { get => _http ??= new HttpTextClient(World); set => _http = value; }

    public INetworkReachability Reachability { get => _reachability ??= new LocalNetworkReachability(); set => _reachability = value; }

    public IUrlOpener UrlOpener { get => _urlOpener ??= new DesktopUrlOpener(); set => _urlOpener = value; }

    public IRegionLookup Region { get => _region ??= new LocalRegionLookup(World); set => _region = value; }

    public IApplicationInfo Application { get => _appInfo ??= new ApplicationInfo(); set => _appInfo = value; }

    /// <summary>Rewarded videos; by default the in-game stand-in <see cref="RewardedAdvertStandIn"/>.</summary>
    public IRewardedAdverts Adverts { get => _adverts ??= World.System<RewardedAdvertStandIn>(); set => _adverts = value; }

    public ServiceEndpoints Endpoints { get; set; } = new();

    public DebugConsole Console => World.System<DebugConsole>();

    private ILocalization Subscribe(ILocalization l)
    {
        l.LanguageChanged += OnLanguageChanged;
        return l;
    }

    private void OnLanguageChanged(string _) => RaiseLanguageChanged();
}
