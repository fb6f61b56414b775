using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// A polyline through its points, drawn as a flat band of <see cref="Width"/> metres that faces the camera.
/// Points are in world space unless <see cref="UseWorldSpace"/> is off, in which case they are in the object's local
/// space. The point buffer grows as needed and is reused; setting points every frame allocates nothing.
/// </summary>
public sealed class LineRenderer : Component, IRenderListItem
{
    private int _listIndex = -1;
    private Vector3[] _points = new Vector3[2];
    private int _count = 2;

    public Color Color { get; set; } = Color.White;

    /// <summary>Width of the band in metres.</summary>
    public float Width { get; set; } = 0.1f;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Number of points (two by default, both at the origin).</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _points.Length) Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
            for (int i = _count; i < n; i++) _points[i] = Vector3.Zero;
            _count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Log.Current.Error($"LineRenderer on '{Name}': point {index} is out of range (count {_count}).");
            return;
        }
        _points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : Vector3.Zero;

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>The points as given (local or world, see <see cref="UseWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => new(_points, 0, _count);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        Vector3 p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    int IRenderListItem.ListIndex { get => _listIndex; set => _listIndex = value; }

    protected internal override void OnEnable() => World!.System<RenderLists>().Lines.Add(this);

    protected internal override void OnDisable() => World!.System<RenderLists>().Lines.Remove(this);
}
