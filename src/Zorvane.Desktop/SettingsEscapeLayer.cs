using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>Gives the Escape key to the game's settings screen first (open it in play, close it when open); when the
/// game does not use it, the host's own role (quit) follows.</summary>
internal sealed class SettingsEscapeLayer : IHostLayer, IEscapeHandler
{
    public void Open(World world) { }

    public void BeforeStep(World world) { }

    public void Draw(World world) { }

    public void Close() { }

    public bool HandleEscape(World world) => SettingsHotkey.HandleEscape(world);
}
