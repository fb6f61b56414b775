/*
 * Tests how levelled items get their stat values and prices, and how upgrades are offered, paid
 * for and stored. StatFormulaTests mostly feeds hand-built entries to a manager without a scene
 * and compares single numbers. LevelUpManagerTests runs the inventory and level-up managers from
 * EconomyFixture together, usually going from an offer to its action and then to quantities,
 * levels, events and log entries. In both, a level counts as steps taken from level 1, so level 6
 * of 11 is 5 of 10 steps. Items added to a fixture must be registered before its config is
 * initialised, and the managers are created after that.
 */
using System.Globalization;
using quillmoor.itemdatabase.runtime;
using quillmoor.levelup.runtime;
using Zorvane.Engine;
using Rule = quillmoor.itemdatabase.runtime.StatLevelData.StatChangeType;

namespace Zorvane.Game.Tests.Economy;

public class StatFormulaTests
{
    // The formulas need no scene: a detached manager computes them.
    private static readonly QXB_LevelUpManager Manager = new();

    /// <summary>
    /// Goes the same way as the manager does: the entry's level and progress are first turned into
    /// a count of steps, and the formula works on that count. A given current value is stored
    /// beforehand because the manual rule looks at it.
    /// </summary>
    private static float ValueAt(QXB_StatItem item, int level, int progress = 0, float? current = null)
    {
        var entry = new ItemEntry(item, 1) { currentLevel = level, currentUpgradeProgress = progress };
        if (current is { } c) entry.statCurrentValues["A"] = c;
        return Manager.FindFinalValue(entry, "A", item.levelUpData!.StatLevelDatas["A"], item.Stats["A"], Manager.FindTrueLevel(entry));
    }

    private static QXB_StatItem OneStat(Rule rule, float start, float max, int s, int m, int u = 1, float sharpness = 2f)
    {
        QXB_StatItem item = EconomyFixture.StatItem("S", 1, new EconomyFixture.LevelUp(s, m, u, [], rule), ("A", start, max));
        item.levelUpData!.StatLevelDatas["A"].curveSharpness = sharpness;
        // Two keys from (0, 0) to (1, 1) with slopes of 1 make the curve a straight line, so the
        // AnimationCurve rows expect the same values as Linear. The other rules ignore these keys.
        item.levelUpData.StatLevelDatas["A"].customStatChangeCurve.keys.AddRange([new KeyframedCurve.Key(0f, 0f, 1f, 1f), new KeyframedCurve.Key(1f, 1f, 1f, 1f)]);
        return item;
    }

    /// <summary>
    /// Level 6 of 11 is the fraction 0.5. Linear uses it as it is, growth squares it (0.25, so
    /// 12.5), decay takes its square root (0.7071, so 17.071) and the custom rule raises it to the
    /// sharpness (0.5³ = 0.125, so 11.25). Falling stats apply the same fraction downwards, and
    /// level 40 stops at the maximum value.
    /// </summary>
    [Theory]
    [InlineData(Rule.Linear, 10f, 20f, 2f, 11, 6, 15f)]
    [InlineData(Rule.ExponentialGrowth, 10f, 20f, 2f, 11, 6, 12.5f)]
    [InlineData(Rule.ExponentialDecay, 10f, 20f, 2f, 11, 6, 17.071068f)]
    [InlineData(Rule.CustomExponential, 10f, 20f, 3f, 11, 6, 11.25f)]
    [InlineData(Rule.AnimationCurve, 10f, 20f, 2f, 11, 6, 15f)]
    [InlineData(Rule.Linear, 20f, 10f, 2f, 11, 6, 15f)]
    [InlineData(Rule.ExponentialGrowth, 20f, 10f, 2f, 11, 6, 17.5f)]
    [InlineData(Rule.ExponentialDecay, 20f, 10f, 2f, 11, 6, 12.928932f)]
    [InlineData(Rule.CustomExponential, 20f, 10f, 3f, 11, 6, 18.75f)]
    [InlineData(Rule.ExponentialDecay, 10f, 20f, 2f, 5, 2, 15f)]
    [InlineData(Rule.ExponentialGrowth, 10f, 20f, 2f, 11, 1, 10f)]
    [InlineData(Rule.Linear, 10f, 20f, 2f, 11, 40, 20f)]
    [InlineData(Rule.Linear, 20f, 10f, 2f, 11, 40, 10f)]
    public void A_stat_grows_by_its_rule_in_single_precision(Rule rule, float start, float max, float sharpness, int maxLevel, int level, float expected) =>
        Assert.Equal(expected, ValueAt(OneStat(rule, start, max, 1, maxLevel, sharpness: sharpness), level));

    /// <summary>
    /// With flat slopes at both keys the spline is 3t² - 2t³, so t = 0.25 gives 0.1875 - 0.03125 =
    /// 0.15625. Times before the first or after the last key give that key's value.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void A_keyframed_curve_is_a_hermite_spline_held_flat_outside_its_keys(float t, float expected)
    {
        var curve = new KeyframedCurve();
        // A curve without keys must answer 0 for each time instead of failing, so this is checked
        // before the keys are added.
        Assert.Equal(0f, curve.Evaluate(t));
        curve.keys.AddRange([new KeyframedCurve.Key(0f, 0f), new KeyframedCurve.Key(1f, 1f)]);
        Assert.Equal(expected, curve.Evaluate(t), 6);
    }

    /// <summary>
    /// Level 3 has no point of its own and lies between 10 at level 1 and 50 at level 5. The blend
    /// starts at level 2 with fraction 0, so level 3 is a third of the way: 10 + 40 / 3 = 23.33. At
    /// level 5 the point's own 50 is returned directly while the current value differs from it;
    /// when they are equal, the blend is used.
    /// </summary>
    [Theory]
    [InlineData(3, null, 23.333334f, true)]
    [InlineData(2, null, 10f, true)]
    [InlineData(5, 0f, 50f, false)]
    [InlineData(5, 50f, 50f, true)]
    [InlineData(10, 7f, 100f, false)]
    [InlineData(10, 100f, 10f, true)]
    public void Manual_points_give_a_level_its_own_value_or_a_blend_of_the_points_around_it(int level, float? current, float expected, bool blended)
    {
        QXB_StatItem item = OneStat(Rule.ManualData, 10f, 100f, 1, 10);
        List<StatLevelData.ManualData> points = item.levelUpData!.StatLevelDatas["A"].ManualDatas;
        // The points are added out of order on purpose, so that the order of the list after the
        // call tells which of the two paths ran.
        points.AddRange([new(5, 50f), new(1, 10f), new(10, 100f)]);

        Assert.Equal(expected, ValueAt(item, level, current: current));
        // Blending sorts the points in place; a level's own point is found without it.
        Assert.Equal(blended ? new[] { 1, 5, 10 } : new[] { 5, 1, 10 }, points.Select(p => p.level));
    }

    [Theory]
    [InlineData(Rule.Linear)]
    [InlineData(Rule.ExponentialDecay)]
    [InlineData(Rule.AnimationCurve)]
    [InlineData(Rule.ManualData)]
    public void Without_steps_between_the_levels_a_stat_is_at_its_start_then_at_its_maximum_never_NaN(Rule rule)
    {
        // Equal starting and maximum levels leave zero steps. Dividing by that in floating point
        // would not throw but give NaN or infinity, which would then spread into the stored stat
        // values.
        QXB_StatItem item = OneStat(rule, 10f, 20f, 3, 3);
        item.levelUpData!.StatLevelDatas["A"].ManualDatas.AddRange([new(3, 10f), new(4, 20f)]);

        Assert.Equal(0, Manager.FindUpgradeSteps(item.levelUpData));
        Assert.Equal(10f, ValueAt(item, 1));
        float above = ValueAt(item, 2);
        Assert.False(float.IsNaN(above));
        // Manual points do not use the step count as the other rules do, so for them only the
        // absence of NaN is required.
        if (rule != Rule.ManualData) Assert.Equal(20f, above);
    }

    [Fact]
    public void Level_data_without_steps_is_reported_once_when_read()
    {
        string root = EconomyFixture.ScratchFolder();
        Directory.CreateDirectory(Path.Combine(root, "ItemDataBase", "Level Up"));
        File.WriteAllText(Path.Combine(root, "ItemDataBase", "Level Up", "Flat.json"), """{ "startingLevel": 4, "maxLevel": 4 }""");
        File.WriteAllText(Path.Combine(root, "ItemDataBase", "Level Up", "Fine.json"), """{ "startingLevel": 1, "maxLevel": 4 }""");
        var world = new World();
        // This world is not made current: the loads below go through it directly, and the report
        // must arrive in its own log.
        world.Resources.ContentRoot = root;

        Assert.NotNull(world.Resources.Load<QXB_LevelUpData>("ItemDataBase/Level Up/Flat"));
        // The second load of the same asset must not add a second report. Fine has three steps
        // between its levels and must add none, which leaves one entry in total.
        Assert.NotNull(world.Resources.Load<QXB_LevelUpData>("ItemDataBase/Level Up/Flat"));
        Assert.NotNull(world.Resources.Load<QXB_LevelUpData>("ItemDataBase/Level Up/Fine"));

        LogEntry error = Assert.Single(world.Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("'Flat'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The percentage is taken from the base amount for each step and does not compound: 100 at 15
    /// % for 3 steps is 145, not 152. The fraction is cut off at the end, so 7.7 becomes 7 and
    /// 162.5 becomes 162.
    /// </summary>
    [Theory]
    [InlineData(100, 15f, 4, 145)]
    [InlineData(100, 15f, 1, 100)]
    [InlineData(7, 10f, 2, 7)]
    [InlineData(100, 12.5f, 6, 162)]
    public void A_cost_grows_by_its_percentage_per_step_taken_truncated(int amount, float percent, int level, int expected)
    {
        var gold = new QXB_Item { Name = "Gold" };
        QXB_StatItem item = EconomyFixture.StatItem("S", 1, new EconomyFixture.LevelUp(1, 10, 1, [(gold, amount, percent)]), ("A", 1f, 2f));

        Assert.Equal(new Dictionary<string, int> { ["Gold"] = expected }, Manager.FindCurrentCurrencyCost(new ItemEntry(item, 1) { currentLevel = level }));
    }

    /// <summary>
    /// With three steps per level, an upgrade from level 2 with progress 1 only raises the progress
    /// to 2; the next one finishes the level and returns the progress to 0. One or zero steps per
    /// level raise the level at once.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 0, 5, 0)]
    [InlineData(0, 4, 0, 5, 0)]
    [InlineData(2, 1, 1, 2, 0)]
    [InlineData(3, 2, 1, 2, 2)]
    [InlineData(3, 2, 2, 3, 0)]
    public void An_upgrade_steps_the_progress_and_the_level_when_its_steps_are_done(int u, int level, int progress, int newLevel, int newProgress)
    {
        var fx = new EconomyFixture();
        QXB_StatItem item = fx.Register(EconomyFixture.StatItem("Hero", 1, new EconomyFixture.LevelUp(1, 9, u, []), ("A", 0f, 80f)));
        fx.Config.Initialize();
        (_, QXB_LevelUpManager levelUp) = fx.Economy();
        fx.Item.AddItem("Hero", 1);
        ItemEntry entry = fx.Item.Items["Hero"];
        fx.Item.ChangeLevel_Forced(entry, level, progress);
        // The values are computed from the entry's level and progress, so this must follow the
        // forced change for the entry to be consistent before the upgrade.
        levelUp.CalculateCurrentValues(entry);

        levelUp.Upgrade(entry);

        Assert.Equal((newLevel, newProgress), (entry.currentLevel, entry.currentUpgradeProgress));
        int steps = u > 1 ? u : 1;
        // Levels 1 to 9 span 8 levels, each with the given number of steps, and the stat runs from
        // 0 to 80. With one step per level, level 5 has 4 steps taken, so 80 * 4 / 8 = 40.
        Assert.Equal(80f * levelUp.FindTrueLevel(entry) / (8 * steps), entry.statCurrentValues["A"], 4);
        // The upgrade must also reach the preferences store, since a later load takes the level
        // from there and not from the entry in memory.
        Assert.Equal(newLevel, fx.Store.GetInt("I_Item_Hero_currentLevel"));
    }
}

/// <summary>
/// Covers the managers working together on the fixture's stock items. Character is the usual
/// subject: it has levels 1 to 5, Health from 100 to 200, and a first price of 100 Gold and 5
/// Diamond that grows by 15 Gold and 1 Diamond per level.
/// </summary>
public class LevelUpManagerTests
{
    /// <summary>
    /// The invariant culture keeps the decimal point, so expected texts such as "12.5" match on
    /// machines whose culture writes a comma.
    /// </summary>
    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void One_paid_upgrade_pays_each_currency_then_levels_and_moves_every_stat_then_shows_the_changes()
    {
        var fx = new EconomyFixture();
        (QXB_InventoryManager items, _) = fx.Economy();
        fx.Currency.AddItem("Gold", 500);
        fx.Currency.AddItem("Diamond", 20);
        fx.Item.AddItem("Character", 1);
        // All events write into one list, so the assertion checks their order across both
        // inventories and the offer, not just that each was raised.
        var seen = new List<string>();
        fx.Currency.ItemRemoved += (n, q) => seen.Add($"currency removed {n} {q}");
        fx.Currency.ItemQuantityChanged += (n, q) => seen.Add($"currency changed {n} {q}");
        fx.Item.ItemLevelChanged += (n, l) => seen.Add($"level {n} {l}");
        // No progress event is expected here. The handler is attached so that an unexpected one
        // would appear in the list and break the comparison.
        fx.Item.ItemUpgradeProgressChanged += (n, p) => seen.Add($"progress {n} {p}");
        fx.Item.ItemUpgraded += (n, v) => seen.Add($"upgraded {n} {v}");
        fx.Item.StatChanged += (n, s, v) => seen.Add($"stat {n} {s} {Text(v)}");
        items.SpawnUpgradedUITextBoxEvent += info => seen.Add("shown " + string.Join(", ", info.stats.Select(p => $"{p.Key} {Text(p.Value.Before)}+{Text(p.Value.Change)}")));

        LevelUpUIData offer = EconomyFixture.Offer(items, "Character");
        Assert.Equal(new Dictionary<string, int> { ["Gold"] = 100, ["Diamond"] = 5 }, offer.currentCurrencyCostDict);
        // These are the changes the next upgrade brings, not the values after it: Health rises by
        // 25 from 100 to 125.
        Assert.Equal(new Dictionary<string, float> { ["Health"] = 25f, ["Damage"] = 2.5f }, offer.nextUpgradeValues);
        offer.upgradeButtonClickedAction();

        Assert.Equal(new[]
        {
            "currency removed Gold 100", "currency changed Gold 400", "currency removed Diamond 5", "currency changed Diamond 15",
            "level Character 2", "upgraded Character 0", "stat Character Health 125", "stat Character Damage 12.5",
            "shown Health 100+25, Damage 10+2.5",
        }, seen);
        Assert.Empty(fx.World.Log.Entries);
    }

    // gold, diamond owned; rewarded video allowed; level; the item has prices
    //   → validLevelUp, rvNeeded, hasEnoughCurrnecy, maxLevel; after running the action: gold, level; what a warning names
    [Theory]
    [InlineData(500, 20, false, 1, true, true, false, true, false, 400, 2, "")]
    [InlineData(50, 20, true, 1, true, false, true, false, false, 50, 2, "")]
    [InlineData(50, 20, false, 1, true, false, false, false, false, 50, 1, "Gold")]
    [InlineData(500, 2, false, 3, true, false, false, false, false, 500, 3, "Diamond")]
    [InlineData(500, 20, false, 5, true, false, false, true, true, 500, 5, "maximum level 5")]
    [InlineData(0, 0, true, 5, true, false, false, false, true, 0, 5, "maximum level 5")]
    [InlineData(0, 0, false, 1, false, true, false, true, false, 0, 2, "")]
    public void An_offer_says_what_can_be_paid_and_its_action_pays_and_upgrades_or_does_nothing(
        int gold, int diamond, bool video, int level, bool priced,
        bool valid, bool rvNeeded, bool hasEnough, bool atMax, int goldAfter, int levelAfter, string refusal)
    {
        // A rewarded video stands in for the price: with 50 Gold against a price of 100 the item
        // still reaches level 2 and the Gold stays at 50. At level 3 the Diamond price is 5 + 2 *
        // 1 = 7, so owning 2 refuses the upgrade. An item without prices counts as affordable, and
        // at the maximum level neither money nor a video makes an offer valid.
        var fx = new EconomyFixture();
        (QXB_Item, int, float)[] costs = priced ? [(fx.Gold, 100, 15f), (fx.Diamond, 5, 20f)] : [];
        fx.Register(EconomyFixture.StatItem("Hero", 1, new EconomyFixture.LevelUp(1, 5, 1, costs, Video: video), ("A", 0f, 40f)));
        fx.Config.Initialize();
        (QXB_InventoryManager items, QXB_LevelUpManager levelUp) = fx.Economy();
        fx.Currency.AddItem("Gold", gold);
        fx.Currency.AddItem("Diamond", diamond);
        fx.Item.AddItem("Hero", 1);
        fx.Item.ChangeLevel_Forced(fx.Item.Items["Hero"], level, 0);
        levelUp.CalculateCurrentValues(fx.Item.Items["Hero"]);

        LevelUpUIData offer = EconomyFixture.Offer(items, "Hero");
        Assert.Equal((valid, rvNeeded, hasEnough, atMax), (offer.validLevelUp, offer.rvNeeded, offer.hasEnoughCurrnecy, offer.maxLevel));
        // The action is run for refused offers as well, since it has to do nothing but warn when
        // the offer cannot be carried out.
        offer.upgradeButtonClickedAction();

        Assert.Equal((goldAfter, levelAfter), (fx.Currency.GetQuantity("Gold"), fx.Item.Items["Hero"].currentLevel));
        if (refusal.Length == 0)
        {
            Assert.Empty(fx.World.Log.Entries);
            return;
        }
        LogEntry warning = Assert.Single(fx.World.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(refusal, warning.Message, StringComparison.Ordinal);
        // In the Diamond row Gold alone would be sufficient, so checking both quantities shows
        // that a refusal takes no part of the price.
        Assert.Equal(diamond, fx.Currency.GetQuantity("Diamond"));
    }

    [Fact]
    public void An_offer_that_can_no_longer_be_paid_pays_nothing_at_all()
    {
        var fx = new EconomyFixture();
        (QXB_InventoryManager items, _) = fx.Economy();
        fx.Currency.AddItem("Gold", 100);
        fx.Currency.AddItem("Diamond", 5);
        fx.Item.AddItem("Character", 1);
        LevelUpUIData offer = EconomyFixture.Offer(items, "Character");
        Assert.True(offer.validLevelUp);
        // The offer was valid when made, with exactly the price owned. Taking one Diamond away
        // afterwards means the action has to check the price again when it runs, before it takes
        // the Gold that comes first in the price.
        fx.Currency.RemoveItem("Diamond", 1);
        // Counted after the removal, so that any writes it makes are not mistaken for writes of
        // the refused upgrade.
        int writes = fx.Store.WriteCount;

        offer.upgradeButtonClickedAction();

        Assert.Equal((100, 4, 1), (fx.Currency.GetQuantity("Gold"), fx.Currency.GetQuantity("Diamond"), fx.Item.Items["Character"].currentLevel));
        Assert.Contains("5 Diamond", Assert.Single(fx.Warnings).Message, StringComparison.Ordinal);
        Assert.Equal(writes, fx.Store.WriteCount);
    }

    [Fact]
    public void An_offer_kept_across_an_initialisation_upgrades_the_live_entry()
    {
        var fx = new EconomyFixture();
        (QXB_InventoryManager items, QXB_LevelUpManager levelUp) = fx.Economy();
        fx.Currency.AddItem("Gold", 1000);
        fx.Currency.AddItem("Diamond", 100);
        fx.Item.AddItem("Character", 1);
        LevelUpUIData offer = EconomyFixture.Offer(items, "Character");
        ItemEntry detached = offer.itemEntry;

        // Initialising loads the inventory into new entries, which leaves the entry held by the
        // offer detached. The action must find the owned entry again, or the upgrade would change
        // an object that is no longer in the inventory.
        items.Initialize();
        offer.upgradeButtonClickedAction();

        Assert.NotSame(detached, fx.Item.Items["Character"]);
        Assert.Equal(1, detached.currentLevel);
        Assert.Equal(2, fx.Item.Items["Character"].currentLevel);
        // Loading once more shows that level 2 was stored, and that Health is computed again from
        // it: 100 + 25 = 125.
        items.Initialize();
        Assert.Equal((2, 125f), (fx.Item.Items["Character"].currentLevel, fx.Item.Items["Character"].statCurrentValues["Health"]));

        fx.Item.RemoveItem("Character", 1);
        offer.upgradeButtonClickedAction();
        Assert.False(fx.Item.Items.ContainsKey("Character"));
        Assert.Contains("no longer owned", Assert.Single(fx.Warnings).Message, StringComparison.Ordinal);
        // Only the first click was charged, 1000 - 100 = 900. The click after the item was removed
        // must fail before any payment.
        Assert.Equal(900, fx.Currency.GetQuantity("Gold"));
        Assert.NotNull(levelUp);
    }

    [Fact]
    public void Upgrading_at_the_maximum_level_changes_nothing_and_says_why()
    {
        var fx = new EconomyFixture();
        (_, QXB_LevelUpManager levelUp) = fx.Economy();
        fx.Item.AddItem("Character", 1);
        ItemEntry entry = fx.Item.Items["Character"];
        // Four upgrades lead from level 1 to level 5, so the last two of the six calls are refused
        // and give the two warnings counted below.
        for (int i = 0; i < 6; i++) levelUp.Upgrade(entry);

        Assert.Equal(5, entry.currentLevel);
        Assert.Equal(200f, entry.statCurrentValues["Health"]);
        Assert.Equal(2, fx.World.Log.Count(LogLevel.Warning, "maximum level 5"));
    }

    [Fact]
    public void A_second_price_in_one_currency_keeps_the_first_and_is_reported_once()
    {
        var fx = new EconomyFixture();
        // A different amount makes it visible which Gold price wins: the answer must stay at 100
        // and neither become 1 nor the sum of 101. The entry is added before the managers exist.
        fx.Character.levelUpData!.currencies.Add(new CurrencyData { currency = fx.Gold, amount = 1, costIncreasePercentage = 0f });
        (_, QXB_LevelUpManager levelUp) = fx.Economy();
        fx.Item.AddItem("Character", 1);
        var answers = new List<Dictionary<string, int>>();
        levelUp.GetCurrentCurrencyCostEvent.AddListener(answers.Add);

        levelUp.GetCurrentCurrencyCost("Character");
        // Asking twice separates the answer from the report: both calls must answer with the full
        // price, while the error may be logged only at the first.
        levelUp.GetCurrentCurrencyCost("Character");

        Assert.Equal(2, answers.Count);
        Assert.Equal(new Dictionary<string, int> { ["Gold"] = 100, ["Diamond"] = 5 }, answers[1]);
        LogEntry error = Assert.Single(fx.World.Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("'Character' prices 'Gold' more than once", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Current_costs_are_answered_for_owned_levelling_items_the_maximum_level_included()
    {
        var fx = new EconomyFixture();
        (QXB_InventoryManager items, QXB_LevelUpManager levelUp) = fx.Economy();
        var answers = new List<string>();
        levelUp.GetCurrentCurrencyCostEvent.AddListener(d => answers.Add(string.Join(",", d.Select(p => p.Key + " " + p.Value))));
        fx.Currency.AddItem("Gold", 1);

        // Two requests stay unanswered: Character is not owned yet, and Gold has no levels even
        // when it is held as an item. Only the request at level 5 raises the event, with 100 + 4 *
        // 15 = 160 Gold and 5 + 4 * 1 = 9 Diamond.
        levelUp.GetCurrentCurrencyCost("Character");
        fx.Item.AddItem("Gold", 1);
        levelUp.GetCurrentCurrencyCost("Gold");
        fx.Item.AddItem("Character", 1);
        fx.Item.ChangeLevel_Forced(fx.Item.Items["Character"], 5, 0);
        levelUp.GetCurrentCurrencyCost("Character");
        // This way of asking puts the prices in the inventory manager's dictionary and adds no
        // further entry to the collected answers.
        items.RequestCurrencyInfo(fx.Item.Items["Character"]);

        Assert.Equal(new[] { "Gold 160,Diamond 9" }, answers);
        Assert.Equal(new Dictionary<string, int> { ["Gold"] = 160, ["Diamond"] = 9 }, items.currentCurrencyCostDict);
    }

    [Fact]
    public void The_table_lists_every_level_rounded_half_to_even_and_logs_when_asked()
    {
        var fx = new EconomyFixture();
        // Both values are ties when scaled by ten in single precision, and ties go to the even
        // digit: 1062.5 becomes 1062 (106.2) and 1063.5 becomes 1064 (106.4). Rounding half up
        // would turn the first into 106.3.
        fx.Register(EconomyFixture.StatItem("Halves", 1, new EconomyFixture.LevelUp(1, 2, 1, []), ("A", 106.25f, 300f), ("B", 106.35f, 300f)));
        fx.Register(EconomyFixture.StatItem("Curve", 1, new EconomyFixture.LevelUp(1, 5, 1, [], StatLevelData.StatChangeType.ExponentialGrowth), ("C", 100f, 200f)));
        fx.Config.Initialize();
        (_, QXB_LevelUpManager levelUp) = fx.Economy();
        fx.Item.AddItem("Halves", 1);
        fx.Item.AddItem("Curve", 1);
        // Gold has no levels, so it must be left out of the table although it is owned.
        fx.Item.AddItem("Gold", 1);
        Dictionary<string, List<(int Level, List<(string StatKey, float Value)> Stats)>>? table = null;
        levelUp.upgradeTableEvent.AddListener(t => table = t);

        levelUp.FindUpgradeTable(debugLog: false);

        Assert.Equal(new[] { "Halves", "Curve" }, table!.Keys);
        Assert.Equal(new[] { ("A", 106.2f), ("B", 106.4f) }, table["Halves"][0].Stats);
        Assert.Equal(new[] { 106.2f, 300f }, table["Halves"].Select(r => r.Stats[0].Value));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, table["Curve"].Select(r => r.Level));
        // Growth squares the fractions 0, 0.25, 0.5, 0.75 and 1, so level 2 is 100 + 100 * 0.0625
        // = 106.25 and level 4 is 156.25, both shown rounded to the even digit.
        Assert.Equal(new[] { 100f, 106.2f, 125f, 156.2f, 200f }, table["Curve"].Select(r => r.Stats[0].Value));
        // The table is delivered through the event either way; the flag only decides whether it is
        // written to the log too.
        Assert.Empty(fx.World.Log.Entries);

        levelUp.FindUpgradeTable(debugLog: true);
        string log = Assert.Single(fx.World.Log.Entries).Message;
        Assert.StartsWith("Upgrade Values Per Each Level For Item\nHalves\n  Level 1\n    A: 106.2\n    B: 106.4\n  Level 2\n", log, StringComparison.Ordinal);
        Assert.Contains("Curve\n  Level 1\n    C: 100\n  Level 2\n    C: 106.2\n", log, StringComparison.Ordinal);
    }

    [Fact]
    public void Resetting_puts_every_levelled_entry_back_to_its_start()
    {
        var fx = new EconomyFixture();
        (_, QXB_LevelUpManager levelUp) = fx.Economy();
        fx.Item.AddItem("Character", 1);
        fx.Item.AddItem("Relic", 1);
        // Both entries have to leave their start first, otherwise the reset would have nothing to
        // undo and the checks would pass without it.
        levelUp.Upgrade(fx.Item.Items["Character"]);
        levelUp.Upgrade(fx.Item.Items["Relic"]);

        levelUp.ResetLevels();

        Assert.Equal((1, 100f), (fx.Item.Items["Character"].currentLevel, fx.Item.Items["Character"].statCurrentValues["Health"]));
        Assert.Equal((1, 0, 0f), (fx.Item.Items["Relic"].currentLevel, fx.Item.Items["Relic"].currentUpgradeProgress, fx.Item.Items["Relic"].statCurrentValues["Power"]));
        // The starting level must be written to the store too, or the next load would bring the
        // old level back.
        Assert.Equal(1, fx.Store.GetInt("I_Item_Character_currentLevel"));
    }

    [Fact]
    public void The_manager_fills_loaded_entries_only_while_enabled_and_subscribes_to_the_window_once()
    {
        var fx = new EconomyFixture();
        // The saved state has to be in the store before the managers are created, since they load
        // it then. Level 3 is two steps of 25 above 100, so Health must be 150.
        fx.Store.SetInt("I_Item_Character_Quantity", 1);
        fx.Store.SetInt("I_Item_Character_currentLevel", 3);
        (QXB_InventoryManager items, QXB_LevelUpManager levelUp) = fx.Economy();
        Assert.Equal(150f, fx.Item.Items["Character"].statCurrentValues["Health"]);

        levelUp.IsEnabled = false;
        items.Initialize();
        // With the level-up manager disabled nobody computes the values for the loaded entry, so
        // Health remains at its start of 100 despite level 3, and a warning says so.
        Assert.Equal(100f, fx.Item.Items["Character"].statCurrentValues["Health"]);
        Assert.Equal(1, fx.World.Log.Count(LogLevel.Warning, "no current value was computed"));

        levelUp.IsEnabled = true;
        // Initialising the manager a second time must not subscribe it again: with two
        // subscriptions the single SetupUpgrade below would raise two offers instead of one.
        levelUp.Initialize();
        items.Initialize();
        Assert.Equal(150f, fx.Item.Items["Character"].statCurrentValues["Health"]);
        int offers = 0;
        items.SetupLevelUpUIEvent += _ => offers++;
        items.SetupUpgrade(fx.Item.Items["Character"]);
        Assert.Equal(1, offers);
    }
}
