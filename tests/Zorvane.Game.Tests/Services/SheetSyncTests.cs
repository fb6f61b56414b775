/*
 * Fills the two config lists from sheet text and checks what a good, failed or missing answer
 * leaves behind. NewWorld swaps in a canned or offline transport and an empty copies folder;
 * Previous supplies a list with one old row, so a kept list can be told from a replaced one. Tests
 * then call Sync and judge its return value, the rows and the world's log. SheetSyncCommandTests
 * drives SheetSyncCommand.Run instead and judges its exit number, message and output file. Both
 * classes work in a temporary folder made in the constructor and deleted in Dispose.
 */
using System.Net;
using System.Text;
using quillmoor.googlesheet;
using Zorvane.Engine;
using Zorvane.Game.Services;

namespace Zorvane.Game.Tests.Services;

/// <summary>An in-process transport: every request gets the answer the test set, after an optional delay.</summary>
internal sealed class CannedHandler(HttpStatusCode status, byte[] body, TimeSpan delay = default, string? mediaType = "text/csv") : HttpMessageHandler
{
    /// <summary>
    /// Written under a lock because a transport may be called from several threads; it is read
    /// without one once Sync has returned.
    /// </summary>
    public List<Uri> Requests { get; } = new();

    public static CannedHandler Text(HttpStatusCode status, string body, TimeSpan delay = default, string? mediaType = "text/csv") =>
        new(status, Encoding.UTF8.GetBytes(body), delay, mediaType);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Noted before the delay, so a request that is cancelled while waiting is still listed.
        lock (Requests) Requests.Add(request.RequestUri!);
        // The wait takes the caller's token, so a client that gives up after 300 ms ends a 2000 ms
        // delay early and no answer is built.
        if (delay > TimeSpan.Zero) await Task.Delay(delay, cancellationToken);
        var content = new ByteArrayContent(body);
        // ByteArrayContent sets no content type by itself, so a null mediaType gives an answer
        // without that header.
        if (mediaType is not null) content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(mediaType);
        return new HttpResponseMessage(status) { Content = content };
    }
}

/// <summary>The sheet-synced lists against a transport that answers, fails, stalls or floods, and offline.</summary>
public sealed class SheetSyncTests : IDisposable
{
    /// <summary>
    /// Row 1 names the fields and row 2 only describes them, so a sync of this text yields two
    /// characters. Semicolons split one cell into a list: 100;200;400 becomes three upgrade costs.
    /// </summary>
    private const string Characters = "characterName,hp,unlockType,upgradeCost\r\nwho,hp,how,costs\r\nSoldier,120,Free,100;200;400\r\nHealer,90,Gem,5\r\n";
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test its own folder and
    /// no copy written by one can feed another.
    /// </summary>
    private readonly string _copies = Path.Combine(Path.GetTempPath(), "zorvane-sheets-" + Guid.NewGuid().ToString("N"));

    public SheetSyncTests() => Directory.CreateDirectory(_copies);

    public void Dispose() => Directory.Delete(_copies, recursive: true);

    /// <summary>
    /// The copies folder starts empty, so a local copy can fill a list only when the test has
    /// written one. A test that lets the transport stall passes a short timeout to keep the run
    /// quick.
    /// </summary>
    private World NewWorld(HttpMessageHandler handler, TimeSpan? timeout = null)
    {
        var world = new World();
        world.System<PlatformServices>().Http = new HttpTextClient(world, handler, timeout ?? TimeSpan.FromSeconds(5));
        world.System<SheetSources>().LocalCopyFolder = _copies;
        return world;
    }

    /// <summary>
    /// The single row named Old is the marker: finding it after Sync means the list was left alone.
    /// </summary>
    private static CharacterConfigList Previous() => new()
    {
        sheetId = "Characters",
        gridId = "0",
        characters = [new CharacterConfig { characterName = "Old" }],
    };

    private static string[] Lines(World world, LogLevel level) =>
        world.Log.Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    [Fact]
    public void An_answer_replaces_the_list_and_the_address_carries_the_escaped_ids()
    {
        var handler = CannedHandler.Text(HttpStatusCode.OK, Characters);
        World world = NewWorld(handler);
        CharacterConfigList list = Previous();
        // Both characters need escaping: a raw ampersand would end the key parameter and start
        // another one.
        list.sheetId = "a b&c";
        Assert.True(list.Sync());
        Assert.Equal(["Soldier", "Healer"], list.characters.Select(c => c.characterName));
        Assert.Equal([100, 200, 400], list.characters[0].upgradeCost);
        Assert.Equal(UnlockType.Gem, list.characters[1].unlockType);
        // Single also requires that one Sync sent exactly one request.
        Assert.Equal("/spreadsheet/ccc?key=a%20b%26c&usp=sharing&output=csv&id=KEY&gid=0", handler.Requests.Single().PathAndQuery);
        Assert.Empty(Lines(world, LogLevel.Error));
    }

    public static TheoryData<HttpStatusCode, int, int, string> Failures => new()
    {
        // status, body size in bytes, delay in ms, what the error says
        { HttpStatusCode.NotFound, 10, 0, "status 404" },
        { HttpStatusCode.InternalServerError, 10, 0, "status 500" },
        { HttpStatusCode.OK, 10, 2000, "timed out" },
        { HttpStatusCode.OK, 3 * 1024 * 1024, 0, "more than 2097152" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_is_one_error_and_keeps_the_list(HttpStatusCode status, int size, int delayMs, string reason)
    {
        // PadRight only lengthens, so a size of 10 leaves the valid text whole and those cases
        // fail by status or delay, not by content. The last case pads to 3 * 1024 * 1024 = 3145728
        // one-byte characters, above the limit of 2097152.
        byte[] body = Encoding.UTF8.GetBytes(Characters.PadRight(size, 'x'));
        World world = NewWorld(new CannedHandler(status, body, TimeSpan.FromMilliseconds(delayMs)), TimeSpan.FromMilliseconds(300));
        CharacterConfigList list = Previous();
        Assert.False(list.Sync());
        Assert.Equal("Old", Assert.Single(list.characters).characterName);
        string error = Assert.Single(Lines(world, LogLevel.Error));
        // The error has to name the address as well as the reason, so that the log alone tells
        // which tab failed.
        Assert.Contains(ReadGoogleSheets.ExportAddress("Characters", "0"), error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Offline_the_local_copy_fills_the_list_with_one_warning()
    {
        // A local copy is found by its name, the sheet id and the grid id joined by an underscore.
        File.WriteAllText(Path.Combine(_copies, "Characters_0.csv"), Characters);
        World world = NewWorld(new OfflineHttpHandler());
        CharacterConfigList list = Previous();
        Assert.True(list.Sync());
        Assert.Equal(2, list.characters.Count);
        // The fallback succeeds but is not silent: one warning names the copy, since its rows may
        // be older than the sheet's.
        string warning = Assert.Single(Lines(world, LogLevel.Warning));
        Assert.Contains("Characters_0.csv", warning);
        Assert.Empty(Lines(world, LogLevel.Error));
    }

    [Fact]
    public void Offline_without_a_copy_is_one_error()
    {
        World world = NewWorld(new OfflineHttpHandler());
        // The other list type follows the same rule: with neither network nor copy, Sync returns
        // false and the old row stays.
        var list = new ItemConfigList { sheetId = "Items", gridId = "0", items = [new ItemConfig { name = "Old" }] };
        Assert.False(list.Sync());
        Assert.Equal("Old", Assert.Single(list.items).name);
        Assert.Single(Lines(world, LogLevel.Error));
    }

    // Answers with status 200 that are not the tab: a sign-in page, an answer of no stated type, an empty answer, a
    // header only, a header and its description row.
    [Theory]
    [InlineData("<html><body>Sign in</body></html>", "text/html", "'text/html', not CSV")]
    [InlineData(Characters, null, "no stated type")]
    [InlineData("", "text/csv", "no data rows")]
    [InlineData("", "text/plain", "no data rows")]
    [InlineData("characterName,hp\r\n", "text/csv", "no data rows")]
    [InlineData("characterName,hp\r\nwho,hp\r\n", "text/csv", "no data rows")]
    public void An_answer_that_is_not_a_tab_with_rows_keeps_the_list(string body, string? mediaType, string reason)
    {
        // The status is 200 throughout, so the refusal must come from the type or the content. An
        // empty text/plain answer is reported for its missing rows, which shows that this type
        // passes the type check, while text/html does not.
        World world = NewWorld(CannedHandler.Text(HttpStatusCode.OK, body, mediaType: mediaType));
        CharacterConfigList list = Previous();
        Assert.False(list.Sync());
        Assert.Equal("Old", Assert.Single(list.characters).characterName);
        // One error line with the reason is enough here; the number of error lines is not fixed.
        Assert.Contains(Lines(world, LogLevel.Error), e => e.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void The_logged_answer_is_cut_to_its_first_characters_and_its_length()
    {
        // Five characters of header and line end plus 5000 make 5005, the full length the log line
        // must state although it shows only the beginning.
        string big = "a,b\r\n" + new string('z', 5000);
        World world = NewWorld(CannedHandler.Text(HttpStatusCode.OK, big));
        // Called directly with a callback that ignores the text, because only the logging of the
        // raw answer matters here.
        ReadGoogleSheets.LoadWebClient("https://sheets.zorvane.invalid/x", _ => { });
        string line = Assert.Single(Lines(world, LogLevel.Info), l => l.Contains("answer of"));
        Assert.Contains($"({big.Length} characters)", line);
        // The 200 leave room for the words around the cut answer; logging the whole text would go
        // past them.
        Assert.True(line.Length < ReadGoogleSheets.LoggedAnswerChars + 200);
    }

    [Fact]
    public void The_shipped_copies_fill_both_lists_offline()
    {
        // A plain World, without NewWorld, keeps its own transport and copy folder, so this test
        // reads the content that ships with the game.
        var world = new World();
        var characters = new CharacterConfigList { sheetId = "Characters", gridId = "0" };
        var items = new ItemConfigList { sheetId = "Items", gridId = "0" };
        Assert.True(characters.Sync());
        Assert.True(items.Sync());
        Assert.Equal(["Soldier", "Engineer", "Healer"], characters.characters.Select(c => c.characterName));
        Assert.All(characters.characters, c => Assert.Equal([100, 200, 400], c.upgradeCost));
        // Names and order are compared exactly as the shipped rows have them, so an edit to that
        // CSV has to be matched here.
        Assert.Equal(["Move Speed", "Max Health", "Damage", "Engineering Speed", "Heling Efficiency", "Turret", "Heal"],
            items.items.Select(i => i.name));
        Assert.Empty(Lines(world, LogLevel.Error));
    }

    [Fact]
    public void Opening_the_sheet_goes_to_its_edit_page()
    {
        var world = new World();
        var opener = new DesktopUrlOpener();
        // The opener keeps the addresses it is given in Opened, which is where the test reads the
        // result.
        world.System<PlatformServices>().UrlOpener = opener;
        new ItemConfigList { sheetId = "Items", gridId = "7" }.Open();
        Assert.Equal("https://sheets.zorvane.invalid/spreadsheets/d/Items/edit#gid=7", Assert.Single(opener.Opened));
    }
}

/// <summary>The headless sync command: the written file loads back as the asset; a broken CSV writes nothing.</summary>
public sealed class SheetSyncCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zorvane-sync-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The Config subfolder must exist beforehand because one test writes its output there, at the
    /// place from which a resource path can load it.
    /// </summary>
    public SheetSyncCommandTests() => Directory.CreateDirectory(Path.Combine(_dir, "Config"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Offline_sync_writes_the_shipped_rows_and_the_file_loads_back()
    {
        var world = new World();
        string output = Path.Combine(_dir, "Config", "ItemConfigList.json");
        // With null for the CSV path the command takes its rows from the normal sync, which
        // offline means the shipped copy. Zero is the exit number for success.
        Assert.Equal(0, SheetSyncCommand.Run(world, "items", null, output, out string message));
        Assert.Contains("7 rows", message);
        // A second World with its content root on the temporary folder has to read the written
        // file, so rows held in memory by the first one cannot pass the test.
        var reader = new World();
        reader.Resources.ContentRoot = _dir;
        ItemConfigList? loaded = reader.Resources.Load<ItemConfigList>("Config/ItemConfigList");
        Assert.NotNull(loaded);
        Assert.Equal("Items", loaded.sheetId);
        Assert.Equal(UnlockType.Gem, loaded.items.Single(i => i.name == "Turret").costType);
    }

    [Fact]
    public void A_csv_without_data_rows_fails_and_writes_nothing()
    {
        var world = new World();
        string csv = Path.Combine(_dir, "empty.csv");
        // A header and its description row, with nothing after them, count as no data.
        File.WriteAllText(csv, "characterName,hp\r\nwho,hp\r\n");
        string output = Path.Combine(_dir, "out.json");
        Assert.Equal(1, SheetSyncCommand.Run(world, "characters", csv, output, out _));
        Assert.False(File.Exists(output));
    }

    // What may stand at --csv: a pipe and an endless device are refused at once, never waited on or read without end.
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public void A_csv_that_is_not_a_regular_file_is_refused_at_once(string kind)
    {
        // The kinds of file used here are tied to Linux; on other systems the test returns early
        // and checks nothing.
        if (!OperatingSystem.IsLinux()) return;
        var world = new World();
        string csv = kind == "fifo" ? Path.Combine(_dir, "pipe.csv") : kind;
        // Opening a pipe that has no writer blocks, so a command that tried to read it would hang
        // this test rather than fail it.
        if (kind == "fifo") MakeFifo(csv);
        string output = Path.Combine(_dir, "out.json");
        Assert.Equal(1, SheetSyncCommand.Run(world, "items", csv, output, out _));
        Assert.False(File.Exists(output));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("not a regular file", StringComparison.Ordinal));
    }

    // What may stand at --out: only a regular file is replaced; a link, a pipe, a folder or a device stays as it was.
    [Theory]
    [InlineData("symlink")]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("/dev/null")]
    public void An_out_target_that_is_not_a_regular_file_is_refused(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var world = new World();
        string target = Path.Combine(_dir, "target.json");
        string linked = Path.Combine(_dir, "linked.json");
        // The link's destination holds a known text, so writing through the link would show as a
        // change to it.
        File.WriteAllText(linked, "keep");
        switch (kind)
        {
            case "symlink": File.CreateSymbolicLink(target, linked); break;
            case "fifo": MakeFifo(target); break;
            case "folder": Directory.CreateDirectory(target); break;
            default: target = kind; break;
        }
        Assert.Equal(1, SheetSyncCommand.Run(world, "items", null, target, out string message));
        Assert.Contains("nothing written", message);
        Assert.Equal("keep", File.ReadAllText(linked));
        // LinkTarget is null for an ordinary file, so this catches a link that was swapped for a
        // new file even though its destination kept its text.
        if (kind == "symlink") Assert.NotNull(new FileInfo(target).LinkTarget);
        if (kind is "fifo" or "/dev/null")
        {
            // Reading the target back through DataFiles shows that it is still a pipe or a device
            // and was not replaced by a file.
            Assert.Equal(DataFileRead.Bad, DataFiles.TryRead(target, 16, out _, out string? problem));
            Assert.StartsWith("not a regular file", problem);
        }
    }

    /// <summary>
    /// Runs the system's mkfifo command. The wait is checked before ExitCode because that property
    /// throws while the process is still running.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        Assert.True(mkfifo.WaitForExit(5000));
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public void A_regular_out_file_is_replaced()
    {
        var world = new World();
        string output = Path.Combine(_dir, "out.json");
        File.WriteAllText(output, "old");
        Assert.Equal(0, SheetSyncCommand.Run(world, "items", null, output, out _));
        // Finding the items key proves that new JSON took the place of the old text.
        Assert.Contains("\"items\"", File.ReadAllText(output));
    }

    [Fact]
    public void A_csv_with_an_unterminated_quote_names_its_line_and_writes_nothing()
    {
        var world = new World();
        string csv = Path.Combine(_dir, "bad.csv");
        File.WriteAllText(csv, "characterName,hp\r\nwho,hp\r\n\"Ann,5\r\n");
        string output = Path.Combine(_dir, "out.json");
        Assert.Equal(1, SheetSyncCommand.Run(world, "characters", csv, output, out _));
        Assert.False(File.Exists(output));
        Assert.Contains("line 3", Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error).Message);
    }
}
