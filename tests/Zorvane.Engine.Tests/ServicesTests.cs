using System.Globalization;
using System.Text.Json;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests;

public class ServicesTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Waits (bounded) for work from other threads to reach the world's main-thread queue.</summary>
    private static void WaitForPosted(World world, int count = 1)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (world.MainThread.Pending < count && DateTime.UtcNow < deadline) Thread.Sleep(2);
        Assert.True(world.MainThread.Pending >= count, "nothing was posted to the main loop");
    }

    // ---- localization ------------------------------------------------------------------------------------------------

    private const string Terms =
        "Key,English,French\r\n" +
        "Greeting,\"Hello, {[NAME]}!\",\"Bonjour, {[NAME]} !\"\r\n" +
        "Score,{[NAME]} has {[POINTS]} points,{[NAME]} a {[POINTS]} points\r\n" +
        "Soldier,Soldier,Soldat\r\n" +
        "Multi,\"line one\nline \"\"two\"\"\",\r\n" +
        "Fonts,Sans,Serif\n";

    private sealed class TextSink : Component, ITextTarget
    {
        public string Text = "";
        public string? Font;
        public int Writes;

        public void SetText(string text)
        {
            Text = text;
            Writes++;
        }

        public void SetFont(string fontName) => Font = fontName;
    }

    /// <summary>Writes raw text into a label every frame, as careless screen code would.</summary>
    private sealed class RawWriter : Component
    {
        public TextSink? Target;
        protected internal override void OnUpdate() => Target!.SetText("raw {[NAME]}");
        protected internal override void OnLateUpdate() => Target!.SetText("raw late");
    }

    [Fact]
    public void Term_table_reads_quoted_cells_and_reports_missing_terms_as_null()
    {
        var world = new World();
        TermTable t = TermTable.FromCsv(Terms);
        Assert.Equal(["English", "French"], t.Languages);
        Assert.Equal("English", t.CurrentLanguage);
        Assert.Equal("Hello, {[NAME]}!", t.GetTranslation("Greeting"));
        Assert.Equal("line one\nline \"two\"", t.GetTranslation("Multi"));
        Assert.Null(t.GetTranslation("Nope"));
        Assert.Null(t.GetTranslation(null));

        t.CurrentLanguage = "French";
        Assert.Null(t.GetTranslation("Multi"));     // empty cell: no text in that language, no fallback
        t.CurrentLanguage = "Klingon";
        Assert.Equal("French", t.CurrentLanguage);
        Assert.True(world.Log.Contains(LogLevel.Warning, "Klingon"));

        TermTable broken = TermTable.FromCsv("just one column\n");
        Assert.Equal(["English"], broken.Languages);
        Assert.True(world.Log.Contains(LogLevel.Error, "no header"));
        TermTable missing = TermTable.LoadCsv(Path.Combine(Path.GetTempPath(), "zorvane-no-such-dir", "Terms.csv"));
        Assert.Equal(0, missing.TermCount);
    }

    [Theory]
    [InlineData("Hello, {[NAME]}!", "NAME=Ada", "Hello, Ada!")]
    [InlineData("{[A]}{[A]} {[B]}", "A=x;B=y", "xx y")]
    [InlineData("{[NAME]} and {[OTHER]}", "NAME=Ada", "Ada and {[OTHER]}")]   // unknown placeholders stay
    [InlineData("broken {[NAME", "NAME=Ada", "broken {[NAME")]
    [InlineData("no parameters", "", "no parameters")]
    public void Parameters_are_filled_by_name(string text, string pairs, string expected)
    {
        var values = new Dictionary<string, string>();
        foreach (string pair in pairs.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=');
            values[kv[0]] = kv[1];
        }
        Assert.Equal(expected, LocalizationText.FillParameters(text, values));
    }

    [Fact]
    public void Localize_fills_parameters_reapplies_on_language_change_and_wins_over_raw_text()
    {
        var world = new World();
        PlatformServices services = world.System<PlatformServices>();
        services.Localization = TermTable.FromCsv(Terms);
        SceneObject label = world.CreateObject("label");
        TextSink sink = label.AddComponent<TextSink>();
        LocalizeParameters ps = label.AddComponent<LocalizeParameters>();
        ps.SetParameterValue("NAME", "Soldier");            // a value that is itself a term shows translated
        ps.SetParameterValue("POINTS", "12", localizeValue: false);
        Localize loc = label.AddComponent<Localize>();
        loc.SecondaryTerm = "Fonts";
        loc.Term = "Score";
        Assert.Equal("Soldier has 12 points", sink.Text);   // applied at once
        Assert.Equal("Sans", sink.Font);

        // Raw text written the same frame (per-frame and late-frame) loses to the localized output.
        label.AddComponent<RawWriter>().Target = sink;
        world.Step(Dt);
        Assert.Equal("Soldier has 12 points", sink.Text);

        services.Localization.CurrentLanguage = "French";
        Assert.Equal("Soldat a 12 points", sink.Text);       // re-applied on the change itself
        Assert.Equal("Serif", sink.Font);

        ps.SetParameterValue("POINTS", "30", localizeValue: false);
        world.Step(Dt);
        Assert.Equal("Soldat a 30 points", sink.Text);

        // A term with no text writes nothing: the element keeps what it had.
        loc.Term = "Nope";
        Assert.Null(loc.Output);
        world.Step(Dt);
        Assert.Equal("raw late", sink.Text);

        // Replacing the whole service also re-applies.
        loc.Term = "Greeting";
        services.Localization = TermTable.FromCsv(Terms);     // back to English
        Assert.Equal("Hello, Soldier!", sink.Text);
    }

    [Fact]
    public void Localize_allocates_nothing_in_a_steady_frame()
    {
        var world = new World();
        world.System<PlatformServices>().Localization = TermTable.FromCsv(Terms);
        SceneObject label = world.CreateObject("label");
        label.AddComponent<TextSink>();
        label.AddComponent<LocalizeParameters>().SetParameterValue("NAME", "Ada");
        label.AddComponent<Localize>().Term = "Greeting";
        world.Step(Dt);
        world.Step(Dt);
        Localize loc = label.GetComponent<Localize>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) loc.OnLateUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_text_shown_and_hidden_again_allocates_nothing_and_hears_language_changes_only_while_shown()
    {
        var world = new World();
        PlatformServices services = world.System<PlatformServices>();
        services.Localization = TermTable.FromCsv(Terms);
        SceneObject shown = world.CreateObject("shown");
        TextSink shownText = shown.AddComponent<TextSink>();
        shown.AddComponent<Localize>().Term = "Soldier";
        SceneObject hidden = world.CreateObject("hidden");
        TextSink hiddenText = hidden.AddComponent<TextSink>();
        hidden.AddComponent<Localize>().Term = "Soldier";
        world.Step(Dt);
        hidden.SetActive(false);
        hidden.SetActive(true);
        world.Step(Dt);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            hidden.SetActive(false);
            hidden.SetActive(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        hidden.SetActive(false);
        services.Localization.CurrentLanguage = "French";
        Assert.Equal("Soldat", shownText.Text);
        Assert.Equal("Soldier", hiddenText.Text);
        hidden.SetActive(true);                                  // shown again: it catches up at once
        Assert.Equal("Soldat", hiddenText.Text);
    }

    // ---- adverts -----------------------------------------------------------------------------------------------------

    public enum AdvertScript { WatchToEnd, CloseEarly, AutoSucceed, AutoFail, FailWhileShowing }

    [Theory]
    [InlineData(AdvertScript.WatchToEnd, 1, AdvertOutcome.Success)]
    [InlineData(AdvertScript.AutoSucceed, 1, AdvertOutcome.Success)]
    [InlineData(AdvertScript.CloseEarly, 0, AdvertOutcome.ClosedEarly)]
    [InlineData(AdvertScript.AutoFail, 0, AdvertOutcome.Failed)]
    [InlineData(AdvertScript.FailWhileShowing, 0, AdvertOutcome.Failed)]
    public void A_rewarded_video_pays_once_and_only_on_success(AdvertScript script, int expectedPayouts, AdvertOutcome expected)
    {
        var world = new World();
        var ads = world.System<RewardedAdvertStandIn>();
        ads.Duration = 1f;
        ads.Mode = script switch
        {
            AdvertScript.AutoSucceed => AdvertAutoMode.AutoSucceed,
            AdvertScript.AutoFail => AdvertAutoMode.AutoFail,
            _ => AdvertAutoMode.Show,
        };
        int paid = 0, finished = 0;
        AdvertOutcome outcome = AdvertOutcome.None;
        AdvertRequest r = ads.Request("OpenChestSuggested", () => paid++, o => { outcome = o; finished++; });
        Assert.Equal(0, paid);                     // never inside the request
        world.Time.TimeScale = 0f;                 // the game is paused behind the video
        world.Step(Dt);
        if (script == AdvertScript.CloseEarly)
        {
            world.Step(0.5f);
            ads.CloseCurrent();
        }
        if (script == AdvertScript.FailWhileShowing)
        {
            world.Step(0.5f);
            ads.FailCurrent("no fill");
        }
        world.RunFor(3f, 0.1f);
        ads.CloseCurrent();                        // closing afterwards changes nothing
        world.RunFor(1f, 0.1f);

        Assert.Equal(expectedPayouts, paid);
        Assert.Equal(1, finished);
        Assert.Equal(expected, outcome);
        Assert.Equal(expectedPayouts == 1, r.RewardPaid);
        Assert.Null(ads.Current);
    }

    [Fact]
    public void A_second_request_while_one_shows_fails_without_touching_the_first()
    {
        var world = new World();
        var ads = world.System<RewardedAdvertStandIn>();
        int firstPaid = 0, secondPaid = 0;
        AdvertOutcome second = AdvertOutcome.None;
        ads.Request("a", () => firstPaid++);
        world.Step(Dt);
        Assert.True(ads.IsShowing);
        ads.Request("b", () => secondPaid++, o => second = o);
        world.RunFor(ads.Duration + 0.5f, 0.1f);
        Assert.Equal(1, firstPaid);
        Assert.Equal(0, secondPaid);
        Assert.Equal(AdvertOutcome.Failed, second);
    }

    // ---- HTTP --------------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("/ok", HttpResultKind.Success, 200, "hello")]
    [InlineData("/missing", HttpResultKind.ProtocolError, 404, "not here")]
    [InlineData("/drop", HttpResultKind.ConnectionError, 0, "")]
    [InlineData("/slow", HttpResultKind.ConnectionError, 0, "")]
    [InlineData("/badtext", HttpResultKind.DataProcessingError, 200, "")]
    [InlineData("/big", HttpResultKind.DataProcessingError, 200, "")]
    public async Task Http_get_against_a_loopback_server(string path, HttpResultKind kind, int status, string text)
    {
        using var server = new LoopbackHttpServer();
        var world = new World();
        using var http = new HttpTextClient(world, new SocketsHttpHandler(), TimeSpan.FromMilliseconds(500)) { MaxResponseBytes = 32 * 1024 };
        HttpTextResult r = await http.GetAsync(server.Url(path));
        Assert.Equal(kind, r.Kind);
        Assert.Equal(status, r.StatusCode);
        Assert.Equal(text, r.Text);
        Assert.Equal(kind == HttpResultKind.Success, r.Error is null);
        Assert.False(r.Offline); // a dropped connection or a time-out is a failure of a real transport
        if (path == "/slow") Assert.Contains("timed out", r.Error);
        // The declared media type comes without its charset; none when no answer came.
        Assert.Equal(status == 0 ? null : "text/plain", r.ContentType);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/ok")]
    [InlineData("file:///etc/passwd")]
    [InlineData("127.0.0.1/ok")]
    [InlineData("")]
    [InlineData(null)]
    public void Http_refuses_anything_but_http_and_https(string? url)
    {
        using var server = new LoopbackHttpServer();
        var world = new World();
        using var http = new HttpTextClient(world, new SocketsHttpHandler());
        HttpTextResult r = http.GetBlocking(url);
        Assert.Equal(HttpResultKind.InvalidAddress, r.Kind);
        Assert.Equal(0, server.Requests);
    }

    [Theory]
    [InlineData("/redirect?to=/ok", HttpResultKind.Success, 200, 2)]                                  // relative target
    [InlineData("/redirect?to=http://localhost:{port}/ok", HttpResultKind.Success, 200, 2)]           // another host
    [InlineData("/redirect?to=/missing", HttpResultKind.ProtocolError, 404, 2)]
    [InlineData("/chain/9", HttpResultKind.Success, 200, 11)]                                         // ten hops
    [InlineData("/chain/10", HttpResultKind.ProtocolError, 302, 11)]                                  // an eleventh
    [InlineData("/loop", HttpResultKind.ProtocolError, 302, 11)]
    [InlineData("/nolocation", HttpResultKind.ProtocolError, 302, 1)]
    [InlineData("/redirect?to=file:///etc/passwd", HttpResultKind.InvalidAddress, 302, 1)]
    [InlineData("/redirect?to=javascript:alert(1)", HttpResultKind.InvalidAddress, 302, 1)]
    [InlineData("/redirect?to=data:text/plain,hi", HttpResultKind.InvalidAddress, 302, 1)]
    [InlineData("/redirect?to=ftp://127.0.0.1:{port}/ok", HttpResultKind.InvalidAddress, 302, 1)]   // never fetched as HTTP
    public async Task Http_follows_redirects_only_to_web_addresses_and_at_most_ten(string path, HttpResultKind kind, int status, int requests)
    {
        using var server = new LoopbackHttpServer();
        var world = new World();
        using var http = new HttpTextClient(world, new SocketsHttpHandler(), TimeSpan.FromSeconds(10));
        string url = server.Url(path.Replace("{port}", server.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));

        HttpTextResult r = await http.GetAsync(url);
        Assert.Equal((kind, status), (r.Kind, r.StatusCode));
        Assert.Equal(kind == HttpResultKind.Success ? "hello" : kind == HttpResultKind.ProtocolError && status == 404 ? "not here" : "", r.Text);
        Assert.Equal(requests, server.Requests);
        if (kind == HttpResultKind.InvalidAddress) Assert.Contains("refused", r.Error);

        HttpTextRequest handle = http.Send(url);   // the main-loop form always completes, with the same end
        WaitForPosted(world);
        world.Step(Dt);
        Assert.True(handle.IsDone);
        Assert.Equal(kind, handle.Kind);
    }

    private sealed class ThrowingHandler(Exception toThrow) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => throw toThrow;
    }

    public static TheoryData<Exception> TransportFailures => new()
    {
        new InvalidCastException("odd transport"),
        new ArgumentException("bad header"),
        new HttpRequestException("refused"),
        new UriFormatException("bad address"),
        new ObjectDisposedException("handler"),
    };

    [Theory]
    [MemberData(nameof(TransportFailures))]
    public async Task Http_turns_every_transport_failure_into_a_result_and_send_completes(Exception failure)
    {
        var world = new World();
        using var http = new HttpTextClient(world, new ThrowingHandler(failure));
        HttpTextResult r = await http.GetAsync("http://127.0.0.1:9/x");
        Assert.Equal(HttpResultKind.ConnectionError, r.Kind);
        Assert.Contains(failure.Message, r.Error);

        HttpTextRequest handle = http.Send("http://127.0.0.1:9/x");
        WaitForPosted(world);
        world.Step(Dt);
        Assert.Equal(HttpResultKind.ConnectionError, handle.Kind);
    }

    [Fact]
    public async Task Http_the_callers_own_cancellation_is_not_a_result()
    {
        using var server = new LoopbackHttpServer();
        var world = new World();
        using var http = new HttpTextClient(world, new SocketsHttpHandler(), TimeSpan.FromSeconds(30));
        using var cancel = new CancellationTokenSource();
        Task<HttpTextResult> pending = http.GetAsync(server.Url("/slow"), cancel.Token);
        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
    }

    [Fact]
    public void Http_completions_arrive_on_the_main_loop()
    {
        using var server = new LoopbackHttpServer();
        var world = new World();
        using var http = new HttpTextClient(world, new SocketsHttpHandler(), TimeSpan.FromSeconds(10));

        HttpTextResult? got = null;
        World? seenWorld = null;
        http.Get(server.Url("/ok"), r => { got = r; seenWorld = World.Current; });
        HttpTextRequest handle = http.Send(server.Url("/missing"));
        WaitForPosted(world, 2);
        Assert.Null(got);                      // done on another thread, delivered only when the world drains its queue
        Assert.False(handle.IsDone);
        world.Step(Dt);
        Assert.Equal("hello", got!.Text);
        Assert.Same(world, seenWorld);
        Assert.True(handle.IsDone);
        Assert.Equal(HttpResultKind.ProtocolError, handle.Kind);
        Assert.Equal("not here", handle.Text);

        Assert.Equal("hello", http.GetBlocking(server.Url("/ok")).Text);
    }

    [Fact]
    public async Task The_default_transport_is_offline()
    {
        var world = new World();
        HttpTextResult r = await world.System<PlatformServices>().Http.GetAsync("https://region.zorvane.invalid/getconfig/pubvendors");
        Assert.Equal(HttpResultKind.ConnectionError, r.Kind);
        Assert.Contains("Offline", r.Error);
        Assert.True(r.Offline);
    }

    // ---- analytics and remote values -----------------------------------------------------------------------------------

    [Fact]
    public void Analytics_events_are_kept_and_written_as_json_lines()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zorvane-tests", Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "analytics.jsonl");
        try
        {
            var analytics = new LocalAnalyticsService(file);
            analytics.Initialize();
            Assert.True(analytics.IsInitialized);
            analytics.ProgressionEvent(AnalyticsProgressionStatus.Complete, "Chapter1_Level2", score: 7);
            analytics.DesignEvent("Revived", fields: new Dictionary<string, object?> { ["Chapter"] = 1, ["Level"] = "2", ["Ratio"] = 0.5f });
            analytics.ResourceEvent(AnalyticsResourceFlow.Sink, "Gold", 12.5f, "Upgrade", "Character");
            analytics.StoreBusinessEvent("USD", 99, "", "gems", "google_play", "RECEIPT-SECRET", "SIG-SECRET");
            analytics.ErrorEvent(AnalyticsErrorSeverity.Warning, "odd");
            analytics.AdEvent(AnalyticsAdAction.FailedShow, AnalyticsAdType.RewardedVideo, "stand-in", "chest", noAdReason: AnalyticsAdError.NoFill);
            analytics.CustomEvent("Chapter1_Restart", new Dictionary<string, object?> { ["Chapter"] = 1 });

            Assert.Equal(7, analytics.Events.Count);
            string[] lines = File.ReadAllLines(file);
            Assert.Equal(7, lines.Length);
            using (JsonDocument p = JsonDocument.Parse(lines[0]))
            {
                Assert.Equal("progression", p.RootElement.GetProperty("kind").GetString());
                Assert.Equal(2, p.RootElement.GetProperty("status").GetInt32());
                Assert.Equal(7, p.RootElement.GetProperty("score").GetInt32());
                Assert.False(p.RootElement.TryGetProperty("progression02", out _));
            }
            using (JsonDocument d = JsonDocument.Parse(lines[1]))
            {
                JsonElement fields = d.RootElement.GetProperty("fields");
                Assert.Equal(1, fields.GetProperty("Chapter").GetInt32());
                Assert.Equal("2", fields.GetProperty("Level").GetString());
                Assert.Equal(0.5, fields.GetProperty("Ratio").GetDouble());
            }
            Assert.DoesNotContain("SECRET", File.ReadAllText(file));
            Assert.Contains("\"hasReceipt\":true", lines[3]);
            Assert.Contains("\"noAdReason\":3", lines[5]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_unwritable_analytics_file_is_reported_once_and_events_stay_in_memory()
    {
        var world = new World();
        string blocker = Path.GetTempFileName(); // a file where a folder should be
        try
        {
            var analytics = new LocalAnalyticsService(Path.Combine(blocker, "analytics.jsonl"));
            analytics.DesignEvent("a");
            analytics.DesignEvent("b");
            Assert.Equal(2, analytics.Events.Count);
            Assert.Equal(1, world.Log.Count(LogLevel.Error, "Analytics: could not write"));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Theory]
    [InlineData("{\"speed\": 2.5, \"name\": \"fast\", \"on\": true}", true, "2.5", "fast")]
    [InlineData("{ not json", false, "dflt", "dflt")]
    [InlineData("[1, 2]", false, "dflt", "dflt")]
    [InlineData(null, false, "dflt", "dflt")]
    [InlineData("over 1 MiB", false, "dflt", "dflt")]
    public void Remote_values_come_from_a_local_file_and_complete_on_the_main_loop(string? json, bool ok, string speed, string name)
    {
        var world = new World();
        string file = Path.Combine(Path.GetTempPath(), "zorvane-remote-" + Guid.NewGuid().ToString("N") + ".json");
        // A valid object just over the size cap.
        if (json == "over 1 MiB") json = "{\"speed\": 2.5, \"pad\": \"" + new string('x', (int)LocalRemoteValues.MaxFileBytes) + "\"}";
        if (json is not null) File.WriteAllText(file, json);
        try
        {
            var remote = new LocalRemoteValues(world, file);
            bool? result = null;
            remote.Fetch(r => result = r);
            Assert.Null(result);
            Assert.False(remote.IsReady);
            world.Step(Dt);
            Assert.Equal(ok, result);
            Assert.True(remote.IsReady);
            Assert.Equal(speed, remote.GetString("speed", "dflt"));
            Assert.Equal(name, remote.GetString("name", "dflt"));
            if (ok) Assert.Equal("true", remote.GetString("on", ""));
            else Assert.Single(world.Log.Entries, e => e.Level == (json is null ? LogLevel.Warning : LogLevel.Error));

            var analytics = new LocalAnalyticsService(null, remote) { ReadyAfterPolls = 2 };
            analytics.Initialize();
            Assert.False(analytics.IsRemoteConfigReady);
            Assert.False(analytics.IsRemoteConfigReady);
            Assert.True(analytics.IsRemoteConfigReady);
            Assert.Equal(speed, analytics.GetRemoteConfigValue("speed", "dflt"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    // ---- debug console -------------------------------------------------------------------------------------------------

    private sealed class ConsoleBridge
    {
        public float TimeScale = 1f;
        public int Gold;
        public void SetTimeScale(float timeScale) => TimeScale = timeScale;
        public void GiveGold(int amount) => Gold += amount;
        public void Unsupported(DateTime when) { }
    }

    [Theory]
    [InlineData("GiveGold 100", true, 100, 1f, null)]
    [InlineData("givegold -5", true, -5, 1f, null)]
    [InlineData("SetTimeScale 0.5", true, 0, 0.5f, null)]
    [InlineData("SetTimeScale 2e-1", true, 0, 0.2f, null)]
    [InlineData("SetTimeScale 0,5", false, 0, 1f, "argument 'timeScale' must be a number, got '0,5'")]
    [InlineData("SetTimeScale NaN", false, 0, 1f, "must be a number")]
    [InlineData("GiveGold 1.5", false, 0, 1f, "argument 'amount' must be a whole number")]
    [InlineData("GiveGold 99999999999", false, 0, 1f, "must be a whole number")]
    [InlineData("GiveGold", false, 0, 1f, "GiveGold takes 1 argument, got 0. Usage: GiveGold <int amount>")]
    [InlineData("GiveGold 1 2", false, 0, 1f, "takes 1 argument, got 2")]
    [InlineData("Teleport home", false, 0, 1f, "Unknown command 'Teleport'")]
    [InlineData("Unsupported x", false, 0, 1f, "Unknown command")]
    [InlineData("Say \"half", false, 0, 1f, "Unclosed quote")]
    public void Debug_console_parses_commands_in_the_invariant_culture(string line, bool ran, int gold, float timeScale, string? message)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // a decimal comma must not change how commands read
        try
        {
            var world = new World();
            DebugConsole console = world.System<PlatformServices>().Console;
            var bridge = new ConsoleBridge();
            Assert.Equal(2, console.RegisterMethods(bridge));
            Assert.Equal(ran, console.Execute(line));
            Assert.Equal(gold, bridge.Gold);
            Assert.Equal(timeScale, bridge.TimeScale, 5);
            Assert.Equal("> " + line, console.Output[0]);
            if (message is not null) Assert.Contains(message, console.Output[^1]);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Debug_console_strings_history_errors_and_help()
    {
        var world = new World();
        DebugConsole console = world.System<DebugConsole>();
        var said = new List<string>();
        console.Register<string>("Say", s => said.Add(s), "prints text");
        console.Register<int, float>("Spawn", (n, r) => said.Add($"{n}@{r.ToString(CultureInfo.InvariantCulture)}"));
        console.Register("Boom", () => throw new InvalidOperationException("kaput"));

        Assert.True(console.Execute("Say hello   world"));       // the last string takes the rest of the line
        Assert.True(console.Execute("Say \"quoted \\\"text\\\"\""));
        Assert.True(console.Execute("Spawn 3 1.25"));
        Assert.False(console.Execute("Boom"));
        Assert.Equal(["hello world", "quoted \"text\"", "3@1.25"], said);
        Assert.Contains("Boom failed: kaput", console.Output[^1]);
        Assert.True(world.Log.Contains(LogLevel.Error, "kaput"));

        console.Input = "help";
        Assert.True(console.Submit());
        Assert.Equal("", console.Input);
        Assert.Contains(console.Output, l => l.StartsWith("Say <string s> - prints text", StringComparison.Ordinal));
        Assert.Contains(console.Output, l => l.StartsWith("Spawn <int n> <float r>", StringComparison.Ordinal));

        Assert.Equal("help", console.HistoryPrevious());
        Assert.Equal("Boom", console.HistoryPrevious());
        Assert.Equal("help", console.HistoryNext());
        Assert.Equal("", console.HistoryNext());
        Assert.False(console.Execute("   "));
        Assert.Equal(5, console.History.Count);
    }

    [Fact]
    public void Debug_console_history_keeps_the_last_hundred_lines_each_cut_at_a_thousand_characters()
    {
        var world = new World();
        DebugConsole console = world.System<DebugConsole>();
        for (int i = 0; i < 150; i++) console.Execute($"line{i} " + new string('x', i * 20));
        Assert.Equal(DebugConsole.MaxHistory, console.History.Count);
        Assert.StartsWith("line50 ", console.History[0]);
        Assert.StartsWith("line149 ", console.History[^1]);
        Assert.All(console.History, l => Assert.True(l.Length <= DebugConsole.MaxHistoryLineLength));
        Assert.Equal(DebugConsole.MaxHistoryLineLength, console.History[^1].Length);
        Assert.Equal(console.History[^1], console.HistoryPrevious());
        for (int i = 0; i < 200; i++) console.HistoryPrevious();
        Assert.Equal(console.History[0], console.Input);
    }

    [Fact]
    public void Debug_console_output_scrolls_back_to_its_first_line_holds_its_view_while_printing_and_returns_on_a_new_line()
    {
        var world = new World();
        DebugConsole console = world.System<DebugConsole>();
        for (int i = 0; i < 30; i++) console.Register($"cmd{i:00}", () => { });
        console.Input = "help";
        console.Submit();
        int lines = console.Output.Count;
        Assert.True(lines > 30);
        Assert.Equal(0, console.ScrollBack);
        console.Scroll(10);
        Assert.Equal(10, console.ScrollBack);
        string shown = console.Output[^(1 + console.ScrollBack)];
        console.Print("news");
        Assert.Equal(shown, console.Output[^(1 + console.ScrollBack)]); // the view stays on what it showed
        console.Scroll(1000);
        Assert.Equal(console.Output.Count - 1, console.ScrollBack); // the first line ("> help") at the bottom of the view
        Assert.Equal("> help", console.Output[^(1 + console.ScrollBack)]);
        console.Scroll(-5);
        Assert.Equal(console.Output.Count - 6, console.ScrollBack);
        console.Scroll(-1000);
        Assert.Equal(0, console.ScrollBack);
        console.Scroll(4);
        console.Input = "cmd01";
        console.Submit();
        Assert.Equal(0, console.ScrollBack); // a line run shows the newest output
    }

    // ---- small stand-ins -----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("https://example.org/privacy-policy/", true)]
    [InlineData("http://127.0.0.1:8080/x?y=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("calc.exe", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("  ", false)]
    public void Web_addresses_open_only_for_http_and_https_and_launch_only_when_allowed(string url, bool accepted)
    {
        var world = new World();
        var launched = new List<Uri>();
        var opener = new DesktopUrlOpener { Launcher = launched.Add };
        Assert.Equal(accepted, opener.Open(url));
        Assert.Empty(launched);                     // not allowed by default: logged and recorded only
        Assert.Equal(accepted ? 1 : 0, opener.Opened.Count);
        opener.LaunchAllowed = true;
        opener.Open(url);
        Assert.Equal(accepted ? 1 : 0, launched.Count);
        Assert.True(world.Log.Contains(accepted ? LogLevel.Info : LogLevel.Warning, accepted ? "Opening web address" : "Refused to open"));
    }

    [Theory]
    [InlineData("https://player:s3cret@example.org/offer?x=1", true, "https://example.org/offer?x=1")]
    [InlineData("http://token@127.0.0.1:8080/", true, "http://127.0.0.1:8080/")]
    [InlineData("ftp://player:s3cret@example.org/", false, "ftp://example.org/")]
    public void Web_addresses_are_logged_without_their_credentials(string url, bool accepted, string logged)
    {
        var world = new World();
        var launched = new List<Uri>();
        var opener = new DesktopUrlOpener { Launcher = u => { launched.Add(u); throw new InvalidOperationException("no browser"); }, LaunchAllowed = true };
        Assert.Equal(accepted, opener.Open(url));
        Assert.Equal(accepted ? 1 : 0, launched.Count);
        Assert.Contains(world.Log.Entries, e => e.Message.Contains(logged, StringComparison.Ordinal));
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("s3cret", StringComparison.Ordinal)
                                                   || e.Message.Contains("player", StringComparison.Ordinal)
                                                   || e.Message.Contains("token", StringComparison.Ordinal));
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void Analytics_time_stamps_come_from_the_platform_clock()
    {
        var world = new World();
        PlatformServices services = world.System<PlatformServices>();
        Assert.Same(TimeProvider.System, services.Clock);
        var clock = new FixedClock(new DateTimeOffset(2031, 5, 6, 7, 8, 9, TimeSpan.FromHours(2)));
        services.Clock = clock;
        IAnalyticsService analytics = services.Analytics;
        analytics.DesignEvent("first");
        clock.Now = clock.Now.AddDays(1);
        services.Clock = new FixedClock(clock.Now.AddSeconds(30));   // a clock put in later is read too
        analytics.DesignEvent("second");

        var events = ((LocalAnalyticsService)analytics).Events;
        Assert.Equal(new DateTimeOffset(2031, 5, 6, 5, 8, 9, TimeSpan.Zero), events[0].Time);
        Assert.Equal(new DateTimeOffset(2031, 5, 7, 5, 8, 39, TimeSpan.Zero), events[1].Time);
        using JsonDocument line = JsonDocument.Parse(LocalAnalyticsService.ToJsonLine(events[0]));
        Assert.Equal("2031-05-06T05:08:09.0000000Z", line.RootElement.GetProperty("time").GetString());
        Assert.Throws<ArgumentNullException>(() => services.Clock = null!);
    }

    [Fact]
    public void Haptics_record_presets_zero_to_eight_and_respect_the_switch()
    {
        var world = new World();
        var haptics = (RecordedHaptics)world.System<PlatformServices>().Haptics;
        for (int p = 0; p <= 9; p++) haptics.PlayPreset(p);
        haptics.PlayPreset(-1);
        Assert.Equal(9, haptics.Calls.Count);
        Assert.Equal((int)HapticPreset.SoftImpact, haptics.Calls[^1].Preset);
        Assert.Equal(2, world.Log.Count(LogLevel.Warning, "Haptic preset"));
        haptics.Enabled = false;
        haptics.PlayPreset(3);
        haptics.PlaySimple(1f, 1f, 0.1f);
        Assert.Equal(9, haptics.Calls.Count);
        // A long session keeps only the latest calls.
        haptics.Enabled = true;
        for (int i = 0; i < RecordedHaptics.KeptCalls + 10; i++) haptics.PlayPreset(i % 9);
        Assert.Equal(RecordedHaptics.KeptCalls, haptics.Calls.Count);
        Assert.Equal((RecordedHaptics.KeptCalls + 9) % 9, haptics.Calls[^1].Preset);
    }

    [Fact]
    public void Region_reachability_and_application_info_stand_ins()
    {
        var world = new World();
        PlatformServices services = world.System<PlatformServices>();
        var region = (LocalRegionLookup)services.Region;
        region.Region = DataProtectionRegion.EuropeEconomicArea;
        RegionLookupResult? got = null;
        region.Lookup(r => got = r);
        Assert.Null(got);
        world.Step(Dt);
        Assert.Equal(new RegionLookupResult(true, DataProtectionRegion.EuropeEconomicArea, null), got);
        region.FailureReason = "No internet";
        region.Lookup(r => got = r);
        world.Step(Dt);
        Assert.False(got!.Value.Succeeded);

        Assert.Equal(NetworkReachability.ViaLocalNetwork, services.Reachability.Reachability);
        Assert.Equal("Zorvane", services.Application.ProductName);
        Assert.Equal(0, services.Application.VersionCode);
        Assert.Matches(@"^\d+\.\d+\.\d+$", services.Application.Version);
        Assert.EndsWith(".invalid", services.Endpoints.RegionLookup.Host);
    }
}
