/*
 * Plays the daily reward from the outside in the game's scene and judges it by the taps it
 * accepts, the objects it shows, the gold held and the rows in the analytics file. A Launch builds
 * one world; the test of several launches hands the same store, clock and file to all of them and
 * moves the clock in between. Within a launch the order matters: ShowMenu gives the window its
 * chance to open, Click picks a day, Claim reaches into the popup that tap opened, and time must
 * run before the payment is checked. Lines turns the file into rows that can be compared after the
 * world has quit.
 */
using System.Text.Json;
using quillmoor.analytics.runtime;
using quillmoor.itemdatabase.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Economy;
using Zorvane.Game.Tests.Services;
using Zorvane.Game.Tests.Startup;
using GameBridge = Zorvane.Game.Core.QXB_AnalyticsBridge;

namespace Zorvane.Game.Tests.Content;

/// <summary>
/// The real scene, headless, launched again and again on one store with a manual wall clock: the daily reward opens by
/// itself over the first main menu of a day, claims once, keeps its place across launches and clocks, and the run's
/// events land in the data folder's analytics.jsonl through the facade, its provider and the local service.
/// </summary>
public class DailyRewardSceneTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Ten in the morning, so that 14.5 hours later the date has changed (00:30) although less than
    /// 24 hours have passed, while 25 hours later it is 11:00 on that next date. The launch test
    /// depends on both moments.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2025, 3, 1, 10, 0, 0, TimeSpan.Zero);

    /// <summary>One launch of the game: the real scene, with the clock and an analytics file of the test's own.</summary>
    private sealed class Launch
    {
        public readonly World World;
        public readonly DailyReward Daily;
        public readonly DailyRewardMenuEntry Menu;

        public Launch(PreferencesStore store, ManualClock clock, string analyticsFile)
        {
            store.SetInt("QXB_DataUsageConsent", 1); // the player agreed on an earlier launch, so analytics records
            World = GameBootstrap.CreateWorld(new GameStart
            {
                Prefs = store,
                Scene = w =>
                {
                    // The clock and the analytics service are replaced before GameScene.Build, so
                    // that anything the scene reads from the services while it is being built
                    // already gets the test's own.
                    PlatformServices services = w.System<PlatformServices>();
                    services.Clock = clock;
                    services.Analytics = new LocalAnalyticsService(analyticsFile, null, () => clock);
                    GameScene.Build(w);
                },
            });
            // The lookups come after one step, so they see the scene once its first frame has run.
            World.Step(Frame);
            Daily = World.FindFirst<DailyReward>()!;
            Menu = World.FindFirst<DailyRewardMenuEntry>()!;
        }

        /// <summary>
        /// Loaded and read afresh at each call, so a value kept from before a claim can be compared
        /// with one read after it.
        /// </summary>
        public int Gold => World.Resources.Load<QXB_Inventory>(DailyRewardContent.CurrencyInventoryPath)!.GetQuantity("Gold");

        public bool WindowOpen => Daily.IsWindowOpen;

        /// <summary>
        /// Calls the menu entry directly, then runs two seconds. A test that expects no window
        /// waits just as long as one that expects it, so a late opening would still be noticed.
        /// </summary>
        public void ShowMenu()
        {
            Menu.MainMenuOpened();
            World.RunFor(2f, Frame);
        }

        /// <summary>
        /// Days count from 1 and the button list from 0: Day(1) reads index 0.
        /// </summary>
        public DailyRewardUiManager Day(int day) => DailyRewardUiManager.Of(Daily._DailyButtonList[day - 1])!;

        /// <summary>
        /// The tap must be accepted, or the test stops here with the day in its message; a check
        /// that a button refuses has to call Click on the button itself. The 0.3 seconds, about 18
        /// frames, give the popup time to come up before Claim looks for it.
        /// </summary>
        public void Click(int day)
        {
            Assert.True(Daily._DailyButtonList[day - 1].GetComponent<Button>()!.Click(), $"day {day} takes the tap");
            World.RunFor(0.3f, Frame);
        }

        /// <summary>The open popup's claim buttons: the plain one, then the one after a video.</summary>
        public Button Claim(int which)
        {
            // The latest popup is the last child of the spawn point, and the first transform of
            // its UI manager is the row of buttons. A popup must be open: with no children the
            // index would be -1.
            Transform popups = Daily.WindowSpawnPoint!;
            Transform row = DailyRewardUiManager.Of(popups.GetChild(popups.ChildCount - 1).SceneObject)!._Transforms[0];
            return row.GetChild(which).SceneObject.GetComponent<Button>()!;
        }

        public void Close()
        {
            // The first button of the open window closes it; the step lets the closing take effect
            // before WindowOpen is read again.
            DailyRewardUiManager.Of(Daily.AR_DailyRewardWindowTemp)!._Buttons[0].Click();
            World.Step(Frame);
        }
    }

    /// <summary>
    /// A new GUID folder for each call keeps the tests' rows apart, even when they run side by
    /// side. Only the folder is created; the file appears when the service writes it, so readers
    /// must allow for its absence.
    /// </summary>
    private static string ScratchFile()
    {
        string dir = Path.Combine(Environment.GetEnvironmentVariable("ZORVANE_DATA_DIR") ?? Path.GetTempPath(), "daily-scene-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, "analytics.jsonl");
    }

    /// <summary>Each line of the file as (kind, name, the rest of its values and fields as "key=value" texts).</summary>
    private static List<(string Kind, string Name, string Values)> Lines(string file) =>
        File.ReadAllLines(file).Select(line =>
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            // The document is disposed when the lambda returns, so just strings are taken out of
            // it.
            JsonElement root = doc.RootElement;
            string kind = root.GetProperty("kind").GetString()!;
            // Progression rows take their name from progression01 and other rows from eventName. A
            // resource row has neither and gets an empty name, with its content left to the
            // values.
            string name = kind == "progression" ? root.GetProperty("progression01").GetString()! : root.TryGetProperty("eventName", out JsonElement n) ? n.GetString()! : "";
            var rest = new List<string>();
            foreach (JsonProperty p in root.EnumerateObject())
            {
                // Kind and name are already in the tuple, and the time is dropped so that expected
                // rows need not state it. What remains keeps the order of the file, so a
                // comparison also checks the order of the properties.
                if (p.Name is "kind" or "time" or "eventName" or "progression01") continue;
                if (p.Name == "fields")
                {
                    // An object such as {"Chapter":1,"Level":2} becomes "fields.Chapter=1
                    // fields.Level=2". Raw text is used here, so a string field would keep its
                    // quotes, whereas strings at the top level are written bare.
                    foreach (JsonProperty f in p.Value.EnumerateObject()) rest.Add("fields." + f.Name + "=" + f.Value.GetRawText());
                }
                else
                {
                    rest.Add(p.Name + "=" + (p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText()));
                }
            }
            return (kind, name, string.Join(" ", rest));
        }).ToList();

    /// <summary>
    /// Follows one run from a new store to quitting, and compares the whole file in order, so a
    /// missing, doubled or misplaced event fails the test.
    /// </summary>
    [Fact]
    public void The_first_main_menu_opens_the_calendar_a_claim_pays_once_and_the_run_is_recorded()
    {
        string file = ScratchFile();
        var launch = new Launch(PreferencesStore.InMemory(), new ManualClock(T0), file);
        Assert.False(launch.WindowOpen);
        // Either no file or an empty one will do: nothing may be recorded before the menu has been
        // shown.
        Assert.False(File.Exists(file) && File.ReadAllLines(file).Length > 0);

        launch.ShowMenu();
        Assert.True(launch.WindowOpen);
        Assert.Equal(7, launch.Daily._DailyButtonList.Count);
        // On a day's card _Objects[0] shows while the day is current and _Objects[1] once it is
        // completed; the checks after the claim look at the second.
        Assert.True(launch.Day(1)._Objects[0].ActiveSelf);
        Assert.True(launch.Daily.DailyRewardButtonForHide!.ActiveSelf);
        Assert.True(launch.Daily.NotificationIcon!.ActiveInHierarchy);

        // Taken before the claim, so that the check is on the difference and does not depend on
        // how much gold a new store starts with.
        int gold = launch.Gold;
        DailyRewardConfig.Day first = DailyRewardContent.Config(launch.World).Days[0];
        Assert.Equal("Gold", first.Currency);
        launch.Click(1);
        launch.Claim(0).Click();
        // The payment is checked after 1.5 seconds and not straight after the tap, which leaves
        // the claim time to play out.
        launch.World.RunFor(1.5f, Frame);
        Assert.Equal(gold + first.Amount, launch.Gold);
        Assert.True(launch.Day(1)._Objects[1].ActiveSelf);
        Assert.Equal("Completed", DailyRewardUiManager.Of(launch.Day(1)._Transforms[0].GetChild(0).SceneObject)!._Texts[0].Content);
        // The claimed day's button must refuse a second tap, which is what keeps the day from
        // being paid twice. The Click helper cannot be used, as it demands that the tap is
        // accepted.
        Assert.False(launch.Daily._DailyButtonList[0].GetComponent<Button>()!.Click());
        Assert.False(launch.Daily.NotificationIcon.ActiveSelf);
        launch.Close();
        Assert.False(launch.WindowOpen);

        // The level flow reports through the game's bridge (one line each, as the level controller does).
        GameBridge bridge = launch.World.FindFirst<GameBridge>()!;
        // Sent after the window has closed, so these rows follow the daily reward's in the file.
        // Chapter and level are joined into one name, and the kind of call becomes the status:
        // SendLevelFailed(1, 2) is expected as Chapter1_Level2 with status=3.
        bridge.SendLevelStarted(1, 1);
        bridge.SendLevelCompleted(1, 1);
        bridge.SendLevelStarted(1, 2);
        bridge.SendLevelFailed(1, 2);
        bridge.SendCustom("Revived", new Dictionary<string, object> { ["Chapter"] = 1, ["Level"] = 2 });
        // Null instead of a dictionary must give a row with no fields, unlike the call before it.
        bridge.SendCustom("Chapter1_Restart", null);
        // The file is read after the world has quit, when the run's twelve rows are followed by
        // the two frame rate rows.
        launch.World.Quit();

        Assert.Equal(new (string, string, string)[]
        {
            ("design", "DailyReward:Opened", ""),
            ("design", "DailyRewardUnique:Opened", ""),
            ("resource", "", $"flowType=1 currency=Gold amount={first.Amount} itemType=DailyReward itemId=Gold"),
            ("design", "DailyReward:1:PrizeTaken", ""),
            ("design", "DailyReward:Closed", ""),
            ("design", "DailyRewardUnique:Closed", ""),
            ("progression", "Chapter1_Level1", "status=1"),
            ("progression", "Chapter1_Level1", "status=2 score=0"),
            ("progression", "Chapter1_Level2", "status=1"),
            ("progression", "Chapter1_Level2", "status=3"),
            ("design", "Revived", "fields.Chapter=1 fields.Level=2"),
            ("design", "Chapter1_Restart", ""),
        }, Lines(file).Take(12));
        // Skip without a further limit means that exactly two rows may be left. Their names are
        // compared and their measured values are not.
        Assert.Equal(new[] { "Performance:AverageFps", "Performance:LowestFps" }, Lines(file).Skip(12).Select(l => l.Name));
    }

    /// <summary>
    /// Five launches share one store, clock and file. Counted from the first, they stand at 0,
    /// 14.5, 25, -47 and 25 hours.
    /// </summary>
    [Fact]
    public void The_calendar_keeps_its_place_across_launches_midnight_and_a_clock_set_back()
    {
        string file = ScratchFile();
        PreferencesStore store = PreferencesStore.InMemory();
        var clock = new ManualClock(T0);
        var first = new Launch(store, clock, file);
        first.ShowMenu();
        first.Click(1);
        first.Claim(0).Click();
        first.World.RunFor(1.5f, Frame);
        first.Close();

        // The same day: no window, no red dot.
        clock.AdvanceHours(14.5);
        var sameDay = new Launch(store, clock, file);
        sameDay.ShowMenu();
        Assert.False(sameDay.WindowOpen);
        // The window stays shut, yet its entry button is still shown, so the player can open the
        // calendar by hand.
        Assert.True(sameDay.Daily.DailyRewardButtonForHide!.ActiveSelf);
        Assert.False(sameDay.Daily.NotificationIcon!.ActiveSelf);

        // The next day: day 2 current, day 1 completed; its doubled claim plays the video and pays 300.
        clock.AdvanceHours(25 - 14.5);
        var nextDay = new Launch(store, clock, file);
        nextDay.ShowMenu();
        Assert.True(nextDay.WindowOpen);
        Assert.True(nextDay.Day(1)._Objects[1].ActiveSelf);
        Assert.True(nextDay.Day(2)._Objects[0].ActiveSelf);
        // Day 2 pays 300 after the video; with the multiplier of 2 that the wiring test checks,
        // this stands for a plain amount of 150.
        int gold = nextDay.Gold;
        nextDay.Click(2);
        nextDay.Claim(1).Click();
        // The cast gives access to IsShowing and throws if the services hold any other kind of
        // adverts.
        var adverts = (RewardedAdvertStandIn)nextDay.World.System<PlatformServices>().Adverts;
        nextDay.World.Step(Frame);
        Assert.True(adverts.IsShowing);
        // After 2.5 seconds the gold is still unchanged; 1.5 seconds later the video has gone and
        // the gold is there. The tap alone therefore pays nothing.
        nextDay.World.RunFor(2.5f, Frame);
        Assert.Equal(gold, nextDay.Gold);
        nextDay.World.RunFor(1.5f, Frame);
        Assert.False(adverts.IsShowing);
        Assert.Equal(gold + 300, nextDay.Gold);

        nextDay.Close();

        // A clock set back three days opens nothing and keeps the calendar as it was.
        clock.AdvanceHours(-72);
        var back = new Launch(store, clock, file);
        back.ShowMenu();
        Assert.False(back.WindowOpen);
        // The day count, the claim and the missing notification are checked together: a clock
        // behind the last claim must neither reset the calendar nor offer the day again.
        Assert.Equal(2, back.Daily.dayCount);
        Assert.True(DailyReward.IsClaimed(2));
        Assert.False(back.Daily.Notification);

        // Put right, the same day: the entry button opens the window; after the claim the next card carries the skip
        // mark, and its video makes that day current.
        clock.AdvanceHours(72);
        // Back at the 25-hour mark, where day 2 is already claimed, so the window does not open by
        // itself and has to be opened with the button.
        var rightAgain = new Launch(store, clock, file);
        rightAgain.ShowMenu();
        Assert.False(rightAgain.WindowOpen);
        Assert.True(rightAgain.Daily.DailyRewardButtonForHide!.GetComponent<Button>()!.Click());
        rightAgain.World.RunFor(2f, Frame);
        // The skip mark is a child placed under the card's second transform, so a child count of 1
        // means that the mark is there, and just once.
        Assert.Equal(1, rightAgain.Day(3)._Transforms[1].ChildCount);
        rightAgain.Click(3);
        // Four seconds cover the same video that took up to that long above. Day 3 then counts as
        // current and unclaimed, which brings the notification back.
        rightAgain.World.RunFor(4f, Frame);
        Assert.Equal(3, rightAgain.Daily.dayCount);
        Assert.True(rightAgain.Day(3)._Objects[0].ActiveSelf);
        Assert.True(rightAgain.Daily.Notification);
    }

    /// <summary>
    /// Checks the wiring that the other tests depend on, then reloads the scene to see that nothing
    /// is doubled.
    /// </summary>
    [Fact]
    public void The_scene_wires_the_analytics_object_and_the_daily_reward_as_content_says()
    {
        var launch = new Launch(PreferencesStore.InMemory(), new ManualClock(T0), ScratchFile());
        QXB_Analytics analytics = QXB_Analytics.Instance!;
        // The ":" divider is the sign that stands between the parts of recorded names such as
        // DailyReward:1:PrizeTaken.
        Assert.Equal(("Analytics", false, ":"), (analytics.SceneObject.Name, analytics.initializeOnAwake, analytics.EventNameDivider));
        Assert.True(analytics.SceneObject.KeptAcrossLoads);
        Assert.Single(analytics.Providers.OfType<GameAnalyticsProvider>());
        Assert.NotNull(launch.World.Find("GameAnalytics")!.GetComponent<AnalyticsFrameRate>());
        QXB_AnalyticsConfig config = analytics.Config!;
        Assert.Equal((true, true, false), (config.sendToGameAnalytics, config.addSpecialEvents, config.sendDebugLogs));

        GameBridge bridge = launch.World.FindFirst<GameBridge>()!;
        // The whole target list is compared for the bridge's four events, so a missing wire fails
        // and so does a second listener.
        Assert.Equal(new object?[] { analytics }, bridge.sendLevelStartedEvent.WiredTargets);
        Assert.Equal(new object?[] { analytics }, bridge.sendLevelFailedEvent.WiredTargets);
        Assert.Equal(new object?[] { analytics }, bridge.sendLevelCompletedEvent.WiredTargets);
        Assert.Equal(new object?[] { analytics }, bridge.SendCustomEvent.WiredTargets);

        DailyReward daily = launch.Daily;
        Assert.Equal("Menus", daily.SceneObject.Transform.Parent!.SceneObject.Name);
        // The seven days are the configuration's (the shipped file, read as the scene reads it).
        List<DailyRewardConfig.Day> days = DailyRewardContent.Config(launch.World).Days;
        Assert.Equal(DailyRewardConfig.DayCount, daily._Days.Length);
        // Single throws unless a day holds exactly one reward, so this also proves that no day has
        // two.
        Assert.Equal(days.Select(d => (d.Currency, d.Amount, d.Description)),
            daily._Days.Select(d => d.DailyRewardData.Single()).Select(r => (r.RewardName, r.Reward, r.RewardDescription)));
        Assert.All(daily._Days, d => Assert.NotNull(d.DailyRewardData.Single().RewardSprite));
        Assert.Equal((2, true, true, 1, 1), (daily.MultiplierForRewardedVideo, daily._RewardedVideo, daily._SkipDayRewarded, daily._skipDayLimitForADay, daily.ResetDayCount));
        Assert.Same(analytics, daily.qxbAnalytics);
        Assert.NotNull(daily.LocalizationSource);
        Assert.All(new[] { daily.AR_DailyRewardWindow, daily.AR_DailyButtonPrefab, daily.AR_RewardWindowPrefab, daily.AR_ClaimButton, daily.AR_ClaimRVButton, daily.AR_Rewards, daily.AR_SkipDayButton },
            r => Assert.True(launch.World.Assets.Contains(r)));
        // Here just the number of wires is checked: zero would leave the event unheard, and two
        // would handle it twice.
        Assert.Equal(1, daily.RewardClaimedEvent.WiredCount);
        Assert.Equal(1, daily.RewardClaimedRewardedVideoEvent.WiredCount);
        Assert.Equal(1, daily.RVButtonClickedEvent.WiredCount);
        Assert.Equal(1, daily.SkipDayRewardButtonClickedEvent.WiredCount);
        Assert.Equal(1, daily.MessageEvent.WiredCount);
        Assert.Equal(1, daily.GetComponent<DailyRewardPayment>()!.PayItemEvent.WiredCount);
        Assert.Contains("daily_open", launch.World.System<PlatformServices>().Console.CommandNames);
        // Read before the reload, so it covers what the first build logged.
        Assert.DoesNotContain(launch.World.Log.Entries, e => e.Level >= LogLevel.Warning);

        // A reload keeps the facade, its provider and the calendar; the copies the scene builds again remove themselves.
        launch.World.LoadScene();
        // The extra copies need this step to remove themselves before they are counted. Inactive
        // objects are included for DailyReward, so a copy that was merely switched off would be
        // found.
        launch.World.Step(Frame);
        Assert.Same(analytics, QXB_Analytics.Instance);
        Assert.Single(launch.World.FindAll<DailyReward>(includeInactive: true));
        Assert.Single(launch.World.FindAll<AnalyticsHost>());
        Assert.Same(daily, launch.World.FindFirst<DailyReward>());
    }

    [Fact]
    public void A_steady_frame_with_the_calendar_open_and_the_frame_rate_report_allocates_nothing()
    {
        var launch = new Launch(PreferencesStore.InMemory(), new ManualClock(T0), ScratchFile());
        // Where the menu stands: the intro ship idles and its camera has settled.
        IntroRun.ToCinematic(launch.World, Frame);
        launch.World.RunFor(6f, Frame);
        launch.ShowMenu();
        // Three more seconds let the opening finish and let the steady code run before counting,
        // so that one-time costs are not measured.
        launch.World.RunFor(3f, Frame);
        // The counter is the running total of this thread, so just the difference means anything.
        // It must be exactly zero over 120 frames: even one small allocation in a single frame
        // fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        launch.World.StepFrames(120, Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_skip_pressed_before_the_claim_shows_its_message_for_two_seconds()
    {
        var launch = new Launch(PreferencesStore.InMemory(), new ManualClock(T0), ScratchFile());
        launch.ShowMenu();
        // Day 1 is still unclaimed, so a tap on day 2 is accepted as a button but answered with
        // the message instead of a skip.
        launch.Click(2);
        Text? box = launch.World.FindAll<Text>().FirstOrDefault(t => t.Content == DailyReward.SkipBeforeClaimMessage);
        Assert.NotNull(box);
        // With the 0.3 seconds inside Click this makes 3.3 seconds, well past the two the message
        // lasts. The text may still exist afterwards, as long as it is not active.
        launch.World.RunFor(3f, Frame);
        Assert.DoesNotContain(launch.World.FindAll<Text>(), t => t.Content == DailyReward.SkipBeforeClaimMessage && t.SceneObject.ActiveInHierarchy);
    }
}
