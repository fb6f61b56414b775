/*
 * Checks the economy data the game ships with by loading it through a World that keeps its normal
 * content folder, unlike EconomyFixture, which registers its own items. RealContent makes that
 * world current and gives it a store and the security configuration; tests call it before they
 * read the static QXB_Inventory.Config. Most expected values are literals, so a change of balance
 * in the data has to be repeated here. The upgrade test goes further and plays a purchase and a
 * restart over one data folder.
 */
using quillmoor.bridge.runtime;
using quillmoor.itemdatabase.runtime;
using quillmoor.levelup.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Economy;

/// <summary>The game's own economy data files: items, level-up data, inventories, configurations and terms.</summary>
public class EconomyDataTests
{
    /// <summary>
    /// The key and IV are the same on every call, so a second world over the same folder can read
    /// what the first one saved. Without a folder the store lives in memory and ends with the
    /// world.
    /// </summary>
    private static World RealContent(string? dataFolder = null)
    {
        var world = new World();
        world.MakeCurrent();
        world.Prefs = dataFolder is null ? PreferencesStore.InMemory() : new PreferencesStore(dataFolder);
        world.Resources.Register("Config/SecurityConfig", new QXB_SecurityConfig { EnableEnc = true, EncKey = EconomyFixture.Key, EncIV = EconomyFixture.IV });
        return world;
    }

    /// <summary>
    /// Throws with the inventory's name, so a missing or renamed file is reported as such instead
    /// of as a null reference later.
    /// </summary>
    private static QXB_Inventory Inventory(World world, string name) =>
        world.Resources.Load<QXB_Inventory>("ItemDataBase/Inventories/" + name) ?? throw new InvalidOperationException("No inventory " + name);

    [Fact]
    public void The_configurations_route_saves_through_the_enciphering_layer_and_leave_loading_to_the_game()
    {
        World world = RealContent();
        QXB_ItemDatabaseConfig config = QXB_Inventory.Config;

        // Automatic initialising is off, so an inventory stays unloaded until Initialize is called
        // on it.
        Assert.Equal((true, false, true, false), (config.autoSave, config.autoInitializeInventory, config.useQxbSecurity, config.sendDebugLogs));
        Assert.Equal("ItemDataBase/Items", config.GetResourcesPath());
        // The level-up configuration has its own security switch, which must agree with the item
        // database's.
        Assert.True(QXB_Utility.LoadConfig<QXB_LevelUpConfig>()!.useQxbSecurity);
        Assert.Empty(world.Log.Entries);
    }

    /// <summary>
    /// Names must match the data's spelling exactly, as they are the dictionary's keys. A cap of 0
    /// does not mean that none can be held: the upgrade test adds 500 Gold and the purchase still
    /// leaves 400.
    /// </summary>
    [Theory]
    [InlineData("Gold", 0)]
    [InlineData("Diamond", 0)]
    [InlineData("Character", 1)]
    [InlineData("Move Speed", 50)]
    [InlineData("Max Health", 100)]
    [InlineData("Damage", 100)]
    [InlineData("Engineering Speed", 100)]
    [InlineData("Heling Efficiency", 100)]
    [InlineData("Turret", 5)]
    [InlineData("Heal", 100)]
    public void Every_item_the_game_names_exists_with_its_cap_and_an_icon(string name, int cap)
    {
        World world = RealContent();
        Dictionary<string, QXB_Item> items = QXB_Inventory.Config.itemDatabase;

        // Equals the number of rows above, so an item added to the data fails here until it gets a
        // row of its own.
        Assert.Equal(10, items.Count);
        QXB_Item item = items[name];
        Assert.Equal((name, cap), (item.AssetName, item.MaxQuantity));
        Assert.StartsWith("Icon_", item.IconName, StringComparison.Ordinal);
        // Passes only when no other item uses the same icon.
        Assert.Single(items.Values, i => i.IconName == item.IconName);
        Assert.Empty(world.Log.Entries);
    }

    [Fact]
    public void Character_levels_up_for_both_currencies_and_every_stat_has_a_rule()
    {
        RealContent();
        var character = Assert.IsType<QXB_StatItem>(QXB_Inventory.Config.itemDatabase["Character"]);
        QXB_LevelUpData data = character.levelUpData!;

        Assert.True(character.canLevelUp);
        // Compared in order, and the start and maximum pairs on the next line follow the same
        // order.
        Assert.Equal(new[] { "Health", "Damage", "Fire Rate" }, character.Stats.Keys);
        Assert.Equal(new[] { (100f, 2300f), (100f, 2300f), (100f, 200f) }, character.Stats.Values.Select(v => (v.StartingValue, v.MaxValue)));
        Assert.All(character.Stats.Values, v => Assert.StartsWith("Stat_", v.SpriteName, StringComparison.Ordinal));
        Assert.Equal((1, 30, 1, true), (data.startingLevel, data.maxLevel, data.upgradesPerLevel, data.canLevelupWithRv));
        Assert.Equal(character.Stats.Keys, data.StatLevelDatas.Keys);
        Assert.All(data.StatLevelDatas.Values, r => Assert.Equal(StatLevelData.StatChangeType.Linear, r.statChangeType));
        Assert.Equal(new[] { ("Gold", 100, 15f), ("Diamond", 5, 20f) }, data.currencies.Select(c => (c.currency!.Name, c.amount, c.costIncreasePercentage)));
        // Same instance, not just the same name: the cost must point at the database's own Gold.
        Assert.Same(QXB_Inventory.Config.itemDatabase["Gold"], data.currencies[0].currency);
    }

    [Fact]
    public void The_three_inventories_have_distinct_keys_and_drop_empty_entries()
    {
        World world = RealContent();
        QXB_Inventory[] inventories = [Inventory(world, "Currency"), Inventory(world, "Item"), Inventory(world, "Temporary")];

        Assert.Equal(new[] { "Currency", "Item", "Temporary" }, inventories.Select(i => i.InventoryKey));
        Assert.All(inventories, i => Assert.True(i.autoRemove0QuantityItems));
        // Loading the file alone must not load the saved contents.
        Assert.All(inventories, i => Assert.False(i.Ready));
    }

    /// <summary>
    /// The first run buys the upgrade, and the second opens a new world over the same folder and
    /// buys nothing; both must end with the same numbers.
    /// </summary>
    [Fact]
    public void The_first_upgrade_costs_100_Gold_and_5_Diamond_and_survives_a_restart()
    {
        string folder = EconomyFixture.ScratchFolder();
        for (int run = 0; run < 2; run++)
        {
            World world = RealContent(folder);
            // The pictures the items name (drawn by the scene's content).
            SpriteCatalogue sprites = world.System<SpriteCatalogue>();
            // Registers a picture for each icon and stat sprite the data names, since the log
            // check at the end accepts nothing above Info.
            foreach (QXB_Item each in QXB_Inventory.Config.itemDatabase.Values)
            {
                sprites.Register(Sprite.Circle(each.IconName));
                if (each is QXB_StatItem withStats) foreach (QXB_StatItem.Values v in withStats.Stats.Values) sprites.Register(Sprite.Circle(v.SpriteName));
            }
            QXB_Inventory currency = Inventory(world, "Currency"), item = Inventory(world, "Item");
            QXB_InventoryManager items = world.CreateObject("Item Manager").AddComponent<QXB_InventoryManager>();
            items.inventory = item;
            QXB_LevelUpManager levelUp = world.CreateObject("Level Up").AddComponent<QXB_LevelUpManager>();
            levelUp.InventoryManager = items;
            levelUp.currencyInventory = currency;
            // Must be added before items.Initialize, which raises the event; the currency is
            // loaded first so that the level-up manager starts with its paying inventory ready.
            items.OnInitializedEvent.AddListener(levelUp.Initialize);
            currency.Initialize();
            // Adding 0 must leave saved amounts alone: on the second run they stay 400 and 15. The
            // Character added below likewise stays at 1, its cap.
            currency.AddItem("Diamond", 0);
            currency.AddItem("Gold", 0);
            items.Initialize();
            items.AddItem("Character", 1);

            if (run == 0)
            {
                Assert.Equal((0, 0, 1), (currency.GetQuantity("Gold"), currency.GetQuantity("Diamond"), item.Items["Character"].currentLevel));
                currency.AddItem("Gold", 500);
                currency.AddItem("Diamond", 20);
                // One click pays in both currencies: 500 - 100 = 400 Gold and 20 - 5 = 15 Diamond.
                EconomyFixture.Offer(items, "Character").upgradeButtonClickedAction();
            }

            Assert.Equal((400, 15, 2, 1), (currency.GetQuantity("Gold"), currency.GetQuantity("Diamond"), item.Items["Character"].currentLevel, item.Items["Character"].Quantity));
            // Health grows evenly from 100 to 2300 over the 29 steps between levels 1 and 30, so
            // level 2 has 100 + 2200 / 29, about 175.862.
            Assert.Equal(100f + 2200f / 29f, item.Items["Character"].statCurrentValues["Health"], 3);
            // The level is a number but is stored as a string, which shows that it went through
            // the enciphering layer.
            Assert.Equal(PreferenceKind.String, world.Prefs.KindOf("I_Item_Character_currentLevel"));
            Assert.DoesNotContain(world.Log.Entries, e => e.Level != LogLevel.Info);
        }
    }

    [Theory]
    [InlineData("QXB_IM_NotEnoughCurrency", "Not Enough Currency")]
    [InlineData("QXB_IM_MaxLevel", "Item is Max Level")]
    public void The_window_messages_have_an_English_and_a_French_text(string key, string english)
    {
        var world = new World();
        TermTable terms = TermTable.LoadCsv(TermsFile.FilePath(world));
        Assert.Equal(english, terms.GetTranslation(key));
        terms.CurrentLanguage = "French";
        // Needed beside the next check, which a missing or empty French text would pass.
        Assert.False(string.IsNullOrEmpty(terms.GetTranslation(key)));
        Assert.NotEqual(english, terms.GetTranslation(key));
    }
}
