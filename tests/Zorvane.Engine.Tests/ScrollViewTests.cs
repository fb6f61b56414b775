/*
 * Checks clipping, scrolling, canvas order and bold text by reading the interface system's results
 * after a frame. UiFixture supplies the world, a root canvas and input; a test places elements or
 * sets the input snapshot, calls Step, then looks at DrawList, Raycast or the ScrollView's Offset.
 * Layout, scrolling and the draw list are brought up to date by that Step, so a change has to be
 * followed by one before it is checked. Positions given to the fixture count y upward from the
 * bottom, while pointer positions and clip rects count it downward from the top.
 */
using System.Numerics;

namespace Zorvane.Engine.Tests;

/// <summary>Rect masks, the vertical scroll view, canvases drawn apart and whole-text bold, in the 1000 × 500 fixture.</summary>
public class ScrollViewTests
{
    /// <summary>A 200 × 100 masked viewport centred on the screen with a content rect across its width, anchored to its
    /// top, holding <paramref name="lines"/> lines of text.</summary>
    private static (UiFixture Ui, ScrollView Scroll, Text Text) Viewport(int lines)
    {
        var ui = new UiFixture();
        RectTransform viewport = ui.Box("Viewport", Vector2.Zero, new Vector2(500f, 250f), new Vector2(200f, 100f));
        viewport.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.2f);
        viewport.SceneObject.AddComponent<RectMask>();
        SceneObject content = ui.World.CreateObject("Content", viewport.Transform);
        RectTransform contentRect = content.Rect();
        // Stretched between the viewport's left and right edges and hung from its top, so the zero
        // width means as wide as the viewport. The height of 10 lasts only until FitText sets the
        // real one.
        contentRect.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 10f));
        Text text = content.AddComponent<Text>();
        text.FontSize = 20f;
        // Keeps the text out of hit tests, so a pointer over the view meets the viewport's own
        // image.
        text.RaycastTarget = false;
        text.Content = string.Join("\n", Enumerable.Range(1, lines).Select(i => "line " + i));
        ScrollView scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = contentRect;
        scroll.FitText = text;
        // Runs one frame so that the content height and MaxOffset are worked out before a test
        // reads them.
        ui.Step();
        return (ui, scroll, text);
    }

    [Fact]
    public void A_mask_cuts_what_is_drawn_and_hit_to_its_rect()
    {
        var ui = new UiFixture();
        RectTransform viewport = ui.Box("Viewport", Vector2.Zero, new Vector2(500f, 250f), new Vector2(200f, 100f));
        viewport.SceneObject.AddComponent<RectMask>();
        // Spans 50 to 450 in height while the viewport covers 200 to 300, so a hit at 350 is
        // inside the image yet outside the mask.
        Image tall = ui.ImageAt("Tall", new Vector2(100f, 50f), new Vector2(100f, 400f), viewport.Transform);
        Image outside = ui.ImageAt("Outside", new Vector2(100f, 100f), new Vector2(50f, 50f));
        ui.Step();

        InterfaceSystem system = ui.World.System<InterfaceSystem>();
        UiDrawCommand cut = system.DrawList.Single(c => c.Image == tall);
        Assert.True(cut.HasClip);
        Assert.Equal(new UiRect(400f, 200f, 200f, 100f), cut.Clip);
        Assert.False(system.DrawList.Single(c => c.Image == outside).HasClip);

        Assert.Same(tall, system.Raycast(UiFixture.Screen(500f, 250f)));
        Assert.Null(system.Raycast(UiFixture.Screen(500f, 350f))); // the image is there, but cut away

        // Nested masks show their overlap; a mask of no area hides everything below it.
        RectTransform inner = ui.Box("Inner", Vector2.Zero, new Vector2(150f, 75f), new Vector2(100f, 100f), viewport.Transform);
        inner.SceneObject.AddComponent<RectMask>();
        Image deep = ui.ImageAt("Deep", new Vector2(50f, 50f), new Vector2(100f, 100f), inner.Transform);
        ui.Step();
        // Counted upward, Inner spans 225 to 325 and the viewport 200 to 300, so they share 225 to
        // 300, a height of 75. The clip counts from the screen's top, hence y = 500 - 300 = 200.
        Assert.Equal(new UiRect(500f, 200f, 100f, 75f), system.DrawList.Single(c => c.Image == deep).Clip); // its top is cut by the outer mask
        inner.SizeDelta = Vector2.Zero;
        ui.Step();
        // An empty mask must drop the command altogether, not leave it in the list with an empty
        // clip.
        Assert.DoesNotContain(system.DrawList, c => c.Image == deep);
    }

    [Fact]
    public void The_content_follows_its_text_and_only_lines_in_view_are_drawn()
    {
        (UiFixture ui, ScrollView scroll, Text text) = Viewport(lines: 30);
        RectTransform content = scroll.Content!;
        Assert.Equal(text.PreferredSize.Y, content.Size.Y, 0.01f);
        // The range is the content height less the viewport's 100, the furthest the content can
        // move before its lower end would leave the bottom edge.
        Assert.Equal(content.Size.Y - 100f, scroll.MaxOffset, 0.01f);
        List<UiDrawCommand> drawn = ui.World.System<InterfaceSystem>().DrawList.Where(c => c.Text == text).ToList();
        // Thirty lines are laid out but the view is only 100 high with 20-point text, so a handful
        // of commands shows that lines out of view are left out.
        Assert.InRange(drawn.Count, 3, 6);
        Assert.All(drawn, c => Assert.True(c.HasClip));

        text.Content = "short";
        ui.Step();
        // One line is shorter than the view; the difference would be negative, so the range has to
        // stop at 0.
        Assert.Equal(0f, scroll.MaxOffset);
    }

    [Fact]
    public void The_wheel_over_the_view_scrolls_within_the_range_and_elsewhere_does_nothing()
    {
        (UiFixture ui, ScrollView scroll, _) = Viewport(lines: 30);
        InputSnapshot input = ui.Input.Snapshot;

        // This point lies outside the viewport, which covers 400 to 600 across, so the wheel must
        // not reach the view.
        input.PointerMove(UiFixture.Screen(100f, 100f));
        input.Wheel = -1f;
        ui.Step();
        Assert.Equal(0f, scroll.Offset);

        input.PointerMove(UiFixture.Screen(500f, 250f));
        // A negative wheel moves down the text: the offset grows by WheelStep a notch, and the
        // content, hung from the top, rises by the same amount.
        input.Wheel = -2f;
        ui.Step();
        Assert.Equal(2f * scroll.WheelStep, scroll.Offset);
        Assert.Equal(scroll.Offset, scroll.Content!.AnchoredPosition.Y);

        input.Wheel = 1f;
        ui.Step();
        Assert.Equal(scroll.WheelStep, scroll.Offset);
        // Far more notches than the text is long, in both directions, to show that the offset is
        // held at MaxOffset and at 0.
        input.Wheel = -1000f;
        ui.Step();
        Assert.Equal(scroll.MaxOffset, scroll.Offset);
        input.Wheel = 1000f;
        ui.Step();
        Assert.Equal(0f, scroll.Offset);
    }

    [Fact]
    public void Steady_frames_of_a_scrolled_masked_text_allocate_nothing()
    {
        (UiFixture ui, ScrollView scroll, _) = Viewport(lines: 30);
        InputSnapshot input = ui.Input.Snapshot;
        input.PointerMove(UiFixture.Screen(500f, 250f));
        // Warm-up with the same down and up pattern as the measured loop, so one-time allocations
        // at both offsets are over before the count starts. The even number of steps leaves the
        // offset at 0.
        for (int i = 0; i < 120; i++)
        {
            input.Wheel = i % 2 == 0 ? -1f : 1f;
            ui.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            input.Wheel = i % 2 == 0 ? -1f : 1f;
            ui.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0f, scroll.Offset); // down one notch, up one notch, thirty times
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer()
    {
        (UiFixture ui, ScrollView scroll, _) = Viewport(lines: 30);
        InputSnapshot input = ui.Input.Snapshot;
        Vector2 start = UiFixture.Screen(500f, 250f);
        // The press gets a frame of its own, so the moves that follow count as a drag from this
        // point.
        input.PointerDown(start);
        ui.Step();
        input.PointerMove(start - new Vector2(0f, 40f)); // up by 40 pixels: further down the text shows
        ui.Step();
        Assert.Equal(40f, scroll.Offset, 0.01f);
        // Measured from the press this is 100 pixels downward, which would give an offset of -100
        // without the limit.
        input.PointerMove(start + new Vector2(0f, 100f)); // past the top: held at the top
        ui.Step();
        Assert.Equal(0f, scroll.Offset);
        input.PointerUp();
        ui.Step();
    }

    [Fact]
    public void A_nested_canvas_sorted_apart_draws_and_takes_hits_above_a_higher_root()
    {
        var ui = new UiFixture();
        Image low = ui.ImageAt("Low", new Vector2(500f, 250f), new Vector2(100f, 100f));
        SceneObject nestedObj = ui.World.CreateObject("Nested", ui.Canvas.Transform);
        nestedObj.Rect().Place(Vector2.Zero, new Vector2(500f, 250f), new Vector2(100f, 100f));
        Canvas nested = nestedObj.AddComponent<Canvas>();
        Image raised = ui.ImageAt("Raised", new Vector2(50f, 50f), new Vector2(100f, 100f), nestedObj.Transform);
        Canvas middle = ui.NewCanvas("Middle", 5);
        // Low, Raised and Between all cover the screen's centre, so the raycast there shows which
        // of them is on top.
        Image between = ui.ImageAt("Between", new Vector2(500f, 250f), new Vector2(100f, 100f), middle.Transform);
        ui.Step();
        InterfaceSystem system = ui.World.System<InterfaceSystem>();
        Assert.Same(between, system.Raycast(UiFixture.Screen(500f, 250f)));

        // Until now Nested is drawn with its root, below Middle's order of 5. With an order of its
        // own, 10 beats 5 even though its root stays below.
        nested.OverrideSorting = true;
        nested.SortOrder = 10;
        ui.Step();
        List<Image?> order = system.DrawList.Select(c => c.Image).ToList();
        Assert.Equal([low, between, raised], order);
        Assert.Same(raised, system.Raycast(UiFixture.Screen(500f, 250f)));
        UiDrawCommand drawn = system.DrawList.Single(c => c.Image == raised);
        // Changing the order must not move the image: its centre is at (500, 250) and it is 100
        // wide and high, so its corner stays at (450, 200).
        Assert.Equal(new Vector2(450f, 200f), drawn.Origin);
    }

    [Fact]
    public void A_bold_text_is_bold_throughout()
    {
        var ui = new UiFixture();
        Text text = ui.Box("Label", Vector2.Zero, new Vector2(200f, 100f), new Vector2(300f, 50f)).SceneObject.AddComponent<Text>();
        text.Content = "plain <i>and</i> more";
        // Runs is read with no Step in between, so it must reflect a changed property at once.
        // This check also shows that the text was not bold to begin with.
        Assert.Contains(text.Runs, r => !r.Bold);
        text.Bold = true;
        Assert.All(text.Runs, r => Assert.True(r.Bold));
        // With rich text off the tags are no longer read as markup, and Bold has to hold for the
        // plain text too.
        text.RichText = false;
        Assert.All(text.Runs, r => Assert.True(r.Bold));
    }
}
