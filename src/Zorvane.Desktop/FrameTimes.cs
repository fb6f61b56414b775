using System.Globalization;

namespace Zorvane.Desktop;

/// <summary>
/// Real frame times of the window, kept in a buffer made once so that recording a frame allocates nothing. When more
/// frames come than it holds, the newest replace the oldest, so the figures cover the last <see cref="Capacity"/> frames.
/// </summary>
public sealed class FrameTimes
{
    private readonly float[] _ms;
    private int _count;
    private int _next;

    public FrameTimes(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _ms = new float[capacity];
    }

    public int Capacity => _ms.Length;

    /// <summary>Frames held.</summary>
    public int Count => _count;

    public void Add(double milliseconds)
    {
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

    /// <summary>The line printed on exit: <c>window frames=N ms_mean=X ms_p99=Y</c>.</summary>
    public string Summary() =>
        string.Create(CultureInfo.InvariantCulture, $"window frames={_count} ms_mean={Mean():F3} ms_p99={Percentile99():F3}");
}
