using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// Opens a mission room's door, with the wave stopped, <see cref="missionSeconds"/> after the squad came in (wired from
/// the room's <see cref="RoomCurrent.playersEnteredEvent"/>). The weld, puzzle and key doors open by their own
/// mechanisms.
/// </summary>
/// <remarks>Stand-in: the data-transfer mission replaces it.</remarks>
public sealed class LockStandIn : Component
{
    public RoomCurrent? room;
    public float missionSeconds = 20f;

    private double _missionDue = -1.0;
    private int _missionRun;

    /// <summary>The squad is inside the room: a mission room's time starts.</summary>
    public void OnPlayersEntered()
    {
        LevelController? level = LevelController.Instance;
        if (level is null || !EngineObject.Alive(room) || room.AreaType != AreaType.Mission) return;
        // A timer rather than a routine: the room's set-up allocates nothing for it.
        _missionRun = level.Run;
        _missionDue = World!.Time.TimeAsDouble + missionSeconds;
    }

    /// <summary>Per-frame phase: the mission's time has run out: the wave stops and the door opens.</summary>
    protected override void OnUpdate()
    {
        if (_missionDue < 0.0 || !LevelTimers.Reached(World!, _missionDue)) return;
        _missionDue = -1.0;
        LevelController? level = LevelController.Instance;
        if (level is null || level.Run != _missionRun) return;
        level.StopSpawningEnemies();
        if (EngineObject.Alive(room) && EngineObject.Alive(room.doorController)) room.doorController.UnlockDoor();
    }
}
