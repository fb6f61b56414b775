using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// The pointer's state as delivered to handlers. One instance per world is reused every frame: read it inside the
/// handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, 0,0 top-left.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>0 primary (left mouse or touch), 1 secondary, 2 middle.</summary>
    public int Button { get; internal set; }

    /// <summary>The graphic under the pointer this frame (null over nothing).</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object that received the press (its down handler or click handler).</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The camera the hit canvas is seen through: null for screen canvases, the main camera for world ones.</summary>
    public Camera? PressCamera { get; internal set; }

    /// <summary>True while the primary button is held.</summary>
    public bool IsPressed { get; internal set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }

public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }

/// <summary>Receives the pointer's moves while a press that began on it is held, and its end.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData data);

    void OnEndDrag(PointerEventData data);
}

public enum PointerEventKind
{
    Enter,
    Exit,
    Down,
    Up,
    Click,
}

/// <summary>One entry of a <see cref="PointerEventTrigger"/>: what it answers and what it calls.</summary>
[Serializable]
public sealed class PointerTriggerEntry
{
    public PointerTriggerEntry(PointerEventKind kind) => Kind = kind;

    public PointerEventKind Kind { get; }

    public SceneEvent<PointerEventData> Callback { get; } = new();
}

/// <summary>
/// A per-object list of pointer entries that content and code append to. Enter and exit follow the hover (the
/// object or one of its children under the pointer); down, up and click arrive when this object is the first one
/// with a handler above the topmost hit.
/// </summary>
public sealed class PointerEventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<PointerTriggerEntry> Entries { get; private set; } = new();

    /// <summary>Appends an entry calling <paramref name="listener"/> and returns it.</summary>
    public PointerTriggerEntry Add(PointerEventKind kind, Action<PointerEventData> listener)
    {
        var e = new PointerTriggerEntry(kind);
        e.Callback.AddListener(listener);
        Entries.Add(e);
        return e;
    }

    /// <summary>Appends an entry calling a parameterless <paramref name="listener"/>.</summary>
    public PointerTriggerEntry Add(PointerEventKind kind, Action listener)
    {
        var e = new PointerTriggerEntry(kind);
        e.Callback.Wire(listener);
        Entries.Add(e);
        return e;
    }

    private void Run(PointerEventKind kind, PointerEventData data)
    {
        // Entries may be appended by a callback: index loop, new ones first run at the next event.
        int n = Entries.Count;
        for (int i = 0; i < n && i < Entries.Count; i++)
        {
            if (Entries[i].Kind == kind) Entries[i].Callback.Raise(data);
        }
    }

    public void OnPointerEnter(PointerEventData data) => Run(PointerEventKind.Enter, data);

    public void OnPointerExit(PointerEventData data) => Run(PointerEventKind.Exit, data);

    public void OnPointerDown(PointerEventData data) => Run(PointerEventKind.Down, data);

    public void OnPointerUp(PointerEventData data) => Run(PointerEventKind.Up, data);

    public void OnPointerClick(PointerEventData data) => Run(PointerEventKind.Click, data);
}
