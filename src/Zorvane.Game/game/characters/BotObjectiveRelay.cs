using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>Passes a help-up circle's objective notices on to every bot of the squad (the scene's wiring of them).</summary>
public sealed class BotObjectiveRelay : Component
{
    public void Enable(string objective) => Relay(objective, needed: true);

    public void Disable(string objective) => Relay(objective, needed: false);

    private static void Relay(string objective, bool needed)
    {
        List<Bot>? bots = HerosManager.Instance?.Bots;
        if (bots is null) return;
        for (int i = 0; i < bots.Count; i++)
        {
            if (!bots[i].Exists) continue;
            if (needed) bots[i].EnableCommonBotObjective(objective);
            else bots[i].DisableCommonBotObjective(objective);
        }
    }
}
