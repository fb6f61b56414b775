/*
 * Plays the default chapter once per hero class under the autoplay and records how each locked
 * door was opened. A predicate run during the simulation watches the current room; when a new door
 * appears, it hooks listeners onto that door and the room's missions, barricades and barrels. The
 * listeners fill the counters and the map of opened doors, which are checked after the win screen
 * has opened.
 */
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The default chapter in the real scene under the autoplay: every door opens by its own mechanism.</summary>
public class ChapterDoorsRunTests
{
    private const float Dt = 1f / 30f;

    [Theory]
    [InlineData(HeroClass.Engineer)]
    [InlineData(HeroClass.Soldier)]
    [InlineData(HeroClass.Healer)]
    public void The_key_and_puzzle_doors_open_by_card_console_and_lights_and_the_chapter_is_won(HeroClass heroClass)
    {
        // A folder of its own per run keeps saved progress from leaking between the three classes.
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "chapter-doors-" + Guid.NewGuid().ToString("N"));
        World world = GameBootstrap.CreateWorld(new GameStart { Class = heroClass, Prefs = TestStores.Answered(new PreferencesStore(folder)), Autoplay = true });
        Assert.True(world.RunUntil(() => LevelController.Instance is not null && HerosManager.Instance!.herosSpawned, 1200, Dt));
        LevelController level = LevelController.Instance!;
        var opened = new Dictionary<DoorLockType, string>();
        DoorController? watched = null;
        // The rooms' hazards and mission: the transfer opens room 4, bugs force room 7's barricade, barrels go off.
        int transfers = 0, broken = 0, barrels = 0, exploded = 0;
        Assert.True(world.RunUntil(() =>
        {
            DoorController? door = level.CurrentRoomCurrent?.doorController;
            // Hooks each door once as it becomes current; without this check listeners would pile
            // up on every call and inflate the counts.
            if (door is not null && !ReferenceEquals(door, watched))
            {
                watched = door;
                DoorLockType lockType = door.CurrentDoorLockType;
                // The lambda captures the lock type read on arrival, so the entry is filed under
                // this door even after the squad has moved on.
                if (lockType == DoorLockType.Key) door.KeyUnlockArea!.GetComponentInChildren<AreaUnlock>(includeInactive: true)!.Success.AddListener(() => opened[lockType] = "console");
                if (lockType == DoorLockType.Puzzle) door._PuzzleFinishedSuccessEvent.AddListener(() => opened[lockType] = "puzzle");
                if (lockType == DoorLockType.Weld) door._WeldingFinishedSuccessEvent.AddListener(() => opened[lockType] = "weld");
                SceneObject content = level.CurrentRoomCurrent!.SceneObject;
                foreach (MissionController m in content.GetComponentsInChildren<MissionController>(true)) m.onComplete.AddListener(() => transfers++);
                foreach (DoorDestroy d in content.GetComponentsInChildren<DoorDestroy>(true)) d.DestroyedEvent.AddListener(() => broken++);
                foreach (ExplosiveBarrel b in content.GetComponentsInChildren<ExplosiveBarrel>(true))
                {
                    barrels++;
                    b.explodedEvent.AddListener(() => exploded++);
                }
            }
            // The limit is 14,400 frames of 1/30 s, eight simulated minutes.
            return level.WinScreenOpened;
        }, 30 * 60 * 8, Dt), "The chapter was not won.");
        // The indexer throws if no door of that type reported success, so a missing entry fails
        // the test too.
        Assert.Equal("weld", opened[DoorLockType.Weld]);
        Assert.Equal("console", opened[DoorLockType.Key]);
        Assert.Equal("puzzle", opened[DoorLockType.Puzzle]);
        Assert.Equal(1, transfers);
        Assert.Equal(1, broken);
        Assert.Equal(4, barrels);
        // How many barrels go off may vary between runs, so only the bounds are fixed: at least
        // one, at most the four found.
        Assert.InRange(exploded, 1, barrels);
    }
}
