namespace Zorvane.Engine;

/// <summary>
/// The world's time. Scaled time follows <see cref="TimeScale"/> (0 stops it); unscaled and real time always run.
/// During a physics step <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
/// <remarks>
/// Times are summed in double precision and handed out as floats, so long sessions do not drift and a wait of one
/// second at 50 frames of 0.02 s ends on the 50th frame. Deadlines (routine waits, delayed invocations and destroys)
/// compare against the double sums with a tolerance of <see cref="DueTolerance"/> seconds, which absorbs the rounding
/// of float frame times without ever making a deadline a frame early.
/// A physics step is due when a whole fixed step of scaled time is owed; when a frame owes more than
/// <see cref="MaxStepsPerFrame"/> steps, the steps beyond are dropped with all remaining debt. <see cref="Time"/> reads
/// the frame's time also inside a physics step; <see cref="FixedTime"/> is the step's. A negative or non-finite frame
/// time counts as zero.
/// </remarks>
public sealed class Clock
{
    /// <summary>A deadline this close ahead counts as reached.</summary>
    internal const double DueTolerance = 1e-5;

    private float _timeScale = 1f;
    private double _time;
    private double _unscaledTime;
    private double _fixedTime;

    /// <summary>Scaled seconds of the current frame (the fixed step while physics runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float Time => (float)_time;

    /// <summary>Scaled seconds since the world started, in full precision.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public float FixedTime
    {
        get => (float)_fixedTime;
        internal set => _fixedTime = value;
    }

    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Unscaled seconds since the world started, in full precision.</summary>
    public double UnscaledTimeAsDouble => _unscaledTime;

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

    /// <summary>Scaled time owed to the physics steps.</summary>
    internal double FixedAccumulator;

    internal void Advance(float dt)
    {
        if (dt < 0f || !float.IsFinite(dt)) dt = 0f;
        UnscaledDeltaTime = dt;
        FrameDeltaTime = dt * _timeScale;
        _time += FrameDeltaTime;
        _unscaledTime += dt;
        FrameCount++;
    }

    /// <summary>True when a physics step is due (with the rounding tolerance).</summary>
    internal bool FixedStepDue(float fixedDt) => fixedDt > 0f && FixedAccumulator + DueTolerance * 0.1 >= fixedDt;

    internal void CompleteFixedStep(float fixedDt)
    {
        FixedAccumulator -= fixedDt;
        if (FixedAccumulator < 0) FixedAccumulator = 0;
        _fixedTime += fixedDt;
    }

    /// <summary>Whether a scaled-time deadline has come.</summary>
    internal bool Reached(double due) => _time + DueTolerance >= due;

    /// <summary>Whether an unscaled-time deadline has come.</summary>
    internal bool ReachedUnscaled(double due) => _unscaledTime + DueTolerance >= due;
}
