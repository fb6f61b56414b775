using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// The world's catalogue of assets by key: object templates (given directly, or as a factory built once per world on
/// first use) and any other asset (clips, sprites, configuration). Keys are compared exactly, case and spaces included.
/// </summary>
/// <remarks>
/// Timing: a load or instantiation never completes inside the call. It completes in the main-thread phase (phase 4)
/// of the frame <see cref="CompletionDelayFrames"/> after the request (the next frame by default), strictly in request
/// order, so several requests of one frame complete in the frame after, first asked first served. Completion sets the
/// handle's status and result, calls its <c>Completed</c> callbacks, then resumes code awaiting it, all inline.
///
/// An unknown key is rejected inside the call: the handle comes back already done and failed, with
/// <see cref="AssetHandle.KeyRejected"/> set, so a caller can fall back on another source at once. A null or invalid
/// reference is an argument error. The catalogue logs no failures of its own: failures are the caller's to log.
///
/// Instances are named after their template (the template's <see cref="EngineObject.Name"/>, unchanged) and tracked:
/// <see cref="ReleaseInstance"/> destroys an instance the catalogue made, and does nothing for any other object
/// (logging a warning). Releasing a handle or an asset reference is bookkeeping: templates and assets stay built for
/// the life of the world, so a later load gets the same object.
/// </remarks>
public sealed class AssetCatalog
{
    private sealed class Entry
    {
        public object? Asset;
        public Func<object>? Factory;
    }

    private sealed class Pending
    {
        public required AssetHandle Handle;
        public required Type RequestedType;
        public int DueFrame;
        public Transform? Parent;
        public bool KeepWorld;
        public bool Placed;
        public Vector3 Position;
        public Quaternion Rotation;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _failures = new(StringComparer.Ordinal);
    private readonly Queue<Pending> _pending = new();
    private readonly List<(int DueFrame, Action Call)> _late = new();
    private readonly List<Action> _lateDue = new();
    private readonly HashSet<SceneObject> _instances = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<AssetHandle>> _loadsByKey = new(StringComparer.Ordinal);
    private readonly MainPhasePump _pump;
    private int _delayFrames = 1;
    private int _pruneAt = 64;
    private bool _paused;

    public AssetCatalog(World world)
    {
        World = world;
        _pump = new MainPhasePump(world, Tick);
    }

    public World World { get; }

    /// <summary>Frames between a request and its completion (at least 1).</summary>
    public int CompletionDelayFrames
    {
        get => _delayFrames;
        set => _delayFrames = Math.Max(1, value);
    }

    /// <summary>Test hook: while true nothing completes; requests wait, and complete (overdue ones in the next
    /// frame) once unpaused.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            if (!value && (_pending.Count > 0 || _late.Count > 0)) _pump.Wake();
        }
    }

    /// <summary>Requests not yet completed (released ones included until their turn comes).</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Loads and instantiations requested so far (each admitted request counts once); a frame that raises it
    /// has started loading content.</summary>
    public int RequestsMade { get; private set; }

    public IEnumerable<string> Keys => _entries.Keys;

    // ---- registration ----------------------------------------------------------------------------------------------

    /// <summary>Registers an asset or an object template under <paramref name="key"/>; a key registered again is
    /// replaced (with a warning).</summary>
    public void Register(string key, object asset)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(asset);
        Put(key, new Entry { Asset = asset });
    }

    /// <summary>Registers a factory for <paramref name="key"/>, called once per world on first load or instantiation
    /// (usually a builder returning a <see cref="SceneObject"/> template).</summary>
    public void RegisterFactory(string key, Func<object> factory)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(factory);
        Put(key, new Entry { Factory = factory });
    }

    private void Put(string key, Entry entry)
    {
        if (_entries.ContainsKey(key)) World.Log.Warning($"Asset catalogue: key '{key}' registered again; the new asset replaces the old one.");
        _entries[key] = entry;
    }

    public bool Unregister(string key) => _entries.Remove(key);

    public bool Contains(string key) => key is not null && _entries.ContainsKey(key);

    public bool Contains(AssetReference? reference) => reference is not null && Contains(reference.Key);

    // ---- test hooks ------------------------------------------------------------------------------------------------

    /// <summary>Test hook: every later completion for <paramref name="key"/> fails with <paramref name="error"/>.</summary>
    public void FailKey(string key, string? error = null) =>
        _failures[key] = error ?? $"Loading '{key}' failed.";

    public void ClearFailure(string key) => _failures.Remove(key);

    // ---- loading ---------------------------------------------------------------------------------------------------

    /// <summary>Loads the asset (or template) under <paramref name="key"/> without instantiating it.</summary>
    public AssetHandle<T> LoadAsync<T>(string key) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        var handle = new AssetHandle<T>(this, key, isInstantiation: false);
        if (!Admit(handle)) return handle;
        if (!_loadsByKey.TryGetValue(key, out List<AssetHandle>? list)) _loadsByKey[key] = list = new();
        list.Add(handle);
        Enqueue(new Pending { Handle = handle, RequestedType = typeof(T) });
        return handle;
    }

    public AssetHandle<T> LoadAsync<T>(AssetReference reference) where T : class => LoadAsync<T>(KeyOf(reference));

    /// <summary>Instantiates the template under <paramref name="key"/>: at the root, or under <paramref name="parent"/>
    /// keeping the template's local placement (or its world placement with <paramref name="keepWorld"/>).</summary>
    public AssetHandle<SceneObject> InstantiateAsync(string key, Transform? parent = null, bool keepWorld = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        var handle = new AssetHandle<SceneObject>(this, key, isInstantiation: true);
        if (!Admit(handle)) return handle;
        Enqueue(new Pending { Handle = handle, RequestedType = typeof(SceneObject), Parent = parent, KeepWorld = keepWorld });
        return handle;
    }

    /// <summary>Instantiates the template under <paramref name="key"/> at a world position and rotation.</summary>
    public AssetHandle<SceneObject> InstantiateAsync(string key, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var handle = new AssetHandle<SceneObject>(this, key, isInstantiation: true);
        if (!Admit(handle)) return handle;
        Enqueue(new Pending
        {
            Handle = handle, RequestedType = typeof(SceneObject), Parent = parent,
            Placed = true, Position = position, Rotation = rotation,
        });
        return handle;
    }

    public AssetHandle<SceneObject> InstantiateAsync(AssetReference reference, Transform? parent = null, bool keepWorld = false) =>
        InstantiateAsync(KeyOf(reference), parent, keepWorld);

    public AssetHandle<SceneObject> InstantiateAsync(AssetReference reference, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateAsync(KeyOf(reference), position, rotation, parent);

    private static string KeyOf(AssetReference reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        if (!reference.IsValid) throw new ArgumentException("The asset reference has no key.", nameof(reference));
        return reference.Key;
    }

    private bool Admit<T>(AssetHandle<T> handle) where T : class
    {
        if (_entries.ContainsKey(handle.Key)) return true;
        handle.Reject($"Unknown asset key '{handle.Key}'.");
        return false;
    }

    private void Enqueue(Pending p)
    {
        p.DueFrame = World.Time.FrameCount + _delayFrames;
        RequestsMade++;
        _pending.Enqueue(p);
        _pump.Wake();
    }

    // ---- release ---------------------------------------------------------------------------------------------------

    /// <summary>True when <paramref name="obj"/> is a live instance this catalogue made.</summary>
    public bool IsInstance(SceneObject? obj) => obj is not null && obj.Exists && _instances.Contains(obj);

    /// <summary>Destroys an instance the catalogue made and returns true (also when it was already destroyed).
    /// Any other object is left alone: a warning is logged and false returned. Null returns false.</summary>
    public bool ReleaseInstance(SceneObject? instance)
    {
        if (instance is null) return false;
        if (!_instances.Remove(instance))
        {
            World.Log.Warning($"Asset catalogue: '{instance.Name}' was not made by the catalogue; ReleaseInstance does nothing.");
            return false;
        }
        if (instance.Exists) World.Destroy(instance);
        return true;
    }

    /// <summary>Releases a handle: a pending one is cancelled (its callbacks are never called, awaiting code gets
    /// null); the instance of a completed instantiation is released (destroyed). Releasing twice does nothing.</summary>
    public void Release(AssetHandle? handle)
    {
        if (handle is null || !handle.IsValid) return;
        handle.IsValid = false;
        if (!handle.IsDone) handle.Cancel();
        else if (handle.IsInstantiation && handle.Status == AssetStatus.Succeeded) ReleaseInstance(handle.ResultObject as SceneObject);
        if (!handle.IsInstantiation && _loadsByKey.TryGetValue(handle.Key, out List<AssetHandle>? list)) list.Remove(handle);
    }

    /// <summary>Releases every load made for the reference's key; false when none was held.</summary>
    public bool ReleaseAsset(AssetReference? reference)
    {
        if (reference is null || !_loadsByKey.TryGetValue(reference.Key, out List<AssetHandle>? list) || list.Count == 0) return false;
        foreach (AssetHandle h in list.ToArray()) Release(h);
        return true;
    }

    // ---- completion (main-thread phase) ----------------------------------------------------------------------------

    private bool Tick()
    {
        if (_paused) return false; // woken again when unpaused
        int frame = World.Time.FrameCount;
        while (_pending.Count > 0 && _pending.Peek().DueFrame <= frame)
        {
            Pending p = _pending.Dequeue();
            if (!p.Handle.IsDone) Complete(p);
        }
        if (_late.Count > 0)
        {
            _lateDue.Clear();
            for (int i = 0; i < _late.Count; i++)
            {
                if (_late[i].DueFrame > frame) continue;
                _lateDue.Add(_late[i].Call);
                _late.RemoveAt(i--);
            }
            foreach (Action call in _lateDue) call();
            _lateDue.Clear();
        }
        return _pending.Count > 0 || _late.Count > 0;
    }

    private void Complete(Pending p)
    {
        AssetHandle h = p.Handle;
        if (_failures.TryGetValue(h.Key, out string? forced)) { h.Finish(AssetStatus.Failed, null, forced); return; }
        if (!TryGetAsset(h.Key, out object? asset, out string? error)) { h.Finish(AssetStatus.Failed, null, error); return; }

        if (!h.IsInstantiation)
        {
            if (!p.RequestedType.IsInstanceOfType(asset))
            {
                h.Finish(AssetStatus.Failed, null, $"Asset '{h.Key}' is a {asset!.GetType().Name}, not a {p.RequestedType.Name}.");
                return;
            }
            h.Finish(AssetStatus.Succeeded, asset, null);
            return;
        }

        if (asset is not SceneObject template)
        {
            h.Finish(AssetStatus.Failed, null, $"Asset '{h.Key}' is a {asset!.GetType().Name}, not an object template.");
            return;
        }
        if (p.Parent is not null && !p.Parent.SceneObject.Exists)
        {
            h.Finish(AssetStatus.Failed, null, $"The parent for '{h.Key}' was destroyed before the instance was made.");
            return;
        }
        SceneObject instance = p.Placed
            ? World.Instantiate(template, p.Position, p.Rotation, p.Parent)
            : World.Instantiate(template, p.Parent, p.KeepWorld);
        Track(instance);
        h.Finish(AssetStatus.Succeeded, instance, null);
    }

    private bool TryGetAsset(string key, out object? asset, out string? error)
    {
        asset = null;
        error = null;
        if (!_entries.TryGetValue(key, out Entry? e))
        {
            error = $"Unknown asset key '{key}'.";
            return false;
        }
        if (e.Asset is null && e.Factory is not null)
        {
            try
            {
                e.Asset = e.Factory();
            }
            catch (Exception ex)
            {
                error = $"Building '{key}' failed: {ex.Message}";
                return false;
            }
            if (e.Asset is null)
            {
                error = $"The factory for '{key}' built nothing.";
                return false;
            }
        }
        asset = e.Asset;
        if (asset is EngineObject eo && !eo.Exists)
        {
            error = $"Asset '{key}' was released or destroyed.";
            return false;
        }
        return asset is not null;
    }

    private void Track(SceneObject instance)
    {
        if (_instances.Count >= _pruneAt)
        {
            _instances.RemoveWhere(static o => !o.Exists);
            _pruneAt = Math.Max(64, _instances.Count * 2);
        }
        _instances.Add(instance);
    }

    internal void Invoke<T>(AssetHandle<T> handle, Action<AssetHandle<T>> callback) where T : class
    {
        try
        {
            callback(handle);
        }
        catch (Exception ex)
        {
            World.Log.Error($"Completion callback for '{handle.Key}' failed: {ex}");
        }
    }

    /// <summary>A callback added to a handle that is already done: called in the next frame's main-thread phase.</summary>
    internal void CallLater<T>(AssetHandle<T> handle, Action<AssetHandle<T>> callback) where T : class
    {
        _late.Add((World.Time.FrameCount + 1, () => { if (handle.IsValid) Invoke(handle, callback); }));
        _pump.Wake();
    }
}
