using System.Numerics;

namespace Zorvane.Engine;

/// <summary>A path found on a graph: the corners to walk through, from the start to the end.</summary>
public sealed class NavPath
{
    /// <summary>Corner points, start first. Reused between searches.</summary>
    public List<Vector3> Corners { get; } = new(32);

    /// <summary>True when the end could not be reached and the path leads to the reachable node nearest to it.</summary>
    public bool IsPartial { get; internal set; }

    public bool IsValid => Corners.Count > 0;

    /// <summary>Sum of the corner-to-corner distances.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Corners.Count; i++) sum += Vector3.Distance(Corners[i - 1], Corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        Corners.Clear();
        IsPartial = false;
    }
}

/// <summary>
/// A flat grid of square nodes (<see cref="Width"/> × <see cref="Depth"/>, <see cref="NodeSize"/> each) around
/// <see cref="Center"/>, at the centre's height. A node is walkable unless a capsule standing on it (radius
/// <see cref="CollisionRadius"/>, from <see cref="CollisionOffset"/> to <see cref="CollisionHeight"/> above the node)
/// overlaps a non-trigger collider on <see cref="ObstacleMask"/>. Paths: A* over 8 neighbours, where a diagonal step is
/// allowed only when both nodes beside it are walkable (no corner cutting), then straightened where the line between
/// corners stays on walkable nodes. Node arrays and the open list are kept between searches; searching allocates nothing.
/// </summary>
/// <remarks>
/// Points farther than one node outside the grid have no node: a search starting there fails, and an end there is
/// moved to the nearest grid node (the path is then partial). Region updates outside the grid change nothing, so far
/// away geometry (an area parked at −500) never reaches the grid.
/// </remarks>
public sealed class GridGraph
{
    private const float Diagonal = 1.41421356f;

    private bool[] _walkable = Array.Empty<bool>();
    private bool[] _spare = Array.Empty<bool>();
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _opened = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();
    private int[] _heapPos = Array.Empty<int>();
    private float[] _f = Array.Empty<float>();
    private readonly List<int> _raw = new(256);
    private int _searchStamp;
    private int _heapCount;
    private Vector3 _center;

    public GridGraph(int width = 70, int depth = 94, float nodeSize = 1f, Vector3 center = default)
    {
        _center = center;
        SetSize(width, depth, nodeSize);
    }

    /// <summary>The physics the walkability check asks; set by the navigation system.</summary>
    public PhysicsWorld? Physics { get; set; }

    public int Width { get; private set; }

    public int Depth { get; private set; }

    public float NodeSize { get; private set; }

    /// <summary>Centre of the grid; moving it does not rescan (see <see cref="Recenter"/>).</summary>
    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    /// <summary>Layers whose non-trigger colliders make nodes unwalkable.</summary>
    public int ObstacleMask { get; set; } = Layers.Everything;

    /// <summary>Radius of the walkability check, in world units.</summary>
    public float CollisionRadius { get; set; } = 0.4f;

    public float CollisionHeight { get; set; } = 2f;

    /// <summary>Gap between the node and the bottom of the check capsule, so the floor itself does not block.</summary>
    public float CollisionOffset { get; set; } = 0.1f;

    public bool IsScanned { get; private set; }

    /// <summary>Number of scans and region updates so far (for diagnostics).</summary>
    public int ScanCount { get; private set; }

    /// <summary>Changes the grid's dimensions; the graph must be scanned again.</summary>
    public void SetSize(int width, int depth, float nodeSize)
    {
        width = Math.Max(1, width);
        depth = Math.Max(1, depth);
        nodeSize = nodeSize > 0f && float.IsFinite(nodeSize) ? nodeSize : 1f;
        Width = width;
        Depth = depth;
        NodeSize = nodeSize;
        int n = width * depth;
        if (_walkable.Length != n)
        {
            _walkable = new bool[n];
            _spare = new bool[n];
            _g = new float[n];
            _f = new float[n];
            _parent = new int[n];
            _closed = new int[n];
            _opened = new int[n];
            _heap = new int[n];
            _heapPos = new int[n];
            _searchStamp = 0;
            _raw.Capacity = Math.Max(_raw.Capacity, 2 * (width + depth));
        }
        IsScanned = false;
    }

    private Vector3 Corner => _center - new Vector3(Width * NodeSize * 0.5f, 0f, Depth * NodeSize * 0.5f);

    public Vector3 NodePosition(int x, int z)
    {
        Vector3 c = Corner;
        return new Vector3(c.X + (x + 0.5f) * NodeSize, _center.Y, c.Z + (z + 0.5f) * NodeSize);
    }

    /// <summary>The node under <paramref name="p"/>; false (and the clamped node) when p lies outside the grid.</summary>
    public bool WorldToNode(Vector3 p, out int x, out int z)
    {
        Vector3 c = Corner;
        float fx = (p.X - c.X) / NodeSize, fz = (p.Z - c.Z) / NodeSize;
        if (!float.IsFinite(fx) || !float.IsFinite(fz))
        {
            x = z = 0;
            return false;
        }
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        x = Math.Clamp(ix, 0, Width - 1);
        z = Math.Clamp(iz, 0, Depth - 1);
        return ix == x && iz == z;
    }

    /// <summary>Whether p lies within one node of the grid.</summary>
    public bool IsNear(Vector3 p)
    {
        Vector3 c = Corner;
        float fx = (p.X - c.X) / NodeSize, fz = (p.Z - c.Z) / NodeSize;
        return fx >= -1f && fz >= -1f && fx <= Width + 1f && fz <= Depth + 1f;
    }

    public bool IsWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && _walkable[z * Width + x];

    /// <summary>Whether the node under p is walkable; false outside the grid.</summary>
    public bool IsWalkable(Vector3 p) => WorldToNode(p, out int x, out int z) && _walkable[z * Width + x];

    // ---- scanning --------------------------------------------------------------------------------------------------

    /// <summary>Checks every node against the obstacles.</summary>
    public void Scan()
    {
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++) _walkable[z * Width + x] = CheckNode(x, z);
        }
        IsScanned = true;
        ScanCount++;
    }

    /// <summary>Re-checks the nodes whose checks could touch <paramref name="bounds"/>; nodes outside the grid are ignored.</summary>
    public void UpdateRegion(Bounds bounds)
    {
        Vector3 c = Corner;
        float pad = CollisionRadius;
        int x0 = (int)MathF.Floor((bounds.Min.X - pad - c.X) / NodeSize), x1 = (int)MathF.Floor((bounds.Max.X + pad - c.X) / NodeSize);
        int z0 = (int)MathF.Floor((bounds.Min.Z - pad - c.Z) / NodeSize), z1 = (int)MathF.Floor((bounds.Max.Z + pad - c.Z) / NodeSize);
        x0 = Math.Max(0, x0);
        z0 = Math.Max(0, z0);
        x1 = Math.Min(Width - 1, x1);
        z1 = Math.Min(Depth - 1, z1);
        ScanCount++;
        if (x0 > x1 || z0 > z1) return;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++) _walkable[z * Width + x] = CheckNode(x, z);
        }
    }

    /// <summary>
    /// Moves the grid so its centre is the node-aligned point nearest <paramref name="target"/> (horizontally; the
    /// height stays). Nodes that stay inside keep their state; only the newly covered nodes are checked.
    /// </summary>
    public void Recenter(Vector3 target)
    {
        int dx = (int)MathF.Round((target.X - _center.X) / NodeSize);
        int dz = (int)MathF.Round((target.Z - _center.Z) / NodeSize);
        if (dx == 0 && dz == 0) return;
        _center += new Vector3(dx * NodeSize, 0f, dz * NodeSize);
        if (!IsScanned) return;
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int ox = x + dx, oz = z + dz;
                _spare[z * Width + x] = (uint)ox < (uint)Width && (uint)oz < (uint)Depth
                    ? _walkable[oz * Width + ox]
                    : CheckNode(x, z);
            }
        }
        (_walkable, _spare) = (_spare, _walkable);
        ScanCount++;
    }

    private bool CheckNode(int x, int z)
    {
        PhysicsWorld? physics = Physics;
        if (physics is null) return true;
        Vector3 p = NodePosition(x, z);
        float r = CollisionRadius;
        Vector3 a = p + new Vector3(0f, CollisionOffset + r, 0f);
        Vector3 b = p + new Vector3(0f, MathF.Max(CollisionOffset + r, CollisionHeight - r), 0f);
        return !physics.CheckCapsule(a, b, r, ObstacleMask);
    }

    // ---- queries ---------------------------------------------------------------------------------------------------

    /// <summary>The walkable point nearest <paramref name="point"/> within <paramref name="radius"/> (horizontally):
    /// the point itself (at the grid's height) when its node is walkable, else the nearest walkable node's centre.
    /// False, with (0, 0, 0), when there is none.</summary>
    public bool NearestWalkable(Vector3 point, float radius, out Vector3 result)
    {
        result = Vector3.Zero;
        if (!IsScanned || !(radius >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Z)) return false;
        if (IsWalkable(point))
        {
            result = new Vector3(point.X, _center.Y, point.Z);
            return true;
        }
        Vector3 c = Corner;
        int x0 = Math.Max(0, (int)MathF.Floor((point.X - radius - c.X) / NodeSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((point.X + radius - c.X) / NodeSize));
        int z0 = Math.Max(0, (int)MathF.Floor((point.Z - radius - c.Z) / NodeSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((point.Z + radius - c.Z) / NodeSize));
        float best = radius * radius;
        bool found = false;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (!_walkable[z * Width + x]) continue;
                Vector3 n = NodePosition(x, z);
                float d = (n.X - point.X) * (n.X - point.X) + (n.Z - point.Z) * (n.Z - point.Z);
                if (d <= best && (!found || d < best))
                {
                    best = d;
                    result = n;
                    found = true;
                }
            }
        }
        return found;
    }

    /// <summary>The walkable node nearest (x, z) within <paramref name="rings"/> rings, or -1.</summary>
    private int NearestWalkableNode(int x, int z, int rings)
    {
        if (IsWalkable(x, z)) return z * Width + x;
        for (int r = 1; r <= rings; r++)
        {
            int best = -1;
            int bestD = int.MaxValue;
            for (int dz = -r; dz <= r; dz++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!IsWalkable(nx, nz)) continue;
                    int d = dx * dx + dz * dz;
                    if (d < bestD)
                    {
                        bestD = d;
                        best = nz * Width + nx;
                    }
                }
            }
            if (best >= 0) return best;
        }
        return -1;
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="end"/> into <paramref name="path"/>. A start on an
    /// unwalkable node uses the nearest walkable node within three nodes; an unreachable end gives a partial path to the
    /// reachable node nearest to it. False (and an empty path) when the start has no walkable node.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, NavPath path)
    {
        path.Clear();
        if (!IsScanned || !IsNear(start)) return false;
        WorldToNode(start, out int sx, out int sz);
        bool endInside = WorldToNode(end, out int ex, out int ez) || IsNear(end);
        int s = NearestWalkableNode(sx, sz, 3);
        if (s < 0) return false;
        int e = NearestWalkableNode(ex, ez, 5);
        bool partial = !endInside || e < 0 || e != ez * Width + ex;
        if (e < 0) e = ez * Width + ex;

        int goal = Search(s, e, out bool reached);
        partial |= !reached;

        _raw.Clear();
        for (int n = goal; n >= 0; n = _parent[n])
        {
            _raw.Add(n);
            if (n == s) break;
        }
        // Corners: the real start, the straightened nodes, the real end when it was reached.
        float y = _center.Y;
        path.Corners.Add(start);
        Vector3 last = start;
        int i = _raw.Count - 1;
        while (i > 0)
        {
            int j = 0;
            for (int k = 0; k < i; k++)
            {
                if (LineWalkable(last, NodeCenter(_raw[k], y)))
                {
                    j = k;
                    break;
                }
                j = k + 1;
            }
            if (j >= i) j = i - 1;
            Vector3 next = NodeCenter(_raw[j], y);
            path.Corners.Add(next);
            last = next;
            i = j;
        }
        Vector3 finalPoint = partial ? NodeCenter(goal, y) : new Vector3(end.X, y, end.Z);
        if (!partial && path.Corners.Count > 1 && LineWalkable(path.Corners[^2], finalPoint)) path.Corners[^1] = finalPoint;
        else if (Vector3.DistanceSquared(path.Corners[^1], finalPoint) > 1e-8f) path.Corners.Add(finalPoint);
        path.IsPartial = partial;
        return true;
    }

    private Vector3 NodeCenter(int index, float y)
    {
        Vector3 p = NodePosition(index % Width, index / Width);
        p.Y = y;
        return p;
    }

    /// <summary>Whether a straight walk from a to b stays on walkable nodes, with a margin on both sides.</summary>
    private bool LineWalkable(Vector3 a, Vector3 b)
    {
        Vector3 d = new(b.X - a.X, 0f, b.Z - a.Z);
        float len = d.Length();
        if (len < 1e-5f) return IsWalkable(a);
        Vector3 dir = d / len;
        Vector3 side = new Vector3(-dir.Z, 0f, dir.X) * (NodeSize * 0.35f);
        float step = NodeSize * 0.25f;
        int n = (int)MathF.Ceiling(len / step);
        for (int i = 0; i <= n; i++)
        {
            Vector3 p = a + dir * MathF.Min(len, i * step);
            if (!IsWalkable(p) || !IsWalkable(p + side) || !IsWalkable(p - side)) return false;
        }
        return true;
    }

    private float Heuristic(int a, int b)
    {
        int dx = Math.Abs(a % Width - b % Width), dz = Math.Abs(a / Width - b / Width);
        int min = Math.Min(dx, dz), max = Math.Max(dx, dz);
        return (min * Diagonal + (max - min)) * NodeSize;
    }

    /// <summary>A* from s to e; returns e when reached, else the closed node nearest to e.</summary>
    private int Search(int s, int e, out bool reached)
    {
        if (++_searchStamp == int.MaxValue)
        {
            Array.Clear(_closed);
            Array.Clear(_opened);
            _searchStamp = 1;
        }
        int stamp = _searchStamp;
        _heapCount = 0;
        _g[s] = 0f;
        _parent[s] = -1;
        _f[s] = Heuristic(s, e);
        _opened[s] = stamp;
        Push(s);
        int best = s;
        float bestH = _f[s];
        reached = false;
        while (_heapCount > 0)
        {
            int n = Pop();
            if (n == e)
            {
                reached = true;
                return e;
            }
            _closed[n] = stamp;
            float h = _f[n] - _g[n];
            if (h < bestH)
            {
                bestH = h;
                best = n;
            }
            int x = n % Width, z = n / Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (!IsWalkable(nx, nz)) continue;
                    if (dx != 0 && dz != 0 && (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz))) continue; // no corner cutting
                    int m = nz * Width + nx;
                    if (_closed[m] == stamp) continue;
                    float g = _g[n] + (dx != 0 && dz != 0 ? Diagonal : 1f) * NodeSize;
                    if (_opened[m] == stamp)
                    {
                        if (g >= _g[m]) continue;
                        _f[m] = g + (_f[m] - _g[m]);
                        _g[m] = g;
                        _parent[m] = n;
                        SiftUp(_heapPos[m]);
                    }
                    else
                    {
                        _opened[m] = stamp;
                        _g[m] = g;
                        _f[m] = g + Heuristic(m, e);
                        _parent[m] = n;
                        Push(m);
                    }
                }
            }
        }
        return best;
    }

    private bool Less(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _g[a] > _g[b]);

    private void Push(int n)
    {
        _heap[_heapCount] = n;
        _heapPos[n] = _heapCount;
        SiftUp(_heapCount++);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapPos[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int n = _heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(n, _heap[p])) break;
            _heap[i] = _heap[p];
            _heapPos[_heap[i]] = i;
            i = p;
        }
        _heap[i] = n;
        _heapPos[n] = i;
    }

    private void SiftDown(int i)
    {
        int n = _heap[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int c = r < _heapCount && Less(_heap[r], _heap[l]) ? r : l;
            if (!Less(_heap[c], n)) break;
            _heap[i] = _heap[c];
            _heapPos[_heap[i]] = i;
            i = c;
        }
        _heap[i] = n;
        _heapPos[n] = i;
    }
}
