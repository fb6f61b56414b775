using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// A handle on a running tween or sequence. Handles are small values: keep them, copy them, compare them. A handle
/// whose tween has ended (completed and auto-killed, killed, or stopped because its target went away) is dead: its
/// queries read false or zero and its operations do nothing, even after the engine reuses the tween's storage.
/// <c>default(Tween)</c> is a dead handle.
/// </summary>
/// <remarks>
/// Settings return the handle, so they chain: <c>t.TweenMove(p, 1f).SetDelay(0.5f).SetEase(Ease.OutBack)</c>.
/// Callbacks are one per kind; setting one again replaces it, and setting null removes it (a running tween's
/// completion callback can be dropped without stopping it).
/// A to-tween takes its start value when its delay ends; a from-value (<see cref="From()"/> and its overloads) is
/// applied at once, so during the delay the property already rests at the start. A relative end (see
/// <see cref="SetRelative"/>) is added to the start value when the tween starts.
/// Loops: 0 and 1 play once, n &gt; 1 plays n times, any negative count plays for ever. The delay comes once, before
/// the first loop. Rewind and restart go back to before the delay.
/// </remarks>
public readonly partial struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    internal TweenCore? Core => _core is not null && _core.Version == _version && !_core.Pooled ? _core : null;

    // ---- queries ---------------------------------------------------------------------------------------------------

    /// <summary>True until the tween has ended (a completed tween with auto-kill off stays active until killed).</summary>
    public bool IsActive => Core is { Dead: false };

    /// <summary>Active, not paused and not completed.</summary>
    public bool IsPlaying => Core is { Dead: false, Playing: true, Completed: false };

    /// <summary>True for a completed tween kept alive with <see cref="SetAutoKill"/>(false).</summary>
    public bool IsComplete => Core is { Dead: false, Completed: true };

    /// <summary>Seconds played since the delay ended, over every loop so far.</summary>
    public float Elapsed => Core is { Dead: false } c ? (float)Math.Max(0, c.Elapsed - c.Delay) : 0f;

    /// <summary>Length of one loop in seconds (for a sequence: of its timeline).</summary>
    public float Duration => Core is { Dead: false } c ? c.Duration : 0f;

    public float Delay => Core is { Dead: false } c ? c.Delay : 0f;

    public int Id => Core is { Dead: false, HasId: true } c ? c.Id : 0;

    public bool HasId => Core is { Dead: false, HasId: true };

    // ---- settings --------------------------------------------------------------------------------------------------

    public Tween SetDelay(float seconds)
    {
        if (Core is { Dead: false } c) c.Delay = Sanitize(seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Core is { Dead: false } c) c.Ease = ease;
        return this;
    }

    /// <summary>An ease with its parameter: the overshoot of back, the amplitude of elastic, the flash count.</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        if (Core is { Dead: false } c)
        {
            c.Ease = ease;
            c.Overshoot = overshoot;
        }
        return this;
    }

    /// <summary>An ease with amplitude (or overshoot, or flash count) and period (elastic).</summary>
    public Tween SetEase(Ease ease, float amplitude, float period)
    {
        if (Core is { Dead: false } c)
        {
            c.Ease = ease;
            c.Overshoot = amplitude;
            c.Period = period;
        }
        return this;
    }

    /// <summary>Loop count (0 or 1 once, negative for ever) and type.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Core is { Dead: false } c)
        {
            if (loops < 0 && c.Parent is not null)
            {
                c.System.World.Log.Warning("A tween inside a sequence cannot loop for ever; it plays once.");
                loops = 1;
            }
            c.Loops = loops < 0 ? -1 : loops;
            c.LoopType = type;
        }
        return this;
    }

    public Tween SetId(int id)
    {
        if (Core is { Dead: false } c)
        {
            c.HasId = true;
            c.Id = id;
        }
        return this;
    }

    /// <summary>Runs on unscaled time (menus keep animating while the game is paused) or, with false, scaled time.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Core is { Dead: false } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>The end is an offset from the start value. For rotations the Euler angles are added, so a turn of
    /// 360° or more is kept (an endless spin).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Core is { Dead: false } c)
        {
            if (c.IsRotation) c.RotateByEuler = relative;
            else c.Relative = relative;
        }
        return this;
    }

    /// <summary>With false, a completed tween stays (inactive, restartable) until killed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Core is { Dead: false } c) c.AutoKill = autoKill;
        return this;
    }

    /// <summary>The object whose life bounds the tween; the tween stops silently when it is gone.</summary>
    public Tween SetTarget(EngineObject? target)
    {
        if (Core is { Dead: false } c && !c.Accessor && c.Transform is null) c.Target = target;
        return this;
    }

    // ---- from-values -----------------------------------------------------------------------------------------------

    /// <summary>Swaps the ends: the tween runs from the given end value to the property's current value. The start
    /// value is applied at once.</summary>
    public Tween From()
    {
        if (Core is not { Dead: false } c || !CanSetFrom(c)) return this;
        if (c.IsRotation)
        {
            if (c.RotateByEuler)
            {
                Warn(c, "From() is not available on relative rotation tweens.");
                return this;
            }
            Quaternion current = c.ReadRotation();
            c.StartQ = c.EndQ;
            c.EndQ = current;
            c.StartKnown = true;
            c.Render(0, 0f);
            return this;
        }
        Vector4 now = c.Read();
        c.Start = c.Relative ? now + c.EndRaw : c.EndRaw;
        c.EndRaw = now;
        c.Relative = false;
        c.StartKnown = true;
        c.Write(c.Start);
        return this;
    }

    /// <summary>A from-value for float and int tweens, or the starting alpha of a fade.</summary>
    public Tween From(float value) =>
        Core is { Kind: TweenKind.Color, Mask: 8 }
            ? SetFrom(new Vector4(0f, 0f, 0f, value), 4)
            : SetFrom(new Vector4(value, 0f, 0f, 0f), 1);

    public Tween From(Vector2 value) => SetFrom(new Vector4(value, 0f, 0f), 2);

    /// <summary>A from-value for vector tweens, or Euler angles for rotation tweens.</summary>
    public Tween From(Vector3 value) => SetFrom(new Vector4(value, 0f), 3);

    public Tween From(Color value) => SetFrom(new Vector4(value.R, value.G, value.B, value.A), 4);

    private Tween SetFrom(Vector4 value, int width)
    {
        if (Core is not { Dead: false } c || !CanSetFrom(c)) return this;
        if (c.IsRotation)
        {
            if (width != 3 || c.RotateByEuler)
            {
                Warn(c, "A rotation tween takes its from-value as Euler angles, and not when relative.");
                return this;
            }
            c.StartQ = MathX.Euler(value.AsVector3());
            c.StartKnown = true;
            c.Render(0, 0f);
            return this;
        }
        if (WidthOf(c.Kind) != width)
        {
            Warn(c, "The from-value's type does not match the tween's.");
            return this;
        }
        c.Start = value;
        c.StartKnown = true;
        c.Write(value);
        return this;
    }

    private static bool CanSetFrom(TweenCore c)
    {
        if (c.Started)
        {
            Warn(c, "A from-value must be set before the tween starts.");
            return false;
        }
        if (WidthOf(c.Kind) == 0 && !c.IsRotation)
        {
            Warn(c, "This kind of tween takes no from-value.");
            return false;
        }
        return !c.TargetGone;
    }

    private static int WidthOf(TweenKind kind) => kind switch
    {
        TweenKind.Float or TweenKind.Int => 1,
        TweenKind.Vector2 => 2,
        TweenKind.Vector3 or TweenKind.Position or TweenKind.LocalPosition or TweenKind.LocalScale
            or TweenKind.Jump or TweenKind.LocalJump => 3,
        TweenKind.Color => 4,
        _ => 0,
    };

    private static void Warn(TweenCore c, string message) => c.System.World.Log.Warning(message);

    // ---- callbacks -------------------------------------------------------------------------------------------------

    /// <summary>Called once, when the delay is over and the tween takes its start value.</summary>
    public Tween OnStart(Action? callback)
    {
        if (Core is { Dead: false } c) c.OnStart = callback;
        return this;
    }

    /// <summary>Called after every update of the value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Core is { Dead: false } c) c.OnUpdate = callback;
        return this;
    }

    /// <summary>Called when the last loop ends (never when killed without completing).</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Core is { Dead: false } c) c.OnComplete = callback;
        return this;
    }

    /// <summary>Called when the tween is killed, by code or after it completed (not when its target went away).</summary>
    public Tween OnKill(Action? callback)
    {
        if (Core is { Dead: false } c) c.OnKill = callback;
        return this;
    }

    /// <summary>Called when a playing tween is paused.</summary>
    public Tween OnPause(Action? callback)
    {
        if (Core is { Dead: false } c) c.OnPause = callback;
        return this;
    }

    // ---- control ---------------------------------------------------------------------------------------------------

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and runs its
    /// completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (Core is { Dead: false } c) c.System.Kill(c, complete);
    }

    /// <summary>Jumps to the end and runs the completion callback (then ends unless auto-kill is off).</summary>
    public void Complete()
    {
        if (Core is { Dead: false } c) c.System.Complete(c, killAfter: false);
    }

    public void Pause()
    {
        if (Core is { Dead: false } c) TweenSystem.Pause(c);
    }

    public void Play()
    {
        if (Core is { Dead: false } c) TweenSystem.Play(c);
    }

    /// <summary>Back to the start, delay included, and paused.</summary>
    public void Rewind()
    {
        if (Core is { Dead: false } c) TweenSystem.Rewind(c);
    }

    /// <summary>Plays again from the start, delay included and unchanged.</summary>
    public void Restart()
    {
        if (Core is { Dead: false } c) TweenSystem.Restart(c);
    }

    // ---- equality --------------------------------------------------------------------------------------------------

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    internal static float Sanitize(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
}
