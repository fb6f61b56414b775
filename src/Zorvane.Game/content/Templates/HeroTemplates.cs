using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// The squad's templates as the editor would have made them: the one player template "PlayerController" with the
/// three class models, the three bot templates ("Soldier Bot", "Engineer Bot", "Healer Bot") and the help-up circle
/// ("HeroHelpUp"). Heroes are capsules coloured by class (Soldier red, Engineer amber, Healer green) with a small gun;
/// the player has a ring at its feet; a health bar floats above each.
/// </summary>
/// <remarks>
/// Hero templates do not initialise themselves at first run (<c>AutoInitialize</c> off): the squad manager assigns
/// their values once when they load, so the class's skill container is set up once.
/// A class's health, damage and move speed land in its class model's base stats only, from which the heroes take them:
/// the gun's damage follows from the stat step that the squad manager runs on the whole squad (the "Character" upgrades
/// at a run's start), the motor's and the bot's speed from the hero's own values when it spawns. The gun keeps its range
/// and, as a weapon does, its fire rate, which equipping it puts on the shooting animation; the class's fire rate is the
/// base that upgrades scale.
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
        ContentConfig.LoadOrDefault<HeroConfig>(world);

    /// <summary>Registers the player, bot and circle templates under their keys.</summary>
    public static void Register(World world)
    {
        HeroConfig c = Config(world);
        CombatConfig combat = EnemyTemplates.Config(world);
        QXB_Diffuculty d = EnemyTemplates.Difficulty(world);
        world.Assets.Register(AddressableNames.playerPrefabName, WithSounds(world, Player(c, combat, d), c.AnimationMaxSpeed));
        world.Assets.Register(AddressableNames.botSoldierPrefabName, WithSounds(world, Bot(AddressableNames.botSoldierPrefabName, HeroClass.Soldier, c, combat, d), c.Soldier.MoveSpeed));
        world.Assets.Register(AddressableNames.botEngineerPrefabName, WithSounds(world, Bot(AddressableNames.botEngineerPrefabName, HeroClass.Engineer, c, combat, d), c.Engineer.MoveSpeed));
        world.Assets.Register(AddressableNames.botHealerPrefabName, WithSounds(world, Bot(AddressableNames.botHealerPrefabName, HeroClass.Healer, c, combat, d), c.Healer.MoveSpeed));
        world.Assets.Register(HelpUpKey, HelpUpCircle(c));
    }

    /// <summary>A hero template with its shots, hurt and down sounds and footsteps (<see cref="AudioContent.EquipHero"/>)
    /// and its class models' skill containers (<see cref="SkillTemplates.EquipHero"/>).</summary>
    private static SceneObject WithSounds(World world, SceneObject template, float moveSpeed)
    {
        AudioContent.EquipHero(world, template, moveSpeed);
        return SkillTemplates.EquipHero(world, template);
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
        QXB_DestroySelf life = root.AddComponent<QXB_DestroySelf>();
        life.DestroyTime = 1.2f;
        life.DestroyTotaly = false; // hidden, so the pool takes it back
        Color face = name is "EmojiAngry" or "EmojiMad" or "EmojiClenchTeeth" ? new Color(0.95f, 0.35f, 0.2f)
            : name is "EmojiCry" or "EmojiTearyEyes" or "EmojiPleading" ? new Color(0.45f, 0.7f, 1f)
            : new Color(1f, 0.92f, 0.45f);
        Look(Child(root, "Face"), PrimitiveShape.Sphere, face, 0.45f);
        return root;
    }

    // ---- the player ------------------------------------------------------------------------------------------------

    public static SceneObject Player(HeroConfig c, CombatConfig combat, QXB_Diffuculty d)
    {
        SceneObject root = Root(AddressableNames.playerPrefabName, BaseHero.PlayerTag, d, out QXB_Health health, out CapsuleCollider capsule);
        CharacterMotor motor = root.AddComponent<CharacterMotor>();
        motor.CollisionMask = GameLayers.Mask(GameLayers.Obstacle);
        motor.OrientTowardMotion = true;
        Player player = root.AddComponent<Player>();
        SetupHero(player, health, capsule, c);
        player.characterMotor = motor;
        player.characterController = motor;

        SceneObject aim = Child(root, "Models");
        AutoTargeting targeting = Targeting(root, aim.Transform);
        player.autoTargeting = targeting;

        PlayerAssigner assigner = root.AddComponent<PlayerAssigner>();
        assigner.player = player;
        player.PlayerAssigner = assigner;
        HeroClass[] classes = { HeroClass.Soldier, HeroClass.Engineer, HeroClass.Healer };
        for (int i = 0; i < classes.Length; i++)
        {
            HeroData data = ClassModel(aim, classes[i], c, combat, targeting, isPlayer: true);
            data.Go!.SetActive(false);
            assigner.HeroDatas.Add(data);
        }
        assigner.setNewHeroAnimatorEvent.Wire(player.SetAnimator);

        // The ring at the player's feet.
        Look(Child(root, "Ring", new Vector3(0f, 0.02f, 0f)), PrimitiveShape.Cylinder, new Color(0.95f, 0.95f, 1f, 0.9f), new Vector3(1.5f, 0.02f, 1.5f));

        // Follow points and the three formations' markers.
        BotFollowTransformRandomizer follow = root.AddComponent<BotFollowTransformRandomizer>();
        player.BotFollowTransformRandomizer = follow;
        for (int i = 0; i < 2; i++)
        {
            SceneObject point = Child(root, "BotFollowTransform" + (i + 1), new Vector3(i == 0 ? -2f : 2f, 0f, -2f));
            point.Tag = BotFollowTransformRandomizer.FollowTagFor(i);
            follow.transforms.Add(point.Transform);
        }
        SceneObject markers = Child(root, "Formations");
        follow.FormationTransforms.Add(Formation(markers, FollowFormation.Default, new Vector3(-2.5f, 0f, -2.5f), new Vector3(2.5f, 0f, -2.5f)));
        follow.FormationTransforms.Add(Formation(markers, FollowFormation.Close, new Vector3(-1.5f, 0f, -1.5f), new Vector3(1.5f, 0f, -1.5f)));
        follow.FormationTransforms.Add(Formation(markers, FollowFormation.Far, new Vector3(-4f, 0f, -4f), new Vector3(4f, 0f, -4f)));
        follow.radius = 1.5f;

        PlayerInputController input = root.AddComponent<PlayerInputController>();
        input._Character = motor;
        input.AnimPosition = root.Transform;
        input.maxSpeed = c.AnimationMaxSpeed;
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

    public static SceneObject Bot(string key, HeroClass heroClass, HeroConfig c, CombatConfig combat, QXB_Diffuculty d)
    {
        SceneObject root = Root(key, BaseHero.BotTag, d, out QXB_Health health, out CapsuleCollider capsule);
        Bot bot = root.AddComponent<Bot>();
        SetupHero(bot, health, capsule, c);
        // The agent's speed comes from the blackboard's "MoveSpeed", which the bot writes from its class when it spawns.
        PathAgent agent = root.AddComponent<PathAgent>();
        agent.Radius = 0.45f;
        agent.StoppingDistance = 0.4f;
        bot.avoidanceController = agent;

        SceneObject aim = Child(root, "Models");
        AutoTargeting targeting = Targeting(root, aim.Transform);
        bot.autoTargeting = targeting;
        HeroData data = ClassModel(aim, heroClass, c, combat, targeting, isPlayer: false);
        bot.heroData = data;
        bot.animator = data.Animator;
        targeting.animator = data.Animator;

        Blackboard board = root.AddComponent<Blackboard>();
        board.AddVariable(global::Zorvane.Game.Characters.Bot.MoveSpeedVariable, 0f);
        board.AddVariable(global::Zorvane.Game.Characters.Bot.SearchTagsVariable, new List<string>());
        board.AddVariable(global::Zorvane.Game.Characters.Bot.CurrentObjectiveVariable, "");
        board.AddVariable(global::Zorvane.Game.Characters.Bot.CommonObjectivesVariable, new Dictionary<string, bool> { [HeroHelpUp.ReviveObjective] = false });
        var ownObjectives = new Dictionary<string, bool>();
        foreach (string objective in BotGraphs.EngineerObjectives) ownObjectives[objective] = false;
        board.AddVariable(global::Zorvane.Game.Characters.Bot.ObjectivesVariable, ownObjectives);
        BotGraphs.DeclareVariables(board);
        BlackboardVariableSetter setter = root.AddComponent<BlackboardVariableSetter>();
        setter.blackboard = board;
        // What the graph's tasks work on (the skill container is recorded when the bot's class values are assigned).
        setter.ComponentVariables.Add(new BBComponent { name = BotGraphs.BotVariable, value = bot });
        setter.ComponentVariables.Add(new BBComponent { name = BotGraphs.HealthVariable, value = health });
        setter.ComponentVariables.Add(new BBComponent { name = BotGraphs.TargetingVariable, value = targeting });
        setter.ComponentVariables.Add(new BBComponent { name = BotGraphs.AgentVariable, value = agent });
        setter.ComponentVariables.Add(new BBComponent { name = BotGraphs.AnimatorVariable, value = data.Animator });
        bot.blackboardVariableSetter = setter;
        GraphOwner brain = root.AddComponent<GraphOwner>();
        brain.Graph = BotGraphs.Tree(heroClass);
        bot.brain = brain;
        IndicatorContent.AddBotIndicator(root, bot, heroClass);
        if (heroClass == HeroClass.Engineer)
        {
            EngineerLogic logic = root.AddComponent<EngineerLogic>();
            logic.engineer = bot;
            logic.blackboardVariableSetter = setter;
            // Objectives the level asks for reach the Engineer now or after a delay.
            Interface.ObjectiveNeededEventInvoker objectives = root.AddComponent<Interface.ObjectiveNeededEventInvoker>();
            objectives.setTrue.Wire(logic.EnableObjective);
            objectives.setFalse.Wire(logic.DisableObjective);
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
        hero.boosterIconsParent = EconomyTemplates.BoosterIconRow(hero.SceneObject, new Vector3(0f, 2.9f, 0f));
        hero.statUpgradeVFXNames.Add(EconomyTemplates.StatUpgradeEffectKey);
        hero.EmojiSpawnPoint = Child(hero.SceneObject, "EmojiPoint", new Vector3(0f, 3.2f, 0f)).Transform;
        hero.bodyYOffset = 1f;
        hero.renderersParent = hero.Transform;
    }

    private static SceneObject HealthBar(SceneObject root, QXB_Health health)
    {
        SceneObject bar = Child(root, "HealthBars", new Vector3(0f, 2.5f, 0f));
        // Deep enough to read from the camera above; the fill stands a little higher so its top shows over the back.
        Look(Child(bar, "Back"), PrimitiveShape.Cube, s_barBack, new Vector3(1.25f, 0.12f, 0.3f));
        SceneObject fill = Child(bar, "Fill", new Vector3(0f, 0f, -0.02f));
        Look(fill, PrimitiveShape.Cube, s_barFill, new Vector3(1.2f, 0.16f, 0.26f));
        WorldHealthBar view = bar.AddComponent<WorldHealthBar>();
        view.health = health;
        view.fill = fill.Transform;
        return bar;
    }

    private static AutoTargeting Targeting(SceneObject root, Transform aim)
    {
        AutoTargeting targeting = root.AddComponent<AutoTargeting>();
        targeting.targetTags.Add("Enemy");
        // Explosive barrels, shootable while a wave is on.
        targeting.targetTags.Add(ExplosiveBarrel.BarrelTag);
        targeting.searchLayers = GameLayers.Mask(GameLayers.Enemy);
        targeting.obstacleLayers = GameLayers.Mask(GameLayers.Obstacle);
        targeting.rotateThisObject = aim;
        targeting.checkInterval = 0.5f;
        return targeting;
    }

    /// <summary>One class model: a coloured capsule with a gun, its class data, gun container and shooting animator.</summary>
    private static HeroData ClassModel(SceneObject aim, HeroClass heroClass, HeroConfig c, CombatConfig combat, AutoTargeting targeting, bool isPlayer)
    {
        HeroConfig.ClassValues v = c.For(heroClass);
        SceneObject model = Child(aim, heroClass.ToString());
        Vector3 bodySize = heroClass == HeroClass.Soldier ? new Vector3(0.9f, 1f, 0.9f) : heroClass == HeroClass.Engineer ? new Vector3(0.8f, 0.9f, 0.8f) : new Vector3(0.7f, 1.05f, 0.7f);
        Look(Child(model, "Body", new Vector3(0f, 1f, 0f)), PrimitiveShape.Capsule, ColorOf(heroClass), bodySize).Outline = true;
        // Held at the hip: a straight shot flies level at muzzle height, which must cross the bugs' bodies (0.5 m
        // radius spheres on the floor), so the muzzle sits below 1 m.
        Look(Child(model, "Gun", new Vector3(0.35f, MuzzleHeight, 0.45f)), PrimitiveShape.Cube, s_gun, new Vector3(0.15f, 0.15f, 0.6f));
        SceneObject muzzle = Child(model, "Muzzle", new Vector3(0.35f, MuzzleHeight, 0.85f));

        // The gun's damage is the class's damage as the stat step derives it (the player's Soldier gets half again).
        Gun gun = model.AddComponent<Gun>();
        gun.fireRate = v.FireRate;
        gun.range = v.GunRange;
        gun.muzzles.Add(muzzle.Transform);
        GunContainer guns = model.AddComponent<GunContainer>();
        guns.autoTargeting = targeting;
        guns.startingGuns.Add(gun);
        guns.projectileAN = EnemyTemplates.HeroProjectileKey;
        guns.projectileHitVfxAN = EnemyTemplates.HitEffectKey;
        guns.layerMask = GameLayers.Mask(GameLayers.Enemy, GameLayers.Obstacle);
        guns.speed = combat.HeroProjectile.Speed;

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
        var root = new SceneObject(HelpUpKey) { Tag = BotGraphs.HelpUpTag, Layer = GameLayers.Index(GameLayers.Trigger) };
        SphereCollider area = Sphere(root, c.HelpCircleRadius, trigger: true);
        Look(Child(root, "Disc", new Vector3(0f, 0.03f, 0f)), PrimitiveShape.Cylinder, new Color(0.3f, 0.75f, 1f, 0.6f),
            new Vector3(2f * c.HelpCircleRadius, 0.02f, 2f * c.HelpCircleRadius));
        SceneObject fill = Child(root, "Countdown", new Vector3(0f, 0.05f, 0f));
        Look(fill, PrimitiveShape.Cylinder, new Color(0.95f, 0.3f, 0.25f), new Vector3(0.8f, 0.03f, 0.8f));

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
}
