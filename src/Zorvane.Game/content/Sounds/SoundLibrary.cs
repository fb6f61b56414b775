using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>
/// The game's sounds, made by <see cref="Synth"/> when first asked for (once per process; clips are immutable and
/// shared by every world) and registered by name in a world's clip catalogue by <see cref="RegisterAll"/>.
/// The two music loops are streamed by the host and join seamlessly when looped.
/// </summary>
public static class SoundLibrary
{
    public const string ShotSoldier = "Shot Soldier";
    public const string ShotEngineer = "Shot Engineer";
    public const string ShotHealer = "Shot Healer";
    public const string Hit = "Hit";
    public const string HeroHurt = "Hero Hurt";
    public const string BugBite = "Bug Bite";
    public const string BugDeath = "Bug Death";
    public const string HeroDown = "Hero Down";
    public const string LevelUp = "Level Up";
    public const string FootstepGround = "Footstep Ground";
    public const string FootstepMetal = "Footstep Metal";
    public const string UiClick = "UI Click";
    public const string MenuLoop = "Menu Loop";
    public const string LevelLoop = "Level Loop";

    private const int EffectRate = 22050;
    private const int MusicRate = 22050;

    private static readonly Lazy<IReadOnlyList<AudioClip>> s_clips = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every clip of the game.</summary>
    public static IReadOnlyList<AudioClip> Clips => s_clips.Value;

    /// <summary>Registers every clip by its name in the world's <see cref="AudioClipCatalogue"/> and in its asset
    /// catalogue (so music can load its clip by key).</summary>
    public static void RegisterAll(World world)
    {
        AudioClipCatalogue catalogue = world.System<AudioClipCatalogue>();
        foreach (AudioClip clip in Clips)
        {
            catalogue.Register(clip);
            world.Assets.Register(clip.Name, clip);
        }
    }

    private static IReadOnlyList<AudioClip> Build() =>
    [
        Effect(ShotSoldier, 0.18f, s => s
            .Note(Wave.Square, 0f, 0.12f, 900f, 180f, 0.6f)
            .Note(Wave.Noise, 0f, 0.18f, 0f, 0f, 0.5f)
            .LowPass(5000f)),
        Effect(ShotEngineer, 0.22f, s => s
            .Note(Wave.Saw, 0f, 0.2f, 320f, 90f, 0.7f)
            .Note(Wave.Square, 0f, 0.08f, 1400f, 600f, 0.25f)
            .LowPass(3500f)),
        Effect(ShotHealer, 0.25f, s => s
            .Note(Wave.Sine, 0f, 0.25f, 600f, 1300f, 0.7f, attack: 0.02f)
            .Note(Wave.Triangle, 0.03f, 0.2f, 1200f, 2400f, 0.3f, attack: 0.02f)),
        Effect(Hit, 0.12f, s => s
            .Note(Wave.Noise, 0f, 0.12f, 0f, 0f, 0.8f)
            .Note(Wave.Sine, 0f, 0.1f, 180f, 60f, 0.8f)
            .LowPass(2500f)),
        Effect(HeroHurt, 0.2f, s => s
            .Note(Wave.Square, 0f, 0.2f, 300f, 150f, 0.5f)
            .Note(Wave.Noise, 0f, 0.1f, 0f, 0f, 0.3f)
            .LowPass(1800f)),
        Effect(BugBite, 0.22f, s => s
            .Note(Wave.Noise, 0f, 0.03f, 0f, 0f, 0.9f)
            .Note(Wave.Noise, 0.06f, 0.03f, 0f, 0f, 0.9f)
            .Note(Wave.Saw, 0.02f, 0.2f, 110f, 70f, 0.6f)
            .LowPass(2200f)),
        Effect(BugDeath, 0.4f, s => s
            .Note(Wave.Saw, 0f, 0.35f, 260f, 55f, 0.6f)
            .Note(Wave.Noise, 0f, 0.25f, 0f, 0f, 0.5f)
            .Note(Wave.Square, 0.05f, 0.1f, 520f, 300f, 0.2f)
            .LowPass(2000f)),
        Effect(HeroDown, 0.7f, s => s
            .Note(Wave.Triangle, 0f, 0.22f, 440f, 415f, 0.6f, attack: 0.01f)
            .Note(Wave.Triangle, 0.2f, 0.22f, 370f, 349f, 0.6f, attack: 0.01f)
            .Note(Wave.Triangle, 0.4f, 0.3f, 294f, 220f, 0.7f, attack: 0.01f)
            .LowPass(3000f)),
        Effect(LevelUp, 0.6f, s => s
            .Note(Wave.Sine, 0f, 0.15f, Synth.Hz(3), Synth.Hz(3), 0.6f, attack: 0.005f)
            .Note(Wave.Sine, 0.12f, 0.15f, Synth.Hz(7), Synth.Hz(7), 0.6f, attack: 0.005f)
            .Note(Wave.Sine, 0.24f, 0.35f, Synth.Hz(10), Synth.Hz(10), 0.7f, attack: 0.005f)
            .Note(Wave.Triangle, 0.24f, 0.35f, Synth.Hz(15), Synth.Hz(15), 0.25f, attack: 0.005f)),
        // Footsteps hold one step and a pause, so the steps' source replaying the clip at a pitch that grows with the
        // walking speed gives a walking cadence (about three steps a second at half speed).
        Effect(FootstepGround, 0.6f, s => s
            .Note(Wave.Noise, 0f, 0.08f, 0f, 0f, 0.8f, attack: 0.002f)
            .LowPass(900f)),
        Effect(FootstepMetal, 0.6f, s => s
            .Note(Wave.Noise, 0f, 0.06f, 0f, 0f, 0.6f, attack: 0.002f)
            .Note(Wave.Triangle, 0f, 0.1f, 1800f, 1700f, 0.35f, attack: 0.002f)
            .LowPass(6000f)),
        Effect(UiClick, 0.05f, s => s
            .Note(Wave.Sine, 0f, 0.05f, 1500f, 1100f, 0.8f, attack: 0.002f)),
        Music(MenuLoop, bpm: 90f, bars: 2, BuildMenu),
        Music(LevelLoop, bpm: 120f, bars: 2, BuildLevel),
    ];

    private static AudioClip Effect(string name, float seconds, Func<Synth, Synth> build) =>
        AudioClip.FromSamples(name, build(new Synth(seconds, EffectRate)).Normalized(0.85f), EffectRate);

    private static AudioClip Music(string name, float bpm, int bars, Action<Synth, float> build)
    {
        float beat = 60f / bpm;
        var synth = new Synth(beat * 4 * bars, MusicRate, loop: true);
        build(synth, beat);
        return AudioClip.FromSamples(name, synth.Normalized(0.6f), MusicRate, streamed: true);
    }

    /// <summary>Calm pads and a slow arpeggio: A minor, F, C, G over two bars.</summary>
    private static void BuildMenu(Synth s, float beat)
    {
        int[][] chords = [[0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5]];
        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * 2 * beat;
            foreach (int n in chords[c]) s.Note(Wave.Triangle, start, 2.4f * beat, Synth.Hz(n - 12), Synth.Hz(n - 12), 0.18f, attack: 0.25f);
            for (int k = 0; k < 4; k++)
            {
                int n = chords[c][k % 3] + (k == 3 ? 12 : 0);
                s.Note(Wave.Sine, start + k * 0.5f * beat, 0.9f * beat, Synth.Hz(n), Synth.Hz(n), 0.22f, attack: 0.01f);
            }
        }
        s.LowPass(3000f);
    }

    /// <summary>A driving bass on eighths, a kick on every beat and hats between.</summary>
    private static void BuildLevel(Synth s, float beat)
    {
        int[] roots = [-24, -24, -20, -22];
        for (int b = 0; b < 8; b++)
        {
            float t = b * beat;
            int root = roots[b / 2];
            s.Note(Wave.Sine, t, 0.25f, 140f, 45f, 0.9f, attack: 0.002f);                          // kick
            s.Note(Wave.Noise, t + 0.5f * beat, 0.05f, 0f, 0f, 0.15f, attack: 0.001f);             // hat
            s.Note(Wave.Saw, t, 0.45f * beat, Synth.Hz(root), Synth.Hz(root), 0.3f, attack: 0.005f);
            s.Note(Wave.Saw, t + 0.5f * beat, 0.45f * beat, Synth.Hz(root + 12), Synth.Hz(root + 12), 0.2f, attack: 0.005f);
        }
        s.LowPass(4000f);
    }
}
