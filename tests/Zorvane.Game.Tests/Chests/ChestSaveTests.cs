/*
 * Checks what the slots write to the preferences store and what a restarted fixture makes of it. A
 * typical test brings slots into a known state, reads or alters keys that start with 'A Chest
 * Slots', perhaps moves the clock, and calls Restart to load the same store again. Schedules are
 * saved as end times in UTC, so the remaining time is worked out anew on loading. Broken values
 * fall back to a full timer or an empty slot.
 */
using quillmoor.chestsytem.runtime;
using Zorvane.Engine;
using State = quillmoor.chestsytem.runtime.QXB_ChestSlot.ChestState;

namespace Zorvane.Game.Tests.Chests;

public class ChestSaveTests
{
    [Fact]
    public void Each_slot_kind_writes_its_keys_and_empty_slots_delete_theirs()
    {
        var fx = new ChestFixture().Start();
        fx.Drop(fx.Common);
        fx.Drop(fx.Rare);
        fx.Slot(0).ButtonClicked();
        PreferencesStore s = fx.Store;
        Assert.Equal(4, s.GetInt("A Chest Slots Count", -1));
        // Common has id 0, so the default of -1 is what tells a saved value from a missing key.
        Assert.Equal(0, s.GetInt("A Chest Slots 0 chestDataID", -1));
        Assert.Equal(1, s.GetInt("A Chest Slots 0 isOccupied", -1));
        // 2 is OnCountdown, the state after the tap; the untouched Rare below is saved as 1, Idle,
        // and gets no schedule until it starts.
        Assert.Equal(2, s.GetInt("A Chest Slots 0 chestState", -1));
        Assert.Equal("00:05:00", s.GetString("A Chest Slots 0 chestTimeSpan"));
        Assert.Equal("2026-03-01T12:05:00.0000000Z", s.GetString("A Chest Slots 0 chestScheduledTime"));
        Assert.Equal(1, s.GetInt("A Chest Slots 1 chestState", -1));
        Assert.False(s.HasKey("A Chest Slots 1 chestScheduledTime"));
        // Slot 2 is empty and slot 3 locked; for both, the absence of these keys is the saved
        // form.
        foreach (string k in new[] { "chestDataID", "isOccupied", "chestState", "isActive", "slotTimeSpan" })
        {
            Assert.False(s.HasKey("A Chest Slots 2 " + k));
            Assert.False(s.HasKey("A Chest Slots 3 " + k));
        }

        fx.Slot(3).ButtonClicked();
        fx.System.RVSuccesful();
        fx.Frames(2);
        Assert.Equal(5, s.GetInt("A Chest Slots Count", -1));
        Assert.Equal(1, s.GetInt("A Chest Slots 3 isActive", -1));
        Assert.Equal(1800, s.GetInt("A Chest Slots 3 slotTimeSpan", -1));
        Assert.Equal("2026-03-01T12:30:00.0000000Z", s.GetString("A Chest Slots 3 slotScheduledTime"));
        Assert.False(s.HasKey("A Chest Slots 3 chestDataID"));
    }

    /// <summary>
    /// The first two move the clock on past the timers; the last two make the saved end lie further
    /// off than a whole timer, once by turning the clock back and once by rewriting the store.
    /// </summary>
    public enum Case { SixHoursOn, FortyMinutesOn, BackTwoDays, SavedInFuture }

    [Theory]
    [InlineData(Case.SixHoursOn)]
    [InlineData(Case.FortyMinutesOn)]
    [InlineData(Case.BackTwoDays)]
    [InlineData(Case.SavedInFuture)]
    public void A_restart_counts_the_time_away_and_never_more_than_a_full_timer(Case change)
    {
        var fx = new ChestFixture().Start();
        fx.Drop(fx.Rare);
        fx.Slot(0).ButtonClicked();
        fx.Slot(3).ButtonClicked();
        fx.System.RVSuccesful();
        fx.Frames(2);
        fx.Seconds(60);
        if (change == Case.SavedInFuture)
        {
            fx.Store.SetString("A Chest Slots 0 chestScheduledTime", "2026-03-09T12:00:00.0000000Z");
            fx.Store.SetString("A Chest Slots 3 slotScheduledTime", "2026-03-09T12:00:00.0000000Z");
        }
        fx.Clock.Advance(change switch
        {
            Case.SixHoursOn => TimeSpan.FromHours(6),
            Case.FortyMinutesOn => TimeSpan.FromMinutes(40),
            Case.BackTwoDays => TimeSpan.FromHours(-48),
            _ => TimeSpan.Zero,
        });

        ChestFixture after = fx.Restart();
        QXB_ChestSlot chest = after.Slot(0);
        switch (change)
        {
            case Case.SixHoursOn:
                Assert.Equal(State.ReadyToOpen, chest.chestState);
                break;
            // With the 60 seconds above, 41 minutes have gone by, so the 30-minute temporary slot
            // has run out as well: it is locked again and the fifth slot is gone.
            case Case.FortyMinutesOn:
                Assert.Equal(State.ReadyToOpen, chest.chestState);
                Assert.Equal(4, after.System.chestSlotScripts.Count);
                Assert.False(after.Slot(3).isActive);
                Assert.False(after.Slot(3).isDefaultSlot);
                break;
            default:
                // Two days back, for example, the saved end is more than 48 hours away; it is cut
                // to 30 minutes, and the cut schedule is saved again so that the next load starts
                // from it.
                Assert.Equal(State.OnCountdown, chest.chestState);
                Assert.Equal("00:30:00", chest.countdownText!.Content);
                Assert.Equal(after.Clock.Now.UtcDateTime.AddMinutes(30), chest.chestScheduledTime);
                Assert.Equal(TimeSpan.FromMinutes(30), after.Slot(3).slotTimeSpan);
                Assert.Equal(TimeText(after.Clock.Now.UtcDateTime.AddMinutes(30)), after.Store.GetString("A Chest Slots 0 chestScheduledTime"));
                break;
        }
    }

    /// <summary>
    /// Matches the stored form: round-trip format, with seven decimals and a Z for a UTC time,
    /// whatever the culture.
    /// </summary>
    private static string TimeText(DateTime utc) => utc.ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void An_unreadable_time_restarts_the_chest_on_a_full_timer_logged_once()
    {
        var fx = new ChestFixture().Start();
        fx.Drop(fx.Common);
        fx.Slot(0).ButtonClicked();
        fx.Seconds(100);
        fx.Store.SetString("A Chest Slots 0 chestScheduledTime", "01/03/2026 12:05:00 nonsense");
        ChestFixture after = fx.Restart();
        Assert.Equal(State.OnCountdown, after.Slot(0).chestState);
        // The 3:20 really left cannot be known from the text, so the timer starts over at five
        // minutes.
        Assert.Equal("00:05:00", after.CountdownText(0));
        Assert.Single(after.Logs, l => l.Message.Contains("cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// 42 is no known id beside a valid state, and 7 no known state beside a valid id; either is
    /// enough to empty the slot.
    /// </summary>
    [Theory]
    [InlineData(42, 1)]
    [InlineData(0, 7)]
    public void An_unknown_id_or_state_leaves_an_empty_slot_and_deletes_its_keys(int id, int state)
    {
        var fx = new ChestFixture().Start();
        fx.Drop(fx.Common);
        fx.Store.SetInt("A Chest Slots 0 chestDataID", id);
        fx.Store.SetInt("A Chest Slots 0 chestState", state);
        ChestFixture after = fx.Restart();
        Assert.False(after.Slot(0).isOccupied);
        Assert.Null(after.Slot(0).ChestData);
        Assert.Equal(State.Empty, after.Slot(0).chestState);
        Assert.False(after.Store.HasKey("A Chest Slots 0 chestDataID"));
        Assert.Single(after.Logs, l => l.Message.Contains("the slot is emptied", StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_count_above_the_live_slots_waits_for_them_before_applying()
    {
        var fx = new ChestFixture().Start();
        fx.Slot(3).ButtonClicked();
        fx.System.RVSuccesful();
        fx.Frames(2);
        for (int i = 0; i < 4; i++) fx.Drop(fx.Rare);
        Assert.Same(fx.Rare, fx.Slot(3).ChestData);
        Assert.Equal(5, fx.Store.GetInt("A Chest Slots Count", 0));

        ChestFixture after = fx.Restart();
        // A fresh row has four slots, so the saved fifth has to be made before the saved state is
        // applied.
        Assert.Equal(5, after.System.chestSlotScripts.Count);
        Assert.Same(after.Rare, after.Slot(3).ChestData);
        Assert.True(after.Slot(3).isActive);
        Assert.False(after.Slot(4).isActive);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_saving_or_in_multiple_selection_no_key_is_touched(bool off, bool multiple)
    {
        var fx = new ChestFixture(setup: (_, s) =>
        {
            s.turnOffSaveLoad = off;
            s.multipleSelection = multiple;
        });
        // A save of the count would overwrite this text, and a save of a slot would add a key to
        // the list compared below.
        fx.Store.SetString("A Chest Slots Count", "keep");
        fx.Start();
        fx.Drop(fx.Common);
        fx.Slot(0).ButtonClicked();
        fx.Seconds(2);
        Assert.Equal(["A Chest Slots Count"], fx.Store.Keys);
        Assert.Equal("keep", fx.Store.GetString("A Chest Slots Count"));
    }

    [Fact]
    public void A_second_system_of_the_same_name_says_so_and_neither_saves_nor_loads()
    {
        var fx = new ChestFixture().Start();
        SceneObject twin = fx.World.CreateObject("Twin");
        // Kept inactive while its name is set, so the check for duplicates runs with the name A in
        // place.
        twin.SetActive(false);
        QXB_ChestSystem second = twin.AddComponent<QXB_ChestSystem>();
        second.SystemName = "A";
        second.maxDefaultSlotsNumber = 0;
        second.maxTemporarySlotsNumber = 0;
        twin.SetActive(true);
        Assert.True(fx.Logged("There are more than one QXB_ChestSystem with the same name in the scene!"));
        Assert.True(second.turnOffSaveLoad);
        // The newcomer gives way; the system already running keeps its saving.
        Assert.False(fx.System.turnOffSaveLoad);
    }

    [Fact]
    public void A_hidden_row_goes_on_counting_from_its_schedule_when_shown_again()
    {
        var fx = new ChestFixture().Start();
        fx.Drop(fx.Common);
        fx.Slot(0).ButtonClicked();
        SceneObject row = fx.System.chestSlotsParent!.SceneObject;
        row.SetActive(false);
        fx.System.SceneObject.SetActive(false);
        // Two minutes pass with row and system both inactive. With one more second after showing
        // them, five minutes less 121 seconds is 2:59, so the hidden time has counted.
        fx.Seconds(120);
        fx.System.SceneObject.SetActive(true);
        row.SetActive(true);
        fx.Seconds(1);
        Assert.Equal("00:02:59", fx.CountdownText(0));
    }
}
