namespace Zorvane.Engine;

/// <summary>
/// Static state that belongs to a world: a singleton's Instance, static events, static squad lists.
/// Reads and writes go to the ambient <see cref="World.Current"/>, so each new world starts clean and tests in
/// parallel never see each other's state. Outside any world a process-wide slot is used.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly Func<T>? _initial;
    private T? _detachedValue;
    private bool _detachedSet;

    public WorldLocal() { }

    /// <summary>With a factory for the first read in each world (e.g. a fresh list).</summary>
    public WorldLocal(Func<T> initial) => _initial = initial;

    public T Value
    {
        get
        {
            World? w = World.Current;
            if (w is null)
            {
                if (!_detachedSet && _initial is not null) { _detachedValue = _initial(); _detachedSet = true; }
                return _detachedValue!;
            }
            return SlotIn(w).Value;
        }
        set
        {
            World? w = World.Current;
            if (w is null) { _detachedValue = value; _detachedSet = true; return; }
            SlotIn(w).Value = value;
        }
    }

    /// <summary>This member's slot in <paramref name="world"/>, made (with the initial value) on first use. Values
    /// live in a per-world box so reading and writing value types never allocates.</summary>
    private Slot SlotIn(World world)
    {
        if (world.Locals.TryGetValue(this, out object? v)) return (Slot)v!;
        var slot = new Slot { Value = _initial is null ? default! : _initial() };
        world.Locals[this] = slot;
        return slot;
    }

    private sealed class Slot
    {
        public T Value = default!;
    }
}
