namespace Zorvane.Engine;

/// <summary>A state of a <see cref="FSM"/>: a list of actions (in sequence or in parallel) and its outgoing transitions.</summary>
public sealed class FSMState : IGraphPart
{
    public FSMState(string name) => Name = name;

    public string Name { get; }

    public ActionList Actions { get; } = new();

    public List<FSMTransition> Transitions { get; } = new();

    /// <summary>Called with the owner when the state is entered, before its actions start.</summary>
    public Action<GraphOwner>? OnEnter;

    /// <summary>Called with the owner when the state is left, after its actions were interrupted.</summary>
    public Action<GraphOwner>? OnExit;

    /// <summary>True once the state's actions have all ended (an empty state finishes on entry).</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>How the actions ended, once finished.</summary>
    public NodeStatus Result { get; internal set; }

    /// <summary>Scaled seconds since the state was entered.</summary>
    public float ElapsedTime { get; internal set; }

    public FSMState Add(ActionTask action)
    {
        Actions.Actions.Add(action);
        return this;
    }

    /// <summary>Runs the state's actions together rather than one after another.</summary>
    public FSMState Parallel()
    {
        Actions.Mode = ActionListMode.Parallel;
        return this;
    }

    /// <summary>A transition to <paramref name="target"/> when all <paramref name="conditions"/> hold (none: at once).</summary>
    public FSMTransition To(FSMState target, params ConditionTask[] conditions) => AddTransition(target, ConditionListMode.All, conditions);

    /// <summary>A transition taken once the state's actions have all ended (and its conditions, if any, hold).</summary>
    public FSMTransition OnFinished(FSMState target, params ConditionTask[] conditions)
    {
        FSMTransition t = AddTransition(target, ConditionListMode.All, conditions);
        t.OnFinish = true;
        return t;
    }

    private FSMTransition AddTransition(FSMState target, ConditionListMode mode, ConditionTask[] conditions)
    {
        var t = new FSMTransition(target);
        t.Conditions.Mode = mode;
        t.Conditions.Conditions.AddRange(conditions);
        Transitions.Add(t);
        return t;
    }

    void IGraphPart.ResetRuntime()
    {
        IsFinished = false;
        Result = NodeStatus.Resting;
        ElapsedTime = 0f;
    }

    public override string ToString() => Name;
}

/// <summary>A move to <see cref="Target"/> when its conditions hold (all or any; an empty list holds).</summary>
public sealed class FSMTransition : IGraphPart
{
    public FSMTransition(FSMState target) => Target = target;

    public FSMState Target { get; }

    public ConditionList Conditions { get; } = new();

    /// <summary>Only once the state's actions have all ended.</summary>
    public bool OnFinish { get; set; }

    /// <summary>Any-state transitions only: may re-enter the state the machine is already in.</summary>
    public bool AllowSelf { get; set; }

    void IGraphPart.ResetRuntime() { }
}

/// <summary>
/// A state machine. Starting enters the start state (the first added unless set). Each frame, in this order:
/// the any-state transitions, then the current state's transitions, are evaluated in order, and the first that holds
/// is taken (at most one per frame; the new state's actions start the same frame, its transitions are first evaluated
/// next frame); if none is taken, the current state's actions are updated. Each transition's conditions are thus
/// evaluated at most once per frame. Leaving a state interrupts its running actions (their stop reaction runs) and
/// unwatches its conditions. Any-state transitions do not re-enter the current state unless they allow it.
/// A state change asked for from inside an action takes effect when that action returns.
/// </summary>
public sealed class FSM : Graph
{
    private const int MaxChangesPerFrame = 8;
    private FSMState? _pending;
    private bool _inActions;

    public List<FSMState> States { get; } = new();

    public List<FSMTransition> AnyStateTransitions { get; } = new();

    public FSMState? StartState { get; set; }

    public FSMState? CurrentState { get; private set; }

    public FSMState? PreviousState { get; private set; }

    public string CurrentStateName => CurrentState?.Name ?? "";

    /// <summary>Called with each state entered.</summary>
    public Action<FSMState>? StateEntered;

    public FSMState AddState(string name, params ActionTask[] actions)
    {
        var s = new FSMState(name);
        s.Actions.Actions.AddRange(actions);
        States.Add(s);
        StartState ??= s;
        return s;
    }

    public FSMState? GetState(string name)
    {
        foreach (FSMState s in States)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    /// <summary>A transition taken from whatever state is current, when all <paramref name="conditions"/> hold.</summary>
    public FSMTransition AddAnyStateTransition(FSMState target, params ConditionTask[] conditions)
    {
        var t = new FSMTransition(target);
        t.Conditions.Conditions.AddRange(conditions);
        AnyStateTransitions.Add(t);
        return t;
    }

    /// <summary>Goes to the state named <paramref name="name"/> (logged when there is none).</summary>
    public void ChangeState(string name)
    {
        FSMState? s = GetState(name);
        if (s is null)
        {
            (Owner?.World?.Log ?? Log.Current).Warning($"State machine '{Name}' has no state '{name}'.");
            return;
        }
        ChangeState(s);
    }

    public void ChangeState(FSMState state)
    {
        if (!IsRunning) return;
        if (_inActions)
        {
            _pending = state;
            return;
        }
        Enter(state);
    }

    private protected override void CollectTasks(List<GraphTask> into)
    {
        foreach (FSMTransition t in AnyStateTransitions) Add(t.Conditions, into);
        foreach (FSMState s in States)
        {
            Add(s.Actions, into);
            foreach (FSMTransition t in s.Transitions) Add(t.Conditions, into);
        }
    }

    private static void Add(GraphTask task, List<GraphTask> into)
    {
        into.Add(task);
        task.CollectChildren(into);
    }

    private protected override void OnGraphStarted()
    {
        CurrentState = null;
        PreviousState = null;
        _pending = null;
        foreach (FSMTransition t in AnyStateTransitions) t.Conditions.Enable();
        if (StartState is not null) Enter(StartState);
    }

    private protected override void OnGraphUpdate()
    {
        FSMState? current = CurrentState;
        if (current is null) return;
        current.ElapsedTime += Owner?.World?.Time.DeltaTime ?? 0f;

        FSMState? next = null;
        List<FSMTransition> any = AnyStateTransitions;
        for (int i = 0; i < any.Count && next is null; i++)
        {
            FSMTransition t = any[i];
            if (ReferenceEquals(t.Target, current) && !t.AllowSelf) continue;
            if (Holds(t, current)) next = t.Target;
        }
        List<FSMTransition> own = current.Transitions;
        for (int i = 0; i < own.Count && next is null; i++)
        {
            if (Holds(own[i], current)) next = own[i].Target;
        }
        if (!IsRunning || !ReferenceEquals(CurrentState, current)) return; // a condition stopped or moved the machine
        if (next is not null)
        {
            Enter(next);
            return;
        }
        if (current.IsFinished) return;
        RunActions(current);
        if (_pending is not null && IsRunning)
        {
            FSMState p = _pending;
            _pending = null;
            Enter(p);
        }
    }

    private static bool Holds(FSMTransition t, FSMState current)
    {
        if (t.OnFinish && !current.IsFinished) return false;
        return t.Conditions.Check();
    }

    private void Enter(FSMState state)
    {
        for (int changes = 0; changes < MaxChangesPerFrame; changes++)
        {
            FSMState? previous = CurrentState;
            if (previous is not null) Exit(previous);
            PreviousState = previous;
            CurrentState = state;
            state.IsFinished = false;
            state.Result = NodeStatus.Resting;
            state.ElapsedTime = 0f;
            foreach (FSMTransition t in state.Transitions) t.Conditions.Enable();
            if (state.OnEnter is not null && Owner is not null) state.OnEnter(Owner);
            StateEntered?.Invoke(state);
            if (!IsRunning || !ReferenceEquals(CurrentState, state)) return;
            RunActions(state);
            if (_pending is null || !IsRunning) return;
            state = _pending;
            _pending = null;
        }
        (Owner?.World?.Log ?? Log.Current).Warning($"State machine '{Name}' changed state more than {MaxChangesPerFrame} times in one frame; it stays in '{CurrentStateName}'.");
    }

    private void RunActions(FSMState state)
    {
        _inActions = true;
        NodeStatus s;
        try
        {
            s = state.Actions.Execute();
        }
        finally
        {
            _inActions = false;
        }
        if (s != NodeStatus.Running && ReferenceEquals(CurrentState, state))
        {
            state.IsFinished = true;
            state.Result = s;
        }
    }

    private void Exit(FSMState state)
    {
        state.Actions.Interrupt();
        foreach (FSMTransition t in state.Transitions) t.Conditions.Disable();
        if (state.OnExit is not null && Owner is not null) state.OnExit(Owner);
    }

    private protected override void OnGraphStopped()
    {
        if (CurrentState is not null) Exit(CurrentState);
        CurrentState = null;
        _pending = null;
        foreach (FSMTransition t in AnyStateTransitions) t.Conditions.Disable();
    }

    private protected override void OnGraphPaused() => CurrentState?.Actions.Pause();

    private protected override void OnGraphResumed() => CurrentState?.Actions.Resume();

    private protected override void ResetState()
    {
        CurrentState = null;
        PreviousState = null;
        _pending = null;
        _inActions = false;
    }
}
