/*
 * Checks how ReadGoogleSheets turns CSV text into typed records. SheetCsvTests covers the first
 * stage, text to a grid of cells, and SheetFillTests the second, grid to a list of SheetRow handed
 * to a callback. Columns are matched to fields by the header's names, the second row is a
 * description that is skipped, and data ends at the first row whose first cell is empty. A refused
 * text or cell must give an error and no partial list, so the tests check the log and the callback
 * together.
 */
using System.Globalization;
using System.Numerics;
using quillmoor.googlesheet;
using Zorvane.Engine;
using Zorvane.Game.Services;

namespace Zorvane.Game.Tests.Services;

/// <summary>A game enumeration that only the field's own type names (the reader must not look it up by bare name).</summary>
public enum SheetMood
{
    Calm,
    Angry,
}

/// <summary>Every kind of field the reader converts.</summary>
public sealed class SheetRow
{
    public string name = "";
    /// <summary>
    /// Starts at -1 rather than 0, so a test can tell a field left alone from one filled with zero.
    /// </summary>
    public int hp = -1;
    public List<int> costs = new();
    public float[] rates = [];
    public List<string> tags = new();
    public Vector3 spot;
    public Color tint = Color.White;
    public Sprite? icon;
    public List<SheetMood> moods = new();
    public UnlockType kind;
    public bool flag;
    /// <summary>
    /// Private on purpose: the header names it "_secret", so the reader has to fill fields that are
    /// not public.
    /// </summary>
    private string _secret = "";

    public string Secret => _secret;
}

/// <summary>The CSV table the reader builds: quoting, record ends and the malformed texts it refuses.</summary>
public sealed class SheetCsvTests
{
    /// <summary>
    /// A null marks a cell that is absent and "" one that is present but empty. The first row sets
    /// the width: under "a,b,c" the row "d" becomes d, null, null.
    /// </summary>
    public static TheoryData<string, string[][]> Tables => new()
    {
        { "a,\"b,c\"\r\nd,e\r\n", [["a", "b,c"], ["d", "e"]] },                    // quoted comma; trailing line break
        { "h,x\r\n\"a\r\nb\",y", [["h", "x"], ["a\r\nb", "y"]] },                   // quoted CRLF stays in its cell
        { "h\r\n\"say \"\"hi\"\"\"", [["h"], ["say \"hi\""]] },                     // doubled quotes
        { "a,b\nc,d\ne,f", [["a", "b"], ["c", "d"], ["e", "f"]] },                  // LF only
        { "a,b\rc,d\re,f", [["a", "b"], ["c", "d"], ["e", "f"]] },                  // CR only
        { "a,b\r\n\"\",x", [["a", "b"], ["", "x"]] },                               // empty quoted cell
        { "a,b,c\r\nd\r\n", [["a", "b", "c"], ["d", null!, null!]] },              // a short row: absent cells
        { "a,b\r\n\r\nc,d", [["a", "b"], [null!, null!], ["c", "d"]] },            // a blank line is a row without cells
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Csv_text_reads_into_a_table(string text, string[][] expected)
    {
        new World();
        // The reader's error is passed as the assertion's message, so a failing case says why the
        // text was refused.
        Assert.True(ReadGoogleSheets.TrySplitCsvGrid(text, out SheetGrid grid, out string? error), error);
        Assert.Equal(expected.Length, grid.Rows.Length);
        for (int r = 0; r < expected.Length; r++) Assert.Equal(expected[r], grid.Rows[r]);
    }

    /// <summary>
    /// An unclosed quote swallows the rest of the text, so the line where it opened is reported,
    /// here 2. A row longer than the first is refused, although a shorter one is filled up with
    /// absent cells. Text straight after a closing quote is refused as well.
    /// </summary>
    [Theory]
    [InlineData("a,b\r\nc,\"d\r\ne,f", "line 2 is never closed")]
    [InlineData("a,b\r\nc,d\r\ne,f,g", "row 3 (line 3) has 3 cells, more than the 2")]
    [InlineData("a,b\r\n\"c\"x,d", "opened on line 2 is followed by text")]
    public void Malformed_csv_is_refused_with_its_line(string text, string fragment)
    {
        new World();
        Assert.False(ReadGoogleSheets.TrySplitCsvGrid(text, out _, out string? error));
        Assert.Contains(fragment, error);
    }

    [Fact]
    public void Lines_and_cells_keep_their_roles_and_read_back()
    {
        // The text has three line breaks but two records, since the one inside quotes does not
        // split. SmartSplit leaves the quoting readable for SplitCsvLine, which removes it.
        string text = "name,note\r\n\"Ann, the first\",\"two\r\nlines \"\"quoted\"\"\"\r\n";
        string[] lines = ReadGoogleSheets.SmartSplit(text);
        Assert.Equal(2, lines.Length);
        Assert.Equal(["name", "note"], ReadGoogleSheets.SplitCsvLine(lines[0]));
        Assert.Equal(["Ann, the first", "two\r\nlines \"quoted\""], ReadGoogleSheets.SplitCsvLine(lines[1]));
        Assert.Empty(ReadGoogleSheets.SplitCsvLine(""));
    }
}

/// <summary>Filling records from a table: the row rules, every conversion, and conversion errors that change nothing.</summary>
public sealed class SheetFillTests
{
    /// <summary>
    /// The description's words would not convert to most of the column types ("each" stands under
    /// hp), so reading that row as data would show up as an error.
    /// </summary>
    private const string Header = "name,hp,costs,rates,tags,spot,tint,icon,moods,kind,flag,_secret\r\n"
                                  + "describes,each,column,and,is,never,read,by,the,reader,ever,!\r\n";

    private static (bool Filled, List<SheetRow>? Rows, World World) Fill(string rows)
    {
        // The reader is static and is handed no world, yet it finds sprites and logs in this one,
        // so the world and its sprite must exist before the call.
        var world = new World();
        world.System<SpriteCatalogue>().Register(Sprite.Circle("Coin Icon"));
        List<SheetRow>? got = null;
        // The list stays null when the callback is not called, which tells a refusal apart from an
        // empty list.
        bool filled = ReadGoogleSheets.FillDataFromCsv<SheetRow>(Header + rows, "test tab", list => got = list);
        return (filled, got, world);
    }

    [Fact]
    public void Rows_start_after_the_description_and_end_at_the_first_empty_first_cell()
    {
        (bool filled, List<SheetRow>? rows, _) = Fill("Ann,5\r\nBo,6\r\n,7\r\nCy,8\r\n");
        Assert.True(filled);
        // The row with 7 has an empty first cell and ends the data, so Cy is not read although its
        // row is well formed.
        Assert.Equal(["Ann", "Bo"], rows!.Select(r => r.name));
        Assert.Equal([5, 6], rows!.Select(r => r.hp));
    }

    [Fact]
    public void Carriage_returns_go_empty_cells_leave_the_field_and_a_later_header_wins()
    {
        var world = new World();
        List<SheetRow>? got = null;
        // The name column appears twice, so "Later" replaces the first value; hp is empty and
        // keeps -1; the carriage return inside the last cell is dropped, leaving "x".
        string text = "name,hp,name,_secret\r\nd,d,d,d\r\n\"An\r\nn\",,Later,\"x\r\"\r\n";
        Assert.True(ReadGoogleSheets.FillDataFromCsv<SheetRow>(text, "t", l => got = l));
        SheetRow row = Assert.Single(got!);
        Assert.Equal("Later", row.name);
        Assert.Equal(-1, row.hp);
        Assert.Equal("x", row.Secret);
    }

    [Fact]
    public void Every_field_kind_converts_in_the_invariant_culture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // German uses the comma as decimal separator and the dot for grouping, so a reader that
        // followed the current culture would misread 0.5 and 1.25.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            (bool filled, List<SheetRow>? rows, World world) =
                Fill("Ann,5,1;2;3,0.5;1.25,a;;b,\"(1.5,2,3)\",#00C000,Coin Icon,Angry;Calm,Coin,TRUE,s\r\n");
            Assert.True(filled);
            SheetRow r = Assert.Single(rows!);
            Assert.Equal([1, 2, 3], r.costs);
            Assert.Equal([0.5f, 1.25f], r.rates);
            // The empty entry in "a;;b" is dropped for a list of strings, whereas "1;2;" for
            // integers is an error in the theory below.
            Assert.Equal(["a", "b"], r.tags);
            Assert.Equal(new Vector3(1.5f, 2f, 3f), r.spot);
            Assert.Equal(Color.FromBytes(0, 0xC0, 0), r.tint);
            Assert.Same(world.System<SpriteCatalogue>().Get("Coin Icon"), r.icon);
            Assert.Equal([SheetMood.Angry, SheetMood.Calm], r.moods);
            Assert.Equal(UnlockType.Coin, r.kind);
            Assert.True(r.flag);
        }
        finally
        {
            // Restored even when an assertion fails, so the culture does not leak into other tests
            // on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Reading is strict: enumeration names are case-sensitive and cannot be given as numbers, and
    /// one bad entry spoils the whole list. Rows are counted with the header and the description,
    /// so the first data row is row 3.
    /// </summary>
    [Theory]
    [InlineData("costs", "1;2;", "row 3 (line 3), column 'costs': cannot read '1;2;'")]
    [InlineData("costs", "1;x", "column 'costs': cannot read '1;x'")]
    [InlineData("kind", "coin", "column 'kind': cannot read 'coin' as UnlockType")]
    [InlineData("kind", "1", "column 'kind': cannot read '1'")]
    [InlineData("moods", "Angry;angry", "column 'moods': cannot read 'Angry;angry'")]
    [InlineData("spot", "(1.5", "column 'spot': cannot read '(1.5'")]
    [InlineData("hp", "1,5", "column 'hp': cannot read '1,5'")]
    [InlineData("tint", "#12", "column 'tint': cannot read '#12'")]
    public void A_cell_that_does_not_convert_is_one_error_and_no_callback(string column, string cell, string fragment)
    {
        var world = new World();
        bool called = false;
        // The cell is quoted so that the comma in "1,5" stays inside it; unquoted, it would make a
        // third cell and fail for another reason.
        string text = $"name,{column}\r\nd,d\r\nAnn,\"{cell}\"\r\n";
        Assert.False(ReadGoogleSheets.FillDataFromCsv<SheetRow>(text, "test tab", _ => called = true));
        Assert.False(called);
        LogEntry error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(fragment, error.Message);
        Assert.Contains("test tab", error.Message);
    }

    [Fact]
    public void A_sprite_name_not_found_gives_none_and_one_warning()
    {
        (bool filled, List<SheetRow>? rows, World world) = Fill("Ann,,,,,,,Nothing Here\r\n");
        Assert.True(filled);
        // Seven commas after Ann put the name in the eighth column, icon. A missing sprite, unlike
        // a cell that does not convert, still lets the row through.
        Assert.Null(Assert.Single(rows!).icon);
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Nothing Here'"));
    }

    // A tab without data rows is never a list of nothing: empty text, a header only, a header and its description.
    [Theory]
    [InlineData("")]
    [InlineData("name,hp\r\n")]
    [InlineData("name,hp\r\nd,d\r\n")]
    [InlineData("name,hp\r\nd,d\r\n,5\r\n")]
    public void A_tab_without_data_rows_is_one_error_and_no_callback(string text)
    {
        var world = new World();
        bool called = false;
        // In the last case the only row after the description has an empty first cell, which ends
        // the data before any record is made.
        Assert.False(ReadGoogleSheets.FillDataFromCsv<SheetRow>(text, "test tab", _ => called = true));
        Assert.False(called);
        Assert.Contains("no data rows", Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void Cr_cr_lf_ends_one_line()
    {
        var world = new World();
        List<SheetRow>? got = null;
        // A lone carriage return also ends a line, so CR CR LF could be taken for a line end plus
        // a blank line. The blank line after the header would then pass for the description, and
        // "d,d" would be read as data, with "d" failing as hp.
        Assert.True(ReadGoogleSheets.FillDataFromCsv<SheetRow>("name,hp\r\r\nd,d\r\r\nAnn,5\r\r\nBo,6\r\r\n", "t", l => got = l));
        Assert.Equal([("Ann", 5), ("Bo", 6)], got!.Select(r => (r.name, r.hp)));
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
