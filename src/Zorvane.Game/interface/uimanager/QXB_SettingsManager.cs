using Zorvane.Engine;

namespace quillmoor.uimanager.runtime;

/// <summary>
/// The UI manager's settings record: the settings screen that lives beside the manager and the button that opens it.
/// This is its start-up contract only (set the screen up with the manager, or remove it when the game has none); the
/// rows, the mixer volumes, the frame-rate lock and the version texts join it with the settings screen.
/// </summary>
[Serializable]
public sealed class QXB_SettingsManager
{
    public bool useSettingsUI = true;
    public QXB_UIElement? settingsUI;
    public SceneObject? settingsActivationButton;
    public QXB_UIManager? uiManager;

    /// <summary>Called once by the manager's initialization.</summary>
    public void Initialize(QXB_UIManager manager)
    {
        if (useSettingsUI)
        {
            if (!EngineObject.Alive(settingsUI)) return;
            uiManager = manager;
            settingsUI!.Initialize(manager);
            settingsUI.PostCloseAction.AddListener(() => manager.settingsOpen = false);
            return;
        }
        if (EngineObject.Alive(settingsUI)) settingsUI!.World?.Destroy(settingsUI);
        settingsUI = null;
        if (EngineObject.Alive(settingsActivationButton)) settingsActivationButton!.Destroy();
    }
}
