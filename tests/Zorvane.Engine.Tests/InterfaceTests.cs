/*
 * Runs the interface without a real window: tests build canvases and elements, feed the pointer
 * through the input snapshot, step the world and read rects, the draw list or component state.
 * UiFixture supplies the world, one canvas and helpers for placing and clicking. Canvas points
 * count from the bottom-left and screen points from the top-left, so pointer positions and draw
 * origins usually go through UiFixture.Screen. Layout, hit testing and drawing happen during a
 * step, so tests that point at an element or read the draw list step first.
 */
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests;

/// <summary>A 1000 × 500 window with one pixel-sized screen canvas (canvas units are pixels, +Y up).</summary>
internal sealed class UiFixture
{
    /// <summary>
    /// Expected numbers in these tests are worked out from this size. Screen uses H as a constant,
    /// so its result fits only while the window is 500 high.
    /// </summary>
    public const float W = 1000f, H = 500f;
    public readonly World World = new();
    public readonly Canvas Canvas;

    public UiFixture()
    {
        // Set before any canvas exists, so the first canvas is already sized from the test window.
        World.System<InterfaceSystem>().ScreenSize = new Vector2(W, H);
        Canvas = NewCanvas("Canvas", 0);
    }

    public Input Input => World.System<Input>();

    public Canvas NewCanvas(string name, int sortOrder)
    {
        SceneObject o = World.CreateObject(name);
        Canvas c = o.AddComponent<Canvas>();
        // One canvas unit is then one pixel, which lets tests use the same numbers for canvas and
        // screen apart from the direction of y.
        c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An object under <paramref name="parent"/> (the canvas by default) with both anchors at
    /// <paramref name="anchor"/>, placed at <paramref name="pos"/> with <paramref name="size"/>.</summary>
    public RectTransform Box(string name, Vector2 anchor, Vector2 pos, Vector2 size, Transform? parent = null, Vector2? pivot = null)
    {
        // Without a parent the object goes under the main canvas. With one, the anchor and
        // position count inside that parent's rect.
        SceneObject o = World.CreateObject(name, parent ?? Canvas.Transform);
        RectTransform rt = o.Rect();
        rt.Place(anchor, pos, size, pivot);
        return rt;
    }

    /// <summary>A centred box with an image, at canvas position <paramref name="centre"/> (from the bottom-left).</summary>
    public Image ImageAt(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        // The anchor is the parent's bottom-left corner. With a parent given, the centre is
        // therefore measured from that parent's corner and not from the canvas.
        RectTransform rt = Box(name, Vector2.Zero, centre, size, parent);
        return rt.SceneObject.AddComponent<Image>();
    }

    /// <summary>Canvas point (bottom-left origin) to screen point (top-left origin).</summary>
    public static Vector2 Screen(float x, float y) => new(x, H - y);

    public void Step() => World.Step(1f / 60f);

    /// <summary>
    /// Takes two frames, with the press seen in the first and the release in the second. The target
    /// has to be placed before the call.
    /// </summary>
    public void Click(Vector2 screen)
    {
        Input.Snapshot.PointerDown(screen);
        Step();
        Input.Snapshot.PointerUp(screen);
        Step();
    }

    /// <summary>
    /// Takes corner 0 as the bottom-left and corner 2 as the top-right. They are the minimum and
    /// maximum only while the element is not rotated.
    /// </summary>
    public static void Corners(RectTransform rt, out Vector2 min, out Vector2 max)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        min = new Vector2(c[0].X, c[0].Y);
        max = new Vector2(c[2].X, c[2].Y);
    }
}

public class InterfaceTests
{
    /// <summary>
    /// The tolerance is the distance between the two points, not a limit for each axis, and the
    /// message prints both points when it is exceeded.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float eps = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }

    // ---- rect transforms -------------------------------------------------------------------------------------------

    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta → rect min and max in canvas units
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 100f, 50f, 10f, 430f, 110f, 480f)] // top-left corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 225f, 550f, 275f)] // centred
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 40f, 20f, 955f, 5f, 995f, 25f)] // bottom-right, pivot there
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 990f, 480f)] // stretched with margins
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, 0f, 30f, 0f, 10f, 1000f, 40f)] // a bar along the bottom
    public void Anchors_pivot_and_size_give_the_rect(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sdX, float sdY, float minX, float minY, float maxX, float maxY)
    {
        var f = new UiFixture();
        RectTransform rt = f.Box("e", Vector2.Zero, Vector2.Zero, Vector2.One);
        // Replaces everything that Box gave it. First row: the anchor is the canvas corner (0,
        // 500), so position (10, -20) puts the top-left pivot at (10, 480), and a size of 100 × 50
        // reaches to (110, 430). Where the anchors span the canvas, the size is added to that
        // span: 1000 - 20 = 980 wide.
        rt.Set(new Vector2(aminX, aminY), new Vector2(amaxX, amaxY), new Vector2(px, py), new Vector2(posX, posY), new Vector2(sdX, sdY));
        UiFixture.Corners(rt, out Vector2 min, out Vector2 max);
        Near(new Vector2(minX, minY), min);
        Near(new Vector2(maxX, maxY), max);
        Near(new Vector2(maxX - minX, maxY - minY), rt.Size);
    }

    [Fact]
    public void Local_position_writes_fold_into_the_anchored_position_and_anchors_follow_a_resized_parent()
    {
        var f = new UiFixture();
        RectTransform rt = f.Box("e", new Vector2(1f, 1f), new Vector2(-50f, -50f), new Vector2(20f, 20f));
        // The pivot sits 50 left and 50 below the top-right corner: local (relative to the canvas centre) is (450, 200).
        Near(new Vector2(450f, 200f), new Vector2(rt.Transform.LocalPosition.X, rt.Transform.LocalPosition.Y));

        // Moves the element 50 left and 50 down from local (450, 200), so the anchored position
        // goes from -50 to -100 on both axes. Depth has no place in the anchored position and must
        // come back unchanged.
        rt.Transform.LocalPosition = new Vector3(400f, 150f, 7f);
        Near(new Vector2(-100f, -100f), rt.AnchoredPosition);
        Assert.Equal(7f, rt.Transform.LocalPosition.Z);

        // A wider window: the element keeps its offset from the top-right corner.
        f.World.System<InterfaceSystem>().ScreenSize = new Vector2(2000f, 500f);
        f.Step();
        // The corner has moved to (2000, 500), and 100 left and 100 below it is (1900, 400).
        Near(new Vector2(1900f, 400f), new Vector2(rt.Position.X, rt.Position.Y));

        // World position set in canvas space.
        rt.Position = new Vector3(100f, 100f, 0f);
        Near(new Vector2(100f, 100f), new Vector2(rt.Position.X, rt.Position.Y));
        // The anchored position is counted from the anchor even when the world position is
        // written: 100 - 2000 = -1900 and 100 - 500 = -400.
        Near(new Vector2(-1900f, -400f), rt.AnchoredPosition);
    }

    [Fact]
    public void Snap_to_parent_fills_the_parent()
    {
        var f = new UiFixture();
        // Centred 100 right of the canvas centre, at (600, 250), so the parent spans x 450 to 750
        // and y 150 to 350. The child must end with the same corners.
        RectTransform parent = f.Box("p", new Vector2(0.5f, 0.5f), new Vector2(100f, 0f), new Vector2(300f, 200f));
        RectTransform child = f.Box("c", Vector2.Zero, new Vector2(5f, 5f), new Vector2(10f, 10f), parent.Transform, new Vector2(0f, 0f));
        // Scale and rotation are set so the snap has something to undo. With either left over, the
        // child's corners would miss the parent's.
        child.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        child.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        child.SnapToParent();
        UiFixture.Corners(child, out Vector2 min, out Vector2 max);
        Near(new Vector2(450f, 150f), min);
        Near(new Vector2(750f, 350f), max);
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
    }

    /// <summary>
    /// The width and height ratios to the reference decide the scale. A match value of 0 takes
    /// width and 1 takes height; 0.5 with ratios 1 and 0.5 gives √0.5 = 0.7071, not the plain
    /// average 0.75. In portrait the ratios are 540 / 1920 = 0.28125 and 960 / 1080 = 0.8889, where
    /// Expand takes the smaller and Shrink the larger.
    /// </summary>
    [Theory]
    // screen size, reference size, match mode, match value → expected scale factor
    [InlineData(960f, 540f, 1920f, 1080f, CanvasScreenMatch.MatchWidthOrHeight, 0f, 0.5f)]
    [InlineData(1920f, 540f, 1920f, 1080f, CanvasScreenMatch.MatchWidthOrHeight, 1f, 0.5f)]
    [InlineData(1920f, 540f, 1920f, 1080f, CanvasScreenMatch.MatchWidthOrHeight, 0.5f, 0.70710677f)]
    [InlineData(540f, 960f, 1920f, 1080f, CanvasScreenMatch.Expand, 0f, 0.28125f)] // portrait: the reference fits
    [InlineData(540f, 960f, 1920f, 1080f, CanvasScreenMatch.Shrink, 0f, 0.8888889f)]
    public void A_scaled_canvas_fits_the_window_in_portrait_and_landscape(float sw, float sh, float rw, float rh, CanvasScreenMatch match, float blend, float expected)
    {
        var f = new UiFixture();
        f.World.System<InterfaceSystem>().ScreenSize = new Vector2(sw, sh);
        Canvas c = f.Canvas;
        c.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        c.ReferenceSize = new Vector2(rw, rh);
        c.ScreenMatch = match;
        c.MatchWidthOrHeight = blend;
        Assert.Equal(expected, c.ScreenScale(new Vector2(sw, sh)), 4);
        // The canvas size is the window divided by the scale, 960 / 0.5 = 1920. The tolerance is
        // wide because the expected scales are rounded.
        Near(new Vector2(sw, sh) / expected, c.CanvasSize, 0.5f);
        if (match == CanvasScreenMatch.Expand)
        {
            // The smaller ratio leaves room for the whole reference on both axes: 540 / 0.28125 =
            // 1920 wide and about 3413 high.
            Assert.True(c.CanvasSize.X >= rw - 0.5f && c.CanvasSize.Y >= rh - 0.5f);
        }

        // A full-canvas panel covers exactly the window.
        RectTransform panel = f.Box("panel", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        panel.SnapToParent();
        panel.SceneObject.AddComponent<Image>();
        f.Step();
        UiDrawCommand cmd = Assert.Single(f.World.System<InterfaceSystem>().DrawList);
        // Draw commands are in screen pixels, so the scale has been multiplied back in and the
        // panel is as large as the window.
        Near(Vector2.Zero, cmd.Origin, 0.05f);
        Near(new Vector2(sw, sh), cmd.Size, 0.05f);
    }

    // ---- layout groups ---------------------------------------------------------------------------------------------

    [Fact]
    public void Horizontal_and_vertical_groups_place_active_children_in_sibling_order()
    {
        var f = new UiFixture();
        RectTransform row = f.Box("row", new Vector2(0f, 1f), Vector2.Zero, new Vector2(400f, 100f), pivot: new Vector2(0f, 1f));
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new UiPadding(10, 10, 5, 5);
        h.Spacing = 20f;
        h.ChildAlignment = UiAlignment.MiddleLeft;
        RectTransform a = f.Box("a", Vector2.Zero, Vector2.Zero, new Vector2(50f, 30f), row.Transform);
        RectTransform hidden = f.Box("hidden", Vector2.Zero, Vector2.Zero, new Vector2(50f, 30f), row.Transform);
        // An inactive child takes neither space nor spacing. If it counted, b would start at 150
        // and not at 80.
        hidden.SceneObject.SetActive(false);
        RectTransform b = f.Box("b", Vector2.Zero, Vector2.Zero, new Vector2(60f, 40f), row.Transform);
        f.Step();
        // Row spans canvas x 0..400, y 400..500; inner top at 495, middle at 450.
        UiFixture.Corners(a, out Vector2 amin, out Vector2 amax);
        // Starts at the left padding of 10. The inner height runs from 405 to 495 with its middle
        // at 450, so a box 30 high lies between 435 and 465.
        Near(new Vector2(10f, 435f), amin);
        Near(new Vector2(60f, 465f), amax);
        UiFixture.Corners(b, out Vector2 bmin, out _);
        // x is 10 padding + 50 for a + 20 spacing = 80, and y is the middle 450 less half of 40.
        Near(new Vector2(80f, 430f), bmin);

        RectTransform col = f.Box("col", new Vector2(0f, 1f), new Vector2(500f, 0f), new Vector2(200f, 300f), pivot: new Vector2(0f, 1f));
        var v = col.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10f;
        // Stretches the children across the column, so their own width of 10 gives way to 200,
        // while their heights stay as set.
        v.ControlCrossSize = true;
        RectTransform c1 = f.Box("c1", Vector2.Zero, Vector2.Zero, new Vector2(10f, 50f), col.Transform);
        RectTransform c2 = f.Box("c2", Vector2.Zero, Vector2.Zero, new Vector2(10f, 70f), col.Transform);
        f.Step();
        UiFixture.Corners(c1, out Vector2 c1min, out Vector2 c1max);
        Near(new Vector2(500f, 450f), c1min);
        Near(new Vector2(700f, 500f), c1max);
        UiFixture.Corners(c2, out Vector2 c2min, out _);
        // The column starts at 500: 50 for c1, 10 spacing and 70 for c2 bring its lower edge to
        // 370.
        Near(new Vector2(500f, 370f), c2min);
    }

    [Fact]
    public void Grid_positions_are_ready_when_code_reads_a_child_right_after_it_joins()
    {
        var f = new UiFixture();
        RectTransform grid = f.Box("grid", new Vector2(0f, 1f), Vector2.Zero, new Vector2(400f, 400f), pivot: new Vector2(0f, 1f));
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100f, 50f);
        g.Spacing = new Vector2(10f, 20f);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        for (int i = 0; i < 4; i++) f.Box("cell" + i, Vector2.Zero, Vector2.Zero, new Vector2(5f, 5f), grid.Transform, new Vector2(0.5f, 0.5f));
        f.Step();

        // A loaded object arrives at the root and is then moved under the grid, as asynchronous loads do.
        RectTransform late = f.Box("late", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), new Vector2(5f, 5f), f.World.CreateObject("root").Transform);
        late.Transform.SetParent(grid.Transform, keepWorld: false);
        // Read with no step in between, so the read itself has to bring the layout up to date.
        Vector3 p = late.Position; // fifth cell: column 1, row 1
        // With a centred pivot the position is the middle of the cell: x is 100 + 10 for one
        // column plus 50, and y is 500 less 50 + 20 for one row and less 25, giving (160, 405).
        Near(new Vector2(110f + 50f, 500f - 70f - 25f), new Vector2(p.X, p.Y));
        // The grid's cell size replaces the 5 × 5 the object came with.
        Near(new Vector2(100f, 50f), late.Size);

        // A switched-off layout leaves its children where they are.
        g.IsEnabled = false;
        // As first sibling it would move to cell 0, centred at (50, 475), if the grid still ran.
        // It has to stay at (160, 405).
        late.Transform.SetAsFirstSibling();
        f.Step();
        p = late.Position;
        Near(new Vector2(160f, 405f), new Vector2(p.X, p.Y));
    }

    // ---- draw order, groups, draw list -----------------------------------------------------------------------------

    [Fact]
    public void Draw_order_is_canvas_sort_order_then_hierarchy_with_later_siblings_on_top()
    {
        var f = new UiFixture();
        // Made before the other elements but with a higher sort order, so its image must still
        // come last.
        Canvas top = f.NewCanvas("Top", 5);
        Image onTop = f.ImageAt("onTop", new Vector2(100, 100), new Vector2(10, 10), top.Transform);
        Image first = f.ImageAt("first", new Vector2(100, 100), new Vector2(10, 10));
        Image child = f.ImageAt("child", new Vector2(0, 0), new Vector2(10, 10), first.Transform);
        Image second = f.ImageAt("second", new Vector2(100, 100), new Vector2(10, 10));
        // Neither this inactive image nor the one outside any canvas may produce a draw command,
        // which is why the expected order lists only four images.
        Image inactive = f.ImageAt("inactive", new Vector2(100, 100), new Vector2(10, 10));
        inactive.SceneObject.SetActive(false);
        SceneObject loose = f.World.CreateObject("outside any canvas");
        loose.Rect().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(10, 10));
        loose.AddComponent<Image>();
        f.Step();

        var order = new List<Image?>();
        foreach (UiDrawCommand c in f.World.System<InterfaceSystem>().DrawList) order.Add(c.Image);
        Assert.Equal(new Image?[] { first, child, second, onTop }, order);

        // Moves second below first. The child stays directly after first, because an element is
        // drawn with its parent's subtree.
        second.Transform.SetAsFirstSibling();
        f.Step();
        order.Clear();
        foreach (UiDrawCommand c in f.World.System<InterfaceSystem>().DrawList) order.Add(c.Image);
        Assert.Equal(new Image?[] { second, first, child, onTop }, order);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_through_nesting_and_images_keep_fill_and_z_scale_is_ignored()
    {
        var f = new UiFixture();
        RectTransform outer = f.Box("outer", Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        RectTransform inner = f.Box("inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), outer.Transform);
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image img = inner.SceneObject.AddComponent<Image>();
        img.Color = new Color(1f, 0f, 0f, 0.8f);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        // Out of range on purpose: the draw command must carry 1.
        img.FillAmount = 1.7f;
        // A depth scale of 0 would flatten the element in a full matrix, but the interface must
        // draw it as if it were 1.
        inner.Transform.LocalScale = new Vector3(2f, 1f, 0f);
        f.Step();

        UiDrawCommand cmd = Assert.Single(f.World.System<InterfaceSystem>().DrawList);
        // The two groups multiply to 0.5 × 0.5 = 0.25, and the image's own 0.8 makes that 0.2.
        Assert.Equal(0.8f * 0.25f, cmd.Color.A, 4);
        Assert.Equal(1f, cmd.FillAmount);
        Assert.Equal(FillMethod.Radial360, cmd.FillMethod);
        Near(new Vector2(100f, 50f), cmd.Size);
        // The origin is the top-left corner. The centre is (200, 200) and the doubled width is
        // 100, so the corner is at x 200 - 50 and y 200 + 25.
        Near(UiFixture.Screen(150f, 225f), cmd.Origin);

        img.FillAmount = -1f;
        // Read back without a step, so the setter itself limits the value.
        Assert.Equal(0f, img.FillAmount);
    }

    [Fact]
    public void Sprites_come_from_the_catalogue_by_name_and_a_missing_name_warns_once()
    {
        var f = new UiFixture();
        Sprite panel = f.World.System<SpriteCatalogue>().Register(Sprite.RoundedRectangle("Panel", 0.25f));
        Image a = f.ImageAt("a", new Vector2(100, 100), new Vector2(10, 10));
        a.SpriteName = "Panel";
        Image b = f.ImageAt("b", new Vector2(100, 100), new Vector2(10, 10));
        b.SpriteName = "Nope";
        // Two steps meet the missing name twice, and the log must still hold a single warning. The
        // image is drawn all the same, with no sprite.
        f.Step();
        f.Step();
        IReadOnlyList<UiDrawCommand> list = f.World.System<InterfaceSystem>().DrawList;
        Assert.Same(panel, list[0].Sprite);
        Assert.Null(list[1].Sprite);
        Assert.Single(f.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Nope'"));
    }

    [Fact]
    public void A_world_space_canvas_follows_its_point_and_hides_behind_the_camera()
    {
        var f = new UiFixture();
        SceneObject camObj = f.World.CreateObject("cam");
        Camera cam = camObj.AddComponent<Camera>();
        // Matches the camera to the window so that projected points fall on the expected pixels.
        cam.Aspect = UiFixture.W / UiFixture.H;
        SceneObject hero = f.World.CreateObject("hero");
        hero.Transform.Position = new Vector3(0f, 0f, 10f);
        SceneObject barObj = f.World.CreateObject("bar", hero.Transform);
        Canvas bar = barObj.AddComponent<Canvas>();
        bar.Mode = CanvasMode.WorldSpace;
        bar.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        barObj.Rect().SizeDelta = new Vector2(100f, 10f);
        barObj.AddComponent<Image>();
        f.Step();
        UiDrawCommand cmd = Assert.Single(f.World.System<InterfaceSystem>().DrawList);
        // The point (0, 0, 10) lies straight ahead of the camera and projects to the window's
        // centre (500, 250). Half of the 100 × 10 bar to the left and above gives (450, 245).
        Near(new Vector2(450f, 245f), cmd.Origin, 0.1f);

        // Behind the camera the bar must give no draw command at all, rather than one at a
        // mirrored position.
        hero.Transform.Position = new Vector3(0f, 0f, -10f);
        f.Step();
        Assert.Empty(f.World.System<InterfaceSystem>().DrawList);
    }

    // ---- text ------------------------------------------------------------------------------------------------------

    [Fact]
    public void Rich_text_parses_styles_once_until_the_text_changes()
    {
        var f = new UiFixture();
        Text t = f.Box("t", Vector2.Zero, Vector2.Zero, new Vector2(1000, 100)).SceneObject.AddComponent<Text>();
        t.FontSize = 20f;
        // Each letter from A to F falls into a run of its own, so the index below is the letter's
        // place. D sits inside both the colour and the size tag and must carry both. The unknown
        // tag x and the unreadable colour are not styles, so they stay in the plain text as
        // written.
        t.Content = "A<b>B</b><color=red>C<size=40>D</size></color><color=#00C000>E</color><i>F</i><x>G</x><color=nonsense>H";
        Assert.Equal("ABCDE" + "F<x>G</x><color=nonsense>H", t.PlainText);
        IReadOnlyList<TextRun> runs = t.Runs;
        Assert.True(runs[1].Bold);
        Assert.Equal(new Color(1, 0, 0), runs[2].Color);
        Assert.Equal(40f, runs[3].Size);
        Assert.True(runs[3].HasColor);
        Assert.Equal(Color.FromBytes(0, 0xC0, 0), runs[4].Color);
        Assert.True(runs[5].Italic);
        Assert.False(runs[0].Italic);
        // The last run comes after every valid tag has closed and must have no style left over.
        Assert.False(runs[^1].Bold || runs[^1].HasColor);

        // Two reads give the same list, so parsing happens on change and not on each read.
        Assert.Same(t.Runs, t.Runs);
        int version = t.Version;
        // Writing the same text again is no change: the version must stand still, or the parsed
        // runs would be thrown away for nothing.
        t.Content = t.Content;
        Assert.Equal(version, t.Version);
        t.Content = "plain";
        Assert.Equal("plain", t.PlainText);
        Assert.Single(t.Runs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_text_set_italic_is_italic_throughout_plain_or_rich(bool rich)
    {
        var f = new UiFixture();
        Text t = f.Box("t", Vector2.Zero, Vector2.Zero, new Vector2(1000, 100)).SceneObject.AddComponent<Text>();
        t.RichText = rich;
        // The rich text splits into several runs and the plain one does not, so the italic flag
        // has to reach every run by both ways.
        t.Content = rich ? "A<b>B</b>C" : "ABC";
        int version = t.Version;
        t.Italic = true;
        // A change of style has to raise the version just as a change of text does, because the
        // cached runs depend on it.
        Assert.True(t.Version > version);
        Assert.All(t.Runs, r => Assert.True(r.Italic));
        t.Italic = false;
        Assert.All(t.Runs, r => Assert.False(r.Italic));
    }

    [Fact]
    public void Text_wraps_at_words_and_aligns_each_line()
    {
        var f = new UiFixture();
        Text t = f.Box("t", Vector2.Zero, Vector2.Zero, new Vector2(120f, 100f)).SceneObject.AddComponent<Text>();
        t.FontSize = 20f; // fallback metric: 11 units per character, 24 per line
        t.Alignment = UiAlignment.UpperCenter;
        // Each word is 4 × 11 = 44 wide. Two words and a space make 99, which fits into 120, and
        // the full text of 154 does not.
        t.Content = "aaaa bbbb cccc";
        IReadOnlyList<TextSegment> segs = t.Layout(new Vector2(120f, 100f), FallbackTextMeasurer.Instance);
        // "aaaa bbbb" is 99 wide and fits; "cccc" wraps.
        Assert.Equal(2, segs.Count);
        Assert.Equal("aaaa bbbb", t.PlainText.Substring(segs[0].Start, segs[0].Length));
        Assert.Equal(0f, segs[0].Y);
        Assert.Equal(24f, segs[1].Y);
        // Each line is centred by its own width: (120 - 99) / 2 = 10.5 for the first and (120 -
        // 44) / 2 = 38 for the second.
        Assert.Equal((120f - 99f) / 2f, segs[0].X, 3);
        Assert.Equal((120f - 44f) / 2f, segs[1].X, 3);

        // Without wrapping the text stays on one line even though it is wider than the box.
        t.Wrap = false;
        Assert.Single(t.Layout(new Vector2(120f, 100f), FallbackTextMeasurer.Instance));
    }

    [Fact]
    public void A_link_is_found_under_a_screen_point_and_reaches_a_click_handler()
    {
        var f = new UiFixture();
        RectTransform box = f.Box("t", Vector2.Zero, Vector2.Zero, new Vector2(400f, 40f), pivot: Vector2.Zero);
        Text t = box.SceneObject.AddComponent<Text>();
        t.FontSize = 20f;
        t.Content = "Read <link=\"privacy\">the policy</link> or <link=terms>terms</link>";
        string? clicked = null;
        // The handler asks the text which link lies under the event's screen position, so the link
        // is found at click time from the same data as in the direct calls below.
        box.SceneObject.AddComponent<PointerEventTrigger>().Add(PointerEventKind.Click, d => clicked = t.FindLink(d.Position));
        f.Step();

        // Box spans canvas x 0..400, y 0..40; "Read " is 55 wide, "the policy" 110, " or " 44, "terms" 55.
        Assert.Equal("privacy", t.FindLink(UiFixture.Screen(100f, 30f)));
        // "terms" begins at 55 + 110 + 44 = 209 and ends at 264, so 230 falls inside it.
        Assert.Equal("terms", t.FindLink(UiFixture.Screen(230f, 30f)));
        Assert.Null(t.FindLink(UiFixture.Screen(20f, 30f)));
        // The line is 24 high and starts at the box's top edge, 40, so it ends at y 16. A point at
        // y 5 is inside the box but not on the text.
        Assert.Null(t.FindLink(UiFixture.Screen(100f, 5f))); // below the line
        Assert.Equal(new[] { "privacy", "terms" }, t.Links);

        f.Click(UiFixture.Screen(120f, 30f));
        Assert.Equal("privacy", clicked);
    }

    // ---- pointer routing and buttons -------------------------------------------------------------------------------

    private sealed class ClickRecorder
    {
        /// <summary>
        /// Names in the order in which the buttons fired, so a test sees who was clicked, how often
        /// and in what order.
        /// </summary>
        public readonly List<string> Clicks = new();

        /// <summary>
        /// Gives a 100 × 100 button whose image is the pointer's target. The click listener records
        /// the name and nothing else.
        /// </summary>
        public Button Add(UiFixture f, string name, Vector2 centre, Transform? parent = null)
        {
            Image img = f.ImageAt(name, centre, new Vector2(100, 100), parent);
            Button b = img.SceneObject.AddComponent<Button>();
            b.OnClick.AddListener(() => Clicks.Add(name));
            return b;
        }
    }

    /// <summary>
    /// Both buttons cover the clicked point, and each case changes one thing about who is on top or
    /// who may answer. An empty result means the front took the hit without clicking, and the click
    /// did not fall through to the back.
    /// </summary>
    [Theory]
    [InlineData("none", "front")]
    [InlineData("group blocks off", "back")]      // the front's subtree is invisible to the pointer
    [InlineData("raycast target off", "back")]    // a flash image does not block
    [InlineData("front not interactable", "")]    // the front is hit but does not click; the back is covered
    [InlineData("group not interactable", "")]    // a non-interactable group still blocks while it blocks raycasts
    [InlineData("front inactive", "back")]
    [InlineData("front component disabled", "")]  // its image still covers the back
    [InlineData("back on a higher canvas", "back")]
    public void The_topmost_raycast_target_gets_the_click(string setup, string expected)
    {
        var f = new UiFixture();
        var rec = new ClickRecorder();
        Canvas upper = f.NewCanvas("Upper", 10);
        Button back = rec.Add(f, "back", new Vector2(300, 300), setup == "back on a higher canvas" ? upper.Transform : null);
        RectTransform holder = f.Box("holder", Vector2.Zero, new Vector2(300, 300), new Vector2(200, 200));
        CanvasGroup group = holder.SceneObject.AddComponent<CanvasGroup>();
        Button front = rec.Add(f, "front", Vector2.Zero, holder.Transform);
        // ImageAt placed the front at the holder's bottom-left corner. Local zero moves it onto
        // the holder's pivot at (300, 300), right over the back button.
        front.Transform.LocalPosition = Vector3.Zero;
        switch (setup)
        {
            case "group blocks off": group.BlocksRaycasts = false; break;
            case "raycast target off": front.GetComponent<Image>()!.RaycastTarget = false; break;
            case "front not interactable": front.Interactable = false; break;
            case "group not interactable": group.Interactable = false; break;
            case "front inactive": front.SceneObject.SetActive(false); break;
            case "front component disabled": front.IsEnabled = false; break;
        }
        f.Step();
        f.Click(UiFixture.Screen(310, 310));
        // Joining the names also catches a click that reached both buttons, which would read as
        // two names.
        Assert.Equal(expected, string.Join(",", rec.Clicks));
        _ = back;
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button_and_code_clicks_follow_the_same_rules()
    {
        var f = new UiFixture();
        var rec = new ClickRecorder();
        Button a = rec.Add(f, "a", new Vector2(100, 100));
        rec.Add(f, "b", new Vector2(400, 100));
        f.Step();

        f.Input.Snapshot.PointerDown(UiFixture.Screen(100, 100));
        f.Step();
        Assert.Equal(SelectableState.Pressed, a.State);
        // The release hits b, which never saw the press, so neither button may click.
        f.Input.Snapshot.PointerUp(UiFixture.Screen(400, 100)); // released over another button
        f.Step();
        Assert.Empty(rec.Clicks);

        // Pressing on a child text of the button still clicks the button.
        Text label = f.Box("label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 20), a.Transform).SceneObject.AddComponent<Text>();
        // The label sits at the centre of button a, so the next press hits the text first and has
        // to be passed up to the button.
        label.Content = "Go";
        f.Click(UiFixture.Screen(100, 100));
        Assert.Equal(new[] { "a" }, rec.Clicks);

        // A click from code reports whether it fired, and goes through the same listener as the
        // pointer: this adds the second "a". Once the button is not interactable, the call returns
        // false and adds nothing.
        Assert.True(a.Click());
        a.Interactable = false;
        Assert.False(a.Click());
        Assert.Equal(new[] { "a", "a" }, rec.Clicks);
        f.Step();
        Assert.Equal(SelectableState.Disabled, a.State);
    }

    [Fact]
    public void Colour_transitions_tint_the_target_graphic_by_state()
    {
        var f = new UiFixture();
        Image img = f.ImageAt("b", new Vector2(100, 100), new Vector2(100, 100));
        Button b = img.SceneObject.AddComponent<Button>();
        // Colours for normal, hovered, pressed and disabled, in that order. Red tells the first
        // three apart, and only the last has an alpha of 0.5.
        b.Colors = new ColorTransition(Color.White, new Color(0.5f, 0.5f, 0.5f), new Color(0.25f, 0.25f, 0.25f), new Color(1, 1, 1, 0.5f));
        // Fetched once and read after each step, so the same list object has to be refilled from
        // frame to frame.
        IReadOnlyList<UiDrawCommand> list = f.World.System<InterfaceSystem>().DrawList;
        f.Input.Snapshot.PointerMove(UiFixture.Screen(500, 400));
        f.Step();
        Assert.Equal(1f, list[0].Color.R);
        f.Input.Snapshot.PointerMove(UiFixture.Screen(100, 100));
        f.Step();
        Assert.Equal(0.5f, list[0].Color.R);
        f.Input.Snapshot.PointerDown(UiFixture.Screen(100, 100));
        f.Step();
        Assert.Equal(0.25f, list[0].Color.R);
        b.Interactable = false;
        f.Step();
        // Checked by alpha, because the disabled colour has the same red as the normal one.
        Assert.Equal(0.5f, list[0].Color.A);
    }

    [Fact]
    public void Pointer_triggers_get_enter_exit_down_up_and_click_in_order()
    {
        var f = new UiFixture();
        Image img = f.ImageAt("t", new Vector2(100, 100), new Vector2(100, 100));
        var seen = new List<string>();
        PointerEventTrigger trig = img.SceneObject.AddComponent<PointerEventTrigger>();
        foreach (PointerEventKind k in Enum.GetValues<PointerEventKind>())
        {
            PointerEventKind kind = k;
            trig.Add(kind, () => seen.Add(kind.ToString()));
        }
        // Starts away from the element, so the Enter that follows comes from a real crossing.
        f.Input.Snapshot.PointerMove(UiFixture.Screen(500, 400));
        f.Step();
        f.Input.Snapshot.PointerMove(UiFixture.Screen(100, 100));
        f.Step();
        // A frame in which the pointer stays put must not raise a second Enter.
        f.Step();
        f.Click(UiFixture.Screen(110, 110));
        f.Input.Snapshot.PointerMove(UiFixture.Screen(500, 400));
        f.Step();
        // Click comes after Up, and moving from (100, 100) to (110, 110) inside the element adds
        // neither Exit nor Enter.
        Assert.Equal(new[] { "Enter", "Down", "Up", "Click", "Exit" }, seen);
    }

    // ---- sliders and toggles ---------------------------------------------------------------------------------------

    [Fact]
    public void Slider_notifies_on_code_changes_clamps_and_rounds_whole_numbers()
    {
        var f = new UiFixture();
        Slider s = f.Box("s", Vector2.Zero, new Vector2(500, 250), new Vector2(200, 20)).SceneObject.AddComponent<Slider>();
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.MaxValue = 10f;
        s.Value = 2.6f;
        s.Value = 2.6f;   // unchanged: no notification
        s.Value = 50f;    // clamped
        s.WholeNumbers = true; // 10 stays 10
        s.Value = 3.4f;   // rounds to 3
        s.Value = 3.2f;   // still 3: no notification
        s.SetValueWithoutNotify(7f);
        s.MaxValue = 5f;  // 7 clamps to 5 and notifies
        // Four entries from all the writes above: repeats, whole values that stay the same and the
        // silent write to 7 leave no trace. The 5 comes from lowering the maximum, which cut the 7
        // down.
        Assert.Equal(new[] { 2.6f, 10f, 3f, 5f }, seen);

        s.WholeNumbers = false;
        s.Value = 1.5f;
        s.WholeNumbers = true; // re-rounds (half to even) and notifies
        Assert.Equal(2f, s.Value);
        Assert.Equal(2f, seen[^1]);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_moves_fill_and_handle()
    {
        var f = new UiFixture();
        RectTransform rt = f.Box("s", Vector2.Zero, new Vector2(500, 250), new Vector2(200, 20));
        // The image is what the pointer hits; without a raycast target the slider would get no
        // press.
        rt.SceneObject.AddComponent<Image>();
        Slider s = rt.SceneObject.AddComponent<Slider>();
        RectTransform fill = f.Box("fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, rt.Transform);
        s.FillRect = fill;
        s.MaxValue = 100f;
        s.WholeNumbers = true;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        f.Step();

        // The slider spans canvas x 400..600.
        f.Input.Snapshot.PointerDown(UiFixture.Screen(450, 250));
        f.Step();
        f.Input.Snapshot.PointerMove(UiFixture.Screen(551, 260));
        f.Step();
        f.Input.Snapshot.PointerMove(UiFixture.Screen(900, 260)); // past the end: clamped
        f.Step();
        f.Input.Snapshot.PointerUp();
        f.Step();
        f.Input.Snapshot.PointerMove(UiFixture.Screen(400, 250)); // released: no more drag
        f.Step();
        // The value is the distance from 400 over 200, times 100: x 450 gives 25, x 551 gives 75.5
        // and rounds to 76, and x 900 is held at 100. The move after the release adds nothing.
        Assert.Equal(new[] { 25f, 76f, 100f }, seen);
        // The fill follows through its anchor, so its right edge is at 1 when the slider is full.
        Assert.Equal(new Vector2(1f, 1f), fill.AnchorMax);

        s.Interactable = false;
        // This press would set 25 if the slider still answered.
        f.Click(UiFixture.Screen(450, 250));
        Assert.Equal(100f, s.Value);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark()
    {
        var f = new UiFixture();
        Image bg = f.ImageAt("toggle", new Vector2(100, 100), new Vector2(50, 50));
        Toggle t = bg.SceneObject.AddComponent<Toggle>();
        Image mark = f.ImageAt("mark", Vector2.Zero, new Vector2(10, 10), bg.Transform);
        mark.RaycastTarget = false;
        t.Checkmark = mark;
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);
        // Sets a known starting state without a notification, so the list holds only what the two
        // clicks cause.
        t.SetWithoutNotify(false);
        f.Step();
        f.Click(UiFixture.Screen(100, 100));
        Assert.True(t.IsOn);
        Assert.True(mark.SceneObject.ActiveSelf);
        f.Click(UiFixture.Screen(100, 100));
        Assert.False(mark.SceneObject.ActiveSelf);
        // One notification for each click, carrying the new state, and none from the silent setup.
        Assert.Equal(new[] { true, false }, seen);
    }

    // ---- steady frames ---------------------------------------------------------------------------------------------

    [Fact]
    public void A_steady_interface_frame_allocates_nothing()
    {
        var f = new UiFixture();
        RectTransform grid = f.Box("grid", new Vector2(0f, 1f), Vector2.Zero, new Vector2(1000f, 500f), pivot: new Vector2(0f, 1f));
        grid.SceneObject.AddComponent<GridLayoutGroup>().CellSize = new Vector2(90f, 40f);
        for (int i = 0; i < 40; i++)
        {
            Image img = f.ImageAt("b" + i, Vector2.Zero, Vector2.One, grid.Transform);
            img.SceneObject.AddComponent<Button>();
            Text label = f.Box("l", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 30f), img.Transform).SceneObject.AddComponent<Text>();
            // Rich text on each label, so the measured frames include texts with parsed runs as
            // well as images and buttons.
            label.Content = "<b>Item</b> " + i;
        }
        // Warms up with the same pointer path as the measured loop. Lists and caches reach their
        // working size here, and the measured frames then meet no position for the first time.
        for (int i = 0; i < 30; i++)
        {
            f.Input.Snapshot.PointerMove(new Vector2(i * 31 % 1000, i * 17 % 500));
            f.Step();
        }
        // Counts the current thread only, so work on other threads does not disturb the result.
        // Nothing but input and steps may stand between this reading and the second one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            f.Input.Snapshot.PointerMove(new Vector2(i * 31 % 1000, i * 17 % 500));
            f.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
