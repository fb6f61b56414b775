/*
 * Checks grid path finding, graph updates and the agents that walk the paths. Grid gives a world
 * with an unscanned graph; a test then places walls, calls Scan so that the nodes learn about
 * them, and either asks for a path directly or sets an agent's Destination and steps the world.
 * Walls added or removed after a scan stay unnoticed until UpdateGraphs covers their area.
 * Expected lengths and positions follow from nodes one unit wide with centres at half units.
 */
using System.Numerics;
using static Zorvane.Engine.Tests.PhysicsFixture;

namespace Zorvane.Engine.Tests;

public class NavigationTests
{
    /// <summary>
    /// The bit for layer 2, the layer Wall uses. Agents are on layer 4 and zones on layer 6, so
    /// neither blocks nodes.
    /// </summary>
    private const int ObstacleMask = 1 << 2;

    /// <summary>A 20 × 20 grid of unit nodes centred on (10, 0, 10), so node (x, z) stands at (x + 0.5, 0, z + 0.5).</summary>
    private static (World, NavigationSystem) Grid()
    {
        World w = NewWorld();
        NavigationSystem nav = w.System<NavigationSystem>();
        // Assigning the graph does not look at the colliders yet; tests add their walls first and
        // then call Scan.
        nav.Graph = new GridGraph(20, 20, 1f, new Vector3(10, 0, 10)) { ObstacleMask = ObstacleMask };
        return (w, nav);
    }

    /// <summary>
    /// Takes two opposite corners in the XZ plane, with the first one the smaller in both axes, and
    /// stands the box from y 0 to y 2. Wall(w, 0, 9.6f, 15, 10.4f) gives centre (7.5, 1, 10) and
    /// size (15, 2, 0.8).
    /// </summary>
    private static BoxCollider Wall(World w, float x0, float z0, float x1, float z1) =>
        Box(w, "wall", new Vector3((x0 + x1) / 2, 1, (z0 + z1) / 2), new Vector3(x1 - x0, 2, z1 - z0), layer: 2);

    /// <summary>
    /// Checks the straight lines between corners, not just the corners, since a shortened path
    /// could clip a blocked node in between. Steps of 0.02 sample a 15-unit segment every 0.3
    /// units, finer than a node. A path with fewer than two corners passes without any check.
    /// </summary>
    private static void AssertWalkableAlong(GridGraph g, NavPath path)
    {
        for (int i = 1; i < path.Corners.Count; i++)
        {
            Vector3 a = path.Corners[i - 1], b = path.Corners[i];
            for (float t = 0; t <= 1f; t += 0.02f) Assert.True(g.IsWalkable(Vector3.Lerp(a, b, t)), $"segment {i} leaves the walkable nodes at t={t}");
        }
    }

    [Fact]
    public void A_star_goes_around_a_wall_through_its_gap()
    {
        (World w, NavigationSystem nav) = Grid();
        Wall(w, 0, 9.6f, 15, 10.4f); // a wall across z = 10 with a gap at x 15..20
        nav.Scan();
        Assert.False(nav.Graph.IsWalkable(new Vector3(5, 0, 10)));
        Assert.True(nav.Graph.IsWalkable(new Vector3(17.5f, 0, 10)));
        var path = new NavPath();
        Assert.True(nav.FindPath(new Vector3(2.5f, 0, 2.5f), new Vector3(2.5f, 0, 17.5f), path));
        Assert.False(path.IsPartial);
        Assert.Equal(new Vector3(2.5f, 0, 17.5f), path.Corners[^1]);
        Assert.Contains(path.Corners, c => c.X > 15f);
        // The nearest free column beyond the wall is at x 15.5, so each half runs at least 13
        // across and 7.5 up, about 15 units. The bound is therefore about 29, while the straight
        // line through the wall would be 15.
        Assert.True(path.Length > 2 * MathF.Sqrt(13 * 13 + 7.5f * 7.5f) - 1f);
        AssertWalkableAlong(nav.Graph, path);
    }

    [Fact]
    public void Diagonal_steps_never_cut_between_two_blocked_nodes()
    {
        (World w, NavigationSystem nav) = Grid();
        Wall(w, 6.1f, 5.1f, 6.9f, 5.9f); // node (6, 5)
        Wall(w, 5.1f, 6.1f, 5.9f, 6.9f); // node (5, 6)
        nav.Scan();
        var path = new NavPath();
        Assert.True(nav.FindPath(new Vector3(5.5f, 0, 5.5f), new Vector3(6.5f, 0, 6.5f), path));
        // Squeezing diagonally between the two blocked nodes would take √2 ≈ 1.41 units, so a
        // length above 2.5 proves a real detour.
        Assert.True(path.Length > 2.5f, $"path of length {path.Length} squeezed through the corner");
        AssertWalkableAlong(nav.Graph, path);
    }

    [Fact]
    public void A_region_update_sees_a_wall_that_appeared_and_one_that_went()
    {
        (World w, NavigationSystem nav) = Grid();
        nav.Scan();
        var path = new NavPath();
        Vector3 from = new(10.5f, 0, 2.5f), to = new(10.5f, 0, 17.5f);
        Assert.True(nav.FindPath(from, to, path));
        Assert.Equal(15f, path.Length, 2);

        BoxCollider wall = Wall(w, 3, 9.6f, 18, 10.4f);
        // A failed search counts as length 0, so it fails the comparison instead of passing with
        // the old length.
        Assert.Equal(15f, nav.FindPath(from, to, path) ? path.Length : 0f, 2); // not seen before the update
        nav.UpdateGraphs(wall.Bounds);
        Assert.True(nav.FindPath(from, to, path));
        Assert.True(path.Length > 16f);
        AssertWalkableAlong(nav.Graph, path);

        // The area is read while the wall is still enabled, then used to recheck the nodes it had
        // blocked.
        Bounds b = wall.Bounds;
        wall.IsEnabled = false;
        nav.UpdateGraphs(b);
        Assert.True(nav.FindPath(from, to, path));
        Assert.Equal(15f, path.Length, 2);
    }

    [Fact]
    public void An_enclosed_destination_gives_a_partial_path_to_the_nearest_reachable_node()
    {
        (World w, NavigationSystem nav) = Grid();
        Wall(w, 0, 9.6f, 20, 10.4f);
        nav.Scan();
        var path = new NavPath();
        // A search that cannot reach its goal still returns true as long as it gets somewhere;
        // callers have to read IsPartial to tell the two apart.
        Assert.True(nav.FindPath(new Vector3(5.5f, 0, 2.5f), new Vector3(5.5f, 0, 17.5f), path));
        Assert.True(path.IsPartial);
        // The wall face is at z 9.6, yet row 9 with its centre at 9.5 counts as blocked, because a
        // node needs room around its centre. Row 8 at z 8.5 is the last one reachable.
        Assert.Equal(8.5f, path.Corners[^1].Z, 2);
    }

    [Fact]
    public void Far_away_areas_do_not_reach_the_grid()
    {
        (World w, NavigationSystem nav) = Grid();
        nav.Scan();
        BoxCollider parked = Wall(w, -10, -510, 30, -490); // an area parked at -500
        // An area wholly outside must change nothing. If its range were clamped onto the grid, the
        // nodes along the z 0 edge would turn blocked, which the loop over all 400 nodes would
        // show.
        nav.UpdateGraphs(parked.Bounds);
        for (int z = 0; z < 20; z++)
        {
            for (int x = 0; x < 20; x++) Assert.True(nav.Graph.IsWalkable(x, z));
        }
        var path = new NavPath();
        Assert.False(nav.FindPath(new Vector3(5, 0, -500), new Vector3(5, 0, 5), path));
        Assert.False(path.IsValid);
        Assert.False(nav.NearestWalkable(new Vector3(5, 0, -500), 3f, out Vector3 r));
        // On failure the out value is zero, and the overload without a result flag returns zero
        // too, so a caller of that one cannot tell failure from a hit at the origin.
        Assert.Equal(Vector3.Zero, r);
        Assert.Equal(Vector3.Zero, nav.NearestWalkable(new Vector3(5, 0, -500), 3f));
    }

    /// <summary>
    /// A free point comes back unchanged, not snapped to its node's centre. From (10.2, 10.1) the
    /// free centre (10.5, 9.5) is about 0.67 away, closer than (9.5, 9.5) at about 0.92. From
    /// (10.5, 10.5) the nearest free centre is 1 away, outside the radius of 0.5, so the result is
    /// false and zero.
    /// </summary>
    [Theory]
    [InlineData(3.2f, 3.7f, 1f, true, 3.2f, 3.7f)]    // walkable: the point itself
    [InlineData(10.2f, 10.1f, 1f, true, 10.5f, 9.5f)]  // inside the pillar: the nearest free node
    [InlineData(10.5f, 10.5f, 0.5f, false, 0f, 0f)]   // too small a radius
    public void NearestWalkable_finds_the_nearest_free_point_within_the_radius(float x, float z, float radius, bool ok, float ex, float ez)
    {
        (World w, NavigationSystem nav) = Grid();
        Wall(w, 9.6f, 10.0f, 11.4f, 11.4f); // blocks nodes (9..11, 10..11)
        nav.Scan();
        Assert.Equal(ok, nav.NearestWalkable(new Vector3(x, 0, z), radius, out Vector3 r));
        Assert.Equal(ex, r.X, 3);
        Assert.Equal(ez, r.Z, 3);
    }

    [Fact]
    public void The_graph_mover_recentres_on_its_target_and_checks_only_the_new_nodes_correctly()
    {
        (World w, NavigationSystem nav) = Grid();
        Wall(w, 4, 4, 6, 6);      // inside the first placement
        Wall(w, 4, 34, 6, 36);    // covered only after the move
        nav.Scan();
        SceneObject hero = w.CreateObject("hero");
        hero.Transform.Position = new Vector3(10, 0, 10);
        GraphMover mover = w.CreateObject("mover").AddComponent<GraphMover>();
        mover.Target = hero.Transform;
        // The mover does its work inside the world step. Its target already stands at the centre
        // here, so the grid must stay where it is.
        w.Step(Step);
        Assert.Equal(new Vector3(10, 0, 10), nav.Graph.Center);

        hero.Transform.Position = new Vector3(10.3f, 0, 25.2f); // the next area along +Z
        w.Step(Step);
        // The centre moves by whole nodes: 10.3 becomes 10 and 25.2 becomes 25. The grid now
        // covers z 15 to 35, so only z 15 to 20 is shared with the first placement.
        Assert.Equal(new Vector3(10, 0, 25), nav.Graph.Center);
        Assert.False(nav.Graph.IsWalkable(new Vector3(5, 0, 35)));
        Assert.True(nav.Graph.IsWalkable(new Vector3(5, 0, 30)));
        Assert.True(nav.Graph.IsWalkable(new Vector3(12, 0, 20)));
        Assert.False(nav.Graph.IsWalkable(new Vector3(5, 0, 5))); // outside the grid now

        hero.Transform.Position = new Vector3(10, 0, 10);
        w.Step(Step);
        // This point had left the grid. Coming back, it must read as blocked by the first wall
        // again, without another Scan call.
        Assert.False(nav.Graph.IsWalkable(new Vector3(5, 0, 5)));
        Assert.True(nav.Graph.IsWalkable(new Vector3(8, 0, 8)));
    }

    private static PathAgent Agent(World w, string name, Vector3 at, float speed = 3f)
    {
        SceneObject o = w.CreateObject(name);
        o.Layer = 4;
        o.Transform.Position = at;
        // Raises the capsule by one unit so that the object's position stays at ground level,
        // where paths and destinations are measured.
        o.AddComponent<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        PathAgent a = o.AddComponent<PathAgent>();
        a.MaxSpeed = speed;
        return a;
    }

    [Fact]
    public void An_agent_walks_around_a_wall_and_arrives()
    {
        (World w, NavigationSystem nav) = Grid();
        Wall(w, 0, 9.6f, 15, 10.4f);
        nav.Scan();
        PathAgent a = Agent(w, "bot", new Vector3(2.5f, 0, 2.5f));
        a.Destination = new Vector3(2.5f, 0, 17.5f);
        Assert.False(a.HasPath); // searched at the next physics step
        w.Step(Step);
        Assert.True(a.HasPath);
        // The path round the wall is at least about 30 units, twice the straight distance, so this
        // also shows that the agent uses the path length and not the direct line.
        Assert.InRange(a.RemainingDistance, 30f, 40f);
        Assert.InRange(a.Speed, 0.1f, 3.01f);
        Assert.True(w.RunUntil(() => a.ReachedDestination, 1000, Step));
        Assert.True(Vector3.Distance(a.Transform.Position, a.Destination) <= a.StoppingDistance + 0.01f);
        // Arrival is reported as soon as the agent is within the stopping distance; the short wait
        // gives it time to brake to a full stop.
        w.RunFor(0.2f, Step);
        Assert.Equal(0f, a.Speed, 3);
        Assert.True(a.RemainingDistance <= a.StoppingDistance);
    }

    [Fact]
    public void Max_speed_zero_freezes_an_agent_and_restoring_it_resumes_the_walk()
    {
        (World w, NavigationSystem nav) = Grid();
        nav.Scan();
        PathAgent a = Agent(w, "bug", new Vector3(2.5f, 0, 2.5f));
        a.Destination = new Vector3(2.5f, 0, 12.5f);
        w.RunFor(0.5f, Step);
        a.MaxSpeed = 0f;
        Vector3 frozen = a.Transform.Position;
        w.RunFor(1f, Step);
        // Compared exactly, so even a small slide while braking would fail: a maximum speed of
        // zero stops the agent at once.
        Assert.Equal(frozen, a.Transform.Position);
        Assert.Equal(Vector3.Zero, a.Velocity);
        a.MaxSpeed = 3f;
        // The destination is not set again; the agent has to remember it through the freeze.
        Assert.True(w.RunUntil(() => a.ReachedDestination, 1000, Step));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Agents_walking_head_on_keep_apart_only_with_avoidance(bool avoidance)
    {
        (World w, NavigationSystem nav) = Grid();
        nav.Scan();
        PathAgent a = Agent(w, "a", new Vector3(10, 0, 3));
        PathAgent b = Agent(w, "b", new Vector3(10, 0, 17));
        a.AvoidanceEnabled = b.AvoidanceEnabled = avoidance;
        a.Destination = new Vector3(10, 0, 17);
        b.Destination = new Vector3(10, 0, 3);
        float closest = float.MaxValue;
        // Fourteen units at speed 3 take about 4.7 s, or 233 steps, so 600 steps leave time for
        // swerving.
        for (int i = 0; i < 600 && !(a.ReachedDestination && b.ReachedDestination); i++)
        {
            w.Step(Step);
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        if (avoidance)
        {
            Assert.True(closest > 0.8f, $"came within {closest}");
            Assert.True(a.ReachedDestination && b.ReachedDestination);
        }
        else
        {
            // With avoidance off, the two walk straight through each other. They close by at most
            // about 0.12 units per step, so some step must find them nearly at the same spot.
            Assert.True(closest < 0.3f, $"kept {closest} apart without avoidance");
        }
    }

    [Fact]
    public void An_agent_crossing_a_trigger_gets_enter_and_exit_in_order()
    {
        (World w, NavigationSystem nav) = Grid();
        nav.Scan();
        BoxCollider zone = Box(w, "zone", new Vector3(10, 1, 10), new Vector3(4, 2, 2), layer: 6, trigger: true);
        Recorder r = zone.SceneObject.AddComponent<Recorder>();
        PathAgent a = Agent(w, "bug", new Vector3(10, 0, 3));
        // The walk crosses z 9 to 11, where the zone lies, and ends well beyond it, so the exit is
        // reached within the 400 steps.
        a.Destination = new Vector3(10, 0, 17);
        var timeline = new List<string>();
        for (int i = 0; i < 400; i++)
        {
            w.Step(Step);
            string e = r.Take();
            if (e != "-" && (timeline.Count == 0 || timeline[^1] != e)) timeline.Add(e);
        }
        Assert.Equal(new[] { "enter:bug", "stay:bug", "exit:bug" }, timeline);
    }

    [Fact]
    public void Walking_agents_with_throttled_searches_allocate_nothing_in_steady_state()
    {
        (World w, NavigationSystem nav) = Grid();
        Wall(w, 3, 9.6f, 17, 10.4f);
        nav.Scan();
        var agents = new List<PathAgent>();
        for (int i = 0; i < 10; i++)
        {
            PathAgent a = Agent(w, "a" + i, new Vector3(1.5f + i * 1.5f, 0, 2.5f));
            // The destinations below change on each frame, but with this interval of ten steps an
            // agent does not have to search on each of them.
            a.RepathInterval = 0.2f;
            agents.Add(a);
        }
        // Spreads the targets over x 1.5 to 17.5 and flips their side of the wall every 50 frames,
        // so searches keep having to go round it. Agent 3 at frame 60 gets (21 + 60) % 17 = 13, so
        // x 14.5, and z 2.5. Being called directly, the local function needs no delegate and adds
        // no allocation of its own.
        void Retarget(int frame)
        {
            for (int i = 0; i < agents.Count; i++) agents[i].Destination = new Vector3(1.5f + (i * 7 + frame) % 17, 0, frame % 100 < 50 ? 17.5f : 2.5f);
        }
        // Two full cycles of side changes run unmeasured, so that buffers can grow to their
        // working size before the count starts.
        for (int f = 0; f < 200; f++)
        {
            Retarget(f);
            w.Step(Step);
        }
        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 200; f < 400; f++)
        {
            Retarget(f);
            w.Step(Step);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
