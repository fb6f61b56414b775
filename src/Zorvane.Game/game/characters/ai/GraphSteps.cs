using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Levels;

namespace quillmoor.ai.runtime;

/// <summary>
/// The few graph steps that no task covers, as delegates of the graph's owner made once (so running them allocates
/// nothing): where the Engineer works the room's lock, a biter's flight, and a biter standing idle.
/// </summary>
public static class GraphSteps
{
    /// <summary>The blackboard variable that holds the target of <see cref="FleeFrom"/> (the nearest hero).</summary>
    public const string TargetVariable = "Target";

    /// <summary>The blackboard variable that receives the zone the current room's door lock is worked from.</summary>
    public const string ObjectiveTargetVariable = "ObjectiveTarget";

    /// <summary>How far a fleeing biter aims from where it stands, away from the nearest hero.</summary>
    public const float RunAwayDistance = 15f;

    /// <summary>Writes the current room door's weld or puzzle zone (none for other locks) under "ObjectiveTarget".</summary>
    public static readonly Action<GraphOwner> FindObjectiveZone = static owner =>
    {
        DoorController? door = LevelController.Instance?.CurrentRoomCurrent?.doorController;
        AreaUnlock? zone = EngineObject.Alive(door) ? door.ObjectiveZone() : null;
        SceneObject? target = EngineObject.Alive(zone) && zone.SceneObject.ActiveInHierarchy ? zone.SceneObject : null;
        owner.Blackboard?.Set(ObjectiveTargetVariable, target);
    };

    /// <summary>Sends the owner's path agent <see cref="RunAwayDistance"/> away from "Target", on the floor's plane.</summary>
    public static readonly Action<GraphOwner> FleeFrom = static owner =>
    {
        PathAgent? agent = owner.GetComponent<PathAgent>();
        Blackboard? board = owner.Blackboard;
        if (agent is null || board is null || !board.TryGet(TargetVariable, out SceneObject? hero) || !EngineObject.Alive(hero)) return;
        Vector3 me = owner.Transform.Position;
        Vector3 away = MathX.Flat(me - hero.Transform.Position);
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        agent.Destination = me + away * RunAwayDistance;
    };

    /// <summary>Drops the owner's path, so that a biter with nobody to chase stands where it is.</summary>
    public static readonly Action<GraphOwner> Halt = static owner =>
    {
        if (owner.GetComponent<PathAgent>() is { } agent && agent.HasDestination) agent.ClearPath();
    };
}
