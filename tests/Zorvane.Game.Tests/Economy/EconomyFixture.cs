using quillmoor.itemdatabase.runtime;
using quillmoor.levelup.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Economy;

/// <summary>
/// A world with a small item database of its own (the resources folder points nowhere, so only the items registered
/// here exist) and the game's three inventories. Saved values go to an in-memory store, or to a store in a scratch
/// folder of the test run's data folder when one is named.
/// </summary>
internal sealed class EconomyFixture
{
    public static readonly byte[] Key = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
    public static readonly byte[] IV = Enumerable.Range(40, 16).Select(i => (byte)i).ToArray();

    /// <summary>A content folder that does not exist: only registered resources are found.</summary>
    private static readonly string NoContent = Path.Combine(DataRoot, "economy-no-content");

    public readonly World World;
    public readonly QXB_ItemDatabaseConfig Config;
    public readonly QXB_Item Gold, Diamond, Booster;
    public readonly QXB_StatItem Character, Relic;
    public readonly QXB_Inventory Currency, Item, Temporary;

    /// <param name="dataFolder">a folder for the store's file (<see cref="ScratchFolder"/>); in memory when null</param>
    /// <param name="secure">saved values go through the enciphering layer</param>
    /// <param name="encrypted">the layer enciphers (its security configuration's switch)</param>
    public EconomyFixture(string? dataFolder = null, bool secure = false, bool encrypted = true)
    {
        World = new World();
        World.MakeCurrent();
        World.Prefs = dataFolder is null ? PreferencesStore.InMemory() : new PreferencesStore(dataFolder);
        World.Resources.ContentRoot = NoContent;
        World.Resources.Register("Config/SecurityConfig", new QXB_SecurityConfig { EnableEnc = encrypted, EncKey = Key, EncIV = IV });

        Gold = Register(new QXB_Item { Name = "Gold" });
        Diamond = Register(new QXB_Item { Name = "Diamond" });
        Booster = Register(new QXB_Item { Name = "Move Speed", MaxQuantity = 5 });
        Character = Register(StatItem("Character", 1, new LevelUp(1, 5, 1, Costs: [(Gold, 100, 15f), (Diamond, 5, 20f)]),
            ("Health", 100f, 200f), ("Damage", 10f, 20f)));
        Relic = Register(StatItem("Relic", 1, new LevelUp(1, 4, 3, Costs: [(Gold, 10, 0f)]), ("Power", 0f, 90f)));

        Config = new QXB_ItemDatabaseConfig { useQxbSecurity = secure, autoInitializeInventory = false };
        World.Resources.Register("Config/ItemDatabaseConfig", Config);
        Config.Initialize();
        QXB_Inventory.Config = Config;

        Currency = new QXB_Inventory { InventoryKey = "Currency" };
        Item = new QXB_Inventory { InventoryKey = "Item" };
        Temporary = new QXB_Inventory { InventoryKey = "Temporary" };
    }

    public PreferencesStore Store => World.Prefs;

    private static string DataRoot => Environment.GetEnvironmentVariable("ZORVANE_DATA_DIR") ?? Path.GetTempPath();

    /// <summary>A fresh folder under the test run's data folder.</summary>
    public static string ScratchFolder()
    {
        string dir = Path.Combine(DataRoot, "economy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public record LevelUp(int S, int M, int U, (QXB_Item Currency, int Amount, float Percent)[] Costs,
        StatLevelData.StatChangeType Rule = StatLevelData.StatChangeType.Linear, bool Video = false);

    public static QXB_StatItem StatItem(string name, int maxQuantity, LevelUp? levelUp, params (string Key, float Start, float Max)[] stats)
    {
        var item = new QXB_StatItem { Name = name, MaxQuantity = maxQuantity, canLevelUp = levelUp is not null };
        foreach ((string key, float start, float max) in stats) item.Stats[key] = new QXB_StatItem.Values { StartingValue = start, MaxValue = max };
        if (levelUp is null) return item;
        var data = new QXB_LevelUpData
        {
            Name = name + " Level Up Data",
            startingLevel = levelUp.S,
            maxLevel = levelUp.M,
            upgradesPerLevel = levelUp.U,
            canLevelupWithRv = levelUp.Video,
        };
        foreach ((string key, _, _) in stats) data.StatLevelDatas[key] = new StatLevelData { statChangeType = levelUp.Rule };
        foreach ((QXB_Item currency, int amount, float percent) in levelUp.Costs)
        {
            data.currencies.Add(new CurrencyData { currency = currency, amount = amount, costIncreasePercentage = percent });
        }
        item.levelUpData = data;
        return item;
    }

    /// <summary>Registers an item in the database folder under its name (call <see cref="QXB_ItemDatabaseConfig.Initialize"/> after).</summary>
    public T Register<T>(T item, string? fileName = null) where T : QXB_Item
    {
        World.Resources.Register("ItemDataBase/Items/" + (fileName ?? item.Name), item);
        return item;
    }

    public QXB_InventoryManager Manager(QXB_Inventory? inventory, string name = "Inventory Manager")
    {
        QXB_InventoryManager manager = World.CreateObject(name).AddComponent<QXB_InventoryManager>();
        manager.inventory = inventory;
        return manager;
    }

    /// <summary>The item inventory's manager and its level-up manager paying from the currency inventory, listening
    /// before anything loads; every inventory initialised.</summary>
    public (QXB_InventoryManager Items, QXB_LevelUpManager LevelUp) Economy()
    {
        QXB_InventoryManager items = Manager(Item, "Item Manager");
        QXB_LevelUpManager levelUp = World.CreateObject("Level Up").AddComponent<QXB_LevelUpManager>();
        levelUp.InventoryManager = items;
        levelUp.currencyInventory = Currency;
        items.OnInitializedEvent.AddListener(levelUp.Initialize);
        Currency.Initialize();
        items.Initialize();
        Temporary.Initialize();
        return (items, levelUp);
    }

    /// <summary>The level-up data that <see cref="QXB_LevelUpManager.SetupUpgrade"/> hands out for the owned item.</summary>
    public static LevelUpUIData Offer(QXB_InventoryManager items, string itemName)
    {
        LevelUpUIData? offered = null;
        void Keep(LevelUpUIData d) => offered = d;
        items.SetupLevelUpUIEvent += Keep;
        items.SetupUpgrade(items.inventory!.Items[itemName]);
        items.SetupLevelUpUIEvent -= Keep;
        return offered ?? throw new InvalidOperationException("No level-up data was offered.");
    }

    public IEnumerable<LogEntry> Warnings => World.Log.Entries.Where(e => e.Level == LogLevel.Warning);

    public IEnumerable<LogEntry> Errors => World.Log.Entries.Where(e => e.Level == LogLevel.Error);
}
