using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Levels;

/// <summary>
/// Turns the puzzle's completion into the popup's first button action (the door's success) and closes and destroys
/// the popup <see cref="closeDelay"/> seconds later, so the success lights show first.
/// </summary>
public sealed class PuzzlePopupRelay : Component
{
    /// <summary>The built-in <see cref="closeDelay"/>, in seconds.</summary>
    public const float DefaultCloseDelay = 0.8f;

    public Button? relay;
    public QXB_UIElement? element;
    public float closeDelay = DefaultCloseDelay;

    private Action? _close;

    public void Completed()
    {
        if (EngineObject.Alive(relay)) relay.OnClick.Raise();
        _close ??= Close;
        Invoke(_close, closeDelay);
    }

    private void Close()
    {
        // Closed and gone: the next puzzle room makes its own popup.
        if (EngineObject.Alive(element)) element.Destroy();
    }
}
