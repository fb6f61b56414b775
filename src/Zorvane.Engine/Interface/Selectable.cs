using System.Numerics;

namespace Zorvane.Engine;

/// <summary>The tints a selectable puts on its target graphic by state.</summary>
public readonly record struct ColorTransition(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorTransition Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum SelectableState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// Base of the controls the pointer operates (buttons, toggles, sliders). A control reacts only while it is active and
/// enabled, its own <see cref="Interactable"/> is on, and every enclosing canvas group is interactable. Its target
/// graphic is tinted by state (normal, highlighted while hovered, pressed while held, disabled).
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    public ColorTransition Colors { get; set; } = ColorTransition.Default;

    /// <summary>The graphic tinted by state; defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && _targetGraphic.TintOwner == this)
            {
                _targetGraphic.TintOwner = null;
                _targetGraphic.StateTint = Color.White;
            }
            _targetGraphic = value;
            if (value is not null && IsActiveAndEnabled) value.TintOwner = this;
        }
    }

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>Active, enabled, interactable, and every canvas group above allows interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        CanvasGroup.Resolve(Transform, out _, out bool groups, out _);
        return groups;
    }

    public SelectableState State =>
        !IsInteractable() ? SelectableState.Disabled
        : IsPressed && IsHovered ? SelectableState.Pressed
        : IsHovered ? SelectableState.Highlighted
        : SelectableState.Normal;

    /// <summary>The tint for the present state (applied to the target graphic when drawn).</summary>
    internal Color CurrentTint => State switch
    {
        SelectableState.Disabled => Colors.Disabled,
        SelectableState.Pressed => Colors.Pressed,
        SelectableState.Highlighted => Colors.Highlighted,
        _ => Colors.Normal,
    };

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) AddComponent<RectTransform>();
        _targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        if (_targetGraphic is not null) _targetGraphic.TintOwner = this;
    }

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        if (_targetGraphic is not null && _targetGraphic.TintOwner == this) _targetGraphic.TintOwner = null;
    }

    public virtual void OnPointerEnter(PointerEventData data) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData data) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (data.Button == 0) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        if (data.Button == 0) IsPressed = false;
    }
}

/// <summary>
/// A button: a click (press and release over it, it being the topmost hit) raises <see cref="OnClick"/> when the
/// button is interactable. <see cref="Click"/> does the same from code, as a tap would.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public SceneEvent OnClick { get; private set; } = new();

    /// <summary>Runs the click listeners as a tap would: only while the button is interactable. False when it was not.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        OnClick.Raise();
        return true;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button == 0) Click();
    }
}

/// <summary>An on/off switch; a click flips it. <see cref="Checkmark"/> is shown only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    public SceneEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>The graphic shown while on (its object is switched).</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowCheckmark();
        if (notify) OnValueChanged.Raise(value);
    }

    private void ShowCheckmark()
    {
        if (Checkmark is not null && Checkmark.Exists) Checkmark.SceneObject.SetActive(_isOn);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowCheckmark();
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (data.Button == 0 && IsInteractable()) IsOn = !IsOn;
    }
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, clamped, rounded when <see cref="WholeNumbers"/>.
/// <see cref="OnValueChanged"/> is raised whenever the value really changes: when the pointer drags it and when code sets
/// it (also through a new min, max or whole-numbers setting that moves it). The fill rect's anchors and the handle's
/// anchors follow the normalized value along the direction.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;

    public SceneEvent<float> OnValueChanged { get; private set; } = new();

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => _min;
        set
        {
            if (_min == value) return;
            _min = value;
            Set(_value, notify: true, force: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            if (_max == value) return;
            _max = value;
            Set(_value, notify: true, force: true);
        }
    }

    /// <summary>Turning it on re-rounds the present value (and notifies if that changes it).</summary>
    public bool WholeNumbers
    {
        get => _whole;
        set
        {
            if (_whole == value) return;
            _whole = value;
            Set(_value, notify: true, force: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true, force: false);
    }

    public float NormalizedValue
    {
        get => _max == _min ? 0f : MathX.InverseLerp(_min, _max, _value);
        set => Value = MathX.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false, force: false);

    private float Clean(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        return v;
    }

    private void Set(float input, bool notify, bool force)
    {
        float v = Clean(input);
        if (v == _value && !force)
        {
            UpdateVisuals();
            return;
        }
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (notify && changed) OnValueChanged.Raise(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        if (FillRect is not null && FillRect.Exists)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (vertical)
            {
                if (reverse) min.Y = 1f - n;
                else max.Y = n;
            }
            else
            {
                if (reverse) min.X = 1f - n;
                else max.X = n;
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null && HandleRect.Exists)
        {
            float at = reverse ? 1f - n : n;
            HandleRect.AnchorMin = vertical ? new Vector2(0f, at) : new Vector2(at, 0f);
            HandleRect.AnchorMax = vertical ? new Vector2(1f, at) : new Vector2(at, 1f);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (data.Button == 0) DragTo(data.Position);
    }

    public void OnDrag(PointerEventData data) => DragTo(data.Position);

    public void OnEndDrag(PointerEventData data) { }

    /// <summary>Moves the value to the screen point's place along the slider's rect.</summary>
    private void DragTo(Vector2 screenPoint)
    {
        if (!IsInteractable()) return;
        InterfaceSystem? ui = World?.TryGetSystem<InterfaceSystem>();
        if (ui is null || !ui.TryScreenToLocal(SceneObject.Rect(), screenPoint, out Vector2 local)) return;
        UiRect r = SceneObject.Rect().Rect;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float t = vertical ? (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0f) : (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0f);
        t = MathX.Clamp01(t);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }
}
