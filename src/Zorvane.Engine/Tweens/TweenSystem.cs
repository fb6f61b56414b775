namespace Zorvane.Engine;

/// <summary>
/// The world's tweens, advanced once a frame in the tween phase (after routines and invocations, before late-frame
/// calls).
/// </summary>
/// <remarks>
/// Rules:
/// - Tweens advance in creation order, so when several drive one property the newest write wins; none is ever
///   killed because another one starts on the same target.
/// - A tween made before the tween phase of a frame (in per-frame calls, routines, or between frames) first advances
///   in that frame's phase; one made during the phase (in a tween callback) first advances in the next frame.
/// - Each tween runs on scaled time (default) or unscaled time; paused tweens keep their place.
/// - A tween whose target is gone (destroyed object or component, released asset) stops silently: no callbacks.
/// - A zero-length tween completes on its first update after its delay.
/// - Natural completion: the end value, the update callback, the completion callback, then (auto-kill, the default)
///   the kill callback. Killing calls only the kill callback, unless asked to complete first.
/// - Tween objects are pooled: steady frames allocate nothing, however many tweens are made and finished.
/// </remarks>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<TweenCore> _tweens = new();
    private readonly Stack<TweenCore> _pool = new();

    /// <summary>Tweens and sequences alive at the top level (not counting those nested in sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                TweenCore c = _tweens[i];
                if (!c.Dead && !c.Pooled && c.Parent is null) n++;
            }
            return n;
        }
    }

    /// <summary>Tween objects waiting in the pool.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>
    /// Fills the pool up to <paramref name="count"/> tween objects and makes room for that many live ones, so a scene
    /// whose busiest moment runs no more tweens than that never makes one mid-game.
    /// </summary>
    public void Reserve(int count)
    {
        if (_tweens.Capacity < count) _tweens.Capacity = count;
        for (int i = _pool.Count + ActiveCount; i < count; i++) _pool.Push(new TweenCore { Pooled = true });
    }

    internal TweenCore Rent(TweenKind kind, EngineObject? target)
    {
        TweenCore core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.Pooled = false;
        core.System = this;
        core.Kind = kind;
        core.Target = target;
        _tweens.Add(core);
        return core;
    }

    protected internal override void OnAnimate()
    {
        Clock time = World.Time;
        float scaled = time.FrameDeltaTime;
        float unscaled = time.UnscaledDeltaTime;
        int count = _tweens.Count; // tweens made during this pass start next frame
        for (int i = 0; i < count; i++)
        {
            TweenCore core = _tweens[i];
            if (core.Dead || core.Pooled || core.Parent is not null || !core.Playing || core.Completed) continue;
            Advance(core, core.Unscaled ? unscaled : scaled);
        }
        Compact();
    }

    private void Advance(TweenCore core, float dt)
    {
        if (core.TargetGone)
        {
            Retire(core);
            return;
        }
        try
        {
            bool reached = core.Goto(core.Elapsed + dt);
            if (reached && !core.Dead) FinishNaturally(core);
        }
        catch (Exception ex)
        {
            // A getter or setter that throws ends its tween; the others go on.
            World.Log.Error($"Tween on '{core.Target?.Name}' failed and was stopped: {ex}");
            Retire(core);
        }
    }

    private void FinishNaturally(TweenCore core)
    {
        core.Completed = true;
        core.Call(core.OnComplete);
        if (!core.Dead && core.Completed && core.AutoKill) Kill(core, complete: false);
    }

    // ---- control (used by the handles) -----------------------------------------------------------------------------

    internal void Kill(TweenCore core, bool complete)
    {
        if (core.Dead) return;
        if (complete && !core.Completed)
        {
            Complete(core, killAfter: true);
            return;
        }
        core.Dead = true;
        core.Call(core.OnKill);
        Retire(core);
    }

    /// <summary>Jumps to the end and runs the completion callback; kills unless auto-kill is off.</summary>
    internal void Complete(TweenCore core, bool killAfter)
    {
        if (core.Dead || core.Completed) return;
        if (core.TargetGone)
        {
            Retire(core);
            return;
        }
        if (!core.Started)
        {
            core.Elapsed = core.Delay;
            core.Begin();
            if (core.Dead) return;
        }
        core.Elapsed = core.Loops < 0 ? core.Elapsed : core.FullDuration;
        core.RenderEnd();
        if (core.Dead) return;
        core.Call(core.OnUpdate);
        if (core.Dead) return;
        core.Completed = true;
        core.Call(core.OnComplete);
        if (!core.Dead && core.Completed && (killAfter || core.AutoKill)) Kill(core, complete: false);
    }

    internal static void Rewind(TweenCore core)
    {
        if (core.Dead) return;
        core.Playing = false;
        GoToBeginning(core);
    }

    internal static void Restart(TweenCore core)
    {
        if (core.Dead) return;
        core.Playing = true;
        GoToBeginning(core);
    }

    private static void GoToBeginning(TweenCore core)
    {
        core.Completed = false;
        core.Elapsed = 0;
        if (core.Started && !core.TargetGone) core.RenderStart();
    }

    internal static void Pause(TweenCore core)
    {
        if (core.Dead || !core.Playing) return;
        core.Playing = false;
        core.Call(core.OnPause);
    }

    internal static void Play(TweenCore core)
    {
        if (core.Dead) return;
        core.Playing = true;
    }

    /// <summary>Ends a tween without callbacks: its handles go dead now; the object returns to the pool at the end of
    /// the next tween phase (never earlier, so loops over the list stay valid).</summary>
    private void Retire(TweenCore core)
    {
        core.Dead = true;
        core.Version++;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            TweenCore c = _tweens[r];
            if (c.Pooled || c.Parent is not null) continue; // recycled with its sequence, or driven by one
            if (c.Dead)
            {
                Recycle(c);
                continue;
            }
            _tweens[w++] = c;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    private void Recycle(TweenCore core)
    {
        if (core.Pooled) return;
        for (int i = 0; i < core.EntryCount; i++)
        {
            TweenCore? child = core.Entries[i].Child;
            if (child is null) continue;
            if (!child.Dead)
            {
                child.Dead = true;
                child.Version++;
            }
            Recycle(child);
        }
        if (!core.Dead) core.Version++;
        core.Reset();
        core.Pooled = true;
        _pool.Push(core);
    }

    // ---- by id and by target ---------------------------------------------------------------------------------------

    /// <summary>Kills every top-level tween with the id; returns how many.</summary>
    public int KillById(int id, bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore c = _tweens[i];
            if (!Matches(c, id)) continue;
            Kill(c, complete);
            n++;
        }
        return n;
    }

    public int PauseById(int id) => ForId(id, 0);

    public int PlayById(int id) => ForId(id, 1);

    /// <summary>Every tween with the id goes back to its start, delay included, and waits paused.</summary>
    public int RewindById(int id) => ForId(id, 2);

    /// <summary>Every tween with the id plays again from its start, delay included and unchanged.</summary>
    public int RestartById(int id) => ForId(id, 3);

    private int ForId(int id, int action)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore c = _tweens[i];
            if (!Matches(c, id)) continue;
            switch (action)
            {
                case 0: Pause(c); break;
                case 1: Play(c); break;
                case 2: Rewind(c); break;
                default: Restart(c); break;
            }
            n++;
        }
        return n;
    }

    private static bool Matches(TweenCore c, int id) => !c.Dead && !c.Pooled && c.Parent is null && c.HasId && c.Id == id;

    /// <summary>Kills every top-level tween aimed at <paramref name="target"/> (a transform's tweens are aimed at
    /// its scene object); returns how many.</summary>
    public int KillTarget(EngineObject target, bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore c = _tweens[i];
            if (c.Dead || c.Pooled || c.Parent is not null || !ReferenceEquals(c.Target, target)) continue;
            Kill(c, complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore c = _tweens[i];
            if (c.Dead || c.Pooled || c.Parent is not null) continue;
            Kill(c, complete);
            n++;
        }
        return n;
    }

    /// <summary>True when a live top-level tween carries the id (paused ones included).</summary>
    public bool IsTweening(int id)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            if (Matches(_tweens[i], id)) return true;
        }
        return false;
    }

    public bool IsTweening(EngineObject target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            TweenCore c = _tweens[i];
            if (!c.Dead && !c.Pooled && c.Parent is null && ReferenceEquals(c.Target, target)) return true;
        }
        return false;
    }
}
