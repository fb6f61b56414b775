using System.Collections;

namespace Zorvane.Engine;

/// <summary>
/// A running game world: the scene's objects, the clock, routines, invocations, systems, log and random generator.
/// The host steps it with real time; tests step it by hand with <see cref="Step"/>.
/// </summary>
/// <remarks>
/// One frame, in this order:
/// 1. physics steps due (fixed step of scaled time, at most <see cref="Clock.MaxStepsPerFrame"/>; further debt is
///    dropped), each: physics-step calls, then the systems' physics step (bodies, motors, triggers and contacts);
/// 2. input is sampled;
/// 3. first-run calls due, then per-frame calls;
/// 4. routines resume, then delayed invocations and delayed destroys due, then the main-thread queue drains;
/// 5. tweens advance;
/// 6. late-frame calls, then the systems' before-draw hook;
/// 7. the host draws (<see cref="Draw"/>);
/// 8. end-of-frame waits resume;
/// 9. destroyed objects leave the hierarchy; a requested scene reload happens.
///
/// Rules decided here (beyond the engine's written rules):
/// - First-run calls are delivered at the start of the frame and again just before the per-frame calls; a component
///   that goes live during a first-run call gets its own in the same pass. A component is never given a physics-step,
///   per-frame or late call before its first run, so one made during a physics step waits for the next frame.
/// - Destroying an object destroys its subtree: every live component below it gets its disable callback, then every
///   created one its destroy callback, both in hierarchy order (depth first, components in order). A destroyed
///   component leaves its object's component list at the end of the frame, as a destroyed object leaves its parent.
/// - A scene reload asked for during a frame happens at its end, after destroyed objects have left; asked for between
///   frames it happens at once. Per-world state (<see cref="WorldLocal{T}"/>) is kept across reloads.
/// - <see cref="Instantiate(SceneObject, Transform?, bool)"/> keeps the source's local placement unless asked to keep
///   its world placement; <see cref="Transform.SetParent"/> keeps the world placement unless asked otherwise.
/// - A callback that throws is logged as an error with the component's class and object name; the frame goes on.
/// </remarks>
public sealed class World
{
    private static readonly AsyncLocal<World?> s_current = new();

    internal readonly List<Transform> RootList = new();
    internal readonly Dictionary<object, object?> Locals = new(ReferenceEqualityComparer.Instance);
    internal readonly InvocationList Invocations = new();

    private readonly UpdateList _updates = new(0);
    private readonly UpdateList _fixedUpdates = new(1);
    private readonly UpdateList _lateUpdates = new(2);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<WorldSystem> _systems = new();
    private readonly Dictionary<Type, WorldSystem> _systemsByType = new();
    private readonly List<SceneObject> _destroyedObjects = new();
    private readonly List<Component> _destroyedComponents = new();
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = new();
    private readonly List<Component> _activationBatch = new();
    private readonly List<Component> _walkScratch = new();
    private int _batchDepth;
    private bool _reloadRequested;
    private bool _stepping;

    public World(int seed = 12345)
    {
        Random = new SeededRandom(seed);
        Routines = new RoutineScheduler(this);
        MainThread = new MainThreadQueue(this);
        s_current.Value = this;
    }

    /// <summary>The ambient world of this flow of execution: set when a world is made and whenever one is stepped.</summary>
    public static World? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }

    /// <summary>Makes this the ambient world.</summary>
    public World MakeCurrent()
    {
        s_current.Value = this;
        return this;
    }

    public Clock Time { get; } = new();
    public SeededRandom Random { get; }
    public Log Log { get; } = new();
    public Layers Layers { get; } = new();
    public RoutineScheduler Routines { get; }
    public MainThreadQueue MainThread { get; }

    /// <summary>Builds the scene; run by <see cref="LoadScene"/> after everything not kept across loads is destroyed.</summary>
    public Action<World>? SceneBuilder { get; set; }

    /// <summary>The host's drawing step (phase 7). Null when headless.</summary>
    public Action<World>? Draw { get; set; }

    /// <summary>Root objects in scene order.</summary>
    public IReadOnlyList<Transform> Roots => RootList;

    /// <summary>True once the host asked the world to quit.</summary>
    public bool QuitRequested { get; private set; }

    // ---- systems ---------------------------------------------------------------------------------------------------

    /// <summary>The world's system of type <typeparamref name="T"/>, made on first use.</summary>
    public T System<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out WorldSystem? s)) return (T)s;
        var created = new T { World = this };
        _systemsByType[typeof(T)] = created;
        _systems.Add(created);
        created.OnAttach();
        return created;
    }

    /// <summary>The system of type <typeparamref name="T"/> if it was made.</summary>
    public T? TryGetSystem<T>() where T : WorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out WorldSystem? s) ? (T)s : null;

    // ---- the frame -------------------------------------------------------------------------------------------------

    /// <summary>Advances the world by one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        if (_stepping) throw new InvalidOperationException("World.Step is not re-entrant.");
        _stepping = true;
        World? previousWorld = s_current.Value;
        SynchronizationContext? previousContext = SynchronizationContext.Current;
        s_current.Value = this;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Time.Advance(dt);
            RunStarts();

            // 1. physics
            Time.FixedAccumulator += Time.FrameDeltaTime;
            int steps = 0;
            float fixedDt = Time.FixedDeltaTime;
            while (Time.FixedStepDue(fixedDt))
            {
                if (steps == Time.MaxStepsPerFrame)
                {
                    // Catch-up cap: the frame ran long; drop the rest of the debt rather than spiral.
                    Time.FixedAccumulator = 0;
                    break;
                }
                Time.InFixedStep = true;
                try
                {
                    _fixedUpdates.Run();
                    for (int i = 0; i < _systems.Count; i++) _systems[i].PhysicsStep(fixedDt);
                }
                finally
                {
                    Time.InFixedStep = false;
                }
                Time.CompleteFixedStep(fixedDt);
                steps++;
            }

            // 2. input
            for (int i = 0; i < _systems.Count; i++) _systems[i].SampleInput();

            // 3. first runs and per-frame calls
            RunStarts();
            _updates.Run();

            // 4. routines, invocations, delayed destroys, main-thread work
            Routines.Resume();
            Invocations.Run(this);
            RunDelayedDestroys();
            MainThread.Drain();

            // 5. tweens
            for (int i = 0; i < _systems.Count; i++) _systems[i].AdvanceTweens();

            // 6. late frame
            _lateUpdates.Run();
            for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeDraw();

            // 7. drawing
            Draw?.Invoke(this);

            // 8. end of frame
            Routines.ResumeEndOfFrame();
            for (int i = 0; i < _systems.Count; i++) _systems[i].EndOfFrame();

            // 9. clean-up
            DetachDestroyed();
            if (_reloadRequested) DoReload();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            s_current.Value = previousWorld ?? this;
            _stepping = false;
        }
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="condition"/> holds; false if it never did
    /// within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>Steps for <paramref name="seconds"/> of real time in frames of <paramref name="dt"/>.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Tells every component the application is quitting.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        _walkScratch.Clear();
        foreach (Transform root in RootList.ToArray()) CollectComponents(root.SceneObject, _walkScratch, onlyActive: false);
        foreach (Component c in _walkScratch.ToArray())
        {
            if (c.Exists && c.Created) Guard(c, static x => x.OnQuit());
        }
        _walkScratch.Clear();
    }

    // ---- creation and activation ---------------------------------------------------------------------------------

    /// <summary>Makes a live object, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    internal void RegisterNewObject(SceneObject obj, Transform? parent)
    {
        if (parent is not null) obj.Transform.AttachRaw(parent);
        else RootList.Add(obj.Transform);
        obj.ActiveInHierarchy = obj.ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Defers creation and enabling of everything that comes to life inside the scope until it closes,
    /// then runs them in ascending execution order, component by component (as a scene load does).</summary>
    public BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    public readonly struct BatchScope(World world) : IDisposable
    {
        public void Dispose() => world.EndBatch();
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        if (_activationBatch.Count == 0) return;
        List<Component> list = RentComponents();
        list.AddRange(_activationBatch);
        _activationBatch.Clear();
        RunActivation(list);
        ReturnComponents(list);
    }

    /// <summary>Copies a template or a live object into this world (see the copy rules of <see cref="SceneObject"/>).
    /// With a parent and <paramref name="keepWorld"/> false, the source's local placement is kept under the parent.</summary>
    public SceneObject Instantiate(SceneObject source, Transform? parent = null, bool keepWorld = false)
    {
        SceneObject copy = Cloner.CloneTree(source, this, out _);
        if (parent is not null) copy.Transform.AttachRaw(parent);
        else RootList.Add(copy.Transform);
        if (keepWorld && parent is not null)
        {
            copy.Transform.Position = source.Transform.Position;
            copy.Transform.Rotation = source.Transform.Rotation;
        }
        Activate(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject source, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        SceneObject copy = Cloner.CloneTree(source, this, out _);
        if (parent is not null) copy.Transform.AttachRaw(parent);
        else RootList.Add(copy.Transform);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        Activate(copy);
        return copy;
    }

    /// <summary>Copies a component's whole object and returns the copy's matching component.</summary>
    public T Instantiate<T>(T sourceComponent, Transform? parent = null) where T : Component
    {
        SceneObject copy = Cloner.CloneTree(sourceComponent.SceneObject, this, out var map);
        if (parent is not null) copy.Transform.AttachRaw(parent);
        else RootList.Add(copy.Transform);
        Activate(copy);
        return (T)map[sourceComponent];
    }

    private void Activate(SceneObject copyRoot)
    {
        bool parentActive = copyRoot.Transform.Parent is null || copyRoot.Transform.Parent.SceneObject.ActiveInHierarchy;
        SetHierarchyFlags(copyRoot, parentActive);
        List<Component> list = RentComponents();
        CollectComponents(copyRoot, list, onlyActive: true);
        QueueActivation(list);
        ReturnComponents(list);
    }

    private static void SetHierarchyFlags(SceneObject obj, bool parentActive)
    {
        obj.ActiveInHierarchy = parentActive && obj.ActiveSelf;
        foreach (Transform c in obj.Transform.ChildList) SetHierarchyFlags(c.SceneObject, obj.ActiveInHierarchy);
    }

    internal void OnComponentAdded(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (_batchDepth > 0) { _activationBatch.Add(c); return; }
        List<Component> list = RentComponents();
        list.Add(c);
        RunActivation(list);
        ReturnComponents(list);
    }

    /// <summary>Runs (or, inside a batch, queues) the activation of <paramref name="list"/>; the caller keeps the list.</summary>
    private void QueueActivation(List<Component> list)
    {
        if (list.Count == 0) return;
        if (_batchDepth > 0) { _activationBatch.AddRange(list); return; }
        RunActivation(list);
    }

    // ---- activation scratch lists --------------------------------------------------------------------------------
    // Activation and deactivation can nest (an enable callback activates another object), so each pass rents its own
    // list; the lists are reused, so switching pooled objects on and off every frame allocates nothing.

    private readonly Stack<List<Component>> _componentLists = new();

    private List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();

    private void ReturnComponents(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    /// <summary>Stable sort by execution order, in place: insertion for the short lists of pooled objects, a keyed
    /// sort for the long ones of scene loads.</summary>
    private static void SortByExecutionOrder(List<Component> list)
    {
        if (list.Count <= 64)
        {
            for (int i = 1; i < list.Count; i++)
            {
                Component x = list[i];
                int j = i - 1;
                while (j >= 0 && list[j].ExecutionOrder > x.ExecutionOrder)
                {
                    list[j + 1] = list[j];
                    j--;
                }
                list[j + 1] = x;
            }
            return;
        }
        var keyed = new (int Order, int Index, Component C)[list.Count];
        for (int i = 0; i < list.Count; i++) keyed[i] = (list[i].ExecutionOrder, i, list[i]);
        Array.Sort(keyed, static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        for (int i = 0; i < keyed.Length; i++) list[i] = keyed[i].C;
    }

    /// <summary>Creates (when not yet created) and enables components, in ascending execution order.</summary>
    private void RunActivation(List<Component> list)
    {
        SortByExecutionOrder(list);
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.Exists || !c.SceneObject.ActiveInHierarchy) continue;
            if (!c.Created)
            {
                c.Created = true;
                c.Creating = true;
                Guard(c, static x => x.OnCreate());
                c.Creating = false;
                if (!c.Exists) continue;
            }
            if (c.IsEnabled && c.SceneObject.ActiveInHierarchy && !c.Live) GoLive(c);
        }
    }

    private void GoLive(Component c)
    {
        c.Live = true;
        Guard(c, static x => x.OnEnable());
        if (!c.Exists || !c.Live) return;
        ComponentTypeInfo info = c.TypeInfo;
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        if (info.HasUpdate) _updates.Add(c);
        if (info.HasFixedUpdate) _fixedUpdates.Add(c);
        if (info.HasLateUpdate) _lateUpdates.Add(c);
    }

    private void GoDormant(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        _updates.Remove(c);
        _fixedUpdates.Remove(c);
        _lateUpdates.Remove(c);
        Guard(c, static x => x.OnDisable());
    }

    /// <summary>First-run calls for components that went live since the last pass, in execution order.
    /// Components that are not live at that moment keep waiting for their first run.</summary>
    private void RunStarts()
    {
        // Components that go live during a first-run call get theirs in the same pass, before any per-frame call.
        for (int pass = 0; _startQueue.Count > 0 && pass < 64; pass++)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            if (_startBatch.Count > 1)
            {
                // Stable by execution order.
                for (int i = 1; i < _startBatch.Count; i++)
                {
                    Component x = _startBatch[i];
                    int j = i - 1;
                    while (j >= 0 && _startBatch[j].ExecutionOrder > x.ExecutionOrder)
                    {
                        _startBatch[j + 1] = _startBatch[j];
                        j--;
                    }
                    _startBatch[j + 1] = x;
                }
            }
            for (int i = 0; i < _startBatch.Count; i++)
            {
                Component c = _startBatch[i];
                c.StartQueued = false;
                if (!c.Exists || c.Started) continue;
                if (!c.Live) continue; // queued again when it next goes live
                c.Started = true;
                Guard(c, static x => x.OnStart());
            }
            _startBatch.Clear();
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Exists || !c.Created || !c.SceneObject.ActiveInHierarchy) return;
        if (c.IsEnabled) GoLive(c);
        else GoDormant(c);
    }

    /// <summary>Brings the activity of <paramref name="obj"/>'s subtree up to date after its own flag or its parent changed.</summary>
    internal void RefreshActivity(SceneObject obj, bool? wasActiveOverride = null)
    {
        bool was = wasActiveOverride ?? obj.ActiveInHierarchy;
        Transform? parent = obj.Transform.Parent;
        bool now = obj.Exists && obj.ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (was == now && wasActiveOverride is null) return;
        if (now)
        {
            SetHierarchyFlags(obj, parent is null || parent.SceneObject.ActiveInHierarchy);
            if (!was)
            {
                List<Component> list = RentComponents();
                CollectComponents(obj, list, onlyActive: true);
                QueueActivation(list);
                ReturnComponents(list);
            }
        }
        else if (was)
        {
            List<Component> list = RentComponents();
            CollectComponents(obj, list, onlyActive: true);
            SetHierarchyFlags(obj, false);
            for (int i = 0; i < list.Count; i++) GoDormant(list[i]);
            ReturnComponents(list);
            StopRoutinesBelow(obj);
        }
        else
        {
            SetHierarchyFlags(obj, false);
        }
    }

    private void StopRoutinesBelow(SceneObject obj)
    {
        Routines.StopAllOn(obj);
        foreach (Transform c in obj.Transform.ChildList) StopRoutinesBelow(c.SceneObject);
    }

    private static void CollectComponents(SceneObject obj, List<Component> into, bool onlyActive)
    {
        if (onlyActive && !obj.ActiveInHierarchy) return;
        foreach (Component c in obj.ComponentList)
        {
            if (c.Exists) into.Add(c);
        }
        foreach (Transform child in obj.Transform.ChildList) CollectComponents(child.SceneObject, into, onlyActive);
    }

    // ---- destruction -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Destroys an object (with its children) or a single component, now or after <paramref name="delay"/> scaled
    /// seconds. It reads as gone at once (<see cref="EngineObject.Exists"/> false); live components get their disable
    /// callback, then every created component its destroy callback; the object leaves the hierarchy at the end of the frame.
    /// </summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || !target.Exists) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Time.TimeAsDouble + delay));
            return;
        }
        switch (target)
        {
            case SceneObject obj:
                DestroyObject(obj);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            case Asset a:
                a.Release();
                break;
        }
    }

    private void DestroyObject(SceneObject obj)
    {
        var comps = new List<Component>();
        var objs = new List<SceneObject>();
        obj.Walk(o => { if (o.Exists) objs.Add(o); });
        foreach (SceneObject o in objs)
        {
            foreach (Component c in o.ComponentList) if (c.Exists) comps.Add(c);
            o.MarkGone();
        }
        foreach (Component c in comps)
        {
            c.MarkGone();
        }
        foreach (SceneObject o in objs) Routines.StopAllOn(o);
        foreach (Component c in comps)
        {
            if (c.Creating) continue;
            GoDormant(c);
        }
        foreach (Component c in comps)
        {
            Invocations.DropAllOf(c);
            if (c.Created && !c.Creating) Guard(c, static x => x.OnDestroy());
        }
        foreach (SceneObject o in objs) o.ActiveInHierarchy = false;
        _destroyedObjects.Add(obj);
    }

    private void DestroyComponent(Component c)
    {
        c.MarkGone();
        Routines.StopAllOf(c);
        Invocations.DropAllOf(c);
        _destroyedComponents.Add(c);
        if (c.Creating) return; // destroyed during its own creation: nothing more
        GoDormant(c);
        if (c.Created) Guard(c, static x => x.OnDestroy());
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            (EngineObject target, double due) = _delayedDestroys[i];
            if (!Time.Reached(due)) continue;
            _delayedDestroys.RemoveAt(i--);
            Destroy(target);
        }
    }

    private void DetachDestroyed()
    {
        if (_destroyedComponents.Count > 0)
        {
            foreach (Component c in _destroyedComponents) c.SceneObject.ComponentList.Remove(c);
            _destroyedComponents.Clear();
        }
        if (_destroyedObjects.Count == 0) return;
        foreach (SceneObject o in _destroyedObjects)
        {
            o.Transform.DetachFromCurrentParent();
        }
        _destroyedObjects.Clear();
    }

    // ---- scene -----------------------------------------------------------------------------------------------------

    /// <summary>Asks for the scene to be reloaded at the end of this frame (or at once when not stepping):
    /// every object not kept across loads is destroyed, then <see cref="SceneBuilder"/> builds the scene again.</summary>
    public void LoadScene()
    {
        if (_stepping) _reloadRequested = true;
        else DoReload();
    }

    /// <summary>Builds the scene with <see cref="SceneBuilder"/> inside one activation batch.</summary>
    public void BuildScene()
    {
        if (SceneBuilder is null) return;
        using (Batch()) SceneBuilder(this);
    }

    private void DoReload()
    {
        _reloadRequested = false;
        foreach (Transform root in RootList.ToArray())
        {
            if (!root.SceneObject.KeptAcrossLoads) Destroy(root.SceneObject);
        }
        DetachDestroyed();
        BuildScene();
    }

    // ---- finding ---------------------------------------------------------------------------------------------------

    /// <summary>First active object with the tag, in scene order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (Transform root in RootList)
        {
            SceneObject? found = FindWithTag(root.SceneObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindWithTag(SceneObject o, string tag)
    {
        if (!o.Exists || !o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (Transform c in o.Transform.ChildList)
        {
            SceneObject? f = FindWithTag(c.SceneObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every active object with the tag, in scene order (depth first over the roots).</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (Transform root in RootList) CollectTagged(root.SceneObject, tag, results);
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.Exists || !o.ActiveInHierarchy) return;
        if (o.Tag == tag) results.Add(o);
        foreach (Transform c in o.Transform.ChildList) CollectTagged(c.SceneObject, tag, results);
    }

    /// <summary>First live component of the type in scene order (on active objects unless asked).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (Transform root in RootList)
        {
            T? f = root.SceneObject.Exists ? root.SceneObject.GetComponentInChildren<T>(includeInactive) : null;
            if (f is not null) return f;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (Transform root in RootList)
        {
            if (root.SceneObject.Exists) root.SceneObject.GetComponentsInChildren(list, includeInactive);
        }
        return list;
    }

    /// <summary>First live, active object with the name, depth first over the roots in scene order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (Transform root in RootList)
        {
            SceneObject? found = FindNamed(root.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindNamed(SceneObject o, string name)
    {
        if (!o.Exists || !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (Transform c in o.Transform.ChildList)
        {
            SceneObject? f = FindNamed(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    private void Guard(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {ex}");
        }
    }
}
