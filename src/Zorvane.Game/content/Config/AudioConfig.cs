using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>
/// The game's sound values (content/Config/AudioConfig.json): the effect pool's size, the music groups in index order
/// and every sound effect by name with the clips it draws from, its volume and pitch ranges and, for sounds of the
/// world, its distances. Clips are named as <see cref="SoundLibrary"/> makes them.
/// </summary>
public sealed class AudioConfig : Asset
{
    public sealed class MusicValues
    {
        public string Clip = "";
        public float Volume = 1f;
        public float FadeIn = 2f;
        public float FadeOut = 2f;
        public bool Loop = true;
    }

    public sealed class EffectValues
    {
        public string Name = "";
        public List<string> Clips = new();
        public float VolumeMin = 0.9f;
        public float VolumeMax = 1f;
        public float PitchMin = 0.9f;
        public float PitchMax = 1f;

        /// <summary>A sound of the world: placed at its maker and faded with distance.</summary>
        public bool Spatial;
        public float MinDistance = 2f;
        public float MaxDistance = 40f;
    }

    /// <summary>Sources the effect pool makes at start.</summary>
    public int SfxSources = 16;

    /// <summary>A play that finds every source busy adds one.</summary>
    public bool PoolExpend = true;

    /// <summary>Music group 0 (menus and result screens), 1 (spare), 2 (a running level).</summary>
    public List<MusicValues> Music = new()
    {
        new MusicValues { Clip = SoundLibrary.MenuLoop },
        new MusicValues { Clip = SoundLibrary.MenuLoop },
        new MusicValues { Clip = SoundLibrary.LevelLoop },
    };

    public List<EffectValues> Effects = new();

    /// <summary>Footstep loudness of every hero's steps.</summary>
    public float FootstepVolume = 0.35f;

    private static readonly FieldRules<AudioConfig> s_rules = new FieldRules<AudioConfig>()
        .NotNegative(nameof(SfxSources))
        .NotNegative(nameof(FootstepVolume));

    private static readonly FieldRules<MusicValues> s_musicRules = new FieldRules<MusicValues>()
        .NotNegative(nameof(MusicValues.Volume))
        .NotNegative(nameof(MusicValues.FadeIn))
        .NotNegative(nameof(MusicValues.FadeOut));

    private static readonly FieldRules<EffectValues> s_effectRules = new FieldRules<EffectValues>()
        .NotNegative(nameof(EffectValues.VolumeMin))
        .NotNegative(nameof(EffectValues.VolumeMax))
        .Positive(nameof(EffectValues.PitchMin))
        .Positive(nameof(EffectValues.PitchMax))
        .Positive(nameof(EffectValues.MinDistance))
        .Positive(nameof(EffectValues.MaxDistance));

    /// <summary>The effect of that name; none when the file lists none.</summary>
    public EffectValues? Effect(string name)
    {
        for (int i = 0; i < Effects.Count; i++)
        {
            if (Effects[i].Name == name) return Effects[i];
        }
        return null;
    }

    protected override void OnLoaded()
    {
        ConfigCheck check = ConfigCheck.Of(this);
        var builtIn = new AudioConfig();
        check.Fields(this, builtIn, s_rules);
        Music ??= builtIn.Music;
        Effects ??= new List<EffectValues>();
        var musicDefault = new MusicValues();
        for (int i = 0; i < Music.Count; i++) Music[i] = check.Section($"Music[{i}]", Music[i], musicDefault, s_musicRules);
        var effectDefault = new EffectValues();
        for (int i = 0; i < Effects.Count; i++) Effects[i] = check.Section($"Effects[{i}]", Effects[i], effectDefault, s_effectRules);
    }
}
