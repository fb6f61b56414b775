namespace Zorvane.Engine;

/// <summary>
/// A node of a <see cref="BehaviourTree"/>. A node that is not running starts afresh when ticked; interrupting a
/// running node interrupts its running children and actions. The node kinds are fixed (composites, decorators and
/// leaves below); the game extends trees through its action and condition tasks.
/// </summary>
public abstract class BTNode : IGraphPart
{
    private protected BTNode() { }

    public string? Label { get; set; }

    public NodeStatus Status { get; private set; }

    internal NodeStatus Tick(BehaviourTree tree)
    {
        Status = OnTick(tree);
        return Status;
    }

    internal void Interrupt()
    {
        if (Status == NodeStatus.Running) OnInterrupt();
        Status = NodeStatus.Resting;
    }

    /// <summary>Forgets the result of a finished run, so that a parent running this node again starts it afresh.</summary>
    internal void Rest()
    {
        if (Status != NodeStatus.Running) Status = NodeStatus.Resting;
    }

    private protected abstract NodeStatus OnTick(BehaviourTree tree);

    private protected virtual void OnInterrupt() { }

    internal abstract void Collect(List<GraphTask> tasks);

    internal virtual void Pause() { }

    internal virtual void Resume() { }

    /// <summary>Unwatches conditions when the tree stops.</summary>
    internal virtual void Unwatch() { }

    void IGraphPart.ResetRuntime()
    {
        Status = NodeStatus.Resting;
        ResetState();
    }

    private protected virtual void ResetState() { }

    public override string ToString() => Label ?? GetType().Name;
}

/// <summary>Base of nodes with children.</summary>
public abstract class BTComposite : BTNode
{
    private protected BTComposite(BTNode[] children) => Children.AddRange(children);

    public List<BTNode> Children { get; } = new();

    private protected override void OnInterrupt()
    {
        for (int i = 0; i < Children.Count; i++) Children[i].Interrupt();
    }

    internal override void Collect(List<GraphTask> tasks)
    {
        for (int i = 0; i < Children.Count; i++) Children[i].Collect(tasks);
    }

    internal override void Pause()
    {
        for (int i = 0; i < Children.Count; i++) Children[i].Pause();
    }

    internal override void Resume()
    {
        for (int i = 0; i < Children.Count; i++) Children[i].Resume();
    }

    internal override void Unwatch()
    {
        for (int i = 0; i < Children.Count; i++) Children[i].Unwatch();
    }
}

/// <summary>
/// Runs children in order: a success moves on to the next child in the same frame, a failure fails the sequence, a
/// running child makes it wait there. <see cref="Dynamic"/>: every tick starts again from the first child, so an
/// earlier child (a guard) that now fails or runs interrupts the later one that was running.
/// </summary>
public sealed class BTSequence : BTComposite
{
    private int _index;

    public BTSequence(params BTNode[] children) : base(children) { }

    public bool Dynamic { get; set; }

    private protected override NodeStatus OnTick(BehaviourTree tree) => Composite.Run(this, tree, ref _index, Dynamic, NodeStatus.Failure);

    private protected override void OnInterrupt()
    {
        base.OnInterrupt();
        _index = 0;
    }

    private protected override void ResetState() => _index = 0;
}

/// <summary>
/// Tries children in order: a failure moves on to the next child in the same frame, a success succeeds, a running
/// child makes it wait there. <see cref="Dynamic"/>: every tick starts from the first child, so a higher-priority child
/// that now succeeds or runs interrupts the lower one that was running.
/// </summary>
public sealed class BTSelector : BTComposite
{
    private int _index;

    public BTSelector(params BTNode[] children) : base(children) { }

    public bool Dynamic { get; set; }

    private protected override NodeStatus OnTick(BehaviourTree tree) => Composite.Run(this, tree, ref _index, Dynamic, NodeStatus.Success);

    private protected override void OnInterrupt()
    {
        base.OnInterrupt();
        _index = 0;
    }

    private protected override void ResetState() => _index = 0;
}

internal static class Composite
{
    /// <summary>Shared walk of sequences (<paramref name="decisive"/> = failure) and selectors (= success).</summary>
    public static NodeStatus Run(BTComposite node, BehaviourTree tree, ref int index, bool dynamic, NodeStatus decisive)
    {
        List<BTNode> children = node.Children;
        bool fresh = node.Status != NodeStatus.Running;
        if (fresh) index = 0;
        int start = dynamic ? 0 : index;
        for (int i = start; i < children.Count; i++)
        {
            BTNode child = children[i];
            child.Rest(); // a child that ended earlier starts afresh; a running one carries on
            NodeStatus s = child.Tick(tree);
            if (s == NodeStatus.Running || s == decisive)
            {
                if (dynamic && i < index) children[index].Interrupt();
                index = s == NodeStatus.Running ? i : 0;
                return s;
            }
        }
        index = 0;
        return decisive == NodeStatus.Failure ? NodeStatus.Success : NodeStatus.Failure;
    }
}

public enum ParallelPolicy
{
    /// <summary>Fails as soon as a child fails; succeeds when all have succeeded.</summary>
    FirstFailure,

    /// <summary>Succeeds as soon as a child succeeds; fails when all have failed.</summary>
    FirstSuccess,
}

/// <summary>Ticks every unfinished child each frame; ends by its <see cref="Policy"/>, interrupting the children still
/// running.</summary>
public sealed class BTParallel : BTComposite
{
    public BTParallel(ParallelPolicy policy, params BTNode[] children) : base(children) => Policy = policy;

    public BTParallel(params BTNode[] children) : this(ParallelPolicy.FirstFailure, children) { }

    public ParallelPolicy Policy { get; set; }

    private protected override NodeStatus OnTick(BehaviourTree tree)
    {
        List<BTNode> children = Children;
        if (Status != NodeStatus.Running)
        {
            for (int i = 0; i < children.Count; i++) children[i].Rest();
        }
        NodeStatus decisive = Policy == ParallelPolicy.FirstFailure ? NodeStatus.Failure : NodeStatus.Success;
        bool allDone = true;
        for (int i = 0; i < children.Count; i++)
        {
            BTNode child = children[i];
            NodeStatus s = child.Status;
            if (s is NodeStatus.Success or NodeStatus.Failure) continue; // finished earlier in this run
            s = child.Tick(tree);
            if (s == decisive)
            {
                for (int k = 0; k < children.Count; k++) children[k].Interrupt();
                return s;
            }
            if (s == NodeStatus.Running) allDone = false;
        }
        if (!allDone) return NodeStatus.Running;
        return decisive == NodeStatus.Failure ? NodeStatus.Success : NodeStatus.Failure;
    }
}

/// <summary>Base of nodes with one child.</summary>
public abstract class BTDecorator : BTNode
{
    private protected BTDecorator(BTNode child) => Child = child;

    public BTNode Child { get; }

    private protected override void OnInterrupt() => Child.Interrupt();

    internal override void Collect(List<GraphTask> tasks) => Child.Collect(tasks);

    internal override void Pause() => Child.Pause();

    internal override void Resume() => Child.Resume();

    internal override void Unwatch() => Child.Unwatch();
}

/// <summary>Turns the child's success into failure and failure into success.</summary>
public sealed class BTInverter : BTDecorator
{
    public BTInverter(BTNode child) : base(child) { }

    private protected override NodeStatus OnTick(BehaviourTree tree)
    {
        if (Status != NodeStatus.Running) Child.Rest();
        return Child.Tick(tree) switch
        {
            NodeStatus.Success => NodeStatus.Failure,
            NodeStatus.Failure => NodeStatus.Success,
            NodeStatus s => s,
        };
    }
}

public enum RepeatMode { Times, Forever, UntilSuccess, UntilFailure }

/// <summary>
/// Runs its child again each time it ends: a number of times, forever, or until it succeeds or fails. At most one run
/// of the child ends per frame (a child that ends at once runs again next frame), so even an instant child cannot
/// spin. Ends with the child's last result.
/// </summary>
public sealed class BTRepeat : BTDecorator
{
    private int _done;

    public BTRepeat(BTNode child, RepeatMode mode = RepeatMode.Forever) : base(child) => Mode = mode;

    public BTRepeat(BTNode child, int times) : base(child)
    {
        Mode = RepeatMode.Times;
        Times = times;
    }

    public RepeatMode Mode { get; set; }

    public BBParameter<int> Times { get; set; } = 1;

    /// <summary>Runs of the child that ended in the current repeat.</summary>
    public int Completed => _done;

    private protected override NodeStatus OnTick(BehaviourTree tree)
    {
        if (Status != NodeStatus.Running) _done = 0;
        if (Mode == RepeatMode.Times && Times.Value <= 0) return NodeStatus.Success;
        Child.Rest();
        NodeStatus s = Child.Tick(tree);
        if (s == NodeStatus.Running) return s;
        _done++;
        switch (Mode)
        {
            case RepeatMode.Times when _done >= Times.Value:
            case RepeatMode.UntilSuccess when s == NodeStatus.Success:
            case RepeatMode.UntilFailure when s == NodeStatus.Failure:
                return s;
            default:
                return NodeStatus.Running;
        }
    }

    private protected override void ResetState() => _done = 0;
}

/// <summary>
/// After its child ends, the node fails without ticking the child until <see cref="Seconds"/> of scaled time have
/// passed; a running child is not affected. Starting the tree again clears the cooldown.
/// </summary>
public sealed class BTCooldown : BTDecorator
{
    private float _readyAt = float.NegativeInfinity;

    public BTCooldown(BTNode child, BBParameter<float> seconds) : base(child) => Seconds = seconds;

    public BBParameter<float> Seconds { get; set; }

    private protected override NodeStatus OnTick(BehaviourTree tree)
    {
        if (Status != NodeStatus.Running)
        {
            if (tree.Now < _readyAt) return NodeStatus.Failure;
            Child.Rest();
        }
        NodeStatus s = Child.Tick(tree);
        if (s != NodeStatus.Running) _readyAt = tree.Now + Seconds.Value;
        return s;
    }

    internal void ClearCooldown() => _readyAt = float.NegativeInfinity;

    private protected override void ResetState() => _readyAt = float.NegativeInfinity;
}

/// <summary>Leaf running an action: running while it runs, then its result.</summary>
public sealed class ActionNode : BTNode
{
    public ActionNode(ActionTask action) => Action = action;

    public ActionTask Action { get; }

    private protected override NodeStatus OnTick(BehaviourTree tree) => Action.Execute();

    private protected override void OnInterrupt() => Action.Interrupt();

    internal override void Collect(List<GraphTask> tasks)
    {
        tasks.Add(Action);
        Action.CollectChildren(tasks);
    }

    internal override void Pause() => Action.Pause();

    internal override void Resume() => Action.Resume();
}

/// <summary>Leaf checking a condition: success when it holds, else failure.</summary>
public sealed class ConditionNode : BTNode
{
    public ConditionNode(ConditionTask condition) => Condition = condition;

    public ConditionTask Condition { get; }

    private protected override NodeStatus OnTick(BehaviourTree tree) => Condition.Check() ? NodeStatus.Success : NodeStatus.Failure;

    internal override void Collect(List<GraphTask> tasks)
    {
        tasks.Add(Condition);
        Condition.CollectChildren(tasks);
    }

    internal override void Unwatch() => Condition.Disable();
}

/// <summary>
/// A behaviour tree: the root is ticked when the tree starts, then once a frame. When it ends, the tree starts it again next frame
/// (<see cref="Repeat"/>, the default) or finishes with the root's result.
/// </summary>
public sealed class BehaviourTree : Graph
{
    public BehaviourTree(BTNode? root = null) => Root = root;

    public BTNode? Root { get; set; }

    public bool Repeat { get; set; } = true;

    /// <summary>Frames in which the root ended (with any result).</summary>
    public int CompletedRuns { get; private set; }

    private protected override void CollectTasks(List<GraphTask> into) => Root?.Collect(into);

    private protected override void OnGraphStarted()
    {
        CompletedRuns = 0;
        if (Root is not null) ClearCooldowns(Root);
        BindNodeParameters(Root);
        OnGraphUpdate(); // the first tick happens as the tree starts
    }

    private protected override void OnGraphUpdate()
    {
        BTNode? root = Root;
        if (root is null) return;
        root.Rest();
        NodeStatus s = root.Tick(this);
        if (s == NodeStatus.Running || !IsRunning) return;
        CompletedRuns++;
        LastResult = s;
        if (!Repeat) Finish(s);
    }

    private protected override void OnGraphStopped()
    {
        Root?.Interrupt();
        Root?.Unwatch();
    }

    private protected override void OnGraphPaused() => Root?.Pause();

    private protected override void OnGraphResumed() => Root?.Resume();

    private void BindNodeParameters(BTNode? node)
    {
        switch (node)
        {
            case BTRepeat r:
                r.Times.Blackboard = Blackboard;
                BindNodeParameters(r.Child);
                break;
            case BTCooldown c:
                c.Seconds.Blackboard = Blackboard;
                BindNodeParameters(c.Child);
                break;
            case BTDecorator d:
                BindNodeParameters(d.Child);
                break;
            case BTComposite comp:
                foreach (BTNode child in comp.Children) BindNodeParameters(child);
                break;
        }
    }

    private static void ClearCooldowns(BTNode node)
    {
        switch (node)
        {
            case BTCooldown c:
                c.ClearCooldown();
                ClearCooldowns(c.Child);
                break;
            case BTDecorator d:
                ClearCooldowns(d.Child);
                break;
            case BTComposite comp:
                foreach (BTNode child in comp.Children) ClearCooldowns(child);
                break;
        }
    }
}
