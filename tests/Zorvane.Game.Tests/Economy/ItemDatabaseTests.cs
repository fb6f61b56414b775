/*
 * Checks how the item database is built from JSON files, and the small rules that item entries,
 * stat ranges and item names follow. The loading tests write files through WorldOnFiles, which
 * also makes a fresh world current, then call Initialize on a config and look at its itemDatabase
 * keys and the world's log. The remaining tests need no files: they build items directly or take
 * them from EconomyFixture. The world has to be in place before Initialize, because the config is
 * given none as an argument.
 */
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Economy;

public class ItemDatabaseTests
{
    /// <summary>A content folder holding item files at the given resource paths.</summary>
    private static World WorldOnFiles(params (string Path, string Json)[] files)
    {
        string root = EconomyFixture.ScratchFolder();
        foreach ((string path, string json) in files)
        {
            string file = Path.Combine(root, path + ".json");
            // The resource paths contain folders, and File.WriteAllText does not create them, so
            // each parent folder must exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }
        var world = new World();
        // The new world replaces whichever one was current, so each test reads its own content
        // folder and starts with its own log and preferences.
        world.MakeCurrent();
        world.Prefs = PreferencesStore.InMemory();
        world.Resources.ContentRoot = root;
        return world;
    }

    [Theory]
    [InlineData("Assets/Quillmoor/Resources/ItemDataBase/Items", "ItemDataBase/Items", "ItemDataBase/Items")]
    [InlineData("Assets/Resources/Game/Items", "Game/Items", "Game/Items")]
    [InlineData("Game/Items", "Game/Items", "")]
    public void The_resources_path_is_what_follows_Resources_or_the_whole_path(string itemsPath, string resourcesPath, string cached)
    {
        // Only the first two files lie under the expected resources path. Stray lies outside it
        // and must not reach the database, which shows that the search is limited to that folder.
        World world = WorldOnFiles(
            (resourcesPath + "/Gold", """{ "Name": "Gold", "MaxQuantity": 0 }"""),
            (resourcesPath + "/Character", """{ "$type": "QXB_StatItem", "Name": "Character", "canLevelUp": true, "Stats": { "Health": { "StartingValue": 1, "MaxValue": 2 } } }"""),
            ("Elsewhere/Stray", """{ "Name": "Stray" }"""));
        var config = new QXB_ItemDatabaseConfig { _itemsDataPath = itemsPath };

        config.Initialize();

        Assert.Equal(resourcesPath, config.GetResourcesPath());
        Assert.Equal(cached, config._resourcesPath);
        // Gold is written before Character, yet Character comes first, so the order of the keys
        // does not follow the order in which the files were created.
        Assert.Equal(new[] { "Character", "Gold" }, config.itemDatabase.Keys);
        // The "$type" entry in the JSON selects the class. Without it a file gives a plain
        // QXB_Item, and the cast below would fail.
        Assert.IsType<QXB_StatItem>(config.itemDatabase["Character"]);
        Assert.Equal(2f, ((QXB_StatItem)config.itemDatabase["Character"]).Stats["Health"].MaxValue);
        Assert.Empty(world.Log.Entries);
    }

    [Fact]
    public void A_duplicate_name_in_the_middle_skips_only_the_later_asset()
    {
        World world = WorldOnFiles(
            ("ItemDataBase/Items/A", """{ "Name": "Apple" }"""),
            ("ItemDataBase/Items/B", """{ "Name": "Apple" }"""),
            ("ItemDataBase/Items/C", """{ "Name": "Cherry" }"""));
        var config = new QXB_ItemDatabaseConfig();

        config.Initialize();

        Assert.Equal(new[] { "Apple", "Cherry" }, config.itemDatabase.Keys);
        // Both files carry the name Apple, so the key alone cannot tell which was kept. Loading A
        // again returns the same instance, which identifies the survivor as the first one.
        Assert.Same(world.Resources.Load<QXB_Item>("ItemDataBase/Items/A"), config.itemDatabase["Apple"]);
        // The filter on "skipped" is needed because A, B and C also differ from their Name values,
        // and such a mismatch is logged as an error of its own.
        LogEntry error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("skipped", StringComparison.Ordinal));
        Assert.Contains("ItemDataBase/Items/A", error.Message, StringComparison.Ordinal);
        Assert.Contains("ItemDataBase/Items/B", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_item_whose_file_name_differs_from_its_Name_is_reported_and_keyed_by_its_Name()
    {
        // Golden.json holds another name than its file, while Diamond.json holds none. The
        // nameless item takes its file name as key and causes no report, so one log entry is
        // expected for the two files.
        World world = WorldOnFiles(("ItemDataBase/Items/Golden", """{ "Name": "Gold" }"""), ("ItemDataBase/Items/Diamond", "{ }"));
        var config = new QXB_ItemDatabaseConfig();

        config.Initialize();

        Assert.Equal(new[] { "Diamond", "Gold" }, config.itemDatabase.Keys);
        Assert.Equal("Golden", config.itemDatabase["Gold"].AssetName);
        LogEntry error = Assert.Single(world.Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("'Golden' is named 'Gold'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The levelling rows all use a maximum level of 5. Zero steps per level behaves like one,
    /// canUpgrade needs more than one step and does not depend on the level, and isMaxLevel also
    /// holds beyond the maximum, as level 6 shows.
    /// </summary>
    public static TheoryData<string, int, bool, bool, bool, bool> Entries => new()
    {
        // kind, level → hasStats, canLevelUp, canUpgrade, isMaxLevel
        { "plain", 7, false, false, false, false },
        { "stat, cannot level up", 99, true, false, false, false },
        { "stat, 1 step per level", 3, true, true, false, false },
        { "stat, 0 steps per level", 3, true, true, false, false },
        { "stat, 2 steps per level", 3, true, true, true, false },
        { "stat, 1 step per level", 5, true, true, false, true },
        { "stat, 2 steps per level", 6, true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Entry_properties_follow_the_item_and_its_level(string kind, int level, bool hasStats, bool canLevelUp, bool canUpgrade, bool isMaxLevel)
    {
        // The digit in the kind text sets the steps per level: '2' gives 2, '0' gives 0 and
        // anything else gives 1. Rewording a row can therefore change the item it builds.
        QXB_Item item = kind switch
        {
            "plain" => new QXB_Item { Name = "Gold" },
            "stat, cannot level up" => EconomyFixture.StatItem("S", 1, null, ("A", 1f, 2f)),
            _ => EconomyFixture.StatItem("S", 1, new EconomyFixture.LevelUp(1, 5, kind.Contains('2', StringComparison.Ordinal) ? 2 : kind.Contains('0', StringComparison.Ordinal) ? 0 : 1, []), ("A", 1f, 2f)),
        };
        var entry = new ItemEntry(item, 1) { currentLevel = level };

        Assert.Equal((hasStats, canLevelUp, canUpgrade, isMaxLevel), (entry.hasStats, entry.canLevelUp, entry.canUpgrade, entry.isMaxLevel));
        Assert.Equal(hasStats, entry.statItem is not null);
    }

    /// <summary>
    /// The comparison is strict: 5 to 2 falls, but 3 to 3 does not, so a constant stat counts as
    /// not falling.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, true)]
    [InlineData(3f, 3f, false)]
    [InlineData(1f, 2f, false)]
    public void A_stat_whose_maximum_is_below_its_start_falls(float start, float max, bool falls) =>
        Assert.Equal(falls, new QXB_StatItem.Values { StartingValue = start, MaxValue = max }.maxIsSmall);

    [Fact]
    public void Names_are_checked_only_in_the_item_editor()
    {
        var fx = new EconomyFixture();
        Assert.True(fx.Booster.ValidateName("Gold"));
        Assert.Equal("Move Speed", fx.Booster.AssetName);

        // The flag is static and so belongs to the class, not to the fixture's config. The checks
        // above need it off: there ValidateName accepts "Gold" without renaming anything, whereas
        // from here a refused name leaves AssetName alone and an accepted one replaces it.
        QXB_ItemDatabaseConfig.inItemEditor = true;
        Assert.False(fx.Booster.ValidateName("Gold"));
        Assert.Equal("Move Speed", fx.Booster.AssetName);
        Assert.True(fx.Booster.ValidateName("Run Speed"));
        Assert.Equal("Run Speed", fx.Booster.AssetName);

        QXB_StatItem item = EconomyFixture.StatItem("Armour", 1, null);
        // Level-up data can be created once the item may level up and has none yet. Creating it
        // fills levelUpData, which is why the same property turns false at the end.
        item.canLevelUp = true;
        Assert.True(item.canCreateLevelUpData);
        item.CreateNewLevelUpData();
        Assert.Equal(("Armour Level Up Data", 1, 100, 1), (item.levelUpData!.Name, item.levelUpData.startingLevel, item.levelUpData.maxLevel, item.levelUpData.upgradesPerLevel));
        Assert.False(item.canCreateLevelUpData);
    }
}
