using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>A set of percentage bonuses, one per stat.</summary>
[Serializable]
public sealed class StatAmount
{
    public float health;
    public float fireRate;
    public float speed;
    public float damage;
    public float engineeringSpeed;
    public float healingEfficiency;

    public float Get(HeroStat stat) => stat switch
    {
        HeroStat.Health => health,
        HeroStat.MoveSpeed => speed,
        HeroStat.Damage => damage,
        HeroStat.FireRate => fireRate,
        HeroStat.EngineeringSpeed => engineeringSpeed,
        HeroStat.HealingEfficiency => healingEfficiency,
        _ => 0f,
    };

    public void Set(HeroStat stat, float value)
    {
        switch (stat)
        {
            case HeroStat.Health: health = value; break;
            case HeroStat.MoveSpeed: speed = value; break;
            case HeroStat.Damage: damage = value; break;
            case HeroStat.FireRate: fireRate = value; break;
            case HeroStat.EngineeringSpeed: engineeringSpeed = value; break;
            case HeroStat.HealingEfficiency: healingEfficiency = value; break;
        }
    }
}

/// <summary>
/// What the hero base needs of a class's skill container (built with the skills): being set up for its hero once the
/// hero's values are assigned.
/// </summary>
public interface IHeroSkillContainer
{
    void Initialize(BaseHero hero);
}

/// <summary>The per-class data of one hero model: base values, class, model object, animator, guns, skills and stats.</summary>
public sealed class HeroData : Component
{
    public BaseStats BaseStats = new();
    public bool IsPlayer;
    public HeroClass Class;
    public SceneObject? Go;
    public Animator? Animator;
    public GunContainer? GunContainer;
    public List<Transform> GunSpawnPositions = new();
    public IHeroSkillContainer? SkillContainer;
    public Stats Stats = new();
    public StatAmount MetaStats = new();
    public StatAmount BoosterStats = new();

    public bool isEngineer => Class == HeroClass.Engineer;
    public bool isHealer => Class == HeroClass.Healer;
    public bool isSoldier => Class == HeroClass.Soldier;
}
