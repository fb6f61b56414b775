/*
 * Tests how a character takes damage, heals, dies and shows its state through health bars and
 * flashing renderers. Make builds a character in a new world and runs its first frame; a test then
 * calls the character directly and steps the world by hand, so time-based effects end at known
 * moments. Settings that the first run reads go through the setup callback, because they would
 * come too late on the returned character.
 */
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Tests.Characters;

public class CharacterBaseTests
{
    internal const float Dt = 0.02f;

    /// <summary>
    /// The object stays inactive while its components are added and setup runs, so activation and
    /// the single step see the finished configuration. The returned character has therefore already
    /// been born, and listeners for that event must be added in setup.
    /// </summary>
    internal static (World, BaseCharacter) Make(Action<BaseCharacter>? setup = null, int maxHealth = 100)
    {
        var world = new World();
        world.Prefs = PreferencesStore.InMemory();
        var obj = world.CreateObject("character");
        obj.SetActive(false);
        var health = obj.AddComponent<QXB_Health>();
        health.Difficulty = new QXB_Diffuculty();
        var character = obj.AddComponent<BaseCharacter>();
        character.BaseStats.MaxHealth = maxHealth;
        setup?.Invoke(character);
        obj.SetActive(true);
        world.Step(Dt);
        return (world, character);
    }

    [Theory]
    [InlineData(2.5f, 98)]  // 2.5 rounds to even: 2
    [InlineData(3.5f, 96)]  // 3.5 rounds to even: 4
    [InlineData(10f, 90)]
    public void Percentage_damage_rounds_halves_to_even(float percentage, int left)
    {
        // With a maximum of 100, a percentage equals the same number of health points before
        // rounding.
        var (_, c) = Make();
        c.TakeDamagePercentage(percentage);
        Assert.Equal(left, c.HealthComponent!.HealthAi);
    }

    [Fact]
    public void First_run_hooks_health_assigns_values_and_is_born()
    {
        int born = 0;
        var (_, c) = Make(ch => ch.OnBorn.AddListener(() => born++), maxHealth: 40);
        Assert.True(c.healthComponentExists);
        Assert.True(c.IsAlive);
        Assert.Equal(1, born);
        Assert.Equal(40, c.HealthComponent!.Max);
        Assert.Equal(40, c.HealthComponent.HealthAi);

        int died = 0;
        c.OnDied.AddListener(() => died++);
        c.Kill();
        Assert.False(c.IsAlive);
        Assert.Equal(1, died);
    }

    [Fact]
    public void A_hit_inside_the_invulnerability_window_is_ignored_and_a_new_window_restarts_from_its_call()
    {
        var (world, c) = Make(ch => ch.iFrameTime = 0.5f);
        c.TakeDamage(10);
        world.Step(0.3f);
        c.TakeDamage(10); // inside the window
        Assert.Equal(90, c.HealthComponent!.HealthAi);
        // The hit at 0 would have opened damage again at 0.5. This call moves the end to 0.3 + 0.5
        // = 0.8, so damage is still refused at 0.6 and accepted at 0.9.
        c.IFrames(0.5f);  // restarts at t = 0.3
        world.Step(0.3f); // t = 0.6: the first window would have ended
        Assert.False(c.canTakeDamage);
        world.Step(0.3f);
        Assert.True(c.canTakeDamage);
        c.TakeDamage(10);
        Assert.Equal(80, c.HealthComponent.HealthAi);
    }

    [Fact]
    public void No_character_loses_health_while_the_squad_is_all_dead_but_healing_still_works()
    {
        var (world, c) = Make();
        world.MakeCurrent();
        c.TakeDamage(50);
        BaseCharacter.SquadAllDied = true;
        c.TakeDamage(10);
        Assert.Equal(50, c.HealthComponent!.HealthAi);
        c.Heal(20);
        Assert.Equal(70, c.HealthComponent.HealthAi);
        // The flag is set through the type, not this character, so it is put back once the checks
        // are done.
        BaseCharacter.SquadAllDied = false;
    }

    [Theory]
    [InlineData(75, true)]  // health 25 of 100 with a 25 % threshold: bars stay
    [InlineData(74, false)] // health 26: bars hide after the delay
    public void Bars_stay_shown_at_critical_health(int damage, bool shown)
    {
        SceneObject? bars = null;
        var (world, c) = Make(ch =>
        {
            // Created during setup so that the first run finds the bars and can hide them.
            bars = new SceneObject(ch.World!, "bars", ch.Transform);
            ch.hasHealthBars = true;
            ch.healthBarsParent = bars;
            ch.showHealthBarsOnCriticalHealth = true;
            ch.criticalHealthPercentage = 25;
        });
        Assert.False(bars!.ActiveSelf); // hidden at first run
        c.TakeDamage(damage);
        Assert.True(bars.ActiveSelf);
        // Outlasts the hide delay. At health 25 the threshold itself counts as critical, so the
        // bars remain; at 26 they go.
        world.Step(0.6f);
        Assert.Equal(shown, bars.ActiveSelf);
    }

    [Fact]
    public void A_hit_without_invulnerability_still_flashes_the_renderers_for_one_second()
    {
        MeshRenderer? r = null;
        var (world, c) = Make(ch =>
        {
            // Placed under the character before its first run, which collects the renderers found
            // below renderersParent.
            r = new SceneObject(ch.World!, "mesh", ch.Transform).AddComponent<MeshRenderer>();
            ch.renderersParent = ch.Transform;
        });
        Assert.Same(r, Assert.Single(c.renderers));
        c.TakeDamage(5);
        Assert.True(c.canTakeDamage);
        world.Step(0.1f);
        Assert.True(r!.HasOwnMaterial);
        // A tenth of a second into the flash the value must lie strictly between its ends, in a
        // material of the renderer's own.
        Assert.InRange(r.Material.GetFloat(Material.DamageProperty), 0.01f, 0.99f);
        // 55 steps of 0.02 s add 1.1 s to the 0.1 s already run, which takes the clock past the
        // one-second flash.
        world.StepFrames(55, Dt);
        Assert.Equal(0f, r.Material.GetFloat(Material.DamageProperty), 3);
    }
}
