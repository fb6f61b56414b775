/*
 * Follows a chest from the tap that opens it to its payment, with the tap-by-tap opening screen
 * and without it. Landed and Opened call the screen's animation callbacks by hand: taps count
 * after the first, and the second makes the payment. TapOpening is handed both to the fixture and
 * to Restart, so a quit is replayed under the same settings. Other tests cover what is drawn,
 * chosen and paid, and the video offer made when no slot is free.
 */
using quillmoor.chestsytem.runtime;
using Zorvane.Engine;
using ChestContent = quillmoor.chestsytem.runtime.Content;
using State = quillmoor.chestsytem.runtime.QXB_ChestSlot.ChestState;

namespace Zorvane.Game.Tests.Chests;

public class ChestOpeningTests
{
    /// <summary>Tap opening on the opening screen, as the main chests use it.</summary>
    private static void TapOpening(ChestFixture fx, QXB_ChestSystem s)
    {
        s.multipleClicksToOpen = true;
        s.useInternalAnimForChestOpening = true;
        s.chestOpeningAnimPrefab = new AssetReference("Opening");
    }

    /// <summary>
    /// The 0.3 seconds after each tap outlast the click delay; without them a following tap would
    /// be dropped.
    /// </summary>
    private static void Tap(ChestFixture fx, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            fx.OpeningScreen!._Buttons2[0].OnClick.Raise();
            fx.World.RunFor(0.3f, ChestFixture.Frame);
        }
    }

    /// <summary>
    /// Makes the screen accept taps; a button raised earlier sends no click event.
    /// </summary>
    private static void Landed(ChestFixture fx) => fx.OpeningScreen!.GetComponent<QXB_ChestOpeningAnimControl>()!.SetCanClick();

    private static void Opened(ChestFixture fx) => fx.OpeningScreen!.GetComponent<QXB_ChestOpeningAnimControl>()!.ChestOpened();

    [Fact]
    public void With_no_free_slot_the_chest_is_offered_and_not_kept()
    {
        var fx = new ChestFixture().Start();
        // Three chests fill the open slots, and the fourth goes to the event and becomes an offer
        // under index -1, which belongs to no slot.
        for (int i = 0; i < 3; i++) fx.Drop(fx.Common);
        var none = new List<QXB_ChestData>();
        fx.System.NoChestSlotsAvailableEvent.AddListener(none.Add);
        fx.Drop(fx.Rare);
        Assert.Equal([fx.Rare], none);
        Assert.Equal(-1, fx.System.CachedRVChestSlotIndex);
        Assert.DoesNotContain(fx.Rare, fx.System.allChests);
        fx.System.RVSuccesful();
        Assert.Equal(150, fx.Gold_);
        Assert.Equal(3, fx.Diamonds);
    }

    /// <summary>
    /// Pips follow the number of contents up to 10, or stay at 3 with the constant setting, and the
    /// opening tap comes one later: 12 contents give 10 pips and 11 taps.
    /// </summary>
    [Theory]
    [InlineData(3, false, 3, 4)]
    [InlineData(12, false, 10, 11)]
    [InlineData(5, true, 3, 4)]
    public void Tap_opening_turns_on_each_pip_and_opens_on_the_tap_after(int contents, bool constant, int pips, int taps)
    {
        var fx = new ChestFixture(setup: (f, s) =>
        {
            TapOpening(f, s);
            s.constantMultipleClicksToOpen = constant;
        }).Start();
        QXB_ChestData kind = ChestFixture.Kind("Many", 8, QXB_ChestsManager.Rarity.Common, 0);
        // One gold per entry makes the final gold equal to the number of contents paid.
        for (int i = 0; i < contents; i++) kind.Contents.Add(new ChestContent(fx.Gold, 1, ""));
        fx.Catalogue.ChestDatas.Add(kind);
        fx.Drop(kind);
        fx.Slot(0).ButtonClicked();
        fx.Frames(2);
        Assert.Equal(pips, fx.OpeningScreen!._Transforms2[0].ChildCount);
        var clicks = new List<(int, int)>();
        fx.System.MultipleClickChestClickedEvent.AddListener((a, b) => clicks.Add((a, b)));
        int opened = 0;
        fx.System.MultipleClicksChestOpenedEvent.AddListener(() => opened++);
        Tap(fx);
        Assert.Empty(clicks);
        Landed(fx);
        Tap(fx, taps - 1);
        Assert.Equal(0, opened);
        Tap(fx);
        Assert.Equal(1, opened);
        Assert.Equal(taps, clicks.Count);
        Assert.All(clicks, c => Assert.Equal(taps, c.Item2));
        Opened(fx);
        Assert.Equal(contents, fx.Gold_);
    }

    [Fact]
    public void A_tap_within_the_click_delay_is_ignored()
    {
        var fx = new ChestFixture(setup: TapOpening).Start();
        fx.Drop(fx.Rare);
        fx.Seconds(0);
        fx.Slot(0).ButtonClicked();
        fx.Slot(0).ButtonClicked();
        // The two taps started Rare's timer and made an offer; redeeming it brings the opening
        // screen at once.
        fx.System.RVSuccesful();
        fx.Frames(2);
        Landed(fx);
        var clicks = new List<int>();
        fx.System.MultipleClickChestClickedEvent.AddListener((a, _) => clicks.Add(a));
        // Taps fall at 0, 0.1 and 0.4 seconds: the second is dropped and the third is counted as
        // 2.
        fx.OpeningScreen!._Buttons2[0].OnClick.Raise();
        fx.World.RunFor(0.1f, ChestFixture.Frame);
        fx.OpeningScreen._Buttons2[0].OnClick.Raise();
        fx.World.RunFor(0.3f, ChestFixture.Frame);
        fx.OpeningScreen._Buttons2[0].OnClick.Raise();
        Assert.Equal([1, 2], clicks);
    }

    [Fact]
    public void Closing_the_opening_screen_early_pays_once_and_the_open_clip_then_pays_nothing()
    {
        var fx = new ChestFixture(setup: TapOpening).Start();
        fx.Drop(fx.Instant);
        fx.Slot(0).ButtonClicked();
        fx.Frames(2);
        QXB_ChestUIAssigner screen = fx.OpeningScreen!;
        // Fetched before closing, so that the clip's late callback can still be raised on it.
        QXB_ChestOpeningAnimControl clip = screen.GetComponent<QXB_ChestOpeningAnimControl>()!;
        screen._Buttons[0].OnClick.Raise();
        Assert.Equal(10, fx.Gold_);
        clip.ChestOpened();
        screen._Buttons[0].OnClick.Raise();
        fx.Frames(2);
        Assert.Equal(10, fx.Gold_);
        Assert.Null(fx.OpeningScreen);
        Assert.False(fx.Store.HasKey("A Pending Chest Openings"));
    }

    /// <summary>The steps of one chest's life; a quit may come after any of them.</summary>
    public enum Step { Dropped, Tapped, Ready, Opening, Landed, OpenClip }

    /// <summary>
    /// Steps are compared by their declared order, so a case runs its own step and those before it;
    /// a new step has to go in at its place in time.
    /// </summary>
    [Theory]
    [InlineData(Step.Dropped)]
    [InlineData(Step.Tapped)]
    [InlineData(Step.Ready)]
    [InlineData(Step.Opening)]
    [InlineData(Step.Landed)]
    [InlineData(Step.OpenClip)]
    public void A_quit_after_any_step_pays_the_chest_exactly_once_and_loses_none(Step quitAfter)
    {
        var fx = new ChestFixture(setup: TapOpening).Start();
        fx.Drop(fx.Rare);
        if (quitAfter >= Step.Tapped) fx.Slot(0).ButtonClicked();
        if (quitAfter >= Step.Ready) fx.Seconds(30 * 60);
        if (quitAfter >= Step.Opening)
        {
            fx.Slot(0).ButtonClicked();
            fx.Frames(2);
        }
        if (quitAfter >= Step.Landed)
        {
            Landed(fx);
            Tap(fx, 3);
        }
        if (quitAfter >= Step.OpenClip) Opened(fx);
        int paidBefore = fx.Gold_;

        ChestFixture after = fx.Restart(TapOpening);
        // Before opening, the chest is still in its slot and nothing has been paid, so it has to
        // be opened here.
        if (quitAfter < Step.Opening)
        {
            Assert.Equal(0, paidBefore);
            Assert.Same(after.Rare, after.Slot(0).ChestData);
            Assert.Equal(quitAfter >= Step.Ready ? State.ReadyToOpen : quitAfter == Step.Tapped ? State.OnCountdown : State.Idle,
                after.Slot(0).chestState);
            // The hour runs out a started timer; a chest that is still idle is tapped and gets its
            // own 30 minutes.
            after.Clock.Advance(TimeSpan.FromHours(1));
            after.Seconds(1);
            if (after.Slot(0).chestState == State.Idle) after.Slot(0).ButtonClicked();
            after.Seconds(30 * 60 + 1);
            after.Slot(0).ButtonClicked();
            after.Frames(2);
            after.OpeningScreen!._Buttons[0].OnClick.Raise();
        }
        else
        {
            // The slot is already empty from the opening step on. After Opening or Landed the
            // restart pays the chest and logs it as left unpaid; after OpenClip it was paid before
            // the quit, and no such line may appear.
            Assert.Null(after.Slot(0).ChestData);
            Assert.Equal(quitAfter == Step.OpenClip, after.Logs.TrueForAll(l => !l.Message.Contains("left unpaid", StringComparison.Ordinal)));
        }
        Assert.Equal(150, after.Gold_);
        Assert.Equal(3, after.Diamonds);

        // A second restart shows whether a record was left behind that would pay again.
        ChestFixture third = after.Restart(TapOpening);
        Assert.Equal(150, third.Gold_);
        Assert.Null(third.Slot(0).ChestData);
    }

    [Fact]
    public void A_random_share_draws_by_weight_without_repeats_in_picking_order()
    {
        var fx = new ChestFixture(setup: (_, s) => s.contentDropRates = true).Start();
        QXB_ChestData kind = ChestFixture.Kind("Share", 8, QXB_ChestsManager.Rarity.Common, 0);
        kind.Contents.Add(new ChestContent(fx.Gold, 1, "") { DropRate = 10 });
        kind.Contents.Add(new ChestContent(fx.Gold, 2, "") { DropRate = 0 });
        kind.Contents.Add(new ChestContent(fx.Gold, 3, "") { DropRate = 30 });
        kind.contentOpenAmount = 2;
        // The weights add up to 40. Draw 40 lands in the third entry's span, 10 to 40, and picks
        // 3; with 10 and 0 left, draw 10 picks the first.
        fx.Draws.Enqueue(40f);
        fx.Draws.Enqueue(10f);
        Assert.Equal([3, 1], fx.System.GetRandomContent(kind).ConvertAll(c => c.Amount));
        // Draw 10 still belongs to the first entry, as the upper bound counts. With 0 and 30 left,
        // draw 0 picks the entry of weight 0.
        fx.Draws.Enqueue(10f);
        fx.Draws.Enqueue(0f);
        Assert.Equal([1, 2], fx.System.GetRandomContent(kind).ConvertAll(c => c.Amount));
        // Asking for 5 of 3 gives all three: 1 + 2 + 3 = 6, with no draw queued.
        kind.contentOpenAmount = 5;
        fx.Drop(kind);
        fx.Slot(0).ButtonClicked();
        Assert.Equal(6, fx.Gold_);
    }

    [Fact]
    public void Payment_routes_through_the_reward_table_and_reports_a_missing_inventory()
    {
        var fx = new ChestFixture().Start();
        var stray = new quillmoor.itemdatabase.runtime.QXB_Item { Name = "Stray" };
        // Stray sits between the two known items, so a payment that stopped there would leave the
        // diamonds at 0.
        QXB_ChestData kind = ChestFixture.Kind("Mixed", 8, QXB_ChestsManager.Rarity.Common, 0, (fx.Gold, 5), (stray, 1), (fx.Diamond, 2));
        fx.System.GiveItemsToInventories(kind.Contents);
        Assert.Equal(5, fx.Gold_);
        Assert.Equal(2, fx.Diamonds);
        Assert.True(fx.Logged("Inventory not found for item: Stray"));
        Assert.Equal("Currency", kind.Contents[0].InventoryName);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void A_choice_confirms_only_at_its_number_and_pays_in_the_order_chosen(int toChoose)
    {
        var fx = new ChestFixture(setup: (_, s) => s.chooseRewards = true).Start();
        QXB_ChestData kind = ChestFixture.Kind("Pick", 8, QXB_ChestsManager.Rarity.Common, 0, (fx.Gold, 1), (fx.Gold, 10), (fx.Diamond, 4));
        kind.contentOpenAmount = toChoose;
        fx.Catalogue.ChestDatas.Add(kind);
        fx.Drop(kind);
        fx.Slot(0).ButtonClicked();
        RewardChoice choice = fx.System.CurrentChoice!;
        Assert.False(choice.Confirm());
        // With two to choose, the third toggle is refused and entries 0 and 2 stay; with one,
        // choosing entry 0 replaces entry 2.
        choice.Toggle(2);
        choice.Toggle(0);
        if (toChoose == 2)
        {
            choice.Toggle(1);
            Assert.Equal(2, choice.ChosenCount);
            Assert.True(choice.Confirm());
            Assert.Equal((1, 4), (fx.Gold_, fx.Diamonds));
        }
        else
        {
            Assert.Equal([true, false, false], choice.Chosen);
            Assert.True(choice.Confirm());
            Assert.Equal((1, 0), (fx.Gold_, fx.Diamonds));
        }
        Assert.False(choice.Confirm() && fx.Gold_ > 1);
    }
}
