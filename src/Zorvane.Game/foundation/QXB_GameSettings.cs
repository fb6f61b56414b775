using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>The game-settings configuration asset; its one switch is read by no code of the game.</summary>
public sealed class QXB_GameSettingsManager : Asset
{
    public bool EditorMode;
}

/// <summary>
/// Announces the life stages of a run as statuses: "Awake" when created, "Start" when it first runs, and
/// "FirstSession" on the first run on this device. Each status is logged, sent to <see cref="OnStatusChanged"/> and to
/// its scene event.
/// </summary>
public sealed class QXB_GameSettings : Component
{
    public delegate void StatusChangedEventHandler(string status);

    private const string FirstSessionKey = "QXB_FirstSession";
    private static readonly WorldSingleton<QXB_GameSettings> s_instance = new();
    private static readonly WorldLocal<StatusChangedEventHandler?> s_statusChanged = new();

    public QXB_GameSettingsManager? GameSettingsManager;
    public SceneEvent OnGameAwake = new();
    public SceneEvent OnGameStarted = new();
    public SceneEvent OnGameFirstSessionStarted = new();
    public SceneEvent OnGamePaused = new();
    public SceneEvent OnGameResumed = new();
    public SceneEvent OnGameEnded = new();

    public static QXB_GameSettings? Instance
    {
        get => s_instance.Instance;
        set => s_instance.Instance = value;
    }

    /// <summary>Status announcements for code; handlers are called in subscription order.</summary>
    public static event StatusChangedEventHandler? OnStatusChanged
    {
        add => s_statusChanged.Value += value;
        remove => s_statusChanged.Value -= value;
    }

    protected override void OnCreate()
    {
        if (!s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: false)) return;
        SceneObject.Name = "--QXB_GameSettings--";
        if (!EngineObject.Alive(GameSettingsManager)) GameSettingsManager = QXB_Utility.LoadConfig<QXB_GameSettingsManager>();
        SceneObject.KeepAcrossLoads();
        UpdateStatus("Awake");
    }

    protected override void OnStart()
    {
        UpdateStatus("Start");
        PreferencesStore store = World!.Prefs;
        if (store.HasKey(FirstSessionKey))
        {
            store.SetInt(FirstSessionKey, 0);
            return;
        }
        store.SetInt(FirstSessionKey, 1);
        UpdateStatus("FirstSession");
    }

    protected override void OnDestroy() => s_instance.Release(this);

    public void UpdateStatus(string newStatus)
    {
        Log.Current.Info("Game Status: " + newStatus);
        s_statusChanged.Value?.Invoke(newStatus);
        switch (newStatus)
        {
            case "Awake": OnGameAwake.Raise(); break;
            case "Start": OnGameStarted.Raise(); break;
            case "FirstSession": OnGameFirstSessionStarted.Raise(); break;
            case "Paused": OnGamePaused.Raise(); break;
            case "Resumed": OnGameResumed.Raise(); break;
            case "Ended": OnGameEnded.Raise(); break;
        }
    }

    public void SetGameSettings(QXB_GameSettingsManager gameSettingsManager) => GameSettingsManager = gameSettingsManager;

    public QXB_GameSettingsManager? GetGameSettings() => GameSettingsManager;
}
