/*
 * Plays a puzzle door from lock to open in the world that GameBootstrap builds. The test gives the
 * start room's door a puzzle lock, opens the popup and answers round by round from the indicator
 * lights it saw come on. Then it checks the door, the puzzle camera and the popup's disappearance.
 */
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>A puzzle door in the real scene: the player Engineer solves the popup by pressing what the lights showed.</summary>
public class PuzzleDoorSceneTests
{
    private const float Dt = 1f / 30f;

    [Fact]
    public void The_player_engineer_repeats_the_lights_in_the_popup_and_the_door_opens_and_the_popup_closes()
    {
        // A new folder name per run keeps preferences saved by one run out of the next.
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "puzzle-door-" + Guid.NewGuid().ToString("N"));
        World world = GameBootstrap.CreateWorld(new GameStart { Class = HeroClass.Engineer, Prefs = TestStores.Answered(new PreferencesStore(folder)) });
        Assert.True(world.RunUntil(() => HerosManager.Instance is { herosSpawned: true }, 1200, Dt));
        DoorController door = LevelController.Instance!.CurrentRoomCurrent!.doorController!;
        door.DoorStatus(DoorLockType.Puzzle, 5f);
        door.LockDoor();
        Assert.True(door.PuzzleObject[0].ActiveSelf);

        door.PuzzleStart();
        Puzzle1Logic? puzzle = null;
        Assert.True(world.RunUntil(() => (puzzle = world.FindFirst<Puzzle1Logic>()) is not null, 60, Dt));
        Assert.True(door.PuzzleCam!.ActiveSelf);
        Assert.Equal(DoorTemplates.PuzzlePopupKey, puzzle!.Name);

        // Watch the lights and press the buttons they showed, round by round.
        var seen = new List<int>();
        // The lights' state at the previous poll: a light that stays on for several frames is
        // added once, when it turns on.
        bool[] was = new bool[9];
        int rounds = 0;
        // The condition does the playing as a side effect: it records lights, presses buttons once
        // input opens, and ends the wait only when the puzzle is completed.
        Assert.True(world.RunUntil(() =>
        {
            for (int i = 0; i < 9; i++)
            {
                bool on = puzzle.indicatorLights[i].ActiveInHierarchy;
                if (on && !was[i]) seen.Add(i);
                was[i] = on;
            }
            if (!puzzle.canInput) return puzzle.completed;
            // Round 0 shows one light, round 3 shows four. The last press must also close input,
            // or the next poll would find seen empty and fail here.
            Assert.Equal(rounds + 1, seen.Count);
            foreach (int light in seen) Assert.True(puzzle.buttons[light].Click());
            seen.Clear();
            rounds++;
            return false;
        }, 30 * 40, Dt));
        Assert.Equal(4, rounds);
        Assert.False(door._IsDoorLocked);
        Assert.True(door._isOpen);
        Assert.False(door.PuzzleCam.ActiveSelf);

        // The success lights show, then the popup goes.
        Assert.True(puzzle.Exists);
        world.RunFor(1.3f, Dt);
        // Passes whether the popup was destroyed or just switched off.
        Assert.False(puzzle.Exists && puzzle.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
