using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Content;

/// <summary>The tunable numbers of the heroes (content/Config/HeroConfig.json).</summary>
public sealed class HeroConfig : Asset
{
    public sealed class ClassValues
    {
        public int MaxHealth = 100;
        public int Damage = 10;
        public float FireRate = 2f;
        public float MoveSpeed = 5f;
        public float GunRange = 9f;
    }

    public ClassValues Soldier = new() { MaxHealth = 120, Damage = 10, FireRate = 2.5f, MoveSpeed = 5.5f, GunRange = 10f };
    public ClassValues Engineer = new() { MaxHealth = 100, Damage = 8, FireRate = 2f, MoveSpeed = 5f, GunRange = 9f };
    public ClassValues Healer = new() { MaxHealth = 90, Damage = 6, FireRate = 2f, MoveSpeed = 5.5f, GunRange = 9f };
    public float DownSeconds = 30f;
    public float HelpUpSeconds = 3f;
    public float HelpCircleRadius = 1.6f;
    public float IFrameSeconds = 0.3f;

    public ClassValues For(HeroClass c) => c switch
    {
        HeroClass.Soldier => Soldier,
        HeroClass.Engineer => Engineer,
        _ => Healer,
    };
}

/// <summary>Keeps a bar of two boxes above a character filled to its health and square to the room, whichever way the
/// character turns (late frame; no allocation).</summary>
public sealed class WorldHealthBar : Component
{
    public QXB_Health? health;
    public Transform? fill;
    public float width = 1.2f;

    protected override void OnLateUpdate()
    {
        Transform.Rotation = Quaternion.Identity;
        if (health is null || !health.Exists || fill is null) return;
        float k = Math.Clamp(health.Normalized, 0f, 1f);
        fill.LocalScale = new Vector3(width * k, fill.LocalScale.Y, fill.LocalScale.Z);
        fill.LocalPosition = new Vector3(-width * (1f - k) * 0.5f, fill.LocalPosition.Y, fill.LocalPosition.Z);
    }
}

/// <summary>Passes a help-up circle's objective notices on to every bot of the squad (the scene's wiring of them).</summary>
public sealed class BotObjectiveRelay : Component
{
    public void Enable(string objective) => Relay(objective, needed: true);

    public void Disable(string objective) => Relay(objective, needed: false);

    private static void Relay(string objective, bool needed)
    {
        List<Bot>? bots = HerosManager.Instance?.Bots;
        if (bots is null) return;
        for (int i = 0; i < bots.Count; i++)
        {
            if (!bots[i].Exists) continue;
            if (needed) bots[i].EnableCommonBotObjective(objective);
            else bots[i].DisableCommonBotObjective(objective);
        }
    }
}

/// <summary>
/// The squad's templates as the editor would have made them: the one player template "PlayerController" with the
/// three class models, the three bot templates ("Soldier Bot", "Engineer Bot", "Healer Bot") and the help-up circle
/// ("HeroHelpUp"). Heroes are capsules coloured by class (Soldier red, Engineer amber, Healer green) with a small gun;
/// the player has a ring at its feet; a health bar floats above each.
/// </summary>
/// <remarks>
/// Hero templates do not initialise themselves at first run (<c>AutoInitialize</c> off): the squad manager assigns
/// their values once when they load, so the class's skill container is set up once.
/// </remarks>
public static class HeroTemplates
{
    public const string HelpUpKey = "HeroHelpUp";

    /// <summary>Height of the heroes' guns and muzzles above the floor.</summary>
    public const float MuzzleHeight = 0.7f;

    public static readonly Color Soldier = new(0.86f, 0.22f, 0.2f);
    public static readonly Color Engineer = new(0.95f, 0.68f, 0.16f);
    public static readonly Color Healer = new(0.25f, 0.78f, 0.36f);
    private static readonly Color s_gun = new(0.18f, 0.18f, 0.2f);
    private static readonly Color s_barBack = new(0.1f, 0.1f, 0.1f);
    private static readonly Color s_barFill = new(0.3f, 0.9f, 0.35f);

    public static Color ColorOf(HeroClass c) => c switch
    {
        HeroClass.Soldier => Soldier,
        HeroClass.Engineer => Engineer,
        _ => Healer,
    };

    public static HeroConfig Config(World world) =>
        ContentConfig.LoadOrDefault<HeroConfig>(world, "Config/HeroConfig", "Config/HeroConfig is missing; the heroes use their built-in values.");

    /// <summary>Registers the player, bot and circle templates under their keys.</summary>
    public static void Register(World world)
    {
        HeroConfig c = Config(world);
        QXB_Diffuculty d = EnemyTemplates.Difficulty(world);
        world.Assets.Register(AddressableNames.playerPrefabName, Player(c, d));
        world.Assets.Register(AddressableNames.botSoldierPrefabName, Bot(AddressableNames.botSoldierPrefabName, HeroClass.Soldier, c, d));
        world.Assets.Register(AddressableNames.botEngineerPrefabName, Bot(AddressableNames.botEngineerPrefabName, HeroClass.Engineer, c, d));
        world.Assets.Register(AddressableNames.botHealerPrefabName, Bot(AddressableNames.botHealerPrefabName, HeroClass.Healer, c, d));
        world.Assets.Register(HelpUpKey, HelpUpCircle(c));
    }

    /// <summary>
    /// Registers the emoji effects a hero's speech bubble spawns (one pool kind per emoji name): a small coloured face
    /// over the hero's head that puts itself away after a moment. Anger is red, sorrow blue, fright pale yellow.
    /// </summary>
    public static void RegisterEmojis(World world, QXB_ObjectPooler pool)
    {
        IReadOnlyList<string> names = BaseHero.EmojiNames;
        for (int i = 0; i < names.Count; i++)
        {
            SceneObject emoji = Emoji(names[i]);
            world.Assets.Register(names[i], emoji);
            pool.AddItemToPooler(new ObjectPoolItem { objectToPool = emoji, amountToPool = 2, PoolExpand = true });
        }
    }

    private static SceneObject Emoji(string name)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        root.AddComponent<TimedDisable>().seconds = 1.2f;
        Color face = name is "EmojiAngry" or "EmojiMad" or "EmojiClenchTeeth" ? new Color(0.95f, 0.35f, 0.2f)
            : name is "EmojiCry" or "EmojiTearyEyes" or "EmojiPleading" ? new Color(0.45f, 0.7f, 1f)
            : new Color(1f, 0.92f, 0.45f);
        SceneObject ball = Child(root, "Face", Vector3.Zero);
        ball.Transform.LocalScale = new Vector3(0.45f, 0.45f, 0.45f);
        MeshRenderer r = ball.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Color = face;
        return root;
    }

    // ---- the player ------------------------------------------------------------------------------------------------

    public static SceneObject Player(HeroConfig c, QXB_Diffuculty d)
    {
        SceneObject root = Root(AddressableNames.playerPrefabName, BaseHero.PlayerTag, d, out QXB_Health health, out CapsuleCollider capsule);
        CharacterMotor motor = root.AddComponent<CharacterMotor>();
        motor.CollisionMask = GameLayers.Mask(GameLayers.Obstacle);
        motor.OrientTowardMotion = true;
        Player player = root.AddComponent<Player>();
        SetupHero(player, health, capsule, c);
        player.characterMotor = motor;
        player.characterController = motor;

        SceneObject aim = Child(root, "Models", Vector3.Zero);
        AutoTargeting targeting = Targeting(root, aim.Transform);
        player.autoTargeting = targeting;

        PlayerAssigner assigner = root.AddComponent<PlayerAssigner>();
        assigner.player = player;
        player.PlayerAssigner = assigner;
        HeroClass[] classes = { HeroClass.Soldier, HeroClass.Engineer, HeroClass.Healer };
        for (int i = 0; i < classes.Length; i++)
        {
            HeroData data = ClassModel(aim, classes[i], c, targeting, isPlayer: true);
            data.Go!.SetActive(false);
            assigner.HeroDatas.Add(data);
        }
        assigner.setNewHeroAnimatorEvent.Wire(player.SetAnimator);

        // The ring at the player's feet.
        SceneObject ring = Child(root, "Ring", new Vector3(0f, 0.02f, 0f));
        ring.Transform.LocalScale = new Vector3(1.5f, 0.02f, 1.5f);
        MeshRenderer ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.Shape = PrimitiveShape.Cylinder;
        ringRenderer.Color = new Color(0.95f, 0.95f, 1f, 0.9f);

        // Follow points and the three formations' markers.
        BotFollowTransformRandomizer follow = root.AddComponent<BotFollowTransformRandomizer>();
        player.BotFollowTransformRandomizer = follow;
        for (int i = 0; i < 2; i++)
        {
            SceneObject point = Child(root, "BotFollowTransform" + (i + 1), new Vector3(i == 0 ? -2f : 2f, 0f, -2f));
            point.Tag = BotFollowTransformRandomizer.FollowTagFor(i);
            follow.transforms.Add(point.Transform);
        }
        SceneObject markers = Child(root, "Formations", Vector3.Zero);
        follow.FormationTransforms.Add(Formation(markers, FollowFormation.Default, new Vector3(-2.5f, 0f, -2.5f), new Vector3(2.5f, 0f, -2.5f)));
        follow.FormationTransforms.Add(Formation(markers, FollowFormation.Close, new Vector3(-1.5f, 0f, -1.5f), new Vector3(1.5f, 0f, -1.5f)));
        follow.FormationTransforms.Add(Formation(markers, FollowFormation.Far, new Vector3(-4f, 0f, -4f), new Vector3(4f, 0f, -4f)));
        follow.radius = 1.5f;

        PlayerInputController input = root.AddComponent<PlayerInputController>();
        input._Character = motor;
        input.AnimPosition = root.Transform;
        input.maxSpeed = 5f;
        player.EnableDisableInputEvent.Wire(input.SetCanInput);
        player.CanMoveEvent.Wire(input.SetCanMove);
        assigner.setNewHeroAnimatorEvent.Wire(input.SetAnimator);
        return root;
    }

    private static FormationTransforms Formation(SceneObject parent, FollowFormation kind, Vector3 a, Vector3 b)
    {
        var f = new FormationTransforms { formation = kind };
        f.transforms.Add(Child(parent, kind + " A", a).Transform);
        f.transforms.Add(Child(parent, kind + " B", b).Transform);
        return f;
    }

    // ---- the bots --------------------------------------------------------------------------------------------------

    public static SceneObject Bot(string key, HeroClass heroClass, HeroConfig c, QXB_Diffuculty d)
    {
        SceneObject root = Root(key, BaseHero.BotTag, d, out QXB_Health health, out CapsuleCollider capsule);
        Bot bot = root.AddComponent<Bot>();
        SetupHero(bot, health, capsule, c);
        PathAgent agent = root.AddComponent<PathAgent>();
        agent.MaxSpeed = c.For(heroClass).MoveSpeed;
        agent.Radius = 0.45f;
        agent.StoppingDistance = 0.4f;
        bot.avoidanceController = agent;

        SceneObject aim = Child(root, "Models", Vector3.Zero);
        AutoTargeting targeting = Targeting(root, aim.Transform);
        bot.autoTargeting = targeting;
        HeroData data = ClassModel(aim, heroClass, c, targeting, isPlayer: false);
        bot.heroData = data;
        bot.animator = data.Animator;
        targeting.animator = data.Animator;

        Blackboard board = root.AddComponent<Blackboard>();
        board.AddVariable(global::Zorvane.Game.Characters.Bot.MoveSpeedVariable, agent.MaxSpeed);
        board.AddVariable(global::Zorvane.Game.Characters.Bot.SearchTagsVariable, new List<string>());
        board.AddVariable(global::Zorvane.Game.Characters.Bot.CurrentObjectiveVariable, "");
        board.AddVariable(global::Zorvane.Game.Characters.Bot.CommonObjectivesVariable, new Dictionary<string, bool> { [HeroHelpUp.ReviveObjective] = false });
        board.AddVariable(global::Zorvane.Game.Characters.Bot.ObjectivesVariable, new Dictionary<string, bool> { ["Weld"] = false, ["Puzzle"] = false });
        BlackboardVariableSetter setter = root.AddComponent<BlackboardVariableSetter>();
        setter.blackboard = board;
        bot.blackboardVariableSetter = setter;
        GraphOwner brain = root.AddComponent<GraphOwner>();
        brain.Graph = BotGraphs.FollowTree();
        bot.brain = brain;
        if (heroClass == HeroClass.Engineer)
        {
            EngineerLogic logic = root.AddComponent<EngineerLogic>();
            logic.engineer = bot;
            logic.blackboardVariableSetter = setter;
        }
        return root;
    }

    // ---- shared parts ----------------------------------------------------------------------------------------------

    private static SceneObject Root(string name, string tag, QXB_Diffuculty d, out QXB_Health health, out CapsuleCollider capsule)
    {
        var root = new SceneObject(name) { Tag = tag, Layer = GameLayers.Index(GameLayers.Hero) };
        capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        health = root.AddComponent<QXB_Health>();
        health.Difficulty = d;
        health.Max = 100;
        return root;
    }

    private static void SetupHero(BaseHero hero, QXB_Health health, CapsuleCollider capsule, HeroConfig c)
    {
        hero.AutoInitialize = false;
        hero.HealthComponent = health;
        hero.collider = capsule;
        hero.iFrameTime = c.IFrameSeconds;
        hero.heroDownDuration = c.DownSeconds;
        hero.heroHelpDuration = c.HelpUpSeconds;
        hero.hasHealthBars = true;
        hero.autoCloseHealthBars = false;
        hero.healthBarsParent = HealthBar(hero.SceneObject, health);
        hero.boosterIconsParent = Child(hero.SceneObject, "BoosterIcons", new Vector3(0f, 2.9f, 0f)).Transform;
        hero.EmojiSpawnPoint = Child(hero.SceneObject, "EmojiPoint", new Vector3(0f, 3.2f, 0f)).Transform;
        hero.bodyYOffset = 1f;
        hero.renderersParent = hero.Transform;
    }

    private static SceneObject HealthBar(SceneObject root, QXB_Health health)
    {
        SceneObject bar = Child(root, "HealthBars", new Vector3(0f, 2.5f, 0f));
        SceneObject back = Child(bar, "Back", Vector3.Zero);
        // Deep enough to read from the camera above; the fill stands a little higher so its top shows over the back.
        back.Transform.LocalScale = new Vector3(1.25f, 0.12f, 0.3f);
        MeshRenderer backRenderer = back.AddComponent<MeshRenderer>();
        backRenderer.Color = s_barBack;
        SceneObject fill = Child(bar, "Fill", new Vector3(0f, 0f, -0.02f));
        fill.Transform.LocalScale = new Vector3(1.2f, 0.16f, 0.26f);
        MeshRenderer fillRenderer = fill.AddComponent<MeshRenderer>();
        fillRenderer.Color = s_barFill;
        WorldHealthBar view = bar.AddComponent<WorldHealthBar>();
        view.health = health;
        view.fill = fill.Transform;
        return bar;
    }

    private static AutoTargeting Targeting(SceneObject root, Transform aim)
    {
        AutoTargeting targeting = root.AddComponent<AutoTargeting>();
        targeting.targetTags.Add("Enemy");
        targeting.searchLayers = GameLayers.Mask(GameLayers.Enemy);
        targeting.obstacleLayers = GameLayers.Mask(GameLayers.Obstacle);
        targeting.rotateThisObject = aim;
        targeting.checkInterval = 0.5f;
        return targeting;
    }

    /// <summary>One class model: a coloured capsule with a gun, its class data, gun container and shooting animator.</summary>
    private static HeroData ClassModel(SceneObject aim, HeroClass heroClass, HeroConfig c, AutoTargeting targeting, bool isPlayer)
    {
        HeroConfig.ClassValues v = c.For(heroClass);
        SceneObject model = Child(aim, heroClass.ToString(), Vector3.Zero);
        SceneObject body = Child(model, "Body", new Vector3(0f, 1f, 0f));
        body.Transform.LocalScale = heroClass == HeroClass.Soldier ? new Vector3(0.9f, 1f, 0.9f) : heroClass == HeroClass.Engineer ? new Vector3(0.8f, 0.9f, 0.8f) : new Vector3(0.7f, 1.05f, 0.7f);
        MeshRenderer bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.Shape = PrimitiveShape.Capsule;
        bodyRenderer.Color = ColorOf(heroClass);
        // Held at the hip: a straight shot flies level at muzzle height, which must cross the bugs' bodies (0.5 m
        // radius spheres on the floor), so the muzzle sits below 1 m.
        SceneObject gunObject = Child(model, "Gun", new Vector3(0.35f, MuzzleHeight, 0.45f));
        gunObject.Transform.LocalScale = new Vector3(0.15f, 0.15f, 0.6f);
        gunObject.AddComponent<MeshRenderer>().Color = s_gun;
        SceneObject muzzle = Child(model, "Muzzle", new Vector3(0.35f, MuzzleHeight, 0.85f));

        Gun gun = model.AddComponent<Gun>();
        gun.damage = v.Damage;
        gun.fireRate = v.FireRate;
        gun.range = v.GunRange;
        gun.muzzles.Add(muzzle.Transform);
        GunContainer guns = model.AddComponent<GunContainer>();
        guns.autoTargeting = targeting;
        guns.startingGuns.Add(gun);
        guns.projectileAN = EnemyTemplates.HeroProjectileKey;
        guns.projectileHitVfxAN = EnemyTemplates.HitEffectKey;
        guns.layerMask = GameLayers.Mask(GameLayers.Enemy, GameLayers.Obstacle);
        guns.speed = 24f;

        Animator animator = model.AddComponent<Animator>();
        animator.Controller = HeroAnimator();
        model.AddComponent<AnimatorEventRelay>();

        HeroData data = model.AddComponent<HeroData>();
        data.Class = heroClass;
        data.IsPlayer = isPlayer;
        data.Go = model;
        data.Animator = animator;
        data.GunContainer = guns;
        data.GunSpawnPositions.Add(muzzle.Transform);
        data.BaseStats = new BaseStats { MaxHealth = v.MaxHealth, Damage = v.Damage, FireRate = v.FireRate, MoveSpeed = v.MoveSpeed };
        return data;
    }

    /// <summary>Idle and a looping shoot state whose speed follows "FireRate" and which fires muzzle 0 once a pass.</summary>
    public static AnimatorController HeroAnimator()
    {
        var controller = new AnimatorController("Hero");
        controller.AddBool("Shooting").AddFloat("FireRate", 1f).AddFloat("Move").AddFloat("Strafe").AddBool("Interacting")
            .AddTrigger("Dead").AddTrigger("Revive").AddTrigger("Reset").AddTrigger("Damage");
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.DefaultState = "Idle";
        layer.AddState("Idle", 1f, loop: true).To("Shoot").WhenTrue("Shooting");
        AnimatorState shoot = layer.AddState("Shoot", 1f, loop: true).SpeedBy("FireRate").AddEvent(0.05f, "Fire", 0);
        shoot.To("Idle").WhenFalse("Shooting");
        layer.AddState("Down", 1f);
        layer.FromAnyState("Down").OnTrigger("Dead");
        layer.AddState("Up", 0.3f).To("Idle").AtExitTime();
        layer.FromAnyState("Up").OnTrigger("Revive");
        controller.AddLayer("Upper");
        return controller;
    }

    // ---- the help-up circle ----------------------------------------------------------------------------------------

    public static SceneObject HelpUpCircle(HeroConfig c)
    {
        var root = new SceneObject(HelpUpKey) { Layer = GameLayers.Index(GameLayers.Trigger) };
        SphereCollider area = root.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Radius = c.HelpCircleRadius;
        MeshRenderer disc = Child(root, "Disc", new Vector3(0f, 0.03f, 0f)).AddComponent<MeshRenderer>();
        disc.Shape = PrimitiveShape.Cylinder;
        disc.Color = new Color(0.3f, 0.75f, 1f, 0.6f);
        disc.Transform.LocalScale = new Vector3(2f * c.HelpCircleRadius, 0.02f, 2f * c.HelpCircleRadius);
        SceneObject fill = Child(root, "Countdown", new Vector3(0f, 0.05f, 0f));
        fill.Transform.LocalScale = new Vector3(0.8f, 0.03f, 0.8f);
        MeshRenderer fillRenderer = fill.AddComponent<MeshRenderer>();
        fillRenderer.Shape = PrimitiveShape.Cylinder;
        fillRenderer.Color = new Color(0.95f, 0.3f, 0.25f);

        HeroHelpUp helpUp = root.AddComponent<HeroHelpUp>();
        helpUp.collider = area;
        helpUp.fillImageGo = fill;
        StayTrigger stay = root.AddComponent<StayTrigger>();
        BotObjectiveRelay relay = root.AddComponent<BotObjectiveRelay>();

        // Wiring: the area times a teammate's stay; the circle announces the help-up time and the bots' objective.
        stay.OnEnter.Wire(helpUp.HelpStart);
        stay.OnCancel.Wire(helpUp.HelpCancel);
        stay.OnComplete.Wire(helpUp.Successful);
        helpUp.helpUpTimeEvent.Wire(stay.SetRequiredTime);
        helpUp.setBotReviveObjectiveNeededEvent.Wire(relay.Enable);
        helpUp.setBotReviveObjectiveNotNeededEvent.Wire(relay.Disable);
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name) { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}

/// <summary>The bots' behaviour graphs, built from the framework's built-in tasks.</summary>
public static class BotGraphs
{
    private const float RepathDistance = 0.35f;

    private static readonly Func<GraphOwner, bool> s_canAct = static owner =>
        owner.GetComponent<Bot>() is { } bot && bot.IsAlive && !bot.HeroDowned;

    private static readonly Action<GraphOwner> s_follow = static owner => Follow(owner);

    private static readonly Action<GraphOwner> s_stop = static owner =>
    {
        if (owner.GetComponent<PathAgent>() is { } agent) agent.IsStopped = true;
    };

    /// <summary>
    /// Every frame: while the bot is up, walk to its follow point (the first tag of "SearchTags") at "MoveSpeed", or to
    /// the downed player when "HeroRevive" is needed; while down, stand still. Shooting follows from the bot's aim.
    /// </summary>
    public static BehaviourTree FollowTree()
    {
        var act = new BTSequence(new ConditionNode(new InlineCondition(s_canAct)), new ActionNode(new InlineAction(s_follow)));
        var root = new BTSelector(act, new ActionNode(new InlineAction(s_stop)));
        return new BehaviourTree(root) { Name = "Bot Follow" };
    }

    private static void Follow(GraphOwner owner)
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
        else if (board.TryGet(Bot.SearchTagsVariable, out List<string>? tags) && tags is not null && tags.Count > 0
            && owner.World!.FindWithTag(tags[0]) is { } point)
        {
            goal = point.Transform.Position;
        }
        if (goal is not { } g) return;
        if (!agent.HasDestination || Vector3.DistanceSquared(agent.Destination, g) > RepathDistance * RepathDistance) agent.Destination = g;
    }
}
