/*
 * Pins down how health changes, which events it raises and how its bars follow. Make builds one
 * object with health, steps it once and then subscribes a text log to the events, so a joined
 * string shows both their order and their values. Damage is scaled by the difficulty and clamped
 * to the bounds, while healing needs no difficulty. The bar tests depend on stepping, because
 * sliders change only as the world advances.
 */
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Characters;

public class HealthTests
{
    /// <summary>
    /// The default difficulty 2 has a factor of 1, so tests that pass none see damage unscaled.
    /// </summary>
    private static (World, QXB_Health, List<string>) Make(int difficulty = 2, int min = 0, int max = 100)
    {
        var world = new World();
        world.Prefs = PreferencesStore.InMemory();
        var obj = world.CreateObject("target");
        var health = obj.AddComponent<QXB_Health>();
        health.Min = min;
        health.Max = max;
        health.Difficulty = new QXB_Diffuculty { GameDifficulty = difficulty };
        // The first step refills health. It comes before the listeners are added, so the log
        // starts empty.
        world.Step(0.02f);
        var log = new List<string>();
        health.HealthDecreaseValue.AddListener(v => log.Add("decrease " + v));
        health.TakeDamage.AddListener(() => log.Add("damage"));
        health.TakeDamageWithValue.AddListener(v => log.Add("after " + v));
        health.HealthAdded.AddListener(v => log.Add("added " + v));
        health.GetCurrentHealth.AddListener(v => log.Add("current " + v));
        health.GetCurrentHealthNormalized.AddListener(v => log.Add("normalized " + v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));
        health.Dead.AddListener(() => log.Add("dead"));
        return (world, health, log);
    }

    [Fact]
    public void Damage_and_heal_raise_their_events_in_order_with_the_callers_amounts()
    {
        var (_, health, log) = Make();
        Assert.Equal(100, health.HealthAi); // refilled at first run
        // The log shows the amount asked for first and the health that is left afterwards.
        health.HealthDecrease(30);
        Assert.Equal("decrease 30,damage,after 70,current 70,normalized 0.7", string.Join(",", log));
        log.Clear();
        health.HealthDecrease(-10); // a negative damage heals, through the damage events
        health.HealthIncrease(50);  // 80 → 100: the requested amount is reported
        Assert.Equal("decrease -10,damage,after 80,current 80,normalized 0.8,added 50,current 100,normalized 1", string.Join(",", log));
    }

    /// <summary>
    /// Levels 1, 2 and 3 multiply damage by 1.5, 1 and 0.5, and the product loses its fraction. The
    /// extreme integers check the clamping: health stops at 0 or at Max and does not overflow.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 10)]       // 1.5 × 7 = 10.5, truncated
    [InlineData(2, 7, 7)]
    [InlineData(3, 3, 1)]        // 0.5 × 3 = 1.5, truncated
    [InlineData(0, 50, 0)]       // a level outside 1..3 deals nothing
    [InlineData(4, 100000, 0)]   // not even Kill
    [InlineData(2, int.MaxValue, 100)]
    [InlineData(2, int.MinValue, 0)] // a huge negative damage fills to Max and never wraps
    public void Difficulty_scales_damage_and_truncates(int difficulty, int damage, int removed)
    {
        var (_, health, _) = Make(difficulty);
        health.HealthDecrease(damage);
        Assert.Equal(100 - removed, health.HealthAi);
    }

    [Fact]
    public void An_infinite_product_empties_health_instead_of_healing()
    {
        var (_, health, _) = Make();
        // An infinite product counts as more damage than any health can bear, while the NaN
        // further down counts as none and leaves 50 untouched.
        health.Difficulty!.Normal = float.PositiveInfinity;
        health.HealthDecrease(1);
        Assert.Equal(0, health.HealthAi);
        health.HealthAi = 50;
        health.Difficulty.Normal = float.NaN;
        health.HealthDecrease(10);
        Assert.Equal(50, health.HealthAi);
    }

    [Fact]
    public void Dead_is_raised_once_per_fall_even_when_a_listener_deals_damage_again()
    {
        var (_, health, log) = Make();
        // Damages again from inside the event. Health must already be marked dead when Dead is
        // raised, or this listener would set it off again and again.
        health.Dead.AddListener(() => health.HealthDecrease(5));
        health.HealthDecrease(150);
        health.HealthDecrease(10);
        Assert.Equal(1, log.Count(e => e == "dead"));
        Assert.True(health.isDead);
        Assert.Equal(0, health.HealthAi);

        // Rising above the minimum clears the dead mark, which arms the event for the next fall;
        // hence two in total.
        health.HealthIncrease(20); // alive again
        Assert.False(health.isDead);
        health.HealthDecrease(20);
        Assert.Equal(2, log.Count(e => e == "dead"));
    }

    [Fact]
    public void Missing_difficulty_refuses_damage_but_not_healing()
    {
        var (world, health, log) = Make();
        // Without a difficulty there is no factor to scale with, so damage stops before any event
        // and leaves only an Info message.
        health.Difficulty = null;
        health.HealthDecrease(30);
        Assert.Empty(log);
        Assert.Equal(100, health.HealthAi);
        Assert.True(world.Log.Contains(LogLevel.Info, QXB_Health.MissingDifficultyMessage));
        health.HealthAi = 40;
        health.HealthIncrease(10);
        Assert.Equal(50, health.HealthAi);
    }

    [Fact]
    public void Equal_bounds_end_every_change_dead_with_a_normalized_value_of_zero()
    {
        // With both bounds at 50 health can only sit at its minimum, which counts as dead even
        // after healing. The normalized value would divide 0 by 0 and is reported as 0 instead.
        var (_, health, log) = Make(min: 50, max: 50);
        health.HealthIncrease(5);
        Assert.True(health.isDead);
        Assert.Contains("normalized 0", log);
        health.HealthDecrease(5);
        Assert.Equal(1, log.Count(e => e == "dead"));
    }

    [Fact]
    public void Clamping_setter_raises_nothing_and_bars_show_full_at_the_end_of_the_frame()
    {
        var (world, health, log) = Make();
        health.HealthAi = 150;
        Assert.Equal(100, health.HealthAi);
        health.HealthAi = -5;
        Assert.Equal(0, health.HealthAi);
        Assert.Empty(log);

        var bar = health.SceneObject.AddComponent<Slider>();
        health.Bar02.Add(bar);
        health.Max = 200;
        // Only requests the change: the slider keeps its old maximum until the next step. It then
        // shows the full 200, although the setter last left health at 0.
        health.SetBars();
        Assert.NotEqual(200f, bar.MaxValue);
        world.Step(0.02f);
        Assert.Equal(200f, bar.MaxValue);
        Assert.Equal(200f, bar.Value);
    }

    [Fact]
    public void Quick_bar_follows_at_once_and_the_trailing_bar_after_its_delay()
    {
        var (world, health, _) = Make();
        var quick = health.SceneObject.AddComponent<Slider>();
        var trailing = health.SceneObject.AddComponent<Slider>();
        health.Bar01.Add(quick);
        health.Bar02.Add(trailing);
        // Called once both bars are in their lists, so that they start out at full health.
        health.initForBar();
        health.HealthDecrease(40);
        world.Step(0.02f);
        Assert.Equal(60f, quick.Value); // zero-length tween: done on its first update
        Assert.Equal(100f, trailing.Value);
        world.Step(0.3f);
        Assert.Equal(100f, trailing.Value); // still in its 0.4 s delay
        // The steps add up to 0.52 s here, past the 0.4 s delay, and to 0.82 s after the next,
        // when the trailing bar has arrived at 60.
        world.Step(0.2f);
        world.Step(0.3f);
        Assert.Equal(60f, trailing.Value);
    }
}
