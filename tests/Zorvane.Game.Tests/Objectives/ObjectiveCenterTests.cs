/*
 * Drives a QXB_ObjectiveCenter through level loads, progress calls, saved values and its own
 * destruction, and compares the events it raises with exact, ordered lists. Tests define
 * objectives and levels on an ObjectiveFixture first, then request a level, step frames so that
 * the asynchronous loads complete, and report progress. Tests about progress go through Load,
 * which drops the events of loading; tests about loading request the level and step by hand to
 * keep them. Stored values are seeded before the request, because they are restored while the
 * level loads.
 */
using quillmoor.objectives.runtime;
using quillmoor.security.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Objectives;

/// <summary>The centre's timeline: loading a level's definitions, progress by id and by type, saving and restoring.</summary>
public class ObjectiveCenterTests
{
    [Fact]
    public void Progress_by_id_raises_one_event_per_call_saves_each_step_and_stops_at_completion()
    {
        var f = new ObjectiveFixture();
        f.Define("A", target: 3, save: true);
        f.Level("1", "DESC_A", ["A"]);
        f.Load(1);

        // Four calls on a target of 3: the value runs 1, 2, 3, and the fourth call finds the
        // objective complete and changes nothing. The stored value is read inside the loop, with
        // no frame stepped, so the save must happen within the call itself.
        for (int i = 0; i < 4; i++)
        {
            f.Center.TrackProgress("A", 1);
            if (i < 3) Assert.Equal(i + 1, f.Saved("A_progress"));
        }
        Assert.Equal(["progressed A=1", "progressed A=2", "completed A=3"], f.Events);
        Assert.Equal(3, f.Saved("A_progress"));
        Assert.Equal(1, f.Saved("A_complete"));

        // Ids that match nothing are ignored.
        f.Center.TrackProgress("nothing", 1);
        Assert.Equal(3, f.Events.Count);
    }

    [Theory]
    [InlineData(5, "completed A=5")]   // past the target: complete at once, the value kept unclamped
    [InlineData(-2, "progressed A=-2")] // a negative delta lowers the value and is still progress
    public void A_single_delta_is_applied_as_given(int delta, string expected)
    {
        var f = new ObjectiveFixture();
        f.Define("A", target: 3);
        f.Level("1", "DESC_A", ["A"]);
        f.Load(1);
        f.Center.TrackProgress("A", delta);
        Assert.Equal([expected], f.Events);
    }

    [Fact]
    public void Progress_by_type_advances_only_the_open_states_of_that_type()
    {
        var f = new ObjectiveFixture();
        f.Define("K1", type: "Kill", target: 1);
        f.Define("K2", type: "Kill", target: 5);
        f.Define("R", type: "Reach", target: 1);
        f.Define("None", type: null, target: 1);
        f.Level("1", "DESC_A", ["K1", "K2"], ["R", "None"]);
        f.Load(1);

        // The first call takes K1 from 0 to its target of 1 and K2 to 1. The second skips K1, now
        // complete, and takes K2 to 2. "None" has no type definition, so matching by type must
        // cope with null.
        f.Center.TrackProgressByType("Kill", 1);
        f.Center.TrackProgressByType("Kill", 1);
        Assert.Equal(["completed K1=1", "progressed K2=1", "progressed K2=2"], f.Events);
        Assert.Equal(0, f.State("R").CurrentValue);
        Assert.Equal(0, f.State("None").CurrentValue);
    }

    [Fact]
    public void A_saved_completion_is_restored_as_added_then_completed_and_takes_no_more_progress()
    {
        var f = new ObjectiveFixture();
        f.Define("A", target: 3, save: true);
        f.Level("1", "DESC_A", ["A"]);
        // The stored 4 lies past the target of 3 and must come back as 4, not cut down to 3.
        PlayerPrefsQXB.SetInt("A_progress", 4);
        PlayerPrefsQXB.SetInt("A_complete", 1);

        // Load would clear the very events checked here, so the level is requested and stepped by
        // hand.
        f.Center.SetLevelNumberAndInitialized(1);
        f.Step(2);
        Assert.Equal(["reset", "description DESC_A", "added A", "completed A=4"], f.Events);
        f.Events.Clear();
        f.Center.TrackProgress("A", 1);
        // "Kill" is the type Define gives by default, so this call does address A; it is the
        // completion that stops it, not a mismatch.
        f.Center.TrackProgressByType("Kill", 1);
        Assert.Empty(f.Events);
        Assert.Equal(4, f.Saved("A_progress"));
    }

    [Fact]
    public void With_saving_off_nothing_is_read_or_written()
    {
        var f = new ObjectiveFixture(saveEnabled: false);
        f.Define("A", target: 2, save: true);
        f.Level("1", "DESC_A", ["A"]);
        // Had these been read, the state would start at 1 and complete. The definition itself asks
        // for saving, so the centre's switch has to win over it.
        PlayerPrefsQXB.SetInt("A_progress", 1);
        PlayerPrefsQXB.SetInt("A_complete", 1);
        f.Load(1);

        QXB_ObjectiveState state = f.State("A");
        Assert.Equal(0, state.CurrentValue);
        Assert.False(state.IsComplete);
        f.Center.TrackProgress("A", 2);
        // Still the seeded 1: a write would have left 2 here.
        Assert.Equal(1, f.Saved("A_progress"));
        Assert.True(state.IsComplete);
    }

    [Fact]
    public void The_level_number_is_matched_as_text_and_a_level_without_entry_loads_nothing()
    {
        var f = new ObjectiveFixture();
        f.Define("A");
        // Level 70 is entered ahead of level 7 so that a match on the beginning of the text would
        // pick DESC_B and fail the test.
        f.Level("70", "DESC_B", ["A"]);
        f.Level("7", "DESC_A", ["A"]);

        // Setting the number and starting the load are separate calls here;
        // SetLevelNumberAndInitialized does both at once.
        f.Center.SetLevelNumber(7);
        Assert.Equal("7", f.Center.levelNumber);
        f.Center.Initialized();
        f.Step(2);
        Assert.Equal(["reset", "description DESC_A", "added A"], f.Events);

        f.Events.Clear();
        f.Center.SetLevelNumberAndInitialized(8);
        f.Step(2);
        // The reset comes even though level 8 has no entry, so the objectives of level 7 do not
        // linger.
        Assert.Equal(["reset"], f.Events);
        Assert.Empty(f.Center.activeObjectives);
        Assert.True(f.World.Log.Contains(LogLevel.Info, "No objectives for level 8"));
    }

    [Fact]
    public void Definitions_register_in_load_order_main_then_side_and_a_failed_load_registers_nothing()
    {
        var f = new ObjectiveFixture();
        f.Define("M1");
        f.Define("S1");
        // "Missing" is never defined, so its load fails. It still takes a handle, which makes
        // three handles for the two states that get registered.
        f.Level("1", "DESC_A", ["M1", "Missing"], ["S1"]);
        f.Center.SetLevelNumberAndInitialized(1);
        Assert.Equal(3, f.Center.loadHandles.Count);
        Assert.Empty(f.Center.activeObjectives); // nothing before the loads complete
        f.Step(2);
        Assert.Equal(["M1", "S1"], f.Center.activeObjectives.Select(s => s.Id));
    }

    [Fact]
    public void A_reinitialise_before_the_loads_complete_registers_only_the_new_levels_states()
    {
        var f = new ObjectiveFixture();
        f.Define("Old1");
        f.Define("Old2");
        f.Define("New");
        f.Level("1", "DESC_A", ["Old1"], ["Old2"]);
        f.Level("2", "DESC_B", ["New"]);

        f.Center.SetLevelNumberAndInitialized(1);
        f.Center.SetLevelNumberAndInitialized(2);
        // Level 1's description is raised with the request, before its definitions load, so it
        // stays in the record although Old1 and Old2 are never added.
        f.Step(3);
        Assert.Equal(["New"], f.Center.activeObjectives.Select(s => s.Id));
        Assert.Equal(["reset", "description DESC_A", "reset", "description DESC_B", "added New"], f.Events);
        Assert.Single(f.Center.loadHandles);

        // The same when the old loads completed in the very frame of the new request: their handles are gone.
        f.Events.Clear();
        f.Center.SetLevelNumberAndInitialized(1);
        f.Step(2);
        f.Center.SetLevelNumberAndInitialized(2);
        f.Step(2);
        Assert.Equal(["New"], f.Center.activeObjectives.Select(s => s.Id));
    }

    [Fact]
    public void A_second_centre_removes_its_own_object_and_the_first_stays_until_destroyed()
    {
        var f = new ObjectiveFixture();
        SceneObject second = f.World.CreateObject("Another");
        second.AddComponent<QXB_ObjectiveCenter>();
        f.Step();
        Assert.False(second.Exists);
        Assert.Same(f.Center, QXB_ObjectiveCenter.Instance);
        Assert.NotNull(f.Center.localizationSource);

        // Destroyed, the centre releases its loads: the pending ones never complete.
        f.Define("A");
        f.Level("1", "DESC_A", ["A"]);
        f.Center.SetLevelNumberAndInitialized(1);
        // Taken before a frame is stepped, while the load is pending, so that its validity can be
        // checked once the centre is gone.
        AssetHandle handle = f.Center.loadHandles.Single();
        f.Center.SceneObject.Destroy();
        f.Step(2);
        Assert.False(handle.IsValid);
        Assert.Empty(f.Center.activeObjectives);
        Assert.Null(QXB_ObjectiveCenter.Instance);
    }

    [Fact]
    public void A_condition_advances_its_objective_on_its_event_only_while_enabled()
    {
        var f = new ObjectiveFixture();
        f.Define("Transfer", type: "Defend", target: 2);
        f.Level("1", "DESC_A", ["Transfer"]);
        f.Load(1);
        QXB_ObjectiveCondition condition = f.World.CreateObject("Condition").AddComponent<QXB_ObjectiveCondition>();
        condition.objectiveId = "Transfer";
        condition.eventId = "DataTransferComplete";
        f.Step();

        // Three raises of the right event, one of them while disabled: the value goes to 1, stays
        // there, then reaches the target of 2. The raise missed while disabled is not made up for
        // on enabling.
        QXB_GameEvents.Raise("SomethingElse");
        QXB_GameEvents.Raise("DataTransferComplete");
        condition.IsEnabled = false;
        QXB_GameEvents.Raise("DataTransferComplete");
        Assert.Equal(["progressed Transfer=1"], f.Events);
        condition.IsEnabled = true;
        QXB_GameEvents.Raise("DataTransferComplete");
        Assert.Equal(["progressed Transfer=1", "completed Transfer=2"], f.Events);
    }
}
