using Zorvane.Engine;
using Zorvane.Game.Characters;

namespace Zorvane.Game.Content;

/// <summary>The bots' behaviour graphs, built from the framework's built-in tasks over the bots' own steps.</summary>
public static class BotGraphs
{
    /// <summary>
    /// Every frame: while the bot is up, walk to its follow point at "MoveSpeed", or to the downed player when
    /// "HeroRevive" is needed; while down, stand still (see <see cref="BotFollow"/>).
    /// </summary>
    public static BehaviourTree FollowTree()
    {
        var act = new BTSequence(new ConditionNode(new InlineCondition(BotFollow.CanAct)), new ActionNode(new InlineAction(BotFollow.Follow)));
        var root = new BTSelector(act, new ActionNode(new InlineAction(BotFollow.Stop)));
        return new BehaviourTree(root) { Name = "Bot Follow" };
    }
}
