namespace Zorvane.Engine;

/// <summary>The per-frame phase an <see cref="UpdateList"/> calls.</summary>
internal enum UpdatePhase
{
    /// <summary>Per-frame calls (<see cref="Component.OnUpdate"/>).</summary>
    Update,

    /// <summary>Per-physics-step calls (<see cref="Component.OnFixedUpdate"/>).</summary>
    FixedUpdate,

    /// <summary>Late-frame calls (<see cref="Component.OnLateUpdate"/>).</summary>
    LateUpdate,
}

/// <summary>
/// Components called in one per-frame phase, kept sorted by execution order (stable: earlier arrivals first).
/// Adds and removes made while the list is being walked take effect after the walk, so a walk never skips or
/// repeats an entry; removal is a flag, compacted at the start of the next walk (so removing many is linear).
/// A component is passed over until its first run has happened, so no per-frame call ever comes before it.
/// </summary>
internal sealed class UpdateList
{
    private readonly List<Component> _items = new();
    private readonly List<Component> _pending = new();
    private readonly UpdatePhase _phase;
    private int _walking;
    private int _removed;

    public UpdateList(UpdatePhase phase) => _phase = phase;

    public int Count => _items.Count - _removed;

    private ref ListSlot Slot(Component c)
    {
        switch (_phase)
        {
            case UpdatePhase.Update: return ref c.UpdateSlot;
            case UpdatePhase.FixedUpdate: return ref c.FixedSlot;
            default: return ref c.LateSlot;
        }
    }

    public void Add(Component c)
    {
        ref ListSlot s = ref Slot(c);
        if (s.Active) return;
        s.Active = true;
        if (s.InList) { _removed--; return; }
        s.InList = true;
        if (_walking > 0) _pending.Add(c);
        else Insert(c);
    }

    public void Remove(Component c)
    {
        ref ListSlot s = ref Slot(c);
        if (!s.Active) return;
        s.Active = false;
        _removed++;
    }

    private void Insert(Component c)
    {
        int order = c.ExecutionOrder;
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_items[mid].ExecutionOrder <= order) lo = mid + 1;
            else hi = mid;
        }
        _items.Insert(lo, c);
    }

    public void Run()
    {
        if (_walking == 0 && _removed > 0) Compact();
        _walking++;
        try
        {
            List<Component> items = _items;
            for (int i = 0; i < items.Count; i++)
            {
                Component c = items[i];
                if (!Slot(c).Active || !c.Started) continue;
                try
                {
                    switch (_phase)
                    {
                        case UpdatePhase.Update: c.OnUpdate(); break;
                        case UpdatePhase.FixedUpdate: c.OnFixedUpdate(); break;
                        default: c.OnLateUpdate(); break;
                    }
                }
                catch (Exception ex)
                {
                    Log.Current.Error($"{c.GetType().Name} on '{c.Name}' failed: {ex}");
                }
            }
        }
        finally
        {
            if (--_walking == 0) Settle();
        }
    }

    private void Settle()
    {
        if (_removed > 0) Compact();
        if (_pending.Count > 0)
        {
            foreach (Component c in _pending)
            {
                if (Slot(c).Active) Insert(c);
                else Slot(c).InList = false;
            }
            _pending.Clear();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            Component c = _items[r];
            ref ListSlot s = ref Slot(c);
            if (s.Active) _items[w++] = c;
            else s.InList = false;
        }
        _items.RemoveRange(w, _items.Count - w);
        // Entries added during a walk and removed again are dropped when the walk settles.
        _removed = 0;
    }
}
