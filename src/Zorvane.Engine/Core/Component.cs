using System.Collections;

namespace Zorvane.Engine;

/// <summary>
/// Behaviour attached to a scene object. Callbacks, in order: <see cref="OnCreate"/> → <see cref="OnEnable"/> →
/// <see cref="OnStart"/> (once, before the first per-frame call, only while enabled and active) → per physics step
/// (<see cref="OnFixedUpdate"/>), per frame (<see cref="OnUpdate"/>), late frame (<see cref="OnLateUpdate"/>) →
/// <see cref="OnDisable"/> → <see cref="OnDestroy"/>. A component on an inactive object is not created until the
/// object is first active. A component destroyed during its own creation gets no further callbacks.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    // Life-cycle state, kept by the world.
    internal bool Created;
    internal bool Creating;
    internal bool Live;          // OnEnable delivered and not yet disabled
    internal bool Started;
    internal bool StartQueued;
    internal ListSlot UpdateSlot, FixedSlot, LateSlot;
    internal List<Invocation>? Invocations;

    internal ComponentTypeInfo TypeInfo => _typeInfo ??= ComponentTypeInfo.Of(GetType());
    private ComponentTypeInfo? _typeInfo;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The world the object lives in; null for a template.</summary>
    public World? World => SceneObject?.World;

    /// <summary>The object's name (components share it).</summary>
    public override string Name { get => SceneObject?.Name ?? ""; set => SceneObject.Name = value; }

    public int ExecutionOrder => TypeInfo.Order;

    /// <summary>The component's own switch. Turning it off delivers <see cref="OnDisable"/> when it was live.</summary>
    public bool IsEnabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, created, and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live && Exists;

    // ---- callbacks -------------------------------------------------------------------------------------------------

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The application is quitting (the host is closing the window).</summary>
    protected internal virtual void OnQuit() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnContactEnter(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnContactExit(Contact contact) { }

    // ---- look-ups --------------------------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // ---- routines --------------------------------------------------------------------------------------------------

    /// <summary>Starts a timed routine on this component's object. Its first step runs at once, up to its first wait.
    /// Returns null (and logs an error) when the object is not active.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        World? world = World;
        if (world is null || !Exists)
        {
            Log.Current.Error($"Routine couldn't be started because '{Name}' is not in a world.");
            return null;
        }
        return world.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) World?.Routines.Stop(routine);
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => World?.Routines.StopAllOf(this);

    // ---- delayed invocations ---------------------------------------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Invocation.Schedule(this, methodName, null, delay, -1f, false);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds; it is known by its method's name.</summary>
    public void Invoke(Action action, float delay, bool realtime = false) =>
        Invocation.Schedule(this, action.Method.Name, action, delay, -1f, realtime);

    public void InvokeRepeating(string methodName, float delay, float period) =>
        Invocation.Schedule(this, methodName, null, delay, period, false);

    public void InvokeRepeating(Action action, float delay, float period) =>
        Invocation.Schedule(this, action.Method.Name, action, delay, period, false);

    public void CancelInvoke() => Invocation.Cancel(this, null);

    public void CancelInvoke(string methodName) => Invocation.Cancel(this, methodName);

    public bool IsInvoking() => Invocation.IsPending(this, null);

    public bool IsInvoking(string methodName) => Invocation.IsPending(this, methodName);

    // ---- engine internals ------------------------------------------------------------------------------------------

    internal void MarkGone()
    {
        Exists = false;
        SceneObject?.ComponentsChanged();
    }

    /// <summary>A field-by-field copy with the engine's own state reset, for cloning a hierarchy.</summary>
    internal Component ShallowCopyFor(SceneObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy.SceneObject = owner;
        copy.Exists = true;
        copy.TakeNewInstanceId();
        copy.Created = copy.Creating = copy.Live = copy.Started = copy.StartQueued = false;
        copy.UpdateSlot = copy.FixedSlot = copy.LateSlot = default;
        copy.Invocations = null;
        return copy;
    }
}

/// <summary>Membership of a component in one of the world's per-frame lists.</summary>
internal struct ListSlot
{
    public bool InList;   // physically present in the list (may be flagged off until the next compaction)
    public bool Active;   // should be called
}
