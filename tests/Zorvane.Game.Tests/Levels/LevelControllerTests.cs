using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Tests.Levels.LevelFixture;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The level controller's road and room set-up on the real scene, driven by direct entries.</summary>
public class LevelControllerTests
{
    public static TheoryData<AreaType[], int[][]> Roads => new()
    {
        // Start, Default, Default, End: entering the end drops the start area and loads nothing more.
        {
            [AreaType.Start, AreaType.Default, AreaType.Default, AreaType.End],
            [[1, 2], [1, 2, 3], [1, 2, 3, 4], [2, 3, 4]]
        },
        // Six levels: entering 4 drops 1 and then adds 5; entering 5 drops 2 and adds 6; the end adds nothing.
        {
            [AreaType.Start, AreaType.Default, AreaType.Chest, AreaType.Mission, AreaType.Default, AreaType.End],
            [[1, 2], [1, 2, 3], [1, 2, 3, 4], [2, 3, 4, 5], [3, 4, 5, 6], [4, 5, 6]]
        },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void The_road_loads_one_area_ahead_a_second_after_each_first_entry_and_keeps_at_most_four(AreaType[] road, int[][] cachedAfterEntry)
    {
        var f = new LevelFixture([ChapterOf(road)]).Spawned();
        // The squad landed in the start area: that was its first entry.
        Assert.Equal((1, 2), (f.Level.CurrentLevel, f.Level.CurrentRoomNumber));
        for (int level = 1; level <= road.Length; level++)
        {
            if (level > 1)
            {
                AreaCurrent area = f.Enter(level);
                Assert.Same(area, f.Level._areaCurrent);
                Assert.Equal((level, level + 1), (f.Level.CurrentLevel, f.Level.CurrentRoomNumber));
                // The next area waits a second.
                f.Step(0.9f);
                Assert.Null(f.CachedArea(level + 1));
            }
            f.Step(0.3f);
            Assert.Equal(cachedAfterEntry[level - 1], f.CachedLevels);
        }
        // Each area one room length further along +Z, with the type its level names.
        foreach (int level in f.CachedLevels)
        {
            AreaCurrent area = f.CachedArea(level)!;
            Assert.Equal((level - 1) * LevelTemplates.RoomLength, area.Transform.Position.Z, 3);
            Assert.Equal(road[level - 1], area.areaType);
            Assert.Equal(road[level - 1], area._CurrentRoom!.AreaType);
        }
    }

    [Fact]
    public void A_new_run_forgets_the_old_run_s_next_area_wait_and_its_wave()
    {
        var f = new LevelFixture([ChapterOf(
            LevelOf(1, AreaType.Start),
            LevelOf(2, AreaType.Default, AreObjectiveType.Kill, own: Bugs(3)),
            LevelOf(3, AreaType.Default),
            LevelOf(4, AreaType.End))]).Spawned();
        f.SetUp(2); // the next area is due a second later, the wave starts after its delay
        Assert.True(f.RunUntil(() => f.Wave.Count >= 1, 3f));
        List<BaseEnemy> oldWave = f.Wave;
        List<SceneObject> oldRoad = f.Level._roomCache.ToList();

        f.Level.StartFirstLevel();
        Assert.All(oldWave, e => Assert.False(e.SceneObject.ActiveInHierarchy));
        Assert.All(oldRoad, a => Assert.False(a.Exists));
        f.Step(2.5f);
        // The new start area, entered by the squad still standing there, and its next: nothing of the old road's wait.
        Assert.Equal([1, 2], f.CachedLevels);
        Assert.Equal(LevelTemplates.RoomLength, f.CachedArea(2)!.Transform.Position.Z, 3);
        Assert.Equal(0, EnemySpawner.LivingOf(f.Spawner.spawnedEnemies));
        // The old wave does not come back when logic resumes (as at a revive).
        f.Level.ContinueAllEntityLogic();
        f.Step(3f);
        Assert.Equal(0, EnemySpawner.LivingOf(f.Spawner.spawnedEnemies));
    }

    [Theory]
    [InlineData("fails to load", "Error spawning area: Failed to load room prefab: Area_Default")]
    [InlineData("has no area", "Error spawning area: Area component not found in spawned room")]
    public void A_next_area_that_cannot_be_made_is_logged_and_the_road_stops_there(string how, string error)
    {
        RoomData chapter = ChapterOf(AreaType.Start, AreaType.Default, AreaType.End);
        if (how == "has no area") chapter.AreaPrefabs[0] = new AssetReference("Not An Area");
        var f = new LevelFixture([chapter]);
        f.World.Assets.Register("Not An Area", new SceneObject("Not An Area"));
        if (how == "fails to load") f.World.Assets.FailKey(LevelTemplates.AreaDefault);
        f.Spawned();
        f.Step(1.5f);
        Assert.True(f.World.Log.Contains(LogLevel.Error, error));
        Assert.Equal([1], f.CachedLevels);
        Assert.Null(f.World.Find("Not An Area")); // what was made is not left lying about
    }

    [Fact]
    public void A_joystick_tutorial_that_fails_to_load_is_logged_and_the_start_goes_on()
    {
        var f = new LevelFixture();
        f.World.Assets.FailKey(AddressableNames.JoystickTutorialName, "no such screen");
        f.Spawned();
        f.Step(0.5f);
        Assert.True(f.World.Log.Contains(LogLevel.Error, "Failed to instantiate Upgrade Tutorial: no such screen"));
        Assert.True(f.Level._areaCurrent!.everyOneInside);
    }

    [Fact]
    public void A_kill_room_opens_its_exit_at_its_wave_last_kill_and_a_wave_started_by_hand_drops_the_objective()
    {
        var f = new LevelFixture([ChapterOf(
            LevelOf(1, AreaType.Start),
            LevelOf(2, AreaType.Default, AreObjectiveType.Kill, own: Bugs(3)),
            LevelOf(3, AreaType.Default, AreObjectiveType.Kill, own: Bugs(2, autoSpawn: false)),
            LevelOf(4, AreaType.End))]).Spawned();

        // The exit of a Kill room without a lock of its own: locked at the set-up, open at the last kill only.
        DoorController door = f.SetUp(2)._CurrentRoom!.doorController!;
        Assert.True(door._IsDoorLocked);
        f.KillWave(2);
        Assert.True(door._IsDoorLocked);
        f.KillWave(1);
        Assert.False(door._IsDoorLocked);

        // A wave started by hand after the set-up clears the objective's subscription: its kills open nothing.
        door = f.SetUp(3)._CurrentRoom!.doorController!;
        Assert.True(door._IsDoorLocked);
        f.Step(2f);
        Assert.Empty(f.Wave);
        f.Level.CheckManualSpawnEnemies();
        f.KillWave(2);
        f.Step(1f);
        Assert.Equal(2, f.Spawner.totalKilled);
        Assert.True(door._IsDoorLocked);
    }

    [Theory]
    [InlineData(AreObjectiveType.Kill, DoorLockType.Weld)]
    [InlineData(AreObjectiveType.Kill, DoorLockType.Puzzle)]
    [InlineData(AreObjectiveType.Collect, DoorLockType.Key)]
    public void A_locked_exit_stays_shut_after_the_wave_until_its_own_weld_puzzle_or_key(AreObjectiveType objective, DoorLockType lockType)
    {
        var f = new LevelFixture([ChapterOf(LevelOf(1, AreaType.Start), LevelOf(2, AreaType.Default, objective, lockType, own: Bugs(2)), LevelOf(3, AreaType.End))]).Spawned();
        DoorController door = f.Area(2)._CurrentRoom!.doorController!;
        Assert.True(door._IsDoorLocked); // locked from its load
        f.SetUp(2);
        f.KillWave(1);
        Assert.True(door._IsDoorLocked);
        f.KillWave(1);
        f.Step(1f);
        Assert.True(door._IsDoorLocked); // the kill unlocks only a door without a lock of its own
        Assert.Equal(lockType, door.CurrentDoorLockType);
    }

    [Fact]
    public void A_mission_room_opens_and_stops_its_endless_wave_twenty_seconds_after_the_squad_came_in()
    {
        EnemySpawnInfo endless = Bugs(2);
        endless.cycles = -1;
        var f = new LevelFixture([ChapterOf(LevelOf(1, AreaType.Start), LevelOf(2, AreaType.Mission, AreObjectiveType.Kill, own: endless), LevelOf(3, AreaType.End))]).Spawned();
        DoorController door = f.SetUp(2)._CurrentRoom!.doorController!;
        f.Step(19.5f);
        Assert.True(door._IsDoorLocked);
        Assert.NotNull(f.Spawner.spawnCoroutine);
        f.Step(0.6f);
        Assert.False(door._IsDoorLocked);
        Assert.Null(f.Spawner.spawnCoroutine);
        int placed = f.Spawner.totalSpawned;
        f.Step(5f);
        Assert.Equal(placed, f.Spawner.totalSpawned);
    }

    [Theory]
    [InlineData(AreaType.Default, DoorLockType.Weld, "Weld")]
    [InlineData(AreaType.Default, DoorLockType.Puzzle, "Puzzle")]
    [InlineData(AreaType.Default, DoorLockType.Key, "")]
    [InlineData(AreaType.Default, DoorLockType.None, "")]
    [InlineData(AreaType.Mission, DoorLockType.Weld, "Weld,Mission")]
    [InlineData(AreaType.Mission, DoorLockType.None, "Mission")]
    public void A_room_announces_what_its_lock_and_type_need(AreaType type, DoorLockType lockType, string needs)
    {
        var f = new LevelFixture([ChapterOf(LevelOf(1, AreaType.Start), LevelOf(2, type, AreObjectiveType.Kill, lockType), LevelOf(3, AreaType.End))]).Spawned();
        f.SetUp(2);
        Assert.Equal(needs, string.Join(",", f.Needs));
    }

    [Fact]
    public void The_enemy_level_is_fixed_when_a_chapter_first_starts_and_kept_until_it_is_completed()
    {
        var f = new LevelFixture().Spawned();
        // The enemy level is fixed before the run start loads the inventories, so a first-ever run reads the item bridge's
        // first answer, 0 (harmless: enemies scale by at least 1).
        Assert.Equal(0, BaseEnemy.level);
        Assert.Equal(0, f.Prefs(LevelController.EnemyLevelKey(0)));

        // The hero was upgraded meanwhile: a second start of the chapter keeps the saved level.
        f.Level.runEconomy = new LevelledEconomy(4);
        BaseEnemy.level = 9;
        BaseEnemy.aggressiveEnemies = true;
        f.Level.StartFirstLevel();
        Assert.Equal(0, BaseEnemy.level); // the saved level, not the hero's new 4
        Assert.False(BaseEnemy.aggressiveEnemies);

        // Completing the chapter forgets it; the next chapter takes the hero's level now.
        f.Level.IncreaseToNextLevel();
        Assert.Equal(-99, f.Prefs(LevelController.EnemyLevelKey(0)));
        Assert.Equal(4, f.Prefs(LevelController.EnemyLevelKey(1)));
        Assert.Equal(4, BaseEnemy.level);
    }

    [Theory]
    [InlineData(8, 0)] // beyond the two chapters: chapter 0, logged, saved so
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    public void The_host_s_chapter_is_saved_before_the_run_and_one_beyond_the_chapters_plays_the_first(int chosen, int played)
    {
        var f = new LevelFixture(chapter: chosen).Spawned();
        Assert.Equal(played, f.Level.CurrentChapter);
        Assert.Equal(played, f.Prefs(LevelController.CurrentChapterKey));
        Assert.Equal(chosen > 2, f.World.Log.Contains(LogLevel.Error, "is not one of the 2 chapters"));
        Assert.True(f.World.Log.Contains(LogLevel.Info, "Start Level: " + played));
        Assert.True(f.RunUntil(() => InGamePanelUI.Instance is { } p && p.texts[0].Content == (played + 1).ToString(), 3f));
        Assert.Equal("0/7", InGamePanelUI.Instance!.texts[1].Content);
    }

    [Fact]
    public void The_entry_lines_follow_the_level_and_a_spawning_level_without_a_preset_still_sets_its_room_up()
    {
        EnemySpawnData easy = new() { EnemySpawnInfo = Bugs(1) };
        easy.EnemySpawnInfo.maxTotalSpawnedEnemies = -1;
        var f = new LevelFixture([ChapterOf(
            LevelOf(1, AreaType.Start),
            LevelOf(2, AreaType.Default, AreObjectiveType.Kill, preset: easy),
            LevelOf(3, AreaType.Default, AreObjectiveType.Kill, own: Bugs(1)),
            LevelOf(4, AreaType.Mission, AreObjectiveType.Kill, own: Bugs(1)),
            LevelOf(5, AreaType.End))]).Spawned();
        DialogueManager dialogue = DialogueManager.Instance!;

        f.SetUp(2);
        f.Step(10f);
        Assert.True(dialogue._indexDict.ContainsKey("D_Room2"));
        Assert.True(dialogue._indexDict.ContainsKey("D_Combat"));
        Assert.Equal(1, f.World.Log.Count(LogLevel.Info, "Spawned Enemies Combat"));

        // Own settings without a preset: no combat line, and the set-up went on to the panel and the room.
        int entered = 0;
        AreaCurrent three = f.Enter(3);
        three._CurrentRoom!.playersEnteredEvent.AddListener(() => entered++);
        f.AllInside(three);
        Assert.Equal(1, entered);
        Assert.True(f.RunUntil(() => InGamePanelUI.Instance!.texts[1].Content == "2/4", 2f));
        f.Step(10f);
        Assert.Equal(1, f.World.Log.Count(LogLevel.Info, "Spawned Enemies Combat"));

        // The mission room (mission 3) says its two lines; the second is the Engineer's.
        f.SetUp(4);
        f.Step(10f);
        Assert.True(dialogue._indexDict.ContainsKey("D_Mission_3"));
        Assert.True(dialogue._indexDict.ContainsKey("D_Mission_Data Transfer"));
    }

    [Fact]
    public void The_joystick_tutorial_shows_in_the_first_chapter_s_start_area_until_the_player_first_moves()
    {
        var f = new LevelFixture().Spawned();
        Assert.True(f.RunUntil(() => f.World.Find(AddressableNames.JoystickTutorialName) is not null, 2f));
        SceneObject tutorial = f.World.Find(AddressableNames.JoystickTutorialName)!;
        Assert.Same(QXB_UIManagerBridge.Instance!.DefaultCanvas!.Transform, tutorial.Transform.Parent);
        f.Step(1f);
        Assert.True(tutorial.Exists); // standing still keeps it

        PlayerInputController input = f.Player.GetComponent<PlayerInputController>()!;
        input.scriptedMove = new Forward();
        Assert.True(f.RunUntil(() => !tutorial.Exists, 2f));
        Assert.Equal(1, f.Prefs(LevelController.JoystickTutorialKey));

        // Seen once: the next run's start area shows none.
        f.RunStart.StartRun();
        f.Spawned();
        f.Step(2f);
        Assert.Null(f.World.Find(AddressableNames.JoystickTutorialName));
    }

    [Fact]
    public void The_joystick_tutorial_is_not_shown_beyond_the_first_chapter()
    {
        var f = new LevelFixture(chapter: 2).Spawned();
        f.Step(2f);
        Assert.Null(f.World.Find(AddressableNames.JoystickTutorialName));
    }

    /// <summary>The economy with another "Character" level.</summary>
    private sealed class LevelledEconomy(int level) : IRunEconomy
    {
        public void InitializeAll() { }

        public int GetItemCurrentLevel(string itemName) => level;

        public void PayRewards(IReadOnlyList<TotalRewardData> rewards) { }

        public IReadOnlyDictionary<string, int>? GetCurrentCurrencyCost(string itemName) => null;
    }

    private sealed class Forward : IScriptedMove
    {
        public bool TryGetMove(PlayerInputController input, out float forward, out float right)
        {
            forward = 1f;
            right = 0f;
            return true;
        }
    }
}
