using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>An egg's slow swelling and shrinking about its rest scale (per frame, no allocation).</summary>
public sealed class EggPulse : Component
{
    public float scale = 1.1f;
    public float period = 0.7f;
    private Vector3 _rest;
    private float _t;

    protected override void OnCreate() => _rest = Transform.LocalScale;

    protected override void OnUpdate()
    {
        _t += World!.Time.DeltaTime;
        float k = 0.5f * (1f - MathF.Cos(2f * MathF.PI * _t / MathF.Max(period, 0.01f)));
        Transform.LocalScale = _rest * (1f + (scale - 1f) * k);
    }
}
