using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// Fires short camera shakes. Each <see cref="Fire()"/> starts one shake of its own (they add up when fired
/// quickly, as per shot): a wobble of <see cref="Amplitude"/> world units at <see cref="Frequency"/> Hz on the
/// weighted <see cref="Axes"/>, under an envelope (1 − t/duration)^<see cref="Decay"/> that reaches exactly zero after
/// <see cref="Duration"/> seconds. Phases come from the world's seeded random. A disabled source fires nothing.
/// </summary>
public sealed class ImpulseSource : Component
{
    public float Amplitude { get; set; } = 0.15f;
    public float Duration { get; set; } = 0.2f;

    /// <summary>How fast the shake dies away: 1 linear, higher sooner.</summary>
    public float Decay { get; set; } = 2f;

    public float Frequency { get; set; } = 18f;

    /// <summary>Weight of each world axis.</summary>
    public Vector3 Axes { get; set; } = Vector3.One;

    /// <summary>Fires one shake at the set amplitude (an operation content can wire to an event).</summary>
    public void Fire() => Fire(1f);

    /// <summary>Fires one shake with the amplitude scaled by <paramref name="strength"/>.</summary>
    public void Fire(float strength)
    {
        World? world = World;
        if (world is null || !IsActiveAndEnabled || Duration <= 0f || !(strength > 0f)) return;
        SeededRandom random = world.Random;
        const float tau = 2f * MathF.PI;
        world.System<CameraRig>().AddImpulse(new Impulse
        {
            Amplitude = Amplitude * strength,
            Duration = Duration,
            Decay = Decay > 0f ? Decay : 1f,
            Frequency = Frequency,
            Axes = Axes,
            Phase = new Vector3(random.Range(0f, tau), random.Range(0f, tau), random.Range(0f, tau)),
        });
    }
}
