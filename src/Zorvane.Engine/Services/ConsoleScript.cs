using System.Globalization;
using System.Text;

namespace Zorvane.Engine;

/// <summary>
/// Runs debug-console lines as a script, one line per frame: whoever owns the frame loop calls <see cref="Tick"/> once a
/// frame, before the world steps, from the first frame after the world's first scene stands, so the first line runs on
/// that frame and its effect is drawn in it. Two console commands, registered by the script, hold the lines after them:
/// <c>wait S</c> for S seconds of the world's clock, and <c>wait_until NAME</c> until the named condition of
/// <see cref="ConsoleConditions"/> holds (checked once a frame, before the frame's line).
/// </summary>
/// <remarks>
/// Decided here:
/// - <c>wait</c> counts the world's unscaled time, so a paused game (time scale 0) does not hold a script for ever; with
///   frames of a fixed length it is exact: at 0.1 s a frame, the line after <c>wait 0.5</c> runs five frames after the
///   wait instead of one.
/// - A <c>wait_until</c> whose condition already holds does not hold at all: the next line runs on the next frame, as
///   after any line.
/// - Every line run is logged with the world's unscaled time. A line that fails (an unknown command, a bad argument, a
///   negative wait, an unknown condition) is logged as an error with what the console said, holds nothing, and the
///   script goes on with the next line on the next frame. A condition that throws is logged and counts as met.
/// - While it ticks, the script's world is the ambient one, so commands and conditions reach that world's singletons.
/// </remarks>
public sealed class ConsoleScript
{
    private readonly World _world;
    private readonly DebugConsole _console;
    private readonly string[] _lines;
    private int _next;
    private double _holdUntil = double.NegativeInfinity;
    private Func<bool>? _holdCondition;
    private string? _holdName;
    private bool _lineFailed;

    /// <summary>A script of <paramref name="lines"/> (blank ones are dropped) for <paramref name="world"/>'s console.</summary>
    public ConsoleScript(World world, IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(lines);
        _world = world;
        _console = world.System<DebugConsole>();
        _lines = lines.Select(static l => l.Trim()).Where(static l => l.Length > 0).ToArray();
        _console.Register<float>("wait", Wait, "holds the script's next lines for that many seconds");
        _console.Register<string>("wait_until", WaitUntil, "holds the script's next lines until the named condition holds");
    }

    /// <summary>The script's lines, blank ones dropped.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>True once every line has run.</summary>
    public bool Finished => _next >= _lines.Length;

    /// <summary>Name of the condition the script is waiting on, or null.</summary>
    public string? WaitingFor => _holdCondition is null ? null : _holdName;

    /// <summary>
    /// Splits <c>"LINE; LINE"</c> into lines. A semicolon inside double quotes (with <c>\"</c> for a quote, as the
    /// console reads them) stays in its line; blank lines are dropped.
    /// </summary>
    public static List<string> Split(string text)
    {
        var lines = new List<string>();
        if (string.IsNullOrEmpty(text)) return lines;
        var line = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted && c == '\\' && i + 1 < text.Length && text[i + 1] == '"')
            {
                line.Append(c).Append('"');
                i++;
                continue;
            }
            if (c == '"') quoted = !quoted;
            if (c == ';' && !quoted)
            {
                Add(lines, line);
                continue;
            }
            line.Append(c);
        }
        Add(lines, line);
        return lines;

        static void Add(List<string> lines, StringBuilder line)
        {
            string s = line.ToString().Trim();
            if (s.Length > 0) lines.Add(s);
            line.Clear();
        }
    }

    /// <summary>Once a frame, before the world steps: runs the next line unless a wait holds it.</summary>
    public void Tick()
    {
        if (Finished) return;
        World? previous = World.Current;
        World.Current = _world;
        try
        {
            if (!HoldReleased()) return;
            Run(_lines[_next++]);
        }
        finally
        {
            World.Current = previous;
        }
    }

    private bool HoldReleased()
    {
        if (_holdCondition is not null)
        {
            if (!Holds(_holdCondition, _holdName!)) return false;
            _holdCondition = null;
            _holdName = null;
        }
        return _world.Time.ReachedUnscaled(_holdUntil);
    }

    private void Run(string line)
    {
        _lineFailed = false;
        _world.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Console script at {_world.Time.UnscaledTimeAsDouble:0.###} s: {line}"));
        bool ok = _console.Execute(line);
        if (ok && !_lineFailed) return;
        IReadOnlyList<string> output = _console.Output;
        string said = output.Count > 0 ? output[^1] : "no reason given";
        _world.Log.Error($"Console script line {_next} ('{line}') failed: {said}");
    }

    private void Wait(float seconds)
    {
        if (seconds < 0f)
        {
            Fail(string.Create(CultureInfo.InvariantCulture, $"wait: the seconds must be zero or more, got {seconds}."));
            return;
        }
        _holdUntil = _world.Time.UnscaledTimeAsDouble + seconds;
    }

    private void WaitUntil(string name)
    {
        ConsoleConditions conditions = _world.System<ConsoleConditions>();
        if (!conditions.TryGet(name, out Func<bool>? condition))
        {
            IReadOnlyList<string> known = conditions.Names;
            Fail($"wait_until: unknown condition '{name}'. Known: {(known.Count == 0 ? "none" : string.Join(", ", known))}.");
            return;
        }
        if (Holds(condition, name)) return;
        _holdCondition = condition;
        _holdName = name;
    }

    /// <summary>Asks a condition; one that throws is logged and counts as met, so it cannot hold the script for ever.</summary>
    private bool Holds(Func<bool> condition, string name)
    {
        try
        {
            return condition();
        }
        catch (Exception ex)
        {
            _world.Log.Error($"Console condition '{name}' failed and counts as met: {ex}");
            return true;
        }
    }

    private void Fail(string message)
    {
        _console.Print(message);
        _lineFailed = true;
    }
}
