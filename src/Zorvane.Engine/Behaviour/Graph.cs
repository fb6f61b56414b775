using System.Collections.Concurrent;
using System.Reflection;

namespace Zorvane.Engine;

/// <summary>
/// A behaviour graph (a <see cref="FSM"/> or a <see cref="BehaviourTree"/>), built in C# by content and run by a
/// <see cref="GraphOwner"/>. A graph instance runs for one owner at a time: an owner handed a graph already claimed by
/// another owner (its object was copied from a template or a live object) runs its own copy.
/// Starting a graph runs its first step at once (a state machine enters its start state and starts its actions; a
/// tree ticks its root); it then steps once a frame from the next frame on.
/// </summary>
public abstract class Graph : IGraphPart
{
    private readonly List<GraphTask> _tasks = new();

    public string Name { get; set; } = "";

    public GraphOwner? Owner { get; private set; }

    public Blackboard? Blackboard { get; private set; }

    public bool IsRunning { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Scaled seconds since the graph started.</summary>
    public float ElapsedTime { get; private set; }

    /// <summary>The owner that runs this instance (never cleared: a claimed graph is copied for others).</summary>
    internal GraphOwner? ClaimedBy;

    /// <summary>Scaled world time, for cooldowns.</summary>
    internal float Now => Owner?.World?.Time.Time ?? ElapsedTime;

    /// <summary>Starts the graph for <paramref name="owner"/>: binds every task, then enters the start state or node.
    /// Used by owners and by graphs nested in a task.</summary>
    internal void StartGraph(GraphOwner owner, Blackboard? blackboard)
    {
        if (IsRunning) return;
        Owner = owner;
        Blackboard = blackboard;
        _tasks.Clear();
        CollectTasks(_tasks);
        for (int i = 0; i < _tasks.Count; i++) _tasks[i].Bind(owner, blackboard);
        IsRunning = true;
        IsPaused = false;
        ElapsedTime = 0f;
        _startFrame = owner.World?.Time.FrameCount ?? -1;
        OnGraphStarted();
    }

    // Starting runs the graph's first step at once; its next step is in the following frame, whatever the phase
    // it was started in (a first run comes just before the same frame's per-frame calls).
    private int _startFrame = -1;

    /// <summary>One frame of the graph (the owner's per-frame call).</summary>
    internal void UpdateGraph(float dt)
    {
        if (!IsRunning || IsPaused) return;
        if (_startFrame >= 0 && Owner?.World?.Time.FrameCount == _startFrame) return;
        ElapsedTime += dt;
        OnGraphUpdate();
    }

    /// <summary>Stops the graph; running actions are interrupted (their stop reaction runs).</summary>
    internal void StopGraph()
    {
        if (!IsRunning) return;
        IsRunning = false;
        IsPaused = false;
        OnGraphStopped();
    }

    internal void PauseGraph()
    {
        if (!IsRunning || IsPaused) return;
        IsPaused = true;
        OnGraphPaused();
    }

    internal void ResumeGraph()
    {
        if (!IsPaused) return;
        IsPaused = false;
        OnGraphResumed();
    }

    /// <summary>Ends the graph from inside (a tree that does not repeat); the owner sees it stop.</summary>
    private protected void Finish(NodeStatus result)
    {
        LastResult = result;
        StopGraph();
        Finished?.Invoke(this, result);
    }

    /// <summary>Result of the last finished run (trees), Resting before.</summary>
    public NodeStatus LastResult { get; private protected set; }

    /// <summary>Told when the graph finishes by itself, with its result.</summary>
    public Action<Graph, NodeStatus>? Finished;

    private protected abstract void CollectTasks(List<GraphTask> into);
    private protected abstract void OnGraphStarted();
    private protected abstract void OnGraphUpdate();
    private protected abstract void OnGraphStopped();
    private protected abstract void OnGraphPaused();
    private protected abstract void OnGraphResumed();

    void IGraphPart.ResetRuntime()
    {
        Owner = null;
        Blackboard = null;
        IsRunning = false;
        IsPaused = false;
        ElapsedTime = 0f;
        ClaimedBy = null;
        LastResult = NodeStatus.Resting;
        _tasks.Clear();
        ResetState();
    }

    private protected virtual void ResetState() { }

    /// <summary>A member-by-member copy of this graph with fresh run-time state.</summary>
    public Graph Copy() => GraphCloner.Clone(this);
}

/// <summary>
/// Runs a graph on its object. The graph starts at the owner's first run and again every time the owner is enabled
/// after that; disabling the owner stops it (or pauses it, with <see cref="PauseOnDisable"/>), and destroying it stops
/// it. The graph ticks in the per-frame phase, on scaled time. The blackboard is the one given, else the object's own
/// (added when missing).
/// </summary>
public class GraphOwner : Component
{
    private Graph? _source;
    private Graph? _graph;
    private Blackboard? _blackboard;

    /// <summary>Start the graph when the owner comes to life (true by default).</summary>
    public bool StartOnEnable { get; set; } = true;

    /// <summary>Pause instead of stopping when the owner is disabled; enabling resumes.</summary>
    public bool PauseOnDisable { get; set; }

    /// <summary>The graph this owner runs (its own copy once started).</summary>
    public Graph? Graph
    {
        get => _graph ?? _source;
        set
        {
            bool wasRunning = _graph?.IsRunning == true;
            if (wasRunning) _graph!.StopGraph();
            _source = value;
            _graph = null;
            if (wasRunning || (Started && IsActiveAndEnabled && StartOnEnable)) StartBehaviour();
        }
    }

    public FSM? StateMachine => Graph as FSM;

    public BehaviourTree? Tree => Graph as BehaviourTree;

    public Blackboard? Blackboard
    {
        get => Alive(_blackboard) ? _blackboard : null;
        set => _blackboard = value;
    }

    public bool IsRunning => _graph?.IsRunning == true;

    public bool IsPaused => _graph?.IsPaused == true;

    public void StartBehaviour()
    {
        if (!Exists) return;
        Graph? g = Claim();
        if (g is null) return;
        if (g.IsPaused)
        {
            g.ResumeGraph();
            return;
        }
        if (g.IsRunning) return;
        if (!Alive(_blackboard)) _blackboard = GetComponent<Blackboard>() ?? SceneObject.AddComponent<Blackboard>();
        g.StartGraph(this, _blackboard);
    }

    public void StopBehaviour() => _graph?.StopGraph();

    public void RestartBehaviour()
    {
        StopBehaviour();
        StartBehaviour();
    }

    protected internal override void OnStart()
    {
        if (StartOnEnable) StartBehaviour();
    }

    protected internal override void OnEnable()
    {
        if (_graph is not null && !ReferenceEquals(_graph.ClaimedBy, this)) _graph = null; // a copy's field still points at its source's instance
        if (Started && StartOnEnable) StartBehaviour(); // the first start waits for the first run
    }

    protected internal override void OnDisable()
    {
        if (PauseOnDisable) _graph?.PauseGraph();
        else _graph?.StopGraph();
    }

    protected internal override void OnDestroy() => _graph?.StopGraph();

    protected internal override void OnUpdate()
    {
        Graph? g = _graph;
        if (g is null || !g.IsRunning) return;
        g.UpdateGraph(World!.Time.DeltaTime);
    }

    private Graph? Claim()
    {
        if (_graph is not null && ReferenceEquals(_graph.ClaimedBy, this)) return _graph;
        Graph? g = _graph ?? _source;
        if (g is null) return null;
        if (g.ClaimedBy is not null && !ReferenceEquals(g.ClaimedBy, this)) g = GraphCloner.Clone(g);
        g.ClaimedBy = this;
        _graph = g;
        return g;
    }
}

/// <summary>
/// Copies a graph for another owner: graph parts (graphs, states, transitions, nodes, tasks, parameters) are copied
/// member by member, lists and arrays holding them are copied, delegates aimed at a copied part are re-aimed; every
/// other reference (scene objects, components, assets, strings, events) is shared. The copies' run-time state is reset.
/// </summary>
internal static class GraphCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    private static readonly Func<object, object> s_memberwise =
        (Func<object, object>)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate(typeof(Func<object, object>));

    public static T Clone<T>(T source) where T : class
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = (T)CopyPart(source, map);
        foreach (object o in map.Values)
        {
            if (o is IGraphPart p) p.ResetRuntime();
        }
        return copy;
    }

    private static object CopyPart(object src, Dictionary<object, object> map)
    {
        if (map.TryGetValue(src, out object? done)) return done;
        object copy = s_memberwise(src);
        map[src] = copy;
        foreach (FieldInfo f in FieldsOf(src.GetType()))
        {
            object? v = f.GetValue(copy);
            if (v is null) continue;
            object? nv = CopyValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
        return copy;
    }

    private static object? CopyValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case IGraphPart:
                return CopyPart(value, map);
            case string:
                return value;
            case Delegate d:
                return d.Target is IGraphPart target ? Delegate.CreateDelegate(d.GetType(), CopyPart(target, map), d.Method) : d;
            case Array arr when !arr.GetType().GetElementType()!.IsValueType:
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    if (copy.GetValue(i) is { } item) copy.SetValue(CopyValue(item, map), i);
                }
                return copy;
            }
        }
        Type type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (System.Collections.IList)value;
            var copy = (System.Collections.IList)Activator.CreateInstance(type, src.Count)!;
            foreach (object? item in src) copy.Add(item is null ? null : CopyValue(item, map));
            return copy;
        }
        return value;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (Type? k = t; k is not null && k != typeof(object); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            }
        }
        return list.ToArray();
    });
}
