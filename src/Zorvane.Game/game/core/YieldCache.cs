using Zorvane.Engine;

namespace Zorvane.Game.Core;

/// <summary>
/// Shared waits for timed routines, so the common durations do not allocate a wait each time. Wait objects hold only
/// their duration, so many routines may wait on the same one at once.
/// </summary>
public static class YieldCache
{
    public static readonly WaitSeconds _0_1 = new(0.1f);
    public static readonly WaitSeconds _0_2 = new(0.2f);
    public static readonly WaitSeconds _0_3 = new(0.3f);
    public static readonly WaitSeconds _0_4 = new(0.4f);
    public static readonly WaitSeconds _0_5 = new(0.5f);
    public static readonly WaitSeconds _0_6 = new(0.6f);
    public static readonly WaitSeconds _0_7 = new(0.7f);
    public static readonly WaitSeconds _0_8 = new(0.8f);
    public static readonly WaitSeconds _0_9 = new(0.9f);
    public static readonly WaitSeconds _1 = new(1f);
    public static readonly WaitSeconds _2 = new(2f);
    public static readonly WaitSeconds _3 = new(3f);
    public static readonly WaitSeconds _4 = new(4f);
    public static readonly WaitSeconds _5 = new(5f);
    public static readonly WaitSeconds _6 = new(6f);
    public static readonly WaitSeconds _7 = new(7f);
    public static readonly WaitSeconds _8 = new(8f);
    public static readonly WaitSeconds _9 = new(9f);
    public static readonly WaitSeconds _10 = new(10f);
    public static readonly WaitSeconds _15 = new(15f);
    public static readonly WaitSeconds _20 = new(20f);
    public static readonly WaitSeconds _30 = new(30f);

    public static readonly Wait EndOfFrame = Wait.EndOfFrame;

    private static readonly WaitSeconds[] s_cached =
    {
        _0_1, _0_2, _0_3, _0_4, _0_5, _0_6, _0_7, _0_8, _0_9,
        _1, _2, _3, _4, _5, _6, _7, _8, _9, _10, _15, _20, _30,
    };

    /// <summary>The cached wait when <paramref name="seconds"/> equals a cached duration exactly, else a new one.</summary>
    public static WaitSeconds WaitForSeconds(float seconds)
    {
        foreach (WaitSeconds w in s_cached)
        {
            if (w.Duration == seconds) return w;
        }
        return new WaitSeconds(seconds);
    }
}
