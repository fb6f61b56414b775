using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Zorvane.Engine;

namespace quillmoor.googlesheet;

/// <summary>
/// Fills lists of plain records from one tab of a published spreadsheet: the tab's CSV export is downloaded (blocking
/// the caller, off the main loop, within the HTTP client's time-out), read into a table, and each data row becomes one
/// record whose fields are found by the header cells' exact names.
/// </summary>
/// <remarks>
/// <para>Table layout: row 0 holds the field names, row 1 describes the columns and is never read, data rows follow
/// and end before the first row whose first cell is absent or empty.</para>
/// <para>CSV: a quoted cell may hold commas, CR, LF and doubled quotes; a record ends at CRLF, CR CR LF, LF or CR
/// outside quotes. A tab without data rows, and a downloaded answer that is not text/csv or text/plain, is an error.
/// An unterminated quote, or a row with more cells than the header row, is an error naming its line; a shorter row
/// leaves its missing cells absent.</para>
/// <para>Failures never throw and never reach the callback: a download that fails, a malformed table or a cell that
/// does not convert is logged as one error, and the caller's previous data stays. When a download fails and
/// content/Sheets holds a copy of the tab ({sheetId}_{gridId}.csv), the copy is read instead, with one warning.</para>
/// <para>Numbers are read in the invariant culture.</para>
/// </remarks>
public static class ReadGoogleSheets
{
    /// <summary>Separates the items of a list-valued cell.</summary>
    public const char Determiner = ';';

    /// <summary>The largest sheet answer accepted, in bytes of UTF-8.</summary>
    public const int MaxAnswerBytes = 2 * 1024 * 1024;

    /// <summary>How much of an answer the log line shows.</summary>
    public const int LoggedAnswerChars = 2000;

    // ---- addresses ---------------------------------------------------------------------------------------------------

    /// <summary>The CSV export of one tab ("KEY" is literal text of the export's query).</summary>
    public static string ExportAddress(string? sheetId, string? gridId) =>
        Host() + "spreadsheet/ccc?key=" + Uri.EscapeDataString(sheetId ?? "") + "&usp=sharing&output=csv&id=KEY&gid="
        + Uri.EscapeDataString(gridId ?? "");

    /// <summary>The edit page of one tab.</summary>
    public static string EditAddress(string? sheetId, string? gridId) =>
        Host() + "spreadsheets/d/" + Uri.EscapeDataString(sheetId ?? "") + "/edit#gid=" + Uri.EscapeDataString(gridId ?? "");

    internal static string Host()
    {
        World? world = World.Current;
        string host = (world?.System<PlatformServices>().Endpoints.Sheets ?? new ServiceEndpoints().Sheets).AbsoluteUri;
        return host.EndsWith('/') ? host : host + "/";
    }

    /// <summary>Opens the tab's edit page in the browser.</summary>
    public static void OpenUrl(string? sheetId, string? gridId) => OpenAddress(EditAddress(sheetId, gridId));

    /// <summary>Opens any address through the platform's opener.</summary>
    public static void OpenAddress(string address)
    {
        World? world = World.Current;
        if (world is null)
        {
            Log.Current.Warning($"Sheets: no world to open '{address}' from.");
            return;
        }
        world.System<PlatformServices>().UrlOpener.Open(address);
    }

    /// <summary>Marks an asset as changed for the editor; nothing at run time (the sync command writes the asset's file).</summary>
    public static void SetDirty(object? asset) { }

    // ---- filling -----------------------------------------------------------------------------------------------------

    /// <summary>Downloads the tab and fills one <typeparamref name="T"/> per data row. The callback runs before this
    /// returns, and only when every row converted; false (with one error logged) otherwise.</summary>
    public static bool FillData<T>(string? sheetId, string? gridId, Action<List<T>> callback) where T : new()
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!TryDownloadTab(sheetId, gridId, out string text, out string source)) return false;
        return FillDataFromCsv(text, source, callback);
    }

    /// <summary>Fills records from CSV text already at hand; <paramref name="source"/> names it in messages.</summary>
    public static bool FillDataFromCsv<T>(string text, string source, Action<List<T>> callback) where T : new()
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!TrySplitCsvGrid(text, out SheetGrid grid, out string? error))
        {
            Log.Current.Error($"Sheets: {source}: {error}");
            return false;
        }
        if (!TryFill(grid, source, out List<T> records)) return false;
        if (records.Count == 0)
        {
            // An empty answer, a header only or a header and its description row: never a list of nothing.
            Log.Current.Error($"Sheets: {source}: the tab has no data rows; the list is kept.");
            return false;
        }
        callback(records);
        return true;
    }

    /// <summary>Downloads the tab and hands its table to the callback (rows in line order; absent cells are null).</summary>
    public static bool GetTable(string? sheetId, string? gridId, Action<List<string?[]>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!TryDownloadTab(sheetId, gridId, out string text, out string source)) return false;
        if (!TrySplitCsvGrid(text, out SheetGrid grid, out string? error))
        {
            Log.Current.Error($"Sheets: {source}: {error}");
            return false;
        }
        callback(new List<string?[]>(grid.Rows));
        return true;
    }

    // ---- downloads ---------------------------------------------------------------------------------------------------

    /// <summary>Downloads the CSV export of one tab (or its local copy when the download fails).</summary>
    public static void LoadWebClient(string? sheetId, string? gridId, Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (TryDownloadTab(sheetId, gridId, out string text, out _)) callback(text);
    }

    /// <summary>Downloads the text at an address.</summary>
    public static void LoadWebClient(string address, Action<string> callback) => LoadWebClient3(address, callback);

    /// <summary>The download itself: blocks until the answer or the time-out. A failed download logs one error naming
    /// the address and the reason and does not call the callback.</summary>
    public static void LoadWebClient3(string address, Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (TryDownload(address, out string text, out string? reason)) callback(text);
        else Log.Current.Error($"Sheets: download of {address} failed: {reason}");
    }

    /// <summary>The tab's text: downloaded, or read from its local copy when the download fails (one warning), or
    /// nothing with one error. <paramref name="source"/> names where the text came from.</summary>
    internal static bool TryDownloadTab(string? sheetId, string? gridId, out string text, out string source)
    {
        string address = ExportAddress(sheetId, gridId);
        source = $"sheet '{sheetId}' tab '{gridId}'";
        if (SheetSources.Current?.CsvOverride is { } overridePath)
        {
            source = overridePath;
            return TryReadFile(overridePath, out text, out string? why) || Fail(why!, out text);
        }
        if (TryDownload(address, out text, out string? reason)) return true;
        string? copy = LocalCopyPath(sheetId, gridId);
        if (copy is not null && File.Exists(copy))
        {
            if (TryReadFile(copy, out text, out string? why))
            {
                Log.Current.Warning($"Sheets: download of {address} failed ({reason}); reading the local copy {copy}.");
                source = copy;
                return true;
            }
            Log.Current.Error($"Sheets: download of {address} failed ({reason}), and {why}");
            return false;
        }
        Log.Current.Error($"Sheets: download of {address} failed: {reason}");
        return false;
    }

    private static bool Fail(string message, out string text)
    {
        Log.Current.Error("Sheets: " + message);
        text = "";
        return false;
    }

    /// <summary>content/Sheets/{sheetId}_{gridId}.csv of the current world; null when the ids cannot name a file.</summary>
    public static string? LocalCopyPath(string? sheetId, string? gridId)
    {
        if (string.IsNullOrEmpty(sheetId) || gridId is null) return null;
        string name = sheetId + "_" + gridId + ".csv";
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal)) return null;
        string root = SheetSources.Current?.LocalCopyFolder
            ?? Path.Combine(World.Current?.Resources.ContentRoot ?? ResourceLibrary.DefaultContentRoot, "Sheets");
        return Path.Combine(root, name);
    }

    private static bool TryReadFile(string path, out string text, out string? reason)
    {
        text = "";
        DataFileRead read = DataFiles.TryReadText(path, MaxAnswerBytes, out string? fileText, out string? problem,
            new UTF8Encoding(false, throwOnInvalidBytes: true));
        if (read != DataFileRead.Read)
        {
            reason = $"{path} could not be read: {problem ?? "not found"}";
            return false;
        }
        text = fileText!;
        reason = null;
        return true;
    }

    private static bool TryDownload(string address, out string text, out string? reason)
    {
        text = "";
        World? world = World.Current;
        if (world is null)
        {
            reason = "no world to download with";
            return false;
        }
        HttpTextResult result;
        try
        {
            result = world.System<PlatformServices>().Http.GetBlocking(address);
        }
        catch (Exception ex)
        {
            reason = $"{ex.GetType().Name}: {ex.Message}";
            return false;
        }
        world.Log.Info($"Sheets: answer of {address}: {Excerpt(result.Text)}");
        if (!result.IsSuccess)
        {
            reason = result.StatusCode > 0 && result.Kind == HttpResultKind.ProtocolError
                ? $"status {result.StatusCode} ({result.Error})"
                : $"{result.Kind}: {result.Error}";
            return false;
        }
        // A published tab answers CSV; a sign-in page or any other kind of answer is not the tab, even with status 200.
        string? mediaType = result.ContentType;
        if (!string.Equals(mediaType, "text/csv", StringComparison.OrdinalIgnoreCase)
            && !string.Equals(mediaType, "text/plain", StringComparison.OrdinalIgnoreCase))
        {
            reason = $"the answer is {(string.IsNullOrEmpty(mediaType) ? "of no stated type" : "'" + mediaType + "'")}, not CSV (text/csv or text/plain)";
            return false;
        }
        int bytes = Encoding.UTF8.GetByteCount(result.Text);
        if (bytes > MaxAnswerBytes)
        {
            reason = $"the answer has {bytes} bytes, more than {MaxAnswerBytes}";
            return false;
        }
        text = result.Text;
        reason = null;
        return true;
    }

    /// <summary>The first <see cref="LoggedAnswerChars"/> characters of an answer and its total length.</summary>
    internal static string Excerpt(string text) =>
        text.Length <= LoggedAnswerChars
            ? $"{text} ({text.Length} characters)"
            : $"{text.AsSpan(0, LoggedAnswerChars)}… ({text.Length} characters)";

    // ---- CSV -------------------------------------------------------------------------------------------------------

    /// <summary>Splits CSV text into its records, each written back as one CSV line (quoted where a cell needs it), so
    /// that <see cref="SplitCsvLine"/> gives back its cells. Broken text gives the records before the break.</summary>
    public static string[] SmartSplit(string text)
    {
        CsvDocument doc = Csv.Read(text ?? "", keepBlankLines: true);
        var lines = new string[doc.Rows.Count];
        for (int i = 0; i < lines.Length; i++) lines[i] = JoinCells(doc.Rows[i].Cells);
        return lines;
    }

    /// <summary>The cells of one CSV line, unquoted; an empty line gives none.</summary>
    public static string[] SplitCsvLine(string line)
    {
        CsvDocument doc = Csv.Read(line ?? "", keepBlankLines: true);
        return doc.Rows.Count == 0 ? [] : [.. doc.Rows[0].Cells];
    }

    /// <summary>The table of a CSV text; an empty table (and one error) when the text is malformed.</summary>
    public static string?[][] SplitCsvGrid(string text)
    {
        if (TrySplitCsvGrid(text, out SheetGrid grid, out string? error)) return grid.Rows;
        Log.Current.Error("Sheets: " + error);
        return [];
    }

    /// <summary>Reads CSV text in one pass into rows of one common width (absent cells null).</summary>
    public static bool TrySplitCsvGrid(string? text, out SheetGrid grid, out string? error)
    {
        CsvDocument doc = Csv.Read(text ?? "", keepBlankLines: true);
        grid = SheetGrid.Empty;
        if (doc.BrokenQuoteLine > 0)
        {
            error = doc.BrokenQuoteClosedLine > 0
                ? $"the quoted cell opened on line {doc.BrokenQuoteLine} is followed by text after its closing quote on line {doc.BrokenQuoteClosedLine}."
                : $"the quote opened on line {doc.BrokenQuoteLine} is never closed.";
            return false;
        }
        IReadOnlyList<CsvRow> rows = doc.Rows;
        int headerWidth = rows.Count > 0 ? rows[0].Cells.Count : 0;
        int width = 0;
        for (int r = 0; r < rows.Count; r++)
        {
            int n = rows[r].Cells.Count;
            if (r > 0 && n > headerWidth)
            {
                error = $"row {r + 1} (line {rows[r].Line}) has {n} cells, more than the {headerWidth} of the header row.";
                return false;
            }
            width = Math.Max(width, n);
        }
        var cells = new string?[rows.Count][];
        var lines = new int[rows.Count];
        for (int r = 0; r < rows.Count; r++)
        {
            var row = new string?[width];
            List<string> src = rows[r].Cells;
            for (int c = 0; c < src.Count; c++) row[c] = src[c];
            cells[r] = row;
            lines[r] = rows[r].Line;
        }
        grid = new SheetGrid(cells, lines);
        error = null;
        return true;
    }

    private static string JoinCells(List<string> cells)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < cells.Count; i++)
        {
            if (i > 0) sb.Append(',');
            string c = cells[i];
            if (c.AsSpan().IndexOfAny(",\"\r\n") >= 0 || (c.Length > 0 && (c[0] is ' ' or '\t')))
            {
                sb.Append('"').Append(c.Replace("\"", "\"\"", StringComparison.Ordinal)).Append('"');
            }
            else
            {
                sb.Append(c);
            }
        }
        // A line of one empty cell must not read back as a blank line.
        if (cells.Count == 1 && cells[0].Length == 0) sb.Append("\"\"");
        return sb.ToString();
    }

    // ---- records -----------------------------------------------------------------------------------------------------

    internal static bool TryFill<T>(SheetGrid grid, string source, out List<T> records) where T : new()
    {
        records = new List<T>();
        string?[][] rows = grid.Rows;
        int end = 2;
        while (end < rows.Length && rows[end].Length > 0 && !string.IsNullOrEmpty(rows[end][0])) end++;
        for (int r = 2; r < end; r++) records.Add(new T());
        if (rows.Length == 0) return true;
        string?[] header = rows[0];
        var assets = new SheetAssets(World.Current);
        for (int c = 0; c < header.Length; c++)
        {
            string? name = header[c]?.Replace("\r", "", StringComparison.Ordinal);
            if (string.IsNullOrEmpty(name)) continue;
            FieldInfo? field = FindField(typeof(T), name);
            if (field is null) continue;
            if (ElementType(field.FieldType) is { } element && !IsListElement(element))
            {
                // An element kind a sheet cannot hold (audio clips among them): the field keeps its value.
                Log.Current.Warning($"Sheets: {source}: column '{name}' is a list of {element.Name}, which sheets do not fill; it is left as it is.");
                continue;
            }
            for (int r = 2; r < end; r++)
            {
                string cell = (c < rows[r].Length ? rows[r][c] : null)?.Replace("\r", "", StringComparison.Ordinal) ?? "";
                if (cell.Length == 0) continue;
                object? value;
                string? why;
                bool converted;
                try
                {
                    converted = TryConvert(cell, field.FieldType, assets, out value, out why);
                }
                catch (Exception ex) when (ex is ArgumentException or InvalidCastException or FormatException or OverflowException or NotSupportedException)
                {
                    (converted, value, why) = (false, null, ex.Message);
                }
                if (!converted)
                {
                    Log.Current.Error($"Sheets: {source}: row {r + 1} (line {grid.Lines[r]}), column '{name}': cannot read '{cell}' as {TypeName(field.FieldType)}: {why}");
                    records = new List<T>();
                    return false;
                }
                object boxed = records[r - 2]!;
                field.SetValue(boxed, value);
                // Value-type records come back from the box.
                records[r - 2] = (T)boxed;
            }
        }
        return true;
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            FieldInfo? f = t.GetField(name, flags);
            if (f is not null && !f.IsInitOnly) return f;
        }
        return null;
    }

    private static string TypeName(Type t)
    {
        Type? element = ElementType(t);
        return element is null ? t.Name : $"a list of {element.Name}";
    }

    private static bool IsListElement(Type element) =>
        element == typeof(string) || element == typeof(int) || element == typeof(float) || element.IsEnum
        || (SheetAssets.IsAssetType(element) && element != typeof(AudioClip));

    private static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType()
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0]
        : null;

    /// <summary>Converts one non-empty cell to a field's type; false with the reason when it does not convert.</summary>
    internal static bool TryConvert(string cell, Type type, SheetAssets assets, out object? value, out string? why)
    {
        value = null;
        why = null;
        Type? element = ElementType(type);
        if (element is not null)
        {
            if (!TryConvertList(cell, element, assets, out IList? items, out why)) return false;
            if (items is null)
            {
                why = $"a list of {element.Name} cannot be filled from a sheet";
                return false;
            }
            if (type.IsArray)
            {
                Array array = Array.CreateInstance(element, items.Count);
                items.CopyTo(array, 0);
                value = array;
            }
            else
            {
                value = items;
            }
            return true;
        }
        return TryConvertOne(cell, type, assets, out value, out why);
    }

    private static bool TryConvertList(string cell, Type element, SheetAssets assets, out IList? items, out string? why)
    {
        why = null;
        items = null;
        string[] parts = cell.Split(Determiner);
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        if (element == typeof(string))
        {
            foreach (string p in parts)
            {
                if (p.Length > 0) list.Add(p);
            }
        }
        else if (element == typeof(int) || element == typeof(float) || element.IsEnum)
        {
            for (int i = 0; i < parts.Length; i++)
            {
                if (parts[i].Length == 0)
                {
                    why = $"item {i + 1} is empty";
                    return false;
                }
                if (!TryConvertOne(parts[i], element, assets, out object? v, out string? itemWhy))
                {
                    why = $"item {i + 1} '{parts[i]}': {itemWhy}";
                    return false;
                }
                list.Add(v);
            }
        }
        else if (SheetAssets.IsAssetType(element) && element != typeof(AudioClip))
        {
            foreach (string p in parts)
            {
                if (p.Length > 0) list.Add(assets.Find(element, p));
            }
        }
        else
        {
            return true;
        }
        items = list;
        return true;
    }

    private static bool TryConvertOne(string cell, Type type, SheetAssets assets, out object? value, out string? why)
    {
        value = null;
        why = null;
        CultureInfo inv = CultureInfo.InvariantCulture;
        Type target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum)
        {
            // Member names only, as written: no numbers, no other letter case.
            foreach (string n in Enum.GetNames(target))
            {
                if (string.Equals(n, cell, StringComparison.Ordinal))
                {
                    value = Enum.Parse(target, n);
                    return true;
                }
            }
            why = $"no member of {target.Name} is named so (members: {string.Join(", ", Enum.GetNames(target))})";
            return false;
        }
        if (target == typeof(Vector3))
        {
            string[] parts = cell.Replace("(", "", StringComparison.Ordinal).Replace(")", "", StringComparison.Ordinal).Split(',');
            if (parts.Length < 3)
            {
                why = "a vector needs three numbers";
                return false;
            }
            var v = new float[3];
            for (int i = 0; i < 3; i++)
            {
                if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, inv, out v[i]))
                {
                    why = $"'{parts[i]}' is not a number";
                    return false;
                }
            }
            value = new Vector3(v[0], v[1], v[2]);
            return true;
        }
        if (target == typeof(Color))
        {
            if (TryParseHtmlColor(cell, out Color color))
            {
                value = color;
                return true;
            }
            why = "not a colour (#RGB, #RRGGBB, #RRGGBBAA or a colour name)";
            return false;
        }
        if (SheetAssets.IsAssetType(target))
        {
            value = assets.Find(target, cell);
            return true;
        }
        if (target == typeof(float) || target == typeof(double))
        {
            if (double.TryParse(cell, NumberStyles.Float, inv, out double d) && (target == typeof(double) || float.IsFinite((float)d) || !double.IsFinite(d)))
            {
                value = target == typeof(float) ? (object)(float)d : d;
                return true;
            }
            why = "not a number";
            return false;
        }
        if (target == typeof(int) || target == typeof(long) || target == typeof(short) || target == typeof(byte))
        {
            if (long.TryParse(cell, NumberStyles.Integer, inv, out long l))
            {
                try
                {
                    value = Convert.ChangeType(l, target, inv);
                    return true;
                }
                catch (OverflowException)
                {
                    why = $"out of range for {target.Name}";
                    return false;
                }
            }
            why = "not a whole number";
            return false;
        }
        if (target == typeof(bool))
        {
            if (bool.TryParse(cell.Trim(), out bool b))
            {
                value = b;
                return true;
            }
            why = "not true or false";
            return false;
        }
        if (target == typeof(string))
        {
            value = cell;
            return true;
        }
        try
        {
            value = Convert.ChangeType(cell, target, inv);
            return true;
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            why = ex.Message;
            return false;
        }
    }

    /// <summary>HTML colour notation: "#RGB", "#RRGGBB", "#RRGGBBAA" (and "#RGBA"), or black, white, red, green, blue,
    /// yellow, grey (gray) and clear, in any letter case.</summary>
    public static bool TryParseHtmlColor(string? text, out Color color)
    {
        color = Color.White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string t = text.Trim();
        if (t[0] == '#') return Color.TryParseHex(t, out color);
        switch (t.ToLowerInvariant())
        {
            case "black": color = Color.Black; return true;
            case "white": color = Color.White; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = Color.Yellow; return true;
            case "grey" or "gray": color = Color.Gray; return true;
            case "clear": color = Color.Clear; return true;
            default: return false;
        }
    }

    // ---- asset lists (editor searches; at run time, the world's catalogues) ------------------------------------------

    /// <summary>The world's sprites (the folder is an editor notion and is not used at run time).</summary>
    public static List<Sprite> GetAllSpriteAssetsAtPath(string path)
    {
        var list = new List<Sprite>();
        if (World.Current is not { } world) return list;
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        foreach (string n in sprites.Names)
        {
            if (sprites.Get(n) is { } s) list.Add(s);
        }
        return list;
    }

    /// <summary>The world's audio clips.</summary>
    public static List<AudioClip> GetAllAudioClipAssetsAtPath(string path)
    {
        var list = new List<AudioClip>();
        if (World.Current is { } world) list.AddRange(world.System<AudioClipCatalogue>().Clips.Values);
        return list;
    }

    /// <summary>Materials are not catalogued by name at run time: none.</summary>
    public static List<Material> GetAllMaterialAssetsAtPath(string path) => new();

    /// <summary>Object templates are loaded asynchronously by key: none synchronously.</summary>
    public static List<SceneObject> GetAllPrefabAssetsAtPath(string path) => new();

    /// <summary>The engine draws no image textures: none.</summary>
    public static List<object> GetAllTextureAssetsAtPath(string path) => new();
}

/// <summary>A CSV table: rows of one common width (absent cells null) and the line each row starts on.</summary>
public sealed record SheetGrid(string?[][] Rows, int[] Lines)
{
    public static readonly SheetGrid Empty = new([], []);
}

/// <summary>Per world: where the sheet reader finds its local copies, and a file that replaces every download (the
/// sync command's <c>--csv</c>).</summary>
public sealed class SheetSources : WorldSystem
{
    /// <summary>The folder of the tabs' local copies; content/Sheets when null.</summary>
    public string? LocalCopyFolder { get; set; }

    /// <summary>A CSV file read in place of any download; null to download.</summary>
    public string? CsvOverride { get; set; }

    internal static SheetSources? Current => World.Current?.TryGetSystem<SheetSources>();
}

/// <summary>Assets named in cells, found by exact name through the world's catalogues (sprites, audio clips), each
/// kind gathered once per fill; a name not found gives none and one warning.</summary>
internal sealed class SheetAssets(World? world)
{
    private Dictionary<string, Sprite>? _sprites;
    private Dictionary<string, AudioClip>? _clips;

    public static bool IsAssetType(Type t) =>
        t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(Material) || t == typeof(SceneObject);

    public object? Find(Type type, string name)
    {
        object? found = null;
        if (type == typeof(Sprite))
        {
            _sprites ??= ReadGoogleSheets.GetAllSpriteAssetsAtPath("Assets").GroupBy(s => s.Name).ToDictionary(g => g.Key, g => g.First());
            found = _sprites.GetValueOrDefault(name);
        }
        else if (type == typeof(AudioClip))
        {
            _clips ??= ReadGoogleSheets.GetAllAudioClipAssetsAtPath("Assets").GroupBy(s => s.Name).ToDictionary(g => g.Key, g => g.First());
            found = _clips.GetValueOrDefault(name);
        }
        if (found is null) (world?.Log ?? Log.Current).Warning($"Sheets: no {type.Name} named '{name}'; the cell gives none.");
        return found;
    }
}
