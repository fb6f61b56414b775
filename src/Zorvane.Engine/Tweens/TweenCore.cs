using System.Numerics;

namespace Zorvane.Engine;

/// <summary>How a looping tween runs its later loops.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Every other loop runs backward, from the end value to the start value.</summary>
    Yoyo = 1,

    /// <summary>Each loop continues from where the previous one ended, adding the same change again.</summary>
    Incremental = 2,
}

internal enum TweenKind : byte
{
    None,
    Float,
    Int,
    Vector2,
    Vector3,
    Color,
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    PunchScale,
    ShakePosition,
    ShakeScale,
    ShakeRotation,
    Jump,
    LocalJump,
    Callback,
    Sequence,
}

/// <summary>One step of a sequence's timeline: a nested tween or a callback, placed at a time.</summary>
internal struct SequenceEntry
{
    public TweenCore? Child;
    public Action? Callback;
    public double At;
    public bool Fired;      // callback already called in this loop
    public bool ChildDone;  // child reached its end in this loop (its completion callback ran)
}

/// <summary>
/// The pooled state of one tween or sequence. Game code never sees it: it holds a <see cref="Tween"/> handle, which
/// goes dead when this object is killed (the version changes), so a recycled core is never driven by a stale handle.
/// Time is "elapsed since play began, delay included"; rendering is a pure function of that time, which is what lets
/// sequences, rewinds and yoyo loops move a tween to any point.
/// </summary>
internal sealed class TweenCore
{
    public const byte AllAxes = 0xF;

    /// <summary>Slack on time comparisons, so frame steps that sum to a tween's length in decimal also do in binary.</summary>
    public const double TimeSlack = 1e-6;

    public TweenSystem System = null!;
    public int Version;
    public bool Dead;
    public bool Pooled;
    public TweenCore? Parent;
    public TweenKind Kind;

    // target
    public EngineObject? Target;
    public Transform? Transform;
    public Delegate? Getter;
    public Delegate? Setter;
    public bool Accessor; // getter and setter take the target as their first argument

    // settings
    public float Duration;
    public float Delay;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease;
    public float Overshoot = float.NaN;
    public float Period = float.NaN;
    public bool Unscaled;
    public bool HasId;
    public int Id;
    public bool Relative;
    public bool AutoKill = true;
    public bool Playing = true;
    public byte Mask = AllAxes;

    // state
    public double Elapsed;
    public bool Started;
    public bool StartKnown;
    public bool Completed;

    // values
    public Vector4 Start, End, EndRaw, Change;
    public Quaternion StartQ = Quaternion.Identity, EndQ = Quaternion.Identity;
    public bool RotateByEuler; // relative rotation: Euler angles are added, so turns beyond 360° are kept

    // punch, shake, jump
    public Vector3 Effect;
    public int Vibrato;
    public float Elasticity;
    public float Randomness;
    public bool FadeOut;
    public float JumpHeight;
    public int JumpCount;
    public Vector3[] Points = Array.Empty<Vector3>();
    public int PointCount;

    // callbacks
    public Action? OnStart, OnUpdate, OnComplete, OnKill, OnPause;

    // sequence
    public SequenceEntry[] Entries = Array.Empty<SequenceEntry>();
    public int EntryCount;
    public double LastAppendAt;
    public int SequenceLoop = -1;

    public bool HasTarget => Target is not null;

    public bool TargetGone => Target is not null && !Target.Exists;

    /// <summary>Delay plus every loop (one loop when endless).</summary>
    public double FullDuration => Delay + (double)Duration * Math.Max(1, Loops);

    public bool IsRotation => Kind is TweenKind.Rotation or TweenKind.LocalRotation;

    public void Reset()
    {
        Dead = false;
        Parent = null;
        Kind = TweenKind.None;
        Target = null;
        Transform = null;
        Getter = Setter = null;
        Accessor = false;
        Duration = Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Unset;
        Overshoot = Period = float.NaN;
        Unscaled = HasId = Relative = false;
        Id = 0;
        AutoKill = Playing = true;
        Mask = AllAxes;
        Elapsed = 0;
        Started = StartKnown = Completed = false;
        Start = End = EndRaw = Change = default;
        StartQ = EndQ = Quaternion.Identity;
        RotateByEuler = false;
        Effect = default;
        Vibrato = 0;
        Elasticity = Randomness = JumpHeight = 0f;
        FadeOut = false;
        JumpCount = 0;
        PointCount = 0;
        OnStart = OnUpdate = OnComplete = OnKill = OnPause = null;
        for (int i = 0; i < EntryCount; i++) Entries[i] = default;
        EntryCount = 0;
        LastAppendAt = 0;
        SequenceLoop = -1;
    }

    // ---- time ------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Moves the tween to <paramref name="elapsed"/> seconds since its play began (delay included), starting it when
    /// the delay is over, rendering the value and calling the update callback. True when it stands at its end
    /// (finite loops); completion itself is the caller's business.
    /// </summary>
    public bool Goto(double elapsed)
    {
        double previous = Elapsed;
        Elapsed = elapsed;
        if (elapsed < Delay)
        {
            // Stepped back into the delay (a yoyo sequence running backward): rest at the start.
            if (Started && previous >= Delay) RenderStart();
            return false;
        }
        if (!Started)
        {
            Begin();
            if (Dead) return false;
        }
        double t = elapsed - Delay;
        bool atEnd;
        if (Duration <= 0f)
        {
            RenderEnd();
            atEnd = true;
        }
        else if (Loops >= 0 && t + TimeSlack >= (double)Duration * Math.Max(1, Loops))
        {
            RenderEnd();
            atEnd = true;
        }
        else
        {
            int loop = (int)(t / Duration);
            double u = (t - loop * (double)Duration) / Duration;
            Render(loop, u);
            atEnd = false;
        }
        if (Dead) return false;
        Call(OnUpdate);
        return atEnd && !Dead;
    }

    /// <summary>The delay is over: capture the start value (unless a from-value set it), resolve the end, call start.</summary>
    public void Begin()
    {
        Started = true;
        if (!StartKnown)
        {
            StartKnown = true;
            CaptureStart();
        }
        ResolveEnd();
        Call(OnStart);
    }

    private void CaptureStart()
    {
        switch (Kind)
        {
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                StartQ = ReadRotation();
                if (RotateByEuler) Start = new Vector4(MathX.ToEuler(StartQ), 0f);
                break;
            case TweenKind.ShakeRotation:
                StartQ = Transform!.LocalRotation;
                break;
            case TweenKind.Sequence:
            case TweenKind.Callback:
            case TweenKind.None:
                break;
            default:
                Start = Read();
                break;
        }
    }

    private void ResolveEnd()
    {
        switch (Kind)
        {
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                if (RotateByEuler)
                {
                    Change = EndRaw;
                    End = Start + Change;
                }
                break;
            case TweenKind.ShakePosition:
            case TweenKind.ShakeScale:
            case TweenKind.ShakeRotation:
                BuildShakePoints();
                break;
            case TweenKind.Sequence:
                // Settings changed on nested tweens after they were placed still count.
                for (int i = 0; i < EntryCount; i++)
                {
                    TweenCore? child = Entries[i].Child;
                    if (child is not null && Entries[i].At + child.FullDuration > Duration) Duration = (float)(Entries[i].At + child.FullDuration);
                }
                break;
            case TweenKind.PunchScale:
            case TweenKind.Callback:
            case TweenKind.None:
                break;
            default:
                End = Relative ? Start + EndRaw : EndRaw;
                Change = End - Start;
                break;
        }
    }

    // ---- rendering -------------------------------------------------------------------------------------------------

    /// <summary>Shows the start of the first loop (rewind, restart, the delay of a yoyo sequence running back).</summary>
    public void RenderStart()
    {
        if (Kind == TweenKind.Sequence)
        {
            ResetChildren(applyStart: true);
            SequenceLoop = -1;
            return;
        }
        if (!StartKnown) return;
        Render(0, 0f);
    }

    /// <summary>Shows the end of the last loop (for an endless tween: of the current loop).</summary>
    public void RenderEnd()
    {
        int last;
        if (Loops < 0)
        {
            last = Kind == TweenKind.Sequence
                ? Math.Max(SequenceLoop, 0)
                : Duration > 0f ? (int)(Math.Max(0, Elapsed - Delay) / Duration) : 0;
        }
        else
        {
            last = Math.Max(1, Loops) - 1;
        }
        Render(last, 1f);
    }

    /// <summary>Renders loop <paramref name="loop"/> at its own progress <paramref name="u"/> (0..1, forward time).</summary>
    public void Render(int loop, double u)
    {
        if (Kind == TweenKind.Sequence)
        {
            RenderSequence(loop, u);
            return;
        }
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float x = (float)(backward ? 1.0 - u : u);
        float e = Easing.Evaluate(Ease, x, Overshoot, Period);
        int increments = LoopType == LoopType.Incremental ? loop : 0;
        switch (Kind)
        {
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                RenderRotation(e, increments);
                break;
            case TweenKind.PunchScale:
                Transform!.LocalScale = Start.AsVector3() + PunchOffset(e);
                break;
            case TweenKind.ShakePosition:
                Transform!.LocalPosition = Start.AsVector3() + ShakeOffset(e);
                break;
            case TweenKind.ShakeScale:
                Transform!.LocalScale = Start.AsVector3() + ShakeOffset(e);
                break;
            case TweenKind.ShakeRotation:
                Transform!.LocalRotation = StartQ * MathX.Euler(ShakeOffset(e));
                break;
            case TweenKind.Jump:
            case TweenKind.LocalJump:
                Write(JumpValue(e, increments));
                break;
            case TweenKind.Callback:
            case TweenKind.None:
                break;
            default:
                Write(Start + Change * (increments + e));
                break;
        }
    }

    private void RenderRotation(float e, int increments)
    {
        Quaternion q;
        if (RotateByEuler)
        {
            q = MathX.Euler((Start + Change * (increments + e)).AsVector3());
        }
        else
        {
            Quaternion from = StartQ, to = EndQ;
            if (increments > 0)
            {
                Quaternion step = Power(Quaternion.Normalize(EndQ * Quaternion.Inverse(StartQ)), increments);
                from = step * StartQ;
                to = step * EndQ;
            }
            q = Quaternion.Slerp(from, to, e);
        }
        if (Kind == TweenKind.Rotation) Transform!.Rotation = q;
        else Transform!.LocalRotation = q;
    }

    private static Quaternion Power(Quaternion q, int n)
    {
        if (q.W < 0f) q = -q;
        float w = Math.Clamp(q.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f || angle < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X / s, q.Y / s, q.Z / s);
        return Quaternion.CreateFromAxisAngle(axis, angle * n);
    }

    /// <summary>
    /// Punch: oscillates toward the punch vector and back, 2 × vibrato half-swings (at least one) under a linearly
    /// falling envelope, so it ends exactly at the start. Swings to the far side are scaled by the elasticity.
    /// </summary>
    private Vector3 PunchOffset(float e)
    {
        if (e <= 0f || e >= 1f) return Vector3.Zero;
        int halfSwings = Math.Max(1, 2 * Vibrato);
        float s = MathF.Sin(MathF.PI * halfSwings * e);
        if (s < 0f) s *= Elasticity;
        return Effect * ((1f - e) * s);
    }

    /// <summary>Shake: straight runs through the points built at start (0, random offsets…, 0).</summary>
    private Vector3 ShakeOffset(float e)
    {
        if (PointCount < 2) return Vector3.Zero;
        e = MathX.Clamp01(e);
        int segments = PointCount - 1;
        float s = e * segments;
        int i = (int)s;
        if (i >= segments) return Points[segments];
        return Vector3.Lerp(Points[i], Points[i + 1], s - i);
    }

    /// <summary>
    /// Shake points: vibrato segments (at least 2) from rest, through random offsets, back to rest. Each direction is
    /// the reverse of the previous one turned by a random angle of up to <see cref="Randomness"/> degrees (180:
    /// anywhere); axes with zero strength stay still. Offsets fall off linearly when fading out.
    /// </summary>
    private void BuildShakePoints()
    {
        int segments = Math.Max(2, Vibrato);
        int count = segments + 1;
        if (Points.Length < count) Points = new Vector3[Math.Max(count, Points.Length * 2)];
        PointCount = count;
        SeededRandom random = System.World.Random;
        var axes = new Vector3(Effect.X != 0f ? 1f : 0f, Effect.Y != 0f ? 1f : 0f, Effect.Z != 0f ? 1f : 0f);
        float spread = Math.Clamp(Randomness, 0f, 180f) * MathX.Deg2Rad;
        Points[0] = Vector3.Zero;
        Vector3 dir = RandomDirection(random, axes);
        for (int k = 1; k < segments; k++)
        {
            if (k > 1)
            {
                Vector3 back = -dir;
                Vector3 axis = MathX.Normalized(Vector3.Cross(back, random.OnUnitSphere));
                float angle = random.Range(-spread, spread);
                Vector3 turned = axis == Vector3.Zero ? back : Vector3.Transform(back, Quaternion.CreateFromAxisAngle(axis, angle));
                turned = MathX.Normalized(turned * axes);
                dir = turned == Vector3.Zero ? RandomDirection(random, axes) : turned;
            }
            float amplitude = FadeOut ? 1f - (float)k / segments : 1f;
            Points[k] = dir * Effect * amplitude;
        }
        Points[segments] = Vector3.Zero;
    }

    private static Vector3 RandomDirection(SeededRandom random, Vector3 axes)
    {
        if (axes == Vector3.Zero) return Vector3.Zero;
        for (int tries = 0; tries < 8; tries++)
        {
            Vector3 d = MathX.Normalized(random.OnUnitSphere * axes);
            if (d != Vector3.Zero) return d;
        }
        return MathX.Normalized(axes);
    }

    /// <summary>Jump: straight from start to end, plus <see cref="JumpCount"/> parabolic hops of
    /// <see cref="JumpHeight"/> on the world's (or parent's) up axis.</summary>
    private Vector4 JumpValue(float e, int increments)
    {
        Vector4 p = Start + Change * (increments + e);
        int hops = Math.Max(1, JumpCount);
        float c = MathX.Clamp01(e) * hops;
        float f = c - MathF.Floor(c);
        if (c >= hops) f = 0f;
        p.Y += JumpHeight * 4f * f * (1f - f);
        return p;
    }

    // ---- sequences -------------------------------------------------------------------------------------------------

    private void RenderSequence(int loop, double u)
    {
        bool yoyo = LoopType == LoopType.Yoyo;
        if (loop != SequenceLoop)
        {
            if (SequenceLoop >= 0 && loop > SequenceLoop)
            {
                // Finish the loop that was running before moving on.
                bool wasBackward = yoyo && (SequenceLoop & 1) == 1;
                RenderTimeline(wasBackward ? 0 : Duration, wasBackward);
                if (Dead) return;
                bool nextBackward = yoyo && (loop & 1) == 1;
                if (!nextBackward) ResetChildren(applyStart: !yoyo);
            }
            SequenceLoop = loop;
        }
        bool backward = yoyo && (loop & 1) == 1;
        double local = (backward ? 1.0 - u : u) * Duration;
        RenderTimeline(local, backward);
    }

    /// <summary>
    /// Drives the timeline at <paramref name="local"/> seconds. Entries run in insertion order, so among nested tweens
    /// writing one property the later one wins. Callbacks fire once per loop, going forward only; a nested tween's
    /// completion callback runs when the timeline passes its end.
    /// </summary>
    private void RenderTimeline(double local, bool backward)
    {
        for (int i = 0; i < EntryCount; i++)
        {
            ref SequenceEntry entry = ref Entries[i];
            TweenCore? child = entry.Child;
            if (child is null)
            {
                if (!backward && !entry.Fired && local + TimeSlack >= entry.At)
                {
                    entry.Fired = true;
                    Call(entry.Callback);
                    if (Dead) return;
                }
                continue;
            }
            if (child.Dead) continue;
            if (child.TargetGone)
            {
                child.Dead = true; // its target is gone: it stops silently, the sequence goes on
                continue;
            }
            double childTime = local - entry.At;
            if (childTime < -TimeSlack)
            {
                if (backward && child.Elapsed > 0) child.Goto(0);
                continue;
            }
            if (!backward && entry.ChildDone) continue;
            double full = child.FullDuration;
            if (childTime < 0) childTime = 0;
            if (childTime > full - TimeSlack) childTime = full;
            bool reached = child.Goto(childTime);
            if (Dead) return;
            if (reached && !backward && !entry.ChildDone)
            {
                entry.ChildDone = true;
                child.Completed = true;
                child.Call(child.OnComplete);
                if (Dead) return;
            }
        }
    }

    /// <summary>Back to the start of the timeline: flags cleared and, when asked, the nested tweens that had started
    /// show their start values, last entry first so the earliest one's start is what remains.</summary>
    private void ResetChildren(bool applyStart)
    {
        for (int i = EntryCount - 1; i >= 0; i--)
        {
            ref SequenceEntry entry = ref Entries[i];
            entry.Fired = false;
            entry.ChildDone = false;
            TweenCore? child = entry.Child;
            if (child is null || child.Dead) continue;
            if (applyStart && child.Started && !child.TargetGone) child.RenderStart();
            child.Elapsed = 0;
            child.Completed = false;
        }
    }

    public void AddEntry(TweenCore? child, Action? callback, double at)
    {
        if (EntryCount == Entries.Length) Array.Resize(ref Entries, Math.Max(4, Entries.Length * 2));
        Entries[EntryCount++] = new SequenceEntry { Child = child, Callback = callback, At = at };
        double end = child is null ? at : at + child.FullDuration;
        if (end > Duration) Duration = (float)end;
    }

    // ---- values ----------------------------------------------------------------------------------------------------

    public Vector4 Read()
    {
        switch (Kind)
        {
            case TweenKind.Float:
                return new Vector4(Accessor ? ((Func<EngineObject, float>)Getter!)(Target!) : ((Func<float>)Getter!)(), 0f, 0f, 0f);
            case TweenKind.Int:
                return new Vector4(Accessor ? ((Func<EngineObject, int>)Getter!)(Target!) : ((Func<int>)Getter!)(), 0f, 0f, 0f);
            case TweenKind.Vector2:
            {
                Vector2 v = Accessor ? ((Func<EngineObject, Vector2>)Getter!)(Target!) : ((Func<Vector2>)Getter!)();
                return new Vector4(v, 0f, 0f);
            }
            case TweenKind.Vector3:
            {
                Vector3 v = Accessor ? ((Func<EngineObject, Vector3>)Getter!)(Target!) : ((Func<Vector3>)Getter!)();
                return new Vector4(v, 0f);
            }
            case TweenKind.Color:
            {
                Color c = Accessor ? ((Func<EngineObject, Color>)Getter!)(Target!) : ((Func<Color>)Getter!)();
                return new Vector4(c.R, c.G, c.B, c.A);
            }
            case TweenKind.Position:
            case TweenKind.Jump:
                return new Vector4(Transform!.Position, 0f);
            case TweenKind.LocalPosition:
            case TweenKind.LocalJump:
            case TweenKind.ShakePosition:
                return new Vector4(Transform!.LocalPosition, 0f);
            case TweenKind.LocalScale:
            case TweenKind.PunchScale:
            case TweenKind.ShakeScale:
                return new Vector4(Transform!.LocalScale, 0f);
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                return new Vector4(MathX.ToEuler(ReadRotation()), 0f);
            default:
                return default;
        }
    }

    public Quaternion ReadRotation() => Kind == TweenKind.Rotation ? Transform!.Rotation : Transform!.LocalRotation;

    /// <summary>Writes a value; components outside <see cref="Mask"/> keep what the property holds now.</summary>
    public void Write(Vector4 v)
    {
        if (Mask != AllAxes)
        {
            Vector4 current = Read();
            if ((Mask & 1) == 0) v.X = current.X;
            if ((Mask & 2) == 0) v.Y = current.Y;
            if ((Mask & 4) == 0) v.Z = current.Z;
            if ((Mask & 8) == 0) v.W = current.W;
        }
        switch (Kind)
        {
            case TweenKind.Float:
                if (Accessor) ((Action<EngineObject, float>)Setter!)(Target!, v.X);
                else ((Action<float>)Setter!)(v.X);
                break;
            case TweenKind.Int:
            {
                int n = (int)MathF.Round(v.X, MidpointRounding.AwayFromZero);
                if (Accessor) ((Action<EngineObject, int>)Setter!)(Target!, n);
                else ((Action<int>)Setter!)(n);
                break;
            }
            case TweenKind.Vector2:
            {
                var value = new Vector2(v.X, v.Y);
                if (Accessor) ((Action<EngineObject, Vector2>)Setter!)(Target!, value);
                else ((Action<Vector2>)Setter!)(value);
                break;
            }
            case TweenKind.Vector3:
            {
                Vector3 value = v.AsVector3();
                if (Accessor) ((Action<EngineObject, Vector3>)Setter!)(Target!, value);
                else ((Action<Vector3>)Setter!)(value);
                break;
            }
            case TweenKind.Color:
            {
                var value = new Color(v.X, v.Y, v.Z, v.W);
                if (Accessor) ((Action<EngineObject, Color>)Setter!)(Target!, value);
                else ((Action<Color>)Setter!)(value);
                break;
            }
            case TweenKind.Position:
            case TweenKind.Jump:
                Transform!.Position = v.AsVector3();
                break;
            case TweenKind.LocalPosition:
            case TweenKind.LocalJump:
            case TweenKind.ShakePosition:
                Transform!.LocalPosition = v.AsVector3();
                break;
            case TweenKind.LocalScale:
            case TweenKind.PunchScale:
            case TweenKind.ShakeScale:
                Transform!.LocalScale = v.AsVector3();
                break;
            case TweenKind.Rotation:
                Transform!.Rotation = MathX.Euler(v.AsVector3());
                break;
            case TweenKind.LocalRotation:
                Transform!.LocalRotation = MathX.Euler(v.AsVector3());
                break;
        }
    }

    // ---- callbacks -------------------------------------------------------------------------------------------------

    /// <summary>Runs a callback; one that throws is logged and the tween goes on.</summary>
    public void Call(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            System.World.Log.Error($"Tween callback failed: {ex}");
        }
    }
}
