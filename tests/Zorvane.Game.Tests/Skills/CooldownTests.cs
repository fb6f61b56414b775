/*
 * Follows the healing area's cooldown from use to ready by stepping a SkillFixture world and
 * reading the container's timer, flags, overlay and bar. Used makes the Healer a player or a bot,
 * sets the cooldown and uses the skill, so a test starts with a cooldown pending. A button routine
 * and a bar routine each take one off the shared timer per second, so a length of 10 is ready
 * after 5 s. The bar routine ends when the skill is ready, the button routine a second later. Both
 * count only while enemies are active.
 */
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Skills;

/// <summary>The cooldown of the healing area: two routines on one timer, running only while the room's enemies are active.</summary>
public sealed class CooldownTests
{
    /// <summary>
    /// Slack around an expected moment, since time moves in frames: checks are made 0.05 s before
    /// and after it.
    /// </summary>
    private const float Eps = 0.05f;

    /// <summary>A Healer (player or bot) whose healing area has <paramref name="cooldown"/>, used at once.</summary>
    private static (SkillFixture F, SkillContainer C, float UsedAt) Used(bool bot, float cooldown, bool enemiesActive = true)
    {
        // The spawned class is the player's, so choosing the Soldier leaves the Healer to a bot.
        var f = new SkillFixture(startingTurrets: 0).Spawn(bot ? HeroClass.Soldier : HeroClass.Healer);
        f.HealingArea.Cooldown = cooldown;
        Player.SetEnemiesActive(enemiesActive);
        SkillContainer c = f.Skills(HeroClass.Healer);
        // Read before the use, so times and spoken lines can be measured from the moment of use.
        float at = f.World.Time.Time;
        Assert.True(c.UseSkill());
        return (f, c, at);
    }

    [Theory]
    // who, Cooldown, rounded length, ready after, middle line after (none: -1)
    [InlineData(false, 10f, 10f, 5f, -1f)]
    [InlineData(false, 12f, 12f, 6f, 3f)]
    [InlineData(true, 15f, 30f, 15f, -1f)]
    [InlineData(false, 2.5f, 2f, 1f, -1f)]
    [InlineData(false, 3.5f, 4f, 2f, 1f)]
    public void The_timer_falls_by_two_a_second_and_the_bar_routine_says_the_lines_it_sees(bool bot, float cooldown, float length, float readyAfter, float middleAfter)
    {
        (SkillFixture f, SkillContainer c, float at) = Used(bot, cooldown);
        // The length is rounded half to even, 2.5 to 2 and 3.5 to 4, and a bot's is doubled, 15 to
        // 30. The halfway line is spoken only if the timer stands exactly at half: 12 passes 10, 8
        // and 6 and speaks after 3 s, while 10 goes from 6 to 4 and skips 5.
        Assert.Equal(length, c.cooldown);
        Assert.Equal(length, c.timer);
        Assert.False(c.GetCanUseSkill());

        // A length of 2 is ready after one second, so it has no earlier step to look at.
        if (readyAfter > 1f)
        {
            f.Step(1f + Eps);
            Assert.Equal(length - 2f, c.timer);
        }
        // Subtracting the current time gives what is left until just before ready, whether or not
        // the step above ran.
        f.Step(at + readyAfter - Eps - f.World.Time.Time);
        Assert.False(c.GetCanUseSkill());
        f.Step(2f * Eps);
        Assert.True(c.GetCanUseSkill());

        List<string> lines = f.LinesSince(at);
        int healer = f.Heros.GetHeroID(f.Hero(HeroClass.Healer).heroData!);
        Assert.Equal($"D_HealReady@{healer}", lines.Last());
        (float Time, string Key, int Who)[] middle = f.Lines.Where(l => l.Key == "D_HealHalfway").ToArray();
        if (middleAfter < 0f)
        {
            Assert.Empty(middle);
        }
        else
        {
            (float time, _, int who) = Assert.Single(middle);
            Assert.Equal(at + middleAfter, time, 0.05f);
            Assert.Equal(healer, who);
        }
    }

    [Fact]
    public void A_cooldown_started_again_reuses_its_routines_and_allocates_nothing()
    {
        (SkillFixture f, SkillContainer c, _) = Used(bot: false, 4f);
        // A length of 4 is ready after 2 s and its button routine ends at 3 s, so both routines
        // have finished by now.
        f.Step(4f);
        Assert.True(c.GetCanUseSkill());
        // The pending state is set by hand so that the measurement covers StartCooldown alone and
        // not the rest of a skill use.
        c.canUseSkill = false;
        c.timer = 4f;

        // The counter belongs to this thread, so tests running in parallel do not disturb it. It
        // is read again before any assertion, as those may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        c.StartCooldown();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.NotNull(c.buttonCooldownCoroutine);
        Assert.NotNull(c.barCooldownCoroutine);
        f.Step(1f + Eps);
        Assert.Equal(2f, c.timer);                        // both loops count it down, as on the first use
        f.Step(1f);
        Assert.True(c.GetCanUseSkill());
    }

    [Fact]
    public void The_players_overlay_fills_at_use_and_hides_a_second_after_the_skill_is_ready()
    {
        (SkillFixture f, SkillContainer c, _) = Used(bot: false, 10f);
        Image overlay = c.uiContent!.images[1];
        Assert.True(overlay.SceneObject.ActiveSelf);
        Assert.Equal(1f, overlay.FillAmount);
        Assert.Equal(0f, c.cooldownUIContent!.sliders[0].Value);

        // Ready comes at 5 s, but the overlay stays up until the button routine ends at 6 s.
        f.Step(5f + Eps);
        Assert.True(c.GetCanUseSkill());
        Assert.True(overlay.SceneObject.ActiveSelf);
        f.Step(1f);
        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.Equal(0f, c.timer);
        Assert.Equal(1f, c.cooldownUIContent.sliders[0].Value);
    }

    [Fact]
    public void Without_active_enemies_the_countdown_holds_and_resumes_where_it_stopped()
    {
        (SkillFixture f, SkillContainer c, _) = Used(bot: false, 10f, enemiesActive: false);
        f.Step(20f);
        Assert.False(c.GetCanUseSkill());
        Assert.Equal(10f, c.timer);
        Assert.Equal(1f, c.uiContent!.images[1].FillAmount);

        Player.SetEnemiesActive(true);
        // Two seconds of fighting take four off: 10 becomes 6, and that value must survive the
        // pause that follows.
        f.Step(2f + Eps);
        Assert.Equal(6f, c.timer);
        Player.SetEnemiesActive(false);
        f.Step(10f);
        Assert.Equal(6f, c.timer);
        Assert.False(c.GetCanUseSkill());

        Player.SetEnemiesActive(true);
        // The remaining 6 need 3 s, counted from the moment the enemies are active again.
        f.Step(3f - Eps);
        Assert.False(c.GetCanUseSkill());
        f.Step(2f * Eps);
        Assert.True(c.GetCanUseSkill());
    }

    [Fact]
    public void A_use_before_the_button_routine_ends_and_a_repeated_enemies_notice_keep_two_routines_on_the_timer()
    {
        (SkillFixture f, SkillContainer c, _) = Used(bot: false, 10f);
        f.Step(5.5f);
        Assert.True(c.GetCanUseSkill()); // the bar routine is done, the button routine still runs
        Assert.True(c.UseSkill());
        f.Step(1f + Eps);
        // Two routines leave 8 after one second. A button routine left over from the first use
        // would count as a third and leave 7.
        Assert.Equal(8f, c.timer);

        // A repeated notice must not start more routines: the next second again takes two off,
        // from 8 to 6.
        c.RoomEnemiesActiveChanged(true);
        c.RoomEnemiesActiveChanged(true);
        f.Step(1f);
        Assert.Equal(6f, c.timer);
        f.Step(3f);
        Assert.True(c.GetCanUseSkill());
    }

    [Fact]
    public void A_container_enabled_during_a_fight_runs_a_pending_cooldown_at_once()
    {
        (SkillFixture f, SkillContainer c, _) = Used(bot: false, 10f, enemiesActive: false);
        // The container is inactive when the enemies become active, so it has to pick up that
        // state when it is enabled.
        c.SceneObject.SetActive(false);
        Player.SetEnemiesActive(true);
        c.SceneObject.SetActive(true);
        Assert.True(c.roomEnemiesActive);
        f.Step(5f + Eps);
        Assert.True(c.GetCanUseSkill());
    }

    [Fact]
    public void A_cooldown_whose_button_and_bar_are_gone_still_runs_to_ready()
    {
        (SkillFixture f, SkillContainer c, _) = Used(bot: false, 10f);
        f.Step(1.5f);
        // Destroys the button and the bar while both routines are running; they have to go on
        // counting without them and log no error.
        c.uiContent!.sceneObjects[0].Destroy();
        c.cooldownUIContent!.sliders[0].SceneObject.Destroy();
        f.Step(4f);
        Assert.True(c.GetCanUseSkill());
        Assert.DoesNotContain(f.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(c.UseSkill());
        f.Step(5.1f);
        Assert.True(c.GetCanUseSkill());
    }
}
