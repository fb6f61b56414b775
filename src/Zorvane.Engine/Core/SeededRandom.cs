using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// The world's one random generator, seeded so a run can be replayed.
/// Integer ranges exclude the upper bound (equal bounds return the bound; reversed bounds give a value in
/// (max, min]); float ranges include both bounds.
/// </summary>
public sealed class SeededRandom
{
    private readonly Random _rng;

    public SeededRandom(int seed) { Seed = seed; _rng = new Random(seed); }

    public int Seed { get; }

    /// <summary>A value in [min, max) for min &lt; max; min when equal; a value in (max, min] when reversed.</summary>
    public int Range(int min, int max)
    {
        if (min == max) return min;
        if (min < max) return _rng.Next(min, max);
        return (int)_rng.NextInt64((long)max + 1, (long)min + 1);
    }

    /// <summary>A value in [min, max], both included (bounds may come in either order); rounding never leaves the range.</summary>
    public float Range(float min, float max)
    {
        float v = Value;
        if (v >= 1f) return max;
        float r = min + (max - min) * v;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return r < lo ? lo : r > hi ? hi : r;
    }

    /// <summary>A uniform value in [0, 1], both ends included.</summary>
    public float Value => (float)(_rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    /// <summary>A uniform point inside the unit ball.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A uniform direction (unit length).</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                Vector3 p = InsideUnitSphere;
                float l = p.Length();
                if (l > 1e-4f) return p / l;
            }
        }
    }
}
