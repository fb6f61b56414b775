using System.Runtime.CompilerServices;

namespace Zorvane.Engine;

/// <summary>A named, typed value of a <see cref="Blackboard"/>.</summary>
[Serializable]
public abstract class Variable
{
    private protected Variable(string name) => Name = name;

    public string Name { get; }

    /// <summary>The blackboard holding the variable (told of every write).</summary>
    internal Blackboard? Board;

    public abstract Type Type { get; }

    /// <summary>The value as an object (boxes value types: for tools and tests, not per-frame code).</summary>
    public abstract object? BoxedValue { get; }

    /// <summary>Reads the value as <typeparamref name="TOut"/>, converting when the types differ (see
    /// <see cref="Blackboard"/>). False when it cannot be converted.</summary>
    public abstract bool TryRead<TOut>(out TOut value);

    /// <summary>Writes a value of another type, converting it. False when it cannot be converted.</summary>
    public abstract bool TryWrite<TIn>(TIn value);

    internal static Variable Create(Type type, string name) =>
        (Variable)Activator.CreateInstance(typeof(Variable<>).MakeGenericType(type), name)!;
}

[Serializable]
public sealed class Variable<T> : Variable
{
    private T _value = default!;

    public Variable(string name) : base(name) { }

    public override Type Type => typeof(T);

    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            Board?.NotifyChanged(this);
        }
    }

    public override object? BoxedValue => _value;

    public override bool TryRead<TOut>(out TOut value)
    {
        if (typeof(TOut) == typeof(T))
        {
            value = Unsafe.As<T, TOut>(ref _value);
            return true;
        }
        return BlackboardConvert.TryConvert(_value, out value);
    }

    public override bool TryWrite<TIn>(TIn value)
    {
        if (typeof(TIn) == typeof(T))
        {
            Value = Unsafe.As<TIn, T>(ref value);
            return true;
        }
        if (!BlackboardConvert.TryConvert(value, out T converted)) return false;
        Value = converted;
        return true;
    }
}

/// <summary>
/// Named, typed variables shared by the tasks of the graphs on an object (and written by the object's other
/// components).
/// </summary>
/// <remarks>
/// - <see cref="Set{T}"/> on a missing name adds the variable; on a variable of another type it converts the value
///   when it can, and otherwise replaces the variable by one of the new type (with a warning).
/// - <see cref="Get{T}"/> of a missing name returns the default and warns (once per name, so a graph that polls a
///   missing variable each frame does not flood the log).
/// - Conversions between types: numbers (int, float, double, long) into each other and into bool; a scene object,
///   transform or component into a scene object, transform or a component of the object; anything into object.
///   Reading and writing a variable with its own type allocates nothing.
/// - <see cref="VariableChanged"/> is raised with the name after every write, changed value or not.
/// </remarks>
public sealed class Blackboard : Component
{
    private readonly Dictionary<string, Variable> _variables = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedMissing = new(StringComparer.Ordinal);

    /// <summary>Raised with the variable's name after each write.</summary>
    public SceneEvent<string> VariableChanged = new();

    /// <summary>Changes whenever a variable is added, removed or replaced (bound parameters look it up again).</summary>
    public int Version { get; private set; }

    public int Count => _variables.Count;

    /// <summary>The variables, in no particular order.</summary>
    public IEnumerable<Variable> Variables => _variables.Values;

    public bool Has(string name) => name is not null && _variables.ContainsKey(name);

    public Variable? GetVariable(string name) => name is not null && _variables.TryGetValue(name, out Variable? v) ? v : null;

    /// <summary>Declares a variable of type <typeparamref name="T"/> (replacing one of another type) and gives its value.</summary>
    public Variable<T> AddVariable<T>(string name, T value = default!)
    {
        if (_variables.TryGetValue(name, out Variable? existing) && existing is Variable<T> same)
        {
            same.Value = value;
            return same;
        }
        var created = new Variable<T>(name) { Board = this };
        _variables[name] = created;
        _warnedMissing.Remove(name);
        Version++;
        created.Value = value;
        return created;
    }

    public bool Remove(string name)
    {
        if (!_variables.Remove(name, out Variable? v)) return false;
        v.Board = null;
        Version++;
        return true;
    }

    /// <summary>The value of <paramref name="name"/> as <typeparamref name="T"/>; the default (with a warning) when the
    /// variable is missing or cannot be read as that type.</summary>
    public T Get<T>(string name)
    {
        if (name is null || !_variables.TryGetValue(name, out Variable? v))
        {
            WarnMissing(name);
            return default!;
        }
        if (v is Variable<T> typed) return typed.Value;
        if (v.TryRead(out T value)) return value;
        Log.Current.Warning($"Blackboard variable '{name}' of type {v.Type.Name} cannot be read as {typeof(T).Name}.");
        return default!;
    }

    /// <summary>Like <see cref="Get{T}"/> without the warning: false when missing or not readable as the type.</summary>
    public bool TryGet<T>(string name, out T value)
    {
        if (name is not null && _variables.TryGetValue(name, out Variable? v))
        {
            if (v is Variable<T> typed)
            {
                value = typed.Value;
                return true;
            }
            if (v.TryRead(out value)) return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Writes <paramref name="value"/> under <paramref name="name"/>, adding the variable when missing. A value
    /// given as plain object makes a variable of the value's own type.</summary>
    public void Set<T>(string name, T value)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Current.Warning("Blackboard: a variable needs a name.");
            return;
        }
        if (_variables.TryGetValue(name, out Variable? v))
        {
            if (v is Variable<T> typed)
            {
                typed.Value = value;
                return;
            }
            if (v.TryWrite(value)) return;
            Log.Current.Warning($"Blackboard variable '{name}' changes type from {v.Type.Name} to {TypeOf(value).Name}.");
        }
        Type type = TypeOf(value);
        if (type == typeof(T))
        {
            AddVariable(name, value);
            return;
        }
        Variable created = Variable.Create(type, name);
        created.Board = this;
        _variables[name] = created;
        _warnedMissing.Remove(name);
        Version++;
        created.TryWrite(value);
    }

    /// <summary>Writes a value whose type is known only at run time (configuration records). Null is written as a
    /// null object when the variable is missing.</summary>
    public void SetValue(string name, object? value) => Set<object?>(name, value);

    public object? GetValue(string name) => Get<object?>(name);

    internal void NotifyChanged(Variable v)
    {
        if (VariableChanged.ListenerCount > 0 || VariableChanged.WiredCount > 0) VariableChanged.Raise(v.Name);
    }

    internal void WarnMissing(string? name)
    {
        name ??= "";
        if (!_warnedMissing.Add(name)) return;
        Log.Current.Warning($"Blackboard on '{Name}' has no variable '{name}'; the default value is used.");
    }

    private static Type TypeOf<T>(T value) =>
        typeof(T) == typeof(object) && value is not null ? value.GetType() : typeof(T);
}

/// <summary>The conversions a blackboard allows between a variable's type and the type it is read or written as.</summary>
internal static class BlackboardConvert
{
    public static bool TryConvert<TIn, TOut>(TIn value, out TOut result)
    {
        if (value is TOut same)
        {
            result = same;
            return true;
        }
        if (value is null)
        {
            result = default!;
            return !typeof(TOut).IsValueType || Nullable.GetUnderlyingType(typeof(TOut)) is not null;
        }
        if (TryConvertObject(value, typeof(TOut), out object? converted))
        {
            if (converted is TOut typed)
            {
                result = typed;
                return true;
            }
            if (converted is null && !typeof(TOut).IsValueType)
            {
                result = default!;
                return true;
            }
        }
        result = default!;
        return false;
    }

    private static bool TryConvertObject(object value, Type to, out object? result)
    {
        result = null;
        // Scene references: an object, its transform and its components stand for one another.
        SceneObject? obj = value switch
        {
            SceneObject o => o,
            Transform t => t.SceneObject,
            Component c => c.SceneObject,
            _ => null,
        };
        if (obj is not null)
        {
            if (to == typeof(SceneObject))
            {
                result = obj;
                return true;
            }
            if (to == typeof(Transform))
            {
                result = obj.Transform;
                return true;
            }
            if (typeof(Component).IsAssignableFrom(to))
            {
                foreach (Component c in obj.Components)
                {
                    if (c.Exists && to.IsInstanceOfType(c))
                    {
                        result = c;
                        return true;
                    }
                }
                return true; // no such component: reads as none
            }
            return false;
        }
        if (value is IConvertible && (to == typeof(int) || to == typeof(float) || to == typeof(double) || to == typeof(long) || to == typeof(bool)))
        {
            try
            {
                result = Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
            {
                return false;
            }
        }
        return false;
    }
}
