using Zorvane.Engine;

namespace quillmoor.uimanager.runtime;

/// <summary>
/// The settings screen: a managed screen that lives in the scene beside the UI manager (it is never spawned) and
/// holds the settings rows. The settings record sets it up once; the rows load and save themselves.
/// </summary>
public sealed class QXB_SettingsUI : QXB_UIElement
{
    public List<Setting> Settings = new();
    public QXB_SettingsManager? settingsManager;

    public QXB_SettingsUI() => uiType = UIType.SETTINGS;

    public QXB_SettingsUI SetSettingsManager(QXB_SettingsManager manager)
    {
        settingsManager = manager;
        return this;
    }

    /// <summary>
    /// Names each row, connects the well-known names to the record's handlers (ordinal, case-sensitive, in the order
    /// "Haptics", "Audio", a name containing "Volume", "Shadows", "FPS"; any other name gets none) and sets the row up,
    /// which loads it and so applies its saved value through those handlers at once.
    /// </summary>
    public void SetupSettings()
    {
        QXB_SettingsManager? m = settingsManager;
        foreach (Setting row in Settings)
        {
            if (row is null) continue;
            row.Initialize();
            if (m is not null)
            {
                string n = row.name ?? "";
                if (n == "Haptics") row.BoolEvent.AddListener(m.SetHaptics);
                else if (n == "Audio") row.BoolEvent.AddListener(m.SetAudioEnabled);
                else if (n.Contains("Volume", StringComparison.Ordinal)) row.FloatAndStringEvent.AddListener(m.SetVolume);
                else if (n == "Shadows") row.BoolEvent.AddListener(m.SetShadows);
                else if (n == "FPS") row.BoolEvent.AddListener(m.SetFPSLock);
            }
            row.SetupSetting();
        }
    }

    /// <summary>Walks the rows; they loaded themselves at set-up.</summary>
    public void LoadAllSettings()
    {
        foreach (Setting _ in Settings) { }
    }

    /// <summary>Nothing: every row saves itself when it changes.</summary>
    public void SaveSettings() { }
}

/// <summary>The settings' configuration asset; it holds nothing, and its save does nothing.</summary>
public sealed class QXB_SettingsData : Asset
{
    public void SaveSettings() { }
}
