/*
 * Defines the two contracts between the QXB_Analytics facade and the objects that deliver its
 * events. A send on the facade walks the registered IAnalyticsProvider objects and calls the
 * matching method of that interface, but skips an object that does not also implement
 * IGameAnalyticsProvider. Neither interface extends the other, so a class must declare both to
 * receive facade sends. The facade uses the second interface purely as a type test and calls none
 * of its methods.
 */
namespace quillmoor.analytics.runtime;

/// <summary>
/// An analytics back-end as the facade (<see cref="QXB_Analytics"/>) sees it. Dictionaries map text keys to values of
/// any kind (numbers, texts, booleans) and may be none.
/// </summary>
public interface IAnalyticsProvider
{
    /// <summary>
    /// Sends reach a provider only once it is in the facade's Providers list, which
    /// RegisterProvider appends to.
    /// </summary>
    void RegisterToService(QXB_Analytics analytics);

    /// <summary>
    /// The facade hands the same dictionary object to each provider in turn, so an implementation
    /// that changes it alters what later providers and the caller see. The event name arrives as
    /// the caller gave it; FormatEventName is not applied on the way.
    /// </summary>
    void SendCustom(string eventName, Dictionary<string, object>? parameters = null);

    void SendLevelStart(string levelName, Dictionary<string, object>? parameters = null);

    void SendLevelFailed(string levelName, Dictionary<string, object>? parameters = null);

    void SendLevelCompleted(string levelName, int score, Dictionary<string, object>? parameters = null);

    /// <summary>
    /// The facade passes null for parameters here and for spending, and forwards the amount
    /// unchecked: the direction lies in the method called, not in the sign.
    /// </summary>
    void SendResourceGainedEvent(string currency, float amount, string itemType, string itemId, Dictionary<string, object>? parameters = null);

    void SendResourceSpentEvent(string currency, float amount, string itemType, string itemId, Dictionary<string, object>? parameters = null);

    void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, AdError noAdReason, Dictionary<string, object>? customFields = null);

    void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, Dictionary<string, object>? customFields = null);

    /// <summary>
    /// When the facade is given a PurchaseRecord, a null receipt or signature arrives here as an
    /// empty string.
    /// </summary>
    void SendIAPEvent(string currency, string itemId, float price, string receipt, string signature, Dictionary<string, object>? parameters = null);

    void SendIAPEvent(string currency, string itemId, float price, Dictionary<string, object>? extraParameters = null);

    /// <summary>
    /// The banner, interstitial and rewarded revenue shortcuts all end here without an AdType, so
    /// adFormat is the argument that can tell them apart.
    /// </summary>
    void SendAdImpression(double revenue, string networkName, string adUnitId, string adFormat, string sdkName, Dictionary<string, object>? extraParameters = null);
}

/// <summary>
/// The richer operation set of the analytics service. For the facade it marks a provider of the analytics-service
/// kind: only such providers receive its sends.
/// </summary>
public interface IGameAnalyticsProvider
{
    void SendDesignEvent(string eventName);

    void SendDesignEvent(string eventName, float eventValue);

    void SendDesignEvent(string eventName, Dictionary<string, object>? customFields);

    void SendDesignEvent(string eventName, float eventValue, Dictionary<string, object>? customFields);

    /// <summary>
    /// The amount is an int while SendIAPEvent carries a float price; a plain cast between them
    /// drops the fraction, so 4.99 becomes 4.
    /// </summary>
    void SendBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType);

    void SendBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, Dictionary<string, object>? customFields);

    void SendErrorEvent(ErrorSeverity severity, string message);

    void SendErrorEvent(ErrorSeverity severity, string message, Dictionary<string, object>? customFields);

    /// <summary>
    /// One method covers both directions through flowType, where IAnalyticsProvider has separate
    /// gained and spent methods.
    /// </summary>
    void SendResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId);

    void SendResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId, Dictionary<string, object>? customFields);

    void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement);

    void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, long duration);

    void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, AdError noAdReason);

    /// <summary>
    /// Has the same signature as an IAnalyticsProvider overload, as does the one with AdError and
    /// custom fields, so a single public method can implement both interfaces.
    /// </summary>
    void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, Dictionary<string, object>? customFields);

    void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, long duration, Dictionary<string, object>? customFields);

    void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, AdError noAdReason, Dictionary<string, object>? customFields);

    void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01);

    void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, int score);

    void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02);

    void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, int score);

    /// <summary>
    /// A bare null as third argument fits both this overload and the one taking progression02, and
    /// does not compile; cast it or name the argument.
    /// </summary>
    void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, Dictionary<string, object>? customFields);

    void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, string progression03);

    void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, int score, Dictionary<string, object>? customFields);

    void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, string progression03, int score);

    void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, Dictionary<string, object>? customFields);

    void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, int score, Dictionary<string, object>? customFields);

    void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, string progression03, Dictionary<string, object>? customFields);

    void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, string progression03, int score, Dictionary<string, object>? customFields);

    /// <summary>
    /// The text arguments are ordered differently from SendAdImpression, which puts networkName
    /// before adUnitId; swapped strings still compile.
    /// </summary>
    void SendImpressionEvent(string adUnitId, string adUnitFormat, string networkName, string placement, string creativeId, double revenue,
        string countryCode, string sdkName, string sdkVersion, string rawData);
}
