namespace Zorvane.Engine.Tests;

/// <summary>Term tables read from faulty CSV text: what is kept and what is said, with the file and line.</summary>
public class TermTableCsvTests
{
    public static TheoryData<string, string[], LogLevel, string[]> Tables => new()
    {
        // CSV text, the terms then held ("KEY=first language's text", "KEY=" for none), the level and texts logged
        {
            "Key,English,French\nA,a,á\nB,\"b, c\",\"x\"\"y\"\n",
            ["A=a", "B=b, c"], LogLevel.Info, []
        },
        {   // a stray quote still open at the end of the text: the rows before it stay
            "Key,English\nA,a\nB,\"b\nC,c\nD,d\n",
            ["A=a"], LogLevel.Error, ["Localization: term table 'Terms.csv': the quote opened on line 3 is never closed; rows from line 3 on are ignored."]
        },
        {   // a stray quote that a later cell's quote closes, with text after it
            "Key,English\nA,a\nB,\"b\nC,c\nD,\"d\"\n",
            ["A=a"], LogLevel.Error, ["the quoted cell opened on line 3 is followed by text after its closing quote on line 5; rows from line 3 on are ignored."]
        },
        {   // lines inside a good quoted cell count, CRLF or LF
            "Key,English\r\nM,\"one\r\ntwo\"\r\nN,n\r\nO,\"o\r\nP,p\r\n",
            ["M=one\r\ntwo", "N=n"], LogLevel.Error, ["the quote opened on line 5 is never closed; rows from line 5 on are ignored."]
        },
        {   // a row opened on one line whose broken cell opens on the next
            "Key,English,French\nA,\"a\na\",\"b\nB,b,b\n",
            [], LogLevel.Error, ["the quote opened on line 3 is never closed; rows from line 2 on are ignored."]
        },
        {   // short rows are kept, their missing texts empty
            "Key,English,French\nA,a\nB\nC,c,ç\n",
            ["A=a", "B=", "C=c"], LogLevel.Warning,
            ["Localization: term table 'Terms.csv' line 2: term 'A' has 1 of 2 texts; the missing ones are empty.", "line 3: term 'B' has 0 of 2 texts"]
        },
        {   // a quote inside an unquoted cell is text; spaces around a quoted cell are not
            "\uFEFFKey,English,French\nA,5\" screen,x\nB, \"b, c\" ,y\n\n",
            ["A=5\" screen", "B=b, c"], LogLevel.Info, []
        },
        {
            "Key,English\nA,a\nA,b\n",
            ["A=b"], LogLevel.Warning, ["term 'A' appears twice in 'Terms.csv' (line 3)"]
        },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_faulty_table_keeps_what_it_can_and_names_file_and_line(string csv, string[] terms, LogLevel level, string[] logged)
    {
        var world = new World();
        TermTable table = TermTable.FromCsv(csv, "Terms.csv");

        Assert.Equal(terms.Length, table.TermCount);
        foreach (string t in terms)
        {
            string key = t[..t.IndexOf('=')], text = t[(key.Length + 1)..];
            Assert.True(table.HasTerm(key), key);
            Assert.Equal(text.Length == 0 ? null : text, table.GetTranslation(key));
        }
        string[] said = world.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Equal(logged.Length, said.Length);
        for (int i = 0; i < logged.Length; i++)
        {
            Assert.Equal(level, world.Log.Entries.First(e => e.Message == said[i]).Level);
            Assert.Contains(logged[i], said[i]);
        }
    }

    [Fact]
    public void Rows_know_the_line_they_start_on()
    {
        CsvDocument doc = Csv.Read("a,b\n\n\"x\ny\",z\nlast");
        Assert.Equal([1, 3, 5], doc.Rows.Select(r => r.Line));
        Assert.Equal(["x\ny", "z"], doc.Rows[1].Cells);
        Assert.Equal(["last"], doc.Rows[2].Cells);
        Assert.Equal(0, doc.BrokenQuoteLine);
    }
}
