using Zorvane.Engine;

namespace quillmoor.itemdatabase.runtime;

/// <summary>The level-up state of an item as the level-up manager computed it for the item-details window.</summary>
public sealed class LevelUpUIData
{
    public ItemEntry itemEntry = null!;

    /// <summary>Enough of every currency and below the maximum level.</summary>
    public bool validLevelUp;

    /// <summary>Not enough currency, below the maximum level, and the item allows an upgrade by rewarded video.</summary>
    public bool rvNeeded;

    public bool hasEnoughCurrnecy;

    /// <summary>The current level is at or above the maximum.</summary>
    public bool maxLevel;

    /// <summary>Pays the costs (unless a rewarded video replaces the payment) and performs one upgrade.</summary>
    public Action upgradeButtonClickedAction = static () => { };

    /// <summary>Currency name to the cost of the next upgrade.</summary>
    public Dictionary<string, int> currentCurrencyCostDict = new(StringComparer.Ordinal);

    /// <summary>Stat key to the change the next upgrade brings.</summary>
    public Dictionary<string, float> nextUpgradeValues = new(StringComparer.Ordinal);
}

/// <summary>The record of one finished upgrade: the item's icon and, per stat, its sprite, the value before the upgrade,
/// the change and whether to show whole numbers.</summary>
public sealed class LevelledUpUIInfo
{
    public Sprite? itemIcon;
    public Dictionary<string, (Sprite? Sprite, float Before, float Change, bool WholeNumbers)> stats = new(StringComparer.Ordinal);
}
