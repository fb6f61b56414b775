using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>A chapter always ends: what used to hold its end room for ever is built directly in the default chapter,
/// played by the autoplay, and the win screen comes all the same.</summary>
public class SoftLockTests
{
    private const int EndLevel = 8;

    /// <summary>The default chapter under the autoplay, stepped until the squad is inside the puzzle room (level 7) and
    /// the end area stands behind it.</summary>
    private static (LevelFixture F, AreaCurrent End) AtThePuzzleRoom()
    {
        var f = new LevelFixture(autoplay: true, healthOutOfReach: true).Spawned();
        Assert.True(f.RunUntil(() => f.Level.CurrentLevel == 7 && f.Level._areaCurrent is { everyOneInside: true }, 300f),
            $"The squad never stood in the puzzle room (stuck at level {f.Level.CurrentLevel}).");
        return (f, f.Area(EndLevel));
    }

    [Theory]
    [InlineData(-11.5f)] // just outside the wall, on the grid
    [InlineData(-40f)] // beyond the grid: no path at all
    public void A_bot_outside_the_end_rooms_walls_is_brought_beside_the_player_and_the_chapter_is_won(float x)
    {
        (LevelFixture f, AreaCurrent end) = AtThePuzzleRoom();
        // The player's first step into the end room: a bot still behind it is put outside the room's left wall (the
        // walls stand at x = ±10.5).
        Assert.True(f.RunUntil(() => end._isPlayerInside, 240f), "The player never entered the end room.");
        Bot bot = f.Heros.AllHeros.OfType<Bot>().First(b => !end.heroSet.Contains(b.SceneObject));
        Vector3 outside = end.ReferencePosition + new Vector3(x, 0f, 12f);
        LevelFixture.Put(bot, outside);
        f.Step(0.1f);
        Assert.True(bot.Transform.Position.X < -11f);
        Assert.DoesNotContain(bot.SceneObject, end.heroSet);
        Assert.False(end.everyOneInside);

        bool broughtIn = false;
        Assert.True(f.RunUntil(() =>
        {
            broughtIn |= end.heroSet.Contains(bot.SceneObject);
            return f.Level.WinScreenOpened;
        }, 240f), $"The chapter was not won (level {f.Level.CurrentLevel}, the bot at {(bot.Exists ? bot.Transform.Position : default)}).");
        Assert.True(broughtIn);
    }

    [Fact]
    public void An_enemy_that_entered_the_end_room_and_went_back_behind_the_puzzle_door_does_not_hold_the_end()
    {
        (LevelFixture f, AreaCurrent end) = AtThePuzzleRoom();
        AreaCurrent puzzleRoom = f.Level._areaCurrent!;
        // An egg no shot harms: it steps into the end room's trigger, then back into the puzzle room's alcove.
        SceneObject egg = QXB_ObjectPooler.Instance!.GetPooledObject(EnemyTemplates.Egg01Key)!;
        QXB_Health health = egg.GetComponent<QXB_Health>()!;
        health.Difficulty = new QXB_Diffuculty { GameDifficulty = health.Difficulty!.GameDifficulty, Easy = 0f, Normal = 0f, Hard = 0f };
        egg.SetActive(true);
        f.Place(egg, end.ReferencePosition + new Vector3(0f, 0f, 20f));
        Assert.Contains(egg, end.enemySet);
        f.Place(egg, puzzleRoom.ReferencePosition + new Vector3(LevelTemplates.RoomWidth / 2f + 3f, 0f, 29f));
        Assert.DoesNotContain(egg, end.enemySet);

        Assert.True(f.RunUntil(() => f.Level.WinScreenOpened, 240f),
            $"The chapter was not won (level {f.Level.CurrentLevel}, the end room holding {end.enemySet.Count} enemies).");
    }
}
