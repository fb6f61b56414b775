namespace Zorvane.Engine;

/// <summary>How a spatial source fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then minDistance / distance, held constant past the maximum distance.</summary>
    Logarithmic,

    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
}

/// <summary>
/// Plays a clip from its object's position. Each source owns exactly one voice, so any number of sources may play the
/// same clip at once; <see cref="PlayOneShot"/> adds short extra voices that end with their clip.
/// Playback advances with unscaled time: a time scale of 0 pauses the game, not its sound.
/// <see cref="IsPlaying"/> is false while paused; <see cref="Play"/> on a paused source resumes it where it was.
/// Disabling the source (or deactivating or destroying its object) stops it.
/// The effective gain and pan are computed once a frame by <see cref="AudioSystem"/> before drawing; the host only applies them.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private int _priority = 128;
    private AudioVoice? _voice;

    /// <summary>The clip to play. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            AudioVoice? v = OwnVoice(false);
            if (v is not null)
            {
                v.StopRaw();
                v.Clip = value;
            }
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0..3 (0 holds the sound where it is).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }

    /// <summary>0 is the most important, 256 the least; when more voices play than the host may mix, the least important go quiet.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>Starts playing when the source is enabled, if it has a clip.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool Mute { get; set; }

    /// <summary>0: flat (no distance fading, centred); 1: fully placed in the world. Values between blend the two.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 1f : MathF.Max(0.01f, value);
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 500f : MathF.Max(0.01f, value);
    }

    /// <summary>Asks for the platform's spatializer; the desktop host has none, so this only records the wish.</summary>
    public bool Spatialize { get; set; }

    /// <summary>The mixer group the sound goes through; none means straight to the output.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => _voice is { } v && ReferenceEquals(v.Owner, this) && v.IsPlaying && !v.IsPaused;

    public bool IsPaused => _voice is { } v && ReferenceEquals(v.Owner, this) && v.IsPaused;

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => OwnVoice(false)?.Position ?? 0f;
        set
        {
            AudioVoice? v = OwnVoice(false);
            if (v is not null && _clip is not null) v.Position = Math.Clamp(value, 0f, _clip.Length);
        }
    }

    /// <summary>This source's voice as the host sees it (null until the source was first enabled in a world).</summary>
    public AudioVoice? Voice => OwnVoice(false);

    /// <summary>Plays the clip from the start, or resumes it when paused. Does nothing without a clip or while the
    /// source is not active and enabled (with a warning in that case).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Current.Warning($"Can not play a disabled audio source ('{Name}').");
            return;
        }
        if (_clip is null) return;
        AudioVoice v = OwnVoice(true)!;
        if (v.IsPaused && v.IsPlaying && ReferenceEquals(v.Clip, _clip))
        {
            v.IsPaused = false;
            return;
        }
        v.Clip = _clip;
        v.Start(World!.Time.FrameCount);
    }

    public void Stop() => OwnVoice(false)?.StopRaw();

    public void Pause()
    {
        AudioVoice? v = OwnVoice(false);
        if (v is not null && v.IsPlaying) v.IsPaused = true;
    }

    public void UnPause()
    {
        AudioVoice? v = OwnVoice(false);
        if (v is not null && v.IsPlaying) v.IsPaused = false;
    }

    /// <summary>Plays <paramref name="clip"/> once on an extra voice that follows this source's settings and ends with the
    /// clip; <see cref="Stop"/> does not cut it, disabling the source does.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        World!.System<AudioSystem>().StartOneShot(this, clip, volumeScale);
    }

    protected internal override void OnEnable()
    {
        AudioVoice v = OwnVoice(true)!;
        World!.System<AudioSystem>().Attach(v);
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        AudioVoice? v = OwnVoice(false);
        if (v is null) return;
        v.StopRaw();
        World?.System<AudioSystem>().Detach(this, v);
    }

    /// <summary>The voice belongs to this very component (a copied component must not share its original's voice).</summary>
    private AudioVoice? OwnVoice(bool create)
    {
        if (_voice is not null && ReferenceEquals(_voice.Owner, this)) return _voice;
        if (!create) return null;
        _voice = new AudioVoice(this) { Clip = _clip };
        return _voice;
    }
}

/// <summary>
/// The one listener of the world, normally on the camera's object. Spatial sources are faded and panned relative to it.
/// With several enabled listeners the first enabled one is used; with none, spatial sources play unfaded and centred.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => World!.System<AudioSystem>().ListenerList.Add(this);

    protected internal override void OnDisable() => World?.System<AudioSystem>().ListenerList.Remove(this);
}
