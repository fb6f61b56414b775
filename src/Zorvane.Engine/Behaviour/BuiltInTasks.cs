using System.Reflection;

namespace Zorvane.Engine;

public enum CompareMethod { Equal, NotEqual, Greater, GreaterOrEqual, Less, LessOrEqual }

internal static class CompareOps
{
    public static bool Numbers(float a, CompareMethod m, float b, float tolerance = 0f) => m switch
    {
        CompareMethod.Equal => MathF.Abs(a - b) <= tolerance,
        CompareMethod.NotEqual => MathF.Abs(a - b) > tolerance,
        CompareMethod.Greater => a > b,
        CompareMethod.GreaterOrEqual => a >= b,
        CompareMethod.Less => a < b,
        CompareMethod.LessOrEqual => a <= b,
        _ => false,
    };

    public static bool Ints(int a, CompareMethod m, int b) => m switch
    {
        CompareMethod.Equal => a == b,
        CompareMethod.NotEqual => a != b,
        CompareMethod.Greater => a > b,
        CompareMethod.GreaterOrEqual => a >= b,
        CompareMethod.Less => a < b,
        CompareMethod.LessOrEqual => a <= b,
        _ => false,
    };
}

/// <summary>Waits <see cref="Seconds"/> of scaled time (a constant or a variable, read each frame), then succeeds.</summary>
public sealed class WaitTask : ActionTask
{
    public WaitTask() { }

    public WaitTask(BBParameter<float> seconds) => Seconds = seconds;

    public BBParameter<float> Seconds = 1f;

    protected override void OnExecute()
    {
        if (Seconds.Value <= 0f) EndAction(true);
    }

    protected override void OnUpdate()
    {
        if (ElapsedTime >= Seconds.Value) EndAction(true);
    }
}

/// <summary>Writes <see cref="Value"/> into <see cref="Variable"/>, then succeeds.</summary>
public sealed class SetVariableTask<T> : ActionTask
{
    public SetVariableTask() { }

    public SetVariableTask(string variable, BBParameter<T> value)
    {
        Variable = BBParameter<T>.Bound(variable);
        Value = value;
    }

    public BBParameter<T> Variable = BBParameter<T>.None();
    public BBParameter<T> Value = new();

    protected override void OnExecute()
    {
        Variable.Value = Value.Value;
        EndAction(true);
    }
}

/// <summary>Holds when <see cref="Value"/> compares to <see cref="Other"/> by <see cref="Method"/>.</summary>
public sealed class CompareIntTask : ConditionTask
{
    public BBParameter<int> Value = new();
    public CompareMethod Method;
    public BBParameter<int> Other = new();

    protected override bool OnCheck() => CompareOps.Ints(Value.Value, Method, Other.Value);
}

/// <summary>Holds when <see cref="Value"/> compares to <see cref="Other"/> by <see cref="Method"/> (equality within
/// <see cref="Tolerance"/>).</summary>
public sealed class CompareFloatTask : ConditionTask
{
    public BBParameter<float> Value = new();
    public CompareMethod Method;
    public BBParameter<float> Other = new();
    public float Tolerance = 0.0001f;

    protected override bool OnCheck() => CompareOps.Numbers(Value.Value, Method, Other.Value, Tolerance);
}

/// <summary>Holds when <see cref="Value"/> equals <see cref="Expected"/> (true by default).</summary>
public sealed class CheckBoolTask : ConditionTask
{
    public CheckBoolTask() { }

    public CheckBoolTask(string variable, bool expected = true)
    {
        Value = BBParameter<bool>.Bound(variable);
        Expected = expected;
    }

    public BBParameter<bool> Value = new();
    public BBParameter<bool> Expected = true;

    protected override bool OnCheck() => Value.Value == Expected.Value;
}

/// <summary>
/// Holds when the straight distance between <see cref="From"/> (none: the owner) and <see cref="To"/> compares to
/// <see cref="Distance"/> by <see cref="Method"/>; false when either object is missing. The distance is also written to
/// <see cref="SaveDistanceAs"/> when that is bound.
/// </summary>
public sealed class CheckDistanceTask : ConditionTask
{
    public BBParameter<SceneObject> From = BBParameter<SceneObject>.None();
    public BBParameter<SceneObject> To = new();
    public CompareMethod Method = CompareMethod.LessOrEqual;
    public BBParameter<float> Distance = 1f;
    public BBParameter<float> SaveDistanceAs = BBParameter<float>.None();

    protected override bool OnCheck()
    {
        SceneObject? from = From.IsNone ? OwnerObject : From.Value;
        SceneObject? to = To.Value;
        if (!EngineObject.Alive(from) || !EngineObject.Alive(to)) return false;
        float d = System.Numerics.Vector3.Distance(from.Transform.Position, to.Transform.Position);
        if (SaveDistanceAs.IsDefined) SaveDistanceAs.Value = d;
        return CompareOps.Numbers(d, Method, Distance.Value);
    }
}

/// <summary>
/// Sets a parameter of an animator (none: the owner's, on its object or else the first below it) and succeeds; fails
/// with an error when there is no animator.
/// </summary>
public sealed class SetAnimatorParameterTask : ActionTask
{
    public BBParameter<Animator> Animator = BBParameter<Animator>.None();
    public AnimatorParameterKind Kind;
    public BBParameter<string> Parameter = new();
    public BBParameter<float> FloatValue = new();
    public BBParameter<bool> BoolValue = new();

    /// <summary>For triggers: reset instead of set.</summary>
    public bool ResetTrigger;

    public static SetAnimatorParameterTask Float(string parameter, BBParameter<float> value) =>
        new() { Kind = AnimatorParameterKind.Float, Parameter = parameter, FloatValue = value };

    public static SetAnimatorParameterTask Bool(string parameter, BBParameter<bool> value) =>
        new() { Kind = AnimatorParameterKind.Bool, Parameter = parameter, BoolValue = value };

    public static SetAnimatorParameterTask Trigger(string parameter) =>
        new() { Kind = AnimatorParameterKind.Trigger, Parameter = parameter };

    protected override void OnExecute()
    {
        Animator? animator = Animator.IsNone
            ? OwnerObject?.GetComponent<Animator>() ?? OwnerObject?.GetComponentInChildren<Animator>()
            : Animator.Value;
        if (!EngineObject.Alive(animator))
        {
            Log.Error($"{DisplayName} on '{Owner?.Name}': no animator to set '{Parameter.Value}' on.");
            EndAction(false);
            return;
        }
        string name = Parameter.Value;
        switch (Kind)
        {
            case AnimatorParameterKind.Float:
                animator.SetFloat(name, FloatValue.Value);
                break;
            case AnimatorParameterKind.Bool:
                animator.SetBool(name, BoolValue.Value);
                break;
            default:
                if (ResetTrigger) animator.ResetTrigger(name);
                else animator.SetTrigger(name);
                break;
        }
        EndAction(true);
    }
}

/// <summary>
/// Calls a parameterless method by name on the first component of <see cref="Target"/> (none: the owner) that has
/// one (optionally only on components whose class is named <see cref="ComponentType"/>). A method returning bool gives
/// the task's result; others succeed. A missing method is logged and fails. The call is resolved once per target.
/// </summary>
public class CallMethodTask : ActionTask
{
    private SceneObject? _resolvedFor;
    private Delegate? _call;

    public BBParameter<SceneObject> Target = BBParameter<SceneObject>.None();
    public string MethodName = "";
    public string? ComponentType;

    public CallMethodTask() { }

    public CallMethodTask(string methodName, string? componentType = null)
    {
        MethodName = methodName;
        ComponentType = componentType;
    }

    private protected virtual Type[] ParameterTypes => Type.EmptyTypes;

    /// <summary>A call on the owner's own object is looked up when the graph starts, not at its first use in play.</summary>
    protected override string? OnInit()
    {
        if (Target.IsNone && EngineObject.Alive(OwnerObject)) Lookup(OwnerObject);
        return null;
    }

    protected override void OnExecute()
    {
        SceneObject? target = Target.IsNone ? OwnerObject : Target.Value;
        if (!EngineObject.Alive(target))
        {
            Log.Error($"{DisplayName} on '{Owner?.Name}': no object to call {MethodName} on.");
            EndAction(false);
            return;
        }
        if (!ReferenceEquals(target, _resolvedFor) || _call?.Target is EngineObject { Exists: false })
        {
            _resolvedFor = target;
            _call = Lookup(target);
        }
        if (_call is null)
        {
            Log.Error($"{DisplayName} on '{Owner?.Name}': no component of '{target.Name}' has a method {MethodName}.");
            EndAction(false);
            return;
        }
        EndAction(Invoke(_call));
    }

    private protected virtual bool Invoke(Delegate call) => call switch
    {
        Func<bool> f => f(),
        Action a => Run(a),
        _ => false,
    };

    private static bool Run(Action a)
    {
        a();
        return true;
    }

    // The calls of the targets met so far: a task whose target keeps changing among a few objects (a bite moving from
    // hero to hero), or whose graph restarts, makes each one's delegate once. Bounded; kept per owner, so a copy of the
    // graph for another owner starts its own.
    private const int MaxKeptCalls = 16;
    private Dictionary<SceneObject, Delegate?>? _calls;
    private GraphOwner? _callsOwner;

    private Delegate? Lookup(SceneObject target)
    {
        if (_calls is null || !ReferenceEquals(_callsOwner, Owner))
        {
            _calls = new Dictionary<SceneObject, Delegate?>(ReferenceEqualityComparer.Instance);
            _callsOwner = Owner;
        }
        // A target without the method is looked at again next time (the component may come later).
        if (_calls.TryGetValue(target, out Delegate? call) && call is not null && call.Target is not EngineObject { Exists: false }) return call;
        if (_calls.Count >= MaxKeptCalls) _calls.Clear();
        call = Resolve(target);
        _calls[target] = call;
        return call;
    }

    private Delegate? Resolve(SceneObject target)
    {
        Type[] types = ParameterTypes;
        foreach (Component c in target.Components)
        {
            if (!c.Exists) continue;
            if (ComponentType is not null && !IsNamed(c.GetType(), ComponentType)) continue;
            MethodInfo? m = c.GetType().GetMethod(MethodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, types);
            if (m is null) continue;
            Type delegateType = m.ReturnType == typeof(bool) ? BoolDelegate(types) : VoidDelegate(types);
            return m.ReturnType == typeof(bool) || m.ReturnType == typeof(void) ? m.CreateDelegate(delegateType, c) : null;
        }
        return null;
    }

    private protected virtual Type VoidDelegate(Type[] types) => typeof(Action);

    private protected virtual Type BoolDelegate(Type[] types) => typeof(Func<bool>);

    private static bool IsNamed(Type t, string name)
    {
        for (Type? k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            if (k.Name == name) return true;
        }
        return false;
    }

    private protected override void ResetState()
    {
        base.ResetState();
        _resolvedFor = null;
        _call = null;
    }
}

/// <summary>Like <see cref="CallMethodTask"/>, for a method taking one <typeparamref name="TArg"/> (from
/// <see cref="Argument"/>), called without boxing.</summary>
public sealed class CallMethodTask<TArg> : CallMethodTask
{
    public BBParameter<TArg> Argument = new();

    public CallMethodTask() { }

    public CallMethodTask(string methodName, BBParameter<TArg> argument, string? componentType = null) : base(methodName, componentType) =>
        Argument = argument;

    private protected override Type[] ParameterTypes => new[] { typeof(TArg) };

    private protected override Type VoidDelegate(Type[] types) => typeof(Action<TArg>);

    private protected override Type BoolDelegate(Type[] types) => typeof(Func<TArg, bool>);

    private protected override bool Invoke(Delegate call)
    {
        switch (call)
        {
            case Func<TArg, bool> f:
                return f(Argument.Value);
            case Action<TArg> a:
                a(Argument.Value);
                return true;
            default:
                return false;
        }
    }
}

/// <summary>
/// Where an event task listens: a scene event found on the owner (a selector, so that copies of a template each find
/// their own), or a plain C# event reached through subscribe and unsubscribe delegates. Selectors and delegates take
/// the owner so that they need not capture anything.
/// </summary>
public sealed class GraphEventSource
{
    public Func<GraphOwner, SceneEvent?>? Event { get; init; }
    public Action<GraphOwner, Action>? Subscribe { get; init; }
    public Action<GraphOwner, Action>? Unsubscribe { get; init; }

    public static GraphEventSource Of(Func<GraphOwner, SceneEvent?> selector) => new() { Event = selector };

    public static GraphEventSource Of(Action<GraphOwner, Action> subscribe, Action<GraphOwner, Action> unsubscribe) =>
        new() { Subscribe = subscribe, Unsubscribe = unsubscribe };

    internal SceneEvent? Hook(GraphOwner owner, Action handler)
    {
        SceneEvent? e = Event?.Invoke(owner);
        if (e is not null) e.AddListener(handler);
        else Subscribe?.Invoke(owner, handler);
        return e;
    }

    internal void Unhook(GraphOwner owner, SceneEvent? hooked, Action handler)
    {
        if (hooked is not null) hooked.RemoveListener(handler);
        else Unsubscribe?.Invoke(owner, handler);
    }
}

/// <summary>Runs until the event is raised, then succeeds. Listens only while running.</summary>
public sealed class WaitForEventTask : ActionTask
{
    private Action? _handler;
    private SceneEvent? _hooked;
    private bool _listening;

    public WaitForEventTask() { }

    public WaitForEventTask(GraphEventSource source) => Source = source;

    public GraphEventSource? Source;

    protected override void OnExecute()
    {
        if (Source is null || Owner is null)
        {
            Log.Error($"{DisplayName} on '{Owner?.Name}' has no event to wait for.");
            EndAction(false);
            return;
        }
        _handler ??= OnRaised;
        _hooked = Source.Hook(Owner, _handler);
        _listening = true;
    }

    private void OnRaised()
    {
        if (IsRunning) EndAction(true);
    }

    protected override void OnStop()
    {
        if (!_listening || Source is null || Owner is null || _handler is null) return;
        _listening = false;
        Source.Unhook(Owner, _hooked, _handler);
        _hooked = null;
    }

    private protected override void ResetState()
    {
        base.ResetState();
        _hooked = null;
        _listening = false;
        _handler = null;
    }
}

/// <summary>Holds at the first check after the event was raised while the condition was watched (a state's
/// transition watches from the state's entry).</summary>
public sealed class EventRaisedCondition : ConditionTask
{
    private Action? _handler;
    private SceneEvent? _hooked;
    private bool _listening;

    public EventRaisedCondition() { }

    public EventRaisedCondition(GraphEventSource source) => Source = source;

    public GraphEventSource? Source;

    protected override bool OnCheck() => false;

    protected override void OnEnable()
    {
        if (Source is null || Owner is null) return;
        _handler ??= OnRaised;
        _hooked = Source.Hook(Owner, _handler);
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening || Source is null || Owner is null || _handler is null) return;
        _listening = false;
        Source.Unhook(Owner, _hooked, _handler);
        _hooked = null;
    }

    private void OnRaised() => YieldReturn(true);

    private protected override void ResetState()
    {
        base.ResetState();
        _hooked = null;
        _listening = false;
        _handler = null;
    }
}

/// <summary>Writes <see cref="Message"/> to the world's log at <see cref="Level"/>, then succeeds.</summary>
public sealed class LogTask : ActionTask
{
    public LogTask() { }

    public LogTask(BBParameter<string> message, LogLevel level = LogLevel.Info)
    {
        Message = message;
        Level = level;
    }

    public BBParameter<string> Message = "";
    public LogLevel Level;

    protected override void OnExecute()
    {
        Log.Write(Level, Message.Value ?? "");
        EndAction(true);
    }
}

/// <summary>Runs a nested graph on the same owner and blackboard while running: ends with the nested tree's result
/// when it finishes (a nested state machine, or a repeating tree, runs until the task is stopped).</summary>
public sealed class SubGraphTask : ActionTask
{
    public SubGraphTask() { }

    public SubGraphTask(Graph graph) => SubGraph = graph;

    public Graph? SubGraph;

    protected override void OnExecute()
    {
        if (SubGraph is null || Owner is null)
        {
            EndAction(false);
            return;
        }
        SubGraph.StartGraph(Owner, Blackboard);
        if (!SubGraph.IsRunning) EndAction(SubGraph.LastResult == NodeStatus.Success);
    }

    protected override void OnUpdate()
    {
        SubGraph!.UpdateGraph(DeltaTime);
        if (!SubGraph.IsRunning) EndAction(SubGraph.LastResult == NodeStatus.Success);
    }

    protected override void OnStop() => SubGraph?.StopGraph();

    protected override void OnPause() => SubGraph?.PauseGraph();

    protected override void OnResume() => SubGraph?.ResumeGraph();
}

/// <summary>An action given as a delegate of the owner: runs once and succeeds (content's small glue steps).</summary>
public sealed class InlineAction : ActionTask
{
    public InlineAction(Action<GraphOwner> run) => Run = run;

    public Action<GraphOwner> Run;

    protected override void OnExecute()
    {
        if (Owner is not null) Run(Owner);
        EndAction(true);
    }
}

/// <summary>A condition given as a delegate of the owner.</summary>
public sealed class InlineCondition : ConditionTask
{
    public InlineCondition(Func<GraphOwner, bool> check) => Test = check;

    public Func<GraphOwner, bool> Test;

    protected override bool OnCheck() => Owner is not null && Test(Owner);
}
