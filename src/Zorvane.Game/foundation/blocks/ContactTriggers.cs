using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>
/// Raises <see cref="TriggerEnter"/> and <see cref="TriggerExit"/> with the object of a collider that enters or leaves
/// this object's trigger volume and passes <see cref="Policy"/>.
/// </summary>
/// <remarks>
/// Without a policy (or with a destroyed one) every entering object raises <see cref="TriggerEnter"/> and leaving
/// raises nothing, so a zone that must notice leaving needs a policy. A collider that is switched off inside the volume
/// ends its overlap silently: no exit is raised for it.
/// </remarks>
public sealed class QXB_Trigger : Component
{
    public QXB_Policy? Policy;
    public SceneEvent<SceneObject> TriggerEnter = new();
    public SceneEvent<SceneObject> TriggerExit = new();

    /// <summary>When switched on, report at once the objects already standing in the volume (through
    /// <see cref="TriggerEnter"/>, as an entry), instead of only at the next physics step. That step reports them
    /// entering again, so listeners must take a second entry of the same object in their stride.</summary>
    public bool ReportOverlapsOnEnable;

    private List<Collider>? _overlaps;

    protected override void OnEnable()
    {
        if (!ReportOverlapsOnEnable || World is null) return;
        Collider? volume = GetComponent<Collider>();
        if (volume is null || !volume.IsTrigger) return;
        _overlaps ??= new List<Collider>(8);
        World.System<PhysicsWorld>().TriggerOverlaps(volume, _overlaps);
        for (int i = 0; i < _overlaps.Count; i++)
        {
            SceneObject obj = _overlaps[i].SceneObject;
            if (obj.Exists && !QXB_Policy.Check(obj, Policy)) TriggerEnter.Raise(obj);
        }
        _overlaps.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject obj = other.SceneObject;
        if (!QXB_Policy.Check(obj, Policy)) TriggerEnter.Raise(obj);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!EngineObject.Alive(Policy)) return;
        SceneObject obj = other.SceneObject;
        if (!QXB_Policy.Check(obj, Policy)) TriggerExit.Raise(obj);
    }
}

/// <summary>Raises <see cref="TriggerStay"/> once per physics step for every collider staying in this object's
/// trigger volume that passes <see cref="Policy"/>; without a policy it raises nothing.</summary>
/// <remarks>The listeners run inside the physics step, where the frame time reads the fixed step.</remarks>
public sealed class QXB_TriggerStay : Component
{
    public QXB_Policy? Policy;
    public SceneEvent<SceneObject> TriggerStay = new();

    protected override void OnTriggerStay(Collider other)
    {
        if (!EngineObject.Alive(Policy)) return;
        SceneObject obj = other.SceneObject;
        if (!QXB_Policy.Check(obj, Policy)) TriggerStay.Raise(obj);
    }
}

/// <summary>Raises <see cref="TriggerEnter"/> and <see cref="TriggerExit"/> for colliders whose object has the tag
/// <see cref="Tag"/>.</summary>
public sealed class QXB_TriggerTag : Component
{
    public string Tag = "";
    public SceneEvent<SceneObject> TriggerEnter = new();
    public SceneEvent<SceneObject> TriggerExit = new();

    /// <summary>Writes "Trigger Test: " and the object's name to the log (for wiring checks).</summary>
    public void DebugTest(SceneObject obj) => (World?.Log ?? Log.Current).Info("Trigger Test: " + obj?.Name);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(Tag)) TriggerEnter.Raise(other.SceneObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(Tag)) TriggerExit.Raise(other.SceneObject);
    }
}
