/*
 * Runs the engine's file helpers against real paths in a temporary folder made for each test case.
 * The constructor also writes a bait file, Place puts an obstacle where the engine expects its own
 * file, and the test then checks the reported result and re-reads the bait to see whether a link
 * was followed. Two tests use ordinary files instead, to show that refusing odd ones does not harm
 * normal creation, appending and locking. Cases that need Linux pipes or devices return early
 * elsewhere and so pass there without checking anything.
 */
using System.Diagnostics;
using System.Text;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests;

/// <summary>
/// The files the game writes or reads outside its atomic saves (the folder lock, the analytics record, the remote
/// values, content) with a link, a named pipe, a device or a folder put in their place: each is refused at once with
/// a log line, nothing is written through it and nothing waits on it.
/// </summary>
public sealed class CarefulFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, and the GUID keeps cases and parallel runs out
    /// of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zorvane-careful-" + Guid.NewGuid().ToString("N"));
    private readonly string _outside;

    public CarefulFilesTests()
    {
        Directory.CreateDirectory(_dir);
        _outside = Path.Combine(_dir, "outside.txt");
        File.WriteAllText(_outside, "someone else's file\n");
    }

    /// <summary>
    /// Recursive deletion removes links themselves without following them, so whatever a test left
    /// in the folder can go in one call.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>: "symlink" (to the outside file), "fifo",
    /// "folder"; a device path is returned as it is.</summary>
    private string Place(string kind, string path)
    {
        // A kind that matches no case is taken to be a path already, so nothing is created and the
        // path argument is ignored.
        switch (kind)
        {
            case "symlink": File.CreateSymbolicLink(path, _outside); return path;
            // The target does not exist, so an open that creates files through the link would
            // bring "nowhere" into being. Tests look for that file afterwards.
            case "dangling": File.CreateSymbolicLink(path, Path.Combine(_dir, "nowhere")); return path;
            case "fifo":
            {
                using Process mkfifo = Process.Start("mkfifo", path);
                // The wait comes first because ExitCode throws while the process is still running;
                // the limit keeps a stuck mkfifo from hanging the run.
                Assert.True(mkfifo.WaitForExit(5000));
                Assert.Equal(0, mkfifo.ExitCode);
                return path;
            }
            case "folder": Directory.CreateDirectory(path); return path;
            default: return kind;
        }
    }

    public static TheoryData<string> Kinds => new() { "symlink", "dangling", "fifo", "folder", "/dev/zero" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Opening_for_writing_refuses_anything_but_a_regular_file_in_both_modes(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (bool append in new[] { true, false })
        {
            // Each mode gets a path of its own, since the obstacle from the first round is still
            // there in the second. "/dev/zero" becomes "dev-zero-True", as its slashes would
            // otherwise name subfolders.
            string path = Place(kind, Path.Combine(_dir, $"{kind.Trim('/').Replace('/', '-')}-{append}"));
            using FileStream? file = DataFiles.TryOpenForWriting(path, append, out bool created, out string? problem);
            Assert.Null(file);
            Assert.False(created);
            Assert.False(string.IsNullOrEmpty(problem));
        }
        // Read after both modes, so either one writing or truncating through the link would show
        // up here.
        Assert.Equal("someone else's file\n", File.ReadAllText(_outside));
        Assert.False(File.Exists(Path.Combine(_dir, "nowhere")));
    }

    [Fact]
    public void Opening_for_writing_makes_a_missing_file_owner_only_and_never_truncates_one_that_exists()
    {
        string path = Path.Combine(_dir, "record");
        using (FileStream? made = DataFiles.TryOpenForWriting(path, append: true, out bool created, out _))
        {
            Assert.NotNull(made);
            Assert.True(created);
            made.Write("one\n"u8);
        }
        // Windows is left out because GetUnixFileMode is not supported there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        using (FileStream? again = DataFiles.TryOpenForWriting(path, append: true, out bool created, out _))
        {
            Assert.False(created);
            again!.Write("two\n"u8);
        }
        // Without append the file is opened at its existing content: "one\n" and "two\n" are 4 + 4
        // = 8 bytes. A mode that truncated would give 0 and lose the record.
        using (FileStream? plain = DataFiles.TryOpenForWriting(path, append: false, out bool created, out _))
        {
            Assert.False(created);
            Assert.Equal(8, plain!.Length);
        }
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("symlink")]
    [InlineData("dangling")]
    [InlineData("fifo")]
    public void A_lock_file_that_is_not_a_regular_file_is_left_alone_with_one_warning(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string folder = Path.Combine(_dir, "data-" + kind);
        Directory.CreateDirectory(folder);
        Place(kind, Path.Combine(folder, DataFolderLock.FileName));
        var log = new Log();
        // The result is still true, so a caller cannot tell from it that the lock file was passed
        // over; only the warning says so.
        Assert.True(DataFolderLock.TryHold(folder, log));
        Assert.Equal(1, log.Count(LogLevel.Warning, DataFolderLock.FileName));
        Assert.Equal("someone else's file\n", File.ReadAllText(_outside));
        Assert.False(File.Exists(Path.Combine(_dir, "nowhere")));
    }

    [Fact]
    public void An_existing_lock_file_keeps_its_content_and_a_new_one_gets_the_process_id()
    {
        string kept = Path.Combine(_dir, "data-kept");
        Directory.CreateDirectory(kept);
        File.WriteAllText(Path.Combine(kept, DataFolderLock.FileName), "notes of a person\n");
        // The lock must not write its process id over a file that already has content.
        Assert.True(DataFolderLock.TryHold(kept, new Log()));
        Assert.Equal("notes of a person\n", Unlocked(Path.Combine(kept, DataFolderLock.FileName)));

        string fresh = Path.Combine(_dir, "data-fresh");
        // The folder was not created beforehand, so TryHold has to make it as well as the lock
        // file.
        Assert.True(DataFolderLock.TryHold(fresh, new Log()));
        Assert.Equal(Environment.ProcessId + "\n", Unlocked(Path.Combine(fresh, DataFolderLock.FileName)));
    }

    /// <summary>The text of a file this process holds locked (read without asking for a lock of its own).</summary>
    private static string? Unlocked(string path)
    {
        // The read status is dropped because callers compare the text, and a failed read cannot
        // match what they expect.
        DataFiles.TryReadText(path, 1024, out string? text, out _);
        return text;
    }

    [Theory]
    [InlineData("symlink")]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("/dev/full")]
    public void The_analytics_record_refuses_anything_but_a_regular_file_and_keeps_events_in_memory(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var world = new World();
        // The service is given only a path, yet its error is looked up in this world's log, so the
        // world has to be current before the service is made.
        world.MakeCurrent();
        string path = Place(kind, Path.Combine(_dir, "analytics.jsonl"));
        var analytics = new LocalAnalyticsService(path);
        analytics.CustomEvent("first");
        analytics.CustomEvent("second");
        Assert.Equal(2, analytics.Events.Count);
        // Two events but one error: a record that cannot be opened is reported once, not once for
        // every event.
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "Analytics:"));
        Assert.Equal("someone else's file\n", File.ReadAllText(_outside));
    }

    [Fact]
    public void The_analytics_record_appends_to_a_regular_file()
    {
        string path = Path.Combine(_dir, "analytics.jsonl");
        File.WriteAllText(path, "{\"kind\":\"earlier\"}\n");
        var analytics = new LocalAnalyticsService(path);
        analytics.CustomEvent("now");
        // The earlier line ends in a newline, so an appended event becomes the second line;
        // overwriting would leave only one.
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"now\"", lines[1]);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("folder")]
    public void Remote_values_and_content_files_that_are_not_regular_files_are_one_error_and_no_values(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var world = new World();
        world.MakeCurrent();
        string path = Place(kind, Path.Combine(_dir, "remote-config.json"));
        var remote = new LocalRemoteValues(world, path);
        bool? ok = null;
        remote.Fetch(r => ok = r);
        world.Step(1f / 60f);
        // ok starts as null and Assert.False rejects null, so this also proves that the callback
        // has run by the end of the step.
        Assert.False(ok);
        Assert.Empty(remote.Values);
        // Counted before the reads below, so it covers the fetch alone.
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);

        Assert.Equal(DataFileRead.Bad, DataFiles.TryReadText(path, DataFiles.DefaultMaxTextBytes, out string? text, out _, Encoding.UTF8));
        Assert.Null(text);
        // A file that cannot be read gives an empty table rather than an exception or null.
        TermTable terms = TermTable.LoadCsv(path);
        Assert.Equal(0, terms.TermCount);
    }
}
