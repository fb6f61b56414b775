using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Core;

/// <summary>
/// A short pooled effect that rises from where it was placed, widening as it goes, and puts itself away at the top
/// (the stat-upgrade ring at a hero's feet). Each activation starts again from the new place; per frame it only moves
/// and scales its object.
/// </summary>
public sealed class RisingEffect : Component
{
    /// <summary>Metres risen over the effect's life.</summary>
    public float height = 2f;

    /// <summary>Seconds from the feet to the top.</summary>
    public float seconds = 0.6f;

    /// <summary>Scale at the top relative to the start.</summary>
    public float widening = 1.4f;

    private Vector3 _start;
    private Vector3 _scale = Vector3.One;
    private float _t;

    protected override void OnCreate() => _scale = Transform.LocalScale;

    protected override void OnEnable()
    {
        _start = Transform.Position;
        _t = 0f;
        Transform.LocalScale = _scale;
    }

    protected override void OnUpdate()
    {
        _t += World!.Time.DeltaTime;
        float k = seconds > 0f ? MathX.Clamp01(_t / seconds) : 1f;
        Transform.Position = _start + new Vector3(0f, height * k, 0f);
        Transform.LocalScale = _scale * (1f + (widening - 1f) * k);
        if (k >= 1f) SceneObject.SetActive(false);
    }
}
