using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Serialization;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.itemdatabase.runtime;

/// <summary>
/// What the player owns of the database's items: one <see cref="ItemEntry"/> per owned item, by item name. Every change
/// is written to the preferences store at once and read back by <see cref="Initialize"/>; listeners (the inventory
/// manager, the level-up manager, windows) hear of each change through the events.
/// </summary>
/// <remarks>
/// Saved format, with K = <see cref="InventoryKey"/> and N = the item's name, every value an int:
/// "I_K_N_Quantity" (every entry; its presence makes the entry exist), "I_K_N_currentLevel" and
/// "I_K_N_currentUpgradeProgress" (stat items). Current stat values are not saved: the load has them recomputed from
/// the level. A saved value that cannot be read or lies out of range is reported once per load with the inventory,
/// the item and the key, and its raw text is kept under the key + ".corrupt" before anything writes over it.
///
/// Every operation on an item first checks that the inventory is <see cref="Ready"/> and the name is a database item;
/// otherwise it does nothing, silently, and a query gives its empty answer. Quantities never go below 0: an addition
/// that would take an entry without a limit below 0 leaves it at 0, and one that would start a new entry below 0 makes
/// no entry; each of these says so in a warning.
///
/// Each operation's store writes are held in one batch, so a crash leaves either the state before the operation or
/// the state after it.
/// </remarks>
public sealed partial class QXB_Inventory : Asset
{
    public const string saveLoadPrefix = "I";
    public const string QuantitySuffix = "_Quantity";
    public const string LevelSuffix = "_currentLevel";
    public const string UpgradeProgressSuffix = "_currentUpgradeProgress";
    public const string StatValueSuffix = "_CurrentValue";

    private static readonly WorldLocal<QXB_ItemDatabaseConfig?> s_config = new();
    private static readonly WorldLocal<bool> s_configMissingReported = new();
    private static readonly WorldLocal<Dictionary<string, QXB_Inventory>> s_keyOwners = new(() => new(StringComparer.Ordinal));

    public delegate void InventoryEventDelegate(string itemName, int quantity);

    public delegate void StatEventDelegate(string itemName, string statKey, float value);

    public delegate void LevelChangeDelegate(string itemName, int newValue);

    /// <summary>Second part of every saved key; each inventory has its own.</summary>
    public string InventoryKey = "QXB_Inventory";

    /// <summary>An addition happened: the amount asked for (an existing entry) or the amount stored (a new one).</summary>
    public event InventoryEventDelegate? ItemAdded;

    /// <summary>A removal happened: the amount actually removed.</summary>
    public event InventoryEventDelegate? ItemRemoved;

    /// <summary>An owned entry's quantity changed: the new quantity.</summary>
    public event InventoryEventDelegate? ItemQuantityChanged;

    /// <summary>An entry was made: its first quantity.</summary>
    public event InventoryEventDelegate? NewItemAdded;

    public event StatEventDelegate? StatChanged;

    /// <summary>A level or progress change was stored (the value is always 0).</summary>
    public event LevelChangeDelegate? ItemUpgraded;

    public event LevelChangeDelegate? ItemLevelChanged;

    public event LevelChangeDelegate? ItemUpgradeProgressChanged;

    /// <summary>Asks a listener (the level-up manager) to fill a loaded entry's current stat values.</summary>
    public event Action<ItemEntry>? RequestCurrentValuesEvent;

    /// <summary>The owned entries by item name, in database order after a load.</summary>
    [JsonIgnore]
    public Dictionary<string, ItemEntry> Items = new(StringComparer.Ordinal);

    /// <summary>Entries that fall to 0 are removed with their saved keys.</summary>
    public bool autoRemove0QuantityItems = true;

    /// <summary>Stat items the game always holds one of (the squad's "Character" upgrades): when a level above the start
    /// is saved, a missing, unreadable or 0 quantity is read as damage and the item stays, at quantity 1 with its level.</summary>
    public List<string> heldItems = ["Character"];

    /// <summary>Set by the first <see cref="Initialize"/>; item operations and queries need it.</summary>
    [JsonIgnore]
    public bool Ready { get; private set; }

    /// <summary>The item-database configuration, loaded on first use (one per program). Without its file one error is
    /// logged and an empty default is used.</summary>
    public static QXB_ItemDatabaseConfig Config
    {
        get
        {
            QXB_ItemDatabaseConfig? config = s_config.Value;
            if (EngineObject.Alive(config)) return config;
            config = QXB_Utility.LoadConfig<QXB_ItemDatabaseConfig>();
            if (config is null)
            {
                if (!s_configMissingReported.Value)
                {
                    s_configMissingReported.Value = true;
                    Log.Current.Error("Item-database configuration (Config/ItemDatabaseConfig) is missing; inventories know no items.");
                }
                config = new QXB_ItemDatabaseConfig();
            }
            s_config.Value = config;
            return config;
        }
        set => s_config.Value = value;
    }

    /// <summary>The saved key of item <paramref name="itemName"/> with one of the suffixes above.</summary>
    public string SaveKey(string itemName, string suffix) => saveLoadPrefix + "_" + InventoryKey + "_" + itemName + suffix;

    /// <summary>An inventory loads itself when its asset is read and the configuration says so.</summary>
    protected override void OnLoaded()
    {
        if (!Ready && Config.autoInitializeInventory) Initialize();
    }

    /// <summary>
    /// Loads every entry from the store and marks the inventory ready; each call reloads. An inventory whose key another
    /// live inventory already uses logs an error and stays as it was (the two would read and delete each other's keys).
    /// </summary>
    public void Initialize()
    {
        if (!ClaimKey()) return;
        QXB_ItemDatabaseConfig config = Config;
        long started = config.sendDebugLogs ? Stopwatch.GetTimestamp() : 0;
        using (PrefsRoute.Batch())
        {
            Load();
            if (config.sendDebugLogs)
            {
                TimeSpan elapsed = Stopwatch.GetElapsedTime(started);
                Log.Current.Info(string.Format(CultureInfo.InvariantCulture, "Inventory initialized in {0} ms, {1} ticks  with {2} items",
                    (long)elapsed.TotalMilliseconds, elapsed.Ticks, Items.Count));
            }
            if (autoRemove0QuantityItems) Remove0QuantityItems();
        }
        Ready = true;
    }

    private bool ClaimKey()
    {
        Dictionary<string, QXB_Inventory> owners = s_keyOwners.Value;
        string key = InventoryKey ?? "";
        if (owners.TryGetValue(key, out QXB_Inventory? holder) && holder != this && EngineObject.Alive(holder))
        {
            Log.Current.Error($"Inventory key '{key}' is already used by another inventory; this inventory is not loaded and stays not ready.");
            return false;
        }
        owners[key] = this;
        return true;
    }

    // ---- saved format ------------------------------------------------------------------------------------------------

    /// <summary>Replaces every entry with what the store holds, in database order (the item's Name is its key).</summary>
    internal void Load()
    {
        Items = new Dictionary<string, ItemEntry>(StringComparer.Ordinal);
        QXB_ItemDatabaseConfig config = Config;
        bool secure = config.useQxbSecurity;
        foreach (QXB_Item item in config.itemDatabase.Values)
        {
            string quantityKey = SaveKey(item.Name, QuantitySuffix);
            StoredInt state = PrefsRoute.TryGetInt(secure, quantityKey, out int quantity);
            if (state != StoredInt.Readable || quantity <= 0)
            {
                if (HeldWithLevel(item, secure))
                {
                    // An item the game always holds, whose bought levels are saved: a missing, unreadable or 0 quantity
                    // is damage, not a sale. Its keys are copied aside and the entry loads with its level.
                    string what = state switch
                    {
                        StoredInt.Missing => "is missing",
                        StoredInt.Unreadable => "cannot be read",
                        _ => $"is {quantity}",
                    };
                    KeepHeldItemKeys(item, quantityKey);
                    Log.Current.Warning($"Inventory '{InventoryKey}', item '{item.Name}': the saved value of '{quantityKey}' {what} while its level "
                                        + $"is saved; the item is kept at quantity 1 with its level. Its keys are copied to the same keys + '{PrefsRoute.CorruptSuffix}'.");
                    state = StoredInt.Readable;
                    quantity = 1;
                }
            }
            if (state == StoredInt.Missing) continue;
            if (state == StoredInt.Unreadable)
            {
                ReportCorrupt(item, quantityKey, "cannot be read; the item is not loaded and its saved keys are kept");
                continue;
            }
            if (quantity < 0)
            {
                ReportCorrupt(item, quantityKey, $"is {quantity}, below 0; 0 is used");
                quantity = 0;
            }
            var entry = new ItemEntry(item, quantity);
            Items[item.Name] = entry;
            if (item is QXB_StatItem statItem)
            {
                LoadLevel(entry, statItem, secure);
                RequestCurrentValues(entry, statItem);
            }
        }
    }

    /// <summary>Whether <paramref name="item"/> is one of <see cref="heldItems"/>, a stat item, and its saved level or
    /// progress is beyond the start (something bought that a fresh item would lose).</summary>
    private bool HeldWithLevel(QXB_Item item, bool secure)
    {
        if (item is not QXB_StatItem stat || !heldItems.Contains(item.Name)) return false;
        return (PrefsRoute.TryGetInt(secure, SaveKey(item.Name, LevelSuffix), out int level) == StoredInt.Readable && level > StartingLevel(stat))
               || (PrefsRoute.TryGetInt(secure, SaveKey(item.Name, UpgradeProgressSuffix), out int progress) == StoredInt.Readable && progress > 0);
    }

    private void KeepHeldItemKeys(QXB_Item item, string quantityKey)
    {
        PrefsRoute.KeepRawCopy(quantityKey);
        PrefsRoute.KeepRawCopy(SaveKey(item.Name, LevelSuffix));
        PrefsRoute.KeepRawCopy(SaveKey(item.Name, UpgradeProgressSuffix));
    }

    private void LoadLevel(ItemEntry entry, QXB_StatItem item, bool secure)
    {
        QXB_LevelUpData? data = EngineObject.Alive(item.levelUpData) ? item.levelUpData : null;
        int startingLevel = StartingLevel(item);
        int maxLevel = data is null ? int.MaxValue : Math.Max(data.startingLevel, data.maxLevel);

        string levelKey = SaveKey(item.Name, LevelSuffix);
        entry.currentLevel = startingLevel;
        switch (PrefsRoute.TryGetInt(secure, levelKey, out int level))
        {
            case StoredInt.Unreadable:
                ReportCorrupt(item, levelKey, $"cannot be read; the starting level {startingLevel} is used");
                break;
            case StoredInt.Readable when level < startingLevel || level > maxLevel:
                entry.currentLevel = Math.Clamp(level, startingLevel, maxLevel);
                ReportCorrupt(item, levelKey, $"is {level}, outside {startingLevel}..{maxLevel}; {entry.currentLevel} is used");
                break;
            case StoredInt.Readable:
                entry.currentLevel = level;
                break;
        }

        string progressKey = SaveKey(item.Name, UpgradeProgressSuffix);
        int lastStep = data is { upgradesPerLevel: > 1 } ? data.upgradesPerLevel - 1 : 0;
        entry.currentUpgradeProgress = 0;
        switch (PrefsRoute.TryGetInt(secure, progressKey, out int progress))
        {
            case StoredInt.Unreadable:
                ReportCorrupt(item, progressKey, "cannot be read; 0 is used");
                break;
            case StoredInt.Readable when progress < 0 || progress > lastStep:
                entry.currentUpgradeProgress = Math.Clamp(progress, 0, lastStep);
                ReportCorrupt(item, progressKey, $"is {progress}, outside 0..{lastStep}; {entry.currentUpgradeProgress} is used");
                break;
            case StoredInt.Readable:
                entry.currentUpgradeProgress = progress;
                break;
        }
    }

    /// <summary>Has a listener compute the loaded entry's stat values (asked once per stat). A stat left without one
    /// takes its starting value, with one warning for the entry.</summary>
    private void RequestCurrentValues(ItemEntry entry, QXB_StatItem item)
    {
        for (int i = 0; i < item.Stats.Count; i++) RequestCurrentValuesEvent?.Invoke(entry);
        List<string>? missing = null;
        foreach ((string key, QXB_StatItem.Values values) in item.Stats)
        {
            if (entry.statCurrentValues.ContainsKey(key)) continue;
            entry.statCurrentValues[key] = values.StartingValue;
            (missing ??= new List<string>()).Add("'" + key + "'");
        }
        if (missing is null) return;
        Log.Current.Warning($"Inventory '{InventoryKey}', item '{item.Name}': no current value was computed for {string.Join(", ", missing)} "
                            + "(no level-up listener or no growth rule); the starting value is used.");
    }

    private void ReportCorrupt(QXB_Item item, string key, string what)
    {
        PrefsRoute.KeepRawCopy(key);
        Log.Current.Warning($"Inventory '{InventoryKey}', item '{item.Name}': the saved value of '{key}' {what}. "
                            + $"The raw value is kept under '{key}{PrefsRoute.CorruptSuffix}'.");
    }

    internal static int StartingLevel(QXB_StatItem item) => EngineObject.Alive(item.levelUpData) ? item.levelUpData.startingLevel : 1;

    /// <summary>Writes the entry's quantity and, for a stat item, its level and progress, as one store write.</summary>
    internal void Save(ItemEntry entry)
    {
        QXB_ItemDatabaseConfig config = Config;
        string name = entry.qxbItem.Name;
        using (PrefsRoute.Batch())
        {
            config.SetInt(SaveKey(name, QuantitySuffix), entry.Quantity);
            if (!entry.hasStats) return;
            config.SetInt(SaveKey(name, LevelSuffix), entry.currentLevel);
            config.SetInt(SaveKey(name, UpgradeProgressSuffix), entry.currentUpgradeProgress);
        }
    }

    /// <summary>
    /// Deletes every key the entry may have: quantity, level, progress, and one stat-value key per stat. With
    /// <paramref name="quantityWrittenNext"/> (the caller writes the quantity again at once) the quantity's value goes but
    /// its key list entry stays, so the list is not rewritten twice.
    /// </summary>
    internal void Delete(ItemEntry entry, bool quantityWrittenNext = false)
    {
        QXB_ItemDatabaseConfig config = Config;
        string name = entry.qxbItem.Name;
        using (PrefsRoute.Batch())
        {
            string quantityKey = SaveKey(name, QuantitySuffix);
            if (quantityWrittenNext) config.DeleteValue(quantityKey);
            else config.DeleteKey(quantityKey);
            if (entry.qxbItem is not QXB_StatItem item) return;
            config.DeleteKey(SaveKey(name, LevelSuffix));
            config.DeleteKey(SaveKey(name, UpgradeProgressSuffix));
            foreach (string stat in item.Stats.Keys) config.DeleteKey(SaveKey(name, "_" + stat + StatValueSuffix));
        }
    }

    internal void SaveAll()
    {
        using (PrefsRoute.Batch())
        {
            foreach (ItemEntry entry in Items.Values) Save(entry);
        }
    }
}
