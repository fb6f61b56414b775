using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// Sends the Engineer bot to the room's weld or puzzle: a "Weld" or "Puzzle" announcement of the level controller puts
/// the room door's zone on the bot's blackboard and enables the objective (the bot's behaviour graph walks it into the
/// zone and keeps it there); the door's weld or puzzle success disables it again. A player Engineer has no bot to send.
/// </summary>
/// <remarks>Wired by content once the squad has spawned (<see cref="Listen"/>).</remarks>
public sealed class EngineerObjectiveRelay : Component
{
    public const string WeldObjective = "Weld";
    public const string PuzzleObjective = "Puzzle";

    public LevelController? level;

    private DoorController? _door;
    private EngineerLogic? _logic;
    private string _objective = "";
    private Action<string>? _onNeeded;
    private Action? _onDone;

    /// <summary>Starts listening to the level's announcements (once).</summary>
    public void Listen()
    {
        if (!EngineObject.Alive(level)) return;
        _onNeeded ??= ObjectiveNeeded;
        level.ObjectiveNeededEvent.RemoveListener(_onNeeded);
        level.ObjectiveNeededEvent.AddListener(_onNeeded);
    }

    public void ObjectiveNeeded(string objective)
    {
        if (objective != WeldObjective && objective != PuzzleObjective) return;
        EngineerLogic? logic = EngineerBotLogic();
        DoorController? door = EngineObject.Alive(level) ? level.CurrentRoomCurrent?.doorController : null;
        if (logic is null || !EngineObject.Alive(door)) return;
        AreaUnlock? zone = objective == WeldObjective ? door.WeldZone : door.PuzzleZone;
        if (!EngineObject.Alive(zone)) return;
        Release();
        _door = door;
        _logic = logic;
        _objective = objective;
        _onDone ??= ObjectiveDone;
        if (objective == WeldObjective) door._WeldingFinishedSuccessEvent.AddListener(_onDone);
        else door._PuzzleFinishedSuccessEvent.AddListener(_onDone);
        logic.blackboardVariableSetter?.SetValue(Bot.ObjectivePositionVariable, zone.Transform.Position);
        logic.EnableObjective(objective);
    }

    private void ObjectiveDone()
    {
        EngineerLogic? logic = _logic;
        string objective = _objective;
        Release();
        if (EngineObject.Alive(logic)) logic.DisableObjective(objective);
    }

    private void Release()
    {
        if (_onDone is not null && EngineObject.Alive(_door))
        {
            _door._WeldingFinishedSuccessEvent.RemoveListener(_onDone);
            _door._PuzzleFinishedSuccessEvent.RemoveListener(_onDone);
        }
        _door = null;
        _logic = null;
        _objective = "";
    }

    private static EngineerLogic? EngineerBotLogic()
    {
        HerosManager? heros = HerosManager.Instance;
        if (heros is null) return null;
        for (int i = 0; i < heros.Bots.Count; i++)
        {
            Bot bot = heros.Bots[i];
            if (EngineObject.Alive(bot) && bot.heroData is { Class: HeroClass.Engineer } && bot.GetComponent<EngineerLogic>() is { } logic) return logic;
        }
        return null;
    }

    protected override void OnDestroy()
    {
        Release();
        if (_onNeeded is not null && EngineObject.Alive(level)) level.ObjectiveNeededEvent.RemoveListener(_onNeeded);
    }
}
