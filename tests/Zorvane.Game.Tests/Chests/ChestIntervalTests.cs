/*
 * Drives a chest earned over several intervals, from the saved counter to the information screen
 * and the payout. Bonus starts a fixture named B whose group holds one chest kind, or restarts an
 * earlier fixture with the same setup. Report moves the counter, asks for the information screen,
 * lets its fill run and hands back the screen's assigner. The tests then raise buttons by their
 * place in the assigner's lists and read gold, diamonds, slots and store keys.
 */
using quillmoor.chestsytem.runtime;
using Zorvane.Engine;
using State = quillmoor.chestsytem.runtime.QXB_ChestSlot.ChestState;

namespace Zorvane.Game.Tests.Chests;

public class ChestIntervalTests
{
    /// <summary>
    /// The order of adding is what the tests rely on, as they address parts by index: _Texts[1]
    /// takes the percentage, _Buttons[0] is continue, _Buttons2[1] pays through a video and
    /// _Objects2[2] is active once the chest is ready. Putting a part in the middle of a list
    /// shifts these.
    /// </summary>
    private static SceneObject InfoTemplate()
    {
        var root = new SceneObject("Info");
        root.Rect();
        QXB_ChestUIAssigner ui = root.AddComponent<QXB_ChestUIAssigner>();
        SceneObject C(string n)
        {
            var o = new SceneObject(n);
            o.Transform.SetParent(root.Transform, keepWorld: false);
            o.Rect();
            return o;
        }
        for (int i = 0; i < 3; i++) ui._Texts.Add(C("Text" + i).AddComponent<Text>());
        for (int i = 0; i < 2; i++) ui._Images.Add(C("Image" + i).AddComponent<Image>());
        ui._Objects.Add(C("Continue"));
        ui._Buttons.Add(C("ContinueButton").AddComponent<Button>());
        for (int i = 0; i < 3; i++) ui._Objects2.Add(C("Open" + i));
        for (int i = 0; i < 2; i++) ui._Buttons2.Add(C("OpenButton" + i).AddComponent<Button>());
        for (int i = 0; i < 3; i++) ui._Objects3.Add(C("More" + i));
        return root;
    }

    private static SceneObject LoseTemplate()
    {
        var root = new SceneObject("Lose");
        root.Rect();
        QXB_ChestUIAssigner ui = root.AddComponent<QXB_ChestUIAssigner>();
        root.AddComponent<QXB_ChestSystemAdIntegration>();
        var b = new SceneObject("Decline");
        b.Transform.SetParent(root.Transform, keepWorld: false);
        ui._Buttons.Add(b.AddComponent<Button>());
        return root;
    }

    /// <summary>
    /// The name B is the prefix of the store keys read below, such as 'B Chest Interval Index'.
    /// Restart gets the same Setup, so a reload runs under the interval settings the state was
    /// saved with.
    /// </summary>
    private static ChestFixture Bonus(ChestFixture? before = null)
    {
        void Setup(ChestFixture f, QXB_ChestSystem s)
        {
            f.World.Assets.Register("Info", InfoTemplate());
            f.World.Assets.Register("Lose", LoseTemplate());
            f.Group.PossibleChests.Clear();
            f.Group.PossibleChests.Add(f.Bonus);
            s.intervalBased = true;
            s.spawnIntervalChangeInfoOnNewInterval = false;
            // Two slots and no temporary one let a third kept chest meet a full row.
            s.maxDefaultSlotsNumber = 2;
            s.maxTemporarySlotsNumber = 0;
            s.IntervalChangeInfoPrefab = new AssetReference("Info");
            s.IntervalChestYouWillLosePrefab = new AssetReference("Lose");
            s.chestIntervalInfoAutoDestroy = true;
            s.destroySlottedIntervalChestAfterTimeInMinutes = 1440;
        }
        return before is null ? new ChestFixture(setup: Setup, name: "B").Start() : before.Restart(Setup);
    }

    /// <summary>
    /// Without set the counter goes up by one and value is ignored; with set it jumps to value. The
    /// screen must exist two frames after the request, or the null-forgiving read throws.
    /// </summary>
    private static QXB_ChestUIAssigner Report(ChestFixture fx, bool set = false, int value = 0)
    {
        if (set) fx.System.SetChestInterval(value);
        else fx.System.IncreaseChestInterval();
        fx.System.InitializeIntervalBasedChest();
        fx.Frames(2);
        QXB_ChestUIAssigner info = fx.System.SpawnedIntervalChangeInfo!.GetComponent<QXB_ChestUIAssigner>()!;
        // Longer than the fill lasts, so that the returned screen shows its end state and its
        // buttons can be raised.
        fx.World.RunFor(2.2f, ChestFixture.Frame);
        return info;
    }

    // A saved interval counter outside 0 to the most intervals a chest may need: one warning, the counter as it was.
    [Theory]
    [InlineData("1000000")]
    [InlineData("-1")]
    [InlineData("x")]
    public void A_saved_interval_index_out_of_range_is_one_warning_and_not_used(string stored)
    {
        var fx = Bonus();
        Report(fx);
        Assert.Equal(1, fx.Store.GetInt("B Chest Interval Index", -9));
        // The numbers go in as integers, one above and one below the range; x fails to parse and
        // goes in as a string under a key that normally holds an integer.
        if (int.TryParse(stored, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)) fx.Store.SetInt("B Chest Interval Index", n);
        else fx.Store.SetString("B Chest Interval Index", stored);

        ChestFixture after = Bonus(fx);

        Assert.InRange(after.System.currentChestIntervalIndex, 0, QXB_ChestDataRemoteReader.MaxIntervals);
        Assert.Single(after.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("'B Chest Interval Index'", StringComparison.Ordinal));
        Report(after);
        Assert.InRange(after.Store.GetInt("B Chest Interval Index", -9), 0, 3);
    }

    [Fact]
    public void Three_reports_fill_a_three_interval_chest_a_third_at_a_time()
    {
        // Percentages are cut to whole numbers: 1/3 gives 33 and 2/3 gives 66, and each fill
        // starts where the one before ended.
        var fx = Bonus();
        var fills = new List<(int, int)>();
        string? text = null;
        for (int i = 0; i < 3; i++)
        {
            QXB_ChestUIAssigner info = Report(fx);
            fills.Add(fx.System.LastIntervalFill);
            text = info._Texts[1].Content;
        }
        Assert.Equal([(0, 33), (33, 66), (66, 100)], fills);
        Assert.Equal("100%", text);
        QXB_ChestUIAssigner ready = fx.System.SpawnedIntervalChangeInfo!.GetComponent<QXB_ChestUIAssigner>()!;
        Assert.True(ready._Objects2[2].ActiveSelf);
        Assert.True(ready._Objects[0].ActiveSelf); // continue keeps a free chest for later
        // This click alone pays, with no separate RVSuccesful call, and afterwards neither the
        // current chest nor its saved id may remain.
        ready._Buttons2[1].OnClick.Raise();
        Assert.Equal((300, 15), (fx.Gold_, fx.Diamonds));
        Assert.Null(fx.System.currentIntervalChest);
        Assert.False(fx.Store.HasKey("B Interval Chest ID"));
    }

    /// <summary>The information screens now in the scene.</summary>
    private static List<SceneObject> InfoScreens(ChestFixture fx) =>
        fx.World.FindAll<QXB_ChestUIAssigner>(includeInactive: true).Select(u => u.SceneObject).Where(o => o.Name.StartsWith("Info", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_new_screen_replaces_a_ready_one_left_standing_and_one_replaced_mid_fill_never_finishes()
    {
        var fx = Bonus();
        for (int i = 0; i < 3; i++) Report(fx);
        SceneObject ready = Assert.Single(InfoScreens(fx));

        // Wins without an answer: each brings a ready screen in place of the last, the second before the first's
        // fill has ended.
        Report(fx);
        Assert.False(ready.Exists);
        SceneObject second = Assert.Single(InfoScreens(fx));
        // Report would run the fill to its end, so its steps are written out here: after two
        // frames the next win arrives while midFill is still filling.
        fx.System.IncreaseChestInterval();
        fx.System.InitializeIntervalBasedChest();
        fx.Frames(2);
        SceneObject midFill = fx.System.SpawnedIntervalChangeInfo!;
        fx.System.IncreaseChestInterval();
        fx.System.InitializeIntervalBasedChest();
        fx.Frames(2);
        fx.World.RunFor(2.2f, ChestFixture.Frame);
        Assert.False(second.Exists);
        Assert.False(midFill.Exists);
        SceneObject last = Assert.Single(InfoScreens(fx));
        Assert.Same(last, fx.System.SpawnedIntervalChangeInfo);

        // The one standing is whole: its video pays the chest once.
        QXB_ChestUIAssigner ui = last.GetComponent<QXB_ChestUIAssigner>()!;
        Assert.True(ui._Objects2[2].ActiveSelf);
        ui._Buttons2[1].OnClick.Raise();
        // Six wins have been reported by now, yet one chest is paid.
        Assert.Equal((300, 15), (fx.Gold_, fx.Diamonds));
        Assert.Null(fx.System.currentIntervalChest);
    }

    [Fact]
    public void A_count_past_the_need_starts_the_fill_at_the_last_step()
    {
        // The count is held to the need before the step is taken: 5 of 3 counts as 3, so the fill
        // runs from (3 - 1) / 3 to 3 / 3.
        Assert.Equal((2f / 3f, 1f), QXB_ChestSystem.IntervalFill(5, 3));
        var fx = Bonus();
        Report(fx);
        Report(fx, set: true, value: 9);
        Report(fx, set: true, value: 12);
        Assert.Equal((66, 100), fx.System.LastIntervalFill);
    }

    [Fact]
    public void Continuing_slots_the_chest_on_a_24_hour_keeping_time_that_turns_red_and_survives_a_restart()
    {
        var fx = Bonus();
        QXB_ChestUIAssigner info = Report(fx);
        info = Report(fx);
        info = Report(fx);
        // The third report has made the chest ready, and continue moves it into slot 0 with its 24
        // hours running.
        info._Buttons[0].OnClick.Raise();
        fx.Frames(2);
        QXB_ChestSlot slot = fx.Slot(0);
        Assert.Same(fx.Bonus, slot.ChestData);
        Assert.Equal(State.OnCountdown, slot.chestState);
        Assert.Equal("24:00:00", slot.countdownText!.Content);
        fx.Seconds(2);
        Assert.Equal("23:59:58", slot.countdownText.Content);

        ChestFixture later = Bonus(fx);
        Assert.Equal(State.OnCountdown, later.Slot(0).chestState);
        // 19.3 hours are 19:18:00, which leaves a little under 4:42 of the 24 hours, low enough
        // for the red text.
        later.Clock.Advance(TimeSpan.FromHours(19.3));
        later.Seconds(1);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), later.Slot(0).countdownText!.Color);

        // Together 24.3 hours have passed, so the chest has expired during the absence, and the
        // restart must empty the slot and delete its key.
        later.Clock.Advance(TimeSpan.FromHours(5));
        ChestFixture gone = Bonus(later);
        Assert.Null(gone.Slot(0).ChestData);
        Assert.False(gone.Store.HasKey("B Chest Slots 0 chestDataID"));
    }

    [Fact]
    public void With_every_slot_full_continue_shows_the_lose_screen_and_declining_loses_the_chest()
    {
        var fx = Bonus();
        // Rounds 0 and 1 fill the two slots; round 2 earns a chest that has nowhere to go.
        for (int round = 0; round < 3; round++)
        {
            QXB_ChestUIAssigner info = null!;
            for (int i = 0; i < 3; i++) info = Report(fx);
            if (round == 2)
            {
                info._Buttons[0].OnClick.Raise();
                fx.Frames(2);
                QXB_ChestUIAssigner? lose = fx.World.FindAll<QXB_ChestUIAssigner>().Find(u => u.SceneObject.Name.StartsWith("Lose", StringComparison.Ordinal));
                Assert.NotNull(lose);
                lose!._Buttons[0].OnClick.Raise();
                fx.Frames(2);
                Assert.Equal(0, fx.Gold_);
                Assert.Equal(0, fx.System.currentChestIntervalIndex);
                // A video finishing after the refusal finds no offer left to pay.
                fx.System.RVSuccesful();
                Assert.Equal(0, fx.Gold_);
            }
            else
            {
                info._Buttons[0].OnClick.Raise();
                fx.Frames(2);
            }
        }
        Assert.Equal(2, fx.System.allChests.Count);
        Report(fx);
        Assert.Equal(1, fx.System.currentChestIntervalIndex);
    }

    [Fact]
    public void A_slotted_interval_chest_opens_only_through_a_video()
    {
        var fx = Bonus();
        for (int i = 0; i < 3; i++) Report(fx);
        fx.System.SpawnedIntervalChangeInfo!.GetComponent<QXB_ChestUIAssigner>()!._Buttons[0].OnClick.Raise();
        fx.Frames(2);
        // Set by hand to skip the wait. Even in the ready state a tap merely caches an offer for
        // slot 0; the 300 gold arrives with RVSuccesful.
        fx.Slot(0).chestState = State.ReadyToOpen;
        fx.Slot(0).ButtonClicked();
        Assert.Equal(0, fx.Gold_);
        Assert.Equal(0, fx.System.CachedRVChestSlotIndex);
        fx.System.RVSuccesful();
        Assert.Equal(300, fx.Gold_);
    }
}
