using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Zorvane.Bench;

/// <summary>
/// Runs every scenario (or those named on the command line): warm-up frames first, then measured frames (as many of each
/// as the scenario asks), and prints a table followed by one machine-readable line per scenario:
/// <c>scenario=NAME ms_mean=X ms_p99=Y bytes_total=B bytes_max=M bytes_per_frame=Z frames_not_steady=N</c>. Time and
/// bytes are those of the steady frames only (<see cref="EventFrames"/> marks each frame, with the scenario's own
/// word); the frames that were not steady are counted. Bytes are exact: the total and the most in one steady frame.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var scenarios = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchScenario).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IBenchScenario)Activator.CreateInstance(t)!)
            .Where(s => args.Length == 0 || args.Any(a => s.Name.StartsWith(a, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        if (scenarios.Count == 0)
        {
            Console.Error.WriteLine("No scenario matches.");
            return 1;
        }

        var results = new List<(string Name, double Mean, double P99, long Bytes, long MaxBytes, double PerFrame, int NotSteady)>();
        var reports = new List<string>();
        Console.WriteLine($"{"scenario",-24} {"ms mean",10} {"ms p99",10} {"bytes",10} {"max bytes",10} {"not steady",11}");
        foreach (IBenchScenario s in scenarios)
        {
            s.Setup();
            for (int i = 0; i < s.WarmupFrames; i++) s.Frame();
            int measured = Math.Max(1, s.MeasuredFrames);
            var times = new List<double>(measured);
            long steadyBytes = 0;
            long maxBytes = 0;
            int notSteady = 0;
            for (int i = 0; i < measured; i++)
            {
                EventFrames events = EventFrames.Snapshot(s.World);
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                s.Frame();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                if (!s.LastFrameSteady || EventFrames.IsEvent(events, EventFrames.Snapshot(s.World)))
                {
                    notSteady++;
                    continue;
                }
                times.Add(ms);
                steadyBytes += allocated;
                maxBytes = Math.Max(maxBytes, allocated);
            }
            if (times.Count == 0) times.Add(0);
            double perFrame = (double)steadyBytes / times.Count;
            times.Sort();
            double mean = times.Average();
            double p99 = times[(int)Math.Min(times.Count - 1, Math.Ceiling(times.Count * 0.99) - 1)];
            results.Add((s.Name, mean, p99, steadyBytes, maxBytes, perFrame, notSteady));
            if (s.Report() is { } report) reports.Add(report);
            Console.WriteLine($"{s.Name,-24} {mean,10:F3} {p99,10:F3} {steadyBytes,10} {maxBytes,10} {notSteady,11}");
        }
        Console.WriteLine();
        foreach (string report in reports) Console.WriteLine(report);
        foreach (var r in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scenario={r.Name} ms_mean={r.Mean:F4} ms_p99={r.P99:F4} bytes_total={r.Bytes} bytes_max={r.MaxBytes} bytes_per_frame={r.PerFrame:F2} frames_not_steady={r.NotSteady}"));
        }
        return 0;
    }
}
