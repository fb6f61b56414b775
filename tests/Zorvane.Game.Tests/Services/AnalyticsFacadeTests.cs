/*
 * Checks how event names are joined, how one send travels to the registered providers, what
 * initialising builds, and how the package's bridge hands calls to its listeners. The name tests
 * run a single table through s_namers, which wraps three components in the same pair of delegates,
 * so one expected string must hold for all three. The facade tests each build their own
 * AnalyticsWorld; those that need the state before Initialize pass initialize: false, then
 * register providers or initialise by hand. Recording providers in a test share one log list, so
 * its order shows who received and in what sequence.
 */
using quillmoor.analytics.runtime;
using Zorvane.Engine;
using GameBridge = Zorvane.Game.Core.QXB_AnalyticsBridge;
using PackageBridge = quillmoor.analytics.runtime.QXB_AnalyticsBridge;

namespace Zorvane.Game.Tests.Services;

/// <summary>The analytics facade: event names, the fan-out to providers, initialisation and a missing configuration;
/// and the package's own bridge.</summary>
public class AnalyticsFacadeTests
{
    // ---- event names ----------------------------------------------------------------------------------------------

    /// <summary>The three components that name events by the same rule, each on its own divider.</summary>
    private static readonly Dictionary<string, Func<World, (Func<string?, string?, string?, string?, string?, string> Format, Action<string> Divide)>> s_namers = new()
    {
        ["facade"] = w =>
        {
            // Both delegates close over this one component, so a divider set through the second
            // shows in names the first formats afterwards.
            QXB_Analytics c = w.CreateObject("f").AddComponent<QXB_Analytics>();
            return ((a, b, x, y, z) => c.FormatEventName(a, b, x, y, z), c.ChangeEventNameDivider);
        },
        ["package bridge"] = w =>
        {
            PackageBridge c = w.CreateObject("p").AddComponent<PackageBridge>();
            return ((a, b, x, y, z) => c.FormatEventName(a, b, x, y, z), c.ChangeEventNameDivider);
        },
        ["game bridge"] = w =>
        {
            GameBridge c = w.CreateObject("g").AddComponent<GameBridge>();
            // The divider is a property here, not a method, so the assignment is wrapped in a
            // lambda to fit the same Action<string>.
            return ((a, b, x, y, z) => c.FormatEventName(a, b, x, y, z), d => c.EventNameDivider = d);
        },
    };

    public static TheoryData<string, string?, string?, string?, string?, string?, string> NameCases()
    {
        // The first two parts keep their places even when empty or null, so ("A", "", "C") gives
        // "A::C". From the third on, the first empty or null part ends the name and hides what
        // follows: ("A", "B", "", "D") gives "A:B". A divider already inside a part passes through
        // unchanged, as "A:1" shows.
        var cases = new (string?, string?, string?, string?, string?, string)[]
        {
            ("A", "B", "", "", "", "A:B"),
            ("A", "B", "C", "", "", "A:B:C"),
            ("A", "B", "C", "D", "E", "A:B:C:D:E"),
            ("A", "B", "", "D", "", "A:B"),
            ("A", "B", "C", "", "E", "A:B:C"),
            ("A", "", "C", "", "", "A::C"),
            ("", "B", "", "", "", ":B"),
            (null, "B", null, "D", null, ":B"),
            ("A", null, "C", null, null, "A::C"),
            ("A:1", "B", "C", "D", "", "A:1:B:C:D"),
        };
        var data = new TheoryData<string, string?, string?, string?, string?, string?, string>();
        // Crosses every namer with every case, 3 x 10 = 30 rows. A row carries the namer's key,
        // not its delegates, because the component behind them needs a world, which the test makes
        // for itself.
        foreach (string namer in s_namers.Keys)
        {
            foreach ((string? a, string? b, string? c, string? d, string? e, string expected) in cases) data.Add(namer, a, b, c, d, e, expected);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(NameCases))]
    public void Event_names_keep_the_first_two_parts_and_stop_at_the_first_empty_one_after(string namer, string? a, string? b, string? c, string? d, string? e, string expected)
    {
        var world = new World();
        (Func<string?, string?, string?, string?, string?, string> format, _) = s_namers[namer](world);
        Assert.Equal(expected, format(a, b, c, d, e));
    }

    [Theory]
    [InlineData("facade")]
    [InlineData("package bridge")]
    [InlineData("game bridge")]
    public void A_new_divider_serves_later_names_only(string namer)
    {
        var world = new World();
        (Func<string?, string?, string?, string?, string?, string> format, Action<string> divide) = s_namers[namer](world);
        // Must be formatted before the divider changes: the pair compared below shows that a
        // finished name keeps ":" while the next one uses "_".
        string before = format("A", "B", "C", "", "");
        divide("_");
        Assert.Equal(("A:B:C", "A_B_C"), (before, format("A", "B", "C", "", "")));
    }

    // ---- fan-out --------------------------------------------------------------------------------------------------

    [Fact]
    public void Only_providers_of_the_analytics_service_kind_receive_and_a_second_registration_is_ignored_silently()
    {
        // Left uninitialised so that the facade's own GameAnalyticsProvider does not join the
        // exact provider list checked below.
        var w = new AnalyticsWorld(debug: true, initialize: false);
        var log = new List<string>();
        var plain = new PlainProvider();
        w.Facade.RegisterProvider(plain);
        // The constructor registers the provider with the facade it is given: second is never
        // registered by hand, yet it appears in Providers. Both explicit registrations of first
        // below are therefore repeats.
        var first = new RecordingProvider(w.Facade, w.Config, "first", log);
        var second = new RecordingProvider(w.Facade, w.Config, "second", log);
        w.Facade.RegisterProvider(first);
        first.RegisterToService(w.Facade);

        w.Facade.SendCustomEvent("E", null);
        w.Facade.SendLevelStarted("L", null);

        Assert.Equal(new[] { "first E", "second E" }, log);
        Assert.Empty(plain.Calls);
        // The plain provider is listed although it received nothing, so the service kind is
        // checked when sending, not when registering. The repeats of first add neither an entry
        // here nor a log line below.
        Assert.Equal(new IAnalyticsProvider[] { plain, first, second }, w.Facade.Providers);
        Assert.Equal(new[] { "Provider PlainProvider registered", "Provider RecordingProvider registered", "Provider RecordingProvider registered" },
            w.Lines.Where(l => l.StartsWith("Provider ", StringComparison.Ordinal)));
        // With two providers of the same type registered, the lookup gives the earliest.
        Assert.Same(first, w.Facade.Provider<RecordingProvider>());
        Assert.Same(plain, w.Facade.Provider<PlainProvider>());
    }

    [Fact]
    public void The_sending_switch_is_read_for_each_provider()
    {
        var w = new AnalyticsWorld(initialize: false);
        var log = new List<string>();
        // Registration order matters: this provider turns sending off while handling the event,
        // and second misses it only because the switch is read again before its turn.
        _ = new RecordingProvider(w.Facade, w.Config, "first", log) { SwitchesSendingOff = true };
        _ = new RecordingProvider(w.Facade, w.Config, "second", log);

        w.Facade.SendCustomEvent("E", null);

        Assert.Equal(new[] { "first E" }, log);
    }

    [Fact]
    public void A_provider_that_throws_stops_the_walk_and_the_error_reaches_the_caller()
    {
        var w = new AnalyticsWorld(initialize: false);
        var log = new List<string>();
        // The failing provider has to come first; otherwise second would already have logged the
        // event. It writes its log entry before throwing, which is why "first E" is still
        // expected.
        _ = new RecordingProvider(w.Facade, w.Config, "first", log) { Throws = true };
        _ = new RecordingProvider(w.Facade, w.Config, "second", log);

        var ex = Assert.Throws<InvalidOperationException>(() => w.Facade.SendCustomEvent("E", null));
        Assert.Equal("first failed", ex.Message);
        Assert.Equal(new[] { "first E" }, log);
    }

    [Fact]
    public void Before_initialising_nothing_is_recorded_and_initialising_twice_makes_one_provider()
    {
        var w = new AnalyticsWorld(special: true, initialize: false);
        // Sends made before initialising are dropped, not queued: after Initialize only "late"
        // turns up among the design names.
        w.Facade.SendCustomEvent("early", null);
        w.Facade.SendLevelCompleted("L", 1, null);
        Assert.Null(w.Facade.Provider<GameAnalyticsProvider>());
        Assert.Empty(w.Service.Events);
        Assert.False(w.Service.IsInitialized);

        w.Facade.Initialize();
        w.Facade.Initialize();

        GameAnalyticsProvider provider = Assert.Single(w.Facade.Providers.OfType<GameAnalyticsProvider>());
        Assert.Same(provider, w.Facade.Provider<GameAnalyticsProvider>());
        Assert.True(w.Service.IsInitialized);
        SceneObject host = Assert.Single(w.World.FindAll<AnalyticsHost>()).SceneObject;
        Assert.Equal("GameAnalytics", host.Name);
        Assert.True(host.KeptAcrossLoads);
        // The comparison is ordered, so the frame rate component must stand before the host on the
        // object. It is there because special events are on.
        Assert.Equal(new[] { typeof(AnalyticsFrameRate), typeof(AnalyticsHost) }, host.Components.Select(c => c.GetType()));
        w.Facade.SendCustomEvent("late", null);
        Assert.Equal(new[] { "late" }, w.DesignNames);
    }

    [Fact]
    public void Without_special_events_the_service_object_carries_only_its_main_component()
    {
        var w = new AnalyticsWorld(special: false);
        SceneObject host = w.Provider.GameAnalyticsObject!;
        Assert.NotNull(host.GetComponent<AnalyticsHost>());
        Assert.Null(host.GetComponent<AnalyticsFrameRate>());
    }

    [Fact]
    public void With_sending_off_no_provider_is_made_and_sends_reach_nothing()
    {
        var w = new AnalyticsWorld(send: false);
        w.Facade.SendCustomEvent("E", null);
        Assert.Empty(w.Facade.Providers);
        Assert.Empty(w.Service.Events);
        // Initialising still counts as done when sending is off; it just makes no provider.
        Assert.True(w.Facade.isInitialized);
    }

    [Fact]
    public void A_missing_configuration_logs_one_error_and_the_facade_sends_nothing()
    {
        var w = new AnalyticsWorld(withConfig: false, initialize: false);
        w.Facade.Initialize();
        w.Facade.SendCustomEvent("E", null);
        w.Facade.SendResourceGainedEvent("Gold", 1f, "t", "i");
        w.Facade.RegisterProvider(new PlainProvider());

        Assert.Empty(w.Service.Events);
        Assert.Null(w.Facade.gameAnalyticsProvider);
        // Initialize, both sends and the registration share this one error. Assert.Single would
        // fail if any of them logged another.
        LogEntry error = Assert.Single(w.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Config/AnalyticsConfig", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_facade_removes_only_its_own_component()
    {
        var w = new AnalyticsWorld();
        SceneObject other = w.World.CreateObject("Other");
        QXB_Analytics duplicate = other.AddComponent<QXB_Analytics>();
        // No step runs in between: the duplicate is already gone when AddComponent returns, while
        // its scene object stays.
        Assert.False(duplicate.Exists);
        Assert.True(other.Exists);
        Assert.Same(w.Facade, QXB_Analytics.Instance);
        Assert.True(w.Facade.SceneObject.KeptAcrossLoads);
    }

    [Fact]
    public void The_revenue_shortcuts_make_the_same_provider_call_as_the_impression_send()
    {
        var w = new AnalyticsWorld();
        var extra = new Dictionary<string, object> { ["sdkVersion"] = "12.1", ["placement"] = "p" };
        w.Facade.SendAdImpressionEvent(0.25, "net", "unit", "fmt", "AppLovin", extra);
        w.Facade.SendBannerRevenuePaidEvent(0.25, "net", "unit", "fmt", "AppLovin", extra);
        w.Facade.SendRewardedVideoRevenuePaidEvent(0.25, "net", "unit", "fmt", "AppLovin", extra);

        // The count comes first because the distinct check alone would also pass if only one of
        // the three calls had produced an event.
        Assert.Equal(3, w.Service.Events.Count);
        Assert.Single(w.Service.Events.Select(LocalAnalyticsService.ToJsonLine).Distinct());
    }

    // ---- the package's bridge ---------------------------------------------------------------------------------------

    [Fact]
    public void The_package_bridge_raises_its_events_with_member_names_and_does_nothing_unwired()
    {
        var world = new World();
        PackageBridge bridge = world.CreateObject("b").AddComponent<PackageBridge>();
        // No listener is attached yet, so these two calls must pass without an exception, and the
        // empty world log at the end covers them too.
        bridge.ResourceEvent(PackageBridge.ResourceFlowType.Source, "Gold", 1f, "t", "i");
        bridge.CustomEvent("c");

        var heard = new List<string>();
        // The flow reaches listeners as the enum member's name, or as null for a value outside the
        // enum, which is written here as "none".
        bridge.SendResourceEvent.AddListener((flow, currency, amount, item) => heard.Add($"{flow ?? "none"} {currency} {amount} {item.ItemType}/{item.ItemId}"));
        bridge.SendProgressionEvent.AddListener((status, name, score) => heard.Add($"{status ?? "none"} {name} {score}"));
        bridge.SendCustomEvent.AddListener((name, value) => heard.Add($"{name} {value}"));
        bridge.SendBusinessEvent.AddListener(r => heard.Add($"{r.Currency} {r.Amount} {r.ItemType} {r.ItemId} {r.CartType}"));

        bridge.ResourceEvent(PackageBridge.ResourceFlowType.Sink, "Gold", 5f, "shop", "sword");
        // 9 is no member of the enum, yet the event is still raised, with a null flow.
        bridge.ResourceEvent((PackageBridge.ResourceFlowType)9, "Gold", 5f, "shop", "sword");
        // The score is left out, and listeners receive -1 in its place; the custom event's omitted
        // value behaves the same way.
        bridge.ProgressionEvent(PackageBridge.ProgressionType.Complete, "L1");
        bridge.ProgressionEvent((PackageBridge.ProgressionType)7, "L1", 3);
        bridge.CustomEvent("c");
        bridge.BusinessEvent("USD", 2f, "pack", "p1", "store");

        Assert.Equal(new[] { "Sink Gold 5 shop/sword", "none Gold 5 shop/sword", "Complete L1 -1", "none L1 3", "c -1", "USD 2 pack p1 store" }, heard);
        Assert.Empty(world.Log.Entries);
    }
}
