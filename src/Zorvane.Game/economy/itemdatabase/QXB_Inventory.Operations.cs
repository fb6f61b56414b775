using System.Globalization;
using Zorvane.Engine;
using StatInfo = (Zorvane.Engine.Sprite? Sprite, float Current, float Starting, float Max);

namespace quillmoor.itemdatabase.runtime;

public sealed partial class QXB_Inventory
{
    // Typed, so that nothing is boxed or gathered into an array unless the debug logs are on (quantities are asked for
    // in play).
    private static void DebugLog<T1, T2>(string format, T1 a, T2 b)
    {
        if (Config.sendDebugLogs) Log.Current.Info(string.Format(CultureInfo.InvariantCulture, format, a, b));
    }

    private static void DebugLog<T1, T2, T3>(string format, T1 a, T2 b, T3 c)
    {
        if (Config.sendDebugLogs) Log.Current.Info(string.Format(CultureInfo.InvariantCulture, format, a, b, c));
    }

    /// <summary>The item guard: ready, a real name, a database item.</summary>
    private bool Known(string itemName, out QXB_Item item)
    {
        item = null!;
        if (!Ready || string.IsNullOrWhiteSpace(itemName)) return false;
        return Config.itemDatabase.TryGetValue(itemName, out item!);
    }

    // ---- quantities --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Adds <paramref name="quantity"/> (a negative one removes). An owned entry moves to its total, held to
    /// 0..MaxQuantity when the item has a limit and to at least 0 otherwise; then <see cref="ItemQuantityChanged"/>, the
    /// save, and <see cref="ItemAdded"/> with the amount asked for. A new entry starts at the amount (lowered to the
    /// limit); then <see cref="NewItemAdded"/>, the save, and <see cref="ItemAdded"/> with the amount stored. A new entry
    /// is never started below 0.
    /// </summary>
    public void AddItem(string itemName, int quantity)
    {
        if (!Known(itemName, out QXB_Item item)) return;
        QXB_ItemDatabaseConfig config = Config;
        int reported;
        if (Items.TryGetValue(itemName, out ItemEntry? entry))
        {
            long total = (long)entry.Quantity + quantity;
            long updated;
            if (item.MaxQuantity > 0)
            {
                updated = Math.Clamp(total, 0, item.MaxQuantity);
            }
            else if (total < 0)
            {
                Log.Current.Warning($"Inventory '{InventoryKey}': adding {quantity} to '{itemName}' ({entry.Quantity} owned) would leave it below 0; it is set to 0.");
                updated = 0;
            }
            else
            {
                updated = Math.Min(total, int.MaxValue);
            }
            entry.Quantity = (int)updated;
            ItemQuantityChanged?.Invoke(itemName, entry.Quantity);
            if (config.autoSave) Save(entry);
            reported = quantity;
            ItemAdded?.Invoke(itemName, quantity);
        }
        else
        {
            if (quantity < 0)
            {
                Log.Current.Warning($"Inventory '{InventoryKey}': '{itemName}' is not owned and cannot start at {quantity}; no entry is made.");
                return;
            }
            int stored = item.MaxQuantity > 0 && quantity > item.MaxQuantity ? item.MaxQuantity : quantity;
            entry = new ItemEntry(item, stored);
            if (item is QXB_StatItem statItem)
            {
                foreach ((string key, QXB_StatItem.Values values) in statItem.Stats) entry.statCurrentValues[key] = values.StartingValue;
                entry.currentLevel = StartingLevel(statItem);
            }
            Items[itemName] = entry;
            NewItemAdded?.Invoke(itemName, stored);
            if (config.autoSave) Save(entry);
            reported = stored;
            ItemAdded?.Invoke(itemName, stored);
        }
        DebugLog("Added {0} {1} to the inventory", reported, item.Name);
    }

    /// <summary>
    /// Removes the absolute value of <paramref name="quantity"/> from an owned entry, down to 0. An entry that reaches 0
    /// leaves <see cref="Items"/> with its keys when <see cref="autoRemove0QuantityItems"/> is set; then
    /// <see cref="ItemRemoved"/> (amount removed), <see cref="ItemQuantityChanged"/> (amount left) and the save, which
    /// writes a removed entry's quantity once more as 0 (the next load drops it).
    /// </summary>
    public void RemoveItem(string itemName, int quantity)
    {
        if (!Known(itemName, out QXB_Item item) || !Items.TryGetValue(itemName, out ItemEntry? entry)) return;
        using (PrefsRoute.Batch())
        {
            int old = entry.Quantity;
            int updated = (int)Math.Max(0L, old - Math.Abs((long)quantity));
            entry.Quantity = updated;
            if (autoRemove0QuantityItems && updated == 0)
            {
                Items.Remove(itemName);
                // With autosave the quantity is written again as 0 below.
                Delete(entry, quantityWrittenNext: Config.autoSave);
            }
            ItemRemoved?.Invoke(itemName, old - updated);
            ItemQuantityChanged?.Invoke(itemName, updated);
            DebugLog("Removed {0} {1} ({2} remaining) from the inventory", old - updated, item.Name, updated);
            if (Config.autoSave) Save(entry);
        }
    }

    /// <summary>Moves the owned quantity to <paramref name="quantity"/> (below 0 counts as 0) by a removal or an addition.</summary>
    public void SetQuantity(string itemName, int quantity)
    {
        int target = Math.Max(0, quantity);
        int current = GetQuantity(itemName);
        if (target < current) RemoveItem(itemName, current - target);
        else if (target != current) AddItem(itemName, target - current);
    }

    /// <summary>Removes every entry's whole quantity, one after another with their events, then drops empty entries.</summary>
    public void RemoveAllItems()
    {
        using (PrefsRoute.Batch())
        {
            foreach (string name in Items.Keys.ToList())
            {
                if (Items.TryGetValue(name, out ItemEntry? entry)) RemoveItem(name, entry.Quantity);
            }
            Remove0QuantityItems();
        }
    }

    /// <summary>Sets every entry to 0 without events, logs or saves, then drops empty entries.</summary>
    public void ForceRemoveAllItems()
    {
        using (PrefsRoute.Batch())
        {
            foreach (string name in Items.Keys.ToList())
            {
                ItemEntry entry = Items[name];
                entry.Quantity = 0;
                if (!autoRemove0QuantityItems) continue;
                Items.Remove(name);
                Delete(entry);
            }
            Remove0QuantityItems();
        }
    }

    /// <summary>Deletes every entry at exactly 0 with its keys, then saves all the others. No events.</summary>
    public void Remove0QuantityItems()
    {
        using (PrefsRoute.Batch())
        {
            var empty = new List<string>();
            foreach ((string name, ItemEntry entry) in Items)
            {
                if (entry.Quantity == 0) empty.Add(name);
            }
            foreach (string name in empty)
            {
                Delete(Items[name]);
                Items.Remove(name);
            }
            SaveAll();
        }
    }

    // ---- stats and levels --------------------------------------------------------------------------------------------

    /// <summary>Sets a stat of an owned stat item; the stat must be one of the item's.</summary>
    public void ChangeStat(string itemName, string statKey, float value)
    {
        if (!Known(itemName, out QXB_Item item) || item is not QXB_StatItem statItem || statKey is null || !statItem.Stats.ContainsKey(statKey)) return;
        if (!Items.TryGetValue(itemName, out ItemEntry? entry)) return;
        SetStat(entry, statKey, value);
    }

    /// <summary>Sets a stat of the given entry, adding it when the entry has none of that key (for the level-up manager).</summary>
    public void ChangeStat_Forced(ItemEntry entry, string statKey, float value)
    {
        if (!Ready || entry is null || statKey is null) return;
        SetStat(entry, statKey, value);
    }

    private void SetStat(ItemEntry entry, string statKey, float value)
    {
        string name = entry.qxbItem.Name;
        entry.statCurrentValues[statKey] = value;
        StatChanged?.Invoke(name, statKey, value);
        DebugLog("Changed {0} to {1} for {2}", statKey, value, name);
        if (Config.autoSave) Save(entry);
    }

    /// <summary>Stores a level and progress as given (no bounds), raising <see cref="ItemLevelChanged"/> and
    /// <see cref="ItemUpgradeProgressChanged"/> for what changed, then always <see cref="ItemUpgraded"/>.</summary>
    public void ChangeLevel_Forced(ItemEntry entry, int newLevel, int newUpgradeProgress)
    {
        if (!Ready || entry is null) return;
        string name = entry.qxbItem.Name;
        int oldLevel = entry.currentLevel, oldProgress = entry.currentUpgradeProgress;
        entry.currentLevel = newLevel;
        entry.currentUpgradeProgress = newUpgradeProgress;
        if (oldLevel != newLevel) ItemLevelChanged?.Invoke(name, newLevel);
        if (oldProgress != newUpgradeProgress) ItemUpgradeProgressChanged?.Invoke(name, newUpgradeProgress);
        ItemUpgraded?.Invoke(name, 0);
        DebugLog("Changed {0} level to {1} and upgrade progress to {2}", name, newLevel, newUpgradeProgress);
        if (Config.autoSave) Save(entry);
    }

    // ---- queries -----------------------------------------------------------------------------------------------------

    public int GetQuantity(string itemName)
    {
        if (!Ready) return 0;
        int quantity = itemName is not null && Items.TryGetValue(itemName, out ItemEntry? entry) ? entry.Quantity : 0;
        DebugLog("GetOwnedQuantity {0}: {1}", itemName, quantity);
        return quantity;
    }

    public bool HasQuantity(string itemName, int quantityCheck) => GetQuantity(itemName) >= quantityCheck;

    public bool HasItem(string itemName)
    {
        if (!Ready || itemName is null || !Items.TryGetValue(itemName, out ItemEntry? entry)) return false;
        bool has = entry.Quantity > 0;
        DebugLog("HasItem {0}: {1}", itemName, has);
        return has;
    }

    public bool IsMaxCapacity(string itemName)
    {
        if (!Ready || itemName is null || !Config.itemDatabase.TryGetValue(itemName, out QXB_Item? item) || !Items.TryGetValue(itemName, out ItemEntry? entry)) return false;
        bool full = item.MaxQuantity > 0 && entry.Quantity >= item.MaxQuantity;
        DebugLog("IsMaxCapacity {0}: {1}", itemName, full);
        return full;
    }

    /// <summary>The owned names as a new list; none when not ready.</summary>
    public List<string>? GetItemNames() => Ready ? new List<string>(Items.Keys) : null;

    /// <summary>The database item's picture; no entry needed.</summary>
    public Sprite? GetItemSprite(string itemName) => Known(itemName, out QXB_Item item) ? item.Icon : null;

    /// <summary>The entries in key order; empty when the inventory is not ready when the walk begins.</summary>
    public IEnumerable<ItemEntry> GetEntries()
    {
        if (!Ready) yield break;
        foreach (ItemEntry entry in Items.Values) yield return entry;
    }

    /// <summary>Every entry: quantity, icon and (for stat items) each stat's sprite, current, starting and maximum value.</summary>
    public Dictionary<string, (int Quantity, Sprite? Icon, Dictionary<string, StatInfo> Stats)>? GetAllItemInfos()
    {
        if (!Ready) return null;
        var result = new Dictionary<string, (int, Sprite?, Dictionary<string, StatInfo>)>(StringComparer.Ordinal);
        foreach ((string name, ItemEntry entry) in Items) result[name] = (entry.Quantity, entry.qxbItem.Icon, StatsOf(entry));
        return result;
    }

    /// <summary>Every entry's stats (empty for plain items).</summary>
    public Dictionary<string, Dictionary<string, StatInfo>>? GetItemsAndStats() => StatTable(statItemsOnly: false);

    /// <summary>The stat items' entries with their stats.</summary>
    public Dictionary<string, Dictionary<string, StatInfo>>? GetStatItems() => StatTable(statItemsOnly: true);

    private Dictionary<string, Dictionary<string, StatInfo>>? StatTable(bool statItemsOnly)
    {
        if (!Ready) return null;
        var result = new Dictionary<string, Dictionary<string, StatInfo>>(StringComparer.Ordinal);
        foreach ((string name, ItemEntry entry) in Items)
        {
            if (statItemsOnly && !entry.hasStats) continue;
            result[name] = StatsOf(entry);
        }
        return result;
    }

    private static Dictionary<string, StatInfo> StatsOf(ItemEntry entry)
    {
        var stats = new Dictionary<string, StatInfo>(StringComparer.Ordinal);
        if (entry.qxbItem is not QXB_StatItem item) return stats;
        foreach ((string key, QXB_StatItem.Values values) in item.Stats)
        {
            stats[key] = (values.Sprite, CurrentValue(entry, key, values), values.StartingValue, values.MaxValue);
        }
        return stats;
    }

    private static float CurrentValue(ItemEntry entry, string key, QXB_StatItem.Values values) =>
        entry.statCurrentValues.TryGetValue(key, out float v) ? v : values.StartingValue;

    /// <summary>An owned stat item's entry, after the item guard.</summary>
    private bool OwnedStatItem(string itemName, out QXB_StatItem item, out ItemEntry entry)
    {
        item = null!;
        entry = null!;
        if (!Known(itemName, out QXB_Item found) || found is not QXB_StatItem statItem || !Items.TryGetValue(itemName, out ItemEntry? owned)) return false;
        item = statItem;
        entry = owned;
        return true;
    }

    private bool OwnedStat(string itemName, string statKey, out ItemEntry entry, out QXB_StatItem.Values values)
    {
        values = null!;
        if (!OwnedStatItem(itemName, out QXB_StatItem item, out entry) || statKey is null) return false;
        return item.Stats.TryGetValue(statKey, out values!);
    }

    public Dictionary<string, float>? GetAllStatsCurrentValues(string itemName)
    {
        if (!OwnedStatItem(itemName, out QXB_StatItem item, out ItemEntry entry)) return null;
        var result = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach ((string key, QXB_StatItem.Values values) in item.Stats) result[key] = CurrentValue(entry, key, values);
        return result;
    }

    public Dictionary<string, (float Current, float Starting, float Max)>? GetAllStatsValues(string itemName)
    {
        if (!OwnedStatItem(itemName, out QXB_StatItem item, out ItemEntry entry)) return null;
        var result = new Dictionary<string, (float, float, float)>(StringComparer.Ordinal);
        foreach ((string key, QXB_StatItem.Values values) in item.Stats) result[key] = (CurrentValue(entry, key, values), values.StartingValue, values.MaxValue);
        return result;
    }

    public float GetAStatsCurrentValue(string itemName, string statKey) =>
        OwnedStat(itemName, statKey, out ItemEntry entry, out QXB_StatItem.Values values) ? CurrentValue(entry, statKey, values) : 0f;

    public float GetAStatsMaxValue(string itemName, string statKey) =>
        OwnedStat(itemName, statKey, out _, out QXB_StatItem.Values values) ? values.MaxValue : 0f;

    public float GetAStatsStartingValue(string itemName, string statKey) =>
        OwnedStat(itemName, statKey, out _, out QXB_StatItem.Values values) ? values.StartingValue : 0f;

    public Sprite? GetStatSprite(string itemName, string statKey) =>
        OwnedStat(itemName, statKey, out _, out QXB_StatItem.Values values) ? values.Sprite : null;
}
