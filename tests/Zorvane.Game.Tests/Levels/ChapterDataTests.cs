/*
 * Checks the data side of a chapter without loading the real scene: wave settings, level
 * numbering, room pools, the chest's healing trigger, and the rewards for a won or lost run. Each
 * test builds its rooms, heroes and reward rows by hand in a fresh World, calls one method and
 * compares exact results. The reward tests share small builders, and FixedCosts takes the place of
 * the price source, so an expected amount follows from the price and the row's multiplier. Most
 * tests make their world current before they run the code under test.
 */
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

public class ChapterDataTests
{
    [Theory]
    [InlineData(false, true, true, false, "none")] // no wave, even with a preset chosen and set
    [InlineData(true, true, true, true, "preset")]
    [InlineData(true, false, true, true, "own")]
    [InlineData(true, false, false, true, "own")]
    [InlineData(true, true, false, false, "none")] // a preset chosen but missing: no wave, logged
    public void A_level_gives_its_wave_settings_only_when_it_spawns(bool spawn, bool usePreset, bool presetSet, bool result, string which)
    {
        // RoomInfo is created without a world, so its warning can land in this log only if this
        // world is the current one.
        var world = new World();
        world.MakeCurrent();
        var preset = new EnemySpawnData();
        var level = new RoomInfo
        {
            Level = 3, spawnEnemies = spawn, useSpawnPreset = usePreset, EnemySpawnData = presetSet ? preset : null,
        };
        Assert.Equal(result, level.TryGetSpawnInfo(out EnemySpawnInfo? info));
        // Assert.Same compares references: the level must hand out the preset's or its own
        // settings object itself, and null when it gives no wave.
        object? expected = which switch { "preset" => preset.EnemySpawnInfo, "own" => level.ManualSpawnData, _ => null };
        Assert.Same(expected, info);
        // The warning belongs to one case only, spawning on with a preset chosen but missing; a
        // level that spawns nothing stays silent.
        Assert.Equal(spawn && usePreset && !presetSet, world.Log.Contains(LogLevel.Warning, "Level 3 spawns enemies from a preset but has none"));
    }

    /// <summary>
    /// LevelsChanged overwrites whatever numbers the levels hold, so 7, 7, 2 become 1, 2, 3 by
    /// position, and an empty list passes through unharmed. A new chapter still carries a gold and
    /// a diamond line, in that order, both at 0.
    /// </summary>
    [Fact]
    public void Renumbering_follows_list_order_and_a_new_chapter_pays_nothing()
    {
        var chapter = new RoomData();
        chapter.LevelsChanged();
        Assert.Empty(chapter.Levels);
        chapter.Levels.AddRange([new RoomInfo { Level = 7 }, new RoomInfo { Level = 7 }, new RoomInfo { Level = 2 }]);
        chapter.LevelsChanged();
        Assert.Equal(new[] { 1, 2, 3 }, chapter.Levels.Select(l => l.Level).ToArray());
        Assert.Equal(new[] { new RewardData(CurrencyType.Gold, 0), new RewardData(CurrencyType.Diamond, 0) }, chapter.BaseRewards);

        // The preset flag is left unset here, so this pins the default: once spawning is on, the
        // preset is the source and the manual settings are not. The door flags follow from
        // DoorLockType alone.
        var level = new RoomInfo { spawnEnemies = true, DoorLockType = DoorLockType.Weld };
        Assert.Equal((true, false, true, false), (level.usePresetForSpawning, level.useManualForSpawning, level.WeldSelected, level.PuzzleSelected));
        Assert.Equal((AreaType.Default, AreObjectiveType.None, 5f, 10f), (level.AreaType, level.ObjectiveType, level.WeldDuration, level.BotPuzzleDuration));
    }

    [Theory]
    [InlineData(AreaType.Start, "start")]
    [InlineData(AreaType.Default, "default")]
    [InlineData(AreaType.Chest, "chest")]
    [InlineData(AreaType.Mission, "mission")]
    [InlineData(AreaType.End, "end")]
    public void Each_area_type_draws_from_its_own_pool(AreaType type, string key)
    {
        // Each pool holds one reference with its own key, so a type mapped to the wrong pool shows
        // up as a wrong key. The middle pool is filled too, though no case expects it.
        var chapter = new RoomData
        {
            AreaPrefabs = [new AssetReference("default")],
            StartAreaPrefabs = [new AssetReference("start")],
            ChestAreaPrefabs = [new AssetReference("chest")],
            MiddleAreaPrefabs = [new AssetReference("middle")],
            EndAreaPrefabs = [new AssetReference("end")],
            MissionAreaPrefabs = [new AssetReference("mission")],
        };
        Assert.Equal(key, Assert.Single(chapter.AreaPoolOf(type)).Key);
    }

    /// <summary>
    /// With a maximum of 101 the limit is 50, so a hero at 51 does not count as hurt while one at
    /// 50 does.
    /// </summary>
    [Theory]
    [InlineData(101, new[] { 100, 51, 90 }, 0)]
    [InlineData(101, new[] { 100, 50, 90 }, 1)] // integer half of 101 is 50
    [InlineData(100, new[] { 50, 10, 1 }, 1)] // several hurt heroes: still once
    public void The_chest_turns_drops_to_healing_once_when_a_hero_arrives_at_or_below_half_health(int max, int[] health, int raised)
    {
        var world = new World();
        world.MakeCurrent();
        HerosManager heros = world.CreateObject("Squad").AddComponent<HerosManager>();
        foreach (int h in health)
        {
            SceneObject o = world.CreateObject("Hero");
            HeroWithHealth(o, max, h);
            // HeroWithHealth has just added the BaseHero, so this lookup finds it; the squad list
            // is filled by hand because nothing spawns the heroes here.
            heros.AllHeros.Add(o.GetComponent<BaseHero>()!);
        }
        Chest chest = world.CreateObject("Chest").AddComponent<Chest>();
        int heard = 0;
        chest.changeDropsToHeal.AddListener(() => heard++);
        // The listener is attached before this call, since the event is raised during it and the
        // count is read straight after.
        chest.EveryoneInside();
        Assert.Equal(raised, heard);
    }

    /// <summary>
    /// Adds both components and links them by hand, so the hero reports exactly the health given.
    /// </summary>
    private static void HeroWithHealth(SceneObject o, int max, int health)
    {
        var hp = o.AddComponent<quillmoor.bridge.runtime.QXB_Health>();
        hp.Max = max;
        hp.HealthAi = health;
        BaseHero hero = o.AddComponent<BaseHero>();
        hero.HealthComponent = hp;
    }
}

/// <summary>A cost answer standing in for the item inventory.</summary>
internal sealed class FixedCosts(Dictionary<string, int>? costs) : IItemUpgradeCosts
{
    /// <summary>
    /// Keeps the names in the order they were asked for, so a test can check both which item was
    /// priced and how often.
    /// </summary>
    public readonly List<string> Asked = new();

    /// <summary>
    /// Gives the same answer whatever the item; null stands for an item without a price.
    /// </summary>
    public IReadOnlyDictionary<string, int>? GetCurrentCurrencyCost(string itemName)
    {
        Asked.Add(itemName);
        return costs;
    }
}

/// <summary>
/// Amounts follow one rule: the step of the currency's price times the row's multiplier, summed
/// over the counted levels, with the base reward added only on a win.
/// </summary>
public class RewardsTests
{
    private static RewardData R(CurrencyType c, int amount) => new(c, amount);

    private static TotalRewardData T(string category, CurrencyType c, int amount) => new(category, new RewardData(c, amount));

    private static LevelRewardData Row(AreaType type, params RewardData[] rewards) => new() { areaType = type, rewards = rewards.ToList() };

    /// <summary>
    /// LevelsChanged numbers the levels from 1 in list order, which the "Level 2" categories below
    /// rely on.
    /// </summary>
    private static RoomData Chapter(int gold, int diamond, params AreaType[] levels)
    {
        var chapter = new RoomData { BaseRewards = [R(CurrencyType.Gold, gold), R(CurrencyType.Diamond, diamond)] };
        foreach (AreaType t in levels) chapter.Levels.Add(new RoomInfo { AreaType = t });
        chapter.LevelsChanged();
        return chapter;
    }

    /// <summary>
    /// Null costs still install a price source, one that answers null; having no source at all is a
    /// separate case that a test sets up itself.
    /// </summary>
    private static RewardsManager Manager(World world, Dictionary<string, int>? costs, params LevelRewardData[] table)
    {
        RewardsManager m = world.CreateObject("Rewards").AddComponent<RewardsManager>();
        m.LevelRewardDatas = table.ToList();
        m.upgradeCosts = new FixedCosts(costs);
        return m;
    }

    /// <summary>
    /// These prices give a gold step of 40 (100 / 3 = 33, up to 40) and a diamond step of 10 (5 / 3
    /// = 1, up to 10).
    /// </summary>
    private static readonly Dictionary<string, int> s_costs = new() { ["Gold"] = 100, ["Diamond"] = 5 };

    [Fact]
    public void The_worked_example_won_and_lost_at_level_four()
    {
        var world = new World();
        world.MakeCurrent();
        RewardsManager m = Manager(world, s_costs,
            Row(AreaType.Default, R(CurrencyType.Gold, 2)),
            Row(AreaType.End, R(CurrencyType.Gold, 3), R(CurrencyType.Diamond, 1)));
        RoomData chapter = Chapter(50, 0, AreaType.Start, AreaType.Default, AreaType.Default, AreaType.End);

        // Gold is 50 base, 2 × 40 for each of the two default rooms and 3 × 40 for the end room,
        // 330 in all; diamond is 0 + 1 × 10. The start room has no row and adds nothing.
        Assert.Equal([T("Base Reward", CurrencyType.Gold, 330), T("Base Reward", CurrencyType.Diamond, 10)],
            m.CalculateRewards(true, chapter, 4));
        // Lost at level 4: the fail counts level 4 − 2 = 2 levels, the start area included.
        Assert.Equal([T("Level 2", CurrencyType.Gold, 80)], m.CalculateRewards(false, chapter, 2));
        // One price request per calculation, however many levels are counted.
        Assert.Equal(new[] { "Character", "Character" }, ((FixedCosts)m.upgradeCosts!).Asked);
    }

    /// <summary>
    /// The division drops the fraction before rounding up: 31 / 3 gives 10 and stays 10, while 33 /
    /// 3 gives 11 and becomes 20. A cost of 0 gives a step of 0.
    /// </summary>
    [Theory]
    [InlineData(30, 10)]
    [InlineData(31, 10)]
    [InlineData(33, 20)]
    [InlineData(0, 0)]
    [InlineData(5, 10)]
    [InlineData(100, 40)]
    public void The_step_is_a_third_of_the_cost_rounded_up_to_tens(int cost, int step)
    {
        Assert.Equal(step, RewardsManager.StepOf(cost));
    }

    [Fact]
    public void Without_a_cost_answer_levels_earn_nothing_with_one_warning_and_the_base_reward_stays()
    {
        var world = new World();
        world.MakeCurrent();
        RewardsManager m = Manager(world, null, Row(AreaType.Default, R(CurrencyType.Gold, 2)));
        RoomData chapter = Chapter(50, 3, AreaType.Start, AreaType.Default, AreaType.Default);
        Assert.Equal([T("Base Reward", CurrencyType.Gold, 50), T("Base Reward", CurrencyType.Diamond, 3)], m.CalculateRewards(true, chapter, 3));
        Assert.Equal(1, world.Log.Count(LogLevel.Warning, "no upgrade cost of \"Character\""));
        Assert.Empty(m.CalculateRewards(false, chapter, 1));

        m.upgradeCosts = null; // nobody to ask at all
        Assert.Equal(2, m.CalculateRewards(true, chapter, 3).Count);
        // The log keeps growing over the test: three calculations, three warnings.
        Assert.Equal(3, world.Log.Count(LogLevel.Warning, "no upgrade cost of \"Character\""));
    }

    [Fact]
    public void Lines_without_a_cost_pay_nothing_and_every_matching_row_pays()
    {
        var world = new World();
        world.MakeCurrent();
        RewardsManager m = Manager(world, new Dictionary<string, int> { ["Gold"] = 60 },
            Row(AreaType.Default, R(CurrencyType.Gold, 1), R(CurrencyType.Diamond, 5)),
            Row(AreaType.Default, R(CurrencyType.Gold, 2)));
        RoomData chapter = Chapter(0, 0, AreaType.Start, AreaType.Default);
        // Step 20: 20 × 1 + 20 × 2 for level 2; the diamond line has no cost.
        Assert.Equal([T("Level 2", CurrencyType.Gold, 60)], m.CalculateRewards(false, chapter, 2));
        // Beyond the list: every level; 0 or less: none.
        Assert.Equal([T("Level 2", CurrencyType.Gold, 60)], m.CalculateRewards(false, chapter, 9));
        Assert.Empty(m.CalculateRewards(false, chapter, 0));
        Assert.Empty(m.CalculateRewards(false, chapter, -3));
    }

    /// <summary>
    /// A currency's lines merge into one that keeps the place and category of the first. On a win
    /// the level's 40 gold joins the base 7 as "Base Reward" 47.
    /// </summary>
    [Fact]
    public void The_grouped_list_keeps_the_order_in_which_each_currency_first_occurs()
    {
        var world = new World();
        world.MakeCurrent();
        RewardsManager m = Manager(world, s_costs, Row(AreaType.Default, R(CurrencyType.Diamond, 1), R(CurrencyType.Gold, 1)));
        var chapter = new RoomData { BaseRewards = [R(CurrencyType.Gold, 7)], Levels = [new RoomInfo { AreaType = AreaType.Default }] };
        // Won: the base reward's gold leads; lost: the level's diamond line leads, under the level's category.
        Assert.Equal([T("Base Reward", CurrencyType.Gold, 47), T("Level 1", CurrencyType.Diamond, 10)], m.CalculateRewards(true, chapter, 1));
        Assert.Equal([T("Level 1", CurrencyType.Diamond, 10), T("Level 1", CurrencyType.Gold, 40)], m.CalculateRewards(false, chapter, 1));
    }

    /// <summary>
    /// A reset must empty the per-class and per-objective collections as well as the two totals.
    /// </summary>
    [Fact]
    public void Chapter_statistics_count_and_reset()
    {
        var world = new World();
        RewardsManager m = world.CreateObject("Rewards").AddComponent<RewardsManager>();
        m.EnemyKilled(EnemyClass.Bug01);
        m.EnemyKilled(EnemyClass.Bug01);
        m.EnemyKilled(EnemyClass.Egg01);
        m.ObjectiveCompleted("Weld");
        Assert.Equal((3, 2, 1), (m.ChapterStats.totalEnemiesKilled, m.ChapterStats.enemiesKilled[EnemyClass.Bug01], m.ChapterStats.totalObjectivesCompleted));
        m.ResetStats();
        Assert.Equal((0, 0, 0, 0), (m.ChapterStats.totalEnemiesKilled, m.ChapterStats.enemiesKilled.Count,
            m.ChapterStats.totalObjectivesCompleted, m.ChapterStats.objectivesCompleted.Count));
    }
}
