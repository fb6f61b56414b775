using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>
/// A hero driven by its behaviour graph: one of the two teammates of the other classes. Puts its speed and the tag of
/// its follow point on the blackboard, switches avoidance and the off-screen indicator when it goes down and gets up,
/// tells the graph which shared objective is needed, and carries out teleports and turns. It takes no walk orders.
/// </summary>
public class Bot : BaseHero
{
    public const string MoveSpeedVariable = "MoveSpeed";
    public const string SearchTagsVariable = "SearchTags";
    public const string CurrentObjectiveVariable = "CurrentObjectiveName";
    public const string CommonObjectivesVariable = "CommonObjectiveDictionary";
    public const string ObjectivesVariable = "ObjectiveDictionary";
    /// <summary>Where the bot's current objective is worked (a position; read while "CurrentObjectiveName" is set).</summary>
    public const string ObjectivePositionVariable = "ObjectivePosition";
    /// <summary>The class's skill container, for the graph's skill tasks.</summary>
    public const string SkillContainerVariable = "SkillContainer";

    public BlackboardVariableSetter? blackboardVariableSetter;
    public GraphOwner? brain;
    public PathAgent? avoidanceController;
    public string teleportVFXName = "";
    public SceneEvent<bool> showHideOffScreenIndicatorEvent = new();
    public int botIndex;

    public override void AssignValues()
    {
        TakeClassBaseStats();
        base.AssignValues();
        SetBlackBoardValues();
    }

    /// <summary>
    /// Appends this bot's speed and follow-point tag to the setter's list, records its class's skill container, and
    /// writes the whole list; the newest record of each name is the one that stays on the blackboard.
    /// </summary>
    public void SetBlackBoardValues()
    {
        if (blackboardVariableSetter is null) return;
        blackboardVariableSetter.ValueVariables.Add(BBValue.Float(MoveSpeedVariable, BaseStats.MoveSpeed));
        blackboardVariableSetter.ValueVariables.Add(BBValue.ListString(SearchTagsVariable,
            new List<string> { BotFollowTransformRandomizer.FollowTagFor(botIndex) }));
        Component? skills = heroData?.SkillContainer as Component ?? heroData?.GetComponent<SkillContainer>();
        bool newSkills = skills is not null && !ReferenceEquals(blackboardVariableSetter.GetComponentVariable(SkillContainerVariable), skills);
        if (newSkills) blackboardVariableSetter.SetComponentVariable(SkillContainerVariable, skills);
        blackboardVariableSetter.SetAllVariables();
        // A graph already running listens to the request button of the container it started with: start it afresh.
        if (newSkills && EngineObject.Alive(brain) && brain.IsRunning) brain.RestartBehaviour();
    }

    public override void SetSpeed(float value)
    {
        blackboardVariableSetter?.SetValue(MoveSpeedVariable, value);
        if (heroData is not null) heroData.Stats.speed = value;
    }

    public void ShowHideOffScreenIndicator(bool value) => showHideOffScreenIndicatorEvent.Raise(value);

    public override void ThisHeroDown()
    {
        if (EngineObject.Alive(avoidanceController)) avoidanceController.AvoidanceEnabled = false;
        ShowHideOffScreenIndicator(true);
        base.ThisHeroDown();
    }

    public override void ThisHeroUp()
    {
        SceneObject.Tag = BotTag;
        if (EngineObject.Alive(avoidanceController)) avoidanceController.AvoidanceEnabled = true;
        ShowHideOffScreenIndicator(false);
        base.ThisHeroUp();
    }

    public override void Teleport(Vector3 position, float duration, Action? onArrived)
    {
        // One move at a time: a new one replaces a move still running (its arrival never came).
        if (_teleportTween.IsActive) _teleportTween.Kill();
        _teleportArrived = onArrived;
        _teleportTween = Transform.TweenMove(position, duration).OnComplete(_teleportEnd!);
        if (!string.IsNullOrEmpty(teleportVFXName)) SpawnParticleWithPooler(teleportVFXName, Transform, 0f, false, true, true);
    }

    private void TeleportEnd()
    {
        Action? arrived = _teleportArrived;
        _teleportArrived = null;
        arrived?.Invoke();
    }

    /// <summary>Turns to the transform's rotation in 2 s (the duration argument is not used).</summary>
    public override void RotateTo(Transform target, float duration, Action? onArrived)
    {
        if (!target.IsAlive()) return;
        if (_rotateTween.IsActive) _rotateTween.Kill();
        _rotateArrived = onArrived;
        _rotateTween = Transform.TweenRotate(target.Rotation, 2f).OnComplete(_rotateEnd!);
    }

    private void RotateEnd()
    {
        Action? arrived = _rotateArrived;
        _rotateArrived = null;
        arrived?.Invoke();
    }

    // Forced moves and turns: one of each at a time, their endings made with the bot.
    private Tween _teleportTween, _rotateTween;
    private Action? _teleportArrived, _rotateArrived, _teleportEnd, _rotateEnd;

    protected override void OnCreate()
    {
        _teleportEnd = TeleportEnd;
        _rotateEnd = RotateEnd;
    }

    public void EnableCommonBotObjective(string objectiveName) => SetCommonObjective(objectiveName, true);

    public void DisableCommonBotObjective(string objectiveName) => SetCommonObjective(objectiveName, false);

    private void SetCommonObjective(string objectiveName, bool needed)
    {
        Log.Current.Info("ObjectiveNeeded Common CurrentObjectiveName " + objectiveName + " set to " + (needed ? "true" : "false") + " ");
        if (blackboardVariableSetter is null) return;
        blackboardVariableSetter.SetValue(CurrentObjectiveVariable, needed ? objectiveName : "");
        Dictionary<string, bool>? objectives = blackboardVariableSetter.GetValue<Dictionary<string, bool>>(CommonObjectivesVariable);
        if (objectives is null || !objectives.ContainsKey(objectiveName))
        {
            Log.Current.Error("Objective " + objectiveName + " not found in the dictionary.");
            return;
        }
        objectives[objectiveName] = needed;
        blackboardVariableSetter.SetValue(CommonObjectivesVariable, objectives);
    }
}

/// <summary>The Engineer bot's own objectives (welds, puzzles): the blackboard dictionary and the bot's busy flag.</summary>
public sealed class EngineerLogic : Component
{
    public Bot? engineer;
    public BlackboardVariableSetter? blackboardVariableSetter;

    public void EnableObjective(string objectiveName) => SetObjective(objectiveName, true);

    public void DisableObjective(string objectiveName) => SetObjective(objectiveName, false);

    private void SetObjective(string objectiveName, bool needed)
    {
        Log.Current.Info("ObjectiveNeeded CurrentObjectiveName " + objectiveName + " set to " + (needed ? "true" : "false") + " ");
        if (blackboardVariableSetter is not null)
        {
            blackboardVariableSetter.SetValue(Bot.CurrentObjectiveVariable, needed ? objectiveName : "");
            Dictionary<string, bool>? objectives = blackboardVariableSetter.GetValue<Dictionary<string, bool>>(Bot.ObjectivesVariable);
            if (objectives is not null && objectives.ContainsKey(objectiveName))
            {
                objectives[objectiveName] = needed;
                blackboardVariableSetter.SetValue(Bot.ObjectivesVariable, objectives);
            }
            else
            {
                Log.Current.Info("Objective " + objectiveName + " not found in the dictionary.");
            }
        }
        if (engineer is not null) engineer.isDoingObjective = needed;
    }
}
