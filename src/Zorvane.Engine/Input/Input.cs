using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// The world's input. The host (or a test) writes <see cref="Snapshot"/> before each step; in the input phase this
/// system takes the frame's copy, routes the pointer to the interface and updates the on-screen joysticks. Key and
/// button queries read the frame's copy, so they answer the same all frame long.
/// </summary>
/// <remarks>
/// Pointer routing (the primary button acts as a finger): the topmost raycast target under the pointer is the hit.
/// Enter and exit go to every object on the path from the hit up to its canvas as that path changes. A press sends
/// down to the first object with a down handler above (or at) the hit, and remembers the first objects with a click
/// handler and a drag handler. While held, moves go to the drag handler. The release sends up to the first up handler
/// above the pressed hit, a click when the click handler above the hit at release is the one pressed (so a click lands
/// only on the topmost element), and ends the drag. Every enabled handler component of the chosen object is called,
/// in component order.
/// </remarks>
public sealed class Input : WorldSystem
{
    private readonly InputSnapshot _frame = new();
    private readonly List<SceneObject> _hover = new();
    private readonly List<SceneObject> _newHover = new();
    private readonly List<Joystick> _joysticks = new();
    private readonly PointerEventData _pointer = new();
    private SceneObject? _pressHit, _pressClick, _drag;
    private bool _hadPointer;

    /// <summary>Where the host and tests write the next frame's input.</summary>
    public InputSnapshot Snapshot { get; } = new();

    /// <summary>The input of the present frame.</summary>
    public InputSnapshot Frame => _frame;

    public static Input Of(World world) => world.System<Input>();

    public bool GetKey(Key key) => _frame.GetKey(key);

    public bool GetKeyDown(Key key) => _frame.GetKeyDown(key);

    public bool GetKeyUp(Key key) => _frame.GetKeyUp(key);

    public bool GetPointerButton(int button) => _frame.GetPointerButton(button);

    public bool GetPointerButtonDown(int button) => _frame.GetPointerButtonDown(button);

    public bool GetPointerButtonUp(int button) => _frame.GetPointerButtonUp(button);

    public bool GetGamepadButton(GamepadButton b) => _frame.GetGamepadButton(b);

    public bool GetGamepadButtonDown(GamepadButton b) => _frame.GetGamepadButtonDown(b);

    public Vector2 PointerPosition => _frame.PointerPosition;

    public float Wheel => _frame.Wheel;

    /// <summary>The graphic under the pointer this frame, or null.</summary>
    public Graphic? PointerHit => _pointer.Hit;

    /// <summary>True when the pointer is over a raycast target of the interface (game input may ignore it then).</summary>
    public bool PointerOverInterface => _pointer.Hit is not null;

    /// <summary>The pointer data handlers receive (reused every frame).</summary>
    public PointerEventData Pointer => _pointer;

    internal void AddJoystick(Joystick j)
    {
        if (!_joysticks.Contains(j)) _joysticks.Add(j);
    }

    internal void RemoveJoystick(Joystick j) => _joysticks.Remove(j);

    protected internal override void OnBeforeUpdate()
    {
        Snapshot.CopyTo(_frame);
        Snapshot.ClearTransitions();
        if (_frame.ScreenSize.X > 0f && _frame.ScreenSize.Y > 0f) World.System<InterfaceSystem>().ScreenSize = _frame.ScreenSize;
        RoutePointer();
        for (int i = 0; i < _joysticks.Count; i++) _joysticks[i].Sample(this);
    }

    private void RoutePointer()
    {
        InterfaceSystem ui = World.System<InterfaceSystem>();
        PointerEventData d = _pointer;
        Vector2 pos = _frame.PointerPosition;
        d.Delta = _hadPointer ? pos - d.Position : Vector2.Zero;
        d.Position = pos;
        _hadPointer = true;
        d.Button = 0;

        Graphic? hit = null;
        Camera? camera = null;
        if (_frame.PointerPresent)
        {
            ui.RefreshIfShown();
            hit = ui.Raycast(pos, out camera);
        }
        d.Hit = hit;
        UpdateHover(hit);

        SceneObject? hitObj = hit?.SceneObject;
        if (_frame.GetPointerButtonDown(0))
        {
            d.PressPosition = pos;
            d.PressCamera = camera;
            d.IsPressed = true;
            _pressHit = hitObj;
            SceneObject? down = FindHandler(hitObj, PointerEventKind.Down);
            _pressClick = FindHandler(hitObj, PointerEventKind.Click);
            _drag = FindDragHandler(hitObj);
            d.PressTarget = down ?? _pressClick;
            if (down is not null) Send(down, PointerEventKind.Down, d);
        }
        else if (_frame.GetPointerButton(0) && _drag is not null && d.Delta != Vector2.Zero)
        {
            if (_drag.Exists) SendDrag(_drag, end: false, d);
            else _drag = null;
        }

        if (_frame.GetPointerButtonUp(0))
        {
            d.IsPressed = false;
            SceneObject? up = FindHandler(_pressHit is { Exists: true } ? _pressHit : null, PointerEventKind.Up);
            if (up is not null) Send(up, PointerEventKind.Up, d);
            SceneObject? clickHere = FindHandler(hitObj, PointerEventKind.Click);
            if (_pressClick is not null && clickHere == _pressClick && _pressClick.Exists) Send(_pressClick, PointerEventKind.Click, d);
            if (_drag is { Exists: true }) SendDrag(_drag, end: true, d);
            _pressHit = _pressClick = _drag = null;
            d.PressTarget = null;
        }
    }

    private void UpdateHover(Graphic? hit)
    {
        _newHover.Clear();
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
        {
            _newHover.Add(t.SceneObject);
            if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsRoot) break;
        }
        for (int i = 0; i < _hover.Count; i++)
        {
            SceneObject o = _hover[i];
            if (!_newHover.Contains(o) && o.Exists) Send(o, PointerEventKind.Exit, _pointer);
        }
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            SceneObject o = _newHover[i];
            if (!_hover.Contains(o)) Send(o, PointerEventKind.Enter, _pointer);
        }
        _hover.Clear();
        _hover.AddRange(_newHover);
    }

    private static bool Handles(Component c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Enter => c is IPointerEnterHandler,
        PointerEventKind.Exit => c is IPointerExitHandler,
        PointerEventKind.Down => c is IPointerDownHandler,
        PointerEventKind.Up => c is IPointerUpHandler,
        _ => c is IPointerClickHandler,
    };

    /// <summary>The first object at or above <paramref name="from"/> with a live handler of the kind.</summary>
    private static SceneObject? FindHandler(SceneObject? from, PointerEventKind kind)
    {
        for (Transform? t = from?.Transform; t is not null; t = t.Parent)
        {
            List<Component> comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], kind)) return t.SceneObject;
            }
        }
        return null;
    }

    private static SceneObject? FindDragHandler(SceneObject? from)
    {
        for (Transform? t = from?.Transform; t is not null; t = t.Parent)
        {
            List<Component> comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i].IsActiveAndEnabled && comps[i] is IDragHandler) return t.SceneObject;
            }
        }
        return null;
    }

    private void Send(SceneObject obj, PointerEventKind kind, PointerEventData d)
    {
        List<Component> comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Enter when c is IPointerEnterHandler h: h.OnPointerEnter(d); break;
                    case PointerEventKind.Exit when c is IPointerExitHandler h: h.OnPointerExit(d); break;
                    case PointerEventKind.Down when c is IPointerDownHandler h: h.OnPointerDown(d); break;
                    case PointerEventKind.Up when c is IPointerUpHandler h: h.OnPointerUp(d); break;
                    case PointerEventKind.Click when c is IPointerClickHandler h: h.OnPointerClick(d); break;
                }
            }
            catch (Exception ex)
            {
                World.Log.Error($"Pointer {kind} handler {c.GetType().Name} on '{obj.Name}' failed: {ex}");
            }
        }
    }

    private void SendDrag(SceneObject obj, bool end, PointerEventData d)
    {
        List<Component> comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].IsActiveAndEnabled || comps[i] is not IDragHandler h) continue;
            try
            {
                if (end) h.OnEndDrag(d);
                else h.OnDrag(d);
            }
            catch (Exception ex)
            {
                World.Log.Error($"Pointer drag handler {comps[i].GetType().Name} on '{obj.Name}' failed: {ex}");
            }
        }
    }
}
