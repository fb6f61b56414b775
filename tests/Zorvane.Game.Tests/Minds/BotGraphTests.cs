using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Tests.Squad;

namespace Zorvane.Game.Tests.Minds;

/// <summary>The bots' graph on the real squad (a Soldier player with the Engineer and Healer bots) in an open room.</summary>
public class BotGraphTests
{
    private static Bot BotOf(SquadFixture f, HeroClass heroClass) =>
        f.Heros.Bots.Single(b => b.heroData!.Class == heroClass);

    /// <summary>Puts <paramref name="skill"/> in the bot's container (made when the class model has none) and assigns
    /// the bot's values again, which records the container for the running graph.</summary>
    private static SkillContainer GiveSkill(Bot bot, SkillBase skill)
    {
        HeroData data = bot.heroData!;
        SkillContainer? c = data.SkillContainer as SkillContainer ?? data.SceneObject.GetComponent<SkillContainer>();
        if (c is null)
        {
            c = data.SceneObject.AddComponent<SkillContainer>();
            data.SkillContainer = c;
        }
        c.skill = skill;
        bot.SetBlackBoardValues();
        c.Initialize(bot);
        return c;
    }

    [Fact]
    public void The_healer_bot_uses_its_skill_within_a_second_of_a_hero_falling_to_45_percent_then_waits_half_its_cooldown()
    {
        var f = new SquadFixture().Spawn();
        var skill = new CountingSkill { Cooldown = 20f };
        SkillContainer container = GiveSkill(BotOf(f, HeroClass.Healer), skill);
        f.Step(2f);
        Assert.Empty(skill.Uses); // everybody above half

        QXB_HealthOf(f.Heros.Player!).HealthAi = QXB_HealthOf(f.Heros.Player!).Max * 45 / 100;
        f.Step(1.05f);
        Assert.Single(skill.Uses);
        f.Step(8.5f); // still in need, but the next look waits 10 s
        Assert.Single(skill.Uses);
        // Under test is the graph's own wait, not the skill's cooldown (which runs only in fights): ready it again.
        container.canUseSkill = true;
        f.Step(1.6f);
        Assert.Equal(2, skill.Uses.Count);
        Assert.InRange(skill.Uses[1] - skill.Uses[0], 10f, 11.05f);
    }

    private static quillmoor.bridge.runtime.QXB_Health QXB_HealthOf(BaseHero hero) => hero.HealthComponent!;

    [Fact]
    public void The_engineer_bot_deploys_when_a_bug_comes_within_6_m_and_not_again_for_15_s()
    {
        var f = new SquadFixture().Spawn();
        Bot engineer = BotOf(f, HeroClass.Engineer);
        var skill = new CountingSkill();
        GiveSkill(engineer, skill);
        SceneObject bug = f.World.CreateObject("bug");
        bug.Tag = "Enemy";

        // A bug kept beside the bot, 8 m off, then 5 m off.
        void Hold(float distance, float seconds)
        {
            for (float t = 0f; t < seconds; t += SquadFixture.Dt)
            {
                bug.Transform.Position = engineer.Transform.Position + new Vector3(distance, 0f, 0f);
                f.World.Step(SquadFixture.Dt);
            }
        }

        Hold(8f, 2f);
        Assert.Empty(skill.Uses);
        Hold(5f, 0.4f);
        Assert.Single(skill.Uses);
        float first = skill.Uses[0];
        Hold(5f, 14.5f);
        Assert.Single(skill.Uses);
        Hold(5f, 0.6f);
        Assert.Equal(2, skill.Uses.Count);
        Assert.InRange(skill.Uses[1] - first, 15f, 15.4f);
    }

    [Fact]
    public void A_request_makes_the_bot_use_its_skill_and_a_downed_bot_uses_none()
    {
        var f = new SquadFixture().Spawn();
        Bot healer = BotOf(f, HeroClass.Healer);
        var skill = new CountingSkill { Cooldown = 20f };
        SkillContainer c = GiveSkill(healer, skill);
        f.Step(0.5f);
        c.onSkillRequest.Raise();
        f.Step(0.05f);
        Assert.Single(skill.Uses);

        healer.Kill();
        Assert.True(healer.HeroDowned);
        c.onSkillRequest.Raise();
        f.Step(0.5f);
        Assert.Single(skill.Uses);
    }

    [Fact]
    public void A_downed_bot_stands_still_while_the_other_follows()
    {
        var f = new SquadFixture().Spawn();
        Bot healer = BotOf(f, HeroClass.Healer);
        Bot engineer = BotOf(f, HeroClass.Engineer);
        f.Step(2f);
        healer.Kill();
        Vector3 at = healer.Transform.Position;
        f.Heros.Player!.characterMotor!.SetPosition(new Vector3(6f, 0f, 12f));
        f.Step(3f);
        Assert.True(Vector3.Distance(at, healer.Transform.Position) < 0.2f);
        Assert.Equal(0f, healer.avoidanceController!.MaxSpeed);
        Assert.True(Vector3.Distance(engineer.Transform.Position, f.Heros.Player.Transform.Position) < 5f, "the engineer followed");
    }

    [Fact]
    public void The_nearer_bot_walks_to_the_downed_player_and_helps_him_up()
    {
        var f = new SquadFixture().Spawn();
        f.Step(2f);
        Player player = f.Heros.Player!;
        player.characterMotor!.SetPosition(new Vector3(8f, 0f, 8f));
        f.Step(0.1f);
        player.Kill();
        Assert.True(player.HeroDowned);
        f.Step(0.1f);
        HeroHelpUp circle = f.World.FindFirst<HeroHelpUp>()!;
        Assert.Equal(BotGraphs.HelpUpTag, circle.SceneObject.Tag);
        Bot[] bots = f.Heros.Bots.OrderBy(b => Vector3.Distance(b.Transform.Position, circle.Transform.Position)).ToArray();

        Assert.True(f.World.RunUntil(() => !player.HeroDowned, 20 * 60, SquadFixture.Dt), "helped up");
        Assert.True(player.IsAlive);
        // The one that went is the one that was nearer; the other kept to its follow point.
        Assert.True(Vector3.Distance(bots[0].Transform.Position, circle.Transform.Position) < 2.5f);
    }
}
