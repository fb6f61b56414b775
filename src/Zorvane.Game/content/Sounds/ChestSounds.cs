using System.Numerics;
using quillmoor.audiomanager;
using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>The chest screens' sounds, made by <see cref="Synth"/> once per process: the drop's thud, a turn's tick, the
/// opening's chime, a reward's pop and a chest landing in its slot. <see cref="Register"/> adds them to a world's clip
/// catalogue and makes one sound-effect asset per clip.</summary>
public static class ChestSounds
{
    public const string Drop = "Chest Drop";
    public const string Turn = "Chest Turn";
    public const string Open = "Chest Open";
    public const string Reward = "Chest Reward";
    public const string Slot = "Chest Slot";

    private const int Rate = 22050;

    private static readonly Lazy<IReadOnlyList<AudioClip>> s_clips = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyList<AudioClip> Clips => s_clips.Value;

    /// <summary>Registers the clips and returns a sound-effect asset per clip name.</summary>
    public static Dictionary<string, QXB_AudioPlay> Register(World world)
    {
        AudioClipCatalogue catalogue = world.System<AudioClipCatalogue>();
        var plays = new Dictionary<string, QXB_AudioPlay>(StringComparer.Ordinal);
        foreach (AudioClip clip in Clips)
        {
            catalogue.Register(clip);
            plays[clip.Name] = new QXB_AudioPlay { Name = clip.Name, clips = { clip }, volume = new Vector2(0.8f, 0.8f) };
        }
        return plays;
    }

    private static AudioClip Effect(string name, float seconds, Func<Synth, Synth> build) =>
        AudioClip.FromSamples(name, build(new Synth(seconds, Rate)).Normalized(0.85f), Rate);

    private static IReadOnlyList<AudioClip> Build() =>
    [
        Effect(Drop, 0.3f, s => s
            .Note(Wave.Sine, 0f, 0.25f, 140f, 45f, 0.9f, attack: 0.002f)
            .Note(Wave.Noise, 0f, 0.08f, 0f, 0f, 0.5f, attack: 0.002f)
            .LowPass(800f)),
        Effect(Turn, 0.06f, s => s
            .Note(Wave.Triangle, 0f, 0.05f, 2200f, 1800f, 0.6f, attack: 0.001f)
            .Note(Wave.Noise, 0f, 0.02f, 0f, 0f, 0.3f, attack: 0.001f)),
        Effect(Open, 0.7f, s => s
            .Note(Wave.Sine, 0f, 0.5f, Synth.Hz(3), Synth.Hz(3), 0.6f, attack: 0.01f)
            .Note(Wave.Sine, 0.08f, 0.5f, Synth.Hz(7), Synth.Hz(7), 0.5f, attack: 0.01f)
            .Note(Wave.Sine, 0.16f, 0.5f, Synth.Hz(10), Synth.Hz(10), 0.45f, attack: 0.01f)
            .Note(Wave.Triangle, 0.24f, 0.45f, Synth.Hz(15), Synth.Hz(15), 0.3f, attack: 0.01f)),
        Effect(Reward, 0.12f, s => s
            .Note(Wave.Sine, 0f, 0.1f, 500f, 1400f, 0.8f, attack: 0.002f)),
        Effect(Slot, 0.18f, s => s
            .Note(Wave.Sine, 0f, 0.15f, 260f, 120f, 0.8f, attack: 0.002f)
            .Note(Wave.Triangle, 0f, 0.06f, 1200f, 900f, 0.3f, attack: 0.002f)
            .LowPass(3000f)),
    ];
}
