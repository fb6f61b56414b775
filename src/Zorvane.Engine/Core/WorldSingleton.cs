namespace Zorvane.Engine;

/// <summary>What a later copy of a one-per-world component removes when the slot is already held.</summary>
public enum DuplicateRemoval
{
    /// <summary>The duplicate's whole scene object goes, with every other component on it.</summary>
    WholeObject,

    /// <summary>Only the duplicate component goes; the rest of its object stays.</summary>
    ComponentOnly,
}

/// <summary>
/// The slot of a component that is one per world (a manager's <c>Instance</c>). The slot is a <see cref="WorldLocal{T}"/>,
/// so each world has its own and a new world starts empty.
/// </summary>
/// <remarks>
/// Usage: the component claims the slot in its OnCreate and returns at once when the claim fails (it was a duplicate and
/// is already destroyed); its OnDestroy releases the slot. A holder that is gone reads as none even when it never
/// released the slot (a component destroyed during its own creation gets no destroy callback), so the next copy
/// created takes the slot.
/// </remarks>
public sealed class WorldSingleton<T> where T : Component
{
    private readonly WorldLocal<T?> _slot = new();

    /// <summary>The live holder in the current world; none when empty or when the holder was destroyed.</summary>
    public T? Instance
    {
        get
        {
            T? held = _slot.Value;
            return EngineObject.Alive(held) ? held : null;
        }
        set => _slot.Value = value;
    }

    /// <summary>
    /// Called from <paramref name="candidate"/>'s OnCreate. When another live component holds the slot, removes the
    /// candidate as <paramref name="removal"/> says and returns false. Otherwise the candidate takes the slot, its object
    /// is kept across scene loads when <paramref name="keepAcrossLoads"/> is set, and the claim returns true.
    /// </summary>
    public bool Claim(T candidate, DuplicateRemoval removal, bool keepAcrossLoads)
    {
        T? held = Instance;
        if (held is not null && held != candidate)
        {
            if (removal == DuplicateRemoval.WholeObject) candidate.SceneObject.Destroy();
            else candidate.World!.Destroy(candidate);
            return false;
        }
        _slot.Value = candidate;
        if (keepAcrossLoads) candidate.SceneObject.KeepAcrossLoads();
        return true;
    }

    /// <summary>Called from OnDestroy: empties the slot when <paramref name="owner"/> holds it (a removed duplicate
    /// leaves the holder in place).</summary>
    public void Release(T owner)
    {
        if (_slot.Value == owner) _slot.Value = null;
    }
}
