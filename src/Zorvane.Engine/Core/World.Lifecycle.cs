namespace Zorvane.Engine;

public sealed partial class World
{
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

    /// <summary>Objects copied into this world by <c>Instantiate</c> so far (a frame that makes one is making content).</summary>
    public int InstancesMade { get; private set; }

    /// <summary>Components whose create step has run so far. A component on an object that is inactive when made is
    /// created when the object is first active, so a frame that first shows such content is still making it.</summary>
    public int ComponentsCreated { get; private set; }

    /// <summary>Components whose first-run step has run so far (once each, in the frame after they went live).</summary>
    public int ComponentsStarted { get; private set; }

    /// <summary>Objects and components destroyed so far (counted when the destroy takes effect).</summary>
    public int DestroysDone { get; private set; }

    /// <summary>Copies a template or a live object into this world (see the copy rules of <see cref="SceneObject"/>).
    /// With a parent and <paramref name="keepWorld"/> false, the source's local placement is kept under the parent.</summary>
    public SceneObject Instantiate(SceneObject source, Transform? parent = null, bool keepWorld = false)
    {
        InstancesMade++;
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
        InstancesMade++;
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
        InstancesMade++;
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

    private List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();

    private void ReturnComponents(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    /// <summary>Stable insertion sort by execution order, in place, allocating nothing. The lists it gets are mostly
    /// in order already (most components keep the default order), so it costs one pass plus one move for every place
    /// an out-of-order component travels.</summary>
    private static void SortByExecutionOrder(List<Component> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Component x = list[i];
            int order = x.ExecutionOrder;
            int j = i - 1;
            while (j >= 0 && list[j].ExecutionOrder > order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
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
                ComponentsCreated++;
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
            for (int i = 0; i < _startBatch.Count; i++) _startBatch[i].StartQueued = false;
            StartEach(_startBatch); // one not live is queued again when it next goes live
            _startBatch.Clear();
        }
    }

    /// <summary>
    /// Gives the live components of <paramref name="root"/>'s subtree that still wait for their first run that call now,
    /// in execution order (and those that go live during these calls theirs too). For content made in the middle of a
    /// frame (an instance that arrives in the main-thread phase) whose first run sets up what it shows: it is then set
    /// up before the frame is drawn instead of one frame later. Components elsewhere keep their usual first run.
    /// </summary>
    public void StartNow(SceneObject root)
    {
        if (!root.Exists || !root.ActiveInHierarchy) return;
        List<Component> list = RentComponents();
        for (int pass = 0; pass < 64; pass++)
        {
            list.Clear();
            CollectComponents(root, list, onlyActive: true);
            list.RemoveAll(static c => !c.Exists || !c.Live || c.Started);
            if (list.Count == 0) break;
            StartEach(list); // a queued entry of one started here is skipped when the queue comes to it
            if (!root.Exists || !root.ActiveInHierarchy) break;
        }
        ReturnComponents(list);
    }

    /// <summary>The first-run calls of <paramref name="batch"/>, in execution order, for each component that still
    /// exists, is live and has not started (one may go away or start during another's call).</summary>
    private void StartEach(List<Component> batch)
    {
        SortByExecutionOrder(batch);
        for (int i = 0; i < batch.Count; i++)
        {
            Component c = batch[i];
            if (!c.Exists || c.Started || !c.Live) continue;
            c.Started = true;
            ComponentsStarted++;
            Guard(c, static x => x.OnStart());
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
        if (target is not Asset) DestroysDone++;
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
        List<Component> comps = RentComponents();
        List<SceneObject> objs = _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>();
        try
        {
            DestroyObject(obj, comps, objs);
        }
        finally
        {
            ReturnComponents(comps);
            objs.Clear();
            _objectLists.Push(objs);
        }
    }

    private static void CollectLiving(SceneObject obj, List<SceneObject> into)
    {
        if (obj.Exists) into.Add(obj);
        List<Transform> children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectLiving(children[i].SceneObject, into);
    }

    private void DestroyObject(SceneObject obj, List<Component> comps, List<SceneObject> objs)
    {
        CollectLiving(obj, objs);
        foreach (SceneObject o in objs)
        {
            foreach (Component c in o.ComponentList) if (c.Exists) comps.Add(c);
            o.MarkGone();
            Retag(o, o.Tag, "Untagged");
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
            // The object's interface parts were dropped when the component went (and skip a component that is gone).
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

    /// <summary>Builds the scene with <see cref="SceneBuilder"/> inside one activation batch; after the first build
    /// the world's <see cref="StartupHooks"/> run (once).</summary>
    public void BuildScene()
    {
        if (SceneBuilder is null) return;
        using (Batch()) SceneBuilder(this);
        System<StartupHooks>().SceneBuilt();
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
}
