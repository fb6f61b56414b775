using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Content;

/// <summary>The shipped term table under a stray quote, and how often the game reads it: in a scratch copy of the
/// shipped content folder, so the real scene can be built over an edited file.</summary>
public sealed class TermsFileTests : IDisposable
{
    private static readonly string s_shippedText = File.ReadAllText(Path.Combine(GameFolders.Content, "Localization", "Terms.csv"));

    // The leading rows that each fit on one line: the lines before the first quoted cell that spans lines (an odd
    // number of quotes), so line numbers are row numbers and a stray quote is never closed by a later cell.
    private static readonly string[] s_shipped = s_shippedText.Split('\n').Select(l => l.TrimEnd('\r'))
        .TakeWhile(l => l.Count(c => c == '"') % 2 == 0).ToArray();

    private readonly string _root = Path.Combine(Path.GetTempPath(), "zorvane-terms-" + Guid.NewGuid().ToString("N"));

    public TermsFileTests()
    {
        foreach (string file in Directory.EnumerateFiles(GameFolders.Content, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(_root, Path.GetRelativePath(GameFolders.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private string TermsPath => Path.Combine(_root, "Localization", "Terms.csv");

    /// <summary>A world reading content from the copied folder, built by <paramref name="scene"/> (none: empty).</summary>
    private World NewWorld(Action<World>? scene = null)
    {
        PreferencesStore prefs = PreferencesStore.InMemory();
        // A returning player: the consent popup (whose terms this table may lack) does not show.
        prefs.SetInt("QXB_DataUsageConsent", 1);
        return GameBootstrap.CreateWorld(new GameStart { Seed = 1, Prefs = prefs, ContentRoot = _root, Scene = scene ?? (static _ => { }) });
    }

    /// <summary>The shipped table with one quote put before the first text of the given line.</summary>
    private void WriteWithStrayQuote(int line)
    {
        string[] lines = (string[])s_shipped.Clone();
        int comma = lines[line - 1].IndexOf(',');
        lines[line - 1] = lines[line - 1].Insert(comma + 1, "\"");
        File.WriteAllText(TermsPath, string.Join("\n", lines) + "\n");
    }

    [Theory]
    [InlineData(3, "the quoted cell opened on line 3 is followed by text after its closing quote on line 8")]
    [InlineData(10, "the quote opened on line 10 is never closed")]
    [InlineData(15, "the quote opened on line 15 is never closed")]
    public void A_stray_quote_in_the_shipped_table_is_an_error_naming_file_and_line_and_the_rows_before_it_stay(int line, string error)
    {
        WriteWithStrayQuote(line);
        World world = NewWorld();

        TermTable table = TermsFile.Load(world);

        string logged = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains($"'{TermsPath}': {error}; rows from line {line} on are ignored.", logged);
        Assert.Equal(line - 2, table.TermCount);
        for (int i = 1; i < line - 1; i++) Assert.True(table.HasTerm(s_shipped[i][..s_shipped[i].IndexOf(',')]), s_shipped[i]);
        Assert.Same(table, world.System<PlatformServices>().Localization);
    }

    [Fact]
    public void Building_the_scene_reads_the_table_once_even_when_it_holds_no_terms()
    {
        File.WriteAllText(TermsPath, "Key,English,French\n\"Fonts,Default,Default\n");
        World world = NewWorld(GameScene.Build);
        world.Step(1f / 60f);

        Assert.Single(world.Log.Entries, e => e.Message.StartsWith("Localization:", StringComparison.Ordinal));
        Assert.Equal(0, ((TermTable)world.System<PlatformServices>().Localization).TermCount);
    }

    [Fact]
    public void A_good_table_is_read_once_per_world_and_stays_through_a_scene_reload()
    {
        World world = NewWorld(GameScene.Build);
        world.Step(1f / 60f);
        var table = (TermTable)world.System<PlatformServices>().Localization;
        Assert.Equal(TermTable.FromCsv(s_shippedText).TermCount, table.TermCount);
        Assert.True(table.TermCount > s_shipped.Length - 1);

        // Gone from disk: a reload builds the scene again without reading it.
        File.Delete(TermsPath);
        world.LoadScene();
        world.Step(1f / 60f);
        Assert.Same(table, world.System<PlatformServices>().Localization);
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.StartsWith("Localization:", StringComparison.Ordinal));
    }
}
