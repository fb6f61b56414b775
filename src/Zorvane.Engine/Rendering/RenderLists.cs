namespace Zorvane.Engine;

/// <summary>
/// The world's live renderers, kept up to date as components are enabled and disabled, so the host walks them each
/// frame without searching the scene or allocating. Also advances every particle system once a frame, in the
/// before-draw phase (after the late-frame calls), on scaled time.
/// </summary>
public sealed class RenderLists : WorldSystem
{
    public RenderList<MeshRenderer> Meshes { get; } = new();
    public RenderList<DirectionalLight> Lights { get; } = new();
    public RenderList<LineRenderer> Lines { get; } = new();
    public RenderList<ParticleSystem> Particles { get; } = new();

    /// <summary>The material of every mesh renderer that has no shared material of its own.</summary>
    public Material DefaultMaterial { get; } = new("Default");

    internal int NextParticleSeed = 0x2545F491;

    protected internal override void OnBeforeDraw()
    {
        float dt = World.Time.FrameDeltaTime;
        for (int i = 0; i < Particles.Count; i++) Particles[i].Simulate(dt);
    }
}

/// <summary>Membership of a renderer in its world's list.</summary>
public interface IRenderListItem
{
    /// <summary>Index in the list while enabled, −1 otherwise. Kept by <see cref="RenderList{T}"/>.</summary>
    int ListIndex { get; set; }
}

/// <summary>
/// An unordered list of live renderers with constant-time add and remove (the last item takes a removed item's place).
/// Index it from 0 to <see cref="Count"/> − 1; enumerating with a for loop allocates nothing.
/// </summary>
public sealed class RenderList<T> where T : class, IRenderListItem
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Add(T item)
    {
        if (item.ListIndex >= 0 && item.ListIndex < Count && ReferenceEquals(_items[item.ListIndex], item)) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        item.ListIndex = Count;
        _items[Count++] = item;
    }

    internal void Remove(T item)
    {
        int i = item.ListIndex;
        if (i < 0 || i >= Count || !ReferenceEquals(_items[i], item)) return;
        int last = --Count;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].ListIndex = i;
        }
        _items[last] = null!;
        item.ListIndex = -1;
    }

    public bool Contains(T item) => item.ListIndex >= 0 && item.ListIndex < Count && ReferenceEquals(_items[item.ListIndex], item);
}
