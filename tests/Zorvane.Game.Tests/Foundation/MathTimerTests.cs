/*
 * Pins the numeric behaviour of the math helpers, the countdown timer, the shared routine host,
 * the yield cache and the navmesh lookup. Pure helpers are compared with worked values, random
 * ones with bounds that hold for each draw. Timer tests create a World first and then step it,
 * since the countdown only moves with that world's scaled time.
 */
using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Foundation;

public class MathTimerTests
{
    /// <summary>
    /// 55 lies halfway between 40 and 70, so it maps to 3. 100 lies two range widths above 40 and
    /// gives 2 + 2 * 2 = 6, past the target's end of 4.
    /// </summary>
    [Theory]
    [InlineData(55f, 40f, 70f, 2f, 4f, 3f)]
    [InlineData(100f, 40f, 70f, 2f, 4f, 6f)]
    [InlineData(40f, 40f, 70f, 2f, 4f, 2f)]
    public void Remap_is_linear_and_unclamped(float v, float a, float b, float c, float d, float expected) =>
        Assert.Equal(expected, QXB_Math.Remap(v, a, b, c, d), 4);

    /// <summary>
    /// The 2D ring lies in the XY plane with Z at 0, whereas positions around an object spread over
    /// XZ and keep the object's height, here 2. The limits are slightly wider than the radii to
    /// allow for float rounding.
    /// </summary>
    [Fact]
    public void Random_helpers_keep_their_shapes()
    {
        var world = new World(7);
        var centre = world.CreateObject("c");
        centre.Transform.Position = new Vector3(3, 2, -1);
        for (int i = 0; i < 500; i++)
        {
            Vector3 p2 = QXB_Math.RandomBetweenRadius2D(1f, 2f);
            Assert.Equal(0f, p2.Z);
            float r2 = new Vector2(p2.X, p2.Y).Length();
            Assert.InRange(r2, 0.999f, 2.001f);

            Vector3 p3 = QXB_Math.RandomBetweenRadius3D(1f, 2f);
            Assert.InRange(p3.Length(), 0.999f, 2.001f);

            Vector3 around = QXB_Math.GetPositionAroundObject(centre, 5f);
            Assert.Equal(2f, around.Y);
            Assert.True(Vector2.Distance(new Vector2(around.X, around.Z), new Vector2(3, -1)) <= 5.0001f);
        }
    }

    [Fact]
    public void Parabola_meets_its_ends_and_peaks_in_the_middle()
    {
        var s = new Vector3(0, 0, 0);
        var e = new Vector3(10, 0, 0);
        Assert.Equal(s, QXB_Math.Parabola(s, e, 3f, 0f));
        Assert.Equal(e, QXB_Math.Parabola(s, e, 3f, 1f));
        Assert.Equal(new Vector3(5, 3, 0), QXB_Math.Parabola(s, e, 3f, 0.5f));
        // Outside 0..1 the line part stays at the end while the arc turns negative.
        Assert.Equal(new Vector3(10, -9, 0), QXB_Math.Parabola(s, e, 3f, 1.5f));
    }

    [Fact]
    public void Child_and_closest_lookups()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var hidden = world.CreateObject("target", root.Transform);
        hidden.SetActive(false);
        // The search includes the starting object itself and inactive children, and it matches
        // case.
        Assert.Same(root, QXB_Math.GetChildSceneObject(root, "root"));
        Assert.Same(hidden, QXB_Math.GetChildSceneObject(root, "target"));
        Assert.Null(QXB_Math.GetChildSceneObject(root, "Target"));

        var a = world.CreateObject("a");
        var b = world.CreateObject("b");
        a.Transform.Position = new Vector3(2, 0, 0);
        b.Transform.Position = new Vector3(-2, 0, 0);
        // Both candidates are 2 units from root, so the tie goes to the earlier one in the list.
        // _Closest keeps the latest result, and an empty list resets it to null.
        Assert.Same(a, QXB_Math.GetClosestFromList(new SceneObject?[] { a, b }, root));
        Assert.Same(a, QXB_Math._Closest);
        Assert.Null(QXB_Math.GetClosestFromList(Array.Empty<SceneObject?>(), root));
        Assert.Null(QXB_Math._Closest);
    }

    /// <summary>
    /// Reading Instance creates the host on demand, so a destroyed host is replaced at the next
    /// read, not returned dead.
    /// </summary>
    [Fact]
    public void Routine_host_is_made_once_and_again_after_destruction()
    {
        var world = new World();
        QXB_CoroutineController first = QXB_CoroutineController.Instance;
        Assert.Same(first, QXB_CoroutineController.Instance);
        Assert.Equal("QXB_CoroutineController", first.SceneObject.Name);
        Assert.True(first.SceneObject.KeptAcrossLoads);
        first.SceneObject.Destroy();
        Assert.NotSame(first, QXB_CoroutineController.Instance);

        _ = new World();
        Assert.NotSame(first, QXB_CoroutineController.Instance); // a new world starts with no host
    }

    // Whole-second countdown: (time, frames of 0.1 s stepped, completions expected).
    [Theory]
    [InlineData(2.5f, 29, 0)]
    [InlineData(2.5f, 31, 1)]
    [InlineData(1f, 11, 1)]
    [InlineData(0f, 0, 1)]
    [InlineData(-3f, 0, 1)]
    public void Timer_completes_after_the_whole_seconds_at_or_above_its_time(float time, int frames, int expected)
    {
        var world = new World();
        var timer = new QXB_Timer();
        int done = 0;
        timer.StartTimer(time, () => done++);
        world.StepFrames(frames, 0.1f);
        Assert.Equal(expected, done);
        Assert.Equal(expected == 0, timer.isTimerRunning);
    }

    /// <summary>
    /// The 2.5 s stepped after the pause would also have finished the first 1 s countdown, so a
    /// zero there shows that its callback was dropped, not merely late.
    /// </summary>
    [Fact]
    public void Timer_restart_drops_the_old_callback_and_pauses_at_time_scale_zero()
    {
        var world = new World();
        var timer = new QXB_Timer();
        int first = 0, second = 0;
        timer.StartTimer(1f, () => first++);
        world.Step(0.5f);
        timer.StartTimer(2f, () => second++);
        world.Time.TimeScale = 0f;
        world.StepFrames(50, 0.1f);
        Assert.Equal(0, second);
        world.Time.TimeScale = 1f;
        world.StepFrames(25, 0.1f);
        Assert.Equal(0, first);
        Assert.Equal(1, second);

        timer.StopTimer();
        timer.StopTimer(); // idle: nothing happens
        Assert.False(timer.isTimerRunning);
    }

    [Fact]
    public void Yield_cache_shares_exact_durations_only()
    {
        Assert.Same(YieldCache.WaitForSeconds(0.5f), YieldCache.WaitForSeconds(0.5f));
        Assert.NotSame(YieldCache.WaitForSeconds(0.55f), YieldCache.WaitForSeconds(0.55f));
        // Adding 1 to the bits of 1f gives the next larger float, which must not be treated as 1
        // second.
        Assert.NotSame(YieldCache._1, YieldCache.WaitForSeconds(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1f) + 1)));
    }
}

public class NavmeshLocationTests
{
    [Fact]
    public void Random_navmesh_location_finds_walkable_ground_or_gives_the_origin()
    {
        var world = new World(5);
        var nav = world.System<NavigationSystem>();
        // No graph is set yet, and the lookup answers with the origin instead of failing. The
        // origin therefore also means "nothing found", as the last assertion shows for a point far
        // off the grid.
        Assert.Equal(System.Numerics.Vector3.Zero, QXB_Math.RandomNavmeshLocation(2f, new System.Numerics.Vector3(500, 0, 500)));
        nav.Graph = new GridGraph(20, 20, 1f, System.Numerics.Vector3.Zero);
        nav.Scan();
        System.Numerics.Vector3 p = QXB_Math.RandomNavmeshLocation(3f, new System.Numerics.Vector3(1, 0, 1));
        // The bound is wider than the radius of 3 passed in, so the result is not held to that
        // radius.
        Assert.True(System.Numerics.Vector3.Distance(p, new System.Numerics.Vector3(1, 0, 1)) <= 6.5f);
        Assert.Equal(System.Numerics.Vector3.Zero, QXB_Math.RandomNavmeshLocation(2f, new System.Numerics.Vector3(500, 0, 500)));
    }
}
