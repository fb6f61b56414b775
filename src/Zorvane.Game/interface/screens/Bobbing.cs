using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Interface;

/// <summary>Moves its object up and down about where it was placed, on game time (the tutorial's hand).</summary>
public sealed class Bobbing : Component
{
    // Where the object rests (taken as it is enabled, given back as it is disabled), and the time since.
    private Vector3 _rest;
    private float _time;

    /// <summary>How high the object rises above its rest, in its parent's units.</summary>
    public float amplitude = 16f;
    /// <summary>One rise and fall, in game seconds.</summary>
    public float period = 1f;

    protected override void OnEnable()
    {
        _rest = Transform.LocalPosition;
        _time = 0f;
    }

    protected override void OnDisable() => Transform.LocalPosition = _rest;

    protected override void OnUpdate()
    {
        _time += World!.Time.DeltaTime;
        float phase = period > 0f ? _time / period * MathF.Tau : 0f;
        Transform.LocalPosition = _rest + new Vector3(0f, amplitude * (0.5f + 0.5f * MathF.Sin(phase)), 0f);
    }
}
