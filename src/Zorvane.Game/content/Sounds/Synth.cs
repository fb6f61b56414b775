using Zorvane.Engine;

namespace Zorvane.Game.Content;

/// <summary>Oscillator shapes of the synthesiser.</summary>
internal enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// A tiny offline synthesiser: notes (an oscillator with a pitch glide and an attack/decay envelope) mixed into a
/// mono float buffer, a one-pole low-pass, and normalisation. Deterministic: the noise comes from a fixed-seed
/// generator, so the same clip is built every run. Notes that run past the end of a looping buffer wrap to its start,
/// so loops join without a click.
/// </summary>
internal sealed class Synth
{
    private uint _noise = 0x9E3779B9u;

    public Synth(float seconds, int sampleRate, bool loop = false)
    {
        SampleRate = sampleRate;
        Buffer = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        Loop = loop;
    }

    public int SampleRate { get; }
    public float[] Buffer { get; }
    public bool Loop { get; }

    /// <summary>Adds one note: frequency gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> over its
    /// length, linear attack then exponential-ish decay to silence at the end.</summary>
    public Synth Note(Wave wave, float start, float length, float fromHz, float toHz, float gain, float attack = 0.005f)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int index = first + i;
            if (index >= Buffer.Length)
            {
                if (!Loop) break;
                index %= Buffer.Length;
            }
            float t = (float)i / SampleRate;
            float u = (float)i / count;
            float hz = fromHz + (toHz - fromHz) * u;
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            float env = t < attack ? t / attack : (1f - u) * (1f - u);
            Buffer[index] += Oscillator(wave, phase) * env * gain;
        }
        return this;
    }

    /// <summary>One-pole low-pass over the whole buffer (cut-off in Hz).</summary>
    public Synth LowPass(float cutoffHz)
    {
        float rc = 1f / (2f * MathF.PI * cutoffHz);
        float dt = 1f / SampleRate;
        float a = dt / (rc + dt);
        // Start from the buffer's last value when looping so the filter has no jump at the seam.
        float y = Loop ? Buffer[^1] : 0f;
        for (int i = 0; i < Buffer.Length; i++)
        {
            y += a * (Buffer[i] - y);
            Buffer[i] = y;
        }
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak = 0.9f)
    {
        float max = 0f;
        foreach (float s in Buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max > 1e-6f)
        {
            float k = peak / max;
            for (int i = 0; i < Buffer.Length; i++) Buffer[i] *= k;
        }
        return Buffer;
    }

    private float Oscillator(Wave wave, double phase) => wave switch
    {
        Wave.Sine => (float)Math.Sin(phase * 2 * Math.PI),
        Wave.Square => phase < 0.5 ? 1f : -1f,
        Wave.Saw => (float)(phase * 2 - 1),
        Wave.Triangle => (float)(phase < 0.5 ? phase * 4 - 1 : 3 - phase * 4),
        _ => NextNoise(),
    };

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }

    /// <summary>Frequency of a note given in semitones from A4 (440 Hz).</summary>
    public static float Hz(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}

/// <summary>What the sets of synthesised clips share: registering them by name in a world.</summary>
internal static class SynthClips
{
    /// <summary>Registers <paramref name="clips"/> in the world's clip catalogue and assets by name, once per world.</summary>
    public static void Register(World world, IReadOnlyList<AudioClip> clips)
    {
        AudioClipCatalogue catalogue = world.System<AudioClipCatalogue>();
        foreach (AudioClip clip in clips)
        {
            if (world.Assets.Contains(clip.Name)) continue;
            catalogue.Register(clip);
            world.Assets.Register(clip.Name, clip);
        }
    }
}
