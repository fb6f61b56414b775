using System.Globalization;
using quillmoor.analytics.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Economy;

/// <summary>
/// The daily-reward calendar: N consecutive days, each with its rewards. One day becomes current per 24 hours of real
/// time counted from the last advance; a player away for more than <see cref="ResetDayCount"/> days past
/// <see cref="nextDay"/> starts again at day 1, and after day N the calendar starts over. The current day can be
/// claimed once, plainly or multiplied after a rewarded video, and after a claim the next day can be reached early with a
/// video. It pays nothing itself: claims raise <see cref="RewardClaimedEvent"/> or
/// <see cref="RewardClaimedRewardedVideoEvent"/> with each reward's name, amount and sprite, and videos are asked for
/// through <see cref="RVButtonClickedEvent"/> and <see cref="SkipDayRewardButtonClickedEvent"/>, whose payouts call
/// <see cref="RewardedVideoRewardClaimed"/> and <see cref="SkipDay"/>. The window is the other half of this class.
/// </summary>
/// <remarks>
/// Saved keys: "DayCount" (the current day, 1-based), "RewardClaimed" + day (present once claimed), and, with the
/// <see cref="_RewardSystemName"/> prefix, "SkipDayLimitForADay" (skips used), ":UniqueOpened" and ":UniqueClosed"
/// (once-per-install events sent), all through <see cref="PlayerPrefsQXB"/>; "NextDay" goes straight to the engine's
/// store as the decimal text of a 64-bit date value (see <see cref="NextDayText"/>).
///
/// Time: every "now" is the platform clock's (<see cref="PlatformServices.Clock"/>), and "later than next day", the
/// lateness and "now + 24 h" are instants, so midnight, a change of time zone or of daylight-saving time moves nothing.
/// While the clock is behind <see cref="nextDay"/> by up to a day nothing advances and nothing is rewritten, so a clock
/// set back and put right loses nothing; a "NextDay" more than a day ahead is logged once and set to now + 24 h, the
/// value it replaced kept under <see cref="NextDayAheadKey"/> and restored when the clock comes back within a day of it.
///
/// Damaged saves: a "NextDay" that is not a 64-bit integer or not a date is logged once and read as an advance made just
/// now (next day in 24 hours, the day kept); a "DayCount" outside 1..N after the advance (a calendar shortened by an
/// update, say) restarts the calendar at day 1 with the claim flags cleared. Neither read throws.
///
/// A claim saves its flag first, in one store batch with the payment listeners' writes, so it cannot be claimed twice;
/// an analytics send that throws is logged and never stops a claim, a skip or the window.
/// </remarks>
public sealed partial class DailyReward : Component
{
    public const string DayCountKey = "DayCount";
    public const string NextDayKey = "NextDay";

    /// <summary>The "NextDay" a clock set back replaced (more than a day ahead of it), kept until the clock is put right
    /// or the calendar moves on.</summary>
    public const string NextDayAheadKey = "NextDay.ahead";
    public const string ClaimKeyPrefix = "RewardClaimed";
    public const string InvalidClaimMessage = "Invalid day or reward already claimed!";
    public const string SkipBeforeClaimMessage = "You can't skip the day without claiming the reward!";

    /// <summary>A day: 24 hours of real time.</summary>
    public static readonly TimeSpan DayLength = TimeSpan.FromHours(24);

    private const ulong LocalKindBit = 0x8000_0000_0000_0000UL;
    private const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFFUL;
    private const long TicksCeiling = 0x4000_0000_0000_0000L;

    /// <summary>The highest day whose claim flag a restart from a bad saved day clears.</summary>
    private const int MaxClearedDay = 366;

    /// <summary>The current day, 1-based.</summary>
    public int dayCount;

    /// <summary>The calendar; its length N is the number of days.</summary>
    public DailyRewardManager[] _Days = Array.Empty<DailyRewardManager>();

    public string _RewardSystemName = "DailyReward";
    public bool AutoShowDailyRewardWindowFirstTime;

    /// <summary>A reward is waiting.</summary>
    public bool Notification;

    public int MultiplierForRewardedVideo = 2;

    /// <summary>Player level from which the entry button shows; 0 leaves the button alone.</summary>
    public int _unlockDailyRewardButtonFirstTime;

    /// <summary>Days (with fractions) by which now may pass <see cref="nextDay"/> before the calendar restarts.</summary>
    public int ResetDayCount = 1;

    public bool Analytics;
    public bool DebugMode;
    public QXB_Analytics? qxbAnalytics;
    public bool SendVisitDailyReward;
    public string DailyVisitEventName = "DailyReward";
    public string DailyVisitUniqueEventName = "DailyRewardUnique";
    public string DailyVisitOpenedEventName = "Opened";
    public string DailyVisitClosedEventName = "Closed";
    public bool SendRewardTaken;
    public string DailyPrizeTakenEventName = "PrizeTaken";
    public string DailyPrizeTakenWithRVEventName = "PrizeTakenWithRV";
    public bool SendRewardTakenMultiply;
    public bool SendSkipButtonEvent;
    public string DailyPrizeSkipRVEventName = "SkipDay";
    public bool SendResourceAnalyticsEvent;

    /// <summary>Shown exactly while <see cref="Notification"/> is set.</summary>
    public SceneObject? NotificationIcon;

    /// <summary>The entry button, shown from <see cref="_unlockDailyRewardButtonFirstTime"/> on.</summary>
    public SceneObject? DailyRewardButtonForHide;

    /// <summary>The moment the next day becomes current (in the clock's zone).</summary>
    public DateTimeOffset nextDay;

    /// <summary>Raised with <see cref="_RewardSystemName"/> every time the notification is set.</summary>
    public SceneEvent<string> NotificationStatusChanged = new();

    /// <summary>One reward claimed plainly: its name, amount and sprite (one-element lists) and the claim button's transform.</summary>
    public SceneEvent<List<string>, List<int>, List<Sprite?>, Transform?> RewardClaimedEvent = new();

    /// <summary>One reward claimed after a rewarded video, its amount multiplied.</summary>
    public SceneEvent<List<string>, List<int>, List<Sprite?>, Transform?> RewardClaimedRewardedVideoEvent = new();

    /// <summary>Asks for the rewarded video of a multiplied claim (payout: <see cref="RewardedVideoRewardClaimed"/>).</summary>
    public SceneEvent RVButtonClickedEvent = new();

    /// <summary>Asks for the rewarded video of a skip (payout: <see cref="SkipDay"/>).</summary>
    public SceneEvent SkipDayRewardButtonClickedEvent = new();

    /// <summary>A message for the player.</summary>
    public SceneEvent<string> MessageEvent = new();

    public int CacheCurrentLevel;

    // The claim waiting for a rewarded video, from the press to the payout (a newer press replaces it).
    public int cacheDay;
    public Button? cacheButton;
    public SceneObject? cacheWindow;
    public DailyRewardManager? cacheRewards;
    public bool cacheMultiplier;

    private bool _skipRequested;
    private bool _facadeMissingReported;
    private bool _noDaysReported;

    /// <summary>Skips used since the last day advance made on enable (saved).</summary>
    public int SkipDayLimitForADay
    {
        get => PlayerPrefsQXB.GetInt(SkipKey, 0);
        set => PlayerPrefsQXB.SetInt(SkipKey, value);
    }

    public bool CheckSendVisitDailyReward => SendVisitDailyReward && Analytics;

    public bool CheckSendRewardTaken => SendRewardTaken && Analytics;

    public bool CheckSendRewardTakenMultiply => SendRewardTakenMultiply && Analytics;

    public bool CheckSendSkipButtonEvent => SendSkipButtonEvent && Analytics;

    /// <summary>True while a skip was asked for and its payout has not arrived.</summary>
    public bool SkipRequested => _skipRequested;

    private string SkipKey => _RewardSystemName + "SkipDayLimitForADay";

    private string UniqueOpenedKey => _RewardSystemName + ":UniqueOpened";

    private string UniqueClosedKey => _RewardSystemName + ":UniqueClosed";

    public static string ClaimKey(int day) => ClaimKeyPrefix + day.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when <paramref name="day"/>'s claim flag is saved.</summary>
    public static bool IsClaimed(int day) => PlayerPrefsQXB.HasKey(ClaimKey(day));

    private TimeProvider Clock => (World ?? World.Current)?.System<PlatformServices>().Clock ?? TimeProvider.System;

    private PreferencesStore Store => (World ?? World.Current ?? throw new InvalidOperationException("No world for the daily reward.")).Prefs;

    // ---- life ---------------------------------------------------------------------------------------------------------

    /// <summary>On enable: the day advance (with the skip-count reset), then the notification walk.</summary>
    protected override void OnEnable()
    {
        if (_Days.Length == 0 && !_noDaysReported)
        {
            _noDaysReported = true;
            Log.Current.Warning($"Daily reward '{_RewardSystemName}' has no days; nothing can be claimed.");
        }
        DayAdvance(resetSkips: true);
        NotificationWalk();
    }

    /// <summary>
    /// Moves the calendar on when now is later than <see cref="nextDay"/>: one day, or back to day 1 when more than
    /// <see cref="ResetDayCount"/> days late or past day N; then next day is now + 24 h. The skip count is reset only
    /// with <paramref name="resetSkips"/> (the advance made on enable).
    /// </summary>
    internal void DayAdvance(bool resetSkips)
    {
        PreferencesStore store = Store;
        TimeProvider clock = Clock;
        DateTimeOffset now = clock.GetUtcNow();
        int days = _Days.Length;
        dayCount = PlayerPrefsQXB.GetInt(DayCountKey, 0);
        using (store.Batch())
        {
            RestoreNextDayAhead(store, clock.LocalTimeZone, now);
            if (!ReadNextDay(store, clock.LocalTimeZone, out nextDay))
            {
                // Read as an advance made just now: no free day and no lost streak.
                SaveNextDay(store, now + DayLength, clock.LocalTimeZone);
            }
            else if (nextDay - now > DayLength)
            {
                // More than a day ahead: the clock was ahead when it was saved (or the value is damaged). Counted as a
                // clock that went back, so the wait is at most one day from now, never years.
                Log.Current.Warning($"Daily reward: the saved \"{NextDayKey}\" is {(nextDay - now).TotalHours.ToString("0", CultureInfo.InvariantCulture)} hours ahead, more than a day; the next day comes in 24 hours.");
                string ahead = NextDayText(nextDay);
                SaveNextDay(store, now + DayLength, clock.LocalTimeZone);
                // Kept for a clock that is put right again: then the calendar goes on from where it stood.
                store.SetString(NextDayAheadKey, ahead);
            }
            else if (now > nextDay)
            {
                double late = (now - nextDay).TotalDays;
                if (late > ResetDayCount)
                {
                    dayCount = 1;
                    DeleteClaims(Math.Max(days, 7));
                }
                else
                {
                    dayCount++;
                    if (resetSkips) SkipDayLimitForADay = 0;
                    if (dayCount > days)
                    {
                        dayCount = 1;
                        DeleteClaims(days);
                    }
                }
                PlayerPrefsQXB.SetInt(DayCountKey, dayCount);
                SaveNextDay(store, now + DayLength, clock.LocalTimeZone);
            }
            if (days > 0 && (dayCount < 1 || dayCount > days))
            {
                Log.Current.Warning($"Daily reward: the saved day {dayCount.ToString(CultureInfo.InvariantCulture)} is outside the calendar's days 1 to {days.ToString(CultureInfo.InvariantCulture)}; the calendar restarts at day 1.");
                // The flags up to the bad day go too (within reason), so days a later calendar adds again start open.
                DeleteClaims(Math.Max(Math.Max(days, 7), Math.Min(dayCount, MaxClearedDay)));
                dayCount = 1;
                PlayerPrefsQXB.SetInt(DayCountKey, dayCount);
            }
        }
    }

    /// <summary>Sets the notification for each day from 1 on: on at the current day when it is unclaimed (then once
    /// more, and the walk stops), otherwise off through day N. Listeners may hear it up to N + 1 times.</summary>
    private void NotificationWalk()
    {
        for (int p = 1; p <= _Days.Length; p++)
        {
            bool on = p == dayCount && !IsClaimed(p);
            NotificationStatus(on);
            if (!on) continue;
            NotificationStatus(true);
            return;
        }
    }

    private static void DeleteClaims(int throughDay)
    {
        for (int d = 1; d <= throughDay; d++) PlayerPrefsQXB.DeleteKey(ClaimKey(d));
    }

    // ---- "NextDay": a 64-bit date value -----------------------------------------------------------------------------

    /// <summary>
    /// The saved text of <paramref name="instant"/>: the decimal form of a 64-bit date value marked as local time, whose
    /// low 62 bits count the instant's universal-time ticks (100 ns since 0001-01-01 00:00) and whose top bit is set.
    /// The zone the instant was seen in does not matter: 2025-03-01 10:00 UTC is "-8584607836854775808" everywhere.
    /// </summary>
    public static string NextDayText(DateTimeOffset instant) =>
        unchecked((long)((ulong)instant.UtcTicks | LocalKindBit)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a saved date value back as an instant seen in <paramref name="zone"/>. A local value keeps its moment
    /// (its ticks are universal time); a universal one likewise; an unspecified one is a wall-clock time in
    /// <paramref name="zone"/>. "0" is 0001-01-01 00:00, always in the past. False for a text that is not a 64-bit
    /// integer or whose ticks lie outside the calendar's range.
    /// </summary>
    public static bool TryReadNextDay(string? text, TimeZoneInfo zone, out DateTimeOffset instant)
    {
        instant = DateTimeOffset.MinValue;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)) return false;
        ulong bits = unchecked((ulong)value);
        long ticks = (long)(bits & TicksMask);
        long utcTicks;
        switch (bits >> 62)
        {
            case 0: // unspecified: a wall-clock time in the zone
                if (ticks > DateTime.MaxValue.Ticks) return false;
                utcTicks = ticks - zone.GetUtcOffset(new DateTime(ticks, DateTimeKind.Unspecified)).Ticks;
                break;
            case 1: // universal time
                if (ticks > DateTime.MaxValue.Ticks) return false;
                utcTicks = ticks;
                break;
            default: // local time, written as universal ticks (made positive by adding 2^62 when they were negative)
                if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
                if (ticks > DateTime.MaxValue.Ticks) return false;
                utcTicks = ticks;
                break;
        }
        utcTicks = Math.Clamp(utcTicks, 0L, DateTime.MaxValue.Ticks);
        instant = InZone(new DateTimeOffset(utcTicks, TimeSpan.Zero), zone);
        return true;
    }

    /// <summary>The instant in <paramref name="zone"/>, or in universal time at the ends of the calendar where the zone's
    /// wall clock would leave its range.</summary>
    private static DateTimeOffset InZone(DateTimeOffset instant, TimeZoneInfo zone)
    {
        try
        {
            return TimeZoneInfo.ConvertTime(instant, zone);
        }
        catch (ArgumentOutOfRangeException)
        {
            return instant.ToUniversalTime();
        }
    }

    /// <summary>Reads "NextDay" ("0" when absent); false, logged, when the saved value is not a date.</summary>
    private static bool ReadNextDay(PreferencesStore store, TimeZoneInfo zone, out DateTimeOffset value)
    {
        string text;
        if (!store.HasKey(NextDayKey)) text = "0";
        else if (store.KindOf(NextDayKey) != PreferenceKind.String) text = "(not a text)";
        else text = store.GetString(NextDayKey, "0");
        if (TryReadNextDay(text, zone, out value)) return true;
        string shown = text.Length > 40 ? text[..40] + "…" : text;
        Log.Current.Warning($"Daily reward: the saved \"{NextDayKey}\" value '{shown}' is not a date; the next day is counted from now.");
        return false;
    }

    private void SaveNextDay(PreferencesStore store, DateTimeOffset instant, TimeZoneInfo zone)
    {
        nextDay = InZone(instant, zone);
        store.SetString(NextDayKey, NextDayText(instant));
        if (store.HasKey(NextDayAheadKey)) store.DeleteKey(NextDayAheadKey);
    }

    /// <summary>A "NextDay" cut to a day from now keeps the value it replaced; once the clock stands within a day of that
    /// value again (it was put right), the value comes back and the calendar goes on as if the clock had never moved.</summary>
    private static void RestoreNextDayAhead(PreferencesStore store, TimeZoneInfo zone, DateTimeOffset now)
    {
        if (!store.HasKey(NextDayAheadKey)) return;
        string text = store.GetString(NextDayAheadKey, "");
        if (!TryReadNextDay(text, zone, out DateTimeOffset ahead))
        {
            store.DeleteKey(NextDayAheadKey);
            return;
        }
        if (ahead - now > DayLength) return;
        store.SetString(NextDayKey, text);
        store.DeleteKey(NextDayAheadKey);
    }

    // ---- operations bound in the scene -------------------------------------------------------------------------------

    /// <summary>Shows the entry button from the unlock level on; with an unlock level of 0 nothing happens.</summary>
    public void SetCurrentLevel(int level)
    {
        if (_unlockDailyRewardButtonFirstTime == 0) return;
        CacheCurrentLevel = level;
        if (EngineObject.Alive(DailyRewardButtonForHide)) DailyRewardButtonForHide.SetActive(level >= _unlockDailyRewardButtonFirstTime);
    }

    /// <summary>Opens the window when a reward is waiting and opening by itself is allowed.</summary>
    public void AutoShowDailyRewardWindow()
    {
        if (Notification && AutoShowDailyRewardWindowFirstTime) OpenDailyRewardWindow();
    }

    /// <summary>The advert service's payout of a multiplied claim: the claim stored by the press, then its button holder
    /// goes. Without a press the claim's day check refuses it.</summary>
    public void RewardedVideoRewardClaimed()
    {
        (int day, Button? button, SceneObject? holder, DailyRewardManager? rewards, bool multiplied) =
            (cacheDay, cacheButton, cacheWindow, cacheRewards, cacheMultiplier);
        (cacheDay, cacheButton, cacheWindow, cacheRewards, cacheMultiplier) = (0, null, null, null, false);
        ClaimReward(day, button, rewards, multiplied);
        if (EngineObject.Alive(holder)) holder.Destroy();
    }

    /// <summary>The skip offer's click: asks for the skip's video once the current day is claimed, else tells the player
    /// to claim first.</summary>
    public void SkipDayRewardButtonClick()
    {
        if (IsClaimed(dayCount))
        {
            _skipRequested = true;
            SkipDayRewardButtonClickedEvent.Raise();
        }
        else
        {
            MessageEvent.Raise(SkipBeforeClaimMessage);
        }
    }

    /// <summary>
    /// The advert service's payout of a skip: acts only on a skip asked for by <see cref="SkipDayRewardButtonClick"/>,
    /// and checks the claim and the day's skip limit again. The next day becomes current (day 1 after day N), next day
    /// is now + 24 h, the skip is counted and the new day's claim flag is cleared.
    /// </summary>
    public void SkipDay()
    {
        if (!_skipRequested)
        {
            Log.Current.Warning("Daily reward: a skip payout arrived without a skip request; nothing is skipped.");
            return;
        }
        _skipRequested = false;
        if (!IsClaimed(dayCount))
        {
            MessageEvent.Raise(SkipBeforeClaimMessage);
            return;
        }
        if (_skipDayLimitForADay != 0 && SkipDayLimitForADay >= _skipDayLimitForADay)
        {
            Log.Current.Warning("Daily reward: today's skips are used up; nothing is skipped.");
            return;
        }
        TimeProvider clock = Clock;
        PreferencesStore store = Store;
        using (store.Batch())
        {
            dayCount++;
            SkipDayLimitForADay += 1;
            if (dayCount > _Days.Length) dayCount = 1;
            PlayerPrefsQXB.SetInt(DayCountKey, dayCount);
            SaveNextDay(store, clock.GetUtcNow() + DayLength, clock.LocalTimeZone);
            PlayerPrefsQXB.DeleteKey(ClaimKey(dayCount));
        }
        OnInitialize();
        DailyRewardSkipDayAnalytics();
    }

    /// <summary>Deletes every key of the preferences store: the saved state of every package, not only this one's.
    /// Bound to nothing.</summary>
    public void DeleteSaveFiles() => Store.DeleteAll();

    // ---- claims -------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Claims <paramref name="rewards"/> for <paramref name="day"/> when it is the current day and not yet claimed. The
    /// flag is saved first, in one store batch with the claim events (the payment) and the analytics; then the button
    /// stops being interactable, the notification goes off and the window refreshes.
    /// </summary>
    internal void ClaimReward(int day, Button? button, DailyRewardManager? rewards, bool multiplied)
    {
        if (day != dayCount || day < 1 || IsClaimed(dayCount))
        {
            Log.Current.Warning(InvalidClaimMessage);
            return;
        }
        using (Store.Batch())
        {
            PlayerPrefsQXB.SetInt(ClaimKey(dayCount), 1);
            Transform? source = EngineObject.Alive(button) ? button.Transform : null;
            SceneEvent<List<string>, List<int>, List<Sprite?>, Transform?> claimed = multiplied ? RewardClaimedRewardedVideoEvent : RewardClaimedEvent;
            if (rewards is not null)
            {
                foreach (DailyRewardData reward in rewards.DailyRewardData)
                {
                    int amount = multiplied ? reward.Reward * MultiplierForRewardedVideo : reward.Reward;
                    claimed.Raise(new List<string> { reward.RewardName }, new List<int> { amount }, new List<Sprite?> { reward.RewardSprite }, source);
                    SendResourceAnalytics(reward.RewardName, reward.Reward);
                }
            }
            DailyRewardClaimedAnalytics(multiplied, day);
        }
        if (EngineObject.Alive(button)) button.Interactable = false;
        NotificationStatus(false);
        OnInitialize();
    }

    /// <summary>A press of the video claim: keeps the claim for the payout and asks for the video.</summary>
    internal void RewardedButtonClick(int day, Button? button, SceneObject? holder, DailyRewardManager? rewards, bool multiplied)
    {
        (cacheDay, cacheButton, cacheWindow, cacheRewards, cacheMultiplier) = (day, button, holder, rewards, multiplied);
        RVButtonClickedEvent.Raise();
        Log.Current.Info("Rewarded Successfully Clicked!");
    }

    /// <summary>Sets the notification, tells the listeners and shows the icon exactly while it is set.</summary>
    internal void NotificationStatus(bool flag)
    {
        Notification = flag;
        NotificationStatusChanged.Raise(_RewardSystemName);
        if (EngineObject.Alive(NotificationIcon)) NotificationIcon.SetActive(flag);
    }

    // ---- analytics ----------------------------------------------------------------------------------------------------

    /// <summary>The facade while analytics are on; with analytics on and no facade set, one error and none.</summary>
    private QXB_Analytics? Facade
    {
        get
        {
            if (!Analytics) return null;
            if (EngineObject.Alive(qxbAnalytics)) return qxbAnalytics;
            if (!_facadeMissingReported)
            {
                _facadeMissingReported = true;
                Log.Current.Error($"Daily reward '{_RewardSystemName}': analytics are on but no analytics facade is set; its events are not sent.");
            }
            return null;
        }
    }

    internal void DailyRewardOpenedAnalytics() =>
        SendVisit(DailyVisitOpenedEventName, UniqueOpenedKey);

    internal void DailyRewardClosedAnalytics() =>
        SendVisit(DailyVisitClosedEventName, UniqueClosedKey);

    internal void DailyRewardClaimedAnalytics(bool multiplied, int day)
    {
        if (!CheckSendRewardTaken || Facade is not { } facade) return;
        Guarded("claim", () =>
        {
            string dayText = day.ToString(CultureInfo.InvariantCulture);
            Send(facade, facade.FormatEventName(DailyVisitEventName, dayText, DailyPrizeTakenEventName));
            if (multiplied) Send(facade, facade.FormatEventName(DailyVisitEventName, dayText, DailyPrizeTakenWithRVEventName));
        });
    }

    internal void DailyRewardSkipDayAnalytics()
    {
        if (!CheckSendSkipButtonEvent || Facade is not { } facade) return;
        Guarded("skip", () => Send(facade, facade.FormatEventName(DailyVisitEventName, DailyPrizeSkipRVEventName)));
    }

    internal void SendResourceAnalytics(string currency, int amount)
    {
        if (!SendResourceAnalyticsEvent || Facade is not { } facade) return;
        Guarded("resource", () =>
        {
            facade.SendResourceGainedEvent(currency, amount, DailyVisitEventName, currency);
            if (DebugMode) Log.Current.Info("Resource Event Sent: " + currency + " " + amount.ToString(CultureInfo.InvariantCulture));
        });
    }

    private void SendVisit(string what, string uniqueKey)
    {
        if (!CheckSendVisitDailyReward || Facade is not { } facade) return;
        Guarded(what, () =>
        {
            Send(facade, facade.FormatEventName(DailyVisitEventName, what));
            if (PlayerPrefsQXB.HasKey(uniqueKey)) return;
            Send(facade, facade.FormatEventName(DailyVisitUniqueEventName, what));
            PlayerPrefsQXB.SetInt(uniqueKey, 1);
        });
    }

    private void Send(QXB_Analytics facade, string name)
    {
        facade.SendCustomEvent(name, null);
        if (DebugMode) Log.Current.Info(name);
    }

    private static void Guarded(string what, Action send)
    {
        try
        {
            send();
        }
        catch (Exception ex)
        {
            Log.Current.Error($"Daily reward: the {what} analytics event failed ({ex.GetType().Name}: {ex.Message}); the daily reward goes on.");
        }
    }
}
