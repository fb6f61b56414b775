using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Zorvane.Bench;

/// <summary>
/// Runs every scenario (or those named on the command line): warm-up frames first, then measured frames, and prints a
/// table followed by one machine-readable line per scenario:
/// <c>scenario=NAME ms_mean=X ms_p99=Y bytes_per_frame=Z</c>.
/// </summary>
public static class Program
{
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 600;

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

        var results = new List<(string Name, double Mean, double P99, long Bytes)>();
        Console.WriteLine($"{"scenario",-24} {"ms mean",10} {"ms p99",10} {"bytes/frame",12}");
        foreach (IBenchScenario s in scenarios)
        {
            s.Setup();
            for (int i = 0; i < WarmupFrames; i++) s.Frame();
            var times = new double[MeasuredFrames];
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                s.Frame();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            long bytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / MeasuredFrames;
            Array.Sort(times);
            double mean = times.Average();
            double p99 = times[(int)Math.Min(times.Length - 1, Math.Ceiling(times.Length * 0.99) - 1)];
            results.Add((s.Name, mean, p99, bytes));
            Console.WriteLine($"{s.Name,-24} {mean,10:F3} {p99,10:F3} {bytes,12}");
        }
        Console.WriteLine();
        foreach (var r in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scenario={r.Name} ms_mean={r.Mean:F4} ms_p99={r.P99:F4} bytes_per_frame={r.Bytes}"));
        }
        return 0;
    }
}
