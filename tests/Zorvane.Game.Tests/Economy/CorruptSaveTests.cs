/*
 * Damages saved inventory values and checks what loading makes of them. Each test writes a save
 * through the fixture, either by Config, which follows the plain or enciphered road, or straight
 * into Store, and only then initializes the inventories, since loading is the moment damage is
 * noticed. A damaged value must be named in a warning, copied under its key plus ".corrupt", and
 * either replaced by a usable value or left unloaded. The last test is the counterpart: a sound
 * save gives no log entry and no copies.
 */
using System.Globalization;
using quillmoor.itemdatabase.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Economy;

public class CorruptSaveTests
{
    /// <summary>Writes a raw value straight into the store: "int", "float", "string", or "cipher" (an int enciphered
    /// with the fixture's key, as the layer would store it).</summary>
    private static void WriteRaw(PreferencesStore store, string key, string kind, string raw)
    {
        // Parsing uses the invariant culture, so "1.5" means the same on a machine that writes
        // decimals with a comma. A kind other than the three named cases is stored as plain text.
        switch (kind)
        {
            case "int": store.SetInt(key, int.Parse(raw, CultureInfo.InvariantCulture)); break;
            case "float": store.SetFloat(key, float.Parse(raw, CultureInfo.InvariantCulture)); break;
            case "cipher": store.SetString(key, Convert.ToBase64String(QXB_AESEncryption.EncryptIntToBytes_AES(int.Parse(raw, CultureInfo.InvariantCulture), EconomyFixture.Key, EconomyFixture.IV))); break;
            default: store.SetString(key, raw); break;
        }
    }

    /// <summary>
    /// Gives the stored value as text whatever its kind, so a key and its ".corrupt" copy can be
    /// compared directly. The kind is asked for first and the matching getter used; a key with none
    /// of these kinds gives null.
    /// </summary>
    private static string? RawText(PreferencesStore store, string key) => store.KindOf(key) switch
    {
        PreferenceKind.Int => store.GetInt(key).ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => store.GetFloat(key).ToString(CultureInfo.InvariantCulture),
        PreferenceKind.String => store.GetString(key),
        _ => null,
    };

    // item, enciphered road, corrupted key, raw kind and text, zero clean-up → quantity (-1: not loaded), level, progress.
    // "Character" goes 1..5 with one step per level and is saved at level 3; "Relic" has 3 steps per level, saved at 2/1.
    [Theory]
    // The game always holds one "Character": beside its saved level a bad quantity is damage, and the level stays.
    [InlineData("Character", false, "_Quantity", "string", "1", true, 1, 3, 0)]
    [InlineData("Character", true, "_Quantity", "float", "1.5", true, 1, 3, 0)] // a plain int is readable on either road
    [InlineData("Character", true, "_Quantity", "string", "not base64!", true, 1, 3, 0)]
    [InlineData("Character", false, "_Quantity", "int", "-4", false, 1, 3, 0)]
    [InlineData("Character", true, "_Quantity", "cipher", "-4", false, 1, 3, 0)]
    [InlineData("Character", false, "_Quantity", "int", "0", true, 1, 3, 0)]
    [InlineData("Character", true, "_Quantity", "cipher", "0", true, 1, 3, 0)]
    // Any other item with an unreadable quantity is not loaded and keeps its keys.
    [InlineData("Relic", false, "_Quantity", "string", "1", true, -1, 0, 0)]
    [InlineData("Relic", true, "_Quantity", "string", "not base64!", true, -1, 0, 0)]
    [InlineData("Relic", false, "_Quantity", "int", "-4", false, 0, 2, 1)]
    [InlineData("Character", false, "_currentLevel", "int", "0", true, 1, 1, 0)]
    [InlineData("Character", false, "_currentLevel", "int", "99", true, 1, 5, 0)]
    [InlineData("Character", false, "_currentLevel", "float", "2.5", true, 1, 1, 0)]
    [InlineData("Character", true, "_currentLevel", "string", "garbled", true, 1, 1, 0)]
    [InlineData("Relic", false, "_currentUpgradeProgress", "int", "7", true, 1, 2, 2)]
    [InlineData("Relic", true, "_currentUpgradeProgress", "cipher", "-1", true, 1, 2, 0)]
    public void A_corrupt_saved_value_is_reported_kept_aside_and_replaced_by_a_sound_one(
        string item, bool secure, string suffix, string kind, string raw, bool cleanUp, int quantity, int level, int progress)
    {
        var fx = new EconomyFixture(secure: secure);
        QXB_Inventory inv = fx.Item;
        // Decides whether an item at quantity zero is dropped. With it off, Relic's -4 loads as 0
        // and keeps level 2 and progress 1; Character is expected at 1 under either setting.
        inv.autoRemove0QuantityItems = cleanUp;
        // A sound save comes first, written through the layer so that it follows the road under
        // test. WriteRaw then overrides one key directly in the store, which leaves the other
        // values intact to show that damage to one does not spread.
        fx.Config.SetInt(inv.SaveKey("Character", QXB_Inventory.QuantitySuffix), 1);
        fx.Config.SetInt(inv.SaveKey("Character", QXB_Inventory.LevelSuffix), 3);
        fx.Config.SetInt(inv.SaveKey("Relic", QXB_Inventory.QuantitySuffix), 1);
        fx.Config.SetInt(inv.SaveKey("Relic", QXB_Inventory.LevelSuffix), 2);
        fx.Config.SetInt(inv.SaveKey("Relic", QXB_Inventory.UpgradeProgressSuffix), 1);
        string key = inv.SaveKey(item, suffix);
        WriteRaw(fx.Store, key, kind, raw);
        // Taken before loading, because loading may replace the value under this key.
        string storedRaw = RawText(fx.Store, key)!;

        fx.Economy();

        LogEntry warning = Assert.Single(fx.Warnings, e => e.Message.Contains($"Inventory 'Item', item '{item}'", StringComparison.Ordinal));
        Assert.Contains($"'{key}'", warning.Message, StringComparison.Ordinal);
        Assert.Equal(storedRaw, RawText(fx.Store, key + ".corrupt"));
        // An enciphered int is stored as Base64 text, so its copy is expected as a String; the
        // other kinds must keep their own type in the copy.
        Assert.Equal(fx.Store.KindOf(key + ".corrupt"), kind == "cipher" ? PreferenceKind.String : kind switch
        {
            "int" => PreferenceKind.Int,
            "float" => PreferenceKind.Float,
            _ => PreferenceKind.String,
        });
        // The -1 rows expect no entry at all. The damaged value and the level must still be under
        // their own keys, so nothing of the item is lost, and the test ends here because there is
        // no entry to look up.
        if (quantity < 0)
        {
            Assert.False(inv.Items.ContainsKey(item));
            Assert.Equal(storedRaw, RawText(fx.Store, key));
            Assert.True(fx.Store.HasKey(inv.SaveKey(item, QXB_Inventory.LevelSuffix)));
            return;
        }
        ItemEntry entry = inv.Items[item];
        // Out-of-range values land on the nearest allowed one: level 99 becomes 5, level 0 becomes
        // 1, progress 7 becomes 2 and -1 becomes 0. A level that cannot be read as an int, such as
        // 2.5 or "garbled", becomes 1.
        Assert.Equal((quantity, level, progress), (entry.Quantity, entry.currentLevel, entry.currentUpgradeProgress));
        // Health follows the repaired level, not the saved one: 100 at level 1 and 25 more per
        // level, so 150 at level 3 and 200 at level 5.
        if (item == "Character") Assert.Equal(100f + 25f * (level - 1), entry.statCurrentValues["Health"]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_character_quantity_beside_its_level_keeps_the_level_and_copies_the_keys(bool secure)
    {
        var fx = new EconomyFixture(secure: secure);
        // Only the level is saved; the absent quantity key is the damage here.
        fx.Config.SetInt("I_Item_Character_currentLevel", 4);
        string levelRaw = RawText(fx.Store, "I_Item_Character_currentLevel")!;

        fx.Economy();
        fx.Item.AddItem("Character", 1); // as the game's start does: the one it holds stays one

        ItemEntry character = fx.Item.Items["Character"];
        Assert.Equal((1, 4), (character.Quantity, character.currentLevel));
        Assert.Single(fx.Warnings, e => e.Message.Contains("'I_Item_Character_Quantity' is missing", StringComparison.Ordinal));
        Assert.Equal(levelRaw, RawText(fx.Store, "I_Item_Character_currentLevel.corrupt"));
        // The level's own key must still read 4 through the layer: it was copied, not moved.
        Assert.Equal(4, fx.Config.GetInt("I_Item_Character_currentLevel", 0));
    }

    // An entry of a type the store cannot read (null, an object, an unknown type) under Gold: reported as unreadable and
    // copied aside exactly as it was, not read as "no Gold" and lost at the first change.
    [Theory]
    [InlineData("{\"key\":\"I_Currency_Gold_Quantity\",\"type\":\"int\",\"value\":null}")]
    [InlineData("{\"key\":\"I_Currency_Gold_Quantity\",\"type\":\"int\",\"value\":{\"n\":490}}")]
    [InlineData("{\"key\":\"I_Currency_Gold_Quantity\",\"type\":\"decimal\",\"value\":490}")]
    public void A_foreign_typed_gold_entry_is_unreadable_reported_and_copied_aside(string entry)
    {
        string folder = EconomyFixture.ScratchFolder();
        // Two fixtures share one folder: the first produces a real save file, the test edits its
        // text, and the second reads the edited file as a new launch would.
        var first = new EconomyFixture(folder);
        first.Store.SetInt("I_Currency_Diamond_Quantity", 26);
        first.Store.SetInt("I_Currency_Gold_Quantity", 1);
        string file = first.Store.FilePath!;
        string json = File.ReadAllText(file);
        int at = json.IndexOf("{\"key\":\"I_Currency_Gold_Quantity\"", StringComparison.Ordinal);
        // Stops with the file's text as the message if the entry is not on disk in this exact
        // form; otherwise the -1 would break the slicing below.
        Assert.True(at >= 0, json);
        // The first closing brace ends the entry, which holds because the original value is the
        // plain number 1 with no nested object.
        int end = json.IndexOf('}', at) + 1;
        File.WriteAllText(file, json[..at] + entry + json[end..]);

        var second = new EconomyFixture(folder);
        second.Currency.Initialize();

        Assert.Single(second.Warnings, e => e.Message.Contains("'I_Currency_Gold_Quantity' cannot be read", StringComparison.Ordinal));
        // The copy has the same foreign type as the original, so it is looked for as an unread
        // entry and not by reading a value.
        Assert.True(second.Store.HasUnreadEntry("I_Currency_Gold_Quantity.corrupt"));
        second.Currency.AddItem("Gold", 5);
        // Counting starts again from zero: the 490 in two of the cases is not added, so 5 is the
        // whole balance.
        Assert.Equal(5, second.Currency.GetQuantity("Gold"));
        second.Store.Save();
        // The saved file must still hold the foreign entry word for word under the ".corrupt" key.
        // Spaces and line breaks are stripped first, so only the content is compared and not the
        // layout.
        Assert.Contains(entry.Replace("I_Currency_Gold_Quantity", "I_Currency_Gold_Quantity.corrupt", StringComparison.Ordinal),
            File.ReadAllText(file).Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void A_sound_save_loads_without_a_word()
    {
        var fx = new EconomyFixture(secure: true);
        fx.Config.SetInt("I_Item_Character_Quantity", 1);
        fx.Config.SetInt("I_Item_Character_currentLevel", 5);
        fx.Config.SetInt("I_Item_Relic_Quantity", 1);
        // The values sit high in their ranges, with Character at its top level 5 and Relic at
        // progress 2 of 3 steps, so a limit set one too low would show up as a repair.
        fx.Config.SetInt("I_Item_Relic_currentLevel", 4);
        fx.Config.SetInt("I_Item_Relic_currentUpgradeProgress", 2);

        fx.Economy();

        Assert.Equal((5, 4, 2), (fx.Item.Items["Character"].currentLevel, fx.Item.Items["Relic"].currentLevel, fx.Item.Items["Relic"].currentUpgradeProgress));
        Assert.Empty(fx.World.Log.Entries);
        Assert.DoesNotContain(fx.Store.Keys, k => k.EndsWith(".corrupt", StringComparison.Ordinal));
    }
}
