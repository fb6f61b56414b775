using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// Cuts the drawing and the pointer hits of its object's graphics and of everything below it to its object's rect on
/// the screen (the rect's axis-aligned bounds as placed). Masks nest: below two masks, the overlap of both is shown.
/// The host draws the cut with a scissor rectangle.
/// </summary>
public sealed class RectMask : Component
{
}

/// <summary>
/// A vertical scroll view for long texts: a <see cref="Viewport"/> (which should carry a <see cref="RectMask"/>, and
/// a raycast-target graphic so that it catches presses) and a <see cref="Content"/> rect below it, anchored to the
/// viewport's top edge across its width. The content moves up by <see cref="Offset"/> canvas units, kept between 0
/// (the top shows) and <see cref="MaxOffset"/> (the bottom shows). The mouse wheel scrolls while the pointer is over
/// the viewport; dragging with the primary button moves the content with the pointer.
/// </summary>
/// <remarks>
/// With <see cref="FitText"/> set, the content's height follows that text laid out at the content's width, every frame
/// before the offset is applied, so a text changed at any time gets the right scroll range. Text layout is cached, so
/// steady frames cost a size comparison and allocate nothing.
/// </remarks>
public sealed class ScrollView : Component, IDragHandler
{
    private float _offset;

    public RectTransform? Viewport { get; set; }

    public RectTransform? Content { get; set; }

    /// <summary>A text inside <see cref="Content"/> whose laid-out height sets the content's height; none keeps the
    /// height the content was given.</summary>
    public Text? FitText { get; set; }

    /// <summary>Canvas units scrolled per notch of the wheel.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How far the content is moved up, in canvas units.</summary>
    public float Offset
    {
        get => _offset;
        set => _offset = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, MaxOffset);
    }

    /// <summary>The content's height beyond the viewport's (0 when it fits).</summary>
    public float MaxOffset
    {
        get
        {
            if (!EngineObject.Alive(Viewport) || !EngineObject.Alive(Content)) return 0f;
            return MathF.Max(0f, Content.Size.Y - Viewport.Size.Y);
        }
    }

    /// <summary>Per frame, after input: the wheel over the viewport scrolls; then the content is placed.</summary>
    protected internal override void OnUpdate()
    {
        World? world = World;
        if (world is null) return;
        FitContent();
        Input input = Input.Of(world);
        float wheel = input.Wheel;
        if (wheel != 0f && IsOver(world, input.PointerPosition)) Offset -= wheel * WheelStep;
        else Offset = _offset;
        Place();
    }

    public void OnDrag(PointerEventData data)
    {
        World? world = World;
        if (world is null || !EngineObject.Alive(Viewport)) return;
        // Screen +Y is down: the pointer moving up shows what lies further down.
        float pixelsPerUnit = PixelsPerUnit(world);
        if (pixelsPerUnit <= 0f) return;
        Offset -= data.Delta.Y / pixelsPerUnit;
        Place();
    }

    public void OnEndDrag(PointerEventData data) { }

    private void FitContent()
    {
        if (!EngineObject.Alive(FitText) || !EngineObject.Alive(Content) || !EngineObject.Alive(Viewport)) return;
        float width = Content.Size.X;
        if (width <= 0f) return;
        FitText.Layout(new Vector2(width, MathF.Max(1f, Viewport.Size.Y)), Text.MeasurerFor(World));
        float height = FitText.PreferredSize.Y;
        Vector2 delta = Content.SizeDelta;
        if (MathF.Abs(delta.Y - height) > 0.01f) Content.SizeDelta = new Vector2(delta.X, height);
    }

    private void Place()
    {
        if (!EngineObject.Alive(Content)) return;
        Vector2 at = Content.AnchoredPosition;
        if (at.Y != _offset) Content.AnchoredPosition = new Vector2(at.X, _offset);
    }

    private bool IsOver(World world, Vector2 screenPoint)
    {
        if (!EngineObject.Alive(Viewport)) return false;
        return world.System<InterfaceSystem>().TryScreenToLocal(Viewport, screenPoint, out Vector2 local) && Viewport.Rect.Contains(local);
    }

    private float PixelsPerUnit(World world)
    {
        if (!world.System<InterfaceSystem>().TryGetToScreen(Viewport!.Transform, out Matrix3x2 m)) return 0f;
        return new Vector2(m.M21, m.M22).Length();
    }
}
