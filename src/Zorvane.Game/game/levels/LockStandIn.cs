using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// Opens what the room's own mechanisms would open, once the squad is inside (wired from the room's
/// <see cref="RoomCurrent.playersEnteredEvent"/>, which comes after the wave start has dropped the spawner's kill
/// listeners): a puzzle or key door when the room's wave is all killed (at once when the level spawns nothing),
/// and in a mission room the door, with the wave stopped, <see cref="missionSeconds"/> after the squad came in.
/// </summary>
/// <remarks>Stand-in: the light puzzle's popup, the key card and the data-transfer mission replace it.</remarks>
public sealed class LockStandIn : Component
{
    public RoomCurrent? room;
    public float missionSeconds = 20f;

    private Action? _unlock;
    private EnemySpawner? _subscribed;
    private double _missionDue = -1.0;
    private int _missionRun;

    /// <summary>The squad is inside the room: its lock is watched.</summary>
    public void OnPlayersEntered()
    {
        LevelController? level = LevelController.Instance;
        if (level is null || !EngineObject.Alive(room)) return;
        RoomInfo info = level.currentRoomInfo;
        if (room.AreaType == AreaType.Mission)
        {
            // A timer rather than a routine: the room's set-up allocates nothing for it.
            _missionRun = level.Run;
            _missionDue = World!.Time.TimeAsDouble + missionSeconds;
            return;
        }
        // A weld door is cut by the Engineer (player or bot); no lock opens by itself.
        if (info.DoorLockType is DoorLockType.None or DoorLockType.Weld) return;
        EnemySpawner? spawner = level.enemySpawner;
        if (!info.spawnEnemies || spawner is null)
        {
            Unlock();
            return;
        }
        _unlock ??= Unlock;
        spawner.AllEnemiesKilled -= _unlock;
        spawner.AllEnemiesKilled += _unlock;
        _subscribed = spawner;
    }

    /// <summary>Per-frame phase: the mission's time has run out: the wave stops and the door opens.</summary>
    protected override void OnUpdate()
    {
        if (_missionDue < 0.0 || !LevelTimers.Reached(World!, _missionDue)) return;
        _missionDue = -1.0;
        LevelController? level = LevelController.Instance;
        if (level is null || level.Run != _missionRun) return;
        level.StopSpawningEnemies();
        Unlock();
    }

    private void Unlock()
    {
        if (_subscribed is not null && _unlock is not null) _subscribed.AllEnemiesKilled -= _unlock;
        _subscribed = null;
        if (EngineObject.Alive(room) && EngineObject.Alive(room.doorController)) room.doorController.UnlockDoor();
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null && _unlock is not null) _subscribed.AllEnemiesKilled -= _unlock;
    }
}
