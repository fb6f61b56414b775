using quillmoor.localization.runtime;
using Zorvane.Engine;
using StatInfo = (Zorvane.Engine.Sprite? Sprite, float Current, float Starting, float Max);

namespace quillmoor.itemdatabase.runtime;

/// <summary>
/// The scene's facade over one inventory: it initialises the inventory, forwards requests to it, answers queries by
/// raising its answer events once, synchronously, before returning (so a requester reads the answer right after its
/// request), relays the inventory's changes to scene events, and is where the level-up manager and the item window meet.
/// </summary>
/// <remarks>
/// The game's inventory bridge reaches a manager through wiring only: each bridge request to the like-named operation
/// here, each answer event here to the bridge's setter, and the five relays (<see cref="ItemAddedEvent"/>,
/// <see cref="ItemRemovedEvent"/>, <see cref="ItemChangedEvent"/>, <see cref="NewItemAddedEvent"/>,
/// <see cref="StatChangedEvent"/>) to the bridge's <c>OnItemAdded</c>, <c>OnItemRemoved</c>, <c>OnItemChanged</c>,
/// <c>OnNewItemAdded</c> and <c>OnItemStatChanged</c>. The bridge's clear request goes to the inventory's
/// <see cref="QXB_Inventory.RemoveAllItems"/>, which tells the listeners, not to the silent forced clear.
///
/// Not wired yet: the item window and its level-up controls raise <see cref="LevelUpSuccesfulEvent"/> and
/// <see cref="LevelUpFailedEvent"/>, listen to <see cref="SetupLevelUpUIEvent"/> and
/// <see cref="SpawnUpgradedUITextBoxEvent"/>, and use <see cref="NotEnoughCurrencyKey"/> and <see cref="MaxLevelKey"/>.
/// </remarks>
public sealed class QXB_InventoryManager : Component
{
    public QXB_LocalizationSource? LocalizationSource;
    public QXB_Inventory? inventory;

    /// <summary>Raised once, at the first successful <see cref="Initialize"/>.</summary>
    public SceneEvent OnInitializedEvent = new();

    public SceneEvent<int> GetQuantityEvent = new();
    public SceneEvent<bool> HasItemEvent = new();
    public SceneEvent<Sprite?> GetItemSpriteEvent = new();
    public SceneEvent<Dictionary<string, (int Quantity, Sprite? Icon, Dictionary<string, StatInfo> Stats)>?> GetAllItemInfosEvent = new();
    public SceneEvent<Dictionary<string, float>?> GetAllStatsCurrentValuesEvent = new();
    public SceneEvent<Dictionary<string, (float Current, float Starting, float Max)>?> GetAllStatsValuesEvent = new();
    public SceneEvent<float> GetAStatsCurrentValueEvent = new();
    public SceneEvent<Dictionary<string, Dictionary<string, StatInfo>>?> GetItemsAndStatsEvent = new();
    public SceneEvent<Dictionary<string, Dictionary<string, StatInfo>>?> GetStatItemsEvent = new();
    public SceneEvent<int> GetItemCurrentLevelEvent = new();
    public SceneEvent<int> GetItemCurrentUpgradeProgressEvent = new();

    /// <summary>Raised by the item window after a level-up.</summary>
    public SceneEvent LevelUpSuccesfulEvent = new();

    /// <summary>Raised by the item window when a level-up is refused.</summary>
    public SceneEvent LevelUpFailedEvent = new();

    public SceneEvent<string, int> ItemAddedEvent = new();
    public SceneEvent<string, int> ItemRemovedEvent = new();
    public SceneEvent<string, int> ItemChangedEvent = new();
    public SceneEvent<string, int> NewItemAddedEvent = new();
    public SceneEvent<string, string, float> StatChangedEvent = new();

    public string NotEnoughCurrencyKey = "QXB_IM_NotEnoughCurrency";
    public string MaxLevelKey = "QXB_IM_MaxLevel";

    /// <summary>A rewarded video for an upgrade has paid out.</summary>
    public event Action? UpgraddeRvSuccesfulEvent;

    /// <summary>Compute an entry's level-up data (the level-up manager listens).</summary>
    public event Action<ItemEntry>? SetupUpgradeEvent;

    /// <summary>Compute an entry's current upgrade costs into <see cref="currentCurrencyCostDict"/>.</summary>
    public event Action<ItemEntry>? RequestCurrencyInfoEvent;

    /// <summary>Level-up data ready for the item window.</summary>
    public event Action<LevelUpUIData>? SetupLevelUpUIEvent;

    /// <summary>An upgrade happened: show its stat changes.</summary>
    public event Action<LevelledUpUIInfo>? SpawnUpgradedUITextBoxEvent;

    /// <summary>The relays are subscribed.</summary>
    public bool isInitialized;

    /// <summary>The costs last computed for <see cref="RequestCurrencyInfo"/>; replaced, never merged.</summary>
    public Dictionary<string, int> currentCurrencyCostDict = new(StringComparer.Ordinal);

    private bool HasInventory => EngineObject.Alive(inventory);

    /// <summary>
    /// Reloads the inventory from the store, on every call. The first successful call also subscribes the relays and
    /// raises <see cref="OnInitializedEvent"/>. Without an inventory it logs an error and does nothing; an inventory that
    /// refuses to load (its key is another inventory's) leaves the manager uninitialised.
    /// </summary>
    public void Initialize()
    {
        if (!HasInventory)
        {
            Log.Current.Error("Inventory is not set. Please assign an inventory to the InventoryManager.");
            return;
        }
        inventory!.Initialize();
        if (!inventory.Ready) return; // refused, and said why (its key belongs to another inventory)
        if (!isInitialized)
        {
            inventory.ItemAdded += RelayItemAdded;
            inventory.ItemQuantityChanged += RelayItemChanged;
            inventory.ItemRemoved += RelayItemRemoved;
            inventory.NewItemAdded += RelayNewItemAdded;
            inventory.StatChanged += RelayStatChanged;
            OnInitializedEvent.Raise();
        }
        isInitialized = true;
    }

    private void RelayItemAdded(string itemName, int quantity) => ItemAddedEvent.Raise(itemName, quantity);

    private void RelayItemChanged(string itemName, int quantity) => ItemChangedEvent.Raise(itemName, quantity);

    private void RelayItemRemoved(string itemName, int quantity) => ItemRemovedEvent.Raise(itemName, quantity);

    private void RelayNewItemAdded(string itemName, int quantity) => NewItemAddedEvent.Raise(itemName, quantity);

    private void RelayStatChanged(string itemName, string statKey, float value) => StatChangedEvent.Raise(itemName, statKey, value);

    // ---- commands ----------------------------------------------------------------------------------------------------

    public void AddItem(string itemName, int amount)
    {
        if (HasInventory) inventory!.AddItem(itemName, amount);
    }

    public void RemoveItem(string itemName, int amount)
    {
        if (HasInventory) inventory!.RemoveItem(itemName, amount);
    }

    public void ChangeStat(string itemName, string statKey, float value)
    {
        if (HasInventory) inventory!.ChangeStat(itemName, statKey, value);
    }

    public void SetQuantity(string itemName, int amount)
    {
        if (HasInventory) inventory!.SetQuantity(itemName, amount);
    }

    // ---- queries (answered on the events) ----------------------------------------------------------------------------

    /// <summary>Answers the owned quantity: 0 when not owned or not ready, −1 without an inventory.</summary>
    public void GetItemAmount(string itemName) => GetQuantityEvent.Raise(HasInventory ? inventory!.GetQuantity(itemName) : -1);

    /// <summary>Answers whether any of the item is owned; the amount plays no part.</summary>
    public void HasItem(string itemName, int amount) => HasItemEvent.Raise(HasInventory && inventory!.HasItem(itemName));

    public void GetItemSprite(string itemName) => GetItemSpriteEvent.Raise(HasInventory ? inventory!.GetItemSprite(itemName) : null);

    public void GetAllItemInfos()
    {
        if (HasInventory) GetAllItemInfosEvent.Raise(inventory!.GetAllItemInfos());
    }

    public void GetAllStatsCurrentValues(string itemName)
    {
        if (HasInventory) GetAllStatsCurrentValuesEvent.Raise(inventory!.GetAllStatsCurrentValues(itemName));
    }

    public void GetAllStatsValues(string itemName)
    {
        if (HasInventory) GetAllStatsValuesEvent.Raise(inventory!.GetAllStatsValues(itemName));
    }

    public void GetAStatsCurrentValue(string itemName, string statKey)
    {
        if (HasInventory) GetAStatsCurrentValueEvent.Raise(inventory!.GetAStatsCurrentValue(itemName, statKey));
    }

    public void GetItemsAndStats()
    {
        if (HasInventory) GetItemsAndStatsEvent.Raise(inventory!.GetItemsAndStats());
    }

    public void GetStatItems()
    {
        if (HasInventory) GetStatItemsEvent.Raise(inventory!.GetStatItems());
    }

    /// <summary>Answers the current level of an owned entry that can level up (the maximum level included); otherwise
    /// raises nothing, and the requester keeps its previous answer.</summary>
    public void GetItemCurrentLevel(string itemName)
    {
        if (LevelledEntry(itemName) is { } entry) GetItemCurrentLevelEvent.Raise(entry.currentLevel);
    }

    /// <summary>Answers an owned levelling entry's progress inside its level, or −1 when it has one step per level;
    /// otherwise raises nothing.</summary>
    public void GetItemCurrentUpgradeProgress(string itemName)
    {
        if (LevelledEntry(itemName) is { } entry) GetItemCurrentUpgradeProgressEvent.Raise(entry.canUpgrade ? entry.currentUpgradeProgress : -1);
    }

    private ItemEntry? LevelledEntry(string itemName) =>
        HasInventory && itemName is not null && inventory!.Items.TryGetValue(itemName, out ItemEntry? entry) && entry.canLevelUp ? entry : null;

    // ---- level-up meeting point --------------------------------------------------------------------------------------

    public void SetupUpgrade(ItemEntry itemEntry) => SetupUpgradeEvent?.Invoke(itemEntry);

    /// <summary>Has the listener compute the entry's costs into <see cref="currentCurrencyCostDict"/>, read right after.</summary>
    public void RequestCurrencyInfo(ItemEntry itemEntry) => RequestCurrencyInfoEvent?.Invoke(itemEntry);

    public void SetCurrencyInfo(Dictionary<string, int> currentCostDict) => currentCurrencyCostDict = currentCostDict;

    public void SetupUpgradeUI(LevelUpUIData levelUpUIData) => SetupLevelUpUIEvent?.Invoke(levelUpUIData);

    public void SpawnUpgradedUITextBox(LevelledUpUIInfo levelledUpUIInfo) => SpawnUpgradedUITextBoxEvent?.Invoke(levelledUpUIInfo);

    /// <summary>Called when a rewarded video for an upgrade paid out (directly or through the details panel's component).</summary>
    public void UpgradeRvSuccesful() => UpgraddeRvSuccesfulEvent?.Invoke();

    /// <summary>
    /// The text of <paramref name="key"/> with the parameter "value", put on <paramref name="element"/> through the
    /// localization source; <paramref name="defaultValue"/> without a source or when the key has no text. For wiring.
    /// </summary>
    public string Localize(string key, Text element, string defaultValue, string value)
    {
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal) { ["value"] = value };
        string text = EngineObject.Alive(LocalizationSource)
            ? LocalizationSource.GetLocalizedValueAndAddLocalizeComponent(key, element, parameters)
            : defaultValue;
        return string.IsNullOrEmpty(text) ? defaultValue : text;
    }
}
