using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace quillmoor.uimanager.runtime;

/// <summary>The Escape key and the settings screen: it closes the screen when open and opens it during play (a
/// player hero stands); anywhere else it is left to its other role.</summary>
public static class SettingsHotkey
{
    /// <summary>True when the key was used here.</summary>
    public static bool HandleEscape(World world)
    {
        world.MakeCurrent();
        QXB_UIManager? manager = QXB_UIManager.Instance;
        if (manager is null || !EngineObject.Alive(manager.settingsManager.settingsUI)) return false;
        if (manager.settingsOpen)
        {
            manager.ClsoeSettingsMenu();
            return true;
        }
        if (!EngineObject.Alive(HerosManager.Instance?.Player)) return false;
        manager.OpenSettingsMenu();
        return true;
    }
}
