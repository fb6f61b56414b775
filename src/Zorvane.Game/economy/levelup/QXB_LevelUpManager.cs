using System.Globalization;
using System.Text;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using UpgradeTable = System.Collections.Generic.Dictionary<string, System.Collections.Generic.List<(int Level, System.Collections.Generic.List<(string StatKey, float Value)> Stats)>>;

namespace quillmoor.levelup.runtime;

/// <summary>
/// Turns the level of the stat items of one inventory (its inventory manager's) into stat values and prices: each
/// stat's current value, the cost of the next upgrade, the change the next upgrade brings; it performs upgrades
/// (paying from <see cref="currencyInventory"/>), resets levels and builds a table of stat values per level.
/// </summary>
/// <remarks>
/// Terms: for level-up data with starting level S, maximum level M and U upgrade steps per level, U' is U when U > 1,
/// else 1. An entry's true level counts the steps taken since level 1: level − 1 when U &lt; 2, else progress +
/// U × (level − 1). The step count is (M − S) × U'. All stat arithmetic is in single precision.
///
/// While enabled the manager fills the entries its inventory loads (the inventory's current-values request), so the
/// manager must be enabled with its inventory manager set before that inventory first initialises. <see cref="Initialize"/>
/// (wired to the item inventory manager's first initialisation) subscribes it to the item window's requests.
///
/// An upgrade never goes past the maximum level, and the action handed to the window checks again, when it runs,
/// that the entry is still owned (looked up by name, since every initialisation replaces the entries), below the
/// maximum and that every kept cost can be paid; it pays and upgrades in one store write, or does nothing.
/// </remarks>
public sealed class QXB_LevelUpManager : Component
{
    private static readonly WorldLocal<HashSet<string>> s_reportedPrices = new(() => new HashSet<string>(StringComparer.Ordinal));

    private QXB_InventoryManager? _inventoryManager;
    private QXB_Inventory? _listened;

    /// <summary>The inventory whose currencies pay the upgrades.</summary>
    public QXB_Inventory? currencyInventory;

    /// <summary>Answer of <see cref="FindUpgradeTable"/>: item name to (level, (stat key, value)) rows.</summary>
    public SceneEvent<UpgradeTable> upgradeTableEvent = new();

    /// <summary>Answer of <see cref="GetCurrentCurrencyCost"/>: currency name to the next upgrade's cost.</summary>
    public SceneEvent<Dictionary<string, int>> GetCurrentCurrencyCostEvent = new();

    /// <summary><see cref="Initialize"/> has subscribed to the window's requests.</summary>
    public bool isInitialized;

    /// <summary>The manager of the inventory whose stat items level up. Setting it while enabled moves the current-values
    /// listener to its inventory.</summary>
    public QXB_InventoryManager? InventoryManager
    {
        get => _inventoryManager;
        set
        {
            _inventoryManager = value;
            if (IsActiveAndEnabled) Listen();
        }
    }

    private QXB_Inventory? Inventory =>
        EngineObject.Alive(_inventoryManager) && EngineObject.Alive(_inventoryManager.inventory) ? _inventoryManager.inventory : null;

    protected override void OnEnable() => Listen();

    protected override void OnDisable() => StopListening();

    private void Listen()
    {
        StopListening();
        QXB_Inventory? inventory = Inventory;
        if (inventory is null) return;
        inventory.RequestCurrentValuesEvent += CalculateCurrentValues;
        _listened = inventory;
    }

    private void StopListening()
    {
        if (_listened is not null) _listened.RequestCurrentValuesEvent -= CalculateCurrentValues;
        _listened = null;
    }

    /// <summary>Subscribes to the inventory manager's level-up and cost requests, once.</summary>
    public void Initialize()
    {
        if (IsActiveAndEnabled) Listen();
        if (isInitialized) return;
        if (!EngineObject.Alive(_inventoryManager))
        {
            Log.Current.Error("Level-up manager: no inventory manager is set; upgrades cannot be set up.");
            return;
        }
        _inventoryManager.SetupUpgradeEvent += SetupUpgrade;
        _inventoryManager.RequestCurrencyInfoEvent += CurrencyInfoRequested;
        isInitialized = true;
    }

    // ---- levels ------------------------------------------------------------------------------------------------------

    public int FindTrueLevel(ItemEntry entry)
    {
        int steps = entry.statItem?.levelUpData is { } data && EngineObject.Alive(data) ? data.upgradesPerLevel : 1;
        return FindTrueLevel(entry.currentLevel, steps, entry.currentUpgradeProgress);
    }

    public int FindTrueLevel(int currentLevel, int upgradesPerLevel, int currentUpgradeProgress) =>
        upgradesPerLevel < 2 ? currentLevel - 1 : currentUpgradeProgress + upgradesPerLevel * (currentLevel - 1);

    public int FindUpgradeSteps(QXB_LevelUpData data) => FindUpgradeSteps(data, data.maxLevel, data.startingLevel);

    public int FindUpgradeSteps(QXB_LevelUpData data, int maxLevel) => FindUpgradeSteps(data, maxLevel, data.startingLevel);

    public int FindUpgradeSteps(QXB_LevelUpData data, int maxLevel, int startingLevel) => (maxLevel - startingLevel) * StepsPerLevel(data);

    private static int StepsPerLevel(QXB_LevelUpData data) => data.upgradesPerLevel > 1 ? data.upgradesPerLevel : 1;

    /// <summary>The level a true level belongs to, held to the data's level range.</summary>
    internal static int FindLevelFromTrueLevel(QXB_LevelUpData data, int trueLevel)
    {
        int level = (data.upgradesPerLevel >= 2 ? trueLevel / data.upgradesPerLevel : trueLevel) + 1;
        if (level < data.startingLevel) level = data.startingLevel;
        if (level > data.maxLevel) level = data.maxLevel;
        return level;
    }

    // ---- stat values -------------------------------------------------------------------------------------------------

    /// <summary>
    /// A stat's value at a true level: the growth fraction t = true level / step count, shaped by the rule (linear,
    /// squared, square root, a custom exponent, a curve, or manual points), then held between the starting and the
    /// maximum value. Without steps (M not above S) the value is the starting one at true level 0 and the maximum above.
    /// </summary>
    internal float FindFinalValue(ItemEntry entry, string statKey, StatLevelData statLevelData, QXB_StatItem.Values values, int trueLevel)
    {
        QXB_LevelUpData data = entry.statItem!.levelUpData!;
        float exponent = statLevelData.statChangeType switch
        {
            StatLevelData.StatChangeType.ExponentialGrowth => 2f,
            StatLevelData.StatChangeType.ExponentialDecay => 0.5f,
            StatLevelData.StatChangeType.CustomExponential => statLevelData.curveSharpness,
            _ => 1f,
        };
        int steps = FindUpgradeSteps(data);
        float t = steps > 0 ? (float)trueLevel / steps : trueLevel > 0 ? float.PositiveInfinity : 0f;
        float start = values.StartingValue, end = values.MaxValue;
        float value;
        switch (statLevelData.statChangeType)
        {
            case StatLevelData.StatChangeType.AnimationCurve:
                value = start + (end - start) * Clamp01(statLevelData.customStatChangeCurve.Evaluate(t));
                break;
            case StatLevelData.StatChangeType.ManualData:
                value = FindManualData(entry, statKey, statLevelData, trueLevel);
                break;
            default:
                value = start + (end - start) * Clamp01(MathF.Pow(t, exponent));
                break;
        }
        float low = MathF.Min(start, end), high = MathF.Max(start, end);
        return value < low ? low : value > high ? high : value;
    }

    /// <summary>
    /// A manual stat's value: the point of the entry's level when its value differs from the current one; else a blend
    /// between the points around the level (sorting the points by level in place); 0 outside the points, which the
    /// final clamp then moves into the stat's range.
    /// </summary>
    internal float FindManualData(ItemEntry entry, string statKey, StatLevelData statLevelData, int trueLevel)
    {
        QXB_LevelUpData data = entry.statItem!.levelUpData!;
        List<StatLevelData.ManualData> points = statLevelData.ManualDatas;
        int level = FindLevelFromTrueLevel(data, trueLevel);
        bool hasCurrent = entry.statCurrentValues.TryGetValue(statKey, out float current);
        foreach (StatLevelData.ManualData point in points)
        {
            if (point.level == level && (!hasCurrent || point.value != current)) return point.value;
        }
        points.Sort(static (a, b) => a.level.CompareTo(b.level));
        int prev = -1, next = -1;
        for (int i = 0; i < points.Count; i++)
        {
            if (points[i].level <= level) prev = i;
            else if (next < 0) next = i;
        }
        if (prev < 0 || next < 0) return 0f;
        StatLevelData.ManualData a = points[prev], b = points[next];
        int nextLevel = Math.Min(b.level, data.maxLevel);
        float u = (float)(trueLevel - a.level) / ((nextLevel - data.startingLevel) * StepsPerLevel(data) - 1);
        return a.value + (b.value - a.value) * Clamp01(u);
    }

    private static float Clamp01(float x) => float.IsNaN(x) ? 0f : x < 0f ? 0f : x > 1f ? 1f : x;

    private static float CurrentValue(ItemEntry entry, string statKey, QXB_StatItem.Values values) =>
        entry.statCurrentValues.TryGetValue(statKey, out float v) ? v : values.StartingValue;

    /// <summary>Fills every stat that has a growth rule with its value at the entry's true level (no event, no save);
    /// the inventory asks for this while loading.</summary>
    public void CalculateCurrentValues(ItemEntry entry)
    {
        if (entry?.statItem is not { } item || !EngineObject.Alive(item.levelUpData)) return;
        int trueLevel = FindTrueLevel(entry);
        foreach ((string key, StatLevelData rule) in item.levelUpData.StatLevelDatas)
        {
            if (item.Stats.TryGetValue(key, out QXB_StatItem.Values? values)) entry.statCurrentValues[key] = FindFinalValue(entry, key, rule, values, trueLevel);
        }
    }

    /// <summary>Per stat with a growth rule: its value at <paramref name="trueLevel"/> minus its current value.</summary>
    public Dictionary<string, float> GetUpgradeValuesAtALevel(ItemEntry entry, int trueLevel, bool sendLog = false)
    {
        var result = new Dictionary<string, float>(StringComparer.Ordinal);
        if (entry?.statItem is not { } item || !EngineObject.Alive(item.levelUpData)) return result;
        foreach ((string key, StatLevelData rule) in item.levelUpData.StatLevelDatas)
        {
            if (item.Stats.TryGetValue(key, out QXB_StatItem.Values? values)) result[key] = FindNextUpgradeAmount(entry, key, rule, values, trueLevel);
        }
        return result;
    }

    internal float FindNextUpgradeAmount(ItemEntry entry, string statKey, StatLevelData rule, QXB_StatItem.Values values, int trueLevel) =>
        FindFinalValue(entry, statKey, rule, values, trueLevel) - CurrentValue(entry, statKey, values);

    public Dictionary<string, float> GetNextUpgradeValues(ItemEntry entry, bool sendLog = false) => GetUpgradeValuesAtALevel(entry, FindTrueLevel(entry) + 1, sendLog);

    public Dictionary<string, float> GetCurrentUpgradeValues(ItemEntry entry, bool sendLog = false) => GetUpgradeValuesAtALevel(entry, FindTrueLevel(entry), sendLog);

    // ---- costs -------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Currency name to the cost of the entry's next upgrade step: amount + truncate(amount × percent / 100 × true level),
    /// in single precision. A second price in one currency is a content error: the first is kept and the error logged
    /// once per item and currency.
    /// </summary>
    internal Dictionary<string, int> FindCurrentCurrencyCost(ItemEntry entry)
    {
        var costs = new Dictionary<string, int>(StringComparer.Ordinal);
        if (entry?.statItem is not { } item || !EngineObject.Alive(item.levelUpData)) return costs;
        int trueLevel = FindTrueLevel(entry);
        foreach (CurrencyData price in item.levelUpData.currencies)
        {
            if (price is null || !EngineObject.Alive(price.currency))
            {
                ReportPriceOnce(item.Name + "|", $"Level-up data of '{item.Name}' has a price without a currency; it is ignored.");
                continue;
            }
            string name = price.currency.Name;
            if (costs.ContainsKey(name))
            {
                ReportPriceOnce(item.Name + "|" + name, $"Level-up data of '{item.Name}' prices '{name}' more than once; the first price is kept.");
                continue;
            }
            float perStep = (float)price.amount * price.costIncreasePercentage / 100f;
            float increase = perStep * trueLevel;
            costs[name] = price.amount + (int)increase;
        }
        return costs;
    }

    private static void ReportPriceOnce(string key, string message)
    {
        if (s_reportedPrices.Value.Add(key)) Log.Current.Error(message);
    }

    /// <summary>Answers the next upgrade's costs of an owned entry that can level up (the maximum level included);
    /// otherwise raises nothing.</summary>
    public void GetCurrentCurrencyCost(string itemName)
    {
        QXB_Inventory? inventory = Inventory;
        if (inventory is null || itemName is null || !inventory.Items.TryGetValue(itemName, out ItemEntry? entry) || !entry.canLevelUp) return;
        GetCurrentCurrencyCostEvent.Raise(FindCurrentCurrencyCost(entry));
    }

    /// <summary>The window's cost request: the costs go to the inventory manager's <c>currentCurrencyCostDict</c>.</summary>
    public void CurrencyInfoRequested(ItemEntry entry)
    {
        if (EngineObject.Alive(_inventoryManager)) _inventoryManager.SetCurrencyInfo(FindCurrentCurrencyCost(entry));
    }

    // ---- upgrading ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Builds the entry's level-up data (costs, what can be paid, whether a video may replace the payment, the maximum,
    /// the next upgrade's changes, the upgrade action) and hands it to the inventory manager for the window.
    /// </summary>
    public void SetupUpgrade(ItemEntry entry)
    {
        if (entry?.statItem is not { } item || !EngineObject.Alive(item.levelUpData) || !EngineObject.Alive(_inventoryManager)) return;
        QXB_LevelUpData data = item.levelUpData;
        Dictionary<string, int> costs = FindCurrentCurrencyCost(entry);
        int affordable = 0;
        foreach ((string currency, int cost) in costs)
        {
            if (EngineObject.Alive(currencyInventory) && currencyInventory.HasQuantity(currency, cost)) affordable++;
        }
        bool hasEnough = affordable >= costs.Count;
        bool atMax = entry.currentLevel >= data.maxLevel;
        bool rvNeeded = !hasEnough && data.canLevelupWithRv && !atMax;
        var action = new UpgradeAction(this, item, costs, rvNeeded);
        _inventoryManager.SetupUpgradeUI(new LevelUpUIData
        {
            itemEntry = entry,
            validLevelUp = hasEnough && !atMax,
            rvNeeded = rvNeeded,
            hasEnoughCurrnecy = hasEnough,
            maxLevel = atMax,
            upgradeButtonClickedAction = action.Run,
            currentCurrencyCostDict = costs,
            nextUpgradeValues = GetUpgradeValuesAtALevel(entry, FindTrueLevel(entry) + 1),
        });
    }

    /// <summary>
    /// One upgrade step: the progress moves on, and the level with it when the level's steps are done; then every stat
    /// with a growth rule moves to its value at the new true level, and the window hears of the changes. An entry at
    /// its maximum level, or one that cannot level up, is left as it is and the reason logged.
    /// </summary>
    public void Upgrade(ItemEntry entry)
    {
        if (entry?.statItem is not { } item || !entry.canLevelUp || !EngineObject.Alive(item.levelUpData))
        {
            Log.Current.Warning($"Upgrade refused: '{entry?.qxbItem.Name}' cannot level up; nothing changed.");
            return;
        }
        QXB_LevelUpData data = item.levelUpData;
        if (entry.currentLevel >= data.maxLevel)
        {
            Log.Current.Warning($"Upgrade refused: '{item.Name}' is at its maximum level {data.maxLevel}; nothing changed.");
            return;
        }
        QXB_Inventory? inventory = Inventory;
        if (inventory is null) return;
        var info = new LevelledUpUIInfo { itemIcon = item.Icon };
        using (PrefsRoute.Batch())
        {
            int p = entry.currentUpgradeProgress, u = data.upgradesPerLevel;
            int newLevel = p + 1 >= u || u < 2 ? entry.currentLevel + 1 : entry.currentLevel;
            int newProgress = u < 2 ? p : p + 1 < u ? p + 1 : 0;
            inventory.ChangeLevel_Forced(entry, newLevel, newProgress);
            foreach ((string key, float change) in GetUpgradeValuesAtALevel(entry, FindTrueLevel(entry)))
            {
                if (!item.Stats.TryGetValue(key, out QXB_StatItem.Values? values)) continue;
                float before = CurrentValue(entry, key, values);
                info.stats[key] = (values.Sprite, before, change, false);
                inventory.ChangeStat_Forced(entry, key, before + change);
            }
        }
        if (EngineObject.Alive(_inventoryManager)) _inventoryManager.SpawnUpgradedUITextBox(info);
    }

    /// <summary>Puts every levelled entry back to the starting level with its stats at their starting values.</summary>
    public void ResetLevels()
    {
        QXB_Inventory? inventory = Inventory;
        if (inventory is null) return;
        using (PrefsRoute.Batch())
        {
            foreach (ItemEntry entry in inventory.Items.Values.ToList())
            {
                if (entry.statItem is not { } item || !EngineObject.Alive(item.levelUpData)) continue;
                inventory.ChangeLevel_Forced(entry, item.levelUpData.startingLevel, 0);
                foreach ((string key, QXB_StatItem.Values values) in item.Stats)
                {
                    if (entry.statCurrentValues.ContainsKey(key)) inventory.ChangeStat_Forced(entry, key, values.StartingValue);
                }
            }
        }
    }

    // ---- table -------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Per owned item with level-up data, the stat values at every level from S to M, each rounded to one decimal (halves
    /// to the even neighbour); logged when asked, and answered on <see cref="upgradeTableEvent"/>.
    /// </summary>
    public void FindUpgradeTable(bool debugLog)
    {
        var table = new UpgradeTable(StringComparer.Ordinal);
        QXB_Inventory? inventory = Inventory;
        if (inventory is not null)
        {
            foreach ((string name, ItemEntry entry) in inventory.Items)
            {
                if (entry.statItem is not { } item || !EngineObject.Alive(item.levelUpData)) continue;
                QXB_LevelUpData data = item.levelUpData;
                var rows = new List<(int Level, List<(string StatKey, float Value)> Stats)>();
                for (int level = data.startingLevel; level <= data.maxLevel; level++)
                {
                    int trueLevel = (level - 1) * StepsPerLevel(data);
                    var stats = new List<(string StatKey, float Value)>();
                    foreach ((string key, StatLevelData rule) in data.StatLevelDatas)
                    {
                        if (!item.Stats.TryGetValue(key, out QXB_StatItem.Values? values)) continue;
                        float tenfold = FindFinalValue(entry, key, rule, values, trueLevel) * 10f;
                        stats.Add((key, MathF.Round(tenfold, MidpointRounding.ToEven) / 10f));
                    }
                    rows.Add((level, stats));
                }
                table[name] = rows;
            }
        }
        if (debugLog) Log.Current.Info(TableText(inventory?.InventoryKey ?? "", table));
        upgradeTableEvent.Raise(table);
    }

    internal static string TableText(string inventoryKey, UpgradeTable table)
    {
        var text = new StringBuilder();
        text.Append("Upgrade Values Per Each Level For ").Append(inventoryKey).Append('\n');
        foreach ((string name, List<(int Level, List<(string StatKey, float Value)> Stats)> rows) in table)
        {
            text.Append(name).Append('\n');
            foreach ((int level, List<(string StatKey, float Value)> stats) in rows)
            {
                text.Append(CultureInfo.InvariantCulture, $"  Level {level}\n");
                foreach ((string key, float value) in stats) text.Append(CultureInfo.InvariantCulture, $"    {key}: {value}\n");
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// The action of one level-up offer. It keeps the item and the costs of the moment the offer was built, and finds the
    /// entry again by name when it runs. Without a video it pays every kept cost and upgrades; with one it upgrades
    /// without paying. Either way it does nothing (and says why) when the item is no longer owned, is at its maximum
    /// level, or a cost can no longer be paid.
    /// </summary>
    private sealed class UpgradeAction(QXB_LevelUpManager manager, QXB_StatItem item, Dictionary<string, int> costs, bool rvNeeded)
    {
        public void Run()
        {
            QXB_Inventory? inventory = manager.Inventory;
            if (inventory is null || !inventory.Items.TryGetValue(item.Name, out ItemEntry? entry))
            {
                Log.Current.Warning($"Upgrade refused: '{item.Name}' is no longer owned; nothing changed.");
                return;
            }
            if (EngineObject.Alive(item.levelUpData) && entry.currentLevel >= item.levelUpData.maxLevel)
            {
                Log.Current.Warning($"Upgrade refused: '{item.Name}' is at its maximum level {item.levelUpData.maxLevel}; nothing changed.");
                return;
            }
            QXB_Inventory? wallet = manager.currencyInventory;
            using (PrefsRoute.Batch())
            {
                if (!rvNeeded)
                {
                    foreach ((string currency, int cost) in costs)
                    {
                        if (EngineObject.Alive(wallet) && wallet.HasQuantity(currency, cost)) continue;
                        int owned = EngineObject.Alive(wallet) ? wallet.GetQuantity(currency) : 0;
                        Log.Current.Warning($"Upgrade refused: '{item.Name}' costs {cost} {currency} and only {owned} are owned; nothing was paid.");
                        return;
                    }
                    foreach ((string currency, int cost) in costs) wallet!.RemoveItem(currency, cost);
                }
                manager.Upgrade(entry);
            }
        }
    }
}
