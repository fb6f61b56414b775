using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>An amount of one currency. The currency's name ("Gold", "Diamond") is the key costs are looked up and
/// rewards are paid under.</summary>
public record struct RewardData
{
    public CurrencyType reward;
    public int rewardAmount;

    public RewardData(CurrencyType reward, int rewardAmount)
    {
        this.reward = reward;
        this.rewardAmount = rewardAmount;
    }
}

/// <summary>One line of a computed reward list: where it comes from ("Base Reward", "Level 3") and what it pays.</summary>
public record struct TotalRewardData
{
    public string rewardCategory;
    public RewardData rewardData;

    public TotalRewardData(string rewardCategory, RewardData rewardData)
    {
        this.rewardCategory = rewardCategory;
        this.rewardData = rewardData;
    }
}

/// <summary>What each completed level of an area type pays (before scaling by the upgrade cost).</summary>
[Serializable]
public sealed class LevelRewardData
{
    public AreaType areaType;
    public List<RewardData> rewards = new();
}

/// <summary>A reward per enemy class (kept for designers; no computation uses it).</summary>
public record struct EnemyRewardData
{
    public EnemyClass enemyClass;
    public RewardData rewardData;
}

/// <summary>A reward per named objective (kept for designers; no computation uses it).</summary>
public record struct ObjectiveRewardData
{
    public string objectiveName;
    public RewardData rewardData;
}

/// <summary>Kills and completed objectives of the current chapter; nothing reads them yet.</summary>
[Serializable]
public sealed class ChapterStats
{
    public int totalEnemiesKilled;
    public Dictionary<EnemyClass, int> enemiesKilled = new();
    public int totalObjectivesCompleted;
    public Dictionary<string, int> objectivesCompleted = new(StringComparer.Ordinal);
}

/// <summary>The reward table by area type, as a content file.</summary>
public sealed class LevelRewards : Asset
{
    public List<LevelRewardData> LevelRewardDatas = new();
}

/// <summary>
/// Where the reward computation reads the current upgrade cost of an item, per currency name. The item inventory's
/// bridge answers it in the game; until that is wired, nothing answers and completed levels earn nothing.
/// </summary>
public interface IItemUpgradeCosts
{
    /// <summary>Cost of the item's next upgrade by currency name, or null when the inventory gives no answer (an item
    /// that cannot be upgraded any more).</summary>
    IReadOnlyDictionary<string, int>? GetCurrentCurrencyCost(string itemName);
}

/// <summary>
/// Turns the end of a chapter run into currency rewards: on a win the chapter's base reward, and for each completed
/// level the table's reward for its area type, scaled by the current upgrade cost of the hero item "Character"; the
/// lines are summed per currency. Also keeps the chapter's kill and objective counters.
/// </summary>
public sealed class RewardsManager : Component
{
    /// <summary>The item whose upgrade cost scales the level rewards.</summary>
    public const string CostItemName = "Character";
    public const string BaseRewardCategory = "Base Reward";
    public const string LevelCategoryFormat = "Level {0}";

    public List<LevelRewardData> LevelRewardDatas = new();
    public ChapterStats ChapterStats = new();
    /// <summary>Who answers the upgrade cost of <see cref="CostItemName"/>; none: level lines earn nothing.</summary>
    public IItemUpgradeCosts? upgradeCosts;

    /// <summary>
    /// The rewards of a run of <paramref name="chapter"/>: with <paramref name="win"/> its base rewards first, then for
    /// each of the first <paramref name="completedLevels"/> levels (the start level included) every matching table
    /// line at step × amount, where step is a third of the currency's cost rounded up to a multiple of 10. Grouped per
    /// currency in order of first occurrence, each group under its first line's category.
    /// </summary>
    /// <remarks>A currency the cost map does not hold earns nothing; without any cost map, no level line earns
    /// anything (one warning).</remarks>
    public List<TotalRewardData> CalculateRewards(bool win, RoomData chapter, int completedLevels)
    {
        var lines = new List<TotalRewardData>();
        if (win)
        {
            for (int i = 0; i < chapter.BaseRewards.Count; i++) lines.Add(new TotalRewardData(BaseRewardCategory, chapter.BaseRewards[i]));
        }

        int levels = Math.Min(completedLevels, chapter.Levels.Count);
        if (levels > 0)
        {
            IReadOnlyDictionary<string, int>? costs = upgradeCosts?.GetCurrentCurrencyCost(CostItemName);
            if (costs is null)
            {
                Log.Current.Warning($"Rewards: no upgrade cost of \"{CostItemName}\" was given; completed levels earn nothing.");
            }
            else
            {
                for (int i = 0; i < levels; i++) AddLevelLines(lines, chapter.Levels[i].AreaType, i + 1, costs);
            }
        }
        return Grouped(lines);
    }

    private void AddLevelLines(List<TotalRewardData> lines, AreaType areaType, int levelNumber, IReadOnlyDictionary<string, int> costs)
    {
        string? category = null;
        for (int t = 0; t < LevelRewardDatas.Count; t++)
        {
            LevelRewardData entry = LevelRewardDatas[t];
            if (entry.areaType != areaType) continue;
            for (int r = 0; r < entry.rewards.Count; r++)
            {
                RewardData reward = entry.rewards[r];
                if (!costs.TryGetValue(reward.reward.ToString(), out int cost)) continue;
                category ??= string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelCategoryFormat, levelNumber);
                lines.Add(new TotalRewardData(category, new RewardData(reward.reward, StepOf(cost) * reward.rewardAmount)));
            }
        }
    }

    /// <summary>A third of the cost (remainder dropped), rounded up to the next multiple of 10 unless it is one.</summary>
    public static int StepOf(int cost)
    {
        int t = cost / 3;
        return t % 10 == 0 ? t : (int)Math.Ceiling(t / 10.0) * 10;
    }

    private static List<TotalRewardData> Grouped(List<TotalRewardData> lines)
    {
        var groups = new List<TotalRewardData>();
        for (int i = 0; i < lines.Count; i++)
        {
            TotalRewardData line = lines[i];
            int at = groups.FindIndex(g => g.rewardData.reward == line.rewardData.reward);
            if (at < 0)
            {
                groups.Add(line);
                continue;
            }
            TotalRewardData g = groups[at];
            groups[at] = new TotalRewardData(g.rewardCategory, new RewardData(g.rewardData.reward, g.rewardData.rewardAmount + line.rewardData.rewardAmount));
        }
        return groups;
    }

    public void EnemyKilled(EnemyClass enemyClass)
    {
        ChapterStats.enemiesKilled[enemyClass] = ChapterStats.enemiesKilled.GetValueOrDefault(enemyClass) + 1;
        ChapterStats.totalEnemiesKilled++;
    }

    public void ObjectiveCompleted(string objectiveName)
    {
        ChapterStats.objectivesCompleted[objectiveName] = ChapterStats.objectivesCompleted.GetValueOrDefault(objectiveName) + 1;
        ChapterStats.totalObjectivesCompleted++;
    }

    /// <summary>Both totals to 0 and both maps emptied (a chapter's first level starts).</summary>
    public void ResetStats()
    {
        ChapterStats.totalEnemiesKilled = 0;
        ChapterStats.enemiesKilled.Clear();
        ChapterStats.totalObjectivesCompleted = 0;
        ChapterStats.objectivesCompleted.Clear();
    }
}
