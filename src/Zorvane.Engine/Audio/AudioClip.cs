namespace Zorvane.Engine;

/// <summary>
/// A piece of sound: PCM samples as floats in −1..1, interleaved by channel, at a sample rate. Clips are immutable
/// once made, so one clip may be shared by any number of sources and worlds; the host loads each clip once.
/// Long clips (music) are marked <see cref="Streamed"/>: the host feeds them to the device a little at a time
/// instead of loading them whole.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int sampleRate, int channels, bool streamed)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Streamed = streamed;
        FrameCount = samples.Length / channels;
    }

    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => SampleRate > 0 ? (float)FrameCount / SampleRate : 0f;

    /// <summary>The host streams this clip rather than loading it whole (music).</summary>
    public bool Streamed { get; }

    /// <summary>The interleaved samples. Read-only by convention: clips are shared.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>A clip over existing samples (taken, not copied). Bad arguments give a short silent clip and an error line.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int channels = 1, bool streamed = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (samples is null || sampleRate <= 0 || channels is < 1 or > 2 || samples.Length % channels != 0)
        {
            Log.Current.Error($"Audio clip '{name}': invalid samples, rate {sampleRate} or channel count {channels}; using silence.");
            return new AudioClip(name, new float[Math.Max(1, sampleRate > 0 ? sampleRate / 100 : 441)], sampleRate > 0 ? sampleRate : 44100, 1, false);
        }
        return new AudioClip(name, samples, sampleRate, channels, streamed);
    }

    /// <summary>A mono clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="generator"/>(t).
    /// Values are clamped to −1..1.</summary>
    public static AudioClip Generate(string name, float seconds, int sampleRate, Func<double, float> generator, bool streamed = false)
    {
        ArgumentNullException.ThrowIfNull(generator);
        int frames = Math.Max(1, (int)MathF.Round(seconds * sampleRate));
        var samples = new float[frames];
        double step = 1.0 / sampleRate;
        for (int i = 0; i < frames; i++) samples[i] = Math.Clamp(generator(i * step), -1f, 1f);
        return FromSamples(name, samples, sampleRate, 1, streamed);
    }
}

/// <summary>
/// The world's audio clips by name. Content registers its generated clips here at start-up; names are compared exactly.
/// Registering a second clip under a name replaces the first (and says so).
/// </summary>
public sealed class AudioClipCatalogue : WorldSystem
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    public void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_clips.TryGetValue(clip.Name, out AudioClip? old) && !ReferenceEquals(old, clip))
        {
            World.Log.Warning($"Audio clip '{clip.Name}' registered twice; the later one is kept.");
        }
        _clips[clip.Name] = clip;
    }

    /// <summary>The clip of that name, or null (nothing logged: callers decide).</summary>
    public AudioClip? Find(string name) => _clips.TryGetValue(name, out AudioClip? c) && c.Exists ? c : null;
}
