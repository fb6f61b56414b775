using System.Runtime.CompilerServices;

namespace Zorvane.Engine;

/// <summary>
/// Frame and time awaits for async code on the main loop: <see cref="FrameWaits"/> hands them out.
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
