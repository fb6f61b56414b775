using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tools;

/// <summary>The settings screen's console commands: "settings_open" and "settings_close" open and close it,
/// "settings_toggle NAME" switches a button row as a click would.</summary>
public static class SettingsCommands
{
    /// <summary>Registers the settings commands in <paramref name="world"/>'s console.</summary>
    public static void Register(World world)
    {
        DebugConsole console = world.System<PlatformServices>().Console;
        console.Register("settings_open", () => QXB_UIManager.Instance?.OpenSettingsMenu(), "opens the settings screen");
        console.Register("settings_close", () => QXB_UIManager.Instance?.ClsoeSettingsMenu(), "closes the settings screen");
        console.Register<string>("settings_toggle", name =>
        {
            // The screen in use: after a reload it is the one kept with the UI manager, not this build's duplicate.
            QXB_SettingsUI? current = QXB_UIManager.Instance?.settingsManager.settingsUI;
            if (EngineObject.Alive(current) && current.Settings.Find(r => r.name == name) is ButtonSetting row) row.SwitchValue();
            else console.Print($"settings_toggle: no button row named '{name}' (Audio, Haptics, FPS, Fog, Outlines, PostProcess).");
        }, "switches a settings button row as a click would");
    }
}
