namespace quillmoor.itemdatabase.runtime;

/// <summary>
/// What one inventory owns of one item: the quantity and, for stat items, each stat's current value, the level and the
/// upgrade steps taken inside it. Made and owned by the inventory; <see cref="qxbItem"/> is the shared definition.
/// </summary>
/// <remarks>An inventory's load replaces all its entries, so an entry kept across an initialisation is detached from
/// it: look entries up by name when acting on them later.</remarks>
public sealed class ItemEntry
{
    public int Quantity;

    /// <summary>Current value of each stat by key.</summary>
    public Dictionary<string, float> statCurrentValues = new(StringComparer.Ordinal);

    public int currentLevel;

    /// <summary>Upgrade steps taken inside the current level (items with more than one step per level).</summary>
    public int currentUpgradeProgress;

    public QXB_Item qxbItem;

    public ItemEntry(QXB_Item item, int quantity = 0)
    {
        qxbItem = item;
        Quantity = quantity;
    }

    public bool hasStats => qxbItem is QXB_StatItem;

    public QXB_StatItem? statItem => qxbItem as QXB_StatItem;

    public bool canLevelUp => statItem is { canLevelUp: true };

    public bool canUpgrade => canLevelUp && statItem!.levelUpData is { upgradesPerLevel: > 1 };

    public bool isMaxLevel => canLevelUp && statItem!.levelUpData is { } data && currentLevel >= data.maxLevel;
}
