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
/// language, and each further row a term and its texts. Cells may be quoted (a doubled quote is a quote) and may span
/// lines inside quotes; CRLF and LF both end rows. An empty cell means the term has no text in that language; there is
/// no fallback to another language (callers show their own default).
/// </summary>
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

    /// <summary>Reads a table file. A missing or unreadable file is logged and gives an empty English table.</summary>
    public static TermTable LoadCsv(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Current.Error($"Localization: could not read term table '{path}': {ex.Message}. No translations.");
            return Empty();
        }
        return FromCsv(text, path);
    }

    /// <summary>Builds a table from CSV text (see the type's remarks). A header without languages is logged and gives
    /// an empty English table; a repeated term keeps its last row, with a warning.</summary>
    public static TermTable FromCsv(string text, string sourceName = "terms")
    {
        List<List<string>> rows = Csv.Parse(text);
        if (rows.Count == 0 || rows[0].Count < 2)
        {
            Log.Current.Error($"Localization: term table '{sourceName}' has no header with languages. No translations.");
            return Empty();
        }
        var table = new TermTable();
        List<string> header = rows[0];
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
            List<string> row = rows[r];
            string key = row.Count > 0 ? row[0].Trim() : "";
            if (key.Length == 0) continue;
            var texts = new string?[table._languages.Count];
            for (int c = 0; c < texts.Length; c++) texts[c] = c + 1 < row.Count ? row[c + 1] : null;
            if (table._terms.ContainsKey(key)) Log.Current.Warning($"Localization: term '{key}' appears twice in '{sourceName}'; the later row is kept.");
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

/// <summary>A small CSV reader: commas, double-quoted cells with doubled quotes, CRLF or LF rows.</summary>
public static class Csv
{
    public static List<List<string>> Parse(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var cell = new StringBuilder();
        bool quoted = false, any = false;
        int i = 0;
        if (text.Length > 0 && text[0] == '\uFEFF') i = 1;
        for (; i < text.Length; i++)
        {
            char ch = text[i];
            if (quoted)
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
                        quoted = false;
                    }
                }
                else
                {
                    cell.Append(ch);
                }
                continue;
            }
            switch (ch)
            {
                case '"':
                    quoted = true;
                    any = true;
                    break;
                case ',':
                    row.Add(cell.ToString());
                    cell.Clear();
                    any = true;
                    break;
                case '\r':
                    break;
                case '\n':
                    if (any || cell.Length > 0) row.Add(cell.ToString());
                    if (row.Count > 0) rows.Add(row);
                    row = new List<string>();
                    cell.Clear();
                    any = false;
                    break;
                default:
                    cell.Append(ch);
                    any = true;
                    break;
            }
        }
        if (any || cell.Length > 0) row.Add(cell.ToString());
        if (row.Count > 0) rows.Add(row);
        return rows;
    }
}
