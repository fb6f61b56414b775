/*
 * Checks number and vector code against values worked out by hand, with +Z as forward, +X as
 * right, +Y as up and angles in degrees. Vectors are compared by distance and rotations by their
 * effect, through Near and SameRotation, because rounding and equivalent forms rule out plain
 * equality; exact equality is kept for results that must land precisely. The random tests use
 * fixed seeds, so their draws repeat from run to run. Transform tests build parent chains in a
 * World, since world values follow from the parents' position, rotation and scale.
 */
using System.Numerics;

namespace Zorvane.Engine.Tests;

/// <summary>The seeded random generator, transforms, the rotation helpers and colour parsing.</summary>
public class MathTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the absolute value of the dot
    /// product is compared with 1.
    /// </summary>
    private static void SameRotation(Quaternion a, Quaternion b) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) > 1 - 1e-5f, $"{a} vs {b}");

    [Theory]
    [InlineData(0, 3, 0, 2)]
    [InlineData(-2, 2, -2, 1)]
    [InlineData(5, 5, 5, 5)]
    [InlineData(5, 2, 3, 5)]
    [InlineData(0, 90_000_000, 0, 89_999_999)]
    [InlineData(int.MaxValue, int.MaxValue - 2, int.MaxValue - 1, int.MaxValue)]
    public void Integer_ranges_exclude_the_upper_bound(int min, int max, int lowest, int highest)
    {
        var rng = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = rng.Range(min, max);
            Assert.InRange(v, lowest, highest);
            seen.Add(v);
        }
        // Only narrow ranges can be covered fully: 2000 draws over at most three values hit each
        // one, which is hopeless for 90 million.
        if (highest - lowest < 10) Assert.Equal(highest - lowest + 1, seen.Count); // every value comes up
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(2f, -3f)]
    [InlineData(1f, 1f)]
    public void Float_ranges_include_both_bounds_and_never_leave_them(float a, float b)
    {
        // Bounds may come in either order, and equal bounds leave a single possible value. InRange
        // accepts both ends, so only a draw outside them fails.
        var rng = new SeededRandom(3);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        for (int i = 0; i < 5000; i++) Assert.InRange(rng.Range(a, b), lo, hi);
        for (int i = 0; i < 5000; i++) Assert.InRange(rng.Value, 0f, 1f);
    }

    [Fact]
    public void Points_in_the_unit_ball_are_inside_and_uniform_in_volume()
    {
        var rng = new SeededRandom(11);
        int innerHalf = 0;
        const int n = 40_000;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = rng.InsideUnitSphere;
            Assert.True(p.LengthSquared() <= 1f);
            // Counts points within half the radius. Uniform volume expects 0.5 cubed, or 5000 of
            // the 40,000, and the limits allow 4600 to 5400. Drawing the radius uniformly would
            // put about half of them here.
            if (p.Length() <= 0.5f) innerHalf++;
        }
        // A ball of half the radius holds an eighth of the volume.
        Assert.InRange(innerHalf / (double)n, 0.115, 0.135);
    }

    [Fact]
    public void The_same_seed_replays_the_same_draws()
    {
        var a = new SeededRandom(99);
        var b = new SeededRandom(99);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        Assert.Equal(99, new World(99).Random.Seed);
    }

    [Fact]
    public void SetParent_keeps_the_world_placement_or_the_local_values()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        // Position, turn and scale all differ from the defaults, so a SetParent that ignored one
        // of them would give a wrong placement below.
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var keepWorld = world.CreateObject("w");
        keepWorld.Transform.Position = new Vector3(0, 0, 5);
        keepWorld.Transform.SetParent(parent.Transform);
        Near(new Vector3(0, 0, 5), keepWorld.Transform.Position);
        // World scale stays 1 under a parent scaled by 2, so the local scale must have become one
        // half.
        Near(Vector3.One, keepWorld.Transform.LossyScale);
        SameRotation(Quaternion.Identity, keepWorld.Transform.Rotation);

        var keepLocal = world.CreateObject("l");
        keepLocal.Transform.Position = new Vector3(0, 0, 5);
        keepLocal.Transform.SetParent(parent.Transform, keepWorld: false);
        Near(new Vector3(0, 0, 5), keepLocal.Transform.LocalPosition);
        // In full: (0, 0, 5) doubled is (0, 0, 10), the quarter turn makes it (10, 0, 0), and the
        // parent's position adds 10 more.
        Near(new Vector3(20, 0, 0), keepLocal.Transform.Position); // 5 forward, scaled by 2, turned to +X
        Near(new Vector3(1, 0, 0), keepLocal.Transform.Forward);

        keepLocal.Transform.SetParent(null); // back to the root keeping the world placement
        Near(new Vector3(20, 0, 0), keepLocal.Transform.Position);
        // keepWorld is already a child of parent, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(keepWorld.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-10, -20, -30)]
    [InlineData(89, 179, 1)]
    [InlineData(270, 359, 0)]
    [InlineData(0, 720, 0)]
    [InlineData(120, 0, 0)]
    public void Euler_angles_round_trip_and_read_back_in_0_to_360(float x, float y, float z)
    {
        Quaternion q = MathX.Euler(x, y, z);
        Vector3 e = MathX.ToEuler(q);
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        // Compared as rotations, not as numbers: inputs such as 720 or -10 lie outside the range
        // that is read back, so the same triple cannot return.
        SameRotation(q, MathX.Euler(e));
        var world = new World();
        var t = world.CreateObject("o").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        SameRotation(q, t.LocalRotation);
    }

    /// <summary>
    /// After the three angles each row gives the expected forward, right and up. Positive pitch
    /// turns forward down to -Y, positive yaw turns it to +X, and positive roll lifts right to +Y.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1, 1, 0, 0, 0, 1, 0)]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, -1, 0, 1, 0, 0, 0, 0, 1)]
    [InlineData(0, 0, 90, 0, 0, 1, 0, 1, 0, -1, 0, 0)]
    public void Direction_vectors_follow_the_axes(float x, float y, float z,
        float fx, float fy, float fz, float rx, float ry, float rz, float ux, float uy, float uz)
    {
        var world = new World();
        var t = world.CreateObject("o").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
        Near(new Vector3(rx, ry, rz), t.Right);
        Near(new Vector3(ux, uy, uz), t.Up);
        Near(t.Forward, t.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void TransformDirection_and_TransformPoint_go_through_the_parent_chain()
    {
        var world = new World();
        var parent = world.CreateObject("p").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(3, 3, 3);
        var child = world.CreateObject("c", parent).Transform;
        child.LocalEulerAngles = new Vector3(0, 90, 0);
        child.LocalPosition = new Vector3(0, 0, 1);
        // The result keeps length 1 although the parent is scaled by 3: directions are rotated
        // only, points are scaled as well.
        Near(new Vector3(0, 0, -1), child.TransformDirection(Vector3.UnitZ)); // two quarter turns
        Near(new Vector3(3, 0, 0), child.Position);
        // The child's own turn takes the point to (1, 0, 0), its offset makes that (1, 0, 1), the
        // parent's scale (3, 0, 3) and the parent's turn (3, 0, -3).
        Near(new Vector3(3, 0, -3), child.TransformPoint(Vector3.UnitZ));
        Near(Vector3.UnitZ, child.InverseTransformPoint(child.TransformPoint(Vector3.UnitZ)));
        Near(new Vector3(0, 1, 0), child.InverseTransformDirection(Vector3.UnitY));
    }

    [Fact]
    public void Translate_moves_along_the_own_axes_unscaled_or_along_the_world_axes()
    {
        var world = new World();
        Transform parent = world.CreateObject("p").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(3, 3, 3);
        Transform t = world.CreateObject("c", parent).Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0); // faces world -Z after both quarter turns
        // Sets the world position, so the expected values below can be read without the parent's
        // turn and scale.
        t.Position = new Vector3(1, 0, 0);
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(1, 0, -2), t.Position); // own forward, by a world distance of 2 (the parent's scale ignored)
        t.Translate(new Vector3(1, 0, 0));
        Near(new Vector3(0, 0, -2), t.Position); // own right is world -X
        t.Translate(new Vector3(0, 0, 2), inWorldSpace: true);
        Near(new Vector3(0, 0, 0), t.Position);
    }

    [Fact]
    public void LookAt_turns_forward_to_the_target_keeping_up_near_the_world_up()
    {
        var world = new World();
        var t = world.CreateObject("o").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 10));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-5, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        t.LookAt(new Vector3(1, 10, 1)); // straight up: still a valid rotation
        Near(Vector3.UnitY, t.Forward);
        Quaternion before = t.Rotation;
        // The target equals the position, so there is no direction to normalise, and the rotation
        // must stay exactly as it was.
        t.LookAt(t.Position); // no direction: unchanged
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void Sibling_index_orders_children_and_roots()
    {
        var world = new World();
        var p = world.CreateObject("p").Transform;
        var a = world.CreateObject("a", p).Transform;
        var b = world.CreateObject("b", p).Transform;
        var c = world.CreateObject("c", p).Transform;
        c.SiblingIndex = 0;
        Assert.Equal(new[] { c, a, b }, Enumerable.Range(0, 3).Select(p.GetChild));
        c.SetAsLastSibling();
        // The index is the place after the move: from a, b, c, taking a out leaves b, c, and
        // putting it in at 1 gives b, a, c.
        a.SiblingIndex = 1;
        Assert.Equal(new[] { b, a, c }, Enumerable.Range(0, 3).Select(p.GetChild));
        Assert.Equal((0, 1, 2), (b.SiblingIndex, a.SiblingIndex, c.SiblingIndex));
        var q = world.CreateObject("q").Transform;
        // Roots are ordered like children, so q moves ahead of p, which was created first.
        q.SetAsFirstSibling();
        Assert.Same(q, world.Roots[0]);
        Assert.Same(b, p.Find("b"));
        // A slash separates levels: b exists but has no child x, so the whole path gives null.
        Assert.Null(p.Find("b/x"));
    }

    /// <summary>
    /// The rows cover a target beyond the step, one nearer than the step that must not be overshot,
    /// a zero distance that must not divide by zero, and a distance equal to the step.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 5, 0, 0, 2, 2, 0, 0)]
    [InlineData(0, 0, 0, 1, 0, 0, 2, 1, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 0, 1, 0, 0, 0)]
    [InlineData(0, 0, 0, 1, 0, 0, 1, 1, 0, 0)]
    public void MoveTowards_lands_exactly_when_within_the_step(float cx, float cy, float cz, float tx, float ty, float tz,
        float step, float ex, float ey, float ez)
    {
        Assert.Equal(new Vector3(ex, ey, ez), MathX.MoveTowards(new Vector3(cx, cy, cz), new Vector3(tx, ty, tz), step));
    }

    [Fact]
    public void Vector_helpers_keep_their_edge_behaviour()
    {
        // A vector this short counts as having no direction and gives zero instead of a blown-up
        // unit vector.
        Assert.Equal(Vector3.Zero, MathX.Normalized(new Vector3(1e-6f, 0, 0)));
        Near(Vector3.UnitX, MathX.Normalized(new Vector3(3, 0, 0)));
        Assert.Equal(0f, MathX.Angle(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(90f, MathX.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        Assert.Equal(180f, MathX.Angle(Vector3.UnitX, -Vector3.UnitX), 3);
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, MathX.FromToRotation(Vector3.UnitY, Vector3.UnitZ)));
        // Opposite vectors have no single rotation axis, so this half turn needs a case of its
        // own.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitY, MathX.FromToRotation(Vector3.UnitY, -Vector3.UnitY)));
        // Halves round to the even neighbour: 2.5 goes down to 2 and 3.5 goes up to 4.
        Assert.Equal(2, MathX.RoundToInt(2.5f));
        Assert.Equal(4, MathX.RoundToInt(3.5f));
        Assert.Equal(350f, MathX.Repeat360(-10f), 3);
        // The plain difference is 340, but the shorter way round is 20 backwards, so the sign
        // matters.
        Assert.Equal(-20f, MathX.DeltaAngle(10f, 350f), 3);
    }

    /// <summary>
    /// Short forms double each digit: F80 means FF8800, which makes green 136. Alpha comes last and
    /// is 255 when left out.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("#00C00080", 0, 192, 0, 128)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void Hex_colours_parse_in_every_html_form(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out Color c));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
    }

    /// <summary>
    /// After one optional "#" only 3, 4, 6 or 8 hex digits are valid. "##FF0000" fails because the
    /// second "#" is not a digit, and "red" has a valid length but not valid digits.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#FF")]
    [InlineData("#FF00F")]
    [InlineData("#FF00000")]
    [InlineData("#FF0000FF0")]
    [InlineData("#GG0000")]
    [InlineData("  FF0000")]  // eight characters that a lenient number parser reads as a colour
    [InlineData("FF0000  ")]
    [InlineData("+FF0000")]
    [InlineData("##FF0000")]
    [InlineData("red")]
    public void Anything_else_is_refused_and_reads_white(string? text)
    {
        Assert.False(Color.TryParseHex(text, out Color c));
        // The out value is defined on failure too, so a caller that ignores the result gets white.
        Assert.Equal(Color.White, c);
    }
}
