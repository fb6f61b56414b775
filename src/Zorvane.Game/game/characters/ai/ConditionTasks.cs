using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace quillmoor.ai.runtime;

/// <summary>
/// Whether a bot has an objective to work: with <see cref="checkAny"/>, any entry of <see cref="objectives"/> set;
/// otherwise the entry <see cref="checkObjectiveName"/> (a missing name warns at each check and answers false).
/// </summary>
public sealed class BotObjectiveCheck : ConditionTask
{
    public bool checkAny = true;
    public string checkObjectiveName = "";
    public BBParameter<Dictionary<string, bool>> objectives = new();

    protected override bool OnCheck()
    {
        Dictionary<string, bool>? dictionary = objectives.Value;
        if (checkAny)
        {
            if (dictionary is null) return false;
            foreach (bool needed in dictionary.Values)
            {
                if (needed) return true;
            }
            return false;
        }
        if (dictionary is not null && dictionary.TryGetValue(checkObjectiveName, out bool value)) return value;
        Log.Warning("Objective " + checkObjectiveName + " not found in the dictionary.");
        return false;
    }
}

/// <summary>
/// Whether <see cref="objectToCheck"/> carries <see cref="tagToCheck"/> (or, with <see cref="tagList"/>, any of
/// <see cref="tagsToCheck"/>), looked at once per <see cref="updateInterval"/>: every check takes the frame time off
/// the timer, and only the check that runs it out examines the object; the others answer false.
/// </summary>
public sealed class CheckObjectTag : ConditionTask
{
    public BBParameter<SceneObject> objectToCheck = new();
    public float updateInterval = 1f;
    public bool tagList;
    public BBParameter<string> tagToCheck = new("");
    public BBParameter<List<string>> tagsToCheck = new(new List<string>());

    private float _timer;

    protected override bool OnCheck()
    {
        _timer -= DeltaTime;
        if (_timer > 0f) return false;
        _timer = updateInterval;
        SceneObject? obj = objectToCheck.Value;
        if (!EngineObject.Alive(obj)) return false;
        if (!tagList) return obj.Tag == tagToCheck.Value;
        List<string>? tags = tagsToCheck.Value;
        if (tags is null) return false;
        for (int i = 0; i < tags.Count; i++)
        {
            if (obj.Tag == tags[i]) return true;
        }
        return false;
    }
}

/// <summary>The guard of an enemy's speed refresh: always true (the enemy is not consulted).</summary>
public sealed class CheckReAssignSpeedCondition : ConditionTask
{
    public BBParameter<BaseEnemy> baseEnemyScript = new();

    protected override bool OnCheck() => true;
}

/// <summary>Whether the health component reports itself dead; false (logged) without one.</summary>
public sealed class DeadCondition : ConditionTask
{
    public const string NoHealthMessage = "DeadCondition: No QXB_Health component assigned!";

    public BBParameter<QXB_Health> healthScript = new();

    protected override bool OnCheck()
    {
        QXB_Health? health = healthScript.Value;
        if (!EngineObject.Alive(health))
        {
            Log.Error(NoHealthMessage);
            return false;
        }
        return health.isDead;
    }
}

/// <summary>
/// Whether this bot should take the objective at <see cref="targetToCheck"/> rather than the squad's other bot: never
/// when it is down; when it is strictly closer than the other, if it is not busy with an objective; at an equal or
/// greater distance, if the other is busy or down. With no other bot it takes the objective when it is not busy.
/// </summary>
public sealed class FindClosesBotDecision : ConditionTask
{
    public BBParameter<Bot> Bot = new();
    public BBParameter<Transform> targetToCheck = new();

    protected override bool OnCheck()
    {
        Transform? target = targetToCheck.Value;
        if (!target.IsAlive()) return false;
        Bot? self = Bot.Value;
        if (!EngineObject.Alive(self) || !self.IsAlive) return false;
        Bot? other = null;
        List<Bot>? bots = HerosManager.Instance?.Bots;
        if (bots is not null)
        {
            for (int i = 0; i < bots.Count; i++)
            {
                if (EngineObject.Alive(bots[i]) && bots[i].botIndex != self.botIndex)
                {
                    other = bots[i];
                    break;
                }
            }
        }
        if (other is null) return !self.isDoingObjective;
        SceneObject? owner = OwnerObject;
        if (owner is null) return false;
        System.Numerics.Vector3 at = target.Position;
        float mine = System.Numerics.Vector3.Distance(owner.Transform.Position, at);
        float theirs = System.Numerics.Vector3.Distance(other.Transform.Position, at);
        if (mine < theirs) return !self.isDoingObjective;
        return other.isDoingObjective || !other.IsAlive;
    }
}
