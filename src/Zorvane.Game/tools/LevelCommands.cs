using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tools;

/// <summary>
/// The level road's console commands and conditions: "level_continue" and "level_menu" press the win and fail
/// screens' buttons; <c>wait_until wave</c> and <c>wait_until won</c> hold on a room's wave and on the win screen.
/// </summary>
public static class LevelCommands
{
    /// <summary>Console condition (<c>wait_until wave</c>): a room's wave has begun (until the next room's set-up stops
    /// it).</summary>
    public const string WaveCondition = "wave";

    /// <summary>Console condition (<c>wait_until won</c>): the chapter is won and its win screen is up.</summary>
    public const string WonCondition = "won";

    /// <summary>Registers the commands and conditions for the level objects <paramref name="level"/>.</summary>
    public static void Register(World world, LevelContent.Parts level)
    {
        DebugConsole console = world.System<PlatformServices>().Console;
        console.Register("level_continue", () => ResultScreenCommands.Continue(world),
            "presses CONTINUE on the win screen: pays the rewards and moves on to the next chapter");
        console.Register("level_menu", () => ResultScreenCommands.Menu(world),
            "presses MAIN MENU on the fail screen: pays the fail rewards and goes back to the menu");

        // Named conditions for console scripts: a room's wave is running; the win screen has been asked for.
        EnemySpawner spawner = level.Spawner;
        LevelController controller = level.Level;
        ConsoleConditions conditions = world.System<ConsoleConditions>();
        conditions.Register(WaveCondition, () => spawner.spawnCoroutine is not null);
        conditions.Register(WonCondition, () => controller.WinScreenOpened);
    }
}
