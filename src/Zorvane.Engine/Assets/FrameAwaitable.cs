using System.Runtime.CompilerServices;

namespace Zorvane.Engine;

/// <summary>
/// Runs a tick in the main-thread phase of every frame (phase 4, after routines and delayed invocations) for as long
/// as the tick says work is pending. It rides the world's <see cref="MainThreadQueue"/>: a tick posted while the queue
/// drains runs at the next frame's drain, so each frame sees exactly one tick. Costs nothing while idle.
/// </summary>
internal sealed class MainPhasePump
{
    private readonly World _world;
    private readonly Func<bool> _tick;
    private readonly Action _run;
    private bool _posted;

    /// <param name="tick">Does the frame's work; returns true while more work is pending.</param>
    public MainPhasePump(World world, Func<bool> tick)
    {
        _world = world;
        _tick = tick;
        _run = Run;
    }

    /// <summary>Makes sure a tick is queued (call after adding work).</summary>
    public void Wake()
    {
        if (_posted) return;
        _posted = true;
        _world.MainThread.Post(_run);
    }

    private void Run()
    {
        _posted = false;
        if (_tick()) Wake();
    }
}

/// <summary>
/// Frame and time awaits for async code on the main loop: <see cref="WorldAsyncExtensions"/> hands them out.
/// Continuations run in the main-thread phase of the frame they fall due in, in the order they were awaited.
/// </summary>
internal sealed class FrameWaiters
{
    private readonly World _world;
    private readonly MainPhasePump _pump;
    private readonly List<Waiter> _waiters = new();
    private readonly List<Action> _due = new();

    private readonly record struct Waiter(int DueFrame, float DueTime, bool Unscaled, Action Continuation);

    public FrameWaiters(World world)
    {
        _world = world;
        _pump = new MainPhasePump(world, Tick);
    }

    public void AddFrames(int frames, Action continuation)
    {
        _waiters.Add(new Waiter(_world.Time.FrameCount + Math.Max(1, frames), float.NegativeInfinity, false, continuation));
        _pump.Wake();
    }

    public void AddSeconds(float seconds, bool unscaled, Action continuation)
    {
        Clock t = _world.Time;
        float now = unscaled ? t.UnscaledTime : t.Time;
        // Always at least the next frame, so an await never completes inside the call.
        _waiters.Add(new Waiter(t.FrameCount + 1, now + seconds, unscaled, continuation));
        _pump.Wake();
    }

    private bool Tick()
    {
        Clock t = _world.Time;
        _due.Clear();
        for (int i = 0; i < _waiters.Count; i++)
        {
            Waiter w = _waiters[i];
            float now = w.Unscaled ? t.UnscaledTime : t.Time;
            if (t.FrameCount < w.DueFrame || now < w.DueTime) continue;
            _due.Add(w.Continuation);
            _waiters.RemoveAt(i--);
        }
        for (int i = 0; i < _due.Count; i++)
        {
            try
            {
                _due[i]();
            }
            catch (Exception ex)
            {
                _world.Log.Error($"Awaited continuation failed: {ex}");
            }
        }
        _due.Clear();
        return _waiters.Count > 0;
    }
}

/// <summary>An await on the world's frame: the next frame(s) or some seconds of scaled or unscaled time.</summary>
public readonly struct FrameAwaitable
{
    private readonly FrameWaiters _waiters;
    private readonly int _frames;
    private readonly float _seconds;
    private readonly bool _bySeconds;
    private readonly bool _unscaled;

    internal FrameAwaitable(FrameWaiters waiters, int frames, float seconds, bool bySeconds, bool unscaled)
    {
        _waiters = waiters;
        _frames = frames;
        _seconds = seconds;
        _bySeconds = bySeconds;
        _unscaled = unscaled;
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly FrameAwaitable _a;

        internal Awaiter(FrameAwaitable a) => _a = a;

        /// <summary>Never complete at once: the continuation always waits for a later frame.</summary>
        public bool IsCompleted => false;

        public void GetResult() { }

        public void OnCompleted(Action continuation)
        {
            if (_a._bySeconds) _a._waiters.AddSeconds(_a._seconds, _a._unscaled, continuation);
            else _a._waiters.AddFrames(_a._frames, continuation);
        }
    }
}
