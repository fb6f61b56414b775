using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// The layout rectangle of an interface element, in canvas units with +Y up.
/// </summary>
/// <remarks>
/// The object's <see cref="Transform"/> keeps holding the local position, scale and rotation: the local position is the
/// pivot's position relative to the parent rectangle's pivot. The anchored position is the pivot's offset from the anchor
/// reference point (the point of the anchor rectangle given by the pivot). The two are kept in step: code may write
/// either one; a write to <see cref="Transform.LocalPosition"/> is folded back into the anchored position at the next
/// read or layout pass, and the anchored position then follows its anchors when the parent changes size.
/// Only X and Y of the local position and scale count, and only the rotation about Z: the Z scale is ignored in 2D, so
/// a scale of (1, 1, 0) still draws.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _syncedLocal;
    private bool _synced;
    private bool _anchoredExplicit;

    public Vector2 AnchorMin { get => _anchorMin; set => Change(ref _anchorMin, value); }

    public Vector2 AnchorMax { get => _anchorMax; set => Change(ref _anchorMax, value); }

    /// <summary>The point the element turns and scales around, as a fraction of its size (0,0 bottom-left).</summary>
    public Vector2 Pivot { get => _pivot; set => Change(ref _pivot, value); }

    /// <summary>Size added to the anchor rectangle's size (the size itself when both anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Change(ref _sizeDelta, value); }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            _anchoredPosition = value;
            _anchoredExplicit = true;
            Sync();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 delta = value - OffsetMin;
            _sizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 delta = value - OffsetMax;
            _sizeDelta += delta;
            AnchoredPosition += delta * _pivot;
        }
    }

    /// <summary>The element's size in canvas units (anchor rectangle plus size delta).</summary>
    public Vector2 Size
    {
        get
        {
            GetParentGeometry(out Vector2 parentSize, out _);
            return ComputeSize(parentSize);
        }
    }

    /// <summary>The rectangle in the element's own space, relative to its pivot.</summary>
    public UiRect Rect
    {
        get
        {
            Vector2 size = Size;
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Local scale (the transform's); Z is ignored in 2D.</summary>
    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    /// <summary>
    /// The pivot's position in the world: canvas units for a screen canvas placed at the scene root, the 3D world for
    /// a world-space canvas. Pending layouts above the element are computed first, so a freshly loaded child reads its
    /// laid-out place.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            EnsureLayoutAbove(Transform);
            Sync();
            return Transform.Position;
        }
        set
        {
            Transform.Position = value;
            Sync();
        }
    }

    /// <summary>The root canvas this element is drawn on, or null while outside any canvas.</summary>
    public Canvas? Canvas => Canvas.RootOf(Transform);

    /// <summary>The four corners (bottom-left, top-left, top-right, bottom-right) in world space.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        EnsureLayoutAbove(Transform);
        Sync();
        UiRect r = Rect;
        corners[0] = Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = Transform.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = Transform.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>Stretches the element over its parent: pivot centred, anchors (0,0)–(1,1), no offsets, scale 1, no
    /// rotation, local position 0.</summary>
    public void SnapToParent()
    {
        _pivot = new Vector2(0.5f, 0.5f);
        Transform.LocalScale = Vector3.One;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        _anchoredExplicit = true;
        _synced = true;
        _syncedLocal = new Vector2(float.NaN);
        Sync();
    }

    /// <summary>Sets the size delta so that the element's size becomes <paramref name="size"/> with its current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        GetParentGeometry(out Vector2 parentSize, out _);
        SizeDelta = size - parentSize * (_anchorMax - _anchorMin);
    }

    /// <summary>Sets anchors, pivot, anchored position and size delta in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Sync();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        _anchoredExplicit = true;
        Sync();
    }

    /// <summary>Places the element at a fixed size with both anchors at <paramref name="anchor"/>.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null) =>
        Set(anchor, anchor, pivot ?? new Vector2(0.5f, 0.5f), anchoredPosition, size);

    // ---- engine internals ------------------------------------------------------------------------------------------

    internal Vector2 ComputeSize(Vector2 parentSize)
    {
        Canvas? own = RootCanvasHere();
        if (own is not null) return own.CanvasSize;
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>The pivot with the root canvas rule applied (a screen canvas is centred on itself).</summary>
    internal Vector2 EffectivePivot => RootCanvasHere() is { Mode: CanvasMode.ScreenOverlay } ? new Vector2(0.5f, 0.5f) : _pivot;

    private Canvas? RootCanvasHere()
    {
        Canvas? c = SceneObject.UiParts.Canvas;
        return c is not null && c.IsRoot ? c : null;
    }

    internal void GetParentGeometry(out Vector2 parentSize, out Vector2 parentPivot)
    {
        Transform? p = Transform.Parent;
        RectTransform? pr = p?.SceneObject.UiParts.Rect;
        if (pr is null)
        {
            parentSize = Vector2.Zero;
            parentPivot = new Vector2(0.5f, 0.5f);
            return;
        }
        parentSize = pr.Size;
        parentPivot = pr.EffectivePivot;
    }

    /// <summary>Brings anchored position and local position into agreement (see the remarks on the class).</summary>
    internal void Sync()
    {
        if (RootCanvasHere() is not null) return; // the canvas system places root canvases
        GetParentGeometry(out Vector2 parentSize, out Vector2 parentPivot);
        Sync(parentSize, parentPivot);
    }

    /// <summary>Whether the element holds exactly this placement, with no local-position write pending.</summary>
    internal bool Holds(in Placed p) =>
        _synced && p.AnchorMin == _anchorMin && p.AnchorMax == _anchorMax && p.Pivot == _pivot && p.Anchored == _anchoredPosition
        && p.SizeDelta == _sizeDelta && !float.IsNaN(_syncedLocal.X)
        && Transform.LocalPosition.X == _syncedLocal.X && Transform.LocalPosition.Y == _syncedLocal.Y;

    /// <summary>The placement the element holds now (see <see cref="Holds"/>).</summary>
    internal Placed Placement => new(_anchorMin, _anchorMax, _pivot, _anchoredPosition, _sizeDelta);

    /// <summary>An element's anchors, pivot, anchored position and size delta, as a layout group left them.</summary>
    internal readonly record struct Placed(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Anchored, Vector2 SizeDelta);

    internal void Sync(Vector2 parentSize, Vector2 parentPivot)
    {
        Vector2 anchorRef = -parentPivot * parentSize + Vector2.Lerp(_anchorMin * parentSize, _anchorMax * parentSize, _pivot);
        Vector3 lp = Transform.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (!_synced)
        {
            if (!_anchoredExplicit && local != Vector2.Zero) _anchoredPosition = local - anchorRef;
            _synced = true;
        }
        else if (local != _syncedLocal && !float.IsNaN(_syncedLocal.X))
        {
            _anchoredPosition = local - anchorRef;
        }
        Vector2 want = anchorRef + _anchoredPosition;
        if (want != local) Transform.LocalPosition = new Vector3(want.X, want.Y, lp.Z);
        _syncedLocal = want;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        Sync();
        field = value;
        Sync();
    }

    private static void EnsureLayoutAbove(Transform t)
    {
        Transform? p = t.Parent;
        if (p is null)
        {
            t.SceneObject.GetComponent<Canvas>()?.PlaceOnScreen();
            return;
        }
        EnsureLayoutAbove(p);
        LayoutGroup? g = p.SceneObject.UiParts.Layout;
        if (g is not null && g.IsActiveAndEnabled) g.ApplyIfChanged();
    }

    protected internal override void OnEnable()
    {
        // A child that turns up under a layout group takes its place at once.
        LayoutGroup? g = Transform.Parent?.SceneObject.UiParts.Layout;
        if (g is not null && g.IsActiveAndEnabled) g.Apply();
        World?.System<InterfaceSystem>().MarkShown();
    }
}

/// <summary>Shortcuts for building interface objects.</summary>
public static class RectTransformExtensions
{
    /// <summary>The object's rect transform, added when missing.</summary>
    public static RectTransform Rect(this SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}
