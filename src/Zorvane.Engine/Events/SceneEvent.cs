using System.Reflection;

namespace Zorvane.Engine;

/// <summary>
/// A call wired by content (a scene or template builder) into an event: a method of a component, optionally with a
/// fixed argument. When a hierarchy is copied, a wired call whose target is inside the copy is re-aimed at the copy.
/// </summary>
public abstract class WiredCall
{
    internal abstract WiredCall Remap(IReadOnlyDictionary<object, object> map);

    /// <summary>Calls a wiring that takes none of the event's arguments.</summary>
    internal virtual void CallPlain() { }

    internal static TDelegate RemapDelegate<TDelegate>(TDelegate d, IReadOnlyDictionary<object, object> map) where TDelegate : Delegate
    {
        if (d.Target is not null && map.TryGetValue(d.Target, out object? replacement))
        {
            return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), replacement, d.Method);
        }
        return d;
    }
}

/// <summary>Shared machinery of the scene events: listener storage and the raise rules.</summary>
/// <remarks>
/// Wired calls run first in wiring order, then listeners added by code in the order added. A listener added during a
/// raise is first called at the next raise; one removed during a raise is not called again. A listener that throws is
/// logged and the next one still runs. Raising allocates nothing.
/// A raise from inside a listener is a raise of its own: it calls every listener present at that moment, including one
/// added earlier in the outer raise. Removing a listener removes its first registration. Copying a hierarchy copies
/// the wired calls (re-aimed at the copy) but not the listeners added by code, which the copy's own code adds again.
/// </remarks>
public abstract class SceneEventBase
{
    private protected readonly List<WiredCall> _wired = new();
    private protected readonly List<Delegate?> _listeners = new();
    private int _raiseDepth;
    private bool _needsCompact;

    public int WiredCount => _wired.Count;

    /// <summary>Listeners added by code and not removed.</summary>
    public int ListenerCount
    {
        get
        {
            int n = 0;
            foreach (Delegate? d in _listeners) if (d is not null) n++;
            return n;
        }
    }

    /// <summary>The wired calls' target objects (for content checks).</summary>
    public IEnumerable<object?> WiredTargets
    {
        get
        {
            foreach (WiredCall w in _wired) yield return w is IWiredTarget t ? t.Target : null;
        }
    }

    private protected void AddListenerCore(Delegate d) => _listeners.Add(d);

    /// <summary>Makes room for <paramref name="listeners"/> listeners added by code, so that adding them later (in a
    /// steady frame) allocates nothing.</summary>
    public void ReserveListeners(int listeners) => _listeners.EnsureCapacity(listeners);

    private protected void RemoveListenerCore(Delegate d)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            if (_listeners[i] is { } l && l.Equals(d))
            {
                if (_raiseDepth > 0)
                {
                    _listeners[i] = null;
                    _needsCompact = true;
                }
                else
                {
                    _listeners.RemoveAt(i);
                }
                return;
            }
        }
    }

    /// <summary>Removes every listener added by code (wired calls stay).</summary>
    public void RemoveAllListeners()
    {
        if (_raiseDepth > 0)
        {
            for (int i = 0; i < _listeners.Count; i++) _listeners[i] = null;
            _needsCompact = true;
        }
        else
        {
            _listeners.Clear();
        }
    }

    private protected int BeginRaise()
    {
        _raiseDepth++;
        return _listeners.Count;
    }

    private protected void EndRaise()
    {
        if (--_raiseDepth == 0 && _needsCompact)
        {
            _needsCompact = false;
            _listeners.RemoveAll(static d => d is null);
        }
    }

    private protected static void Report(Exception ex, Delegate d)
    {
        Exception inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
        Log.Current.Error($"Event listener {d.Method.DeclaringType?.Name}.{d.Method.Name} failed: {inner}");
    }

    private protected static void Report(Exception ex) => Log.Current.Error($"Wired event call failed: {ex}");

    /// <summary>A copy for a cloned hierarchy: wired calls re-aimed, code listeners not copied.</summary>
    internal SceneEventBase CloneFor(IReadOnlyDictionary<object, object> map)
    {
        var copy = (SceneEventBase)Activator.CreateInstance(GetType())!;
        foreach (WiredCall w in _wired) copy._wired.Add(w.Remap(map));
        return copy;
    }
}

internal interface IWiredTarget
{
    object? Target { get; }
}

internal sealed class WiredAction(Action action) : WiredCall, IWiredTarget
{
    public readonly Action Action = action;
    public object? Target => Action.Target;
    internal override void CallPlain() => Action();
    internal override WiredCall Remap(IReadOnlyDictionary<object, object> map) => new WiredAction(RemapDelegate(Action, map));
}

internal sealed class WiredFixed<TArg>(Action<TArg> action, TArg arg) : WiredCall, IWiredTarget
{
    public readonly Action<TArg> Action = action;
    public readonly TArg Arg = arg;
    public object? Target => Action.Target;
    internal override void CallPlain() => Action(Arg);
    internal override WiredCall Remap(IReadOnlyDictionary<object, object> map) => new WiredFixed<TArg>(RemapDelegate(Action, map), Arg);
}

/// <summary>An event with 0 arguments for content wiring and code listeners.</summary>
public class SceneEvent : SceneEventBase
{
    /// <summary>Wires a parameterless method (arguments are dropped).</summary>
    public void Wire(Action method) => _wired.Add(new WiredAction(method));

    /// <summary>Wires a method with a fixed argument.</summary>
    public void Wire<TArg>(Action<TArg> method, TArg argument) => _wired.Add(new WiredFixed<TArg>(method, argument));

    public void AddListener(Action listener) => AddListenerCore(listener);

    public void RemoveListener(Action listener) => RemoveListenerCore(listener);

    public void Raise()
    {
        int count = BeginRaise();
        try
        {
            for (int i = 0; i < _wired.Count; i++)
            {
                WiredCall w = _wired[i];
                try
                {
                    w.CallPlain();
                }
                catch (Exception ex)
                {
                    Report(ex);
                }
            }
            for (int i = 0; i < count && i < _listeners.Count; i++)
            {
                if (_listeners[i] is not Action l) continue;
                try
                {
                    l();
                }
                catch (Exception ex)
                {
                    Report(ex, l);
                }
            }
        }
        finally
        {
            EndRaise();
        }
    }
}

/// <summary>An event with 1 argument for content wiring and code listeners.</summary>
public class SceneEvent<T> : SceneEventBase
{
    /// <summary>Wires a parameterless method (arguments are dropped).</summary>
    public void Wire(Action method) => _wired.Add(new WiredAction(method));

    /// <summary>Wires a method with a fixed argument.</summary>
    public void Wire<TArg>(Action<TArg> method, TArg argument) => _wired.Add(new WiredFixed<TArg>(method, argument));

    /// <summary>Wires a method that takes the event's arguments.</summary>
    public void Wire(Action<T> method) => _wired.Add(new WiredDynamic<T>(method));

    public void AddListener(Action<T> listener) => AddListenerCore(listener);

    public void RemoveListener(Action<T> listener) => RemoveListenerCore(listener);

    public void Raise(T a1)
    {
        int count = BeginRaise();
        try
        {
            for (int i = 0; i < _wired.Count; i++)
            {
                WiredCall w = _wired[i];
                try
                {
                    switch (w)
                    {
                        case WiredDynamic<T> wd: wd.Action(a1); break;
                        default: w.CallPlain(); break;
                    }
                }
                catch (Exception ex)
                {
                    Report(ex);
                }
            }
            for (int i = 0; i < count && i < _listeners.Count; i++)
            {
                if (_listeners[i] is not Action<T> l) continue;
                try
                {
                    l(a1);
                }
                catch (Exception ex)
                {
                    Report(ex, l);
                }
            }
        }
        finally
        {
            EndRaise();
        }
    }
}

internal sealed class WiredDynamic<T>(Action<T> action) : WiredCall, IWiredTarget
{
    public readonly Action<T> Action = action;
    public object? Target => Action.Target;
    internal override WiredCall Remap(IReadOnlyDictionary<object, object> map) => new WiredDynamic<T>(RemapDelegate(Action, map));
}

/// <summary>An event with 2 arguments for content wiring and code listeners.</summary>
public class SceneEvent<T1, T2> : SceneEventBase
{
    /// <summary>Wires a parameterless method (arguments are dropped).</summary>
    public void Wire(Action method) => _wired.Add(new WiredAction(method));

    /// <summary>Wires a method with a fixed argument.</summary>
    public void Wire<TArg>(Action<TArg> method, TArg argument) => _wired.Add(new WiredFixed<TArg>(method, argument));

    /// <summary>Wires a method that takes the event's arguments.</summary>
    public void Wire(Action<T1, T2> method) => _wired.Add(new WiredDynamic<T1, T2>(method));

    public void AddListener(Action<T1, T2> listener) => AddListenerCore(listener);

    public void RemoveListener(Action<T1, T2> listener) => RemoveListenerCore(listener);

    public void Raise(T1 a1, T2 a2)
    {
        int count = BeginRaise();
        try
        {
            for (int i = 0; i < _wired.Count; i++)
            {
                WiredCall w = _wired[i];
                try
                {
                    switch (w)
                    {
                        case WiredDynamic<T1, T2> wd: wd.Action(a1, a2); break;
                        default: w.CallPlain(); break;
                    }
                }
                catch (Exception ex)
                {
                    Report(ex);
                }
            }
            for (int i = 0; i < count && i < _listeners.Count; i++)
            {
                if (_listeners[i] is not Action<T1, T2> l) continue;
                try
                {
                    l(a1, a2);
                }
                catch (Exception ex)
                {
                    Report(ex, l);
                }
            }
        }
        finally
        {
            EndRaise();
        }
    }
}

internal sealed class WiredDynamic<T1, T2>(Action<T1, T2> action) : WiredCall, IWiredTarget
{
    public readonly Action<T1, T2> Action = action;
    public object? Target => Action.Target;
    internal override WiredCall Remap(IReadOnlyDictionary<object, object> map) => new WiredDynamic<T1, T2>(RemapDelegate(Action, map));
}

/// <summary>An event with 3 arguments for content wiring and code listeners.</summary>
public class SceneEvent<T1, T2, T3> : SceneEventBase
{
    /// <summary>Wires a parameterless method (arguments are dropped).</summary>
    public void Wire(Action method) => _wired.Add(new WiredAction(method));

    /// <summary>Wires a method with a fixed argument.</summary>
    public void Wire<TArg>(Action<TArg> method, TArg argument) => _wired.Add(new WiredFixed<TArg>(method, argument));

    /// <summary>Wires a method that takes the event's arguments.</summary>
    public void Wire(Action<T1, T2, T3> method) => _wired.Add(new WiredDynamic<T1, T2, T3>(method));

    public void AddListener(Action<T1, T2, T3> listener) => AddListenerCore(listener);

    public void RemoveListener(Action<T1, T2, T3> listener) => RemoveListenerCore(listener);

    public void Raise(T1 a1, T2 a2, T3 a3)
    {
        int count = BeginRaise();
        try
        {
            for (int i = 0; i < _wired.Count; i++)
            {
                WiredCall w = _wired[i];
                try
                {
                    switch (w)
                    {
                        case WiredDynamic<T1, T2, T3> wd: wd.Action(a1, a2, a3); break;
                        default: w.CallPlain(); break;
                    }
                }
                catch (Exception ex)
                {
                    Report(ex);
                }
            }
            for (int i = 0; i < count && i < _listeners.Count; i++)
            {
                if (_listeners[i] is not Action<T1, T2, T3> l) continue;
                try
                {
                    l(a1, a2, a3);
                }
                catch (Exception ex)
                {
                    Report(ex, l);
                }
            }
        }
        finally
        {
            EndRaise();
        }
    }
}

internal sealed class WiredDynamic<T1, T2, T3>(Action<T1, T2, T3> action) : WiredCall, IWiredTarget
{
    public readonly Action<T1, T2, T3> Action = action;
    public object? Target => Action.Target;
    internal override WiredCall Remap(IReadOnlyDictionary<object, object> map) => new WiredDynamic<T1, T2, T3>(RemapDelegate(Action, map));
}

/// <summary>An event with 4 arguments for content wiring and code listeners.</summary>
public class SceneEvent<T1, T2, T3, T4> : SceneEventBase
{
    /// <summary>Wires a parameterless method (arguments are dropped).</summary>
    public void Wire(Action method) => _wired.Add(new WiredAction(method));

    /// <summary>Wires a method with a fixed argument.</summary>
    public void Wire<TArg>(Action<TArg> method, TArg argument) => _wired.Add(new WiredFixed<TArg>(method, argument));

    /// <summary>Wires a method that takes the event's arguments.</summary>
    public void Wire(Action<T1, T2, T3, T4> method) => _wired.Add(new WiredDynamic<T1, T2, T3, T4>(method));

    public void AddListener(Action<T1, T2, T3, T4> listener) => AddListenerCore(listener);

    public void RemoveListener(Action<T1, T2, T3, T4> listener) => RemoveListenerCore(listener);

    public void Raise(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        int count = BeginRaise();
        try
        {
            for (int i = 0; i < _wired.Count; i++)
            {
                WiredCall w = _wired[i];
                try
                {
                    switch (w)
                    {
                        case WiredDynamic<T1, T2, T3, T4> wd: wd.Action(a1, a2, a3, a4); break;
                        default: w.CallPlain(); break;
                    }
                }
                catch (Exception ex)
                {
                    Report(ex);
                }
            }
            for (int i = 0; i < count && i < _listeners.Count; i++)
            {
                if (_listeners[i] is not Action<T1, T2, T3, T4> l) continue;
                try
                {
                    l(a1, a2, a3, a4);
                }
                catch (Exception ex)
                {
                    Report(ex, l);
                }
            }
        }
        finally
        {
            EndRaise();
        }
    }
}

internal sealed class WiredDynamic<T1, T2, T3, T4>(Action<T1, T2, T3, T4> action) : WiredCall, IWiredTarget
{
    public readonly Action<T1, T2, T3, T4> Action = action;
    public object? Target => Action.Target;
    internal override WiredCall Remap(IReadOnlyDictionary<object, object> map) => new WiredDynamic<T1, T2, T3, T4>(RemapDelegate(Action, map));
}
