/*
 * Plays chests through a fixture and checks slot states, countdown texts and the slot list. Drop
 * puts a chest into a slot, ButtonClicked taps it, and Seconds, SecondsAt60Fps or Frames move the
 * game on, while Clock.Advance shifts the clock alone. A tapped chest goes from Idle through
 * OnCountdown to ReadyToOpen, and an opened one leaves its slot Empty for the next drop. Slots 0
 * to 2 are the default ones and index 3 starts as the temporary one; tests that unlock it keep a
 * reference first, because the list changes afterwards.
 */
using quillmoor.chestsytem.runtime;
using Zorvane.Engine;
using ChestContent = quillmoor.chestsytem.runtime.Content;
using State = quillmoor.chestsytem.runtime.QXB_ChestSlot.ChestState;

namespace Zorvane.Game.Tests.Chests;

public class ChestSlotTests
{
    [Fact]
    public void First_run_makes_three_default_slots_and_one_locked_temporary_slot_in_order()
    {
        var fx = new ChestFixture().Start();
        Assert.Equal(4, fx.System.chestSlotScripts.Count);
        Assert.Equal([0, 1, 2, 3], fx.System.chestSlotScripts.ConvertAll(s => s.slotIndex));
        Assert.False(fx.Slot(3).isActive);
        Assert.False(fx.Slot(3).isDefaultSlot);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_five_minute_chest_is_ready_after_exactly_300_real_seconds(float timeScale)
    {
        var fx = new ChestFixture().Start();
        // The row with scale 0 would freeze a countdown built on scaled game time, so passing both
        // rows shows that the chest counts real seconds.
        fx.World.Time.TimeScale = timeScale;
        fx.Drop(fx.Common);
        Assert.Equal(State.Idle, fx.Slot(0).chestState);
        fx.Slot(0).ButtonClicked();
        Assert.Equal("00:05:00", fx.CountdownText(0));
        Assert.Equal(State.OnCountdown, fx.Slot(0).chestState);
        // 299 of the 300 seconds leave "00:00:01" and the state unchanged; only the last second
        // turns the chest to ReadyToOpen.
        fx.Seconds(299);
        Assert.Equal(State.OnCountdown, fx.Slot(0).chestState);
        Assert.Equal("00:00:01", fx.CountdownText(0));
        fx.Seconds(1);
        Assert.Equal(State.ReadyToOpen, fx.Slot(0).chestState);
        Assert.False(fx.System.isAChestOnCountdown);
    }

    [Fact]
    public void Countdowns_stepped_at_60_fps_lose_no_second_to_the_frame_that_ends_each_step()
    {
        var fx = new ChestFixture().Start();
        fx.Drop(fx.Common);
        QXB_ChestSlot temp = fx.Slot(3);
        // The tap on the locked slot followed by RVSuccesful unlocks it and starts its own count
        // of 30 minutes, so two countdowns run side by side below.
        temp.ButtonClicked();
        fx.System.RVSuccesful();
        fx.Slot(0).ButtonClicked();
        Assert.Equal("00:05:00", fx.CountdownText(0));
        Assert.Equal("00:30:00", temp.countdownText!.Content);
        fx.SecondsAt60Fps(1);
        Assert.Equal("00:04:59", fx.CountdownText(0));
        Assert.Equal("00:29:59", temp.countdownText.Content);
        // With the first second this makes 299: the chest has 300 - 299 = 1 second left, the
        // temporary slot 1800 - 299 = 1501, which is "00:25:01".
        fx.SecondsAt60Fps(298);
        Assert.Equal(State.OnCountdown, fx.Slot(0).chestState);
        Assert.Equal("00:00:01", fx.CountdownText(0));
        Assert.Equal("00:25:01", temp.countdownText.Content);
        fx.SecondsAt60Fps(1);
        Assert.Equal(State.ReadyToOpen, fx.Slot(0).chestState);
    }

    [Fact]
    public void The_count_follows_a_clock_that_jumps_and_a_clock_turned_back_gives_no_time()
    {
        var fx = new ChestFixture().Start();
        fx.Drop(fx.Common);
        fx.Slot(0).ButtonClicked();
        // The jump counts as waiting time: 300 - 120 - 1 = 179 seconds, shown as "00:02:59".
        fx.Clock.Advance(TimeSpan.FromMinutes(2));
        fx.Seconds(1);
        Assert.Equal("00:02:59", fx.CountdownText(0));
        fx.Clock.Advance(TimeSpan.FromHours(-5));
        fx.Seconds(1);
        Assert.Equal("00:02:58", fx.CountdownText(0));
        // Turning the clock back moves the end time with it, so it lies the 178 remaining seconds
        // after the new time instead of five hours further off.
        Assert.Equal(fx.Clock.Now.UtcDateTime + TimeSpan.FromSeconds(178), fx.Slot(0).chestScheduledTime);
        fx.Seconds(178);
        Assert.Equal(State.ReadyToOpen, fx.Slot(0).chestState);
    }

    [Fact]
    public void Timer_zero_opens_on_the_tap_and_a_second_idle_tap_while_one_counts_offers_instead()
    {
        var fx = new ChestFixture().Start();
        fx.Drop(fx.Instant);
        fx.Slot(0).ButtonClicked();
        Assert.Equal(State.Empty, fx.Slot(0).chestState);
        Assert.Equal(10, fx.Gold_);

        // The instant chest has paid its 10 gold and left slot 0 empty, so the Common chest lands
        // there again and the Rare one in slot 1.
        fx.Drop(fx.Common);
        fx.Drop(fx.Rare);
        var another = new List<QXB_ChestData>();
        fx.System.AnotherChestIsOpeningEvent.AddListener(another.Add);
        fx.Slot(0).ButtonClicked();
        fx.Slot(1).ButtonClicked();
        Assert.Equal([fx.Rare], another);
        Assert.Equal(State.Idle, fx.Slot(1).chestState);
        // The refused chest and its slot index are cached together, so the system knows which
        // chest the offer is about.
        Assert.Same(fx.Rare, fx.System.CachedRVChestData);
        Assert.Equal(1, fx.System.CachedRVChestSlotIndex);
    }

    [Fact]
    public void An_emptied_slot_forgets_its_times_so_the_next_chest_starts_in_full()
    {
        var fx = new ChestFixture().Start();
        fx.Drop(fx.Common);
        fx.Slot(0).ButtonClicked();
        fx.Seconds(10);
        // Tapping the counting chest and then calling RVSuccesful opens it before its time; end
        // times left behind would make the next chest show less than five minutes.
        fx.Slot(0).ButtonClicked();
        fx.System.RVSuccesful();
        Assert.Equal(State.Empty, fx.Slot(0).chestState);
        fx.Drop(fx.Common);
        fx.Slot(0).ButtonClicked();
        Assert.Equal("00:05:00", fx.CountdownText(0));
    }

    [Fact]
    public void An_unlocked_temporary_slot_that_expires_empty_goes_and_a_locked_one_takes_the_end()
    {
        var fx = new ChestFixture().Start();
        QXB_ChestSlot temp = fx.Slot(3);
        temp.ButtonClicked();
        fx.System.RVSuccesful();
        fx.Frames(2);
        Assert.True(temp.isActive);
        // Unlocking adds a new locked slot at the end, which makes five; when the empty one
        // expires, the new one moves up to index 3.
        Assert.Equal(5, fx.System.chestSlotScripts.Count);
        Assert.Equal("00:30:00", temp.countdownText!.Content);
        fx.Seconds(30 * 60);
        fx.Frames(2);
        Assert.False(temp.SceneObject.Exists);
        Assert.Equal(4, fx.System.chestSlotScripts.Count);
        Assert.Equal([0, 1, 2, 3], fx.System.chestSlotScripts.ConvertAll(s => s.slotIndex));
        Assert.False(fx.Slot(3).isActive);
    }

    [Fact]
    public void An_expired_temporary_slot_with_a_chest_stays_red_and_still_opens()
    {
        var fx = new ChestFixture().Start();
        // Three Rare chests fill the default slots, so the instant chest can only go into the
        // temporary one.
        for (int i = 0; i < 3; i++) fx.Drop(fx.Rare);
        QXB_ChestSlot temp = fx.Slot(3);
        temp.ButtonClicked();
        fx.System.RVSuccesful();
        fx.Drop(fx.Instant);
        Assert.Same(fx.Instant, temp.ChestData);
        fx.Seconds(30 * 60);
        Assert.False(temp.isActive);
        Assert.Equal("00:00:00", temp.countdownText!.Content);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), temp.countdownText.Color);
        // Expiry does not remove a slot that still holds a chest; opening the chest does, once the
        // frames after the tap have run.
        temp.ButtonClicked();
        fx.Frames(2);
        Assert.Equal(10, fx.Gold_);
        Assert.False(temp.SceneObject.Exists);
    }
}
