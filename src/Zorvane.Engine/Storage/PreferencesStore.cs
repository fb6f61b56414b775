using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Zorvane.Engine;

/// <summary>The type a stored preference holds.</summary>
public enum PreferenceKind
{
    /// <summary>A 32-bit integer.</summary>
    Int,

    /// <summary>A 32-bit float.</summary>
    Float,

    /// <summary>A text.</summary>
    String,
}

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
/// - a write goes to a fresh temporary file beside the file (random name, created exclusively, owner-only), is flushed
///   to disk, then renamed over the file, whose previous content becomes "{file}.bak", and the folder is flushed: a
///   crash or power cut at any point leaves the last good file or its previous copy intact, never a half file;
/// - on opening, a main file that is unreadable, corrupt, not a regular file or above <see cref="MaxFileBytes"/> is
///   logged (naming the file) and the previous copy is used; when both are bad the store starts empty. Bad files are
///   left untouched until the next write, which first moves them aside under a name no file has yet
///   ("{file}.corrupt", then "{file}.corrupt-2"…), so nothing is lost and the good previous copy is never overwritten
///   by a bad one;
/// - what this version cannot read is never dropped: entries of an unknown type or with a value out of range, and
///   unknown top-level properties, are kept as they are and written back unchanged; a file of a newer format version,
///   or one holding "entries" or "version" twice, is read as far as it can be and moved aside (as "{file}.newer" or
///   "{file}.duplicate") before the first write, so it is never overwritten. One warning says so;
/// - one running game per data folder: the store takes the folder's <see cref="DataFolderLock"/>; when another process
///   holds it, the store reads the files but runs on an in-memory copy that never writes the folder;
/// - a failed write is logged and the values stay in memory; nothing throws to the caller. While writes keep failing
///   (a full disk) only the first failure is logged, then a summary at most once every
///   <see cref="FailureSummaryInterval"/>;
/// - the file is JSON, one entry per key with its type; numbers are written in the invariant culture.
/// Main thread only in the game; the store is nevertheless safe to call from several threads.
/// </remarks>
public sealed class PreferencesStore
{
    /// <summary>The main file's name in the data folder.</summary>
    public const string DefaultFileName = "prefs.json";

    /// <summary>The largest store file read; a larger one is treated as corrupt.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>How often, at most, a run of failing writes is summed up in the log after its first error.</summary>
    public static readonly TimeSpan FailureSummaryInterval = TimeSpan.FromSeconds(60);

    private const int FormatVersion = 1;

    private readonly record struct Entry(PreferenceKind Kind, int Int, float Float, string? Text);

    /// <summary>A JSON value this version could not read, kept byte for byte; <see cref="Key"/> is its key when it
    /// has one (a newer value of the same key supersedes it).</summary>
    private readonly record struct Raw(string? Key, byte[] Json);

    /// <summary>What one file held.</summary>
    private sealed class Content
    {
        public readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
        public readonly List<Raw> UnreadEntries = new();
        public readonly List<(string Name, byte[] Json)> OtherProperties = new();
        public int? Version;
        public bool UnknownVersion;
        public bool Duplicated;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<Raw> _unreadEntries = new();
    private readonly List<(string Name, byte[] Json)> _otherProperties = new();
    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private Utf8JsonWriter? _writer;
    private string? _mainAsideTag;
    private string? _backupAsideTag;
    private bool _loadedFromBackup;
    private int _batchDepth;
    private bool _dirty;
    private int _failedWrites;
    private int _failuresSinceSummary;
    private long _lastFailureReport;

    /// <summary>A store kept in <paramref name="directory"/> (made when missing), read at once.</summary>
    /// <param name="directory">The data folder.</param>
    /// <param name="log">Where problems are logged; null means the ambient world's log.</param>
    /// <param name="fileName">The main file's name in the folder.</param>
    public PreferencesStore(string directory, Log? log = null, string fileName = DefaultFileName)
    {
        Log = log;
        Folder = Path.GetFullPath(directory);
        FilePath = Path.Combine(directory, fileName);
        WritesToDisk = DataFolderLock.TryHold(directory, log);
        Load();
        if (WritesToDisk) DataFiles.RemoveStaleTemporaries(FilePath);
    }

    private PreferencesStore(Log? log)
    {
        Log = log;
        FilePath = null;
    }

    /// <summary>A store that never touches the disk (for tests).</summary>
    /// <param name="log">Where problems are logged; null means the ambient world's log.</param>
    public static PreferencesStore InMemory(Log? log = null) => new(log);

    /// <summary>The main file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>The data folder the store lives in, or null for an in-memory store. The game's other data files (the
    /// cipher key file, the analytics record) sit beside it, so a world started on its own folder keeps them there.</summary>
    public string? Folder { get; }

    /// <summary>The previous copy of the main file.</summary>
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    /// <summary>False for an in-memory store and for a store whose folder another running game holds: such a store
    /// keeps every change in memory and writes no file.</summary>
    public bool WritesToDisk { get; }

    /// <summary>Where problems are logged; null means the ambient world's log.</summary>
    public Log? Log { get; set; }

    /// <summary>Whether each write is forced to the disk before the rename (on by default).</summary>
    public bool FlushToDisk { get; set; } = true;

    /// <summary>The clock that spaces the summaries of failing writes (replaceable for tests).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Whole-store writes done so far (for tests and benchmarks).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Saves asked of the store so far, also of a store that writes no files (a frame that saves is not a
    /// steady one).</summary>
    public int SavesAsked { get; private set; }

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

    /// <summary>How many keys the store holds.</summary>
    public int Count
    {
        get { lock (_gate) return _entries.Count; }
    }

    /// <summary>Whether the store holds <paramref name="key"/>, of any type.</summary>
    /// <param name="key">The key.</param>
    public bool HasKey(string key)
    {
        lock (_gate) return _entries.ContainsKey(key ?? "");
    }

    /// <summary>Whether the file held an entry under <paramref name="key"/> that this version cannot read (an unknown
    /// type, a null, an object, a number out of range); such an entry is kept as it is but reads as no value.</summary>
    /// <param name="key">The key.</param>
    public bool HasUnreadEntry(string key)
    {
        lock (_gate)
        {
            foreach (Raw raw in _unreadEntries)
            {
                if (string.Equals(raw.Key, key ?? "", StringComparison.Ordinal)) return true;
            }
            return false;
        }
    }

    /// <summary>Copies the unread entry under <paramref name="key"/>, exactly as the file held it, to
    /// <paramref name="copyKey"/> (replacing what that key held); false when there is no such entry.</summary>
    /// <param name="key">The key of the unread entry.</param>
    /// <param name="copyKey">Where the copy goes.</param>
    public bool CopyUnreadEntry(string key, string copyKey)
    {
        lock (_gate)
        {
            Raw? found = null;
            foreach (Raw raw in _unreadEntries)
            {
                if (string.Equals(raw.Key, key ?? "", StringComparison.Ordinal)) found = raw;
            }
            if (found is not { } entry) return false;
            System.Text.Json.Nodes.JsonNode? node = System.Text.Json.Nodes.JsonNode.Parse(entry.Json);
            if (node is not System.Text.Json.Nodes.JsonObject obj) return false;
            obj["key"] = copyKey;
            _entries.Remove(copyKey);
            DropUnread(copyKey);
            _unreadEntries.Add(new Raw(copyKey, System.Text.Encoding.UTF8.GetBytes(obj.ToJsonString())));
            Changed();
            return true;
        }
    }

    /// <summary>The type <paramref name="key"/> holds, or null when the store does not hold it.</summary>
    /// <param name="key">The key.</param>
    public PreferenceKind? KindOf(string key)
    {
        lock (_gate) return _entries.TryGetValue(key ?? "", out Entry e) ? e.Kind : null;
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    /// <param name="key">The key.</param>
    /// <param name="defaultValue">What a missing key or another type gives.</param>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _entries.TryGetValue(key ?? "", out Entry e) && e.Kind == PreferenceKind.Int ? e.Int : defaultValue;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    /// <param name="key">The key.</param>
    /// <param name="defaultValue">What a missing key or another type gives.</param>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _entries.TryGetValue(key ?? "", out Entry e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    /// <param name="key">The key.</param>
    /// <param name="defaultValue">What a missing key or another type gives.</param>
    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _entries.TryGetValue(key ?? "", out Entry e) && e.Kind == PreferenceKind.String ? e.Text! : defaultValue;
    }

    /// <summary>Stores an integer under <paramref name="key"/>.</summary>
    /// <param name="key">The key.</param>
    /// <param name="value">The value.</param>
    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Int, value, 0f, null));

    /// <summary>Stores a float under <paramref name="key"/>.</summary>
    /// <param name="key">The key.</param>
    /// <param name="value">The value.</param>
    public void SetFloat(string key, float value) => Set(key, new Entry(PreferenceKind.Float, 0, value, null));

    /// <summary>Stores a text under <paramref name="key"/> (null is stored as the empty text).</summary>
    /// <param name="key">The key.</param>
    /// <param name="value">The value.</param>
    public void SetString(string key, string value) => Set(key, new Entry(PreferenceKind.String, 0, 0f, value ?? ""));

    /// <summary>Removes <paramref name="key"/>, whatever it holds.</summary>
    /// <param name="key">The key.</param>
    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            bool removed = _entries.Remove(key ?? "");
            removed |= DropUnread(key ?? "");
            if (removed) Changed();
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_entries.Count == 0 && _unreadEntries.Count == 0) return;
            _entries.Clear();
            _unreadEntries.Clear();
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

    /// <summary>An open <see cref="Batch"/>; disposing it ends the batch.</summary>
    public readonly struct BatchScope(PreferencesStore store) : IDisposable
    {
        /// <summary>Ends the batch, writing once if anything changed.</summary>
        public void Dispose() => store.EndBatch();
    }

    /// <summary>
    /// Sets the store's file aside: before the next write, the file the values were read from (the main file, or the
    /// previous copy when the values came from there) is moved to a new name "{file}.{tag}" ("-2", "-3"… when taken),
    /// so what it holds is never written over. For values that a layer above cannot make sense of, e.g. ciphers of
    /// another key. Does nothing for a store that writes no files.
    /// </summary>
    /// <param name="tag">Why, as a word in the new name.</param>
    public void SetAside(string tag)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(tag);
        lock (_gate)
        {
            if (!WritesToDisk) return;
            if (_loadedFromBackup) _backupAsideTag ??= tag;
            else _mainAsideTag ??= tag;
        }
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
            DropUnread(key);
            Changed();
        }
    }

    /// <summary>Forgets kept entries of <paramref name="key"/> that this version could not read (a new value or a
    /// deletion supersedes them).</summary>
    private bool DropUnread(string key)
    {
        if (_unreadEntries.Count == 0) return false;
        int before = _unreadEntries.Count;
        for (int i = _unreadEntries.Count - 1; i >= 0; i--)
        {
            if (string.Equals(_unreadEntries[i].Key, key, StringComparison.Ordinal)) _unreadEntries.RemoveAt(i);
        }
        return _unreadEntries.Count != before;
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
        SavesAsked++;
        _dirty = false;
        if (FilePath is null || !WritesToDisk) return;
        try
        {
            Serialize();
            string temp = DataFiles.WriteTemporary(FilePath, _buffer.WrittenSpan, FlushToDisk);
            try
            {
                SetBadFilesAside();
            }
            catch
            {
                File.Delete(temp);
                throw;
            }
            DataFiles.Commit(temp, FilePath, BackupPath, FlushToDisk);
            WriteCount++;
            WriteSucceeded();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            WriteFailed(ex);
        }
    }

    private void WriteSucceeded()
    {
        if (_failedWrites == 0) return;
        L.Info($"Preferences: '{FilePath}' is written again, after {_failedWrites} failed write{(_failedWrites == 1 ? "" : "s")}.");
        _failedWrites = 0;
        _failuresSinceSummary = 0;
    }

    /// <summary>The first failure of a run is logged in full; later ones are counted and summed up now and then.</summary>
    private void WriteFailed(Exception ex)
    {
        long now = Clock.GetTimestamp();
        _failedWrites++;
        if (_failedWrites == 1)
        {
            _lastFailureReport = now;
            _failuresSinceSummary = 0;
            L.Error($"Preferences: could not write '{FilePath}': {ex.Message}. The values are kept in memory; while writes keep failing, a summary is logged at most once a minute.");
            return;
        }
        _failuresSinceSummary++;
        TimeSpan since = Clock.GetElapsedTime(_lastFailureReport, now);
        if (since < FailureSummaryInterval) return;
        L.Error($"Preferences: {_failuresSinceSummary} more writes of '{FilePath}' failed in the last {since.TotalSeconds.ToString("0", CultureInfo.InvariantCulture)} s (last: {ex.Message}). The values are kept in memory.");
        _lastFailureReport = now;
        _failuresSinceSummary = 0;
    }

    /// <summary>Before the first write after opening files that must not be written over (corrupt, of a newer
    /// version, set aside by a caller): move them to a name of their own, so the rename that follows never turns a bad
    /// main file into the backup, and nothing is deleted.</summary>
    private void SetBadFilesAside()
    {
        if (_mainAsideTag is { } mainTag)
        {
            string? moved = DataFiles.MoveAside(FilePath!, mainTag);
            if (moved is not null) L.Info($"Preferences: '{FilePath}' is kept as '{moved}'.");
            _mainAsideTag = null;
        }
        if (_backupAsideTag is { } backupTag)
        {
            string? moved = DataFiles.MoveAside(BackupPath!, backupTag);
            if (moved is not null) L.Info($"Preferences: '{BackupPath}' is kept as '{moved}'.");
            _backupAsideTag = null;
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
        foreach (Raw raw in _unreadEntries) w.WriteRawValue(raw.Json, skipInputValidation: true);
        w.WriteEndArray();
        foreach ((string name, byte[] json) in _otherProperties)
        {
            w.WritePropertyName(name);
            w.WriteRawValue(json, skipInputValidation: true);
        }
        w.WriteEndObject();
        w.Flush();
    }

    private void Load()
    {
        if (TryRead(FilePath!, out Content? main, out string? mainProblem))
        {
            Adopt(main!, FilePath!, ref _mainAsideTag);
            return;
        }
        bool mainExists = mainProblem is not null;
        if (mainExists)
        {
            _mainAsideTag = "corrupt";
            L.Error($"Preferences: '{FilePath}' is unreadable ({mainProblem}); trying the previous copy '{BackupPath}'.");
        }
        if (TryRead(BackupPath!, out Content? backup, out string? backupProblem))
        {
            if (!mainExists) L.Warning($"Preferences: '{FilePath}' is missing; using the previous copy '{BackupPath}'.");
            _loadedFromBackup = true;
            Adopt(backup!, BackupPath!, ref _backupAsideTag);
            return;
        }
        if (backupProblem is not null)
        {
            _backupAsideTag = "corrupt";
            L.Error($"Preferences: the previous copy '{BackupPath}' is unreadable too ({backupProblem}); starting empty. The bad files are kept.");
        }
        else if (mainExists)
        {
            L.Error($"Preferences: no previous copy of '{FilePath}'; starting empty. The bad file is kept.");
        }
    }

    /// <summary>Takes a file's content; says in one warning what of it this version cannot read and what is done
    /// about it, and marks a file that must not be written over to be set aside before the first write.</summary>
    private void Adopt(Content content, string path, ref string? asideTag)
    {
        foreach (KeyValuePair<string, Entry> e in content.Entries) _entries[e.Key] = e.Value;
        _unreadEntries.AddRange(content.UnreadEntries);
        _otherProperties.AddRange(content.OtherProperties);

        var said = new List<string>(3);
        if (content.UnknownVersion || content.Version > FormatVersion)
        {
            asideTag = "newer";
            said.Add(content.UnknownVersion
                ? "its format version is not one this version knows"
                : $"it was written by a newer version of the game (format {content.Version})");
        }
        else if (content.Duplicated)
        {
            asideTag = "duplicate";
            said.Add("it holds \"entries\" or \"version\" more than once (the entries of all are used)");
        }
        int unread = content.UnreadEntries.Count;
        if (unread > 0) said.Add($"{unread} entr{(unread == 1 ? "y" : "ies")} of an unknown type or with a value out of range cannot be read and {(unread == 1 ? "is" : "are")} kept unchanged");
        if (said.Count == 0) return;
        string fate = asideTag is null
            ? "Nothing is lost: what cannot be read is written back as it is."
            : "The values that can be read are used, and before the first write the file is set aside under a new name, so it is never overwritten.";
        L.Warning($"Preferences: '{path}': {string.Join("; ", said)}. {fate}");
    }

    /// <summary>Reads a store file. False with a null problem when nothing is at the path; false with a problem when
    /// something is there but it cannot be read or is not a store.</summary>
    private static bool TryRead(string path, out Content? content, out string? problem)
    {
        content = null;
        DataFileRead state = DataFiles.TryRead(path, MaxFileBytes, out byte[]? bytes, out problem);
        if (state != DataFileRead.Read) return false;
        try
        {
            ReadOnlyMemory<byte> json = bytes;
            if (bytes!.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
            using JsonDocument doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a preferences file";
                return false;
            }
            var result = new Content();
            bool hasEntries = false, hasVersion = false;
            foreach (JsonProperty property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "entries":
                        if (property.Value.ValueKind != JsonValueKind.Array)
                        {
                            problem = "not a preferences file";
                            return false;
                        }
                        result.Duplicated |= hasEntries;
                        hasEntries = true;
                        foreach (JsonElement item in property.Value.EnumerateArray())
                        {
                            if (TryReadEntry(item, out string? key, out Entry entry)) result.Entries[key!] = entry;
                            else result.UnreadEntries.Add(new Raw(KeyOf(item), JsonMarshal.GetRawUtf8Value(item).ToArray()));
                        }
                        break;
                    case "version":
                        result.Duplicated |= hasVersion;
                        hasVersion = true;
                        if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int v) && v >= 1)
                            result.Version = Math.Max(v, result.Version ?? 0);
                        else
                            result.UnknownVersion = true;
                        break;
                    default:
                        result.OtherProperties.Add((property.Name, JsonMarshal.GetRawUtf8Value(property.Value).ToArray()));
                        break;
                }
            }
            if (!hasEntries)
            {
                problem = "not a preferences file";
                return false;
            }
            content = result;
            return true;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static string? KeyOf(JsonElement item) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty("key", out JsonElement k) && k.ValueKind == JsonValueKind.String
            ? k.GetString()
            : null;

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
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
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
