using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Tests.Levels.SpawnerFixture;

namespace Zorvane.Game.Tests.Levels;

/// <summary>A run of the spawner on a stepped clock: cycles, slots, limits, the kill target and its events.</summary>
public class EnemySpawnerRunTests
{
    [Fact]
    public void Two_cycles_of_four_follow_the_delays_then_finish()
    {
        var f = new SpawnerFixture();
        f.Start(Info(cycles: 2, count: 4, delay: 1f, interval: 0.5f, between: 3f));
        f.RunTo(12f);

        Assert.Equal(new[] { 1f, 1.5f, 2f, 2.5f, 6f, 6.5f, 7f, 7.5f }, f.PlacedTimes);
        Assert.Equal(new[] { 1f }, f.TimesOf("started"));
        Assert.Equal(new[] { 2f }, f.TimesOf("late1"));
        Assert.Equal(new[] { 1f }, f.TimesOf("active"));
        Assert.Equal(new[] { 1f }, f.TimesOf("cycle 0"));
        Assert.Equal(new[] { 3f }, f.TimesOf("cycle end 0"));
        Assert.Equal(new[] { 6f }, f.TimesOf("cycle 1"));
        Assert.Equal(new[] { 8f }, f.TimesOf("cycle end 1"));
        // The cycle test after the last wait between cycles ends the run.
        Assert.Equal(new[] { 11f }, f.TimesOf("finished"));
        Assert.Equal(8, f.Spawner.totalSpawned);
        Assert.Equal(8, f.Spawner.totalSpawnableEnemies);
        // Every placement lands within the scatter radius of a spawn point, at its height.
        Assert.All(f.Placed, p => Assert.Contains(f.Points, pt =>
            System.Numerics.Vector3.Distance(pt.Position, p.Enemy.Transform.Position) <= f.Spawner.spawnRadius + 1e-3f
            && p.Enemy.Transform.Position.Y == pt.Position.Y));
    }

    [Theory]
    [MemberData(nameof(KillTargets))]
    public void Kill_target_of_a_run(string _, EnemySpawnInfo info, int expected)
    {
        Assert.Equal(expected, EnemySpawner.KillTargetOf(info));
    }

    public static TheoryData<string, EnemySpawnInfo, int> KillTargets() => new()
    {
        { "caps 3 + 2", Info(weights: [W(EnemyClass.Bug01, cap: 3), W(EnemyClass.Bug02, cap: 2)]), 5 },
        { "uncapped, 2 cycles of 4", Info(cycles: 2, count: 4, weights: [W(EnemyClass.Bug01), W(EnemyClass.Bug02)]), 8 },
        { "uncapped, endless", Info(cycles: -1, weights: [W(EnemyClass.Bug01)]), -1 },
        { "mixed cap and uncapped, endless: the caps give no target", Info(cycles: -1, weights: [W(EnemyClass.Bug01, cap: 1), W(EnemyClass.Bug02)]), -1 },
        { "mixed cap and uncapped, 2 cycles of 4", Info(cycles: 2, count: 4, weights: [W(EnemyClass.Bug01, cap: 1), W(EnemyClass.Bug02)]), 8 },
        { "the total limit wins over the caps", Info(maxTotal: 6, weights: [W(EnemyClass.Bug01, cap: 3)]), 6 },
        { "the total limit wins over the cycles", Info(cycles: -1, maxTotal: 2, weights: [W(EnemyClass.Bug01)]), 2 },
        { "no entries", new EnemySpawnInfo(), 0 },
    };

    [Fact]
    public void A_mixed_wave_is_all_killed_only_after_its_last_enemy_not_at_the_first()
    {
        // One capped and one uncapped class: the caps alone would give a target of 0 and open a Kill door at once.
        var f = new SpawnerFixture();
        f.Start(Info(cycles: 2, count: 2, weights: [W(EnemyClass.Bug01, cap: 1), W(EnemyClass.Bug02)]));
        f.RunTo(6f);
        Assert.Equal(4, f.Placed.Count);
        for (int i = 0; i < 3; i++)
        {
            Kill(f.Placed[i].Enemy);
            Assert.Equal(0, f.AllKilled);
        }
        Kill(f.Placed[3].Enemy);
        Assert.Equal(1, f.AllKilled);
        Assert.Single(f.TimesOf("all dead"));
        Assert.Equal(1, f.Events.Count(e => e.What == "inactive"));
    }

    [Fact]
    public void An_endless_wave_has_no_target_and_reports_every_kill_with_the_running_count()
    {
        var f = new SpawnerFixture();
        f.Start(Info(cycles: -1, count: 2, between: 1f));
        f.RunTo(20f);
        Assert.Equal(EnemySpawner.EndlessCycles, f.Spawner.totalCycles);
        Assert.Equal(-1, f.Spawner.totalSpawnableEnemies);
        Assert.Empty(f.TimesOf("finished"));
        Assert.True(f.Placed.Count >= 20);
        Kill(f.Placed[0].Enemy);
        Kill(f.Placed[1].Enemy);
        Kill(f.Placed[2].Enemy);
        Assert.Equal(new[] { 1, 2, 3 }, f.TotalKilled);
        Assert.Equal(0, f.AllKilled);
    }

    [Fact]
    public void Full_caps_leave_the_remaining_slots_empty_but_each_still_waits_its_interval()
    {
        var f = new SpawnerFixture();
        f.Start(Info(count: 8, delay: 1f, interval: 0.5f, between: 0.5f, weights: [W(EnemyClass.Bug01, cap: 3), W(EnemyClass.Bug02, cap: 2)]));
        f.RunTo(8f);
        Assert.Equal(new[] { 1f, 1.5f, 2f, 2.5f, 3f }, f.PlacedTimes);
        Assert.Equal(3, f.PlacedClasses.Count(c => c == EnemyClass.Bug01));
        Assert.Equal(2, f.PlacedClasses.Count(c => c == EnemyClass.Bug02));
        // Eight slots of 0.5 s from 1 s, then the wait between cycles, then the cycle test ends the run.
        Assert.Equal(new[] { 5f }, f.TimesOf("cycle end 0"));
        Assert.Equal(new[] { 5.5f }, f.TimesOf("finished"));
        Assert.Equal(5, f.Spawner.totalSpawned);
    }

    [Fact]
    public void Once_three_of_a_capped_class_are_placed_only_the_other_class_is_chosen()
    {
        var f = new SpawnerFixture(seed: 3);
        f.Start(Info(count: 5, weights: [W(EnemyClass.Bug01, weight: 100f, cap: 3), W(EnemyClass.Bug02, weight: 0.01f, cap: 2)]));
        f.RunTo(5f);
        EnemyClass[] placed = f.PlacedClasses;
        int third = Enumerable.Range(0, placed.Length).Where(i => placed[i] == EnemyClass.Bug01).ElementAt(2);
        Assert.All(placed[(third + 1)..], c => Assert.Equal(EnemyClass.Bug02, c));
        Assert.Equal(5, placed.Length);
    }

    [Fact]
    public void At_most_four_active_the_fifth_waits_in_half_second_steps_until_one_dies()
    {
        var f = new SpawnerFixture();
        f.Start(Info(count: 6, delay: 1f, interval: 0.5f, maxActive: 4, weights: [W(EnemyClass.Bug01), W(EnemyClass.Bug02)]));
        f.RunTo(4.7f);
        Assert.Equal(new[] { 1f, 1.5f, 2f, 2.5f }, f.PlacedTimes);
        // Slot 4 looked at 3.0, 3.5, 4.0, 4.5; a death at 4.7 lets the check at 5.0 place it.
        Kill(f.Placed[0].Enemy);
        f.RunTo(6f);
        Assert.Equal(new[] { 1f, 1.5f, 2f, 2.5f, 5f }, f.PlacedTimes);
        Assert.Equal(4, f.Active.Count);
    }

    [Fact]
    public void A_class_at_its_active_limit_is_chosen_again_after_the_wait()
    {
        var f = new SpawnerFixture();
        f.Start(Info(count: 3, weights: [W(EnemyClass.Egg01, maxActive: 1)]));
        f.RunTo(4f);
        Assert.Equal(new[] { 1f }, f.PlacedTimes);
        Kill(f.Placed[0].Enemy);
        f.RunTo(5f);
        Assert.Equal(2, f.Placed.Count);
    }

    [Fact]
    public void A_total_limit_of_zero_requests_nothing_and_ends_the_first_cycle_at_once()
    {
        var f = new SpawnerFixture();
        f.Start(Info(cycles: 3, maxTotal: 0));
        f.RunTo(3f);
        Assert.Empty(f.Placed);
        Assert.Equal(0, f.Spawner.totalSpawned);
        Assert.Equal(new[] { "started", "active", "cycle 0", "cycle end 0", "finished", "late1" }, f.Events.Select(e => e.What).ToArray());
        Assert.Equal(new[] { 1f }, f.TimesOf("finished"));
    }

    [Fact]
    public void Before_the_squad_has_spawned_the_loop_ends_at_once_without_events()
    {
        var f = new SpawnerFixture(herosSpawned: false);
        f.Start(Info());
        f.RunTo(5f);
        Assert.Empty(f.Placed);
        Assert.Empty(f.TimesOf("cycle 0"));
        Assert.Empty(f.TimesOf("finished"));
        Assert.NotNull(f.Spawner.spawnCoroutine);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 3, 3)]
    [InlineData(-1, 5, 0)]
    public void Thresholds_notify_once_per_run_from_one_on(int threshold, int atPlacement, int notices)
    {
        var f = new SpawnerFixture();
        EnemySpawnInfo info = Info(count: 5);
        info.notifyTotalCount = threshold;
        info.notifyActiveCount = threshold;
        f.Start(info);
        f.RunTo(5f);
        Assert.Equal(5, f.Placed.Count);
        Assert.Equal(notices > 0 ? 1 : 0, f.TimesOf("total threshold").Length);
        Assert.Equal(notices > 0 ? 1 : 0, f.TimesOf("active threshold").Length);
        if (notices > 0) Assert.Equal(f.PlacedTimes[atPlacement - 1], f.TimesOf("total threshold")[0]);
    }

    [Fact]
    public void A_pool_that_cannot_hand_out_counts_the_request_but_the_loop_goes_on_by_what_was_placed()
    {
        var f = new SpawnerFixture();
        f.Spawner.SpawnnableEnemies.Clear(); // no pool key for any class
        f.Start(Info(count: 3, maxTotal: 2));
        f.RunTo(6f);
        Assert.Empty(f.Placed);
        Assert.Equal(2, f.Spawner.totalSpawned);
        // Two slots requested; the third may not spawn, and the placed count (0) never reaches the limit: the cycle
        // runs out its slots and the cycles end.
        Assert.Equal(new[] { 2.5f }, f.TimesOf("cycle end 0"));
    }
}

/// <summary>Pausing, resuming, ramping up at the first hero's death and down when the squad is dead.</summary>
public class EnemySpawnerRampTests
{
    [Theory]
    [InlineData(1.7f, 0, 1)] // during the wait after slot 1: slot 1 again
    [InlineData(3.2f, 0, 0)] // during the wait between cycles: the finished cycle again from slot 0
    public void Resuming_after_a_pause_starts_where_the_loop_stood(float pauseAt, int cycle, int slot)
    {
        var f = new SpawnerFixture();
        f.Start(Info(cycles: 2, count: 4, between: 3f));
        f.RunTo(pauseAt);
        int placedBefore = f.Placed.Count;
        f.Spawner.PauseSpawning();
        f.RunTo(pauseAt + 2f);
        Assert.Equal(placedBefore, f.Placed.Count);

        f.Spawner.ResumeSpawning();
        Assert.False(f.Spawner.paused);
        Assert.Equal(cycle, f.Spawner.lastCycle);
        Assert.Equal(slot, f.Spawner.lastSpawnedInCycle);
        Assert.Equal(2, f.TimesOf("cycle " + cycle).Length); // the cycle starts again
        Assert.Equal(placedBefore + 1, f.Placed.Count); // the resumed loop's first step places at once
    }

    [Fact]
    public void First_death_pauses_the_wave_and_runs_the_aggressive_ramped_up_wave()
    {
        var f = new SpawnerFixture();
        f.Start(Info(cycles: 3, count: 4, weights: [W(EnemyClass.Egg01)]));
        f.RunTo(2.2f); // slots 0..2 placed
        f.HeroDies(0);
        Assert.True(f.Spawner.rampedUpSpawns);
        Assert.True(f.Spawner.paused);
        Assert.True(BaseEnemy.aggressiveEnemies);
        Assert.True(f.World.Log.Contains(LogLevel.Info, "spawntest trying ramping UP, BaseHero.deadHeros.Count = 1"));
        Assert.True(f.World.Log.Contains(LogLevel.Info, "spawntest revivetest ramping UP"));
        f.RunTo(6f);

        // The normal wave (eggs) placed nothing more; the ramped-up wave (Bug01) placed 3 per cycle, 0.3 s apart, 2 s between.
        Assert.Equal(3, f.PlacedClasses.Count(c => c == EnemyClass.Egg01));
        float[] bugs = f.Placed.Where(p => p.Enemy.EnemyClass == EnemyClass.Bug01).Select(p => MathF.Round(p.T, 2)).ToArray();
        Assert.Equal(new[] { 2.2f, 2.5f, 2.8f, 5.1f, 5.4f, 5.7f }, bugs);
        Assert.Equal(3, f.Spawner.totalSpawned);
        Assert.Equal(6, f.Spawner.totalSpawned_RampedUp);
        // The ramped-up wave raises no cycle or progress events of its own.
        Assert.Equal(new[] { 1f }, f.TimesOf("cycle 0"));
    }

    [Theory]
    [InlineData("second death", false)]
    [InlineData("after a stop without a new start", false)]
    [InlineData("after the run ended by itself", true)]
    public void Ramp_up_needs_exactly_one_dead_hero_and_a_begun_run(string situation, bool rampsUp)
    {
        var f = new SpawnerFixture();
        f.Start(Info(count: 2));
        switch (situation)
        {
            case "second death":
                f.RunTo(1.2f);
                f.HeroDies(0);
                f.Spawner.RampDownEnemySpawns();
                f.Spawner.ResumeSpawning();
                f.HeroDies(1);
                break;
            case "after a stop without a new start":
                f.RunTo(1.2f);
                f.Spawner.StopSpawningEnemies();
                f.HeroDies(0);
                break;
            default:
                f.RunTo(4f);
                Assert.Single(f.TimesOf("finished"));
                f.HeroDies(0);
                break;
        }
        Assert.Equal(rampsUp, f.Spawner.rampedUpSpawns);
    }

    [Fact]
    public void When_the_squad_is_down_the_ramped_up_biters_run_away_and_the_revive_resumes_the_wave()
    {
        var f = new SpawnerFixture();
        f.Start(Info(cycles: 2, count: 4, weights: [W(EnemyClass.Egg01)]));
        f.RunTo(1.7f); // slots 0 and 1 placed, waiting after slot 1
        f.HeroDies(0);
        f.RunTo(2.6f); // three ramped-up biters
        f.HeroDies(1);
        f.HeroDies(2);

        Assert.True(BaseHero.AllHerosDied);
        Assert.False(f.Spawner.rampedUpSpawns);
        Assert.False(BaseEnemy.aggressiveEnemies);
        Assert.True(f.Spawner.paused);
        List<BaseEnemy> biters = f.Placed.Where(p => p.Enemy.EnemyClass == EnemyClass.Bug01).Select(p => p.Enemy).ToList();
        Assert.Equal(3, biters.Count);
        Assert.All(biters, b => Assert.True(b.GetComponent<Blackboard>()!.Get<bool>(BaseBiterEnemy.RunAwayKey)));
        Assert.All(f.Placed.Where(p => p.Enemy.EnemyClass == EnemyClass.Egg01), p => Assert.Null(p.Enemy.GetComponent<Blackboard>()));
        int placed = f.Placed.Count;
        f.RunTo(6f);
        Assert.Equal(placed, f.Placed.Count); // nothing spawns while the squad lies dead

        f.SquadRevived();
        Assert.False(f.Spawner.paused);
        Assert.Equal(1, f.Spawner.lastSpawnedInCycle); // slot 1 again: its enemy had been requested before the pause
        f.RunTo(20f);
        Assert.Equal(2 + 7, f.PlacedClasses.Count(c => c == EnemyClass.Egg01));
        Assert.Single(f.TimesOf("finished"));
    }

    [Fact]
    public void Enabling_logic_in_ramped_up_mode_lets_the_resumed_loop_make_one_step_then_ramps_up_afresh()
    {
        var f = new SpawnerFixture();
        f.Start(Info(cycles: 2, count: 4, weights: [W(EnemyClass.Egg01)]));
        f.RunTo(1.7f);
        f.HeroDies(0);
        f.RunTo(2.6f);
        f.Spawner.PauseAllEnemyLogic();
        Assert.All(f.Active, e => Assert.False(e.canTakeDamage));
        int eggs = f.PlacedClasses.Count(c => c == EnemyClass.Egg01);
        int cycleStarts = f.TimesOf("cycle 0").Length;

        f.Spawner.EnableAllEnemyLogic();
        Assert.All(f.Active, e => Assert.True(e.canTakeDamage));
        Assert.Equal(cycleStarts + 1, f.TimesOf("cycle 0").Length);
        Assert.Equal(eggs + 1, f.PlacedClasses.Count(c => c == EnemyClass.Egg01)); // its one attempt
        Assert.True(f.Spawner.rampedUpSpawns);
        Assert.True(f.Spawner.paused);
        Assert.Equal(1, f.Spawner.totalSpawned_RampedUp); // ramped-up counters start afresh, its first biter placed
        f.RunTo(5f);
        Assert.Equal(eggs + 1, f.PlacedClasses.Count(c => c == EnemyClass.Egg01));
    }

    [Fact]
    public void Ramping_up_while_a_ramped_up_loop_runs_replaces_it()
    {
        var f = new SpawnerFixture();
        f.Start(Info(cycles: 3, count: 4, weights: [W(EnemyClass.Egg01)]));
        f.RunTo(1.2f);
        f.HeroDies(0);
        f.RunTo(1.4f);
        f.Spawner.RampUpEnemySpawns();
        f.RunTo(5f);
        float[] bugs = f.Placed.Where(p => p.Enemy.EnemyClass == EnemyClass.Bug01).Select(p => MathF.Round(p.T, 2)).ToArray();
        // The first loop placed at 1.2; the second started at 1.4 and alone places from then on.
        Assert.Equal(new[] { 1.2f, 1.4f, 1.7f, 2f, 4.3f, 4.6f, 4.9f }, bugs);
        Assert.Equal(6, f.Spawner.totalSpawned_RampedUp);
    }
}

/// <summary>Deaths, hand-over to the next room, and the mended edges of the spawner.</summary>
public class EnemySpawnerCareTests
{
    [Fact]
    public void A_reused_enemy_is_counted_once_per_death_by_whichever_loop_placed_it()
    {
        var f = new SpawnerFixture();
        EnemySpawner s = f.Spawner;
        s.rampedUpEnemySpawnData!.EnemySpawnInfo.enemyWeights = [W(EnemyClass.Egg01)];
        f.Start(Info(count: 3, weights: [W(EnemyClass.Egg01)]));
        // Each enemy dies before the next slot, so the pool hands out the same copy again.
        for (int i = 0; i < 3; i++)
        {
            f.RunTo(1.1f + 0.5f * i);
            Kill(f.Placed[^1].Enemy);
        }
        Assert.Equal(3, f.Placed.Count);
        Assert.Single(f.Placed.Select(p => p.Enemy).Distinct());
        BaseEnemy egg = f.Placed[0].Enemy;
        int listeners = egg.OnDied.ListenerCount; // the egg's own reactions and the spawner's one subscription
        Assert.Equal(2, listeners);
        Assert.Equal(3, s.totalKilled);
        Assert.Equal(1, f.AllKilled); // target 3 (1 × 3): reached at the third death only
        Assert.Equal(new[] { egg.SceneObject, egg.SceneObject, egg.SceneObject }, f.Forwarded);

        // A new run: the same copy placed by the ramped-up loop counts nothing for the normal loop.
        f.Start(Info(cycles: 2, count: 3, delay: 0.5f, weights: [W(EnemyClass.Bug02)]));
        f.RunTo(0.6f);
        f.HeroDies(0);
        Assert.Same(egg, f.Placed[^1].Enemy);
        Kill(egg);
        Assert.Equal(0, s.totalKilled);
        Assert.Equal(listeners, egg.OnDied.ListenerCount);
        Assert.Equal(4, f.Forwarded.Count);
    }

    [Fact]
    public void Stopping_hands_the_enemies_to_the_previous_room_which_clearing_sends_back_to_the_pool()
    {
        var f = new SpawnerFixture();
        f.Start(Info(count: 4, weights: [W(EnemyClass.Bug01), W(EnemyClass.Egg01)]));
        f.RunTo(2.2f);
        List<BaseEnemy> placed = f.Placed.Select(p => p.Enemy).ToList();
        f.Spawner.StopSpawningEnemies();
        Assert.Equal(new[] { "stopped", "finished", "inactive" }, f.Events.TakeLast(3).Select(e => e.What).ToArray());
        Assert.Null(f.Spawner.spawnCoroutine);
        Assert.Empty(f.Spawner.spawnedEnemies);
        Assert.Equal(placed.ToHashSet(), f.Spawner.enemiesInPreviousRoom.ToHashSet());
        f.RunTo(5f);
        Assert.Equal(3, f.Placed.Count);

        // An enemy handed over still reaches the room's watch when it dies, but counts for no loop.
        Kill(placed[0]);
        Assert.Equal(0, f.Spawner.totalKilled);
        Assert.Single(f.Forwarded);

        f.Spawner.ClearSpawnedEnemies();
        Assert.Empty(f.Spawner.enemiesInPreviousRoom);
        Assert.Empty(f.Active);
    }

    [Fact]
    public void Starting_twice_leaves_one_loop_that_a_stop_ends()
    {
        var f = new SpawnerFixture();
        f.Start(Info(count: 100, delay: 1f));
        f.RunTo(0.5f);
        f.Spawner.StartSpawning(Info(count: 100, delay: 1f), f.Points);
        f.RunTo(4f);
        // The second start's loop replaced the first at 1.5 s; one loop places one enemy per 0.5 s.
        Assert.Equal(new[] { 1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f }, f.PlacedTimes);
        f.Spawner.StopSpawningEnemies();
        f.RunTo(8f);
        Assert.Equal(7, f.Placed.Count);
    }

    [Fact]
    public void A_stop_during_the_initial_delay_does_not_cancel_the_start()
    {
        var f = new SpawnerFixture();
        f.Start(Info(count: 2));
        f.RunTo(0.5f);
        f.Spawner.StopSpawningEnemies();
        f.RunTo(3f);
        Assert.Equal(new[] { 1f, 1.5f }, f.PlacedTimes);
    }

    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 0 }, 2f, EnemyClass.Egg01)] // the top of the range: the open Egg01, not the default class
    [InlineData(new[] { 2, 1, 2 }, new[] { 0, 2 }, 1f, EnemyClass.Bug02)] // Bug01 and Egg01 full: never the full default class
    [InlineData(new[] { 1, 1 }, new int[0], 0.5f, EnemyClass.Bug02)] // plain walk
    [InlineData(new[] { 1, 1 }, new int[0], 1.5f, EnemyClass.Egg01)]
    [InlineData(new[] { 1, 1 }, new int[0], 2f, EnemyClass.Egg01)]
    public void The_weighted_walk_skips_full_caps_and_falls_back_to_the_last_open_entry(int[] weights, int[] fullCaps, float r, EnemyClass expected)
    {
        // Entries: Bug02 (or Bug01 first when three weights), then Egg01; fullCaps lists entries capped at what was placed.
        EnemyClass[] classes = weights.Length == 3 ? [EnemyClass.Bug01, EnemyClass.Bug02, EnemyClass.Egg01] : [EnemyClass.Bug02, EnemyClass.Egg01];
        var list = new List<EnemyWeight>();
        var placed = new Dictionary<EnemyClass, int>();
        for (int i = 0; i < classes.Length; i++)
        {
            bool full = fullCaps.Contains(i);
            list.Add(W(classes[i], weights[i], cap: full ? 1 : -1));
            if (full) placed[classes[i]] = 1;
        }
        Assert.Equal(expected, EnemySpawner.ChooseClass(list, placed, r));
    }

    [Fact]
    public void Destroyed_spawn_points_are_skipped_and_with_none_left_slots_pass_with_one_warning()
    {
        var f = new SpawnerFixture();
        for (int i = 0; i < 3; i++) f.Points[i].SceneObject.Destroy();
        f.World.Step(Dt);
        f.Start(Info(count: 3));
        f.RunTo(3f);
        Assert.Equal(3, f.Placed.Count);
        Assert.All(f.Placed, p => Assert.InRange(System.Numerics.Vector3.Distance(p.Enemy.Transform.Position, f.Points[3].Position), 0f, 2.001f));

        f.Points[3].SceneObject.Destroy();
        f.World.Step(Dt);
        f.Start(Info(cycles: 2, count: 3));
        f.RunTo(6f);
        Assert.Equal(3, f.Placed.Count);
        Assert.Equal(0, f.Spawner.totalSpawned);
        Assert.Equal(1, f.World.Log.Count(LogLevel.Warning, "no usable spawn point"));
        Assert.Single(f.TimesOf("cycle end 1"));

        f.Spawner.StartSpawning(Info(count: 1), new List<Transform>());
        f.RunTo(9f);
        Assert.Equal(2, f.World.Log.Count(LogLevel.Warning, "no usable spawn point"));
    }

    [Fact]
    public void A_new_chapter_run_ends_the_old_wave_so_no_resume_restarts_it()
    {
        // A fail without revive: ramped up, then the squad died, leaving the normal loop paused.
        var f = new SpawnerFixture();
        f.Start(Info(cycles: 2, count: 4, weights: [W(EnemyClass.Egg01)]));
        f.RunTo(1.7f);
        f.HeroDies(0);
        f.RunTo(2.6f);
        f.HeroDies(1);
        f.HeroDies(2);
        // and a run started whose initial delay is still waiting.
        f.Spawner.StartSpawning(Info(count: 4), f.Points);
        Assert.True(f.Spawner.paused);

        f.Spawner.ResetForNewRun();
        Assert.Empty(f.Active);
        Assert.False(f.Spawner.paused);
        Assert.False(f.Spawner.rampedUpSpawns);
        Assert.Null(f.Spawner.spawnCoroutine);
        Assert.Null(f.Spawner.spawnCoroutine_RampedUp);
        Assert.Empty(f.Spawner.spawnedEnemies);
        Assert.Empty(f.Spawner.spawnedEnemies_RampedUp);
        Assert.Empty(f.Spawner.enemiesInPreviousRoom);

        int placed = f.Placed.Count;
        f.Spawner.EnableAllEnemyLogic(); // what the new run's start does
        f.SquadRevived();
        f.HeroDies(0);
        f.RunTo(10f);
        Assert.Equal(placed, f.Placed.Count);
    }

    [Fact]
    public void A_steady_wave_of_reused_enemies_allocates_nothing_per_frame()
    {
        // Enemies whose own enable and disable steps allocate nothing, so what is measured is the spawner's part.
        var f = new SpawnerFixture(quietEnemies: true);
        f.Start(Info(cycles: -1, count: 3, delay: 0.5f, interval: 0.1f, between: 0.2f, maxActive: 2,
            weights: [W(EnemyClass.Bug01, 2f, maxActive: 1), W(EnemyClass.Bug02, maxActive: 1), W(EnemyClass.Egg01, maxActive: 1)]));
        var living = new List<BaseEnemy>(16);
        void Frame(int n)
        {
            f.World.Step(Dt);
            if (n % 3 != 0) return;
            living.Clear();
            foreach (List<BaseEnemy> l in f.Spawner.spawnedEnemies.Values) living.AddRange(l);
            for (int i = 0; i < living.Count; i++) Kill(living[i]);
        }
        f.Quiet();
        // One copy of each kind, at most one of each out: warm up until every class (so every copy) has been placed once.
        int frame = 0;
        while (f.Spawner.spawnedEnemies.Count < 3 && frame < 2000) Frame(frame++);
        for (int i = 0; i < 100; i++) Frame(frame++);
        int placedBefore = f.Placed.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame(frame++);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(f.Placed.Count - placedBefore > 30);
        Assert.Equal(0, allocated);
    }
}
