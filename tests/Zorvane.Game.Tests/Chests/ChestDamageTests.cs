/*
 * Each test brings a ChestFixture to a known state, then moves the clock or overwrites a stored
 * value and calls Restart, which builds a second world on the same store and clock. The checks run
 * on that second fixture, whose loading has to cope with what it finds. They cover the restored
 * slots, the logged errors and the keys left in the store.
 */
using quillmoor.chestsytem.runtime;
using Zorvane.Engine;
using State = quillmoor.chestsytem.runtime.QXB_ChestSlot.ChestState;

namespace Zorvane.Game.Tests.Chests;

/// <summary>Saved chest values that read but are out of range: reported, kept aside, and never costing the player a
/// chest, a slot or currency.</summary>
public class ChestDamageTests
{
    [Fact]
    public void Two_temporary_slots_expiring_while_closed_leave_one_locked_slot_whose_video_unlocks_it()
    {
        var fx = new ChestFixture().Start();
        // Slots 0 to 2 are default ones and 3 is the locked temporary slot. Unlocking it by video
        // adds another locked one as slot 4, which is then unlocked the same way.
        fx.Slot(3).ButtonClicked();
        fx.System.RVSuccesful();
        fx.Frames(2);
        fx.Slot(4).ButtonClicked();
        fx.System.RVSuccesful();
        fx.Frames(2);
        Assert.Equal(5, fx.System.chestSlotScripts.Count);
        Assert.True(fx.Slot(3).isActive && fx.Slot(4).isActive);

        // Longer than the 30 minutes a temporary slot lasts, so both have run out by the time the
        // next world loads.
        fx.Clock.Advance(TimeSpan.FromMinutes(40));
        ChestFixture after = fx.Restart();
        after.Frames(4);

        List<QXB_ChestSlot> row = after.System.chestSlotScripts;
        // Three default slots plus a single locked one; keeping both expired slots would leave
        // five.
        Assert.Equal(4, row.Count);
        Assert.Equal([0, 1, 2, 3], row.ConvertAll(s => s.slotIndex));
        Assert.False(after.Slot(3).isActive);
        Assert.Equal(1, after.System.currentTemporarySlotsNumber);
        Assert.Equal(4, after.Store.GetInt("A Chest Slots Count", -1));

        after.Slot(3).ButtonClicked();
        after.System.RVSuccesful();
        after.Frames(2);
        Assert.True(after.Slot(3).isActive);
        // Unlocking adds the next locked slot again, and the indices must run on without a gap or
        // a repeat.
        Assert.Equal([0, 1, 2, 3, 4], after.System.chestSlotScripts.ConvertAll(s => s.slotIndex));
    }

    public enum Damage { CountMinusOne, CountZero, CountText, OccupiedTwo }

    // Each damage to the saved row: the chests in slot 0 and in the unlocked temporary slot 3 are still there after a
    // restart, one error names the key, and the damaged value is kept under its key + ".corrupt".
    [Theory]
    [InlineData(Damage.CountMinusOne, "A Chest Slots Count")]
    [InlineData(Damage.CountZero, "A Chest Slots Count")]
    [InlineData(Damage.CountText, "A Chest Slots Count")]
    [InlineData(Damage.OccupiedTwo, "A Chest Slots 0 isOccupied")]
    public void A_damaged_slot_value_is_reported_kept_aside_and_costs_no_chest(Damage damage, string key)
    {
        var fx = new ChestFixture().Start();
        fx.Drop(fx.Rare);
        fx.Slot(3).ButtonClicked();
        fx.System.RVSuccesful();
        fx.Frames(2);
        // Rare already holds slot 0, so the three Commons fill 1, 2 and 3, the last being the
        // unlocked temporary slot.
        for (int i = 0; i < 3; i++) fx.Drop(fx.Common);
        Assert.Same(fx.Common, fx.Slot(3).ChestData);
        switch (damage)
        {
            case Damage.CountMinusOne: fx.Store.SetInt(key, -1); break;
            case Damage.CountZero: fx.Store.SetInt(key, 0); break;
            case Damage.CountText: fx.Store.SetString(key, "x"); break;
            case Damage.OccupiedTwo: fx.Store.SetInt(key, 2); break;
        }

        ChestFixture after = fx.Restart();
        after.Frames(4);

        Assert.Same(after.Rare, after.Slot(0).ChestData);
        Assert.True(after.Slot(0).isOccupied);
        Assert.Equal(State.Idle, after.Slot(0).chestState);
        Assert.Same(after.Common, after.Slot(3).ChestData);
        Assert.True(after.Slot(3).isActive);
        // Slot errors quote the key without its "A Chest Slots 0 " prefix, so 'isOccupied' is
        // looked for there. The count key does not contain that prefix and is matched whole.
        Assert.Single(after.Logs, l => l.Level == LogLevel.Error && l.Message.Contains($"'{key.Replace("A Chest Slots 0 ", "", StringComparison.Ordinal)}'", StringComparison.Ordinal));
        Assert.True(after.Store.HasKey(key + ".corrupt"));
        // The next writes put sound values back and leave the chests where they were.
        Assert.Equal(5, after.Store.GetInt("A Chest Slots Count", -1));
        Assert.Equal(1, after.Store.GetInt("A Chest Slots 0 isOccupied", -1));
        // The ID of Rare, unchanged by the damage next to it.
        Assert.Equal(1, after.Store.GetInt("A Chest Slots 0 chestDataID", -1));
    }

    [Fact]
    public void A_pending_opening_with_an_amount_below_zero_pays_the_rest_and_never_takes_currency()
    {
        var fx = new ChestFixture().Start();
        fx.Currency.AddItem("Gold", 500);
        // Tab-separated, with item=amount pairs at the end. Only the Gold pair is bad: it is
        // dropped and the 500 stay, while the 3 Diamonds are still paid.
        fx.Store.SetString("A Pending Chest Openings", "1\tpicked\tGold=-100000\tDiamond=3");

        ChestFixture after = fx.Restart();

        Assert.Equal(500, after.Gold_);
        Assert.Equal(3, after.Diamonds);
        Assert.Single(after.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("Gold=-100000", StringComparison.Ordinal));
        Assert.Equal("1\tpicked\tGold=-100000\tDiamond=3", after.Store.GetString("A Pending Chest Openings.corrupt"));
        // The record has to go once it is settled, or the next start would pay the Diamonds again.
        Assert.False(after.Store.HasKey("A Pending Chest Openings"));
    }
}
