/*
 * Tests QXB_InventoryManager, which stands between callers and one QXB_Inventory: a request such
 * as GetItemAmount returns nothing and answers through an event within the same call. The tests
 * therefore subscribe first, then call, and compare the collected answers, where a missing entry
 * means that no answer was given. They cover a manager without an inventory, repeated
 * initialisation, the level-up requests and the localisation fallback. Each test sets up its own
 * EconomyFixture.
 */
using quillmoor.itemdatabase.runtime;
using quillmoor.localization.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Economy;

public class InventoryManagerTests
{
    [Fact]
    public void Without_an_inventory_the_manager_says_so_once_per_initialisation_and_answers_only_the_three_defaults()
    {
        var fx = new EconomyFixture();
        QXB_InventoryManager manager = fx.Manager(null);
        var answers = new List<string>();
        manager.GetQuantityEvent.AddListener(q => answers.Add("quantity " + q));
        manager.HasItemEvent.AddListener(h => answers.Add("has " + h));
        manager.GetItemSpriteEvent.AddListener(s => answers.Add("sprite " + (s is null ? "none" : s.Name)));
        // Stats and infos are listened to as well, so that their absence from the list proves they
        // stay unanswered without an inventory.
        manager.GetAllStatsValuesEvent.AddListener(_ => answers.Add("stats"));
        manager.GetAllItemInfosEvent.AddListener(_ => answers.Add("infos"));
        manager.OnInitializedEvent.AddListener(() => answers.Add("initialised"));

        manager.Initialize();
        // Adding to a manager without an inventory has to pass quietly: it gives no answer and no
        // second error.
        manager.AddItem("Gold", 5);
        manager.GetItemAmount("Gold");
        manager.HasItem("Gold", 1);
        manager.GetItemSprite("Gold");
        manager.GetAllStatsValues("Character");
        manager.GetAllItemInfos();

        // -1 marks "no inventory" and differs from the 0 that an inventory gives for an item that
        // is not owned.
        Assert.Equal(new[] { "quantity -1", "has False", "sprite none" }, answers);
        LogEntry error = Assert.Single(fx.World.Log.Entries);
        Assert.Equal((LogLevel.Error, "Inventory is not set. Please assign an inventory to the InventoryManager."), (error.Level, error.Message));
        Assert.False(manager.isInitialized);
    }

    [Fact]
    public void Quantities_are_answered_within_the_request_zero_when_not_owned()
    {
        var fx = new EconomyFixture();
        QXB_InventoryManager manager = fx.Manager(fx.Currency);
        // Starts at a value no request gives, so the 0 below can only come from the event.
        int answer = -5;
        manager.GetQuantityEvent.AddListener(q => answer = q);

        // Asked before Initialize: an assigned inventory that is not loaded yet already answers 0.
        manager.GetItemAmount("Gold");
        Assert.Equal(0, answer);
        manager.Initialize();
        manager.SetQuantity("Gold", 12);
        manager.RemoveItem("Gold", 2);
        manager.GetItemAmount("Gold");
        Assert.Equal(10, answer);
        manager.GetItemAmount("Diamond");
        Assert.Equal(0, answer);
    }

    [Theory]
    [InlineData("Character", "level 1|progress -1")]
    [InlineData("Relic", "level 1|progress 0")]
    [InlineData("Gold", "")]
    [InlineData("Diamond", "")]
    [InlineData("Plain Stat", "")]
    public void Level_and_progress_are_answered_only_for_owned_entries_that_can_level_up(string itemName, string expected)
    {
        var fx = new EconomyFixture();
        // An item with a stat but no way to level up. It shows that having stats is not enough to
        // get a level answer.
        fx.Register(EconomyFixture.StatItem("Plain Stat", 1, null, ("A", 1f, 2f)));
        // Runs after Register so that the configuration is set up with the new item already in it.
        fx.Config.Initialize();
        QXB_InventoryManager manager = fx.Manager(fx.Item);
        manager.Initialize();
        // Diamond is left out on purpose: it is the case of an item that is known but not owned.
        foreach (string owned in new[] { "Character", "Relic", "Gold", "Plain Stat" }) manager.AddItem(owned, 1);
        var answers = new List<string>();
        manager.GetItemCurrentLevelEvent.AddListener(l => answers.Add("level " + l));
        manager.GetItemCurrentUpgradeProgressEvent.AddListener(p => answers.Add("progress " + p));

        manager.GetItemCurrentLevel(itemName);
        manager.GetItemCurrentUpgradeProgress(itemName);

        // An empty text means that neither event fired. Where both did, Character's progress is -1
        // and Relic's is 0, so -1 is an answer too and not a sign of silence.
        Assert.Equal(expected, string.Join("|", answers));
    }

    [Fact]
    public void Initialising_twice_reloads_twice_but_relays_and_announces_once()
    {
        var fx = new EconomyFixture();
        QXB_InventoryManager manager = fx.Manager(fx.Item);
        var relayed = new List<string>();
        manager.OnInitializedEvent.AddListener(() => relayed.Add("initialised"));
        manager.ItemAddedEvent.AddListener((n, q) => relayed.Add($"added {n} {q}"));
        manager.ItemChangedEvent.AddListener((n, q) => relayed.Add($"changed {n} {q}"));
        manager.NewItemAddedEvent.AddListener((n, q) => relayed.Add($"new {n} {q}"));
        manager.ItemRemovedEvent.AddListener((n, q) => relayed.Add($"removed {n} {q}"));
        manager.StatChangedEvent.AddListener((n, s, v) => relayed.Add($"stat {n} {s} {v}"));

        manager.Initialize();
        manager.AddItem("Gold", 2);
        // Changed behind the inventory's back: only a real reload can pick up the 7, and the next
        // add then reports 8 instead of 3.
        fx.Store.SetInt("I_Item_Gold_Quantity", 7);
        manager.Initialize();
        manager.AddItem("Gold", 1);
        manager.RemoveItem("Gold", 3);
        manager.AddItem("Character", 1);
        manager.ChangeStat("Character", "Damage", 11f);

        // If the second Initialize subscribed to the inventory again, each line after it would
        // appear twice. The amounts follow from the reload: 7 + 1 = 8, then 8 - 3 = 5.
        Assert.Equal(new[]
        {
            "initialised", "new Gold 2", "added Gold 2", "changed Gold 8", "added Gold 1", "removed Gold 3", "changed Gold 5",
            "new Character 1", "added Character 1", "stat Character Damage 11",
        }, relayed);
        Assert.True(manager.isInitialized);
    }

    [Fact]
    public void The_level_up_meeting_point_passes_requests_on_only_when_someone_listens()
    {
        var fx = new EconomyFixture();
        QXB_InventoryManager manager = fx.Manager(fx.Item);
        var entry = new ItemEntry(fx.Character, 1);
        // These three calls have no listener yet and must simply do nothing; raising a C# event
        // without a null check would throw here.
        manager.SetupUpgrade(entry);
        manager.RequestCurrencyInfo(entry);
        manager.UpgradeRvSuccesful();

        var heard = new List<string>();
        // The listener answers by calling back into the manager, which is how a price gets into
        // currentCurrencyCostDict. The entry's quantity serves as a recognisable number.
        manager.RequestCurrencyInfoEvent += e => manager.SetCurrencyInfo(new Dictionary<string, int> { ["Gold"] = e.Quantity });
        manager.UpgraddeRvSuccesfulEvent += () => heard.Add("video paid");
        var panel = fx.World.CreateObject("Details").AddComponent<quillmoor.levelup.runtime.QXB_LevelUpUpgradeRV>();
        // The panel has no manager yet, so this call must be dropped without an exception and
        // without being kept for later.
        panel.UpgradeRvSuccesful();
        panel.Initialize(manager);
        panel.UpgradeRvSuccesful();
        manager.RequestCurrencyInfo(entry);

        // Three calls reported a paid video, but only the one made with both a listener and a
        // connected panel may be heard.
        Assert.Equal(new[] { "video paid" }, heard);
        Assert.Equal(new Dictionary<string, int> { ["Gold"] = 1 }, manager.currentCurrencyCostDict);
    }

    [Fact]
    public void Localize_gives_the_default_without_a_source_or_a_text()
    {
        var fx = new EconomyFixture();
        // EMPTY is a known key with a blank text, which has to be treated like a missing
        // translation.
        fx.World.System<PlatformServices>().Localization = TermTable.FromCsv("Key,English\nQXB_IM_MaxLevel,Item is Max Level\nEMPTY,\n");
        QXB_InventoryManager manager = fx.Manager(fx.Item);
        Text label = fx.World.CreateObject("Label").AddComponent<Text>();

        // The term exists, yet without a localisation source the manager does not look it up and
        // gives the default.
        Assert.Equal("fallback", manager.Localize("QXB_IM_MaxLevel", label, "fallback", "3"));
        manager.LocalizationSource = fx.World.CreateObject("Source").AddComponent<QXB_LocalizationSource>();
        Assert.Equal("Item is Max Level", manager.Localize("QXB_IM_MaxLevel", label, "fallback", "3"));
        Assert.Equal("fallback", manager.Localize("EMPTY", label, "fallback", "3"));
    }
}
