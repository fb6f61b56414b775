using Zorvane.Engine;

namespace Zorvane.Game.Levels;

/// <summary>The level flow's timers: deadlines on the world's scaled clock, checked each frame (they allocate nothing,
/// where a timed routine would).</summary>
internal static class LevelTimers
{
    /// <summary>As the clock's own waits: a deadline this close ahead counts as reached.</summary>
    private const double DueTolerance = 1e-5;

    public static bool Reached(World world, double due) => world.Time.TimeAsDouble >= due - DueTolerance;
}
