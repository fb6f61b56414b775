/*
 * Pins down how the daily reward moves from day to day, pays claims and skips, and survives odd
 * clocks and damaged saves. Each test seeds a store and a manual clock, and building a
 * DailyRewardFixture on them is the launch, so day advances and save repairs have already happened
 * when the constructor returns. Restart builds another launch on the same store and clock, which
 * is how state is shown to persist. Results are read back from the store, the log, the recorded
 * payments and the in-memory analytics. Video claims and skips take two calls in order: the button
 * press, then the payout.
 */
using quillmoor.analytics.runtime;
using Zorvane.Engine;
using Zorvane.Game.Economy;
using Zorvane.Game.Tests.Services;

namespace Zorvane.Game.Tests.Economy;

/// <summary>The daily reward's calendar: the day advance across launches and clocks, damaged saves, claims, skips and
/// its analytics.</summary>
public class DailyRewardCalendarTests
{
    /// <summary>
    /// The same moment as the default clock of DailyRewardFixture.Fresh, so in a fresh launch the
    /// first next day is T0 + DayLength.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2025, 3, 1, 10, 0, 0, TimeSpan.Zero);

    // ---- the day advance ----------------------------------------------------------------------------------------------

    /// <summary>A launch <c>hours</c> after the last advance (none: a first launch), from a saved day and claims.</summary>
    public static TheoryData<string, int, int?, double?, int[], int, int[], bool> AdvanceCases() => new()
    {
        // name, days, saved day, hours since the last advance, claimed days, expected day, expected claimed days, advanced
        { "first run", 7, null, null, [], 1, [], true },
        { "back after 30 h", 7, 3, 30, [1, 2, 3], 4, [1, 2, 3], true },
        { "back after 50 h, one day allowed", 7, 3, 50, [1, 2, 3], 1, [], true },
        { "exactly one day late", 7, 3, 48, [1, 2, 3], 4, [1, 2, 3], true },
        { "the day after day N", 7, 7, 30, [1, 2, 3, 4, 5, 6, 7], 1, [], true },
        { "the day after day N of ten", 10, 10, 25, [1, 2, 8, 9, 10], 1, [], true },
        { "late on a calendar of ten", 10, 9, 60, [1, 8, 9, 10], 1, [], true },
        { "claim at 23:00, back at 00:30", 7, 2, 1.5, [1, 2], 2, [1, 2], false },
        { "exactly 24 h after", 7, 2, 24, [1, 2], 2, [1, 2], false },
        { "24 h and 1 s after", 7, 2, 24 + 1 / 3600.0, [1, 2], 3, [1, 2], true },
    };

    /// <summary>
    /// Together the cases fix the boundaries for a gap of h hours since the last advance: up to and
    /// including 24 the day stays, above 24 and up to 48 it moves on by one, and beyond 48 it
    /// restarts at day 1 with the claims cleared. Moving on from the last day also restarts and
    /// clears.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdvanceCases))]
    public void A_launch_moves_the_calendar_by_the_hours_since_the_last_advance(string name, int days, int? savedDay, double? hours,
        int[] claimed, int expectedDay, int[] expectedClaimed, bool advanced)
    {
        // The store holds the moment the next day opens, not the last advance. A gap of 30 h saves
        // T0 - 6 h, so the launch is 6 h late; a gap of 50 h saves T0 - 26 h, which is more than a
        // day late.
        DateTimeOffset? nextDay = hours is double h ? T0 - TimeSpan.FromHours(h) + DailyReward.DayLength : null;
        PreferencesStore store = DailyRewardFixture.Saved(savedDay, nextDay, claimed);
        // Read before the fixture is built, because the launch may rewrite this key; a launch that
        // doesn't advance must leave the text exactly as it was.
        string before = store.GetString(DailyReward.NextDayKey, "");

        var f = new DailyRewardFixture(store, new ManualClock(T0), days);

        Assert.True(expectedDay == f.Daily.dayCount, name);
        Assert.Equal(expectedDay, f.SavedDay);
        // Looks up to day 12, past the longest calendar used here, so a stray flag beyond day 10
        // would show up as well.
        Assert.Equal(expectedClaimed, Enumerable.Range(1, 12).Where(f.Claimed));
        Assert.Equal(advanced ? DailyReward.NextDayText(T0 + DailyReward.DayLength) : before, f.SavedNextDay);
        Assert.Equal(!expectedClaimed.Contains(expectedDay), f.Daily.Notification);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void The_notification_walk_raises_up_to_N_plus_one_times_and_ends_on_the_current_day()
    {
        // Both halves use seven days with the next day 5 h away, so no advance interferes. The
        // current day decides the count: unclaimed day 7 gives 7 + 1 = 8 raises ending on true,
        // while claimed day 3 gives 7 raises ending on false.
        var f = new DailyRewardFixture(DailyRewardFixture.Saved(7, T0 + TimeSpan.FromHours(5), 1, 2, 3, 4, 5, 6), new ManualClock(T0));
        Assert.Equal((8, true), (f.NotificationRaises, f.Daily.Notification));
        Assert.True(f.Daily.NotificationIcon!.ActiveSelf);

        var claimed = new DailyRewardFixture(DailyRewardFixture.Saved(3, T0 + TimeSpan.FromHours(5), 1, 2, 3), new ManualClock(T0));
        Assert.Equal((7, false), (claimed.NotificationRaises, claimed.Daily.Notification));
        Assert.False(claimed.Daily.NotificationIcon!.ActiveSelf);
    }

    [Fact]
    public void NextDay_is_saved_as_a_local_mark_over_the_universal_ticks_whatever_the_zone()
    {
        var utc = new DateTimeOffset(2025, 3, 1, 10, 0, 0, TimeSpan.Zero);
        // The text is the 64-bit value whose top bit marks local time and whose low bits hold the
        // UTC ticks: 638764200000000000 - 2^63 = -8584607836854775808. The offset plays no part,
        // so the same moment at +2 gives the same text.
        Assert.Equal("-8584607836854775808", DailyReward.NextDayText(utc));
        Assert.Equal("-8584607836854775808", DailyReward.NextDayText(utc.ToOffset(TimeSpan.FromHours(2))));

        TimeZoneInfo west = ManualClock.FixedZone(-5);
        // The moment comes back unchanged and only its offset follows the reading zone: 10:00 UTC
        // is read as 05:00 at -5.
        Assert.True(DailyReward.TryReadNextDay("-8584607836854775808", west, out DateTimeOffset read));
        Assert.Equal((utc.UtcTicks, TimeSpan.FromHours(-5)), (read.UtcTicks, read.Offset));
        // Zero carries no kind mark, so it is wall-clock time in the reading zone. Taking 3 h off
        // the earliest date would go below the range, and the result must stop at the minimum
        // instead of failing.
        Assert.True(DailyReward.TryReadNextDay("0", ManualClock.FixedZone(3), out DateTimeOffset past));
        Assert.Equal(DateTimeOffset.MinValue.UtcTicks, past.UtcTicks);
        // A universal-time value and an unspecified one (a wall-clock time in the reading zone) are read too.
        Assert.True(DailyReward.TryReadNextDay((utc.UtcTicks | (1L << 62)).ToString(System.Globalization.CultureInfo.InvariantCulture), west, out read));
        Assert.Equal(utc, read);
        // 05:00 without a kind mark, read in a zone at -5, is 10:00 UTC.
        Assert.True(DailyReward.TryReadNextDay(new DateTime(2025, 3, 1, 5, 0, 0).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), west, out read));
        Assert.Equal(utc, read);
    }

    [Fact]
    public void A_change_of_time_zone_keeps_the_moment()
    {
        // The first launch is at +2 and the later ones at -5. Only elapsed time may count, so
        // moving the zone by 7 h must neither hasten nor delay the next day.
        var clock = new ManualClock(T0, ManualClock.FixedZone(2));
        DailyRewardFixture first = DailyRewardFixture.Fresh(clock: clock);
        string saved = first.SavedNextDay;

        clock.Zone = ManualClock.FixedZone(-5);
        clock.AdvanceHours(23);
        DailyRewardFixture second = first.Restart();
        Assert.Equal((1, saved), (second.Daily.dayCount, second.SavedNextDay));
        Assert.Equal(TimeSpan.FromHours(-5), second.Daily.nextDay.Offset);
        Assert.Equal((T0 + DailyReward.DayLength).UtcTicks, second.Daily.nextDay.UtcTicks);

        // 23 h plus 1 h and 1 s makes 24 h and 1 s since the advance, just past the strict
        // boundary.
        clock.AdvanceHours(1 + 1 / 3600.0);
        Assert.Equal(2, second.Restart().Daily.dayCount);
    }

    [Fact]
    public void A_daylight_saving_night_still_waits_24_hours_of_real_time()
    {
        // Saturday 29 March 2025, 12:00 in Paris (11:00 UTC); the clocks go forward that night.
        var clock = new ManualClock(new DateTimeOffset(2025, 3, 29, 11, 0, 0, TimeSpan.Zero), ManualClock.CentralEurope());
        DailyRewardFixture first = DailyRewardFixture.Fresh(clock: clock);

        clock.AdvanceHours(23); // Sunday 12:00 on the wall clock, but only 23 hours later
        Assert.Equal(1, first.Restart().Daily.dayCount);
        clock.AdvanceHours(1 + 1 / 3600.0);
        DailyRewardFixture later = first.Restart();
        Assert.Equal(2, later.Daily.dayCount);
        // The offset is now +2 because the launch falls in summer time; the first launch was at
        // +1.
        Assert.Equal(TimeSpan.FromHours(2), later.Daily.nextDay.Offset);
    }

    [Fact]
    public void A_clock_set_back_moves_nothing_and_once_put_right_the_normal_rule_holds()
    {
        var clock = new ManualClock(T0);
        DailyRewardFixture first = DailyRewardFixture.Fresh(clock: clock);
        // 25 h after T0 the second launch advances to day 2 and saves T0 + 49 h as the next day,
        // the mark that has to return later.
        clock.AdvanceHours(25);
        DailyRewardFixture day2 = first.Restart();
        string saved = day2.SavedNextDay;
        Assert.Equal(2, day2.Daily.dayCount);

        // Back three days: the next day, now more than a day ahead, comes a day from now (one warning); the day and
        // its claims stay.
        clock.AdvanceHours(-72);
        DailyRewardFixture back = day2.Restart();
        // A second initialisation in the same launch finds the corrected mark exactly a day ahead,
        // which is within the limit, so the warning count stays at one.
        back.Daily.OnInitialize();
        Assert.Equal((2, DailyReward.NextDayText(clock.UtcNow + DailyReward.DayLength), false), (back.Daily.dayCount, back.SavedNextDay, back.Claimed(1)));
        Assert.Single(back.Warnings);

        // The clock now reads T0 + 26 h. The corrected mark was T0 - 23 h, 49 h ago, and lateness
        // alone would restart the calendar from there; the test demands day 2 and the earlier mark
        // of T0 + 49 h back in the store. The tuple is evaluated left to right, so SavedNextDay is
        // read after the restart has written it.
        clock.AdvanceHours(72 + 1); // put right, one hour after the advance: the calendar stands where it stood
        Assert.Equal((2, saved), (day2.Restart().Daily.dayCount, day2.SavedNextDay));
        // T0 + 50 h is one hour past the restored mark, so the ordinary single advance applies.
        clock.AdvanceHours(24);
        Assert.Equal(3, day2.Restart().Daily.dayCount);
    }

    // A next day more than 24 h ahead (a clock once far ahead, a damaged year 9999) never blocks claims for as long:
    // it becomes now + 24 h with one warning, the day and its claims kept.
    [Theory]
    [InlineData(72.0)]
    [InlineData(10 * 365 * 24.0)]
    [InlineData(24.0 + 1 / 60.0)]
    public void A_NextDay_more_than_a_day_ahead_becomes_a_day_from_now_with_one_warning(double hoursAhead)
    {
        // The smallest case is one minute over the limit, so only a mark of at most 24 h ahead is
        // left alone.
        var clock = new ManualClock(T0);
        PreferencesStore store = DailyRewardFixture.Saved(3, T0 + TimeSpan.FromHours(hoursAhead), 1, 2, 3);

        var f = new DailyRewardFixture(store, clock);
        f.Daily.OnInitialize();

        Assert.Equal(DailyReward.NextDayText(T0 + DailyReward.DayLength), f.SavedNextDay);
        Assert.Equal((3, true), (f.Daily.dayCount, f.Claimed(3)));
        Assert.Contains("more than a day", Assert.Single(f.Warnings).Message);
        // Half an hour past the corrected mark gives day 4. With the mark left 72 h ahead, this
        // launch would still be on day 3.
        clock.AdvanceHours(24.5);
        Assert.Equal(4, f.Restart().Daily.dayCount);
    }

    // ---- damaged saves ------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")]
    [InlineData("9223372036854775807")]
    [InlineData("-6067993060854775808")] // a local mark over ticks past the last day of the calendar
    public void A_NextDay_that_is_not_a_date_is_logged_once_and_read_as_an_advance_just_made(string text)
    {
        // The texts fail in different ways: some are not whole numbers, one is too large for 64
        // bits, and others parse but hold ticks outside the date range. All must end the same way,
        // with day 3 and its claims kept and a full 24 h wait, so damage neither grants a day nor
        // costs progress.
        PreferencesStore store = DailyRewardFixture.Saved(3, null, 1, 2, 3);
        store.SetString(DailyReward.NextDayKey, text);

        var f = new DailyRewardFixture(store, new ManualClock(T0));

        Assert.Equal((3, DailyReward.NextDayText(T0 + DailyReward.DayLength)), (f.Daily.dayCount, f.SavedNextDay));
        Assert.True(f.Claimed(3));
        LogEntry warning = Assert.Single(f.Warnings);
        Assert.Contains("NextDay", warning.Message, StringComparison.Ordinal);
        // The first pass replaced the bad text with a valid mark, so initialising again has
        // nothing left to report.
        f.Daily.OnInitialize();
        Assert.Single(f.Warnings);
    }

    [Fact]
    public void A_NextDay_saved_as_a_number_is_not_a_date_either()
    {
        // Here the key exists but holds an integer, and it is handled like unreadable text: the
        // day stays 2, the wait starts again and one warning is logged.
        PreferencesStore store = DailyRewardFixture.Saved(2, null, 1);
        store.SetInt(DailyReward.NextDayKey, 5);
        var f = new DailyRewardFixture(store, new ManualClock(T0));
        Assert.Equal((2, DailyReward.NextDayText(T0 + DailyReward.DayLength)), (f.Daily.dayCount, f.SavedNextDay));
        Assert.Single(f.Warnings);
    }

    [Theory]
    [InlineData(9, 5, 9)]    // a calendar shortened by an update, the clock behind next day: flags up to the bad day go
    [InlineData(9, -10, 7)]  // the same with an advance due: the advance wraps past day N
    [InlineData(-4, 5, 7)]
    public void A_saved_day_outside_the_calendar_restarts_it_at_day_1_with_the_claims_cleared(int savedDay, double hoursToNextDay, int clearedThrough)
    {
        // Flags 8 and 9 lie beyond the seven-day calendar. clearedThrough is the last flag a case
        // requires to be gone; where it is 7, the test says nothing about 8 and 9.
        PreferencesStore store = DailyRewardFixture.Saved(savedDay, T0 + TimeSpan.FromHours(hoursToNextDay), 1, 2, 7, 8, 9);
        var f = new DailyRewardFixture(store, new ManualClock(T0), days: 7, setup: d => d.OneButtonToUnlockReward = true);

        Assert.Equal((1, 1), (f.Daily.dayCount, f.SavedDay));
        Assert.DoesNotContain(Enumerable.Range(1, clearedThrough), f.Claimed);
        // Opening the window checks that the repaired day can be displayed: seven buttons are
        // built, one per day. With OneButtonToUnlockReward on, the button of day 1 must be
        // disabled although that day is unclaimed.
        f.OpenWindow();
        Assert.Equal(7, f.Daily._DailyButtonList.Count);
        Assert.False(f.DayClick(1).IsEnabled);
    }

    // ---- claims ---------------------------------------------------------------------------------------------------------

    [Fact]
    public void A_claim_is_refused_for_another_day_and_for_a_second_time()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        // The current day is 1, so the claim for day 2 is refused, the next call pays, and its
        // repeat is refused: one payment and two invalid-claim messages. _Days counts from zero,
        // so day 1 is _Days[0].
        f.Daily.ClaimReward(2, null, f.Daily._Days[1], false);
        f.Daily.ClaimReward(1, null, f.Daily._Days[0], false);
        f.Daily.ClaimReward(1, null, f.Daily._Days[0], false);
        DailyRewardFixture next = f.Restart();
        // The new launch has its own world, log and payment list, so this refusal can only come
        // from the claim flag in the shared store, and asking for the multiplied reward does not
        // get round it.
        next.Daily.ClaimReward(1, null, next.Daily._Days[0], true);

        Assert.Equal(new[] { ("Gold", 10, false) }, f.Paid);
        Assert.Equal(2, f.World.Log.Entries.Count(e => e.Message == DailyReward.InvalidClaimMessage));
        Assert.False(f.Daily.Notification);
        Assert.Empty(next.Paid);
        Assert.Contains(next.World.Log.Entries, e => e.Message == DailyReward.InvalidClaimMessage);
    }

    [Fact]
    public void A_multiplied_claim_pays_the_reward_times_the_multiplier_and_reports_the_plain_amount()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh(setup: d => d._Days[0] = DailyRewardFixture.Day(("Gold", 150), ("Diamond", 5)));
        // The press only asks for the video, and nothing is paid until RewardedVideoRewardClaimed.
        // With the fixture's multiplier of 2, 150 and 5 are paid as 300 and 10, while analytics
        // reports 150 and 5. Each reward raises its own payment event, hence two entries in Paid.
        f.Daily.RewardedButtonClick(1, null, null, f.Daily._Days[0], true);
        Assert.Equal(1, f.ClaimVideos);
        Assert.Empty(f.Paid);
        f.Daily.RewardedVideoRewardClaimed();

        Assert.Equal(new[] { ("Gold", 300, true), ("Diamond", 10, true) }, f.Paid);
        AnalyticsEvent[] resources = f.Service.Events.Where(e => e.Kind == "resource").ToArray();
        Assert.Equal(new object[] { 150f, 5f }, resources.Select(e => e.Values["amount"]!));
        Assert.All(resources, e => Assert.Equal(("DailyReward", 1), ((string)e.Values["itemType"]!, (int)e.Values["flowType"]!)));
        Assert.Equal(new[] { "DailyReward:1:PrizeTaken", "DailyReward:1:PrizeTakenWithRV" }, f.DesignNames);
        Assert.True(f.Claimed(1));

        f.Daily.RewardedVideoRewardClaimed(); // a second payout has no press behind it
        Assert.Equal(2, f.Paid.Count);
    }

    [Fact]
    public void A_video_payout_without_a_press_is_refused()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        // No RewardedButtonClick came first, so there is no pending day to pay. The call must
        // leave the day unclaimed, so the player can still claim it.
        f.Daily.RewardedVideoRewardClaimed();
        Assert.Empty(f.Paid);
        Assert.False(f.Claimed(1));
        Assert.Contains(f.World.Log.Entries, e => e.Message == DailyReward.InvalidClaimMessage);
    }

    [Fact]
    public void The_claim_flag_and_the_payment_are_written_together_before_the_analytics()
    {
        // Uses a store on a folder of its own rather than an in-memory one, because the test
        // counts writes; the random name keeps runs from reading each other's saves.
        string folder = Path.Combine(Environment.GetEnvironmentVariable("ZORVANE_DATA_DIR") ?? Path.GetTempPath(), "daily-" + Guid.NewGuid().ToString("N"));
        var store = new PreferencesStore(folder) { FlushToDisk = false };
        var f = new DailyRewardFixture(store, new ManualClock(T0));
        bool flagSeenByPayment = false;
        f.Daily.RewardClaimedEvent.AddListener((_, _, _, _) => flagSeenByPayment = f.Claimed(1));
        // Taken after the launch, which saves on its own, so the difference covers the claim
        // alone. The wallet listener writes during the claim, and a single extra write shows that
        // both values were batched.
        int writes = store.WriteCount;
        f.Daily.RewardClaimedEvent.AddListener((_, _, _, _) => store.SetInt("Wallet", 10));

        f.Daily.ClaimReward(1, null, f.Daily._Days[0], false);

        Assert.True(flagSeenByPayment);
        Assert.Equal(writes + 1, store.WriteCount); // the flag and the wallet in one write
    }

    [Fact]
    public void A_throwing_provider_neither_stops_a_claim_nor_lets_it_be_repeated()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        // The provider is discarded at once, so the test relies on its constructor to attach it to
        // the facade.
        _ = new RecordingProvider(f.Facade, f.AnalyticsConfig, "broken", new List<string>()) { Throws = true };

        f.Daily.ClaimReward(1, null, f.Daily._Days[0], false);
        // The claim flag has to be stored despite the failed event; otherwise this second call
        // would pay again.
        f.Daily.ClaimReward(1, null, f.Daily._Days[0], false);

        Assert.Equal(new[] { ("Gold", 10, false) }, f.Paid);
        Assert.True(f.Claimed(1));
        Assert.Contains(f.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("analytics event failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Analytics_on_without_a_facade_logs_once_and_still_claims()
    {
        // Setup clears the facade while the analytics switches stay on. The opened event and the
        // claim both run into the missing facade, yet only one error may be logged.
        DailyRewardFixture f = DailyRewardFixture.Fresh(setup: d => d.qxbAnalytics = null);
        f.Daily.DailyRewardOpenedAnalytics();
        f.Daily.ClaimReward(1, null, f.Daily._Days[0], false);

        Assert.True(f.Claimed(1));
        Assert.Single(f.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no analytics facade", StringComparison.Ordinal));
        Assert.Empty(f.Service.Events);
    }

    // ---- skips -------------------------------------------------------------------------------------------------------

    [Fact]
    public void A_skip_needs_a_claim_and_a_request_and_a_second_payout_skips_nothing()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        // Day 1 is still unclaimed, so the press shows the message and requests no video. The
        // payout call after it is ignored too, because no request is pending.
        f.Daily.SkipDayRewardButtonClick();
        Assert.Equal(new[] { DailyReward.SkipBeforeClaimMessage }, f.Messages);
        Assert.Equal(0, f.SkipVideos);
        f.Daily.SkipDay();
        Assert.Equal(1, f.Daily.dayCount);

        f.Daily.ClaimReward(1, null, f.Daily._Days[0], false);
        f.Clock.AdvanceHours(2);
        f.Daily.SkipDayRewardButtonClick();
        Assert.Equal(1, f.SkipVideos);
        // The first call uses up the request and the second finds none, so the day goes from 1 to
        // 2 and not to 3, with a single skip event.
        f.Daily.SkipDay();
        f.Daily.SkipDay();

        Assert.Equal((2, 2, 1), (f.Daily.dayCount, f.SavedDay, f.Daily.SkipDayLimitForADay));
        // The new wait runs from the moment of the skip: 2 h after T0 plus 24 h, not from the mark
        // that was pending.
        Assert.Equal(DailyReward.NextDayText(f.Clock.UtcNow + DailyReward.DayLength), f.SavedNextDay);
        Assert.False(f.Claimed(2));
        Assert.Equal(new[] { "DailyReward:1:PrizeTaken", "DailyReward:SkipDay" }, f.DesignNames);
    }

    [Fact]
    public void The_days_skip_limit_is_checked_again_at_the_payout()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        f.Daily.ClaimReward(1, null, f.Daily._Days[0], false);
        f.Daily.SkipDayRewardButtonClick();
        f.Daily.SkipDay();
        f.Daily.ClaimReward(2, null, f.Daily._Days[1], false);
        // Day 2 is claimed, so the claim rule no longer stands in the way; only the limit of one
        // skip, already used, keeps the calendar on day 2.
        f.Daily.SkipDayRewardButtonClick();
        f.Daily.SkipDay();
        Assert.Equal((2, 1), (f.Daily.dayCount, f.Daily.SkipDayLimitForADay));
    }

    [Fact]
    public void The_skip_count_is_reset_by_an_advance_on_enable_and_not_by_a_refresh()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        f.Daily.ClaimReward(1, null, f.Daily._Days[0], false);
        f.Daily.SkipDayRewardButtonClick();
        f.Daily.SkipDay();
        Assert.Equal((2, 1), (f.Daily.dayCount, f.Daily.SkipDayLimitForADay));

        f.Clock.AdvanceHours(25);
        // An advance inside a running launch moves the day to 3 but keeps the count at 1. The
        // advance made when the component is enabled, in the restart below, brings it to 0. Each
        // step of 25 h is one hour past the saved mark.
        f.Daily.OnInitialize();
        Assert.Equal((3, 1), (f.Daily.dayCount, f.Daily.SkipDayLimitForADay));

        f.Clock.AdvanceHours(25);
        DailyRewardFixture next = f.Restart();
        Assert.Equal((4, 0), (next.Daily.dayCount, next.Daily.SkipDayLimitForADay));
    }

    [Fact]
    public void Skipping_past_the_last_day_starts_the_calendar_over()
    {
        // A calendar of three days standing on its last. The skip must wrap to day 1 and clear the
        // old flags, or day 1 would look claimed already.
        DailyRewardFixture f = new(DailyRewardFixture.Saved(3, T0 + TimeSpan.FromHours(10), 1, 2), new ManualClock(T0), days: 3);
        f.Daily.ClaimReward(3, null, f.Daily._Days[2], false);
        f.Daily.SkipDayRewardButtonClick();
        f.Daily.SkipDay();
        Assert.Equal(1, f.Daily.dayCount);
        Assert.False(f.Claimed(1));
    }

    // ---- once-per-install events and the entry button -----------------------------------------------------------------

    [Fact]
    public void The_unique_opened_and_closed_events_go_once_across_launches()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        f.OpenWindow();
        f.Daily.CloseDailyRewardWindow();
        DailyRewardFixture next = f.Restart();
        next.OpenWindow();
        next.Daily.CloseDailyRewardWindow();
        next.Daily.CloseDailyRewardWindow(); // nothing open: nothing sent

        // Each launch records into its own service. The per-launch events appear in both lists and
        // the unique ones only in the first, so the fact that they were sent must outlive the
        // launch.
        Assert.Equal(new[] { "DailyReward:Opened", "DailyRewardUnique:Opened", "DailyReward:Closed", "DailyRewardUnique:Closed" }, f.DesignNames);
        Assert.Equal(new[] { "DailyReward:Opened", "DailyReward:Closed" }, next.DesignNames);
    }

    [Fact]
    public void The_entry_button_follows_the_player_level_only_with_an_unlock_level()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        SceneObject entry = f.World.CreateObject("Entry");
        f.Daily.DailyRewardButtonForHide = entry;
        f.Daily.SetCurrentLevel(0);
        Assert.True(entry.ActiveSelf);
        Assert.Equal(0, f.Daily.CacheCurrentLevel);

        // The unlock level is inclusive: with 3 set, level 2 hides the entry and level 3 shows it.
        f.Daily._unlockDailyRewardButtonFirstTime = 3;
        f.Daily.SetCurrentLevel(2);
        Assert.False(entry.ActiveSelf);
        f.Daily.SetCurrentLevel(3);
        Assert.Equal((true, 3), (entry.ActiveSelf, f.Daily.CacheCurrentLevel));
    }

    [Fact]
    public void Deleting_the_save_files_wipes_the_whole_store()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        // A key that has nothing to do with the calendar. It must go too, so DeleteSaveFiles costs
        // the player every saved value, not only the daily reward.
        f.Store.SetInt("I_Currency_Gold_Quantity", 40);
        f.Daily.DeleteSaveFiles();
        Assert.Equal(0, f.Store.Count);
    }
}
