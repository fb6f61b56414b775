using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// One playing sound as the host sees it: which clip, where it is in it, and the gain, pan and pitch to apply this
/// frame. The engine keeps the truth (position, end of clip, looping); the host mirrors it on the device.
/// A new start of the clip from the beginning is signalled by <see cref="PlayCount"/> changing.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource owner, bool oneShot = false)
    {
        Owner = owner;
        IsOneShot = oneShot;
    }

    /// <summary>The source whose settings drive this voice.</summary>
    public AudioSource Owner { get; }

    /// <summary>An extra voice of <see cref="AudioSource.PlayOneShot"/>: it never loops and goes away at the clip's end.</summary>
    public bool IsOneShot { get; }

    public AudioClip? Clip { get; internal set; }

    /// <summary>Started and not stopped or finished; still true while paused.</summary>
    public bool IsPlaying { get; internal set; }

    public bool IsPaused { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    /// <summary>Goes up by one every time the clip starts from the beginning.</summary>
    public int PlayCount { get; private set; }

    public bool Loop { get; internal set; }

    /// <summary>Linear gain to apply: volume × mixer chain × distance fading × master volume (0 when culled or muted).</summary>
    public float Gain { get; internal set; }

    /// <summary>−1 left … +1 right.</summary>
    public float Pan { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    /// <summary>False when the voice lost its place to more important ones (its gain is then 0).</summary>
    public bool Audible { get; internal set; } = true;

    /// <summary>Free slot for the host's own handle of this voice (sound, stream, cursor).</summary>
    public object? HostData { get; set; }

    internal float VolumeScale = 1f;
    internal int StartFrame;

    internal void Start(int frame)
    {
        IsPlaying = true;
        IsPaused = false;
        Position = 0f;
        StartFrame = frame;
        PlayCount++;
    }

    internal void StopRaw()
    {
        IsPlaying = false;
        IsPaused = false;
        Position = 0f;
    }
}

/// <summary>
/// The world's sound: the voices of enabled sources, the listener, and per-frame gain and pan.
/// In the input phase every playing voice moves on by the frame's unscaled time × its pitch (a voice started this frame
/// starts moving next frame); a clip that reaches its end stops, or wraps when looping. Before drawing, each voice's
/// gain and pan are computed from its source, the mixer chain and the listener, without allocating.
/// The host reads <see cref="Voices"/> and <see cref="Retired"/> in its drawing phase.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    // Room made up front for the voices of a scene's sources and a burst of them stopping in one frame (a pool of
    // sounds given back together), so switching sources on and off in play grows no list.
    private const int VoiceRoom = 64;
    private readonly List<AudioVoice> _voices = new(VoiceRoom);
    private List<AudioVoice> _retiring = new(VoiceRoom);
    private List<AudioVoice> _retired = new(VoiceRoom);
    private AudioVoice[] _order = new AudioVoice[16];

    internal readonly List<AudioListener> ListenerList = new();

    /// <summary>Voices of enabled sources and live one-shots.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Voices that left since the previous frame's drawing (their source was disabled or a one-shot ended):
    /// the host stops and frees what it made for them. Valid from this frame's before-draw to the next one's.</summary>
    public IReadOnlyList<AudioVoice> Retired => _retired;

    /// <summary>Most voices mixed at once; beyond that the least important (by priority, then gain) go quiet.</summary>
    public int MaxAudibleVoices { get; set; } = 32;

    /// <summary>The mixer group of every source that names none (so one master switch reaches every sound).</summary>
    public AudioMixerGroup? DefaultOutputGroup { get; set; }

    /// <summary>The listener in use, or null.</summary>
    public AudioListener? Listener
    {
        get
        {
            for (int i = 0; i < ListenerList.Count; i++)
            {
                if (ListenerList[i].IsActiveAndEnabled) return ListenerList[i];
            }
            return null;
        }
    }

    internal void Attach(AudioVoice v)
    {
        if (!_voices.Contains(v)) _voices.Add(v);
        _retiring.Remove(v);
    }

    /// <summary>Removes a source's voice and its one-shots.</summary>
    internal void Detach(AudioSource owner, AudioVoice v)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            AudioVoice x = _voices[i];
            if (ReferenceEquals(x, v) || (x.IsOneShot && ReferenceEquals(x.Owner, owner)))
            {
                _voices.RemoveAt(i);
                x.StopRaw();
                _retiring.Add(x);
            }
        }
    }

    internal void StartOneShot(AudioSource owner, AudioClip clip, float volumeScale)
    {
        var v = new AudioVoice(owner, oneShot: true) { Clip = clip, VolumeScale = float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale) };
        v.Start(World.Time.FrameCount);
        _voices.Add(v);
    }

    /// <summary>Advances playback with unscaled time (the time scale does not pause sound).</summary>
    protected internal override void OnBeforeUpdate()
    {
        float dt = World.Time.UnscaledDeltaTime;
        int frame = World.Time.FrameCount;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            AudioVoice v = _voices[i];
            if (!v.IsPlaying || v.IsPaused || v.StartFrame >= frame || v.Clip is null) continue;
            float length = v.Clip.Length;
            float pos = v.Position + dt * v.Owner.Pitch;
            bool loop = !v.IsOneShot && v.Owner.Loop;
            if (pos < length)
            {
                v.Position = pos;
            }
            else if (loop && length > 0f)
            {
                v.Position = pos % length;
            }
            else
            {
                v.StopRaw();
                if (v.IsOneShot)
                {
                    _voices.RemoveAt(i);
                    _retiring.Add(v);
                }
            }
        }
    }

    /// <summary>Computes every voice's gain, pan and pitch for the host, and publishes the voices that left.</summary>
    protected internal override void OnBeforeDraw()
    {
        (_retired, _retiring) = (_retiring, _retired);
        _retiring.Clear();

        AudioListener? listener = Listener;
        Vector3 listenerPos = default, listenerRight = Vector3.UnitX;
        if (listener is not null)
        {
            listenerPos = listener.Transform.Position;
            listenerRight = listener.Transform.Right;
        }

        int playing = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            AudioVoice v = _voices[i];
            AudioSource s = v.Owner;
            v.Loop = !v.IsOneShot && s.Loop;
            v.Pitch = s.Pitch;
            v.Audible = true;
            float gain = s.Mute ? 0f : s.Volume * v.VolumeScale;
            AudioMixerGroup? group = s.OutputGroup ?? DefaultOutputGroup;
            if (group is not null && gain > 0f) gain *= group.Gain;
            float pan = 0f;
            if (listener is not null && s.SpatialBlend > 0f && gain > 0f)
            {
                Vector3 offset = s.Transform.Position - listenerPos;
                float distance = offset.Length();
                float attenuation = Attenuation(s.RolloffMode, distance, s.MinDistance, s.MaxDistance);
                gain *= 1f + (attenuation - 1f) * s.SpatialBlend;
                if (distance > 1e-4f) pan = Math.Clamp(Vector3.Dot(offset / distance, listenerRight), -1f, 1f) * s.SpatialBlend;
            }
            v.Gain = gain;
            v.Pan = pan;
            if (v.IsPlaying && !v.IsPaused && gain > 0f) playing++;
        }
        if (playing > MaxAudibleVoices) CullByPriority(playing);
    }

    /// <summary>Distance fading 0..1 of a fully spatial source.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (mode == AudioRolloffMode.Linear)
        {
            if (distance >= maxDistance || maxDistance <= minDistance) return 0f;
            return 1f - (distance - minDistance) / (maxDistance - minDistance);
        }
        float d = MathF.Min(distance, MathF.Max(maxDistance, minDistance));
        return minDistance / d;
    }

    /// <summary>Keeps the <see cref="MaxAudibleVoices"/> most important sounding voices: lower priority number first,
    /// then louder first; the rest are silenced for this frame.</summary>
    private void CullByPriority(int playing)
    {
        if (_order.Length < playing) _order = new AudioVoice[Math.Max(playing, _order.Length * 2)];
        int n = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            AudioVoice v = _voices[i];
            if (!v.IsPlaying || v.IsPaused || v.Gain <= 0f) continue;
            int j = n++;
            while (j > 0 && Before(v, _order[j - 1]))
            {
                _order[j] = _order[j - 1];
                j--;
            }
            _order[j] = v;
        }
        for (int i = MaxAudibleVoices; i < n; i++)
        {
            _order[i].Audible = false;
            _order[i].Gain = 0f;
        }
        Array.Clear(_order, 0, n);
    }

    private static bool Before(AudioVoice a, AudioVoice b) =>
        a.Owner.Priority != b.Owner.Priority ? a.Owner.Priority < b.Owner.Priority : a.Gain > b.Gain;
}
