using System.Numerics;

namespace Zorvane.Engine;

public enum JoystickAxes
{
    Both,
    Horizontal,
    Vertical,
}

/// <summary>
/// An on-screen stick. A press inside its area (a raycast-target graphic on this object or below it) and the drag
/// that follows set the axes from the pointer's offset to the area's centre over the handle's reach (half the area's
/// smaller side times <see cref="HandleRange"/>), clamped to length 1. When no drag is active, WASD and the arrow keys
/// drive it (full length, diagonals normalised to length 1), else a connected gamepad's left stick. Inputs shorter than
/// <see cref="DeadZone"/> read as zero. Axes are updated in the input phase, before the per-frame calls.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _value;
    private Vector2 _dragRaw;
    private bool _dragging;

    /// <summary>The area the stick moves in; this object's rect when not set.</summary>
    public RectTransform? Area { get; set; }

    /// <summary>Moved to show the stick's position (anchored position relative to the area's centre).</summary>
    public RectTransform? Handle { get; set; }

    public float HandleRange { get; set; } = 1f;

    public float DeadZone { get; set; } = 0.1f;

    public JoystickAxes Axes { get; set; } = JoystickAxes.Both;

    public bool UseKeyboard { get; set; } = true;

    public bool UseGamepad { get; set; } = true;

    /// <summary>−1..1, right positive.</summary>
    public float Horizontal => _value.X;

    /// <summary>−1..1, up positive.</summary>
    public float Vertical => _value.Y;

    public Vector2 Direction => _value;

    public bool IsDragging => _dragging;

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => World!.System<Input>().AddJoystick(this);

    protected internal override void OnDisable()
    {
        World!.System<Input>().RemoveJoystick(this);
        _dragging = false;
        _dragRaw = Vector2.Zero;
        SetValue(Vector2.Zero, Vector2.Zero);
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (data.Button != 0) return;
        _dragging = true;
        DragTo(data.Position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (_dragging) DragTo(data.Position);
    }

    public void OnEndDrag(PointerEventData data) => EndDrag();

    public void OnPointerUp(PointerEventData data) => EndDrag();

    private void EndDrag()
    {
        _dragging = false;
        _dragRaw = Vector2.Zero;
    }

    private void DragTo(Vector2 screenPoint)
    {
        RectTransform area = Area is { Exists: true } a ? a : SceneObject.Rect();
        InterfaceSystem ui = World!.System<InterfaceSystem>();
        if (!ui.TryScreenToLocal(area, screenPoint, out Vector2 local)) return;
        UiRect r = area.Rect;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f * HandleRange;
        if (radius <= 0f) return;
        Vector2 raw = (local - r.Center) / radius;
        if (raw.LengthSquared() > 1f) raw = Vector2.Normalize(raw);
        _dragRaw = raw;
    }

    /// <summary>Input phase: the axes from the drag, else the keys, else the gamepad.</summary>
    internal void Sample(Input input)
    {
        Vector2 raw;
        if (_dragging)
        {
            raw = _dragRaw;
        }
        else
        {
            raw = Vector2.Zero;
            if (UseKeyboard)
            {
                float x = (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1f : 0f);
                float y = (input.GetKey(Key.W) || input.GetKey(Key.Up) ? 1f : 0f) - (input.GetKey(Key.S) || input.GetKey(Key.Down) ? 1f : 0f);
                raw = new Vector2(x, y);
                if (raw.LengthSquared() > 1f) raw = Vector2.Normalize(raw);
            }
            if (raw == Vector2.Zero && UseGamepad && input.Frame.GamepadConnected)
            {
                raw = input.Frame.LeftStick;
                if (float.IsNaN(raw.X) || float.IsNaN(raw.Y)) raw = Vector2.Zero;
                if (raw.LengthSquared() > 1f) raw = Vector2.Normalize(raw);
            }
        }
        if (Axes == JoystickAxes.Horizontal) raw.Y = 0f;
        else if (Axes == JoystickAxes.Vertical) raw.X = 0f;
        Vector2 value = raw.Length() < DeadZone ? Vector2.Zero : raw;
        SetValue(value, raw);
    }

    private void SetValue(Vector2 value, Vector2 handle)
    {
        _value = value;
        if (Handle is { Exists: true } h)
        {
            RectTransform area = Area is { Exists: true } a ? a : SceneObject.Rect();
            UiRect r = area.Rect;
            float radius = MathF.Min(r.Width, r.Height) * 0.5f * HandleRange;
            h.AnchoredPosition = handle * radius;
        }
    }
}
