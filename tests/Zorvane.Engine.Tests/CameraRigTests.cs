/*
 * Checks that virtual cameras steer the real one: which is live, how the view blends between two,
 * how following, aiming, zoom and shake reach the screen, and where an off-screen indicator lands.
 * Nearly every test builds a Rig, adds virtual cameras, steps the world by fixed frames and reads
 * the Camera's transform and field of view, which CameraBrain writes. Nothing reaches the real
 * camera until a step has run, so each expected value depends on the number of frames before it.
 * The indicator test is the exception: it places a point against a bare Camera without stepping.
 */
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests;

public class CameraRigTests
{
    /// <summary>
    /// Absolute tolerance for values that come out of interpolation or repeated float additions.
    /// Assertions that leave it out demand the exact value on purpose, as after a finished blend or
    /// a spent impulse.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>
    /// A world with one real camera, whose brain sits on the same object, plus a factory for
    /// virtual ones. The blend argument is in seconds; zero makes every switch a cut, so tests of
    /// other behaviour need only one step to see the result.
    /// </summary>
    private sealed class Rig
    {
        public readonly World World = new(5);
        public readonly Camera Camera;
        public readonly CameraBrain Brain;

        public Rig(float blend)
        {
            SceneObject main = World.CreateObject("Main Camera");
            main.Tag = "MainCamera";
            Camera = main.AddComponent<Camera>();
            Brain = main.AddComponent<CameraBrain>();
            Brain.DefaultBlend = blend;
        }

        /// <summary>
        /// The camera is enabled as soon as it is added, so the order of calls decides ties: of two
        /// cameras with equal priority the later one wins. A test that wants a switch must
        /// therefore pass more than the default 10 or rely on that order.
        /// </summary>
        public VirtualCamera Virtual(string name, Vector3 position, float yaw, float fov, int priority = 10)
        {
            SceneObject o = World.CreateObject(name);
            o.Transform.Position = position;
            o.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            VirtualCamera v = o.AddComponent<VirtualCamera>();
            v.FieldOfView = fov;
            v.Priority = priority;
            return v;
        }
    }

    [Fact]
    public void A_blend_is_half_way_in_position_rotation_and_field_of_view_at_half_its_time()
    {
        var rig = new Rig(blend: 1f);
        VirtualCamera a = rig.Virtual("a", Vector3.Zero, 0f, 40f);
        rig.World.Step(0.1f);
        Assert.Equal(Vector3.Zero, rig.Camera.Transform.Position); // the first camera is cut to
        Assert.Equal(40f, rig.Camera.FieldOfView);

        // Priority 20 beats the default 10, which starts a one-second blend from a to b on the
        // next step.
        VirtualCamera b = rig.Virtual("b", new Vector3(10f, 0f, 0f), 90f, 80f, priority: 20);
        rig.World.Step(0.1f); // the switch frame still shows a
        Assert.Same(b, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(Vector3.Zero, rig.Camera.Transform.Position);
        // Five frames of 0.1 s are half of the one-second blend: x = 10 * 0.5 = 5, field of view =
        // 40 + (80 - 40) * 0.5 = 60, yaw = 90 * 0.5 = 45.
        rig.World.StepFrames(5, 0.1f);
        Assert.True(rig.Brain.IsBlending);
        Assert.Equal(5f, rig.Camera.Transform.Position.X, Eps); // in-out ease: exactly half at half time
        Assert.Equal(60f, rig.Camera.FieldOfView, Eps);
        Assert.Equal(45f, rig.Camera.Transform.EulerAngles.Y, 0.01f);
        rig.World.StepFrames(5, 0.1f);
        Assert.False(rig.Brain.IsBlending);
        // No tolerance here: once the blend is over the camera must hold b's own values, not an
        // interpolation that stops just short of them.
        Assert.Equal(new Vector3(10f, 0f, 0f), rig.Camera.Transform.Position);
        Assert.Equal(80f, rig.Camera.FieldOfView);
        _ = a;
    }

    [Fact]
    public void Blend_time_zero_cuts()
    {
        var rig = new Rig(blend: 0f);
        rig.Virtual("a", Vector3.Zero, 0f, 40f);
        rig.World.Step(0.1f);
        rig.Virtual("b", new Vector3(0f, 0f, 7f), 0f, 50f, priority: 11);
        // One step is enough because a cut shows the new camera in the switch frame itself,
        // whereas a timed blend still shows the old view in that frame.
        rig.World.Step(0.1f);
        Assert.Equal(new Vector3(0f, 0f, 7f), rig.Camera.Transform.Position);
        Assert.Equal(50f, rig.Camera.FieldOfView);
        Assert.False(rig.Brain.IsBlending);
    }

    [Theory]
    // Steps: "+x" enables x, "-x" disables x, "px=N" sets x's priority; then the live camera expected.
    [InlineData("a=10 b=20", "", "b")]                // higher priority wins
    [InlineData("a=10 b=10", "", "b")]                // equal: the one enabled last
    [InlineData("a=10 b=10", "-a +a", "a")]           // re-enabled: now the latest
    [InlineData("a=10 b=20", "-b", "a")]              // the live one disabled: the next takes over
    [InlineData("a=10 b=20", "pa=30", "a")]           // raising a priority switches
    [InlineData("a=10 b=20", "-a -b", "")]            // none enabled: none live
    [InlineData("a=10 b=20 c=20", "-b +b", "b")]
    public void The_live_virtual_camera_is_the_enabled_one_with_the_highest_priority(string cameras, string steps, string expected)
    {
        var rig = new Rig(blend: 0f);
        var byName = new Dictionary<string, VirtualCamera>();
        // Cameras are created, and so enabled, in the order they are written, which the rows with
        // equal priorities depend on.
        foreach (string spec in cameras.Split(' '))
        {
            string[] p = spec.Split('=');
            byName[p[0]] = rig.Virtual(p[0], Vector3.Zero, 0f, 60f, int.Parse(p[1]));
        }
        // Without RemoveEmptyEntries an empty steps string would split into one empty entry, and
        // step[0] would throw.
        foreach (string step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step[0] == '+')
            {
                byName[step[1..]].IsEnabled = true;
            }
            else if (step[0] == '-')
            {
                byName[step[1..]].IsEnabled = false;
            }
            else
            {
                // For "pa=30", dropping the first character leaves "a=30", which splits into the
                // name "a" and the priority 30.
                string[] p = step[1..].Split('=');
                byName[p[0]].Priority = int.Parse(p[1]);
            }
        }
        // All changes land before this single step, so the rig is judged on the final state and
        // not on the switches in between.
        rig.World.Step(0.1f);
        VirtualCamera? live = rig.World.System<CameraRig>().LiveCamera;
        // An empty name stands for no live camera, which is how the row that disables both cameras
        // expresses its result.
        Assert.Equal(expected, live?.SceneObject.Name ?? "");
        if (live is not null)
        {
            Assert.Same(live, rig.Brain.ActiveVirtualCamera);
            Assert.True(live.IsLive);
        }
    }

    [Fact]
    public void A_switch_during_a_blend_starts_from_the_view_on_screen()
    {
        var rig = new Rig(blend: 1f);
        rig.Brain.BlendEase = Ease.Linear;
        rig.Virtual("a", Vector3.Zero, 0f, 60f);
        rig.World.Step(0.1f);
        VirtualCamera b = rig.Virtual("b", new Vector3(10f, 0f, 0f), 0f, 60f, 20);
        rig.World.Step(0.1f);
        rig.World.StepFrames(5, 0.1f); // half way: x = 5
        b.IsEnabled = false;                              // back to a, from x = 5
        // This is the switch frame of the second blend, so it still shows the view the first one
        // had reached. Starting from b's own position would jump to 10, and starting from a's
        // would jump to 0.
        rig.World.Step(0.1f);
        Assert.Equal(5f, rig.Camera.Transform.Position.X, Eps);
        // Half of a new full-length blend from 5 to 0 gives 5 + (0 - 5) * 0.5 = 2.5, so the
        // interrupted blend's elapsed time is not carried over.
        rig.World.StepFrames(5, 0.1f);
        Assert.Equal(2.5f, rig.Camera.Transform.Position.X, Eps);
    }

    [Fact]
    public void Follow_and_look_at_with_offsets_and_damping()
    {
        var rig = new Rig(blend: 0f);
        Transform hero = rig.World.CreateObject("hero").Transform;
        hero.Position = new Vector3(2f, 0f, 0f);
        hero.EulerAngles = new Vector3(0f, 90f, 0f); // facing +X
        VirtualCamera v = rig.Virtual("follow", Vector3.Zero, 0f, 60f);
        v.Follow = hero;
        // In the hero's axes this is five up and five back. With the hero at x = 2 facing +X, back
        // is -X, giving (2 - 5, 5, 0) = (-3, 5, 0).
        v.FollowOffset = new Vector3(0f, 5f, -5f);
        v.FollowSpace = OffsetSpace.Target;
        v.LookAt = hero;
        v.LookAtOffset = new Vector3(0f, 1f, 0f);
        rig.World.Step(0.1f);
        // behind the hero in its own axes: -Z local is -X world
        Assert.Equal(new Vector3(-3f, 5f, 0f), rig.Camera.Transform.Position, new VecEq());
        // The aim point is the hero plus LookAtOffset, (2, 1, 0), seen from the followed position,
        // so the direction is (5, -4, 0) normalised.
        Vector3 towardTarget = Vector3.Normalize(new Vector3(2f, 1f, 0f) - new Vector3(-3f, 5f, 0f));
        Assert.Equal(towardTarget, rig.Camera.Transform.Forward, new VecEq());

        v.FollowSpace = OffsetSpace.World;
        v.PositionDamping = 0.5f;
        rig.World.Step(0.1f); // desired (2, 5, -5); covers 1 - e^(-0.2) of the way
        // The exponent is step over damping, 0.1 / 0.5 = 0.2, so k is about 0.181 and x goes from
        // -3 to about -2.09. An exponential share keeps the motion independent of how the time is
        // cut into frames.
        float k = 1f - MathF.Exp(-0.2f);
        Vector3 expected = Vector3.Lerp(new Vector3(-3f, 5f, 0f), new Vector3(2f, 5f, -5f), k);
        Assert.Equal(expected, rig.Camera.Transform.Position, new VecEq());
    }

    /// <summary>
    /// Moves its target one unit along +X in every late update. Target has to be set before the
    /// first step, since the update dereferences it without a check.
    /// </summary>
    private sealed class LateMover : Component
    {
        public Transform? Target;
        protected internal override void OnLateUpdate() => Target!.Position += new Vector3(1f, 0f, 0f);
    }

    [Fact]
    public void The_brain_writes_after_late_frame_calls_so_a_follow_target_moved_late_is_seen_the_same_frame()
    {
        var rig = new Rig(blend: 0f);
        SceneObject target = rig.World.CreateObject("CameraTransform");
        target.AddComponent<LateMover>().Target = target.Transform;
        VirtualCamera v = rig.Virtual("game", Vector3.Zero, 0f, 60f);
        v.Follow = target.Transform;
        rig.World.Step(0.1f);
        // The target starts at 0 and moves in this same step, so a camera written before the late
        // updates would read 0 here and trail by one unit from then on.
        Assert.Equal(1f, rig.Camera.Transform.Position.X, Eps);
        rig.World.Step(0.1f);
        Assert.Equal(2f, rig.Camera.Transform.Position.X, Eps);
    }

    [Fact]
    public void Zooming_the_virtual_camera_reaches_the_real_one()
    {
        var rig = new Rig(blend: 0f);
        VirtualCamera v = rig.Virtual("game", Vector3.Zero, 0f, 60f);
        v.TweenFieldOfView(v.FieldOfView + 10f, 1f);
        // Ten steps of 0.1 s cover the whole one-second tween from 60 to 70, and the real camera
        // must have the end value in the same frame as the virtual one.
        rig.World.RunFor(1f, 0.1f);
        Assert.Equal(70f, v.FieldOfView, Eps);
        Assert.Equal(70f, rig.Camera.FieldOfView, Eps);
    }

    [Fact]
    public void Impulses_add_up_shake_the_view_and_decay_to_exactly_nothing()
    {
        var rig = new Rig(blend: 0f);
        rig.Virtual("game", new Vector3(1f, 2f, 3f), 0f, 60f);
        ImpulseSource source = rig.World.CreateObject("shake").AddComponent<ImpulseSource>();
        source.Duration = 0.3f;
        source.Amplitude = 0.5f;
        // Puts the real camera on the virtual one first, so distances measured later come from the
        // shake alone.
        rig.World.Step(0.02f);
        source.Fire();
        source.Fire();
        CameraRig system = rig.World.System<CameraRig>();
        Assert.Equal(2, system.ImpulseCount);
        float largest = 0f;
        // Fourteen frames of 0.02 s reach 0.28 s, just inside the 0.3 s duration, so both impulses
        // are sampled while still running.
        for (int i = 0; i < 14; i++)
        {
            rig.World.Step(0.02f);
            float off = Vector3.Distance(rig.Camera.Transform.Position, new Vector3(1f, 2f, 3f));
            // Two impulses of 0.5 can add up to 1 on each axis, so the farthest corner is the
            // square root of 3, about 1.73, away.
            Assert.True(off <= 2f * 0.5f * MathF.Sqrt(3f) + Eps); // never beyond both amplitudes on every axis
            largest = MathF.Max(largest, off);
        }
        // The upper bound alone would also pass if the camera never moved; this proves that it
        // did.
        Assert.True(largest > 0.05f, $"largest {largest}");
        // Two more frames bring the time to 0.32 s, past the duration. The impulses must then be
        // gone from the list and the position exactly restored, with no residue left by adding and
        // removing offsets.
        rig.World.Step(0.02f);
        rig.World.Step(0.02f);
        Assert.Equal(0, system.ImpulseCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), rig.Camera.Transform.Position);

        source.IsEnabled = false;
        source.Fire();
        Assert.Equal(0, system.ImpulseCount); // a disabled source fires nothing
    }

    [Theory]
    // world point (camera at origin looking +Z, fov 90, aspect 1), margin → on screen?, edge x, edge y, angle
    [InlineData(0f, 0f, 10f, 0.1f, true, 0.5f, 0.5f, 90f)]
    [InlineData(8.5f, 0f, 10f, 0.1f, false, 0.9f, 0.5f, 0f)]    // inside the view, inside the margin band
    [InlineData(30f, 0f, 10f, 0.1f, false, 0.9f, 0.5f, 0f)]     // far right
    [InlineData(0f, -30f, 10f, 0f, false, 0.5f, 0f, -90f)]      // below
    [InlineData(20f, 20f, 10f, 0.1f, false, 0.9f, 0.9f, 45f)]   // corner
    [InlineData(-5f, 0f, -10f, 0.1f, false, 0.1f, 0.5f, 180f)]  // behind, to the left: left edge
    [InlineData(0f, 0f, -10f, 0.1f, false, 0.5f, 0.1f, -90f)]   // straight behind: bottom
    public void Indicators_sit_on_the_target_or_on_the_edge_toward_it(float x, float y, float z, float margin, bool on, float ex, float ey, float angle)
    {
        var world = new World();
        Camera cam = world.CreateObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 90f;
        cam.Aspect = 1f;
        var point = new Vector3(x, y, z);
        IndicatorPlacement p = ScreenIndicator.Place(cam, point, margin);
        Assert.Equal(on, p.OnScreen);
        // IsOnScreen has to agree with Place for the same margin, or callers using one of them to
        // decide and the other to draw would contradict each other.
        Assert.Equal(on, ScreenIndicator.IsOnScreen(cam, point, margin));
        Assert.Equal(ex, p.Viewport.X, 1e-3f);
        Assert.Equal(ey, p.Viewport.Y, 1e-3f);
        Assert.Equal(angle, p.AngleDegrees, 0.01f);
    }

    /// <summary>
    /// Compares by distance so that rounding in rotations does not fail a test. The constant hash
    /// keeps the contract that equal items share a hash code, which hashing the components would
    /// break for near-equal vectors.
    /// </summary>
    private sealed class VecEq : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
