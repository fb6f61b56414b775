/*
 * Builds a complete launch of the daily reward for the tests and records what comes out of it. The
 * constructor makes a world on the caller's store and clock, wires analytics, windows and default
 * settings onto an inactive object, applies the test's setup, attaches the recorders and only then
 * activates the object, which starts the calendar. Saved prepares a store as input; the store
 * readers, DesignNames and Warnings give the results. The window helpers need OpenWindow first,
 * since the day buttons are built over several frames.
 */
using System.Numerics;
using quillmoor.analytics.runtime;
using quillmoor.localization.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Economy;
using Zorvane.Game.Tests.Services;

namespace Zorvane.Game.Tests.Economy;

/// <summary>
/// One launch of the daily reward: a new world on a given store and wall clock (so a restart is a new fixture on the
/// same store and clock), with the analytics facade recording in memory, the game's own window templates, and
/// recorders on the calendar's payment, message and video events. The calendar has <c>days</c> days; day d pays
/// "Gold" d × 10 unless the fixture is told otherwise.
/// </summary>
internal sealed class DailyRewardFixture
{
    /// <summary>
    /// A fixed step makes RunFor and Step advance the same way on every machine.
    /// </summary>
    public const float Frame = 1f / 60f;

    /// <summary>A content folder that does not exist: only registered resources are found.</summary>
    private static readonly string NoContent = Path.Combine(Path.GetTempPath(), "zorvane-daily-no-content");

    public readonly World World;
    public readonly PreferencesStore Store;
    public readonly ManualClock Clock;
    public readonly LocalAnalyticsService Service;
    /// <summary>
    /// Registered as a resource for the facade, and public so that a test can hand the same
    /// settings to a provider of its own.
    /// </summary>
    public readonly QXB_AnalyticsConfig AnalyticsConfig = new() { sendToGameAnalytics = true, addSpecialEvents = false };
    public readonly QXB_Analytics Facade;
    public readonly DailyReward Daily;
    /// <summary>
    /// One entry per payment event, holding the first name and amount it carried; Multiplied tells
    /// which of the two claim events raised it.
    /// </summary>
    public readonly List<(string Name, int Amount, bool Multiplied)> Paid = new();
    public readonly List<string> Messages = new();
    public int ClaimVideos;
    public int SkipVideos;
    /// <summary>
    /// Counts the raises whatever value they carry, including those made during the launch itself.
    /// </summary>
    public int NotificationRaises;

    public DailyRewardFixture(PreferencesStore store, ManualClock clock, int days = 7, Action<DailyReward>? setup = null, bool localized = false)
    {
        Store = store;
        Clock = clock;
        World = new World();
        // The world is made current and given the store before any component exists, so that the
        // components find this launch's state and not that of an earlier fixture.
        World.MakeCurrent();
        World.Prefs = store;
        World.Resources.ContentRoot = NoContent;
        // Both configs are registered in memory because the content root points at a missing
        // folder and cannot supply them. This has to come before the facade is initialised.
        World.Resources.Register("Config/SecurityConfig", new QXB_SecurityConfig { EnableEnc = false });
        World.Resources.Register("Config/AnalyticsConfig", AnalyticsConfig);
        World.System<InterfaceSystem>().ScreenSize = new Vector2(1920f, 1080f);
        PlatformServices services = World.System<PlatformServices>();
        services.Clock = clock;
        Service = new LocalAnalyticsService(null, null, () => clock);
        services.Analytics = Service;

        Facade = World.CreateObject("Analytics").AddComponent<QXB_Analytics>();
        Facade.Initialize();

        SceneObject canvas = World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>().ReferenceSize = new Vector2(1920f, 1080f);
        canvas.Rect();
        SceneObject obj = World.CreateObject("DailyReward", canvas.Transform);
        obj.Rect();
        // Kept inactive while the component is added and configured. Otherwise the calendar would
        // start with no days, settings or recorders.
        obj.SetActive(false);
        Daily = obj.AddComponent<DailyReward>();
        DailyRewardTemplates.Register(World, Daily);
        Daily._Days = Enumerable.Range(1, days).Select(d => Day(("Gold", d * 10))).ToArray();
        Daily.qxbAnalytics = Facade;
        // Every analytics switch starts on; a test that wants silence must turn one off in its
        // setup.
        Daily.Analytics = Daily.SendVisitDailyReward = Daily.SendRewardTaken = Daily.SendSkipButtonEvent = Daily.SendResourceAnalyticsEvent = true;
        Daily.AutoShowDailyRewardWindowFirstTime = true;
        Daily.MultiplierForRewardedVideo = 2;
        Daily._RewardedVideo = true;
        Daily._SkipDayRewarded = true;
        // One skip per day is the limit that the skip tests count against.
        Daily._skipDayLimitForADay = 1;
        Daily.AR_DailyRewardWindow = new AssetReference(DailyRewardTemplates.WindowKey);
        Daily.AR_DailyButtonPrefab = new AssetReference(DailyRewardTemplates.DayButtonKey);
        Daily.AR_RewardWindowPrefab = new AssetReference(DailyRewardTemplates.PopupKey);
        Daily.AR_ClaimButton = new AssetReference(DailyRewardTemplates.ClaimKey);
        Daily.AR_ClaimRVButton = new AssetReference(DailyRewardTemplates.ClaimVideoKey);
        Daily.AR_Rewards = new AssetReference(DailyRewardTemplates.RewardKey);
        Daily.AR_SkipDayButton = new AssetReference(DailyRewardTemplates.SkipMarkKey);
        Daily.DailyRewardWindow = Stretched("Window", obj.Transform);
        Daily.WindowSpawnPoint = Stretched("Popups", obj.Transform);
        Daily.NotificationIcon = World.CreateObject("Dot", obj.Transform);
        // The shipped content is needed for the terms, so the content root changes here, before
        // the calendar starts; other launches keep the missing folder.
        if (localized)
        {
            TermsFile.Load(WithShippedContent());
            Daily.LocalizationSource = obj.AddComponent<QXB_LocalizationSource>();
        }
        // Runs after the defaults so that it can replace any of them, and before activation so
        // that the launch sees the result. Restart does not carry over an earlier launch's setup;
        // pass it again if the next launch needs it.
        setup?.Invoke(Daily);

        Daily.RewardClaimedEvent.AddListener((names, amounts, _, _) => Paid.Add((names[0], amounts[0], false)));
        Daily.RewardClaimedRewardedVideoEvent.AddListener((names, amounts, _, _) => Paid.Add((names[0], amounts[0], true)));
        Daily.MessageEvent.AddListener(Messages.Add);
        Daily.RVButtonClickedEvent.AddListener(() => ClaimVideos++);
        Daily.SkipDayRewardButtonClickedEvent.AddListener(() => SkipVideos++);
        Daily.NotificationStatusChanged.AddListener(_ => NotificationRaises++);
        // This is the launch: the day advance, save repairs and first notification raises happen
        // here, with the recorders already listening.
        obj.SetActive(true);
    }

    /// <summary>The first launch on an empty store, at 2025-03-01 10:00 UTC unless told.</summary>
    public static DailyRewardFixture Fresh(int days = 7, Action<DailyReward>? setup = null, ManualClock? clock = null) =>
        new(PreferencesStore.InMemory(), clock ?? new ManualClock(new DateTimeOffset(2025, 3, 1, 10, 0, 0, TimeSpan.Zero)), days, setup);

    /// <summary>The next launch: a new world on the same store and clock.</summary>
    public DailyRewardFixture Restart(int? days = null, Action<DailyReward>? setup = null) => new(Store, Clock, days ?? Daily._Days.Length, setup);

    public static DailyRewardManager Day(params (string Name, int Amount)[] rewards) => new()
    {
        DailyRewardData = rewards.Select(r => new DailyRewardData { RewardName = r.Name, Reward = r.Amount, RewardDescription = r.Name }).ToList(),
    };

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void RunFor(float seconds) => World.RunFor(seconds, Frame);

    /// <summary>Opens the window and waits until every day button is built.</summary>
    public void OpenWindow()
    {
        Daily.OpenDailyRewardWindow();
        WaitForBuild();
    }

    /// <summary>
    /// Allows time for each day button plus a fixed margin. With an offset of 0.1 s and seven days
    /// this is 0.4 + 7 × 0.2 = 1.8 s. If the opening animation gets slower, this must grow too, or
    /// the tests read a half-built window.
    /// </summary>
    public void WaitForBuild() => RunFor(0.4f + Daily._Days.Length * (Daily.OffsetOpenAnimation + 0.1f));

    /// <summary>
    /// Days count from 1 and the list from 0. Before the window is built the list has no such entry
    /// and the index fails.
    /// </summary>
    public SceneObject DayButton(int day) => Daily._DailyButtonList[day - 1];

    public DailyRewardUiManager DayUi(int day) => DailyRewardUiManager.Of(DayButton(day))!;

    public Button DayClick(int day) => DayButton(day).GetComponent<Button>()!;

    /// <summary>The open popup (the last one made), or none.</summary>
    public SceneObject? Popup => Daily.WindowSpawnPoint!.ChildCount == 0 ? null : Daily.WindowSpawnPoint.GetChild(Daily.WindowSpawnPoint.ChildCount - 1).SceneObject;

    /// <summary>The popup's claim buttons in order (plain claim first, then the video claim).</summary>
    public List<Button> PopupClaims()
    {
        // Needs an open popup; the first transform in its UI manager holds the row of claim
        // buttons.
        Transform row = DailyRewardUiManager.Of(Popup)!._Transforms[0];
        var list = new List<Button>();
        for (int i = 0; i < row.ChildCount; i++)
        {
            // Passes over objects that no longer exist and children without a button, so the
            // indexes in the result count only usable claims.
            if (row.GetChild(i).SceneObject is { Exists: true } o && o.GetComponent<Button>() is { } b) list.Add(b);
        }
        return list;
    }

    /// <summary>
    /// Zero means no day is saved, since the calendar counts from 1.
    /// </summary>
    public int SavedDay => Store.GetInt(DailyReward.DayCountKey, 0);

    public string SavedNextDay => Store.GetString(DailyReward.NextDayKey, "");

    /// <summary>
    /// The presence of the key is the claim, whatever value it holds; clearing a claim therefore
    /// means removing the key.
    /// </summary>
    public bool Claimed(int day) => Store.HasKey(DailyReward.ClaimKey(day));

    /// <summary>
    /// Names in the order they were sent. Resource events are filtered out, so a claim's amounts
    /// have to be looked up in Service.Events.
    /// </summary>
    public List<string> DesignNames => Service.Events.Where(e => e.Kind == "design").Select(e => (string)e.Values["eventName"]!).ToList();

    /// <summary>
    /// Takes every level from Warning up, so a test that expects a single warning also fails on an
    /// unexpected error.
    /// </summary>
    public List<LogEntry> Warnings => World.Log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();

    /// <summary>Saves a launch's state as an earlier launch would have left it.</summary>
    public static PreferencesStore Saved(int? day, DateTimeOffset? nextDay, params int[] claimed)
    {
        PreferencesStore store = PreferencesStore.InMemory();
        // A null day or next day leaves its key out, as on a first launch. Values are not checked
        // against the calendar, which lets tests save days such as 9 or -4.
        if (day is int d) store.SetInt(DailyReward.DayCountKey, d);
        if (nextDay is { } n) store.SetString(DailyReward.NextDayKey, DailyReward.NextDayText(n));
        foreach (int c in claimed) store.SetInt(DailyReward.ClaimKey(c), 1);
        return store;
    }

    private World WithShippedContent()
    {
        // Returns the world so that the root is switched before TermsFile.Load runs on it.
        World.Resources.ContentRoot = ResourceLibrary.DefaultContentRoot;
        return World;
    }

    private Transform Stretched(string name, Transform parent)
    {
        SceneObject o = World.CreateObject(name, parent);
        o.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return o.Transform;
    }
}
