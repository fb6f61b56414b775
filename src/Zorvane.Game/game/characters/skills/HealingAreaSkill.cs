using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>
/// The Healer's skill: drops a pooled healing field ("HealField Variant") at the target point, started with
/// <see cref="TotalHealPercentage"/> × the healer's efficiency over <see cref="HealDuration"/> seconds, and at once
/// heals every standing hero of the squad, wherever it stands, by <see cref="InitialBurstHealPercentage"/> percent.
/// When the pool cannot supply a field nothing happens, not even the burst.
/// </summary>
public sealed class HealingAreaSkill : CooldownSkillBase
{
    public float TotalHealPercentage = 50f;
    public float InitialBurstHealPercentage = 30f;
    public float HealDuration = 5f;

    [NonSerialized]
    private PoolRequests<(HealingAreaSkill Skill, Vector3 Target, float Efficiency)>? _requests;

    public override void UseSkill(HeroData heroData, Vector3 target)
    {
        _requests ??= new PoolRequests<(HealingAreaSkill, Vector3, float)>(static (field, v) => v.Item1.Deliver(field, v.Item2, v.Item3));
        _requests.Request(AddressableNames.healingAreaPrefabName, (this, target, heroData.Stats.healingEfficiency));
    }

    private void Deliver(SceneObject field, Vector3 target, float efficiency)
    {
        field.Transform.Position = target;
        field.SetActive(true);
        HealHerosArea? area = field.GetComponentInChildren<HealHerosArea>();
        if (area is not null)
        {
            area.Initialize(TotalHealPercentage * efficiency, HealDuration);
            area.StartLogic();
        }
        if (HerosManager.Instance is not { } heros) return;
        List<BaseHero> squad = heros.AllHeros;
        for (int i = 0; i < squad.Count; i++)
        {
            BaseHero hero = squad[i];
            if (EngineObject.Alive(hero) && !hero.HeroDowned && !hero.HeroDied) hero.HealPercentage(InitialBurstHealPercentage);
        }
    }
}
