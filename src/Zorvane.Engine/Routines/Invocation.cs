using System.Reflection;

namespace Zorvane.Engine;

/// <summary>
/// A delayed (once or repeating) call of a component's parameterless method, known by the method's name.
/// Pending calls survive the object's deactivation and the component's disabling, and end when the component is destroyed.
/// </summary>
/// <remarks>
/// Calls come due in the invocation phase (after routines resume): a delay of 0 made before that phase fires in the same
/// frame, one made during it in the next. Calls due in one frame fire in the order they were scheduled. A repeating call
/// fires at most once a frame; when frames are longer than its period it keeps its schedule and catches up one call a
/// frame. A period of 0 or less makes a repeating call fire once. Scheduling on a template or a destroyed component
/// logs an error and schedules nothing.
/// </remarks>
internal sealed class Invocation
{
    public Component Owner = null!;
    public string Name = "";
    public Action? Action;
    public Action<Component>? Method;
    public double Due;
    public float Period;      // <= 0: once
    public bool Realtime;
    public bool Cancelled;

    internal static void Schedule(Component owner, string name, Action? action, float delay, float period, bool realtime)
    {
        World? world = owner.World;
        if (world is null || !owner.Exists)
        {
            Log.Current.Error($"Invocation of {owner.GetType().Name}.{name} couldn't be scheduled because '{owner.Name}' is not live in a world.");
            return;
        }
        Action<Component>? method = null;
        if (action is null)
        {
            method = owner.TypeInfo.FindInvoker(name);
            if (method is null)
            {
                world.Log.Error($"Trying to invoke method {owner.GetType().Name}.{name} couldn't be called.");
                return;
            }
        }
        Clock clock = world.Time;
        var inv = new Invocation
        {
            Owner = owner,
            Name = name,
            Action = action,
            Method = method,
            Due = (realtime ? clock.UnscaledTimeAsDouble : clock.TimeAsDouble) + Math.Max(0f, delay),
            Period = period,
            Realtime = realtime,
        };
        (owner.Invocations ??= new List<Invocation>()).Add(inv);
        world.Invocations.Add(inv);
    }

    internal static void Cancel(Component owner, string? name)
    {
        if (owner.Invocations is null) return;
        foreach (Invocation inv in owner.Invocations)
        {
            if (name is null || inv.Name == name) inv.Cancelled = true;
        }
        owner.Invocations.RemoveAll(static i => i.Cancelled);
    }

    internal static bool IsPending(Component owner, string? name)
    {
        if (owner.Invocations is null) return false;
        foreach (Invocation inv in owner.Invocations)
        {
            if (!inv.Cancelled && (name is null || inv.Name == name)) return true;
        }
        return false;
    }

    internal void Fire(World world)
    {
        try
        {
            if (Action is not null) Action();
            else Method!(Owner);
        }
        catch (Exception ex)
        {
            Exception inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
            world.Log.Error($"Invocation of {Owner.GetType().Name}.{Name} failed: {inner}");
        }
    }
}

/// <summary>The world's pending invocations, fired in the routine phase after routines resume.</summary>
internal sealed class InvocationList
{
    private readonly List<Invocation> _items = new();

    public void Add(Invocation inv) => _items.Add(inv);

    public void Run(World world)
    {
        Clock clock = world.Time;
        int n = _items.Count;
        bool removeAny = false;
        for (int i = 0; i < n; i++)
        {
            Invocation inv = _items[i];
            if (inv.Cancelled || !inv.Owner.Exists) { inv.Cancelled = true; removeAny = true; continue; }
            if (!(inv.Realtime ? clock.ReachedUnscaled(inv.Due) : clock.Reached(inv.Due))) continue;
            if (inv.Period > 0f) inv.Due += inv.Period;
            else inv.Cancelled = true;
            inv.Fire(world);
            if (inv.Cancelled)
            {
                removeAny = true;
                inv.Owner.Invocations?.Remove(inv);
            }
        }
        if (removeAny) _items.RemoveAll(static i => i.Cancelled);
    }

    public void DropAllOf(Component c)
    {
        if (c.Invocations is null) return;
        foreach (Invocation inv in c.Invocations) inv.Cancelled = true;
        c.Invocations = null;
    }
}
