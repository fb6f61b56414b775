using Zorvane.Engine;

namespace quillmoor.events.runtime;

/// <summary>One declared event of the bus: its name and the listeners registered under it.</summary>
[Serializable]
public sealed class EventsType
{
    public string EventName = "";
    public List<QXB_EventManagerListener> Eventlistener = new();

    /// <summary>Delivers the payload-less event to every listener entry of this name set up for no payload.</summary>
    public void TestEvent()
    {
        foreach (QXB_EventManagerListener listener in Eventlistener.ToArray())
        {
            if (!EngineObject.Alive(listener)) continue;
            foreach (Listenerlist entry in listener.EventListeners)
            {
                if (entry.EventName == EventName && entry.Parameters == Listenerlist.ParameterType.None)
                {
                    listener.TriggerEventNone(EventName);
                }
            }
        }
    }
}

/// <summary>
/// The string-keyed event bus through which scene objects talk by designer-chosen names. Runs before default-order
/// components so listeners enabled with it find it.
/// </summary>
/// <remarks>
/// Dispatch walks a snapshot of the listeners taken when the trigger starts; a listener disabled or destroyed during
/// the dispatch is skipped, and one registered during it first hears the next event.
/// </remarks>
[ExecutionOrder(-1)]
public sealed class QXB_EventManager : Component
{
    private static readonly WorldSingleton<QXB_EventManager> s_instance = new();
    private readonly Stack<List<QXB_EventManagerListener>> _snapshots = new();

    public List<EventsType> Events = new();

    public static QXB_EventManager? Instance
    {
        get => s_instance.Instance;
        set => s_instance.Instance = value;
    }

    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.ComponentOnly, keepAcrossLoads: true);

    protected override void OnDestroy() => s_instance.Release(this);

    public void TriggerEventNone(string Value) => Dispatch(Value, static (l, n, _) => l.TriggerEventNone(n), 0);

    public void TriggerEventFloat(string EventName, float Value) => Dispatch(EventName, static (l, n, v) => l.TriggerEventFloat(v, n), Value);

    public void TriggerEventInt(string EventName, int Value) => Dispatch(EventName, static (l, n, v) => l.TriggerEventInt(v, n), Value);

    public void TriggerEventSceneObject(string EventName, SceneObject? Value) => Dispatch(EventName, static (l, n, v) => l.TriggerEventSceneObject(v, n), Value);

    public void TriggerEventString(string EventName, string Value) => Dispatch(EventName, static (l, n, v) => l.TriggerEventString(v, n), Value);

    public void TriggerEventBool(string EventName, bool Value) => Dispatch(EventName, static (l, n, v) => l.TriggerEventBool(v, n), Value);

    public void TriggerEventCustom(string EventName, EngineObject? Value) => Dispatch(EventName, static (l, n, v) => l.TriggerEventCustom(v, n), Value);

    /// <summary>Appends the listener to the first declared event of that name; nothing when none is declared.</summary>
    public void AddListener(string Value, QXB_EventManagerListener listener) => Find(Value)?.Eventlistener.Add(listener);

    /// <summary>Removes the listener's first occurrence from the first declared event of that name.</summary>
    public void RemoveListener(string Value, QXB_EventManagerListener listener) => Find(Value)?.Eventlistener.Remove(listener);

    private EventsType? Find(string name)
    {
        foreach (EventsType e in Events)
        {
            if (e.EventName == name) return e;
        }
        return null;
    }

    private void Dispatch<T>(string name, Action<QXB_EventManagerListener, string, T> deliver, T payload)
    {
        EventsType? entry = Find(name);
        if (entry is null) return;
        List<QXB_EventManagerListener> snapshot = _snapshots.Count > 0 ? _snapshots.Pop() : new List<QXB_EventManagerListener>();
        snapshot.AddRange(entry.Eventlistener);
        try
        {
            foreach (QXB_EventManagerListener listener in snapshot)
            {
                if (!EngineObject.Alive(listener) || !listener.IsActiveAndEnabled) continue;
                deliver(listener, name, payload);
            }
        }
        finally
        {
            snapshot.Clear();
            _snapshots.Push(snapshot);
        }
    }
}

/// <summary>One name a listener answers, with a reaction per payload kind.</summary>
[Serializable]
public sealed class Listenerlist
{
    public enum ParameterType { None = 0, Int = 1, Float = 2, String = 3, SceneObject = 4, Bool = 5, Custom = 6 }

    public string EventName = "";
    public ParameterType Parameters;
    public SceneEvent NoneEvent = new();
    public SceneEvent<float> FloatEvent = new();
    public SceneEvent<int> IntEvent = new();
    public SceneEvent<SceneObject?> SceneObjectEvent = new();
    public SceneEvent<string> StringEvent = new();
    public SceneEvent<bool> BoolEvent = new();
    public SceneEvent<EngineObject?> ObjectEvent = new();
}

/// <summary>
/// Answers bus events by name while enabled. On enable it registers under every name of its entries (a name listed
/// twice registers twice); on disable it removes itself once per entry.
/// </summary>
public sealed class QXB_EventManagerListener : Component
{
    public bool DebugMode;
    public Listenerlist[] EventListeners = Array.Empty<Listenerlist>();

    protected override void OnEnable()
    {
        QXB_EventManager? bus = QXB_EventManager.Instance;
        if (bus is null)
        {
            Log.Current.Warning($"Event listener '{Name}' found no event manager; it will hear nothing.");
            return;
        }
        foreach (Listenerlist l in EventListeners) bus.AddListener(l.EventName, this);
    }

    protected override void OnDisable()
    {
        QXB_EventManager? bus = QXB_EventManager.Instance;
        if (bus is null) return;
        foreach (Listenerlist l in EventListeners) bus.RemoveListener(l.EventName, this);
    }

    public void TriggerEventNone(string EventName) => Entry(EventName)?.NoneEvent.Raise();

    public void TriggerEventFloat(float Value, string EventName) => Entry(EventName)?.FloatEvent.Raise(Value);

    public void TriggerEventInt(int Value, string EventName) => Entry(EventName)?.IntEvent.Raise(Value);

    public void TriggerEventSceneObject(SceneObject? Value, string EventName) => Entry(EventName)?.SceneObjectEvent.Raise(Value);

    public void TriggerEventString(string Value, string EventName) => Entry(EventName)?.StringEvent.Raise(Value);

    public void TriggerEventBool(bool Value, string EventName) => Entry(EventName)?.BoolEvent.Raise(Value);

    public void TriggerEventCustom(EngineObject? Value, string EventName) => Entry(EventName)?.ObjectEvent.Raise(Value);

    private Listenerlist? Entry(string name)
    {
        foreach (Listenerlist l in EventListeners)
        {
            if (l.EventName != name) continue;
            if (DebugMode) Log.Current.Info("Event Fired: " + name);
            return l;
        }
        return null;
    }
}

/// <summary>Raises its one configured event name on the bus, with or without a payload.</summary>
public sealed class QXB_EventTriggerParamater : Component
{
    public string EventName = "";

    public void EventFired() => Bus()?.TriggerEventNone(EventName);

    public void EventFired(float value) => Bus()?.TriggerEventFloat(EventName, value);

    public void EventFired(int value) => Bus()?.TriggerEventInt(EventName, value);

    public void EventFired(SceneObject? value) => Bus()?.TriggerEventSceneObject(EventName, value);

    public void EventFired(string value) => Bus()?.TriggerEventString(EventName, value);

    public void EventFired(bool value) => Bus()?.TriggerEventBool(EventName, value);

    public void EventFired(EngineObject? value) => Bus()?.TriggerEventCustom(EventName, value);

    private QXB_EventManager? Bus()
    {
        QXB_EventManager? bus = QXB_EventManager.Instance;
        if (bus is null) Log.Current.Warning($"Event '{EventName}' fired by '{Name}' with no event manager in the scene.");
        return bus;
    }
}
