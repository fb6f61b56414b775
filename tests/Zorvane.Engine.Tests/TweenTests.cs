/*
 * Drives the tween system through worlds stepped by hand and compares the tweened values, the
 * callbacks and the tween handles after chosen amounts of time. Time is the sum of the step
 * lengths, mostly 0.25 s, which floats hold exactly, so loop and sequence boundaries fall on whole
 * frames. Value tests use Make for a world with a Box and FloatTo for a tween on it; the others
 * tween transforms, a camera or captured locals. A tween gets its time only in a world step, while
 * calls such as Kill, Complete, Rewind and Restart take effect at once, and many tests assert on
 * both sides of that line.
 */
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Absolute tolerance for values that went through easing and summed float steps. Where a tween
    /// must land exactly on its end or return exactly to its start, the tests compare without it.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>A float property on a component, so tweens have a live target.</summary>
    private sealed class Box : Component
    {
        public float Value;
        /// <summary>
        /// Callback names in the order they fired. Tests clear it between scenarios, so each
        /// comparison covers one tween's whole history.
        /// </summary>
        public readonly List<string> Events = new();
    }

    /// <summary>
    /// Compares by distance, so the errors of the three axes together must stay below Eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Box.Value starts at 0, and the expected numbers in the tests rely on that start unless they
    /// set another one first.
    /// </summary>
    private static (World World, Box Box) Make()
    {
        var world = new World(7);
        Box box = world.CreateObject("box").AddComponent<Box>();
        return (world, box);
    }

    /// <summary>
    /// The box is passed as the target as well as captured by the lambdas. The target ties the
    /// tween to the object's life: destroying the object ends the tween, which the captures alone
    /// could not do.
    /// </summary>
    private static Tween FloatTo(Box box, float end, float duration) =>
        Tween.To(box, () => box.Value, v => box.Value = v, end, duration);

    // ---- eases -----------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(Ease.Unset, 0.75f)]        // the default: out-quad
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.Flash, 0.5f)]
    [InlineData(Ease.InFlash, 0.25f)]
    [InlineData(Ease.OutFlash, 0.75f)]
    [InlineData(Ease.InOutFlash, 0.5f)]
    public void Each_ease_starts_at_the_start_passes_its_middle_and_lands_on_the_end(Ease ease, float middle)
    {
        var (world, box) = Make();
        // Starting at 10 and not at 0 shows that the ease scales the distance between start and
        // end. InQuad gives 0.25 at the middle, so 10 + 10 × 0.25 = 12.5; OutBack gives 1.0876975,
        // so about 20.88, beyond the end before it settles on 20.
        box.Value = 10f;
        FloatTo(box, 20f, 1f).SetEase(ease);
        world.Step(0.25f);
        world.Step(0.25f);
        Assert.Equal(10f + 10f * middle, box.Value, Eps);
        world.Step(0.5f);
        Assert.Equal(20f, box.Value, Eps);
    }

    [Theory]
    [InlineData(1f, 0.5f, 1f)]   // one flash: a plain linear run
    [InlineData(2f, 1f, 0f)]     // two flashes: out and back, ends at the start
    [InlineData(3f, 0.5f, 1f)]   // three legs: at t = 0.5 the backward leg is half done
    public void Flash_count_sets_how_often_the_value_runs_between_the_ends(float flashes, float atHalf, float atEnd)
    {
        // Time multiplied by the flash count gives the position in legs. With 3 flashes, 0.5 × 3 =
        // 1.5 is half way along the backward second leg, hence 0.5; with 2 flashes, 0.5 × 2 = 1 is
        // the turning point, hence 1.
        Assert.Equal(atHalf, Easing.Evaluate(Ease.Flash, 0.5f, flashes), Eps);
        Assert.Equal(atEnd, Easing.Evaluate(Ease.Flash, 1f, flashes), Eps);
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 0f, flashes), Eps);
    }

    // ---- loops -----------------------------------------------------------------------------------------------------

    [Theory]
    // type, loops, time, expected value (0 → 1 over 1 s, linear); frames of 0.25 s
    [InlineData(LoopType.Restart, 3, 0.5f, 0.5f)]
    [InlineData(LoopType.Restart, 3, 1.25f, 0.25f)]
    [InlineData(LoopType.Restart, 3, 2.75f, 0.75f)]
    [InlineData(LoopType.Restart, 3, 3.5f, 1f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 3, 2.25f, 0.25f)]
    [InlineData(LoopType.Yoyo, 3, 3.5f, 1f)]      // odd count ends at the end
    [InlineData(LoopType.Yoyo, 2, 3.5f, 0f)]      // even count ends back at the start
    [InlineData(LoopType.Incremental, 3, 1.5f, 1.5f)]
    [InlineData(LoopType.Incremental, 3, 2.75f, 2.75f)]
    [InlineData(LoopType.Incremental, 3, 3.5f, 3f)]
    [InlineData(LoopType.Restart, 0, 0.5f, 0.5f)] // 0 plays once
    [InlineData(LoopType.Restart, 0, 1.5f, 1f)]
    [InlineData(LoopType.Restart, -1, 10.25f, 0.25f)] // endless
    [InlineData(LoopType.Yoyo, -1, 11.25f, 0.75f)]
    public void Loops_restart_yoyo_and_add_up(LoopType type, int loops, float time, float expected)
    {
        var (world, box) = Make();
        int completions = 0;
        Tween t = FloatTo(box, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        // Turns the time into a whole number of quarter-second frames: 1.25 s becomes 5.
        world.StepFrames((int)MathF.Round(time / 0.25f), 0.25f);
        // Incremental at 2.75 s has two finished loops worth 1 each plus 0.75 of the third. Yoyo
        // at 1.25 s is a quarter into the way back, so 0.75.
        Assert.Equal(expected, box.Value, Eps);
        // Zero loops still play once, so 0 is raised to 1. A negative count has no end and becomes
        // the largest int, which none of the listed times reaches.
        int total = loops < 0 ? int.MaxValue : Math.Max(1, loops);
        bool over = time >= total;
        // Completion belongs to the whole run and not to each loop, so three loops still count
        // one. The handle turns inactive at that same point.
        Assert.Equal(over ? 1 : 0, completions);
        Assert.Equal(!over, t.IsActive);
    }

    [Fact]
    public void An_endless_relative_spin_turns_past_a_full_circle_each_loop()
    {
        var world = new World();
        Transform t = world.CreateObject("spinner").Transform;
        // An absolute target of -360 is the same orientation as the start, so a shortest-way turn
        // would stand still. SetRelative makes it a full turn added to the start angles.
        t.TweenLocalRotate(new Vector3(0f, -360f, 0f), 1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1);
        world.StepFrames(2, 0.25f);
        Assert.Equal(180f, t.LocalEulerAngles.Y, 0.01f);
        world.StepFrames(3, 0.25f); // 1.25 s: a quarter into the second turn
        // A quarter of -360 is -90, which reads as 270. This sample also proves the direction; the
        // 180 above would look the same for a spin the other way.
        Assert.Equal(270f, t.LocalEulerAngles.Y, 0.01f);
    }

    // ---- transforms ------------------------------------------------------------------------------------------------

    [Fact]
    public void Rotation_goes_the_shortest_way_to_its_euler_target()
    {
        var world = new World();
        Transform t = world.CreateObject("turret").Transform;
        // From 350 to 10 is 20 degrees through zero but 340 degrees the other way round.
        t.EulerAngles = new Vector3(0f, 350f, 0f);
        t.TweenRotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        world.Step(0.5f);
        float yaw = t.EulerAngles.Y;
        // The middle of the short way is 0, which rounding may turn into a reading just under 360,
        // so both sides of the wrap pass. The long way would read 180 here.
        Assert.True(yaw < 0.01f || yaw > 359.99f, $"yaw {yaw}");
        world.Step(0.5f);
        Assert.Equal(10f, t.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void Moves_scale_and_single_axis_moves_write_only_their_part()
    {
        var world = new World();
        Transform parent = world.CreateObject("parent").Transform;
        // Moves the parent off the origin, so a local tween that wrote world coordinates would
        // miss by 100 on x.
        parent.Position = new Vector3(100f, 0f, 0f);
        Transform t = world.CreateObject("door", parent).Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        int updates = 0;
        t.TweenLocalMoveY(4f, 1f).SetEase(Ease.Linear).OnUpdate(() => updates++);
        // Relative to a scale of one, (1, 1, 1) + (1, 1, 0) ends at (2, 2, 1). Both tweens run on
        // the same transform without disturbing each other.
        t.TweenScale(new Vector3(1f, 1f, 0f), 1f).SetRelative().SetEase(Ease.Linear);
        world.Step(0.5f);
        t.LocalPosition = t.LocalPosition with { X = 9f }; // someone else moves X meanwhile
        world.Step(0.5f);
        // X keeps the 9 written between the steps, because the Y tween leaves the other axes as it
        // finds them on each write. Restoring a position remembered from its start would put X
        // back to 1.
        Assert.Equal(new Vector3(9f, 4f, 3f), t.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 1f), t.LocalScale);
        // OnUpdate runs once per advancing step, the finishing one included.
        Assert.Equal(2, updates);

        Transform w = world.CreateObject("flyer").Transform;
        w.TweenMove(new Vector3(0.3f, 0.7f, -1.1f), 1f);
        world.Step(1f);
        Assert.Equal(new Vector3(0.3f, 0.7f, -1.1f), w.Position); // no snapping to whole units
    }

    [Fact]
    public void Punch_and_shake_wander_and_return_exactly_to_the_start()
    {
        var world = new World(3);
        Transform t = world.CreateObject("button").Transform;
        // The flat z scale of 0 gets no punch and must still be 0 at the end.
        t.LocalScale = new Vector3(1f, 1f, 0f);
        t.TweenPunchScale(new Vector3(0.1f, 0.1f, 0f), 0.15f, 10, 1f);
        Transform s = world.CreateObject("crate").Transform;
        s.LocalPosition = new Vector3(5f, 0f, 0f);
        s.TweenShakePosition(1f, new Vector3(1f, 2f, 0f), 10, 90f);
        float maxShake = 0f, maxPunch = 0f;
        for (int i = 0; i < 60; i++)
        {
            world.Step(1f / 60f);
            Vector3 off = s.LocalPosition - new Vector3(5f, 0f, 0f);
            Assert.Equal(0f, off.Z);                     // no strength on z: no motion there
            // Strength limits each axis separately, 1 on x and 2 on y, with a little room for
            // rounding.
            Assert.True(MathF.Abs(off.X) <= 1.0001f && MathF.Abs(off.Y) <= 2.0001f);
            maxShake = MathF.Max(maxShake, off.Length());
            // The punch lasts 0.15 s, which is nine frames of 1/60 s, so its peak is looked for
            // only in those.
            if (i < 9) maxPunch = MathF.Max(maxPunch, MathF.Abs(t.LocalScale.X - 1f));
        }
        // Sixty additions of 1/60 in floats may stop just short of 1 s and leave the shake
        // unfinished; one more step makes sure it is over.
        world.Step(1f / 60f);
        Assert.True(maxShake > 0.2f);
        Assert.True(maxPunch > 0.01f && maxPunch <= 0.1f + Eps);
        // Compared without tolerance, so even a tiny remainder of the last offset, on the button
        // or on the crate, would fail.
        Assert.Equal(new Vector3(1f, 1f, 0f), t.LocalScale);
        Assert.Equal(new Vector3(5f, 0f, 0f), s.LocalPosition);
    }

    [Fact]
    public void A_shake_is_the_same_for_the_same_world_seed()
    {
        // Builds a fresh world for each call, so that the seed is the only difference between
        // samples. It reads at 0.3 s of 1 s, while the shake is still moving; after the end both
        // seeds would give the start rotation.
        static Vector3 Sample(int seed)
        {
            var world = new World(seed);
            Transform t = world.CreateObject("x").Transform;
            t.TweenShakeRotation(1f, new Vector3(20f), 8, 60f);
            world.Step(0.3f);
            return t.LocalEulerAngles;
        }
        Assert.Equal(Sample(11), Sample(11));
        // Without this check a shake that ignored the seed would pass the line above.
        Assert.NotEqual(Sample(11), Sample(12));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_jump_hops_above_the_line_and_lands_on_the_end(bool local)
    {
        var world = new World();
        Transform slot = world.CreateObject("slot").Transform;
        // Stands the parent away from the origin, so a jump that mixed up world and parent
        // coordinates would show.
        slot.Position = new Vector3(10f, 5f, 0f);
        Transform t = world.CreateObject("chest", slot).Transform;
        // The world jump runs in world coordinates, the local one in the parent's; either way from where it stands.
        Vector3 Placement() => local ? t.LocalPosition : t.Position;
        Vector3 start = Placement();
        Vector3 end = start + new Vector3(4f, 0f, 0f);
        (local ? t.TweenLocalJump(end, 2f, 2, 1f) : t.TweenJump(end, 2f, 2, 1f)).SetEase(Ease.Linear);
        world.Step(0.25f); // the top of the first hop
        // Two hops in 1 s last 0.5 s each, so the first peaks at 0.25 s. By then x has covered a
        // quarter of 4, and y is the full jump height of 2 above the line.
        Near(start + new Vector3(1f, 2f, 0f), Placement());
        world.Step(0.25f); // between hops: on the line
        Near(start + new Vector3(2f, 0f, 0f), Placement());
        world.Step(0.5f);
        Near(end, Placement());
    }

    [Fact]
    public void Camera_field_of_view_and_colour_fades_tween_through_their_helpers()
    {
        var world = new World();
        Camera cam = world.CreateObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.TweenFieldOfView(70f, 1f).SetEase(Ease.Linear);
        // The colours are plain locals reached through the lambdas; the camera is only the target
        // that these two fades are tied to.
        var colour = new Color(1f, 0.5f, 0.25f, 1f);
        Tween.Fade(cam, () => colour, c => colour = c, 0f, 1f).SetEase(Ease.Linear);
        var flash = new Color(1f, 0f, 0f, 1f);
        Tween.Fade(cam, () => flash, c => flash = c, 1f, 1f).From(0f).SetEase(Ease.Linear);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), flash); // the from-alpha at once, colour kept
        world.Step(0.5f);
        colour = colour with { R = 0f }; // the fade keeps whatever colour the property has
        Assert.Equal(0.5f, flash.A, Eps);
        world.Step(0.5f);
        Assert.Equal(70f, cam.FieldOfView, Eps);
        // Red is the value written between the steps, green and blue were never touched, and alpha
        // has faded from 1 to 0.
        Assert.Equal(new Color(0f, 0.5f, 0.25f, 0f), colour);
    }

    // ---- sequences -------------------------------------------------------------------------------------------------

    [Fact]
    public void A_sequence_places_appends_joins_inserts_intervals_and_callbacks_on_one_timeline()
    {
        var world = new World();
        Transform t = world.CreateObject("card").Transform;
        var log = new List<string>();
        float alpha = 0f;
        Sequence seq = Tween.Sequence()
            .Append(t.TweenLocalMoveX(2f, 1f).SetEase(Ease.Linear))                       // 0 .. 1
            .Join(Tween.To(() => alpha, v => alpha = v, 1f, 0.5f).SetEase(Ease.Linear))   // 0 .. 0.5
            .Append(t.TweenLocalMoveX(4f, 1f).SetEase(Ease.Linear))                       // 1 .. 2, from x = 2
            .AppendInterval(0.5f)                                                         // 2 .. 2.5
            .AppendCallback(() => log.Add($"end {world.Time.Time:0.00}"))                 // 2.5
            .InsertCallback(0.75f, () => log.Add($"insert {world.Time.Time:0.00}"))
            .OnComplete(() => log.Add("complete"));
        // 1 + 1 + 0.5: the joined tween and the inserted callback lie inside the appended stretch
        // and add no length.
        Assert.Equal(2.5f, seq.Duration, Eps);
        // time → x, alpha
        (float Time, float X, float Alpha)[] timeline =
        {
            (0.25f, 0.5f, 0.5f), (0.5f, 1f, 1f), (0.75f, 1.5f, 1f), (1.5f, 3f, 1f), (2f, 4f, 1f), (2.25f, 4f, 1f),
        };
        float now = 0f;
        foreach ((float time, float x, float a) in timeline)
        {
            // Steps up to the row's time, so going from 0.75 to 1.5 takes three frames. The small
            // margin keeps rounding in the running sum from adding a frame too many.
            while (now < time - 1e-4f) { world.Step(0.25f); now += 0.25f; }
            Assert.Equal(x, t.LocalPosition.X, Eps);
            Assert.Equal(a, alpha, Eps);
        }
        // The inserted callback fired at its own time although it was added last, and at 2.25 s
        // the one at the end is still waiting.
        Assert.Equal(new[] { "insert 0.75" }, log);
        world.Step(0.25f);
        // This step lands exactly on the sequence's end. A callback placed there still runs, and
        // it runs before the sequence's own completion.
        Assert.Equal(new[] { "insert 0.75", "end 2.50", "complete" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_looping_sequence_rewinds_its_tweens_each_loop_and_fires_its_callbacks_again()
    {
        var world = new World();
        Transform t = world.CreateObject("pulse").Transform;
        int calls = 0;
        Tween.Sequence()
            .Append(t.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMoveX(3f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2);
        // One loop lasts 1 s. At 1.25 s the first move is half done from its original start of 0,
        // giving 0.5; starting from 3, where the first loop ended, would give 2.
        world.StepFrames(5, 0.25f); // 1.25: second loop, a half into the first move
        Assert.Equal(0.5f, t.LocalPosition.X, Eps);
        Assert.Equal(1, calls);
        // Nine frames make 2.25 s, past the end of the second loop, so the callback has fired once
        // for each loop.
        world.StepFrames(4, 0.25f);
        Assert.Equal(3f, t.LocalPosition.X, Eps);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_timeline_backward()
    {
        var world = new World();
        Transform t = world.CreateObject("door").Transform;
        Tween.Sequence()
            .Append(t.TweenLocalMoveY(1f, 1f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMoveY(3f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // The timeline is 2 s long, and 2.5 s mirrors back to 1.5 s on it. That is half way
        // through the move from 1 to 3, hence 2.
        world.StepFrames(10, 0.25f); // 2.5: half a second back from the end
        Assert.Equal(2f, t.LocalPosition.Y, Eps);
        // 3.5 s mirrors to 0.5 s, half way through the first move. The last four frames pass the
        // end at 4 s, where the door rests at its start.
        world.StepFrames(4, 0.25f);  // 3.5: in the first move, backward
        Assert.Equal(0.5f, t.LocalPosition.Y, Eps);
        world.StepFrames(4, 0.25f);
        Assert.Equal(0f, t.LocalPosition.Y, Eps);
    }

    [Fact]
    public void Nested_sequences_play_inside_their_parent_and_a_sequence_restarts_by_id()
    {
        var world = new World();
        Transform t = world.CreateObject("panel").Transform;
        // Built first and then appended, after which its times count from its place in the parent:
        // 0.5 s to 1.5 s.
        Sequence inner = Tween.Sequence()
            .Append(t.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenLocalMoveX(2f, 0.5f).SetEase(Ease.Linear));
        Tween.Sequence()
            .AppendInterval(0.5f)
            .Append(inner)
            .Append(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .SetId(3);
        // At 0.5 s only the interval has passed, so the inner sequence has not moved the panel
        // yet.
        world.StepFrames(2, 0.25f);
        Assert.Equal(0f, t.LocalPosition.X, Eps);
        world.StepFrames(3, 0.25f);                   // 1.25: inner's second move, half done
        Assert.Equal(1.5f, t.LocalPosition.X, Eps);
        world.StepFrames(3, 0.25f);                   // 2.0: all done
        Assert.Equal(2f, t.LocalScale.X, Eps);
        Assert.False(Tween.IsTweening(3));       // auto-killed: nothing left to restart

        // Turning auto-kill off keeps the finished sequence findable by its id; the one with id 3
        // above was gone once it completed.
        Tween.Sequence().Append(t.TweenLocalMoveX(5f, 1f).SetEase(Ease.Linear)).SetId(4).SetAutoKill(false);
        world.StepFrames(4, 0.25f);
        Assert.Equal(5f, t.LocalPosition.X, Eps);
        // The returned number is how many tweens or sequences carried the id.
        Assert.Equal(1, Tween.RestartById(4));    // kept after completion: restarts from its start values
        // The start is 2, where the earlier sequence left the panel, and the restart writes it
        // before any step. Half of the way from 2 to 5 then gives 3.5.
        Assert.Equal(2f, t.LocalPosition.X, Eps);
        world.StepFrames(2, 0.25f);
        Assert.Equal(3.5f, t.LocalPosition.X, Eps);
    }

    [Fact]
    public void A_tween_chained_from_a_completion_callback_starts_on_the_next_frame()
    {
        var world = new World();
        Transform t = world.CreateObject("reward").Transform;
        var frames = new List<int>();
        t.TweenMoveY(1f, 0.5f).OnComplete(() =>
        {
            frames.Add(world.Time.FrameCount);
            t.TweenScale(0f, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
            {
                frames.Add(world.Time.FrameCount);
                // Destroys the object from inside the completion callback of a tween on that same
                // object.
                t.SceneObject.Destroy();
            });
        });
        world.StepFrames(2, 0.25f);
        Assert.Equal(Vector3.One, t.LocalScale);  // made during the tween phase: not advanced yet
        world.Step(0.25f);
        Assert.Equal(0.5f, t.LocalScale.X, Eps);
        world.Step(0.25f);
        // The move takes frames 1 and 2. The scale made in frame 2 advances in frames 3 and 4; if
        // it also advanced in the frame that made it, the second entry would be 3.
        Assert.Equal(new[] { 2, 4 }, frames);
        Assert.False(t.SceneObject.Exists);
    }

    [Fact]
    public void Completing_an_endless_tween_ends_its_current_loop_and_runs_completion()
    {
        var (world, box) = Make();
        int done = 0;
        Tween t = FloatTo(box, 4f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).OnComplete(() => done++);
        world.StepFrames(5, 0.25f); // 1.25 s: second loop, from 4 toward 8
        // An endless tween has no last loop to jump to, so Complete goes to the end of the running
        // one. The second incremental loop runs from 4 to 8, and completion is called inside this
        // call, without a step.
        t.Complete();
        Assert.Equal(8f, box.Value, Eps);
        Assert.Equal(1, done);
        Assert.False(t.IsActive);
    }

    // ---- kill, complete, ids ---------------------------------------------------------------------------------------

    [Fact]
    public void Kill_skips_completion_unless_asked_and_callbacks_come_in_order()
    {
        var (world, box) = Make();
        Tween a = FloatTo(box, 10f, 1f).SetDelay(0.5f)
            .OnStart(() => box.Events.Add("a start"))
            .OnComplete(() => box.Events.Add("a complete"))
            .OnKill(() => box.Events.Add("a kill"));
        world.Step(0.25f);
        Assert.Empty(box.Events); // still in the delay
        // 0.75 s in total: the 0.5 s delay is used up and the tween has run for 0.25 s, so its
        // start callback has fired.
        world.Step(0.5f);
        a.Kill();
        Assert.False(a.IsActive);
        Assert.Equal(new[] { "a start", "a kill" }, box.Events);
        // A plain kill leaves the value where the last write put it, neither at the start nor at
        // the end.
        float left = box.Value;
        world.Step(1f);
        Assert.Equal(left, box.Value); // a killed tween writes no more

        box.Events.Clear();
        Tween b = FloatTo(box, 50f, 1f)
            .OnComplete(() => box.Events.Add("b complete"))
            .OnKill(() => box.Events.Add("b kill"));
        world.Step(0.1f);
        // Asked to complete, the kill first writes the end value and runs OnComplete, then OnKill,
        // the same order as a natural end.
        b.Kill(complete: true);
        Assert.Equal(50f, box.Value);
        Assert.Equal(new[] { "b complete", "b kill" }, box.Events);

        box.Events.Clear();
        FloatTo(box, 0f, 0.5f).OnComplete(() => box.Events.Add("c complete")).OnKill(() => box.Events.Add("c kill"));
        world.Step(0.5f);
        Assert.Equal(new[] { "c complete", "c kill" }, box.Events); // natural end: complete, then kill
    }

    [Fact]
    public void Ids_pause_play_rewind_restart_and_kill_every_tween_carrying_them()
    {
        var (world, box) = Make();
        float other = 0f;
        // Two tweens on different values share id 7, so the by-id calls below must reach both and
        // return 2. The one with id 8 is there to show that it is left alone.
        Tween.To(box, () => box.Value, v => box.Value = v, 10f, 1f).SetEase(Ease.Linear).SetId(7).SetDelay(0.5f);
        Tween.To(box, () => other, v => other = v, 10f, 1f).SetEase(Ease.Linear).SetId(7).SetDelay(0.5f);
        Tween unrelated = Tween.To(box, () => 0f, _ => { }, 1f, 10f).SetId(8);

        // 1.0 s less the 0.5 s delay is half of the 1 s run, hence 5. The paused step below adds
        // nothing, and the step after playing again leads to 7.5.
        world.StepFrames(4, 0.25f);                 // 1.0: half way
        Assert.Equal(5f, box.Value, Eps);
        Assert.Equal(2, Tween.PauseById(7));
        world.Step(0.25f);
        Assert.Equal(5f, box.Value, Eps);        // paused
        Tween.PlayById(7);
        world.Step(0.25f);
        Assert.Equal(7.5f, box.Value, Eps);

        // Rewinding writes the start values inside the call and leaves the tweens paused, so they
        // need PlayById to move again.
        Assert.Equal(2, Tween.RewindById(7));
        Assert.Equal(0f, box.Value, Eps);        // back at the start at once
        Assert.Equal(0f, other, Eps);
        world.Step(0.25f);
        Assert.Equal(0f, box.Value, Eps);        // rewound tweens wait paused
        Tween.PlayById(7);
        // The rewind brought the delay back too: these 0.5 s are spent waiting, and only the next
        // 0.25 s moves the value to 2.5.
        world.StepFrames(2, 0.25f);                  // the delay again
        Assert.Equal(0f, box.Value, Eps);
        world.Step(0.25f);
        Assert.Equal(2.5f, box.Value, Eps);

        // Unlike a rewind, a restart also plays: with no PlayById, 0.75 s less the 0.5 s delay
        // gives 2.5.
        Tween.RestartById(7);
        Assert.Equal(0f, box.Value, Eps);
        world.StepFrames(3, 0.25f);                  // delay included and unchanged
        Assert.Equal(2.5f, box.Value, Eps);

        Assert.Equal(2, Tween.KillById(7));
        Assert.False(Tween.IsTweening(7));
        Assert.True(unrelated.IsActive);
        // Nothing carries the id any more, so a second kill finds none and returns 0.
        Assert.Equal(0, Tween.KillById(7));
    }

    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens()
    {
        var world = new World();
        Transform a = world.CreateObject("a").Transform;
        Transform b = world.CreateObject("b").Transform;
        a.TweenMoveX(5f, 1f);
        a.TweenScale(2f, 1f);
        Tween keep = b.TweenMoveX(5f, 1f);
        // The scene object stands for tweens started through its transform, so both the move and
        // the scale are found.
        Assert.Equal(2, Tween.KillTarget(a.SceneObject));
        world.Step(0.5f);
        // The kill came before the first step, so the move never wrote anything.
        Assert.Equal(0f, a.Position.X);
        Assert.True(keep.IsActive);
    }

    [Fact]
    public void A_completion_callback_can_be_dropped_while_the_tween_runs_on()
    {
        var (world, box) = Make();
        int done = 0;
        Tween t = FloatTo(box, 1f, 1f).OnComplete(() => done++);
        world.Step(0.5f);
        // Null takes the callback off a running tween, which goes on to its end value.
        t.OnComplete(null);
        world.Step(0.5f);
        Assert.Equal(1f, box.Value);
        Assert.Equal(0, done);
    }

    // ---- the engine rules ------------------------------------------------------------------------------------------

    [Fact]
    public void From_values_apply_at_creation_and_hold_through_the_delay()
    {
        var world = new World();
        Transform panel = world.CreateObject("panel").Transform;
        panel.LocalScale = Vector3.One;
        // From with a value replaces the start and keeps the given end, so the panel grows from
        // zero to one. From without a value, used below, turns the given value into the start and
        // the current one into the end.
        panel.TweenScale(Vector3.One, 0.5f).From(Vector3.Zero).SetDelay(1f);
        Transform slide = world.CreateObject("slide").Transform;
        slide.LocalPosition = new Vector3(3f, 0f, 0f);
        slide.TweenLocalMove(new Vector3(-8f, 0f, 0f), 1f).From().SetDelay(1f); // from -8 back to where it is
        Assert.Equal(Vector3.Zero, panel.LocalScale);          // at once, before any frame
        Assert.Equal(new Vector3(-8f, 0f, 0f), slide.LocalPosition);
        world.StepFrames(3, 0.25f);
        Assert.Equal(Vector3.Zero, panel.LocalScale);          // still resting during the delay
        // Eight frames make 2 s, past the panel's 1 s delay and 0.5 s run.
        world.StepFrames(5, 0.25f);
        Assert.Equal(Vector3.One, panel.LocalScale);
        world.StepFrames(4, 0.25f);
        Assert.Equal(new Vector3(3f, 0f, 0f), slide.LocalPosition);
    }

    [Fact]
    public void Several_tweens_on_one_property_all_run_and_the_newest_write_wins()
    {
        var (world, box) = Make();
        // Tweens on one value advance in the order they were made, so the later one has the last
        // word each frame.
        Tween older = FloatTo(box, 100f, 2f).SetEase(Ease.Linear);
        Tween newer = FloatTo(box, -10f, 0.5f).SetEase(Ease.Linear);
        world.Step(0.25f);
        // The older one wrote 12.5 first; the newer one took that as its start and wrote last: 12.5 → -10, half way.
        Assert.Equal(1.25f, box.Value, Eps);
        Assert.True(older.IsActive);         // nothing is killed because another started
        world.Step(0.25f);
        Assert.False(newer.IsActive);
        world.Step(0.5f);
        // The older tween works from its own start and elapsed time, not from what the other one
        // left behind: 1 s of 2 s from 0 to 100 is 50.
        Assert.Equal(50f, box.Value, Eps);   // the older one carries on alone
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_and_scaled_ones_wait()
    {
        var (world, box) = Make();
        float menu = 0f;
        FloatTo(box, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(box, () => menu, v => menu = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        int called = 0;
        // A delayed call follows scaled time unless told otherwise, so it needs its own unscaled
        // flag to fire at time scale zero.
        Tween.DelayedCall(0.5f, () => called++, unscaled: true);
        world.Time.TimeScale = 0f;
        // 0.5 s passes unscaled and none scaled: the menu is half done, the call is due, and the
        // box has not moved.
        world.StepFrames(2, 0.25f);
        Assert.Equal(0f, box.Value);
        Assert.Equal(0.5f, menu, Eps);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_tween_whose_target_is_gone_stops_silently()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("popup");
        int calls = 0;
        // One counter serves all the callbacks, so any of them firing would show, OnKill included.
        // Loss of the target is not reported the way an explicit Kill is.
        Tween t = obj.Transform.TweenScale(0f, 1f).SetDelay(0.5f)
            .OnUpdate(() => calls++).OnComplete(() => calls++).OnKill(() => calls++);
        var (_, box) = (world, obj.AddComponent<Box>());
        Tween v = FloatTo(box, 5f, 1f).OnComplete(() => calls++);
        world.Step(0.25f);
        obj.Destroy();
        // Two seconds more would have finished both tweens had their target lived.
        world.StepFrames(8, 0.25f);
        Assert.Equal(0, calls);
        Assert.False(t.IsActive);
        Assert.False(v.IsActive);
        Assert.Empty(world.Log.Entries);

        // Aimed at a target already gone: nothing starts.
        Assert.False(obj.Transform.TweenMoveX(1f, 1f).IsActive);
    }

    [Fact]
    public void A_zero_length_tween_completes_on_its_first_update()
    {
        var (world, box) = Make();
        int done = 0;
        Tween t = FloatTo(box, 3f, 0f).OnComplete(() => done++);
        // The write waits for a step even when there is no time to run, so a caller can still
        // chain OnComplete and other settings after creation.
        Assert.Equal(0f, box.Value);  // not inside the call
        world.Step(1f / 60f);
        Assert.Equal(3f, box.Value);
        Assert.Equal(1, done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_tween_made_in_a_frame_advances_in_that_frames_tween_phase()
    {
        var world = new World();
        var maker = world.CreateObject("maker").AddComponent<Maker>();
        world.Step(0.25f);
        // The tween phase comes after OnUpdate in a step, so the new tween gets the whole 0.25 s
        // of the frame that made it.
        Assert.Equal(0.25f, maker.Value, Eps); // made during per-frame calls, advanced the same frame
    }

    /// <summary>
    /// Starts its tween from inside a per-frame callback. The flag limits that to the first frame,
    /// as another tween each frame would write to the same value.
    /// </summary>
    private sealed class Maker : Component
    {
        public float Value;
        private bool _made;

        protected internal override void OnUpdate()
        {
            if (_made) return;
            _made = true;
            Tween.To(this, () => Value, v => Value = v, 1f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void Stale_handles_never_reach_a_recycled_tween()
    {
        var (world, box) = Make();
        Tween first = FloatTo(box, 1f, 0.1f);
        world.Step(0.2f); // completes; its storage returns to the pool
        float other = 0f;
        Tween second = Tween.To(box, () => other, v => other = v, 1f, 1f);
        // These three calls go through the old handle and must do nothing. If one reached the
        // second tween, it would be ended, be paused, or wait 5 s and miss its end below.
        first.Kill();
        first.Pause();
        first.SetDelay(5f);
        Assert.False(first.IsActive);
        Assert.True(second.IsPlaying);
        // Handles must differ even if both tweens used the same pooled storage one after the
        // other.
        Assert.NotEqual(first, second);
        world.Step(1f);
        Assert.Equal(1f, other);
    }

    [Fact]
    public void Failing_callbacks_are_logged_and_a_failing_setter_stops_only_its_tween()
    {
        var (world, box) = Make();
        // A throwing callback is logged and the tween goes on, so the value still reaches 1. A
        // throwing setter cannot do its work, so that tween ends.
        FloatTo(box, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tween bad = Tween.To(box, () => 0f, _ => throw new InvalidOperationException("setter"), 1f, 1f);
        world.Step(0.5f);
        world.Step(0.5f);
        Assert.Equal(1f, box.Value);
        Assert.False(bad.IsActive);
        Assert.True(world.Log.Contains(LogLevel.Error, "boom"));
        Assert.True(world.Log.Contains(LogLevel.Error, "setter"));
    }

    [Fact]
    public void Many_short_tweens_made_every_frame_reuse_pooled_storage()
    {
        var world = new World();
        Transform t = world.CreateObject("rotator").Transform;
        var system = world.System<TweenSystem>();
        for (int frame = 0; frame < 50; frame++)
        {
            // as a rotate-toward-target block does: a new turn every frame
            for (int i = 0; i < 20; i++) t.TweenRotate(new Vector3(0f, frame * 3f, 0f), 0.05f);
            world.Step(1f / 60f);
        }
        // 0.05 s is three frames of 1/60 s, and rounding may add a fourth, so at most 4 × 20 = 80
        // tweens overlap. Growth beyond that would mean finished ones are not released.
        Assert.True(system.ActiveCount <= 80, $"active {system.ActiveCount}");
        Assert.True(system.PooledCount >= 20);
    }

    [Fact]
    public void A_reserved_pool_serves_a_burst_larger_than_any_before_without_allocating()
    {
        var world = new World();
        Transform t = world.CreateObject("flasher").Transform;
        var system = world.System<TweenSystem>();
        // First use costs allocations of its own, so one tween runs to its end before anything is
        // measured.
        t.TweenRotate(new Vector3(0f, 1f, 0f), 0.05f); // code paths warmed with a single tween
        world.StepFrames(10);
        system.Reserve(64);
        Assert.True(system.PooledCount >= 64);
        // Counts only this thread's allocations, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 64; i++) t.TweenRotate(new Vector3(0f, i, 0f), 0.05f);
        world.Step(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The tweens outlast the single step, so all 64 are in use at once, as many as were
        // reserved. The measured span covers both making them and advancing them.
        Assert.Equal(64, system.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
