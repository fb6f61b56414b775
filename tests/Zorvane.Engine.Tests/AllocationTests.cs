/*
 * Measures the managed bytes allocated on the current thread around stepped frames or single calls
 * and expects exactly zero. Each test first does the work that may allocate, such as building the
 * world, starting routines and firing calls once, and only then reads the counter. Busy loads a
 * frame with many kinds of engine work, Repeater isolates calls by name, and Roomy checks storage
 * reserved ahead. Anything added between the two counter readings becomes part of the measurement.
 */
using System.Collections;

namespace Zorvane.Engine.Tests;

/// <summary>A steady frame allocates nothing: per-frame calls, routines on cached waits, events, invocations.</summary>
public class AllocationTests
{
    /// <summary>
    /// The waits are built once and yielded again and again, so a routine's pass creates no wait
    /// object. The 128 Busy components share these same instances.
    /// </summary>
    private static readonly WaitSeconds s_tenth = new(0.1f);
    private static readonly Wait s_twoFrames = Wait.Frames(2);
    private static readonly WaitRealSeconds s_realTenth = new(0.1f);

    private sealed class Busy : Component
    {
        public SceneEvent<int> Ticked = new();
        public SceneEvent Pinged = new();
        private Wait? _until;
        private int _frames;
        public int Heard;

        protected internal override void OnCreate()
        {
            Ticked.AddListener(OnTicked);
            // The same handler is registered through both routes, so one Raise covers listeners
            // added in code and wired ones.
            Ticked.Wire(OnTicked);
            Pinged.AddListener(Ping);
            // Built once per component because the condition reads this component's own counter;
            // creating it inside the routine would allocate a closure or delegate in play. It
            // holds whenever _frames is a multiple of 3.
            _until = Wait.Until(() => _frames % 3 == 0);
        }

        protected internal override void OnStart()
        {
            StartRoutine(Loop());
            StartRoutine(Waits());
            InvokeRepeating(nameof(Ping), 0.05f, 0.05f);
        }

        protected internal override void OnUpdate()
        {
            _frames++;
            Ticked.Raise(_frames);
            // Moving the object each frame, parents and children alike, brings the cost of a
            // transform change into the measurement.
            Transform.LocalPosition += new System.Numerics.Vector3(0.01f, 0, 0);
        }

        protected internal override void OnFixedUpdate() => Heard++;

        protected internal override void OnLateUpdate() => Pinged.Raise();

        private void OnTicked(int v) => Heard += v & 1;

        public void Ping() => Heard++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return s_tenth;
                yield return Wait.EndOfFrame;
                yield return s_twoFrames;
            }
        }

        private IEnumerator Waits()
        {
            while (true)
            {
                yield return _until;
                yield return s_realTenth;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void A_steady_frame_of_a_small_world_allocates_nothing()
    {
        var world = new World();
        for (int i = 0; i < 64; i++)
        {
            var o = world.CreateObject("o" + i);
            o.AddComponent<Busy>();
            world.CreateObject("child", o.Transform).AddComponent<Busy>();
        }
        world.StepFrames(300, 1f / 60f); // warm-up: first runs, lists, JIT
        // The counter covers this thread only and keeps growing even when memory is collected, so
        // a collection during the run can't hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.StepFrames(120, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // An empty log shows that the zero was not reached by frames that logged errors instead of
        // doing their work.
        Assert.Empty(world.Log.Entries);
    }

    /// <summary>
    /// Warm exercises the repeating-call machinery beforehand, so that what remains to be seen is
    /// the cost of Fire itself.
    /// </summary>
    private sealed class Repeater : Component
    {
        public int Warmed, Fired;

        protected internal override void OnStart() => InvokeRepeating(nameof(Warm), 0f, 0.1f);

        public void Warm() => Warmed++;

        public void Fire() => Fired++;
    }

    [Fact]
    public void A_call_by_name_allocates_nothing_on_its_later_firings()
    {
        // A repeating call known only by its name (a downed hero's squad check every few seconds) fires from a cached
        // delegate: its second firing must not build a reflection invoker in a steady frame.
        var world = new World();
        Repeater r = world.CreateObject("r").AddComponent<Repeater>();
        world.StepFrames(120, 1f / 60f); // warm-up of the invocation phase on another method
        r.InvokeRepeating(nameof(Repeater.Fire), 0f, 0.5f);
        // With no delay the first firing falls in this step, outside the measurement, where
        // setting up the call may still allocate.
        world.Step(1f / 60f);
        Assert.Equal(1, r.Fired);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 62 frames last about 1.03 seconds, enough for the firings at 0.5 and 1.0; the two frames
        // beyond a full second absorb rounding. With the first one that makes three.
        world.StepFrames(62, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(3, r.Fired);
        Assert.Equal(0, allocated);
        Assert.Empty(world.Log.Entries);
    }

    private sealed class Roomy : Component
    {
        public readonly List<int> Scratch = new(64);
        public SceneEvent Ended = new();
    }

    [Fact]
    public void Storage_sized_up_front_keeps_its_room_in_a_copy_and_in_a_reserved_event()
    {
        // A copy (a pooled or instantiated object) gets lists with the template's room, not only its items; an event
        // whose listener is added in play has its room made ahead.
        var world = new World();
        Roomy template = world.CreateObject("template").AddComponent<Roomy>();
        template.Ended.ReserveListeners(2);
        Roomy copy = world.Instantiate(template.SceneObject).GetComponent<Roomy>()!;
        // Created before the counter is read, so the delegate's own allocation is not counted.
        Action listener = static () => { };
        copy.Ended.ReserveListeners(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 64 items fill the template's capacity exactly. A copy whose list had less room would
        // have to grow here and allocate.
        for (int i = 0; i < 64; i++) copy.Scratch.Add(i);
        copy.Ended.AddListener(listener);
        // The same delegate is added twice on purpose: it takes both reserved places and counts as
        // two listeners.
        copy.Ended.AddListener(listener);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.NotSame(template.Scratch, copy.Scratch);
        Assert.Equal(2, copy.Ended.ListenerCount);
    }
}
