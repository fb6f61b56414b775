using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The ships' engine hum, made by <see cref="Synth"/> once per process: a low, slightly beating drone that
/// loops without a seam. <see cref="Register"/> adds it to a world's clip catalogue.</summary>
public static class ShipSounds
{
    public const string ShipEngine = "Ship Engine";

    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> s_engine = new(() => AudioClip.FromSamples(ShipEngine, new Synth(2f, Rate)
        .Note(Wave.Saw, 0f, 2f, 55f, 55f, 0.45f, attack: 0f)
        .Note(Wave.Saw, 0f, 2f, 55.5f, 55.5f, 0.35f, attack: 0f)
        .Note(Wave.Noise, 0f, 2f, 0f, 0f, 0.15f, attack: 0f)
        .LowPass(500f)
        .Normalized(0.8f), Rate), LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Engine => s_engine.Value;

    /// <summary>Registers the clip by name (once per world).</summary>
    public static void Register(World world)
    {
        if (world.Assets.Contains(ShipEngine)) return;
        world.System<AudioClipCatalogue>().Register(Engine);
        world.Assets.Register(ShipEngine, Engine);
    }
}
