using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Levels;

/// <summary>The chest room's reaction to a hurt squad: when it arrives with a hero at or below half health, the room's
/// drops turn into healing ones (what the listeners of <see cref="changeDropsToHeal"/> do is scene data).</summary>
public sealed class Chest : Component
{
    public SceneEvent changeDropsToHeal = new();

    /// <summary>Raises <see cref="changeDropsToHeal"/> once when some squad hero's health is at or below half its
    /// maximum (integer half: a maximum of 101 counts 50 or less).</summary>
    public void EveryoneInside()
    {
        if (SquadHasHurtHero()) changeDropsToHeal.Raise();
    }

    /// <summary>Some hero of the squad list has health at or below half its maximum (integer half).</summary>
    public static bool SquadHasHurtHero()
    {
        List<BaseHero>? squad = HerosManager.Instance?.AllHeros;
        if (squad is null) return false;
        for (int i = 0; i < squad.Count; i++)
        {
            BaseHero hero = squad[i];
            if (!EngineObject.Alive(hero) || !EngineObject.Alive(hero.HealthComponent)) continue;
            if (hero.HealthComponent.HealthAi <= hero.HealthComponent.Max / 2) return true;
        }
        return false;
    }
}
