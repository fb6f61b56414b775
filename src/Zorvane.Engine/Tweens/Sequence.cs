namespace Zorvane.Engine;

/// <summary>
/// A handle on a sequence: a timeline of tweens, intervals and callbacks that plays as one tween (delay, loops, id,
/// callbacks, pause, rewind, restart and kill all apply to the whole). Converts to <see cref="Tween"/>.
/// </summary>
/// <remarks>
/// - <see cref="Append"/> places a tween at the current end of the timeline; <see cref="Join"/> at the start of the
///   last tween placed; <see cref="Insert"/> at a given time; <see cref="AppendInterval"/> lengthens the timeline.
/// - A placed tween is driven by the sequence alone (its own pause and loops-for-ever do not apply; its delay and
///   finite loops do). Its start value is taken when the timeline first reaches it.
/// - Tweens placed later win when two write one property at once. Callbacks run once per loop, in timeline order.
/// - A sequence is built before it first updates; placing things in a running sequence is refused with a warning.
/// - Restart loops put every nested tween back to its start; yoyo loops run the timeline backward (callbacks and
///   completion callbacks only fire forward); incremental loops of a sequence behave as restart loops.
/// - The timeline runs at an even pace: a sequence has no ease of its own (its tweens have theirs).
/// - Operations by id and by target reach top-level tweens and sequences, not the tweens placed inside a sequence.
/// </remarks>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _handle;

    internal Sequence(Tween handle) => _handle = handle;

    public Tween Tween => _handle;

    public static implicit operator Tween(Sequence s) => s._handle;

    public bool IsActive => _handle.IsActive;

    public bool IsPlaying => _handle.IsPlaying;

    public float Duration => _handle.Duration;

    public float Elapsed => _handle.Elapsed;

    // ---- building --------------------------------------------------------------------------------------------------

    public Sequence Append(Tween tween)
    {
        if (Editable() is { } s) Place(s, tween, s.Duration, setLast: true);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        if (Editable() is { } s) Place(s, tween, s.LastAppendAt, setLast: false);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Editable() is { } s) Place(s, tween, Tween.Sanitize(atSeconds), setLast: true);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (Editable() is { } s) s.Duration += Tween.Sanitize(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Editable() is { } s) s.AddEntry(null, callback, s.Duration);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (Editable() is { } s) s.AddEntry(null, callback, Tween.Sanitize(atSeconds));
        return this;
    }

    private TweenCore? Editable()
    {
        TweenCore? s = _handle.Core;
        if (s is null || s.Dead) return null;
        if (s.Started || s.Elapsed > 0)
        {
            s.System.World.Log.Warning("A sequence cannot change once it has started playing.");
            return null;
        }
        return s;
    }

    private static void Place(TweenCore s, Tween tween, double at, bool setLast)
    {
        TweenCore? c = tween.Core;
        if (c is null || c.Dead)
        {
            return; // a dead handle (a target already gone): nothing to place
        }
        string? problem = null;
        if (c.Parent is not null) problem = "The tween already belongs to a sequence.";
        else if (c.Started || c.Elapsed > 0) problem = "A tween that has started playing cannot join a sequence.";
        else if (c.System != s.System) problem = "The tween belongs to another world.";
        else if (c == s || IsAncestor(c, s)) problem = "A sequence cannot contain itself.";
        if (problem is not null)
        {
            s.System.World.Log.Warning(problem);
            return;
        }
        if (c.Loops < 0)
        {
            s.System.World.Log.Warning("A tween inside a sequence cannot loop for ever; it plays once.");
            c.Loops = 1;
        }
        c.Parent = s;
        s.AddEntry(c, null, at);
        if (setLast) s.LastAppendAt = at;
    }

    private static bool IsAncestor(TweenCore candidate, TweenCore of)
    {
        for (TweenCore? p = of.Parent; p is not null; p = p.Parent)
        {
            if (p == candidate) return true;
        }
        return false;
    }

    // ---- settings and control (forwarded to the tween handle) ------------------------------------------------------

    public Sequence SetId(int id) { _handle.SetId(id); return this; }

    public Sequence SetDelay(float seconds) { _handle.SetDelay(seconds); return this; }

    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _handle.SetLoops(loops, type); return this; }

    public Sequence SetUnscaled(bool unscaled = true) { _handle.SetUnscaled(unscaled); return this; }

    public Sequence SetAutoKill(bool autoKill) { _handle.SetAutoKill(autoKill); return this; }

    public Sequence OnStart(Action? callback) { _handle.OnStart(callback); return this; }

    public Sequence OnUpdate(Action? callback) { _handle.OnUpdate(callback); return this; }

    public Sequence OnComplete(Action? callback) { _handle.OnComplete(callback); return this; }

    public Sequence OnKill(Action? callback) { _handle.OnKill(callback); return this; }

    public void Kill(bool complete = false) => _handle.Kill(complete);

    public void Complete() => _handle.Complete();

    public void Pause() => _handle.Pause();

    public void Play() => _handle.Play();

    public void Rewind() => _handle.Rewind();

    public void Restart() => _handle.Restart();

    public bool Equals(Sequence other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);

    public override int GetHashCode() => _handle.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
