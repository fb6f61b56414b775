/*
 * Runs small worlds by hand and checks what one frame, one reload or one switch of the current
 * world does to objects, WorldLocal values, the clock and the log. Creating a world makes it
 * current, and code that names no world, such as WorldLocal.Value and Log.Current, works on the
 * current one. The order in which worlds are created, stepped or made current therefore decides
 * what these tests read. Callback order is compared through the shared Journal, and frame times
 * are passed in explicitly where the arithmetic matters.
 */
namespace Zorvane.Engine.Tests;

/// <summary>Scene reload and objects kept across loads, per-world static state, the clock and the log.</summary>
public class WorldTests
{
    [Fact]
    public void A_scene_reload_destroys_every_object_not_kept_with_callbacks_and_rebuilds_the_scene()
    {
        var world = new World();
        // Numbers the labels by build, so the journal can tell the first scene (room1, bus1) from
        // the rebuilt one (room2, bus2).
        int builds = 0;
        world.SceneBuilder = w =>
        {
            builds++;
            var room = w.CreateObject("room");
            room.AddComponent(new Life { Label = $"room{builds}" });
            room.AddComponent(new LifeEarly { Label = $"bus{builds}" });
        };
        world.BuildScene();
        var keeper = world.CreateObject("keeper");
        keeper.AddComponent(new Life { Label = "keep" });
        var keptChild = world.CreateObject("kept child", keeper.Transform);
        keptChild.AddComponent(new Life { Label = "kept child" });
        // The room is destroyed by the reload, so this child survives only because KeepAcrossLoads
        // takes it out from under the room.
        var movedUp = world.CreateObject("moved", world.Find("room")!.Transform);
        movedUp.KeepAcrossLoads(); // a child is first moved to the root
        keeper.KeepAcrossLoads();
        world.StepFrames(1);
        // Drops the setup's entries after a full frame, so the expected text starts with the
        // reloader's own creation.
        Journal.Clear();

        var reloader = new Ticker { Label = "reloader" };
        world.Find("room")!.AddComponent(reloader);
        reloader.WhenUpdated = self =>
        {
            self.World!.LoadScene();
            Journal.Mark("asked");
        };
        world.StepFrames(1);

        // The reload waits for the end of the frame; kept objects get no callbacks; the new scene is built as a batch.
        Assert.Equal(
            "reloader.create reloader.enable reloader.start reloader.fixed reloader.update --asked reloader.late " +
            "room1.disable bus1.disable reloader.disable room1.destroy bus1.destroy reloader.destroy " +
            "bus2.create bus2.enable room2.create room2.enable",
            Journal.Text);
        // The kept child is missing from the roots because it stays under the keeper, whose
        // KeepAcrossLoads covers its children too. The rebuilt room comes last.
        Assert.Equal(new[] { "keeper", "moved", "room" }, world.Roots.Select(r => r.SceneObject.Name));
        Assert.True(keeper.Exists && keptChild.Exists && movedUp.Exists);
        Assert.Equal(2, builds);
    }

    [Fact]
    public void World_locals_belong_to_the_world_they_were_set_in()
    {
        var counter = new WorldLocal<int>();
        // The factory gives each world its own list; the counter has none and starts at the
        // default, 0.
        var list = new WorldLocal<List<string>>(() => new List<string>());
        var a = new World();
        counter.Value = 5;
        list.Value.Add("a");
        var b = new World(); // a new world is current and starts clean
        Assert.Equal(0, counter.Value);
        Assert.Empty(list.Value);
        // A different number in b makes the 5 read after the switch proof that a's value was
        // neither shared nor overwritten.
        counter.Value = 9;
        a.MakeCurrent();
        Assert.Equal(5, counter.Value);
        Assert.Equal(new[] { "a" }, list.Value);
        a.LoadScene(); // a reload keeps the world's state
        Assert.Equal(5, counter.Value);
        b.Step(0.01f); // stepping makes b current inside its frame, then restores the caller's world
        Assert.Same(a, World.Current);
    }

    [Fact]
    public async Task World_locals_do_not_leak_between_worlds_running_in_parallel()
    {
        var shared = new WorldLocal<int>();
        var tasks = Enumerable.Range(1, 8).Select(i => Task.Run(() =>
        {
            // Each task creates its own world, which becomes current for that task only. If
            // current were shared between threads, the sums would mix.
            var world = new World(i);
            for (int f = 0; f < 50; f++)
            {
                shared.Value += i;
                world.Step(0.01f);
            }
            return shared.Value;
        })).ToArray();
        int[] results = await Task.WhenAll(tasks);
        // WhenAll returns results in task order, whatever order they finish in. Task 3 adds 3 in
        // each of 50 frames and must return 150.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => i * 50), results);
    }

    /// <summary>Physics steps run per frame for a given frame time (fixed step 0.02, at most 5, then the debt is dropped).</summary>
    [Theory]
    [InlineData(0.02f, 1f, "1 1 1 1")]
    [InlineData(0.01f, 1f, "0 1 0 1")]
    [InlineData(1f / 60f, 1f, "0 1 1 1 1 1")]
    [InlineData(0.05f, 1f, "2 3 2 3")]
    [InlineData(0.1f, 1f, "5 5 5")]
    [InlineData(0.5f, 1f, "5 5")]
    [InlineData(0.04f, 0.5f, "1 1 1")]
    [InlineData(0.1f, 0f, "0 0 0")]
    public void Physics_steps_follow_scaled_time_with_a_catch_up_cap(float dt, float timeScale, string expected)
    {
        // Time left over from a frame carries into the next. At 0.05 the first frame runs 2 steps
        // and leaves 0.01, so the second has 0.06 and runs 3. At 0.5 there are 25 steps due but
        // only 5 run. With a scale of 0.5, a 0.04 frame counts as 0.02 and runs 1.
        var world = new World();
        world.Time.TimeScale = timeScale;
        var counter = world.CreateObject("o").AddComponent<FixedCounter>();
        var perFrame = new List<int>();
        for (int f = 0; f < expected.Split(' ').Length; f++)
        {
            int before = counter.Steps;
            world.Step(dt);
            perFrame.Add(counter.Steps - before);
        }
        Assert.Equal(expected, string.Join(" ", perFrame));
        // Inside a physics step DeltaTime is the fixed step, not the frame time or its scaled
        // value. With a scale of 0 no step runs and this check has nothing to look at.
        Assert.All(counter.DeltaSeen, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void A_long_frame_drops_its_debt_rather_than_catching_up_later()
    {
        var world = new World();
        var counter = world.CreateObject("o").AddComponent<FixedCounter>();
        world.Step(1f);
        world.Step(0.02f);
        // The first frame has 50 steps due, runs 5 and drops the rest; the second runs 1. Carried
        // debt would have made the second run 5 as well, for a total of 10.
        Assert.Equal(6, counter.Steps);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps;
        public readonly List<float> DeltaSeen = new();

        protected internal override void OnFixedUpdate()
        {
            Steps++;
            DeltaSeen.Add(World!.Time.DeltaTime);
        }
    }

    [Fact]
    public void The_clock_keeps_scaled_unscaled_and_frame_time()
    {
        var world = new World();
        Clock clock = world.Time;
        var seen = new List<float>();
        var t = new Ticker { WhenUpdated = self => seen.Add(self.World!.Time.DeltaTime) };
        world.CreateObject("o").AddComponent(t);
        world.StepFrames(50, 0.02f);
        Assert.Equal(1f, clock.Time, 5);
        clock.TimeScale = 0.5f;
        world.Step(0.1f);
        clock.TimeScale = 0f;
        world.Step(0.1f);
        // A negative scale is stored as 0, so time can stop but not run backwards.
        clock.TimeScale = -3f;
        Assert.Equal(0f, clock.TimeScale);
        Assert.Equal(52, clock.FrameCount);
        // Scaled time is 50 × 0.02 + 0.1 × 0.5 + 0 = 1.05, while unscaled time is 1 + 0.1 + 0.1 =
        // 1.2. Paused frames still count, hence 52.
        Assert.Equal(1.05, clock.TimeAsDouble, 5);
        Assert.Equal(1.2, clock.UnscaledTimeAsDouble, 5);
        // Skips the 50 warm-up frames; the update callback still runs in the paused frame and sees
        // a delta of 0.
        Assert.Equal(new[] { 0.05f, 0f }, seen.Skip(50));
        Assert.Equal(0.1f, clock.UnscaledDeltaTime);
        world.Step(-1f); // a bad frame time counts as zero
        Assert.Equal(1.2, clock.UnscaledTimeAsDouble, 5);
    }

    [Fact]
    public void RunUntil_and_RunFor_drive_frames_by_hand()
    {
        var world = new World();
        Assert.True(world.RunUntil(() => world.Time.FrameCount == 10));
        Assert.False(world.RunUntil(() => false, maxFrames: 5));
        world.RunFor(1f, 0.1f);
        // 10 frames until the condition holds, 5 until the limit gives up with false, and 10 of
        // 0.1 to cover one second.
        Assert.Equal(25, world.Time.FrameCount);
    }

    [Fact]
    public void Each_world_keeps_its_own_log_and_Current_is_the_stepping_worlds()
    {
        var a = new World();
        var b = new World();
        var o = b.CreateObject("o");
        o.AddComponent(new Ticker { WhenUpdated = _ => Log.Current.Warning("from b") });
        // Creating b made it current, so a must be chosen again before the next line can write to
        // a's log.
        a.MakeCurrent();
        Log.Current.Info("from a");
        b.Step(0.01f);
        Assert.Equal(new[] { new LogEntry(LogLevel.Info, "from a") }, a.Log.Entries);
        Assert.Equal(new[] { new LogEntry(LogLevel.Warning, "from b") }, b.Log.Entries);
        Assert.True(b.Log.Contains(LogLevel.Warning, "from"));
        Assert.False(b.Log.Contains(LogLevel.Error, "from"));
        var sunk = new List<LogEntry>();
        b.Log.Sink = sunk.Add;
        b.Log.Error("sent");
        // The sink gets only what is logged after it is set; the earlier warning is not replayed.
        Assert.Equal(LogLevel.Error, Assert.Single(sunk).Level);
        b.Log.Clear();
        Assert.Empty(b.Log.Entries);
    }
}
