/*
 * Checks the level content from the loaded files up to what the game makes of them. Tests load
 * chapters and presets through a world's Resources; the preset test also parses the same JSON
 * directly, so its expected values follow the files when they are tuned. The chapters' shape, by
 * contrast, is fixed in s_road, and both chapters must match it room by room. The last tests put
 * the data to use: RewardsManager turns a chapter into payouts, and SpawnerFixture plays the easy
 * wave against the clock.
 */
using System.Text.Json.Nodes;
using Zorvane.Engine;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The chapters, wave presets and reward table under content/Levels, read as the game reads them.</summary>
public class LevelContentTests
{
    /// <summary>
    /// Gives a new world on each call, made the current one so that code reaching for the current
    /// world finds it.
    /// </summary>
    private static World NewWorld()
    {
        var world = new World(2);
        world.MakeCurrent();
        return world;
    }

    public static TheoryData<string> Chapters => new() { "Levels/Chapter1", "Levels/Chapter2" };

    // The default chapter's road: area, objective, lock, and whether a wave comes (the preset's name).
    private static readonly (AreaType Area, AreObjectiveType Objective, DoorLockType Lock, bool Wave, bool Endless)[] s_road =
    [
        (AreaType.Start, AreObjectiveType.None, DoorLockType.None, false, false),
        (AreaType.Default, AreObjectiveType.Kill, DoorLockType.None, true, false),
        (AreaType.Default, AreObjectiveType.Kill, DoorLockType.Weld, true, false),
        (AreaType.Mission, AreObjectiveType.Kill, DoorLockType.None, true, true),
        (AreaType.Chest, AreObjectiveType.None, DoorLockType.None, false, false),
        (AreaType.Default, AreObjectiveType.Collect, DoorLockType.Key, true, false),
        (AreaType.Default, AreObjectiveType.Kill, DoorLockType.Puzzle, true, false),
        (AreaType.End, AreObjectiveType.None, DoorLockType.None, false, false),
    ];

    [Theory]
    [MemberData(nameof(Chapters))]
    public void A_chapter_walks_every_kind_of_room_in_order_and_its_data_holds_together(string path)
    {
        World world = NewWorld();
        RoomData chapter = world.Resources.Load<RoomData>(path)!;
        Assert.NotNull(chapter);
        Assert.False(world.Log.Contains(LogLevel.Error, ""));
        Assert.NotEmpty(chapter.Description);
        // The counts must agree first: the loop runs over the chapter's levels and indexes s_road
        // with the same i.
        Assert.Equal(s_road.Length, chapter.Levels.Count);
        for (int i = 0; i < chapter.Levels.Count; i++)
        {
            RoomInfo level = chapter.Levels[i];
            var want = s_road[i];
            // Level numbers start at 1 while the list starts at 0, so index 3, the mission room,
            // is level 4.
            Assert.Equal(i + 1, level.Level);
            Assert.Equal((want.Area, want.Objective, want.Lock, want.Wave), (level.AreaType, level.ObjectiveType, level.DoorLockType, level.spawnEnemies));
            Assert.Equal((5f, 10f), (level.WeldDuration, level.BotPuzzleDuration));
            Assert.NotEmpty(chapter.AreaPoolOf(level.AreaType));
            Assert.All(chapter.AreaPoolOf(level.AreaType), r => Assert.True(r.IsValid));
            // A locked door needs an objective that does not open it at once.
            if (level.DoorLockType != DoorLockType.None) Assert.NotEqual(AreObjectiveType.None, level.ObjectiveType);
            if (!level.spawnEnemies) continue;
            // A spawning level names its preset (the entry dialogue reads it even for a level's own settings).
            Assert.NotNull(level.EnemySpawnData);
            Assert.True(level.TryGetSpawnInfo(out EnemySpawnInfo? info));
            Assert.True(info.autoSpawn);
            // A negative cycle count means the wave never ends; only the mission room in s_road
            // wants that.
            Assert.Equal(want.Endless, info.cycles.GetValue() < 0);
        }
        Assert.Equal(AreaType.Start, chapter.Levels[0].AreaType);
        Assert.False(chapter.Levels[^1].spawnEnemies);
    }

    [Fact]
    public void The_harder_chapter_shares_no_preset_with_the_first_and_pays_more()
    {
        World world = NewWorld();
        RoomData one = world.Resources.Load<RoomData>("Levels/Chapter1")!;
        RoomData two = world.Resources.Load<RoomData>("Levels/Chapter2")!;
        Assert.Equal([new RewardData(CurrencyType.Gold, 100), new RewardData(CurrencyType.Diamond, 5)], one.BaseRewards);
        Assert.Equal([new RewardData(CurrencyType.Gold, 150), new RewardData(CurrencyType.Diamond, 8)], two.BaseRewards);
        // Presets are shared instances: every easy room of chapter 1 reads the one Wave_Easy record, and every level reads
        // the record its file names.
        Assert.Same(world.Resources.Load<EnemySpawnData>("Levels/Wave_Easy"), one.Levels[1].EnemySpawnData);
        Assert.Same(one.Levels[1].EnemySpawnData, one.Levels[2].EnemySpawnData);
        foreach ((RoomData chapter, string file) in new[] { (one, "Chapter1"), (two, "Chapter2") })
        {
            JsonArray levels = ContentFile("Levels", file)["Levels"]!.AsArray();
            for (int i = 0; i < levels.Count; i++)
            {
                // Levels whose file entry names no preset are passed over; for the others the same
                // instance is required, not merely equal values.
                if (levels[i]!["EnemySpawnData"] is { } named) Assert.Same(world.Resources.Load<EnemySpawnData>((string)named!), chapter.Levels[i].EnemySpawnData);
            }
        }
        Assert.Same(world.Resources.Load<EnemySpawnData>("Levels/Wave_Hard"), two.Levels[1].EnemySpawnData);
        Assert.Same(world.Resources.Load<EnemySpawnData>("Levels/Wave_HardEndless"), two.Levels[3].EnemySpawnData);
        // A level without a preset gives null, which Intersect would report as shared if both
        // chapters had one; OfType drops it.
        Assert.Empty(one.Levels.Select(l => l.EnemySpawnData).Intersect(two.Levels.Select(l => l.EnemySpawnData)).OfType<EnemySpawnData>());
    }

    /// <summary>A shipped content file as JSON.</summary>
    private static JsonNode ContentFile(string folder, string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ResourceLibrary.DefaultContentRoot, folder, name + ".json")))!;

    /// <summary>The wave presets of content/Levels (every "Wave_" file), read from their files.</summary>
    public static TheoryData<string> WavePresets()
    {
        var names = new TheoryData<string>();
        // Ordinal order makes the case list the same whatever order the file system returns.
        foreach (string file in Directory.GetFiles(Path.Combine(ResourceLibrary.DefaultContentRoot, "Levels"), "Wave_*.json").Order(StringComparer.Ordinal))
        {
            names.Add(Path.GetFileNameWithoutExtension(file));
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(WavePresets))]
    public void Wave_presets_reach_the_spawner_as_their_files_say(string name)
    {
        // The expected values are the file's own (tuning changes them): cycles, per cycle, at most active, between
        // cycles, between enemies, the first delay, the weights; the kill target follows from them (none when endless).
        JsonNode file = ContentFile("Levels", name)["EnemySpawnInfo"]!;
        int cycles = (int)file["cycles"]!, perCycle = (int)file["spawnCountPerCycle"]!, maxActive = (int)file["maxTotalActiveEnemies"]!;
        float between = (float)file["delayBetweenCycles"]!, interval = (float)file["spawnInterval"]!, initial = (float)file["initialSpawnDelay"]!;
        // Two cycles of four give a target of 8 kills; a negative count gives -1, as an endless
        // wave has no last kill.
        int killTarget = cycles < 0 ? -1 : cycles * perCycle;
        string weights = string.Join(",", file["enemyWeights"]!.AsArray().Select(w => $"{(string)w!["enemyClass"]!} {(float)w["spawnWeight"]!}"));
        Assert.True(cycles != 0 && perCycle > 0 && maxActive > 0, $"{name}: a preset that places nobody.");

        World world = NewWorld();
        EnemySpawnInfo info = world.Resources.Load<EnemySpawnData>("Levels/" + name)!.EnemySpawnInfo;
        // The last -1 is fixed here and not read from the file, so a preset with a total limit of
        // its own fails this test.
        Assert.Equal((cycles, perCycle, maxActive, -1), (info.cycles.GetValue(), info.spawnCountPerCycle.GetValue(), info.maxTotalActiveEnemies, info.maxTotalSpawnedEnemies));
        Assert.Equal((between, interval), (info.delayBetweenCycles.GetValue(), info.spawnInterval.GetValue()));
        Assert.Equal(killTarget, EnemySpawner.KillTargetOf(info));
        Assert.Equal(weights, string.Join(",", info.enemyWeights.Select(w => $"{w.enemyClass} {w.spawnWeight}")));
        Assert.All(info.enemyWeights, w => Assert.Equal((-1, -1), (w.maxSpawnCount, w.maxActive)));
        Assert.Equal(initial, info.initialSpawnDelay.GetValue());
    }

    [Fact]
    public void The_levels_folder_sorts_its_mixed_files_by_type()
    {
        World world = NewWorld();
        Assert.Equal(new[] { "Chapter1", "Chapter2" }, world.Resources.LoadAll<RoomData>("Levels").Select(c => c.Name).ToArray());
        // The expected count comes from the Wave_ files themselves, so a preset saved under
        // another name, or one that does not load as EnemySpawnData, breaks the match.
        Assert.Equal(WavePresets().Count, world.Resources.LoadAll<EnemySpawnData>("Levels").Count);
        Assert.Single(world.Resources.LoadAll<LevelRewards>("Levels"));
        Assert.False(world.Log.Contains(LogLevel.Error, ""));
    }

    /// <summary>
    /// Less the base rewards, both chapters leave the same sum for their rooms: 540 - 100 = 440 and
    /// 590 - 150 = 440 gold, 15 - 5 = 10 and 18 - 8 = 10 diamonds. Changing a base reward, a room's
    /// share or the number of rooms means changing these totals.
    /// </summary>
    [Theory]
    [InlineData("Levels/Chapter1", 540, 15)]
    [InlineData("Levels/Chapter2", 590, 18)]
    public void A_won_chapter_with_the_character_at_level_one_pays_its_base_and_every_room(string path, int gold, int diamond)
    {
        World world = NewWorld();
        RoomData chapter = world.Resources.Load<RoomData>(path)!;
        RewardsManager rewards = world.CreateObject("Rewards").AddComponent<RewardsManager>();
        // The manager is made by hand, so its reward table and upgrade costs must both be given
        // before CalculateRewards is called.
        rewards.LevelRewardDatas = world.Resources.Load<LevelRewards>("Levels/LevelRewards")!.LevelRewardDatas;
        // The Character item's first upgrade costs Gold 100 and Diamond 5.
        rewards.upgradeCosts = new FixedCosts(new Dictionary<string, int> { ["Gold"] = 100, ["Diamond"] = 5 });
        Assert.Equal([new TotalRewardData("Base Reward", new RewardData(CurrencyType.Gold, gold)), new TotalRewardData("Base Reward", new RewardData(CurrencyType.Diamond, diamond))],
            rewards.CalculateRewards(true, chapter, chapter.Levels.Count));
        // Lost in room 2 of 8 (fail counts CurrentLevel − 2 = 0 levels): nothing.
        Assert.Empty(rewards.CalculateRewards(false, chapter, 0));
    }

    [Fact]
    public void The_easy_wave_brings_two_cycles_of_four_and_its_last_kill_completes_the_room()
    {
        var f = new SpawnerFixture();
        EnemySpawnInfo easy = f.World.Resources.Load<EnemySpawnData>("Levels/Wave_Easy")!.EnemySpawnInfo;
        f.Start(easy);
        var killed = new List<float>();
        // Index of the first placed enemy not yet shot. It only moves forward, so a pooled copy
        // that is placed twice is killed once for each placing.
        int next = 0;
        // The run goes on well past the last kill at 8.5 s, so a third cycle or a second
        // completion would be seen.
        while (f.Now < 15f)
        {
            f.World.Step(SpawnerFixture.Dt);
            // The squad shoots every enemy 1 s after it appears (the pool hands the same copies out again).
            while (next < f.Placed.Count && f.Now - f.Placed[next].T >= 1f - 1e-3f)
            {
                SpawnerFixture.Kill(f.Placed[next++].Enemy);
                killed.Add(f.Now);
            }
        }
        // The first enemy comes at 1 s and the others 0.5 s apart up to 2.5 s; the second cycle
        // starts at 6 s and keeps the same spacing up to 7.5 s.
        Assert.Equal(new[] { 1f, 1.5f, 2f, 2.5f, 6f, 6.5f, 7f, 7.5f }, f.PlacedTimes);
        Assert.Equal(8, killed.Count);
        Assert.Equal(1, f.AllKilled);
        // The last enemy is placed at 7.5 s and shot 1 s later, so the room completes at 7.5 + 1 =
        // 8.5 s.
        Assert.Equal(new[] { 8.5f }, f.TimesOf("all dead"));
        // Only presence is checked, so the test does not depend on which place in the wave the
        // class takes.
        Assert.Contains(EnemyClass.Bug01, f.PlacedClasses);
    }
}
