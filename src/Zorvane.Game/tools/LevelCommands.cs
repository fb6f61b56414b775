using Zorvane.Engine;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tools;

/// <summary>
/// The level road's wait conditions: <c>wait_until wave</c> holds while a room's wave runs, <c>wait_until won</c> once
/// the win screen is up. (The result screens' buttons are pressed through <see cref="ResultScreenCommands"/>.)
/// </summary>
public static class LevelCommands
{
    /// <summary>Registers the conditions on the level's <paramref name="spawner"/> and <paramref name="level"/>.</summary>
    public static void Register(World world, EnemySpawner spawner, LevelController level)
    {
        ConsoleConditions conditions = world.System<ConsoleConditions>();
        conditions.Register(WaveCondition, () => spawner.spawnCoroutine is not null);
        conditions.Register(WonCondition, () => level.WinScreenOpened);
    }

    /// <summary>Console condition (<c>wait_until wave</c>): a room's wave has begun (until the next room's set-up stops
    /// it).</summary>
    public const string WaveCondition = "wave";

    /// <summary>Console condition (<c>wait_until won</c>): the chapter is won and its win screen is up.</summary>
    public const string WonCondition = "won";
}
