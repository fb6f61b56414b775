using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>
/// Takes objects from the pool (<see cref="QXB_ObjectPooler"/>) by name and puts them at spawn points, and hands the
/// ones it recorded back again. Nothing is requested while this object is inactive.
/// </summary>
/// <remarks>
/// The pool name is <see cref="SpawnThisObject"/>'s name when it is set, else <see cref="SpawnAddressableName"/>. The
/// pool may answer at once or on a later frame; each answer is placed, turned and parented before it is activated, so
/// its components come to life in place. An answer without an object logs "Failed to retrieve or create a pooled
/// object."; a name the pool cannot serve gets no answer and no message. A later answer whose spawn point has gone
/// meanwhile is left in the pool. Requests keep their context in reused records, so spawning allocates nothing once
/// warm. With <see cref="AddSpawnedObjectToList"/> the block records each object with the pool's hand-out count, and
/// <see cref="RemoveThem"/> deactivates only the objects it still owns: one that went back to the pool and was handed
/// out again since (its count changed) is passed over. Draws use the world's seeded random.
/// </remarks>
public sealed class QXB_Instantiate_Pooler : Component
{
    public const string FailedMessage = "Failed to retrieve or create a pooled object.";

    public string SpawnAddressableName = "";
    public SceneObject? SpawnThisObject;
    public string[] SpawnAddressableNameList = Array.Empty<string>();
    public SceneObject[] SpawnRandomFromThisList = Array.Empty<SceneObject>();
    public Transform[] SpawnPoint = Array.Empty<Transform>();
    public bool rotation;
    public bool ParentSpawnPoint;
    public bool AddSpawnedObjectToList;
    public List<SceneObject> SpawnedObject = new();

    /// <summary>Declared for content; this block never sets it.</summary>
    public SceneObject? TempObj;

    // The pool's hand-out count of each recorded object, by index into SpawnedObject.
    private readonly List<int> _handOuts = new();
    private RequestRecords? _records;
    private bool _warned;

    public void SpawnIt()
    {
        if (!CanSpawn()) return;
        string name = PoolName();
        foreach (Transform point in SpawnPoint) Request(name, point);
    }

    public void SpawnRandomObject()
    {
        if (!CanSpawn()) return;
        int names = SpawnAddressableNameList.Length > 0 ? SpawnAddressableNameList.Length : SpawnRandomFromThisList.Length;
        if (names == 0)
        {
            this.WarnOnce(ref _warned, "no names to draw from; nothing is spawned.");
            return;
        }
        foreach (Transform point in SpawnPoint)
        {
            int i = World!.Random.Range(0, names);
            string? name = SpawnAddressableNameList.Length > 0 ? SpawnAddressableNameList[i] : SpawnRandomFromThisList[i]?.Name;
            if (!string.IsNullOrEmpty(name)) Request(name, point);
        }
    }

    public void SpawnItInRandomPoint()
    {
        if (!CanSpawn() || SpawnPoint.Length == 0) return;
        Request(PoolName(), SpawnPoint[World!.Random.Range(0, SpawnPoint.Length)]);
    }

    /// <summary>Requests one object and puts it at <paramref name="point"/>, not parented; with <see cref="rotation"/>
    /// it is turned so its up runs along <paramref name="normal"/>.</summary>
    public void SpawnInPoint(Vector3 point, Vector3 normal)
    {
        if (!CanSpawn() || Pool() is not { } pool) return;
        Record r = Records.Rent();
        r.Point = null;
        r.InPoint = true;
        r.Position = point;
        r.Normal = normal;
        pool.GetPooledObject(PoolName(), r.Ready);
    }

    /// <summary>Deactivates (hands back) every recorded object the block still owns, then forgets them all.</summary>
    public void RemoveThem()
    {
        QXB_ObjectPooler? pool = QXB_ObjectPooler.Instance;
        for (int i = 0; i < SpawnedObject.Count; i++)
        {
            SceneObject obj = SpawnedObject[i];
            if (!EngineObject.Alive(obj)) continue;
            if (pool is not null && i < _handOuts.Count && pool.HandOutCount(obj) != _handOuts[i]) continue;
            obj.SetActive(false);
        }
        SpawnedObject.Clear();
        _handOuts.Clear();
    }

    private bool CanSpawn() => World is not null && SceneObject.ActiveInHierarchy;

    private string PoolName() => EngineObject.Alive(SpawnThisObject) ? SpawnThisObject.Name : SpawnAddressableName;

    private QXB_ObjectPooler? Pool()
    {
        QXB_ObjectPooler? pool = QXB_ObjectPooler.Instance;
        if (pool is null) this.WarnOnce(ref _warned, "there is no object pool; nothing is spawned.");
        return pool;
    }

    private void Request(string name, Transform point)
    {
        if (!BlockSupport.Live(point?.SceneObject) || Pool() is not { } pool) return;
        Record r = Records.Rent();
        r.Point = point;
        r.InPoint = false;
        pool.GetPooledObject(name, r.Ready);
    }

    private void Arrive(SceneObject? obj, Transform? point, bool inPoint, Vector3 position, Vector3 normal)
    {
        if (!EngineObject.Alive(obj))
        {
            Log.Current.Error(FailedMessage);
            return;
        }
        Transform t = obj.Transform;
        if (inPoint)
        {
            Remember(obj);
            t.Position = position;
            if (rotation) t.Rotation = MathX.FromToRotation(Vector3.UnitY, normal);
        }
        else
        {
            if (!BlockSupport.Live(point?.SceneObject)) return; // the spawn point went away while the pool loaded
            Remember(obj);
            t.Position = point!.Position;
            if (rotation) t.Rotation = point.Rotation;
            if (ParentSpawnPoint) t.SetParent(point);
        }
        obj.SetActive(true);
    }

    private void Remember(SceneObject obj)
    {
        if (!AddSpawnedObjectToList) return;
        SpawnedObject.Add(obj);
        // Rows added by hand before this one have no count; pad so the indices stay aligned.
        while (_handOuts.Count < SpawnedObject.Count - 1) _handOuts.Add(-1);
        _handOuts.Add(QXB_ObjectPooler.Instance?.HandOutCount(obj) ?? -1);
    }

    private RequestRecords Records =>
        _records is { } existing && ReferenceEquals(existing.Owner, this) ? existing : _records = new RequestRecords(this);

    /// <summary>The context of one request, reused once answered; its callback is made once.</summary>
    private sealed class Record
    {
        private readonly RequestRecords _home;
        public Transform? Point;
        public bool InPoint;
        public Vector3 Position, Normal;
        public readonly Action<SceneObject> Ready;

        public Record(RequestRecords home)
        {
            _home = home;
            Ready = OnReady;
        }

        private void OnReady(SceneObject obj)
        {
            // Free first: the arrival may start another request of the same block (from the object's enable).
            Transform? point = Point;
            Point = null;
            _home.Free.Push(this);
            _home.Owner.Arrive(obj, point, InPoint, Position, Normal);
        }
    }

    /// <summary>Free request records of one block (a copy of the block makes its own).</summary>
    private sealed class RequestRecords(QXB_Instantiate_Pooler owner)
    {
        public readonly QXB_Instantiate_Pooler Owner = owner;
        public readonly Stack<Record> Free = new();

        public Record Rent() => Free.Count > 0 ? Free.Pop() : new Record(this);
    }
}
