/*
 * Runs the inv_ console commands against an economy scene and compares the printed lines with what
 * the bridges, inventories and heroes then hold. Console returns the lines a command printed and
 * whether it ran, and the log is read separately for warnings. Most tests call Initialize before
 * any command, because the commands work on loaded inventories; one test leaves it out to see what
 * they say then. The expected numbers are those of the scene's Character item, whose first upgrade
 * costs 100 Gold and 5 Diamond.
 */
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Economy;

/// <summary>The console's stand-ins for the inventory window, against the real scene content.</summary>
public class InventoryCommandsTests
{
    [Fact]
    public void A_first_run_shows_empty_purses_character_level_1_and_the_squads_values_and_an_upgrade_raises_them()
    {
        var f = new EconomySceneFixture().Initialize().WithoutStartingKit().Spawn();
        // Cleared after set-up so that the last check judges only what the commands themselves
        // logged.
        f.World.Log.Clear();

        List<string> shown = f.Console("inv_show").Printed;
        Assert.Contains("Currency: Gold 0", shown);
        Assert.Contains("Currency: Diamond 0", shown);
        Assert.Contains("Item: Character ×1 level 1/30", shown);
        Assert.Contains("  Health 100 (+0 %)", shown);
        Assert.Contains("  next upgrade: 100 Gold, 5 Diamond", shown);
        Assert.Contains("Temporary: empty", shown);
        Assert.Contains("Soldier (player): max health 120, damage 15, fire rate 2.5", shown);

        Assert.True(f.Console("inv_add Currency 500 Gold").Ran);
        Assert.True(f.Console("inv_add Currency 20 Diamond").Ran);
        // Without a name the command upgrades Character. It pays 100 of 500 Gold and 5 of 20
        // Diamond, which leaves the 400 and 15 in the line below.
        List<string> upgraded = f.Console("inv_upgrade").Printed;
        Assert.StartsWith("inv_upgrade: \"Character\" level 2/30, paid 100 Gold, 5 Diamond; Gold 400, Diamond 15", upgraded[0]);
        Assert.Contains("  Health 100 -> 175.86", upgraded);

        shown = f.Console("inv_show").Printed;
        Assert.Contains("Item: Character ×1 level 2/30", shown);
        Assert.Contains("  next upgrade: 115 Gold, 6 Diamond", shown);
        // Level 2 multiplies health and damage by 1.7586: 120 becomes 211.03 and is cut to 211, 15
        // becomes 26.4 and is rounded to 26.
        Assert.Contains("Soldier (player): max health 211, damage 26, fire rate 2.59", shown);
        // The Engineer shows that health is cut, not rounded: 100 becomes 175.86 and is shown as
        // 175.
        Assert.Contains("Engineer: max health 175, damage 14, fire rate 2.07", shown);
        Assert.DoesNotContain(f.World.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void An_upgrade_that_cannot_be_paid_names_the_shortfall_and_one_at_the_maximum_says_so_and_neither_changes_anything()
    {
        var f = new EconomySceneFixture().Initialize().Spawn();
        // 60 Gold is below the price of 100 while 9 Diamond covers the 5 asked, so the refusal may
        // list Gold only.
        f.Console("inv_add Currency 60 Gold");
        f.Console("inv_add Currency 9 Diamond");

        List<string> refused = f.Console("inv_upgrade").Printed;
        Assert.Equal(new[] { "inv_upgrade: Not Enough Currency; nothing changed.", "  Gold: costs 100, 60 owned, 40 short" }, refused);
        // The Diamond that could have been paid is still there: a refusal must not take part of
        // the price.
        Assert.Equal((60, 9, 1), (f.Currency.GetItemAmount("Gold"), f.Currency.GetItemAmount("Diamond"), f.Item.GetItemCurrentLevel("Character")));

        f.Console("inv_add Currency 1000 Gold");
        // The level is written straight into the entry, which saves 29 paid upgrades. With Gold
        // and Diamond now ample, only the maximum level can be the reason for the refusal.
        f.Economy.ItemManager.inventory!.Items["Character"].currentLevel = 30;
        List<string> atMax = f.Console("inv_upgrade").Printed;
        Assert.Equal(new[] { "inv_upgrade: Item is Max Level: \"Character\" is at level 30/30; nothing changed." }, atMax);
        Assert.Equal((1060, 9), (f.Currency.GetItemAmount("Gold"), f.Currency.GetItemAmount("Diamond")));
        Assert.Contains("  next upgrade: none, the maximum level is reached", f.Console("inv_show").Printed);
    }

    [Fact]
    public void Adding_setting_and_removing_take_multi_word_names_and_reach_the_heroes()
    {
        var f = new EconomySceneFixture().Initialize().Spawn();
        f.World.Log.Clear();

        // The amount stands before the item name, so everything after it can be read as one name
        // with spaces in it.
        Assert.Equal(new[] { "Temporary: Move Speed 15" }, f.Console("inv_add Temporary 15 Move Speed").Printed);
        // The booster has reached the heroes by the time the command returns; no frame is stepped.
        Assert.All(f.Heros.AllHeros, h => Assert.Equal(15f, h.heroData!.BoosterStats.speed));
        Player player = f.Heros.Player!;
        Assert.Equal(player.BaseStats.MoveSpeed * 1.15f, player.characterMotor!.MaxSpeed, 4); // the squad runs faster
        Assert.Equal(new[] { "Temporary: Move Speed 5" }, f.Console("inv_remove Temporary 10 Move Speed").Printed);
        // The inventory name is accepted in lower case, whereas an item name must match exactly,
        // as the refused 'gold' in the test of unknown names shows. 250 is brought down to 100.
        Assert.Equal(new[] { "Temporary: Heling Efficiency 100" }, f.Console("inv_set temporary 250 Heling Efficiency").Printed); // its cap
        Assert.Equal(new[] { "Temporary: Move Speed 0" }, f.Console("inv_set Temporary 0 Move Speed").Printed);
        Assert.All(f.Heros.AllHeros, h => Assert.Equal((0f, 100f), (h.heroData!.BoosterStats.speed, h.heroData.BoosterStats.healingEfficiency)));
        Assert.Empty(f.Warnings);
    }

    [Theory]
    [InlineData("inv_add Currency 5 Gld", "inv_add: unknown item 'Gld'")]
    [InlineData("inv_add Currency 5 gold", "inv_add: unknown item 'gold'")]
    [InlineData("inv_set Temporary 5 Heal ing", "inv_set: unknown item 'Heal ing'")]
    [InlineData("inv_remove Wallet 5 Gold", "inv_remove: unknown inventory 'Wallet'")]
    [InlineData("inv_add 1 5 Gold", "inv_add: unknown inventory '1'")]
    public void An_unknown_name_or_inventory_is_said_in_the_console_and_the_log_and_changes_nothing(string line, string said)
    {
        // Gold 7 is the known state that each refused command has to leave alone. The inventory
        // '1' is among the cases so that a number is not taken for an inventory's position.
        var f = new EconomySceneFixture().Initialize();
        f.Console("inv_add Currency 7 Gold");
        f.World.Log.Clear();

        List<string> printed = f.Console(line).Printed;

        Assert.StartsWith(said, Assert.Single(printed), StringComparison.Ordinal);
        Assert.StartsWith(said, Assert.Single(f.Warnings).Message, StringComparison.Ordinal);
        Assert.Equal(7, f.Currency.GetItemAmount("Gold"));
        // A misspelt item must not create an entry of its own, so the keys are compared and not
        // only the amount of Gold.
        Assert.Equal(new[] { "Diamond", "Gold" }, f.Economy.CurrencyManager.inventory!.Items.Keys.Order());
    }

    [Fact]
    public void The_table_lists_every_character_level_and_before_the_run_starts_the_commands_say_nothing_is_loaded()
    {
        // No Initialize yet: each command has to answer with a message of its own instead of
        // failing on inventories that are not loaded.
        var f = new EconomySceneFixture();
        Assert.Contains("Item: not loaded", f.Console("inv_show").Printed);
        Assert.Contains("not owned", Assert.Single(f.Console("inv_upgrade").Printed));
        Assert.Contains("no levelling item", Assert.Single(f.Console("inv_table").Printed));

        f.Initialize();
        List<string> table = f.Console("inv_table").Printed;
        // One heading and 30 levels, so the line at index n describes level n.
        Assert.Equal(31, table.Count);
        Assert.Equal("Character:", table[0]);
        // The table prints one decimal, so level 2 reads 175.9 here and 175.86 in the output of an
        // upgrade.
        Assert.Equal("  level 2: Health 175.9, Damage 175.9, Fire Rate 103.4", table[2]);
        Assert.Equal("  level 30: Health 2300, Damage 2300, Fire Rate 200", table[30]);
    }

    [Fact]
    public void Closed_and_started_again_the_inventories_read_back_and_the_squad_starts_upgraded()
    {
        // Both fixtures get this folder, which is the only thing that links the first session to
        // the second.
        string folder = EconomyFixture.ScratchFolder();
        var first = new EconomySceneFixture(folder).Initialize().Spawn();
        first.Console("inv_add Currency 500 Gold");
        first.Console("inv_add Currency 20 Diamond");
        first.Console("inv_upgrade");
        first.Console("inv_add Temporary 15 Move Speed");
        // The first world is ended before the second one reads the same folder.
        first.World.Quit();

        var again = new EconomySceneFixture(folder).Initialize();
        // Checked before the squad spawns, so the log covers the loading alone.
        Assert.DoesNotContain(again.World.Log.Entries, e => e.Level != LogLevel.Info); // read back without a fault
        again.WithoutStartingKit().Spawn();
        List<string> shown = again.Console("inv_show").Printed;
        Assert.Contains("Currency: Gold 400", shown);
        Assert.Contains("Currency: Diamond 15", shown);
        Assert.Contains("Item: Character ×1 level 2/30", shown);
        Assert.Contains("Temporary: empty", shown); // boosters do not outlive a run
        Assert.Contains("Soldier (player): max health 211, damage 26, fire rate 2.59", shown);
        // An amount is a whole number, so a stored kind of String shows that the plain value is
        // not what was written.
        Assert.Equal(PreferenceKind.String, again.World.Prefs.KindOf("I_Currency_Gold_Quantity")); // enciphered
    }
}
