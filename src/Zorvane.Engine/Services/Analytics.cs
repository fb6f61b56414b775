using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zorvane.Engine;

public enum AnalyticsProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

public enum AnalyticsResourceFlow { Undefined = 0, Source = 1, Sink = 2 }

public enum AnalyticsErrorSeverity { Undefined = 0, Debug = 1, Info = 2, Warning = 3, Error = 4, Critical = 5 }

public enum AnalyticsAdAction { Undefined = 0, Clicked = 1, Show = 2, FailedShow = 3, RewardReceived = 4, Request = 5, Loaded = 6 }

public enum AnalyticsAdType { Undefined = 0, Video = 1, RewardedVideo = 2, Playable = 3, Interstitial = 4, OfferWall = 5, Banner = 6, AppOpen = 7 }

public enum AnalyticsAdError { Undefined = 0, Unknown = 1, Offline = 2, NoFill = 3, InternalError = 4, InvalidRequest = 5, UnableToPrecache = 6 }

/// <summary>One event as the analytics service received it: its kind ("design", "progression", "resource",
/// "business", "error", "ad", "impression", "custom"), its values by name (enumerations as integers), its custom fields
/// and when it was received (by the service's clock).</summary>
public sealed record AnalyticsEvent(string Kind, IReadOnlyDictionary<string, object?> Values, IReadOnlyDictionary<string, object?>? Fields, DateTimeOffset Time = default);

/// <summary>
/// The analytics service: an initialise step, a ready flag, one operation per event kind, and the service's remote
/// values. Custom fields are dictionaries from text to numbers, texts or booleans; null means none.
/// </summary>
public interface IAnalyticsService
{
    bool IsInitialized { get; }

    void Initialize();

    /// <summary>True once the service's remote values have arrived (polled by callers).</summary>
    bool IsRemoteConfigReady { get; }

    string GetRemoteConfigValue(string key, string defaultValue);

    void DesignEvent(string eventName, float? value = null, IReadOnlyDictionary<string, object?>? fields = null);

    void ProgressionEvent(AnalyticsProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int? score = null, IReadOnlyDictionary<string, object?>? fields = null);

    void ResourceEvent(AnalyticsResourceFlow flow, string currency, float amount, string itemType, string itemId, IReadOnlyDictionary<string, object?>? fields = null);

    /// <summary>A purchase; <paramref name="amount"/> in cents.</summary>
    void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, IReadOnlyDictionary<string, object?>? fields = null);

    /// <summary>A purchase with the store's receipt and signature. These are secrets: only whether they were given is kept.</summary>
    void StoreBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, string? receipt, string? signature, IReadOnlyDictionary<string, object?>? fields = null);

    void ErrorEvent(AnalyticsErrorSeverity severity, string message, IReadOnlyDictionary<string, object?>? fields = null);

    void AdEvent(AnalyticsAdAction action, AnalyticsAdType type, string sdkName, string placement, long? duration = null, AnalyticsAdError? noAdReason = null, IReadOnlyDictionary<string, object?>? fields = null);

    /// <summary>An advert-revenue record from a mediation layer ("max", "admost", "ironsource"…) as JSON text.</summary>
    void ImpressionEvent(string mediation, string sdkVersion, string json);

    /// <summary>A named game event with parameters.</summary>
    void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null);
}

/// <summary>
/// The local analytics service: every event is kept in <see cref="Events"/> and appended as one JSON line to a file
/// (when a path is given). A file that cannot be written is reported once and the service goes on in memory.
/// Remote values come from an <see cref="IRemoteValues"/>, fetched by <see cref="Initialize"/>; the service reads as
/// ready after the fetch and <see cref="ReadyAfterPolls"/> further polls of <see cref="IsRemoteConfigReady"/>.
/// Events are stamped with the clock <paramref name="clock"/> gives at that moment (the system's when null; the
/// platform services pass their <see cref="PlatformServices.Clock"/>).
/// </summary>
/// <param name="filePath">The JSON-lines file, or null to keep events in memory only.</param>
/// <param name="remoteValues">Where the service's remote values come from.</param>
/// <param name="clock">The wall clock to stamp events with, read at each event.</param>
public sealed class LocalAnalyticsService(string? filePath, IRemoteValues? remoteValues = null, Func<TimeProvider>? clock = null) : IAnalyticsService
{
    private readonly List<AnalyticsEvent> _events = new();
    private bool _fileFailed;
    private int _polls;

    public string? FilePath { get; } = filePath;

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public bool IsInitialized { get; private set; }

    /// <summary>Polls answered "not ready" after the remote values arrived (to exercise waiting loops).</summary>
    public int ReadyAfterPolls { get; set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        if (remoteValues is { IsReady: false }) remoteValues.Fetch();
    }

    public bool IsRemoteConfigReady
    {
        get
        {
            if (!IsInitialized || (remoteValues is not null && !remoteValues.IsReady)) return false;
            if (_polls < ReadyAfterPolls)
            {
                _polls++;
                return false;
            }
            return true;
        }
    }

    public string GetRemoteConfigValue(string key, string defaultValue) =>
        remoteValues is not null && remoteValues.IsReady ? remoteValues.GetString(key, defaultValue) : defaultValue;

    public void DesignEvent(string eventName, float? value = null, IReadOnlyDictionary<string, object?>? fields = null) =>
        Record("design", fields, ("eventName", eventName), ("value", value));

    public void ProgressionEvent(AnalyticsProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int? score = null, IReadOnlyDictionary<string, object?>? fields = null) =>
        Record("progression", fields, ("status", (int)status), ("progression01", progression01), ("progression02", progression02), ("progression03", progression03), ("score", score));

    public void ResourceEvent(AnalyticsResourceFlow flow, string currency, float amount, string itemType, string itemId, IReadOnlyDictionary<string, object?>? fields = null) =>
        Record("resource", fields, ("flowType", (int)flow), ("currency", currency), ("amount", amount), ("itemType", itemType), ("itemId", itemId));

    public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, IReadOnlyDictionary<string, object?>? fields = null) =>
        Record("business", fields, ("currency", currency), ("amount", amount), ("itemType", itemType), ("itemId", itemId), ("cartType", cartType));

    public void StoreBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, string? receipt, string? signature, IReadOnlyDictionary<string, object?>? fields = null) =>
        Record("business", fields, ("currency", currency), ("amount", amount), ("itemType", itemType), ("itemId", itemId), ("cartType", cartType),
            ("hasReceipt", !string.IsNullOrEmpty(receipt)), ("hasSignature", !string.IsNullOrEmpty(signature)));

    public void ErrorEvent(AnalyticsErrorSeverity severity, string message, IReadOnlyDictionary<string, object?>? fields = null) =>
        Record("error", fields, ("severity", (int)severity), ("message", message));

    public void AdEvent(AnalyticsAdAction action, AnalyticsAdType type, string sdkName, string placement, long? duration = null, AnalyticsAdError? noAdReason = null, IReadOnlyDictionary<string, object?>? fields = null) =>
        Record("ad", fields, ("adAction", (int)action), ("adType", (int)type), ("adSdkName", sdkName), ("adPlacement", placement), ("duration", duration), ("noAdReason", noAdReason is { } r ? (int)r : null));

    public void ImpressionEvent(string mediation, string sdkVersion, string json) =>
        Record("impression", null, ("mediation", mediation), ("sdkVersion", sdkVersion), ("json", json));

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null) =>
        Record("custom", parameters, ("eventName", eventName));

    private void Record(string kind, IReadOnlyDictionary<string, object?>? fields, params (string Name, object? Value)[] values)
    {
        var dict = new Dictionary<string, object?>(values.Length, StringComparer.Ordinal);
        foreach ((string name, object? value) in values)
        {
            if (value is not null) dict[name] = value;
        }
        Dictionary<string, object?>? fieldCopy = fields is null ? null : new Dictionary<string, object?>(fields, StringComparer.Ordinal);
        DateTimeOffset now = (clock?.Invoke() ?? TimeProvider.System).GetUtcNow();
        var e = new AnalyticsEvent(kind, dict, fieldCopy, now);
        _events.Add(e);
        if (FilePath is not null && !_fileFailed) Append(e);
    }

    private void Append(AnalyticsEvent e)
    {
        try
        {
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Never through a link, never into a pipe or device: anything but a regular file is refused.
            using FileStream? file = DataFiles.TryOpenForWriting(FilePath!, append: true, out _, out string? problem);
            if (file is null)
            {
                _fileFailed = true;
                Log.Current.Error($"Analytics: {FilePath} is {problem}; it is left as it is and events are kept in memory only.");
                return;
            }
            file.Write(new UTF8Encoding(false).GetBytes(ToJsonLine(e) + "\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _fileFailed = true;
            Log.Current.Error($"Analytics: could not write {FilePath}: {ex.Message}. Events are kept in memory only.");
        }
    }

    /// <summary>One event as a single line of JSON: {"kind":…, "time":…, values…, "fields":{…}} with numbers in
    /// invariant form and the time in UTC (ISO 8601).</summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("kind", e.Kind);
            w.WriteString("time", e.Time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            foreach (KeyValuePair<string, object?> kv in e.Values) WriteValue(w, kv.Key, kv.Value);
            if (e.Fields is { Count: > 0 })
            {
                w.WriteStartObject("fields");
                foreach (KeyValuePair<string, object?> kv in e.Fields) WriteValue(w, kv.Key, kv.Value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(name); break;
            case string s: w.WriteString(name, s); break;
            case bool b: w.WriteBoolean(name, b); break;
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(name, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(name, d); break;
            case Enum en: w.WriteNumber(name, Convert.ToInt64(en, CultureInfo.InvariantCulture)); break;
            case IFormattable fm: w.WriteString(name, fm.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteString(name, value.ToString()); break;
        }
    }
}
