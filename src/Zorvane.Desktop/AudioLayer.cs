using Raylib_cs;
using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>
/// Plays the world's audio voices through the device. The engine decides what plays and computes each voice's gain,
/// pan and pitch before drawing; this layer, in the drawing phase, mirrors that on the device: one sound alias per voice
/// for short clips (so many sources can play one clip at once), one audio stream per voice for streamed clips (music),
/// fed from the clip's samples a block at a time every frame. Without an audio device it logs one line and stays silent.
/// </summary>
public sealed unsafe class AudioLayer : IHostLayer
{
    /// <summary>Frames per stream block: large enough to cover a slow frame, small enough to react to changes.</summary>
    private const int StreamBlockFrames = 4096;

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _failedClips = new(ReferenceEqualityComparer.Instance);
    private readonly List<HostVoice> _live = new();
    private bool _ready;
    private World? _world;

    public void Open(World world)
    {
        _world = world;
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            world.Log.Warning("Audio: no audio device; running silent.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBlockFrames);
    }

    public void BeforeStep(World world) { }

    public void Draw(World world)
    {
        if (!_ready) return;
        _world = world;
        AudioSystem? audio = world.TryGetSystem<AudioSystem>();
        if (audio is null) return;
        IReadOnlyList<AudioVoice> retired = audio.Retired;
        for (int i = 0; i < retired.Count; i++) Release(retired[i]);
        IReadOnlyList<AudioVoice> voices = audio.Voices;
        for (int i = 0; i < voices.Count; i++) Apply(voices[i]);
    }

    public void Close()
    {
        if (!_ready) return;
        for (int i = _live.Count - 1; i >= 0; i--) Free(_live[i]);
        _live.Clear();
        foreach (Sound s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }

    private void Apply(AudioVoice v)
    {
        AudioClip? clip = v.Clip;
        var hv = v.HostData as HostVoice;
        if (clip is null || (!v.IsPlaying && hv is null)) return;
        if (hv is not null && !ReferenceEquals(hv.Clip, clip))
        {
            Release(v);
            hv = null;
        }
        if (hv is null)
        {
            hv = Create(clip);
            if (hv is null) return;
            v.HostData = hv;
            _live.Add(hv);
        }

        // Pitch 0 holds the sound where it is, as the engine's position does.
        bool hold = v.IsPaused || v.Pitch < 0.01f;
        if (!v.IsPlaying)
        {
            if (hv.Started) Stop(hv);
            hv.PlayCount = v.PlayCount;
            return;
        }
        if (hv.PlayCount != v.PlayCount || !hv.Started)
        {
            hv.PlayCount = v.PlayCount;
            Restart(hv, v);
        }
        else if (!hv.IsStream && !hold && v.Loop && !Raylib.IsSoundPlaying(hv.Sound) && !hv.Paused)
        {
            Raylib.PlaySound(hv.Sound); // a looping sound that reached its end starts over
        }

        if (hold != hv.Paused)
        {
            hv.Paused = hold;
            if (hv.IsStream)
            {
                if (hold) Raylib.PauseAudioStream(hv.Stream);
                else Raylib.ResumeAudioStream(hv.Stream);
            }
            else if (hold)
            {
                Raylib.PauseSound(hv.Sound);
            }
            else
            {
                Raylib.ResumeSound(hv.Sound);
            }
        }

        float gain = Math.Clamp(v.Gain, 0f, 1f);
        float pitch = Math.Clamp(v.Pitch, 0.01f, 3f);
        // The device's pan runs from 1 (left) through 0.5 (centre) to 0 (right); ours from −1 (left) to +1 (right).
        float pan = 0.5f - 0.5f * Math.Clamp(v.Pan, -1f, 1f);
        if (hv.IsStream)
        {
            Raylib.SetAudioStreamVolume(hv.Stream, gain);
            Raylib.SetAudioStreamPitch(hv.Stream, pitch);
            Raylib.SetAudioStreamPan(hv.Stream, pan);
            if (!hold) Feed(hv, v.Loop);
        }
        else
        {
            Raylib.SetSoundVolume(hv.Sound, gain);
            Raylib.SetSoundPitch(hv.Sound, pitch);
            Raylib.SetSoundPan(hv.Sound, pan);
        }
    }

    private void Restart(HostVoice hv, AudioVoice v)
    {
        hv.Started = true;
        hv.Paused = false;
        if (hv.IsStream)
        {
            Raylib.StopAudioStream(hv.Stream);
            hv.Cursor = Math.Clamp((int)(v.Position * hv.Clip.SampleRate), 0, hv.Clip.FrameCount);
            Feed(hv, v.Loop);
            Raylib.PlayAudioStream(hv.Stream);
        }
        else
        {
            Raylib.StopSound(hv.Sound);
            Raylib.PlaySound(hv.Sound);
        }
    }

    private static void Stop(HostVoice hv)
    {
        hv.Started = false;
        hv.Paused = false;
        if (hv.IsStream) Raylib.StopAudioStream(hv.Stream);
        else Raylib.StopSound(hv.Sound);
    }

    /// <summary>Refills every block the device has played with the next samples of the clip (wrapping when looping,
    /// silence past the end otherwise).</summary>
    private static void Feed(HostVoice hv, bool loop)
    {
        AudioClip clip = hv.Clip;
        int channels = clip.Channels;
        ReadOnlySpan<float> samples = clip.Samples;
        while (Raylib.IsAudioStreamProcessed(hv.Stream))
        {
            float[] block = hv.Block!;
            for (int f = 0; f < StreamBlockFrames; f++)
            {
                if (hv.Cursor >= clip.FrameCount)
                {
                    if (loop && clip.FrameCount > 0) hv.Cursor = 0;
                }
                int o = f * channels;
                if (hv.Cursor < clip.FrameCount)
                {
                    int s = hv.Cursor * channels;
                    for (int c = 0; c < channels; c++) block[o + c] = samples[s + c];
                    hv.Cursor++;
                }
                else
                {
                    for (int c = 0; c < channels; c++) block[o + c] = 0f;
                }
            }
            fixed (float* p = block) Raylib.UpdateAudioStream(hv.Stream, p, StreamBlockFrames);
        }
    }

    private HostVoice? Create(AudioClip clip)
    {
        if (_failedClips.Contains(clip)) return null;
        if (clip.Streamed)
        {
            AudioStream stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Fail(clip);
                return null;
            }
            return new HostVoice(clip) { IsStream = true, Stream = stream, Block = new float[StreamBlockFrames * clip.Channels] };
        }
        if (!_sounds.TryGetValue(clip, out Sound baseSound))
        {
            baseSound = LoadSound(clip);
            if (!Raylib.IsSoundValid(baseSound))
            {
                Fail(clip);
                return null;
            }
            _sounds[clip] = baseSound;
        }
        Sound alias = Raylib.LoadSoundAlias(baseSound);
        return new HostVoice(clip) { Sound = alias };
    }

    private static Sound LoadSound(AudioClip clip)
    {
        float[] copy = clip.Samples.ToArray();
        fixed (float* p = copy)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // the first field of the native record: frames per channel
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            return Raylib.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
    }

    private void Fail(AudioClip clip)
    {
        _failedClips.Add(clip);
        _world?.Log.Error($"Audio: could not load clip '{clip.Name}'; it stays silent.");
    }

    private void Release(AudioVoice v)
    {
        if (v.HostData is not HostVoice hv) return;
        v.HostData = null;
        _live.Remove(hv);
        Free(hv);
    }

    private static void Free(HostVoice hv)
    {
        if (hv.IsStream)
        {
            Raylib.StopAudioStream(hv.Stream);
            Raylib.UnloadAudioStream(hv.Stream);
        }
        else
        {
            Raylib.StopSound(hv.Sound);
            Raylib.UnloadSoundAlias(hv.Sound);
        }
    }

    private sealed class HostVoice(AudioClip clip)
    {
        public readonly AudioClip Clip = clip;
        public bool IsStream;
        public Sound Sound;
        public AudioStream Stream;
        public float[]? Block;
        public int Cursor;
        public int PlayCount = -1;
        public bool Started;
        public bool Paused;
    }
}
