/*
 * Runs data-transfer and key missions inside a fully started game world, from the loading of their
 * prefabs to their clean-up. NewScene boots the world, and Transfer adds a mission with two
 * consoles and records its start, completion and spoken lines in a Run. The tests call
 * TransferDataStart or KeyMissionStart themselves and then advance the world, because prefabs load
 * asynchronously and progress moves with time. They cover the normal course, disabled and failing
 * missions, a destroyed room, and a pause while the squad is dead.
 */
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Hazards;

/// <summary>The data-transfer and key missions in the real scene (screen canvas, level controller, dialogue).</summary>
public sealed class MissionSceneTests
{
    private const float Dt = 1f / 30f;

    /// <summary>
    /// Collects what the event handlers see; the counters and Lines grow while the world runs, so a
    /// test can wait on them.
    /// </summary>
    private sealed class Run
    {
        public required World World;
        public required MissionController Mission;
        public readonly List<string> Lines = new();
        public int Started, Completed, PanelsAtStart;

        /// <summary>
        /// Matches by prefix, so a spoken line counts even when its key carries something after the
        /// given text.
        /// </summary>
        public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Waits for the heroes and then another 0.5 s, so the level, dialogue and canvas that the
    /// missions use are up before a mission is added.
    /// </summary>
    private static World NewScene()
    {
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "missions-" + Guid.NewGuid().ToString("N"));
        World world = GameBootstrap.CreateWorld(new GameStart { Class = HeroClass.Engineer, Prefs = TestStores.Answered(new PreferencesStore(folder)) });
        Assert.True(world.RunUntil(() => HerosManager.Instance is { herosSpawned: true }, 1200, Dt));
        world.RunFor(0.5f, Dt);
        return world;
    }

    /// <summary>A transfer mission over two console points (and, the canvas unset, the screen), not started.</summary>
    private static Run Transfer(float duration = 20f, bool withEmptyPoint = false)
    {
        World world = NewScene();
        SceneObject room = world.CreateObject("Mission Room");
        room.Transform.Position = new Vector3(0f, -50f, 0f);
        MissionController mission = TemplateKit.Child(room, "Mission").AddComponent<MissionController>();
        mission.TransferDataMission = true;
        mission.DataTransferDuration = duration;
        mission.DataTransferPrefab = new AssetReference(MissionTemplates.DataTransferPanelKey);
        mission.dataTransferPoints.Add(MissionTemplates.Console(room, "Left", new Vector3(-6f, 0f, 18f)));
        // The empty entry sits between the two consoles, so skipping it must not cost the console
        // after it its panel.
        if (withEmptyPoint) mission.dataTransferPoints.Add(null);
        mission.dataTransferPoints.Add(MissionTemplates.Console(room, "Right", new Vector3(6f, 0f, 22f)));
        var run = new Run { World = world, Mission = mission };
        DialogueManager.Instance!.OnDialogueSpeak!.Wire((sentence, _) => run.Lines.Add(sentence));
        // The panel count is taken inside the handler because it has to show how many panels
        // existed at the moment progress began.
        mission.onStart.Wire(() =>
        {
            run.Started++;
            run.PanelsAtStart = mission.spawnedPrefabs.Count;
        });
        mission.onComplete.Wire(() => run.Completed++);
        return run;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_points_and_the_screen_get_three_panels_and_progress_starts_with_the_third(bool withEmptyPoint)
    {
        Run run = Transfer(withEmptyPoint: withEmptyPoint);
        run.Mission.TransferDataStart();
        // Still zero directly after the call, since the panels have yet to load.
        Assert.Equal(0, run.Started);
        Assert.True(run.World.RunUntil(() => run.Started == 1, 30, Dt));
        // Progress starts only once every panel is in.
        Assert.Equal(3, run.PanelsAtStart);
        // Transfer leaves the canvas unset; the start fills it with the default screen canvas.
        Assert.Same(QXB_UIManagerBridgeOf(run.World), run.Mission.CanvasSpawnPoint);
        Assert.Equal(3, run.Mission.slider.Count);
        Assert.Equal(3, run.Mission.percentText.Count);
        // One of the three panels hangs under the screen canvas; the consoles take the other two.
        Assert.Contains(run.Mission.spawnedPrefabs, p => p.Transform.Parent == run.Mission.CanvasSpawnPoint!.Transform);
        Assert.All(run.Mission.percentText, t => Assert.Equal("0%", t.Content));
    }

    /// <summary>
    /// Reads the shared instance, not the world passed in, and gives null when there is no
    /// instance.
    /// </summary>
    private static Canvas? QXB_UIManagerBridgeOf(World world) => Zorvane.Game.Core.QXB_UIManagerBridge.Instance?.DefaultCanvas;

    [Fact]
    public void A_transfer_mission_that_is_off_spawns_nothing_and_keeps_its_canvas_unset()
    {
        Run run = Transfer();
        run.Mission.TransferDataMission = false;
        run.Mission.TransferDataStart();
        run.World.RunFor(0.3f, Dt);
        Assert.Null(run.Mission.CanvasSpawnPoint);
        // A real start adds the screen canvas as a third point, so a count of 2 shows that this
        // start stopped before touching the list.
        Assert.Equal(2, run.Mission.dataTransferPoints.Count);
        Assert.Empty(run.Mission.spawnedPrefabs);
    }

    [Fact]
    public void A_room_destroyed_mid_transfer_takes_the_screen_panel_with_it()
    {
        Run run = Transfer();
        run.Mission.TransferDataStart();
        Assert.True(run.World.RunUntil(() => run.Started == 1, 30, Dt));
        // Copied, because the mission empties its own list on clean-up and the objects still have
        // to be checked afterwards.
        List<SceneObject> panels = run.Mission.spawnedPrefabs.ToList();
        run.World.RunFor(1f, Dt);
        // Destroys the room above the mission. The console panels go with the room, but the screen
        // panel hangs under the screen canvas and has to be removed by the mission's own clean-up.
        run.Mission.SceneObject.Transform.Parent!.SceneObject.Destroy();
        run.World.RunFor(0.2f, Dt);
        Assert.All(panels, p => Assert.False(p.Exists));
        Assert.Equal(0, run.Completed);
    }

    [Fact]
    public void Panels_that_cannot_load_are_logged_and_progress_never_starts()
    {
        Run run = Transfer();
        run.Mission.DataTransferPrefab = new AssetReference("NoSuchPanel");
        run.Mission.TransferDataStart();
        run.World.RunFor(0.5f, Dt);
        Assert.Equal(0, run.Started);
        Assert.Empty(run.Mission.spawnedPrefabs);
        // One error for each of the three targets, two consoles and the screen: a failed load does
        // not end the attempts for the others.
        Assert.Equal(3, run.World.Log.Count(LogLevel.Error, "Failed to load DataTransferPrefab."));
    }

    [Theory]
    // Halves go to the even neighbour: 69.5 → 70 (and the line), 68.5 → 68.
    [InlineData(0.695f, "70%", 1)]
    [InlineData(0.685f, "68%", 0)]
    public void The_percentage_rounds_halves_to_even_and_70_speaks_the_line(float value, string shown, int lines)
    {
        Run run = Transfer();
        run.Mission.TransferDataStart();
        Assert.True(run.World.RunUntil(() => run.Started == 1, 30, Dt));
        // Stops the running transfer first, or its next update would write its own percentage over
        // the one passed in below.
        run.Mission.StopProgress();
        run.Mission.UpdatePercentText(value);
        run.World.RunFor(0.3f, Dt);
        Assert.All(run.Mission.percentText, t => Assert.Equal(shown, t.Content));
        Assert.Equal(lines, run.Count("D_Mission_DataTransfer70"));
        // onceTalk is set together with the line, so at 68 % it is still free to be spoken later.
        Assert.Equal(lines == 1, run.Mission.onceTalk);
    }

    [Fact]
    public void A_transfer_completes_once_speaks_each_line_once_cleans_up_and_runs_again_without_the_70_line()
    {
        Run run = Transfer(duration: 2f);
        run.Mission.TransferDataStart();
        Assert.True(run.World.RunUntil(() => run.Completed == 1, 120, Dt));
        Assert.Equal(1, run.Count("D_Mission_DataTransfer70"));
        // Copied before the wait, which ends when the mission has emptied spawnedPrefabs.
        List<SceneObject> panels = run.Mission.spawnedPrefabs.ToList();
        Assert.True(run.World.RunUntil(() => run.Mission.spawnedPrefabs.Count == 0, 240, Dt));
        Assert.All(panels, p => Assert.False(p.Exists));
        // The completed flag is cleared by the clean-up, which is what lets the same mission start
        // again.
        Assert.False(run.Mission.IsDataTransferCompleted);
        Assert.Equal(1, run.Completed);
        Assert.Equal(1, run.Count("D_Mission_DataTransferCompleted"));

        // The points and the canvas stay: a second transfer spawns three panels again, and the 70 % line stays spoken.
        run.Mission.TransferDataStart();
        Assert.True(run.World.RunUntil(() => run.Completed == 2, 150, Dt));
        // Still three after two transfers: the screen canvas was added on the first start and not
        // again on the second.
        Assert.Equal(3, run.Mission.dataTransferPoints.Count);
        Assert.Equal(1, run.Count("D_Mission_DataTransfer70"));
    }

    [Fact]
    public void A_running_transfer_allocates_nothing_while_its_labels_count_up()
    {
        Run run = Transfer(duration: 2f);
        Slider? bar = null;
        // True just while a transfer is under way, so the same delegate serves every round. The
        // delegates are made here, outside the measured window, so that creating them is not
        // counted.
        Func<bool> started = () => run.Started > run.Completed;
        Func<bool> past60 = () => bar!.Value >= 0.6f;
        Func<bool> cleaned = () => run.Mission.spawnedPrefabs.Count == 0;
        // Each transfer makes new panels, so each window is a fresh transfer; the quietest of a few is held at zero.
        long quietest = long.MaxValue;
        // Tries up to three transfers and stops at the first that allocates nothing, so a single
        // stray allocation does not fail the test.
        for (int i = 0; i < 3 && quietest > 0; i++)
        {
            run.Mission.TransferDataStart();
            Assert.True(run.World.RunUntil(started, 60, Dt));
            // Fetched anew each round, because the former slider was destroyed with its panel.
            bar = run.Mission.slider[0];
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The window closes at 60 %, before the 70 % line, so the dialogue's own allocations
            // stay out of it.
            Assert.True(run.World.RunUntil(past60, 60, Dt));
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            // Three characters means two digits and the sign, as in "60%", so the labels really
            // did change during the window.
            Assert.Contains(run.Mission.percentText, t => t.Content.Length == 3);
            // Waits for the clean-up so that the next start does not meet the old panels.
            Assert.True(run.World.RunUntil(cleaned, 300, Dt));
        }
        Assert.Equal(0, quietest);
    }

    [Fact]
    public void The_squad_dying_at_40_percent_hides_and_pauses_the_panels_and_a_revive_resumes_from_there()
    {
        Run run = Transfer(duration: 10f);
        run.Mission.TransferDataStart();
        Assert.True(run.World.RunUntil(() => run.Started == 1, 30, Dt));
        Assert.True(run.World.RunUntil(() => run.Mission.slider[0].Value >= 0.4f, 200, Dt));
        BaseHero.AllHerosDied = true;
        // Read right after the flag is set; the slider must hold exactly this value through the
        // next 3 s.
        float paused = run.Mission.slider[0].Value;
        run.World.RunFor(3f, Dt);
        Assert.Equal(paused, run.Mission.slider[0].Value);
        Assert.All(run.Mission.spawnedPrefabs, p => Assert.False(p.ActiveSelf));

        BaseHero.AllHerosDied = false;
        // No step lies between the revive and this check, so the panels are shown by the change of
        // the flag itself.
        Assert.All(run.Mission.spawnedPrefabs, p => Assert.True(p.ActiveSelf));
        run.World.RunFor(1f, Dt);
        // One second of a 10 s transfer adds 0.1, and the range allows 0.05 either way. Had the
        // clock run on during the pause, it would have gained about 0.4.
        Assert.InRange(run.Mission.slider[0].Value, paused + 0.05f, paused + 0.15f);
        Assert.Equal(0, run.Completed);
    }

    [Fact]
    public void The_key_mission_links_its_key_to_the_room_door_and_ends_when_it_is_taken()
    {
        World world = NewScene();
        RoomCurrent room = LevelController.Instance!.CurrentRoomCurrent!;
        MissionController mission = TemplateKit.Child(room.SceneObject, "Key Mission", new Vector3(-6f, 0f, 30f)).AddComponent<MissionController>();
        mission.KeyMission = true;
        mission.roomCurrent = room;
        mission.KeyInteractPrefab = new AssetReference(PickUpTemplates.KeyInteractKey);
        mission.KeyMissionStart();
        // Waits for isSpawned and not just for the object, since the key is touched further down.
        Assert.True(world.RunUntil(() => mission.CacheInteractiveObject is { isSpawned: true }, 60, Dt));
        InteractiveObject key = mission.CacheInteractiveObject!;
        Assert.Same(mission.Transform, key.Transform.Parent);
        // A local position of zero puts the key exactly where the mission stands.
        Assert.Equal(Vector3.Zero, key.Transform.LocalPosition);
        Assert.Same(room.doorController, key._doorController);

        // Calls the trigger handler directly with the player's collider, so the hero need not walk
        // to the key.
        key.Entered(HerosManager.Instance!.Player!.GetComponent<Collider>()!);
        world.Step(Dt);
        Assert.False(key.Exists);
        // Taking the key ends the mission by switching its object off; the room is left alone.
        Assert.False(mission.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_key_that_is_not_a_key_gets_no_door_and_a_key_that_cannot_load_is_logged()
    {
        World world = NewScene();
        RoomCurrent room = LevelController.Instance!.CurrentRoomCurrent!;
        MissionController heal = TemplateKit.Child(room.SceneObject, "Heal Mission").AddComponent<MissionController>();
        heal.KeyMission = true;
        heal.roomCurrent = room;
        heal.KeyInteractPrefab = new AssetReference(PickUpTemplates.HealthPickupKey);
        heal.KeyMissionStart();
        Assert.True(world.RunUntil(() => heal.CacheInteractiveObject is not null, 60, Dt));
        Assert.Null(heal.CacheInteractiveObject!._doorController);
        // A pickup of another kind is still spawned, but the mission neither hands it the door nor
        // listens for it being taken.
        Assert.Equal(0, heal.CacheInteractiveObject.ItemTaken.WiredCount);

        MissionController broken = TemplateKit.Child(room.SceneObject, "Broken Mission").AddComponent<MissionController>();
        broken.KeyMission = true;
        broken.KeyInteractPrefab = new AssetReference("NoSuchKey");
        broken.KeyMissionStart();
        world.RunFor(0.3f, Dt);
        Assert.Null(broken.CacheInteractiveObject);
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "Failed to load KeyInteractPrefab."));
        // A failed load is not a completed mission, so the object stays on.
        Assert.True(broken.SceneObject.ActiveSelf);
    }
}
