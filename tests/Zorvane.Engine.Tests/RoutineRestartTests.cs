/*
 * Checks that RestartRoutine runs a body again on a Routine that already exists instead of making
 * a new one. The tests pass the returned Routine back in with a resettable Tick body, step a World
 * by set frame times, and read the outcome from Journal, the Ends counter and the world's count of
 * routines. Seven frames of 0.02 s make 0.14 s, enough to outlast Tick's wait of 0.1 s.
 */
using System.Collections;

namespace Zorvane.Engine.Tests;

/// <summary>Running a routine again on its own storage: same routine, reset body, first step at once, no garbage.</summary>
public class RoutineRestartTests
{
    /// <summary>
    /// One wait object serves every Tick, so yielding it adds nothing to the bytes counted in
    /// Restarting_allocates_nothing.
    /// </summary>
    private static readonly WaitSeconds s_tenth = new(0.1f);

    /// <summary>A resettable body: notes its first step, waits a tenth of a second, notes its end.</summary>
    private sealed class Tick(string? name) : IEnumerator
    {
        private int _state;
        public int Ends;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            // The state moves on before the case runs, so a call after the end lands in default
            // and counts no second end; only Reset brings back case 0.
            switch (_state++)
            {
                case 0:
                    if (name is not null) Journal.Note(name + ".first");
                    Current = s_tenth;
                    return true;
                case 1:
                    if (name is not null) Journal.Note(name + ".end");
                    Ends++;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            _state = 0;
            Current = null;
        }
    }

    [Fact]
    public void A_finished_or_running_routine_runs_again_from_its_first_step_on_the_same_storage()
    {
        var world = new World();
        Host host = world.CreateObject("h").AddComponent<Host>();
        var body = new Tick("t");
        Routine first = host.RestartRoutine(null, body)!;
        Assert.Equal("t.first", Journal.Text);
        world.StepFrames(7, 0.02f);
        Assert.True(first.IsDone);

        Journal.Clear();
        Routine again = host.RestartRoutine(first, body)!;
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        Assert.Equal("t.first", Journal.Text);

        world.StepFrames(2, 0.02f);
        // Two frames have used 0.04 s of the wait. Four more make 0.12 s since the earlier start
        // but only 0.08 s since this one, so Ends staying at 1 shows that the wait began anew.
        Assert.Same(first, host.RestartRoutine(again, body)); // still running: stopped and begun again
        world.StepFrames(4, 0.02f);
        Assert.Equal(1, body.Ends);
        world.StepFrames(2, 0.02f);
        Assert.Equal(2, body.Ends);
        Assert.Equal("t.first t.first t.end", Journal.Text);
    }

    [Fact]
    public void A_routine_ended_and_restarted_in_one_frame_resumes_once_per_frame()
    {
        var world = new World();
        Host host = world.CreateObject("h").AddComponent<Host>();
        var body = new Tick("t");
        Routine r = host.RestartRoutine(null, body)!;
        host.StopRoutine(r);
        host.RestartRoutine(r, body); // still listed as running until the scheduler tidies up
        // A second entry for the same routine would make this 2.
        Assert.Equal(1, world.Routines.Count);
        world.StepFrames(7, 0.02f);
        Assert.Equal(1, body.Ends);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Another_components_routine_is_not_reused_and_an_inactive_object_starts_nothing()
    {
        var world = new World();
        Host a = world.CreateObject("a").AddComponent<Host>();
        Host b = world.CreateObject("b").AddComponent<Host>();
        var body = new Tick("t");
        Routine ofA = a.RestartRoutine(null, body)!;
        // The routine belongs to a, so b gets a new one and ofA keeps running.
        Routine ofB = b.RestartRoutine(ofA, new Tick("u"))!;
        Assert.NotSame(ofA, ofB);
        Assert.False(ofA.IsDone);

        a.SceneObject.SetActive(false);
        Assert.Null(a.RestartRoutine(ofA, body));
        Assert.True(world.Log.Contains(LogLevel.Error, "inactive"));
    }

    [Fact]
    public void Restarting_allocates_nothing()
    {
        var world = new World();
        Host host = world.CreateObject("h").AddComponent<Host>();
        // Without a name Tick skips the string concatenation and the journal, which would spoil
        // the count.
        var body = new Tick(null);
        Routine? r = null;
        // Ten unmeasured runs let one-time allocations happen before the count starts; with the
        // fifty measured ones they give the 60 ends checked last.
        for (int i = 0; i < 10; i++)
        {
            r = host.RestartRoutine(r, body);
            world.StepFrames(7, 0.02f);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            r = host.RestartRoutine(r, body);
            world.StepFrames(7, 0.02f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(60, body.Ends);
    }
}
