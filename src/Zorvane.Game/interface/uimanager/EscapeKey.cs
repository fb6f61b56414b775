using Zorvane.Engine;

namespace quillmoor.uimanager.runtime;

/// <summary>
/// The Escape key, read in the game's own update phase from the frame's input (where a press and release within one
/// frame counts once): <see cref="SettingsHotkey.HandleEscape"/> uses it, and where it does not (the bare main menu)
/// the game quits. Nothing happens while the debug console has the keyboard.
/// </summary>
public sealed class EscapeKey : Component
{
    protected override void OnUpdate()
    {
        World? world = World;
        if (world is null || world.QuitRequested || world.System<PlatformServices>().Console.IsOpen) return;
        if (!Input.Of(world).GetKeyDown(Key.Escape)) return;
        if (!SettingsHotkey.HandleEscape(world)) world.Quit();
    }
}
