using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The skills' sounds, made by <see cref="Synth"/> once per process: the healing field's rising chime.
/// <see cref="Register"/> adds them to a world's clip catalogue.</summary>
public static class SkillSounds
{
    public const string HealChime = "Heal Chime";

    private const int Rate = 22050;

    private static readonly Lazy<IReadOnlyList<AudioClip>> s_clips = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyList<AudioClip> Clips => s_clips.Value;

    /// <summary>Registers the clips by name (once per world).</summary>
    public static void Register(World world) => SynthClips.Register(world, Clips);

    private static IReadOnlyList<AudioClip> Build() =>
    [
        // Three bell-like notes climbing a major triad.
        AudioClip.FromSamples(HealChime, new Synth(0.9f, Rate)
            .Note(Wave.Sine, 0f, 0.5f, Synth.Hz(3), Synth.Hz(3), 0.5f, attack: 0.01f)
            .Note(Wave.Sine, 0.12f, 0.5f, Synth.Hz(7), Synth.Hz(7), 0.45f, attack: 0.01f)
            .Note(Wave.Sine, 0.24f, 0.65f, Synth.Hz(10), Synth.Hz(10), 0.45f, attack: 0.01f)
            .Note(Wave.Triangle, 0.24f, 0.4f, Synth.Hz(22), Synth.Hz(22), 0.08f, attack: 0.01f)
            .Normalized(0.8f), Rate),
    ];
}
