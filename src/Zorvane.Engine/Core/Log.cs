namespace Zorvane.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    /// <summary>Detail for developers (e.g. the window library's own chatter): kept, not printed by the host.</summary>
    Debug,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// A log with three levels, and a fourth for detail hosts keep quiet. Each world has its own, so tests read exactly what their world said;
/// <see cref="Current"/> is the log of the ambient world (or a process-wide one outside any world).
/// Entries are kept in memory (bounded) and forwarded to <see cref="Sink"/> when one is set.
/// </summary>
public sealed class Log
{
    private const int MaxKept = 4096;
    private readonly List<LogEntry> _entries = new(MaxKept); // made at its full size: a log line never grows it
    private readonly object _gate = new();

    public static Log Shared { get; } = new();

    /// <summary>The log of the current world, or <see cref="Shared"/>.</summary>
    public static Log Current => World.Current?.Log ?? Shared;

    /// <summary>Where entries also go (the host prints them). Null keeps them in memory only.</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>Default sink for new logs (set by the host before worlds are made).</summary>
    public static Action<LogEntry>? DefaultSink { get; set; }

    public Log() => Sink = DefaultSink;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            if (_entries.Count >= MaxKept) _entries.RemoveRange(0, MaxKept / 2);
            _entries.Add(entry);
        }
        Sink?.Invoke(entry);
    }

    /// <summary>A copy of the kept entries.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    /// <summary>True when an entry of <paramref name="level"/> contains <paramref name="fragment"/>.</summary>
    public bool Contains(LogLevel level, string fragment)
    {
        lock (_gate)
        {
            foreach (LogEntry e in _entries)
            {
                if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    public int Count(LogLevel level, string fragment)
    {
        int n = 0;
        lock (_gate)
        {
            foreach (LogEntry e in _entries)
            {
                if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal)) n++;
            }
        }
        return n;
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
