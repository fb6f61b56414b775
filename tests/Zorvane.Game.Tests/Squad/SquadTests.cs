/*
 * Drives a real squad through spawning, stat changes, going down, being helped up, dying and being
 * revived, and checks the state after each stage. Tests build a SquadFixture, normally spawn
 * through it, act on heroes or the bridge, then step the world so that timers and circles can
 * advance. Downed and dead heroes, the all-dead flag and the hero events are static members of
 * BaseHero, so they are read through the class and not through the fixture.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Squad;

public class SquadTests
{
    [Theory]
    [InlineData(HeroClass.Soldier, HeroClass.Engineer, HeroClass.Healer)]
    [InlineData(HeroClass.Engineer, HeroClass.Soldier, HeroClass.Healer)]
    [InlineData(HeroClass.Healer, HeroClass.Soldier, HeroClass.Engineer)]
    public void Player_spawns_first_then_the_two_bots_half_a_second_apart_then_completion(HeroClass player, HeroClass first, HeroClass second)
    {
        var f = new SquadFixture();
        SquadContent.StartSquad(f.Parts, player);
        var seen = new List<(int Count, float Time)>();
        float completed = -1f;
        // Spawning advances with the world's steps, so subscribing after StartSquad but before the
        // first step still catches the completion.
        HerosManager.SpawnHerosCompletedEvent += () => completed = f.World.Time.Time;
        int last = 0;
        // 120 steps of 1/60 s give the spawn two seconds; the expected waits add up to about 0.5 +
        // 0.5 + 0.2 = 1.2 s, plus the loads. A squad that never completes ends the loop and fails
        // the checks below.
        for (int i = 0; i < 120 && completed < 0f; i++)
        {
            f.World.Step(SquadFixture.Dt);
            // The count is sampled once a step, so two heroes joining in the same step would leave
            // one entry and break the 1, 2, 3 sequence.
            if (f.Heros.AllHeros.Count != last)
            {
                last = f.Heros.AllHeros.Count;
                seen.Add((last, f.World.Time.Time));
            }
        }

        Assert.Equal(new[] { 1, 2, 3 }, seen.Select(s => s.Count).ToArray());
        Assert.Same(f.Heros.Player, f.Heros.AllHeros[0]);
        Assert.Equal(player, f.Heros.Player!.heroData!.Class);
        Assert.Equal(first, f.Heros.Bots[0].heroData!.Class);
        Assert.Equal(second, f.Heros.Bots[1].heroData!.Class);
        Assert.Equal(new[] { 0, 1 }, f.Heros.Bots.Select(b => b.botIndex).ToArray());
        // Bots 0.5 s after the player has loaded and 0.5 s apart (loads complete a frame after the request).
        Assert.InRange(seen[1].Time - seen[0].Time, 0.5f - 0.001f, 0.5f + 2.5f * SquadFixture.Dt);
        Assert.InRange(seen[2].Time - seen[1].Time, 0.5f - SquadFixture.Dt, 0.5f + SquadFixture.Dt);
        // Completion follows the last bot by 0.2 s; the window is wider below because both times
        // are read at whole steps.
        Assert.InRange(completed - seen[2].Time, 0.2f - 2f * SquadFixture.Dt, 0.2f + SquadFixture.Dt);
        Assert.True(f.Heros.herosSpawned);

        // Tags and follow points: the first bot seeks point 1, the second point 2, and each was placed on its point.
        Assert.Equal("Player", f.Heros.Player.SceneObject.Tag);
        Assert.All(f.Heros.Bots, b => Assert.Equal("Heros", b.SceneObject.Tag));
        Blackboard board = f.Heros.Bots[1].GetComponent<Blackboard>()!;
        Assert.Equal("BotFollowTransform2", board.Get<List<string>>("SearchTags")[0]);
        Assert.Equal(f.Heros.Bots[1].heroData!.BaseStats.MoveSpeed, board.Get<float>("MoveSpeed"));
    }

    [Fact]
    public void Hero_values_come_from_the_class_once_and_the_soldier_player_gets_half_its_damage_again()
    {
        var f = new SquadFixture().Spawn(HeroClass.Soldier);
        Player p = f.Heros.Player!;
        HeroConfig c = HeroTemplates.Config(f.World);
        Assert.Equal(c.Soldier.Damage + c.Soldier.Damage / 2, p.BaseStats.Damage);
        Assert.Equal(c.Soldier.MaxHealth, p.HealthComponent!.Max);
        Assert.Equal(c.Soldier.MoveSpeed, p.characterMotor!.MaxSpeed);
        Assert.Equal(c.Engineer.Damage, f.Heros.Bots[0].BaseStats.Damage); // a bot gets no bonus
        // Only the chosen model is on.
        Assert.Single(p.PlayerAssigner!.HeroDatas, d => d.Go!.ActiveSelf);

        // Stat computation: meta 15.5 % on a maximum of 100 truncates to 115; raising the maximum raises current health.
        Bot healer = f.Heros.Bots[1];
        // The percentage works on BaseStats.MaxHealth, while the health gain is measured from the
        // live maximum, so both are set to 100. The maximum then grows by 115 − 100 = 15, which
        // takes current health from 70 to 85.
        healer.BaseStats.MaxHealth = 100;
        healer.SetMaxHealth(100);
        healer.HealthComponent!.HealthAi = 70;
        healer.CalculateStat(HeroStat.Health, 15.5f, isBooster: false);
        Assert.Equal(115, healer.HealthComponent.Max);
        Assert.Equal(85, healer.HealthComponent.HealthAi);
    }

    [Theory]
    [InlineData(100, 30, 20, 1)]    // 20 + (30 − 100) < 0: a living hero keeps one point
    [InlineData(100, 100, 50, 50)]
    [InlineData(100, 70, 120, 90)]
    public void Changing_a_living_heros_maximum_moves_health_by_the_same_amount_but_never_to_zero(int max, int current, int newMax, int expected)
    {
        var f = new SquadFixture().Spawn();
        BaseHero hero = f.Hero(1);
        hero.SetMaxHealth(max);
        // Current health is set after the first SetMaxHealth because that call moves health too.
        // In the last case 70 + (120 − 100) gives 90; in the second, 100 + (50 − 100) gives 50.
        hero.HealthComponent!.HealthAi = current;
        hero.SetMaxHealth(newMax);
        Assert.Equal(expected, hero.HealthComponent.HealthAi);
        Assert.False(hero.HeroDowned);
        Assert.True(hero.IsAlive);
    }

    [Fact]
    public void Down_then_helped_up_by_a_teammate_standing_in_the_circle()
    {
        var f = new SquadFixture().Spawn();
        Bot bot = f.Heros.Bots[0];
        int max = bot.HealthComponent!.Max;
        bot.Kill();
        Assert.True(bot.HeroDowned);
        Assert.Equal("Untagged", bot.SceneObject.Tag);
        Assert.Contains(bot, BaseHero.downedHeroes);
        Assert.False(bot.IsAlive);

        // The circle is looked up after a short run of the world, and its timer still shows the
        // full 30 at that point.
        f.Step(0.1f);
        HeroHelpUp circle = f.World.FindFirst<HeroHelpUp>()!;
        Assert.NotNull(circle);
        Assert.Equal(30f, circle.currentTimer);

        // The player walks into the circle and stays for the help-up time.
        Player player = f.Heros.Player!;
        // An offset of 0.8 puts the player inside the circle without standing on its centre.
        player.characterMotor!.SetPosition(circle.Transform.Position + new Vector3(0.8f, 0f, 0f));
        // One second is enough to begin helping but not to finish; the further 2.5 s bring the
        // total to 3.5 s, by which time the bot is up.
        f.Step(1f);
        Assert.True(circle.helping);
        Assert.True(bot.HeroDowned);
        f.Step(2.5f);

        Assert.False(bot.HeroDowned);
        Assert.True(bot.IsAlive);
        Assert.Equal("Heros", bot.SceneObject.Tag);
        // The bot returns with half its maximum, rounded down by integer division: a maximum of
        // 115 would give 57.
        Assert.Equal(max / 2, bot.HealthComponent.HealthAi);
        Assert.False(circle.Exists);
        Assert.Empty(BaseHero.downedHeroes);
    }

    [Fact]
    public void A_downed_hero_nobody_helps_dies_31_seconds_after_the_countdown_began()
    {
        var f = new SquadFixture().Spawn();
        Bot bot = f.Heros.Bots[1];
        bot.Kill();
        // The two runs bracket the moment of death: still only downed at 30.5 s, dead by 31.5 s.
        f.Step(30.5f);
        Assert.False(bot.HeroDied);
        f.Step(1f);
        Assert.True(bot.HeroDied);
        Assert.Contains(bot, BaseHero.deadHeros);
        Assert.Contains(bot, BaseHero.downedHeroes); // a dead hero stays in the downed set
        Assert.False(BaseHero.AllHerosDied);
        Assert.Null(f.World.FindFirst<HeroHelpUp>());
    }

    [Fact]
    public void A_help_attempt_on_a_circle_that_never_counted_does_not_kill_the_hero()
    {
        var f = new SquadFixture().Spawn();
        // Spawn switched the room's enemies on, so they are switched off before the kill;
        // otherwise the countdown would already be running when help is attempted.
        Player.RoomEnemiesActive = false;
        Bot bot = f.Heros.Bots[0];
        bot.Kill();
        f.Step(0.1f);
        HeroHelpUp circle = f.World.FindFirst<HeroHelpUp>()!;
        // Starting and cancelling help before any counting must leave the full time on the circle,
        // or the hero would die as soon as the enemies become active.
        circle.HelpStart();
        circle.HelpCancel();
        Player.RoomEnemiesActive = true;
        f.Step(5f);
        Assert.False(bot.HeroDied);
        // Five seconds off 30 leaves about 25, with a second of slack either way.
        Assert.InRange(circle.currentTimer, 24f, 26f);
        // This makes 5 + 27 = 32 s since the enemies became active, past the 31 s a downed hero
        // lasts.
        f.Step(27f);
        Assert.True(bot.HeroDied); // the full kill time, counted from when the enemies became active
    }

    [Fact]
    public void The_revive_command_needs_the_fail_screen_and_templates_register_once()
    {
        var f = new SquadFixture().Spawn();
        // Spawning has used the templates by now, so a repeated registration would already be in
        // the log.
        Assert.DoesNotContain(f.World.Log.Entries, e => e.Message.Contains("registered again", StringComparison.Ordinal));
        DebugConsole console = f.World.System<PlatformServices>().Console;

        // The command presses the fail screen's revive: without that screen a dead squad stays down.
        f.Heros.KillAllHeros();
        // The fixture's UI bridge merely records the popup request, so no fail screen is open for
        // the command to press.
        console.Execute("squad_revive");
        Assert.True(BaseHero.AllHerosDied);
        Assert.True(f.World.Log.Contains(LogLevel.Info, "the fail screen is not open"));
    }

    [Fact]
    public void All_dead_is_revived_once_per_squad_spawn()
    {
        var f = new SquadFixture().Spawn();
        var died = new List<BaseHero>();
        int allDied = 0, allRevived = 0;
        BaseHero.OnHeroDied += h => died.Add(h);
        BaseHero.OnAllHerosDied += () => allDied++;
        BaseHero.OnAllHerosRevived += () => allRevived++;
        var bridge = f.Parts.HerosBridge;
        // Starts as null so that an answer that is never raised fails the checks, since
        // Assert.False and Assert.True both reject null.
        bool? reviveUsedShown = null;
        bridge.reviveUsedInfoEvent.AddListener(v => reviveUsedShown = v);

        // The bots go down before the player, so the kill order 1, 2, 0 differs from the list
        // order 0, 1, 2 that the death events must follow. Until the last hero falls the others
        // are downed and the squad is not lost.
        f.Hero(1).Kill();
        f.Hero(2).Kill();
        Assert.False(BaseHero.AllHerosDied);
        f.Hero(0).Kill();

        Assert.True(BaseHero.AllHerosDied);
        Assert.Equal(1, allDied);
        Assert.Equal(new[] { f.Hero(0), f.Hero(1), f.Hero(2) }, died); // squad-list order: the player first
        Assert.True(BaseHero.playerOrBotDied);
        Assert.Contains((AddressableNames.failUIName, "You Died"), f.Popups);
        // Contains would accept a second request to open the fail screen; this check does not.
        Assert.Single(f.Popups, p => p.Name == AddressableNames.failUIName);
        f.Step(0.2f);
        Assert.Null(f.World.FindFirst<HeroHelpUp>()); // circles go with the squad
        int hp = f.Hero(1).HealthComponent!.HealthAi;
        f.Hero(1).TakeDamage(5);
        Assert.Equal(hp, f.Hero(1).HealthComponent!.HealthAi); // no damage while all dead
        // The bridge answers through reviveUsedInfoEvent, and the listener above stores the value
        // before the next line reads it.
        bridge.GetReviveUsed();
        Assert.False(reviveUsedShown);

        bridge.Revive();
        Assert.False(BaseHero.AllHerosDied);
        Assert.Equal(1, allRevived);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(f.Hero(i).IsAlive);
            Assert.False(f.Hero(i).HeroDowned);
            // A squad revive restores full health, unlike being helped up, which gives half.
            Assert.Equal(f.Hero(i).HealthComponent!.Max, f.Hero(i).HealthComponent!.HealthAi);
        }
        Assert.Equal("Player", f.Hero(0).SceneObject.Tag);
        bridge.GetReviveUsed();
        Assert.True(reviveUsedShown);

        // A new squad may be revived again.
        bridge.DestroyHeros();
        f.Step(0.1f);
        // Spawning again on the same fixture must clear the used revive, which outlives the heroes
        // it was spent on.
        f.Spawn();
        bridge.GetReviveUsed();
        Assert.False(reviveUsedShown);
    }

    [Fact]
    public void Booster_icons_are_forgotten_when_the_squad_is_destroyed_and_a_gone_icon_counts_as_absent()
    {
        var f = new SquadFixture().Spawn();
        SceneObject icon = f.World.CreateObject("icon");
        f.Heros.boosterIcons["Soldier"] = new Dictionary<string, (SceneObject, Sprite?)> { ["Damage"] = (icon, null) };
        Assert.True(f.Heros.HasBoosterIcon("Soldier", "Damage"));
        // The dictionary entry stays in place after this; HasBoosterIcon has to notice that the
        // object it holds is gone.
        icon.Destroy();
        Assert.False(f.Heros.HasBoosterIcon("Soldier", "Damage"));

        // A second entry with a living icon shows that destroying the squad empties the dictionary
        // whether or not an icon still exists.
        f.Heros.boosterIcons["Healer"] = new Dictionary<string, (SceneObject, Sprite?)> { ["Heal"] = (f.World.CreateObject("i2"), null) };
        f.Parts.HerosBridge.DestroyHeros();
        Assert.Empty(f.Heros.boosterIcons);
        Assert.Null(f.Heros.Player);
        Assert.Empty(f.Heros.AllHeros);
    }

    [Fact]
    public void Upgrades_sent_before_the_squad_exists_reach_the_next_squad()
    {
        var f = new SquadFixture();
        // No hero exists yet, so the manager has to keep the value and hand it to the squad
        // spawned next.
        f.Heros.SetStat(HeroStat.Damage, 50f, isBooster: false);
        f.Spawn(HeroClass.Engineer);
        HeroConfig c = HeroTemplates.Config(f.World);
        Assert.All(f.Heros.AllHeros, h => Assert.Equal(50f, h.heroData!.MetaStats.damage));
        // The Engineer is the player because a Soldier player would add its own bonus to the
        // result. The cast drops any fraction: a damage of 8 gives 12, and 7 gives 10.
        Assert.Equal((int)(c.Engineer.Damage * 1.5f), f.Heros.Player!.heroData!.GunContainer!.GetDamage());
    }
}
