/*
 * Exercises the import of chest contents from CSV sheet tabs into a catalogue, where tab number t
 * supplies variant t of a chest kind. ImportFixture builds a world with items, two kinds and a
 * reader whose downloads end in TabsHandler; a test then calls Sync and compares the catalogue,
 * the kinds and the log. Sync fills only the catalogue's variants, and a separate assign call
 * copies one variant onto the kinds, so the two steps are checked apart. A failed import has to
 * leave the earlier variant list in place. The later classes run the same path over the shipped
 * content and through the headless command, which must write a loadable file or none.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using quillmoor.chestsytem.runtime;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using Zorvane.Game.Services;
using ChestContent = quillmoor.chestsytem.runtime.Content;

namespace Zorvane.Game.Tests.Chests;

/// <summary>A sheet service in process: each tab's CSV by its grid id; an unknown grid id answers 404.</summary>
internal sealed class TabsHandler(Dictionary<string, string> tabs) : HttpMessageHandler
{
    /// <summary>
    /// Replies with an already completed task, so a download through this handler involves no
    /// network and no waiting.
    /// </summary>
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string query = request.RequestUri!.Query.TrimStart('?');
        // Splitting on the first '=' only keeps a later '=' inside the value, so
        // "key=Chests&gid=1" gives "1". Single throws when the query has no gid or more than one,
        // which makes a malformed request fail loudly instead of picking a tab at random.
        string gid = query.Split('&').Select(p => p.Split('=', 2)).Where(p => p[0] == "gid").Select(p => Uri.UnescapeDataString(p[1])).Single();
        // A grid id missing from the dictionary becomes a 404 with an empty body, which is how a
        // test simulates a tab that cannot be downloaded: it lists a grid id that was not passed
        // in.
        var answer = tabs.TryGetValue(gid, out string? text)
            ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(text, Encoding.UTF8, "text/csv") }
            : new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new ByteArrayContent([]) };
        return Task.FromResult(answer);
    }
}

/// <summary>
/// A chest import over two kinds (ids 0 and 1) whose catalogue already holds one variant each, an item database of
/// Gold, Diamond and Key, and a reward table that sends Gold to "Currency" and Diamond to "Gems" (Key to none).
/// </summary>
internal sealed class ImportFixture
{
    /// <summary>
    /// The column order here must stay in step with Row, which writes its cells by position. The
    /// bad-cell tests also expect these exact names, in quotes, in the error text.
    /// </summary>
    public const string Header =
        "Order,chestID,chestName,contentNames,contentAmounts,timerInMinutes,intervalNeededToOpen,intervalRequireRV,Rarity,contentChances,contentOpenAmount";

    public readonly World World = new();
    public readonly QXB_Item Gold, Diamond, Key;
    public readonly QXB_ChestData A, B;
    public readonly QXB_AllChestDatas Catalogue;
    public readonly QXB_ChestsManager Manager;
    public readonly QXB_ChestDataRemoteReader Reader;
    /// <summary>
    /// The same list instance the catalogue starts with, kept so that a test can prove by reference
    /// whether an import replaced it.
    /// </summary>
    public readonly List<PossibleChestData> Previous;

    /// <summary>
    /// Each argument is the CSV of one tab, and its zero-based position serves both as the grid id
    /// in the handler and as the index of the variant it fills. Log messages count tabs from 1, so
    /// the second argument is "tab 2" there but variant 1 in code.
    /// </summary>
    public ImportFixture(params string[] tabs)
    {
        World.MakeCurrent();
        // Nothing here creates this folder, so the fixture depends on the objects registered below
        // and not on content files.
        World.Resources.ContentRoot = Path.Combine(Path.GetTempPath(), "chest-import-tests-no-content");
        var byGrid = new Dictionary<string, string>();
        for (int t = 0; t < tabs.Length; t++) byGrid[t.ToString(System.Globalization.CultureInfo.InvariantCulture)] = tabs[t];
        // The reader takes its HTTP client from the world's platform services, so the handler has
        // to be installed before Sync is called.
        World.System<PlatformServices>().Http = new HttpTextClient(World, new TabsHandler(byGrid), TimeSpan.FromSeconds(5));

        Gold = Item("Gold");
        Diamond = Item("Diamond");
        Key = Item("Key");
        // The items and this config are registered under their resource paths before Initialize
        // runs, so the database has them to find.
        var config = new QXB_ItemDatabaseConfig { autoInitializeInventory = false };
        World.Resources.Register("Config/ItemDatabaseConfig", config);
        config.Initialize();

        // The kinds' timers of 40 and 50 differ from the previous variants' 11 and 12, so a timer
        // alone shows whether a variant has been applied to a kind.
        A = ChestFixture.Kind("A", 0, QXB_ChestsManager.Rarity.Rare, 40, (Gold, 1));
        B = ChestFixture.Kind("B", 1, QXB_ChestsManager.Rarity.Epic, 50, (Diamond, 2));
        // Key is left out of the reward table on purpose: contents made from it are expected to
        // carry an empty inventory name.
        Manager = new QXB_ChestsManager
        {
            RewardDatas = { new RewardData { item = Gold, inventoryName = "Currency" }, new RewardData { item = Diamond, inventoryName = "Gems" } },
        };
        Previous =
        [
            new PossibleChestData { chestID = 0, possibleChestValues = { new PossibleChestValues { timerInMinutes = 11, Contents = { new ChestContent(Gold, 3, "Currency") } } } },
            new PossibleChestData { chestID = 1, possibleChestValues = { new PossibleChestValues { timerInMinutes = 12 } } },
        ];
        Catalogue = new QXB_AllChestDatas { Name = "Catalogue", qxbChestsManager = Manager, ChestDatas = { A, B }, PossibleChestDatas = Previous };
        // Manager and catalogue refer to each other, so this half of the link can only be set once
        // the catalogue exists.
        Manager.allChestDatas = Catalogue;
        Reader = new QXB_ChestDataRemoteReader { Name = "Reader", allChestDatas = Catalogue, qxbChestsManager = Manager };
        // The sheet infos follow the order of the tabs, because the position in this list decides
        // which variant a tab fills.
        for (int t = 0; t < tabs.Length; t++)
        {
            Reader.SheetInfos.Add(new SheetInfo { sheetId = "Chests", gridId = t.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        }
    }

    /// <summary>
    /// Registers the item under the path its name gives, for lookup by names such as "Gold" in a
    /// cell. It needs World, so it may only be called once that field is set.
    /// </summary>
    private QXB_Item Item(string name)
    {
        var item = new QXB_Item { Name = name };
        World.Resources.Register("ItemDataBase/Items/" + name, item);
        return item;
    }

    /// <summary>A tab in the export's layout: the header row, the row of column descriptions, the data rows.</summary>
    public static string Tab(params string[] rows) =>
        string.Join("\r\n", [Header, "order,id,name,names,amounts,minutes,intervals,video,rarity,rates,open", .. rows]) + "\r\n";

    /// <summary>
    /// Joins the cells in Header's order, with "x" and "n" as filler for the order and name
    /// columns. Cells are not quoted, so a value with a comma would shift the rest; lists inside a
    /// cell use '_' instead. The id is an object so that a test can pass "abc" as well as a number.
    /// </summary>
    public static string Row(object id, string names = "", string amounts = "", string timer = "", string intervals = "",
        string rv = "", string rarity = "", string chances = "", string open = "") =>
        $"x,{id},n,{names},{amounts},{timer},{intervals},{rv},{rarity},{chances},{open}";

    /// <summary>Variant <paramref name="tab"/> of the kind with <paramref name="id"/>.</summary>
    public PossibleChestValues Variant(int id, int tab) =>
        Catalogue.PossibleChestDatas.Single(p => p.chestID == id).possibleChestValues[tab];

    /// <summary>
    /// Matches the level exactly, so asking for warnings does not return errors as well.
    /// </summary>
    public string[] Lines(LogLevel level) => World.Log.Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    /// <summary>
    /// Reduces a content to values that compare by equality. The item reference is not part of it,
    /// so identity needs its own check.
    /// </summary>
    public static (string, int, string, int) Of(ChestContent c) => (c.Name, c.Amount, c.InventoryName, c.DropRate);
}

/// <summary>
/// Each test builds its own ImportFixture, so no catalogue or log carries over from one to the
/// next.
/// </summary>
public class ChestImportTests
{
    /// <summary>
    /// Rates are stored as written and not scaled: 80, 20 and 4 add up to 104 and still come back
    /// unchanged. Kind 1 has a row only so that the row count equals the number of kinds and no
    /// error is logged.
    /// </summary>
    [Fact]
    public void A_row_fills_its_kinds_variant_with_contents_rates_and_the_reward_tables_inventories()
    {
        var fx = new ImportFixture(ImportFixture.Tab(
            ImportFixture.Row(0, "Gold_Diamond_Key", "100_5_1", timer: "7", intervals: "2", rv: "TRUE", rarity: "Rare", chances: "80_20_4", open: "1"),
            ImportFixture.Row(1, "Gold", "10")));
        Assert.True(fx.Reader.Sync());

        PossibleChestValues v = fx.Variant(0, 0);
        Assert.Equal([("Gold", 100, "Currency", 80), ("Diamond", 5, "Gems", 20), ("Key", 1, "", 4)], v.Contents.Select(ImportFixture.Of));
        Assert.Same(fx.Gold, v.Contents[0].Item);
        Assert.Equal((7, 2, true, QXB_ChestsManager.Rarity.Rare, 1), (v.timerInMinutes, v.intervalNeededToOpen, v.intervalRequireRV, v.rarity, v.contentOpenAmount));
        Assert.Equal([0, 1], fx.Catalogue.PossibleChestDatas.Select(p => p.chestID));
        Assert.All(fx.Catalogue.PossibleChestDatas, p => Assert.Single(p.possibleChestValues));
        // The kinds themselves wait for a variant to be applied.
        Assert.Equal((40, QXB_ChestsManager.Rarity.Rare), (fx.A.timerInMinutes, fx.A.rarity));
        Assert.Equal(2, fx.Reader.items.Count);
        // The reader exposes the very list it put into the catalogue, not a copy, so a change
        // through one shows in the other.
        Assert.Same(fx.Catalogue.PossibleChestDatas, fx.Reader.possibleChestDatasPeek);
        Assert.Empty(fx.Lines(LogLevel.Error));
    }

    // intervalRequireRV, Rarity, contentOpenAmount cells → what the variant holds
    [Theory]
    [InlineData("true", "Common", "", true, QXB_ChestsManager.Rarity.Common, -1)]
    [InlineData("TRUE", "Uncommon", "1", true, QXB_ChestsManager.Rarity.Uncommon, 1)]
    [InlineData("True", "Legendary", "2", true, QXB_ChestsManager.Rarity.Legendary, 2)]
    [InlineData("", "", "", false, QXB_ChestsManager.Rarity.Common, -1)]
    [InlineData("false", "Epic", "", false, QXB_ChestsManager.Rarity.Epic, -1)]
    public void Text_cells_read_as_the_designers_mean(string rv, string rarity, string open, bool flag, QXB_ChestsManager.Rarity expected, int amount)
    {
        var fx = new ImportFixture(ImportFixture.Tab(ImportFixture.Row(0, "Gold_Diamond", "1_2", rv: rv, rarity: rarity, open: open), ImportFixture.Row(1, "Gold", "1")));
        Assert.True(fx.Reader.Sync());
        PossibleChestValues v = fx.Variant(0, 0);
        // The empty-cell cases fix the defaults of a row that is present: no video flag, rarity
        // Common and an open amount of -1.
        Assert.Equal((flag, expected, amount), (v.intervalRequireRV, v.rarity, v.contentOpenAmount));
    }

    /// <summary>
    /// Names, amounts and rates are matched by position in the cell. Ruby is dropped together with
    /// its 2 and 20, so Diamond still gets the third entries, 3 and 30. In the second row only one
    /// rate is given for two contents, so Diamond keeps 100.
    /// </summary>
    [Fact]
    public void An_unknown_item_adds_nothing_and_skips_its_rate_and_missing_rates_stay_at_100()
    {
        var fx = new ImportFixture(ImportFixture.Tab(
            ImportFixture.Row(0, "Gold_Ruby_Diamond", "1_2_3", chances: "10_20_30"),
            ImportFixture.Row(1, "Gold_Diamond", "4_5", chances: "40")));
        Assert.True(fx.Reader.Sync());
        Assert.Equal([("Gold", 1, "Currency", 10), ("Diamond", 3, "Gems", 30)], fx.Variant(0, 0).Contents.Select(ImportFixture.Of));
        Assert.Equal([("Gold", 4, "Currency", 40), ("Diamond", 5, "Gems", 100)], fx.Variant(1, 0).Contents.Select(ImportFixture.Of));
        Assert.Contains("'Ruby'", Assert.Single(fx.Lines(LogLevel.Warning)));
        Assert.Empty(fx.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Two rows for two kinds pass the count check even though id 7 matches neither kind, so the
    /// import succeeds and the 99 Gold lands nowhere.
    /// </summary>
    [Fact]
    public void A_kind_without_a_row_keeps_the_fresh_values_and_an_unknown_id_fills_nothing()
    {
        var fx = new ImportFixture(ImportFixture.Tab(
            ImportFixture.Row(0, "Gold", "1", timer: "5", intervals: "4", rv: "TRUE", rarity: "Rare", open: "1"),
            ImportFixture.Row(7, "Gold", "99")));
        Assert.True(fx.Reader.Sync());
        PossibleChestValues v = fx.Variant(0, 0);
        Assert.Equal([("Gold", 1, "Currency", 100)], v.Contents.Select(ImportFixture.Of));
        Assert.Equal((5, 4, true, QXB_ChestsManager.Rarity.Rare, 1), (v.timerInMinutes, v.intervalNeededToOpen, v.intervalRequireRV, v.rarity, v.contentOpenAmount));
        // Kind 1 has no row: its variant keeps the fresh values, paying all contents.
        PossibleChestValues none = fx.Variant(1, 0);
        // The flag is true here, whereas an empty cell in a row that exists reads as false. The
        // two cases must stay distinct: a missing row leaves the variant untouched after its
        // creation.
        Assert.Equal((0, true, -1), (none.Contents.Count, none.intervalRequireRV, none.contentOpenAmount));
    }

    [Fact]
    public void Each_tab_fills_its_own_variant_and_applying_the_second_sets_every_kind()
    {
        var fx = new ImportFixture(
            ImportFixture.Tab(ImportFixture.Row(0, "Gold", "1", timer: "5", open: "1"), ImportFixture.Row(1, "Gold", "2", timer: "6")),
            ImportFixture.Tab(ImportFixture.Row(0, "Diamond_Gold", "9_3", timer: "2", rarity: "Epic", chances: "1_3"), ImportFixture.Row(1, "Key", "8", timer: "3", rv: "true")));
        Assert.True(fx.Reader.Sync());
        Assert.All(fx.Catalogue.PossibleChestDatas, p => Assert.Equal(2, p.possibleChestValues.Count));

        // The argument is a zero-based variant index, so 1 applies the second tab to both kinds.
        fx.Reader.AssignABTestData(1);
        Assert.Equal((2, QXB_ChestsManager.Rarity.Epic, -1), (fx.A.timerInMinutes, fx.A.rarity, fx.A.contentOpenAmount));
        // DropChance is the rate's share of the total in percent: rates 1 and 3 total 4, giving 25
        // and 75.
        Assert.Equal([("Diamond", 9, 25), ("Gold", 3, 75)], fx.A.Contents.Select(c => (c.Name, c.Amount, c.DropChance)));
        Assert.Equal((3, true, "Key"), (fx.B.timerInMinutes, fx.B.intervalRequireRV, fx.B.Contents.Single().Name));

        // Going back to variant 0 shows that applying one variant leaves the others intact and
        // replaces the kind's contents instead of adding to them.
        fx.Reader.AssignABTestData(0);
        Assert.Equal((5, 1, "Gold"), (fx.A.timerInMinutes, fx.A.contentOpenAmount, fx.A.Contents.Single().Name));
        // Rows are counted over both tabs, 2 + 2.
        Assert.Equal(4, fx.Reader.RowsImported);
    }

    /// <summary>
    /// Amounts must match the names one to one, so both "100" and "1_2_3" fail for two names.
    /// Chances may be fewer than the names but not more, and "0_0" fails because no content could
    /// be drawn. An open amount of 99 exceeds the two contents. The timer 2000000000 fits an int,
    /// so it is refused by a range check and not by parsing.
    /// </summary>
    public static TheoryData<string, string, string> BadRows => new()
    {
        // the second data row of tab 2, the column named, the cell named
        { ImportFixture.Row(1, "Gold_Diamond", "100_x"), "contentAmounts", "100_x" },
        { ImportFixture.Row(1, "Gold_Diamond", "100"), "contentAmounts", "100" },
        { ImportFixture.Row(1, "Gold", ""), "contentAmounts", "''" },
        { ImportFixture.Row(1, "Gold", "1.5"), "contentAmounts", "1.5" },
        { ImportFixture.Row(1, "Gold_Diamond", "1_2", chances: "80_y"), "contentChances", "80_y" },
        { ImportFixture.Row(1, "Gold", "1", open: "two"), "contentOpenAmount", "two" },
        { ImportFixture.Row("abc", "Gold", "1"), "chestID", "abc" },
        { ImportFixture.Row(1, "Gold", "1", timer: "ten"), "timerInMinutes", "ten" },
        // Cells that read but cannot be meant: each named by its column and value.
        { ImportFixture.Row(1, "Gold_Diamond", "-150_-3"), "contentAmounts", "-150_-3" },
        { ImportFixture.Row(1, "Gold_Diamond", "1_2_3"), "contentAmounts", "1_2_3" },
        { ImportFixture.Row(1, "Gold", "1", timer: "-30"), "timerInMinutes", "-30" },
        { ImportFixture.Row(1, "Gold", "1", timer: "2000000000"), "timerInMinutes", "2000000000" },
        { ImportFixture.Row(0, "Gold", "1"), "chestID", "'0' is already the id of row 3" },
        { ImportFixture.Row(-7, "Gold", "1"), "chestID", "-7" },
        { ImportFixture.Row(1, "Gold", "1", rarity: "Mythic"), "Rarity", "Mythic" },
        { ImportFixture.Row(1, "Gold", "1", rarity: "epic"), "Rarity", "epic" },
        { ImportFixture.Row(1, "Gold", "1", rv: "maybe"), "intervalRequireRV", "maybe" },
        { ImportFixture.Row(1, "Gold_Diamond", "1_2", chances: "-10_110"), "contentChances", "-10_110" },
        { ImportFixture.Row(1, "Gold_Diamond", "1_2", chances: "80_20_50"), "contentChances", "80_20_50" },
        { ImportFixture.Row(1, "Gold_Diamond", "1_2", chances: "0_0"), "contentChances", "0_0" },
        { ImportFixture.Row(1, "Gold_Diamond", "1_2", open: "99"), "contentOpenAmount", "99" },
        { ImportFixture.Row(1, "Gold_Diamond", "1_2", open: "-5"), "contentOpenAmount", "-5" },
        { ImportFixture.Row(1, "Gold_Diamond", "1_2", open: "0"), "contentOpenAmount", "0" },
        { ImportFixture.Row(1, "Gold", "1", intervals: "-1"), "intervalNeededToOpen", "-1" },
        { ImportFixture.Row(1), "contentNames", "a chest holds at least one content" },
    };

    /// <summary>
    /// The import is all or nothing across tabs: the first tab is valid and the second is bad only
    /// in its last row, yet neither may reach the catalogue.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_cell_in_the_second_tab_changes_no_variant_and_names_tab_row_and_cell(string badRow, string column, string cell)
    {
        var fx = new ImportFixture(
            ImportFixture.Tab(ImportFixture.Row(0, "Gold", "1", timer: "5"), ImportFixture.Row(1, "Gold", "2")),
            ImportFixture.Tab(ImportFixture.Row(0, "Gold", "1", timer: "6"), badRow));
        // Held before Sync so that the reference comparison afterwards detects a replaced row
        // list, even one with equal contents.
        List<QXB_ChestItemConfig> rowsBefore = fx.Reader.items;

        Assert.False(fx.Reader.Sync());

        Assert.Same(fx.Previous, fx.Catalogue.PossibleChestDatas);
        // The same list instance could still have been altered in place, so the marker timers and
        // the single variant per kind are checked too.
        Assert.Equal([11, 12], fx.Previous.Select(p => Assert.Single(p.possibleChestValues).timerInMinutes));
        Assert.Same(rowsBefore, fx.Reader.items);
        string errors = string.Join("\n", fx.Lines(LogLevel.Error));
        Assert.Contains("tab 2", errors);
        // Rows are counted from 1 and include the header and the description row, so kind 0's row
        // is 3 and the bad one is 4.
        Assert.Contains("row 4", errors);
        Assert.Contains($"'{column}'", errors);
        Assert.Contains(cell.Trim('\''), errors);
        // The tab still has two rows for two kinds, so a bad cell must not also be reported as a
        // wrong row count.
        Assert.DoesNotContain(QXB_ChestDataRemoteReader.CountMismatch, errors);
        // The previous variant still applies whole instead of empty defaults.
        fx.Catalogue.AssignABTestValue(0);
        Assert.Equal((11, "Gold"), (fx.A.timerInMinutes, fx.A.Contents.Single().Name));
    }

    [Fact]
    public void A_tab_that_cannot_be_downloaded_changes_nothing()
    {
        var fx = new ImportFixture(ImportFixture.Tab(ImportFixture.Row(0, "Gold", "1"), ImportFixture.Row(1, "Gold", "2")));
        // The handler knows only grid "0", so this second tab gets a 404 after a first tab that is
        // fine by itself.
        fx.Reader.SheetInfos.Add(new SheetInfo { sheetId = "Chests", gridId = "9" });
        Assert.False(fx.Reader.Sync());
        Assert.Same(fx.Previous, fx.Catalogue.PossibleChestDatas);
        string[] errors = fx.Lines(LogLevel.Error);
        Assert.Contains(errors, e => e.Contains("status 404", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("tab 2 (sheet 'Chests', grid '9')", StringComparison.Ordinal));
    }

    /// <summary>
    /// Tab 1 has one row and tab 2 has three, so both differ from the two kinds, yet a single error
    /// is logged. Unlike a bad cell, this does not stop the import: Sync returns true and the
    /// variants are filled.
    /// </summary>
    [Fact]
    public void A_row_count_that_differs_from_the_kinds_is_reported_once_and_the_import_completes()
    {
        var fx = new ImportFixture(
            ImportFixture.Tab(ImportFixture.Row(0, "Gold", "1")),
            ImportFixture.Tab(ImportFixture.Row(0, "Gold", "1"), ImportFixture.Row(1, "Gold", "2"), ImportFixture.Row(2, "Key", "3")));
        Assert.True(fx.Reader.Sync());
        Assert.Equal(QXB_ChestDataRemoteReader.CountMismatch, Assert.Single(fx.Lines(LogLevel.Error)));
        Assert.Single(fx.Variant(1, 1).Contents);
        // Three is the row count of the second tab, not the 1 + 3 = 4 rows of both.
        Assert.Equal(3, fx.Reader.items.Count);
    }

    [Fact]
    public void The_sheet_opens_at_its_first_tab_through_the_platforms_opener()
    {
        var fx = new ImportFixture(ImportFixture.Tab());
        var opener = new DesktopUrlOpener();
        fx.World.System<PlatformServices>().UrlOpener = opener;
        // The space in the sheet id checks that it is escaped, as "a%20b", when the address is put
        // together.
        fx.Reader.SheetInfos[0] = new SheetInfo { sheetId = "a b", gridId = "3" };
        new QXB_ChestDataRemoteReaderAll { AllRemoteSyncData = { fx.Reader } }.OpenGoogleSheetFile();
        Assert.Equal("https://sheets.zorvane.invalid/spreadsheet/ccc?key=a%20b&id=KEY&gid=3", Assert.Single(opener.Opened));
    }
}

/// <summary>The shipped chest tabs, the importer's assets and the catalogue's variants they fill.</summary>
public class ShippedChestImportTests
{
    /// <summary>
    /// Flattens the variants to one string with one line per kind, so that states before and after
    /// a sync compare by value even if the sync replaces the objects. A field left out here would
    /// go unchecked.
    /// </summary>
    private static string Variants(QXB_AllChestDatas catalogue) => string.Join("\n", catalogue.PossibleChestDatas.Select(p =>
        $"{p.chestID}: " + string.Join(" | ", p.possibleChestValues.Select(v =>
            $"{v.timerInMinutes} {v.intervalNeededToOpen} {v.intervalRequireRV} {v.rarity} {v.contentOpenAmount} "
            + string.Join(",", v.Contents.Select(c => $"{c.Name}x{c.Amount}@{c.InventoryName}/{c.DropRate}"))))));

    /// <summary>
    /// Same idea for the values currently applied to the kinds, without the inventory names.
    /// </summary>
    private static string Kinds(QXB_AllChestDatas catalogue) => string.Join("\n", catalogue.ChestDatas.Select(k =>
        $"{k.chestID}: {k.timerInMinutes} {k.intervalNeededToOpen} {k.intervalRequireRV} {k.rarity} {k.contentOpenAmount} "
        + string.Join(",", k.Contents.Select(c => $"{c.Name}x{c.Amount}/{c.DropRate}"))));

    [Fact]
    public void Offline_the_shipped_tabs_rebuild_the_shipped_variants_the_first_the_kinds_values_the_second_shorter_timers()
    {
        var world = new World();
        world.MakeCurrent();
        QXB_ChestDataRemoteReaderAll? all = world.Resources.Load<QXB_ChestDataRemoteReaderAll>("Config/ChestDataRemoteReaderAll");
        Assert.NotNull(all);
        Assert.True(all.SyncAutomaticallyBeforeBuildStart);
        QXB_ChestDataRemoteReader reader = Assert.Single(all.AllRemoteSyncData);
        QXB_AllChestDatas catalogue = reader.allChestDatas!;
        Assert.Same(world.Resources.Load<QXB_AllChestDatas>("Config/Chests/AllChestDatas"), catalogue);
        Assert.Equal([("Chests", "0"), ("Chests", "1")], reader.SheetInfos.Select(s => (s.sheetId, s.gridId)));
        // Both texts and the timers are taken before the sync and the assign calls, since those
        // change the catalogue that is being described.
        string shippedVariants = Variants(catalogue);
        string kinds = Kinds(catalogue);
        int[] timers = catalogue.ChestDatas.Select(k => k.timerInMinutes).ToArray();

        Assert.True(all.AutoSync());

        Assert.Equal(shippedVariants, Variants(catalogue));
        // Two warnings match the two tabs, one for each; the sync still counts as a success and
        // logs no errors.
        Assert.Equal(2, world.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("Chests_", StringComparison.Ordinal)));
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
        // The first variant has to equal the kinds' shipped values, so applying it changes
        // nothing.
        all.AssignABTestDatas(0);
        Assert.Equal(kinds, Kinds(catalogue));
        all.AssignABTestDatas(1);
        // The second variant halves each timer, rounding up: 30 becomes 15 and 5 becomes (5 + 1) /
        // 2 = 3.
        Assert.Equal(timers.Select(t => (t + 1) / 2), catalogue.ChestDatas.Select(k => k.timerInMinutes));
    }
}

/// <summary>The headless sync of the chest catalogue: the variants written with references as resource paths, or
/// nothing at all.</summary>
public sealed class ChestSheetSyncCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own folder under a
    /// fresh GUID, and Dispose removes it with all that was written there.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zorvane-chest-sync-" + Guid.NewGuid().ToString("N"));

    public ChestSheetSyncCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Offline_sync_writes_the_catalogue_with_two_variants_per_kind_that_loads_back()
    {
        var world = new World();
        // A content folder of the catalogue and the items, for the written file to load back among.
        string shipped = world.Resources.ContentRoot;
        string content = Path.Combine(_dir, "content");
        CopyTree(Path.Combine(shipped, "Config", "Chests"), Path.Combine(content, "Config", "Chests"));
        CopyTree(Path.Combine(shipped, "ItemDataBase"), Path.Combine(content, "ItemDataBase"));
        string output = Path.Combine(content, "Config", "Chests", "AllChestDatas.json");
        // The copied catalogue is removed so that the file loaded back further down can only be
        // the one the command wrote.
        File.Delete(output);

        Assert.Equal(0, SheetSyncCommand.Run(world, "chests", null, output, out string message));
        // Eight rows are the four kinds times the two tabs.
        Assert.Contains("chests: 8 rows", message);

        using (JsonDocument doc = JsonDocument.Parse(File.ReadAllText(output)))
        {
            JsonElement root = doc.RootElement;
            Assert.Equal("Config/Chests/ChestsManager", root.GetProperty("qxbChestsManager").GetString());
            Assert.Equal("Config/Chests/Common", root.GetProperty("ChestDatas")[0].GetString());
            // Both indexes are zero-based: the second kind here, and its second variant in the
            // item check below.
            JsonElement rare = root.GetProperty("PossibleChestDatas")[1].GetProperty("possibleChestValues");
            Assert.Equal(2, rare.GetArrayLength());
            Assert.Equal("ItemDataBase/Items/Diamond", rare[1].GetProperty("Contents")[1].GetProperty("Item").GetString());
        }

        // A separate world, rooted in the temporary folder, has to resolve the written paths by
        // itself and cannot reuse objects loaded by the first one.
        var reader = new World();
        reader.MakeCurrent();
        reader.Resources.ContentRoot = content;
        QXB_AllChestDatas? loaded = reader.Resources.Load<QXB_AllChestDatas>("Config/Chests/AllChestDatas");
        Assert.NotNull(loaded);
        Assert.Equal(4, loaded.PossibleChestDatas.Count);
        // Reference equality shows that a path in the file resolves to the world's shared item,
        // not to a new object with equal values.
        Assert.Same(reader.Resources.Load<QXB_Item>("ItemDataBase/Items/Gold"), loaded.PossibleChestDatas[0].possibleChestValues[1].Contents[0].Item);
        Assert.Same(reader.Resources.Load<QXB_ChestData>("Config/Chests/Bonus"), loaded.ChestDatas[3]);
        loaded.AssignABTestValue(1);
        Assert.Equal(15, loaded.ChestDatas[1].timerInMinutes);
    }

    /// <summary>
    /// Copies files along with their relative folders; a folder without files is not recreated.
    /// File.Copy throws if the target exists, so the destination must not already hold these files.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create missing folders, so the parent is made first; the call
            // does nothing when it is already there.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public static TheoryData<string, string> BrokenTabs => new()
    {
        // A tab of fewer kinds than the catalogue's: logged as an error, so the command fails too.
        { ImportFixture.Tab(ImportFixture.Row(0, "Gold", "1")), QXB_ChestDataRemoteReader.CountMismatch },
        { ImportFixture.Tab(ImportFixture.Row(0, "Gold", "-1")), "'contentAmounts'" },
        { ImportFixture.Tab(), "no data rows" },
        { ImportFixture.Header + "\r\nd\r\n\"x,0,n,Gold,1\r\n", "line 3" },
        { ImportFixture.Tab(ImportFixture.Row(0, "Gold", "lots")), "'lots'" },
    };

    [Theory]
    [MemberData(nameof(BrokenTabs))]
    public void A_broken_csv_names_its_fault_and_writes_nothing(string csvText, string named)
    {
        var world = new World();
        string csv = Path.Combine(_dir, "bad.csv");
        File.WriteAllText(csv, csvText);
        string output = Path.Combine(_dir, "out.json");
        // Passing a CSV path makes the command read that file. An exit code of 1 goes together
        // with no output file, so a caller is not left with a partial catalogue.
        Assert.Equal(1, SheetSyncCommand.Run(world, "chests", csv, output, out _));
        Assert.False(File.Exists(output));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(named, StringComparison.Ordinal));
    }
}
