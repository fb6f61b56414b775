namespace Zorvane.Engine;

/// <summary>
/// A mesh with a fixed number of blend shapes, each weighted from 0 (not applied) to 100 (fully applied). The engine
/// only keeps the weights: what a shape looks like is up to whoever reads them (a game component moving parts, or the
/// host), and <see cref="Version"/> tells a reader when any weight changed. Weights are stored as given, also outside
/// 0–100.
/// </summary>
public sealed class DeformableMesh : Component
{
    private float[] _weights = new float[2];

    /// <summary>Number of blend shapes (two by default). Shrinking drops the last weights; growing adds shapes at 0.</summary>
    public int BlendShapeCount
    {
        get => _weights.Length;
        set
        {
            int n = Math.Max(0, value);
            if (n != _weights.Length) Array.Resize(ref _weights, n);
            Version++;
        }
    }

    /// <summary>Counts weight changes.</summary>
    public int Version { get; private set; }

    /// <summary>The weight of shape <paramref name="index"/>; 0 for an index out of range.</summary>
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weights.Length ? _weights[index] : 0f;

    /// <summary>Sets the weight of shape <paramref name="index"/>; an index out of range is logged and ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)_weights.Length)
        {
            Log.Current.Error($"DeformableMesh on '{Name}': blend shape {index} is out of range (count {_weights.Length}).");
            return;
        }
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        Version++;
    }

    protected internal override void OnCreate()
    {
        // A copy of a template must not share the template's weights.
        _weights = (float[])_weights.Clone();
    }
}
