using System.Collections;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>What listens to the room's announcements (<see cref="LevelController.ObjectiveNeededEvent"/>) until the
/// Engineer bot's objective work exists: it logs them.</summary>
public static class ObjectiveNeededLog
{
    private static readonly Dictionary<string, string> s_lines = new(StringComparer.Ordinal);

    public static void Note(string need)
    {
        string line;
        lock (s_lines)
        {
            if (!s_lines.TryGetValue(need, out line!))
            {
                line = "Objective needed: " + need;
                s_lines.Add(need, line);
            }
        }
        Log.Current.Info(line);
    }
}

/// <summary>The level flow's timers: deadlines on the world's scaled clock, checked each frame (they allocate nothing,
/// where a timed routine would).</summary>
internal static class LevelTimers
{
    /// <summary>As the clock's own waits: a deadline this close ahead counts as reached.</summary>
    private const double DueTolerance = 1e-5;

    public static bool Reached(World world, double due) => world.Time.TimeAsDouble >= due - DueTolerance;
}
