using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Zorvane.Desktop;

/// <summary>
/// With the environment variable <c>ZORVANE_FRAME_TRACE=1</c>, prints the time from process start to the first drawn
/// frame and every later frame over <see cref="LongFrameMs"/> or with a collection, with what the runtime did in it (collections, their pause,
/// the main thread's compile time), so start-up and hitches can be measured on a release build without a profiler.
/// Off, each call is one test of a field.
/// </summary>
internal sealed class StartupTrace
{
    /// <summary>Frames longer than this are printed.</summary>
    public const double LongFrameMs = 10;

    private long _frameStart;
    private int _frame;
    private int _gen0;
    private int _gen1;
    private int _gen2;
    private TimeSpan _pause;
    private TimeSpan _jit;

    private StartupTrace()
    {
    }

    /// <summary>The trace when the environment asks for it, else null.</summary>
    public static StartupTrace? FromEnvironment() =>
        Environment.GetEnvironmentVariable("ZORVANE_FRAME_TRACE") == "1" ? new StartupTrace() : null;

    /// <summary>Milliseconds from the process's start to now.</summary>
    public static double SinceStartMs() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Prints how long after process start a step of the start-up ended.</summary>
    public static void Mark(StartupTrace? trace, string step)
    {
        if (trace is null) return;
        double sinceStart = SinceStartMs();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"[trace] {step}_ms={sinceStart:F0} jit_ms={JitInfo.GetCompilationTime().TotalMilliseconds:F0} methods={JitInfo.GetCompiledMethodCount()} gc={GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
    }

    /// <summary>Called once a frame has been stepped and drawn.</summary>
    public void FrameEnded()
    {
        long now = Stopwatch.GetTimestamp();
        _frame++;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        TimeSpan pause = GC.GetTotalPauseDuration();
        TimeSpan jit = JitInfo.GetCompilationTime(currentThread: true);
        if (_frame == 1)
        {
            double sinceStart = SinceStartMs();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[trace] first_frame_ms={sinceStart:F0} gc={gen0}/{gen1}/{gen2} gc_pause_ms={pause.TotalMilliseconds:F1} jit_ms={JitInfo.GetCompilationTime().TotalMilliseconds:F0} methods={JitInfo.GetCompiledMethodCount()} allocated_mb={GC.GetTotalAllocatedBytes() / 1048576.0:F1} heap_mb={GC.GetTotalMemory(false) / 1048576.0:F1}"));
        }
        else
        {
            double ms = Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
            if (ms > LongFrameMs || gen0 != _gen0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"[trace] frame={_frame} ms={ms:F1} gc={gen0 - _gen0}/{gen1 - _gen1}/{gen2 - _gen2} gc_pause_ms={(pause - _pause).TotalMilliseconds:F1} jit_ms={(jit - _jit).TotalMilliseconds:F1} methods={JitInfo.GetCompiledMethodCount()} allocated_mb={GC.GetTotalAllocatedBytes() / 1048576.0:F1}"));
            }
        }
        _gen0 = gen0;
        _gen1 = gen1;
        _gen2 = gen2;
        _pause = pause;
        _jit = jit;
        _frameStart = Stopwatch.GetTimestamp();
    }
}
