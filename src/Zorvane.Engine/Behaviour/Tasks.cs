using System.Collections.Concurrent;
using System.Reflection;

namespace Zorvane.Engine;

/// <summary>State of an action, a tree node or a whole tree. Resting: not started (or interrupted).</summary>
public enum NodeStatus { Resting, Running, Success, Failure }

/// <summary>A piece of a graph: copied member by member when a graph is copied for another owner, then reset.</summary>
internal interface IGraphPart
{
    /// <summary>Forgets run-time state (bindings, statuses) after a copy.</summary>
    void ResetRuntime();
}

/// <summary>
/// Base of action and condition tasks. When its graph starts, a task is bound to the graph's owner: every
/// <see cref="BBParameter"/> field (public or not) is pointed at the owner's blackboard, the agent of a typed task is
/// looked up on the owner's object, and <see cref="OnInit"/> runs the first time. A task whose agent is missing or
/// whose <see cref="OnInit"/> reports an error is logged once and fails whenever it runs.
/// </summary>
public abstract class GraphTask : IGraphPart
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_parameterFields = new();
    private GraphOwner? _initialisedFor;

    /// <summary>A name for logs (defaults to the class name).</summary>
    public string? Label { get; set; }

    public GraphOwner? Owner { get; private set; }

    public Blackboard? Blackboard => Owner?.Blackboard;

    /// <summary>The owner's scene object.</summary>
    public SceneObject? OwnerObject => Owner?.SceneObject;

    public World? World => Owner?.World;

    /// <summary>The error that keeps this task from running, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>What the agent of a typed task is (<see cref="ActionTask{TAgent}"/>); null for untyped tasks.</summary>
    public virtual Type? AgentType => null;

    /// <summary>The resolved agent: the owner's transform, object or component of <see cref="AgentType"/>.</summary>
    protected internal object? AgentObject { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    protected float DeltaTime => World?.Time.DeltaTime ?? 0f;

    /// <summary>Scaled seconds since the world started ("now" for time stamps).</summary>
    protected float Now => World?.Time.Time ?? 0f;

    protected Log Log => World?.Log ?? Log.Current;

    public string DisplayName => Label ?? GetType().Name;

    /// <summary>Runs once per owner after binding; return an error text to keep the task from running.</summary>
    protected virtual string? OnInit() => null;

    internal void Bind(GraphOwner owner, Blackboard? blackboard)
    {
        Owner = owner;
        foreach (FieldInfo f in ParameterFieldsOf(GetType()))
        {
            var p = (BBParameter?)f.GetValue(this);
            if (p is null)
            {
                p = (BBParameter)Activator.CreateInstance(f.FieldType)!;
                f.SetValue(this, p);
            }
            p.Blackboard = blackboard;
        }
        Error = null;
        AgentObject = null;
        Type? agentType = AgentType;
        if (agentType is not null)
        {
            AgentObject = ResolveAgent(owner.SceneObject, agentType);
            if (AgentObject is null) Error = $"needs a {agentType.Name} on '{owner.Name}'";
        }
        if (Error is null && !ReferenceEquals(_initialisedFor, owner))
        {
            _initialisedFor = owner;
            try
            {
                Error = OnInit();
            }
            catch (Exception ex)
            {
                Error = ex.Message;
            }
        }
        if (Error is not null) owner.World?.Log.Error($"Task {DisplayName} on '{owner.Name}' cannot run: {Error}");
    }

    /// <summary>Sub-tasks to bind with this one (lists of actions and conditions).</summary>
    internal virtual void CollectChildren(List<GraphTask> into) { }

    private static object? ResolveAgent(SceneObject obj, Type type)
    {
        if (type == typeof(Transform)) return obj.Transform;
        if (type == typeof(SceneObject)) return obj;
        foreach (Component c in obj.Components)
        {
            if (c.Exists && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    private static FieldInfo[] ParameterFieldsOf(Type type) => s_parameterFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (Type? k = t; k is not null && k != typeof(object); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(BBParameter).IsAssignableFrom(f.FieldType) && !f.FieldType.IsAbstract) list.Add(f);
            }
        }
        return list.ToArray();
    });

    void IGraphPart.ResetRuntime()
    {
        Owner = null;
        AgentObject = null;
        Error = null;
        _initialisedFor = null;
        ResetState();
    }

    /// <summary>Forgets run-time state after this task was copied for another owner.</summary>
    private protected virtual void ResetState() { }

    private protected void Report(Exception ex, string callback) =>
        Log.Error($"Task {DisplayName} on '{Owner?.Name}' failed in {callback}: {ex}");

    public override string ToString() => DisplayName;
}

/// <summary>
/// An action: started once (<see cref="OnExecute"/>), then updated once a frame (<see cref="OnUpdate"/>, from the
/// next frame on) until it calls <see cref="EndAction(bool)"/>. An action that never ends keeps running until its graph
/// leaves it. <see cref="OnStop"/> runs whenever it stops running: after it ended itself, or when interrupted (a
/// state change, the tree moving on, the owner disabled). An exception in a callback is logged and ends the action
/// with failure.
/// </summary>
public abstract class ActionTask : GraphTask
{
    // An action may end between frames (an event handler calls EndAction): the graph collects that result at its
    // next step instead of starting the action again.
    private bool _inExecute;
    private bool _uncollected;

    public NodeStatus Status { get; private set; }

    public bool IsRunning => Status == NodeStatus.Running;

    public bool IsPaused { get; private set; }

    /// <summary>Scaled seconds since the action started (the sum of the frames it was updated in).</summary>
    public float ElapsedTime { get; private set; }

    protected virtual void OnExecute() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnStop() { }
    protected virtual void OnPause() { }
    protected virtual void OnResume() { }

    public void EndAction() => EndAction(true);

    /// <summary>Ends the action with success or failure (nothing when it is not running).</summary>
    public void EndAction(bool success)
    {
        if (Status != NodeStatus.Running) return;
        Status = success ? NodeStatus.Success : NodeStatus.Failure;
        IsPaused = false;
        _uncollected = !_inExecute;
        CallStop();
    }

    /// <summary>Starts the action when it is not running, else updates it; returns its status.</summary>
    internal NodeStatus Execute()
    {
        if (_uncollected)
        {
            _uncollected = false;
            return Status;
        }
        _inExecute = true;
        try
        {
            return Step();
        }
        finally
        {
            _inExecute = false;
        }
    }

    private NodeStatus Step()
    {
        if (Status == NodeStatus.Running)
        {
            if (IsPaused) Resume();
            ElapsedTime += DeltaTime;
            try
            {
                OnUpdate();
            }
            catch (Exception ex)
            {
                Report(ex, nameof(OnUpdate));
                EndAction(false);
            }
            return Status;
        }
        if (Error is not null)
        {
            Status = NodeStatus.Failure;
            return Status;
        }
        Status = NodeStatus.Running;
        IsPaused = false;
        ElapsedTime = 0f;
        try
        {
            OnExecute();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(OnExecute));
            EndAction(false);
        }
        return Status;
    }

    /// <summary>Stops a running action from outside; it rests and starts afresh next time.</summary>
    internal void Interrupt()
    {
        _uncollected = false;
        if (Status != NodeStatus.Running)
        {
            Status = NodeStatus.Resting;
            return;
        }
        Status = NodeStatus.Resting;
        IsPaused = false;
        CallStop();
    }

    internal void Pause()
    {
        if (Status != NodeStatus.Running || IsPaused) return;
        IsPaused = true;
        try
        {
            OnPause();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(OnPause));
        }
    }

    internal void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        try
        {
            OnResume();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(OnResume));
        }
    }

    private void CallStop()
    {
        try
        {
            OnStop();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(OnStop));
        }
    }

    private protected override void ResetState()
    {
        Status = NodeStatus.Resting;
        IsPaused = false;
        ElapsedTime = 0f;
        _inExecute = false;
        _uncollected = false;
    }
}

/// <summary>An action whose <c>agent</c> is the owner's <typeparamref name="TAgent"/>: its transform, its scene
/// object, or its first component of that type.</summary>
public abstract class ActionTask<TAgent> : ActionTask where TAgent : class
{
    public sealed override Type AgentType => typeof(TAgent);

#pragma warning disable IDE1006 // the game's tasks call their agent by this name
    public TAgent agent => (TAgent)AgentObject!;
#pragma warning restore IDE1006
}

/// <summary>
/// A condition: asked for a boolean each time the graph evaluates it (once per frame per transition or tree node
/// that reaches it). <see cref="OnEnable"/> runs when it becomes watched (its state is entered, or first checked in a
/// tree) and <see cref="OnDisable"/> when no longer. <see cref="Invert"/> flips the answer. An exception in
/// <see cref="OnCheck"/> is logged and answers false.
/// </summary>
public abstract class ConditionTask : GraphTask
{
    private bool _latched;

    public bool Invert { get; set; }

    public bool IsWatched { get; private set; }

    protected abstract bool OnCheck();
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }

    /// <summary>Evaluates the condition (enabling it first when needed).</summary>
    public bool Check()
    {
        if (Error is not null) return false;
        if (!IsWatched) Enable();
        bool result;
        try
        {
            result = OnCheck();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(OnCheck));
            result = false;
        }
        if (_latched)
        {
            _latched = false;
            result = true;
        }
        return Invert ? !result : result;
    }

    /// <summary>For conditions fed by events: with true, the next check answers true (before inversion).</summary>
    protected void YieldReturn(bool value)
    {
        if (value) _latched = true;
    }

    internal void Enable()
    {
        if (IsWatched || Error is not null) return;
        IsWatched = true;
        _latched = false;
        try
        {
            OnEnable();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(OnEnable));
        }
    }

    internal void Disable()
    {
        if (!IsWatched) return;
        IsWatched = false;
        _latched = false;
        try
        {
            OnDisable();
        }
        catch (Exception ex)
        {
            Report(ex, nameof(OnDisable));
        }
    }

    private protected override void ResetState()
    {
        IsWatched = false;
        _latched = false;
    }
}

/// <summary>A condition whose <c>agent</c> is the owner's <typeparamref name="TAgent"/> (see <see cref="ActionTask{TAgent}"/>).</summary>
public abstract class ConditionTask<TAgent> : ConditionTask where TAgent : class
{
    public sealed override Type AgentType => typeof(TAgent);

#pragma warning disable IDE1006 // the game's tasks call their agent by this name
    public TAgent agent => (TAgent)AgentObject!;
#pragma warning restore IDE1006
}

public enum ActionListMode { Sequential, Parallel }

/// <summary>
/// Several actions run as one. Sequential: one after another (an action that ends at once lets the next start the
/// same frame); the first failure ends the list with failure. Parallel: all together; the list ends when every action
/// has ended, with success only if all succeeded. An empty list succeeds at once. Stopping the list interrupts the
/// actions still running.
/// </summary>
public sealed class ActionList : ActionTask
{
    private int _current;
    private bool _anyFailed;
    private bool[] _done = Array.Empty<bool>();

    public ActionListMode Mode { get; set; }

    public List<ActionTask> Actions { get; } = new();

    protected override void OnExecute()
    {
        _current = 0;
        _anyFailed = false;
        if (_done.Length != Actions.Count) _done = new bool[Actions.Count];
        else Array.Clear(_done);
        Advance();
    }

    protected override void OnUpdate() => Advance();

    private void Advance()
    {
        if (Mode == ActionListMode.Sequential)
        {
            while (_current < Actions.Count)
            {
                NodeStatus s = Actions[_current].Execute();
                if (!IsRunning) return; // stopped from inside an action
                if (s == NodeStatus.Running) return;
                if (s == NodeStatus.Failure)
                {
                    EndAction(false);
                    return;
                }
                _current++;
            }
            EndAction(true);
            return;
        }

        bool allDone = true;
        for (int i = 0; i < Actions.Count; i++)
        {
            if (_done[i]) continue;
            NodeStatus s = Actions[i].Execute();
            if (!IsRunning) return;
            if (s == NodeStatus.Running)
            {
                allDone = false;
                continue;
            }
            _done[i] = true;
            if (s == NodeStatus.Failure) _anyFailed = true;
        }
        if (allDone) EndAction(!_anyFailed);
    }

    protected override void OnStop()
    {
        for (int i = 0; i < Actions.Count; i++)
        {
            if (Actions[i].IsRunning) Actions[i].Interrupt();
        }
    }

    protected override void OnPause()
    {
        for (int i = 0; i < Actions.Count; i++) Actions[i].Pause();
    }

    protected override void OnResume()
    {
        for (int i = 0; i < Actions.Count; i++) Actions[i].Resume();
    }

    internal override void CollectChildren(List<GraphTask> into)
    {
        foreach (ActionTask a in Actions)
        {
            into.Add(a);
            a.CollectChildren(into);
        }
    }

    private protected override void ResetState()
    {
        base.ResetState();
        _current = 0;
        _anyFailed = false;
        _done = Array.Empty<bool>();
    }
}

public enum ConditionListMode { All, Any }

/// <summary>
/// Several conditions as one: all must hold, or any. Every condition is evaluated at each check, without stopping at
/// the first answer, so each one is evaluated exactly once per check (conditions that count their checks rely on it).
/// An empty list holds.
/// </summary>
public sealed class ConditionList : ConditionTask
{
    public ConditionListMode Mode { get; set; }

    public List<ConditionTask> Conditions { get; } = new();

    protected override bool OnCheck()
    {
        if (Conditions.Count == 0) return true;
        bool all = true, any = false;
        for (int i = 0; i < Conditions.Count; i++)
        {
            bool r = Conditions[i].Check();
            all &= r;
            any |= r;
        }
        return Mode == ConditionListMode.All ? all : any;
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < Conditions.Count; i++) Conditions[i].Enable();
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < Conditions.Count; i++) Conditions[i].Disable();
    }

    internal override void CollectChildren(List<GraphTask> into)
    {
        foreach (ConditionTask c in Conditions)
        {
            into.Add(c);
            c.CollectChildren(into);
        }
    }
}
