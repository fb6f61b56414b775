using System.Numerics;

namespace Zorvane.Engine;

/// <summary>A registered collider's physics state: placement read at the last refresh, box, grid cells, body.</summary>
internal sealed class ColliderEntry
{
    public ColliderEntry(Collider collider, PhysicsWorld physics)
    {
        Collider = collider;
        Physics = physics;
    }

    public readonly Collider Collider;
    public readonly PhysicsWorld Physics;
    public int Index = -1;       // position in the world's entry list; -1 while unregistered
    public WorldShape Shape;
    public Vector3 Min, Max;
    public RigidBody? Body;
    public bool Dirty;
    public bool IsCharacter;      // moved by a character motor or a path agent: motors and agents pass through each other
    public int Stamp;             // query de-duplication
    public int X0, Y0, Z0, X1, Y1, Z1;
    public bool InGrid, Large;

    public bool IsTrigger => Collider.IsTrigger;

    public int Layer => Collider.SceneObject.Layer;

    public bool Overlaps(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;
}

/// <summary>
/// Broad phase: a uniform grid of cubic cells hashed into a fixed bucket table, so it never allocates once the buckets
/// have grown. A collider sits in every cell its box touches; colliders covering more than <see cref="MaxCells"/> cells
/// (floors, big volumes) are kept in a short list that every query checks. Cells that share a bucket only cost an
/// extra box test. A bucket that fills up (a crowd packed into a few cells) swaps its list for a roomier one kept
/// ready, so a crowd closing in during play does not grow storage; only past the spares does a bucket grow itself.
/// </summary>
internal sealed class SpatialHash
{
    public const float CellSize = 2f;
    private const float InvCell = 1f / CellSize;
    private const int BucketCount = 4096;
    private const int MaxCells = 64;
    private const int BucketSize = 16;
    private const int SpareCount = 128;
    private const int SpareSize = 128;

    private readonly List<ColliderEntry>[] _buckets = new List<ColliderEntry>[BucketCount];
    private readonly List<ColliderEntry> _large = new(64);
    private readonly Stack<List<ColliderEntry>> _spares = new(SpareCount);

    public SpatialHash()
    {
        for (int i = 0; i < BucketCount; i++) _buckets[i] = new List<ColliderEntry>(BucketSize);
        for (int i = 0; i < SpareCount; i++) _spares.Push(new List<ColliderEntry>(SpareSize));
    }

    /// <summary>Adds to a bucket, first moving a full one into a roomier spare list (see the class remarks).</summary>
    private void AddToBucket(int index, ColliderEntry e)
    {
        List<ColliderEntry> bucket = _buckets[index];
        if (bucket.Count == bucket.Capacity && bucket.Capacity < SpareSize && _spares.TryPop(out List<ColliderEntry>? roomier))
        {
            roomier.AddRange(bucket);
            bucket.Clear();
            _buckets[index] = bucket = roomier;
        }
        bucket.Add(e);
    }

    public static int Cell(float v) => (int)MathF.Floor(v * InvCell);

    public static int Hash(int x, int y, int z) => ((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & (BucketCount - 1);

    public List<ColliderEntry> Bucket(int x, int y, int z) => _buckets[Hash(x, y, z)];

    public List<ColliderEntry> Large => _large;

    public void Update(ColliderEntry e)
    {
        int x0 = Cell(e.Min.X), y0 = Cell(e.Min.Y), z0 = Cell(e.Min.Z);
        int x1 = Cell(e.Max.X), y1 = Cell(e.Max.Y), z1 = Cell(e.Max.Z);
        if (e.InGrid && x0 == e.X0 && y0 == e.Y0 && z0 == e.Z0 && x1 == e.X1 && y1 == e.Y1 && z1 == e.Z1) return;
        Remove(e);
        e.X0 = x0;
        e.Y0 = y0;
        e.Z0 = z0;
        e.X1 = x1;
        e.Y1 = y1;
        e.Z1 = z1;
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        e.InGrid = true;
        if (cells > MaxCells || cells <= 0)
        {
            e.Large = true;
            _large.Add(e);
            return;
        }
        e.Large = false;
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int z = z0; z <= z1; z++) AddToBucket(Hash(x, y, z), e);
            }
        }
    }

    public void Remove(ColliderEntry e)
    {
        if (!e.InGrid) return;
        e.InGrid = false;
        if (e.Large)
        {
            _large.Remove(e);
            return;
        }
        for (int x = e.X0; x <= e.X1; x++)
        {
            for (int y = e.Y0; y <= e.Y1; y++)
            {
                for (int z = e.Z0; z <= e.Z1; z++) _buckets[Hash(x, y, z)].Remove(e);
            }
        }
    }

    /// <summary>Adds to <paramref name="into"/> every entry whose box touches [min, max], once each (by stamp).</summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<ColliderEntry> into, List<ColliderEntry> all)
    {
        foreach (ColliderEntry e in _large)
        {
            if (e.Stamp == stamp) continue;
            e.Stamp = stamp;
            if (e.Overlaps(min, max)) into.Add(e);
        }
        int x0 = Cell(min.X), y0 = Cell(min.Y), z0 = Cell(min.Z);
        int x1 = Cell(max.X), y1 = Cell(max.Y), z1 = Cell(max.Z);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > all.Count || cells <= 0)
        {
            // A huge query box: walking every collider is cheaper than walking the cells.
            foreach (ColliderEntry e in all)
            {
                if (e.Stamp == stamp) continue;
                e.Stamp = stamp;
                if (e.Overlaps(min, max)) into.Add(e);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    List<ColliderEntry> bucket = _buckets[Hash(x, y, z)];
                    for (int i = 0; i < bucket.Count; i++)
                    {
                        ColliderEntry e = bucket[i];
                        if (e.Stamp == stamp) continue;
                        e.Stamp = stamp;
                        if (e.Overlaps(min, max)) into.Add(e);
                    }
                }
            }
        }
    }
}
