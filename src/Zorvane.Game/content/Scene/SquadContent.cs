using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Content;

/// <summary>
/// The squad's long-lived scene objects: the squad manager with its spawn
/// point and circle reference, the dialogue manager and its lines, the screen spawner, the haptics and analytics
/// bridges, the navigation scan and graph mover, and the camera rig (brain on the main camera, the gameplay virtual
/// camera following the player's camera-follow point, an impulse source for shakes).
/// </summary>
public static class SquadContent
{
    /// <summary>The objects <see cref="Build"/> made, for the scene and tests.</summary>
    public sealed class Parts
    {
        public required HerosManager Heros;
        public required HerosManagerBridge HerosBridge;
        public required DialogueManager Dialogue;
        public required UISpawner Spawner;
        public CameraController? Camera;
        public required QXB_ObjectPooler Pool;
        public required Transform SpawnPoint;
        /// <summary>The level flow's analytics events, for the analytics facade.</summary>
        public QXB_AnalyticsBridge? AnalyticsBridge;
    }

    /// <summary>The dialogue lines the heroes use (sentences are emoji names, so they show without texts).</summary>
    public static List<Dialogue> Dialogues() => new()
    {
        new Dialogue { key = "D_Injury", sentences = { "EmojiCry", "EmojiPleading", "EmojiTearyEyes" } },
        new Dialogue { key = "D_GetDamage", sentences = { "EmojiAngry", "EmojiClenchTeeth", "EmojiMad" } },
        new Dialogue { key = "D_Scared", sentences = { "EmojiScared", "EmojiNervous" } },
        new Dialogue { key = "D_BeforeBattle", sentences = { "EmojiShocked" } },
    };

    /// <summary>
    /// The squad's objects, drawing on <paramref name="pool"/> (made by <see cref="FoundationContent.Pool"/>, which owns
    /// the combat templates). Without a camera, no rig is made.
    /// </summary>
    public static Parts Build(World world, QXB_ObjectPooler pool, Camera? camera, Vector3 spawnAt)
    {
        // ---- hero templates (once per world; a reload keeps them) --------------------------------------------------
        if (!world.Assets.Contains(AddressableNames.playerPrefabName)) HeroTemplates.Register(world);

        // ---- managers ----------------------------------------------------------------------------------------------
        SceneObject managers = world.CreateObject("Squad");
        SceneObject spawn = world.CreateObject("Player Spawn Point", managers.Transform);
        spawn.Transform.Position = spawnAt;
        HerosManager heros = managers.AddComponent<HerosManager>();
        heros.spawnPoints.Add(spawn.Transform);
        heros.HeroHelpUpObject = new AssetReference(HeroTemplates.HelpUpKey);
        HerosManagerBridge herosBridge = managers.AddComponent<HerosManagerBridge>();
        // The screen spawner on its own object: it is kept across loads, and a reload's second one goes with its object.
        UISpawner spawner = KeptParts.Keep(world, world.CreateObject("UISpawner").AddComponent<UISpawner>(), static s => s);

        SceneObject dialogueObject = world.CreateObject("DialogueManager");
        DialogueManager dialogue = dialogueObject.AddComponent<DialogueManager>();
        dialogue.dialogues = Dialogues();
        dialogue.dialogues.AddRange(BotGraphs.EngineerLines());
        dialogue.InitializeDialogues();
        dialogueObject.AddComponent<DailogueManagerBridge>();
        SkillContent.Build(world, dialogue);

        SceneObject bridges = world.CreateObject("Bridges");
        bridges.AddComponent<QXB_HapticManagerBridge>();
        QXB_AnalyticsBridge analytics = bridges.AddComponent<QXB_AnalyticsBridge>();
        bridges.AddComponent<ChestSystemBridge>();

        // ---- navigation ------------------------------------------------------------------------------------------------
        SceneObject navigation = world.CreateObject("Navigation");
        navigation.AddComponent<ScanNavmesh>();
        GraphMover mover = navigation.AddComponent<GraphMover>();
        mover.IsEnabled = false;

        // ---- camera rig --------------------------------------------------------------------------------------------------
        var parts = new Parts
        {
            Heros = heros, HerosBridge = herosBridge, Dialogue = dialogue, Spawner = spawner, Pool = pool, SpawnPoint = spawn.Transform,
            AnalyticsBridge = analytics,
        };
        if (camera is null) return parts;
        CameraBrain brain = camera.SceneObject.GetComponent<CameraBrain>() ?? camera.SceneObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = 1f;
        SceneObject follower = world.CreateObject("Camera Follower");
        follower.Transform.Position = spawnAt;
        SceneObject vcamObject = world.CreateObject("Gameplay VCam");
        VirtualCamera vcam = vcamObject.AddComponent<VirtualCamera>();
        vcam.Priority = 10;
        vcam.FieldOfView = 50f;
        vcam.Follow = follower.Transform;
        vcam.FollowOffset = new Vector3(0f, 16f, -10f);
        vcam.LookAt = follower.Transform;
        vcam.PositionDamping = 0.15f;
        ImpulseSource impulse = vcamObject.AddComponent<ImpulseSource>();
        impulse.Amplitude = 0.06f;
        impulse.Duration = 0.08f;
        SceneObject controllerObject = world.CreateObject("CameraController");
        CameraController controller = controllerObject.AddComponent<CameraController>();
        controller._brain = brain;
        controller.Camera = camera;
        controller.virtualCamera = vcam;
        controller.defaultZoom = vcam.FieldOfView;
        controller.CameraTransform = follower.Transform;

        // Wiring (gameplay): the controller's shake fires the rig's impulse.
        controller.FireShakeEvent.Wire(impulse.Fire);

        parts.Camera = controller;
        return parts;
    }

    /// <summary>Chooses the class and spawns the squad, as the character selection and the landed ship would (a chapter
    /// run does this through the run start).</summary>
    public static void StartSquad(Parts parts, HeroClass heroClass)
    {
        parts.HerosBridge.ClassSelected(heroClass);
        parts.HerosBridge.SpawnHeros();
    }

    /// <summary>
    /// The on-screen joystick the player's input reads (it also takes WASD and the arrow keys), bottom left on its own
    /// canvas, until the in-game screens bring theirs.
    /// </summary>
    public static Joystick OnScreenJoystick(World world)
    {
        SpriteCatalogue sprites = world.System<SpriteCatalogue>();
        if (!sprites.Contains("Knob")) sprites.Register(Sprite.Circle("Knob"));
        if (!sprites.Contains("StickRing")) sprites.Register(Sprite.Ring("StickRing", 0.12f));
        SceneObject canvasObject = world.CreateObject("Squad Canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(1280f, 720f);
        canvas.SortOrder = SortOrders.Joystick;
        return JoystickUnder(canvasObject);
    }

    /// <summary>
    /// The joystick's objects under <paramref name="canvas"/>, bottom left: a ring ("StickRing") and its handle ("Knob"),
    /// sprites the caller registers.
    /// </summary>
    internal static Joystick JoystickUnder(SceneObject canvas)
    {
        SceneObject stickArea = TemplateKit.Child(canvas, "Joystick");
        stickArea.Rect().Place(new Vector2(0f, 0f), new Vector2(130f, 130f), new Vector2(200f, 200f));
        Image ring = stickArea.AddComponent<Image>();
        ring.SpriteName = "StickRing";
        ring.Color = new Color(1f, 1f, 1f, 0.35f);
        IndicatorContent.KeepIconsClear(stickArea);
        SceneObject knob = TemplateKit.Child(stickArea, "Handle");
        knob.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        Image knobImage = knob.AddComponent<Image>();
        knobImage.SpriteName = "Knob";
        knobImage.Color = new Color(1f, 1f, 1f, 0.6f);
        knobImage.RaycastTarget = false;
        Joystick stick = stickArea.AddComponent<Joystick>();
        stick.Handle = knob.Rect();
        // The reach is a share of half the ring: 0.6 of 100 is 60 reference pixels, which keeps the 80-pixel knob
        // inside its 200-pixel ring; a drag of 60 pixels reads full speed, 30 pixels half.
        stick.HandleRange = 0.6f;
        return stick;
    }
}
