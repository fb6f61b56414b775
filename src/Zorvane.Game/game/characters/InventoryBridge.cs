using Zorvane.Engine;
using Zorvane.Game.Core;
using ItemUpgradeTable = System.Collections.Generic.Dictionary<string, System.Collections.Generic.List<(int Level, System.Collections.Generic.List<(string StatKey, float Value)> Stats)>>;

namespace Zorvane.Game.Characters;

/// <summary>
/// The game's road to one inventory of the item package. The bridge never calls the package: every request raises one
/// of its events, which the scene wires to the inventory manager (or the level-up manager), and every answer comes back
/// through the package's answer event wired to one of the setters here. Both run within the request's call, so a
/// request that answers raises its event and returns the field the answer has just filled. In the other direction
/// the manager's five relays reach the handlers, which route the items to the squad: the "Character" stats become the
/// heroes' upgrade bonuses, the temporary items their booster bonuses, the Engineer's turret consumable or an
/// instant heal.
/// </summary>
/// <remarks>
/// Answers keep the last value received (at first 0, no picture, empty maps): a request nobody answers, such as the
/// level of an item that cannot level up, returns the previous answer. An answer of "no map" (an item not owned) is
/// kept as an empty map.
///
/// Decided:
/// <list type="bullet">
/// <item>A temporary item's stat-upgrade effect plays once per addition, from <see cref="OnItemAdded"/> (which the
/// inventory raises after every new entry as well), never from the new-item routing; an addition of 0 or less plays
/// none.</item>
/// <item>Booster icons are spawned for items of the temporary inventory only, and only for a first amount above 0:
/// a currency or the "Character" item made anew (each run starts by adding them) gets no icon over the heroes.</item>
/// <item>"Heal" acts only on an amount above 0, and a heal that comes back to the bridge while it consumes the items
/// (the removal's change notice) is ignored, so an inventory that keeps entries at 0 cannot make it repeat.</item>
/// </list>
/// </remarks>
public sealed class InventoryBridge : Component
{
    public const string CharacterItem = "Character";
    public const string GoldItem = "Gold";
    public const string DiamondItem = "Diamond";
    public const string HealthStatKey = "Health";
    public const string DamageStatKey = "Damage";
    public const string FireRateStatKey = "Fire Rate";
    public const string MoveSpeedItem = "Move Speed";
    public const string MaxHealthItem = "Max Health";
    public const string DamageItem = "Damage";
    public const string EngineeringSpeedItem = "Engineering Speed";
    public const string HealingEfficiencyItem = "Heling Efficiency";
    public const string TurretItem = "Turret";
    public const string HealItem = "Heal";

    public InventoryType inventoryType;

    // ---- requests (wired by the scene to the package) ------------------------------------------------------------------

    public SceneEvent InitializeEvent = new();
    public SceneEvent<string, int> AddItemEvent = new();
    public SceneEvent<string, int> RemoveItemEvent = new();
    public SceneEvent RemoveAllItemsEvent = new();
    public SceneEvent<string, string, float> ChangeStatEvent = new();
    public SceneEvent<string, int> SetQuantityEvent = new();
    public SceneEvent<string> GetQuantityEvent = new();
    public SceneEvent<string, int> HasItemEvent = new();
    public SceneEvent<string> GetItemSpriteEvent = new();
    public SceneEvent GetAllItemInfosEvent = new();
    public SceneEvent<string> GetAllStatsCurrentValuesEvent = new();
    public SceneEvent<string> GetAllStatsValuesEvent = new();
    public SceneEvent<string, string> GetAStatsCurrentValueEvent = new();
    public SceneEvent GetItemsAndStatsEvent = new();
    public SceneEvent GetStatItemsEvent = new();
    public SceneEvent<string> GetItemCurrentLevelEvent = new();
    public SceneEvent<string> GetItemCurrentUpgradeProgressEvent = new();
    public SceneEvent<bool> GetAllItemsUpgradeTableEvent = new();
    public SceneEvent<string> GetCurrentCurrencyCostEvent = new();

    /// <summary>Not wired yet: the inventory window will open on it.</summary>
    public SceneEvent OpenInventoryUIEvent = new();

    /// <summary>Not wired yet: the inventory window will close on it.</summary>
    public SceneEvent CloseInventoryUIEvent = new();

    /// <summary>Not wired yet: the window will open an item's details and upgrade screen on it.</summary>
    public SceneEvent<string> OpenSpecificInventoryUIEvent = new();

    /// <summary>Temporary items that get no booster icon.</summary>
    public List<string> noBoosterIcons = new() { TurretItem, HealItem };

    /// <summary>The per-hero table <see cref="FindUpgradeTable"/> built last.</summary>
    public List<UpgradeTable> UpgradeTables = new();

    // ---- answers (the last one received) ---------------------------------------------------------------------------

    public Dictionary<string, float> requestedCurrentStats = new(StringComparer.Ordinal);
    public Dictionary<string, (float Current, float Starting, float Max)> requestedAllStats = new(StringComparer.Ordinal);
    public Sprite? requestedSprite;
    public int requestedAmount;
    public int requestedCurrentLevel;
    public int requestedCurrentUpgradeProgress;
    public ItemUpgradeTable requestedAllItemsUpgradeTable = new(StringComparer.Ordinal);
    public Dictionary<string, int> requestedCurrentUpgradeCosts = new(StringComparer.Ordinal);

    private bool _healing;

    // ---- initialisation --------------------------------------------------------------------------------------------

    /// <summary>
    /// Loads the inventory (<see cref="InitializeEvent"/>), then by kind: the item inventory gets 1 "Character" (so the
    /// stat item exists) and sends every "Character" stat to the squad; the currency inventory gets 0 "Diamond" and 0
    /// "Gold" (so both exist); the temporary inventory is emptied (boosters do not outlive a run).
    /// </summary>
    public void Initialize()
    {
        InitializeEvent.Raise();
        switch (inventoryType)
        {
            case InventoryType.Item:
                AddItem(CharacterItem, 1);
                SetCharacterStats();
                break;
            case InventoryType.Currency:
                AddItem(DiamondItem, 0);
                AddItem(GoldItem, 0);
                break;
            case InventoryType.Temporary:
                RemoveAllItems();
                break;
        }
    }

    /// <summary>Each "Character" stat, in the item's order, as its bonus over the starting value.</summary>
    public void SetCharacterStats()
    {
        foreach ((string key, (float current, float starting, float _)) in GetAllStatsValues(CharacterItem)) SetACharacterStat(key, current - starting);
    }

    /// <summary>
    /// A "Character" stat's bonus in percent over its starting value, for every hero ("Health", "Damage" and "Fire Rate";
    /// other keys do nothing). The squad manager holds it until the squad has spawned.
    /// </summary>
    public void SetACharacterStat(string statKey, float value)
    {
        HeroStat? stat = statKey switch
        {
            DamageStatKey => HeroStat.Damage,
            HealthStatKey => HeroStat.Health,
            FireRateStatKey => HeroStat.FireRate,
            _ => null,
        };
        if (stat is HeroStat s) StatChanged(s, value, false);
    }

    public void StatChanged(HeroStat stat, float amount, bool booster) => HerosManager.Instance?.SetStat(stat, amount, booster);

    // ---- requests without an answer ------------------------------------------------------------------------------------

    public void AddItem(string itemName, int quantity) => AddItemEvent.Raise(itemName, quantity);

    public void RemoveItem(string itemId, int quantity) => RemoveItemEvent.Raise(itemId, quantity);

    public void RemoveAllItems() => RemoveAllItemsEvent.Raise();

    public void ChangeStat(string itemName, string statKey, float value) => ChangeStatEvent.Raise(itemName, statKey, value);

    public void SetQuantity(string itemName, int amount) => SetQuantityEvent.Raise(itemName, amount);

    public void HasItem(string itemName, int amount) => HasItemEvent.Raise(itemName, amount);

    public void GetAllItemInfos() => GetAllItemInfosEvent.Raise();

    public void GetAStatsCurrentValue(string itemName, string statKey) => GetAStatsCurrentValueEvent.Raise(itemName, statKey);

    public void GetItemsAndStats() => GetItemsAndStatsEvent.Raise();

    public void GetStatItems() => GetStatItemsEvent.Raise();

    public void OpenInventoryUI() => OpenInventoryUIEvent.Raise();

    public void CloseInventoryUI() => CloseInventoryUIEvent.Raise();

    public void OpenCharacterUpgradeUI() => OpenSpecificInventoryUIEvent.Raise(CharacterItem);

    // ---- requests with an answer ---------------------------------------------------------------------------------------

    /// <summary>The owned quantity (0 when not owned, −1 when the manager has no inventory).</summary>
    public int GetItemAmount(string itemName)
    {
        GetQuantityEvent.Raise(itemName);
        return requestedAmount;
    }

    public Sprite? GetItemSprite(string itemName)
    {
        GetItemSpriteEvent.Raise(itemName);
        return requestedSprite;
    }

    public Dictionary<string, float> GetAllStatsCurrentValues(string itemName)
    {
        GetAllStatsCurrentValuesEvent.Raise(itemName);
        return requestedCurrentStats;
    }

    /// <summary>Stat key to (current, starting, maximum) of an owned stat item; empty when it is not owned.</summary>
    public Dictionary<string, (float Current, float Starting, float Max)> GetAllStatsValues(string itemName)
    {
        GetAllStatsValuesEvent.Raise(itemName);
        return requestedAllStats;
    }

    /// <summary>The level of an item that can level up; the previous answer for any other item.</summary>
    public int GetItemCurrentLevel(string itemName)
    {
        GetItemCurrentLevelEvent.Raise(itemName);
        return requestedCurrentLevel;
    }

    /// <summary>The progress inside the level of an item that can level up (−1 with one step per level); the previous
    /// answer for any other item.</summary>
    public int GetItemCurrentUpgradeProgress(string itemName)
    {
        GetItemCurrentUpgradeProgressEvent.Raise(itemName);
        return requestedCurrentUpgradeProgress;
    }

    /// <summary>Item name to (level, stat values) rows of every owned levelling item; the package logs it when asked.</summary>
    public ItemUpgradeTable GetAllItemsUpgradeTable(bool debugLog)
    {
        GetAllItemsUpgradeTableEvent.Raise(debugLog);
        return requestedAllItemsUpgradeTable;
    }

    /// <summary>Currency name to the cost of the item's next upgrade; the previous answer for an item that cannot level up.</summary>
    public Dictionary<string, int> GetCurrentCurrencyCost(string itemName)
    {
        GetCurrentCurrencyCostEvent.Raise(itemName);
        return requestedCurrentUpgradeCosts;
    }

    // ---- answer setters (wired from the package's answer events) --------------------------------------------------------

    public void SetItemAmount(int amount) => requestedAmount = amount;

    public void SetItemSprite(Sprite? sprite) => requestedSprite = sprite;

    public void SetAllStatsCurrentValues(Dictionary<string, float>? stats) =>
        requestedCurrentStats = stats ?? new Dictionary<string, float>(StringComparer.Ordinal);

    public void SetAllStatValues(Dictionary<string, (float Current, float Starting, float Max)>? stats) =>
        requestedAllStats = stats ?? new Dictionary<string, (float, float, float)>(StringComparer.Ordinal);

    public void SetItemCurrentLevel(int level) => requestedCurrentLevel = level;

    public void SetItemCurrentUpgradeProgress(int progress) => requestedCurrentUpgradeProgress = progress;

    public void SetAllItemsUpgradeTable(ItemUpgradeTable? table) => requestedAllItemsUpgradeTable = table ?? new ItemUpgradeTable(StringComparer.Ordinal);

    public void SetCurrentUpgradeCosts(Dictionary<string, int>? costs) =>
        requestedCurrentUpgradeCosts = costs ?? new Dictionary<string, int>(StringComparer.Ordinal);

    // ---- relays from the inventory manager -------------------------------------------------------------------------------

    /// <summary>An addition: a booster's stat-upgrade effect on the heroes it concerns, a turret's on the Engineer.</summary>
    public void OnItemAdded(string itemName, int addedAmount)
    {
        if (addedAmount <= 0) return;
        if (BoosterStat(itemName) is HeroStat stat) TrySpawnVFX(stat);
        else if (itemName == TurretItem) FirstEngineer()?.SpawnStatUpgradeVFX();
    }

    /// <summary>Nothing: a removal's effect arrives as the change of quantity that follows it.</summary>
    public void OnItemRemoved(string itemName, int amount)
    {
    }

    /// <summary>An owned item's new quantity: routed to the heroes; at 0 or less its booster icon goes.</summary>
    public void OnItemChanged(string itemName, int finalAmount)
    {
        ItemChanged(itemName, finalAmount, false);
        if (finalAmount <= 0) RemoveBoosterIcon(itemName);
    }

    /// <summary>A first-time item: routed to the heroes, and a temporary booster shows its icon over each hero.</summary>
    public void OnNewItemAdded(string itemName, int finalAmount)
    {
        ItemChanged(itemName, finalAmount, true);
        if (inventoryType == InventoryType.Temporary && finalAmount > 0 && !noBoosterIcons.Contains(itemName)) SpawnBoosterIcon(itemName);
    }

    /// <summary>A "Character" stat's new value becomes the squad's bonus for it (its value over the starting one).</summary>
    public void OnItemStatChanged(string itemName, string statKey, float finalValue)
    {
        if (itemName != CharacterItem) return;
        if (GetAllStatsValues(CharacterItem).TryGetValue(statKey, out (float Current, float Starting, float Max) stat))
        {
            SetACharacterStat(statKey, finalValue - stat.Starting);
        }
    }

    /// <summary>
    /// Routes an item's quantity to the heroes: a booster becomes that stat's booster bonus; "Turret" goes to the first
    /// Engineer's skill container (added, or its count changed); "Heal" heals every hero by that many percent and is
    /// consumed. Other items do nothing.
    /// </summary>
    public void ItemChanged(string itemName, int finalAmount, bool newItem)
    {
        if (BoosterStat(itemName) is HeroStat stat)
        {
            StatChanged(stat, finalAmount, true);
            return;
        }
        switch (itemName)
        {
            case TurretItem:
                if (FirstEngineer()?.heroData?.SkillContainer is IConsumableSkillContainer skills)
                {
                    if (newItem) skills.ConsumableItemAdded(TurretItem, finalAmount);
                    else skills.ConsumableSkillAmountChanged(TurretItem, finalAmount);
                }
                break;
            case HealItem:
                Heal(finalAmount);
                break;
        }
    }

    private void Heal(int percent)
    {
        if (percent <= 0 || _healing) return;
        _healing = true;
        try
        {
            if (HerosManager.Instance is { } heros)
            {
                List<BaseHero> squad = heros.AllHeros;
                for (int i = 0; i < squad.Count; i++)
                {
                    if (EngineObject.Alive(squad[i])) squad[i].HealPercentage(percent);
                }
            }
            RemoveItem(HealItem, percent);
        }
        finally
        {
            _healing = false;
        }
    }

    /// <summary>The hero stat a temporary booster raises; none for any other item.</summary>
    public static HeroStat? BoosterStat(string itemName) => itemName switch
    {
        MoveSpeedItem => HeroStat.MoveSpeed,
        MaxHealthItem => HeroStat.Health,
        DamageItem => HeroStat.Damage,
        EngineeringSpeedItem => HeroStat.EngineeringSpeed,
        HealingEfficiencyItem => HeroStat.HealingEfficiency,
        _ => null,
    };

    /// <summary>Plays the heroes' stat-upgrade effects: healing efficiency on the Healer only, engineering speed on the
    /// Engineer only, any other stat on every hero.</summary>
    public void TrySpawnVFX(HeroStat stat)
    {
        if (HerosManager.Instance is not { } heros) return;
        List<BaseHero> squad = heros.AllHeros;
        for (int i = 0; i < squad.Count; i++)
        {
            BaseHero hero = squad[i];
            if (!EngineObject.Alive(hero) || hero.heroData is not { } data) continue;
            if (stat == HeroStat.HealingEfficiency && data.Class != HeroClass.Healer) continue;
            if (stat == HeroStat.EngineeringSpeed && data.Class != HeroClass.Engineer) continue;
            hero.SpawnStatUpgradeVFX();
        }
    }

    public void SpawnBoosterIcon(string itemName) => HerosManager.Instance?.SpawnBoosterIcon(itemName, GetItemSprite(itemName));

    public void RemoveBoosterIcon(string itemName) => HerosManager.Instance?.RemoveBoosterIcon(itemName);

    private static BaseHero? FirstEngineer()
    {
        if (HerosManager.Instance is not { } heros) return null;
        List<BaseHero> squad = heros.AllHeros;
        for (int i = 0; i < squad.Count; i++)
        {
            if (EngineObject.Alive(squad[i]) && squad[i].heroData is { Class: HeroClass.Engineer }) return squad[i];
        }
        return null;
    }

    // ---- the per-hero upgrade table -------------------------------------------------------------------------------------

    /// <summary>
    /// Rebuilds <see cref="UpgradeTables"/>: for every levelling item, level and stat, each squad hero's value at that
    /// level. "Health" is M + (v − s) / 100 × M with M the hero's base maximum health and s the starting value of the
    /// "Character" stat; "Damage" the same on the base damage, times the first gun's damage multiplier; "Fire Rate" the
    /// same on the base fire rate; any other key −1. A stat "Character" does not own counts from 0.
    /// </summary>
    public void FindUpgradeTable()
    {
        UpgradeTables.Clear();
        ItemUpgradeTable table = GetAllItemsUpgradeTable(false);
        Dictionary<string, (float Current, float Starting, float Max)> character = GetAllStatsValues(CharacterItem);
        List<BaseHero> squad = HerosManager.Instance?.AllHeros ?? new List<BaseHero>();
        foreach ((string itemName, List<(int Level, List<(string StatKey, float Value)> Stats)> rows) in table)
        {
            var itemTable = new UpgradeTable { itemName = itemName };
            UpgradeTables.Add(itemTable);
            foreach ((int level, List<(string StatKey, float Value)> stats) in rows)
            {
                var perLevel = new UpgradeTable.UpgradeValuesPerLevel { level = level };
                foreach ((string key, float v) in stats)
                {
                    var perStat = new UpgradeTable.UpgradeValuesPerLevel.StatNameAndValue { statName = key };
                    float s = character.TryGetValue(key, out (float Current, float Starting, float Max) triple) ? triple.Starting : 0f;
                    for (int i = 0; i < squad.Count; i++)
                    {
                        if (!EngineObject.Alive(squad[i])) continue;
                        perStat.statPerHero.Add(new UpgradeTable.UpgradeValuesPerLevel.StatNameAndValue.StatPerHero
                        {
                            heroName = squad[i].SceneObject.Name,
                            value = HeroValueAt(squad[i], key, v - s),
                        });
                    }
                    perLevel.statNameAndValue.Add(perStat);
                }
                itemTable.upgradeValuesPerLevel.Add(perLevel);
            }
        }
    }

    private static float HeroValueAt(BaseHero hero, string statKey, float bonus)
    {
        BaseStats b = hero.BaseStats;
        switch (statKey)
        {
            case HealthStatKey:
                return b.MaxHealth + bonus / 100f * b.MaxHealth;
            case DamageStatKey:
                return (b.Damage + bonus / 100f * b.Damage) * FirstGunMultiplier(hero);
            case FireRateStatKey:
                return b.FireRate + bonus / 100f * b.FireRate;
            default:
                return -1f;
        }
    }

    private static float FirstGunMultiplier(BaseHero hero)
    {
        GunContainer? guns = hero.heroData?.GunContainer;
        if (!EngineObject.Alive(guns)) return 1f;
        if (guns.guns.Count > 0) return guns.guns[0].damageMultipliar;
        return guns.startingGuns.Count > 0 ? guns.startingGuns[0].damageMultipliar : 1f;
    }
}

/// <summary>
/// What a class's skill container offers the inventory for a skill that spends an item (the Engineer's turret): the
/// item arrived for the first time, or its count changed. The inventory bridge reaches it through
/// <see cref="HeroData.SkillContainer"/> (a <see cref="SkillContainer"/>).
/// </summary>
public interface IConsumableSkillContainer
{
    void ConsumableItemAdded(string skillName, int amount);

    void ConsumableSkillAmountChanged(string skillName, int amount);
}

/// <summary>A per-hero view of every upgrade level of one item (<see cref="InventoryBridge.FindUpgradeTable"/>).</summary>
[Serializable]
public sealed class UpgradeTable
{
    public string itemName = "";
    public List<UpgradeValuesPerLevel> upgradeValuesPerLevel = new();

    /// <summary>One level's stats.</summary>
    [Serializable]
    public sealed class UpgradeValuesPerLevel
    {
        public int level;
        public List<StatNameAndValue> statNameAndValue = new();

        /// <summary>One stat at that level, per hero.</summary>
        [Serializable]
        public sealed class StatNameAndValue
        {
            public string statName = "";
            public List<StatPerHero> statPerHero = new();

            /// <summary>One hero's value: the hero's scene-object name and the stat's value for it.</summary>
            [Serializable]
            public sealed class StatPerHero
            {
                public string heroName = "";
                public float value;
            }
        }
    }
}
