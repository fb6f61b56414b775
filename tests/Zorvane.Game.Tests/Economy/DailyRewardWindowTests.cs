/*
 * Exercises the daily reward window end to end, reading results from the scene objects and from
 * the payouts, messages and event names that DailyRewardFixture records. Each test builds its own
 * fixture, opens the window, clicks, and then lets the world run, because cards and popups arrive
 * over several frames. A check placed before WaitForBuild, RunFor or Step would look at a window
 * that is still being built. Parts of a card are reached through DailyRewardUiManager by position
 * in _Texts, _Objects, _Transforms and _Buttons, so these indexes depend on the order the
 * templates fill them in.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Content;
using Zorvane.Game.Economy;
using Zorvane.Game.Tests.Services;

namespace Zorvane.Game.Tests.Economy;

/// <summary>The daily reward's window, built from the game's own templates: day marks, rewards, titles, popups and
/// their claims, and no duplicate windows or buttons.</summary>
public class DailyRewardWindowTests
{
    /// <summary>
    /// The manual clock starts here and DayThree's saved time is this plus 5 hours, so both move
    /// together when the date is changed.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2025, 3, 1, 10, 0, 0, TimeSpan.Zero);

    /// <summary>Day 3 current and unclaimed: days 1 and 2 behind it (day 2 skipped, so unclaimed).</summary>
    private static DailyRewardFixture DayThree(Action<DailyReward>? setup = null, bool localized = false) =>
        new(DailyRewardFixture.Saved(3, T0 + TimeSpan.FromHours(5), 1), new ManualClock(T0), 7, setup, localized);

    /// <summary>
    /// Takes the element's first text, so an amount label must stay at index 0; an element without
    /// a DailyRewardUiManager fails here with a null reference.
    /// </summary>
    private static string AmountText(SceneObject element) => DailyRewardUiManager.Of(element)!._Texts[0].Content;

    /// <summary>
    /// Day 3 is unclaimed here, so day 4 carries the skip mark but cannot use it yet.
    /// </summary>
    [Fact]
    public void The_days_show_completed_current_locked_and_the_skip_offer()
    {
        DailyRewardFixture f = DayThree();
        f.OpenWindow();

        Assert.Equal(7, f.Daily._DailyButtonList.Count);
        Assert.Equal(f.DayButton(1).Transform.Parent, DailyRewardUiManager.Of(f.Daily.AR_DailyRewardWindowTemp)!._Transforms[0]);
        // Day 4 is the odd one: no highlight, no completed mark, yet interactable, because its
        // click has to answer the skip offer. Only its _Transforms[1] holds a child, the skip
        // mark.
        for (int d = 1; d <= 7; d++)
        {
            DailyRewardUiManager ui = f.DayUi(d);
            Assert.True((d == 3) == ui._Objects[0].ActiveSelf, $"highlight of day {d}");
            Assert.True((d < 3) == ui._Objects[1].ActiveSelf, $"completed mark of day {d}");
            Assert.True((d is 3 or 4) == f.DayClick(d).IsInteractable(), $"interactable day {d}");
            Assert.Equal(d == 4 ? 1 : 0, ui._Transforms[1].ChildCount);
        }
        // Day 2 was skipped and not claimed, yet it must read as completed just like day 1.
        SceneObject completed = f.DayUi(2)._Transforms[0].GetChild(0).SceneObject;
        Assert.Equal("Completed", AmountText(completed));
        // A text under an inactive object cannot be active in the hierarchy, so these two checks
        // together prove that the label lies outside the part that is switched off.
        Assert.False(DailyRewardUiManager.Of(completed)!.SceneObject.ActiveSelf);
        Assert.True(DailyRewardUiManager.Of(completed)!._Texts[0].SceneObject.ActiveInHierarchy);
        // On a day card the amount has an X in front; the popup shows the bare number.
        Assert.Equal("X50", AmountText(f.DayUi(5)._Transforms[0].GetChild(0).SceneObject));
        Assert.Same(f.DayUi(4)._Transforms[1].GetChild(0).SceneObject, f.Daily.SkipButtonCache);
        Assert.True(f.Daily.Notification);

        // The skip before day 3 is claimed only tells the player.
        f.DayClick(4).Click();
        // All three checks are needed: the message appears, no skip video is asked for, and no
        // claim popup opens.
        Assert.Equal(new[] { DailyReward.SkipBeforeClaimMessage }, f.Messages);
        Assert.Equal(0, f.SkipVideos);
        Assert.Null(f.Popup);
    }

    /// <summary>
    /// The localized half steps once after opening and once after the language change, so the
    /// titles get a frame to take their text before they are read.
    /// </summary>
    [Fact]
    public void Without_a_localization_source_the_titles_read_Days_and_with_one_they_follow_the_language()
    {
        DailyRewardFixture plain = DayThree();
        plain.OpenWindow();
        Assert.Equal("Days 3", plain.DayUi(3)._Texts[0].Content);

        DailyRewardFixture localized = DayThree(localized: true);
        localized.OpenWindow();
        localized.Step();
        Assert.Equal("Day 3", localized.DayUi(3)._Texts[0].Content);
        localized.World.System<PlatformServices>().Localization.CurrentLanguage = "French";
        localized.Step();
        Assert.Equal("Jour 3", localized.DayUi(3)._Texts[0].Content);
    }

    /// <summary>
    /// Covers a reward of 0 in both places it can show: on a day card and in the claim popup.
    /// </summary>
    [Fact]
    public void Extra_rewards_shrink_the_cells_and_an_amount_of_0_shows_no_amount()
    {
        DailyRewardFixture f = DayThree(d =>
        {
            // _Days counts from 0, so index 4 is day 5 with three rewards, and index 2 is day 3,
            // the current day whose popup is opened below.
            d._Days[4] = DailyRewardFixture.Day(("Gold", 5), ("Diamond", 1), ("Gold", 0));
            d._Days[2] = DailyRewardFixture.Day(("Gold", 0));
        });
        // The starting size comes from a newly made template, so the check compares a ratio and
        // still holds when the template's cell size is changed.
        Vector2 start = DailyRewardTemplates.DayButton().Transform.Find("Rewards")!.SceneObject.GetComponent<GridLayoutGroup>()!.CellSize;
        f.OpenWindow();

        Transform rewards = f.DayUi(5)._Transforms[0];
        Assert.Equal(3, rewards.ChildCount);
        Vector2 cell = rewards.SceneObject.GetComponent<GridLayoutGroup>()!.CellSize;
        // With three rewards both sides must shrink by the same factor, which keeps the cell's
        // proportions.
        Assert.Equal(0.49f, cell.X / start.X, 4);
        Assert.Equal(0.49f, cell.Y / start.Y, 4);
        Text zero = DailyRewardUiManager.Of(rewards.GetChild(2).SceneObject)!._Texts[0];
        // The label is both hidden and emptied, so switching it on later would still not show a 0.
        Assert.False(zero.SceneObject.ActiveSelf);
        Assert.Equal("", zero.Content);

        f.DayClick(3).Click();
        f.RunFor(0.3f);
        SceneObject popupReward = DailyRewardUiManager.Of(f.Popup)!._Transforms[1].GetChild(0).SceneObject;
        Assert.Equal("", AmountText(popupReward));
    }

    /// <summary>
    /// Follows one plain claim on day 1, from the card's click through the popup to the rebuilt
    /// window.
    /// </summary>
    [Fact]
    public void The_popup_claims_once_pays_and_the_day_shows_completed()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        f.OpenWindow();
        f.DayClick(1).Click();
        f.RunFor(0.3f);
        List<Button> claims = f.PopupClaims();
        Assert.Equal(2, claims.Count);
        // The order of the claim buttons matters to the other tests: index 0 is the plain claim,
        // index 1 the doubled video claim.
        Assert.Equal("2X ", DailyRewardUiManager.Of(claims[1].SceneObject)!._Texts[0].Content);
        Assert.Equal("10", AmountText(DailyRewardUiManager.Of(f.Popup)!._Transforms[1].GetChild(0).SceneObject));

        // Both clicks come before the world steps, so the second one hits a popup whose claim is
        // already under way; a single payment below shows that it was ignored.
        claims[0].Click();
        claims[0].Click();
        f.WaitForBuild();

        // The last value tells the two claims apart: false for the plain one, true for the video
        // one.
        Assert.Equal(new[] { ("Gold", 10, false) }, f.Paid);
        Assert.Null(f.Popup);
        Assert.True(f.DayUi(1)._Objects[1].ActiveSelf);
        Assert.Equal("Completed", AmountText(f.DayUi(1)._Transforms[0].GetChild(0).SceneObject));
        Assert.False(f.DayClick(1).IsInteractable());
        Assert.False(f.Daily.Notification);
        // Counting only objects that still exist catches a list that kept destroyed buttons from
        // before the rebuild.
        Assert.Equal(7, f.Daily._DailyButtonList.Count(o => o.Exists));
    }

    [Fact]
    public void The_video_claim_pays_double_after_the_video_and_removes_the_claim_buttons()
    {
        // Wiring the button's event straight to the payout stands in for a video that was watched
        // to its end, so no video service is involved.
        DailyRewardFixture f = DailyRewardFixture.Fresh(setup: d => d.RVButtonClickedEvent.Wire(d.RewardedVideoRewardClaimed));
        f.OpenWindow();
        f.DayClick(1).Click();
        f.RunFor(0.3f);
        // The holder is fetched before the click because the claim removes it, and its Exists flag
        // is checked afterwards.
        SceneObject holder = DailyRewardUiManager.Of(f.Popup)!._Transforms[0].SceneObject;
        f.PopupClaims()[1].Click();
        f.Step();

        // Day 1 is worth 10, so the video claim pays 10 x 2 = 20.
        Assert.Equal(new[] { ("Gold", 20, true) }, f.Paid);
        Assert.False(holder.Exists);
        Assert.True(f.Claimed(1));
    }

    /// <summary>
    /// The counterpart of the refused skip on day 4: once the current day is claimed, the same kind
    /// of click goes through.
    /// </summary>
    [Fact]
    public void After_a_claim_the_skip_mark_asks_for_the_video_and_its_payout_makes_the_next_day_current()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh(setup: d => d.SkipDayRewardButtonClickedEvent.Wire(d.SkipDay));
        f.OpenWindow();
        // Claims day 1 without the popup, hence the null; the rebuild that follows puts the skip
        // mark on day 2.
        f.Daily.ClaimReward(1, null, f.Daily._Days[0], false);
        f.WaitForBuild();
        Assert.Equal(1, f.DayUi(2)._Transforms[1].ChildCount);

        f.DayClick(2).Click();
        f.WaitForBuild();

        // The skip moves the current day from 1 to 2 while the clock stands still.
        Assert.Equal(2, f.Daily.dayCount);
        Assert.True(f.DayUi(2)._Objects[0].ActiveSelf);
        Assert.True(f.DayClick(2).IsInteractable());
        Assert.Equal(0, f.DayUi(3)._Transforms[1].ChildCount); // today's one skip is used
        Assert.Contains("DailyReward:SkipDay", f.DesignNames);
    }

    [Fact]
    public void With_no_skip_limit_every_refresh_offers_the_skip_again()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh(setup: d =>
        {
            // A limit of 0 means unlimited here: with it the skip is offered after each of three
            // claims on the same day, where the default setup stops after one.
            d._skipDayLimitForADay = 0;
            d.SkipDayRewardButtonClickedEvent.Wire(d.SkipDay);
        });
        f.OpenWindow();
        for (int day = 1; day <= 3; day++)
        {
            f.Daily.ClaimReward(day, null, f.Daily._Days[day - 1], false);
            f.WaitForBuild();
            Assert.Equal(1, f.DayUi(day + 1)._Transforms[1].ChildCount);
            f.DayClick(day + 1).Click();
            f.WaitForBuild();
        }
        // Three skips from day 1 end on day 4. SkipDayLimitForADay reads 3, one for each skip
        // made, although the configured limit is 0.
        Assert.Equal((4, 3), (f.Daily.dayCount, f.Daily.SkipDayLimitForADay));
    }

    [Fact]
    public void Opening_twice_makes_one_window_and_closing_it_works()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        f.Daily.OpenDailyRewardWindow();
        // The second call comes while the first window is still on its way, and the third after it
        // has been built; neither may add a window.
        f.Daily.OpenDailyRewardWindow();
        f.WaitForBuild();
        f.Daily.OpenDailyRewardWindow();
        f.WaitForBuild();

        Assert.Equal(1, f.Daily.DailyRewardWindow!.ChildCount);
        // The name is matched whole because an opening also records DailyRewardUnique:Opened.
        Assert.Single(f.DesignNames, n => n == "DailyReward:Opened");
        DailyRewardUiManager.Of(f.Daily.AR_DailyRewardWindowTemp)!._Buttons[0].Click();
        f.Step();
        Assert.Equal(0, f.Daily.DailyRewardWindow.ChildCount);
        Assert.False(f.Daily.IsWindowOpen);
        Assert.Contains("DailyReward:Closed", f.DesignNames);
    }

    [Fact]
    public void A_refresh_started_during_a_refresh_leaves_exactly_one_button_per_day()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        f.Daily.OpenDailyRewardWindow();
        // A restart in the pause between two days, one while a reward element is on its way, and last one while the
        // first day button is on its way.
        f.World.RunUntil(() => f.Daily._DailyButtonList.Count == 1 && f.DayUi(1)._Transforms[0].ChildCount == 1, 60, DailyRewardFixture.Frame);
        // Day 1 has its button and its reward by now, so this extra frame places the restart in
        // the pause before day 2.
        f.Step();
        f.Daily.OnInitialize();
        // Stops as soon as the button is listed, without waiting for its reward, so that the next
        // restart overtakes the reward's request.
        f.World.RunUntil(() => f.Daily._DailyButtonList.Count == 1, 60, DailyRewardFixture.Frame);
        f.Daily.OnInitialize();
        f.Step();
        f.Daily.OnInitialize();
        f.WaitForBuild();

        Transform days = DailyRewardUiManager.Of(f.Daily.AR_DailyRewardWindowTemp)!._Transforms[0];
        Assert.Equal(7, f.Daily._DailyButtonList.Count);
        // The list and the parent are counted separately: a button left by an abandoned refresh
        // could sit in the window without being in the list.
        Assert.Equal(7, Enumerable.Range(0, days.ChildCount).Count(i => days.GetChild(i).SceneObject.Exists));
        for (int d = 1; d <= 7; d++) Assert.Equal(1, f.DayUi(d)._Transforms[0].ChildCount);
    }

    /// <summary>
    /// In this mode the claim buttons belong to the window itself, under its _Transforms[1], and no
    /// popup is used.
    /// </summary>
    [Fact]
    public void In_the_one_button_mode_a_refresh_replaces_the_claim_buttons_and_the_days_are_not_buttons()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh(setup: d => d.OneButtonToUnlockReward = true);
        f.OpenWindow();
        Transform claims = DailyRewardUiManager.Of(f.Daily.AR_DailyRewardWindowTemp)!._Transforms[1];
        Assert.Equal(2, claims.ChildCount);
        // The day cards keep their Button component but it is disabled, so only the two claim
        // buttons can pay.
        Assert.All(f.Daily._DailyButtonList, o => Assert.False(o.GetComponent<Button>()!.IsEnabled));

        claims.GetChild(0).SceneObject.GetComponent<Button>()!.Click();
        f.WaitForBuild();
        f.Daily.OnInitialize();
        f.WaitForBuild();

        Assert.Equal(new[] { ("Gold", 10, false) }, f.Paid);
        Assert.Equal(2, Enumerable.Range(0, claims.ChildCount).Count(i => claims.GetChild(i).SceneObject.Exists));
        // New buttons are added at the end, so the plain claim of the latest pair is second from
        // last: index 0 of 2 children, index 2 of 4. Day 1 is already claimed, so the click must
        // log the refusal and pay nothing.
        claims.GetChild(claims.ChildCount - 2).SceneObject.GetComponent<Button>()!.Click();
        Assert.Single(f.Paid);
        Assert.Contains(f.World.Log.Entries, e => e.Message == DailyReward.InvalidClaimMessage);
    }

    /// <summary>
    /// Tries two ways of losing a requested window, closing it and switching off its owner, and
    /// gives the request three frames to land each time.
    /// </summary>
    [Fact]
    public void A_window_closed_or_switched_off_while_on_its_way_never_arrives_and_can_open_again()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        f.Daily.OpenDailyRewardWindow();
        f.Daily.CloseDailyRewardWindow();
        f.Step(3);
        Assert.Equal(0, f.Daily.DailyRewardWindow!.ChildCount);

        f.Daily.OpenDailyRewardWindow();
        f.Daily.SceneObject.SetActive(false);
        f.Step(3);
        f.Daily.SceneObject.SetActive(true);
        Assert.Equal(0, f.Daily.DailyRewardWindow.ChildCount);
        Assert.False(f.Daily.IsWindowOpen);

        f.OpenWindow();
        Assert.Equal(1, f.Daily.DailyRewardWindow.ChildCount);
        // The list is compared whole, so the two cancelled openings must have left no event
        // behind, neither Opened nor Closed.
        Assert.Equal(new[] { "DailyReward:Opened", "DailyRewardUnique:Opened" }, f.DesignNames);
    }

    [Fact]
    public void A_window_closed_while_it_is_being_built_gets_nothing_placed_afterwards()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh();
        f.Daily.OpenDailyRewardWindow();
        // Three frames bring the window in but leave its cards unfinished, so the close falls in
        // the middle of the build.
        f.Step(3);
        f.Daily.CloseDailyRewardWindow();
        f.WaitForBuild();

        Assert.Equal(0, f.Daily.DailyRewardWindow!.ChildCount);
        // Requests that finish after the close must also end quietly, without touching removed
        // objects and logging an error.
        Assert.DoesNotContain(f.World.Log.Entries, e => e.Level == LogLevel.Error);
    }
    /// <summary>Every shown text of the window and its popups at each draw that still reads a template's filler.</summary>
    private static List<string> WatchTemplateTexts(DailyRewardFixture f)
    {
        // The list is returned empty and filled by later draws, so install the hook before opening
        // the window and check the list after the run.
        var seen = new List<string>();
        f.World.Draw = _ =>
        {
            foreach (Text text in f.Daily.SceneObject.GetComponentsInChildren<Text>())
            {
                // A card may hold filler while it is hidden; only text a player could see counts.
                if (!text.SceneObject.ActiveInHierarchy) continue;
                if (text.Content.Contains(DailyReward.DayPlaceholder, StringComparison.Ordinal) || text.Content == "X0")
                    seen.Add($"'{text.Content}' at frame {f.World.Time.FrameCount}");
            }
        };
        return seen;
    }

    [Fact]
    public void No_card_is_drawn_with_its_filler_and_no_error_is_logged_while_opening_claiming_and_closing()
    {
        DailyRewardFixture f = DailyRewardFixture.Fresh(setup: d => d.RVButtonClickedEvent.Wire(d.RewardedVideoRewardClaimed));
        List<string> seen = WatchTemplateTexts(f);
        f.Daily.OpenDailyRewardWindow();
        // The first day is claimed by the video claim as soon as it shows (a shown button answers at once), while the other
        // days still pop in.
        f.World.RunUntil(() => f.Daily._DailyButtonList.Count >= 2, 120, DailyRewardFixture.Frame);
        // Waiting for two listed buttons means day 1's card is finished while later days are still
        // being built.
        f.DayClick(1).Click();
        // The pattern requires exactly two claim buttons with the second one visible, so the click
        // cannot come too early.
        f.World.RunUntil(() => DailyRewardUiManager.Of(f.Popup) is not null && f.PopupClaims() is [_, { SceneObject.ActiveInHierarchy: true }], 120, DailyRewardFixture.Frame);
        f.PopupClaims()[1].Click();
        f.WaitForBuild();

        // The next day a plain claim after the build; the day after, the window closed during the claim's rebuild (as
        // the player does), with requests on their way under it.
        for (int day = 2; day <= 3; day++)
        {
            f.Daily.CloseDailyRewardWindow();
            // 25 hours is more than a full day, so the next day becomes current.
            f.Clock.Advance(TimeSpan.FromHours(25));
            f.Daily.OpenDailyRewardWindow();
            f.WaitForBuild();
            f.DayClick(day).Click();
            f.RunFor(0.3f);
            f.PopupClaims()[0].Click();
            // The close must come between the claim and the wait, or the rebuild would already be
            // over.
            if (day == 3) f.Daily.CloseDailyRewardWindow();
            f.WaitForBuild();
        }

        // Day 1 pays 10 x 2 = 20 by video, then days 2 and 3 pay their plain 20 and 30.
        Assert.Equal(new[] { ("Gold", 20, true), ("Gold", 20, false), ("Gold", 30, false) }, f.Paid);
        Assert.Empty(seen);
        Assert.DoesNotContain(f.World.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
