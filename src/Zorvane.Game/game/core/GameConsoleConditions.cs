using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Core;

/// <summary>The game's named conditions for console scripts (<c>wait_until NAME</c>).</summary>
public static class GameConsoleConditions
{
    /// <summary>The squad has finished spawning (the squad manager's spawn completion has run).</summary>
    public const string Squad = "squad";

    /// <summary>Registers the game's conditions in <paramref name="world"/>.</summary>
    public static void Register(World world) =>
        world.System<ConsoleConditions>().Register(Squad, static () => HerosManager.Instance is { herosSpawned: true });
}
