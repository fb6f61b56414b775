using quillmoor.bridge;
using Zorvane.Engine;

/// <summary>
/// A reusable object filter: an object is listed when its tag, its layer's name or one of its components' type names
/// is among <see cref="identifiers"/> (by the tests <see cref="checkType"/> selects); <see cref="OperationTypes.Ignore"/>
/// filters the listed objects out, <see cref="OperationTypes.Include"/> lets only them pass. Other blocks hold a
/// reference to one and ask <see cref="Check"/>.
/// </summary>
/// <remarks>
/// Only the three low bits of <see cref="checkType"/> count. With none of them set nothing is listed, so an ignore
/// policy passes everything and an include policy filters everything out. When enabled, the policy also makes physics
/// ignore contacts between its object's first collider and the first collider of each object of
/// <see cref="IgnoreThisObject"/>; without a collider of its own it warns once and ignores nothing.
/// </remarks>
public class QXB_Policy : Component
{
    public enum OperationTypes
    {
        Ignore = 0,
        Include = 1,
    }

    [Flags]
    public enum CheckTypes
    {
        Tag = 1,
        Script = 2,
        Layer = 4,
    }

    public OperationTypes operation = OperationTypes.Ignore;
    public CheckTypes checkType = CheckTypes.Tag;
    public List<string> identifiers = new() { "" };
    public Collider[] IgnoreThisObject = Array.Empty<Collider>();

    /// <summary>A designer's note; nothing reads it.</summary>
    public string DeveloperDescription = "";

    private bool _warned;

    /// <summary>True when <paramref name="policy"/> filters <paramref name="obj"/> out; a missing (or destroyed)
    /// policy filters nothing out.</summary>
    public static bool Check(SceneObject? obj, QXB_Policy? policy) => EngineObject.Alive(policy) && policy.Find(obj);

    /// <summary>Whether this policy filters <paramref name="obj"/> out.</summary>
    public virtual bool Find(SceneObject? obj) => TypeCheck(obj, operation == OperationTypes.Ignore);

    /// <summary>Whether the object carries a component whose type name is one of the identifiers (the first hit in
    /// identifier order decides); negated when <paramref name="returnState"/> is false.</summary>
    public virtual bool ScriptCheck(SceneObject? obj, bool returnState)
    {
        bool found = false;
        if (obj is not null)
        {
            for (int i = 0; i < identifiers.Count && !found; i++)
            {
                string id = identifiers[i];
                found = !string.IsNullOrEmpty(id) && obj.GetComponent(id) is not null;
            }
        }
        return found == returnState;
    }

    /// <summary>Whether the object's tag is one of the identifiers; negated when <paramref name="returnState"/> is false.</summary>
    public virtual bool TagCheck(SceneObject? obj, bool returnState) => (obj is not null && Listed(obj.Tag)) == returnState;

    /// <summary>Whether the object's layer name is one of the identifiers; negated when <paramref name="returnState"/> is false.</summary>
    public virtual bool LayerCheck(SceneObject? obj, bool returnState)
    {
        bool found = obj?.World is { } world && Listed(world.Layers.LayerToName(obj.Layer));
        return found == returnState;
    }

    /// <summary>Whether any test of a set flag lists the object (tag, then component type, then layer; the first that
    /// finds it decides); negated when <paramref name="returnState"/> is false.</summary>
    public virtual bool TypeCheck(SceneObject? obj, bool returnState)
    {
        int flags = (int)checkType & 7;
        bool listed = ((flags & (int)CheckTypes.Tag) != 0 && TagCheck(obj, true))
                      || ((flags & (int)CheckTypes.Script) != 0 && ScriptCheck(obj, true))
                      || ((flags & (int)CheckTypes.Layer) != 0 && LayerCheck(obj, true));
        return listed == returnState;
    }

    /// <summary>Makes physics ignore contacts between this object's first collider and the first collider of the
    /// object of every live entry of <see cref="IgnoreThisObject"/>.</summary>
    public void IgnoreTheseObjects()
    {
        if (IgnoreThisObject.Length == 0) return;
        Collider? own = GetComponent<Collider>();
        if (own is null)
        {
            this.WarnOnce(ref _warned, "no collider on the policy's object; IgnoreThisObject is not applied.");
            return;
        }
        PhysicsWorld physics = World!.System<PhysicsWorld>();
        foreach (Collider listed in IgnoreThisObject)
        {
            if (!EngineObject.Alive(listed)) continue;
            Collider? first = listed.SceneObject.GetComponent<Collider>();
            if (first is not null) physics.IgnoreCollision(first, own);
        }
    }

    protected override void OnEnable() => IgnoreTheseObjects();

    private bool Listed(string name)
    {
        for (int i = 0; i < identifiers.Count; i++)
        {
            if (string.Equals(identifiers[i], name, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
