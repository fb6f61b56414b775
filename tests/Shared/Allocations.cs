namespace Zorvane.Tests;

/// <summary>Measures what steady frames allocate on the test's thread. A frame that allocates on every run shows in
/// every window; the runtime's own one-off work (tiering, type loads under a busy parallel test run) can add a few bytes
/// to one window now and then, so the quietest of a few windows is the figure to hold at zero.</summary>
internal static class Allocations
{
    public static long QuietestOf(int windows, Action window)
    {
        long quietest = long.MaxValue;
        for (int i = 0; i < windows && quietest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return quietest;
    }
}
