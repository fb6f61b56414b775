/*
 * Checks the listeners that turn objective events into callbacks and the bridge that passes calls
 * on to the objective centre. The tests define objectives and levels on an ObjectiveFixture, step
 * the world so that new components start, then load a level and report progress. AllComplete is
 * the shared set-up for the all-complete tests and records the level number at each firing. Those
 * tests mainly vary the order of initialising, registering and stepping, because the listener may
 * learn its ids from states that arrive later or from states that already exist.
 */
using Quillmoor.Objectives;
using quillmoor.objectives.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Objectives;

/// <summary>The completion pairs, the all-complete listener and the bridge.</summary>
public class ObjectiveListenerTests
{
    [Fact]
    public void A_completion_pair_raises_completed_then_progressed_only_for_its_id_and_only_at_completion()
    {
        var f = new ObjectiveFixture();
        f.Define("Barrel", type: "Destroy", target: 2);
        f.Define("Other", type: "Destroy", target: 1);
        f.Level("1", "DESC_A", ["Barrel", "Other"]);
        var heard = new List<string>();
        QXB_ObjectiveCompletionListener listener = f.World.CreateObject("Listener").AddComponent<QXB_ObjectiveCompletionListener>();
        // Two pairs share one id and "Nobody" has no definition, so a duplicate must be served
        // twice and an unknown id must stay silent. The loop variable is new on each pass, so each
        // callback keeps its own id.
        foreach (string id in new[] { "Barrel", "Barrel", "Nobody" })
        {
            var pair = new QXB_CompletionEventPair { objectiveId = id };
            pair.onCompleted.AddListener(() => heard.Add("completed " + id));
            pair.onProgressed.AddListener(() => heard.Add("progressed " + id));
            listener.completionEvents.Add(pair);
        }
        f.Step();
        f.Load(1);

        f.Center.TrackProgressByType("Destroy", 1); // Other completes, Barrel only progresses
        Assert.Empty(heard);
        // Barrel stood at 1 from the call by type, so this second count reaches its target of 2.
        // The pairs answer in list order, each with completed before progressed.
        f.Center.TrackProgress("Barrel", 1);
        Assert.Equal(["completed Barrel", "progressed Barrel", "completed Barrel", "progressed Barrel"], heard);

        listener.IsEnabled = false;
        heard.Clear();
        f.Center.Initialized();
        f.Step(2);
        // Two at once meets the target of 2, so the silence comes from the disabled listener and
        // not from an unfinished objective.
        f.Center.TrackProgress("Barrel", 2);
        Assert.Empty(heard);
    }

    /// <summary>
    /// Gives three levels to choose from: level 1 with two objectives, level 2 with one and level 3
    /// with none. With registerOnStart false the test itself decides when the listener registers.
    /// </summary>
    private static (ObjectiveFixture, QXB_AllObjectiveCompleteListener, List<string>) AllComplete(bool registerOnStart = false)
    {
        var f = new ObjectiveFixture();
        f.Define("A", target: 1);
        f.Define("B", type: "Reach", target: 1);
        f.Level("1", "DESC_A", ["A", "B"]);
        f.Level("2", "DESC_B", ["A"]);
        f.Level("3", "DESC_B", []);
        QXB_AllObjectiveCompleteListener listener = f.World.CreateObject("AllComplete").AddComponent<QXB_AllObjectiveCompleteListener>();
        // Has to be set before the step below, in which the listener starts.
        listener.registerOnStart = registerOnStart;
        var fired = new List<string>();
        listener.onLevelCompleted.AddListener(() => fired.Add("level " + f.Center.levelNumber));
        f.Step();
        return (f, listener, fired);
    }

    [Fact]
    public void The_all_complete_listener_fires_once_when_the_room_is_done_and_starts_over_on_register()
    {
        var (f, listener, fired) = AllComplete();
        // As a room does it: initialise, then register before the definitions arrive.
        f.Center.SetLevelNumberAndInitialized(1);
        listener.RegisterListener();
        f.Step(2);
        Assert.Equal(["A", "B"], listener.WatchedIds);

        f.Center.TrackProgress("A", 1);
        Assert.Empty(fired);
        f.Center.TrackProgress("B", 1);
        Assert.Equal(["level 1"], fired);

        // Fired: it listens no more, so the next level's completions say nothing until it registers again.
        f.Center.SetLevelNumberAndInitialized(2);
        f.Step(2);
        f.Center.TrackProgress("A", 1);
        Assert.Equal(["level 1"], fired);

        f.Center.SetLevelNumberAndInitialized(2);
        listener.RegisterListener();
        f.Step(2);
        f.Center.TrackProgress("A", 1);
        Assert.Equal(["level 1", "level 2"], fired);
    }

    [Fact]
    public void It_never_fires_for_a_level_without_objectives_and_watches_each_id_once()
    {
        var (f, listener, fired) = AllComplete();
        f.Center.SetLevelNumberAndInitialized(3);
        listener.RegisterListener();
        f.Step(3);
        // Asked directly as well, because an empty watch list must not pass for "all complete".
        listener.TryFire();
        Assert.Empty(fired);

        // The same id announced twice (a list enabled late asks for every state again) is watched once.
        f.Center.SetLevelNumberAndInitialized(2);
        listener.RegisterListener();
        f.Step(2);
        f.Center.UiObjectiveCheck();
        Assert.Equal(["A"], listener.WatchedIds);
        f.Center.TrackProgress("A", 1);
        Assert.Equal(["level 2"], fired);
    }

    [Fact]
    public void Registering_after_the_states_exist_takes_them_with_their_completions()
    {
        var (f, listener, fired) = AllComplete();
        f.Load(1);
        // A is complete before the listener registers. Unless that completion is taken over, B
        // alone could not make it fire below.
        f.Center.TrackProgress("A", 1);
        listener.RegisterListener();
        Assert.Empty(fired);
        f.Center.TrackProgress("B", 1);
        Assert.Equal(["level 1"], fired);
    }

    [Fact]
    public void Without_a_centre_the_listener_warns_and_the_bridge_does_nothing()
    {
        var world = new World();
        world.MakeCurrent();
        QXB_AllObjectiveCompleteListener listener = world.CreateObject("AllComplete").AddComponent<QXB_AllObjectiveCompleteListener>();
        QXB_ObjectiveCenterBridge bridge = world.CreateObject("Bridge").AddComponent<QXB_ObjectiveCenterBridge>();
        world.Step(ObjectiveFixture.Frame); // registers on its first run
        Assert.True(world.Log.Contains(LogLevel.Warning, "QXB_LevelCompleteListener: No ObjectiveCenter found in scene."));
        // These three calls pass by not throwing while no centre exists.
        bridge.SetLevelNumberAndInitialized(2);
        bridge.TrackProgress("A");
        bridge.TrackProgressByType("Kill");
        Assert.Empty(listener.WatchedIds);
    }

    [Fact]
    public void The_bridge_sets_the_level_and_counts_one_per_call()
    {
        var f = new ObjectiveFixture();
        f.Define("A", type: "Kill", target: 3);
        f.Level("5", "DESC_A", ["A"]);
        QXB_ObjectiveCenterBridge bridge = f.World.CreateObject("Bridge").AddComponent<QXB_ObjectiveCenterBridge>();
        bridge.SetLevelNumberAndInitialized(5);
        f.Step(2);
        // Drops what loading the level raised, so that only the two calls below are compared.
        f.Events.Clear();
        bridge.TrackProgress("A");
        // A is of type Kill, so both calls count on the same objective: 1, then 2, still short of
        // its target of 3.
        bridge.TrackProgressByType("Kill");
        Assert.Equal(["progressed A=1", "progressed A=2"], f.Events);
        bridge.SetLevelNumber(6);
        Assert.Equal("6", f.Center.levelNumber);
    }
}
