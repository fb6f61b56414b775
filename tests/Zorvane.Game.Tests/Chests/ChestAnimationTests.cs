/*
 * Exercises the animated side of the chest system: the slotting animation that works on copies of
 * the slots, the panel with its thumbnail, openings played outside the system and the keeping time
 * of interval chests. Templates are built in code and registered in the ChestFixture setup
 * callback, which runs before the system's object is activated, because the system finds them by
 * asset key. The tests then drop chests, tap slots and run frames, and read back slot states,
 * events, pictures and inventory amounts.
 */
using System.Numerics;
using quillmoor.chestsytem.runtime;
using Zorvane.Engine;
using State = quillmoor.chestsytem.runtime.QXB_ChestSlot.ChestState;

namespace Zorvane.Game.Tests.Chests;

public class ChestAnimationTests
{
    private static SceneObject SlottingTemplate()
    {
        var root = new SceneObject("Slotting");
        root.Rect();
        root.AddComponent<QXB_ChestSlottingAnimControl>();
        return root;
    }

    [Fact]
    public void Slotting_sets_up_once_runs_the_spread_completion_per_copy_and_flies_once()
    {
        var fx = new ChestFixture(setup: (f, s) =>
        {
            f.World.Assets.Register("Slotting", SlottingTemplate());
            // Four default and no temporary slots, so the animation has exactly four copies to
            // make.
            s.maxDefaultSlotsNumber = 4;
            s.maxTemporarySlotsNumber = 0;
            s.useInternalSlottingAnims = true;
            s.slottingAnimPrefab = new AssetReference("Slotting");
        }).Start();
        int spreadEvents = 0;
        fx.Drop(fx.Common);
        QXB_ChestSlottingAnimControl anim = fx.System.slottingAnimControl!;
        // Attached after the drop has already created the animation. The spread ends later, within
        // the three seconds run below, so all four completions are still counted.
        anim.OnPhase2Open.AddListener(_ => spreadEvents++);
        Assert.Equal(4, anim.currentAllSlots.Count);
        Assert.All(anim.currentAllSlots, c => Assert.True(c.forSlottingAnim));
        // A second Init on a running animation has to be ignored: InitCount stays 1, otherwise the
        // chest would fly twice.
        anim.Init(QXB_ChestSlottingAnimControl.SlotsType.Phase2, fx.System.chestSlotScripts, fx.System, [], 0, null, null);
        Assert.Equal(1, anim.InitCount);
        fx.World.RunFor(3f, ChestFixture.Frame);
        Assert.Equal(4, spreadEvents);
        Assert.Equal(State.Idle, fx.Slot(0).chestState);
        // The animation only moves copies, so the real slot must end up holding the chest, and its
        // ID must have reached the store.
        Assert.Same(fx.Common, fx.Slot(0).ChestData);
        Assert.True(fx.Store.HasKey("A Chest Slots 0 chestDataID"));
    }

    [Fact]
    public void The_copy_that_receives_the_chest_is_not_set_up_from_its_real_slot()
    {
        var fx = new ChestFixture(setup: (f, s) =>
        {
            f.World.Assets.Register("Slotting", SlottingTemplate());
            s.maxTemporarySlotsNumber = 0;
        }).Start();
        fx.Drop(fx.Common);
        // Common needs five minutes, so this tap starts a countdown and gives slot 0 a scheduled
        // time that its copy can take over.
        fx.Slot(0).ButtonClicked();
        fx.Slot(1).chestState = State.Empty;
        SceneObject obj = fx.World.Instantiate(SlottingTemplate());
        QXB_ChestSlottingAnimControl anim = obj.GetComponent<QXB_ChestSlottingAnimControl>()!;
        anim.Init(QXB_ChestSlottingAnimControl.SlotsType.Phase2, fx.System.chestSlotScripts, fx.System, [], 1, null, null);
        Assert.Equal(fx.Slot(0).chestScheduledTime, anim.CopyAt(0)!.chestScheduledTime);
        // The copy shares the schedule and the countdown state but runs no timer of its own; the
        // countdown stays with the real slot.
        Assert.Null(anim.CopyAt(0)!.timerCoroutine);
        Assert.Equal(State.OnCountdown, anim.CopyAt(0)!.chestState);
        Assert.NotSame(fx.Slot(1), anim.CopyAt(1));
    }

    /// <summary>
    /// The lists are read by position, so the order of the Add calls matters: the thumbnail's chest
    /// picture, for example, is reached as _UIAssigners[0]._Images[2].
    /// </summary>
    private static SceneObject PanelTemplate()
    {
        var root = new SceneObject("Panel");
        root.Rect();
        QXB_ChestUIAssigner ui = root.AddComponent<QXB_ChestUIAssigner>();
        SceneObject C(SceneObject parent, string n)
        {
            var o = new SceneObject(n);
            o.Transform.SetParent(parent.Transform, keepWorld: false);
            o.Rect();
            return o;
        }
        ui._Images.Add(C(root, "Bg").AddComponent<Image>());
        SceneObject grid = C(root, "Grid");
        grid.AddComponent<GridLayoutGroup>().CellSize = new Vector2(100f, 100f);
        ui._Objects3.Add(grid);
        ui._Objects3.Add(C(root, "Closed"));
        // Five open positions cover the fixture's three default and two temporary slots.
        for (int i = 0; i < 5; i++) ui._Transforms.Add(C(root, "Open" + i).Transform);
        SceneObject thumbObj = C(root, "Thumb");
        QXB_ChestUIAssigner thumb = thumbObj.AddComponent<QXB_ChestUIAssigner>();
        thumb._Objects.Add(C(thumbObj, "Face"));
        for (int i = 0; i < 3; i++) thumb._Images.Add(C(thumbObj, "I" + i).AddComponent<Image>());
        ui._UIAssigners.Add(thumb);
        return root;
    }

    [Fact]
    public void The_thumbnail_shows_the_first_occupied_slot_and_a_close_during_an_opening_ends_closed()
    {
        var fx = new ChestFixture(setup: (f, s) =>
        {
            f.World.Assets.Register("Panel", PanelTemplate());
            s.useSlotsOpenCloseAnim = true;
            s.slotsOpenCloseUIAssignerPrefab = new AssetReference("Panel");
            s.slotsOpenAnimOptions = new AnimOptions { Duration = 0.3f, Delay = 0.1f };
            s.slotsCloseAnimOptions = new AnimOptions { Duration = 0.2f };
        }).Start();
        fx.Frames(10);
        Image picture = fx.System.spawnedSlotsOpenCloseUIAssigner!._UIAssigners[0]._Images[2];
        Assert.False(picture.IsEnabled);
        fx.Drop(fx.Rare);
        fx.Drop(fx.Common);
        Assert.True(picture.IsEnabled);
        // Rare was dropped first and sits in slot 0, Common in slot 1; the thumbnail keeps showing
        // the lower slot.
        Assert.Same(fx.Rare.StateSprite(0), picture.Sprite);

        fx.System.OpenPanel();
        fx.Frames(3);
        // Three frames are 0.05 s, still inside the opening's 0.1 s delay, so the close arrives
        // while the opening is under way and must win.
        fx.System.ClosePanel();
        fx.World.RunFor(2f, ChestFixture.Frame);
        Assert.False(fx.System.isOpen);
        // Opening again shows that the interrupted run left nothing behind that blocks the panel
        // or misplaces the slots.
        fx.System.OpenPanel();
        fx.World.RunFor(2f, ChestFixture.Frame);
        Assert.True(fx.System.isOpen);
        Assert.Equal(fx.System.slotsOpenCloseTransforms[1].Position, fx.Slot(1).Transform.Position);
    }

    [Fact]
    public void Settings_that_would_pay_nothing_are_reported_and_chests_pay_when_they_open()
    {
        var fx = new ChestFixture(setup: (_, s) => s.useExternalAnimForChestOpening = true).Start();
        Assert.True(fx.Logged("the outside opening has no listener"));
        // Instant has a timer of 0 minutes, so a single tap opens it. With no listener to report
        // completion, the 10 Gold must be paid at the opening itself.
        fx.Drop(fx.Instant);
        fx.Slot(0).ButtonClicked();
        Assert.Equal(10, fx.Gold_);
    }

    [Fact]
    public void An_outside_opening_with_a_listener_is_paid_when_it_reports_done()
    {
        var seen = new List<List<string>>();
        var fx = new ChestFixture(setup: (_, s) =>
        {
            s.useExternalAnimForChestOpening = true;
            s.ChestContentsForExternalAnim.AddListener((t, _) => seen.Add(t.Item1));
        }).Start();
        fx.Drop(fx.Rare);
        // Rare takes 30 minutes: the first tap starts the countdown, the second asks for the
        // video, and RVSuccesful reports it as watched, which opens the chest.
        fx.Slot(0).ButtonClicked();
        fx.Slot(0).ButtonClicked();
        fx.System.RVSuccesful();
        Assert.Equal([["Gold", "Diamond"]], seen);
        Assert.Equal(0, fx.Gold_);
        fx.System.ExternalOpeningCompleted();
        // Reporting completion twice must pay once: 150 Gold and 3 Diamonds, not 300 and 6.
        fx.System.ExternalOpeningCompleted();
        Assert.Equal((150, 3), (fx.Gold_, fx.Diamonds));
    }

    [Fact]
    public void A_ten_minute_keeping_time_turns_red_at_two_minutes_left()
    {
        var fx = new ChestFixture(setup: (f, s) =>
        {
            s.intervalBased = true;
            s.destroySlottedIntervalChestAfterTimeInMinutes = 10;
            s.maxTemporarySlotsNumber = 0;
        }).Start();
        fx.System.CheckSlotsAndTryToAssign(fx.Bonus, false);
        QXB_ChestSlot slot = fx.Slot(0);
        Assert.Equal("00:10:00", slot.countdownText!.Content);
        // 600 - 479 leaves 121 seconds, one short of the red threshold; the next second makes it
        // 120 and the text turns red.
        fx.Seconds(479);
        Assert.NotEqual(new Color(1f, 0f, 0f, 1f), slot.countdownText.Color);
        fx.Seconds(1);
        Assert.Equal("00:02:00", slot.countdownText.Content);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), slot.countdownText.Color);
        // Brings the total to 601 seconds, past the ten minutes, so the chest is gone and the slot
        // is free again.
        fx.Seconds(121);
        Assert.Null(slot.ChestData);
        Assert.Equal(State.Empty, slot.chestState);
    }
}
