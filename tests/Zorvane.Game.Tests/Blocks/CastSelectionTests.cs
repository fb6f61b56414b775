/*
 * Checks how objects are found and selected: by a ray, by a sphere overlap, by an area selector
 * that ranks candidates, and by an angle and distance check. Each test builds a scene with
 * BlockFixture, attaches journal listeners to the block's events and calls the block directly,
 * without stepping the world. The journal is emptied after each call or check, so the expected
 * strings give both which events fired and their order. Blocks that remember their last answer are
 * called several times in a row, since what they report depends on the call before.
 */
using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using static Zorvane.Game.Tests.Blocks.BlockFixture;

namespace Zorvane.Game.Tests.Blocks;

/// <summary>The ray cast, the sphere overlap, the area selector, the selectable and the angle check.</summary>
public class CastSelectionTests
{
    /// <summary>A QXB_Selected that also notes the calls reaching it.</summary>
    private sealed class NotedSelected : QXB_Selected
    {
        public Journal? Journal;

        public override void Selected(SceneObject sender)
        {
            // Noted before the base call, so this entry comes ahead of anything the base's own
            // events write.
            Journal?.Note(Name + ".sel");
            base.Selected(sender);
        }

        public override void NotSelected(SceneObject sender)
        {
            Journal?.Note(Name + ".unsel");
            base.NotSelected(sender);
        }
    }

    /// <summary>
    /// The ray looks at one spot where, cast after cast, stands: nothing, S1, S1, S2, a plain (damageable) wall, an
    /// object the policy filters out (with a selectable of its own), nothing.
    /// </summary>
    [Theory]
    [InlineData(true, new[]
    {
        "-",
        "S1.sel point",
        "S1.sel point",
        "S1.unsel hit:eye once S2.sel point",
        "wall.damage point S2.unsel",
        "-",
        "-",
    })]
    [InlineData(false, new[]
    {
        "-",
        "point",
        "point",
        "hit:eye once point",
        "wall.damage point",
        "-",
        "nothit",
    })]
    public void A_ray_selects_reports_and_lets_go_cast_by_cast(bool raycastSelect, string[] expected)
    {
        World w = NewWorld();
        var journal = new Journal();
        SceneObject eye = Obj(w, "eye");
        QXB_Raycast ray = eye.AddComponent<QXB_Raycast>();
        ray.Direction = Vector3.UnitZ;
        ray.MaxDistance = 10f;
        ray._LayerMask = Layers.Everything;
        ray.RaycastSelect = raycastSelect;
        // The policy ignores the tag Enemy, and of the targets below just "bug" carries it.
        ray.Policy = Policy(Obj(w, "policy"), QXB_Policy.OperationTypes.Ignore, QXB_Policy.CheckTypes.Tag, "Enemy");
        ray.HitThis.AddListener(journal.Noting("hit"));
        ray.HitThisPointOnce.AddListener(_ => journal.Note("once"));
        // The unit box is centred at z = 5, so its near face, where the ray from the origin
        // enters, is at z = 4.5. Another point is written out with its coordinates, which makes a
        // mismatch readable in the failure.
        ray.HitThisPointContinues.AddListener(p => journal.Note(p == new Vector3(0f, 0f, 4.5f) ? "point" : "point?" + p));
        ray.NotHit.AddListener(journal.Noting0("nothit"));

        // The targets share one spot and start switched off, so the ray meets at most the one that
        // is currently shown.
        SceneObject Target(string name, string tag = "Untagged")
        {
            SceneObject o = Obj(w, name, new Vector3(0f, 0f, 5f), tag);
            Box(o, Vector3.One);
            o.SetActive(false);
            return o;
        }
        SceneObject s1 = Target("S1"), s2 = Target("S2"), wall = Target("wall"), filtered = Target("bug", "Enemy");
        NotedSelected sel1 = s1.AddComponent<NotedSelected>();
        sel1.Journal = journal;
        s2.AddComponent<NotedSelected>().Journal = journal;
        filtered.AddComponent<NotedSelected>().Journal = journal;
        wall.AddComponent<NotedDamage>().Journal = journal;
        int selectedEvents = 0;
        sel1.SelectedEvent.AddListener(_ => selectedEvents++);

        // The casts line up with the expected rows. HitThis and the once event appear when the ray
        // goes from S1 to S2, not on the first hit of S1. The filtered target gives no notes at
        // all. The opening miss is silent in both modes, while the closing one raises NotHit with
        // RaycastSelect off.
        SceneObject?[] sequence = { null, s1, s1, s2, wall, filtered, null };
        var seen = new List<string>();
        SceneObject? shown = null;
        foreach (SceneObject? target in sequence)
        {
            // S1 is left active for two casts in a row, so the second one tests an unchanged
            // target and not one that was switched off and on.
            if (shown != target)
            {
                shown?.SetActive(false);
                target?.SetActive(true);
                shown = target;
            }
            ray.RayCastIt();
            // Taking the notes after every cast gives one string per cast, with a dash for a cast
            // that caused nothing.
            seen.Add(journal.Take());
        }
        Assert.Equal(expected, seen);
        Assert.Equal(raycastSelect ? 1 : 0, selectedEvents); // selected on two casts, announced once
    }

    [Fact]
    public void A_sphere_overlap_reports_triggers_of_its_layers_in_a_reused_list()
    {
        World w = NewWorld();
        // The trigger and the solid ball both reach into the unit sphere. "far" begins at x = 4.7,
        // out of range, and "bug" is within range but on the wrong layer.
        Ball(Obj(w, "pickup", new Vector3(1f, 0f, 0f), layer: Hero), 0.3f, trigger: true);
        Ball(Obj(w, "hero", new Vector3(-1f, 0f, 0f), layer: Hero), 0.3f);
        Ball(Obj(w, "far", new Vector3(5f, 0f, 0f), layer: Hero), 0.3f);
        Ball(Obj(w, "bug", new Vector3(0f, 1f, 0f), layer: Enemy), 0.3f);
        QXB_OverlapSphere sphere = Obj(w, "sphere").AddComponent<QXB_OverlapSphere>();
        sphere.Radius = 1f;
        sphere.OnlyCollideThisLayers = 1 << Hero;
        var lists = new List<IReadOnlyList<Collider>>();
        var names = new List<string>();
        sphere.SelectedColliders.AddListener(l =>
        {
            lists.Add(l);
            // The names must be read inside the callback: the list is reused, so after the second
            // call the first entry in lists shows the second result.
            names.Add(string.Join(",", l.Select(c => c.Name)));
        });
        sphere.SelectRadius(Vector3.Zero);
        sphere.SelectRadius(new Vector3(20f, 0f, 0f));
        // The empty string shows that a query finding nothing still raises the event, with an
        // empty list.
        Assert.Equal(new[] { "pickup,hero", "" }, names);
        Assert.Same(lists[0], lists[1]);
    }

    /// <summary>Selector and head at the origin, facing along their yaw; candidates at "x,z" positions in order; an
    /// optional wall on the line-of-sight layer across z = 3.</summary>
    [Theory]
    [InlineData("ahead", 0f, 0f, "0,10", false, "c0")]
    [InlineData("outside AngleGrab", 0f, 0f, "5,8.66", false, "-")]
    [InlineData("blocked", 0f, 0f, "0,10", true, "-")]
    [InlineData("too far", 0f, 0f, "0,31", false, "-")]
    [InlineData("a tie keeps the earlier", 0f, 0f, "-1,5;1,5", false, "c0")]
    [InlineData("the one most along the look", 0f, 0f, "3,10;0,10", false, "c1")]
    [InlineData("score 0", 90f, 0f, "0,10", false, "-")]
    [InlineData("score below 0", 180f, 0f, "0,10", false, "-")]
    [InlineData("a rotated selector looks along its own forward", 90f, 90f, "10,0", false, "c0")]
    public void The_area_selector_picks_the_best_candidate_in_front_of_the_viewer(string row, float selectorYaw, float headYaw,
        string candidates, bool wall, string expected)
    {
        // The text only labels the case in the test output.
        _ = row;
        World w = NewWorld();
        SceneObject selectorObj = Obj(w, "selector");
        selectorObj.Transform.EulerAngles = new Vector3(0f, selectorYaw, 0f);
        SceneObject head = Obj(w, "head");
        head.Transform.EulerAngles = new Vector3(0f, headYaw, 0f);
        QXB_RaycastAreaSelector selector = selectorObj.AddComponent<QXB_RaycastAreaSelector>();
        // One object serves as both source and head, so a candidate's direction and the line of
        // sight start from the origin.
        selector._SelectSourceObject = head;
        selector._SelectHeadObject = head;
        selector.lineCastMask = 1 << Obstacle;
        // The wall is 4 wide and lies across z = 3, between the head and a candidate at z = 10. It
        // is on the layer in lineCastMask, so it blocks the view.
        if (wall) Box(Obj(w, "wall", new Vector3(0f, 0f, 3f), layer: Obstacle), new Vector3(4f, 2f, 0.2f));
        var colliders = new List<Collider>();
        string[] spots = candidates.Split(';');
        for (int i = 0; i < spots.Length; i++)
        {
            // The invariant culture keeps "8.66" readable on machines whose decimal sign is a
            // comma.
            float[] xz = spots[i].Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            SceneObject c = Obj(w, "c" + i, new Vector3(xz[0], 0f, xz[1]));
            colliders.Add(Ball(c, 0.3f));
            c.AddComponent<QXB_Selected>();
        }
        var journal = new Journal();
        selector.SelectedObjectEvent.AddListener(journal.Noting("sel"));
        // A candidate is scored against the selector's own forward. With a yaw of 90 that is +x,
        // so one at "0,10" is at a right angle, scores 0 and is refused, while "10,0" lies
        // straight ahead and wins once the head is turned as well. In another row "3,10" is about
        // 17 degrees off and loses to "0,10". The spot "5,8.66" is 30 degrees off, too far to the
        // side.
        selector.Check(colliders);
        Assert.Equal(expected == "-" ? "-" : "sel:" + expected, journal.Take());
        // LineCastCheck reports that something stood in the way, so it is true just in the row
        // with the wall.
        Assert.Equal(wall, selector.LineCastCheck);
    }

    [Fact]
    public void The_area_selector_announces_changes_only_and_needs_its_source_and_head()
    {
        World w = NewWorld();
        SceneObject head = Obj(w, "head");
        QXB_RaycastAreaSelector selector = head.AddComponent<QXB_RaycastAreaSelector>();
        var journal = new Journal();
        selector.SelectedObjectEvent.AddListener(journal.Noting("sel"));
        selector.NotSelectedObjectEvent.AddListener(journal.Noting("lost"));
        Collider Candidate(string name, float x)
        {
            SceneObject o = Obj(w, name, new Vector3(x, 0f, 10f));
            NotedSelectable s = o.AddComponent<NotedSelectable>();
            s.Journal = journal;
            return Ball(o, 0.3f);
        }
        // "a" is straight ahead and "b" about 6 degrees to the side, so "a" wins whenever both are
        // offered.
        Collider a = Candidate("a", 0f), b = Candidate("b", 1f);
        var both = new List<Collider> { a, b };

        selector.Check(both); // no source or head: nothing, said once
        selector.Check(both);
        Assert.Equal("-", journal.Take());
        // Two calls without source and head leave one warning, which names the object the selector
        // sits on.
        Assert.Equal(1, Warnings(w, "QXB_RaycastAreaSelector on 'head'"));

        selector._SelectSourceObject = head;
        selector._SelectHeadObject = head;
        selector.Check(both);
        Assert.Equal("a.sel sel:a", journal.Take());
        selector.Check(both);
        Assert.Equal("-", journal.Take()); // the same best twice
        // The old object is released before the new one is selected, and for each of them the call
        // on the object comes before the event.
        selector.Check(new List<Collider> { b });
        Assert.Equal("a.unsel lost:a b.sel sel:b", journal.Take());
        // An empty list is a real answer and not a skipped check: it lets go of the current
        // selection.
        selector.Check(Array.Empty<Collider>());
        Assert.Equal("b.unsel lost:b", journal.Take());
        Assert.Null(selector.SelectedObject);
    }

    /// <summary>Source at the origin facing +z, 45° and 10 units; the target visits "x,z" spots in turn.</summary>
    [Theory]
    [InlineData("0,5 0,6 10,0 0,-5 0,5", "in - out - in")]
    [InlineData("0,-5 0,-6 0,5 0,20", "out - in out")]
    public void The_angle_check_fires_the_first_answer_then_once_per_change(string spots, string expected)
    {
        World w = NewWorld();
        QXB_AngleCheck check = Obj(w, "check").AddComponent<QXB_AngleCheck>();
        check.Source = Obj(w, "source").Transform;
        check.Target = Obj(w, "target").Transform;
        check.MaxAngle = 45f;
        check.MaxDistance = 10f;
        var journal = new Journal();
        check.InAngleTrue.AddListener(journal.Noting0("in"));
        check.InAngleFalse.AddListener(journal.Noting0("out"));
        var seen = new List<string>();
        // In the first row "10,0" is 90 degrees off and gives "out", "0,-5" is still out and adds
        // nothing, and the return to "0,5" gives "in". In the second row the first answer is
        // already "out" and is announced too; the last spot is straight ahead but 20 units away,
        // beyond the limit of 10.
        foreach (string spot in spots.Split(' '))
        {
            float[] xz = spot.Split(',').Select(float.Parse).ToArray();
            check.Target.Position = new Vector3(xz[0], 0f, xz[1]);
            check.UpdateThis();
            seen.Add(journal.Take());
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    public void With_max_distance_0_the_angle_check_is_in_only_for_coincident_points(float offset, bool inAngle)
    {
        World w = NewWorld();
        QXB_AngleCheck check = Obj(w, "check").AddComponent<QXB_AngleCheck>();
        // MaxAngle and MaxDistance are left at their defaults here. The limit is inclusive: a
        // distance of 0 is accepted and 0.01 is not.
        check.Source = Obj(w, "source", new Vector3(2f, 0f, 2f)).Transform;
        check.Target = Obj(w, "target", new Vector3(2f, 0f, 2f + offset)).Transform;
        check.UpdateThis();
        // After the first answer exactly one of the two flags is set, the one matching it.
        Assert.Equal(inAngle, check.AngleTrueOnce);
        Assert.Equal(!inAngle, check.AngleFalseOnce);
    }
}
