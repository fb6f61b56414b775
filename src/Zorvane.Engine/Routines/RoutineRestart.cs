using System.Collections;

namespace Zorvane.Engine;

/// <summary>
/// Running a routine again without making a new one: a component that starts the same routine over and over (a
/// countdown restarted each time its pooled object comes back) keeps its <see cref="Routine"/> and its body and starts
/// them again, so the restart allocates nothing.
/// </summary>
public static class RoutineRestart
{
    /// <summary>
    /// Starts <paramref name="body"/> as a routine of <paramref name="owner"/>, like <see cref="Component.StartRoutine"/>,
    /// reusing <paramref name="previous"/> when it is this component's routine of this same body: the routine is
    /// stopped if it still runs, its body is reset (so it must support <see cref="IEnumerator.Reset"/>), and it runs its
    /// first step at once, up to its first wait. When <paramref name="previous"/> cannot be reused (none, another
    /// component's or another body's, or held by the end-of-frame phase that is running), a new routine is made (with
    /// the body reset when it was this component's <paramref name="previous"/> body). Returns null (and logs an error)
    /// when the object is not active, as a start does.
    /// </summary>
    public static Routine? RestartRoutine(this Component owner, Routine? previous, IEnumerator body)
    {
        World? world = owner.World;
        if (world is null || !owner.Exists) return owner.StartRoutine(body);
        return world.Routines.Restart(owner, previous, body);
    }
}

public sealed partial class RoutineScheduler
{
    internal Routine? Restart(Component owner, Routine? previous, IEnumerator body)
    {
        bool ours = previous is not null && ReferenceEquals(previous.Owner, owner) && ReferenceEquals(previous.Body, body);
        if (ours && !previous!.IsDone) Finish(previous);
        if (!owner.SceneObject.ActiveInHierarchy || !owner.Exists) return Start(owner, body); // logs, starts nothing
        if (ours) body.Reset();
        if (!ours || _endOfFrame.Contains(previous!) || _endOfFrameSnapshot.Contains(previous!)) return Start(owner, body);

        Routine r = previous!;
        r.IsDone = false;
        r.WaitKind = RoutineWaitKind.Frame;
        r.Nested?.Clear();
        (owner.SceneObject.RoutineList ??= new List<Routine>()).Add(r);
        // A routine that ended since the last compaction is still in the running list; it must not be there twice.
        if (!_running.Contains(r)) _running.Add(r);
        Advance(r);
        return r;
    }
}
