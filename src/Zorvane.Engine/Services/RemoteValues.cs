using System.Text.Json;

namespace Zorvane.Engine;

/// <summary>Values a live service would send to tune the game, by key, as text.</summary>
public interface IRemoteValues
{
    /// <summary>True once a fetch has completed (successfully or not: a failed fetch leaves no values, and callers use
    /// their defaults).</summary>
    bool IsReady { get; }

    IReadOnlyDictionary<string, string> Values { get; }

    /// <summary>Fetches the values; <paramref name="completed"/> runs later on the main loop with whether it worked.</summary>
    void Fetch(Action<bool>? completed = null);

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    string GetString(string key, string defaultValue);
}

/// <summary>
/// Remote values read from a local JSON file holding one object of key → value. Strings are taken as they stand;
/// numbers, booleans, objects and arrays as their JSON text. A missing file means no values (a warning); a file that
/// is not JSON, does not hold an object, or is larger than <see cref="MaxFileBytes"/> is logged as one error and also
/// means no values, so every key answers its caller's default.
/// </summary>
public sealed class LocalRemoteValues(World world, string path) : IRemoteValues
{
    /// <summary>The largest file read (1 MiB); a live service never sends more, so a larger file is a mistake.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string Path { get; } = path;

    public bool IsReady { get; private set; }

    public IReadOnlyDictionary<string, string> Values => _values;

    public void Fetch(Action<bool>? completed = null)
    {
        bool ok = TryRead(out Dictionary<string, string> values);
        world.MainThread.Post(() =>
        {
            _values = values;
            IsReady = true;
            completed?.Invoke(ok);
        });
    }

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key, out string? v) ? v : defaultValue;

    private bool TryRead(out Dictionary<string, string> values)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        DataFileRead read = DataFiles.TryReadText(Path, MaxFileBytes, out string? text, out string? problem);
        if (read == DataFileRead.Missing)
        {
            world.Log.Warning($"Remote values file not found: {Path}; no remote values.");
            return false;
        }
        if (read == DataFileRead.Bad)
        {
            world.Log.Error($"Remote values file {Path} could not be read: {problem}; no remote values.");
            return false;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text!, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                world.Log.Error($"Remote values file {Path} does not hold a JSON object; no remote values.");
                return false;
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"Remote values file {Path} could not be read: {ex.Message}; no remote values.");
            values.Clear();
            return false;
        }
    }
}
