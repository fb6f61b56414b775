/*
 * Checks the configuration, saved preferences, encryption and game settings that the rest of the
 * game builds on. PlayerPrefsQXB is static and works on the world created last, so each test
 * builds a world, gives it a store and a security configuration, and only then reads or writes; a
 * second world stands for the next start of the game. Values are compared both through the layer
 * and in the raw store beneath it, which shows whether they were enciphered. Remote configuration
 * is tested from text conversion to the marked fields it lands on. Tests that need real files work
 * in uniquely named temporary folders and delete them afterwards.
 */
using System.Globalization;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Foundation;

public class ConfigTests
{
    public sealed class QXB_SampleConfig : QXB_Config
    {
        /// <summary>
        /// The attribute's argument is the default that GetRemoteValues reports; it is not assigned
        /// to the field. Here the reported default is 3 while the field starts at 1, so the tests
        /// can tell them apart.
        /// </summary>
        [RemoteParameter(3)] public int Lives = 1;
        public int NotRemote = 7;
        /// <summary>
        /// Private on purpose of coverage: marked fields are found whatever their visibility, under
        /// their exact name including the underscore.
        /// </summary>
        [RemoteParameter("x")] private string _title = "a";
        [RemoteParameter(1.5f)] public float Speed = 2f;

        public string Title => _title;
    }

    /// <summary>
    /// The name is nothing but the prefix. Dropping it would leave an empty configuration name, so
    /// it is expected to stay whole.
    /// </summary>
    public sealed class QXB_ : Asset { }

    public sealed class Plain : Asset { }

    [Theory]
    [InlineData(typeof(QXB_SampleConfig), "SampleConfig")]
    [InlineData(typeof(QXB_), "QXB_")]
    [InlineData(typeof(Plain), "Plain")]
    [InlineData(typeof(QXB_SecurityConfig), "SecurityConfig")]
    public void Config_paths_drop_the_package_prefix(Type t, string expected) => Assert.Equal(expected, QXB_Utility.ConfigName(t));

    [Fact]
    public void Load_config_returns_the_shared_asset_or_nothing()
    {
        var world = new World();
        var cfg = new QXB_SampleConfig();
        // The path is "Config/" followed by the type name without its prefix, the same name
        // ConfigName gives.
        world.Resources.Register("Config/SampleConfig", cfg);
        Assert.Same(cfg, QXB_Utility.LoadConfig<QXB_SampleConfig>());
        Assert.Null(QXB_Utility.LoadConfig<Plain>());
        // A missing configuration is answered with null and leaves no log entry; reporting it is
        // up to the caller.
        Assert.Empty(world.Log.Entries);
    }

    [Fact]
    public void Remote_values_land_on_marked_fields_by_exact_name()
    {
        var cfg = new QXB_SampleConfig();
        Assert.Equal(new[] { "Lives", "_title", "Speed" }, cfg.GetRemoteFields().Select(f => f.Name));
        // Four cases in one fetch: "Lives" and "_title" match, "speed" differs in case and is
        // ignored, and "NotRemote" exists but carries no attribute. Speed therefore keeps 2 and
        // NotRemote keeps 7.
        cfg.OnRemoteConfigFetched(new Dictionary<string, object?> { ["Lives"] = 9, ["speed"] = 5f, ["NotRemote"] = 1, ["_title"] = "b" });
        Assert.Equal((9, 2f, 7, "b"), (cfg.Lives, cfg.Speed, cfg.NotRemote, cfg.Title));
        Assert.True(cfg.remoteValuesFetched);

        var values = cfg.GetRemoteValues();
        Assert.Equal(new[] { "9", "b", "2" }, values.Select(v => v.CurrentValue));
        Assert.Equal(new[] { "3", "x", "1.5" }, values.Select(v => v.DefaultValue));

        var world = new World();
        var bad = new QXB_SampleConfig();
        // One value that can't be converted doesn't stop the others: Lives keeps 1 and Speed still
        // becomes 4. The fetch as a whole doesn't count as complete, so the flag stays false and
        // the error names the field.
        bad.OnRemoteConfigFetched(new Dictionary<string, object?> { ["Lives"] = "not a number", ["Speed"] = 4f });
        Assert.Equal((1, 4f), (bad.Lives, bad.Speed));
        Assert.False(bad.remoteValuesFetched);
        Assert.True(world.Log.Contains(LogLevel.Error, "Lives"));
    }

    [Fact]
    public void Remote_texts_convert_in_the_invariant_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        // In German the point groups digits, so parsing "1.5" by the current culture would give 15
        // instead of 1.5.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal(true, QXB_Utility.ConvertStringToType(" TRUE ", QXB_Enums.Types.Bool));
            Assert.Equal(12f, QXB_Utility.ConvertStringToType("12", QXB_Enums.Types.Float));
            Assert.Equal(1.5f, QXB_Utility.ConvertStringToType("1.5", QXB_Enums.Types.Float));
            Assert.Equal("abc", QXB_Utility.ConvertStringToType("abc", QXB_Enums.Types.String));
            Assert.Throws<FormatException>(() => QXB_Utility.ConvertStringToType("abc", QXB_Enums.Types.Int));
        }
        finally
        {
            // Restored even when an assertion fails, so the German culture can't leak into code
            // that runs later on this thread.
            CultureInfo.CurrentCulture = saved;
        }
        Assert.Equal(QXB_Enums.Types.Int, QXB_Utility.ConvertTypeToString("System.Int32"));
        Assert.Equal(QXB_Enums.Types.String, QXB_Utility.ConvertTypeToString(""));
        // Type names without an entry of their own, here a double and an empty name, fall back to
        // String.
        Assert.Equal(QXB_Enums.Types.String, QXB_Utility.ConvertTypeToString("System.Double"));
    }

    [Fact]
    public void Child_walks_are_depth_first_parent_before_children()
    {
        var world = new World();
        var a = world.CreateObject("a");
        var b = world.CreateObject("b", a.Transform);
        world.CreateObject("c", b.Transform);
        world.CreateObject("d", a.Transform);
        var seen = new List<string>();
        // The tree is a with children b and d, and c under b. Visiting a parent first and
        // finishing each branch before the next gives "abcd", the starting object included.
        QXB_Utility.DoSomethingForEachChild(a, o => seen.Add(o.Name));
        Assert.Equal("abcd", string.Concat(seen));
        // Starting from b must leave its parent a and its sibling d, which is child 1 of a, on
        // layer 0.
        QXB_Utility.ChangeLayerForEachChild(new List<SceneObject> { b }, 5);
        Assert.Equal((0, 5, 0), (a.Layer, b.Layer, a.Transform.GetChild(1).SceneObject.Layer));
    }
}

public class PlayerPrefsTests
{
    /// <summary>
    /// Sixteen bytes each, the size of an AES-128 key and of an AES block. The two differ, so
    /// swapping them would show.
    /// </summary>
    private static readonly byte[] Key = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
    private static readonly byte[] IV = Enumerable.Range(20, 16).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Call this before using PlayerPrefsQXB, and again to move on to a fresh world, which then
    /// becomes the one it works on. Without the configuration the layer has to look for one under
    /// the content root.
    /// </summary>
    private static World MakeWorld(bool encrypted, bool withConfig = true)
    {
        var world = new World();
        world.Prefs = PreferencesStore.InMemory();
        if (withConfig)
        {
            world.Resources.Register("Config/SecurityConfig", new QXB_SecurityConfig { EnableEnc = encrypted, EncKey = Key, EncIV = IV });
        }
        return world;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Values_round_trip_and_keys_are_recorded_once(bool encrypted)
    {
        var world = MakeWorld(encrypted);
        PlayerPrefsQXB.SetInt("lvl", 3);
        PlayerPrefsQXB.SetInt("lvl", 4);
        // A key holds one value but may be recorded once per type: the text replaces the number 4,
        // while the key list gains S_lvl beside I_lvl.
        PlayerPrefsQXB.SetString("lvl", "four");
        PlayerPrefsQXB.SetFloat("speed", 0.5f);
        PlayerPrefsQXB.SetBool("done", true);
        // The empty key takes no place in the key list, unlike an empty value, which is recorded
        // and later reads back as "" instead of the default.
        PlayerPrefsQXB.SetString("", "anon");
        PlayerPrefsQXB.SetString("empty", "");

        Assert.Equal("four", PlayerPrefsQXB.GetString("lvl", "x"));
        Assert.Equal(0.5f, PlayerPrefsQXB.GetFloat("speed", 0f));
        Assert.True(PlayerPrefsQXB.GetBool("done", false));
        Assert.Equal("", PlayerPrefsQXB.GetString("empty", "default"));
        Assert.Equal(7, PlayerPrefsQXB.GetInt("missing", 7));
        Assert.Equal(new[] { "I_lvl", "S_lvl", "F_speed", "I_done", "S_empty" }, PlayerPrefsQXB.GetAllKeys());
        // An enciphered float can only be kept as text, so the raw kind tells the modes apart.
        Assert.Equal(encrypted, world.Prefs.KindOf("speed") == PreferenceKind.String);

        // Deletion goes by the bare key and drops both records, I_lvl and S_lvl.
        PlayerPrefsQXB.DeleteKey("lvl");
        Assert.Equal(new[] { "F_speed", "I_done", "S_empty" }, PlayerPrefsQXB.GetAllKeys());
        Assert.False(PlayerPrefsQXB.HasKey("lvl"));
    }

    [Fact]
    public void Enciphered_values_are_base64_of_aes_and_stable()
    {
        var world = MakeWorld(encrypted: true);
        PlayerPrefsQXB.SetInt("a", 2);
        // Read from the store beneath the layer, so this is the cipher text itself and not the
        // deciphered value.
        string stored = world.Prefs.GetString("a", "");
        Assert.Equal("2", QXB_AESEncryption.DecryptStringFromBytes_AES(Convert.FromBase64String(stored), Key, IV));
        PlayerPrefsQXB.SetInt("b", 2);
        // The vector is fixed by the configuration, so equal values give equal cipher text under
        // any key name. The known-answer test relies on the same property.
        Assert.Equal(stored, world.Prefs.GetString("b", ""));
        Assert.Equal("plainText", Assert.Throws<ArgumentNullException>(() => QXB_AESEncryption.EncryptStringToBytes_AES("", Key, IV)).ParamName);
        Assert.Equal("Key", Assert.Throws<ArgumentNullException>(() => QXB_AESEncryption.EncryptIntToBytes_AES(1, Array.Empty<byte>(), IV)).ParamName);
    }

    [Fact]
    public void Stored_int_two_reads_as_false()
    {
        var world = MakeWorld(encrypted: false);
        world.Prefs.SetInt("flag", 2);
        // Only a stored 1 means true. A 2 is a value that was found, so it reads as false and the
        // default of true is not used.
        Assert.False(PlayerPrefsQXB.GetBool("flag", true));
    }

    [Fact]
    public void Undecodable_values_give_the_default_with_a_warning_naming_the_key_only()
    {
        var world = MakeWorld(encrypted: true);
        PlayerPrefsQXB.SetInt("good", 1); // the store knows its key
        // The number 5 fills one 16-byte block. Keeping 15 bytes and replacing the last leaves
        // valid Base64 of the right length, so the failure can come only from deciphering, not
        // from an earlier check.
        string damaged = Convert.ToBase64String(QXB_AESEncryption.EncryptIntToBytes_AES(5, Key, IV)[..15].Concat(new byte[] { 0 }).ToArray());
        world.Prefs.SetString("broken", "not base64!");
        world.Prefs.SetString("damaged", damaged);
        Assert.Equal(9, PlayerPrefsQXB.GetInt("broken", 9));
        Assert.Equal("d", PlayerPrefsQXB.GetString("damaged", "d"));
        Assert.True(world.Log.Contains(LogLevel.Warning, "'broken'"));
        Assert.True(world.Log.Contains(LogLevel.Warning, "'damaged'"));
        // Warnings may name the key but must not carry the stored text, whether it is readable or
        // cipher text.
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("not base64", StringComparison.Ordinal) || e.Message.Contains(damaged, StringComparison.Ordinal));
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(1, PlayerPrefsQXB.GetInt("good", 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_change_of_mode_between_runs_reads_every_value_written_in_the_other(bool firstEncrypted)
    {
        var first = MakeWorld(firstEncrypted);
        PreferencesStore store = first.Prefs;
        PlayerPrefsQXB.SetInt("coins", -12);
        PlayerPrefsQXB.SetFloat("volume", 0.25f);
        PlayerPrefsQXB.SetString("name", "Ada, \"the first\"");
        PlayerPrefsQXB.SetBool("done", true);

        var second = MakeWorld(!firstEncrypted);
        // The in-memory store that MakeWorld just supplied is replaced by the first run's before
        // anything is read, so the only thing that changes between the runs is the mode.
        second.Prefs = store;
        Assert.Equal(-12, PlayerPrefsQXB.GetInt("coins", 0));
        Assert.Equal(0.25f, PlayerPrefsQXB.GetFloat("volume", 0f));
        Assert.Equal("Ada, \"the first\"", PlayerPrefsQXB.GetString("name", ""));
        Assert.True(PlayerPrefsQXB.GetBool("done", false));
        // Reading a value written in the other mode is normal operation and must not raise a
        // warning or an error.
        Assert.DoesNotContain(second.Log.Entries, e => e.Level != LogLevel.Info);

        PlayerPrefsQXB.SetInt("coins", 3);   // written in the new mode, read back in it
        Assert.Equal(3, PlayerPrefsQXB.GetInt("coins", 0));
        // A write uses the mode in force now, so rewriting a value also converts it: text when
        // enciphered, a number when plain.
        Assert.Equal(!firstEncrypted, store.KindOf("coins") == PreferenceKind.String);
    }

    /// <summary>
    /// The cases are a truncated file, an array where an object belongs, text where a boolean
    /// belongs, and a foreign type name. Each must fall back to enciphering, because falling back
    /// to plain would quietly write readable values.
    /// </summary>
    [Theory]
    [InlineData("{ \"EnableEnc\": fals")]
    [InlineData("[ true ]")]
    [InlineData("{ \"EnableEnc\": \"no\" }")]
    [InlineData("{ \"$type\": \"QXB_GameSettingsManager\" }")]
    public void A_security_configuration_that_cannot_be_read_keeps_values_enciphered_and_is_reported_once(string content)
    {
        string root = Path.Combine(Path.GetTempPath(), "zorvane-badcfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Config"));
        File.WriteAllText(Path.Combine(root, "Config", "SecurityConfig.json"), content);
        try
        {
            var world = new World();
            world.Prefs = PreferencesStore.InMemory();
            // Points the loader at the file on disk; registering a configuration object, as other
            // tests do, would bypass the parsing under test.
            world.Resources.ContentRoot = root;
            PlayerPrefsQXB.SetInt("coins", 40);
            PlayerPrefsQXB.SetString("name", "Ada");
            Assert.Equal(40, PlayerPrefsQXB.GetInt("coins", 0));
            Assert.Equal("Ada", PlayerPrefsQXB.GetString("name", ""));        // never its cipher text
            Assert.Equal(PreferenceKind.String, world.Prefs.KindOf("coins")); // enciphered, not plain
            Assert.NotEqual("Ada", world.Prefs.GetString("name"));
            // Four calls have gone through the layer by now, yet the unreadable configuration is
            // reported once per world and not once per access.
            Assert.Equal(1, world.Log.Count(LogLevel.Error, "Security configuration"));

            // Once the file is mended, the same values read back.
            File.WriteAllText(Path.Combine(root, "Config", "SecurityConfig.json"), "{ \"EnableEnc\": true }");
            var mended = new World();
            // Shares the store with the previous world. That the values read back proves the
            // fallback used the same key as a readable configuration that names none.
            mended.Prefs = world.Prefs;
            mended.Resources.ContentRoot = root;
            Assert.Equal(40, PlayerPrefsQXB.GetInt("coins", 0));
            Assert.Equal("Ada", PlayerPrefsQXB.GetString("name", ""));
            Assert.DoesNotContain(mended.Log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a store written before check values were kept: judged by its ciphers
    public void Values_of_another_key_are_set_aside_never_written_over(bool withCheckValue)
    {
        string dir = Path.Combine(Path.GetTempPath(), "zorvane-otherkey-" + Guid.NewGuid().ToString("N"));
        byte[] otherKey = Enumerable.Range(100, 16).Select(i => (byte)i).ToArray();
        try
        {
            var before = new World();
            // A store on disk, because the test compares the preference file itself byte for byte.
            before.Prefs = new PreferencesStore(dir);
            before.Resources.Register("Config/SecurityConfig", new QXB_SecurityConfig { EnableEnc = true, EncKey = Key, EncIV = IV });
            PlayerPrefsQXB.SetInt("coins", 50);
            PlayerPrefsQXB.SetString("name", "Ada");
            before.Prefs.SetInt("QXB_FirstSession", 0); // a plain value of the engine's store
            // Must come before the bytes are captured below, so that the snapshot is the file the
            // next start will find.
            if (!withCheckValue) before.Prefs.DeleteKey(PlayerPrefsQXB.KeyCheckKey);
            byte[] written = File.ReadAllBytes(Path.Combine(dir, "prefs.json"));

            // The key file was replaced (or the environment names another key).
            var after = new World();
            after.Prefs = new PreferencesStore(dir);
            after.Resources.Register("Config/SecurityConfig", new QXB_SecurityConfig { EnableEnc = true, EncKey = otherKey, EncIV = IV });
            // A value that can't be deciphered gives the default, here 7. The mismatch is detected
            // for the store as a whole, hence one error below and no warning per value.
            Assert.Equal(7, PlayerPrefsQXB.GetInt("coins", 7));
            Assert.Equal("", PlayerPrefsQXB.GetString("name", ""));
            PlayerPrefsQXB.SetInt("coins", 1);
            Assert.Equal(1, after.Log.Count(LogLevel.Error, "enciphered with another key"));
            Assert.DoesNotContain(after.Log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Equal(0, after.Prefs.GetInt("QXB_FirstSession", -1));    // what could be read stays

            string aside = Path.Combine(dir, "prefs.json.otherkey");
            // The old file is preserved unchanged, so a player who gets the former key back can
            // still recover the values, as the next step shows by deciphering 50.
            Assert.Equal(written, File.ReadAllBytes(aside));
            var old = new PreferencesStore(dir, fileName: "prefs.json.otherkey");
            Assert.Equal(50, QXB_AESEncryption.DecryptIntFromBytes_AES(Convert.FromBase64String(old.GetString("coins")), Key, IV));

            var later = new World();                                         // the next start: no second alarm
            later.Prefs = new PreferencesStore(dir);
            later.Resources.Register("Config/SecurityConfig", new QXB_SecurityConfig { EnableEnc = true, EncKey = otherKey, EncIV = IV });
            // The value 1 was written under the new key in the previous run, so it reads normally
            // and the store is no longer treated as foreign.
            Assert.Equal(1, PlayerPrefsQXB.GetInt("coins", 0));
            PlayerPrefsQXB.SetInt("coins", 2);
            Assert.DoesNotContain(later.Log.Entries, e => e.Level == LogLevel.Error);
            // Later writes go to the live file and must leave the copy that was set aside alone.
            Assert.Equal(written, File.ReadAllBytes(aside));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// One variable without the other yields no key and an error naming the missing one. Text that
    /// isn't Base64 is refused, and so is a vector of four characters, which stands for just three
    /// bytes where sixteen are needed. With neither variable set there is no key and no error,
    /// since that is an ordinary setup.
    /// </summary>
    [Theory]
    [InlineData("AQIDBAUGBwgJCgsMDQ4PEA==", null, false, "ZORVANE_ENC_IV is not")]
    [InlineData(null, "AQIDBAUGBwgJCgsMDQ4PEA==", false, "ZORVANE_ENC_KEY is not")]
    [InlineData("not base64", "AQIDBAUGBwgJCgsMDQ4PEA==", false, "ZORVANE_ENC_KEY is not Base64")]
    [InlineData("AQIDBAUGBwgJCgsMDQ4PEA==", "AQID", false, "ZORVANE_ENC_IV is not Base64")]
    [InlineData("AQIDBAUGBwgJCgsMDQ4PEA==", "EBEREhMUFRYXGBkaGxwdHg==", true, null)]
    [InlineData(null, null, false, null)]
    public void The_environment_gives_the_key_only_with_both_variables(string? key, string? iv, bool used, string? error)
    {
        var world = new World();
        Assert.Equal(used, EncryptionSecrets.FromEnvironment(key, iv) is not null);
        if (error is null) Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
        else Assert.Equal(1, world.Log.Count(LogLevel.Error, error));
    }

    [Fact]
    public void Keys_that_contain_one_another_are_each_recorded_once_and_deleted_alone()
    {
        MakeWorld(encrypted: false);
        // Several names are contained in others, so searching the key list as plain text would
        // find "I_a" inside "I_ab" and skip or delete the wrong record. Records keep the order of
        // first writing, and repeats add nothing.
        foreach (string key in new[] { "ab", "a", "abc", "b", "a", "ab", "bab", "abc" }) PlayerPrefsQXB.SetInt(key, 1);
        PlayerPrefsQXB.SetFloat("a", 1f);
        PlayerPrefsQXB.SetInt("a", 2);
        Assert.Equal(new[] { "I_ab", "I_a", "I_abc", "I_b", "I_bab", "F_a" }, PlayerPrefsQXB.GetAllKeys());

        // Removes I_a and F_a together and leaves ab, abc and bab in place.
        PlayerPrefsQXB.DeleteKey("a");
        Assert.Equal(new[] { "I_ab", "I_abc", "I_b", "I_bab" }, PlayerPrefsQXB.GetAllKeys());
        PlayerPrefsQXB.DeleteKey("missing");
        PlayerPrefsQXB.DeleteKey("bab");
        Assert.Equal(new[] { "I_ab", "I_abc", "I_b" }, PlayerPrefsQXB.GetAllKeys());
    }

    [Fact]
    public void Keys_with_commas_are_stored_but_not_recorded()
    {
        var world = MakeWorld(encrypted: false);
        PlayerPrefsQXB.SetInt("a,b", 1);
        PlayerPrefsQXB.SetInt("a,b", 2);
        Assert.Equal(2, PlayerPrefsQXB.GetInt("a,b", 0));
        Assert.Empty(PlayerPrefsQXB.GetAllKeys());
        // The value is stored both times, and each write warns again that the key isn't in the
        // list. Such a key is therefore missing from GetAllKeys.
        Assert.Equal(2, world.Log.Count(LogLevel.Warning, "'a,b'"));
    }

    [Fact]
    public void Import_applies_all_pairs_or_none()
    {
        var world = MakeWorld(encrypted: true);
        PlayerPrefsQXB.SetInt("coins", 10);
        PlayerPrefsQXB.SetFloat("vol", 0.25f);
        Dictionary<string, object> export = PlayerPrefsQXB.ExportAllPlayerPrefs();
        Assert.Equal(2, export.Count);
        Assert.True(world.Log.Contains(LogLevel.Info, "Key: I_coins"));

        // Same key and vector as the exporting world, so the imported values can be deciphered
        // there.
        var target = MakeWorld(encrypted: true);
        Assert.True(PlayerPrefsQXB.ImportAllPlayerPrefs(export));
        Assert.Equal(10, PlayerPrefsQXB.GetInt("coins", 0));
        // Import also rebuilds the key list, with its type prefixes and order.
        Assert.Equal(new[] { "I_coins", "F_vol" }, PlayerPrefsQXB.GetAllKeys());

        var third = MakeWorld(encrypted: true);
        // The valid pair comes first and the bad one, a bare number, second. That "first" is
        // absent afterwards shows that the pairs are checked before anything is written.
        var mixed = new Dictionary<string, object> { ["I_first"] = export["I_coins"], ["I_plain"] = 12 };
        Assert.False(PlayerPrefsQXB.ImportAllPlayerPrefs(mixed));
        Assert.False(PlayerPrefsQXB.HasKey("first"));
        Assert.True(third.Log.Contains(LogLevel.Error, "I_plain"));
    }

    [Fact]
    public void Missing_security_config_stores_plainly_after_one_error()
    {
        var world = MakeWorld(encrypted: true, withConfig: false);
        // A folder that doesn't exist, so no configuration is found on disk either. A missing
        // configuration means plain storage, whereas one that exists but can't be read means
        // enciphering.
        world.Resources.ContentRoot = Path.Combine(Path.GetTempPath(), "zorvane-none-" + Guid.NewGuid());
        PlayerPrefsQXB.SetInt("x", 5);
        PlayerPrefsQXB.SetInt("y", 6);
        Assert.Equal(5, world.Prefs.GetInt("x", 0));
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "Security configuration"));
    }

    [Fact]
    public void Floats_are_written_in_the_invariant_culture()
    {
        // Enciphering turns the float into text, which is where the culture could interfere.
        var world = MakeWorld(encrypted: true);
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // French writes 0.5 with a comma. Writing under one culture and reading under another
            // fails unless both sides use the invariant form.
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            PlayerPrefsQXB.SetFloat("f", 0.5f);
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(0.5f, PlayerPrefsQXB.GetFloat("f", 0f));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_key_file_is_made_once_owner_only_and_reused()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zorvane-keys-" + Guid.NewGuid());
        string path = Path.Combine(dir, "security.key");
        _ = new World();
        (byte[] k1, byte[] v1) = EncryptionSecrets.FromKeyFile(path);
        (byte[] k2, byte[] v2) = EncryptionSecrets.FromKeyFile(path);
        // The second call must read the file made by the first; a newly generated key would make
        // earlier values unreadable.
        Assert.Equal(k1, k2);
        Assert.Equal(v1, v2);
        Assert.Equal(16, k1.Length);
        // Unix file modes can't be queried on Windows, so the permission check is left out there.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        // No temporary file may remain beside the key once it has been made.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_key_file_others_can_read_is_made_owner_only_with_a_warning()
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(Path.GetTempPath(), "zorvane-keys-" + Guid.NewGuid());
        string path = Path.Combine(dir, "security.key");
        var world = new World();
        (byte[] k1, _) = EncryptionSecrets.FromKeyFile(path);
        // Adds read access for the group and for others, which FromKeyFile has to notice and take
        // back without changing the key.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        (byte[] k2, _) = EncryptionSecrets.FromKeyFile(path);
        Assert.Equal(k1, k2);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(1, world.Log.Count(LogLevel.Warning, "other users"));
        // The mode was corrected by the call before, so another read finds nothing to report and
        // the count stays at 1.
        EncryptionSecrets.FromKeyFile(path);
        Assert.Equal(1, world.Log.Count(LogLevel.Warning, "other users"));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The first three have the wrong content. The others endanger the reading itself: a pipe
    /// without a writer blocks, the zero device never ends, and the oversized file would take 64
    /// MiB of memory.
    /// </summary>
    public enum BadKeyFile { Garbage, Empty, OneLine, Pipe, LinkToZero, Oversized }

    [Theory]
    [InlineData(BadKeyFile.Garbage)]
    [InlineData(BadKeyFile.Empty)]
    [InlineData(BadKeyFile.OneLine)]
    [InlineData(BadKeyFile.Pipe)]
    [InlineData(BadKeyFile.LinkToZero)]
    [InlineData(BadKeyFile.Oversized)]
    public async Task A_damaged_key_file_is_kept_under_a_name_of_its_own_and_a_new_one_made(BadKeyFile kind)
    {
        // The "or" belongs to the pattern, so both the pipe and the device link are skipped
        // outside Linux, while the other kinds run everywhere.
        if (!OperatingSystem.IsLinux() && kind is BadKeyFile.Pipe or BadKeyFile.LinkToZero) return;
        string dir = Path.Combine(Path.GetTempPath(), "zorvane-keys-" + Guid.NewGuid());
        string path = Path.Combine(dir, "security.key");
        Directory.CreateDirectory(dir);
        // Occupies the first name for a damaged file, so the new one must move on to ".damaged-2"
        // and leave this one untouched.
        File.WriteAllText(path + ".damaged", "an earlier damaged key file");
        switch (kind)
        {
            case BadKeyFile.Garbage: File.WriteAllText(path, "#!?\n%%%\n"); break;
            case BadKeyFile.Empty: File.WriteAllText(path, ""); break;
            // A valid key on its own, without the second line for the vector; half a key file
            // counts as damaged.
            case BadKeyFile.OneLine: File.WriteAllText(path, Convert.ToBase64String(Key) + "\n"); break;
            // The mode is octal 600, read and write for the owner. mkfifo returns 0 on success, so
            // a failed setup stops the test here.
            case BadKeyFile.Pipe: Assert.Equal(0, mkfifo(path, 0x180)); break;
            case BadKeyFile.LinkToZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case BadKeyFile.Oversized:
                // Setting the length gives the file its size without writing 64 MiB of content.
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(64 * 1024 * 1024);
                break;
        }
        var world = new World();
        // Bounded so that a regression fails instead of hanging the run; reading returns at once.
        (byte[] key, byte[] iv) = await Task.Run(() => EncryptionSecrets.FromKeyFile(path)).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal((16, 16), (key.Length, iv.Length));
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "is damaged"));
        Assert.Equal("an earlier damaged key file", File.ReadAllText(path + ".damaged"));
        // LinkTarget is read from the link itself, so a symbolic link that was moved aside counts
        // too.
        Assert.True(File.Exists(path + ".damaged-2") || new FileInfo(path + ".damaged-2").LinkTarget is not null);
        Assert.Equal(key, EncryptionSecrets.FromKeyFile(path).Key);      // the new file is a good one
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Called for the pipe case alone, which the test skips outside Linux. The library is bound on
    /// the first call, so its absence on other systems does no harm.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);
}

public class GameSettingsTests
{
    [Fact]
    public void First_run_announces_awake_start_and_first_session_then_later_runs_only_two()
    {
        // Shared by both runs: the stored first-session mark is what makes the second run differ,
        // as each run gets a new world.
        var prefs = PreferencesStore.InMemory();
        var statuses = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            var world = new World();
            world.Prefs = prefs;
            QXB_GameSettings.StatusChangedEventHandler h = s => statuses.Add(s);
            // The event is static and a handler is added in each run. The expected list names each
            // status of the second run once, so the first run's handler must no longer fire once a
            // new world exists.
            QXB_GameSettings.OnStatusChanged += h;
            var s = world.CreateObject("settings").AddComponent<QXB_GameSettings>();
            world.Step(0.016f);
            Assert.Equal("--QXB_GameSettings--", s.SceneObject.Name);
            statuses.Add("|");
        }
        // The bar closes each run, so a status that slipped into the wrong run would show.
        Assert.Equal(new[] { "Awake", "Start", "FirstSession", "|", "Awake", "Start", "|" }, statuses);
        // The mark is stored as 0; the default of -1 tells that apart from a mark never written.
        Assert.Equal(0, prefs.GetInt("QXB_FirstSession", -1));
    }

    [Fact]
    public void A_second_settings_object_destroys_itself_silently_and_other_statuses_raise_no_event()
    {
        var world = new World();
        world.Prefs = PreferencesStore.InMemory();
        var first = world.CreateObject("a").AddComponent<QXB_GameSettings>();
        int paused = 0;
        first.OnGamePaused.AddListener(() => paused++);
        var second = world.CreateObject("b");
        second.AddComponent<QXB_GameSettings>();
        // Checked without stepping the world: the second object has to go while its component is
        // being added, before it can announce a status.
        Assert.False(second.Exists);
        Assert.Equal(1, world.Log.Count(LogLevel.Info, "Game Status: Awake"));
        first.UpdateStatus("Paused");
        // An unknown status is still logged, but it raises no event, so the pause counter stays at
        // 1.
        first.UpdateStatus("Whatever");
        Assert.Equal(1, paused);
        Assert.True(world.Log.Contains(LogLevel.Info, "Game Status: Whatever"));
    }
}

public class CipherKnownAnswerTests
{
    [Fact]
    public void Aes_128_cbc_pkcs7_matches_a_known_answer()
    {
        // Key 00..0F, vector 10..1F: the text "1" enciphers to one padded block.
        byte[] key = Enumerable.Range(0, 16).Select(i => (byte)i).ToArray();
        byte[] iv = Enumerable.Range(16, 16).Select(i => (byte)i).ToArray();
        // The one-character text gets 15 bytes of padding to fill a 16-byte block, which Base64
        // writes as 24 characters. A change of cipher mode, padding or number format alters this
        // text and would make existing stores unreadable.
        const string expected = "2mCHbGc0G2aV8lntBpzX4g==";
        Assert.Equal(expected, Convert.ToBase64String(QXB_AESEncryption.EncryptIntToBytes_AES(1, key, iv)));
        Assert.Equal(1, QXB_AESEncryption.DecryptIntFromBytes_AES(Convert.FromBase64String(expected), key, iv));

        // Through the layer the same value is stored as that text.
        var world = new World();
        world.Prefs = PreferencesStore.InMemory();
        world.Resources.Register("Config/SecurityConfig", new QXB_SecurityConfig { EnableEnc = true, EncKey = key, EncIV = iv });
        // A true is stored as the number 1, so it must give the same cipher text as the integer
        // above.
        PlayerPrefsQXB.SetBool("flag", true);
        Assert.Equal(expected, world.Prefs.GetString("flag", ""));
    }
}

public class RemoteCompletionTests
{
    /// <summary>
    /// Plays the part of the remote service: Complete converts each text by the type given under
    /// the same key and hands the result to the listeners.
    /// </summary>
    private sealed class FakeRemote : IRemoteConfigCompletion
    {
        public bool isRemoteConfigReady { get; private set; }
        public SceneEvent<Dictionary<string, object?>> onRemoteConfigComplete { get; } = new();

        public void Complete(Dictionary<string, string> texts, Dictionary<string, QXB_Enums.Types> types)
        {
            // Needs a type for each text; a key missing from the types throws before anything is
            // raised.
            var values = texts.ToDictionary(p => p.Key, p => (object?)QXB_Utility.ConvertStringToType(p.Value, types[p.Key]));
            // Listeners run before the ready flag is set, so a handler that checks it during the
            // event still sees false.
            onRemoteConfigComplete.Raise(values);
            isRemoteConfigReady = true;
        }
    }

    [Fact]
    public void A_wired_config_takes_the_converted_values_of_a_completed_fetch()
    {
        var config = new ConfigTests.QXB_SampleConfig();
        var remote = new FakeRemote();
        // Wired before the fetch completes, because the values are delivered through the event and
        // the fake doesn't repeat them for a later listener.
        remote.onRemoteConfigComplete.Wire(config.OnRemoteConfigFetched);
        remote.Complete(new() { ["Lives"] = "5", ["Speed"] = "0.25" }, new() { ["Lives"] = QXB_Enums.Types.Int, ["Speed"] = QXB_Enums.Types.Float });
        Assert.Equal((5, 0.25f, true), (config.Lives, config.Speed, config.remoteValuesFetched));
        Assert.True(remote.isRemoteConfigReady);
    }
}
