using System.Globalization;
using System.Numerics;
using System.Text.Json;
using quillmoor.bridge.runtime;
using quillmoor.privacypolicy.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace quillmoor.datausage.runtime;

/// <summary>
/// Asks the player, once per installation, to accept the privacy policy and the terms before playing. The flow
/// (<see cref="ExecuteDefaultConsentFlow"/>) prepares the privacy texts, starts a background lookup of the player's
/// data-protection region, reads the stored answer, and either ends at once (an answer is stored: the closed event is
/// raised with whether it is Yes) or shows the consent popup, whose OK stores Yes; when the popup has closed the closed
/// event is raised.
/// </summary>
/// <remarks>
/// The answer lives under <see cref="ConsentKey"/> as a plain integer in the engine's store, never through the
/// enciphering layer. Static state belongs to the world (a new world starts with an unknown region and answer).
/// Nothing in the game branches on the region: it is recorded and logged only, and a failed lookup reads as
/// <see cref="Region.Safe"/> with <see cref="GeoLocationFetchingFailed"/> set, so anything that ever reads it must
/// treat a failed lookup as unknown. The lookup asks only the hosts of <see cref="ServiceEndpoints"/>; with no network
/// it stops at the "No internet" failure and sends nothing. The tracking-authorization wait gives up after
/// <see cref="TrackingWaitSeconds"/> of real time as <see cref="UserAdTrackingState.NotAllowed"/>. Lines print only
/// when the configuration's <c>sendDebugLogs</c> is set.
/// </remarks>
public sealed class QXB_DataUsage : Component
{
    public const string ConsentKey = "QXB_DataUsageConsent";

    /// <summary>Real seconds after which the tracking-authorization wait ends as not allowed.</summary>
    public const float TrackingWaitSeconds = 10f;

    private const float PollSeconds = 0.1f;

    private static readonly WorldLocal<State> s_state = new(() => new State());
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    public Transform? uiSpawnTransform;
    public Vector3 uiSpawnPositionOffset;
    public Vector3 uiSpawnRotationOffset;
    public SceneEvent<bool> DataUsageConsentUiClosedEvent = new();

    /// <summary>The per-world static state.</summary>
    private sealed class State
    {
        public QXB_DataUsageConfig? Config;
        public bool GeoLocationFetchingFailed;
        public Region CurrentRegion = Region.Unknown;
        public bool LookupRunning;
        public bool RequiresATT;
        public bool PreATTPopupEnabled;
        public UserAdTrackingState UserAdTracking = UserAdTrackingState.Unknown;
        public UserResponse UserConsent = UserResponse.Unknown;
        public bool ConsentDamageReported;
        public QXB_DataUsage? Instance;
        public Action? ConsentUpdated;
    }

    public static QXB_DataUsageConfig Config
    {
        get
        {
            State state = s_state.Value;
            if (EngineObject.Alive(state.Config)) return state.Config;
            QXB_DataUsageConfig? config = QXB_Utility.LoadConfig<QXB_DataUsageConfig>();
            if (config is null)
            {
                Log.Current.Warning("Config/DataUsageConfig is missing; the built-in consent settings are used.");
                config = new QXB_DataUsageConfig();
            }
            state.Config = config;
            return config;
        }
    }

    public static bool GeoLocationFetchingFailed
    {
        get => s_state.Value.GeoLocationFetchingFailed;
        set => s_state.Value.GeoLocationFetchingFailed = value;
    }

    /// <summary>The result of the region lookup (recorded and logged; nothing reads it).</summary>
    public static Region CurrentRegion => s_state.Value.CurrentRegion;

    /// <summary>Whether the flow waits for a tracking-authorization answer before the popup. The desktop has no
    /// tracking-authorization layer, so it stays false there.</summary>
    public static bool RequiresATT
    {
        get => s_state.Value.RequiresATT;
        set => s_state.Value.RequiresATT = value;
    }

    /// <summary>After the tracking wait, the popup is skipped when set (the platform layer showed its own).</summary>
    public static bool PreATTPopupEnabled
    {
        get => s_state.Value.PreATTPopupEnabled;
        set => s_state.Value.PreATTPopupEnabled = value;
    }

    public static UserAdTrackingState UserAdTracking => s_state.Value.UserAdTracking;

    public static UserResponse UserConsent
    {
        get => s_state.Value.UserConsent;
        set => s_state.Value.UserConsent = value;
    }

    public static QXB_DataUsage? Instance
    {
        get
        {
            QXB_DataUsage? held = s_state.Value.Instance;
            return EngineObject.Alive(held) ? held : null;
        }
        set => s_state.Value.Instance = value;
    }

    /// <summary>Raised after an answer was stored (nothing listens yet).</summary>
    public static event Action? ConsentUpdated
    {
        add => s_state.Value.ConsentUpdated += value;
        remove => s_state.Value.ConsentUpdated -= value;
    }

    /// <summary>Every new component takes the slot.</summary>
    protected override void OnCreate() => Instance = this;

    /// <summary>Where a platform's tracking-authorization layer reports the player's answer.</summary>
    public static void SetUserAdTracking(UserAdTrackingState state) => s_state.Value.UserAdTracking = state;

    /// <summary>The start-up operation (run once after the first scene is built): the flow, when the configuration
    /// asks for it to start by itself.</summary>
    public static void StartDataUsageConsentFlow()
    {
        if (Config.startFlowFirstOnSceneLoad) ExecuteDefaultConsentFlow();
    }

    public static void ExecuteDefaultConsentFlow()
    {
        QXB_DataUsageConfig config = Config;
        if (!config.useDataUsage) return;
        QXB_PrivacyPolicy.Initialize();
        config.DebugLog("Default Consent Flow started");
        State state = s_state.Value;
        if (state.CurrentRegion == Region.Unknown && !state.LookupRunning)
        {
            config.DebugLog("Current Region is not determined yet. Fetching GDPR status...");
            RetrieveGeoLocation();
        }
        GetUserConsent();
        if (UserConsent == UserResponse.Unknown)
        {
            if (!RequiresATT)
            {
                config.DebugLog("ATT is not required. Opening Default Popup...");
                ShowDefaultUI(null);
                return;
            }
            config.DebugLog("Requesting ATT...");
            HandleRequestAtt(() =>
            {
                if (PreATTPopupEnabled)
                {
                    config.DebugLog("Pre ATT Popup was enabled. No need to open default popup. Finishing initialization...");
                    return;
                }
                config.DebugLog("Pre ATT Popup was not enabled. Opening Default Popup...");
                ShowDefaultUI(null);
            });
            return;
        }
        config.DebugLog("UserConsent is already given: " + UserConsent + ". Finishing initialization...");
        QXB_DataUsage? instance = Instance;
        if (instance is not null) instance.DataUsageConsentUiClosedEvent?.Raise(UserConsent == UserResponse.Yes);
        else config.DebugLogError("There is no QXB_DataUsage in the scene");
    }

    /// <summary>Starts the region lookup on the configured endpoint; its answer arrives later on the main loop.</summary>
    public static void RetrieveGeoLocation()
    {
        QXB_DataUsageConfig config = Config;
        World? world = World.Current;
        if (world is null) return;
        PlatformServices services = world.System<PlatformServices>();
        config.DebugLog("Checking connection...");
        if (services.Reachability.Reachability == NetworkReachability.NotReachable)
        {
            EndFetchGdprRoutineWithFailure("No internet");
            return;
        }
        config.DebugLog("Connected to network!");
        config.DebugLog("Request geolocation check for EEA");
        try
        {
            ServiceEndpoints endpoints = services.Endpoints;
            Uri address = config.GeoLocationDetectionMethod == GeoLocationDetectionURL.Vendor
                ? new Uri(endpoints.VendorRegionLookup, "/api/v1/user-lookup")
                : new Uri(endpoints.RegionLookup, "/getconfig/pubvendors");
            IHttpTextClient http = services.Http;
            s_state.Value.LookupRunning = true;
            http.Get(address.AbsoluteUri, result => OnDownloadStringCompleted(http, result));
        }
        catch (Exception ex)
        {
            s_state.Value.LookupRunning = false;
            EndFetchGdprRoutineWithFailure("Request error - " + ex.Message);
        }
    }

    /// <summary>The region lookup's answer, on the main loop.</summary>
    public static void OnDownloadStringCompleted(object? sender, HttpTextResult result)
    {
        _ = sender;
        QXB_DataUsageConfig config = Config;
        State state = s_state.Value;
        state.LookupRunning = false;
        GeoLocationDetectionURL method = config.GeoLocationDetectionMethod;
        if (!result.IsSuccess)
        {
            EndFetchGdprRoutineWithFailure(string.Format(CultureInfo.InvariantCulture, "Request error - {0} with {1}", result.Error, method), result.Offline);
            return;
        }
        try
        {
            string text = result.Text;
            config.DebugLog("Request Finished (" + text + ")");
            switch (method)
            {
                case GeoLocationDetectionURL.Google:
                {
                    EEAInfo info = JsonSerializer.Deserialize<EEAInfo>(text, s_json) ?? throw new JsonException("The answer is not a JSON object.");
                    state.CurrentRegion = info.is_request_in_eea_or_unknown ? Region.EuropeEconomicArea : Region.Safe;
                    config.DebugLog(info.is_request_in_eea_or_unknown ? "Current Region is EEA" : "Current Region is Safe");
                    break;
                }
                case GeoLocationDetectionURL.Vendor:
                {
                    VendorGDPRInfo info = JsonSerializer.Deserialize<VendorGDPRInfo>(text, s_json) ?? throw new JsonException("The answer is not a JSON object.");
                    string identifier = (info.identifier ?? throw new JsonException("The answer has no identifier.")).ToUpperInvariant();
                    if (identifier == "GDPR")
                    {
                        state.CurrentRegion = Region.EuropeEconomicArea;
                        config.DebugLog("Current Region is EEA");
                    }
                    else if (identifier == "CCPA")
                    {
                        state.CurrentRegion = Region.California;
                        config.DebugLog("Current Region is California");
                    }
                    else
                    {
                        state.CurrentRegion = Region.Safe;
                        config.DebugLog("Current Region is Safe");
                    }
                    break;
                }
            }
            state.GeoLocationFetchingFailed = false;
        }
        catch (Exception ex)
        {
            EndFetchGdprRoutineWithFailure(ex.Message);
        }
    }

    /// <summary>Records a failed lookup: the region reads as safe, with the failure flag set.</summary>
    public static void EndFetchGdprRoutineWithFailure(string reason) => EndFetchGdprRoutineWithFailure(reason, offline: false);

    /// <summary>As <see cref="EndFetchGdprRoutineWithFailure(string)"/>; a lookup that failed only because the game has no
    /// network transport (its normal state) is an info line, any other failure an error.</summary>
    public static void EndFetchGdprRoutineWithFailure(string reason, bool offline)
    {
        string line = "GDPR fetching failed. Reason: " + reason;
        if (offline) Config.DebugLog(line);
        else Config.DebugLogError(line);
        State state = s_state.Value;
        state.CurrentRegion = Region.Safe;
        state.GeoLocationFetchingFailed = true;
    }

    /// <summary>Reads the stored answer into <see cref="UserConsent"/>.</summary>
    public static UserResponse GetUserConsent()
    {
        World? world = World.Current;
        PreferencesStore? prefs = world?.Prefs;
        int stored = prefs?.GetInt(ConsentKey, 0) ?? 0;
        // A saved value that is no answer (another number, a text) is damage, reported once, and the player is asked
        // again rather than taken as having answered.
        bool damaged = prefs is not null && prefs.HasKey(ConsentKey)
                       && (prefs.KindOf(ConsentKey) != PreferenceKind.Int || !Enum.IsDefined((UserResponse)stored));
        if (damaged && !s_state.Value.ConsentDamageReported)
        {
            s_state.Value.ConsentDamageReported = true;
            string held = prefs!.KindOf(ConsentKey) == PreferenceKind.Int ? stored.ToString(CultureInfo.InvariantCulture) : "a value that is not a number";
            world!.Log.Warning($"Consent: '{ConsentKey}' holds {held}, not an answer (0, 1 or 2); the player is asked again.");
        }
        UserConsent = Enum.IsDefined((UserResponse)stored) ? (UserResponse)stored : UserResponse.Unknown;
        return UserConsent;
    }

    /// <summary>Stores the answer (a plain integer in the engine's store), then raises <see cref="ConsentUpdated"/>.</summary>
    public static void SetUserConsent(UserResponse response)
    {
        World.Current?.Prefs.SetInt(ConsentKey, (int)response);
        UserConsent = response;
        Config.DebugLog(string.Format(CultureInfo.InvariantCulture, "Setting user consent as {0}", response));
        s_state.Value.ConsentUpdated?.Invoke();
    }

    /// <summary>Shows the consent popup; when it has closed, the closed event is raised with the answer stored then,
    /// <paramref name="onDismissed"/> is called and the popup is destroyed.</summary>
    public static void ShowDefaultUI(Action? onDismissed)
    {
        QXB_DataUsageConfig config = Config;
        config.DebugLog("Opening Default Popup...");
        QXB_DataUsage? instance = Instance;
        if (instance is null)
        {
            try
            {
                World world = World.Current ?? throw new InvalidOperationException("There is no world.");
                QXB_DataUsageUI template = config.DataUsageUIPrefab ?? throw new InvalidOperationException("DataUsageUIPrefab is not set.");
                world.Instantiate(template.SceneObject);
            }
            catch (Exception ex)
            {
                config.DebugLogError(string.Format(CultureInfo.InvariantCulture, "Error in the try block {0}", ex));
            }
            return;
        }
        QXB_UIManager? manager = QXB_UIManager.Instance;
        if (manager is null)
        {
            config.DebugLogError("There is no QXB_UIManager in the scene to show the consent popup.");
            return;
        }

        SceneObject? popup = null;
        void Dismissed()
        {
            Instance?.DataUsageConsentUiClosedEvent?.Raise(UserConsent == UserResponse.Yes);
            onDismissed?.Invoke();
            config.DebugLog("Data Usage Popup Closed.");
            // The UI manager may dispose of the element too; destroying twice does nothing.
            if (popup is { Exists: true }) popup.Destroy();
        }

        void Place(SceneObject obj)
        {
            obj.Transform.LocalPosition = instance.uiSpawnPositionOffset;
            obj.Transform.LocalEulerAngles = instance.uiSpawnRotationOffset;
        }

        if (config.spawnUiWithAddressables)
        {
            var info = new UISpawnInfo(config.DataUsageUIName, instance.uiSpawnTransform, instance.uiSpawnPositionOffset, true);
            manager.SpawnPopupWithName(info, new PopupContent(), new PopupActions(obj =>
            {
                popup = obj;
                obj.GetComponent<QXB_DataUsageUI>()?.Initialize(config);
                Place(obj);
            }, Dismissed));
            return;
        }
        if (config.DataUsageUIPrefab is not { } prefab)
        {
            config.DebugLogError("DataUsageUIPrefab is not set.");
            return;
        }
        QXB_UIElement? element = manager.SpawnPopupWithPrefab(
            UISpawnInfo.ForPrefab(prefab.SceneObject, instance.uiSpawnTransform, instance.uiSpawnPositionOffset, true), Dismissed);
        if (element is null) return;
        popup = element.SceneObject;
        element.GetComponent<QXB_DataUsageUI>()?.Initialize(config);
        Place(popup);
    }

    /// <summary>Waits, 100 ms of real time at a time, until the tracking answer is known, then calls
    /// <paramref name="callback"/> once; after <see cref="TrackingWaitSeconds"/> it ends as not allowed.</summary>
    public static void HandleRequestAtt(Action callback)
    {
        World? world = World.Current;
        if (world is null) return;
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(world.MainThread);
        try
        {
            _ = WaitForTracking(world, callback);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private static async Task WaitForTracking(World world, Action callback)
    {
        try
        {
            double start = world.Time.UnscaledTimeAsDouble;
            while (true)
            {
                await world.Delay(PollSeconds, unscaled: true);
                if (UserAdTracking != UserAdTrackingState.Unknown) break;
                if (world.Time.UnscaledTimeAsDouble - start >= TrackingWaitSeconds - 1e-4)
                {
                    Config.DebugLogWarning($"UserAdTracking was not determined after {TrackingWaitSeconds:0} s; going on as not allowed.");
                    SetUserAdTracking(UserAdTrackingState.NotAllowed);
                    break;
                }
                Config.DebugLog("Waiting for UserAdTracking to be determined...");
            }
            callback();
        }
        catch (Exception ex)
        {
            world.Log.Error($"The tracking-authorization wait failed: {ex}");
        }
    }
}
