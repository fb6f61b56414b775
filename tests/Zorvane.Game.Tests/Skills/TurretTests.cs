/*
 * Follows the turret skill from its damage formula to the turret being put away, mostly in a world
 * where the player is an Engineer. Engineer() spawns the squad and fixes the damage stat, Deploy()
 * uses the skill and hands back the one active turret, and Bug() makes a bare target. The tests
 * then step the world and read the turret's head, guns and active state. Time adds up across the
 * steps of a test, so the life time checks depend on the exact sum since the deploy.
 */
using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Skills;

/// <summary>The turret skill and the deployed turret: damage, range, sweep and fire, life time and reuse from the pool.</summary>
public sealed class TurretTests
{
    /// <summary>
    /// The products are 22.5, 19.5 and 16.5, which go to the even neighbours 22, 20 and 16;
    /// rounding halves up would give 23 and 17 for the first and third. The last row has no
    /// fraction to round.
    /// </summary>
    [Theory]
    [InlineData(15f, 1.5f, 22)]
    [InlineData(13f, 1.5f, 20)]
    [InlineData(11f, 1.5f, 16)]
    [InlineData(10f, 1f, 10)]
    public void Damage_is_the_users_damage_times_the_multiplier_rounded_halves_to_even(float stat, float multiplier, int expected)
    {
        var skill = new TurretSkill { damageMultipliar = multiplier };
        Assert.Equal(expected, skill.DamageFor(stat));
    }

    /// <summary>An Engineer player with turrets to spend, its damage stat at 15.</summary>
    private static (SkillFixture F, SkillContainer C) Engineer(int turrets = 3)
    {
        SkillFixture f = new SkillFixture(startingTurrets: turrets).Spawn(HeroClass.Engineer);
        // Fixed before any deploy: 15 times the shipped multiplier of 1.5 is 22.5, hence the
        // damage of 22 expected below.
        f.Hero(HeroClass.Engineer).heroData!.Stats.damage = 15f;
        return (f, f.Skills(HeroClass.Engineer));
    }

    /// <summary>
    /// Uses the skill, which must succeed, and looks for the turret one frame later. Single throws
    /// unless exactly one turret is active, so an earlier turret has to be put away before the next
    /// call.
    /// </summary>
    private static Turret Deploy(SkillFixture f, SkillContainer c)
    {
        Assert.True(c.UseSkill());
        f.World.Step(SkillFixture.Dt);
        return f.World.FindAll<Turret>().Single(t => t.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// A target with the tag and layer the turret skill looks for, but without an enemy's
    /// behaviour, so it stays where it is put. At 22 damage a hit, 100000 health outlasts the test.
    /// </summary>
    private static BaseCharacter Bug(SkillFixture f, Vector3 at)
    {
        SceneObject o = f.World.CreateObject("bug");
        o.Tag = "Enemy";
        o.Layer = GameLayers.Index(GameLayers.Enemy);
        o.Transform.Position = at;
        SphereCollider body = o.AddComponent<SphereCollider>();
        body.Radius = 0.5f;
        body.Center = new Vector3(0f, 0.5f, 0f);
        QXB_Health health = o.AddComponent<QXB_Health>();
        health.Difficulty = new QXB_Diffuculty();
        health.Max = 100000;
        BaseCharacter c = o.AddComponent<BaseCharacter>();
        c.collider = body;
        c.HealthComponent = health;
        f.World.Step(SkillFixture.Dt); // its health fills when it first runs
        return c;
    }

    private static float HeadYaw(Turret t) => t.rotationObject!.LocalEulerAngles.Y;

    [Fact]
    public void A_deployed_turret_rises_takes_the_skills_values_sweeps_without_a_target_and_snaps_and_fires_at_one()
    {
        (SkillFixture f, SkillContainer c) = Engineer();
        Turret turret = Deploy(f, c);
        // The skill's location is InFront, and with no wall near that is one metre along the
        // user's forward.
        Assert.True(Vector3.Distance(c.Transform.Position + c.Transform.Forward, turret.Transform.Position) < 1e-3f);
        Assert.Equal(22, turret.damage);
        Assert.Equal(22, turret.gunContainer!.guns[0].damage);
        Assert.Equal(7f, turret.autoTargeting!.range);
        Assert.Equal(7f, turret.gunContainer.guns[0].range);
        Assert.Equal(2.5f, turret.gunContainer.guns[0].fireRate);
        Assert.Equal(GameLayers.Mask(GameLayers.Enemy), turret.autoTargeting.searchLayers);
        Assert.Equal(GameLayers.Index(GameLayers.Hero), turret.SceneObject.Layer);

        f.Step(0.5f);
        float yaw = HeadYaw(turret);
        f.Step(0.5f);
        // Compared to one decimal, so the head must have turned visibly between the two readings.
        Assert.NotEqual(yaw, HeadYaw(turret), 1);
        Assert.False(turret.gunContainer.isAutoFireActive);

        // Five metres is inside the range of 7, and straight along +Z the head should settle at
        // yaw 0.
        BaseCharacter bug = Bug(f, turret.Transform.Position + new Vector3(0f, 0f, 5f));
        int health = bug.HealthComponent!.HealthAi;
        f.Step(1.5f);
        Assert.True(turret.gunContainer.isAutoFireActive);
        // The remainder folds the angle around zero, so 359.8 counts as -0.2 and passes just as
        // 0.2 does.
        Assert.True(MathF.Abs(MathF.IEEERemainder(HeadYaw(turret), 360f)) < 0.5f);
        Assert.True(bug.HealthComponent.HealthAi < health);

        // An inactive object is no longer a target, so the automatic fire has to stop within the
        // next second.
        bug.SceneObject.SetActive(false);
        f.Step(1f);
        Assert.False(turret.gunContainer.isAutoFireActive);
    }

    [Fact]
    public void A_target_already_in_range_while_the_turret_rises_is_fired_at()
    {
        (SkillFixture f, SkillContainer c) = Engineer();
        // Placed before the deploy, four metres ahead of the user and so about three from the
        // turret, to be in range from the turret's first frame.
        BaseCharacter bug = Bug(f, c.Transform.Position + c.Transform.Forward * 4f);
        int health = bug.HealthComponent!.HealthAi;
        Turret turret = Deploy(f, c);
        f.Step(1.5f);
        Assert.True(turret.gunContainer!.isAutoFireActive);
        Assert.True(bug.HealthComponent.HealthAi < health);
    }

    [Fact]
    public void A_turret_fires_at_a_spawned_biter_in_range()
    {
        (SkillFixture f, SkillContainer c) = Engineer();
        Turret turret = Deploy(f, c);
        f.Step(0.5f);
        BaseEnemy? bug = null;
        // The pool hands the object over through a callback, which may come in a later frame; the
        // captured variable tells the wait below when it has arrived.
        f.Squad.Pool.GetPooledObject(EnemyTemplates.Bug01Key, o =>
        {
            bug = o.GetComponent<BaseEnemy>();
            bug!.BaseStats.MaxHealth = 1_000_000;
            o.Transform.Position = turret.Transform.Position + new Vector3(0f, 0f, 5f);
            o.SetActive(true);
        });
        Assert.True(f.World.RunUntil(() => bug is not null, 60, SkillFixture.Dt));
        // The enemy runs for a moment first, so that the health read next is a settled baseline
        // for the damage check.
        f.Step(0.2f);
        int health = bug!.HealthComponent!.HealthAi;
        f.Step(1.5f);
        Assert.True(turret.gunContainer!.isAutoFireActive);
        Assert.True(bug.HealthComponent.HealthAi < health);
    }

    [Fact]
    public void A_turret_is_put_away_after_its_life_time_or_at_death()
    {
        (SkillFixture f, SkillContainer c) = Engineer();
        Turret turret = Deploy(f, c);
        // With the frame inside Deploy this is about 19.82 s of the 20 s life; the next 0.3 s
        // brings it to about 20.12 s, just past the end.
        f.Step(19.8f);
        Assert.True(turret.SceneObject.ActiveSelf);
        f.Step(0.3f);
        Assert.False(turret.SceneObject.ActiveSelf);
        Assert.False(turret.gunContainer!.rangeIndicator!.ActiveSelf);

        Turret second = Deploy(f, c);
        second.health!.Kill();
        f.World.Step(SkillFixture.Dt);
        Assert.False(second.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_reused_turret_lives_its_whole_new_life_whatever_its_previous_life_left_pending()
    {
        (SkillFixture f, SkillContainer c) = Engineer();
        // Shortened before the first deploy, so both lives last 5 s.
        SkillTemplates.Load(f.World).Turret.lifeTime = 5f;
        Turret turret = Deploy(f, c);
        f.Step(3f);
        // Put away with about 2 s still to run. A timer left over from this life would end the
        // next one after roughly 2 s, which the check at 2.5 s would catch; the last check, at
        // about 5.2 s, shows that the new life still ends.
        turret.DisableGO();
        Turret again = Deploy(f, c);
        // Without the same instance coming back, the test would say nothing about reuse.
        Assert.Same(turret, again);
        f.Step(2.5f);
        Assert.True(again.SceneObject.ActiveSelf);
        f.Step(2.7f);
        Assert.False(again.SceneObject.ActiveSelf);
    }
}
