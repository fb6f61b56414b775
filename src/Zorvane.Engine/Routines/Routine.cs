using System.Collections;

namespace Zorvane.Engine;

/// <summary>
/// A running timed routine (a C# iterator). It belongs to the object of the component that started it: it stops when
/// that object is deactivated or destroyed, not when only the component is disabled. Yield another routine, an
/// iterator or a task to wait for it.
/// </summary>
public sealed class Routine
{
    internal readonly Component Owner;
    internal readonly IEnumerator Body;
    internal RoutineWaitKind WaitKind;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal Routine? AwaitedRoutine;
    internal Task? AwaitedTask;
    internal Stack<IEnumerator>? Nested;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>True once the routine ran to its end, was stopped, or failed.</summary>
    public bool IsDone { get; internal set; }
}

internal enum RoutineWaitKind { Frame, Seconds, RealSeconds, Condition, Routine, Task, EndOfFrame }
