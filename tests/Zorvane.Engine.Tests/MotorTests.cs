/*
 * Checks how a character motor and a rigid body move, collide and report overlaps in a small
 * simulated world. Each test builds its own World through PhysicsFixture, places colliders,
 * advances time and compares positions, velocities and callbacks with numbers that can be worked
 * out by hand. Motors are driven in two ways: SetInputs stores inputs that act when the world
 * steps, while Move shifts the motor at once for the time it is given. Callback tests drain a
 * Recorder after a step, so what they read belongs to the steps since the last read.
 */
using System.Numerics;
using static Zorvane.Engine.Tests.PhysicsFixture;

namespace Zorvane.Engine.Tests;

public class MotorTests
{
    /// <summary>
    /// The position is the motor's foot point, not its centre: a motor at y 0 stands on the default
    /// floor, and on a platform whose top is at y 1 it rests at y 1. Layer 3 keeps it off the
    /// obstacle layer 2.
    /// </summary>
    private static CharacterMotor Hero(World w, Vector3 at, float speed = 5f)
    {
        SceneObject o = w.CreateObject("hero");
        o.Layer = 3;
        o.Transform.Position = at;
        CharacterMotor m = o.AddComponent<CharacterMotor>();
        m.MaxSpeed = speed;
        return m;
    }

    [Fact]
    public void Sliding_along_a_wall_keeps_the_motion_along_it_and_stops_at_the_face()
    {
        World w = NewWorld();
        Box(w, "wall", new Vector3(0, 1.5f, 2), new Vector3(40, 3, 1), layer: 2); // face at z = 1.5
        CharacterMotor m = Hero(w, Vector3.Zero);
        m.SetInputs(1f, 1f); // forward-right, clamped to length 1
        w.RunFor(2f, Step);
        Vector3 p = m.Transform.Position;
        Assert.Equal(1.0f, p.Z, 1);                 // capsule radius 0.5 from the face
        Assert.InRange(p.X, 6.6f, 7.2f);             // 5 × cos 45° × 2 s ≈ 7.07 minus the first steps
        Assert.Equal(0f, p.Y, 3);
        Assert.True(m.IsGrounded);
        // The wall takes away only the blocked part of the velocity: 5 × cos 45° ≈ 3.54 stays
        // along X, and Z drops to 0 instead of pushing on into the face.
        Assert.InRange(m.Velocity.X, 3.4f, 3.6f);
        Assert.Equal(0f, m.Velocity.Z, 2);
    }

    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0f, 0.8f)]       // clamped to length 1: 2 units in 1 s at speed 2
    [InlineData(0.5f, 0f, 0f, 0.5f, 0f, 0f)]       // short input is kept
    [InlineData(0f, 1f, 90f, 1f, 0f, 0f)]          // camera turned right: forward goes +X
    [InlineData(0f, 1f, 180f, 0f, 0f, -1f)]
    public void Move_clamps_input_and_turns_it_by_a_camera_yaw(float x, float z, float yaw, float ex, float ey, float ez)
    {
        World w = NewWorld();
        CharacterMotor m = Hero(w, Vector3.Zero, speed: 2f);
        // Ten moves of 0.1 s make one second, so at speed 2 the motor covers twice the expected
        // direction. Input (3, 4) has length 5 and becomes (0.6, 0.8), ending at (1.2, 1.6); input
        // 0.5 is already shorter than 1 and ends at 1.
        for (int i = 0; i < 10; i++) m.Move(new Vector3(x, 0, z), 0.1f, yaw);
        Vector3 p = m.Transform.Position;
        Assert.Equal(ex * 2f, p.X, 2);
        Assert.Equal(ey, p.Y, 2);
        Assert.Equal(ez * 2f, p.Z, 2);
    }

    [Fact]
    public void A_zero_camera_rotation_means_world_axes_and_the_last_inputs_keep_acting()
    {
        World w = NewWorld();
        CharacterMotor m = Hero(w, Vector3.Zero, speed: 1f);
        // An all-zero quaternion holds no rotation and cannot be normalised without dividing by
        // zero, so the motor has to fall back to world axes. The check on W below catches a NaN
        // that leaked into the transform.
        m.SetInputs(forward: 1f, right: 0f, cameraRotation: new Quaternion(0, 0, 0, 0));
        w.RunFor(1f, Step);
        Assert.Equal(1f, m.Transform.Position.Z, 1);
        Assert.Equal(0f, m.Transform.Position.X, 3);
        Assert.True(float.IsFinite(m.Transform.Rotation.W));
        // Only the yaw may count. If the 30° pitch tilted the forward direction, the motor would
        // cover about cos 30° ≈ 0.87 units, which rounds to 0.9 and fails the check for 1.
        m.SetInputs(forward: 1f, right: 0f, cameraRotation: MathX.Euler(new Vector3(30, -90, 0)));
        w.RunFor(1f, Step);
        Assert.Equal(-1f, m.Transform.Position.X, 1);
    }

    [Fact]
    public void It_turns_toward_its_motion_at_the_turn_speed()
    {
        World w = NewWorld();
        CharacterMotor m = Hero(w, Vector3.Zero);
        m.TurnSpeed = 90f;
        // At 90° per second, half a second turns the motor 45° from its starting +Z. The next move
        // allows 90° but only 45° are left, so the turn must end on +X without overshooting.
        m.Move(Vector3.UnitX, 0.5f);
        Assert.Equal(45f, MathX.Angle(m.Transform.Forward, Vector3.UnitZ), 1);
        m.Move(Vector3.UnitX, 1f);
        Assert.Equal(0f, MathX.Angle(m.Transform.Forward, Vector3.UnitX), 1);
        m.OrientTowardMotion = false;
        m.Move(-Vector3.UnitZ, 1f);
        Assert.Equal(0f, MathX.Angle(m.Transform.Forward, Vector3.UnitX), 1);
    }

    [Fact]
    public void With_collisions_off_it_walks_through_walls_and_set_position_teleports()
    {
        World w = NewWorld();
        Box(w, "wall", new Vector3(0, 1.5f, 2), new Vector3(40, 3, 1), layer: 2);
        CharacterMotor m = Hero(w, Vector3.Zero);
        m.CollisionsEnabled = false;
        for (int i = 0; i < 10; i++) m.Move(Vector3.UnitZ, 0.1f);
        Assert.Equal(5f, m.Transform.Position.Z, 2);
        m.CollisionsEnabled = true;
        // Collisions are on again and the wall lies between z 5 and z -3, so landing exactly on
        // the target shows that SetPosition does not sweep the path.
        m.SetPosition(new Vector3(0, 0, -3));
        m.SetRotation(MathX.Euler(new Vector3(0, 90, 0)));
        Assert.Equal(new Vector3(0, 0, -3), m.Transform.Position);
        // Two seconds at speed 5 would carry the motor from z -3 to z 7, but the wall stops it at
        // 1.5 - 0.5 = 1. The yaw set above does not turn the direction given to Move.
        for (int i = 0; i < 20; i++) m.Move(Vector3.UnitZ, 0.1f);
        Assert.Equal(1f, m.Transform.Position.Z, 1);
    }

    [Fact]
    public void It_falls_onto_floor_colliders_and_stands_on_them()
    {
        World w = NewWorld();
        Box(w, "platform", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), layer: 1);
        CharacterMotor m = Hero(w, new Vector3(0, 3, 0));
        // Without the floor plane, only the platform's collider, with its top at y 1, can stop the
        // fall.
        m.FloorHeight = null;
        w.RunFor(1.5f, Step);
        Assert.Equal(1f, m.Transform.Position.Y, 2);
        Assert.True(m.IsGrounded);
        m.SetInputs(1f, 0f); // walk off the edge: falls, with no floor plane, below the platform top
        w.RunFor(1f, Step);
        Assert.True(m.Transform.Position.Y < 0.5f);
        Assert.False(m.IsGrounded);
    }

    [Fact]
    public void A_motor_walking_through_a_trigger_gets_enter_stay_and_exit()
    {
        World w = NewWorld();
        BoxCollider zone = Box(w, "zone", new Vector3(0, 1, 3), new Vector3(2, 2, 1), layer: 6, trigger: true);
        Recorder r = zone.SceneObject.AddComponent<Recorder>();
        CharacterMotor m = Hero(w, Vector3.Zero, speed: 5f);
        // The zone spans z 2.5 to 3.5. Sixty steps of 0.02 s at speed 5 cover about 6 units,
        // enough to enter and leave it.
        m.SetInputs(1f, 0f);
        var timeline = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            w.Step(Step);
            string e = r.Take();
            // Idle frames and repeats are dropped, so a long run of stays becomes one entry. Two
            // different events in one frame would be joined into a single string and fail the
            // comparison, which also pins them to separate steps.
            if (e != "-" && (timeline.Count == 0 || timeline[^1] != e)) timeline.Add(e);
        }
        Assert.Equal(new[] { "enter:hero", "stay:hero", "exit:hero" }, timeline);
        // Without clearing, the stored forward input would go on moving the motor after the
        // teleport.
        m.ClearInputs();
        m.SetPosition(new Vector3(0, 0, 3));
        w.Step(Step);
        Assert.Equal("enter:hero", r.Take());
    }
}

public class BodyTests
{
    [Fact]
    public void A_dynamic_body_falls_onto_a_static_box_with_contact_enter_stay_and_exit()
    {
        World w = NewWorld();
        Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        SphereCollider ball = Sphere(w, "ball", new Vector3(0, 2, 0), 0.5f);
        RigidBody rb = ball.SceneObject.AddComponent<RigidBody>();
        Recorder r = ball.SceneObject.AddComponent<Recorder>();
        Recorder floor = w.Find("floor")!.AddComponent<Recorder>();
        var timeline = new List<string>();
        for (int i = 0; i < 100; i++)
        {
            w.Step(Step);
            string e = r.Take();
            if (e != "-" && (timeline.Count == 0 || timeline[^1] != e)) timeline.Add(e);
        }
        Assert.Equal(new[] { "contact-enter:floor", "contact-stay:floor" }, timeline);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.True(MathF.Abs(rb.Velocity.Y) < 0.5f);
        // The floor's recorder has not been drained since the start, so this text holds the whole
        // history and is searched for one entry only.
        Assert.Contains("contact-stay:ball", floor.Take());
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 5, 0);
        w.RunFor(0.2f, Step);
        // The first step after the launch may still report a stay, so only the last event is
        // fixed. At 5 units per second for 0.2 s the ball rises about 1 unit, well clear of the
        // floor.
        Assert.EndsWith("contact-exit:floor", r.Take());
    }

    [Theory]
    [InlineData(0f, 10f)]      // touching the centre: full power
    [InlineData(2f, 5f)]       // half way: half power
    [InlineData(3.9f, 0.25f)]
    [InlineData(4.5f, 0f)]     // beyond the radius: nothing
    public void Explosion_force_falls_off_linearly_with_the_distance_to_the_body(float gap, float expectedForce)
    {
        World w = NewWorld();
        // The centre is moved out by the radius, so gap is the distance from the blast to the
        // sphere's surface. The force is 10 × (1 - gap / 4): a gap of 3.9 leaves 0.25, and 4.5
        // gives 0 rather than a negative pull.
        SphereCollider c = Sphere(w, "barrel", new Vector3(gap + 0.5f, 0, 0), 0.5f);
        RigidBody rb = c.SceneObject.AddComponent<RigidBody>();
        // With gravity off, the speed after one step comes from the explosion alone: 10 × 0.02 =
        // 0.2 at full power.
        rb.UseGravity = false;
        rb.AddExplosionForce(10f, Vector3.Zero, 4f, 0f);
        Assert.Equal(expectedForce, rb.AccumulatedForce.Length(), 3);
        if (expectedForce > 0f) Assert.True(rb.AccumulatedForce.X > 0f);
        w.Step(Step);
        Assert.Equal(expectedForce * Step, rb.Velocity.Length(), 3); // continuous force over one step, mass 1
    }

    [Fact]
    public void An_upward_modifier_lowers_the_explosion_centre_so_the_push_lifts()
    {
        World w = NewWorld();
        SphereCollider c = Sphere(w, "crate", new Vector3(2, 0, 0), 0.5f);
        RigidBody rb = c.SceneObject.AddComponent<RigidBody>();
        // The modifier moves the blast from the origin to (0, -3, 0), so the push towards (2, 0,
        // 0) runs along (2, 3, 0). An impulse changes the velocity at once, so no step is needed
        // and gravity has not acted yet.
        rb.AddExplosionForce(10f, Vector3.Zero, 5f, 3f, ForceMode.Impulse);
        Assert.True(rb.Velocity.Y > 0f && rb.Velocity.X > 0f);
        Assert.Equal(MathF.Atan2(3f, 2f), MathF.Atan2(rb.Velocity.Y, rb.Velocity.X), 3);
    }

    [Fact]
    public void Constraints_are_replaced_on_every_write_and_freeze_their_axes()
    {
        World w = NewWorld();
        RigidBody rb = Sphere(w, "b", new Vector3(0, 5, 0), 0.5f).SceneObject.AddComponent<RigidBody>();
        rb.Constraints = RigidBodyConstraints.FreezeRotation;
        // This write must drop FreezeRotation. If the flags were added together, the spin set
        // below would leave the rotation at identity and the NotEqual check would fail.
        rb.Constraints = RigidBodyConstraints.FreezePositionY;
        Assert.Equal(RigidBodyConstraints.FreezePositionY, rb.Constraints);
        rb.Velocity = new Vector3(1, 0, 0);
        rb.AngularVelocity = new Vector3(0, 1, 0);
        w.RunFor(0.5f, Step);
        Assert.Equal(5f, rb.Transform.Position.Y, 4);
        Assert.True(rb.Transform.Position.X > 0.4f);
        Assert.NotEqual(Quaternion.Identity, rb.Transform.Rotation);
        rb.Constraints = RigidBodyConstraints.FreezeAll;
        Vector3 p = rb.Transform.Position;
        w.RunFor(0.5f, Step);
        // Exact equality is meant: the velocity given earlier must not move the body at all once
        // every axis is frozen.
        Assert.Equal(p, rb.Transform.Position);
    }

    [Fact]
    public void Drag_slows_a_body_and_kinematic_bodies_ignore_gravity_and_forces()
    {
        World w = NewWorld();
        RigidBody a = Sphere(w, "a", Vector3.Zero, 0.5f).SceneObject.AddComponent<RigidBody>();
        a.UseGravity = false;
        a.Drag = 2f;
        a.Velocity = new Vector3(10, 0, 0);
        RigidBody k = Sphere(w, "k", new Vector3(0, 10, 0), 0.5f).SceneObject.AddComponent<RigidBody>();
        k.IsKinematic = true;
        // A force on a kinematic body must have no effect, not even a delayed one, so its position
        // is compared exactly after a second of steps.
        k.AddForce(new Vector3(100, 0, 0));
        w.RunFor(1f, Step);
        Assert.InRange(a.Velocity.X, 1f, 2f); // (1 / 1.04)^50 × 10 ≈ 1.4
        Assert.Equal(new Vector3(0, 10, 0), k.Transform.Position);
    }
}
