/*
 * Tests QXB_Inventory itself, without bridges or heroes. The first class follows quantity changes,
 * events, queries and log lines; the second fixes the names and contents of the saved keys and
 * what a load makes of them. Both work through an EconomyFixture whose Store is inspected
 * directly, so a test can tell what is in memory from what is saved. An inventory has to be
 * initialised before it accepts changes, and initialising it again reloads it from the store,
 * which the tests use to check saved state. Two fixtures given the same folder stand for two
 * sessions of the game.
 */
using quillmoor.itemdatabase.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Economy;

public class InventoryChangeTests
{
    /// <summary>Records each event with the quantity the store held for the item at that moment ("-" for none).</summary>
    private static List<string> Record(EconomyFixture fx, QXB_Inventory inventory)
    {
        var seen = new List<string>();
        string Stored(string name)
        {
            string key = inventory.SaveKey(name, QXB_Inventory.QuantitySuffix);
            // The -99 would stand out in the expected texts, so a key that exists but gives no
            // number is not mistaken for a real quantity.
            return fx.Store.HasKey(key) ? fx.Store.GetInt(key, -99).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        }
        inventory.NewItemAdded += (n, q) => seen.Add($"New {q} @{Stored(n)}");
        inventory.ItemQuantityChanged += (n, q) => seen.Add($"Changed {q} @{Stored(n)}");
        inventory.ItemAdded += (n, q) => seen.Add($"Added {q} @{Stored(n)}");
        inventory.ItemRemoved += (n, q) => seen.Add($"Removed {q} @{Stored(n)}");
        return seen;
    }

    // op, item ("Gold" has no limit, "Move Speed" holds 5), owned before (-1: none), amount
    //   → quantity after (-1: no entry), stored after (-1: no key), events with the stored quantity at each, warns
    [Theory]
    [InlineData("add", "Move Speed", 4, 3, 5, 5, "Changed 5 @4|Added 3 @5", false)]
    [InlineData("add", "Move Speed", -1, 9, 5, 5, "New 5 @-|Added 5 @5", false)]
    [InlineData("add", "Move Speed", 2, -5, 0, 0, "Changed 0 @2|Added -5 @0", false)]
    [InlineData("add", "Gold", 2, -5, 0, 0, "Changed 0 @2|Added -5 @0", true)]
    [InlineData("add", "Gold", -1, -5, -1, -1, "", true)]
    [InlineData("add", "Move Speed", -1, -5, -1, -1, "", true)]
    [InlineData("add", "Gold", -1, 0, 0, 0, "New 0 @-|Added 0 @0", false)]
    [InlineData("add", "Gold", 7, 3, 10, 10, "Changed 10 @7|Added 3 @10", false)]
    [InlineData("remove", "Gold", 5, -2, 3, 3, "Removed 2 @5|Changed 3 @5", false)]
    [InlineData("remove", "Gold", 3, 10, -1, 0, "Removed 3 @-|Changed 0 @-", false)]
    [InlineData("remove", "Gold", -1, 4, -1, -1, "", false)]
    [InlineData("set", "Gold", 4, -3, -1, 0, "Removed 4 @-|Changed 0 @-", false)]
    [InlineData("set", "Gold", 4, 4, 4, 4, "", false)]
    [InlineData("set", "Move Speed", 1, 8, 5, 5, "Changed 5 @1|Added 7 @5", false)]
    [InlineData("add", "Gld", -1, 5, -1, -1, "", false)]
    [InlineData("add", "", -1, 5, -1, -1, "", false)]
    [InlineData("add", "  ", -1, 5, -1, -1, "", false)]
    [InlineData("set", "gold", -1, 5, -1, -1, "", false)]
    public void Quantities_change_with_their_events_and_the_save_between_them(
        string op, string item, int owned, int amount, int after, int stored, string events, bool warns)
    {
        var fx = new EconomyFixture();
        QXB_Inventory inv = fx.Currency;
        inv.Initialize();
        // -1 skips the add and leaves the item without an entry, which differs from owning 0 of
        // it.
        if (owned >= 0) inv.AddItem(item, owned);
        // Attached after the set-up add, and the log is cleared as well, so only the operation
        // under test is seen.
        List<string> seen = Record(fx, inv);
        fx.World.Log.Clear();

        // Adding past a limit is cut: 4 + 3 gives 5, though Added still reports 3. Setting goes by
        // the difference, so 1 to 8 reports Added 7 and also ends at 5. Removing ignores the sign,
        // so -2 takes 2 away, and it takes no more than is owned.
        switch (op)
        {
            case "add": inv.AddItem(item, amount); break;
            case "remove": inv.RemoveItem(item, amount); break;
            default: inv.SetQuantity(item, amount); break;
        }

        // The order differs by direction: an increase raises Changed or New, then saves, then
        // raises Added; a removal raises Removed before Changed. Code that reads the store inside
        // a listener depends on this.
        Assert.Equal(events, string.Join("|", seen));
        Assert.Equal(after, inv.Items.TryGetValue(item, out ItemEntry? entry) ? entry.Quantity : -1);
        string key = inv.SaveKey(item, QXB_Inventory.QuantitySuffix);
        // An entry removed down to 0 is gone from Items, and its key is missing while the events
        // run, yet a 0 is stored afterwards. That is why the expected pair is -1 and 0 there.
        Assert.Equal(stored, fx.Store.HasKey(key) ? fx.Store.GetInt(key, -99) : -1);
        if (warns)
        {
            // A negative add warns when the item has no limit or no entry. Move Speed with 2 owned
            // drops to 0 without a warning.
            LogEntry warning = Assert.Single(fx.World.Log.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains($"'{item}'", warning.Message, StringComparison.Ordinal);
            Assert.Contains("'Currency'", warning.Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(fx.World.Log.Entries);
        }
    }

    [Fact]
    public void Nothing_happens_before_the_first_initialisation()
    {
        var fx = new EconomyFixture();
        List<string> seen = Record(fx, fx.Currency);
        fx.Currency.AddItem("Gold", 5);
        // The entry belongs to no inventory; an inventory that is not ready must neither take it
        // in nor save its level.
        fx.Currency.ChangeLevel_Forced(new ItemEntry(fx.Character, 1), 3, 0);

        Assert.Empty(seen);
        Assert.Empty(fx.Currency.Items);
        // Before loading, infos and names are null while GetEntries gives an empty sequence, so
        // callers have to handle the two differently.
        Assert.Null(fx.Currency.GetAllItemInfos());
        Assert.Null(fx.Currency.GetItemNames());
        Assert.Empty(fx.Currency.GetEntries());
        Assert.Equal(0, fx.Store.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clearing_removes_everything_and_only_the_eventful_clear_tells_listeners(bool force)
    {
        var fx = new EconomyFixture();
        QXB_Inventory inv = fx.Temporary;
        inv.Initialize();
        inv.AddItem("Move Speed", 3);
        inv.AddItem("Gold", 2);
        List<string> seen = Record(fx, inv);

        if (force) inv.ForceRemoveAllItems();
        else inv.RemoveAllItems();

        // Items go one by one in the order they were added, each with Removed before Changed. The
        // "-" shows that an item's saved quantity is already gone when its listeners run.
        Assert.Equal(force ? "" : "Removed 3 @-|Changed 0 @-|Removed 2 @-|Changed 0 @-", string.Join("|", seen));
        Assert.Empty(inv.Items);
        // The reload shows that nothing comes back from the store. It also comes before the key
        // check because a removal can leave a stored 0, which the next load drops.
        inv.Initialize();
        Assert.Empty(inv.Items);
        Assert.Empty(fx.Store.Keys);
    }

    [Fact]
    public void Queries_read_entries_and_the_database()
    {
        var fx = new EconomyFixture();
        var sprite = new Sprite("gold");
        fx.Gold.Icon = sprite;
        QXB_Inventory inv = fx.Item;
        inv.Initialize();
        inv.AddItem("Gold", 3);
        // Character holds at most 1, so of the 4 added one is kept; the capacity and quantity
        // checks below rely on it.
        inv.AddItem("Character", 4);
        inv.ChangeStat("Character", "Damage", 12.5f);
        // Character has no stat named Speed. The change has to be ignored and not create the stat,
        // which the key list and the 0 read further down confirm.
        inv.ChangeStat("Character", "Speed", 1f);

        // Asked twice so that a repeated request is also shown to give the same sprite.
        Assert.Same(sprite, inv.GetItemSprite("Gold"));
        Assert.Same(sprite, inv.GetItemSprite("Gold"));
        Assert.Null(inv.GetItemSprite("Gld"));
        Assert.True(inv.HasItem("Gold"));
        Assert.False(inv.HasItem("Diamond"));
        // Gold has no limit and so is not at its maximum with 3 owned.
        Assert.False(inv.IsMaxCapacity("Gold"));
        Assert.True(inv.IsMaxCapacity("Character"));
        Assert.Equal(1, inv.GetQuantity("Character"));
        Assert.True(inv.HasQuantity("Gold", 3));
        Assert.False(inv.HasQuantity("Gold", 4));

        // Items without stats are left out here, while GetItemsAndStats lists Gold with an empty
        // map and GetAllStatsValues gives null for it.
        Dictionary<string, Dictionary<string, (Sprite? Sprite, float Current, float Starting, float Max)>> statItems = inv.GetStatItems()!;
        Assert.Equal(new[] { "Character" }, statItems.Keys);
        Assert.Equal(new[] { "Health", "Damage" }, statItems["Character"].Keys);
        // The changed value is the current one only; the starting 10 and the maximum 20 stay as
        // the item defines them.
        Assert.Equal((12.5f, 10f, 20f), (statItems["Character"]["Damage"].Current, statItems["Character"]["Damage"].Starting, statItems["Character"]["Damage"].Max));
        Assert.Empty(inv.GetItemsAndStats()!["Gold"]);
        Assert.Equal((3, sprite), (inv.GetAllItemInfos()!["Gold"].Quantity, inv.GetAllItemInfos()!["Gold"].Icon));
        Assert.Equal(new Dictionary<string, float> { ["Health"] = 100f, ["Damage"] = 12.5f }, inv.GetAllStatsCurrentValues("Character"));
        Assert.Null(inv.GetAllStatsValues("Gold"));
        Assert.Equal((200f, 100f), (inv.GetAStatsMaxValue("Character", "Health"), inv.GetAStatsStartingValue("Character", "Health")));
        Assert.Equal(0f, inv.GetAStatsCurrentValue("Character", "Speed"));
        Assert.Equal(new[] { "Gold", "Character" }, inv.GetEntries().Select(e => e.qxbItem.Name));
        Assert.Equal(1, inv.Items["Character"].currentLevel);
    }

    [Fact]
    public void Debug_lines_print_only_when_the_configuration_asks()
    {
        var fx = new EconomyFixture();
        QXB_Inventory inv = fx.Item;
        fx.Economy();
        inv.AddItem("Gold", 3);
        inv.AddItem("Character", 1);
        // The same kinds of calls that print below leave the log empty while the switch is off.
        Assert.Empty(fx.World.Log.Entries);

        fx.Config.sendDebugLogs = true;
        // Initialised again with the switch on, so that the line about loading is printed too; it
        // counts the Gold and Character saved before.
        inv.Initialize();
        inv.AddItem("Gold", 2);
        inv.RemoveItem("Gold", 4);
        inv.ChangeStat("Character", "Damage", 12.5f);
        inv.ChangeLevel_Forced(inv.Items["Character"], 2, 0);
        inv.HasItem("Gold");
        inv.IsMaxCapacity("Gold");

        string[] lines = fx.World.Log.Entries.Select(e => e.Message).ToArray();
        // The times vary from run to run, so this line is matched by pattern and the others are
        // compared exactly.
        Assert.Matches(@"^Inventory initialized in \d+ ms, \d+ ticks  with 2 items$", lines[0]);
        // The amount left is worked out from the reloaded 3: 3 + 2 - 4 = 1. The two queries also
        // print, with their result.
        Assert.Equal(new[]
        {
            "Added 2 Gold to the inventory", "Removed 4 Gold (1 remaining) from the inventory", "Changed Damage to 12.5 for Character",
            "Changed Character level to 2 and upgrade progress to 0", "HasItem Gold: True", "IsMaxCapacity Gold: False",
        }, lines[1..]);
        Assert.All(fx.World.Log.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
    }

    [Fact]
    public void Two_inventories_with_one_key_do_not_share_it()
    {
        var fx = new EconomyFixture();
        fx.Currency.Initialize();
        fx.Currency.AddItem("Gold", 50);
        // A second inventory object with the key already in use: both would read and write the
        // same saved names.
        var twin = new QXB_Inventory { InventoryKey = "Currency" };
        QXB_InventoryManager twinManager = fx.Manager(twin);
        int announced = 0;
        twinManager.OnInitializedEvent.AddListener(() => announced++);

        twinManager.Initialize();
        // Forced clearing is the harshest call the refused twin can get; if it reached the store,
        // the 50 Gold of the first inventory would be lost.
        twin.ForceRemoveAllItems();

        // The refusal shows at both levels: the inventory is not ready, and its manager neither
        // announces itself nor counts as initialised.
        Assert.False(twin.Ready);
        Assert.Equal((0, false), (announced, twinManager.isInitialized));
        Assert.Equal(1, fx.World.Log.Count(LogLevel.Error, "Inventory key 'Currency' is already used"));
        // The reload makes the 50 come from the store and not from memory, which proves that the
        // twin left the saved value alone.
        fx.Currency.Initialize();
        Assert.Equal(50, fx.Currency.GetQuantity("Gold"));
    }
}

/// <summary>
/// Fixes the names and meaning of the saved keys. Changing a prefix, a suffix or a load rule breaks
/// these tests and would also stop existing saves from being read.
/// </summary>
public class InventorySavedFormatTests
{
    [Fact]
    public void Keys_join_the_prefix_the_inventory_key_the_item_and_a_suffix()
    {
        var fx = new EconomyFixture();
        fx.Currency.Initialize();
        fx.Item.Initialize();
        fx.Currency.AddItem("Gold", 5);
        fx.Item.AddItem("Character", 1);

        // Gold saves only its quantity, while Character also saves level and upgrade progress.
        // Stat values are not among the keys. Sorting by length and then by text makes the
        // comparison independent of the store's own order.
        Assert.Equal(
            new[] { "I_Currency_Gold_Quantity", "I_Item_Character_Quantity", "I_Item_Character_currentLevel", "I_Item_Character_currentUpgradeProgress" },
            fx.Store.Keys.OrderBy(k => k.Length).ThenBy(k => k, StringComparer.Ordinal));
        Assert.Equal((5, 1, 1, 0), (fx.Store.GetInt("I_Currency_Gold_Quantity"), fx.Store.GetInt("I_Item_Character_Quantity"),
            fx.Store.GetInt("I_Item_Character_currentLevel"), fx.Store.GetInt("I_Item_Character_currentUpgradeProgress")));
    }

    [Fact]
    public void Deleting_an_entry_also_removes_its_stat_value_keys_and_the_next_load_drops_the_rewritten_zero()
    {
        var fx = new EconomyFixture();
        QXB_Inventory inv = fx.Item;
        inv.Initialize();
        inv.AddItem("Character", 1);
        // Adding an item does not write stat value keys, so they are placed by hand to see whether
        // deleting the entry clears them too.
        fx.Store.SetFloat("I_Item_Character_Health_CurrentValue", 150f);
        fx.Store.SetFloat("I_Item_Character_Damage_CurrentValue", 15f);

        inv.RemoveItem("Character", 1);

        Assert.False(fx.Store.HasKey("I_Item_Character_Health_CurrentValue"));
        Assert.False(fx.Store.HasKey("I_Item_Character_Damage_CurrentValue"));
        // The default of -1 tells a stored 0 from a missing key: the quantity is written back as 0
        // after the deletion.
        Assert.Equal(0, fx.Store.GetInt("I_Item_Character_Quantity", -1));
        // The load treats a stored 0 as not owned and deletes the key, so the store ends up empty.
        inv.Initialize();
        Assert.Empty(inv.Items);
        Assert.Empty(fx.Store.Keys);
    }

    [Fact]
    public void A_load_skips_items_without_a_quantity_and_starts_a_missing_level_at_the_starting_level()
    {
        var fx = new EconomyFixture();
        // Character has a quantity but no level, so the load has to fill in level 1 and progress
        // 0.
        fx.Store.SetInt("I_Item_Character_Quantity", 1);
        fx.Store.SetInt("I_Item_Diamond_Quantity", 3);
        // Gold is the opposite case: a level without a quantity does not make an item owned.
        fx.Store.SetInt("I_Item_Gold_currentLevel", 4);
        // The same item name counts separately per inventory key, so Relic may appear only in the
        // currency inventory.
        fx.Store.SetInt("I_Currency_Relic_Quantity", 1);
        // Called after the store has been filled, because it is this call that loads the
        // inventories.
        fx.Economy();

        Assert.Equal(new[] { "Character", "Diamond" }, fx.Item.Items.Keys);
        ItemEntry character = fx.Item.Items["Character"];
        Assert.Equal((1, 0), (character.currentLevel, character.currentUpgradeProgress));
        Assert.Equal(new Dictionary<string, float> { ["Health"] = 100f, ["Damage"] = 10f }, character.statCurrentValues);

        // No level-up manager listens to the currency inventory: its stat item reports the starting value, once.
        Assert.Equal(0f, fx.Currency.GetAStatsCurrentValue("Relic", "Power"));
        // The whole log holds one entry, so neither the incomplete saves nor the load itself may
        // have warned.
        LogEntry warning = Assert.Single(fx.World.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("'Relic'", warning.Message, StringComparison.Ordinal);
        Assert.Contains("'Power'", warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_world_on_the_same_folder_reads_back_the_currencies_and_the_level(bool secure)
    {
        string folder = EconomyFixture.ScratchFolder();
        var first = new EconomyFixture(folder, secure);
        (QXB_InventoryManager items, _) = first.Economy();
        first.Currency.AddItem("Gold", 1000);
        first.Currency.AddItem("Diamond", 40);
        first.Item.AddItem("Character", 1);
        // An offer is fetched again for each upgrade, as its price belongs to one level: 100 Gold
        // and 5 Diamond first, then 115 and 6.
        EconomyFixture.Offer(items, "Character").upgradeButtonClickedAction();
        EconomyFixture.Offer(items, "Character").upgradeButtonClickedAction();
        // In secure mode numbers are stored as strings, otherwise as plain integers; both forms
        // have to read back the same.
        Assert.Equal(secure ? PreferenceKind.String : PreferenceKind.Int, first.Store.KindOf("I_Currency_Gold_Quantity"));
        // The secure layer puts its own "I_" in front of a key that already begins with one, hence
        // the doubled prefix.
        Assert.Equal(secure, PlayerPrefsQXB.GetAllKeys().Contains("I_I_Item_Character_currentLevel"));

        // The first world is not closed beforehand, so what is read here had already been written
        // during play.
        var second = new EconomyFixture(folder, secure);
        second.Economy();

        // Both prices must have been taken: 1000 - 100 - 115 = 785 Gold, and 40 - 5 - 6 = 29
        // Diamond.
        Assert.Equal(1000 - 100 - 115, second.Currency.GetQuantity("Gold"));
        Assert.Equal(40 - 5 - 6, second.Currency.GetQuantity("Diamond"));
        ItemEntry character = second.Item.Items["Character"];
        Assert.Equal(3, character.currentLevel);
        // Two upgrades lead from level 1 to 3, where Health stands halfway between its starting
        // 100 and its maximum 200. The value has to be right straight after loading.
        Assert.Equal(150f, character.statCurrentValues["Health"]);
        Assert.Empty(second.World.Log.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paid_upgrade_is_one_store_write_holding_the_payment_and_the_level_together(bool secure)
    {
        string folder = EconomyFixture.ScratchFolder();
        var fx = new EconomyFixture(folder, secure);
        (QXB_InventoryManager items, _) = fx.Economy();
        fx.Currency.AddItem("Gold", 500);
        fx.Currency.AddItem("Diamond", 20);
        fx.Item.AddItem("Character", 1);
        LevelUpUIData offer = EconomyFixture.Offer(items, "Character");
        // Counted after the adds and after the offer is made, so only the click on the upgrade is
        // measured.
        int writes = fx.Store.WriteCount;

        offer.upgradeButtonClickedAction();

        // The two payments and the new level share one write. With several, an interruption
        // between them could leave the currency spent and the level unchanged.
        Assert.Equal(writes + 1, fx.Store.WriteCount);
        // A fresh fixture on the same folder shows that the single write held all three values:
        // 500 - 100 = 400 Gold, 20 - 5 = 15 Diamond and level 2.
        var reread = new EconomyFixture(folder, secure);
        reread.Economy();
        Assert.Equal((400, 15, 2), (reread.Currency.GetQuantity("Gold"), reread.Currency.GetQuantity("Diamond"), reread.Item.Items["Character"].currentLevel));
    }
}
