using Quillmoor.Objectives;
using quillmoor.objectives.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Levels;

/// <summary>
/// A room variant's objectives: when the whole squad is inside (wired from <see cref="RoomCurrent.playersEnteredEvent"/>)
/// the centre loads the level id chapter × 100 + level (the chapter counted from 0, "2" the first chapter's second
/// room, "102" the second chapter's), and the all-complete listener starts watching the room's list afresh. The
/// room's waves start after this, so no counted kill comes before its objective is registered.
/// </summary>
public sealed class RoomObjectiveSetup : Component
{
    public QXB_ObjectiveCenterBridge? bridge;
    /// <summary>The scene's all-complete listener; none: the one on the objective centre's object.</summary>
    public QXB_AllObjectiveCompleteListener? allComplete;

    /// <summary>The level id of the current room (chapter × 100 + level), or −1 without a level controller.</summary>
    public static int CurrentLevelId()
    {
        LevelController? level = LevelController.Instance;
        return level is null ? -1 : level.GetCurrentChapter * 100 + level.CurrentLevel;
    }

    public void PlayersEntered()
    {
        int id = CurrentLevelId();
        if (id < 0) return;
        if (EngineObject.Alive(bridge)) bridge.SetLevelNumberAndInitialized(id);
        else QXB_ObjectiveCenter.Instance?.SetLevelNumberAndInitialized(id);
        QXB_AllObjectiveCompleteListener? listener = EngineObject.Alive(allComplete)
            ? allComplete
            : QXB_ObjectiveCenter.Instance?.GetComponent<QXB_AllObjectiveCompleteListener>();
        listener?.RegisterListener();
    }
}

/// <summary>Raises the game event <see cref="eventId"/> for the objectives' conditions, from any wired event (a
/// mission's completion raises "DataTransferComplete").</summary>
public sealed class GameEventRaiser : Component
{
    public const string DataTransferComplete = "DataTransferComplete";

    public string eventId = DataTransferComplete;

    public void Raise() => QXB_GameEvents.Raise(eventId);
}
