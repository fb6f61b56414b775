using System.Collections.Concurrent;
using System.Reflection;

namespace Zorvane.Engine;

/// <summary>What the engine needs to know of a component class, worked out once per class.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();
    private readonly ConcurrentDictionary<string, MethodInfo?> _methods = new();
    private readonly ConcurrentDictionary<string, Action<Component>?> _invokers = new();
    private static readonly MethodInfo s_bindOpen = typeof(ComponentTypeInfo).GetMethod(nameof(BindOpen), BindingFlags.Static | BindingFlags.NonPublic)!;

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasFixedUpdate = Overrides(type, nameof(Component.OnFixedUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate));
    }

    public Type Type { get; }
    public int Order { get; }
    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasLateUpdate { get; }

    public static ComponentTypeInfo Of(Type type) => s_cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    /// <summary>A parameterless instance method of the class by name (public or not), or null.</summary>
    public MethodInfo? FindMethod(string name) => _methods.GetOrAdd(name, n =>
    {
        for (Type? t = Type; t is not null && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    });

    /// <summary>A call of <see cref="FindMethod"/>'s method on any component of the class, built once per name (a
    /// compiled delegate: a call by name allocates nothing, where a reflected call builds its invoker on later use).</summary>
    public Action<Component>? FindInvoker(string name)
    {
        if (_invokers.TryGetValue(name, out Action<Component>? known)) return known;
        MethodInfo? m = FindMethod(name);
        Action<Component>? made = m is null || m.DeclaringType is null ? null
            // A method that returns something cannot be bound as an action: it is called by reflection, its result dropped.
            : m.ReturnType != typeof(void) ? c => m.Invoke(c, null)
            : (Action<Component>)s_bindOpen.MakeGenericMethod(m.DeclaringType).Invoke(null, [m])!;
        return _invokers.GetOrAdd(name, made);
    }

    private static Action<Component> BindOpen<T>(MethodInfo method) where T : class
    {
        Action<T> call = method.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
