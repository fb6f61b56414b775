using System.Globalization;

namespace Zorvane.Desktop;

/// <summary>
/// Real frame times of the window, kept in a buffer made once so that recording a frame allocates nothing. When more
/// frames come than it holds, the newest replace the oldest, so the figures cover the last <see cref="Capacity"/> frames.
/// The split of each frame (its draw calls and its present) is summed over every frame measured, and the host adds
/// what it saw of the start and of the run (first frame, collections, compile time) before the summary is printed.
/// </summary>
public sealed class FrameTimes
{
    private readonly float[] _ms;
    private int _count;
    private int _next;
    private double _max, _drawSum, _presentSum, _totalSum;
    private int _split;

    public FrameTimes(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _ms = new float[capacity];
    }

    public int Capacity => _ms.Length;

    /// <summary>Frames held.</summary>
    public int Count => _count;

    /// <summary>Milliseconds from the process's start to its first drawn frame.</summary>
    public double FirstFrameMs { get; set; }

    /// <summary>Garbage collections during the measured frames.</summary>
    public int CollectionsInPlay { get; set; }

    /// <summary>Milliseconds spent compiling methods during the measured frames.</summary>
    public double JitMsInPlay { get; set; }

    /// <summary>A frame's time and its split: the draw calls (the scene and the layers) and the present (the swap, where
    /// a software renderer fills its pixels); the rest is the simulation.</summary>
    public void Add(double milliseconds, double drawMs, double presentMs)
    {
        Add(milliseconds);
        _totalSum += milliseconds;
        _drawSum += drawMs;
        _presentSum += presentMs;
        _split++;
    }

    public void Add(double milliseconds)
    {
        if (milliseconds > _max) _max = milliseconds;
        _ms[_next] = (float)milliseconds;
        _next = _next + 1 == _ms.Length ? 0 : _next + 1;
        if (_count < _ms.Length) _count++;
    }

    /// <summary>Mean of the frames held (0 when none).</summary>
    public double Mean()
    {
        if (_count == 0) return 0;
        double sum = 0;
        for (int i = 0; i < _count; i++) sum += _ms[i];
        return sum / _count;
    }

    /// <summary>The 99th percentile by nearest rank: the smallest time that at least 99% of the frames held do not
    /// exceed (0 when none). Sorts the buffer, so call it once, at the end.</summary>
    public double Percentile99()
    {
        if (_count == 0) return 0;
        Array.Sort(_ms, 0, _count);
        _next = _count == _ms.Length ? 0 : _count;
        int rank = (int)Math.Ceiling(0.99 * _count);
        return _ms[Math.Clamp(rank, 1, _count) - 1];
    }

    /// <summary>The longest frame measured (0 when none).</summary>
    public double Max() => _max;

    /// <summary>The line printed on exit: <c>window frames=N ms_mean= ms_p99= ms_max= sim_ms= draw_ms= present_ms=
    /// first_frame_ms= gc_in_play= jit_ms_in_play=</c>; the split is the mean per frame.</summary>
    public string Summary()
    {
        double mean = Mean(), p99 = Percentile99();
        double draw = _split > 0 ? _drawSum / _split : 0, present = _split > 0 ? _presentSum / _split : 0;
        double sim = _split > 0 ? Math.Max(0, _totalSum / _split - draw - present) : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"window frames={_count} ms_mean={mean:F3} ms_p99={p99:F3} ms_max={_max:F3} sim_ms={sim:F3} draw_ms={draw:F3} present_ms={present:F3} first_frame_ms={FirstFrameMs:F0} gc_in_play={CollectionsInPlay} jit_ms_in_play={JitMsInPlay:F1}");
    }
}
