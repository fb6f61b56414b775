using System.Numerics;

namespace Zorvane.Engine;

/// <summary>Something that moves colliders inside the physics step, before bodies and trigger checks (motors, agents).</summary>
internal interface IPhysicsMover
{
    void PhysicsMove(float dt);
}

/// <summary>
/// The world's physics: colliders in a broad phase, bodies, the layer collision matrix, ignored pairs, queries, and the
/// per-step trigger and contact callbacks. Made on first use (<c>world.System&lt;PhysicsWorld&gt;()</c>).
/// </summary>
/// <remarks>
/// Each physics step (after the components' physics-step calls): placements are re-read; motors and path agents move;
/// bodies integrate and are pushed out of what they hit; then overlaps are found and callbacks delivered: every enter
/// of the step, then every stay, then every exit.
/// Queries:
/// - take a layer mask (every layer by default) and skip triggers unless asked; the collision matrix does not apply;
/// - a ray (or a swept sphere) that starts inside a collider does not hit that collider, so a shot from inside its
///   shooter's body passes out of it; it still hits what lies beyond;
/// - rays return the nearest hit (all hits sorted by distance for <see cref="RaycastAll(Vector3, Vector3, RaycastHit[], float, int, bool)"/>);
///   overlaps return colliders in creation order;
/// - they see colliders where they stood at the last physics step or at the first query of the current frame,
///   whichever is later; after moving a collider by code, call <see cref="SyncTransforms"/> (or
///   <see cref="Collider.SyncTransform"/>) when a query in the same frame must see the move.
/// </remarks>
public sealed partial class PhysicsWorld : WorldSystem
{
    private readonly List<ColliderEntry> _entries = new();
    private readonly List<ColliderEntry> _dirty = new(256);
    private readonly SpatialHash _grid = new();
    private readonly int[] _layerMatrix = new int[32];
    private readonly HashSet<UnorderedPair<Collider>> _ignored = new(UnorderedPair<Collider>.Comparer);
    private readonly List<ColliderEntry> _queryScratch = new(256);
    private readonly List<ColliderEntry> _stepScratch = new(256);
    private readonly List<IPhysicsMover> _movers = new(64);
    private int _stamp;
    private int _order;
    private int _syncedFrame = -1;
    private Vector3 _worldMin, _worldMax;

    public PhysicsWorld()
    {
        for (int i = 0; i < 32; i++) _layerMatrix[i] = ~0;
    }

    /// <summary>Acceleration applied to dynamic bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Distance within which two non-trigger shapes still count as touching for contact callbacks.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    internal int NextOrder() => ++_order;

    // ---- layer matrix and ignored pairs ----------------------------------------------------------------------------

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> interact (triggers, contacts,
    /// bodies, motors). All pairs interact by default. Pairs that stop interacting end silently.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            World.Log.Warning($"Layer collision ignored: layers {a} and {b} must be 0 to 31.");
            return;
        }
        if (collide)
        {
            _layerMatrix[a] |= 1 << b;
            _layerMatrix[b] |= 1 << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1 << b);
            _layerMatrix[b] &= ~(1 << a);
            EndPairsWhere(static (p, s) => !s.LayersCollide(p.A.Layer, p.B.Layer), this);
        }
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetLayerCollision(a, b, !ignore);

    public bool LayersCollide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_layerMatrix[a] & (1 << b)) != 0;

    /// <summary>Makes physics ignore (or stop ignoring) the pair: no blocking, no contact and no trigger callbacks.
    /// A pair that was overlapping ends silently.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null || ReferenceEquals(a, b)) return;
        var key = new UnorderedPair<Collider>(a, b);
        if (!ignore)
        {
            _ignored.Remove(key);
            return;
        }
        _ignored.Add(key);
        if (a.IsRegistered && b.IsRegistered) EndPair(a.Entry!, b.Entry!);
    }

    /// <summary>Whether the pair was set to ignore each other (<see cref="IgnoreCollision"/>).</summary>
    public bool IsIgnoringCollision(Collider a, Collider b) => _ignored.Count > 0 && _ignored.Contains(new UnorderedPair<Collider>(a, b));

    // ---- registration ----------------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.IsRegistered) return;
        ColliderEntry e = c.Entry is not null && ReferenceEquals(c.Entry.Collider, c) && ReferenceEquals(c.Entry.Physics, this)
            ? c.Entry
            : new ColliderEntry(c, this);
        c.Entry = e;
        e.Index = _entries.Count;
        _entries.Add(e);
        e.Body = FindBody(c);
        e.Body?.Entries.Add(e);
        e.Dirty = false;
        Refresh(e);
    }

    internal void Unregister(Collider c)
    {
        ColliderEntry? e = c.Entry;
        if (e is null || e.Index < 0 || !ReferenceEquals(e.Collider, c)) return;
        _grid.Remove(e);
        int last = _entries.Count - 1;
        if (e.Index != last)
        {
            ColliderEntry moved = _entries[last];
            _entries[e.Index] = moved;
            moved.Index = e.Index;
        }
        _entries.RemoveAt(last);
        e.Index = -1;
        e.Body?.Entries.Remove(e);
        e.Body = null;
        e.IsCharacter = false;
        EndPairsOf(e);
    }

    private static RigidBody? FindBody(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            List<Component> list = t.SceneObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody rb && rb.IsActiveAndEnabled) return rb;
            }
        }
        return null;
    }

    /// <summary>Re-resolves which body each collider belongs to (a body was enabled or disabled).</summary>
    internal void RefreshBodies()
    {
        foreach (ColliderEntry e in _entries)
        {
            RigidBody? body = FindBody(e.Collider);
            if (ReferenceEquals(body, e.Body)) continue;
            e.Body?.Entries.Remove(e);
            e.Body = body;
            body?.Entries.Add(e);
            EndPairsOf(e);
        }
    }

    internal void AddMover(IPhysicsMover mover)
    {
        if (!_movers.Contains(mover)) _movers.Add(mover);
    }

    internal void RemoveMover(IPhysicsMover mover) => _movers.Remove(mover);

    internal void MarkDirty(ColliderEntry e)
    {
        if (e.Dirty) return;
        e.Dirty = true;
        _dirty.Add(e);
    }

    /// <summary>Re-reads one collider's placement and moves it in the broad phase.</summary>
    internal void Refresh(ColliderEntry e)
    {
        e.Shape = e.Collider.ComputeWorldShape();
        e.Shape.GetAabb(out e.Min, out e.Max);
        _grid.Update(e);
        _worldMin = Vector3.Min(_worldMin, e.Min);
        _worldMax = Vector3.Max(_worldMax, e.Max);
    }

    /// <summary>Re-reads every collider's placement now.</summary>
    public void SyncTransforms()
    {
        _dirty.Clear();
        _worldMin = new Vector3(float.MaxValue);
        _worldMax = new Vector3(float.MinValue);
        for (int i = 0; i < _entries.Count; i++)
        {
            ColliderEntry e = _entries[i];
            e.Dirty = false;
            Refresh(e);
        }
        _syncedFrame = World.Time.FrameCount;
    }

    private void EnsureSynced()
    {
        if (_syncedFrame != World.Time.FrameCount)
        {
            SyncTransforms();
            return;
        }
        if (_dirty.Count == 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            ColliderEntry e = _dirty[i];
            if (!e.Dirty) continue;
            e.Dirty = false;
            if (e.Index >= 0) Refresh(e);
        }
        _dirty.Clear();
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            foreach (ColliderEntry e in _entries) e.Stamp = 0;
        }
        return _stamp;
    }

    /// <summary>Whether physics lets two registered colliders interact at all.</summary>
    internal bool Pairable(ColliderEntry a, ColliderEntry b)
    {
        if (ReferenceEquals(a, b)) return false;
        if (!LayersCollide(a.Layer, b.Layer)) return false;
        if (a.Body is not null && ReferenceEquals(a.Body, b.Body)) return false;
        SceneObject oa = a.Collider.SceneObject, ob = b.Collider.SceneObject;
        if (ReferenceEquals(oa, ob)) return false;
        if (oa.Transform.IsChildOf(ob.Transform) || ob.Transform.IsChildOf(oa.Transform)) return false;
        if (_ignored.Count > 0 && _ignored.Contains(new UnorderedPair<Collider>(a.Collider, b.Collider))) return false;
        return true;
    }

    private static bool Accepts(ColliderEntry e, int layerMask, bool includeTriggers) =>
        (layerMask & (1 << e.Layer)) != 0 && (includeTriggers || !e.IsTrigger);

    // ---- queries ---------------------------------------------------------------------------------------------------

    /// <summary>The nearest hit of a ray. A ray starting inside a collider does not hit that collider.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false)
    {
        RayWalk(origin, direction, maxDistance, layerMask, includeTriggers, null, out hit, out int count);
        return count > 0;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    /// <summary>Every hit of a ray into <paramref name="results"/>, nearest first; when there are more hits than room,
    /// the nearest are kept. Returns the number written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false)
    {
        if (results is null || results.Length == 0) return 0;
        RayWalk(origin, direction, maxDistance, layerMask, includeTriggers, results, out _, out int count);
        return count;
    }

    /// <summary>Every hit of a ray, nearest first (allocates the array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false)
    {
        var buffer = new RaycastHit[Math.Max(16, _entries.Count)];
        int n = RaycastAll(origin, direction, buffer, maxDistance, layerMask, includeTriggers);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>Whether anything on <paramref name="layerMask"/> lies on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Linecast(from, to, out _, layerMask, includeTriggers);

    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Layers.Everything, bool includeTriggers = false)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 1e-6f)
        {
            hit = default;
            return false;
        }
        return Raycast(from, d / len, out hit, len, layerMask, includeTriggers);
    }

    /// <summary>Sweeps a sphere along a ray and returns the first collider it touches. Colliders the sphere overlaps
    /// at its start are not hit. <see cref="RaycastHit.Distance"/> is how far the sphere's centre travelled.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool includeTriggers = false)
    {
        hit = default;
        Vector3 dir = MathX.Normalized(direction);
        if (dir == Vector3.Zero || radius < 0f || float.IsNaN(maxDistance)) return false;
        EnsureSynced();
        float reach = ClampToWorld(origin, dir, maxDistance, radius);
        if (reach < 0f) return false;
        Vector3 end = origin + dir * reach;
        var r = new Vector3(radius);
        _queryScratch.Clear();
        _grid.Query(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r, NextStamp(), _queryScratch, _entries);
        float best = float.MaxValue;
        bool found = false;
        for (int i = 0; i < _queryScratch.Count; i++)
        {
            ColliderEntry e = _queryScratch[i];
            if (!Accepts(e, layerMask, includeTriggers)) continue;
            if (!ShapeMath.SphereSweep(e.Shape, origin, radius, dir, reach, out float t, out Vector3 n, out Vector3 p)) continue;
            if (t < best || (t == best && e.Collider.Order < hit.Collider.Order))
            {
                best = t;
                hit = new RaycastHit(p, n, t, e.Collider);
                found = true;
            }
        }
        _queryScratch.Clear();
        return found;
    }

    /// <summary>Colliders overlapping the sphere, in creation order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Overlap(WorldShape.Sphere(center, radius), results, null, layerMask, includeTriggers);

    /// <summary>Colliders overlapping the sphere, in creation order, into <paramref name="results"/>; the earliest
    /// created are kept when there is not room for all. Returns the number written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Overlap(WorldShape.Sphere(center, radius), null, results, layerMask, includeTriggers);

    /// <summary>Colliders overlapping the sphere, in creation order (allocates the array).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything, bool includeTriggers = false)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Colliders overlapping the box (centre, half extents, rotation), in creation order.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Overlap(WorldShape.Box(center, rotation, halfExtents), results, null, layerMask, includeTriggers);

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Overlap(WorldShape.Box(center, rotation, halfExtents), null, results, layerMask, includeTriggers);

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.Everything, bool includeTriggers = false)
    {
        var list = new List<Collider>();
        OverlapBox(center, halfExtents, rotation, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Whether any collider overlaps the capsule between the sphere centres <paramref name="a"/> and
    /// <paramref name="b"/>.</summary>
    public bool CheckCapsule(Vector3 a, Vector3 b, float radius, int layerMask = Layers.Everything, bool includeTriggers = false) =>
        Any(WorldShape.Capsule(a, b, radius), layerMask, includeTriggers);

    /// <summary>
    /// The colliders that the trigger volume <paramref name="trigger"/> overlaps where it stands now, paired as its next
    /// physics step would pair them (no triggers, colliding layers only, not its own object's family, no ignored pair),
    /// in creation order into <paramref name="results"/> (cleared first). A volume switched on reports its enters only
    /// at the next physics step; this tells its owner at once who already stands in it. Nothing for a collider that is
    /// not registered (inactive or disabled).
    /// </summary>
    public int TriggerOverlaps(Collider trigger, List<Collider> results)
    {
        results.Clear();
        EnsureSynced();
        if (!trigger.IsRegistered) return 0;
        ColliderEntry e = trigger.Entry!;
        _queryScratch.Clear();
        _grid.Query(e.Min, e.Max, NextStamp(), _queryScratch, _entries);
        for (int i = 0; i < _queryScratch.Count; i++)
        {
            ColliderEntry o = _queryScratch[i];
            if (o.IsTrigger || !Pairable(e, o)) continue;
            if (!ShapeMath.Penetration(e.Shape, o.Shape, 0f, out _, out float depth, out _) || depth < 0f) continue;
            InsertInCreationOrder(results, o.Collider);
        }
        _queryScratch.Clear();
        return results.Count;
    }

    /// <summary>Adds <paramref name="c"/> to <paramref name="list"/>, kept sorted by creation order (the order queries
    /// report in, whatever the grid's bucket order).</summary>
    private static void InsertInCreationOrder(List<Collider> list, Collider c)
    {
        int j = list.Count;
        list.Add(c);
        while (j > 0 && list[j - 1].Order > c.Order)
        {
            list[j] = list[j - 1];
            j--;
        }
        list[j] = c;
    }

    private int Overlap(in WorldShape shape, List<Collider>? list, Collider[]? array, int layerMask, bool includeTriggers)
    {
        list?.Clear();
        if (array is not null && array.Length == 0) return 0;
        EnsureSynced();
        shape.GetAabb(out Vector3 min, out Vector3 max);
        _queryScratch.Clear();
        _grid.Query(min, max, NextStamp(), _queryScratch, _entries);
        int count = 0;
        for (int i = 0; i < _queryScratch.Count; i++)
        {
            ColliderEntry e = _queryScratch[i];
            if (!Accepts(e, layerMask, includeTriggers)) continue;
            if (!ShapeMath.Penetration(shape, e.Shape, 0f, out _, out float depth, out _) || depth < 0f) continue;
            Collider c = e.Collider;
            if (list is not null)
            {
                InsertInCreationOrder(list, c);
                count++;
            }
            else if (array is not null)
            {
                int j = count;
                if (count < array.Length) count++;
                else if (array[count - 1].Order < c.Order) continue;
                else j = count - 1;
                while (j > 0 && array[j - 1].Order > c.Order)
                {
                    array[j] = array[j - 1];
                    j--;
                }
                array[j] = c;
            }
        }
        _queryScratch.Clear();
        return count;
    }

    private bool Any(in WorldShape shape, int layerMask, bool includeTriggers)
    {
        EnsureSynced();
        shape.GetAabb(out Vector3 min, out Vector3 max);
        _queryScratch.Clear();
        _grid.Query(min, max, NextStamp(), _queryScratch, _entries);
        bool found = false;
        for (int i = 0; i < _queryScratch.Count && !found; i++)
        {
            ColliderEntry e = _queryScratch[i];
            if (!Accepts(e, layerMask, includeTriggers)) continue;
            found = ShapeMath.Penetration(shape, e.Shape, 0f, out _, out float depth, out _) && depth >= 0f;
        }
        _queryScratch.Clear();
        return found;
    }

    /// <summary>Gathers registered non-trigger colliders whose boxes touch [min, max] (for motors and agents).</summary>
    internal void GatherBlocking(Vector3 min, Vector3 max, List<ColliderEntry> into)
    {
        into.Clear();
        _grid.Query(min, max, NextStamp(), into, _entries);
        for (int i = into.Count - 1; i >= 0; i--)
        {
            if (into[i].IsTrigger) into.RemoveAt(i);
        }
    }

    /// <summary>The distance along the ray to where it leaves the box around every collider, capped by
    /// <paramref name="maxDistance"/>; negative when the ray never reaches that box.</summary>
    private float ClampToWorld(Vector3 origin, Vector3 dir, float maxDistance, float pad)
    {
        if (_entries.Count == 0) return -1f;
        Vector3 min = _worldMin - new Vector3(pad + 0.01f), max = _worldMax + new Vector3(pad + 0.01f);
        float t0 = 0f, t1 = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? origin.X : i == 1 ? origin.Y : origin.Z;
            float d = i == 0 ? dir.X : i == 1 ? dir.Y : dir.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return -1f;
                continue;
            }
            float a = (lo - o) / d, b = (hi - o) / d;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return -1f;
        }
        return t1;
    }

    /// <summary>Walks the grid cells along a ray (nearest first), testing each collider once.</summary>
    private void RayWalk(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers,
        RaycastHit[]? all, out RaycastHit nearest, out int count)
    {
        nearest = default;
        count = 0;
        Vector3 dir = MathX.Normalized(direction);
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return;
        EnsureSynced();
        float tEnd = ClampToWorld(origin, dir, maxDistance, 0f);
        if (tEnd < 0f) return;
        int stamp = NextStamp();
        float best = float.MaxValue;

        List<ColliderEntry> large = _grid.Large;
        for (int i = 0; i < large.Count; i++)
        {
            ColliderEntry e = large[i];
            e.Stamp = stamp;
            TestRay(e, origin, dir, tEnd, layerMask, includeTriggers, all, ref nearest, ref count, ref best);
        }

        // Start where the ray enters the colliders' box, so a far-away origin does not walk empty space.
        float tStart = 0f;
        {
            Vector3 min = _worldMin, max = _worldMax;
            for (int i = 0; i < 3; i++)
            {
                float o = i == 0 ? origin.X : i == 1 ? origin.Y : origin.Z;
                float d = i == 0 ? dir.X : i == 1 ? dir.Y : dir.Z;
                float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
                float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
                if (MathF.Abs(d) < 1e-9f) continue;
                float a = (lo - o) / d, b = (hi - o) / d;
                float enter = MathF.Min(a, b);
                if (enter > tStart) tStart = enter;
            }
            tStart = MathF.Max(0f, MathF.Min(tStart, tEnd) - 0.01f);
        }

        Vector3 p = origin + dir * tStart;
        int x = SpatialHash.Cell(p.X), y = SpatialHash.Cell(p.Y), z = SpatialHash.Cell(p.Z);
        int sx = dir.X > 0 ? 1 : -1, sy = dir.Y > 0 ? 1 : -1, sz = dir.Z > 0 ? 1 : -1;
        float cs = SpatialHash.CellSize;
        float dx = MathF.Abs(dir.X) > 1e-9f ? cs / MathF.Abs(dir.X) : float.MaxValue;
        float dy = MathF.Abs(dir.Y) > 1e-9f ? cs / MathF.Abs(dir.Y) : float.MaxValue;
        float dz = MathF.Abs(dir.Z) > 1e-9f ? cs / MathF.Abs(dir.Z) : float.MaxValue;
        float nx = MathF.Abs(dir.X) > 1e-9f ? tStart + ((sx > 0 ? (x + 1) * cs - p.X : p.X - x * cs) / MathF.Abs(dir.X)) : float.MaxValue;
        float ny = MathF.Abs(dir.Y) > 1e-9f ? tStart + ((sy > 0 ? (y + 1) * cs - p.Y : p.Y - y * cs) / MathF.Abs(dir.Y)) : float.MaxValue;
        float nz = MathF.Abs(dir.Z) > 1e-9f ? tStart + ((sz > 0 ? (z + 1) * cs - p.Z : p.Z - z * cs) / MathF.Abs(dir.Z)) : float.MaxValue;

        for (int guard = 0; guard < 100_000; guard++)
        {
            List<ColliderEntry> bucket = _grid.Bucket(x, y, z);
            for (int i = 0; i < bucket.Count; i++)
            {
                ColliderEntry e = bucket[i];
                if (e.Stamp == stamp) continue;
                e.Stamp = stamp;
                TestRay(e, origin, dir, tEnd, layerMask, includeTriggers, all, ref nearest, ref count, ref best);
            }
            float next = MathF.Min(nx, MathF.Min(ny, nz));
            if (next > tEnd) break;
            if (all is null && best <= next) break;
            if (nx <= ny && nx <= nz)
            {
                x += sx;
                nx += dx;
            }
            else if (ny <= nz)
            {
                y += sy;
                ny += dy;
            }
            else
            {
                z += sz;
                nz += dz;
            }
        }
    }

    private static void TestRay(ColliderEntry e, Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool includeTriggers,
        RaycastHit[]? all, ref RaycastHit nearest, ref int count, ref float best)
    {
        if (!Accepts(e, layerMask, includeTriggers)) return;
        if (!ShapeMath.Ray(e.Shape, origin, dir, maxDistance, out float t, out Vector3 n)) return;
        var hit = new RaycastHit(origin + dir * t, n, t, e.Collider);
        if (all is null)
        {
            if (t < best || (t == best && e.Collider.Order < nearest.Collider.Order))
            {
                best = t;
                nearest = hit;
                count = 1;
            }
            return;
        }
        // Sorted insertion, keeping the nearest when the buffer is full.
        int j = count;
        if (count < all.Length) count++;
        else if (all[count - 1].Distance <= t) return;
        else j = count - 1;
        while (j > 0 && (all[j - 1].Distance > t || (all[j - 1].Distance == t && all[j - 1].Collider.Order > e.Collider.Order)))
        {
            all[j] = all[j - 1];
            j--;
        }
        all[j] = hit;
        if (t < best) best = t;
    }
}
