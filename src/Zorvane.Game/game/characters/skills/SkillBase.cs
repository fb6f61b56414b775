using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>
/// A hero skill: a configuration asset that does its work in <see cref="UseSkill"/>. Its <see cref="EngineObject.Name"/>
/// is the skill's name (for a consumable skill also the name of its item in the temporary inventory).
/// </summary>
public class SkillBase : Asset
{
    /// <summary>The button's picture; set by content (pictures are drawn from shapes, not read from files).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Sprite? Icon;
    public string Description = "";
    public SkillUseLocation SkillUseLocation;

    /// <summary>Uses the skill for <paramref name="heroData"/> at <paramref name="target"/>; the base does nothing.</summary>
    public virtual void UseSkill(HeroData heroData, Vector3 target)
    {
    }
}

/// <summary>A skill usable again after a countdown that runs while the room's enemies are active.</summary>
public class CooldownSkillBase : SkillBase
{
    public float Cooldown;
    public string cooldownNotReadyTalkKey = "";
    public string cooldownMiddleTalkKey = "";
    public string cooldownReadyTalkKey = "";

    /// <summary>Nothing: a cooldown skill's effect is its subclass's.</summary>
    public override void UseSkill(HeroData heroData, Vector3 target)
    {
    }
}

/// <summary>A skill whose every use takes one item named like the skill from the temporary inventory.</summary>
public class ConsumableSkillBase : SkillBase
{
}

/// <summary>Every skill the game knows; consumable skills are looked up here by name when their item arrives.</summary>
public sealed class AllSkills : Asset
{
    public List<SkillBase> skills = new();

    /// <summary>The first skill named <paramref name="name"/>; none when no skill has that name.</summary>
    public SkillBase? Find(string name)
    {
        for (int i = 0; i < skills.Count; i++)
        {
            if (skills[i] is { } s && string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        }
        return null;
    }
}
