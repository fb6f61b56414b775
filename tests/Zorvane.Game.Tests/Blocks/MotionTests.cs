/*
 * Checks the blocks that move, turn, scale and place objects over time. Each test sets up a scene
 * with BlockFixture, starts a block by calling it or by wiring its method to a per-frame event,
 * and steps the world by round time slices so that the expected place can be worked out by hand.
 * Journals and counters show that start, arrival and finish events come once and in order. Several
 * tests also take away a target, an end or a camera and check that nothing moves and, where the
 * block gives a warning, that it is given once.
 */
using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using quillmoor.events.runtime;
using Zorvane.Engine;
using static Zorvane.Game.Tests.Blocks.BlockFixture;

namespace Zorvane.Game.Tests.Blocks;

/// <summary>The motion blocks: tweens, moving toward a target, turning, placing, translating and the parabola.</summary>
public class MotionTests
{
    /// <summary>
    /// For results that pass through several float operations. Where a block must land exactly on
    /// its target, the tests use Assert.Equal instead.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Wires a call to the object's update event, so the world's step drives the block once per
    /// frame while the object is active.
    /// </summary>
    private static QXB_UpdateEvent EveryFrame(SceneObject o, Action call)
    {
        QXB_UpdateEvent e = o.AddComponent<QXB_UpdateEvent>();
        e.UpdateEvents.Wire(call);
        return e;
    }

    [Fact]
    public void Moving_toward_a_target_lands_exactly_and_reports_the_arrival_once_until_rearmed()
    {
        World w = NewWorld();
        SceneObject mover = Obj(w, "mover");
        SceneObject target = Obj(w, "target", new Vector3(0f, 0f, 1f));
        target.Transform.LocalScale = new Vector3(3f);
        SceneObject holder = Obj(w, "holder");
        // Kept inactive until the fields and listeners are set, so the first active frame already
        // runs with the full setup and its "start" is heard.
        holder.SetActive(false);
        QXB_MoveTowerds move = holder.AddComponent<QXB_MoveTowerds>();
        move.MovingObject = mover.Transform;
        move.TargetPosition = target.Transform;
        move.Speed = 1f;
        move.Scale = true;
        var journal = new Journal();
        move.StartMoving.AddListener(journal.Noting0("start"));
        move.TargetArriva.AddListener(journal.Noting0("arrive"));
        move.ThisTargetArrive.AddListener(journal.Noting("this"));
        EveryFrame(holder, move.UpdateThis);
        holder.SetActive(true);

        w.Step(0.25f);
        Assert.Equal("start", journal.Take());
        AssertNear(new Vector3(0f, 0f, 0.25f), mover.Transform.Position);
        // The scale runs from 1 to 3 on each axis, a line about 3.46 long. A step of 0.25 along it
        // adds 0.25 / √3, about 0.144, per axis.
        AssertNear(new Vector3(1f + 0.25f / MathF.Sqrt(3f)), mover.Transform.LocalScale); // the same step, along the scale's line
        Frames(w, 3, 0.25f);
        Assert.Equal(new Vector3(0f, 0f, 1f), mover.Transform.Position);
        // Four steps of 0.25 cover the one unit, and the arrival is judged by position: at that
        // rate the scale has gained only about 0.58 of its 2 units by then.
        Assert.Equal("arrive this:mover", journal.Take());
        Frames(w, 3, 0.25f);
        Assert.Equal("-", journal.Take());

        // Arms the arrival again. The mover already stands on the target, so the next step reports
        // an arrival, without another "start".
        move.MovingNowChangeAsStart();
        w.Step(0.25f);
        Assert.Equal("arrive this:mover", journal.Take());
        // Switching the block off and on arms the arrival in the same way.
        move.IsEnabled = false;
        move.IsEnabled = true;
        w.Step(0.25f);
        Assert.Equal("arrive this:mover", journal.Take());
        move.MovingNowChangeAsStop();
        // The target moves away after the stop, so a block that still ran would leave z = 1.
        target.Transform.Position = new Vector3(0f, 0f, 5f);
        w.Step(0.25f);
        Assert.Equal(new Vector3(0f, 0f, 1f), mover.Transform.Position);
    }

    [Fact]
    public void Moving_from_a_trigger_stay_goes_at_its_speed_per_second_and_a_missing_target_is_said_once()
    {
        World w = NewWorld();
        SceneObject zone = Obj(w, "zone");
        Box(zone, new Vector3(4f, 4f, 4f), trigger: true);
        QXB_TriggerStay stay = zone.AddComponent<QXB_TriggerStay>();
        stay.Policy = zone.AddComponent<QXB_Policy>();
        Ball(Obj(w, "hero", tag: "Player"));
        SceneObject mover = Obj(w, "mover", new Vector3(0f, 10f, 0f));
        QXB_MoveTowerds move = Obj(w, "holder").AddComponent<QXB_MoveTowerds>();
        move.MovingObject = mover.Transform;
        move.TargetPosition = Obj(w, "far", new Vector3(0f, 10f, 100f)).Transform;
        move.Speed = 2f;
        // The move is driven by the trigger's stay event here and not by an update event, so it
        // runs as long as the hero stays in the zone.
        stay.TriggerStay.Wire(move.UpdateThis);

        // This step only brings the hero into the zone. It must add no movement, or z would end
        // above 2.
        w.Step(Step); // enter
        // One second holds 50 physics steps of 0.02 s but just 30 frames. Moving by a full frame's
        // time on every physics step would give 50 × 2 / 30, about 3.33, instead of 2.
        Frames(w, 30, 1f / 30f); // one second in frames longer than the physics step
        Assert.Equal(2f, mover.Transform.Position.Z, 3);

        move.TargetPosition.SceneObject.Destroy();
        Frames(w, 3);
        Assert.Equal(1, Warnings(w, "QXB_MoveTowerds on 'holder'"));
    }

    [Fact]
    public void The_lerp_drives_by_id_only_its_float_tween_and_reports_the_current_float()
    {
        World w = NewWorld(7);
        SceneObject moved = Obj(w, "moved");
        QXB_Lerp lerp = Obj(w, "lerp").AddComponent<QXB_Lerp>();
        lerp.MoveThisObject = moved.Transform;
        lerp.TargetMovePosition = new Vector3(10f, 0f, 0f);
        lerp.TargetFloat = 10f;
        lerp.LerpTime = 1f;
        lerp.Easy = Ease.Linear;
        var journal = new Journal();
        var moving = new List<float>();
        lerp.Start.AddListener(journal.Noting0("start"));
        lerp.Pause.AddListener(journal.Noting0("pause"));
        lerp.Completed.AddListener(journal.Noting0("done"));
        lerp.Moving.AddListener(moving.Add);

        lerp.LerpFloat();
        lerp.MoveObject();
        // The id must equal the first draw of a fresh generator with the world's seed. As it is
        // read after both calls, it also shows that starting the move did not replace it.
        Assert.Equal(new SeededRandom(7).Range(0, 90_000_000), lerp.RandomId);
        Frames(w, 5, 0.1f);
        // Two starts, one for the float tween and one for the move.
        Assert.Equal("start start", journal.Take());
        Assert.Equal(5f, lerp.CurrentFloat, 3);
        Assert.Equal(lerp.CurrentFloat, moving[^1]);

        // The float holds at 5 while the move runs on from 0.5 s to 0.7 s, which puts x at 7: the
        // id reaches just the float tween.
        lerp.PauseLerpFromID();
        Frames(w, 2, 0.1f);
        Assert.Equal("pause", journal.Take());
        Assert.Equal(5f, lerp.CurrentFloat, 3);
        Assert.Equal(7f, moved.Transform.Position.X, 3);

        // The value is back at 0 at once, with no step in between, and the move is again
        // untouched.
        lerp.RewindLerp();
        Assert.Equal(0f, lerp.CurrentFloat);
        Assert.Equal(7f, moved.Transform.Position.X, 3);
        lerp.RestartLerp();
        // Three frames bring the restarted float to 3 and the move to its full second, so the one
        // "done" here belongs to the move. The float's own follows seven frames later.
        Frames(w, 3, 0.1f);
        Assert.Equal(3f, lerp.CurrentFloat, 3);
        Assert.Equal(10f, moved.Transform.Position.X, 3);
        Assert.Equal("done", journal.Take()); // the move completes untouched (a restart raises no second start)
        Frames(w, 7, 0.1f);
        Assert.Equal("done", journal.Take());
        Assert.Equal(10f, lerp.CurrentFloat);
    }

    [Fact]
    public void The_lerp_loops_by_the_tween_rule_and_without_a_placement_moves_nothing()
    {
        World w = NewWorld();
        QXB_Lerp lerp = Obj(w, "lerp").AddComponent<QXB_Lerp>();
        lerp.TargetFloat = 1f;
        lerp.LerpTime = 0.5f;
        lerp.LoopTime = 3;
        lerp.Loop = LoopType.Yoyo;
        int done = 0;
        lerp.Completed.AddListener(() => done++);
        lerp.LerpFloat();
        // Three loops of 0.5 s take 1.5 s. The checks at 1.4 s and 1.6 s stay clear of rounding
        // right at the end.
        Frames(w, 14, 0.1f);
        Assert.Equal(0, done);
        Frames(w, 2, 0.1f);
        Assert.Equal(1, done);
        Assert.Equal(1f, lerp.CurrentFloat); // three yoyo loops end at the end value

        lerp.MoveObject();
        lerp.RotateObject();
        // The failed move and the failed rotation share one warning.
        Assert.Equal(1, Warnings(w, "QXB_Lerp on 'lerp'"));
    }

    [Fact]
    public void The_parabola_flies_its_arc_ends_when_its_time_is_up_and_follows_a_moving_end()
    {
        World w = NewWorld();
        SceneObject flyer = Obj(w, "flyer");
        SceneObject end = Obj(w, "end", new Vector3(4f, 0f, 0f));
        QXB_Parabole arc = flyer.AddComponent<QXB_Parabole>();
        arc.EndPos = end.Transform;
        var journal = new Journal();
        arc.LerpStartEvent.AddListener(journal.Noting0("start"));
        arc.LerpFinishEvent.AddListener(journal.Noting0("finish"));

        arc.LerpStarter();
        // Four steps of 0.125 s are half of the one-second flight. Eighths are exact in binary, so
        // Animation can be compared with 0.5 without a tolerance.
        Frames(w, 4, 0.125f);
        AssertNear(new Vector3(2f, 2f, 0f), flyer.Transform.Position); // 2 above the midpoint at half time
        // Holds the flight: three more frames leave Animation unchanged. Turning it on again
        // continues from there without a second start event.
        arc.LerpStarterController(false);
        Frames(w, 3, 0.125f);
        Assert.Equal(0.5f, arc.Animation);
        arc.LerpStarterController(true);
        // From 0.5 this goes to 0.875 and the next step to 0.9375, still short of the end, so no
        // finish has been noted yet.
        Frames(w, 3, 0.125f);
        w.Step(0.0625f);
        Assert.Equal("start", journal.Take());
        w.Step(0.125f); // Animation 1.0625: past the end, so slightly below it
        Assert.Equal("finish", journal.Take());
        // The way along the ground stops at the end, x = 4, but the height still uses the time
        // past 1: 4 × 2 × 1.0625 × -0.0625 is about -0.53.
        AssertNear(new Vector3(4f, 4f * 2f * 1.0625f * -0.0625f, 0f), flyer.Transform.Position);
        Frames(w, 3, 0.1f);
        Assert.Equal("-", journal.Take());

        arc.LerpStarter(); // from where it stands now, toward an end that moves
        Frames(w, 5, 0.1f);
        end.Transform.Position = new Vector3(4f, 0f, 10f);
        w.Step(0.1f);
        Vector3 start = arc.StartPosition;
        // The whole arc is worked out again from the stored start to the end's present place, here
        // at 0.6 of the flight. The flyer therefore jumps onto the new arc and does not bend
        // toward it from where it was.
        AssertNear(QXB_Math.Parabola(start, new Vector3(4f, 0f, 10f), 2f, 0.6f), flyer.Transform.Position, 1e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_parabola_without_flight_time_lands_on_the_end_and_finishes_once(float speed)
    {
        World w = NewWorld();
        SceneObject flyer = Obj(w, "flyer");
        QXB_Parabole arc = flyer.AddComponent<QXB_Parabole>();
        arc.EndPos = Obj(w, "end", new Vector3(4f, 0f, 1f)).Transform;
        arc.Speed = speed;
        int finished = 0;
        arc.LerpFinishEvent.AddListener(() => finished++);
        arc.LerpStarter();
        // Extra frames are run so that a second finish would be counted.
        Frames(w, 3, 0.1f);
        Assert.Equal(new Vector3(4f, 0f, 1f), flyer.Transform.Position);
        Assert.Equal(1, finished);
        Assert.False(arc._LerpActive);
    }

    [Fact]
    public void A_parabola_without_its_end_flies_nothing_and_says_so_once()
    {
        World w = NewWorld();
        SceneObject flyer = Obj(w, "flyer");
        QXB_Parabole arc = flyer.AddComponent<QXB_Parabole>();
        int started = 0;
        arc.LerpStartEvent.AddListener(() => started++);
        // With no end set the call raises no start event and gives the warning that is counted at
        // the bottom.
        arc.LerpStarter();
        Assert.Equal(0, started);

        SceneObject end = Obj(w, "end", new Vector3(4f, 0f, 0f));
        arc.SetEndPos(end.Transform);
        arc.LerpStarter();
        Frames(w, 2, 0.1f);
        Vector3 stood = flyer.Transform.Position;
        // Losing the end during a flight leaves the flyer where it stood. The warning has already
        // been given for the missing end above, so the count stays at one.
        end.Destroy(); // mid-flight
        Frames(w, 5, 0.1f);
        Assert.Equal(stood, flyer.Transform.Position);
        Assert.Equal(1, started);
        Assert.Equal(1, Warnings(w, "QXB_Parabole on 'flyer'"));
    }

    [Fact]
    public void A_parabola_restarted_from_its_finish_flies_again()
    {
        World w = NewWorld();
        SceneObject flyer = Obj(w, "flyer");
        QXB_Parabole arc = flyer.AddComponent<QXB_Parabole>();
        arc.StartPos = Obj(w, "start").Transform;
        arc.EndPos = Obj(w, "end", new Vector3(4f, 0f, 0f)).Transform;
        // Speed acts as the length of the flight in seconds: at 0.5 two flights fit into the ten
        // frames of 0.1 s.
        arc.Speed = 0.5f;
        int finished = 0;
        arc.LerpFinishEvent.AddListener(() => finished++);
        arc.LerpFinishEvent.Wire(arc.LerpStarter);
        arc.LerpStarter();
        Frames(w, 10, 0.1f);
        Assert.Equal(2, finished);
        // The restart happens inside the finish event. The flag still being set shows that
        // finishing does not clear it after the listeners have run, which would cancel the new
        // flight.
        Assert.True(arc._LerpActive);
    }

    [Fact]
    public void Turning_toward_a_target_keeps_one_tween_and_arrives_facing_it()
    {
        World w = NewWorld();
        SceneObject turret = Obj(w, "turret");
        QXB_RotateTarget turn = turret.AddComponent<QXB_RotateTarget>();
        turn.RotateThisObject = turret.Transform;
        turn.Target = Obj(w, "target", new Vector3(10f, 3f, 0f)).Transform;
        turn._TurnSpeed = 0.2f;
        Frames(w, 10, 0.05f);
        // The turn is renewed as frames pass, yet one tween is active after ten of them, so tweens
        // do not pile up.
        Assert.Equal(1, w.System<TweenSystem>().ActiveCount);
        turn.Target.Position = new Vector3(-10f, 0f, 0f);
        Frames(w, 30, 0.05f);
        AssertNear(new Vector3(-1f, 0f, 0f), turret.Transform.Forward, 1e-3f);

        // Reversed, the object faces away from its target: the target is at -x, so forward becomes
        // +x.
        turn.ReverseRotation = true;
        Frames(w, 30, 0.05f);
        AssertNear(new Vector3(1f, 0f, 0f), turret.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void Without_a_target_the_turn_follows_the_main_camera_and_with_neither_nothing_turns()
    {
        World w = NewWorld();
        SceneObject cam = Obj(w, "camera", new Vector3(10f, 0f, 0f), "MainCamera");
        cam.AddComponent<Camera>();
        SceneObject head = Obj(w, "head");
        QXB_RotateTarget turn = head.AddComponent<QXB_RotateTarget>();
        turn.RotateThisObject = head.Transform;
        turn._TurnSpeed = 1f;
        w.Step(0.5f); // half way by slerp
        Assert.Same(cam.GetComponent<Camera>(), turn._Camera);
        // The camera is at +x, 90 degrees from the starting direction. Turn speed 1 over 0.5 s
        // covers half of the remaining angle.
        Assert.Equal(45f, head.Transform.EulerAngles.Y, 2);

        // A destroyed target counts as none: the camera is aimed at instead.
        turn.SetTarget(Obj(w, "target", new Vector3(0f, 0f, -10f)).Transform);
        // The target was behind the head, at -z. The next half step goes from 45 to 67.5, half of
        // what remains to the camera's 90, so the destroyed target has no pull.
        turn.Target!.SceneObject.Destroy();
        w.Step(0.5f);
        Assert.Equal(67.5f, head.Transform.EulerAngles.Y, 2);

        // The camera still exists and is active, so an unchanged rotation shows that the block
        // does not look it up again once it has been cleared.
        turn.SetCameraNull();
        turn.SetTargetNull();
        Quaternion before = head.Transform.Rotation;
        Frames(w, 5, 0.1f);
        Assert.Equal(before, head.Transform.Rotation);

        SceneObject lonely = Obj(w, "lonely");
        lonely.SetActive(false);
        // The camera is switched off before "lonely" wakes, so there is no main camera for the
        // block to find.
        cam.SetActive(false);
        QXB_RotateTarget none = lonely.AddComponent<QXB_RotateTarget>();
        none.RotateThisObject = lonely.Transform;
        lonely.SetActive(true);
        Frames(w, 5, 0.1f);
        Assert.Null(none._Camera);
        Assert.Equal(Quaternion.Identity, lonely.Transform.Rotation);
        // Unlike a missing end or move target, having nothing to face is an accepted state and
        // logs nothing.
        Assert.Empty(w.Log.Entries);
    }

    [Theory]
    [InlineData("MoveHere")]
    [InlineData("MoveHerebyTransform")]
    [InlineData("MoveHerebyTransform+Rotation")]
    [InlineData("TransformMakeNull")]
    [InlineData("TransformMakeParent")]
    [InlineData("SetScale")]
    [InlineData("SetScaleX")]
    [InlineData("SetScaleY")]
    [InlineData("SetScaleZ")]
    public void Transform_operations_place_this_object_and_detach_the_given_placement(string op)
    {
        World w = NewWorld();
        SceneObject parent = Obj(w, "parent", new Vector3(1f, 0f, 0f));
        SceneObject self = Obj(w, "self", new Vector3(2f, 0f, 0f), parent: parent.Transform);
        // Three different values, so that a change on the wrong axis would show in the single-axis
        // cases.
        self.Transform.LocalScale = new Vector3(2f, 3f, 4f);
        SceneObject other = Obj(w, "other", new Vector3(5f, 5f, 5f), parent: parent.Transform);
        other.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        QXB_Transform block = Obj(w, "block").AddComponent<QXB_Transform>();
        block.ThisObject = self;
        // The suffix in the case name switches the flag on; the same call is then expected to copy
        // the yaw of 90 as well.
        block.Rotation = op.EndsWith("+Rotation", StringComparison.Ordinal);

        switch (op)
        {
            case "MoveHere":
                block.MoveHere(new Vector3(7f, 8f, 9f));
                Assert.Equal(new Vector3(7f, 8f, 9f), self.Transform.Position);
                break;
            case "MoveHerebyTransform":
            case "MoveHerebyTransform+Rotation":
                block.MoveHerebyTransform(other.Transform);
                AssertNear(new Vector3(5f, 5f, 5f), self.Transform.Position);
                Assert.Equal(block.Rotation ? 90f : 0f, self.Transform.EulerAngles.Y, 3);
                break;
            case "TransformMakeNull":
                // This detaches the transform passed in, not ThisObject, and keeps its world
                // position.
                block.TransformMakeNull(other.Transform);
                Assert.Null(other.Transform.Parent);
                AssertNear(new Vector3(5f, 5f, 5f), other.Transform.Position);
                Assert.Same(parent.Transform, self.Transform.Parent);
                break;
            case "TransformMakeParent":
                // Here the roles are reversed: ThisObject becomes a child of the transform passed
                // in. Its world position stays (2, 0, 0) although the new parent is elsewhere and
                // turned.
                block.TransformMakeParent(other.Transform);
                Assert.Same(other.Transform, self.Transform.Parent);
                AssertNear(new Vector3(2f, 0f, 0f), self.Transform.Position);
                break;
            case "SetScale":
                block.SetScale(5f);
                Assert.Equal(new Vector3(5f), self.Transform.LocalScale);
                break;
            case "SetScaleX":
                block.SetScaleX(5f);
                Assert.Equal(new Vector3(5f, 3f, 4f), self.Transform.LocalScale);
                break;
            case "SetScaleY":
                block.SetScaleY(5f);
                Assert.Equal(new Vector3(2f, 5f, 4f), self.Transform.LocalScale);
                break;
            default:
                block.SetScaleZ(5f);
                Assert.Equal(new Vector3(2f, 3f, 5f), self.Transform.LocalScale);
                break;
        }
    }

    [Fact]
    public void Translate_moves_along_its_direction_in_the_objects_own_axes()
    {
        World w = NewWorld();
        SceneObject walker = Obj(w, "walker");
        walker.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        // The scale must not stretch the movement: 2 units per second over 0.5 s is 1 unit, not 3.
        // The yaw of 90 turns the local +z into the world's +x.
        walker.Transform.LocalScale = new Vector3(3f);
        QXB_Translate translate = walker.AddComponent<QXB_Translate>();
        translate.Direction = Vector3.UnitZ;
        translate.Speed = 2f;
        EveryFrame(walker, translate.TranslateDirection);
        w.Step(0.5f);
        AssertNear(new Vector3(1f, 0f, 0f), walker.Transform.Position);

        SceneObject other = Obj(w, "other");
        // Until now the block moved the object it sits on. With ThisObject set it moves that one
        // along its own axes, here the unturned +z, and the walker stays put.
        translate.ThisObject = other.Transform;
        w.Step(0.5f);
        AssertNear(new Vector3(0f, 0f, 1f), other.Transform.Position);
        AssertNear(new Vector3(1f, 0f, 0f), walker.Transform.Position);
    }
}
