/*
 * Covers the life of a single QXB_UIElement: opening, closing, timers, close buttons and the
 * confirmation popup. Most elements are spawned through the fixture's manager under its popup
 * parent, which initializes them; one test activates an element alone to see its queue run.
 * Animations end only as frames pass, so the tests run the fixture for longer than the fade before
 * they check the final state.
 */
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Interface;

public class UIElementTests
{
    /// <summary>Open with the given flags and targets: when post-open comes (frame index, 0 = inside Open) and what
    /// IsOpen its listener saw. The game is paused throughout: screen tweens run on unscaled time.</summary>
    [Theory]
    [InlineData(false, false, false, true, true, 0, false)]  // nothing to animate: at once, still counted closed
    [InlineData(false, false, true, true, true, 18, true)]   // fade 0.3 s
    [InlineData(true, false, true, false, true, 18, true)]   // slide asked without a rect: only the fade, it carries
    [InlineData(true, true, false, false, false, 0, false)]  // slide and zoom without a rect: nothing runs
    [InlineData(true, true, true, true, true, 18, true)]     // three tweens, one post-open
    public void Post_open_comes_with_the_first_tween_or_at_once(bool slide, bool zoom, bool fade, bool rect, bool group, int frame, bool sawOpen)
    {
        var f = new UiFixture();
        var open = new AnimationOptions { slide = slide, zoom = zoom, fade = fade, time = 0.3f, ease = Ease.Linear };
        // Spawned closed, so the listener is in place before the opening that it has to observe.
        QXB_UIElement e = f.Manager.Spawn(UiFixture.Screen("S", open: open, rect: rect, group: group), f.Popups, open: false)!;
        var seen = new List<(int Frame, bool IsOpen)>();
        int start = f.World.Time.FrameCount;
        e.PostOpenAction.AddListener(() => seen.Add((f.World.Time.FrameCount - start, e.IsOpen)));
        f.World.Time.TimeScale = 0f;
        e.ForceOpen();
        f.RunFor(0.5f);
        (int Frame, bool IsOpen) only = Assert.Single(seen);
        // 0.3 s of animation takes 18 frames, and one more is allowed for rounding.
        Assert.InRange(only.Frame, frame, frame + 1);
        Assert.Equal(sawOpen, only.IsOpen);
        // With nothing to animate, the listener runs before IsOpen is set, but the element must
        // still count as open once ForceOpen has returned.
        Assert.True(e.IsOpen);
        Assert.True(e.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Opening_during_a_close_kills_the_closing_tween_without_its_post_close()
    {
        var f = new UiFixture();
        QXB_UIElement e = f.Manager.Spawn(UiFixture.Screen("S", open: UiFixture.Fade(), close: UiFixture.Fade()), f.Popups)!;
        f.RunFor(0.4f);
        int postClose = 0;
        e.PostCloseAction.AddListener(() => postClose++);
        e.Close();
        // Three frames in, the closing fade is still running, so Open has a live tween to kill.
        f.Step(3);
        e.Open();
        // This is long enough for the abandoned close to have ended, so a surviving tween would
        // show up as a post-close call, a hidden object or a lowered alpha.
        f.RunFor(1f);
        Assert.Equal(0, postClose);
        Assert.True(e.SceneObject.ActiveSelf);
        Assert.Equal(1f, e.AnimationObjectCanvasGroup!.Alpha);
    }

    [Fact]
    public void An_element_faded_out_and_opened_again_ends_blocking_and_interactable()
    {
        var f = new UiFixture();
        QXB_UIElement e = f.Manager.Spawn(UiFixture.Screen("S", open: UiFixture.Fade(), close: UiFixture.Fade()), f.Popups)!;
        CanvasGroup g = e.AnimationObjectCanvasGroup!;
        f.RunFor(0.4f);
        Assert.True(g.Interactable && g.BlocksRaycasts);
        e.Close();
        f.RunFor(0.4f);
        Assert.False(e.SceneObject.ActiveSelf);
        Assert.False(g.Interactable);

        e.Open();
        Assert.False(g.Interactable); // not while it fades in
        f.RunFor(0.4f);
        Assert.True(g.Interactable);
        Assert.True(g.BlocksRaycasts);

        // A group that was deliberately not interactable stays so.
        e.Close();
        f.RunFor(0.4f);
        e.Open();
        f.RunFor(0.4f);
        // Changed while the element is open and idle. The next close and open must bring back this
        // value, so the fade may not simply set the flag to true at its end.
        g.Interactable = false;
        e.Close();
        f.RunFor(0.4f);
        e.Open();
        f.RunFor(0.4f);
        Assert.False(g.Interactable);
    }

    [Fact]
    public void Requests_before_initialization_are_queued_and_run_once_in_order()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("Alone");
        // An inactive object is not initialized, so the requests below have to wait in the queue.
        obj.SetActive(false);
        var e = obj.AddComponent<QXB_UIElement>();
        var log = new List<string>();
        e.PreOpenAction.AddListener(() => log.Add("open"));
        e.PreCloseAction.AddListener(() => log.Add("close"));
        e.Open();              // a new element counts as open: nothing
        // Unlike Open, this runs even though the element counts as open, so the log expects one
        // "open" followed by the "close" of the next request.
        e.ForceOpen();
        e.Close();
        obj.SetActive(true);
        world.Step(UiFixture.Frame); // first frame: initializes alone
        Assert.True(e.noUiManager);
        Assert.Equal(new[] { "open", "close" }, log);

        e.Initialize(null);    // once only: nothing runs again
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Close_buttons_are_bound_once_and_timers_count_game_time()
    {
        var f = new UiFixture();
        SceneObject t = UiFixture.Screen("S", buttons: 1);
        QXB_UIElement template = t.GetComponent<QXB_UIElement>()!;
        // The button is listed on the template, and the click below is made on the spawned copy's
        // own button, so the reference has to follow the copy.
        template.closeButtons.Add(template.buttons[0]);
        template.closeAction = QXB_UIElement.CloseAction.Close;
        QXB_UIElement e = f.Manager.Spawn(t, f.Popups)!;
        // Spawning has already initialized the element; this second call must not bind the close
        // button again.
        e.Initialize(f.Manager);
        int closes = 0;
        e.PreCloseAction.AddListener(() => closes++);
        e.buttons[0].Click();
        Assert.Equal(1, closes);

        e.ForceOpen();
        f.World.Time.TimeScale = 0f;
        // With the time scale at zero, a whole second of frames uses up none of the 0.5 s. Once
        // the scale is 1 again, 0.6 s is enough.
        e.CloseTimer(0.5f);
        f.RunFor(1f);
        Assert.Equal(1, closes);
        f.World.Time.TimeScale = 1f;
        f.RunFor(0.6f);
        Assert.Equal(2, closes);

        e.ForceOpen();
        // A timer of zero does not have to act inside the call; the element is gone after the next
        // frame.
        e.DestroyTimer(0f);
        f.Step();
        Assert.False(e.Exists);
    }

    [Fact]
    public void Confirmation_confirm_destroys_both_and_cancel_only_the_popup()
    {
        var f = new UiFixture();
        f.Register(UiFixture.Screen("Confirm", texts: 1, buttons: 2));
        SceneObject t = UiFixture.Screen("Risky");
        QXB_UIElement template = t.GetComponent<QXB_UIElement>()!;
        template.askForCloseConfirmation = true;
        template.confirmationPrefabName = "Confirm";
        template.confirmationTexts.Add("Sure?");
        QXB_UIElement e = f.Manager.Spawn(t, f.Popups, "Popup")!;

        // With askForCloseConfirmation set, this opens the popup instead of destroying the
        // element. The popup is loaded by name, so it becomes currentUI only after a Step.
        e.Destroy();
        f.Step();
        QXB_UIElement popup = f.Manager.currentUI!;
        Assert.Equal("Confirm", popup.SceneObject.Name);
        Assert.Same(e.Transform, popup.Transform.Parent);
        Assert.Equal("Sure?", popup.texts[0].Content);
        // Button 1 cancels and button 0 confirms. After a cancel the element has to be able to ask
        // again, which the second Destroy relies on.
        popup.buttons[1].Click();
        Assert.False(popup.Exists);
        Assert.True(e.Exists);

        e.Destroy();
        f.Step();
        f.Manager.currentUI!.buttons[0].Click();
        Assert.False(e.Exists);
    }
}
