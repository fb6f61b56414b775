using System.Globalization;
using System.Text;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// What a chapter run needs of the item economy, in one place: the run start that sends every inventory's upgrades to
/// the heroes, the level and next upgrade cost of an item (the level controller asks for "Character": the enemy level of
/// a new chapter and the scale of the level rewards), and paying a computed reward list into the currency inventory.
/// </summary>
/// <remarks>The game's inventory bridges answer it (<see cref="InventoriesRunEconomy"/>).</remarks>
public interface IRunEconomy : IItemUpgradeCosts
{
    /// <summary>Run start: every inventory initialised, and the permanent upgrades sent to the squad.</summary>
    void InitializeAll();

    /// <summary>The current level of the item <paramref name="itemName"/>.</summary>
    int GetItemCurrentLevel(string itemName);

    /// <summary>Adds each line's amount of the currency named after its <see cref="RewardData.reward"/> to the currency
    /// inventory, in list order.</summary>
    void PayRewards(IReadOnlyList<TotalRewardData> rewards);
}

/// <summary>
/// The run's economy over the game's inventory bridges: the run start initialises every inventory (which sends the
/// "Character" upgrades to the squad), levels and costs come from the item bridge, rewards go into the currency bridge.
/// The bridges are looked up at each call, so a scene reload's kept inventories keep serving.
/// </summary>
public sealed class InventoriesRunEconomy : IRunEconomy
{
    public void InitializeAll() => Inventories.Instance?.InitializeAll();

    public int GetItemCurrentLevel(string itemName) => Inventories.Instance?.Bridge(InventoryType.Item)?.GetItemCurrentLevel(itemName) ?? 1;

    public IReadOnlyDictionary<string, int>? GetCurrentCurrencyCost(string itemName)
    {
        Dictionary<string, int>? cost = Inventories.Instance?.Bridge(InventoryType.Item)?.GetCurrentCurrencyCost(itemName);
        return cost is { Count: > 0 } ? cost : null;
    }

    public void PayRewards(IReadOnlyList<TotalRewardData> rewards)
    {
        InventoryBridge? currency = Inventories.Instance?.Bridge(InventoryType.Currency);
        if (currency is null)
        {
            if (rewards.Count > 0) Log.Current.Error("Rewards: the scene has no currency inventory; the rewards are not paid.");
            return;
        }
        var line = new StringBuilder("Rewards paid:");
        for (int i = 0; i < rewards.Count; i++)
        {
            RewardData r = rewards[i].rewardData;
            if (r.rewardAmount != 0) currency.AddItem(r.reward.ToString(), r.rewardAmount);
            line.Append(CultureInfo.InvariantCulture, $" {r.reward} {r.rewardAmount}");
        }
        if (rewards.Count == 0) line.Append(" nothing");
        Log.Current.Info(line.ToString());
    }
}
