/*
 * Checks the skill content against fixed expectations, then the heroes that carry it. The first
 * test needs no squad: it loads the skill templates and compares their values, the keys the assets
 * and the pool know, and the terms behind the dialogue. The second spawns a squad for one player
 * class per run and inspects the container on each hero. Both build their own SkillFixture, so a
 * change made to one world does not reach the other.
 */
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Skills;

/// <summary>The shipped skill assets and how the heroes, the pool and the interface carry them.</summary>
public sealed class SkillContentTests
{
    [Fact]
    public void The_shipped_skills_load_with_their_values_and_the_catalogue_holds_the_same_assets()
    {
        var f = new SkillFixture(panel: false);
        // The fixture has already built the world and stepped it once, so whatever that logged is
        // present; only warnings or worse whose message contains "Skill" count.
        Assert.DoesNotContain(f.World.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("Skill"));
        SkillTemplates.Skills s = SkillTemplates.Load(f.World);

        HealingAreaSkill heal = s.HealingArea;
        Assert.Equal((20f, 50f, 30f, 5f, SkillUseLocation.Self), (heal.Cooldown, heal.TotalHealPercentage, heal.InitialBurstHealPercentage, heal.HealDuration, heal.SkillUseLocation));
        Assert.Equal(("D_HealNotReady", "D_HealHalfway", "D_HealReady"), (heal.cooldownNotReadyTalkKey, heal.cooldownMiddleTalkKey, heal.cooldownReadyTalkKey));
        TurretSkill turret = s.Turret;
        Assert.Equal(("Turret", "Turret", SkillUseLocation.InFront), (turret.Name, turret.prefabName, turret.SkillUseLocation));
        Assert.Equal(GameLayers.Mask(GameLayers.Enemy), turret.targetLayer);
        Assert.Equal(new[] { "Enemy" }, turret.targetTags);
        Assert.Equal((1.5f, 2.5f, 7f, 20f), (turret.damageMultipliar, turret.fireRate, turret.range, turret.lifeTime));
        // Order matters here: the healing area comes first, the turret second.
        Assert.Equal(new SkillBase[] { heal, turret }, s.All.skills);
        Assert.Same(turret, s.All.Find(InventoryBridge.TurretItem));
        Assert.NotNull(heal.Icon);
        Assert.NotNull(turret.Icon);
        Assert.Equal(2, s.Kit.startingTurrets);

        Assert.True(f.World.Assets.Contains(AddressableNames.healingAreaPrefabName));
        Assert.True(f.World.Assets.Contains(SkillTemplates.TurretKey));
        Assert.True(BaseCharacter.PoolKnows(f.Squad.Pool, AddressableNames.healingAreaPrefabName));
        Assert.True(BaseCharacter.PoolKnows(f.Squad.Pool, SkillTemplates.TurretKey));
        foreach (string key in new[] { AddressableNames.skillButtonUIName, AddressableNames.skillRequestButtonUIName, AddressableNames.skillCooldownUIName })
        {
            Assert.True(f.World.Assets.Contains(key));
        }
        TermTable terms = TermsFile.Load(f.World);
        foreach (Dialogue d in SkillContent.Dialogues())
        {
            // Each sentence is itself a term key, passed again as the message so that a failure
            // names the missing one.
            Assert.All(d.sentences, k => Assert.True(terms.HasTerm(k), k));
        }
    }

    [Theory]
    [InlineData(HeroClass.Healer)]
    [InlineData(HeroClass.Engineer)]
    [InlineData(HeroClass.Soldier)]
    public void Every_class_model_has_a_container_only_the_Healers_starts_with_a_skill_and_the_probe_meets_walls(HeroClass player)
    {
        // The kit is set to zero turrets before the inventories load, so the Engineer begins
        // without any.
        SkillFixture f = new SkillFixture(startingTurrets: 0, panel: false).Spawn(player);
        foreach (BaseHero hero in f.Heros.AllHeros)
        {
            SkillContainer c = Assert.IsType<SkillContainer>(hero.heroData!.SkillContainer);
            Assert.Same(hero.heroData, c.heroData);
            Assert.Equal(hero.heroData.IsPlayer, c.isPlayer);
            // Comparing two booleans checks both directions: the Healer must hold the healing
            // skill and the other classes must not.
            Assert.Equal(hero.heroData.Class == HeroClass.Healer, c.skill is HealingAreaSkill);
            Assert.Equal(hero.heroData.Class == HeroClass.Healer, c.isCooldownSkill);
            Assert.Equal(GameLayers.Mask(GameLayers.Default, GameLayers.Obstacle), c.probeMask);
            Assert.True(c.skillCooldownSpawnPoint!.IsChildOf(hero.Transform));
        }
    }
}
