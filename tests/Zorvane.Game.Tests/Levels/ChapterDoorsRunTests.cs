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
    public void The_key_and_puzzle_doors_open_by_card_console_and_lights_and_the_chapter_is_won(HeroClass heroClass)
    {
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "chapter-doors-" + Guid.NewGuid().ToString("N"));
        World world = GameBootstrap.CreateWorld(new GameStart { Class = heroClass, DataFolder = folder, Autoplay = true });
        Assert.True(world.RunUntil(() => LevelController.Instance is not null && HerosManager.Instance!.herosSpawned, 1200, Dt));
        LevelController level = LevelController.Instance!;
        var opened = new Dictionary<DoorLockType, string>();
        DoorController? watched = null;
        Assert.True(world.RunUntil(() =>
        {
            DoorController? door = level.CurrentRoomCurrent?.doorController;
            if (door is not null && !ReferenceEquals(door, watched))
            {
                watched = door;
                DoorLockType lockType = door.CurrentDoorLockType;
                if (lockType == DoorLockType.Key) door.KeyUnlockArea!.GetComponentInChildren<AreaUnlock>(includeInactive: true)!.Success.AddListener(() => opened[lockType] = "console");
                if (lockType == DoorLockType.Puzzle) door._PuzzleFinishedSuccessEvent.AddListener(() => opened[lockType] = "puzzle");
                if (lockType == DoorLockType.Weld) door._WeldingFinishedSuccessEvent.AddListener(() => opened[lockType] = "weld");
            }
            return level.WinScreenOpened;
        }, 30 * 60 * 8, Dt), "The chapter was not won.");
        Assert.Equal("weld", opened[DoorLockType.Weld]);
        Assert.Equal("console", opened[DoorLockType.Key]);
        Assert.Equal("puzzle", opened[DoorLockType.Puzzle]);
    }
}
