using System.Collections;

namespace Zorvane.Engine;

/// <summary>
/// Runs the world's routines. Routines resume in the routine phase of the frame (after the per-frame calls), in the
/// order they were started; end-of-frame waits resume after drawing. A routine started during this phase first
/// resumes in a later frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _endOfFrameSnapshot = new();
    private bool _anyDone;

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
        r.IsDone = true;
        r.Owner.SceneObject.RoutineList?.Remove(r);
        _anyDone = true;
    }

    /// <summary>The routine phase: resume every routine whose wait is over.</summary>
    internal void Resume()
    {
        Clock clock = _world.Time;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            Routine r = _running[i];
            if (r.IsDone || r.WaitKind == RoutineWaitKind.EndOfFrame) continue;
            if (IsReady(r, clock)) Advance(r);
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

    private static bool IsReady(Routine r, Clock clock)
    {
        switch (r.WaitKind)
        {
            case RoutineWaitKind.Frame:
                return clock.FrameCount >= r.ResumeFrame;
            case RoutineWaitKind.Seconds:
                return clock.Time >= r.ResumeAt;
            case RoutineWaitKind.RealSeconds:
                return clock.UnscaledTime >= r.ResumeAt;
            case RoutineWaitKind.Condition:
                return clock.FrameCount >= r.ResumeFrame && r.Condition!();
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
                    r.ResumeAt = clock.Time + s.Duration;
                    return;
                case WaitRealSeconds rs:
                    r.WaitKind = RoutineWaitKind.RealSeconds;
                    r.ResumeAt = clock.UnscaledTime + rs.Duration;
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
