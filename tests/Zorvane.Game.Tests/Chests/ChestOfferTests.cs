/*
 * Pins the rules of the video offer: a tap on a slot can store an offer in the system,
 * CachedRVChestSlotIndex names its slot, and RVSuccesful redeems what is stored at that moment.
 * The tests make an offer, change the slot, screen or chest behind it, then redeem it and check
 * gold, slot state and log. The last two cover doubling on the opening screen and opening several
 * chests together.
 */
using quillmoor.chestsytem.runtime;
using Zorvane.Engine;
using ChestContent = quillmoor.chestsytem.runtime.Content;
using State = quillmoor.chestsytem.runtime.QXB_ChestSlot.ChestState;

namespace Zorvane.Game.Tests.Chests;

public class ChestOfferTests
{
    [Fact]
    public void The_latest_offer_wins_closing_its_screen_keeps_it_and_nothing_pending_does_nothing()
    {
        var fx = new ChestFixture().Start();
        fx.System.RVSuccesful();
        fx.Drop(fx.Common);
        fx.Drop(fx.Rare);
        // The first tap starts the countdown and the second, on a chest already counting, makes
        // the offer; slot 1 needs one tap because another chest is counting.
        fx.Slot(0).ButtonClicked();
        fx.Slot(0).ButtonClicked();
        fx.Slot(1).ButtonClicked();
        fx.Frames(2);
        Assert.Equal(1, fx.System.CachedRVChestSlotIndex);
        fx.System.SpawndeRVOfferScreenUIAssigner!._Buttons[0].OnClick.Raise();
        fx.Frames(1);
        fx.System.RVSuccesful();
        Assert.Equal(State.Empty, fx.Slot(1).chestState);
        Assert.Equal(State.OnCountdown, fx.Slot(0).chestState);
        // 150 is Rare alone; Common holds 60, which would show up here had its replaced offer been
        // paid too.
        Assert.Equal(150, fx.Gold_);
        fx.System.RVSuccesful();
        Assert.Equal(150, fx.Gold_);
    }

    [Fact]
    public void The_offer_screen_counts_the_slot_down()
    {
        var fx = new ChestFixture().Start();
        fx.Drop(fx.Common);
        fx.Slot(0).ButtonClicked();
        fx.Slot(0).ButtonClicked();
        fx.Frames(1);
        fx.Seconds(3);
        Text countdown = fx.System.SpawndeRVOfferScreenUIAssigner!._Texts[0];
        Assert.True(countdown.SceneObject.ActiveInHierarchy);
        Assert.Equal("00:04:57", countdown.Content);
    }

    /// <summary>
    /// Refilled puts the same kind back in the slot, so a check of the kind alone would not tell
    /// the two chests apart.
    /// </summary>
    public enum Stale { Opened, Refilled }

    [Theory]
    [InlineData(Stale.Opened)]
    [InlineData(Stale.Refilled)]
    public void A_chest_offer_whose_slot_lost_that_chest_pays_nothing(Stale how)
    {
        var fx = new ChestFixture().Start();
        fx.Drop(fx.Instant);
        fx.Drop(fx.Common);
        fx.Slot(1).ButtonClicked();
        fx.Slot(0).ButtonClicked(); // another counts down: an offer for slot 0's chest
        Assert.Equal(0, fx.System.CachedRVChestSlotIndex);
        fx.Slot(0).ReadyToOpenChestClicked(fx.Instant);
        Assert.Equal(10, fx.Gold_);
        if (how == Stale.Refilled) fx.Drop(fx.Instant);
        fx.System.RVSuccesful();
        Assert.Equal(10, fx.Gold_);
        // -2 is the index with nothing pending; 0 and up name a slot.
        Assert.Equal(-2, fx.System.CachedRVChestSlotIndex);
        Assert.True(fx.Logged("the offer pays nothing"));
    }

    [Fact]
    public void A_slot_offer_whose_slot_is_no_longer_locked_pays_nothing_and_the_last_slot_makes_no_more()
    {
        var fx = new ChestFixture().Start();
        fx.Slot(3).ButtonClicked();
        fx.System.RVSuccesful();
        fx.Frames(2);
        Assert.Equal(5, fx.System.chestSlotScripts.Count);
        QXB_ChestSlot last = fx.Slot(4);

        last.ButtonClicked();
        // Unlocks the slot while its offer is pending; redeeming must then leave its timer at
        // zero.
        last.isActive = true;
        fx.System.RVSuccesful();
        Assert.True(fx.Logged("no longer locked"));
        Assert.Equal(TimeSpan.Zero, last.slotTimeSpan);

        last.isActive = false;
        last.ButtonClicked();
        fx.System.RVSuccesful();
        fx.Frames(2);
        Assert.True(last.isActive);
        Assert.Equal(TimeSpan.FromMinutes(30), last.slotTimeSpan);
        // Unlocking slot 3 added a fifth slot, but unlocking that last one adds no sixth.
        Assert.Equal(5, fx.System.chestSlotScripts.Count);
    }

    [Fact]
    public void Doubling_pays_twice_once_and_leaves_the_kind_untouched()
    {
        var fx = new ChestFixture(setup: (_, s) =>
        {
            s.useInternalAnimForChestOpening = true;
            s.useInternalAnimForRewards = true;
            s.chestOpeningAnimPrefab = new AssetReference("Opening");
        }).Start();
        fx.Drop(fx.Instant);
        fx.Slot(0).ButtonClicked();
        fx.Frames(2);
        fx.OpeningScreen!.GetComponent<QXB_ChestOpeningAnimControl>()!.SetCanClick();
        fx.OpeningScreen.GetComponent<QXB_ChestOpeningAnimControl>()!.ChestOpened();
        fx.Frames(3);
        QXB_ChestUIAssigner screen = fx.OpeningScreen!;
        screen.GetComponent<QXB_ChestSystemAdIntegration>()!.RVSuccesful();
        Assert.Equal(20, fx.Gold_);
        // Closing the screen and a further video come after the doubled payment, and neither may
        // add to it.
        screen._Buttons[0].OnClick.Raise();
        fx.System.RVSuccesful();
        Assert.Equal(20, fx.Gold_);
        // Doubling the amount in the kind itself would raise the payout of later chests of that
        // kind.
        Assert.Equal(10, fx.Instant.Contents[0].Amount);
    }

    [Fact]
    public void Open_all_merges_contents_by_name_in_first_seen_order_and_skips_lost_chests()
    {
        var fx = new ChestFixture(setup: (_, s) =>
        {
            s.multipleSelection = true;
            s.maxSelectAmount = 1;
            s.sequentialChestDropping = true;
        }).Start();
        Assert.Empty(QXB_ChestSystem.MergeContents([]));
        List<ChestContent> merged = QXB_ChestSystem.MergeContents([fx.Rare, fx.Common, fx.Bonus]);
        Assert.Equal(["Gold", "Diamond"], merged.ConvertAll(c => c.Name));
        // Gold is 150 + 60 + 300 and diamonds are 3 + 15, as Common has none.
        Assert.Equal([510, 18], merged.ConvertAll(c => c.Amount));

        fx.System.ResetMultipleSelectionChest();
        fx.Drop(fx.Instant);
        fx.Drop(fx.Instant);
        fx.Drop(fx.Instant);
        foreach (int i in new[] { 0, 1, 2 })
        {
            fx.Slot(i).chestState = State.ReadyToOpen;
        }
        fx.Slot(0).ButtonClicked();
        Assert.Equal(10, fx.Gold_);
        // The limit of one chest is used up by slot 0, so this tap caches the two other ready
        // chests for a video.
        fx.Slot(1).ButtonClicked();
        Assert.Equal(2, fx.System.cachedRVSelectionChests.Count);
        // With one of the two gone, the video pays 10 on top of the first 10.
        fx.Slot(2).RemoveChest(fx.Instant);
        fx.System.RVSuccesful();
        Assert.Equal(20, fx.Gold_);
        Assert.True(fx.Logged("is skipped"));
    }
}
