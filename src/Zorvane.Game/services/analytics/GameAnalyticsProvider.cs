/*
 * Turns game events such as level results, purchases, adverts and errors into calls on the world's
 * analytics service. The general methods (level start, store purchase, advert impression)
 * translate their arguments and mostly hand over to the narrower event methods, while a custom
 * event and a purchase with a receipt call the service directly. The event methods look the
 * service up, send first and write the debug line second, so a send that throws leaves no debug
 * line. Construction has to finish before the first event, since it stores the configuration and
 * world that sending relies on and initialises the service. After that the provider holds no
 * changing state of its own.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zorvane.Engine;

namespace quillmoor.analytics.runtime;

/// <summary>
/// The game's analytics provider: every operation becomes one event of the analytics service
/// (<see cref="PlatformServices.Analytics"/>, by default the local service that writes analytics.jsonl in the data
/// folder and reaches nothing outside the machine), followed by one debug line through the configuration's
/// <see cref="quillmoor.bridge.runtime.QXB_Config.DebugLog"/>. Errors of the service are not caught here: they reach
/// the facade's caller.
/// </summary>
/// <remarks>
/// Creation registers the provider with the facade, makes the service's scene object "GameAnalytics" (kept across
/// loads; with <see cref="QXB_AnalyticsConfig.addSpecialEvents"/> it carries the frame-rate report before the service's
/// main component) and initialises the service. Enumerations go to the service by value.
///
/// Purchases are counted in cents: the price's shortest decimal text times 100, truncated toward zero (4.99 gives
/// 499, 1.999 gives 199). A price that is not a finite number or whose cents do not fit a 32-bit integer, and an
/// "itemType" parameter that is not a text, raise an <see cref="ArgumentException"/> before anything is sent. The
/// cart type is always "google_play"; a receipt and a signature reach the service only as "given or not".
/// </remarks>
public class GameAnalyticsProvider : IAnalyticsProvider, IGameAnalyticsProvider
{
    public const string GameAnalyticsObjectName = "GameAnalytics";
    public const string CartType = "google_play";

    /// <summary>
    /// Used for formatting and for parsing prices, so log text and cents do not depend on the
    /// machine's language. Under a comma-decimal culture, 4.99 would otherwise be written as
    /// "4,99".
    /// </summary>
    private static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;
    /// <summary>
    /// Fixed at construction and possibly null; the Service property then falls back to
    /// World.Current at each event.
    /// </summary>
    private readonly World? _world;

    /// <summary>
    /// The order of steps matters. Both arguments are checked before registration, so a null one
    /// throws without the facade ever seeing this object. Registration then runs before Config and
    /// _world are assigned, so RegisterProvider must not send an event through the provider it is
    /// given. _world must be set before Service is first read, because that property starts from
    /// it.
    /// </summary>
    public GameAnalyticsProvider(QXB_Analytics analytics, QXB_AnalyticsConfig config)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(config);
        analytics.RegisterProvider(this);
        Config = config;
        _world = analytics.World ?? World.Current;
        // Without a world no scene object is made and GameAnalyticsObject stays null. The Service
        // lookup below then throws InvalidOperationException unless World.Current has become
        // available in between.
        if (_world is not null)
        {
            GameAnalyticsObject = _world.CreateObject(GameAnalyticsObjectName);
            if (config.addSpecialEvents) GameAnalyticsObject.AddComponent<AnalyticsFrameRate>();
            GameAnalyticsObject.AddComponent<AnalyticsHost>();
        }
        // Runs after the components are attached and before the constructor returns, so code that
        // receives the finished provider can send at once.
        Service.Initialize();
    }

    /// <summary>The configuration handed over at creation.</summary>
    public QXB_AnalyticsConfig Config { get; }

    /// <summary>The service's scene object, made at creation.</summary>
    public SceneObject? GameAnalyticsObject { get; }

    /// <summary>The world's analytics service, looked up at each event.</summary>
    protected IAnalyticsService Service =>
        (_world ?? World.Current ?? throw new InvalidOperationException("No world for the analytics service.")).System<PlatformServices>().Analytics;

    /// <summary>"Parameters:\n" and a "key: value\n" line per entry whose value is not none, in the dictionary's order;
    /// the empty text for no dictionary.</summary>
    public static string ParametersToString(Dictionary<string, object>? parameters)
    {
        // A null dictionary gives no header at all, while an empty one still gives "Parameters:"
        // and a line break. Debug lines built from a null dictionary therefore simply end after
        // their own line break.
        if (parameters is null) return "";
        var sb = new StringBuilder("Parameters:\n");
        foreach (KeyValuePair<string, object> kv in parameters)
        {
            // Null entries are left out of the log text only; Fields hands the same dictionary to
            // the service with them still in it. For example, a = 1 and b = null logs just "a: 1".
            // The check also keeps null away from Text, which would fail on it.
            if (kv.Value is null) continue;
            sb.Append(kv.Key).Append(": ").Append(Text(kv.Value)).Append('\n');
        }
        return sb.ToString();
    }

    // ---- IGameAnalyticsProvider: design, business, error, resource, advert, progression, impression -----------------

    public virtual void SendDesignEvent(string eventName)
    {
        Service.DesignEvent(eventName);
        Debug("SendDesignEvent (" + eventName + ")");
    }

    /// <summary>
    /// The event name is passed to the format as an argument, not as part of the pattern, so braces
    /// inside a name are printed as they are. A value of 1.5 is logged as "1.5" under any culture.
    /// </summary>
    public virtual void SendDesignEvent(string eventName, float eventValue)
    {
        Service.DesignEvent(eventName, eventValue);
        Debug(string.Format(s_invariant, "{0} ({1}), {2}", "SendDesignEvent", eventName, eventValue));
    }

    /// <summary>
    /// The null in the value position tells the service that no value was given, which is different
    /// from sending 0. The fields have to go in the third position, after it.
    /// </summary>
    public virtual void SendDesignEvent(string eventName, Dictionary<string, object>? customFields)
    {
        Service.DesignEvent(eventName, null, Fields(customFields));
        Debug("SendDesignEvent (" + eventName + ")\n" + ParametersToString(customFields));
    }

    /// <summary>
    /// The value is written through Text rather than joined directly, because joining a float to a
    /// string would use the current culture.
    /// </summary>
    public virtual void SendDesignEvent(string eventName, float eventValue, Dictionary<string, object>? customFields)
    {
        Service.DesignEvent(eventName, eventValue, Fields(customFields));
        Debug("SendDesignEvent (" + eventName + "), " + Text(eventValue) + "\n" + ParametersToString(customFields));
    }

    /// <summary>
    /// The amount is sent as given. Conversion from a price to cents happens only in the
    /// SendIAPEvent methods, so a direct caller must already hold the whole-number amount it wants
    /// reported.
    /// </summary>
    public virtual void SendBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType)
    {
        Service.BusinessEvent(currency, amount, itemType, itemId, cartType);
        Debug(string.Format(s_invariant, "{0}, {1}, {2}, {3}, {4}, {5}", "SendBusinessEvent", currency, amount, itemType, itemId, cartType));
    }

    /// <summary>
    /// The log line comes from DebugBusinessLine, which the receipt form of SendIAPEvent also uses,
    /// so both kinds of purchase read the same in the log.
    /// </summary>
    public virtual void SendBusinessEvent(string currency, int amount, string itemType, string itemId, string cartType, Dictionary<string, object>? customFields)
    {
        Service.BusinessEvent(currency, amount, itemType, itemId, cartType, Fields(customFields));
        DebugBusinessLine(currency, amount, itemType, itemId, cartType, customFields);
    }

    /// <summary>
    /// The cast goes through the integer value without a range check, so the two severity
    /// enumerations must keep equal numbers: Warning is 3 here and arrives as whatever member is 3
    /// in the service. The log shows this side's name.
    /// </summary>
    public virtual void SendErrorEvent(ErrorSeverity severity, string message)
    {
        Service.ErrorEvent((AnalyticsErrorSeverity)(int)severity, message);
        Debug("SendErrorEvent, " + severity + ", " + message);
    }

    public virtual void SendErrorEvent(ErrorSeverity severity, string message, Dictionary<string, object>? customFields)
    {
        Service.ErrorEvent((AnalyticsErrorSeverity)(int)severity, message, Fields(customFields));
        Debug("SendErrorEvent, " + severity + ", " + message + "\n" + ParametersToString(customFields));
    }

    /// <summary>
    /// The amount stays a fractional number here, unlike the integer amount of a business event.
    /// The flow type decides the direction, and SendResourceGainedEvent and SendResourceSpentEvent
    /// differ only in passing Source or Sink.
    /// </summary>
    public virtual void SendResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId)
    {
        Service.ResourceEvent((AnalyticsResourceFlow)(int)flowType, currency, amount, itemType, itemId);
        Debug(string.Format(s_invariant, "{0}, {1} {2}, {3}, {4}, {5}", "SendBusinessEvent", flowType, currency, amount, itemType, itemId));
    }

    public virtual void SendResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId, Dictionary<string, object>? customFields)
    {
        Service.ResourceEvent((AnalyticsResourceFlow)(int)flowType, currency, amount, itemType, itemId, Fields(customFields));
        Debug(string.Format(s_invariant, "{0}, {1} {2}, {3}, {4}, {5}\n{6}", "SendBusinessEvent", flowType, currency, amount, itemType, itemId,
            ParametersToString(customFields)));
    }

    /// <summary>
    /// The six advert overloads end in the same service call and differ in what is known about the
    /// advert. The type of the fifth argument selects the overload: a long is a duration, an
    /// AdError is a reason, a dictionary is custom fields.
    /// </summary>
    public virtual void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement)
    {
        Service.AdEvent(ToService(adAction), ToService(adType), adSdkName, adPlacement);
        Debug("SendAdEvent, " + adAction + ", " + adType + ", " + adSdkName + ", " + adPlacement);
    }

    public virtual void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, long duration)
    {
        Service.AdEvent(ToService(adAction), ToService(adType), adSdkName, adPlacement, duration);
        Debug(string.Format(s_invariant, "{0}, {1}, {2}, {3}, {4}, {5}", "SendAdEvent", adAction, adType, adSdkName, adPlacement, duration));
    }

    /// <summary>
    /// The null fills the duration position, so the reason lands in the one after it. Dropping the
    /// null would shift the reason into the wrong parameter.
    /// </summary>
    public virtual void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, AdError noAdReason)
    {
        Service.AdEvent(ToService(adAction), ToService(adType), adSdkName, adPlacement, null, ToService(noAdReason));
        Debug("SendAdEvent, " + adAction + ", " + adType + ", " + adSdkName + ", " + adPlacement + ", " + noAdReason);
    }

    /// <summary>
    /// Neither a duration nor a reason is known here, so both positions are null and the fields
    /// come last.
    /// </summary>
    public virtual void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, Dictionary<string, object>? customFields)
    {
        Service.AdEvent(ToService(adAction), ToService(adType), adSdkName, adPlacement, null, null, Fields(customFields));
        Debug("SendAdEvent, " + adAction + ", " + adType + ", " + adSdkName + ", " + adPlacement + "\n" + ParametersToString(customFields));
    }

    public virtual void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, long duration, Dictionary<string, object>? customFields)
    {
        Service.AdEvent(ToService(adAction), ToService(adType), adSdkName, adPlacement, duration, null, Fields(customFields));
        Debug(string.Format(s_invariant, "{0}, {1}, {2}, {3}, {4}, {5}\n{6}", "SendAdEvent", adAction, adType, adSdkName, adPlacement, duration,
            ParametersToString(customFields)));
    }

    public virtual void SendAdEvent(AdAction adAction, AdType adType, string adSdkName, string adPlacement, AdError noAdReason, Dictionary<string, object>? customFields)
    {
        Service.AdEvent(ToService(adAction), ToService(adType), adSdkName, adPlacement, null, ToService(noAdReason), Fields(customFields));
        Debug("SendAdEvent, " + adAction + ", " + adType + ", " + adSdkName + ", " + adPlacement + ", " + noAdReason + "\n" + ParametersToString(customFields));
    }

    /// <summary>
    /// The progression overloads cover one to three levels of naming, each with or without a score
    /// and custom fields. Parts that a caller does not give are left to the service's own defaults.
    /// </summary>
    public virtual void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01)
    {
        Service.ProgressionEvent(ToService(progressionStatus), progression01);
        Debug("SendProgressionEvent, " + progressionStatus + ", " + progression01);
    }

    /// <summary>
    /// The score is passed by name because the service takes the second and third progression parts
    /// before it. Naming it skips those two and leaves them at their defaults.
    /// </summary>
    public virtual void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, int score)
    {
        Service.ProgressionEvent(ToService(progressionStatus), progression01, score: score);
        Debug(string.Format(s_invariant, "{0}, {1}, {2}, {3}", "SendProgressionEvent", progressionStatus, progression01, score));
    }

    public virtual void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02)
    {
        Service.ProgressionEvent(ToService(progressionStatus), progression01, progression02);
        Debug("SendProgressionEvent, " + progressionStatus + ", " + progression01 + ", " + progression02);
    }

    public virtual void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, int score)
    {
        Service.ProgressionEvent(ToService(progressionStatus), progression01, progression02, score: score);
        Debug(string.Format(s_invariant, "{0}, {1}, {2}, {3}, {4}", "SendProgressionEvent", progressionStatus, progression01, progression02, score));
    }

    /// <summary>
    /// This is the overload that SendLevelStart and SendLevelFailed end in. The fields are passed
    /// by name to skip the second part, the third part and the score.
    /// </summary>
    public virtual void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, Dictionary<string, object>? customFields)
    {
        Service.ProgressionEvent(ToService(progressionStatus), progression01, fields: Fields(customFields));
        Debug("SendProgressionEvent, " + progressionStatus + ", " + progression01 + "\n" + ParametersToString(customFields));
    }

    public virtual void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, string progression03)
    {
        Service.ProgressionEvent(ToService(progressionStatus), progression01, progression02, progression03);
        Debug("SendProgressionEvent, " + progressionStatus + ", " + progression01 + ", " + progression02 + ", " + progression03);
    }

    public virtual void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, int score, Dictionary<string, object>? customFields)
    {
        Service.ProgressionEvent(ToService(progressionStatus), progression01, score: score, fields: Fields(customFields));
        Debug(string.Format(s_invariant, "{0}, {1}, {2}, {3}\n{4}", "SendProgressionEvent", progressionStatus, progression01, score, ParametersToString(customFields)));
    }

    /// <summary>
    /// With all three parts present the score follows in its natural position, so no argument needs
    /// a name.
    /// </summary>
    public virtual void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, string progression03, int score)
    {
        Service.ProgressionEvent(ToService(progressionStatus), progression01, progression02, progression03, score);
        Debug(string.Format(s_invariant, "{0}, {1}, {2}, {3}, {4}, {5}", "SendProgressionEvent", progressionStatus, progression01, progression02, progression03, score));
    }

    public virtual void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, Dictionary<string, object>? customFields)
    {
        Service.ProgressionEvent(ToService(progressionStatus), progression01, progression02, fields: Fields(customFields));
        Debug("SendProgressionEvent, " + progressionStatus + ", " + progression01 + ", " + progression02 + "\n" + ParametersToString(customFields));
    }

    public virtual void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, int score, Dictionary<string, object>? customFields)
    {
        Service.ProgressionEvent(ToService(progressionStatus), progression01, progression02, score: score, fields: Fields(customFields));
        Debug(string.Format(s_invariant, "{0}, {1}, {2}, {3}, {4}\n{5}", "SendProgressionEvent", progressionStatus, progression01, progression02, score,
            ParametersToString(customFields)));
    }

    public virtual void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, string progression03, Dictionary<string, object>? customFields)
    {
        Service.ProgressionEvent(ToService(progressionStatus), progression01, progression02, progression03, fields: Fields(customFields));
        Debug("SendProgressionEvent, " + progressionStatus + ", " + progression01 + ", " + progression02 + ", " + progression03 + "\n" + ParametersToString(customFields));
    }

    /// <summary>
    /// The fullest form: every parameter of the service call is filled by position, so the argument
    /// order here must follow the service's own.
    /// </summary>
    public virtual void SendProgressionEvent(ProgressionStatus progressionStatus, string progression01, string progression02, string progression03, int score,
        Dictionary<string, object>? customFields)
    {
        Service.ProgressionEvent(ToService(progressionStatus), progression01, progression02, progression03, score, Fields(customFields));
        Debug(string.Format(s_invariant, "{0}, {1}, {2}, {3}, {4}, {5}\n{6}", "SendProgressionEvent", progressionStatus, progression01, progression02, progression03,
            score, ParametersToString(customFields)));
    }

    /// <summary>
    /// An advert-revenue record, routed by the lower-cased <paramref name="sdkName"/>: one containing "applovin" goes
    /// to the max mediation, else one containing "admost" to the admost one, else one containing "ironsource" passes
    /// <paramref name="rawData"/> on with the version cut before its first "-". Any other name (or none) sends and logs
    /// nothing. Revenue is narrowed to single precision in the records.
    /// </summary>
    public virtual void SendImpressionEvent(string adUnitId, string adUnitFormat, string networkName, string placement, string creativeId, double revenue,
        string countryCode, string sdkName, string sdkVersion, string rawData)
    {
        string sdk = (sdkName ?? "").ToLowerInvariant();
        if (sdk.Contains("applovin", StringComparison.Ordinal))
        {
            // The record's first six arguments are all strings, so swapping two would still
            // compile and only mislabel the JSON. Their order must follow the record's
            // declaration, which starts with the country and not with the ad unit.
            string json = JsonSerializer.Serialize(new MaxImpressionData(countryCode, networkName, adUnitId, adUnitFormat, placement, creativeId, (float)revenue));
            Service.ImpressionEvent("max", sdkVersion, json);
            Debug("SendMaxImpressionEvent, " + sdkVersion + "\n" + json);
        }
        else if (sdk.Contains("admost", StringComparison.Ordinal))
        {
            // This record has no country or creative id, so those two arguments are dropped on
            // this route.
            string json = JsonSerializer.Serialize(new AdmostImpressionData(networkName, adUnitId, adUnitFormat, placement, (float)revenue));
            Service.ImpressionEvent("admost", sdkVersion, json);
            Debug("SendAdmostImpressionEvent, " + sdkVersion + "\n" + json);
        }
        else if (sdk.Contains("ironsource", StringComparison.Ordinal))
        {
            // Only the version and the raw text travel on this route; the ad unit, network,
            // placement and revenue arguments are not sent separately.
            string version = sdkVersion ?? "";
            int dash = version.IndexOf('-', StringComparison.Ordinal);
            // A version of "7.2.1-beta" becomes "7.2.1", and one without a dash stays whole. A
            // dash in first place leaves empty text.
            if (dash >= 0) version = version[..dash];
            // The raw data is passed on as received instead of being built from a record, with
            // empty text standing in for null.
            Service.ImpressionEvent("ironsource", version, rawData ?? "");
            Debug("SendIronSourceImpressionEvent, " + version + "\n" + rawData);
        }
    }

    // ---- IAnalyticsProvider -----------------------------------------------------------------------------------------

    public virtual void RegisterToService(QXB_Analytics analytics) => analytics.RegisterProvider(this);

    /// <summary>
    /// Sends the same service call as the design event with fields, but directly. A subclass that
    /// overrides SendDesignEvent therefore does not change custom events and must override this
    /// method too.
    /// </summary>
    public virtual void SendCustom(string eventName, Dictionary<string, object>? parameters = null)
    {
        Service.DesignEvent(eventName, null, Fields(parameters));
        Debug("SendCustom (" + eventName + ")\n" + ParametersToString(parameters));
    }

    /// <summary>
    /// The declared type of the dictionary selects the overload with custom fields even when its
    /// value is null. The call is virtual, so an override of that overload also takes effect for
    /// level starts.
    /// </summary>
    public virtual void SendLevelStart(string levelName, Dictionary<string, object>? parameters = null) =>
        SendProgressionEvent(ProgressionStatus.Start, levelName, parameters);

    /// <summary>
    /// Follows the same path as a level start, with the level name as the first progression part
    /// and only the status changed.
    /// </summary>
    public virtual void SendLevelFailed(string levelName, Dictionary<string, object>? parameters = null) =>
        SendProgressionEvent(ProgressionStatus.Fail, levelName, parameters);

    /// <summary>A completion with its score; the parameters are not passed on.</summary>
    public virtual void SendLevelCompleted(string levelName, int score, Dictionary<string, object>? parameters = null) =>
        SendProgressionEvent(ProgressionStatus.Complete, levelName, score);

    /// <summary>A resource source; the parameters are not passed on.</summary>
    public virtual void SendResourceGainedEvent(string currency, float amount, string itemType, string itemId, Dictionary<string, object>? parameters = null) =>
        SendResourceEvent(ResourceFlowType.Source, currency, amount, itemType, itemId);

    /// <summary>A resource sink; the parameters are not passed on.</summary>
    public virtual void SendResourceSpentEvent(string currency, float amount, string itemType, string itemId, Dictionary<string, object>? parameters = null) =>
        SendResourceEvent(ResourceFlowType.Sink, currency, amount, itemType, itemId);

    /// <summary>A store purchase with its receipt and signature (which never reach the log).</summary>
    public virtual void SendIAPEvent(string currency, string itemId, float price, string receipt, string signature, Dictionary<string, object>? parameters = null)
    {
        // The item type and the cents are worked out before the service is touched, so a rejected
        // parameter or price leaves no half-reported purchase. The "itemType" entry is only read,
        // not removed, so it also reaches the service among the custom fields.
        string itemType = ItemTypeOf(parameters);
        int amount = Cents(price);
        Service.StoreBusinessEvent(currency, amount, itemType, itemId, CartType, receipt, signature, Fields(parameters));
        DebugBusinessLine(currency, amount, itemType, itemId, CartType, parameters);
    }

    /// <summary>
    /// A purchase without a receipt goes through the ordinary business event, which also writes the
    /// debug line; logging here as well would record the purchase twice.
    /// </summary>
    public virtual void SendIAPEvent(string currency, string itemId, float price, Dictionary<string, object>? extraParameters = null)
    {
        string itemType = ItemTypeOf(extraParameters);
        int amount = Cents(price);
        SendBusinessEvent(currency, amount, itemType, itemId, CartType, extraParameters);
    }

    /// <summary>
    /// Details without a parameter of their own are read from the dictionary by exact key, and a
    /// missing one becomes empty text. Which of them matter depends on the SDK name: "countryCode"
    /// and "creativeId" are used only for the max route, and "rawData" only for the ironsource one.
    /// </summary>
    public virtual void SendAdImpression(double revenue, string networkName, string adUnitId, string adFormat, string sdkName, Dictionary<string, object>? extraParameters = null) =>
        SendImpressionEvent(adUnitId, adFormat, networkName, Extra(extraParameters, "placement"), Extra(extraParameters, "creativeId"), revenue,
            Extra(extraParameters, "countryCode"), sdkName, Extra(extraParameters, "sdkVersion"), Extra(extraParameters, "rawData"));

    // ---- helpers ----------------------------------------------------------------------------------------------------

    /// <summary>A price in cents: its shortest decimal text times 100, truncated toward zero.</summary>
    public static int Cents(float price)
    {
        // NaN and the infinities have no decimal form, so they are turned away before the parse
        // with a message that names the price.
        if (!float.IsFinite(price)) throw new ArgumentException($"A purchase price must be a finite number, not {Text(price)}.", nameof(price));
        // Going through the shortest text recovers the price as it was written. The float nearest
        // 4.99 is slightly below it, about 4.9899998, so widening it to double, multiplying by 100
        // and truncating would give 498; the text "4.99" gives exactly 499. The Float style also
        // accepts the exponent form that very small or large values are written in.
        decimal exact = decimal.Parse(price.ToString("R", s_invariant), NumberStyles.Float, s_invariant);
        // Truncation drops part-cents toward zero on both sides, so -1.999 becomes -199 and not
        // -200.
        decimal cents = decimal.Truncate(exact * 100m);
        // The comparison is made in decimal, before narrowing. A price of 30000000 gives
        // 3000000000 cents, above the limit of 2147483647, and is refused here with the price in
        // the message instead of failing in the cast.
        if (cents < int.MinValue || cents > int.MaxValue)
            throw new ArgumentException($"A purchase price of {Text(price)} does not fit a 32-bit count of cents.", nameof(price));
        return (int)cents;
    }

    /// <summary>
    /// A missing dictionary or key is allowed and gives empty text. A key that is present must hold
    /// a string: the number 42 is refused with "Int32" in the message, and a null entry with
    /// "none".
    /// </summary>
    private static string ItemTypeOf(Dictionary<string, object>? parameters)
    {
        if (parameters is null || !parameters.TryGetValue("itemType", out object? value)) return "";
        return value as string ?? throw new ArgumentException($"The purchase parameter \"itemType\" must be a text, not {value?.GetType().Name ?? "none"}.", nameof(parameters));
    }

    /// <summary>
    /// A null entry counts the same as a missing one. Values that are not strings are accepted and
    /// written in invariant form, so a number 12.5 becomes "12.5".
    /// </summary>
    private static string Extra(Dictionary<string, object>? parameters, string key) =>
        parameters is not null && parameters.TryGetValue(key, out object? value) && value is not null ? Text(value) : "";

    /// <summary>
    /// Takes no receipt or signature, which keeps both out of the purchase line unless a caller
    /// puts them in the fields dictionary, since that is printed in full.
    /// </summary>
    private void DebugBusinessLine(string currency, int amount, string itemType, string itemId, string cartType, Dictionary<string, object>? fields) =>
        Debug(string.Format(s_invariant, "{0}, {1}, {2}, {3}, {4}, {5}\n{6}", "SendBusinessEvent", currency, amount, itemType, itemId, cartType,
            ParametersToString(fields)));

    /// <summary>
    /// The line is already fully built when it gets here, so the cost of formatting it, parameters
    /// included, is paid whatever the configuration does with it.
    /// </summary>
    private void Debug(string line) => Config.DebugLog(line);

    /// <summary>
    /// The value must not be null; callers filter that out first. Numbers and dates are formattable
    /// and take the invariant form, while other values, such as strings and booleans, use their own
    /// text, so true is written as "True".
    /// </summary>
    private static string Text(object value) => value is IFormattable f ? f.ToString(null, s_invariant) : value.ToString() ?? "";

    /// <summary>The package's dictionaries as the service's custom fields (the same object: entries may be none).</summary>
    private static IReadOnlyDictionary<string, object?>? Fields(Dictionary<string, object>? fields) =>
        fields is null ? null : (IReadOnlyDictionary<string, object?>)(object)fields;

    /// <summary>
    /// Like the three conversions below, this keeps the number and changes only the type. A number
    /// without a member on the service's side passes through unchecked, so a member added or
    /// renumbered in one enumeration needs the same change in the other.
    /// </summary>
    private static AnalyticsAdAction ToService(AdAction a) => (AnalyticsAdAction)(int)a;

    private static AnalyticsAdType ToService(AdType t) => (AnalyticsAdType)(int)t;

    private static AnalyticsAdError ToService(AdError e) => (AnalyticsAdError)(int)e;

    private static AnalyticsProgressionStatus ToService(ProgressionStatus s) => (AnalyticsProgressionStatus)(int)s;
}
