using System.Text;

namespace Zorvane.Engine;

/// <summary>
/// Terms by key in a set of languages, a current language, and a notification when it changes.
/// Parameters inside a translation are written {[NAME]} and filled in by <see cref="LocalizationText.FillParameters"/>.
/// </summary>
public interface ILocalization
{
    /// <summary>Languages in table order; the first is the default.</summary>
    IReadOnlyList<string> Languages { get; }

    /// <summary>The language in use. Setting a language the table does not have is refused with a warning.</summary>
    string CurrentLanguage { get; set; }

    /// <summary>Raised with the new language after <see cref="CurrentLanguage"/> changed.</summary>
    event Action<string>? LanguageChanged;

    /// <summary>The term's text in the current language, or null when the term is unknown or its text there is empty.</summary>
    string? GetTranslation(string? term);
}

/// <summary>
/// The local localization: a term table read from a CSV file whose first row is "Key" followed by one column per
/// language, and each further row a term and its texts (read by <see cref="Csv"/>: cells may be quoted and may span
/// lines inside quotes). An empty cell means the term has no text in that language; there is no fallback to another
/// language (callers show their own default).
/// </summary>
/// <remarks>
/// Faults in the file are named with the file and line: a quoted cell that never ends properly is an error and the
/// table keeps the rows before it; a row with fewer texts than languages is a warning (the missing texts are empty);
/// a repeated term is a warning (the later row is kept).
/// </remarks>
public sealed class TermTable : ILocalization
{
    private readonly List<string> _languages = new();
    private readonly Dictionary<string, string?[]> _terms = new(StringComparer.Ordinal);
    private int _current;

    private TermTable() { }

    public IReadOnlyList<string> Languages => _languages;

    public int TermCount => _terms.Count;

    public event Action<string>? LanguageChanged;

    public string CurrentLanguage
    {
        get => _languages[_current];
        set
        {
            int index = _languages.IndexOf(value);
            if (index < 0)
            {
                Log.Current.Warning($"Localization: unknown language '{value}'; keeping {_languages[_current]}.");
                return;
            }
            if (index == _current) return;
            _current = index;
            LanguageChanged?.Invoke(_languages[_current]);
        }
    }

    public string? GetTranslation(string? term)
    {
        if (term is null || !_terms.TryGetValue(term, out string?[]? texts)) return null;
        string? text = _current < texts.Length ? texts[_current] : null;
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public bool HasTerm(string term) => _terms.ContainsKey(term);

    /// <summary>A table with one language and no terms.</summary>
    public static TermTable Empty(string language = "English")
    {
        var t = new TermTable();
        t._languages.Add(language);
        return t;
    }

    /// <summary>The file the table was read from (null for a table built from text).</summary>
    public string? Source { get; private set; }

    /// <summary>Reads a table file. A missing or unreadable file is logged and gives an empty English table.</summary>
    public static TermTable LoadCsv(string path)
    {
        DataFileRead read = DataFiles.TryReadText(path, DataFiles.DefaultMaxTextBytes, out string? text, out string? problem);
        if (read != DataFileRead.Read)
        {
            Log.Current.Error($"Localization: could not read term table '{path}': {problem ?? "not found"}. No translations.");
            TermTable empty = Empty();
            empty.Source = path;
            return empty;
        }
        TermTable table = FromCsv(text!, path);
        table.Source = path;
        return table;
    }

    /// <summary>Builds a table from CSV text (see the type's remarks). A header without languages is logged and gives
    /// an empty English table.</summary>
    public static TermTable FromCsv(string text, string sourceName = "terms")
    {
        CsvDocument csv = Csv.Read(text);
        if (csv.BrokenQuoteLine > 0)
        {
            int from = csv.BrokenRowLine;
            Log.Current.Error(csv.BrokenQuoteClosedLine > 0
                ? $"Localization: term table '{sourceName}': the quoted cell opened on line {csv.BrokenQuoteLine} is followed by text after its closing quote on line {csv.BrokenQuoteClosedLine}; rows from line {from} on are ignored."
                : $"Localization: term table '{sourceName}': the quote opened on line {csv.BrokenQuoteLine} is never closed; rows from line {from} on are ignored.");
        }
        IReadOnlyList<CsvRow> rows = csv.Rows;
        if (rows.Count == 0 || rows[0].Cells.Count < 2)
        {
            Log.Current.Error($"Localization: term table '{sourceName}' has no header with languages. No translations.");
            return Empty();
        }
        var table = new TermTable();
        List<string> header = rows[0].Cells;
        for (int i = 1; i < header.Count; i++)
        {
            string lang = header[i].Trim();
            if (lang.Length == 0 || table._languages.Contains(lang))
            {
                Log.Current.Error($"Localization: term table '{sourceName}' has an empty or repeated language column {i + 1}; columns from there are ignored.");
                break;
            }
            table._languages.Add(lang);
        }
        for (int r = 1; r < rows.Count; r++)
        {
            List<string> row = rows[r].Cells;
            string key = row[0].Trim();
            if (key.Length == 0) continue;
            var texts = new string?[table._languages.Count];
            for (int c = 0; c < texts.Length; c++) texts[c] = c + 1 < row.Count ? row[c + 1] : null;
            if (row.Count - 1 < texts.Length)
            {
                Log.Current.Warning($"Localization: term table '{sourceName}' line {rows[r].Line}: term '{key}' has {row.Count - 1} of {texts.Length} texts; the missing ones are empty.");
            }
            if (table._terms.ContainsKey(key)) Log.Current.Warning($"Localization: term '{key}' appears twice in '{sourceName}' (line {rows[r].Line}); the later row is kept.");
            table._terms[key] = texts;
        }
        return table;
    }
}

/// <summary>Helpers for translated text.</summary>
public static class LocalizationText
{
    /// <summary>
    /// Replaces every {[NAME]} whose NAME is in <paramref name="values"/> with its value. Placeholders without a value
    /// stay as written. Names are compared exactly.
    /// </summary>
    public static string FillParameters(string text, IReadOnlyDictionary<string, string>? values)
    {
        if (values is null || values.Count == 0 || text.IndexOf("{[", StringComparison.Ordinal) < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf("{[", i, StringComparison.Ordinal);
            if (open < 0) break;
            int close = text.IndexOf("]}", open + 2, StringComparison.Ordinal);
            if (close < 0) break;
            string name = text.Substring(open + 2, close - open - 2);
            sb.Append(text, i, open - i);
            if (values.TryGetValue(name, out string? value)) sb.Append(value);
            else sb.Append(text, open, close + 2 - open);
            i = close + 2;
        }
        sb.Append(text, i, text.Length - i);
        return sb.ToString();
    }
}

/// <summary>One row of a CSV text: its cells and the line it starts on (counted from 1).</summary>
public sealed record CsvRow(int Line, List<string> Cells);

/// <summary>
/// A CSV text read into rows. A quoted cell that does not end properly (never closed, or closed by a quote that is
/// followed by text instead of a comma or the end of the line) stops the reading: <see cref="Rows"/> holds the rows
/// before the one it is in (which starts on <see cref="BrokenRowLine"/>), and <see cref="BrokenQuoteLine"/> says where
/// the cell opened.
/// </summary>
public sealed class CsvDocument
{
    internal CsvDocument(List<CsvRow> rows, int brokenRowLine = 0, int brokenQuoteLine = 0, int brokenQuoteClosedLine = 0)
    {
        Rows = rows;
        BrokenRowLine = brokenRowLine;
        BrokenQuoteLine = brokenQuoteLine;
        BrokenQuoteClosedLine = brokenQuoteClosedLine;
    }

    public IReadOnlyList<CsvRow> Rows { get; }

    /// <summary>The line where the row holding a broken quoted cell starts; 0 when every quoted cell ends properly.</summary>
    public int BrokenRowLine { get; }

    /// <summary>The line where a broken quoted cell opened; 0 when every quoted cell ends properly.</summary>
    public int BrokenQuoteLine { get; }

    /// <summary>The line of the closing quote that text follows; 0 when the broken cell is never closed.</summary>
    public int BrokenQuoteClosedLine { get; }
}

/// <summary>
/// A small CSV reader: commas, rows ended by CRLF, CR CR LF, LF or a lone CR, and double-quoted cells (a doubled quote is a
/// quote, line breaks are kept). A quote opens a quoted cell only where nothing but spaces or tabs precede it in the
/// cell (those and any after the closing quote are dropped); after other text it is just a character of the cell.
/// Blank lines give no row unless asked for; a line break at the very end of the text never starts another row.
/// </summary>
public static class Csv
{
    private enum State { CellStart, Unquoted, Quoted, AfterQuote }

    /// <param name="text">The CSV text; a leading byte-order mark is skipped.</param>
    /// <param name="keepBlankLines">Give a blank line a row without cells (tables where a blank line means something).</param>
    public static CsvDocument Read(string text, bool keepBlankLines = false)
    {
        var rows = new List<CsvRow>();
        var row = new List<string>();
        var cell = new StringBuilder();
        State state = State.CellStart;
        int line = 1, rowLine = 1, quoteLine = 0;
        bool inRow = false;
        int i = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        for (; i < text.Length; i++)
        {
            char ch = text[i];
            if (state == State.Quoted)
            {
                if (ch == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"')
                    {
                        cell.Append('"');
                        i++;
                    }
                    else
                    {
                        state = State.AfterQuote;
                    }
                }
                else
                {
                    if (ch == '\n' || (ch == '\r' && (i + 1 >= text.Length || text[i + 1] != '\n'))) line++;
                    cell.Append(ch);
                }
                continue;
            }
            switch (ch)
            {
                case ',':
                    row.Add(cell.ToString());
                    cell.Clear();
                    inRow = true;
                    state = State.CellStart;
                    break;
                case '\r' or '\n':
                    // CRLF is one line break, and so is CR CR LF (a CRLF file saved again by a tool that turned LF into CRLF).
                    if (ch == '\r' && i + 2 < text.Length && text[i + 1] == '\r' && text[i + 2] == '\n') i += 2;
                    else if (ch == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                    if (inRow || cell.Length > 0 || state != State.CellStart)
                    {
                        row.Add(cell.ToString());
                        rows.Add(new CsvRow(rowLine, row));
                        row = new List<string>();
                    }
                    else if (keepBlankLines && i + 1 < text.Length)
                    {
                        rows.Add(new CsvRow(rowLine, new List<string>()));
                    }
                    cell.Clear();
                    inRow = false;
                    state = State.CellStart;
                    line++;
                    rowLine = line;
                    break;
                case '"' when state == State.CellStart || (state == State.Unquoted && IsBlank(cell)):
                    cell.Clear();
                    state = State.Quoted;
                    quoteLine = line;
                    inRow = true;
                    break;
                case ' ' or '\t' when state == State.AfterQuote:
                    break;
                default:
                    if (state == State.AfterQuote) return new CsvDocument(rows, rowLine, quoteLine, line);
                    cell.Append(ch);
                    inRow = true;
                    state = State.Unquoted;
                    break;
            }
        }
        if (state == State.Quoted) return new CsvDocument(rows, rowLine, quoteLine);
        if (inRow || cell.Length > 0) rows.Add(new CsvRow(rowLine, [.. row, cell.ToString()]));
        return new CsvDocument(rows);
    }

    private static bool IsBlank(StringBuilder cell)
    {
        for (int i = 0; i < cell.Length; i++)
        {
            if (cell[i] is not (' ' or '\t')) return false;
        }
        return true;
    }
}
