namespace Zorvane.Engine;

/// <summary>
/// What a routine yields to wait. Wait objects carry only their parameters, never progress, so one instance can be
/// shared by any number of routines at once. Yielding null waits one frame.
/// </summary>
public abstract class Wait
{
    /// <summary>Waits until the end of the current frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    /// <summary>Waits one frame (the same as yielding null).</summary>
    public static readonly Wait NextFrame = new WaitFrames(1);

    /// <summary>A wait of <paramref name="seconds"/> scaled seconds. Waits carry only their duration, so one instance per
    /// duration is shared: the first call for a duration makes it and later calls allocate nothing (up to
    /// <see cref="MaxSharedDurations"/> distinct durations; past that each call makes its own).</summary>
    public static Wait Seconds(float seconds)
    {
        if (s_seconds.TryGetValue(seconds, out WaitSeconds? shared)) return shared;
        var made = new WaitSeconds(seconds);
        if (s_seconds.Count < MaxSharedDurations) s_seconds.TryAdd(seconds, made);
        return made;
    }

    /// <summary>How many distinct durations <see cref="Seconds"/> shares at most (a bound for durations drawn at random).</summary>
    public const int MaxSharedDurations = 512;

    // Worlds may step on several threads at once (tests): the shared waits are immutable and the map is concurrent.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> s_seconds = new();

    public static Wait RealSeconds(float seconds) => new WaitRealSeconds(seconds);
    public static Wait Frames(int frames) => new WaitFrames(frames);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());
}

/// <summary>Waits for scaled seconds: a time scale of 0 holds it.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>Waits for scaled seconds like <see cref="WaitSeconds"/>, for a duration its one owner sets anew before each
/// yield (<see cref="For"/>; the scheduler reads it as it is yielded), so that a loop waiting a varying time makes no wait
/// per pass. Not to be shared: unlike the other waits it changes.</summary>
public sealed class KeptWaitSeconds : Wait
{
    public float Duration { get; private set; }

    /// <summary>Sets the duration of the next yield and returns this wait to yield.</summary>
    public KeptWaitSeconds For(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

/// <summary>Waits for real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>Waits a number of frames (1 or less: the next frame).</summary>
public sealed class WaitFrames(int frames) : Wait
{
    public int Count { get; } = frames;
}

/// <summary>Waits until the condition holds, checked once a frame from the next frame on.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitEndOfFrame : Wait
{
    internal WaitEndOfFrame() { }
}
