/*
 * Checks how AutoTargeting picks, keeps and drops a target, and how it turns, by running short
 * simulations in a fresh world per test. Shooter builds an inactive hero with a configured
 * component and a list that records each targetChanged event by name. A test then places targets
 * and walls through CombatFixture, activates the hero, steps the world and compares both the
 * current target and the recorded events. Candidates are in place before activation, so the first
 * search already has them all.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using static Zorvane.Game.Tests.Characters.CombatFixture;

namespace Zorvane.Game.Tests.Characters;

public class TargetingTests
{
    private static (World, AutoTargeting, List<string>) Shooter(Action<AutoTargeting>? setup = null)
    {
        World world = NewWorld();
        SceneObject o = world.CreateObject("hero");
        // Stays inactive while the fields are filled in, so the component does not start on its
        // default tags and layers. The caller has to activate the object before stepping.
        o.SetActive(false);
        AutoTargeting at = o.AddComponent<AutoTargeting>();
        at.targetTags.Add("Enemy");
        at.searchLayers = Mask(Enemy);
        at.obstacleLayers = Mask(Obstacle);
        at.muzzle = o.Transform;
        at.targetingOffset = Vector3.Zero;
        // Runs after the defaults above, so a test can override each of them, and still before
        // activation.
        setup?.Invoke(at);
        var heard = new List<string>();
        at.targetChanged.AddListener(t => heard.Add(t?.SceneObject.Name ?? "none"));
        return (world, at, heard);
    }

    [Fact]
    public void Picks_the_nearest_visible_tagged_candidate()
    {
        var (world, at, heard) = Shooter();
        // Nearest of the tagged targets at distance 3, but the wall at 1.5 blocks the line to it.
        // The untagged one at 1 fails the tag and the one at 11 is too far, which leaves 5 against
        // 6.
        Target(world, "hidden-near", new Vector3(0, 0, 3));
        Wall(world, new Vector3(0, 0, 1.5f), new Vector3(2, 2, 0.2f));
        Target(world, "visible-far", new Vector3(5, 0, 0));
        Target(world, "untagged", new Vector3(-1, 0, 0), tag: "Untagged");
        Target(world, "out-of-range", new Vector3(0, 0, -11));
        var twoColliders = Target(world, "two-colliders", new Vector3(-6, 0, 0));
        twoColliders.SceneObject.AddComponent<SphereCollider>().Radius = 0.3f;
        at.SceneObject.SetActive(true);
        world.Step(Dt);
        Assert.Equal("visible-far", at.currentTarget!.SceneObject.Name);
        Assert.Equal(new[] { "visible-far" }, heard);

        world.StepFrames(30, CombatFixture.Dt); // later searches find the same target: no event
        Assert.Single(heard);
    }

    [Fact]
    public void Ties_go_to_the_candidate_physics_returned_first_and_a_destroyed_target_counts_as_none()
    {
        var (world, at, heard) = Shooter();
        var first = Target(world, "first", new Vector3(3, 0, 0));
        Target(world, "second", new Vector3(-3, 0, 0));
        at.SceneObject.SetActive(true);
        world.Step(Dt);
        Assert.Equal("first", at.currentTarget!.SceneObject.Name);

        // Both candidates are 3 away, so the pick above rested on order alone; with this one gone
        // the other must win.
        first.SceneObject.Destroy();
        world.Step(0.5f); // the interval passes
        world.Step(Dt);   // the due search runs
        Assert.Equal("second", at.currentTarget!.SceneObject.Name);
        Assert.Equal(new[] { "first", "second" }, heard); // a destroyed target was already none: no event for it

        at.currentTarget.SceneObject.SetActive(false); // pooled away: still an object, so losing it is a change
        world.Step(0.5f);
        world.Step(Dt);
        Assert.Null(at.currentTarget);
        Assert.Equal(new[] { "first", "second", "none" }, heard);
    }

    [Fact]
    public void Disable_targeting_drops_the_target_and_rests_the_own_transform_when_no_object_is_named()
    {
        var (world, at, heard) = Shooter(a => a.defaultRotation = new Vector3(0, 90, 0));
        Target(world, "bug", new Vector3(0, 0, 4));
        at.SceneObject.SetActive(true);
        world.StepFrames(3, CombatFixture.Dt);
        // Starts 45 degrees from the rest angle, so ending near 90 proves that the component
        // turned it.
        at.Transform.LocalRotation = MathX.Euler(0, 45, 0);
        at.DisableTargeting();
        Assert.False(at.active);
        Assert.Null(at.currentTarget);
        Assert.Equal(new[] { "bug", "none" }, heard);
        world.StepFrames(20, CombatFixture.Dt);
        Assert.InRange(MathX.Angle(at.Transform.LocalRotation, MathX.Euler(0, 90, 0)), 0f, 0.5f);
    }

    [Fact]
    public void Turning_takes_only_the_yaw_toward_the_target()
    {
        var (world, at, _) = Shooter(a => a.rotationSpeed = 1000f);
        Target(world, "bug", new Vector3(4, 3, 0)); // above and to the right
        at.SceneObject.SetActive(true);
        world.StepFrames(2, CombatFixture.Dt);
        // The direction (4, 3, 0) has a yaw of 90 degrees and would have a pitch of about 37,
        // which must not show up in X.
        Vector3 e = at.Transform.LocalEulerAngles;
        Assert.InRange(e.Y, 89.5f, 90.5f);
        // DeltaAngle folds the wrap-around, so an X of 359.8 counts as 0.2 off and not as a
        // failure.
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(0f, e.X)), 0f, 0.5f);
    }
}
