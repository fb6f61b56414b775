using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Core;

/// <summary>The game's named conditions for console scripts (<c>wait_until NAME</c>).</summary>
public static class GameConsoleConditions
{
    /// <summary>The squad has finished spawning (the squad manager's spawn completion has run).</summary>
    public const string Squad = "squad";

    /// <summary>The main menu stands: an open "MainMenuButtons-UI" (after the loading screen and the opening dialog).</summary>
    public const string Menu = "menu";

    /// <summary>Registers the game's conditions in <paramref name="world"/>.</summary>
    public static void Register(World world)
    {
        ConsoleConditions conditions = world.System<ConsoleConditions>();
        conditions.Register(Squad, static () => HerosManager.Instance is { herosSpawned: true });
        conditions.Register(Menu, static () => Interface.MainMenuLinks.Instance is { Stands: true });
    }
}
