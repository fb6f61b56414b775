/*
 * Drives the three inventory bridges of an economy scene (item, currency, temporary) and checks
 * what reaches the heroes: stats, gun damage, health, icons, effects and skill containers. Each
 * test builds its own EconomySceneFixture, so no test sees another's quantities. Initialize stands
 * for the start of a run and loads the inventories, Spawn puts up the squad, and some tests swap
 * or omit these two on purpose. Bridge calls change stats and health at once, while booster icons
 * need a frame, which is why Step comes before the icon checks. Where heroes are indexed, the
 * order is Soldier, Engineer, Healer.
 */
using quillmoor.itemdatabase.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Economy;

public class InventoryBridgeTests
{
    /// <summary>
    /// The stat is sent while no hero exists, so it has to be held until Spawn and applied then; if
    /// it went only to heroes already standing, the squad would start at its base values.
    /// </summary>
    [Fact]
    public void A_character_stat_of_120_against_100_gives_every_hero_20_percent_also_when_sent_before_the_squad_spawned()
    {
        var f = new EconomySceneFixture().Initialize();
        // The bridge turns the value into percent above the starting value: 120 against 100
        // becomes 20 in MetaStats. BoosterStats stays 0, because that side belongs to temporary
        // items.
        f.Item.ChangeStat(InventoryBridge.CharacterItem, InventoryBridge.HealthStatKey, 120f);
        f.Spawn();

        Assert.All(f.Heros.AllHeros, h => Assert.Equal((20f, 0f), (h.heroData!.MetaStats.health, h.heroData.BoosterStats.health)));
        // Maximum health is cut to a whole number, not rounded, hence the int cast after the
        // factor 1.2.
        Assert.All(f.Heros.AllHeros, h => Assert.Equal((int)(h.BaseStats.MaxHealth * 1.2f), h.HealthComponent!.Max));

        // Once the squad stands, a change applies at once: damage 120 against 100, fire rate 150 against 100.
        f.Item.ChangeStat(InventoryBridge.CharacterItem, InventoryBridge.DamageStatKey, 120f);
        f.Item.ChangeStat(InventoryBridge.CharacterItem, InventoryBridge.FireRateStatKey, 150f);
        // Gun damage is rounded to the nearest whole number, unlike health: 8 × 1.2 = 9.6 gives 10
        // and 6 × 1.2 = 7.2 gives 7.
        Assert.Equal(new[] { 18, 10, 7 }, f.Heros.AllHeros.Select(h => h.heroData!.GunContainer!.GetDamage()).ToArray()); // 15, 8, 6 × 1.2
        // Fire rate stays a fraction, so it is compared to four decimals instead of being rounded.
        Assert.All(f.Heros.AllHeros, h => Assert.Equal(h.BaseStats.FireRate * 1.5f, h.heroData!.Stats.fireRate, 4));
        Assert.All(f.Heros.AllHeros, h => Assert.Equal((20f, 50f), (h.heroData!.MetaStats.damage, h.heroData.MetaStats.fireRate)));
    }

    // item → the stat it raises as a booster (-1 none), the heroes whose effect plays, whether an icon shows
    [Theory]
    [InlineData("Move Speed", (int)HeroStat.MoveSpeed, "Engineer,Healer,Soldier", true)]
    [InlineData("Max Health", (int)HeroStat.Health, "Engineer,Healer,Soldier", true)]
    [InlineData("Damage", (int)HeroStat.Damage, "Engineer,Healer,Soldier", true)]
    [InlineData("Engineering Speed", (int)HeroStat.EngineeringSpeed, "Engineer", true)]
    [InlineData("Heling Efficiency", (int)HeroStat.HealingEfficiency, "Healer", true)]
    [InlineData("Turret", -1, "Engineer", false)]
    [InlineData("Heal", -1, "", false)]
    public void Each_temporary_item_is_routed_to_its_booster_its_effect_and_its_icon_and_a_change_to_0_takes_the_icon_away(
        string item, int stat, string effects, bool icon)
    {
        var f = new EconomySceneFixture().Initialize().Spawn();
        f.Step(1f); // earlier effects are over

        f.Temporary.AddItem(item, 15);
        Assert.Equal(effects, string.Join(",", f.EffectsPlaying())); // once per hero, though the item is also new
        // The icon is spawned a frame after the item arrives, so the rows can be counted only
        // after a step.
        f.Step(0.1f);

        foreach (BaseHero hero in f.Heros.AllHeros)
        {
            HeroData data = hero.heroData!;
            foreach (HeroStat s in Enum.GetValues<HeroStat>())
            {
                // Each stat is checked, not just the expected one, so an item routed to a second
                // stat would fail here. With -1 no stat matches and all of them must stay 0.
                Assert.Equal(s == (HeroStat)stat ? 15f : 0f, data.BoosterStats.Get(s));
                Assert.Equal(0f, data.MetaStats.Get(s));
            }
            // Icons are shown to the whole squad even when the effect plays on one hero:
            // Engineering Speed plays on the Engineer alone, yet each of the three rows gets its
            // icon.
            Assert.Equal(icon, f.Heros.HasBoosterIcon(data.Class.ToString(), item));
            Transform row = hero.boosterIconsParent!;
            Assert.Equal(icon ? 1 : 0, row.ChildCount);
            // The icon comes from the database entry of the item, so the sprite name is compared
            // with IconName there and not with the item's own name.
            if (icon) Assert.Equal(QXB_Inventory.Config.itemDatabase[item].IconName, row.GetChild(0).SceneObject.GetComponent<QXB_UIElement>()!.images[0].Sprite!.Name);
        }
        f.Step(1f);
        Assert.Empty(f.EffectsPlaying()); // each effect put itself away

        // Setting 0 is the way a booster ends here; the step after it gives the icon time to leave
        // its row.
        f.Temporary.SetQuantity(item, 0);
        f.Step(0.1f);
        Assert.All(f.Heros.AllHeros, h => Assert.False(f.Heros.HasBoosterIcon(h.heroData!.Class.ToString(), item)));
        Assert.All(f.Heros.AllHeros, h => Assert.Equal(0, h.boosterIconsParent!.ChildCount));
        // Turret and Heal have no stat to read back, so -1 is kept away from the cast.
        if (stat >= 0) Assert.All(f.Heros.AllHeros, h => Assert.Equal(0f, h.heroData!.BoosterStats.Get((HeroStat)stat)));
    }

    /// <summary>An icon is spawned a frame after it is asked for: a booster gone (or come twice) in between leaves none
    /// behind (or one).</summary>
    [Fact]
    public void A_booster_that_ends_before_its_icon_has_spawned_leaves_no_icon_and_one_that_comes_back_leaves_one()
    {
        var f = new EconomySceneFixture().Initialize().Spawn();

        // Added and ended within one frame: the icon has been asked for but does not exist yet, so
        // the ending has to cancel the pending spawn as well as remove a finished icon.
        f.Temporary.AddItem(InventoryBridge.MoveSpeedItem, 15);
        f.Temporary.SetQuantity(InventoryBridge.MoveSpeedItem, 0);
        f.Step(0.1f);
        Assert.All(f.Heros.AllHeros, h => Assert.Equal(0, h.boosterIconsParent!.ChildCount));

        // Three changes in one frame ask for the icon twice. If the first request survived the
        // change to 0, each row would end up with two icons.
        f.Temporary.AddItem(InventoryBridge.DamageItem, 15);
        f.Temporary.SetQuantity(InventoryBridge.DamageItem, 0);
        f.Temporary.AddItem(InventoryBridge.DamageItem, 5);
        f.Step(0.1f);
        Assert.All(f.Heros.AllHeros, h => Assert.Equal(1, h.boosterIconsParent!.ChildCount));
        // The icon left by the double request must still be the one the bridge knows, or this
        // change to 0 could not take it away.
        f.Temporary.SetQuantity(InventoryBridge.DamageItem, 0);
        f.Step(0.1f);
        Assert.All(f.Heros.AllHeros, h => Assert.Equal(0, h.boosterIconsParent!.ChildCount));
    }

    [Fact]
    public void Frames_with_booster_icons_shown_and_upgrade_effects_played_allocate_nothing()
    {
        var f = new EconomySceneFixture().Initialize().Spawn();
        // Warm-up: the three icons per hero and the first effects are created here, outside the
        // measured part, so that their allocations do not count.
        foreach (string booster in new[] { InventoryBridge.MoveSpeedItem, InventoryBridge.DamageItem, InventoryBridge.MaxHealthItem }) f.Temporary.AddItem(booster, 10);
        f.Step(1f);
        f.Temporary.AddItem(InventoryBridge.DamageItem, 5); // plays the effect once more, from the pool
        f.Step(1f);
        Assert.All(f.Heros.AllHeros, h => Assert.Equal(3, h.boosterIconsParent!.ChildCount));

        // Only the effect call and the 120 frames lie inside the measured delegate. A single
        // allocation per frame in the icon or effect code would make the result differ from 0.
        long allocated = Zorvane.Tests.Allocations.QuietestOf(3, () =>
        {
            f.Temporary.TrySpawnVFX(HeroStat.MoveSpeed); // effects taken from the pool again, rising during the frames
            f.World.StepFrames(120, EconomySceneFixture.Dt);
        });
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Heal_30_heals_every_hero_by_30_percent_once_and_is_consumed_also_when_entries_are_kept_at_0(bool removeEmpty)
    {
        var f = new EconomySceneFixture().Initialize().Spawn();
        // With true an entry that reaches 0 is dropped, with false it stays in the inventory at 0.
        // The two cases reach the second heal below by different events: a new item or a changed
        // one.
        f.TemporaryInventory.autoRemove0QuantityItems = removeEmpty;
        // Health starts low so that the 30 percent fits under the maximum and the full amount
        // shows; with a maximum of 100 the hero goes from 10 to 40.
        foreach (BaseHero hero in f.Heros.AllHeros) hero.HealthComponent!.HealthAi = 10;
        var heals = new List<int>();
        // All heroes report into one list, so its count is the number of heals over the squad: 3
        // for one heal item, 6 after two.
        foreach (BaseHero hero in f.Heros.AllHeros) hero.HealthComponent!.HealthAdded.AddListener(heals.Add);
        int changes = 0;
        f.Economy.TemporaryManager.ItemChangedEvent.AddListener((_, _) => changes++);

        // The heal and the consumption both finish inside this call; no frame is stepped before
        // the checks.
        f.Temporary.AddItem(InventoryBridge.HealItem, 30);

        // The item's amount is a percentage of each hero's own maximum, rounded to a whole number
        // with halves going to the even one.
        Assert.Equal(f.Heros.AllHeros.Select(h => 10 + (int)MathF.Round(h.HealthComponent!.Max * 30f / 100f, MidpointRounding.ToEven)), f.Heros.AllHeros.Select(h => h.HealthComponent!.HealthAi));
        Assert.Equal(3, heals.Count);
        Assert.Equal(1, changes); // the removal's change to 0, which does not heal again
        Assert.Equal(0, f.Temporary.GetItemAmount(InventoryBridge.HealItem));
        // The amount reads 0 in both cases; only the presence of the key tells a dropped entry
        // from one kept at 0.
        Assert.Equal(!removeEmpty, f.TemporaryInventory.Items.ContainsKey(InventoryBridge.HealItem));

        // A second heal on an entry kept at 0 (an owned entry: a change, not a new item) heals again.
        f.Temporary.AddItem(InventoryBridge.HealItem, 10);
        Assert.Equal(6, heals.Count);
        Assert.Equal(0, f.Temporary.GetItemAmount(InventoryBridge.HealItem));
    }

    [Fact]
    public void Each_run_start_makes_character_gold_and_diamond_exist_empties_the_boosters_and_sends_every_character_stat()
    {
        var f = new EconomySceneFixture().Initialize().Spawn();
        f.Temporary.AddItem(InventoryBridge.MoveSpeedItem, 10);
        f.Currency.AddItem(InventoryBridge.GoldItem, 40);
        f.Step(0.1f);
        Assert.All(f.Heros.AllHeros, h => Assert.Equal(10f, h.heroData!.BoosterStats.speed));

        // A second Initialize on the same scene plays the next run start, with the squad still
        // standing and a booster still active.
        f.Initialize();
        f.Step(0.1f);

        Assert.Equal((1, 1), (f.Item.GetItemAmount(InventoryBridge.CharacterItem), f.Item.GetItemCurrentLevel(InventoryBridge.CharacterItem)));
        // Gold survives the run start with its 40, and Diamond is there with 0 though nobody added
        // it.
        Assert.Equal((40, 0), (f.Currency.GetItemAmount(InventoryBridge.GoldItem), f.Currency.GetItemAmount(InventoryBridge.DiamondItem)));
        // Diamond must be a real entry, which the amount alone cannot show because an item that is
        // not owned also answers 0.
        Assert.Equal(new[] { "Diamond", "Gold" }, f.Economy.CurrencyManager.inventory!.Items.Keys.Order());
        Assert.Empty(f.TemporaryInventory.Items);
        Assert.All(f.Heros.AllHeros, h => Assert.Equal(0f, h.heroData!.BoosterStats.speed)); // the clear told the heroes
        Assert.All(f.Heros.AllHeros, h => Assert.Equal(0, h.boosterIconsParent!.ChildCount));
    }

    /// <summary>The Soldier player's gun gets its damage (the class's, half again) from the stat step only, which the run
    /// start's "Character" stats run: without them it keeps the template gun's damage.</summary>
    [Theory]
    [InlineData(true, 15)]
    [InlineData(false, 10)]
    public void At_level_1_the_run_start_makes_a_Soldier_players_gun_deal_15(bool runStart, int damage)
    {
        // When the run start happens it comes before Spawn, so the stats it sends have to wait for
        // the player's gun.
        var f = new EconomySceneFixture();
        if (runStart) f.Initialize();
        f.Spawn();
        Assert.Equal(damage, f.Heros.Player!.heroData!.GunContainer!.GetDamage());
    }

    [Fact]
    public void A_request_nobody_answers_returns_the_previous_answer_or_the_initial_one()
    {
        // Initialize is left out at first so that the bridge's initial answers can be seen before
        // any real answer replaces them.
        var f = new EconomySceneFixture();
        // Before the inventories load: the package answers 0 and "no map"; the level request gets no answer.
        Assert.Equal(0, f.Item.GetItemCurrentLevel(InventoryBridge.CharacterItem));
        Assert.Empty(f.Item.GetAllStatsValues(InventoryBridge.CharacterItem));
        f.Initialize();

        Assert.Equal(1, f.Item.GetItemCurrentLevel(InventoryBridge.CharacterItem));
        Assert.Equal(1, f.Item.GetItemCurrentLevel(InventoryBridge.GoldItem)); // cannot level up: no answer
        Assert.Equal(-1, f.Item.GetItemCurrentUpgradeProgress(InventoryBridge.CharacterItem)); // one step per level
        // Gold gets no answer here either; the -1 is the one left over from the Character request
        // just before.
        Assert.Equal(-1, f.Item.GetItemCurrentUpgradeProgress(InventoryBridge.GoldItem));
        Dictionary<string, int> costs = f.Item.GetCurrentCurrencyCost(InventoryBridge.CharacterItem);
        Assert.Equal(new Dictionary<string, int> { ["Gold"] = 100, ["Diamond"] = 5 }, costs);
        // The very same dictionary comes back for Gold, since nobody answered. A caller must not
        // read it as the price of Gold: it still holds Character's 100 Gold and 5 Diamond.
        Assert.Same(costs, f.Item.GetCurrentCurrencyCost(InventoryBridge.GoldItem));
        // The currency bridge has nobody answering costs or levels: it keeps its initial answers.
        Assert.Empty(f.Currency.GetCurrentCurrencyCost(InventoryBridge.CharacterItem));
        Assert.Equal(0, f.Currency.GetItemCurrentLevel(InventoryBridge.CharacterItem));
        // An answer of "no map" (an item not owned) reads as an empty map, never as the previous one.
        Assert.NotEmpty(f.Item.GetAllStatsValues(InventoryBridge.CharacterItem));
        Assert.Empty(f.Item.GetAllStatsValues(InventoryBridge.GoldItem));
        Assert.Null(f.Currency.GetItemSprite("Gld"));
        Assert.Equal("Icon_Gold", f.Currency.GetItemSprite(InventoryBridge.GoldItem)!.Name);
    }

    /// <summary>
    /// Records the calls in order as text, so that one comparison covers the method called, the
    /// item name and the amount.
    /// </summary>
    private sealed class TurretSkills : IHeroSkillContainer, IConsumableSkillContainer
    {
        public readonly List<string> Calls = new();

        public void Initialize(BaseHero hero) { }

        public void ConsumableItemAdded(string skillName, int amount) => Calls.Add($"added {skillName} {amount}");

        public void ConsumableSkillAmountChanged(string skillName, int amount) => Calls.Add($"changed {skillName} {amount}");
    }

    [Fact]
    public void Turrets_reach_the_Engineers_skill_container_first_as_added_then_as_changed_counts()
    {
        var f = new EconomySceneFixture().Initialize().WithoutStartingKit().Spawn(HeroClass.Healer);
        var skills = new TurretSkills();
        // Swapped in after Spawn and before the first turret, so the list holds only the calls
        // caused by the three changes below.
        f.Hero(HeroClass.Engineer).heroData!.SkillContainer = skills;

        f.Temporary.AddItem(InventoryBridge.TurretItem, 2);
        // The container is given the new total, not the difference: 2 + 9 = 11 is capped at 5, and
        // taking 4 away then leaves 1.
        f.Temporary.AddItem(InventoryBridge.TurretItem, 9);
        f.Temporary.RemoveItem(InventoryBridge.TurretItem, 4);

        Assert.Equal(new[] { "added Turret 2", "changed Turret 5", "changed Turret 1" }, skills.Calls); // at most 5
    }

    [Fact]
    public void The_upgrade_table_gives_each_hero_its_value_at_every_level()
    {
        var f = new EconomySceneFixture().Initialize().Spawn();
        // Set before the table is built, and to 2, so that a table ignoring the hero's own gun
        // multiplier would be off by half.
        f.Hero(HeroClass.Engineer).heroData!.GunContainer!.guns[0].damageMultipliar = 2f;
        f.Item.FindUpgradeTable();

        UpgradeTable table = Assert.Single(f.Item.UpgradeTables);
        Assert.Equal(InventoryBridge.CharacterItem, table.itemName);
        // Levels run from 1 without gaps, so the entry for level n sits at index n - 1 and index 1
        // below is level 2.
        Assert.Equal(Enumerable.Range(1, 30), table.upgradeValuesPerLevel.Select(l => l.level));
        UpgradeTable.UpgradeValuesPerLevel two = table.upgradeValuesPerLevel[1];
        Assert.Equal(new[] { "Health", "Damage", "Fire Rate" }, two.statNameAndValue.Select(s => s.statName));
        Assert.Equal(f.Heros.AllHeros.Select(h => h.SceneObject.Name), two.statNameAndValue[0].statPerHero.Select(p => p.heroName));
        const float bonus = 175.9f - 100f; // the table's value at level 2, rounded to one decimal
        BaseHero soldier = f.Heros.Player!;
        // The table works from the rounded 175.9 and keeps fractions: a base of 120 gives 120 ×
        // 1.759 = 211.08.
        Assert.Equal(soldier.BaseStats.MaxHealth * (1f + bonus / 100f), two.statNameAndValue[0].statPerHero[0].value, 3);
        float multiplier = soldier.heroData!.GunContainer!.guns[0].damageMultipliar;
        Assert.Equal(soldier.BaseStats.Damage * (1f + bonus / 100f) * multiplier, two.statNameAndValue[1].statPerHero[0].value, 3);
        // Fire rate takes no gun multiplier: 103.4 against 100 is just the factor 1.034.
        Assert.Equal(soldier.BaseStats.FireRate * 1.034f, two.statNameAndValue[2].statPerHero[0].value, 3);
        Assert.Equal(f.Hero(HeroClass.Engineer).BaseStats.Damage * (1f + bonus / 100f) * 2f, two.statNameAndValue[1].statPerHero[1].value, 3);
    }
}
