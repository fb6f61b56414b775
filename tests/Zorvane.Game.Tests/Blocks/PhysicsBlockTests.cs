/*
 * Checks three blocks that act on rigid bodies: one sets constraints and motion, one pushes along
 * a direction, one pushes bodies away from a point. Each test builds its own world, sets up
 * objects through the fixture's helpers and Body, calls the block directly and reads the result
 * off the body. No test steps the world, so velocities and forces are read just as the calls left
 * them, and successive pushes add up.
 */
using System.Numerics;
using quillmoor.bridge;
using Zorvane.Engine;
using static Zorvane.Game.Tests.Blocks.BlockFixture;
using C = Zorvane.Engine.RigidBodyConstraints;

namespace Zorvane.Game.Tests.Blocks;

/// <summary>The explosion and directed pushes, and the body control operations.</summary>
public class PhysicsBlockTests
{
    /// <summary>
    /// Gravity is turned off so that it can't add to the forces and velocities the tests compare.
    /// </summary>
    private static RigidBody Body(SceneObject o)
    {
        RigidBody b = o.AddComponent<RigidBody>();
        b.UseGravity = false;
        return b;
    }

    /// <summary>
    /// Each row lists operations separated by spaces, with an argument after a colon, and the
    /// constraints that remain after the last one. Coordinates 0, 1 and 2 pick X, Y and Z, so the
    /// first row ends with FreezePositionY alone. Coordinates 3 and -1 are out of range and leave
    /// the earlier set as it was.
    /// </summary>
    [Theory]
    [InlineData("FreezeRotate FreezePositionCoordinate:1", C.FreezePositionY)]
    [InlineData("FreezeRotate FreezePositionCoordinate:3", C.FreezeRotation)]
    [InlineData("FreezeRotate FreezePositionCoordinate:-1", C.FreezeRotation)]
    [InlineData("FreezePosition FreezeRotationCoordinate:2", C.FreezeRotationZ)]
    [InlineData("FreezePosition FreezeRotationCoordinate:0", C.FreezeRotationX)]
    [InlineData("FreezePosition FreezeRotationCoordinate:3", C.FreezePosition)]
    [InlineData("FreezeAllOrNone:true", C.FreezeAll)]
    [InlineData("FreezeAllOrNone:true FreezeAllOrNone:false", C.None)]
    [InlineData("FreezePositionCoordinate:2 FreezeRotate", C.FreezeRotation)]
    public void Every_constraint_operation_replaces_the_whole_set(string ops, C expected)
    {
        World w = NewWorld();
        QXB_RigidbodyControl control = Obj(w, "control").AddComponent<QXB_RigidbodyControl>();
        RigidBody body = Body(Obj(w, "body"));
        control.CurrentRigidbody = body;
        foreach (string op in ops.Split(' '))
        {
            string[] parts = op.Split(':');
            switch (parts[0])
            {
                case "FreezeRotate": control.FreezeRotate(); break;
                case "FreezePosition": control.FreezePosition(); break;
                case "FreezeAllOrNone": control.FreezeAllOrNone(bool.Parse(parts[1])); break;
                case "FreezePositionCoordinate": control.FreezePositionCoordinate(int.Parse(parts[1])); break;
                // Any name without a case above runs FreezeRotationCoordinate, so a new operation
                // in the rows needs its own case.
                default: control.FreezeRotationCoordinate(int.Parse(parts[1])); break;
            }
        }
        Assert.Equal(expected, body.Constraints);
    }

    [Fact]
    public void Body_control_takes_the_first_enabled_body_below_an_object_and_without_one_warns_once()
    {
        World w = NewWorld();
        SceneObject root = Obj(w, "root");
        // The root's own body would come first in the search but is disabled, so the child's body
        // must be chosen.
        Body(root).IsEnabled = false;
        RigidBody child = Body(Obj(w, "child", parent: root.Transform));
        QXB_RigidbodyControl control = Obj(w, "control").AddComponent<QXB_RigidbodyControl>();
        control.SetCurrentRigidbody(root);
        Assert.Same(child, control.CurrentRigidbody);
        control.SetKinematic(true);
        control.VelocitySet(new Vector3(1f, 2f, 3f));
        Assert.True(child.IsKinematic);
        Assert.Equal(new Vector3(1f, 2f, 3f), child.Velocity);

        // With the chosen body gone, four more calls follow, one of them a search of an object
        // without a body. None may throw, and together they may leave just one warning.
        child.SceneObject.Destroy();
        control.FreezeRotate();
        control.VelocityZero();
        control.SetCurrentRigidbody(Obj(w, "empty"));
        control.SetDrag(2f);
        Assert.Null(control.CurrentRigidbody);
        Assert.Equal(1, Warnings(w, "QXB_RigidbodyControl on 'control'"));
    }

    [Fact]
    public void A_directed_push_needs_its_object_and_goes_to_its_body()
    {
        World w = NewWorld();
        SceneObject forced = Obj(w, "forced");
        RigidBody forcedBody = Body(forced);
        RigidBody pushed = Body(Obj(w, "pushed"));
        QXB_AddForce push = Obj(w, "push").AddComponent<QXB_AddForce>();
        push.SetRigidbody(pushed);
        push.SetDirection(new Vector3(0f, 0f, 1f));
        push.SetSpeed(4f);
        push.AddForceThis();
        Assert.Equal(Vector3.Zero, pushed.AccumulatedForce);

        // The object only unlocks the push; the force still goes to the body from SetRigidbody.
        // Speed 4 along Z and then along X adds up to (4, 0, 4), and the object's own body gets
        // nothing.
        push.SetObject(forced);
        push.AddForceThis();
        push.AddForceWithDirection(new Vector3(1f, 0f, 0f));
        Assert.Equal(new Vector3(4f, 0f, 4f), pushed.AccumulatedForce);
        Assert.Equal(Vector3.Zero, forcedBody.AccumulatedForce);
    }

    [Fact]
    public void The_explosion_pushes_bodies_once_per_collider_on_their_own_object_within_its_radius()
    {
        World w = NewWorld();
        SceneObject centre = Obj(w, "centre");
        QXB_AddExplosionForce blast = centre.AddComponent<QXB_AddExplosionForce>();
        blast.radius = 5f;
        blast.power = 10f;

        RigidBody Near(string name, Vector3 at, string tag = "Untagged", bool trigger = false)
        {
            SceneObject o = Obj(w, name, at, tag);
            Ball(o, 0.5f, trigger);
            return Body(o);
        }
        RigidBody single = Near("single", new Vector3(2f, 0f, 0f), "Crate");
        RigidBody twice = Near("twice", new Vector3(-2f, 0f, 0f));
        // Two colliders on one body mean two pushes. Both are measured to the body's nearest
        // point, 1.5 from the centre, for 0.70 of the power each. Measuring the smaller ball by
        // itself would give 1.6 and 0.68, a ratio near 1.97, outside the range checked below.
        Ball(twice.SceneObject, 0.4f);
        RigidBody pickup = Near("pickup", new Vector3(0f, 0f, 2f), "Crate", trigger: true);
        RigidBody parent = Body(Obj(w, "parent", new Vector3(0f, 0f, -2f)));
        Ball(Obj(w, "limb", new Vector3(0f, 0f, -2f), parent: parent.Transform));
        RigidBody far = Near("far", new Vector3(20f, 0f, 0f));

        blast.AddExplosionForce(centre.Transform);
        float one = single.AccumulatedForce.Length();
        Assert.True(one > 0f);
        Assert.InRange(twice.AccumulatedForce.Length() / one, 1.99f, 2.01f);
        Assert.Equal(one, pickup.AccumulatedForce.Length(), 3); // triggers are found too
        Assert.Equal(Vector3.Zero, parent.AccumulatedForce); // the limb's object has no body of its own
        Assert.Equal(Vector3.Zero, far.AccumulatedForce);
        Assert.True(single.AccumulatedForce.Y > 0f); // the upward modifier lifts

        // With no physics step in between, the second blast adds to the first, so its share is
        // found by subtracting the earlier totals.
        Vector3 singleBefore = single.AccumulatedForce, pickupBefore = pickup.AccumulatedForce, twiceBefore = twice.AccumulatedForce;
        blast.TagSelection = "Crate";
        blast.AddExplosionForceOnlyTag(centre.Transform);
        Assert.Equal(one, (single.AccumulatedForce - singleBefore).Length(), 3);
        Assert.Equal(one, (pickup.AccumulatedForce - pickupBefore).Length(), 3);
        Assert.Equal(twiceBefore, twice.AccumulatedForce);
    }

    [Fact]
    public void The_listed_colliders_form_searches_nothing_whatever_the_distance()
    {
        World w = NewWorld();
        SceneObject centre = Obj(w, "centre");
        QXB_AddExplosionForce blast = centre.AddComponent<QXB_AddExplosionForce>();
        blast.radius = 0f; // the body's rule then gives full power at any distance
        SceneObject farObj = Obj(w, "far", new Vector3(50f, 0f, 0f));
        Collider farCollider = Ball(farObj);
        RigidBody far = Body(farObj);
        Ball(Obj(w, "static", new Vector3(60f, 0f, 0f)));
        // The second collider has no body, so the call must pass over it without failing.
        blast.colliders = new[] { farCollider, w.Find("static")!.GetComponent<Collider>()! };

        // The searching form finds nothing at radius 0, while the listed form then reaches the
        // same body 50 units away with the default power of 10.
        blast.AddExplosionForce(centre.Transform);
        Assert.Equal(Vector3.Zero, far.AccumulatedForce);
        blast.AddExplosionForceOnlyTheseColliders(centre.Transform);
        Assert.Equal(10f, far.AccumulatedForce.Length(), 3);
    }

    [Fact]
    public void With_default_fields_the_explosion_pushes_within_one_unit_with_power_10_and_upward_modifier_3()
    {
        World w = NewWorld();
        SceneObject centre = Obj(w, "centre");
        QXB_AddExplosionForce blast = centre.AddComponent<QXB_AddExplosionForce>();
        SceneObject o = Obj(w, "crate", new Vector3(0.75f, 0f, 0f));
        Ball(o, 0.5f); // nearest point 0.25 from the centre
        RigidBody crate = Body(o);
        // Its ball ends 1.6 - 0.5 = 1.1 from the centre, just beyond the default radius of 1.
        RigidBody outside = Body(Obj(w, "outside", new Vector3(1.6f, 0f, 0f)));
        Ball(outside.SceneObject, 0.5f);

        blast.AddExplosionForce(centre.Transform);
        // The upward modifier lowers the blast's origin by 3 for the direction only; the distance
        // used for the fall-off stays 0.25. That gives 10 * 0.75 = 7.5 along (0.243, 0.970, 0),
        // about (1.82, 7.28, 0).
        Vector3 direction = Vector3.Normalize(new Vector3(0.75f, 0f, 0f) - new Vector3(0f, -3f, 0f));
        Vector3 expected = direction * (10f * (1f - 0.25f));
        Assert.True(Vector3.Distance(expected, crate.AccumulatedForce) < 1e-3f, $"{crate.AccumulatedForce}");
        Assert.Equal(Vector3.Zero, outside.AccumulatedForce);

        blast.AddExplosionForce(null!);
        Assert.Equal(1, Warnings(w, "QXB_AddExplosionForce on 'centre'"));
    }
}
