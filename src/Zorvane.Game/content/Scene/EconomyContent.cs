using quillmoor.itemdatabase.runtime;
using quillmoor.levelup.runtime;
using quillmoor.localization.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Content;

/// <summary>
/// The economy's scene objects, built before the squad: the "Inventories" object (kept across loads) with the
/// <c>Inventories</c> singleton, the buttons' <c>InventoriesBridge</c> and one <c>InventoryBridge</c> child per inventory
/// (currency, item, temporary); under it the item database's three inventory managers, each over its inventory asset
/// with the scene's localization source, and the level-up manager of the item inventory, which pays from the currency
/// inventory. Every request of a bridge reaches its manager and every answer comes back by one wire each; the
/// inventories load when the run starts (<c>Inventories.InitializeAll</c>), never by themselves.
/// </summary>
/// <remarks>
/// Only the item bridge asks the level-up manager (for the upgrade table and the "Character" costs): that manager
/// answers the item bridge alone, so the currency and temporary bridges have no listener for those two requests.
/// On a reload the scene is built again and the new "Inventories" object removes itself with everything under it;
/// the first one stays, with its wiring. The <c>inv_</c> console commands are registered once per world.
/// </remarks>
public static class EconomyContent
{
    public const string InventoriesFolder = "ItemDataBase/Inventories/";

    /// <summary>The objects <see cref="Build"/> made, for the scene and content checks.</summary>
    public sealed class Parts
    {
        public required Inventories Inventories;
        public required InventoriesBridge InventoriesBridge;
        public required InventoryBridge CurrencyBridge;
        public required InventoryBridge ItemBridge;
        public required InventoryBridge TemporaryBridge;
        public required QXB_InventoryManager CurrencyManager;
        public required QXB_InventoryManager ItemManager;
        public required QXB_InventoryManager TemporaryManager;
        public required QXB_LevelUpManager LevelUp;

        /// <summary>The bridges that hold: the scene's first ones (kept across loads), else these.</summary>
        public Inventories Live => Inventories.Instance ?? Inventories;
    }

    public static Parts Build(World world)
    {
        EconomyTemplates.Register(world);
        QXB_LocalizationSource? localization = world.FindFirst<QXB_LocalizationSource>();

        // ---- the inventories and their bridges -------------------------------------------------------------------------
        SceneObject root = world.CreateObject("Inventories");
        Inventories inventories = root.AddComponent<Inventories>();
        InventoriesBridge inventoriesBridge = root.AddComponent<InventoriesBridge>();
        InventoryBridge currencyBridge = Bridge(world, root, "Currency Inventory", InventoryType.Currency);
        InventoryBridge itemBridge = Bridge(world, root, "Item Inventory", InventoryType.Item);
        InventoryBridge temporaryBridge = Bridge(world, root, "Temporary Inventory", InventoryType.Temporary);
        inventories.CurrencyInventory = currencyBridge;
        inventories.ItemInventory = itemBridge;
        inventories.TemporaryInventory = temporaryBridge;

        // ---- the item database: one manager per inventory, the level-up manager over the item inventory ------------
        SceneObject database = world.CreateObject("Item Database", root.Transform);
        QXB_Inventory? currency = Inventory(world, "Currency");
        QXB_Inventory? item = Inventory(world, "Item");
        QXB_Inventory? temporary = Inventory(world, "Temporary");
        QXB_InventoryManager currencyManager = Manager(world, database, "Currency Inventory Manager", currency, localization);
        QXB_InventoryManager itemManager = Manager(world, database, "Item Inventory Manager", item, localization);
        QXB_InventoryManager temporaryManager = Manager(world, database, "Temporary Inventory Manager", temporary, localization);
        QXB_LevelUpManager levelUp = world.CreateObject("Level Up Manager", database.Transform).AddComponent<QXB_LevelUpManager>();
        levelUp.InventoryManager = itemManager;
        levelUp.currencyInventory = currency;

        // Wiring (economy): each bridge to its manager, both ways.
        WireBridge(currencyBridge, currencyManager, currency);
        WireBridge(itemBridge, itemManager, item);
        WireBridge(temporaryBridge, temporaryManager, temporary);
        // Wiring (economy): the level-up manager joins at the item inventory's first load and answers the item bridge.
        itemManager.OnInitializedEvent.Wire(levelUp.Initialize);
        itemBridge.GetAllItemsUpgradeTableEvent.Wire(levelUp.FindUpgradeTable);
        levelUp.upgradeTableEvent.Wire(itemBridge.SetAllItemsUpgradeTable);
        itemBridge.GetCurrentCurrencyCostEvent.Wire(levelUp.GetCurrentCurrencyCost);
        levelUp.GetCurrentCurrencyCostEvent.Wire(itemBridge.SetCurrentUpgradeCosts);

        // The console shows and changes the inventories (the testers' inventory window).
        InventoryCommands.Register(world, currencyManager, itemManager, temporaryManager);

        return new Parts
        {
            Inventories = inventories,
            InventoriesBridge = inventoriesBridge,
            CurrencyBridge = currencyBridge,
            ItemBridge = itemBridge,
            TemporaryBridge = temporaryBridge,
            CurrencyManager = currencyManager,
            ItemManager = itemManager,
            TemporaryManager = temporaryManager,
            LevelUp = levelUp,
        };
    }

    /// <summary>
    /// Wiring (class choice): choosing a class closes the currency screen and empties the temporary inventory (its
    /// removals reach the heroes' boosters). Wired to the bridges that hold, so a reloaded scene's squad still reaches
    /// the kept inventories.
    /// </summary>
    public static void WireSquad(Parts economy, HerosManager heros)
    {
        Inventories live = economy.Live;
        if (EngineObject.Alive(live.CurrencyInventory)) heros.inventoryResetEvent.Wire(live.CurrencyInventory.CloseInventoryUI);
        if (EngineObject.Alive(live.TemporaryInventory)) heros.inventoryResetEvent.Wire(live.TemporaryInventory.RemoveAllItems);
    }

    /// <summary>
    /// One bridge's wires to its manager, in the order of the bridge's requests: each request to the manager's
    /// operation, each answer back to the bridge's setter, the clear request to the inventory's clear that tells the
    /// listeners, and the manager's five relays to the bridge's handlers.
    /// </summary>
    private static void WireBridge(InventoryBridge bridge, QXB_InventoryManager manager, QXB_Inventory? inventory)
    {
        bridge.InitializeEvent.Wire(manager.Initialize);
        bridge.AddItemEvent.Wire(manager.AddItem);
        bridge.RemoveItemEvent.Wire(manager.RemoveItem);
        if (inventory is not null) bridge.RemoveAllItemsEvent.Wire(inventory.RemoveAllItems);
        bridge.ChangeStatEvent.Wire(manager.ChangeStat);
        bridge.SetQuantityEvent.Wire(manager.SetQuantity);
        bridge.GetQuantityEvent.Wire(manager.GetItemAmount);
        manager.GetQuantityEvent.Wire(bridge.SetItemAmount);
        bridge.HasItemEvent.Wire(manager.HasItem);
        bridge.GetItemSpriteEvent.Wire(manager.GetItemSprite);
        manager.GetItemSpriteEvent.Wire(bridge.SetItemSprite);
        bridge.GetAllItemInfosEvent.Wire(manager.GetAllItemInfos);
        bridge.GetAllStatsCurrentValuesEvent.Wire(manager.GetAllStatsCurrentValues);
        manager.GetAllStatsCurrentValuesEvent.Wire(bridge.SetAllStatsCurrentValues);
        bridge.GetAllStatsValuesEvent.Wire(manager.GetAllStatsValues);
        manager.GetAllStatsValuesEvent.Wire(bridge.SetAllStatValues);
        bridge.GetAStatsCurrentValueEvent.Wire(manager.GetAStatsCurrentValue);
        bridge.GetItemsAndStatsEvent.Wire(manager.GetItemsAndStats);
        bridge.GetStatItemsEvent.Wire(manager.GetStatItems);
        bridge.GetItemCurrentLevelEvent.Wire(manager.GetItemCurrentLevel);
        manager.GetItemCurrentLevelEvent.Wire(bridge.SetItemCurrentLevel);
        bridge.GetItemCurrentUpgradeProgressEvent.Wire(manager.GetItemCurrentUpgradeProgress);
        manager.GetItemCurrentUpgradeProgressEvent.Wire(bridge.SetItemCurrentUpgradeProgress);
        manager.ItemAddedEvent.Wire(bridge.OnItemAdded);
        manager.ItemRemovedEvent.Wire(bridge.OnItemRemoved);
        manager.ItemChangedEvent.Wire(bridge.OnItemChanged);
        manager.NewItemAddedEvent.Wire(bridge.OnNewItemAdded);
        manager.StatChangedEvent.Wire(bridge.OnItemStatChanged);
    }

    private static InventoryBridge Bridge(World world, SceneObject root, string name, InventoryType type)
    {
        InventoryBridge bridge = world.CreateObject(name, root.Transform).AddComponent<InventoryBridge>();
        bridge.inventoryType = type;
        return bridge;
    }

    private static QXB_InventoryManager Manager(World world, SceneObject parent, string name, QXB_Inventory? inventory, QXB_LocalizationSource? localization)
    {
        QXB_InventoryManager manager = world.CreateObject(name, parent.Transform).AddComponent<QXB_InventoryManager>();
        manager.inventory = inventory;
        manager.LocalizationSource = localization;
        return manager;
    }

    /// <summary>The inventory asset of that name; a missing one is reported and its manager works without (and says so
    /// when asked to load).</summary>
    private static QXB_Inventory? Inventory(World world, string name)
    {
        QXB_Inventory? inventory = world.Resources.Load<QXB_Inventory>(InventoriesFolder + name);
        if (inventory is null) world.Log.Error($"Economy: the inventory asset '{InventoriesFolder}{name}' is missing; that inventory stays empty.");
        return inventory;
    }
}
