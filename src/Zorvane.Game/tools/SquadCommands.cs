using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tools;

/// <summary>
/// The squad's console commands: "squad_revive" presses the fail screen's revive, "squad_kill" kills the whole squad,
/// "squad_hurt N" hurts the player's hero.
/// </summary>
public static class SquadCommands
{
    /// <summary>Registers the squad commands for the squad of <paramref name="squad"/> (the scene's current squad
    /// manager when there is one).</summary>
    public static void Register(World world, SquadContent.Parts squad)
    {
        DebugConsole console = world.System<PlatformServices>().Console;
        // The fail screen's revive, through the button's guard.
        console.Register("squad_revive", () => ResultScreenCommands.Revive(world),
            "presses REVIVE on the fail screen (only while the whole squad is down and the run's revive is unused)");
        HerosManager heros = squad.Heros;
        console.Register("squad_kill", () => (HerosManager.Instance ?? heros).KillAllHeros(), "kills the whole squad (a test aid)");
        console.Register<int>("squad_hurt", amount => (HerosManager.Instance ?? heros).Player?.HealthComponent?.HealthDecrease(amount),
            "the player's hero takes N damage (a test aid)");
    }
}
