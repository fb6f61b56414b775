/*
 * Checks what reaches the in-memory analytics service when the provider or the facade is called.
 * Each test that sends builds its own AnalyticsWorld, makes its calls and reads the outcome from
 * Service.Events and, where debug output matters, from Lines. The mapping test joins two tables by
 * operation name: MappingCases says what to expect and s_operations holds the call to make.
 * Purchases and impressions go through the facade, so they also cover its hand-over to the
 * provider.
 */
using System.Text.Json;
using quillmoor.analytics.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Services;

/// <summary>The analytics-service provider: what each operation records with the service, purchases, impressions and
/// the debug lines.</summary>
public class AnalyticsProviderTests
{
    /// <summary>
    /// Shared by the operations below, so no test may change it; the mapping test recognises
    /// passed-on fields by finding 1 under "a".
    /// </summary>
    private static readonly Dictionary<string, object> s_fields = new() { ["a"] = 1 };

    /// <summary>Operation, expected kind, expected values (a subset) and whether the custom fields are passed on.</summary>
    public static TheoryData<string, string, string, bool> MappingCases() => new()
    {
        { "level start", "progression", "status=1 progression01=L", true },
        { "level failed", "progression", "status=3 progression01=L", true },
        { "level completed", "progression", "status=2 progression01=L score=7", false },
        { "resource gained", "resource", "flowType=1 currency=Gold amount=100 itemType=DailyReward itemId=Gold", false },
        { "resource spent", "resource", "flowType=2 currency=Gold amount=100 itemType=DailyReward itemId=Gold", false },
        { "custom", "design", "eventName=E", true },
        { "ad with reason", "ad", "adAction=2 adType=6 adSdkName=sdk adPlacement=pl noAdReason=3", true },
        { "ad", "ad", "adAction=1 adType=4 adSdkName=sdk adPlacement=pl", true },
    };

    /// <summary>
    /// The keys must match the first column of MappingCases, since a name missing here makes the
    /// lookup throw. Each entry takes the provider as an argument, so this static table can serve a
    /// new world for each case.
    /// </summary>
    private static readonly Dictionary<string, Action<IAnalyticsProvider>> s_operations = new()
    {
        ["level start"] = p => p.SendLevelStart("L", s_fields),
        ["level failed"] = p => p.SendLevelFailed("L", s_fields),
        ["level completed"] = p => p.SendLevelCompleted("L", 7, s_fields),
        ["resource gained"] = p => p.SendResourceGainedEvent("Gold", 100f, "DailyReward", "Gold", s_fields),
        ["resource spent"] = p => p.SendResourceSpentEvent("Gold", 100f, "DailyReward", "Gold", s_fields),
        ["custom"] = p => p.SendCustom("E", s_fields),
        ["ad with reason"] = p => p.SendAdEvent(AdAction.Show, AdType.Banner, "sdk", "pl", AdError.NoFill, s_fields),
        ["ad"] = p => p.SendAdEvent(AdAction.Clicked, AdType.Interstitial, "sdk", "pl", s_fields),
    };

    [Theory]
    [MemberData(nameof(MappingCases))]
    public void Each_provider_operation_becomes_one_service_event(string operation, string kind, string values, bool withFields)
    {
        var w = new AnalyticsWorld();
        s_operations[operation](w.Provider);

        // Fails on no event as well as on two, so an operation that is sent twice is caught here.
        AnalyticsEvent e = Assert.Single(w.Service.Events);
        Assert.Equal(kind, e.Kind);
        // The expected text is cut at spaces and then at "=", so "status=1 progression01=L" checks
        // status against 1 and progression01 against L. An expected value can therefore hold
        // neither character. Values are compared as invariant text: 100f reads "100", while an
        // enumeration stored as such would read as its name and fail.
        foreach (string pair in values.Split(' '))
        {
            string[] kv = pair.Split('=');
            Assert.Equal(kv[1], Convert.ToString(e.Values[kv[0]], System.Globalization.CultureInfo.InvariantCulture));
        }
        // Completed levels and resource events are also called with s_fields, so their false rows
        // prove that the fields are dropped, not merely that none were given.
        if (withFields) Assert.Equal(1, e.Fields!["a"]);
        else Assert.Null(e.Fields);
        // The loop above checks only the listed keys and would not notice an extra one. A started
        // or failed level must have no score key at all, not a score of zero.
        if (kind == "progression" && !values.Contains("score", StringComparison.Ordinal)) Assert.False(e.Values.ContainsKey("score"));
    }

    [Fact]
    public void The_enumerations_agree_with_the_services_member_by_member()
    {
        (Type Package, Type Engine)[] pairs =
        [
            (typeof(AdAction), typeof(AnalyticsAdAction)), (typeof(AdType), typeof(AnalyticsAdType)), (typeof(AdError), typeof(AnalyticsAdError)),
            (typeof(ErrorSeverity), typeof(AnalyticsErrorSeverity)), (typeof(ResourceFlowType), typeof(AnalyticsResourceFlow)),
            (typeof(ProgressionStatus), typeof(AnalyticsProgressionStatus)),
        ];
        // Names and numbers are both compared in order of value, so a member added, renamed or
        // renumbered on one side alone fails.
        foreach ((Type package, Type engine) in pairs)
        {
            Assert.Equal(Enum.GetNames(engine), Enum.GetNames(package));
            Assert.Equal(Enum.GetValues(engine).Cast<object>().Select(Convert.ToInt32), Enum.GetValues(package).Cast<object>().Select(Convert.ToInt32));
        }
    }

    // ---- purchases ------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(4.99f, 499)]
    [InlineData(0.99f, 99)]
    [InlineData(1.999f, 199)]
    [InlineData(19.99f, 1999)]
    [InlineData(0f, 0)]
    [InlineData(-2.5f, -250)]
    public void A_price_becomes_its_decimal_text_in_cents_truncated(float price, int cents)
    {
        // The expected cents come from the decimal text, not from the binary value: 4.99f is
        // really about 4.9899998, which times 100 would truncate to 498, while its text gives 499.
        // Truncation shows in 1.999, where 199.9 becomes 199 and not 200.
        var w = new AnalyticsWorld();
        w.Facade.SendIAPEvent("USD", "gems", price, new Dictionary<string, object> { ["itemType"] = "pack" });

        AnalyticsEvent e = Assert.Single(w.Service.Events);
        Assert.Equal(("business", cents, "pack", "gems", "google_play"),
            (e.Kind, (int)e.Values["amount"]!, (string)e.Values["itemType"]!, (string)e.Values["itemId"]!, (string)e.Values["cartType"]!));
    }

    [Fact]
    public void A_store_purchase_keeps_only_the_presence_of_its_receipt_and_signature()
    {
        var w = new AnalyticsWorld(debug: true);
        // With null parameters there is no item type to read, and the event carries an empty one.
        w.Facade.SendIAPEvent(new PurchaseRecord("USD", "gems", 4.99f, "RECEIPT-SECRET", "SIGNATURE-SECRET"), null);

        AnalyticsEvent e = Assert.Single(w.Service.Events);
        Assert.Equal((499, "", true, true), ((int)e.Values["amount"]!, (string)e.Values["itemType"]!, (bool)e.Values["hasReceipt"]!, (bool)e.Values["hasSignature"]!));
        // Searches both ways out, the event's written JSON line and the log with debug lines on.
        // Both arguments contain SECRET, so a leak of either one is found.
        string everything = LocalAnalyticsService.ToJsonLine(e) + string.Join("\n", w.Lines);
        Assert.DoesNotContain("SECRET", everything, StringComparison.Ordinal);
        // The empty item type leaves the gap between two commas, and the closing line break stays
        // although there are no parameters to list.
        Assert.Contains("SendBusinessEvent, USD, 499, , gems, google_play\n", w.Lines);
    }

    [Theory]
    [InlineData(float.NaN, null)]
    [InlineData(float.PositiveInfinity, null)]
    [InlineData(3e9f, null)]
    [InlineData(1f, 5)]
    public void A_price_or_item_type_that_cannot_be_sent_raises_before_anything_is_sent(float price, object? itemType)
    {
        var w = new AnalyticsWorld();
        // The first three rows pass no parameters, so only the price can be the cause; 3e9 would
        // be 300,000,000,000 cents, far above the int limit of 2,147,483,647. The last row has a
        // valid price and an item type that is not a string.
        Dictionary<string, object>? parameters = itemType is null ? null : new Dictionary<string, object> { ["itemType"] = itemType };
        // Throws accepts this exact exception type only; a derived one such as
        // ArgumentOutOfRangeException would fail the test.
        Assert.Throws<ArgumentException>(() => w.Facade.SendIAPEvent("USD", "gems", price, parameters));
        Assert.Throws<ArgumentException>(() => w.Facade.SendIAPEvent("USD", "gems", price, "r", "s", parameters));
        Assert.Empty(w.Service.Events);
    }

    // ---- impressions --------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("AppLovin-AdMost", "max")]
    [InlineData("APPLOVIN", "max")]
    [InlineData("AdMost", "admost")]
    [InlineData("IronSource Mediation", "ironsource")]
    [InlineData("unity", null)]
    public void An_impression_is_routed_by_the_first_mediation_its_sdk_name_contains(string sdkName, string? mediation)
    {
        var w = new AnalyticsWorld(debug: true);
        // Registering the provider has already logged a line, so silence is measured against this
        // count and not against an empty log.
        int linesBefore = w.Lines.Count;
        w.Facade.SendAdImpressionEvent(0.5, "net", "unit", "fmt", sdkName, new Dictionary<string, object> { ["sdkVersion"] = "7.2-b" });

        // "unity" contains none of the known names, so neither an event nor a debug line may
        // appear. "AppLovin-AdMost" contains two, and the expected "max" fixes which is tried
        // first.
        if (mediation is null)
        {
            Assert.Empty(w.Service.Events);
            Assert.Equal(linesBefore, w.Lines.Count);
            return;
        }
        Assert.Equal(mediation, (string)Assert.Single(w.Service.Events).Values["mediation"]!);
    }

    [Fact]
    public void Impression_records_keep_their_key_order_and_the_ironsource_version_is_cut_at_its_dash()
    {
        var w = new AnalyticsWorld(debug: true);
        var extra = new Dictionary<string, object>
        {
            ["placement"] = "home", ["creativeId"] = "cr", ["countryCode"] = "FR", ["sdkVersion"] = "7.2.1-beta", ["rawData"] = null!,
        };
        // The same extras go to three mediations, so differences between the records come from the
        // route and not from the input.
        w.Facade.SendAdImpressionEvent(0.1, "net", "unit", "fmt", "applovin", extra);
        w.Facade.SendAdImpressionEvent(0.1, "net", "unit", "fmt", "admost", extra);
        w.Facade.SendAdImpressionEvent(0.1, "net", "unit", "fmt", "ironsource", extra);
        w.Facade.SendAdImpressionEvent(0.1, "net", "unit", "fmt", "ironsource", new Dictionary<string, object> { ["sdkVersion"] = "8", ["rawData"] = "{\"x\":1}" });

        IReadOnlyList<AnalyticsEvent> e = w.Service.Events;
        Assert.Equal("""{"country":"FR","network_name":"net","adunit_id":"unit","adunit_format":"fmt","placement":"home","creative_id":"cr","revenue":0.1}""",
            (string)e[0].Values["json"]!);
        // This record leaves out the country and the creative id even though both were supplied.
        Assert.Equal("""{"network_name":"net","adunit_id":"unit","adunit_format":"fmt","placement":"home","revenue":0.1}""", (string)e[1].Values["json"]!);
        // A null rawData becomes empty text. In the next check a version without a dash stays
        // whole and the raw text passes through unchanged.
        Assert.Equal(("7.2.1", ""), ((string)e[2].Values["sdkVersion"]!, (string)e[2].Values["json"]!));
        Assert.Equal(("8", "{\"x\":1}"), ((string)e[3].Values["sdkVersion"]!, (string)e[3].Values["json"]!));
        // The debug line here keeps the full version, dash included, while the ironsource line
        // shows the cut one.
        Assert.Contains("SendMaxImpressionEvent, 7.2.1-beta\n" + (string)e[0].Values["json"]!, w.Lines);
        Assert.Contains("SendIronSourceImpressionEvent, 7.2.1\n", w.Lines);
        using JsonDocument doc = JsonDocument.Parse((string)e[0].Values["json"]!);
        // GetSingle throws on a JSON string, so this also proves that the revenue is written as a
        // number.
        Assert.Equal(0.1f, doc.RootElement.GetProperty("revenue").GetSingle());
    }

    // ---- parameter text and debug lines ---------------------------------------------------------------------------------

    [Fact]
    public void The_parameter_text_lists_the_entries_that_have_a_value()
    {
        // Null gives no text at all, while an empty dictionary still gives the heading; "b" is
        // skipped below because its value is null.
        Assert.Equal("", GameAnalyticsProvider.ParametersToString(null));
        Assert.Equal("Parameters:\n", GameAnalyticsProvider.ParametersToString(new Dictionary<string, object>()));
        Assert.Equal("Parameters:\na: 1\nc: 2.5\n",
            GameAnalyticsProvider.ParametersToString(new Dictionary<string, object> { ["a"] = 1, ["b"] = null!, ["c"] = 2.5f }));
    }

    [Fact]
    public void Debug_lines_follow_the_configuration_switch_and_keep_their_wording()
    {
        var w = new AnalyticsWorld(debug: true);
        w.Provider.SendCustom("E");
        w.Provider.SendResourceGainedEvent("Gold", 100f, "DailyReward", "Gold");
        w.Provider.SendLevelCompleted("Chapter1_Level2", 0, s_fields);
        w.Provider.SendDesignEvent("D", 1.5f);
        w.Provider.SendDesignEvent("D", 1.5f, s_fields);
        w.Provider.SendErrorEvent(ErrorSeverity.Warning, "m");
        w.Provider.SendAdEvent(AdAction.Show, AdType.Banner, "sdk", "pl", 1500L);
        w.Provider.SendProgressionEvent(ProgressionStatus.Start, "L", s_fields);

        // The whole log is compared in order, so an unexpected extra line fails too. The first
        // entry comes from the world's own set-up. The completed level was given s_fields, yet its
        // line does not list them.
        Assert.Equal(new[]
        {
            "Provider GameAnalyticsProvider registered",
            "SendCustom (E)\n",
            "SendBusinessEvent, Source Gold, 100, DailyReward, Gold",
            "SendProgressionEvent, Complete, Chapter1_Level2, 0",
            "SendDesignEvent (D), 1.5",
            "SendDesignEvent (D), 1.5\nParameters:\na: 1\n",
            "SendErrorEvent, Warning, m",
            "SendAdEvent, Show, Banner, sdk, pl, 1500",
            "SendProgressionEvent, Start, L\nParameters:\na: 1\n",
        }, w.Lines);

        // The switch silences the lines only: the two sends must still be recorded as two events.
        var quiet = new AnalyticsWorld(debug: false);
        quiet.Provider.SendCustom("E");
        quiet.Provider.SendResourceGainedEvent("Gold", 100f, "DailyReward", "Gold");
        Assert.Empty(quiet.Lines);
        Assert.Equal(2, quiet.Service.Events.Count);
    }
}
