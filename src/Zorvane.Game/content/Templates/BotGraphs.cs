using quillmoor.ai.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Content;

/// <summary>
/// The bots' behaviour graph, one tree with class branches, as the editor would have made it. Beside the decisions run
/// the trackers: the walk blend, the follow point, the help-up circle, the Healer's health watch and the Engineer's
/// nearest bug. Skills are used beside the walking (a skill use never breaks off a walk): on the player's request, the
/// Healer when a hero is at or below half health, the Engineer when a bug is within 6 m (then not again for 15 s).
/// The walk goes by priority: downed → stand still; the player down and this bot the one to go → to the circle; the
/// Engineer with an objective of its own → to the room's lock zone (working stance, one line); else → the follow point.
/// </summary>
public static class BotGraphs
{
    // Component records of the bot's blackboard setter (the template writes them; the container when the class is set).
    public const string SkillContainerVariable = Bot.SkillContainerVariable;
    public const string BotVariable = "Bot";
    public const string HealthVariable = "Health";
    public const string TargetingVariable = "AutoTargeting";
    public const string AgentVariable = "Agent";
    public const string AnimatorVariable = "Animator";

    // What the trackers write.
    public const string FollowTargetVariable = "FollowTarget";
    public const string HelpUpTargetVariable = "HelpUpTarget";
    public const string NeedsToHealVariable = "NeedsToHeal";
    public const string NextHealCheckVariable = "NextHealCheckTime";
    public const string ClosestEnemyVariable = "ClosestEnemy";
    public const string ClosestEnemyDistanceVariable = "ClosestEnemyDistance";

    /// <summary>The tag of the help-up circle.</summary>
    public const string HelpUpTag = "HelpUp";

    public const float TrackInterval = 0.25f;
    public const float HealThresholdPercentage = 50f;
    public const float HealCheckInterval = 1f;
    public const float TurretEnemyDistance = 6f;
    public const float TurretRetrySeconds = 15f;

    /// <summary>The Engineer's objectives and the lines it says when it takes one.</summary>
    public static readonly string[] EngineerObjectives = { "Weld", "Puzzle", "Mission", "Key", "DoorKey" };

    /// <summary>The keys of the Engineer's objective lines, in the order of <see cref="EngineerObjectives"/>.</summary>
    public static readonly string[] EngineerLineKeys = { "D_EngWeld", "D_EngPuzzle", "D_EngMission", "D_EngKey", "D_EngDoorKey" };

    /// <summary>What the Engineer bot says when it takes an objective, by objective (sentences are emoji names).</summary>
    public static List<Dialogue> EngineerLines() => new()
    {
        new Dialogue { key = EngineerLineKeys[0], sentences = { "EmojiClenchTeeth", "EmojiNervous" } },
        new Dialogue { key = EngineerLineKeys[1], sentences = { "EmojiNervous" } },
        new Dialogue { key = EngineerLineKeys[2], sentences = { "EmojiShocked" } },
        new Dialogue { key = EngineerLineKeys[3], sentences = { "EmojiPleading" } },
        new Dialogue { key = EngineerLineKeys[4], sentences = { "EmojiPleading" } },
    };

    /// <summary>The request button's event of the bot's skill container, found through its blackboard.</summary>
    private static readonly Func<GraphOwner, SceneEvent?> s_skillRequest = static owner =>
        owner.Blackboard is { } board && board.TryGet(SkillContainerVariable, out SkillContainer? c) && EngineObject.Alive(c) ? c.onSkillRequest : null;

    /// <summary>Declares on the bot's blackboard what the graph's trackers write and the skill container's record, so
    /// that the graph reads defaults rather than missing variables before they are first written.</summary>
    public static void DeclareVariables(Blackboard board)
    {
        board.AddVariable<Component?>(SkillContainerVariable, null);
        board.AddVariable<SceneObject?>(FollowTargetVariable, null);
        board.AddVariable<SceneObject?>(HelpUpTargetVariable, null);
        board.AddVariable<SceneObject?>(ClosestEnemyVariable, null);
        board.AddVariable(ClosestEnemyDistanceVariable, float.PositiveInfinity);
        board.AddVariable<SceneObject?>(GraphSteps.ObjectiveTargetVariable, null);
        board.AddVariable(NeedsToHealVariable, false);
        board.AddVariable(NextHealCheckVariable, 0f);
    }

    public static BehaviourTree Tree(HeroClass heroClass)
    {
        bool engineer = heroClass == HeroClass.Engineer;
        bool healer = heroClass == HeroClass.Healer;

        var trackers = new List<BTNode>
        {
            Keep(new QXB_AnimationSpeed { animator = BBParameter<Animator>.Bound(AnimatorVariable), aiPath = Agent() }),
            Keep(new QXB_FindClosestWithTag_Interval
            {
                searchTags = BBParameter<List<string>>.Bound(Bot.SearchTagsVariable),
                saveObjectAs = BBParameter<SceneObject>.Bound(FollowTargetVariable),
                updateInterval = TrackInterval,
            }),
            Keep(new QXB_FindClosestWithTag_Interval
            {
                searchTags = new List<string> { HelpUpTag },
                saveObjectAs = BBParameter<SceneObject>.Bound(HelpUpTargetVariable),
                updateInterval = TrackInterval,
            }),
        };
        if (healer)
        {
            trackers.Add(Keep(new CheckHeroHP
            {
                updateInterval = HealCheckInterval,
                healthThresholdPercentage = HealThresholdPercentage,
                skillContainer = Container(),
                needsToHeal = BBParameter<bool>.Bound(NeedsToHealVariable),
                nextCheckTime = BBParameter<float>.Bound(NextHealCheckVariable),
            }));
        }
        if (engineer)
        {
            trackers.Add(Keep(new QXB_FindClosestWithTag_Interval
            {
                searchTags = new List<string> { "Enemy" },
                saveObjectAs = BBParameter<SceneObject>.Bound(ClosestEnemyVariable),
                saveDistanceAs = BBParameter<float>.Bound(ClosestEnemyDistanceVariable),
                updateInterval = TrackInterval,
            }));
        }

        // ---- skills -------------------------------------------------------------------------------------------------
        var skillChoices = new BTSelector(
            new BTSequence(new ConditionNode(new EventRaisedCondition(GraphEventSource.Of(s_skillRequest))), Use()));
        if (healer) skillChoices.Children.Add(new BTSequence(new ConditionNode(new CheckBoolTask(NeedsToHealVariable)), Use()));
        if (engineer)
        {
            skillChoices.Children.Add(new BTSequence(
                new ConditionNode(new CompareFloatTask
                {
                    Value = BBParameter<float>.Bound(ClosestEnemyDistanceVariable),
                    Method = CompareMethod.LessOrEqual,
                    Other = TurretEnemyDistance,
                }),
                new BTCooldown(Use(), TurretRetrySeconds)));
        }
        var skills = new BTSequence(new ConditionNode(new DeadCondition { healthScript = Health(), Invert = true }), skillChoices) { Label = "Skills" };

        // ---- walking ------------------------------------------------------------------------------------------------
        var moves = new BTSelector { Dynamic = true, Label = "Moves" };
        moves.Children.Add(new BTSequence(new ConditionNode(new DeadCondition { healthScript = Health() }), Speed(0f)) { Label = "Downed" });
        moves.Children.Add(new BTSequence(
            new ConditionNode(new BotObjectiveCheck
            {
                checkAny = false,
                checkObjectiveName = HeroHelpUp.ReviveObjective,
                objectives = BBParameter<Dictionary<string, bool>>.Bound(Bot.CommonObjectivesVariable),
            }),
            new ConditionNode(new FindClosesBotDecision
            {
                Bot = BBParameter<Bot>.Bound(BotVariable),
                targetToCheck = BBParameter<Transform>.Bound(HelpUpTargetVariable),
            }),
            new BTSequence(Weld(false), Speed(), Chase(HelpUpTargetVariable)))
        { Dynamic = true, Label = "Help up" });
        if (engineer)
        {
            var talk = new EngineerObjectiveTalkAction
            {
                currentObjectiveName = BBParameter<string>.Bound(Bot.CurrentObjectiveVariable),
                delay = new System.Numerics.Vector2(0f, 0.5f),
                weldTalkKeys = new List<string> { EngineerLineKeys[0] },
                puzzleTalkKeys = new List<string> { EngineerLineKeys[1] },
                missionTalkKeys = new List<string> { EngineerLineKeys[2] },
                keyTalkKeys = new List<string> { EngineerLineKeys[3] },
                doorKeyTalkKeys = new List<string> { EngineerLineKeys[4] },
            };
            moves.Children.Add(new BTSequence(
                new ConditionNode(new BotObjectiveCheck { checkAny = true, objectives = BBParameter<Dictionary<string, bool>>.Bound(Bot.ObjectivesVariable) }),
                new ActionNode(new InlineAction(GraphSteps.FindObjectiveZone)),
                HasTarget(GraphSteps.ObjectiveTargetVariable),
                new BTSequence(Weld(true), new ActionNode(talk), Speed(), Chase(GraphSteps.ObjectiveTargetVariable)))
            { Dynamic = true, Label = "Objective" });
        }
        moves.Children.Add(new BTSequence(
            HasTarget(FollowTargetVariable),
            new BTSequence(
                Weld(false),
                Speed(),
                new BTParallel(
                    Chase(FollowTargetVariable),
                    new BTRepeat(new BTSequence(new ActionNode(new WaitTask(TrackInterval)), Speed())))))
        { Dynamic = true, Label = "Follow" });

        var root = new BTParallel(ParallelPolicy.FirstFailure);
        root.Children.AddRange(trackers);
        root.Children.Add(new BTRepeat(skills));
        root.Children.Add(new BTRepeat(moves));
        return new BehaviourTree(root) { Name = "Bot " + heroClass };
    }

    /// <summary>A long-running action that, should it fail (a missing reference), is tried again next frame rather
    /// than ending the tree.</summary>
    internal static BTNode Keep(ActionTask action) => new BTRepeat(new ActionNode(action));

    internal static BTNode HasTarget(string variable) => new ConditionNode(new CheckDistanceTask
    {
        To = BBParameter<SceneObject>.Bound(variable),
        Method = CompareMethod.LessOrEqual,
        Distance = float.PositiveInfinity,
    });

    internal static BBParameter<PathAgent> Agent() => BBParameter<PathAgent>.Bound(AgentVariable);

    private static BBParameter<SkillContainer> Container() => BBParameter<SkillContainer>.Bound(SkillContainerVariable);

    private static BBParameter<quillmoor.bridge.runtime.QXB_Health> Health() =>
        BBParameter<quillmoor.bridge.runtime.QXB_Health>.Bound(HealthVariable);

    private static BTNode Use() => new ActionNode(new UseSkill { skillContainer = Container() });

    private static BTNode Weld(bool on) => new ActionNode(new WeldAction
    {
        AutoTargeting = BBParameter<AutoTargeting>.Bound(TargetingVariable),
        avoidanceController = Agent(),
        activateWeld = on,
    });

    /// <summary>The agent's speed from "MoveSpeed".</summary>
    internal static BTNode Speed() => new ActionNode(new SetSpeedAction { agent = Agent(), newSpeed = BBParameter<float>.Bound(Bot.MoveSpeedVariable) });

    internal static BTNode Speed(float value) => new ActionNode(new SetSpeedAction { agent = Agent(), newSpeed = value });

    internal static BTNode Chase(string targetVariable) => new ActionNode(new ChaseToHeros
    {
        target = BBParameter<Transform>.Bound(targetVariable),
        agentAI = Agent(),
        updateInterval = TrackInterval,
    });
}
