using System.Text.Json.Serialization;
using quillmoor.bridge.runtime;

namespace quillmoor.analytics.runtime;

// The enumerations' integer values go to the analytics service unchanged: each matches the engine's enumeration of the
// same kind member by member (AnalyticsAdAction, AnalyticsAdType, AnalyticsAdError, AnalyticsErrorSeverity,
// AnalyticsResourceFlow, AnalyticsProgressionStatus), and the provider converts by value.

public enum AdAction { Undefined = 0, Clicked = 1, Show = 2, FailedShow = 3, RewardReceived = 4, Request = 5, Loaded = 6 }

public enum AdType { Undefined = 0, Video = 1, RewardedVideo = 2, Playable = 3, Interstitial = 4, OfferWall = 5, Banner = 6, AppOpen = 7 }

public enum AdError { Undefined = 0, Unknown = 1, Offline = 2, NoFill = 3, InternalError = 4, InvalidRequest = 5, UnableToPrecache = 6 }

public enum ErrorSeverity { Undefined = 0, Debug = 1, Info = 2, Warning = 3, Error = 4, Critical = 5 }

public enum ResourceFlowType { Undefined = 0, Source = 1, Sink = 2 }

public enum ProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

/// <summary>The analytics package's configuration asset ("Config/AnalyticsConfig"); its debug lines follow
/// <see cref="QXB_Config.sendDebugLogs"/>.</summary>
public sealed class QXB_AnalyticsConfig : QXB_Config
{
    /// <summary>Create the analytics-service provider, and let the facade send to providers of that kind.</summary>
    public bool sendToGameAnalytics = true;

    /// <summary>Let the analytics service report its automatic frame-rate events.</summary>
    public bool addSpecialEvents = true;
}

/// <summary>One store purchase as the facade takes it.</summary>
public sealed record PurchaseRecord(string Currency, string ItemId, float Price, string? Receipt, string? Signature);

/// <summary>One business event as the package bridge raises it.</summary>
public sealed record BusinessRecord(string Currency, float Amount, string ItemType, string ItemId, string CartType);

/// <summary>An advert-revenue record of the max mediation, serialised with its keys in this order.</summary>
public sealed record MaxImpressionData(
    [property: JsonPropertyName("country")] string Country,
    [property: JsonPropertyName("network_name")] string NetworkName,
    [property: JsonPropertyName("adunit_id")] string AdUnitId,
    [property: JsonPropertyName("adunit_format")] string AdUnitFormat,
    [property: JsonPropertyName("placement")] string Placement,
    [property: JsonPropertyName("creative_id")] string CreativeId,
    [property: JsonPropertyName("revenue")] float Revenue);

/// <summary>An advert-revenue record of the admost mediation, serialised with its keys in this order.</summary>
public sealed record AdmostImpressionData(
    [property: JsonPropertyName("network_name")] string NetworkName,
    [property: JsonPropertyName("adunit_id")] string AdUnitId,
    [property: JsonPropertyName("adunit_format")] string AdUnitFormat,
    [property: JsonPropertyName("placement")] string Placement,
    [property: JsonPropertyName("revenue")] float Revenue);

/// <summary>
/// The event-name rule shared by the facade and the package bridge: the first two parts always take part (an absent
/// part counts as empty), then each further part up to the first empty one from the third on. Parts are neither
/// trimmed nor escaped, and may themselves hold the divider.
/// </summary>
internal static class EventNames
{
    public static string Format(string? divider, string? a1, string? a2, string? a3, string? a4, string? a5)
    {
        string d = divider ?? "";
        string name = (a1 ?? "") + d + (a2 ?? "");
        if (string.IsNullOrEmpty(a3)) return name;
        name += d + a3;
        if (string.IsNullOrEmpty(a4)) return name;
        name += d + a4;
        if (string.IsNullOrEmpty(a5)) return name;
        return name + d + a5;
    }
}
