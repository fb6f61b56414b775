using System.Numerics;

namespace Zorvane.Engine.Tests;

/// <summary>The interface is placed once a frame: the hit test reads what was drawn, layouts run again only when
/// something that decides them changed, and kept components follow the object's component list.</summary>
public class InterfaceOncePerFrameTests
{
    private sealed class Clicks : Component, IPointerDownHandler
    {
        public int Count;

        public void OnPointerDown(PointerEventData data) => Count++;
    }

    [Fact]
    public void The_hit_test_reads_the_drawn_placement_and_a_shown_popup_takes_the_next_press()
    {
        var f = new UiFixture();
        Image button = f.ImageAt("button", new Vector2(100, 100), new Vector2(100, 100));
        Clicks clicks = button.SceneObject.AddComponent<Clicks>();
        f.Step();

        // Moved after the frame was drawn: the press in the next frame goes where the player saw the button.
        button.RectTransform.AnchoredPosition = new Vector2(400, 100);
        f.Click(UiFixture.Screen(100, 100));
        Assert.Equal(1, clicks.Count);
        f.Click(UiFixture.Screen(400, 100));
        Assert.Equal(2, clicks.Count);

        // A popup shown (or made) since the last pass is placed before the press reaches the hit test.
        Image popup = f.ImageAt("popup", new Vector2(400, 100), new Vector2(200, 200));
        Clicks popupClicks = popup.SceneObject.AddComponent<Clicks>();
        popup.SceneObject.SetActive(false);
        f.Step();
        popup.SceneObject.SetActive(true);
        f.Click(UiFixture.Screen(400, 100));
        Assert.Equal((2, 1), (clicks.Count, popupClicks.Count));
        f.ImageAt("made", new Vector2(400, 100), new Vector2(50, 50)).SceneObject.AddComponent<Clicks>();
        f.Click(UiFixture.Screen(400, 100));
        Assert.Equal(1, popupClicks.Count);
    }

    [Fact]
    public void A_layout_runs_again_when_a_child_changes_size_activity_or_place_and_otherwise_keeps_its_children()
    {
        var f = new UiFixture();
        RectTransform column = f.Box("column", new Vector2(0f, 1f), Vector2.Zero, new Vector2(100, 300), pivot: new Vector2(0f, 1f));
        column.SceneObject.AddComponent<VerticalLayoutGroup>();
        RectTransform[] rows = new RectTransform[3];
        for (int i = 0; i < rows.Length; i++) rows[i] = f.Box("row" + i, Vector2.Zero, Vector2.Zero, new Vector2(100, 50), column.Transform);
        f.Step();
        float Top(RectTransform r) => r.AnchoredPosition.Y + (1f - r.Pivot.Y) * r.SizeDelta.Y;
        Assert.Equal(new[] { 0f, -50f, -100f }, rows.Select(Top));

        rows[0].SizeDelta = new Vector2(100, 80);                 // a size
        f.Step();
        Assert.Equal(new[] { 0f, -80f, -130f }, rows.Select(Top));
        rows[1].SceneObject.SetActive(false);                      // activity
        f.Step();
        Assert.Equal(-80f, Top(rows[2]));
        rows[1].SceneObject.SetActive(true);
        rows[2].Transform.LocalPosition = new Vector3(500, 500, 0); // a place written by code is laid out again
        f.Step();
        Assert.Equal(new[] { 0f, -80f, -130f }, rows.Select(Top));
        Assert.Equal(0f, rows[2].AnchoredPosition.X - rows[2].Pivot.X * rows[2].SizeDelta.X);
        rows[0].Transform.SetAsLastSibling();                      // order
        f.Step();
        Assert.Equal(new[] { 0f, -50f, -100f }, new[] { Top(rows[1]), Top(rows[2]), Top(rows[0]) });
        column.SizeDelta = new Vector2(100, 600);                  // the group's own size, with stretched rows
        column.GetComponent<VerticalLayoutGroup>()!.ExpandMainSize = true;
        f.Step();
        Assert.All(rows, r => Assert.Equal(200f, r.SizeDelta.Y));
    }

    [Fact]
    public void A_component_added_or_destroyed_counts_from_the_next_pass_and_a_destroyed_one_is_left_nowhere()
    {
        var f = new UiFixture();
        RectTransform box = f.Box("box", Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        InterfaceSystem ui = f.World.System<InterfaceSystem>();
        f.Step();
        Assert.Equal(0, ui.PlacedCount);

        Image image = box.SceneObject.AddComponent<Image>();
        f.Step();
        Assert.Equal(1, ui.PlacedCount);
        Assert.Same(image, ui.Raycast(UiFixture.Screen(100, 100)));
        box.SceneObject.AddComponent<RectMask>();
        Image outside = f.ImageAt("outside", new Vector2(200, 200), new Vector2(10, 10), box.Transform);
        f.Step();
        Assert.True(ui.DrawList.Single(d => d.Image == outside).HasClip);

        f.World.Destroy(box.GetComponent<RectMask>());
        f.World.Destroy(image);
        f.Step();
        Assert.Same(outside, ui.DrawList.Single().Image);
        Assert.False(ui.DrawList.Single().HasClip);
        Assert.Null(ui.Raycast(UiFixture.Screen(100, 100)));
        box.SceneObject.Destroy();
        f.Step();
        Assert.Equal(0, ui.PlacedCount);
        Assert.Empty(ui.DrawList);
    }
}
