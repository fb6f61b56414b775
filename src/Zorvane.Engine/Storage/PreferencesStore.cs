using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Zorvane.Engine;

public enum PreferenceKind { Int, Float, String }

/// <summary>
/// The saved-preferences store: a persistent key → typed value map (32-bit ints, 32-bit floats, strings). Any text is
/// a key, the empty text included; keys are compared exactly.
/// </summary>
/// <remarks>
/// Rules kept:
/// - a value keeps its type: reading a key with another type (GetInt of a float, GetString of an int) returns the
///   caller's default;
/// - every change writes the whole store at once (the game saves "at the moment of change"); a change that stores the
///   value already held writes nothing; <see cref="Save"/> writes unconditionally; <see cref="Batch"/> holds writes
///   until the scope closes;
/// - a write goes to "{file}.tmp", is flushed to disk, then renamed over the file, whose previous content becomes
///   "{file}.bak": a crash at any point leaves the last good file or its previous copy intact, never a half file;
/// - on opening, a main file that is unreadable or corrupt is logged (naming the file) and the previous copy is used;
///   when both are bad the store starts empty. Bad files are left untouched until the next write, which first moves
///   them aside with a ".corrupt" suffix, so nothing is lost and the good previous copy is never overwritten by a bad one;
/// - a failed write is logged and the values stay in memory; nothing throws to the caller;
/// - the file is JSON, one entry per key with its type; numbers are written in the invariant culture.
/// Main thread only in the game; the store is nevertheless safe to call from several threads.
/// </remarks>
public sealed class PreferencesStore
{
    public const string DefaultFileName = "prefs.json";
    private const int FormatVersion = 1;

    private readonly record struct Entry(PreferenceKind Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _writer;
    private bool _mainIsBad;
    private bool _backupIsBad;
    private int _batchDepth;
    private bool _dirty;

    /// <summary>A store kept in <paramref name="directory"/> (made when missing), read at once.</summary>
    public PreferencesStore(string directory, Log? log = null, string fileName = DefaultFileName)
    {
        Log = log;
        FilePath = Path.Combine(directory, fileName);
        Load();
    }

    private PreferencesStore(Log? log)
    {
        Log = log;
        FilePath = null;
    }

    /// <summary>A store that never touches the disk (for tests).</summary>
    public static PreferencesStore InMemory(Log? log = null) => new(log);

    /// <summary>The main file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    public string? TempPath => FilePath is null ? null : FilePath + ".tmp";

    /// <summary>Where problems are logged; null means the ambient world's log.</summary>
    public Log? Log { get; set; }

    /// <summary>Whether each write is forced to the disk before the rename (on by default).</summary>
    public bool FlushToDisk { get; set; } = true;

    /// <summary>Whole-store writes done so far (for tests and benchmarks).</summary>
    public int WriteCount { get; private set; }

    private Log L => Log ?? Log.Current;

    /// <summary>The folder of the default store: the ZORVANE_DATA_DIR environment variable when set, else the user's
    /// local application data folder + "Zorvane".</summary>
    public static string DefaultDirectory
    {
        get
        {
            string? env = Environment.GetEnvironmentVariable("ZORVANE_DATA_DIR");
            if (!string.IsNullOrWhiteSpace(env)) return env;
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Zorvane");
        }
    }

    private static readonly Lazy<PreferencesStore> s_default = new(() => new PreferencesStore(DefaultDirectory));

    /// <summary>The process's store at <see cref="DefaultDirectory"/>, opened on first use (one per process, so two
    /// worlds never write the same file over each other).</summary>
    public static PreferencesStore Default => s_default.Value;

    // ---- values ----------------------------------------------------------------------------------------------------

    public int Count
    {
        get { lock (_gate) return _entries.Count; }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _entries.ContainsKey(key ?? "");
    }

    public PreferenceKind? KindOf(string key)
    {
        lock (_gate) return _entries.TryGetValue(key ?? "", out Entry e) ? e.Kind : null;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _entries.TryGetValue(key ?? "", out Entry e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _entries.TryGetValue(key ?? "", out Entry e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _entries.TryGetValue(key ?? "", out Entry e) && e.Kind == PreferenceKind.String ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(PreferenceKind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(PreferenceKind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_entries.Remove(key ?? "")) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0) return;
            _entries.Clear();
            Changed();
        }
    }

    /// <summary>A snapshot of the keys (order unspecified).</summary>
    public string[] Keys
    {
        get { lock (_gate) return _entries.Keys.ToArray(); }
    }

    /// <summary>Writes the whole store now (also when nothing changed).</summary>
    public void Save()
    {
        lock (_gate) Write();
    }

    /// <summary>Holds writes until the returned scope is disposed, then writes once if anything changed.</summary>
    public BatchScope Batch()
    {
        lock (_gate) _batchDepth++;
        return new BatchScope(this);
    }

    public readonly struct BatchScope(PreferencesStore store) : IDisposable
    {
        public void Dispose() => store.EndBatch();
    }

    private void EndBatch()
    {
        lock (_gate)
        {
            if (--_batchDepth > 0 || !_dirty) return;
            Write();
        }
    }

    private void Set(string key, Entry entry)
    {
        key ??= "";
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out Entry old) && Same(old, entry)) return;
            _entries[key] = entry;
            Changed();
        }
    }

    private static bool Same(Entry a, Entry b) =>
        a.Kind == b.Kind && a.Int == b.Int && BitConverter.SingleToInt32Bits(a.Float) == BitConverter.SingleToInt32Bits(b.Float)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    private void Changed()
    {
        if (_batchDepth > 0) { _dirty = true; return; }
        Write();
    }

    // ---- file ------------------------------------------------------------------------------------------------------

    private void Write()
    {
        _dirty = false;
        if (FilePath is null) return;
        try
        {
            Serialize();
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(TempPath!, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(_buffer.WrittenSpan);
                fs.Flush(FlushToDisk);
            }
            SetBadFilesAside();
            if (File.Exists(FilePath)) File.Replace(TempPath!, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath!, FilePath);
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            L.Error($"Preferences: could not write '{FilePath}': {ex.Message}. The values are kept in memory.");
        }
    }

    /// <summary>Before the first write after opening bad files: move them to "*.corrupt" so the rename that follows
    /// never turns a corrupt main file into the backup, and nothing is deleted.</summary>
    private void SetBadFilesAside()
    {
        if (_mainIsBad)
        {
            if (File.Exists(FilePath)) File.Move(FilePath!, FilePath + ".corrupt", overwrite: true);
            _mainIsBad = false;
        }
        if (_backupIsBad)
        {
            if (File.Exists(BackupPath)) File.Move(BackupPath!, BackupPath + ".corrupt", overwrite: true);
            _backupIsBad = false;
        }
    }

    private void Serialize()
    {
        _buffer.Clear();
        if (_writer is null) _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = false, SkipValidation = true });
        else _writer.Reset(_buffer);
        Utf8JsonWriter w = _writer;
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartArray("entries");
        foreach (KeyValuePair<string, Entry> pair in _entries)
        {
            w.WriteStartObject();
            w.WriteString("key", pair.Key);
            Entry e = pair.Value;
            switch (e.Kind)
            {
                case PreferenceKind.Int:
                    w.WriteString("type", "int");
                    w.WriteNumber("value", e.Int);
                    break;
                case PreferenceKind.Float:
                    w.WriteString("type", "float");
                    // JSON numbers are culture-free; non-finite values have no JSON number form, so they go as text.
                    if (float.IsFinite(e.Float)) w.WriteNumber("value", e.Float);
                    else w.WriteString("value", e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteString("type", "string");
                    w.WriteString("value", e.Text);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    private void Load()
    {
        if (TryRead(FilePath!, out Dictionary<string, Entry>? main, out string? mainProblem))
        {
            Adopt(main!);
            return;
        }
        bool mainExists = mainProblem is not null;
        if (mainExists)
        {
            _mainIsBad = true;
            L.Error($"Preferences: '{FilePath}' is unreadable ({mainProblem}); trying the previous copy '{BackupPath}'.");
        }
        if (TryRead(BackupPath!, out Dictionary<string, Entry>? backup, out string? backupProblem))
        {
            if (!mainExists) L.Warning($"Preferences: '{FilePath}' is missing; using the previous copy '{BackupPath}'.");
            Adopt(backup!);
            return;
        }
        if (backupProblem is not null)
        {
            _backupIsBad = true;
            L.Error($"Preferences: the previous copy '{BackupPath}' is unreadable too ({backupProblem}); starting empty. The bad files are kept.");
        }
        else if (mainExists)
        {
            L.Error($"Preferences: no previous copy of '{FilePath}'; starting empty. The bad file is kept.");
        }
    }

    private void Adopt(Dictionary<string, Entry> entries)
    {
        foreach (KeyValuePair<string, Entry> e in entries) _entries[e.Key] = e.Value;
    }

    /// <summary>Reads a store file. False with a null problem when the file does not exist; false with a problem when
    /// it exists but cannot be read or is not a store.</summary>
    private bool TryRead(string path, out Dictionary<string, Entry>? entries, out string? problem)
    {
        entries = null;
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
        try
        {
            ReadOnlyMemory<byte> json = bytes;
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
            using JsonDocument doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            {
                problem = "not a preferences file";
                return false;
            }
            var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
            int skipped = 0;
            foreach (JsonElement item in list.EnumerateArray())
            {
                if (TryReadEntry(item, out string? key, out Entry entry)) result[key!] = entry;
                else skipped++;
            }
            if (skipped > 0) L.Warning($"Preferences: skipped {skipped} malformed entr{(skipped == 1 ? "y" : "ies")} in '{path}'.");
            entries = result;
            return true;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static bool TryReadEntry(JsonElement item, out string? key, out Entry entry)
    {
        key = null;
        entry = default;
        if (item.ValueKind != JsonValueKind.Object) return false;
        if (!item.TryGetProperty("key", out JsonElement k) || k.ValueKind != JsonValueKind.String) return false;
        if (!item.TryGetProperty("type", out JsonElement t) || t.ValueKind != JsonValueKind.String) return false;
        if (!item.TryGetProperty("value", out JsonElement v)) return false;
        key = k.GetString();
        switch (t.GetString())
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                entry = new Entry(PreferenceKind.Int, i, 0f, null);
                return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f):
                entry = new Entry(PreferenceKind.Float, 0, f, null);
                return true;
            case "float" when v.ValueKind == JsonValueKind.String
                              && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float nf):
                entry = new Entry(PreferenceKind.Float, 0, nf, null);
                return true;
            case "string" when v.ValueKind == JsonValueKind.String:
                entry = new Entry(PreferenceKind.String, 0, 0f, v.GetString());
                return true;
            default:
                return false;
        }
    }
}
