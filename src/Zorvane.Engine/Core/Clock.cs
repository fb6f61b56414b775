namespace Zorvane.Engine;

/// <summary>
/// The world's time. Scaled time follows <see cref="TimeScale"/> (0 stops it); unscaled and real time always run.
/// During a physics step <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (the fixed step while physics runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float Time { get; private set; }

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public float FixedTime { get; internal set; }

    public float UnscaledTime { get; private set; }

    /// <summary>Seconds of wall-clock time the world has been stepped with; equal to unscaled time here.</summary>
    public float RealTime => UnscaledTime;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps one frame may run; debt beyond that is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frame rate the host aims for (-1: as fast as it can).</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool InFixedStep { get; internal set; }

    internal float FixedAccumulator;

    internal void Advance(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        UnscaledDeltaTime = dt;
        FrameDeltaTime = dt * _timeScale;
        Time += FrameDeltaTime;
        UnscaledTime += dt;
        FrameCount++;
    }
}
