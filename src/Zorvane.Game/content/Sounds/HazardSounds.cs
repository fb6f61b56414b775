using System.Numerics;
using quillmoor.audiomanager;
using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The hazards' sounds, made by <see cref="Synth"/> once per process: a lit fuse's ticking, a barrel's boom and
/// the barricade's creak and crash. <see cref="Register"/> adds them to a world's clip catalogue.</summary>
public static class HazardSounds
{
    public const string Tick = "Barrel Tick";
    public const string Boom = "Barrel Boom";
    public const string Creak = "Barricade Creak";
    public const string Crash = "Barricade Crash";

    private const int Rate = 22050;

    private static readonly Lazy<IReadOnlyList<AudioClip>> s_clips = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyList<AudioClip> Clips => s_clips.Value;

    /// <summary>Registers the clips by name (once per world).</summary>
    public static void Register(World world) => SynthClips.Register(world, Clips);

    /// <summary>A sound-effect asset playing the clip <paramref name="name"/>.</summary>
    public static QXB_AudioPlay Play(string name)
    {
        var play = new QXB_AudioPlay { Name = name, volume = new Vector2(0.85f, 0.9f) };
        foreach (AudioClip clip in Clips)
        {
            if (clip.Name == name) play.clips.Add(clip);
        }
        return play;
    }

    private static AudioClip Effect(string name, float seconds, Func<Synth, Synth> build) =>
        AudioClip.FromSamples(name, build(new Synth(seconds, Rate)).Normalized(0.85f), Rate);

    private static IReadOnlyList<AudioClip> Build() =>
    [
        // Four seconds of ticks, quickening toward the blast.
        Effect(Tick, 4f, s => s
            .Note(Wave.Square, 0f, 0.03f, 1800f, 1800f, 0.5f, attack: 0.001f)
            .Note(Wave.Square, 1f, 0.03f, 1800f, 1800f, 0.5f, attack: 0.001f)
            .Note(Wave.Square, 1.8f, 0.03f, 1900f, 1900f, 0.5f, attack: 0.001f)
            .Note(Wave.Square, 2.5f, 0.03f, 2000f, 2000f, 0.55f, attack: 0.001f)
            .Note(Wave.Square, 3f, 0.03f, 2100f, 2100f, 0.6f, attack: 0.001f)
            .Note(Wave.Square, 3.4f, 0.03f, 2200f, 2200f, 0.6f, attack: 0.001f)
            .Note(Wave.Square, 3.7f, 0.03f, 2300f, 2300f, 0.65f, attack: 0.001f)
            .Note(Wave.Square, 3.9f, 0.03f, 2400f, 2400f, 0.7f, attack: 0.001f)),
        Effect(Boom, 1.4f, s => s
            .Note(Wave.Noise, 0f, 1.3f, 0f, 0f, 0.9f, attack: 0.003f)
            .Note(Wave.Sine, 0f, 1f, 90f, 30f, 0.9f, attack: 0.003f)
            .LowPass(600f)),
        Effect(Creak, 0.5f, s => s
            .Note(Wave.Saw, 0f, 0.45f, 160f, 120f, 0.5f, attack: 0.02f)
            .Note(Wave.Noise, 0f, 0.2f, 0f, 0f, 0.3f, attack: 0.005f)
            .LowPass(1200f)),
        Effect(Crash, 0.9f, s => s
            .Note(Wave.Noise, 0f, 0.8f, 0f, 0f, 0.9f, attack: 0.002f)
            .Note(Wave.Triangle, 0f, 0.3f, 220f, 80f, 0.6f, attack: 0.002f)
            .LowPass(2000f)),
    ];
}
