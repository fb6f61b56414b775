using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>
/// A hero's one skill slot. (Outline: the skill button, cooldowns, overlay and consumable counts are still to come;
/// today it holds the skill and uses it at the hero's feet.)
/// </summary>
public class SkillContainer : Component, IHeroSkillContainer
{
    public SkillBase? skill;
    public bool canUseSkill = true;
    public bool isCooldownSkill;
    public bool isConsumableSkill;
    public CooldownSkillBase? cooldownSkill;
    public ConsumableSkillBase? consumableSkill;
    public bool isPlayer;
    public BaseHero? hero;
    public HeroData? heroData;

    /// <summary>Raised when the player presses this bot's request button.</summary>
    public SceneEvent onSkillRequest = new();

    public void Initialize(BaseHero hero)
    {
        this.hero = hero;
        heroData = hero.heroData;
        isPlayer = heroData?.IsPlayer ?? false;
        cooldownSkill = skill as CooldownSkillBase;
        consumableSkill = skill as ConsumableSkillBase;
        isCooldownSkill = cooldownSkill != null;
        isConsumableSkill = consumableSkill != null;
    }

    /// <summary>Uses the current skill at the hero's feet; true when it was used.</summary>
    public bool UseSkill()
    {
        if (skill == null || heroData == null || hero == null || !canUseSkill) return false;
        skill.UseSkill(heroData, hero.Transform.Position);
        return true;
    }

    public bool GetCanUseSkill() => canUseSkill;
}
