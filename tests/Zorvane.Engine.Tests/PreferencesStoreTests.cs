/*
 * Checks how PreferencesStore keeps typed key/value pairs on disk: round trips, the backup copy,
 * recovery from damaged or foreign files, folder locking and write failures. Most tests share one
 * pattern: write through one store, change or plant files beside the main file, then open a second
 * store on the same folder and read back what reached the disk. This works because a set call has
 * finished its write when it returns, so the files can be inspected on the next line. The folder
 * and the log are fields of the test class, and xUnit builds a new instance for each test case, so
 * cases do not see each other's files or log entries.
 */
using System.Globalization;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder. Tests that plant files before the first store
    /// opens must create the folder themselves; in the others the store creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zorvane-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by the stores that a test opens through Open(), so assertions on counts or on an
    /// empty log cover the whole test and not just the latest store.
    /// </summary>
    private readonly Log _log = new();

    /// <summary>
    /// xUnit calls this after each test case. The existence check is needed because tests that use
    /// only an in-memory store never create the folder, and Directory.Delete throws on a missing
    /// path.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A further call in the same test stands for a restart of the game: the new instance knows
    /// only what the files hold. Earlier instances stay open, so this also relies on one process
    /// being able to open the same folder repeatedly.
    /// </summary>
    private PreferencesStore Open() => new(_dir, _log);

    private string Main => Path.Combine(_dir, PreferencesStore.DefaultFileName);

    [Fact]
    public void Values_survive_a_new_instance_with_their_types()
    {
        PreferencesStore a = Open();
        a.SetInt("CurrentChapter", 3);
        a.SetInt("EnemyLevelByChapter0", -1);
        a.SetInt("", 42); // the empty key is a key
        // 0.1f has no exact binary form, so the exact comparison below fails if the text form
        // drops digits. NaN two lines down is harder still, because JSON has no number literal for
        // it.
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
        // Nine keys were set and one was deleted, which leaves eight; the empty key and the key
        // with an empty value both count.
        Assert.Equal(8, b.Count);
        Assert.Empty(_log.Entries);

        // A third instance sees zero entries, so clearing must reach the disk and not just the
        // memory of this instance.
        b.DeleteAll();
        Assert.Equal(0, Open().Count);
    }

    /// <summary>
    /// There is no conversion between types, even where one looks harmless. With "float" stored as
    /// 1f, GetInt returns -7, GetFloat returns 1 and GetString returns "dflt"; the string "1" is
    /// likewise not parsed as a number.
    /// </summary>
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
        // Two changes inside the batch cost a single write, made when the batch is disposed: the
        // count goes from 2 to 3, not to 4.
        using (s.Batch())
        {
            s.SetInt("b", 1);
            s.SetInt("c", 1);
        }
        Assert.Equal(3, s.WriteCount);
        // Save writes even though nothing changed. The backup check below depends on it: the
        // backup is one write behind, so without this call it would hold the state before the
        // batch and have no "c".
        s.Save();
        Assert.Equal(4, s.WriteCount);

        Assert.True(File.Exists(Main + ".bak"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        File.Delete(Main);
        PreferencesStore fromBackup = Open(); // the previous copy: the same content, written one step earlier
        Assert.Equal(2, fromBackup.GetInt("a"));
        Assert.Equal(1, fromBackup.GetInt("c"));
        // A main file that is absent is reported as a warning, while one that is present but
        // unreadable is reported as an error, as the next test shows.
        Assert.True(_log.Contains(LogLevel.Warning, "missing"));
    }

    /// <summary>
    /// Four kinds of damage: an empty file, JSON cut off in the middle of an entry, valid JSON
    /// whose root is an array instead of an object, and zero bytes that are not JSON at all.
    /// </summary>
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

        // This write starts from the recovered state, so the new main file holds coins = 10 and
        // gems = 1. The damaged file moves to .corrupt instead of becoming the backup, which would
        // have destroyed the last readable copy.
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

        // The first write has to move both unreadable files out of the way, each under its own
        // name, before new content takes the main name.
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
        // A leftover temporary file is not a reason to distrust the main file, so opening ignores
        // it without even a warning.
        Assert.Empty(_log.Entries);

        after.SetInt("CurrentChapter", 3); // the stale temporary file is removed, never renamed into place
        Assert.Equal(3, Open().GetInt("CurrentChapter"));
        Assert.False(File.Exists(Main + ".tmp"));
    }

    [Fact]
    public void Numbers_are_written_in_the_invariant_culture_under_a_comma_decimal_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would write 0.5 as "0,5", which breaks the JSON number. The stores
            // are opened and read back under this culture too, so parsing is covered as well as
            // writing.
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

    /// <summary>
    /// Each case is unreadable in its own way: 99999999999 is above int.MaxValue (2147483647), 1e39
    /// is above float.MaxValue (about 3.4e38), "bool" and "int64" are unknown types, one entry has
    /// no key and one is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{ "key": "huge", "type": "int", "value": 99999999999 }""")]
    [InlineData("""{ "key": "far", "type": "float", "value": 1e39 }""")]
    [InlineData("""{ "key": "odd", "type": "bool", "value": true }""")]
    [InlineData("""{ "key": "later", "type": "int64", "value": 5, "extra": [1, 2] }""")]
    [InlineData("""{ "type": "int", "value": 1 }""")]
    [InlineData("42")]
    public void Entries_this_version_cannot_read_are_kept_verbatim_through_every_write(string unread)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Main, $$"""{ "version": 1, "entries": [ { "key": "ok", "type": "int", "value": 5 }, {{unread}} ], "meta": { "by": "later" } }""");
        string compact = Compact(unread);

        PreferencesStore s = Open();
        Assert.Equal(5, s.GetInt("ok"));
        // A kept entry is carried along for writing but is not visible as a value, so only "ok" is
        // counted.
        Assert.Equal(1, s.Count);
        Assert.Equal(1, _log.Count(LogLevel.Warning, "kept unchanged"));
        s.SetInt("ok", 6);
        s.SetInt("new", 1);

        // Two ordinary starts later the entry is still there, byte for byte, and so is the unknown property.
        PreferencesStore again = Open();
        // The second store had to load the kept entry from a file the first store wrote, so this
        // write proves that it survives repeated load and save cycles, not just one.
        again.SetInt("new", 2);
        string text = File.ReadAllText(Main);
        Assert.Contains(compact, Compact(text));
        Assert.Contains("\"meta\":{\"by\":\"later\"}", Compact(text));
        Assert.Equal((6, 2), (Open().GetInt("ok"), Open().GetInt("new")));
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_new_value_or_a_deletion_supersedes_a_kept_entry_of_the_same_key()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Main, """{ "version": 1, "entries": [ { "key": "a", "type": "bool", "value": true }, { "key": "b", "type": "bool", "value": false } ] }""");
        PreferencesStore s = Open();
        Assert.False(s.HasKey("a"));
        s.SetInt("a", 3);
        // "b" is not readable as a value, yet deleting it must still drop the kept entry and write
        // the file. Otherwise the old entry would come back on each later write.
        s.DeleteKey("b");
        string text = File.ReadAllText(Main);
        Assert.DoesNotContain("bool", text);
        Assert.Equal(3, Open().GetInt("a"));
    }

    /// <summary>
    /// The file is readable enough to yield coins = 7, but rewriting it could lose data. A version
    /// other than 1, whether a higher number or a string, gives the tag "newer"; a repeated
    /// "entries" list gives "duplicate". With version 1 followed by 3, the file is treated as
    /// format 3.
    /// </summary>
    [Theory]
    [InlineData("""{ "version": 2, "entries": [ { "key": "coins", "type": "int", "value": 7 } ] }""", "newer", "format 2")]
    [InlineData("""{ "version": "2.0", "entries": [ { "key": "coins", "type": "int", "value": 7 } ] }""", "newer", "format version")]
    [InlineData("""{ "version": 1, "entries": [ { "key": "gems", "type": "int", "value": 1 } ], "entries": [ { "key": "coins", "type": "int", "value": 7 } ] }""", "duplicate", "more than once")]
    [InlineData("""{ "version": 1, "version": 3, "entries": [ { "key": "coins", "type": "int", "value": 7 } ] }""", "newer", "format 3")]
    public void A_file_that_must_not_be_written_over_is_read_then_set_aside_before_the_first_write(string content, string tag, string said)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Main, content);

        PreferencesStore s = Open();
        Assert.Equal(7, s.GetInt("coins"));
        Assert.Equal(1, _log.Count(LogLevel.Warning, said));
        Assert.Equal(content, File.ReadAllText(Main)); // untouched until a write

        s.SetInt("coins", 8);
        Assert.Equal(content, File.ReadAllText($"{Main}.{tag}"));
        Assert.Equal(8, Open().GetInt("coins"));
        if (tag == "duplicate") Assert.Equal(1, Open().GetInt("gems"));   // the entries of both lists were taken
        // An ordinary write turns the previous main file into the backup. Here that file was
        // renamed to its tag, so after a single write no backup exists.
        Assert.False(File.Exists(Main + ".bak"));                         // the set-aside file never became the backup
    }

    [Fact]
    public void Every_copy_set_aside_has_a_name_of_its_own()
    {
        PreferencesStore s = Open();
        s.SetInt("coins", 1);
        s.SetInt("coins", 2);
        string[] corruptions = ["{ first", "{ second", "{ third"];
        // Each round falls back to the backup, which holds only coins = 1. Setting gems is
        // therefore a real change each time and triggers the write that sets the bad file aside;
        // an unchanged value would write nothing and leave it in place. The second and third
        // copies get the suffixes -2 and -3, so none replaces an earlier one.
        foreach (string bad in corruptions)
        {
            File.WriteAllText(Main, bad);
            Open().SetInt("gems", 1);
        }
        Assert.Equal("{ first", File.ReadAllText(Main + ".corrupt"));
        Assert.Equal("{ second", File.ReadAllText(Main + ".corrupt-2"));
        Assert.Equal("{ third", File.ReadAllText(Main + ".corrupt-3"));
        Assert.Equal(1, Open().GetInt("gems"));
    }

    /// <summary>
    /// Public because the public theory method below takes it as a parameter, and C# requires a
    /// parameter type to be at least as accessible as the method.
    /// </summary>
    public enum Hostile { Pipe, LinkToZero, Oversized, Folder }

    [Theory]
    [InlineData(Hostile.Pipe)]
    [InlineData(Hostile.LinkToZero)]
    [InlineData(Hostile.Oversized)]
    [InlineData(Hostile.Folder)]
    public async Task Something_other_than_a_small_regular_file_is_refused_at_once_and_the_previous_copy_used(Hostile kind)
    {
        // On other systems the test returns here and counts as passed without checking anything.
        if (!OperatingSystem.IsLinux()) return; // pipes and /dev/zero are what a hostile folder holds on Linux
        PreferencesStore s = Open();
        s.SetInt("coins", 10);
        s.SetInt("coins", 20); // .bak holds 10
        File.Delete(Main);
        switch (kind)
        {
            // C# has no octal literals: 0x180 is octal 600, read and write for the owner. Opening
            // a pipe for reading normally blocks until a writer appears, which is the hang this
            // case guards against.
            case Hostile.Pipe: Assert.Equal(0, mkfifo(Main, 0x180)); break;
            case Hostile.LinkToZero: File.CreateSymbolicLink(Main, "/dev/zero"); break;
            case Hostile.Oversized:
                // One byte over the limit is enough. SetLength gives the file its size without the
                // test having to write the content.
                using (var fs = new FileStream(Main, FileMode.CreateNew)) fs.SetLength(PreferencesStore.MaxFileBytes + 1);
                break;
            case Hostile.Folder: Directory.CreateDirectory(Main); break;
        }

        // Bounded so that a regression fails instead of hanging the run; the open itself returns at once.
        (PreferencesStore reopened, long allocated) = await Task.Run(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            PreferencesStore opened = Open();
            return (opened, GC.GetAllocatedBytesForCurrentThread() - before);
        }).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(10, reopened.GetInt("coins"));
        Assert.True(_log.Contains(LogLevel.Error, Main));
        // Reading /dev/zero never reaches an end, so a low allocation total shows that the content
        // was not read in before it was refused.
        Assert.True(allocated < 1024 * 1024, $"{allocated} bytes allocated to refuse it");

        reopened.SetInt("gems", 1);
        // The set-aside step renames whatever occupies the main name, and for the Folder case that
        // is a directory, which File.Exists does not report.
        Assert.True(File.Exists(Main + ".corrupt") || Directory.Exists(Main + ".corrupt"));
        Assert.Equal(1, Open().GetInt("gems"));
    }

    [Fact]
    public void Writes_go_through_fresh_owner_only_files_and_never_follow_a_planted_link()
    {
        Directory.CreateDirectory(_dir);
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "not yours");
        // Writing through this link would overwrite victim.txt. The text check below shows that
        // the store removes the link itself and leaves its target alone.
        File.CreateSymbolicLink(Main + ".tmp", victim);   // where earlier versions put their temporary file

        PreferencesStore s = Open();
        s.SetInt("a", 1);
        s.SetInt("a", 2);
        Assert.Equal("not yours", File.ReadAllText(victim));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));  // the stale link is gone, no temporary file is left
        Assert.Equal(2, Open().GetInt("a"));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Main));
        }
    }

    [Fact]
    public void A_second_game_on_the_same_folder_warns_once_and_runs_on_an_in_memory_copy()
    {
        PreferencesStore first = Open();
        first.SetInt("coins", 10);
        string[] filesBefore = Directory.GetFiles(_dir).Order().ToArray();
        byte[] mainBefore = File.ReadAllBytes(Main);

        // Another process holds the folder: its lock is taken by a handle this process did not open through the store.
        string otherDir = Path.Combine(_dir, "shared");
        Directory.CreateDirectory(otherDir);
        File.Copy(Main, Path.Combine(otherDir, PreferencesStore.DefaultFileName));
        // FileShare.None makes the store's own attempt to take the lock fail. The handle must stay
        // open until the method ends, since releasing it earlier would let a store claim the
        // folder.
        using var otherGame = new FileStream(Path.Combine(otherDir, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        byte[] sharedBefore = File.ReadAllBytes(Path.Combine(otherDir, PreferencesStore.DefaultFileName));

        var second = new PreferencesStore(otherDir, _log);
        var third = new PreferencesStore(otherDir, _log);
        Assert.False(second.WritesToDisk);
        Assert.Equal(10, second.GetInt("coins"));          // read from the folder
        second.SetInt("coins", 99);
        second.Save();
        Assert.Equal(99, second.GetInt("coins"));          // kept in memory
        Assert.Equal(10, third.GetInt("coins"));
        Assert.Equal(0, second.WriteCount);
        // Two stores were refused the same folder but only one warning appears, so the notice is
        // given per folder and not per instance.
        Assert.Equal(1, _log.Count(LogLevel.Warning, "in use by another running game"));
        Assert.Equal(sharedBefore, File.ReadAllBytes(Path.Combine(otherDir, PreferencesStore.DefaultFileName)));
        // The exact list shows that no backup, temporary or set-aside file was created by the
        // stores that had no lock.
        Assert.Equal([PreferencesStore.DefaultFileName, DataFolderLock.FileName], Directory.GetFiles(otherDir).Select(f => Path.GetFileName(f)).Order().ToArray());

        Assert.True(first.WritesToDisk);                   // the folder this process holds is untouched by all that
        // GetFiles does not descend into subfolders, so the "shared" folder created above does not
        // disturb this comparison.
        Assert.Equal(filesBefore, Directory.GetFiles(_dir).Order().ToArray());
        Assert.Equal(mainBefore, File.ReadAllBytes(Main));
    }

    /// <summary>
    /// Time moves only when a test adds to Ticks. The frequency equals TimeSpan's tick rate, so
    /// adding TimeSpan.FromSeconds(61).Ticks advances the clock by exactly 61 seconds.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        public long Ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Ticks;
    }

    [Fact]
    public void A_write_failure_that_persists_is_logged_once_then_summed_up_now_and_then()
    {
        Directory.CreateDirectory(_dir);
        string place = Path.Combine(_dir, "disk");
        File.WriteAllText(place, "a file where the folder should be"); // every write fails, as on a full disk
        var clock = new ManualClock();
        var s = new PreferencesStore(place, _log) { Clock = clock, FlushToDisk = false };

        // Each value differs from the one before, so all 2000 calls attempt a write and fail. The
        // first failure is logged and the other 1999 are only counted, as the clock stands still.
        for (int i = 0; i < 2000; i++) s.SetInt("frame", i);
        Assert.Equal(1999, s.GetInt("frame"));
        Assert.Equal(1, _log.Count(LogLevel.Error, "could not write"));
        Assert.Single(_log.Entries);

        clock.Ticks += TimeSpan.FromSeconds(61).Ticks;
        // This is failed write number 2001. The summary says 2000 because it covers the 1999
        // silent failures plus this one. The next failure is silent again, since no time has
        // passed since the summary.
        s.SetInt("frame", -1);
        Assert.Equal(2, _log.Entries.Count);
        Assert.True(_log.Contains(LogLevel.Error, "2000 more writes"));
        s.SetInt("frame", -2);
        Assert.Equal(2, _log.Entries.Count);

        // With the blocking file gone the store can create its folder. No reopening is needed: the
        // next change writes the full state held in memory and logs the recovery once.
        File.Delete(place);                                 // space again: the next write lands, with everything
        s.SetInt("frame", -3);
        Assert.True(_log.Contains(LogLevel.Info, "written again"));
        Assert.Equal(-3, new PreferencesStore(place, _log).GetInt("frame"));
    }

    /// <summary>
    /// Lets JSON texts be compared regardless of layout. It also strips whitespace inside string
    /// values, so the compared samples must not rely on any.
    /// </summary>
    private static string Compact(string json) => string.Concat(json.Where(c => !char.IsWhiteSpace(c)));

    /// <summary>
    /// .NET has no managed call for creating a named pipe at a given path on Unix. The native
    /// function is looked up at the first call, so the declaration does no harm on systems where
    /// the test returns early.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);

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
        // The world keeps a reference to the store it is given, so a value set through world.Prefs
        // is visible in mem.
        world.Prefs = mem;
        world.Prefs.SetInt("JoystickTutorial", 1);
        Assert.Equal(1, mem.GetInt("JoystickTutorial"));

        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even if an assertion fails. Setting it to null removes it, which exposes the
        // fallback location.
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
        // "key 0" held a string until now, so even the first pass with 0 is a change of type and
        // value. All 20 passes therefore write, and the key count stays at 300.
        for (int i = 0; i < 20; i++) s.SetInt("key 0", i);
        long perWrite = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
        Assert.Equal(300, Open().Count);
        // For scale, 300 entries of about 50 characters make some 30,000 bytes as one .NET string,
        // so building the file text that way on each write would already break the limit of
        // 16,384.
        Assert.True(perWrite < 16 * 1024, $"{perWrite} bytes allocated per write");
    }
}
