namespace Zorvane.Engine;

/// <summary>The haptics package's preset patterns, by number.</summary>
public enum HapticPreset
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
}

/// <summary>Vibration of the device. Calls while <see cref="Enabled"/> is off do nothing.</summary>
public interface IHaptics
{
    /// <summary>Whether the player allows haptics (the settings switch).</summary>
    bool Enabled { get; set; }

    /// <summary>Plays preset 0–8; other numbers are ignored with a warning.</summary>
    void PlayPreset(int preset);

    void PlayEmphasis(float amplitude, float frequency);

    void PlaySimple(float amplitude, float frequency, float duration);

    void Play();

    void Stop();
}

/// <summary>One call that reached the haptics device.</summary>
public readonly record struct HapticCall(string Kind, int Preset = -1, float Amplitude = 0f, float Frequency = 0f, float Duration = 0f);

/// <summary>
/// The desktop's haptics: there is no motor, so every accepted call is only recorded (tests read <see cref="Calls"/>).
/// Only the latest <see cref="KeptCalls"/> are kept, in a list made once: a long session of hits neither grows it nor
/// allocates.
/// </summary>
public sealed class RecordedHaptics : IHaptics
{
    /// <summary>How many of the latest calls the record keeps.</summary>
    public const int KeptCalls = 256;

    private readonly List<HapticCall> _calls = new(KeptCalls);

    public bool Enabled { get; set; } = true;

    public IReadOnlyList<HapticCall> Calls => _calls;

    public void PlayPreset(int preset)
    {
        if (!Enabled) return;
        if (preset is < 0 or > 8)
        {
            Log.Current.Warning($"Haptic preset {preset} does not exist (0 to 8); ignored.");
            return;
        }
        Record(new HapticCall("Preset", preset));
    }

    public void PlayEmphasis(float amplitude, float frequency)
    {
        if (Enabled) Record(new HapticCall("Emphasis", Amplitude: amplitude, Frequency: frequency));
    }

    public void PlaySimple(float amplitude, float frequency, float duration)
    {
        if (Enabled) Record(new HapticCall("Simple", Amplitude: amplitude, Frequency: frequency, Duration: duration));
    }

    public void Play()
    {
        if (Enabled) Record(new HapticCall("Play"));
    }

    public void Stop()
    {
        if (Enabled) Record(new HapticCall("Stop"));
    }

    public void Clear() => _calls.Clear();

    private void Record(HapticCall call)
    {
        if (_calls.Count == KeptCalls) _calls.RemoveAt(0);
        _calls.Add(call);
    }
}
