using System.Numerics;

namespace Zorvane.Engine;

/// <summary>What the host draws for one interface item, already placed on the screen (pixels, 0,0 top-left).</summary>
public enum UiDrawKind : byte
{
    Image,
    Text,
    /// <summary>A <see cref="RawImage"/>'s texture stretched over the item (<see cref="UiDrawCommand.Texture"/>).</summary>
    RawImage,
}

/// <summary>
/// One item of the interface draw list. <see cref="Origin"/> is the screen position of the item's top-left corner;
/// the item is <see cref="Size"/> pixels large and turned by <see cref="Rotation"/> degrees (clockwise on screen)
/// around that corner. Colours already include the canvas-group alpha and state tints.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 Origin;
    public Vector2 Size;
    public float Rotation;
    public Color Color;

    // Images
    public Image? Image;
    public Sprite? Sprite;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public int FillOrigin;
    public bool FillClockwise;
    public float FillAmount;

    // Raw images: the texture shown, live and non-null.
    public RenderTexture? Texture;

    // Texts: one command per laid-out segment.
    public Text? Text;
    public int Segment;
    public int Start;
    public int Length;
    public float FontSize;
    public bool Bold;
    public bool Italic;

    /// <summary>When set, only the part inside <see cref="Clip"/> (screen pixels, top-left origin) is drawn: the item
    /// lies under a <see cref="RectMask"/>.</summary>
    public bool HasClip;

    public UiRect Clip;
}

/// <summary>
/// The world's interface: its root canvases and layout groups, the layout pass, the pointer hit test and the draw list.
/// </summary>
/// <remarks>
/// Frame phases: <see cref="OnBeforeDraw"/> runs the layouts and walks the canvases once a frame (<see cref="Refresh"/>);
/// the input system's pointer hit test in the next frame reads that placement (what the player sees is what was
/// drawn), and refreshes first only when something was shown or made since (so a popup opened in the frame before a
/// press takes that press). <see cref="DrawList"/> is built after the pass when a host draws the world (or once the
/// list has been read), else on first read after the pass: a headless world without readers builds none. The walk: root
/// canvases by ascending sort order (ties in enable order), each depth first in hierarchy order; active objects only;
/// objects outside any canvas are neither drawn nor hit. Layout groups run outer groups first, in an order kept until
/// the set of groups changes, and a group whose size, children and their placement are as it left them is not run
/// again. Each object's interface components are kept on the object (see <c>UiParts</c>). Steady frames allocate
/// nothing: lists are kept and reused.
/// </remarks>
public sealed class InterfaceSystem : WorldSystem
{
    public const int DefaultScreenWidth = 1280;
    public const int DefaultScreenHeight = 720;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<LayoutGroup> _layouts = new();
    private readonly List<LayoutGroup> _layoutOrder = new();
    private readonly List<int> _layoutDepth = new();
    private readonly List<Entry> _entries = new();
    private readonly List<UiDrawCommand> _drawList = new();
    private bool _layoutOrderStale = true;
    private bool _shownSinceRefresh = true;
    private bool _drawListStale = true;
    private bool _drawListRead;

    private struct Entry
    {
        public Graphic Graphic;
        public Matrix3x2 ToScreen;
        public UiRect Rect;
        public float Alpha;
        public bool Blocks;
        public Camera? Camera;
        public Clip Clip;
    }

    /// <summary>The screen rectangle (pixels, top-left origin) graphics under rect masks are cut to.</summary>
    private readonly record struct Clip(bool On, Vector2 Min, Vector2 Max)
    {
        public bool Contains(Vector2 p) => !On || (p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y);

        public bool IsEmpty => On && (Max.X <= Min.X || Max.Y <= Min.Y);

        public Clip Intersect(Vector2 min, Vector2 max) =>
            On ? new Clip(true, Vector2.Max(Min, min), Vector2.Min(Max, max)) : new Clip(true, min, max);
    }

    /// <summary>Window size in pixels, set by the host each frame (through the input snapshot) or by tests.</summary>
    public Vector2 ScreenSize { get; set; } = new(DefaultScreenWidth, DefaultScreenHeight);

    /// <summary>Text metrics: the host's font, or a simple fallback when headless.</summary>
    public ITextMeasurer Measurer { get; set; } = FallbackTextMeasurer.Instance;

    /// <summary>The items to draw this frame, bottom first (built from the last pass when first read after it).</summary>
    public IReadOnlyList<UiDrawCommand> DrawList
    {
        get
        {
            _drawListRead = true;
            if (_drawListStale) BuildDrawList();
            return _drawList;
        }
    }

    /// <summary>The render textures shown by raw images in <see cref="DrawList"/> that reach the screen, each once.</summary>
    public IReadOnlyList<RenderTexture> ShownTextures
    {
        get
        {
            if (_drawListStale) BuildDrawList();
            return _shownTextures;
        }
    }

    private readonly List<RenderTexture> _shownTextures = new();

    /// <summary>Graphics placed by the last pass, bottom first (the hit test reads it top first).</summary>
    public int PlacedCount => _entries.Count;

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _shownSinceRefresh = true;
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void AddLayout(LayoutGroup g)
    {
        if (!_layouts.Contains(g)) _layouts.Add(g);
        _layoutOrderStale = true;
        _shownSinceRefresh = true;
    }

    internal void RemoveLayout(LayoutGroup g)
    {
        if (_layouts.Remove(g)) _layoutOrderStale = true;
    }

    /// <summary>Something was shown or made on the interface (a graphic or rect enabled): the next hit test places
    /// the interface first.</summary>
    internal void MarkShown() => _shownSinceRefresh = true;

    protected internal override void OnBeforeDraw()
    {
        Refresh();
        // A host drawing the world, or a reader that keeps the list, gets it built now; otherwise on first read.
        if (World.Draw is not null || _drawListRead) BuildDrawList();
    }

    /// <summary>Before a hit test: places the interface again only when something was shown or made since the last
    /// pass; otherwise the hit test reads what was drawn.</summary>
    public void RefreshIfShown()
    {
        if (_shownSinceRefresh) Refresh();
    }

    /// <summary>Runs every enabled layout group, outer groups first; a group whose inputs are as it left them is
    /// passed over (see <see cref="LayoutGroup.Apply"/>).</summary>
    public void ApplyLayouts()
    {
        if (_layoutOrderStale)
        {
            // Outer groups first, ties in the order they were enabled; kept until a group is enabled or disabled.
            _layoutOrder.Clear();
            _layoutDepth.Clear();
            for (int i = 0; i < _layouts.Count; i++)
            {
                LayoutGroup g = _layouts[i];
                int depth = 0;
                for (Transform? t = g.Transform.Parent; t is not null; t = t.Parent) depth++;
                int at = _layoutOrder.Count;
                while (at > 0 && _layoutDepth[at - 1] > depth) at--;
                _layoutOrder.Insert(at, g);
                _layoutDepth.Insert(at, depth);
            }
            _layoutDepth.Clear();
            _layoutOrderStale = false;
        }
        for (int i = 0; i < _layoutOrder.Count; i++)
        {
            LayoutGroup g = _layoutOrder[i];
            if (g.Exists && g.IsActiveAndEnabled) g.ApplyIfChanged();
        }
    }

    /// <summary>Layouts, then the walk that places every drawn graphic on the screen (for hit tests and drawing).</summary>
    public void Refresh()
    {
        ApplyLayouts();
        _shownSinceRefresh = false;
        _drawListStale = true;
        _entries.Clear();
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (!c.IsActiveAndEnabled || (!c.IsRoot && !IsSortedApart(c))) continue;
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > c.SortOrder) at--;
            _sorted.Insert(at, c);
        }
        for (int i = 0; i < _sorted.Count; i++)
        {
            Canvas c = _sorted[i];
            if (!c.IsRoot)
            {
                // A nested canvas drawn apart: placed where it sits in its outer canvas, with the groups above it.
                if (!TryGetToScreen(c.Transform, out Matrix3x2 nested)) continue;
                RectTransform rt = c.SceneObject.Rect();
                float groupAlpha = 1f;
                bool groupBlocks = true;
                if (c.Transform.Parent is { } above) CanvasGroup.Resolve(above, out groupAlpha, out _, out groupBlocks);
                Visit(c.Transform, c.SceneObject, nested, rt.Size, rt.Pivot, groupAlpha, groupBlocks, null, default);
                continue;
            }
            if (!TryCanvasMatrix(c, out Matrix3x2 m, out Camera? cam)) continue;
            Vector2 size = c.CanvasSize;
            Vector2 pivot = c.Mode == CanvasMode.WorldSpace ? c.SceneObject.Rect().Pivot : new Vector2(0.5f, 0.5f);
            Visit(c.Transform, c.SceneObject, m, size, pivot, 1f, true, cam, default);
        }
        _sorted.Clear();
    }

    /// <summary>The placement of a root canvas's own space (relative to its pivot) on the screen.</summary>
    private bool TryCanvasMatrix(Canvas c, out Matrix3x2 m, out Camera? camera)
    {
        Vector2 screen = ScreenSize;
        float s = c.ScreenScale(screen);
        camera = null;
        if (c.Mode == CanvasMode.WorldSpace)
        {
            camera = Camera.Main(World);
            m = default;
            if (camera is null) return false;
            Vector3 p = camera.WorldToScreenPoint(c.Transform.Position + c.FollowOffset, screen.X, screen.Y);
            if (p.Z <= 0f) return false;
            float k = s * c.WorldScale;
            m = new Matrix3x2(k, 0f, 0f, -k, p.X, p.Y);
            return true;
        }
        Vector2 size = c.CanvasSize;
        c.PlaceOnScreen();
        m = new Matrix3x2(s, 0f, 0f, -s, s * size.X * 0.5f, screen.Y - s * size.Y * 0.5f);
        return true;
    }

    /// <summary>Visits the canvas object itself (with <paramref name="toScreen"/> as its placement) and its subtree.</summary>
    /// <remarks>An object with an enabled <see cref="RectMask"/> cuts its own graphics and its subtree to its rect on
    /// the screen (the axis-aligned bounds of the rect as placed), inside any mask above it.</remarks>
    private void Visit(Transform t, SceneObject obj, Matrix3x2 toScreen, Vector2 size, Vector2 pivot, float alpha, bool blocks, Camera? cam, Clip clip)
    {
        UiParts parts = obj.UiParts;
        if (parts.HasGroups) CombineGroups(obj, ref alpha, ref blocks);
        if (parts.Mask is { IsActiveAndEnabled: true })
        {
            var r = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            Vector2 a = Vector2.Transform(r.Min, toScreen), b = Vector2.Transform(r.Max, toScreen);
            Vector2 c = Vector2.Transform(new Vector2(r.XMin, r.YMax), toScreen), d = Vector2.Transform(new Vector2(r.XMax, r.YMin), toScreen);
            clip = clip.Intersect(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
            if (clip.IsEmpty) return;
        }
        if (parts.Graphics.Length > 0) AddGraphics(parts.Graphics, toScreen, size, pivot, alpha, blocks, cam, clip);
        List<Transform> kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], toScreen, size, pivot, alpha, blocks, cam, clip);
    }

    private void Walk(Transform t, Matrix3x2 parentToScreen, Vector2 parentSize, Vector2 parentPivot, float alpha, bool blocks, Camera? cam, Clip clip)
    {
        SceneObject obj = t.SceneObject;
        if (!obj.Exists || !obj.ActiveInHierarchy) return;
        UiParts parts = obj.UiParts;
        if (parts.Canvas is { } nested && nested.IsEnabled && IsSortedApart(nested)) return; // its own pass
        RectTransform? rt = parts.Rect;
        Vector2 size = Vector2.Zero, pivot = new(0.5f, 0.5f);
        if (rt is not null)
        {
            rt.Sync(parentSize, parentPivot);
            size = rt.ComputeSize(parentSize);
            pivot = rt.Pivot;
        }
        Matrix3x2 m = parts.LocalMatrix(t) * parentToScreen;
        Visit(t, obj, m, size, pivot, alpha, blocks, cam, clip);
    }

    private static bool IsSortedApart(Canvas c) => c.OverrideSorting && c.Mode == CanvasMode.ScreenOverlay;

    internal static Matrix3x2 LocalMatrix(Transform t)
    {
        Vector3 lp = t.LocalPosition, ls = t.LocalScale;
        Quaternion q = t.LocalRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        Matrix3x2 m = Matrix3x2.CreateScale(ls.X, ls.Y);
        if (angle != 0f) m *= Matrix3x2.CreateRotation(angle);
        m.M31 = m.M31 + lp.X;
        m.M32 = m.M32 + lp.Y;
        return m;
    }

    private static void CombineGroups(SceneObject obj, ref float alpha, ref bool blocks)
    {
        List<Component> comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.Exists || !g.IsEnabled) continue;
            if (g.IgnoreParentGroups)
            {
                alpha = 1f;
                blocks = true;
            }
            alpha *= g.Alpha;
            blocks &= g.BlocksRaycasts;
        }
    }

    private void AddGraphics(Graphic[] graphics, Matrix3x2 toScreen, Vector2 size, Vector2 pivot, float alpha, bool blocks, Camera? cam, Clip clip)
    {
        for (int i = 0; i < graphics.Length; i++)
        {
            Graphic g = graphics[i];
            if (!g.IsActiveAndEnabled) continue;
            g.LastToScreen = toScreen;
            g.HasPlacement = true;
            _entries.Add(new Entry
            {
                Graphic = g,
                ToScreen = toScreen,
                Rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y),
                Alpha = alpha,
                Blocks = blocks,
                Camera = cam,
                Clip = clip,
            });
        }
    }

    // ---- hit test --------------------------------------------------------------------------------------------------

    /// <summary>
    /// The topmost raycast-target graphic under a screen point in the last pass (see <see cref="Refresh"/>), skipping
    /// subtrees whose canvas groups do not block raycasts. Null over nothing.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint) => Raycast(screenPoint, out _);

    public Graphic? Raycast(Vector2 screenPoint, out Camera? camera)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            if (!e.Blocks || !e.Graphic.RaycastTarget || !e.Graphic.IsActiveAndEnabled || !e.Clip.Contains(screenPoint)) continue;
            if (!Matrix3x2.Invert(e.ToScreen, out Matrix3x2 inv)) continue;
            Vector2 local = Vector2.Transform(screenPoint, inv);
            if (e.Graphic.HitsLocal(local, e.Rect))
            {
                camera = e.Camera;
                return e.Graphic;
            }
        }
        camera = null;
        return null;
    }

    /// <summary>The placement of an element's own space (relative to its pivot) on the screen, computed now.</summary>
    public bool TryGetToScreen(Transform t, out Matrix3x2 toScreen)
    {
        toScreen = default;
        Canvas? root = Canvas.RootOf(t);
        if (root is null) return false;
        return Chain(t, root, out toScreen);
    }

    private bool Chain(Transform t, Canvas root, out Matrix3x2 m)
    {
        if (t == root.Transform) return TryCanvasMatrix(root, out m, out _);
        m = default;
        if (t.Parent is null || !Chain(t.Parent, root, out Matrix3x2 parent)) return false;
        t.SceneObject.GetComponent<RectTransform>()?.Sync();
        m = LocalMatrix(t) * parent;
        return true;
    }

    /// <summary>A screen point in an element's own space (relative to its pivot).</summary>
    public bool TryScreenToLocal(RectTransform rect, Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (!TryGetToScreen(rect.Transform, out Matrix3x2 m) || !Matrix3x2.Invert(m, out Matrix3x2 inv)) return false;
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    // ---- draw list -------------------------------------------------------------------------------------------------

    /// <summary>Builds <see cref="DrawList"/> from the last pass.</summary>
    public void BuildDrawList()
    {
        _drawListStale = false;
        _drawList.Clear();
        _shownTextures.Clear();
        ITextMeasurer measurer = Measurer;
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            Graphic g = e.Graphic;
            Color tint = g.Color;
            if (g.TintOwner is { } owner && owner.Exists) tint *= owner.CurrentTint;
            tint = tint with { A = tint.A * e.Alpha };
            if (tint.A <= 0.001f) continue;
            Matrix3x2 m = e.ToScreen;
            var ax = new Vector2(m.M11, m.M12);
            var ay = new Vector2(m.M21, m.M22);
            float sx = ax.Length(), sy = ay.Length();
            float rotation = MathF.Atan2(ax.Y, ax.X) * MathX.Rad2Deg;
            UiRect r = e.Rect;
            bool hasClip = e.Clip.On;
            UiRect clip = hasClip ? UiRect.FromMinMax(e.Clip.Min, e.Clip.Max) : default;
            if (g is Image img)
            {
                _drawList.Add(new UiDrawCommand
                {
                    Kind = UiDrawKind.Image,
                    Origin = Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
                    Size = new Vector2(r.Width * sx, r.Height * sy),
                    Rotation = rotation,
                    Color = tint,
                    Image = img,
                    Sprite = img.Sprite,
                    ImageType = img.Type,
                    FillMethod = img.FillMethod,
                    FillOrigin = img.FillOrigin,
                    FillClockwise = img.FillClockwise,
                    FillAmount = img.Type == ImageType.Filled ? img.FillAmount : 1f,
                    HasClip = hasClip,
                    Clip = clip,
                });
            }
            else if (g is RawImage raw)
            {
                if (raw.Texture is not { Exists: true } texture) continue;
                Vector2 origin = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
                var size = new Vector2(r.Width * sx, r.Height * sy);
                _drawList.Add(new UiDrawCommand
                {
                    Kind = UiDrawKind.RawImage,
                    Origin = origin,
                    Size = size,
                    Rotation = rotation,
                    Color = tint,
                    Texture = texture,
                    HasClip = hasClip,
                    Clip = clip,
                });
                if (ReachesScreen(origin, size, rotation, hasClip, clip) && !_shownTextures.Contains(texture)) _shownTextures.Add(texture);
            }
            else if (g is Text text)
            {
                IReadOnlyList<TextSegment> segs = text.Layout(r.Size, measurer);
                IReadOnlyList<TextRun> runs = text.Runs;
                for (int s = 0; s < segs.Count; s++)
                {
                    TextSegment seg = segs[s];
                    TextRun run = runs[seg.RunIndex];
                    Color c = run.HasColor ? run.Color with { A = run.Color.A * tint.A } : tint;
                    float lineH = measurer.LineHeight(run.Size) * text.LineSpacing;
                    // Bottom-align runs of different sizes on a line.
                    float top = seg.Y + MathF.Max(0f, seg.Height - lineH);
                    Vector2 origin = Vector2.Transform(new Vector2(r.XMin + seg.X, r.YMax - top), m);
                    // A line wholly outside the clip is not drawn at all (a long scrolled text draws only its window).
                    if (hasClip && (origin.Y > clip.YMax || origin.Y + lineH * sy < clip.YMin)) continue;
                    _drawList.Add(new UiDrawCommand
                    {
                        Kind = UiDrawKind.Text,
                        Origin = origin,
                        Size = new Vector2(seg.Width * sx, lineH * sy),
                        Rotation = rotation,
                        Color = c,
                        Text = text,
                        Segment = s,
                        Start = seg.Start,
                        Length = seg.Length,
                        FontSize = run.Size * sy,
                        Bold = run.Bold,
                        Italic = run.Italic,
                        HasClip = hasClip,
                        Clip = clip,
                    });
                }
            }
        }
    }

    /// <summary>Whether an item's area overlaps the screen (and its clip); a turned item is judged by its bounding
    /// circle.</summary>
    private bool ReachesScreen(Vector2 origin, Vector2 size, float rotation, bool hasClip, UiRect clip)
    {
        if (size.X <= 0f || size.Y <= 0f) return false;
        UiRect area = MathF.Abs(rotation) > 0.01f
            ? new UiRect(origin.X - size.Length(), origin.Y - size.Length(), 2f * size.Length(), 2f * size.Length())
            : new UiRect(origin.X, origin.Y, size.X, size.Y);
        if (!Overlaps(area, new UiRect(0f, 0f, ScreenSize.X, ScreenSize.Y))) return false;
        return !hasClip || Overlaps(area, clip);
    }

    private static bool Overlaps(UiRect a, UiRect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}

/// <summary>The window's size in pixels for the ambient world (the default size when headless).</summary>
public static class Screen
{
    public static float Width => Size.X;

    public static float Height => Size.Y;

    public static Vector2 Size =>
        World.Current?.TryGetSystem<InterfaceSystem>()?.ScreenSize ?? new Vector2(InterfaceSystem.DefaultScreenWidth, InterfaceSystem.DefaultScreenHeight);
}
