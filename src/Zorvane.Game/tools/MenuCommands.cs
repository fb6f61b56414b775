using Zorvane.Engine;
using quillmoor.uimanager.runtime;

namespace Zorvane.Game.Tools;

/// <summary>
/// Testers' presses on the screens: "ui_escape" does the Escape key's game role (never quitting), "ui_press NAME"
/// presses a button of the topmost screen by its object name.
/// </summary>
public static class MenuCommands
{
    /// <summary>Registers the presses in <paramref name="world"/>'s console.</summary>
    public static void Register(World world)
    {
        DebugConsole console = world.System<PlatformServices>().Console;
        console.Register("ui_escape", () => SettingsHotkey.HandleEscape(world), "does what Escape does in the game (closes the topmost popup, or the settings)");
        console.Register<string>("ui_press", name =>
        {
            if (SettingsHotkey.TopmostNamed(world, name) is { } button) button.Click();
            else world.Log.Info("ui_press: no open screen has a button '" + name + "'.");
        }, "presses the button of that object name on the topmost open screen that has one (Play, Upgrade, Mail, Card, Select, OkButton, ...)");
    }
}
