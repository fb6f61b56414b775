using System.Collections;

namespace Zorvane.Engine;

/// <summary>
/// Runs the world's routines. Routines resume in the routine phase of the frame (after the per-frame calls), in the
/// order they were started; end-of-frame waits resume after drawing. A routine started during this phase first
/// resumes in a later frame.
/// </summary>
/// <remarks>
/// Every wait but end-of-frame lasts at least until the next frame's routine phase: yielding null, one frame, or a
/// wait of zero (or fewer) seconds resumes in the next frame, never in the frame it was yielded. A routine waiting for
/// another routine resumes in the same routine phase that the other one ends in (or, when the other ends outside this
/// phase, in the next routine phase); a finished routine or completed task is passed over at once. A condition is
/// checked once a frame from the next frame on; a condition that throws is logged and ends its routine.
/// Resuming allocates nothing: waits are read, never written.
/// </remarks>
public sealed partial class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _endOfFrameSnapshot = new();
    private bool _anyDone;
    private bool _routineEnded;   // some routine ended during the routine phase (waiters may now resume)
    private bool _inResume;

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count;

    internal Routine? Start(Component owner, IEnumerator body)
    {
        SceneObject obj = owner.SceneObject;
        if (!obj.ActiveInHierarchy || !owner.Exists)
        {
            _world.Log.Error($"Routine couldn't be started because the object '{obj.Name}' is inactive.");
            return null;
        }
        var r = new Routine(owner, body);
        (obj.RoutineList ??= new List<Routine>()).Add(r);
        _running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        Finish(r);
    }

    internal void StopAllOf(Component owner)
    {
        List<Routine>? list = owner.SceneObject.RoutineList;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Owner == owner) Finish(list[i]);
        }
    }

    /// <summary>Stops every routine hosted on <paramref name="obj"/> (its deactivation or destruction).</summary>
    internal void StopAllOn(SceneObject obj)
    {
        List<Routine>? list = obj.RoutineList;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--) Finish(list[i]);
    }

    private void Finish(Routine r)
    {
        if (_inResume) _routineEnded = true;
        r.IsDone = true;
        r.Condition = null;
        r.AwaitedRoutine = null;
        r.AwaitedTask = null;
        r.Owner.SceneObject.RoutineList?.Remove(r);
        _anyDone = true;
    }

    /// <summary>The routine phase: resume every routine whose wait is over.</summary>
    internal void Resume()
    {
        Clock clock = _world.Time;
        int n = _running.Count;
        _inResume = true;
        _routineEnded = false;
        try
        {
            for (int i = 0; i < n; i++)
            {
                Routine r = _running[i];
                if (r.IsDone || r.WaitKind == RoutineWaitKind.EndOfFrame) continue;
                if (IsReady(r, clock)) Advance(r);
            }
            // Routines that waited for one that ended in this pass resume now, not a frame later.
            int passes = 0;
            while (_routineEnded && passes++ < 64)
            {
                _routineEnded = false;
                for (int i = 0; i < n; i++)
                {
                    Routine r = _running[i];
                    if (!r.IsDone && r.WaitKind == RoutineWaitKind.Routine && r.AwaitedRoutine!.IsDone) Advance(r);
                }
            }
        }
        finally
        {
            _inResume = false;
        }
        Compact();
    }

    /// <summary>The end-of-frame phase.</summary>
    internal void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _endOfFrameSnapshot.Clear();
        _endOfFrameSnapshot.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (Routine r in _endOfFrameSnapshot)
        {
            if (!r.IsDone) Advance(r);
        }
        _endOfFrameSnapshot.Clear();
        Compact();
    }

    private bool IsReady(Routine r, Clock clock)
    {
        switch (r.WaitKind)
        {
            case RoutineWaitKind.Frame:
                return clock.FrameCount >= r.ResumeFrame;
            case RoutineWaitKind.Seconds:
                return clock.FrameCount >= r.ResumeFrame && clock.Reached(r.ResumeAt);
            case RoutineWaitKind.RealSeconds:
                return clock.FrameCount >= r.ResumeFrame && clock.ReachedUnscaled(r.ResumeAt);
            case RoutineWaitKind.Condition:
                if (clock.FrameCount < r.ResumeFrame) return false;
                try
                {
                    return r.Condition!();
                }
                catch (Exception ex)
                {
                    _world.Log.Error($"Routine on '{r.Owner.Name}' failed in its wait condition: {ex}");
                    Finish(r);
                    return false;
                }
            case RoutineWaitKind.Routine:
                return r.AwaitedRoutine!.IsDone;
            case RoutineWaitKind.Task:
                return r.AwaitedTask!.IsCompleted;
            default:
                return false;
        }
    }

    /// <summary>Runs the routine up to its next wait and records what it waits for.</summary>
    private void Advance(Routine r)
    {
        Clock clock = _world.Time;
        while (true)
        {
            IEnumerator current = r.Nested is { Count: > 0 } ? r.Nested.Peek() : r.Body;
            bool more;
            try
            {
                more = current.MoveNext();
            }
            catch (Exception ex)
            {
                _world.Log.Error($"Routine on '{r.Owner.Name}' failed: {ex}");
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped itself, or its object went away, while running
            if (!more)
            {
                if (r.Nested is { Count: > 0 })
                {
                    r.Nested.Pop();
                    continue;
                }
                Finish(r);
                return;
            }
            object? y = current.Current;
            switch (y)
            {
                case null:
                    r.WaitKind = RoutineWaitKind.Frame;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitSeconds s:
                    r.WaitKind = RoutineWaitKind.Seconds;
                    r.ResumeAt = clock.TimeAsDouble + s.Duration;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case KeptWaitSeconds k:
                    r.WaitKind = RoutineWaitKind.Seconds;
                    r.ResumeAt = clock.TimeAsDouble + k.Duration;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitRealSeconds rs:
                    r.WaitKind = RoutineWaitKind.RealSeconds;
                    r.ResumeAt = clock.UnscaledTimeAsDouble + rs.Duration;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitFrames f:
                    r.WaitKind = RoutineWaitKind.Frame;
                    r.ResumeFrame = clock.FrameCount + Math.Max(1, f.Count);
                    return;
                case WaitUntil u:
                    r.WaitKind = RoutineWaitKind.Condition;
                    r.Condition = u.Condition;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitEndOfFrame:
                    r.WaitKind = RoutineWaitKind.EndOfFrame;
                    _endOfFrame.Add(r);
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.WaitKind = RoutineWaitKind.Routine;
                    r.AwaitedRoutine = other;
                    return;
                case Task task:
                    if (task.IsCompleted) continue;
                    r.WaitKind = RoutineWaitKind.Task;
                    r.AwaitedTask = task;
                    return;
                case IEnumerator nested:
                    (r.Nested ??= new Stack<IEnumerator>()).Push(nested);
                    continue;
                default:
                    // Any other value waits one frame.
                    r.WaitKind = RoutineWaitKind.Frame;
                    r.ResumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }

    private void Compact()
    {
        if (!_anyDone) return;
        _anyDone = false;
        _running.RemoveAll(static r => r.IsDone);
    }
}
