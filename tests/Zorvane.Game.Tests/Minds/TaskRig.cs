using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;

namespace Zorvane.Game.Tests.Minds;

/// <summary>A cooldown skill that counts its uses.</summary>
internal sealed class CountingSkill : CooldownSkillBase
{
    public readonly List<float> Uses = new();

    public override void UseSkill(HeroData heroData, Vector3 target) => Uses.Add(World.Current?.Time.Time ?? -1f);
}

/// <summary>
/// A headless world on a stepped clock (steps of <see cref="Dt"/>, exact in binary) and an object running one task in
/// a tree. A condition's answer of each frame is kept in the blackboard variable <see cref="AnswerVariable"/>.
/// </summary>
internal sealed class TaskRig
{
    public const float Dt = 0.125f;
    public const string AnswerVariable = "Answer";

    public readonly World World;
    public SceneObject Owner = null!;
    public Blackboard Board = null!;
    public GraphOwner Graph = null!;

    public TaskRig(int seed = 11)
    {
        // An empty scene: each test builds what its task needs.
        World = GameBootstrap.CreateWorld(new GameStart { Seed = seed, Prefs = PreferencesStore.InMemory(), Scene = static _ => { } });
    }

    /// <summary>Runs <paramref name="root"/> on a new object at <paramref name="at"/>; <paramref name="setup"/> adds
    /// components before the object comes to life. The graph starts at the next step.</summary>
    public TaskRig Run(BTNode root, Vector3 at = default, Action<SceneObject>? setup = null, SceneObject? on = null)
    {
        Owner = on ?? World.CreateObject("owner");
        bool wasActive = Owner.ActiveSelf;
        Owner.SetActive(false);
        if (on is null) Owner.Transform.Position = at;
        setup?.Invoke(Owner);
        Board = Owner.GetComponent<Blackboard>() ?? Owner.AddComponent<Blackboard>();
        Graph = Owner.AddComponent<GraphOwner>();
        Graph.Graph = new BehaviourTree(root);
        Owner.SetActive(wasActive || on is null);
        return this;
    }

    public TaskRig Run(ActionTask task, Vector3 at = default, Action<SceneObject>? setup = null) =>
        Run(new ActionNode(task), at, setup);

    /// <summary>Runs a condition: each frame its answer is written to <see cref="AnswerVariable"/>.</summary>
    public TaskRig Check(ConditionTask condition, Action<SceneObject>? setup = null, SceneObject? on = null) =>
        Run(new BTSelector(
            new BTSequence(new ConditionNode(condition), new ActionNode(new SetVariableTask<bool>(AnswerVariable, true))),
            new ActionNode(new SetVariableTask<bool>(AnswerVariable, false))), default, setup, on);

    public bool Answer => Board.Get<bool>(AnswerVariable);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    public float Now => World.Time.Time;

    public SceneObject Tagged(string name, string tag, Vector3 at)
    {
        SceneObject o = World.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = at;
        return o;
    }

    public HerosManager Squad()
    {
        HerosManager? m = HerosManager.Instance;
        return m ?? World.CreateObject("Squad").AddComponent<HerosManager>();
    }

    /// <summary>A bare hero of the squad (no values assigned), with health <paramref name="health"/> of
    /// <paramref name="max"/>; a bot when <paramref name="botIndex"/> is given.</summary>
    public BaseHero Hero(string name, Vector3 at, int max = 100, int health = 100, int? botIndex = null)
    {
        SceneObject o = World.CreateObject(name);
        o.SetActive(false);
        o.Transform.Position = at;
        QXB_Health h = o.AddComponent<QXB_Health>();
        h.Difficulty = new QXB_Diffuculty();
        h.Max = max;
        h.ResetOnStart = false;
        h.HealthAi = health;
        BaseHero hero = botIndex is not null ? o.AddComponent<Bot>() : o.AddComponent<BaseHero>();
        hero.AutoInitialize = false;
        hero.HealthComponent = h;
        if (hero is Bot bot)
        {
            bot.botIndex = botIndex!.Value;
            Squad().Bots.Add(bot);
        }
        Squad().AllHeros.Add(hero);
        o.SetActive(true);
        return hero;
    }
}
