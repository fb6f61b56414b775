using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Tools;

/// <summary>The squad's console commands: "squad_kill" kills the whole squad, "squad_hurt N" hurts the player's
/// hero.</summary>
public static class SquadCommands
{
    /// <summary>Registers the squad commands for <paramref name="heros"/> (the scene's current squad manager when there
    /// is one).</summary>
    public static void Register(DebugConsole console, HerosManager heros)
    {
        console.Register("squad_kill", () => (HerosManager.Instance ?? heros).KillAllHeros(), "kills the whole squad (a test aid)");
        console.Register<int>("squad_hurt", amount => (HerosManager.Instance ?? heros).Player?.HealthComponent?.HealthDecrease(amount),
            "the player's hero takes N damage (a test aid)");
    }
}
