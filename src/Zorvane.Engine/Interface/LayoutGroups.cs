using System.Numerics;

namespace Zorvane.Engine;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static readonly UiPadding None = new(0, 0, 0, 0);
}

/// <summary>Per-child layout settings: a child that ignores layout is left where it is.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
}

/// <summary>
/// Places its active children (in sibling order) inside its rect. Layouts are computed in the interface system's
/// before-draw pass, when a child is enabled under the group, when the group is enabled, and whenever code reads a
/// child's <see cref="RectTransform.Position"/>; so code reading a child's position after a load sees it laid out.
/// A disabled group leaves its children where it last put them. Laid-out children are anchored to the group's
/// top-left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    public UiPadding Padding { get; set; } = UiPadding.None;

    public UiAlignment ChildAlignment { get; set; } = UiAlignment.UpperLeft;

    private protected readonly List<RectTransform> _children = new();

    // What the last run found and left: the group's size and settings, the children laid out and their placements.
    private readonly List<RectTransform> _laid = new();
    private readonly List<RectTransform.Placed> _laidPlacements = new();
    private Vector2 _laidSize;
    private LayoutSettings _laidSettings;
    private bool _hasLaid;

    /// <summary>The group's own settings, compared between runs.</summary>
    private protected readonly record struct LayoutSettings(UiPadding Padding, UiAlignment Alignment, Vector4 A, Vector4 B);

    private protected abstract LayoutSettings Settings { get; }

    /// <summary>Lays the children out now.</summary>
    public void Apply()
    {
        Vector2 size = SceneObject.Rect().Size;
        CollectChildren();
        Run(size);
    }

    /// <summary>Lays the children out unless nothing that decides their places changed since the last run: the
    /// group's size and settings, which children take part (activity, order, ignore flags) and the placement each
    /// child was left with. A pass over an unchanged group gives what a run would, without writing anything.</summary>
    internal void ApplyIfChanged()
    {
        Vector2 size = SceneObject.Rect().Size;
        CollectChildren();
        if (_hasLaid && size == _laidSize && Settings == _laidSettings && _children.Count == _laid.Count)
        {
            bool same = true;
            for (int i = 0; i < _children.Count && same; i++)
            {
                same = ReferenceEquals(_children[i], _laid[i]) && _children[i].Holds(_laidPlacements[i]);
            }
            if (same)
            {
                _children.Clear();
                return;
            }
        }
        Run(size);
    }

    private void CollectChildren()
    {
        _children.Clear();
        List<Transform> kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            SceneObject o = kids[i].SceneObject;
            if (!o.Exists || !o.ActiveSelf) continue;
            UiParts parts = o.UiParts;
            RectTransform? rt = parts.Rect;
            if (rt is null) continue;
            LayoutElement? le = parts.Element;
            if (le is not null && le.IsEnabled && le.IgnoreLayout) continue;
            _children.Add(rt);
        }
    }

    private void Run(Vector2 size)
    {
        if (_children.Count > 0) Arrange(size);
        _laid.Clear();
        _laidPlacements.Clear();
        for (int i = 0; i < _children.Count; i++)
        {
            _laid.Add(_children[i]);
            _laidPlacements.Add(_children[i].Placement);
        }
        _laidSize = size;
        _laidSettings = Settings;
        _hasLaid = true;
        _children.Clear();
    }

    private protected abstract void Arrange(Vector2 size);

    /// <summary>Puts a child's top-left corner at (<paramref name="x"/>, <paramref name="y"/>) measured from the
    /// group's top-left, +Y down, with the size <paramref name="childSize"/>.</summary>
    private protected static void PlaceChild(RectTransform child, float x, float y, Vector2 childSize)
    {
        Vector2 pivot = child.Pivot;
        var anchor = new Vector2(0f, 1f);
        child.Set(anchor, anchor, pivot,
            new Vector2(x + pivot.X * childSize.X, -(y + (1f - pivot.Y) * childSize.Y)), childSize);
    }

    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        World!.System<InterfaceSystem>().AddLayout(this);
        Apply();
    }

    protected internal override void OnDisable()
    {
        World!.System<InterfaceSystem>().RemoveLayout(this);
        // Nothing of the children is kept while the group is off: a re-enabled group runs afresh.
        _hasLaid = false;
        _laid.Clear();
        _laidPlacements.Clear();
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical), each at its own size unless the group controls it.</summary>
public abstract class LineLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Stretch each child across the group's other axis (height for a row, width for a column).</summary>
    public bool ControlCrossSize { get; set; }

    /// <summary>Share the main axis equally among the children.</summary>
    public bool ExpandMainSize { get; set; }

    private protected abstract bool IsVertical { get; }

    private protected override LayoutSettings Settings =>
        new(Padding, ChildAlignment, new Vector4(Spacing, ControlCrossSize ? 1f : 0f, ExpandMainSize ? 1f : 0f, IsVertical ? 1f : 0f), default);

    private protected override void Arrange(Vector2 size)
    {
        bool v = IsVertical;
        float innerW = size.X - Padding.Left - Padding.Right;
        float innerH = size.Y - Padding.Top - Padding.Bottom;
        float innerMain = v ? innerH : innerW, innerCross = v ? innerW : innerH;
        int n = _children.Count;
        float equal = n > 0 ? (innerMain - Spacing * (n - 1)) / n : 0f;

        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 s = _children[i].Size;
            total += ExpandMainSize ? equal : (v ? s.Y : s.X);
        }
        total += Spacing * (n - 1);
        float mainAlign = v ? UiAlign.VerticalFromTop(ChildAlignment) : UiAlign.Horizontal(ChildAlignment);
        float crossAlign = v ? UiAlign.Horizontal(ChildAlignment) : UiAlign.VerticalFromTop(ChildAlignment);
        float cursor = (innerMain - total) * mainAlign;
        for (int i = 0; i < n; i++)
        {
            RectTransform c = _children[i];
            Vector2 s = c.Size;
            float main = ExpandMainSize ? equal : (v ? s.Y : s.X);
            float cross = ControlCrossSize ? innerCross : (v ? s.X : s.Y);
            float crossPos = (innerCross - cross) * crossAlign;
            if (v) PlaceChild(c, Padding.Left + crossPos, Padding.Top + cursor, new Vector2(cross, main));
            else PlaceChild(c, Padding.Left + cursor, Padding.Top + crossPos, new Vector2(main, cross));
            cursor += main + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LineLayoutGroup
{
    private protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : LineLayoutGroup
{
    private protected override bool IsVertical => true;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of <see cref="CellSize"/>, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    public int ConstraintCount { get; set; } = 2;

    private protected override LayoutSettings Settings =>
        new(Padding, ChildAlignment, new Vector4(CellSize.X, CellSize.Y, Spacing.X, Spacing.Y), new Vector4((float)Constraint, ConstraintCount, 0f, 0f));

    private protected override void Arrange(Vector2 size)
    {
        int n = _children.Count;
        float innerW = size.X - Padding.Left - Padding.Right;
        float innerH = size.Y - Padding.Top - Padding.Bottom;
        int columns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                columns = Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
                break;
            default:
                columns = CellSize.X + Spacing.X > 0f ? Math.Max(1, (int)MathF.Floor((innerW + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))) : 1;
                break;
        }
        columns = Math.Min(columns, Math.Max(1, n));
        int rows = (n + columns - 1) / columns;
        float usedW = columns * CellSize.X + (columns - 1) * Spacing.X;
        float usedH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float x0 = Padding.Left + (innerW - usedW) * UiAlign.Horizontal(ChildAlignment);
        float y0 = Padding.Top + (innerH - usedH) * UiAlign.VerticalFromTop(ChildAlignment);
        for (int i = 0; i < n; i++)
        {
            int col = i % columns, row = i / columns;
            PlaceChild(_children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}
