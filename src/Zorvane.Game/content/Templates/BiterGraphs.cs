using quillmoor.ai.runtime;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Content;

/// <summary>
/// The biters' behaviour graph, as the editor would have made it. The nearest hero ("Player" or "Heros") is kept in
/// "Target" and "TargetDistance", searched every 0.25 s. A dead biter does nothing. With "RunAway" it walks 15 m away
/// from the nearest hero, again every half second. Otherwise it chases "Target" at "MoveSpeed" (set at the chase's
/// start and again on each speed change of the hit slow-down), bites when the hero is within "BiteRadius" at most once
/// per "MeleeAttackCooldown", and a Bug02 sets its gun container's target and fires gun 0 when the hero is within
/// "GunRange", at most once per "RangedAttackCooldown". With nobody to chase it stands.
/// </summary>
public static class BiterGraphs
{
    // Component records of the biter's blackboard setter.
    public const string AgentVariable = BotGraphs.AgentVariable;
    public const string HealthVariable = BotGraphs.HealthVariable;
    public const string EnemyVariable = "Enemy";

    // Value records and what the trackers write.
    public const string BiteRadiusVariable = "BiteRadius";
    public const string GunRangeVariable = "GunRange";
    public const string TargetVariable = GraphSteps.TargetVariable;
    public const string TargetDistanceVariable = "TargetDistance";

    public const float TrackInterval = 0.25f;
    public const float FleeRepathSeconds = 0.5f;

    /// <summary>The tags a biter hunts, in order.</summary>
    public static readonly string[] HeroTags = { "Player", "Heros" };

    private static readonly GraphEventSource s_reAssignSpeed = GraphEventSource.Of(
        static (owner, handler) => { if (owner.GetComponent<BaseEnemy>() is { } e) e.ReAssignSpeedEvent += handler; },
        static (owner, handler) => { if (owner.GetComponent<BaseEnemy>() is { } e) e.ReAssignSpeedEvent -= handler; });

    /// <summary>
    /// Gives a biter its blackboard, its setter and the graph's owner. The setter writes its records at creation and
    /// again when the enemy assigns its values (the cooldowns and "MoveSpeed"); "RunAway" starts false. A gun range
    /// makes the ranged graph.
    /// </summary>
    public static GraphOwner Equip(BaseBiterEnemy enemy, PathAgent agent, float biteRadius, float? gunRange)
    {
        SceneObject root = enemy.SceneObject;
        Blackboard board = root.AddComponent<Blackboard>();
        board.AddVariable<SceneObject?>(TargetVariable, null);
        board.AddVariable(TargetDistanceVariable, float.PositiveInfinity);
        BlackboardVariableSetter setter = root.AddComponent<BlackboardVariableSetter>();
        setter.blackboard = board;
        setter.ComponentVariables.Add(new BBComponent { name = AgentVariable, value = agent });
        setter.ComponentVariables.Add(new BBComponent { name = HealthVariable, value = enemy.HealthComponent ?? root.GetComponent<QXB_Health>() });
        setter.ComponentVariables.Add(new BBComponent { name = EnemyVariable, value = enemy });
        setter.ValueVariables.Add(BBValue.Float(BaseEnemy.MoveSpeedKey, enemy.BaseStats.MoveSpeed));
        setter.ValueVariables.Add(BBValue.Float(BiteRadiusVariable, biteRadius));
        setter.ValueVariables.Add(new BBValue { name = BaseBiterEnemy.RunAwayKey, objectType = ObjectType.Bool, boolValue = false });
        if (gunRange is float range) setter.ValueVariables.Add(BBValue.Float(GunRangeVariable, range));
        enemy.blackboardVariableSetter = setter;
        GraphOwner brain = root.AddComponent<GraphOwner>();
        brain.Graph = Tree(ranged: gunRange is not null);
        enemy.brain = brain;
        enemy.aiPath = agent;
        return brain;
    }

    public static BehaviourTree Tree(bool ranged)
    {
        var find = new QXB_FindClosestWithTag_Interval
        {
            searchTags = new List<string>(HeroTags),
            saveObjectAs = BBParameter<SceneObject>.Bound(TargetVariable),
            saveDistanceAs = BBParameter<float>.Bound(TargetDistanceVariable),
            updateInterval = TrackInterval,
        };

        var bite = new BTSequence(
            InRange(BiteRadiusVariable),
            new BTCooldown(new ActionNode(new CallMethodTask(nameof(BaseBiterEnemy.BiteAttack), nameof(BaseBiterEnemy))),
                BBParameter<float>.Bound(BaseBiterEnemy.MeleeAttackCooldownKey)));
        var speedChanges = new BTSequence(
            new ConditionNode(new EventRaisedCondition(s_reAssignSpeed)),
            new ConditionNode(new CheckReAssignSpeedCondition { baseEnemyScript = BBParameter<BaseEnemy>.Bound(EnemyVariable) }),
            BotGraphs.Speed());
        var fight = new BTParallel(BotGraphs.Chase(TargetVariable), new BTRepeat(bite), new BTRepeat(speedChanges));
        if (ranged)
        {
            var shot = new BTSequence(
                new ActionNode(new CallMethodTask<Transform>(nameof(GunContainer.SetTarget), BBParameter<Transform>.Bound(TargetVariable), nameof(GunContainer))),
                new ActionNode(new CallMethodTask(nameof(Bug02.RangedAttack), nameof(Bug02))),
                new ActionNode(new CallMethodTask<int>(nameof(GunContainer.Fire_Internal), 0, nameof(GunContainer))));
            fight.Children.Add(new BTRepeat(new BTSequence(
                InRange(GunRangeVariable),
                new BTCooldown(shot, BBParameter<float>.Bound(Bug02.RangedAttackCooldownKey)))));
        }

        var decide = new BTSelector(
            new ConditionNode(new DeadCondition { healthScript = BBParameter<QXB_Health>.Bound(HealthVariable) }) { Label = "Dead" },
            new BTSequence(
                new ConditionNode(new CheckBoolTask(BaseBiterEnemy.RunAwayKey)),
                new BTSequence(
                    BotGraphs.Speed(),
                    new BTRepeat(new BTSequence(new ActionNode(new InlineAction(GraphSteps.FleeFrom)), new ActionNode(new WaitTask(FleeRepathSeconds))))))
            { Dynamic = true, Label = "Run away" },
            new BTSequence(BotGraphs.HasTarget(TargetVariable), new BTSequence(BotGraphs.Speed(), fight)) { Dynamic = true, Label = "Chase" },
            new ActionNode(new InlineAction(GraphSteps.Halt)) { Label = "Stand" })
        { Dynamic = true };

        var root = new BTParallel(ParallelPolicy.FirstFailure, new ActionNode(find), new BTRepeat(decide));
        return new BehaviourTree(root) { Name = ranged ? "Bug02" : "Bug01" };
    }

    /// <summary>The hero in "Target" within the distance held by <paramref name="rangeVariable"/>.</summary>
    private static BTNode InRange(string rangeVariable) => new ConditionNode(new CheckDistanceTask
    {
        To = BBParameter<SceneObject>.Bound(TargetVariable),
        Method = CompareMethod.LessOrEqual,
        Distance = BBParameter<float>.Bound(rangeVariable),
    });
}
