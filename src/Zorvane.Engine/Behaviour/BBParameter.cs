namespace Zorvane.Engine;

/// <summary>
/// A task's input or output: bound to a named variable of the owner's blackboard, holding a constant, or "none" (set
/// to use the blackboard but with no variable chosen). Reading a bound parameter gives the variable's current value;
/// writing sets the variable (adding it when missing). A none parameter reads as the default and ignores writes.
/// </summary>
[Serializable]
public abstract class BBParameter : IGraphPart
{
    private protected string? _name;
    private protected bool _useBlackboard;
    private protected Blackboard? _board;
    private protected Variable? _variable;
    private protected int _version = -1;
    private protected bool _warned;

    /// <summary>The bound variable's name (null for a constant). Setting it binds the parameter; "" makes it none.</summary>
    public string? Name
    {
        get => _name;
        set
        {
            _name = value;
            _useBlackboard = value is not null;
            _variable = null;
        }
    }

    /// <summary>True when the parameter reads and writes the blackboard rather than its constant.</summary>
    public bool UseBlackboard => _useBlackboard;

    /// <summary>Meant for the blackboard but with no variable chosen.</summary>
    public bool IsNone => _useBlackboard && string.IsNullOrEmpty(_name);

    /// <summary>Bound to a named variable.</summary>
    public bool IsDefined => _useBlackboard && !string.IsNullOrEmpty(_name);

    /// <summary>The blackboard a bound parameter reads; set by the graph when it starts.</summary>
    public Blackboard? Blackboard
    {
        get => _board;
        set
        {
            _board = value;
            _variable = null;
            _version = -1;
        }
    }

    public abstract Type VariableType { get; }

    /// <summary>The value as an object (boxes value types: for tools, logs and tests).</summary>
    public abstract object? BoxedValue { get; }

    /// <summary>The bound variable, looked up again only when the blackboard's set of variables changed.</summary>
    private protected Variable? Resolve()
    {
        if (_board is null || string.IsNullOrEmpty(_name)) return null;
        if (_variable is null || _version != _board.Version)
        {
            _variable = _board.GetVariable(_name);
            _version = _board.Version;
        }
        return _variable;
    }

    private protected void WarnUnbound()
    {
        if (_warned) return;
        _warned = true;
        Log.Current.Warning($"Parameter bound to '{_name}' has no blackboard; the default value is used.");
    }

    void IGraphPart.ResetRuntime()
    {
        _board = null;
        _variable = null;
        _version = -1;
        _warned = false;
    }

    public override string ToString() => _useBlackboard ? (IsNone ? "<none>" : "$" + _name) : BoxedValue?.ToString() ?? "null";
}

[Serializable]
public sealed class BBParameter<T> : BBParameter
{
    private T _value = default!;

    /// <summary>A constant holding the default value.</summary>
    public BBParameter() { }

    /// <summary>A constant.</summary>
    public BBParameter(T value) => _value = value;

    /// <summary>Bound to the blackboard variable <paramref name="name"/>.</summary>
    public static BBParameter<T> Bound(string name) => new() { Name = name };

    /// <summary>Meant for the blackboard, with no variable chosen.</summary>
    public static BBParameter<T> None() => new() { Name = "" };

    public static implicit operator BBParameter<T>(T value) => new(value);

    public override Type VariableType => typeof(T);

    public override object? BoxedValue => Value;

    public T Value
    {
        get
        {
            if (!_useBlackboard) return _value;
            if (string.IsNullOrEmpty(_name)) return default!;
            Variable? v = Resolve();
            if (v is Variable<T> typed) return typed.Value;
            if (v is null)
            {
                if (_board is null) WarnUnbound();
                else _board.WarnMissing(_name);
                return default!;
            }
            if (v.TryRead(out T read)) return read;
            if (!_warned)
            {
                _warned = true;
                Log.Current.Warning($"Blackboard variable '{_name}' of type {v.Type.Name} cannot be read as {typeof(T).Name}.");
            }
            return default!;
        }
        set
        {
            if (!_useBlackboard)
            {
                _value = value;
                return;
            }
            if (string.IsNullOrEmpty(_name)) return;
            Variable? v = Resolve();
            if (v is Variable<T> typed)
            {
                typed.Value = value;
                return;
            }
            if (_board is null)
            {
                WarnUnbound();
                return;
            }
            _board.Set(_name, value);
        }
    }

    /// <summary>True when the value is null or a destroyed engine object (never for value types).</summary>
    public bool IsNull
    {
        get
        {
            if (typeof(T).IsValueType) return false;
            object? v = Value;
            return v is null || (v is EngineObject e && !e.Exists) || (v is Transform t && !t.SceneObject.Exists);
        }
    }

    /// <summary>Not none, and not null or destroyed.</summary>
    public bool HasValue => !IsNone && !IsNull;

    public bool IsNoneOrNull => IsNone || IsNull;
}
