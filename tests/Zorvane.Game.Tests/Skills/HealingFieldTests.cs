/*
 * Checks the lingering field that heals or hurts whoever is inside once a second, first alone and
 * then as the Healer's skill creates it. Bare builds a world with one field and two Recorders,
 * which note heals and hurts without any real health. Those tests put characters in by hand with
 * CharacterEnter, call StartLogic and run the world; the size of a tick is the total percentage
 * divided by the duration. The last two tests use a SkillFixture with real heroes, where the
 * skill's burst, the field's ticks and the bots' formation come together.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Skills;

/// <summary>The healing field's ticks, its set of characters and the squad's formation, and the healing-area skill.</summary>
public sealed class HealingFieldTests
{
    /// <summary>
    /// Fifty steps a second, fine enough for tick times rounded to a tenth to come out as whole
    /// seconds.
    /// </summary>
    private const float Dt = 1f / 50f;

    /// <summary>A character that records every heal and hurt it is given, with the time.</summary>
    public sealed class Recorder : BaseCharacter
    {
        public readonly List<(float Time, float Percent)> Healed = new();
        public readonly List<(float Time, float Percent)> Hurt = new();

        /// <summary>
        /// Neither override calls the base, so health stays out of these tests and the percentage
        /// is kept exactly as the field passed it.
        /// </summary>
        public override void HealPercentage(float percentage) => Healed.Add((World!.Time.Time, percentage));

        public override void TakeDamagePercentage(float percentage) => Hurt.Add((World!.Time.Time, percentage));
    }

    /// <summary>
    /// Counts the two hooks, which stand for the change from empty to occupied and back.
    /// </summary>
    public sealed class CountingField : LingeringHPField
    {
        public int Firsts, Lasts;

        public override void AtLeast1Inside() => Firsts++;

        public override void AllExit() => Lasts++;
    }

    /// <summary>
    /// Makes the world current and sets the field's root by hand, then runs one step so that the
    /// objects have lived through a frame before a test uses them.
    /// </summary>
    private static (World World, T Field, Recorder A, Recorder B) Bare<T>() where T : LingeringHPField, new()
    {
        var world = new World();
        world.MakeCurrent();
        SceneObject root = world.CreateObject("field");
        T field = root.AddComponent<T>();
        field.root = root;
        Recorder a = world.CreateObject("a").AddComponent<Recorder>();
        Recorder b = world.CreateObject("b").AddComponent<Recorder>();
        world.Step(Dt);
        return (world, field, a, b);
    }

    /// <summary>
    /// A tick falls at the start and at each second while the remaining time is not below zero.
    /// With 2.5 s it sees 2.5, 1.5 and 0.5, so three ticks of 30 / 2.5 = 12 %, and at 3 s it finds
    /// -0.5 and switches off. With 5 s the value 0 still counts, which makes six ticks.
    /// </summary>
    [Theory]
    // total %, duration, ticks, % a tick, switched off at
    [InlineData(50f, 5f, 6, 10f, 6f)]
    [InlineData(30f, 2.5f, 3, 12f, 3f)]
    [InlineData(60f, 5f, 6, 12f, 6f)]
    public void A_field_ticks_at_every_whole_second_its_remaining_time_is_not_below_zero_then_switches_off(float total, float duration, int ticks, float each, float offAt)
    {
        (World world, LingeringHPField field, Recorder a, _) = Bare<LingeringHPField>();
        field.Initialize(total, duration);
        // Entered before StartLogic, because the first tick comes at once and treats only those
        // already inside.
        field.CharacterEnter(a.SceneObject);
        float start = world.Time.Time;
        field.StartLogic();

        // Looks 0.1 s before and 0.1 s after the expected end, so both a field that ends early and
        // one that ends late fail.
        world.RunFor(offAt - 0.1f, Dt);
        Assert.True(field.SceneObject.ActiveSelf);
        world.RunFor(0.2f, Dt);
        Assert.False(field.SceneObject.ActiveSelf);
        Assert.Equal(Enumerable.Repeat(each, ticks), a.Healed.Select(h => h.Percent));
        // Rounding to a tenth takes out the frame's share, leaving 0, 1, 2 and so on.
        Assert.Equal(Enumerable.Range(0, ticks).Select(i => (double)i), a.Healed.Select(h => Math.Round(h.Time - start, 1)));
    }

    [Fact]
    public void A_field_handed_out_again_ticks_as_on_its_first_use_and_its_start_allocates_nothing()
    {
        (World world, LingeringHPField field, Recorder a, _) = Bare<LingeringHPField>();
        field.Initialize(50f, 5f);
        field.CharacterEnter(a.SceneObject);
        field.StartLogic();
        world.RunFor(6.1f, Dt);
        Assert.False(field.SceneObject.ActiveSelf);

        // The pool hands the same field out again: a skill use in steady play.
        field.SceneObject.SetActive(true);
        // Initialize is not called again: the total and duration of the first use still hold, but
        // the character has to enter anew.
        field.CharacterEnter(a.SceneObject);
        // Only StartLogic lies between the two readings, so entering and switching on are not part
        // of the measured allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        field.StartLogic();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        world.RunFor(5.9f, Dt);
        Assert.True(field.SceneObject.ActiveSelf);
        world.RunFor(0.2f, Dt);
        Assert.False(field.SceneObject.ActiveSelf);
        // Both uses write to the same recorder: six ticks of 10 % each time make twelve.
        Assert.Equal(Enumerable.Repeat(10f, 12), a.Healed.Select(h => h.Percent));
    }

    [Fact]
    public void Set_the_other_way_the_field_hurts_and_a_late_comer_is_treated_from_the_next_tick()
    {
        (World world, LingeringHPField field, Recorder a, Recorder b) = Bare<LingeringHPField>();
        field.heal = false;
        field.Initialize(50f, 5f);
        field.CharacterEnter(a.SceneObject);
        field.StartLogic();
        // The ticks at 0 and 1 s hurt the first character. The two then change places at 1.5 s, so
        // the ticks at 2, 3, 4 and 5 s fall on the second.
        world.RunFor(1.5f, Dt);
        field.CharacterEnter(b.SceneObject);
        field.CharacterExit(a.SceneObject);
        world.RunFor(5f, Dt);
        Assert.Empty(a.Healed);
        Assert.Equal(2, a.Hurt.Count);
        Assert.Equal(4, b.Hurt.Count);
    }

    [Fact]
    public void A_character_counts_once_and_the_first_in_and_the_last_out_are_told_once()
    {
        (World world, CountingField field, Recorder a, Recorder b) = Bare<CountingField>();
        field.CharacterEnter(a.SceneObject);
        field.CharacterEnter(a.SceneObject);
        field.CharacterEnter(b.SceneObject);
        // An object without a character component is ignored, and a second entry of the same one
        // adds nothing, so the set holds two.
        field.CharacterEnter(world.CreateObject("no character"));
        Assert.Equal(2, field.characters.Count);
        Assert.Equal(1, field.Firsts);

        // Leaving without having been inside changes nothing. The last-out hook waits until the
        // set is empty, and a repeated exit does not call it again.
        field.CharacterExit(world.CreateObject("never inside"));
        field.CharacterExit(a.SceneObject);
        Assert.Equal(0, field.Lasts);
        field.CharacterExit(b.SceneObject);
        field.CharacterExit(b.SceneObject);
        Assert.Equal(1, field.Lasts);
    }

    [Fact]
    public void A_field_without_a_duration_logs_its_name_and_lasts_one_second()
    {
        (World world, LingeringHPField field, Recorder a, _) = Bare<LingeringHPField>();
        // A duration of 0 cannot divide the total, so the field reports it and takes one second:
        // 20 % at 0 s and at 1 s, then off at 2 s.
        field.Initialize(20f, 0f);
        field.CharacterEnter(a.SceneObject);
        field.StartLogic();
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'field'"));
        world.RunFor(2.2f, Dt);
        Assert.Equal(new[] { 20f, 20f }, a.Healed.Select(h => h.Percent));
        Assert.False(field.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_player_the_healing_field_enters_leaves_and_ends_quietly()
    {
        (World world, HealHerosArea field, Recorder a, _) = Bare<HealHerosArea>();
        // Bare creates no player, so there is no squad formation to change; entering, leaving and
        // ending must get by without one. Switching off also empties the set of characters.
        field.Initialize(10f, 1f);
        field.CharacterEnter(a.SceneObject);
        field.StartLogic();
        field.CharacterExit(a.SceneObject);
        field.CharacterEnter(a.SceneObject);
        world.RunFor(2.5f, Dt);
        Assert.False(field.SceneObject.ActiveSelf);
        Assert.Empty(field.characters);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_healing_area_bursts_standing_heroes_and_its_field_gathers_the_bots_until_it_ends()
    {
        SkillFixture f = new SkillFixture(startingTurrets: 0).Spawn(HeroClass.Healer);
        f.Hero(HeroClass.Healer).heroData!.Stats.healingEfficiency = 1.2f;
        BaseHero healer = f.Hero(HeroClass.Healer), soldier = f.Hero(HeroClass.Soldier), engineer = f.Hero(HeroClass.Engineer);
        // Brings each hero down to 1 health, which leaves room for the burst and the first tick to
        // show in full.
        foreach (BaseHero h in f.Heros.AllHeros) h.HealthComponent!.HealthDecrease(h.HealthComponent.Max - 1);
        soldier.HealthComponent!.HealthDecrease(10);
        // The downed hero must get neither burst nor tick, so his health is noted here and
        // compared after the use.
        soldier.HeroDowned = true;
        int soldierBefore = soldier.HealthComponent.HealthAi;

        Assert.True(f.Skills(HeroClass.Healer).UseSkill());
        // Pooled fields may exist while switched off, so only the active one is picked.
        HealHerosArea field = f.World.FindAll<HealHerosArea>().Single(a => a.SceneObject.ActiveInHierarchy);
        Assert.Equal(healer.Transform.Position, field.Transform.Position);
        // 60 % over 5 s is what gives the 12 % tick used below.
        Assert.Equal(60f, field.TotalPercentage, 3);
        Assert.Equal(5f, field.Duration);
        // The burst, and for the heroes standing where the field appears its first tick of 12 %.
        int burst = (int)MathF.Round(healer.HealthComponent!.Max * 0.3f, MidpointRounding.ToEven);
        int tick = (int)MathF.Round(healer.HealthComponent.Max * 0.12f, MidpointRounding.ToEven);
        Assert.Contains(healer, field.characters);
        Assert.Equal(1 + burst + tick, healer.HealthComponent.HealthAi);
        // Whether the Engineer bot stands inside the field at that moment depends on where it
        // spawned, so its first tick is added only if the field lists it.
        int engineerTick = field.characters.Contains(engineer) ? (int)MathF.Round(engineer.HealthComponent!.Max * 0.12f, MidpointRounding.ToEven) : 0;
        Assert.Equal(1 + (int)MathF.Round(engineer.HealthComponent!.Max * 0.3f, MidpointRounding.ToEven) + engineerTick, engineer.HealthComponent.HealthAi);
        Assert.Equal(soldierBefore, soldier.HealthComponent.HealthAi);

        BotFollowTransformRandomizer follow = f.Heros.Player!.BotFollowTransformRandomizer!;
        f.Step(0.2f);
        Assert.Equal(FollowFormation.Close, follow.currentFormation!.formation);
        int afterEnter = healer.HealthComponent.HealthAi;
        f.Step(1f);
        Assert.True(healer.HealthComponent.HealthAi > afterEnter);
        // In all 6.7 s have passed by then, beyond the field's end at 6 s, and the formation must
        // be back to its default.
        f.Step(5.5f);
        Assert.False(field.SceneObject.ActiveInHierarchy);
        Assert.Equal(FollowFormation.Default, follow.currentFormation!.formation);
    }
    [Fact]
    public void A_hero_standing_where_the_field_appears_is_healed_from_its_first_tick_six_ticks_in_all()
    {
        SkillFixture f = new SkillFixture(startingTurrets: 0).Spawn(HeroClass.Healer);
        BaseHero healer = f.Hero(HeroClass.Healer);
        healer.heroData!.Stats.healingEfficiency = 1.2f;
        quillmoor.bridge.runtime.QXB_Health health = healer.HealthComponent!;
        health.HealthDecrease(health.Max - 1);
        var heals = new List<(float Time, int Amount)>();
        // The listener notes each heal as it happens, so the order of tick and burst can be
        // checked as well as the amounts.
        health.HealthAdded.AddListener(amount => heals.Add((f.World.Time.Time, amount)));

        float start = f.World.Time.Time;
        Assert.True(f.Skills(HeroClass.Healer).UseSkill());
        // Half a second past the end at 6 s, so a seventh tick would be caught.
        f.Step(6.5f);

        // 12 % at 0, 1, 2, 3, 4 and 5 s (the first tick already finds the healer inside), the burst of 30 % right
        // after the first.
        int burst = (int)MathF.Round(health.Max * 0.3f, MidpointRounding.ToEven);
        int tick = (int)MathF.Round(health.Max * 12f / 100f, MidpointRounding.ToEven);
        Assert.Equal(new[] { tick, burst, tick, tick, tick, tick, tick }, heals.Select(h => h.Amount).ToArray());
        Assert.Equal(new[] { 0f, 0f, 1f, 2f, 3f, 4f, 5f }, heals.Select(h => MathF.Round(h.Time - start, 1)).ToArray());
    }
}
