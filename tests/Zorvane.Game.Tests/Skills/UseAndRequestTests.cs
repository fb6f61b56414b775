/*
 * Tests the skill container on a spawned squad: the point it picks for a skill, its refusal when
 * the hero is down, and the clicks by which the player asks a bot for its skill. The first test
 * only asks for the point and never uses the skill. The request test runs along one timeline,
 * noting the time before each click and reading the lines said since; its order matters, because
 * the second click relies on the cooldown that the first one started.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Skills;

/// <summary>Where a skill lands, a downed user, and the player's requests to the bots.</summary>
public sealed class UseAndRequestTests
{
    public enum Landing { Self, Ahead, Behind }

    /// <summary>
    /// A wall at 1.5 m turns the point behind the user while one at 2.6 m leaves it ahead, so the
    /// limit lies between them. The last two rows narrow the mask to Default: an Obstacle wall is
    /// then ignored, a Default one still counts.
    /// </summary>
    [Theory]
    // location, wall distance ahead (none: 0), wall layer, probe mask layers, where the skill lands
    [InlineData(SkillUseLocation.Self, 1.5f, GameLayers.Obstacle, "content", Landing.Self)]
    [InlineData(SkillUseLocation.InFront, 0f, GameLayers.Obstacle, "content", Landing.Ahead)]
    [InlineData(SkillUseLocation.InFront, 1.5f, GameLayers.Obstacle, "content", Landing.Behind)]
    [InlineData(SkillUseLocation.InFront, 2.6f, GameLayers.Obstacle, "content", Landing.Ahead)]
    [InlineData(SkillUseLocation.InFront, 1.5f, GameLayers.Obstacle, GameLayers.Default, Landing.Ahead)]
    [InlineData(SkillUseLocation.InFront, 1.5f, GameLayers.Default, GameLayers.Default, Landing.Behind)]
    public void The_target_point_is_the_user_or_a_metre_ahead_or_behind_when_a_wall_on_the_probe_mask_is_near(
        SkillUseLocation location, float wallAt, string wallLayer, string mask, Landing expected)
    {
        SkillFixture f = new SkillFixture(startingTurrets: 0).Spawn(HeroClass.Engineer);
        SkillContainer c = f.Skills(HeroClass.Engineer);
        // Checked before the mask is narrowed, so the "content" rows are known to run with both
        // layers.
        Assert.Equal(GameLayers.Mask(GameLayers.Default, GameLayers.Obstacle), c.probeMask);
        if (mask != "content") c.probeMask = GameLayers.Mask(mask);
        // The location comes from the skill itself, so the Engineer borrows the healing area for
        // Self and takes the turret for InFront.
        c.skill = location == SkillUseLocation.Self ? f.HealingArea : SkillTemplates.Load(f.World).Turret;
        Vector3 p = c.Transform.Position, forward = c.Transform.Forward;
        if (wallAt > 0f)
        {
            SceneObject wall = f.World.CreateObject("wall");
            wall.Layer = GameLayers.Index(wallLayer);
            // The wall is 0.5 m thick, so the extra 0.25 puts its near face at wallAt: for 1.5 it
            // spans 1.5 to 2 m ahead. Raised by half its height, it stands level with the user's
            // position.
            wall.Transform.Position = p + forward * (wallAt + 0.25f) + new Vector3(0f, 1.5f, 0f);
            wall.Transform.LocalScale = new Vector3(4f, 3f, 0.5f);
            wall.Transform.LookAt(wall.Transform.Position + forward);
            wall.AddComponent<BoxCollider>();
            f.World.Step(SkillFixture.Dt);
        }
        Vector3 want = expected switch { Landing.Self => p, Landing.Ahead => p + forward, _ => p - forward };
        Assert.True(Vector3.Distance(want, c.FindSkillTarget()) < 1e-3f);
    }

    [Fact]
    public void A_downed_hero_uses_nothing()
    {
        SkillFixture f = new SkillFixture(startingTurrets: 0).Spawn(HeroClass.Healer);
        Player.SetEnemiesActive(true);
        BaseHero healer = f.Hero(HeroClass.Healer);
        // Only the flag changes, so the skill is otherwise ready and the refusal comes from the
        // hero being down.
        healer.IsAlive = false;
        SkillContainer c = f.Skills(HeroClass.Healer);
        Assert.False(c.UseSkill());
        // A refused use costs nothing: the skill stays ready and no cooldown starts.
        Assert.True(c.GetCanUseSkill());
        Assert.Equal(0f, c.timer);
    }

    [Fact]
    public void A_request_has_the_player_say_its_line_at_once_and_a_bot_whose_skill_is_not_ready_say_so_half_a_second_to_a_second_later()
    {
        SkillFixture f = new SkillFixture().Spawn(HeroClass.Soldier);
        Player.SetEnemiesActive(true);
        SkillContainer healer = f.Skills(HeroClass.Healer), engineer = f.Skills(HeroClass.Engineer);
        int requests = 0;
        healer.onSkillRequest.AddListener(() => requests++);
        engineer.onSkillRequest.AddListener(() => requests++);
        int healerId = f.Heros.GetHeroID(f.Hero(HeroClass.Healer).heroData!);

        // Ready: the request and the player's line only.
        float t0 = f.World.Time.Time;
        healer.uiContent!.buttons[0].Click();
        // Longer than the second within which a bot may answer, so a "not ready" line would show
        // up here.
        f.Step(1.1f);
        Assert.Equal(new[] { "D_HealRequest@0" }, f.LinesSince(t0));
        Assert.True(f.Lines.Single(l => l.Time >= t0).Time - t0 < 0.05f);

        Assert.False(healer.GetCanUseSkill()); // the bot answered the request: its field is down and cooling
        float t1 = f.World.Time.Time;
        healer.uiContent.buttons[0].Click();
        // Stops just short of the earliest answer at 0.5 s; the following 0.6 s leads to 1.05 s,
        // past the latest.
        f.Step(0.45f);
        Assert.Equal(new[] { "D_HealRequest@0" }, f.LinesSince(t1));
        f.Step(0.6f);
        Assert.Equal(new[] { "D_HealRequest@0", $"D_HealNotReady@{healerId}" }, f.LinesSince(t1));

        float t2 = f.World.Time.Time;
        engineer.uiContent!.buttons[0].Click();
        f.Step(1.1f);
        Assert.Equal(new[] { "D_TurretRequest@0" }, f.LinesSince(t2));
        // Two clicks for the Healer and one for the Engineer: a request counts even when the bot
        // is not ready.
        Assert.Equal(3, requests);
    }
}
