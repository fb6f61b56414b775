/*
 * Pins down when a routine resumes and what ends it. The routine tests start an iterator on a
 * Host, advance the world with Step or StepFrames, then compare recorded frame numbers or Journal
 * text. FrameCount is 0 before the first step, so a 0 in a list marks work done inside the start
 * call itself, and n marks the nth frame. Shared iterators do the recording: Steps yields one
 * given wait, Count ticks without end, and Passes yields one kept wait several times.
 */
using System.Collections;

namespace Zorvane.Engine.Tests;

/// <summary>Timed routines: first step at once, every wait, lifetime tied to the object, shared waits.</summary>
public class RoutineTests
{
    private static (World World, Host Host) Setup()
    {
        var world = new World();
        var o = world.CreateObject("h");
        return (world, o.AddComponent<Host>());
    }

    /// <summary>
    /// Leaves a trace on each side of the wait: "first" while the start call is still executing,
    /// the frame number and "second" only once the wait is over.
    /// </summary>
    private static IEnumerator Steps(World world, object? wait, List<int> resumedAt)
    {
        Journal.Note("first");
        yield return wait;
        resumedAt.Add(world.Time.FrameCount);
        Journal.Note("second");
    }

    [Fact]
    public void The_first_step_runs_at_once_when_started()
    {
        var (world, host) = Setup();
        var resumed = new List<int>();
        Routine? r = host.Run(Steps(world, null, resumed));
        Assert.NotNull(r);
        Assert.Equal("first", Journal.Text);
        Assert.False(r!.IsDone);
        world.Step(Frames.Dt);
        Assert.Equal("first second", Journal.Text);
        Assert.True(r.IsDone);
    }

    /// <summary>Frame dt 0.1 s; the routine is started before frame 1. "resumes" is the frame it resumed in (0: inside
    /// the start call; -1: never within 30 frames).</summary>
    [Theory]
    [InlineData("null", 1f, 1)]
    [InlineData("next frame", 1f, 1)]
    [InlineData("frames 3", 1f, 3)]
    [InlineData("frames 0", 1f, 1)]
    [InlineData("seconds 0.5", 1f, 5)]
    [InlineData("seconds 0", 1f, 1)]
    [InlineData("seconds 0.5", 0.5f, 10)]
    [InlineData("seconds 0.5", 0f, -1)]
    [InlineData("kept 0.5", 1f, 5)]
    [InlineData("kept 0.5", 0.5f, 10)]
    [InlineData("real 0.5", 0f, 5)]
    [InlineData("real 0.5", 2f, 5)]
    [InlineData("end of frame", 1f, 1)]
    [InlineData("until frame 4", 1f, 5)]
    [InlineData("until frame 4", 0f, 5)]
    [InlineData("finished routine", 1f, 0)] // passes over it at once: "second" inside the start call
    [InlineData("completed task", 1f, 0)]
    public void Every_wait_resumes_when_it_should(string wait, float timeScale, int resumes)
    {
        var (world, host) = Setup();
        // With 0.1 s a frame, a scale of 0.5 gives 0.05 s of game time, so 0.5 s takes 10 frames.
        // At scale 0 game time stands still and the wait never ends, while the real-time wait
        // still ends in frame 5.
        world.Time.TimeScale = timeScale;
        // Set only after Step returns, so the condition first sees 4 during frame 5; hence 5 and
        // not 4 for "until frame 4".
        int frameSeen = 0;
        object? w = wait switch
        {
            "null" => null,
            "next frame" => Wait.NextFrame,
            "frames 3" => Wait.Frames(3),
            "frames 0" => Wait.Frames(0),
            "seconds 0.5" => Wait.Seconds(0.5f),
            "seconds 0" => Wait.Seconds(0f),
            "kept 0.5" => new KeptWaitSeconds().For(0.5f),
            "real 0.5" => Wait.RealSeconds(0.5f),
            "end of frame" => Wait.EndOfFrame,
            "until frame 4" => Wait.Until(() => frameSeen >= 4),
            "finished routine" => host.Run(Empty()),
            "completed task" => Task.CompletedTask,
            _ => throw new ArgumentException(wait),
        };
        var resumed = new List<int>();
        host.Run(Steps(world, w, resumed));
        // Stops at the first resume, or after 30 frames, so that a wait that never ends leaves the
        // list empty, as -1 expects.
        for (int f = 1; f <= 30 && resumed.Count == 0; f++)
        {
            world.Step(0.1f);
            frameSeen = f;
        }
        Assert.Equal(resumes < 0 ? Array.Empty<int>() : new[] { resumes }, resumed);
    }

    /// <summary>
    /// Ends at its first MoveNext, so the start call hands back a routine that is already done.
    /// </summary>
    private static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>
    /// Sets the one wait object to its next duration just before yielding it, when the earlier wait
    /// on it is over.
    /// </summary>
    private static IEnumerator Passes(World world, KeptWaitSeconds wait, float[] durations, List<int> resumedAt)
    {
        foreach (float d in durations)
        {
            yield return wait.For(d);
            resumedAt.Add(world.Time.FrameCount);
        }
    }

    [Fact]
    public void Second_waits_of_one_duration_are_one_shared_wait_made_once()
    {
        // The wait for 0.37 s exists once this call returns, so the hundred measured calls only
        // have to find it.
        Wait first = Wait.Seconds(0.37f);
        Assert.Same(first, Wait.Seconds(0.37f));
        Assert.NotSame(first, Wait.Seconds(0.38f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _ = Wait.Seconds(0.37f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_kept_wait_set_anew_before_each_yield_waits_each_pass_its_own_duration()
    {
        var (world, host) = Setup();
        var resumed = new List<int>();
        // The waits add up: 0.2 s ends in frame 2, 0.5 s more in frame 7, 0.1 s more in frame 8. A
        // duration stuck at 0.2 s would give 2, 4, 6.
        host.Run(Passes(world, new KeptWaitSeconds(), [0.2f, 0.5f, 0.1f], resumed));
        for (int f = 1; f <= 12; f++) world.Step(0.1f);
        Assert.Equal(new[] { 2, 7, 8 }, resumed);
    }

    [Fact]
    public void Routines_resume_after_the_per_frame_calls_and_end_of_frame_waits_after_drawing()
    {
        var world = new World();
        var o = world.CreateObject("o");
        var t = new Ticker { Label = "t" };
        o.AddComponent(t);
        var host = o.AddComponent<Host>();
        // Asking for the system is what puts it in the world, so the result can be dropped.
        world.System<PhaseRecorder>();
        world.Draw = _ => Journal.Note("draw");
        world.StepFrames(1, 0.01f);
        // Run takes Loop to its first yield, which notes nothing. The measured frame then resumes
        // it twice: in the routine phase, and after drawing for the end-of-frame wait.
        host.Run(Loop());
        host.Invoke(nameof(Host.Ping), 0f);
        world.MainThread.Post(() => Journal.Note("main"));
        Journal.Clear();
        world.Step(0.02f);
        Assert.Equal(
            "t.fixed physics input t.update routine o.ping main tweens t.late before-draw draw end-of-frame end-hook",
            Journal.Text);

        static IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                Journal.Note("routine");
                yield return Wait.EndOfFrame;
                Journal.Note("end-of-frame");
            }
        }
    }

    /// <summary>
    /// Marks the phases of a frame with one word each, so the journal shows where routines fall
    /// among the system hooks.
    /// </summary>
    private sealed class PhaseRecorder : WorldSystem
    {
        protected internal override void OnFixedStep(float dt) => Journal.Note("physics");
        protected internal override void OnBeforeUpdate() => Journal.Note("input");
        protected internal override void OnAnimate() => Journal.Note("tweens");
        protected internal override void OnBeforeDraw() => Journal.Note("before-draw");
        protected internal override void OnEndOfFrame() => Journal.Note("end-hook");
    }

    /// <summary>
    /// Records before it yields, so the start call adds 0 and each later resume adds its frame;
    /// where the list ends shows when the routine stopped.
    /// </summary>
    private static IEnumerator Count(List<int> ticks, World world)
    {
        while (true)
        {
            ticks.Add(world.Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_but_not_when_the_component_is_disabled()
    {
        var (world, host) = Setup();
        var ticks = new List<int>();
        host.Run(Count(ticks, world));
        // Disabling changes nothing: frames 1 and 2 still tick. Deactivating ends the routine for
        // good, so the frames after reactivation add none.
        host.IsEnabled = false;
        world.StepFrames(2);
        Assert.Equal(new[] { 0, 1, 2 }, ticks);
        host.SceneObject.SetActive(false);
        world.StepFrames(2);
        host.SceneObject.SetActive(true);
        world.StepFrames(2);
        Assert.Equal(new[] { 0, 1, 2 }, ticks);
    }

    [Fact]
    public void Routines_stop_when_an_ancestor_is_deactivated()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        var child = world.CreateObject("c", parent.Transform);
        var host = child.AddComponent<Host>();
        var ticks = new List<int>();
        host.Run(Count(ticks, world));
        // No frame passes between these two calls, so the deactivation itself has to stop the
        // routine; a check made in the next frame would find the object active again.
        parent.SetActive(false);
        parent.SetActive(true);
        world.StepFrames(2);
        Assert.Equal(new[] { 0 }, ticks);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("stop")]
    [InlineData("stop all")]
    public void Routines_stop_on_destroy_and_when_stopped(string how)
    {
        var (world, host) = Setup();
        var ticks = new List<int>();
        Routine? r = host.Run(Count(ticks, world));
        world.StepFrames(1);
        switch (how)
        {
            case "object": host.SceneObject.Destroy(); break;
            case "component": world.Destroy(host); break;
            case "stop": host.StopRoutine(r); break;
            default: host.StopAllRoutines(); break;
        }
        // A routine that outlived its way of ending would add 2, 3 and 4 here.
        world.StepFrames(3);
        Assert.Equal(new[] { 0, 1 }, ticks);
        Assert.True(r!.IsDone);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_an_error_and_starts_nothing()
    {
        var (world, host) = Setup();
        host.SceneObject.SetActive(false);
        var resumed = new List<int>();
        // Run has to refuse before it touches the body: it returns null, "first" is not noted and
        // nothing is listed. The error names the object "h" made in Setup.
        Routine? r = host.Run(Steps(world, null, resumed));
        world.StepFrames(2);
        Assert.Null(r);
        Assert.Empty(Journal.Entries);
        Assert.True(world.Log.Contains(LogLevel.Error, "Routine couldn't be started because the object 'h' is inactive."));
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void One_shared_wait_object_serves_several_routines_each_from_its_own_start()
    {
        var (world, host) = Setup();
        Wait shared = Wait.Seconds(0.3f);
        var resumed = new List<(string, int)>();
        // The routines start before frame 1, after it and after frame 2. At 0.1 s a frame, 0.3 s
        // ends in frames 3, 4 and 5, and the second wait in 6, 7 and 8. This holds only if the
        // start time is kept per routine and not in the shared wait.
        IEnumerator Waiter(string name)
        {
            yield return shared;
            resumed.Add((name, world.Time.FrameCount));
            yield return shared;
            resumed.Add((name, world.Time.FrameCount));
        }
        host.Run(Waiter("a"));
        world.StepFrames(1, 0.1f);
        host.Run(Waiter("b"));
        world.StepFrames(1, 0.1f);
        host.Run(Waiter("c"));
        world.StepFrames(10, 0.1f);
        Assert.Equal(new[] { ("a", 3), ("b", 4), ("c", 5), ("a", 6), ("b", 7), ("c", 8) }, resumed);
    }

    [Fact]
    public void A_routine_waiting_for_another_resumes_in_the_phase_the_other_ends_in()
    {
        var (world, host) = Setup();
        IEnumerator Inner()
        {
            Journal.Note("inner 1");
            yield return Wait.Frames(2);
            Journal.Note("inner 2");
        }
        IEnumerator Outer()
        {
            Journal.Note("outer 1");
            // StartRoutine runs Inner to its first yield inside Outer's own first step. Inner ends
            // in frame 2, and Outer goes on in that same frame, not the next.
            yield return host.StartRoutine(Inner());
            Journal.Note($"outer 2 @{world.Time.FrameCount}");
        }
        host.Run(Outer());
        world.StepFrames(3);
        Assert.Equal("outer 1 inner 1 inner 2 outer 2 @2", Journal.Text);
    }

    [Fact]
    public void A_nested_iterator_runs_inline_and_the_outer_continues_when_it_ends()
    {
        var (world, host) = Setup();
        IEnumerator Inner()
        {
            Journal.Note("inner 1");
            yield return null;
            Journal.Note($"inner 2 @{world.Time.FrameCount}");
        }
        IEnumerator Outer()
        {
            Journal.Note("outer 1");
            // A bare iterator becomes part of this routine: its first step runs inside Run, and
            // when it ends in frame 1 Outer goes on at once. Only the null yield below moves
            // "outer 3" to frame 2.
            yield return Inner();
            Journal.Note($"outer 2 @{world.Time.FrameCount}");
            yield return null;
            Journal.Note($"outer 3 @{world.Time.FrameCount}");
        }
        host.Run(Outer());
        Assert.Equal("outer 1 inner 1", Journal.Text);
        world.StepFrames(3);
        Assert.Equal("outer 1 inner 1 inner 2 @1 outer 2 @1 outer 3 @2", Journal.Text);
    }

    [Fact]
    public void A_routine_waiting_for_a_task_resumes_in_the_routine_phase_after_it_completes()
    {
        var (world, host) = Setup();
        var tcs = new TaskCompletionSource();
        var resumed = new List<int>();
        host.Run(Steps(world, tcs.Task, resumed));
        world.StepFrames(3);
        Assert.Empty(resumed);
        // Completing the task between frames resumes nothing by itself; the routine goes on in the
        // next step, frame 4.
        tcs.SetResult();
        world.StepFrames(1);
        Assert.Equal(new[] { 4 }, resumed);
    }

    [Fact]
    public void A_failing_routine_or_condition_is_logged_and_ends_while_others_go_on()
    {
        var (world, host) = Setup();
        var ticks = new List<int>();
        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        Routine? bad = host.Run(Fails());
        Routine? badCondition = host.Run(Wrap(Wait.Until(() => throw new InvalidOperationException("condition broke"))));
        // Started after both failing routines, this one must still tick in frames 1 to 3, so
        // neither exception may cut the scheduler's work short.
        host.Run(Count(ticks, world));
        world.StepFrames(3);
        Assert.True(bad!.IsDone);
        Assert.True(badCondition!.IsDone);
        Assert.True(world.Log.Contains(LogLevel.Error, "routine broke"));
        Assert.True(world.Log.Contains(LogLevel.Error, "condition broke"));
        Assert.Equal(new[] { 0, 1, 2, 3 }, ticks);

        static IEnumerator Wrap(Wait w)
        {
            yield return w;
        }
    }

    [Fact]
    public void A_routine_can_stop_itself_and_stopping_twice_is_harmless()
    {
        var (world, host) = Setup();
        Routine? self = null;
        IEnumerator Body()
        {
            // The body runs up to here before self is assigned; the yield ensures that StopRoutine
            // gets the routine and not null.
            yield return null;
            // Stopping does not break off the step under way: the code runs on to its next yield
            // and is not resumed from there.
            host.StopRoutine(self);
            Journal.Note("after stop");
            yield return null;
            Journal.Note("never");
        }
        self = host.Run(Body());
        world.StepFrames(3);
        host.StopRoutine(self);
        host.StopRoutine(null);
        Assert.Equal("after stop", Journal.Text);
    }

    [Fact]
    public void Awaited_tasks_resume_on_the_main_loop()
    {
        var world = new World();
        var o = world.CreateObject("o");
        var c = new AsyncStarter();
        o.AddComponent(c);
        // The continuation is queued to the world's main-thread queue and runs in the same frame's routine phase.
        world.StepFrames(1);
        Assert.Equal("before after", Journal.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, c.ResumedOnThread);
    }

    private sealed class AsyncStarter : Component
    {
        public int ResumedOnThread;

        protected internal override async void OnStart()
        {
            Journal.Note("before");
            // Task.Yield never completes at once, so the rest is posted to the current
            // synchronization context. Without one it would run on the thread pool, and the thread
            // check would catch that.
            await Task.Yield();
            ResumedOnThread = Environment.CurrentManagedThreadId;
            Journal.Note("after");
        }
    }
}
