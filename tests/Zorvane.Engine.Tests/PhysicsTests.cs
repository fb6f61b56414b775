/*
 * Checks the physics queries and the trigger callbacks against scenes whose distances can be
 * worked out by hand. PhysicsQueryTests mostly asks right after building a scene, without a step,
 * since colliders are visible to queries as soon as they exist. TriggerTests moves or switches
 * colliders and then steps the world, because enter, stay and exit are raised by physics steps.
 * Results are checked for order, filtering and full buffers as well as for distance. Two further
 * tests compare raycasts with a brute-force search and check that steady trigger steps allocate
 * nothing.
 */
using System.Numerics;
using static Zorvane.Engine.Tests.PhysicsFixture;

namespace Zorvane.Engine.Tests;

public class PhysicsQueryTests
{
    /// <summary>Along +Z from the origin: a solid box (layer 2) at z 5, a trigger sphere (layer 6) at z 10 and a solid
    /// capsule (layer 4) at z 15.</summary>
    private static World Lane()
    {
        World w = NewWorld();
        Box(w, "box", new Vector3(0, 0, 5), Vector3.One, layer: 2);
        Sphere(w, "trigger", new Vector3(0, 0, 10), 0.5f, layer: 6, trigger: true);
        Capsule(w, "capsule", new Vector3(0, 0, 15), 0.5f, 2f, layer: 4);
        return w;
    }

    /// <summary>
    /// From the origin the near surfaces lie at 4.5 (box), 9.5 (trigger) and 14.5 (capsule). A
    /// maximum of 14 therefore misses the capsule although its centre is only one unit further, and
    /// a skipped trigger must not hide the capsule behind it.
    /// </summary>
    [Theory]
    [InlineData(Layers.Everything, false, 100f, "box", 4.5f)]
    [InlineData(1 << 2, false, 100f, "box", 4.5f)]
    [InlineData(1 << 6, false, 100f, null, 0f)]          // only a trigger on the mask, triggers skipped
    [InlineData(1 << 6, true, 100f, "trigger", 9.5f)]
    [InlineData((1 << 6) | (1 << 4), false, 100f, "capsule", 14.5f)]
    [InlineData((1 << 6) | (1 << 4), true, 100f, "trigger", 9.5f)]
    [InlineData(1 << 4, false, 14f, null, 0f)]           // too short to reach
    [InlineData(1 << 4, false, float.PositiveInfinity, "capsule", 14.5f)]
    [InlineData(1 << 3, false, 100f, null, 0f)]          // nothing on that layer
    public void Raycast_hits_the_nearest_collider_the_mask_and_trigger_flag_allow(int mask, bool triggers, float max, string? expected, float distance)
    {
        World w = Lane();
        bool hit = w.System<PhysicsWorld>().Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit h, max, mask, triggers);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.Point);
        // The normal points back against the ray, out of the surface that was hit.
        Assert.Equal(-Vector3.UnitZ, h.Normal);
    }

    [Theory]
    [InlineData("box", 1f, 0f, 0f)]          // ray coming down the X axis from the right hits the +X face
    [InlineData("sphere", 1f, 0f, 0f)]
    [InlineData("capsule-side", 1f, 0f, 0f)]
    [InlineData("capsule-top", 0f, 1f, 0f)]
    [InlineData("rotated-box", 0.7071f, 0f, 0.7071f)]
    public void Ray_hits_report_surface_point_and_normal_for_each_shape(string shape, float nx, float ny, float nz)
    {
        World w = NewWorld();
        Vector3 origin, dir;
        float expectedDistance;
        switch (shape)
        {
            case "box":
                Box(w, shape, Vector3.Zero, new Vector3(2, 2, 2));
                // The ray is off the centre in Y and Z, so a normal taken from the centre to the
                // hit point would be tilted and fail.
                origin = new Vector3(5, 0.3f, 0.2f); dir = -Vector3.UnitX; expectedDistance = 4f;
                break;
            case "sphere":
                Sphere(w, shape, Vector3.Zero, 1f);
                origin = new Vector3(5, 0, 0); dir = -Vector3.UnitX; expectedDistance = 4f;
                break;
            case "capsule-side":
                Capsule(w, shape, Vector3.Zero, 0.5f, 3f);
                // The straight part of this capsule reaches from y -1 to y 1. At y 0.9 the ray
                // still meets the cylinder, so the normal has no upward part.
                origin = new Vector3(5, 0.9f, 0); dir = -Vector3.UnitX; expectedDistance = 4.5f;
                break;
            case "capsule-top":
                Capsule(w, shape, Vector3.Zero, 0.5f, 3f);
                origin = new Vector3(0, 5, 0); dir = -Vector3.UnitY; expectedDistance = 3.5f;
                break;
            default:
                BoxCollider b = Box(w, shape, Vector3.Zero, new Vector3(2, 2, 2));
                b.Transform.Rotation = MathX.Euler(new Vector3(0, 45, 0));
                // Turned by 45°, the box has a face looking along (1, 0, 1) at distance 1 from its
                // centre. The ray starts √50 ≈ 7.07 away and hits that face squarely after about
                // 6.07.
                origin = new Vector3(5, 0, 5); dir = Vector3.Normalize(new Vector3(-1, 0, -1)); expectedDistance = MathF.Sqrt(50) - 1f;
                break;
        }
        Assert.True(w.System<PhysicsWorld>().Raycast(origin, dir, out RaycastHit h, 50f));
        Assert.Equal(expectedDistance, h.Distance, 3);
        // Distance and point must describe the same spot, so the point is worked out again from
        // the distance.
        Assert.True(Vector3.Distance(origin + dir * h.Distance, h.Point) < 1e-4f);
        Assert.Equal(nx, h.Normal.X, 3);
        Assert.Equal(ny, h.Normal.Y, 3);
        Assert.Equal(nz, h.Normal.Z, 3);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it_and_hits_what_lies_beyond()
    {
        World w = NewWorld();
        Box(w, "shooter", Vector3.Zero, new Vector3(2, 2, 2));
        Box(w, "wall", new Vector3(0, 0, 6), new Vector3(4, 4, 1));
        PhysicsWorld p = w.System<PhysicsWorld>();
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit h, 20f));
        Assert.Equal("wall", h.Collider.Name);
        // Backwards there is only the shooter's own box. Leaving it through its far face must not
        // count as a hit.
        Assert.False(p.Raycast(Vector3.Zero, -Vector3.UnitZ, 20f));
    }

    [Fact]
    public void RaycastAll_fills_the_buffer_nearest_first_and_keeps_the_nearest_when_full()
    {
        World w = NewWorld();
        // Created from the farthest to the nearest, so a buffer filled in creation order would
        // start with b5 and fail.
        for (int i = 5; i >= 1; i--) Box(w, "b" + i, new Vector3(0, 0, i * 3), new Vector3(1, 1, 1));
        PhysicsWorld p = w.System<PhysicsWorld>();
        var buffer = new RaycastHit[3];
        Assert.Equal(3, p.RaycastAll(Vector3.Zero, Vector3.UnitZ, buffer, 100f));
        Assert.Equal(new[] { "b1", "b2", "b3" }, buffer.Select(h => h.Collider.Name));
        // The overload without a buffer has no limit and returns all five hits.
        Assert.Equal(5, p.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f).Length);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, 4f, false)]      // ends before the wall
    [InlineData(3f, 0f, 10f, false)]     // passes beside it
    public void Linecast_reports_whether_the_segment_is_blocked(float x, float y, float z, bool blocked)
    {
        World w = NewWorld();
        Box(w, "wall", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f), layer: 2);
        PhysicsWorld p = w.System<PhysicsWorld>();
        // The second argument is the end point, not a direction. The segment to (3, 0, 10) is at x
        // 1.5 when it reaches z 5, past the wall's edge at x 1.
        Assert.Equal(blocked, p.Linecast(Vector3.Zero, new Vector3(x, y, z), 1 << 2));
        Assert.False(p.Linecast(Vector3.Zero, new Vector3(x, y, z), 1 << 3));
    }

    [Theory]
    [InlineData("sphere", 3.5f)]
    [InlineData("box", 3.5f)]
    [InlineData("capsule", 3.5f)]
    public void SphereCast_stops_where_the_swept_sphere_first_touches(string shape, float expected)
    {
        World w = NewWorld();
        Vector3 at = new(0, 0, 5);
        if (shape == "sphere") Sphere(w, shape, at, 1f);
        else if (shape == "box") Box(w, shape, at, new Vector3(2, 2, 2));
        else Capsule(w, shape, at, 1f, 4f);
        Assert.True(w.System<PhysicsWorld>().SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out RaycastHit h, 20f));
        // The distance is how far the sphere's centre travels: the surface is at z 4, less the
        // swept radius of 0.5. The hit point stays on the surface at z 4.
        Assert.Equal(expected, h.Distance, 2);
        Assert.Equal(shape, h.Collider.Name);
        Assert.Equal(4f, h.Point.Z, 2);
        // Starting at x 3, the swept sphere covers x 2.5 to 3.5, while the shapes reach only to x
        // 1.
        Assert.False(w.System<PhysicsWorld>().SphereCast(new Vector3(3, 0, 0), 0.5f, Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void OverlapSphere_returns_colliders_in_creation_order_and_skips_triggers_unless_asked()
    {
        World w = NewWorld();
        Sphere(w, "far", new Vector3(2.5f, 0, 0), 0.5f);
        Sphere(w, "near", new Vector3(0.5f, 0, 0), 0.5f);
        Sphere(w, "zone", new Vector3(0, 0, 1), 0.5f, trigger: true);
        Box(w, "reaching", new Vector3(0, 0, -3.5f), new Vector3(1, 1, 4)); // centre outside, reaches in
        Sphere(w, "outside", new Vector3(0, 0, 8), 0.5f);
        Sphere(w, "mid", new Vector3(0, 1, 0), 0.5f);
        PhysicsWorld p = w.System<PhysicsWorld>();

        // The far sphere starts at x 2 and the long box ends at z -1.5, so both touch the query
        // sphere of 2.2 although their centres lie outside it.
        Assert.Equal(new[] { "far", "near", "reaching", "mid" }, p.OverlapSphere(Vector3.Zero, 2.2f).Select(c => c.Name));
        Assert.Equal(new[] { "far", "near", "zone", "reaching", "mid" }, p.OverlapSphere(Vector3.Zero, 2.2f, includeTriggers: true).Select(c => c.Name));

        // The list starts with a leftover entry; a count of 4 shows that the query clears it
        // rather than appending.
        var list = new List<Collider> { null! };
        Assert.Equal(4, p.OverlapSphere(Vector3.Zero, 2.2f, list));
        Assert.Equal(4, list.Count);

        var small = new Collider[2];
        // A buffer that is too small keeps the first colliders created, not the nearest ones, and
        // the return value is the number written, not the number found.
        Assert.Equal(2, p.OverlapSphere(Vector3.Zero, 2.2f, small));
        Assert.Equal(new[] { "far", "near" }, small.Select(c => c.Name));

        Assert.Equal(new[] { "near", "mid" }, p.OverlapBox(new Vector3(0, 0.5f, 0), new Vector3(0.6f, 0.6f, 0.6f), Quaternion.Identity).Select(c => c.Name));
    }

    [Fact]
    public void A_trigger_lists_at_once_what_it_overlaps_as_its_next_step_would_pair_it()
    {
        World w = NewWorld();
        // Set before the query so that the enemy on layer 4 is left out although it sits at the
        // zone's centre.
        w.System<PhysicsWorld>().IgnoreLayerCollision(6, 4);
        SphereCollider zone = Sphere(w, "zone", Vector3.Zero, 2f, layer: 6, trigger: true);
        Capsule(w, "hero b", new Vector3(1f, 0, 0), 0.4f, 2f, layer: 3);
        Sphere(w, "hero a", new Vector3(0, 0, 2.3f), 0.5f, layer: 3); // centre outside, reaches in
        Sphere(w, "enemy", Vector3.Zero, 0.5f, layer: 4); // its layer does not meet the zone's
        Sphere(w, "other zone", Vector3.Zero, 0.5f, trigger: true);
        Sphere(w, "outside", new Vector3(0, 0, 4f), 0.5f, layer: 3);
        // A child of the zone counts as its own part and must not be listed, even though it lies
        // fully inside.
        Sphere(w, "part", Vector3.Zero, 0.3f, layer: 3).Transform.SetParent(zone.Transform, keepWorld: true);
        var list = new List<Collider> { null! };

        // No step has run yet. The capsule and the sphere reaching in to z 1.8 remain, in creation
        // order; the names are chosen so that sorting by name would give the opposite.
        Assert.Equal(2, w.System<PhysicsWorld>().TriggerOverlaps(zone, list));
        Assert.Equal(new[] { "hero b", "hero a" }, list.Select(c => c.Name));
        zone.SceneObject.SetActive(false);
        // An inactive zone overlaps nothing, and the list must still be emptied so that the caller
        // does not read the earlier result.
        Assert.Equal(0, w.System<PhysicsWorld>().TriggerOverlaps(zone, list));
        Assert.Empty(list);
    }

    [Fact]
    public void Queries_skip_disabled_colliders_and_objects()
    {
        World w = NewWorld();
        BoxCollider a = Box(w, "a", new Vector3(0, 0, 5), Vector3.One);
        BoxCollider b = Box(w, "b", new Vector3(0, 0, 8), Vector3.One);
        PhysicsWorld p = w.System<PhysicsWorld>();
        // Both switches, the collider's own and its object's, act on the very next query without a
        // step in between. Switching a collider back on does too.
        a.IsEnabled = false;
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit h));
        Assert.Equal("b", h.Collider.Name);
        b.SceneObject.SetActive(false);
        Assert.False(p.Raycast(Vector3.Zero, Vector3.UnitZ));
        a.IsEnabled = true;
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal("a", h.Collider.Name);
    }

    [Fact]
    public void Queries_see_a_collider_moved_by_code_after_a_sync_or_the_next_frame()
    {
        World w = NewWorld();
        BoxCollider a = Box(w, "a", new Vector3(0, 0, 5), Vector3.One);
        PhysicsWorld p = w.System<PhysicsWorld>();
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ));
        a.Transform.Position = new Vector3(10, 0, 5);
        // Makes the new position visible to queries at once. The second move below leaves this out
        // and relies on the next frame to pick the position up.
        a.SyncTransform();
        Assert.False(p.Raycast(Vector3.Zero, Vector3.UnitZ));
        a.Transform.Position = new Vector3(0, 0, 5);
        w.Step(0.001f); // a frame without a physics step
        Assert.True(p.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Grid_raycasts_agree_with_testing_every_collider()
    {
        World w = NewWorld();
        var all = new List<Collider>();
        // Mixes boxes, spheres and capsules of very different sizes. The names carry the index,
        // which helps to find a collider when a case fails.
        for (int i = 0; i < 250; i++)
        {
            Vector3 pos = new(w.Random.Range(-40f, 40f), w.Random.Range(-2f, 4f), w.Random.Range(-40f, 40f));
            all.Add((i % 3) switch
            {
                0 => Box(w, "c" + i, pos, new Vector3(w.Random.Range(0.2f, 5f), w.Random.Range(0.2f, 3f), w.Random.Range(0.2f, 5f))),
                1 => Sphere(w, "c" + i, pos, w.Random.Range(0.2f, 2f)),
                _ => Capsule(w, "c" + i, pos, w.Random.Range(0.2f, 1f), w.Random.Range(1f, 4f)),
            });
        }
        // One collider far larger than the rest, reaching from -50 to 50 in X and Z, so the search
        // also has to handle something that spans much of the scene.
        Box(w, "floor", new Vector3(0, -3, 0), new Vector3(100, 0.5f, 100));
        all.Add(w.Find("floor")!.GetComponent<Collider>()!);
        PhysicsWorld p = w.System<PhysicsWorld>();
        for (int k = 0; k < 300; k++)
        {
            // Origins reach out to 60 while the shapes are placed within 40, so some rays start
            // outside the occupied area and have to come into it.
            Vector3 o = new(w.Random.Range(-60f, 60f), w.Random.Range(-1f, 6f), w.Random.Range(-60f, 60f));
            Vector3 d = Vector3.Normalize(new Vector3(w.Random.Range(-1f, 1f), w.Random.Range(-0.5f, 0.2f), w.Random.Range(-1f, 1f)));
            // Alternates a limited and an unlimited range, since a search that walks cells must
            // end correctly in both.
            float max = k % 2 == 0 ? 30f : float.PositiveInfinity;
            float best = float.MaxValue;
            foreach (Collider c in all)
            {
                // Asks each collider itself and keeps the smallest distance. Both sides rely on
                // the same shape test, so a difference points to the way the world picks its
                // candidates.
                if (c.Raycast(o, d, max, out RaycastHit ch) && ch.Distance < best) best = ch.Distance;
            }
            bool hit = p.Raycast(o, d, out RaycastHit h, max);
            // best still holds its starting value when nothing was hit, so this compares hit or
            // miss; only the distance is compared next, so two colliders equally far away cause no
            // false failure.
            Assert.Equal(best < float.MaxValue, hit);
            if (hit) Assert.Equal(best, h.Distance, 3);
        }
    }

    [Fact]
    public void Bounds_has_a_world_box_and_a_text_form()
    {
        World w = NewWorld();
        BoxCollider b = Box(w, "room", new Vector3(1, 2, 3), new Vector3(4, 2, 40));
        // The offset is added to the object's position: z 3 + 20 = 23. The extents are half the
        // size, (2, 1, 20).
        b.Center = new Vector3(0, 0, 20);
        Assert.Equal(new Vector3(1, 2, 23), b.Bounds.Center);
        Assert.Equal("Center: (1.00, 2.00, 23.00), Extents: (2.00, 1.00, 20.00)", b.Bounds.ToString());
    }
}

public class TriggerTests
{
    /// <summary>A 2×2×2 trigger box at the origin with a recorder, and a small sphere "mover" far to the left.</summary>
    private static (World, Recorder zone, Recorder mover, SphereCollider moverCollider, BoxCollider zoneCollider) Scene()
    {
        // The zone reaches to x ±1 and the mover has radius 0.5, so they overlap while the mover's
        // x is between -1.5 and 1.5. It starts at -5, well outside.
        World w = NewWorld();
        BoxCollider zone = Box(w, "zone", Vector3.Zero, new Vector3(2, 2, 2), layer: 6, trigger: true);
        Recorder zr = zone.SceneObject.AddComponent<Recorder>();
        SphereCollider mover = Sphere(w, "mover", new Vector3(-5, 0, 0), 0.5f, layer: 3);
        Recorder mr = mover.SceneObject.AddComponent<Recorder>();
        return (w, zr, mr, mover, zone);
    }

    // Each frame: an action, then one physics step; the expected callbacks the zone got in that frame.
    [Theory]
    [InlineData("move", "x=-5:- | x=-1.2:enter:mover | x=0:stay:mover | x=0.5:stay:mover | x=3:exit:mover | x=4:-")]
    [InlineData("enable inside", "x=0:enter:mover | off:- | -:- | on:enter:mover | -:stay:mover")]
    [InlineData("deactivate inside", "x=0:enter:mover | hide:- | x=5:- | x=0,show:enter:mover")]
    [InlineData("zone toggled", "x=0:enter:mover | zone-off:- | zone-on:enter:mover | x=5:exit:mover")]
    [InlineData("ignored pair", "ignore:- | x=0:- | x=5:- | x=0,unignore:enter:mover")]
    [InlineData("ignore while inside", "x=0:enter:mover | ignore:- | x=5:-")]
    [InlineData("destroy inside", "x=0:enter:mover | destroy:- | -:-")]
    [InlineData("layers", "nolayer:- | x=0:- | layer:enter:mover")]
    public void Trigger_timeline(string scenario, string timeline)
    {
        // The text only labels the case in the test results. The cases show that an exit comes
        // only from moving apart: disabling, hiding, ignoring or destroying inside the zone gives
        // no exit, and becoming active again inside gives a new enter.
        _ = scenario;
        (World w, Recorder zone, Recorder mover, SphereCollider mc, BoxCollider zc) = Scene();
        PhysicsWorld p = w.System<PhysicsWorld>();
        var got = new List<string>();
        var expected = new List<string>();
        foreach (string frame in timeline.Split('|', StringSplitOptions.TrimEntries))
        {
            // The first colon is the divider, because the expected part holds one too:
            // "x=-1.2:enter:mover" splits into the action "x=-1.2" and the callback "enter:mover".
            int colon = frame.IndexOf(':');
            string actions = frame[..colon], want = frame[(colon + 1)..];
            // Actions joined by a comma all happen before the same step, as in "x=0,show". An
            // action that matches no branch, such as "-", changes nothing, so the frame only
            // steps.
            foreach (string a in actions.Split(','))
            {
                // The invariant culture reads "-1.2" with a dot on any machine; with a comma
                // culture the number would be misread.
                if (a.StartsWith("x=")) mc.Transform.Position = new Vector3(float.Parse(a[2..], System.Globalization.CultureInfo.InvariantCulture), 0, 0);
                else if (a == "off") mc.IsEnabled = false;
                else if (a == "on") mc.IsEnabled = true;
                else if (a == "hide") mc.SceneObject.SetActive(false);
                else if (a == "show") mc.SceneObject.SetActive(true);
                else if (a == "zone-off") zc.IsEnabled = false;
                else if (a == "zone-on") zc.IsEnabled = true;
                else if (a == "ignore") p.IgnoreCollision(mc, zc);
                else if (a == "unignore") p.IgnoreCollision(mc, zc, false);
                else if (a == "destroy") mc.SceneObject.Destroy();
                else if (a == "nolayer") p.IgnoreLayerCollision(3, 6);
                else if (a == "layer") p.IgnoreLayerCollision(3, 6, false);
            }
            w.Step(Step);
            // Take drains the recorder on each frame, so an entry holds only that frame's
            // callbacks. Keeping the action in both lists lets a failure name the frame.
            got.Add(actions + ":" + zone.Take());
            expected.Add(actions + ":" + want);
        }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Both_objects_hear_the_overlap_and_the_other_side_gets_the_trigger()
    {
        (World w, Recorder zone, Recorder mover, SphereCollider mc, _) = Scene();
        mc.Transform.Position = Vector3.Zero;
        w.StepFrames(2, Step);
        // The two frames are read together: the enter comes from the first step and the stay from
        // the second. Each side names the other one.
        Assert.Equal("enter:mover stay:mover", zone.Take());
        Assert.Equal("enter:zone stay:zone", mover.Take());
    }

    [Fact]
    public void A_copy_spawned_inside_a_trigger_gets_an_enter_and_disabled_components_hear_nothing()
    {
        (World w, Recorder zone, _, SphereCollider mc, _) = Scene();
        // Built outside the world, so the template itself can never meet the zone; only the copy
        // made by Instantiate is placed inside it.
        var template = new SceneObject("spawned");
        template.AddComponent<SphereCollider>().Radius = 0.3f;
        Recorder quiet = template.AddComponent<Recorder>();
        quiet.IsEnabled = false;
        SceneObject copy = w.Instantiate(template, new Vector3(0.5f, 0, 0), Quaternion.Identity);
        w.StepFrames(1, Step);
        Assert.Equal("enter:spawned", zone.Take());
        // Read from the list directly. The copy keeps the disabled state of its recorder, so it
        // stays silent while the enabled one on the zone hears the enter.
        Assert.Empty(copy.GetComponent<Recorder>()!.Events);
        _ = mc;
    }

    [Fact]
    public void Callbacks_reach_the_body_on_a_parent_of_the_collider()
    {
        World w = NewWorld();
        Box(w, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        SceneObject root = w.CreateObject("enemy");
        // The body makes the parent the receiver of callbacks from colliders below it. Being
        // kinematic, it is not pulled down by gravity during the step.
        root.AddComponent<RigidBody>().IsKinematic = true;
        Recorder rootRecorder = root.AddComponent<Recorder>();
        SceneObject part = w.CreateObject("part", root.Transform);
        part.AddComponent<SphereCollider>();
        w.StepFrames(1, Step);
        Assert.Equal("enter:zone", rootRecorder.Take());
    }

    [Fact]
    public void Own_parts_of_one_character_do_not_report_each_other()
    {
        World w = NewWorld();
        SceneObject root = w.CreateObject("enemy");
        root.AddComponent<CapsuleCollider>();
        Recorder r = root.AddComponent<Recorder>();
        // The child trigger sits at the same place as the parent's capsule, so the two overlap
        // fully. If parts of one object were paired, two steps would give an enter and a stay.
        SceneObject contact = w.CreateObject("contact", root.Transform);
        contact.AddComponent<SphereCollider>().IsTrigger = true;
        w.StepFrames(2, Step);
        Assert.Equal("-", r.Take());
    }

    /// <summary>
    /// Counts instead of recording, since Recorder builds a string for each callback and would
    /// spoil the allocation check.
    /// </summary>
    private sealed class StayCounter : Component
    {
        public int Stays;

        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void Steady_trigger_checks_allocate_nothing()
    {
        World w = NewWorld();
        var counters = new List<StayCounter>();
        for (int i = 0; i < 50; i++)
        {
            // Zones are 2 wide and 3 apart, so each sphere touches only the zone with its own
            // index, giving 50 steady pairs.
            counters.Add(Box(w, "zone" + i, new Vector3(i * 3, 0, 0), new Vector3(2, 2, 2), trigger: true).SceneObject.AddComponent<StayCounter>());
            Sphere(w, "s" + i, new Vector3(i * 3, 0, 0.5f), 0.5f);
        }
        // The enters fall into these first frames and buffers can grow, so the measured frames
        // hold only stays.
        w.StepFrames(5, Step);
        long allocated = Zorvane.Tests.Allocations.QuietestOf(3, () => w.StepFrames(20, Step));
        Assert.Equal(0, allocated);
        // Guards against an empty success: a world in which nothing overlapped would allocate
        // nothing as well.
        Assert.All(counters, c => Assert.True(c.Stays >= 20));
    }
}
