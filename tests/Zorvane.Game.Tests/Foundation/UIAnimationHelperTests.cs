/*
 * Checks the UI animation helper's slides, fades, zooms and punches on a small world built by
 * Make, with no game content loaded. The tests share one pattern: start an animation, assert the
 * pose it sets at the call, advance the world by fixed steps, then assert the resting pose. Tween
 * forms take an options object and an end callback, while routine forms need a component to run
 * them, which is what the nested host is for. Simulated time passes just in Step and RunFor, so an
 * assertion placed before them sees the state the call itself left.
 */
using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Foundation;

public class UIAnimationHelperTests
{
    /// <summary>
    /// The 800 by 600 screen fixes the distances the slide cases expect: 800 sideways and 600 up or
    /// down.
    /// </summary>
    private static (World, RectTransform, CanvasGroup) Make()
    {
        var world = new World();
        world.System<InterfaceSystem>().ScreenSize = new Vector2(800, 600);
        var obj = world.CreateObject("screen");
        return (world, obj.AddComponent<RectTransform>(), obj.AddComponent<CanvasGroup>());
    }

    // Direction → where a slide-in starts (applied at once, also during its delay) and where a slide-out ends.
    [Theory]
    [InlineData(Direction.RIGHT, -800f, 0f, 800f, 0f)]
    [InlineData(Direction.DOWN, 0f, 600f, 0f, -600f)]
    [InlineData(Direction.LEFT, 800f, 0f, -800f, 0f)]
    [InlineData(Direction.UP, 0f, -600f, 0f, 600f)]
    [InlineData(Direction.NONE, 0f, -600f, 0f, 600f)]
    public void Slides_start_and_end_a_screen_away(Direction d, float sx, float sy, float ex, float ey)
    {
        var (world, rect, _) = Make();
        // Delay and time add up to 0.7 s, so each RunFor(1f) below goes past the end of the tween.
        var options = new AnimationOptions { direction = d, time = 0.5f, delay = 0.2f };
        QXB_UIAnimationHelper.SlideInTween(rect, new Vector2(10, 20), options, null);
        // No step has run yet, so the start offset has to be set by the call itself and not by the
        // first tween update.
        Assert.Equal(new Vector2(sx, sy), rect.AnchoredPosition);
        world.RunFor(1f, 0.05f);
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);

        // The position is recorded inside the callback because the helper moves the element back
        // afterwards; reading it after RunFor would miss the off-screen end.
        var seen = new List<Vector2>();
        QXB_UIAnimationHelper.SlideOutTween(rect, new Vector2(10, 20), options, () => seen.Add(rect.AnchoredPosition));
        world.RunFor(1f, 0.05f);
        Assert.Equal(new[] { new Vector2(ex, ey) }, seen);          // OnEnd sees the off-screen end…
        Assert.Equal(new Vector2(10, 20), rect.AnchoredPosition);   // …then the element stands at fromPos again
    }

    [Fact]
    public void Fades_set_and_restore_the_group_flags_and_run_while_paused()
    {
        var (world, _, group) = Make();
        // With the time scale at zero a tween on scaled time would stay at its start, so reaching
        // alpha 1 below shows that the fade runs on unscaled time.
        world.Time.TimeScale = 0f;
        group.Interactable = false; // a deliberately locked group stays locked after fading in
        QXB_UIAnimationHelper.FadeInTween(group, new AnimationOptions { time = 0.3f }, null);
        Assert.Equal((0f, true, false), (group.Alpha, group.BlocksRaycasts, group.Interactable));
        world.RunFor(0.5f, 0.05f);
        Assert.Equal((1f, true, false), (group.Alpha, group.BlocksRaycasts, group.Interactable));

        group.Interactable = true;
        QXB_UIAnimationHelper.FadeOutTween(group, new AnimationOptions { time = 0.3f }, null);
        // Both flags go off at the call while alpha is still 1, so a group that is fading out
        // takes no input.
        Assert.Equal((1f, false, false), (group.Alpha, group.BlocksRaycasts, group.Interactable));
        world.RunFor(0.5f, 0.05f);
        Assert.Equal(0f, group.Alpha);
        QXB_UIAnimationHelper.FadeInTween(group, new AnimationOptions { time = 0.3f }, null);
        world.RunFor(0.5f, 0.05f);
        // The helper restores the flags it found at the call (both off after a fade-out); showing an element again
        // after a fade-out is the UI element's business, which sets the flags itself.
        Assert.Equal((false, false), (group.BlocksRaycasts, group.Interactable));
    }

    [Theory]
    [InlineData(false, false, false, true, 0)]
    [InlineData(true, true, false, true, 2)]
    [InlineData(true, true, true, true, 3)]
    [InlineData(false, false, true, false, 0)]  // fade without a group: nothing moves
    public void Easy_animate_runs_one_tween_per_flag_and_calls_back_for_each(bool slide, bool zoom, bool fade, bool withGroup, int ends)
    {
        var (world, rect, group) = Make();
        int called = 0;
        var options = new AnimationOptions { slide = slide, zoom = zoom, fade = fade, time = 0.2f };
        QXB_UIAnimationHelper.EasyAnimate(rect, options, AnimType.In, () => called++, Vector2.Zero, withGroup ? group : null);
        world.RunFor(0.5f, 0.05f);
        Assert.Equal(ends, called);
        // Holds in all cases: a zoom in ends at scale one, and without a zoom the scale is never
        // touched.
        Assert.Equal(Vector3.One, rect.LocalScale);
    }

    [Fact]
    public void Zoom_and_punch_end_where_they_should()
    {
        var (world, rect, _) = Make();
        QXB_UIAnimationHelper.ZoomInTween(rect, new AnimationOptions { time = 0.2f }, null);
        Assert.Equal(Vector3.Zero, rect.LocalScale);
        world.RunFor(0.3f, 0.05f);
        Assert.Equal(Vector3.One, rect.LocalScale);

        QXB_UIAnimationHelper.ScaleShakePunchAnimation(rect, new ScaleShakePunchAnimationOptions());
        world.Step(0.05f);
        Assert.NotEqual(Vector3.One, rect.LocalScale);
        world.RunFor(0.3f, 0.05f);
        // Compared to three decimals because the punch returns to one within float rounding,
        // unlike the zoom, which lands exactly.
        Assert.Equal(1f, rect.LocalScale.X, 3);

        QXB_UIAnimationHelper.ScaleShakePunchAnimation(rect, new ScaleShakePunchAnimationOptions { scaleType = ScaleType.DEFAULT });
        world.RunFor(0.3f, 0.05f);
        // The default scale type does not return: X and Y keep the 1.1 and Z stays at 1.
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), rect.LocalScale);
    }

    [Fact]
    public void Routine_forms_last_one_over_speed_and_end_on_the_exact_pose()
    {
        var (world, rect, group) = Make();
        var host = world.CreateObject("host").AddComponent<QXB_IconHost>();
        int ended = 0;
        // Speed 100 means 1/100 = 0.01 s, less than one 0.05 s step, so a single Step finishes the
        // fade and calls back once.
        host.StartRoutine(QXB_UIAnimationHelper.FadeOut(group, 100f, () => ended++));
        Assert.Equal(1f, group.Alpha);
        world.Step(0.05f);
        Assert.Equal((0f, 1), (group.Alpha, ended));

        // Speed 2 gives a slide of 0.5 s. After 0.25 s half of the 800 remains, hence 400, and
        // another 0.3 s passes the end.
        host.StartRoutine(QXB_UIAnimationHelper.SlideIn(rect, Direction.LEFT, 2f, null));
        Assert.Equal(new Vector2(800, 0), rect.AnchoredPosition);
        world.RunFor(0.25f, 0.05f);
        Assert.Equal(400f, rect.AnchoredPosition.X, 1);
        world.RunFor(0.3f, 0.05f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    /// <summary>
    /// Adds nothing to Component; it exists so that StartRoutine has an owner in the world.
    /// </summary>
    private sealed class QXB_IconHost : Component
    {
    }
}
