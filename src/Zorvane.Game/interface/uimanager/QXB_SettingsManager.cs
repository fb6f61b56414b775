using System.Globalization;
using Zorvane.Engine;

namespace quillmoor.uimanager.runtime;

/// <summary>
/// The UI manager's settings record: it sets the settings screen up when the manager initializes (or removes the
/// screen and its button when the game has none), applies sound on or off, the mixer volumes and the frame-rate lock
/// for the well-known rows, and shows the game's version.
/// </summary>
/// <remarks>Volumes reach the mixer in decibels: a value v of 0..100 gives −80 + 80 × min(v / 100, 1), and −80 below 0
/// (and for a value that is not a number). While sound is off the overall volume is remembered and applied when it comes
/// back on.</remarks>
[Serializable]
public sealed class QXB_SettingsManager
{
    public bool useSettingsUI = true;
    public QXB_SettingsUI? settingsUI;
    public SceneObject? settingsActivationButton;
    public AudioMixer? mixer;
    public string globalVolumeParameter = "GlobalVolume";
    public object? urpAsset;
    public int fpsTrueValue = 30;
    public int fpsFalseValue = 60;
    public List<Text> versionTexts = new();
    public QXB_UIManager? uiManager;
    public string SaveLoadKey = "";
    public bool globalMuted;
    public float globalVolume;
    public string? version;

    public bool showSettings => settingsUI is not null && useSettingsUI;

    /// <summary>Called once by the manager's initialization.</summary>
    public void Initialize(QXB_UIManager manager)
    {
        if (useSettingsUI)
        {
            if (!EngineObject.Alive(settingsUI)) return;
            uiManager = manager;
            SetVersionTexts();
            settingsUI!.SetSettingsManager(this);
            settingsUI.Initialize(manager);
            settingsUI.PostCloseAction.AddListener(() => manager.settingsOpen = false);
            settingsUI.SetupSettings();
            settingsUI.LoadAllSettings();
            return;
        }
        if (EngineObject.Alive(settingsUI)) settingsUI!.World?.Destroy(settingsUI);
        settingsUI = null;
        if (EngineObject.Alive(settingsActivationButton)) settingsActivationButton!.Destroy();
    }

    /// <summary>Decibels of a 0..100 volume.</summary>
    public static float ToDecibels(float value)
    {
        if (float.IsNaN(value) || value < 0f) return AudioMixer.SilenceDb;
        return AudioMixer.SilenceDb + 80f * MathF.Min(value / 100f, 1f);
    }

    public void SetAudioEnabled(bool value)
    {
        if (mixer is null) return;
        mixer.SetFloat(globalVolumeParameter, value ? globalVolume : AudioMixer.SilenceDb);
        globalMuted = !value;
    }

    public void SetVolume(float value, string parameter)
    {
        if (mixer is null) return;
        float db = ToDecibels(value);
        if (parameter == globalVolumeParameter) SetGlobalVolume(db);
        else mixer.SetFloat(parameter, db);
    }

    public void SetGlobalVolume(float decibels)
    {
        globalVolume = decibels;
        if (!globalMuted) mixer?.SetFloat(globalVolumeParameter, decibels);
    }

    public void SetFPSLock(bool value)
    {
        World? world = uiManager?.World ?? World.Current;
        if (world is not null) world.Time.TargetFrameRate = value ? fpsTrueValue : fpsFalseValue;
    }

    /// <summary>Nothing: the haptics row acts through the settings bridge.</summary>
    public void SetHaptics(bool value) { }

    /// <summary>Nothing: this game draws no shadows.</summary>
    public void SetShadows(bool value) { }

    public void SetCustomSetting(string name, string value, string parameter) { }

    public string? GetVersion() => version;

    /// <summary>"v " and the application's version, with the store's build code in parentheses when there is one.</summary>
    public void SetVersionTexts()
    {
        World? world = uiManager?.World ?? World.Current;
        IApplicationInfo? app = world?.System<PlatformServices>().Application;
        int code = 0;
        try
        {
            code = app?.VersionCode ?? 0;
        }
        catch (Exception ex)
        {
            Log.Current.Error("Failed to get Android Bundle Version Code: " + ex.Message);
        }
        version = "v " + (app?.Version ?? "");
        if (code > 0) version += string.Format(CultureInfo.InvariantCulture, "({0})", code);
        foreach (Text t in versionTexts)
        {
            if (EngineObject.Alive(t)) t.Content = version;
        }
    }
}
