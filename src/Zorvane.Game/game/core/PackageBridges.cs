using System.Reflection;
using Zorvane.Engine;

namespace Zorvane.Game.Core;

/// <summary>
/// Settings-screen hooks that act on the engine directly: pause while the screen is open, the main camera's
/// post-processing, the outline and fog render features, and the haptics switch. Not a singleton.
/// </summary>
public sealed class QXB_UIManagerSettingsBridge : Component
{
    /// <summary>The outline pass and the fog pass; any object with a writable bool <c>Active</c> (or <c>m_Active</c>).</summary>
    public object? outlineFeature;
    public object? fogFeature;

    /// <summary>The settings screen opened: game time stops.</summary>
    public void OnSettingsOpened()
    {
        if (World is not null) World.Time.TimeScale = 0f;
    }

    /// <summary>The settings screen closed: normal speed, whatever the scale was before it opened.</summary>
    public void OnSettingsClosed()
    {
        if (World is not null) World.Time.TimeScale = 1f;
    }

    /// <summary>The game camera's post-processing; before the camera rig exists (settings load early) the world's
    /// render environment, which the rig's flag reads through.</summary>
    public void SetPostProcess(bool value)
    {
        CameraController? controller = CameraController.Instance;
        if (controller is not null) controller.PostProcessing = value;
        else if (World is not null) World.System<RenderEnvironment>().PostProcessing = value;
    }

    public void SetOutlines(bool value) => SetRendererFeatureActive(outlineFeature, value);

    public void SetFog(bool value) => SetRendererFeatureActive(fogFeature, value);

    public void SetRendererFeatureActive(object? feature, bool value)
    {
        if (feature is null || (feature is EngineObject eo && !eo.Exists)) return;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        Type type = feature.GetType();
        PropertyInfo? property = type.GetProperty("Active", flags);
        if (property is not null && property.PropertyType == typeof(bool) && property.CanWrite)
        {
            property.SetValue(feature, value);
            return;
        }
        FieldInfo? field = type.GetField("m_Active", flags) ?? type.GetField("Active", flags);
        if (field is not null && field.FieldType == typeof(bool))
        {
            field.SetValue(feature, value);
            return;
        }
        Log.Current.Warning("Could not find 'm_Active' field on renderer feature.");
    }

    /// <summary>Through the haptics bridge; straight to the platform's haptics while the scene has no bridge yet (the
    /// settings load before the scene's bridges come to life).</summary>
    public void SetHaptic(bool value)
    {
        QXB_HapticManagerBridge? haptics = QXB_HapticManagerBridge.Instance;
        if (haptics is not null) haptics.SetHapticStatus(value);
        else if (World is not null) World.System<PlatformServices>().Haptics.Enabled = value;
    }
}

/// <summary>
/// The game core's forwarding component for analytics (distinct from the analytics package's own component of the
/// same name, which lives in that package's namespace). Level names take the form "Chapter{0}_Level{1}".
/// </summary>
public sealed class QXB_AnalyticsBridge : Component
{
    private static readonly WorldSingleton<QXB_AnalyticsBridge> s_instance = new();

    public SceneEvent<string, Dictionary<string, object>?> SendCustomEvent = new();
    public SceneEvent<string, Dictionary<string, object>?> sendLevelStartedEvent = new();
    public SceneEvent<string, Dictionary<string, object>?> sendLevelFailedEvent = new();
    public SceneEvent<string, int, Dictionary<string, object>?> sendLevelCompletedEvent = new();
    public string EventNameDivider = ":";

    public static QXB_AnalyticsBridge? Instance => s_instance.Instance;

    /// <summary>A duplicate goes with its whole object; the bridge is kept across loads.</summary>
    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true);

    protected override void OnDestroy() => s_instance.Release(this);

    public static string LevelName(int chapter, int level) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Chapter{chapter}_Level{level}");

    public void SendLevelStarted(int chapter, int level) => SendLevelStarted(LevelName(chapter, level), null);

    public void SendLevelStarted(string levelName, Dictionary<string, object>? parameters) =>
        sendLevelStartedEvent.Raise(levelName, parameters);

    public void SendLevelFailed(int chapter, int level) => SendLevelFailed(LevelName(chapter, level), null);

    public void SendLevelFailed(string levelName, Dictionary<string, object>? parameters) =>
        sendLevelFailedEvent.Raise(levelName, parameters);

    public void SendLevelCompleted(int chapter, int level) => SendLevelCompleted(LevelName(chapter, level), 0, null);

    public void SendLevelCompleted(string levelName, int score, Dictionary<string, object>? parameters) =>
        sendLevelCompletedEvent.Raise(levelName, score, parameters);

    public void SendCustom(string eventName, Dictionary<string, object>? parameters) =>
        SendCustomEvent.Raise(eventName, parameters);

    /// <summary>
    /// Joins the parts with <see cref="EventNameDivider"/>; the first two always, then each further part up to the
    /// first empty one from the third on (a later non-empty part after an empty one is dropped).
    /// </summary>
    public string FormatEventName(string? a1, string? a2, string? a3 = null, string? a4 = null, string? a5 = null)
    {
        string d = EventNameDivider ?? "";
        string name = (a1 ?? "") + d + (a2 ?? "");
        if (string.IsNullOrEmpty(a3)) return name;
        name += d + a3;
        if (string.IsNullOrEmpty(a4)) return name;
        name += d + a4;
        if (string.IsNullOrEmpty(a5)) return name;
        return name + d + a5;
    }
}

/// <summary>
/// Haptics requests for the haptics package. Preset numbers: 0 selection, 1 success, 2 warning, 3 failure, 4 light,
/// 5 medium, 6 heavy, 7 rigid, 8 soft impact. A duplicate removes only its own component; one marked
/// <see cref="DonNotMakeInstanceThis"/> neither claims the instance nor removes itself.
/// </summary>
public sealed class QXB_HapticManagerBridge : Component
{
    private static readonly WorldSingleton<QXB_HapticManagerBridge> s_instance = new();

    public bool DonNotMakeInstanceThis;
    public SceneEvent<float, float>? PlayEmphasisEvent = new();
    public SceneEvent<float, float, float>? HapticSimpleEvent = new();
    public SceneEvent<int>? HapticPresetsEvent = new();
    public SceneEvent? HapticPlayEvent = new();
    public SceneEvent? HapticStopEvent = new();
    public SceneEvent<bool>? HapticStatusEvent = new();

    public static QXB_HapticManagerBridge? Instance => s_instance.Instance;

    protected override void OnCreate()
    {
        if (DonNotMakeInstanceThis) return;
        s_instance.Claim(this, DuplicateRemoval.ComponentOnly, keepAcrossLoads: false);
    }

    protected override void OnDestroy() => s_instance.Release(this);

    public void PlayEmphasis(float amplitude, float frequency) => PlayEmphasisEvent?.Raise(amplitude, frequency);

    public void HapticSimple(float amplitude, float frequency, float duration) =>
        HapticSimpleEvent?.Raise(amplitude, frequency, duration);

    public void HapticPresets(int preset) => HapticPresetsEvent?.Raise(preset);

    public void HapticPlay() => HapticPlayEvent?.Raise();

    public void HapticStop() => HapticStopEvent?.Raise();

    public void SetHapticStatus(bool allowed) => HapticStatusEvent?.Raise(allowed);
}

/// <summary>The chest system's scene handle; no operations of its own.</summary>
public sealed class ChestSystemBridge : Component
{
    private static readonly WorldSingleton<ChestSystemBridge> s_instance = new();

    public static ChestSystemBridge? Instance => s_instance.Instance;

    /// <summary>A duplicate removes only its own component; the bridge is not kept across loads.</summary>
    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.ComponentOnly, keepAcrossLoads: false);

    protected override void OnDestroy() => s_instance.Release(this);
}
