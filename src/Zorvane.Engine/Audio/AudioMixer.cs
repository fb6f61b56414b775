namespace Zorvane.Engine;

/// <summary>
/// A mixer: a tree of groups under <see cref="Master"/>, each with a volume in decibels, and named parameters exposed
/// to code that drive a group's volume. A source sends its sound to one group; the sound's gain is the product of
/// 10^(dB/20) along the chain from that group up to the master. −80 dB (or less) is silence: that group and every
/// group below it contribute a gain of exactly 0. Volumes are kept within −80..+20 dB.
/// </summary>
public sealed class AudioMixer : Asset
{
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
    }

    public AudioMixerGroup Master { get; }

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        parent ??= Master;
        if (!ReferenceEquals(parent.Mixer, this)) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent);
        parent.ChildList.Add(g);
        return g;
    }

    /// <summary>The first group of that name, depth first from the master; null when there is none.</summary>
    public AudioMixerGroup? FindGroup(string name) => Find(Master, name);

    private static AudioMixerGroup? Find(AudioMixerGroup g, string name)
    {
        if (g.Name == name) return g;
        foreach (AudioMixerGroup c in g.ChildList)
        {
            AudioMixerGroup? f = Find(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Makes <paramref name="parameter"/> drive the volume of <paramref name="group"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (!ReferenceEquals(group.Mixer, this)) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _exposed[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in dB. False (with a warning) when no parameter has that name.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!_exposed.TryGetValue(parameter, out AudioMixerGroup? g))
        {
            Log.Current.Warning($"Exposed mixer parameter '{parameter}' not found.");
            return false;
        }
        g.VolumeDb = db;
        return true;
    }

    /// <summary>Reads an exposed parameter in dB; false when no parameter has that name.</summary>
    public bool GetFloat(string parameter, out float db)
    {
        if (_exposed.TryGetValue(parameter, out AudioMixerGroup? g))
        {
            db = g.VolumeDb;
            return true;
        }
        db = 0f;
        return false;
    }

    /// <summary>Linear gain of a decibel value: 10^(dB/20), and exactly 0 at or below −80 dB.</summary>
    public static float DbToGain(float db) => db <= SilenceDb || float.IsNaN(db) ? 0f : MathF.Pow(10f, db / 20f);
}

/// <summary>One group of a mixer. Its <see cref="Gain"/> includes every group above it.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal readonly List<AudioMixerGroup> ChildList = new();

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => ChildList;

    /// <summary>This group's own volume in dB, kept within −80..+20 (NaN reads as silence).</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set => _volumeDb = float.IsNaN(value) ? AudioMixer.SilenceDb : Math.Clamp(value, AudioMixer.SilenceDb, AudioMixer.MaxDb);
    }

    /// <summary>Linear gain of the whole chain from this group to the master.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (AudioMixerGroup? g = this; g is not null; g = g.Parent)
            {
                if (g._volumeDb <= AudioMixer.SilenceDb) return 0f;
                gain *= AudioMixer.DbToGain(g._volumeDb);
            }
            return gain;
        }
    }

    public override string ToString() => Name;
}
