/*
 * Builds the scene for a Soldier on an empty store and checks that the currency, item and
 * temporary inventories are joined correctly to the code around them. Bridges and managers talk
 * through scene events: a bridge raises a request, the wired manager handles it, and its answer
 * comes back over an event wired to that bridge. Pairs follows one of those wires to find the
 * manager behind each bridge. Much is reached through static instances, so Scene has to run before
 * anything else. The last test reloads the scene and checks that the same economy is still the one
 * in use.
 */
using quillmoor.bridge.runtime;
using quillmoor.itemdatabase.runtime;
using quillmoor.levelup.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Content;

/// <summary>The economy in the real scene: its inventories, the names the bridges act on, and every wire.</summary>
public class EconomyContentTests
{
    /// <summary>
    /// The store is new and empty, so each call is a first run with nothing saved. The one step
    /// lets the inventories load before a test reads them.
    /// </summary>
    private static World Scene()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Class = HeroClass.Soldier, Prefs = PreferencesStore.InMemory() });
        world.Step(1f / 60f);
        return world;
    }

    private static (InventoryBridge Bridge, QXB_InventoryManager Manager)[] Pairs(World world)
    {
        Inventories inventories = Inventories.Instance!;
        QXB_InventoryManager[] managers = world.FindAll<QXB_InventoryManager>().ToArray();
        // The order is currency, item, temporary, and tests index the result by it. Single throws
        // when a bridge's request reaches no manager or more than one, so a broken wire shows up
        // here first.
        return new[] { inventories.CurrencyInventory!, inventories.ItemInventory!, inventories.TemporaryInventory! }
            .Select(b => (b, managers.Single(m => b.GetAllStatsValuesEvent.WiredTargets.Contains(m))))
            .ToArray();
    }

    [Fact]
    public void The_scene_holds_three_inventories_with_distinct_keys_loaded_on_its_first_run()
    {
        World world = Scene();
        (InventoryBridge Bridge, QXB_InventoryManager Manager)[] pairs = Pairs(world);

        Assert.Equal(new[] { InventoryType.Currency, InventoryType.Item, InventoryType.Temporary }, pairs.Select(p => p.Bridge.inventoryType));
        Assert.Equal(new[] { "Currency", "Item", "Temporary" }, pairs.Select(p => p.Manager.inventory!.InventoryKey));
        Assert.All(pairs, p => Assert.True(p.Manager.inventory!.Ready && p.Manager.inventory.autoRemove0QuantityItems));
        Assert.All(pairs, p => Assert.NotNull(p.Manager.LocalizationSource));
        Assert.True(Inventories.Instance!.SceneObject.KeptAcrossLoads);
        // On a first run the item inventory starts with the Character entry and nothing else.
        Assert.Equal(new[] { "Character" }, pairs[1].Manager.inventory!.Items.Keys);
        QXB_LevelUpManager levelUp = world.FindFirst<QXB_LevelUpManager>()!;
        // The level-up manager draws on two inventories: the item one for what is upgraded, the
        // currency one for what it costs.
        Assert.Same(pairs[1].Manager, levelUp.InventoryManager);
        Assert.Same(pairs[0].Manager.inventory, levelUp.currencyInventory);
        Assert.True(levelUp.isInitialized);
        Assert.Contains(levelUp, pairs[1].Manager.OnInitializedEvent.WiredTargets);
    }

    /// <summary>
    /// Bridges refer to items by plain strings, so a misspelt name would compile and fail to match
    /// at run time. This test compares the constants, the icon names and the currency enum with the
    /// database.
    /// </summary>
    [Fact]
    public void Every_name_the_bridge_acts_on_is_spelled_as_the_item_database_has_it()
    {
        // Called for its effect: the static configuration and instance below are read after the
        // scene has been built.
        Scene();
        Dictionary<string, QXB_Item> items = QXB_Inventory.Config.itemDatabase;
        string[] itemNames =
        [
            InventoryBridge.CharacterItem, InventoryBridge.GoldItem, InventoryBridge.DiamondItem, InventoryBridge.MoveSpeedItem,
            InventoryBridge.MaxHealthItem, InventoryBridge.DamageItem, InventoryBridge.EngineeringSpeedItem,
            InventoryBridge.HealingEfficiencyItem, InventoryBridge.TurretItem, InventoryBridge.HealItem,
        ];
        Assert.All(itemNames, n => Assert.True(items.ContainsKey(n), n));
        Assert.All(Inventories.Instance!.TemporaryInventory!.noBoosterIcons, n => Assert.True(items.ContainsKey(n), n));
        // The enum's member names serve as item names, so renaming a member without its item
        // breaks the match.
        Assert.All(Enum.GetNames<CurrencyType>(), n => Assert.True(items.ContainsKey(n), n));

        var character = Assert.IsType<QXB_StatItem>(items[InventoryBridge.CharacterItem]);
        // The sequences are compared in order, so the stats must also stand in the database as
        // health, damage, fire rate.
        Assert.Equal(new[] { InventoryBridge.HealthStatKey, InventoryBridge.DamageStatKey, InventoryBridge.FireRateStatKey }, character.Stats.Keys);
        QXB_LevelUpData data = character.levelUpData!;
        // Leaves room for at least one upgrade above the starting level.
        Assert.True(data.maxLevel > data.startingLevel);
        Assert.Equal(new[] { InventoryBridge.GoldItem, InventoryBridge.DiamondItem }, data.currencies.Select(c => c.currency!.Name));
    }

    [Fact]
    public void Each_bridge_reaches_its_manager_by_every_request_and_hears_every_answer_and_relay()
    {
        World world = Scene();
        QXB_LevelUpManager levelUp = world.FindFirst<QXB_LevelUpManager>()!;
        foreach ((InventoryBridge b, QXB_InventoryManager m) in Pairs(world))
        {
            // Requests → the manager (the clear → the inventory itself, which tells the listeners).
            SceneEventBase[] requests =
            [
                b.InitializeEvent, b.AddItemEvent, b.RemoveItemEvent, b.ChangeStatEvent, b.SetQuantityEvent, b.GetQuantityEvent,
                b.HasItemEvent, b.GetItemSpriteEvent, b.GetAllItemInfosEvent, b.GetAllStatsCurrentValuesEvent, b.GetAllStatsValuesEvent,
                b.GetAStatsCurrentValueEvent, b.GetItemsAndStatsEvent, b.GetStatItemsEvent, b.GetItemCurrentLevelEvent,
                b.GetItemCurrentUpgradeProgressEvent,
            ];
            // The full list must be this one manager. A missing wire, a wire to another
            // inventory's manager and a doubled wire all fail.
            Assert.All(requests, e => Assert.Equal(new object[] { m }, e.WiredTargets));
            Assert.Equal(new object[] { m.inventory! }, b.RemoveAllItemsEvent.WiredTargets);
            // Answers and relays → the bridge.
            SceneEventBase[] answers =
            [
                m.GetQuantityEvent, m.GetItemSpriteEvent, m.GetAllStatsCurrentValuesEvent, m.GetAllStatsValuesEvent,
                m.GetItemCurrentLevelEvent, m.GetItemCurrentUpgradeProgressEvent,
                m.ItemAddedEvent, m.ItemRemovedEvent, m.ItemChangedEvent, m.NewItemAddedEvent, m.StatChangedEvent,
            ];
            // The way back is just as strict: an answer that reached another bridge would give it
            // values from the wrong inventory.
            Assert.All(answers, e => Assert.Equal(new object[] { b }, e.WiredTargets));
            // The level-up manager's two answers go to the item bridge only, which alone asks for them.
            bool item = b.inventoryType == InventoryType.Item;
            Assert.Equal(item ? new object[] { levelUp } : [], b.GetAllItemsUpgradeTableEvent.WiredTargets);
            Assert.Equal(item ? new object[] { levelUp } : [], b.GetCurrentCurrencyCostEvent.WiredTargets);
            // The screens: the currency bars and the item window with its upgrade screen; the temporary inventory has none.
            int screens = b.inventoryType switch { InventoryType.Currency => 2, InventoryType.Item => 3, _ => 0 };
            // The three events are summed, so this fixes how many screen wires a bridge has in
            // all, not how they are spread over opening and closing.
            Assert.Equal(screens, b.OpenInventoryUIEvent.WiredCount + b.CloseInventoryUIEvent.WiredCount + b.OpenSpecificInventoryUIEvent.WiredCount);
        }
        InventoryBridge itemBridge = Inventories.Instance!.ItemInventory!;
        Assert.Equal(new object[] { itemBridge }, levelUp.upgradeTableEvent.WiredTargets);
        Assert.Equal(new object[] { itemBridge }, levelUp.GetCurrentCurrencyCostEvent.WiredTargets);
        // The item inventory is not among the targets, so a reset raised by the heroes' manager
        // does not reach the Character's stats.
        Assert.Equal(new object[] { Inventories.Instance.CurrencyInventory!, Inventories.Instance.TemporaryInventory! },
            HerosManager.Instance!.inventoryResetEvent.WiredTargets);
    }

    /// <summary>The wires carry the right calls: each request's answer reaches the bridge that asked.</summary>
    [Fact]
    public void Each_bridge_answers_from_its_own_inventory()
    {
        World world = Scene();
        Inventories inventories = Inventories.Instance!;
        InventoryBridge currency = inventories.CurrencyInventory!, item = inventories.ItemInventory!, temporary = inventories.TemporaryInventory!;

        // Adding 12 and removing 2 leaves 10. The same names asked of another bridge must give 0,
        // which shows that the inventories do not mix.
        currency.AddItem("Gold", 12);
        currency.RemoveItem("Gold", 2);
        temporary.SetQuantity("Turret", 3);
        item.ChangeStat("Character", "Damage", 130f);
        Assert.Equal((10, 0, 3, 0), (currency.GetItemAmount("Gold"), item.GetItemAmount("Gold"), temporary.GetItemAmount("Turret"), currency.GetItemAmount("Turret")));
        Assert.Equal("Icon_Turret", temporary.GetItemSprite("Turret")!.Name);
        Assert.Equal(130f, item.GetAllStatsCurrentValues("Character")["Damage"]);
        // The first value is the 130 just set; the other two, 100 and 2300, come with it in the
        // same answer.
        Assert.Equal((130f, 100f, 2300f), item.GetAllStatsValues("Character")["Damage"]);
        Assert.Equal((1, -1), (item.GetItemCurrentLevel("Character"), item.GetItemCurrentUpgradeProgress("Character")));
        Assert.Equal(30, item.GetAllItemsUpgradeTable(false)["Character"].Count);
        Assert.Equal(100, item.GetCurrentCurrencyCost("Character")["Gold"]);
        // A change in the item inventory must reach all the heroes without a step: they read 30,
        // which is 130 less the 100 above.
        Assert.All(HerosManager.Instance!.AllHeros, h => Assert.Equal(30f, h.heroData!.MetaStats.damage));

        HerosManager.Instance.ClassSelected(HeroClass.Soldier); // the class choice empties the temporary inventory
        // Read straight after the choice, so the reset has to run within the call and not a frame
        // later.
        Assert.Equal(0, temporary.GetItemAmount("Turret"));
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Items and heroes name their sprites and effects by string. Each name is looked up here, so a
    /// missing one fails with that name instead of going unnoticed until it is needed.
    /// </summary>
    [Fact]
    public void The_icons_the_booster_icon_and_the_stat_upgrade_effect_that_items_and_heroes_name_exist()
    {
        World world = Scene();
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        foreach (QXB_Item each in QXB_Inventory.Config.itemDatabase.Values)
        {
            Assert.True(sprites.Contains(each.IconName), each.IconName);
            // Stat items also name one sprite for each of their stats, besides their own icon.
            if (each is QXB_StatItem stats) Assert.All(stats.Stats.Values, v => Assert.True(sprites.Contains(v.SpriteName), v.SpriteName));
        }
        Assert.True(world.Assets.Contains(AddressableNames.BoosterIconName));
        QXB_ObjectPooler pool = QXB_ObjectPooler.Instance!;
        foreach (BaseHero hero in HerosManager.Instance!.AllHeros)
        {
            Assert.Equal(new[] { EconomyTemplates.StatUpgradeEffectKey }, hero.statUpgradeVFXNames);
            // The hero's effect key has to be known to the pool as well, since the name alone does
            // not show that there is an effect behind it.
            Assert.True(BaseCharacter.PoolKnows(pool, EconomyTemplates.StatUpgradeEffectKey));
            Canvas row = hero.boosterIconsParent!.SceneObject.GetComponent<Canvas>()!;
            Assert.Equal(CanvasMode.WorldSpace, row.Mode);
        }
        // Catches complaints that mention the catalogue at any log level, including ones about
        // names not looked up above.
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("catalogue", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_reload_one_economy_remains_and_the_new_squad_still_reaches_it()
    {
        World world = Scene();
        Inventories kept = Inventories.Instance!;
        // The 25 gold marks this economy, so that after the reload it can be told from a newly
        // built one.
        kept.CurrencyInventory!.AddItem("Gold", 25);

        world.LoadScene();
        world.Step(1f / 60f);

        Assert.Same(kept, Inventories.Instance);
        Assert.Single(world.FindAll<Inventories>());
        // Three and not six: the managers that the scene builds again must be gone after one step.
        Assert.Equal(3, world.FindAll<QXB_InventoryManager>().Count());
        Assert.Single(world.FindAll<QXB_LevelUpManager>());
        // The heroes' manager in use after the reload must have its reset wired to the kept
        // bridges, not to copies that were removed.
        Assert.Equal(new object[] { kept.CurrencyInventory, kept.TemporaryInventory! }, HerosManager.Instance!.inventoryResetEvent.WiredTargets);
        Assert.Equal(25, kept.CurrencyInventory.GetItemAmount("Gold"));
        DebugConsole console = world.System<PlatformServices>().Console;
        Assert.True(console.Execute("inv_show"));
        Assert.Contains("Currency: Gold 25", console.Output);
        // A reload must not register the inv_ console commands a second time. Both texts have to
        // occur in one message, so repeats of other commands do not fail this test.
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("registered again", StringComparison.Ordinal) && e.Message.Contains("inv_", StringComparison.Ordinal));
    }
}
