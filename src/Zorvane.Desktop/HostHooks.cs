using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>
/// A host layer that may use the Escape key (close a popup, leave a menu). When Escape is pressed the host asks these
/// layers, in layer order, before the frame's input is fed; the first that returns true keeps it, and the host quits
/// only when none did.
/// </summary>
public interface IEscapeHandler
{
    bool HandleEscape(World world);
}
