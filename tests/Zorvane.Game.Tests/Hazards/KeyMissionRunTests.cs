/*
 * Plays the second chapter by autoplay until its key mission is done, with no step forced by the
 * test. It waits in turn for the heroes, the mission room, the card and the unlocked door, each
 * wait having its own limit and most a message, so a failure tells where the run got stuck.
 */
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Hazards;

/// <summary>The second chapter's key mission under the autoplay: the card appears, is taken, and its console opens the
/// door with the endless wave stopped.</summary>
public sealed class KeyMissionRunTests
{
    private const float Dt = 1f / 30f;

    [Fact]
    public void The_key_missions_card_and_console_open_room_4_and_stop_its_wave()
    {
        string folder = Path.Combine(PreferencesStore.DefaultDirectory, "key-mission-" + Guid.NewGuid().ToString("N"));
        World world = GameBootstrap.CreateWorld(new GameStart { Class = HeroClass.Soldier, Prefs = TestStores.Answered(new PreferencesStore(folder)), Autoplay = true, Chapter = 2 });
        Assert.True(world.RunUntil(() => LevelController.Instance is not null && HerosManager.Instance!.herosSpawned, 1200, Dt));
        LevelController level = LevelController.Instance!;
        Assert.True(world.RunUntil(() => level.CurrentRoomCurrent is { AreaType: AreaType.Mission, mission: not null }, 30 * 60 * 4, Dt),
            "The squad never reached the mission room.");
        RoomCurrent room = level.CurrentRoomCurrent!;
        // An instantiated object may carry a "(Clone)" suffix, which is removed before the name is
        // compared with the template key.
        Assert.Equal(LevelTemplates.RoomMissionKey, room.Asset!.Name.Replace("(Clone)", "").Trim());
        MissionController mission = room.mission!;
        Assert.True(world.RunUntil(() => mission.CacheInteractiveObject is not null, 30 * 30, Dt), "The card never appeared.");
        // The card must hold this room's door, since that is the door its console unlocks.
        Assert.Same(room.doorController, mission.CacheInteractiveObject!._doorController);
        Assert.True(world.RunUntil(() => !room.doorController!._IsDoorLocked, 30 * 90, Dt), "The door never opened.");
        Assert.False(mission.SceneObject.ActiveSelf);
        Assert.True(room.doorController!.keyTaken);
        // A null spawnCoroutine means that the endless wave is no longer running.
        Assert.Null(level.enemySpawner!.spawnCoroutine);
    }
}
