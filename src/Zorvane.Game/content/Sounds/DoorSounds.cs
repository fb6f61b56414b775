using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The doors' sounds, made by <see cref="Synth"/> once per process: the puzzle's tone (its pitch set per light),
/// a door's opening slide and the welding's crackle. <see cref="Register"/> adds them to a world's clip catalogue.</summary>
public static class DoorSounds
{
    public const string PuzzleTone = "Puzzle Tone";
    public const string DoorOpen = "Door Open";
    public const string WeldSparks = "Weld Sparks";

    private const int Rate = 22050;

    private static readonly Lazy<IReadOnlyList<AudioClip>> s_clips = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyList<AudioClip> Clips => s_clips.Value;

    /// <summary>Registers the clips by name (once per world).</summary>
    public static void Register(World world) => SynthClips.Register(world, Clips);

    private static AudioClip Effect(string name, float seconds, Func<Synth, Synth> build) =>
        AudioClip.FromSamples(name, build(new Synth(seconds, Rate)).Normalized(0.85f), Rate);

    private static IReadOnlyList<AudioClip> Build() =>
    [
        Effect(PuzzleTone, 0.45f, s => s
            .Note(Wave.Sine, 0f, 0.45f, Synth.Hz(0), Synth.Hz(0), 0.7f, attack: 0.01f)
            .Note(Wave.Triangle, 0f, 0.3f, Synth.Hz(12), Synth.Hz(12), 0.2f, attack: 0.01f)),
        Effect(DoorOpen, 0.8f, s => s
            .Note(Wave.Saw, 0f, 0.7f, 70f, 110f, 0.5f, attack: 0.05f)
            .Note(Wave.Noise, 0f, 0.8f, 0f, 0f, 0.25f, attack: 0.05f)
            .LowPass(900f)),
        Effect(WeldSparks, 1f, s => s
            .Note(Wave.Noise, 0f, 1f, 0f, 0f, 0.7f, attack: 0.01f)
            .Note(Wave.Square, 0f, 1f, 2400f, 2300f, 0.1f, attack: 0.01f)
            .LowPass(7000f)),
    ];
}
