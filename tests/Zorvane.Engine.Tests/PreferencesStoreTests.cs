using System.Globalization;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zorvane-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private PreferencesStore Open() => new(_dir, _log);

    private string Main => Path.Combine(_dir, PreferencesStore.DefaultFileName);

    [Fact]
    public void Values_survive_a_new_instance_with_their_types()
    {
        PreferencesStore a = Open();
        a.SetInt("CurrentChapter", 3);
        a.SetInt("EnemyLevelByChapter0", -1);
        a.SetInt("", 42); // the empty key is a key
        a.SetFloat("volume", 0.1f);
        a.SetFloat("max", float.MaxValue);
        a.SetFloat("nan", float.NaN);
        a.SetString("Main Chest Slots 0 chestDataID", "ä \"quoted\"\n,line");
        a.SetString("DailyReward:UniqueOpened", "");
        a.SetInt("gone", 1);
        a.DeleteKey("gone");

        PreferencesStore b = Open();
        Assert.Equal(3, b.GetInt("CurrentChapter"));
        Assert.Equal(-1, b.GetInt("EnemyLevelByChapter0", 5));
        Assert.Equal(42, b.GetInt(""));
        Assert.Equal(0.1f, b.GetFloat("volume"));
        Assert.Equal(float.MaxValue, b.GetFloat("max"));
        Assert.True(float.IsNaN(b.GetFloat("nan")));
        Assert.Equal("ä \"quoted\"\n,line", b.GetString("Main Chest Slots 0 chestDataID"));
        Assert.True(b.HasKey("DailyReward:UniqueOpened"));
        Assert.Equal("", b.GetString("DailyReward:UniqueOpened", "default"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal(8, b.Count);
        Assert.Empty(_log.Entries);

        b.DeleteAll();
        Assert.Equal(0, Open().Count);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void Reading_with_another_type_gives_the_callers_default(string stored)
    {
        PreferencesStore s = PreferencesStore.InMemory();
        switch (stored)
        {
            case "int": s.SetInt("k", 1); break;
            case "float": s.SetFloat("k", 1f); break;
            default: s.SetString("k", "1"); break;
        }
        Assert.Equal(stored == "int" ? 1 : -7, s.GetInt("k", -7));
        Assert.Equal(stored == "float" ? 1f : -7f, s.GetFloat("k", -7f));
        Assert.Equal(stored == "string" ? "1" : "dflt", s.GetString("k", "dflt"));
        Assert.Equal(-7, s.GetInt("missing", -7));
    }

    [Fact]
    public void Every_change_writes_once_and_keeps_the_previous_copy()
    {
        PreferencesStore s = Open();
        s.SetInt("a", 1);
        s.SetInt("a", 2);
        Assert.Equal(2, s.WriteCount);
        s.SetInt("a", 2); // no change, no write
        Assert.Equal(2, s.WriteCount);
        using (s.Batch())
        {
            s.SetInt("b", 1);
            s.SetInt("c", 1);
        }
        Assert.Equal(3, s.WriteCount);
        s.Save();
        Assert.Equal(4, s.WriteCount);

        Assert.True(File.Exists(Main + ".bak"));
        Assert.False(File.Exists(Main + ".tmp"));
        File.Delete(Main);
        PreferencesStore fromBackup = Open(); // the previous copy: the same content, written one step earlier
        Assert.Equal(2, fromBackup.GetInt("a"));
        Assert.Equal(1, fromBackup.GetInt("c"));
        Assert.True(_log.Contains(LogLevel.Warning, "missing"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"version\": 1, \"entries\": [ { \"key\": \"a\", \"ty")]
    [InlineData("[]")]
    [InlineData("\0\0\0\0")]
    public void A_corrupt_main_file_is_logged_and_the_previous_copy_used_then_set_aside_on_the_next_write(string corrupt)
    {
        PreferencesStore s = Open();
        s.SetInt("coins", 10);
        s.SetInt("coins", 20);      // .bak now holds coins = 10
        File.WriteAllText(Main, corrupt);

        PreferencesStore reopened = Open();
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.True(_log.Contains(LogLevel.Error, Main));
        Assert.Equal(corrupt, File.ReadAllText(Main)); // untouched until a write

        reopened.SetInt("gems", 1);
        Assert.Equal(corrupt, File.ReadAllText(Main + ".corrupt"));
        PreferencesStore third = Open();
        Assert.Equal(10, third.GetInt("coins"));
        Assert.Equal(1, third.GetInt("gems"));
        File.Delete(Main);
        Assert.Equal(10, Open().GetInt("coins")); // the good copy was never overwritten by the bad one
    }

    [Fact]
    public void With_both_files_bad_the_store_starts_empty_and_keeps_the_bad_files()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Main, "{ broken");
        File.WriteAllText(Main + ".bak", "also broken");

        PreferencesStore s = Open();
        Assert.Equal(0, s.Count);
        Assert.True(_log.Contains(LogLevel.Error, Main + ".bak"));
        Assert.Equal("{ broken", File.ReadAllText(Main));
        Assert.Equal("also broken", File.ReadAllText(Main + ".bak"));

        s.SetInt("fresh", 1);
        Assert.Equal("{ broken", File.ReadAllText(Main + ".corrupt"));
        Assert.Equal("also broken", File.ReadAllText(Main + ".bak.corrupt"));
        Assert.Equal(1, Open().GetInt("fresh"));
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_loses_nothing()
    {
        PreferencesStore s = Open();
        s.SetInt("CurrentChapter", 2);
        s.SetString("name", "kept");
        // The next write died half-way through the temporary file.
        File.WriteAllText(Main + ".tmp", "{\"version\":1,\"entries\":[{\"key\":\"CurrentChapter\",\"type\":\"int\",\"val");

        PreferencesStore after = Open();
        Assert.Equal(2, after.GetInt("CurrentChapter"));
        Assert.Equal("kept", after.GetString("name"));
        Assert.Empty(_log.Entries);

        after.SetInt("CurrentChapter", 3); // the stale temporary file is simply overwritten
        Assert.Equal(3, Open().GetInt("CurrentChapter"));
    }

    [Fact]
    public void Numbers_are_written_in_the_invariant_culture_under_a_comma_decimal_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            PreferencesStore s = Open();
            s.SetFloat("volume", 0.5f);
            s.SetFloat("big", 1234567.5f);
            s.SetFloat("inf", float.NegativeInfinity);
            string text = File.ReadAllText(Main);
            Assert.Contains("0.5", text);
            Assert.DoesNotContain("0,5", text);

            PreferencesStore b = Open();
            Assert.Equal(0.5f, b.GetFloat("volume"));
            Assert.Equal(1234567.5f, b.GetFloat("big"));
            Assert.Equal(float.NegativeInfinity, b.GetFloat("inf"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Malformed_entries_are_skipped_with_a_warning_and_the_rest_kept()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Main, """
            { "version": 1, "entries": [
              { "key": "ok", "type": "int", "value": 5 },
              { "key": "huge", "type": "int", "value": 99999999999 },
              { "key": "odd", "type": "bool", "value": true },
              { "type": "int", "value": 1 }
            ] }
            """);
        PreferencesStore s = Open();
        Assert.Equal(5, s.GetInt("ok"));
        Assert.Equal(1, s.Count);
        Assert.True(_log.Contains(LogLevel.Warning, "skipped 3"));
    }

    [Fact]
    public void An_unwritable_location_is_logged_and_values_stay_in_memory()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "not-a-dir");
        File.WriteAllText(blocker, "x");
        var s = new PreferencesStore(blocker, _log);
        s.SetInt("a", 1);
        Assert.Equal(1, s.GetInt("a"));
        Assert.True(_log.Contains(LogLevel.Error, "could not write"));
    }

    [Fact]
    public void The_world_reaches_a_replaceable_store_and_the_default_location_follows_the_environment()
    {
        var world = new World();
        PreferencesStore mem = PreferencesStore.InMemory();
        world.Prefs = mem;
        world.Prefs.SetInt("JoystickTutorial", 1);
        Assert.Equal(1, mem.GetInt("JoystickTutorial"));

        string? saved = Environment.GetEnvironmentVariable("ZORVANE_DATA_DIR");
        try
        {
            Environment.SetEnvironmentVariable("ZORVANE_DATA_DIR", _dir);
            Assert.Equal(_dir, PreferencesStore.DefaultDirectory);
            Environment.SetEnvironmentVariable("ZORVANE_DATA_DIR", null);
            Assert.EndsWith("Zorvane", PreferencesStore.DefaultDirectory);
        }
        finally
        {
            Environment.SetEnvironmentVariable("ZORVANE_DATA_DIR", saved);
        }
    }

    [Fact]
    public void A_few_hundred_keys_write_quickly_enough_for_saving_at_each_change()
    {
        PreferencesStore s = Open();
        s.FlushToDisk = false; // measure the store's own cost, not the test machine's disk
        for (int i = 0; i < 300; i++) s.SetString("key " + i, "value " + i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) s.SetInt("key 0", i);
        long perWrite = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
        Assert.Equal(300, Open().Count);
        Assert.True(perWrite < 16 * 1024, $"{perWrite} bytes allocated per write");
    }
}
