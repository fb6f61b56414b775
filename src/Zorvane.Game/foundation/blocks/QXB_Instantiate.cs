using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>
/// Copies object templates at spawn points and removes its copies again. Nothing is spawned while this object is
/// inactive; spawn points that are missing (or destroyed) are passed over.
/// </summary>
/// <remarks>
/// A copy is placed before it comes to life: at the spawn point's world position, with its world rotation when
/// <see cref="rotation"/> is set (else the template's), and under the spawn point when <see cref="ParentSpawnPoint"/>
/// is set (keeping that world placement). <see cref="SpawnIt"/> and <see cref="SpawnRandomObject"/> leave it active or
/// inactive as the template is; <see cref="SpawnItInRandomPoint"/> activates it. Draws use the world's seeded random.
/// </remarks>
public sealed class QXB_Instantiate : Component
{
    public SceneObject? SpawnThisObject;
    public SceneObject[] SpawnRandomFromThisList = Array.Empty<SceneObject>();
    public Transform[] SpawnPoint = Array.Empty<Transform>();
    public bool rotation;
    public bool ParentSpawnPoint;
    public List<SceneObject> SpawnedObject = new();
    public SceneObject? TempObj;

    private bool _warned;

    public void SpawnIt()
    {
        if (!CanSpawn() || Template() is not { } template) return;
        foreach (Transform point in SpawnPoint) Place(template, point);
    }

    public void SpawnRandomObject()
    {
        if (!CanSpawn()) return;
        if (SpawnRandomFromThisList.Length == 0)
        {
            this.WarnOnce(ref _warned, "SpawnRandomFromThisList is empty; nothing is spawned.");
            return;
        }
        foreach (Transform point in SpawnPoint)
        {
            SceneObject template = SpawnRandomFromThisList[World!.Random.Range(0, SpawnRandomFromThisList.Length)];
            if (EngineObject.Alive(template)) Place(template, point);
        }
    }

    public void SpawnItInRandomPoint()
    {
        if (!CanSpawn() || SpawnPoint.Length == 0 || Template() is not { } template) return;
        Transform point = SpawnPoint[World!.Random.Range(0, SpawnPoint.Length)];
        Place(template, point)?.SetActive(true);
    }

    /// <summary>Destroys every copy made so far and forgets them.</summary>
    public void RemoveThem()
    {
        foreach (SceneObject copy in SpawnedObject)
        {
            if (EngineObject.Alive(copy)) copy.Destroy();
        }
        SpawnedObject.Clear();
    }

    private bool CanSpawn() => World is not null && SceneObject.ActiveInHierarchy;

    private SceneObject? Template()
    {
        if (EngineObject.Alive(SpawnThisObject)) return SpawnThisObject;
        this.WarnOnce(ref _warned, "SpawnThisObject is not set; nothing is spawned.");
        return null;
    }

    private SceneObject? Place(SceneObject template, Transform point)
    {
        if (!BlockSupport.Live(point?.SceneObject)) return null;
        SceneObject copy = World!.Instantiate(template, point!.Position, rotation ? point.Rotation : template.Transform.Rotation,
            ParentSpawnPoint ? point : null);
        SpawnedObject.Add(copy);
        TempObj = copy;
        return copy;
    }
}
