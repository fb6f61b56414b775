using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>
/// What a bot's follow graph does each frame: while the bot is up it walks to its follow point (the first tag of
/// "SearchTags") at "MoveSpeed", to the downed player when "HeroRevive" is needed, or while an objective of its own is
/// set ("CurrentObjectiveName") to where it is worked ("ObjectivePosition"); while down it stands still.
/// Shooting follows from the bot's aim. The delegates are made once, so a graph's steps allocate nothing.
/// </summary>
public static class BotFollow
{
    /// <summary>A new destination is set only when the goal moved farther than this from the last one.</summary>
    public const float RepathDistance = 0.35f;

    /// <summary>The bot is up and may act.</summary>
    public static readonly Func<GraphOwner, bool> CanAct = static owner =>
        owner.GetComponent<Bot>() is { } bot && bot.IsAlive && !bot.HeroDowned;

    /// <summary>Walks toward the current goal.</summary>
    public static readonly Action<GraphOwner> Follow = static owner => FollowGoal(owner);

    /// <summary>Stands still.</summary>
    public static readonly Action<GraphOwner> Stop = static owner =>
    {
        if (owner.GetComponent<PathAgent>() is { } agent) agent.IsStopped = true;
    };

    private static void FollowGoal(GraphOwner owner)
    {
        PathAgent? agent = owner.GetComponent<PathAgent>();
        Blackboard? board = owner.Blackboard;
        if (agent is null || board is null) return;
        agent.IsStopped = false;
        if (board.TryGet(Bot.MoveSpeedVariable, out float speed) && speed > 0f) agent.MaxSpeed = speed;
        Vector3? goal = null;
        if (board.TryGet(Bot.CommonObjectivesVariable, out Dictionary<string, bool>? objectives) && objectives is not null
            && objectives.TryGetValue(HeroHelpUp.ReviveObjective, out bool revive) && revive
            && HerosManager.Instance?.Player is { } player && player.Exists && player.HeroDowned)
        {
            goal = player.Transform.Position;
        }
        else if (board.TryGet(Bot.CurrentObjectiveVariable, out string? objective) && !string.IsNullOrEmpty(objective)
            && board.TryGet(Bot.ObjectivePositionVariable, out Vector3 objectiveAt))
        {
            // An objective of its own (a weld, a puzzle): the bot goes to where it is worked and stays there.
            goal = objectiveAt;
        }
        else if (board.TryGet(Bot.SearchTagsVariable, out List<string>? tags) && tags is not null && tags.Count > 0
            && owner.World!.FindWithTag(tags[0]) is { } point)
        {
            goal = point.Transform.Position;
        }
        if (goal is not { } g) return;
        if (!agent.HasDestination || Vector3.DistanceSquared(agent.Destination, g) > RepathDistance * RepathDistance) agent.Destination = g;
    }
}
