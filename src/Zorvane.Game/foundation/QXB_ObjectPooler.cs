using System.Collections;
using System.Numerics;
using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>One kind of pooled object: a template given directly, or a catalogue key.</summary>
[Serializable]
public sealed class ObjectPoolItem
{
    public SceneObject? objectToPool;
    public string ItemName = "";
    public int amountToPool = 1;
    public bool PoolExpand = true;
    public int maxPoolAmount;
    public bool ParentObject;

    private bool HasItemName => !string.IsNullOrEmpty(ItemName);

    private bool HasObjectToPool => objectToPool is not null;

    /// <summary>The kind's name: the template's name when given, else the key.</summary>
    internal string KindName => HasObjectToPool ? objectToPool!.Name : ItemName;

    internal bool Matches(string name) => (HasObjectToPool && objectToPool!.Name == name) || (HasItemName && ItemName == name);

    internal bool ByKey => HasItemName;

    internal bool HasTemplate => HasObjectToPool;
}

/// <summary>
/// The game's one object pool: copies of templates made ahead of time or on demand, kept inactive under the pool and
/// handed out by name. A copy is free while inactive; its user activates it, and gives it back by deactivating it.
/// </summary>
/// <remarks>
/// Requests that are waiting for the catalogue count toward a kind's cap, so a burst of requests cannot overshoot it.
/// Every copy handed to a callback counts one hand-out (<see cref="HandOutCount"/>), so a user that recorded the count
/// can tell later whether the copy went back and was handed to someone else since.
/// </remarks>
public sealed class QXB_ObjectPooler : Component
{
    private static readonly WorldSingleton<QXB_ObjectPooler> s_instance = new();
    private readonly Dictionary<string, int> _inFlight = new();
    private readonly Dictionary<SceneObject, int> _handOuts = new();

    public Transform? CreateUnderThisObject;
    public bool AddressableLoad;
    public bool PoolInStart;
    public float PoolTime;
    public int perFrame = 50;
    public bool DisableLogs;
    public bool PoolingCompleted;
    public bool Initialized;
    public List<SceneObject> pooledObjects = new();
    public List<ObjectPoolItem> itemsToPool = new();
    public Dictionary<string, AssetHandle<SceneObject>> preloadHandles = new();

    public static QXB_ObjectPooler? Instance
    {
        get => s_instance.Instance;
        set => s_instance.Instance = value;
    }

    protected override void OnCreate()
    {
        // A duplicate pool goes with its whole object; the holder is moved to the root and kept across loads.
        if (!s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true)) return;
        Initialized = true;
        if (AddressableLoad) Preload();
    }

    protected override void OnStart()
    {
        if (PoolInStart) StartRoutine(PoolEnum(PoolTime));
    }

    protected override void OnDestroy() => s_instance.Release(this);

    // ---- requests --------------------------------------------------------------------------------------------------

    public void GetPooledObject(string desiredName, Action<SceneObject>? onObjectReady)
    {
        DropDestroyed();
        foreach (SceneObject copy in pooledObjects)
        {
            if (!copy.ActiveInHierarchy && copy.Name == desiredName)
            {
                HandOut(copy, onObjectReady);
                return;
            }
        }
        foreach (ObjectPoolItem item in itemsToPool)
        {
            if (!item.Matches(desiredName)) continue;
            if (item.PoolExpand && !IsItemAtMaxLimit(desiredName, item)) InstantiateToPool(item, onObjectReady);
            return;
        }
    }

    public void GetPooledObject(SceneObject desiredPrefab, Action<SceneObject>? onObjectReady) =>
        GetPooledObject(desiredPrefab.Name, onObjectReady);

    /// <summary>A free copy, or one made at once; null when a copy can only come later from the catalogue, or not at all.</summary>
    public SceneObject? GetPooledObject(string desiredName)
    {
        SceneObject? result = null;
        GetPooledObject(desiredName, o => result = o);
        return result;
    }

    public SceneObject? GetPooledObject(SceneObject desiredPrefab) => GetPooledObject(desiredPrefab.Name);

    /// <summary>How many times <paramref name="copy"/> has been handed out (0 for an object the pool does not own).</summary>
    public int HandOutCount(SceneObject copy) => _handOuts.GetValueOrDefault(copy);

    // ---- management ------------------------------------------------------------------------------------------------

    /// <summary>Removes a copy the pool owns and destroys it (releasing it through the catalogue when it made it).</summary>
    public void DestroyObject(SceneObject go)
    {
        if (!pooledObjects.Remove(go)) return;
        _handOuts.Remove(go);
        go.SetActive(false);
        if (AddressableLoad && World!.Assets.IsInstance(go) && World!.Assets.ReleaseInstance(go)) return;
        go.Destroy();
    }

    public void AddItemToPooler(ObjectPoolItem item)
    {
        foreach (ObjectPoolItem existing in itemsToPool)
        {
            if (item.objectToPool is not null && existing.objectToPool == item.objectToPool) return;
            if (!string.IsNullOrEmpty(item.ItemName) && existing.ItemName == item.ItemName) return;
        }
        itemsToPool.Add(item);
    }

    public void DestroyAllPooledObjects()
    {
        foreach (SceneObject copy in pooledObjects)
        {
            if (!copy.Exists) continue;
            if (AddressableLoad && World!.Assets.IsInstance(copy) && World!.Assets.ReleaseInstance(copy)) continue;
            copy.Destroy();
        }
        pooledObjects.Clear();
        _handOuts.Clear();
    }

    public void DisableEnableAllPooledObjects(bool value)
    {
        DropDestroyed();
        foreach (SceneObject copy in pooledObjects) copy.SetActive(value);
    }

    /// <summary>Puts every copy back under the pool, inactive: everything handed out returns.</summary>
    public void GetParentObjectChildOnMe()
    {
        DropDestroyed();
        foreach (SceneObject copy in pooledObjects)
        {
            copy.Transform.SetParent(Transform, keepWorld: false);
            copy.SetActive(false);
        }
    }

    public void PoolNow() => StartRoutine(PoolEnum(0f));

    public void SpawnExample(string name) => GetPooledObject(name, o =>
    {
        o.Transform.Position = Vector3.Zero;
        o.SetActive(true);
    });

    // ---- steps -----------------------------------------------------------------------------------------------------

    private void Preload()
    {
        foreach (ObjectPoolItem item in itemsToPool)
        {
            if (!item.ByKey || preloadHandles.ContainsKey(item.ItemName)) continue;
            string key = item.ItemName;
            AssetHandle<SceneObject> handle = World!.Assets.LoadAsync<SceneObject>(key);
            preloadHandles[key] = handle;
            handle.Completed += h =>
            {
                if (h.Status != AssetStatus.Succeeded) Log.Current.Error("Failed to preload Addressable: " + key);
            };
        }
    }

    private IEnumerator PoolEnum(float waitTime)
    {
        PoolingCompleted = false;
        if (waitTime > 0f) yield return new WaitSeconds(waitTime);
        int count = 0;
        foreach (ObjectPoolItem item in itemsToPool.ToArray())
        {
            for (int i = 0; i < item.amountToPool; i++)
            {
                InstantiateToPool(item, null);
                if (++count >= perFrame)
                {
                    count = 0;
                    yield return null;
                }
            }
        }
        PoolingCompleted = true;
    }

    private void InstantiateToPool(ObjectPoolItem item, Action<SceneObject>? onObjectReady)
    {
        World world = World!;
        if (AddressableLoad && item.ByKey)
        {
            string key = item.ItemName;
            if (preloadHandles.TryGetValue(key, out AssetHandle<SceneObject>? pre) && pre.Status == AssetStatus.Succeeded && pre.Result is not null)
            {
                RegisterNewInstance(world.Instantiate(pre.Result), item, onObjectReady);
                return;
            }
            _inFlight[key] = _inFlight.GetValueOrDefault(key) + 1;
            world.Assets.InstantiateAsync(key).Completed += h =>
            {
                _inFlight[key] = Math.Max(0, _inFlight.GetValueOrDefault(key) - 1);
                if (h.Status == AssetStatus.Succeeded && h.Result is not null && Exists) RegisterNewInstance(h.Result, item, onObjectReady);
                else if (h.Status != AssetStatus.Succeeded) Log.Current.Error("Addressable load failed for " + key);
            };
            return;
        }
        if (item.HasTemplate)
        {
            RegisterNewInstance(world.Instantiate(item.objectToPool!), item, onObjectReady);
            return;
        }
        Log.Current.Warning("Pool item invalid: neither objectToPool nor ItemName set.");
    }

    /// <summary>Copies made so far, the first batch included (a frame that makes one is not a steady frame).</summary>
    public int CopiesMade { get; private set; }

    private void RegisterNewInstance(SceneObject copy, ObjectPoolItem item, Action<SceneObject>? onObjectReady)
    {
        CopiesMade++;
        copy.SetActive(false);
        copy.Name = item.KindName;
        Transform parent = item.ParentObject && CreateUnderThisObject is not null && CreateUnderThisObject.SceneObject.Exists
            ? CreateUnderThisObject
            : Transform;
        copy.Transform.SetParent(parent, keepWorld: false);
        pooledObjects.Add(copy);
        HandOut(copy, onObjectReady);
    }

    private void HandOut(SceneObject copy, Action<SceneObject>? onObjectReady)
    {
        if (onObjectReady is null) return;
        _handOuts[copy] = _handOuts.GetValueOrDefault(copy) + 1;
        onObjectReady(copy);
    }

    private bool IsItemAtMaxLimit(string name, ObjectPoolItem item)
    {
        DropDestroyed();
        if (item.maxPoolAmount <= 0) return false;
        int count = _inFlight.GetValueOrDefault(name);
        foreach (SceneObject copy in pooledObjects)
        {
            if (copy.Name == name) count++;
        }
        if (count < item.maxPoolAmount) return false;
        if (!DisableLogs) Log.Current.Info("Max pool limit reached for " + name);
        return true;
    }

    private void DropDestroyed()
    {
        if (pooledObjects.RemoveAll(static o => !o.Exists) == 0) return;
        foreach (SceneObject o in _handOuts.Keys)
        {
            if (!o.Exists) _handOuts.Remove(o);
        }
    }
}
