/*
 * Checks a single ship's animations on their own, without the intro or a level around it: where
 * the ship moves and when it reports. Make builds the ship from its template and records each of
 * its four events with the world's time. Each test triggers one movement, runs the world past its
 * end and compares the record with the expected events. Because the record covers all four events,
 * a check for a single entry also rules out stray or repeated ones.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Startup;

public class ShipTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Stamps come from the world's own clock, so a test takes its start time from there too and
    /// compares differences. One frame has already run when the ship is returned.
    /// </summary>
    private static (World World, ShipController Ship, List<(float T, string What)> Seen) Make(bool onGround, bool cinematic)
    {
        var world = new World(2);
        world.MakeCurrent();
        SceneObject root = world.CreateObject("Room");
        ShipController ship = IntroTemplates.Ship(root, new Vector3(3f, 0f, 5f), new IntroConfig(), onGround, cinematic);
        var seen = new List<(float, string)>();
        ship.ShipLeaveEvent01.AddListener(() => seen.Add((world.Time.Time, "middle")));
        ship.ShipLeaveEvent.AddListener(() => seen.Add((world.Time.Time, "left")));
        ship.ShipLandSuccessForSpawnEvent.AddListener(() => seen.Add((world.Time.Time, "landed")));
        ship.EndOfAnimEvent.AddListener(() => seen.Add((world.Time.Time, "end")));
        world.Step(Dt);
        return (world, ship, seen);
    }

    [Fact]
    public void A_ship_waiting_in_the_air_lands_once_on_its_spot_and_stays_down()
    {
        (World world, ShipController ship, List<(float T, string What)> seen) = Make(onGround: false, cinematic: false);
        world.RunFor(0.5f, Dt);
        // Its spot is (3, 0, 5), so it waits 18 units straight above it, and half a second without
        // a trigger must not move it.
        Assert.Equal(new Vector3(3f, 18f, 5f), ship.Transform.LocalPosition);
        float start = world.Time.Time;
        ship.AnimTrigger("Land01");
        world.RunFor(1.5f, Dt);
        Assert.InRange(ship.Transform.LocalPosition.Y, 0.5f, 17f); // on its way down
        // 5.5 s after the trigger in all, well past the 3 s landing, so a second landing report
        // would have shown up.
        world.RunFor(4f, Dt);
        (float t, string what) = Assert.Single(seen);
        Assert.Equal("landed", what);
        Assert.InRange(t - start, 3f - Dt, 3f + 2 * Dt);
        Assert.Equal(new Vector3(3f, 0f, 5f), ship.Transform.LocalPosition); // down, though its "OnGround" is off
    }

    [Fact]
    public void The_intro_ship_shows_itself_at_its_cinematic_and_its_leave_reports_its_middle_and_end()
    {
        (World world, ShipController ship, List<(float T, string What)> seen) = Make(onGround: true, cinematic: true);
        // Hidden first, so that the checks below prove CinematicStart itself switches the meshes
        // and particles on.
        ship.SetMeshRendererVisible(false);
        ship.SetParticleVisible(false);
        ship.CinematicStart();
        Assert.All(ship.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.True(r.IsEnabled));
        Assert.All(ship.Particles, p => Assert.True(p.ActiveSelf));
        world.RunFor(1f, Dt);
        Assert.Equal("CinematicStart", ship._animator!.GetCurrentStateName());

        float start = world.Time.Time;
        ship.CinematicEnd();
        // Just past the 4 s leave. The middle comes at 2 s, and the exact sequence also demands
        // that no landing or "end" report is mixed in.
        world.RunFor(4.2f, Dt);
        Assert.Equal(new[] { "middle", "left" }, seen.Select(s => s.What));
        Assert.InRange(seen[0].T - start, 2f - Dt, 2f + 2 * Dt);
        Assert.InRange(seen[1].T - start, 4f - Dt, 4f + 2 * Dt);
        Assert.True(ship.Transform.LocalPosition.Y > 20f); // gone up and away
    }

    [Fact]
    public void The_take_off_climbs_and_reports_its_end_once()
    {
        (World world, ShipController ship, List<(float T, string What)> seen) = Make(onGround: true, cinematic: false);
        ship.TakeOff();
        // Runs past the take-off's end; the "end" report is the only one allowed, without the two
        // that a leave gives.
        world.RunFor(3.5f, Dt);
        Assert.Equal("end", Assert.Single(seen).What);
        Assert.True(ship.Transform.LocalPosition.Y > 10f);
    }
}
