/*
 * Holds a box as centre plus half-size and works out everything else on read, so corners and size
 * follow any change at once. The constructor and the Size setter drop the sign of what they get;
 * the Extents setter and Expand store their result as it stands.
 */
using System.Globalization;
using System.Numerics;

namespace Zorvane.Engine;

/// <summary>An axis-aligned box in world space: centre and extents (half the size).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 Center { get; set; }

    /// <summary>Half the size on each axis.</summary>
    public Vector3 Extents { get; set; }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = Vector3.Abs(value) * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Corners swapped on an axis give the same box: x from 4 to 0 yields centre 2 and size -4,
    /// which the constructor turns into extent 2.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p)
    {
        Vector3 d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    /// <summary>
    /// The amount is added to the full size, half on each side: Expand(2) takes an extent of 1 to
    /// 2, so the size goes from 2 to 4.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    /// <summary>The log form: "Center: (x, y, z), Extents: (x, y, z)" with two decimals, invariant culture.</summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Center: ({Center.X:F2}, {Center.Y:F2}, {Center.Z:F2}), Extents: ({Extents.X:F2}, {Extents.Y:F2}, {Extents.Z:F2})");
}
