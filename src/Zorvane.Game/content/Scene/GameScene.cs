using System.Numerics;
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Levels;
using static Zorvane.Game.Content.TemplateKit;

namespace Zorvane.Game.Content;

/// <summary>
/// The game's scene: the long-lived objects in the order a designer's hierarchy lists them, seen from the gameplay
/// camera. What to start with is the world's start record (<see cref="GameStart.Of"/>): with a hero class, a chapter run
/// on the level road (<see cref="LevelContent"/>); without one, a first lit room with the walking stand-in.
/// </summary>
public static class GameScene
{
    /// <summary>One room's length along +Z, in metres.</summary>
    public const float RoomLength = 40f;

    /// <summary>One room's width along X, centred on x = 0.</summary>
    public const float RoomWidth = 20f;

    /// <summary>Where the squad manager's spawn point stands in the first room (a chapter run lands its squad in the start
    /// room instead): far enough in that the following camera looks over the entry wall.</summary>
    public static readonly Vector3 SquadSpawn = new(0f, 0f, 8f);

    private const float WallHeight = 3f;
    private const float WallThickness = 0.5f;
    private const float DoorWidth = 4f;

    // Palette: grey floors, darker walls, a few coloured crates.
    private static readonly Color s_floor = new(0.5f, 0.52f, 0.55f);
    private static readonly Color s_wall = new(0.3f, 0.32f, 0.36f);
    private static readonly Color s_crate = new(0.72f, 0.52f, 0.3f);
    private static readonly Color s_metal = new(0.45f, 0.55f, 0.65f);
    private static readonly Color s_accent = new(0.85f, 0.3f, 0.25f);
    private static readonly Color s_fog = new(0.5f, 0.55f, 0.62f);

    public static void Build(World world)
    {
        GameStart start = GameStart.Of(world);

        // ---- foundation: settings and statuses, the event bus, the object pool ------------------------------------------
        QXB_ObjectPooler pool = FoundationContent.Build(world);

        // ---- start-up: sounds and texts ------------------------------------------------------------------------------
        SoundLibrary.RegisterAll(world);
        TermsFile.Load(world);

        // ---- environment -------------------------------------------------------------------------------------------
        RenderEnvironment environment = world.System<RenderEnvironment>();
        environment.Fog.Enabled = true;
        environment.Fog.Intensity = 0.75f;
        environment.Fog.Color = s_fog;
        environment.Fog.StartDistance = 15f;
        environment.Fog.EndDistance = 65f;
        environment.AmbientSky = new Color(0.34f, 0.37f, 0.44f);
        environment.AmbientGround = new Color(0.14f, 0.13f, 0.13f);

        SceneObject sun = world.CreateObject("Directional Light");
        sun.Transform.Forward = new Vector3(0.45f, -1f, 0.35f);
        DirectionalLight light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.9f;

        // ---- camera ------------------------------------------------------------------------------------------------
        SceneObject cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 19f, -5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 15f));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 200f;
        camera.ClearColor = s_fog;
        cameraObject.AddComponent<AudioListener>();

        // ---- the first room (the walking stand-in's; a chapter run walks the level road instead) ----------------------
        if (start.Class is null) FirstRoom(world);

        // ---- interface ---------------------------------------------------------------------------------------------
        // The UI manager with its canvas and parents, the UI bridge and the localization wiring (kept across loads).
        InterfaceContent.Build(world);
        // Consent, privacy and remote configuration; the consent popup shows over everything on a first launch.
        ServicesContent.Parts services = ServicesContent.Build(world);

        // ---- economy: the inventories with their bridges and managers, the level-up manager (kept across loads) --------
        EconomyContent.Parts economy = EconomyContent.Build(world);
        ChestContent.Build(world); // the menu's chest rows and screens (main and bonus chests)

        // ---- gameplay: a walking stand-in and a small screen until the squad and the screens exist ----------------------
        // With a class chosen at start the squad takes the stand-in's place.
        if (start.Class is null) DemoContent.Build(world, camera);

        // ---- squad: pool and combat templates, squad manager, dialogue, camera rig -------------------------------------
        SquadContent.Parts squad = start.Class is null
            ? SquadContent.Build(world, pool, null, SquadSpawn)
            : SquadContent.Build(world, pool, camera, LevelTemplates.Landing);
        EconomyContent.WireSquad(economy, squad.Heros);

        // ---- levels: the chapters, the level controller and spawner, the rooms' templates; the chosen class's run ------
        if (start.Class is Core.HeroClass startClass) LevelContent.Build(world, squad, SquadContent.OnScreenJoystick(world), start, startClass);

        // ---- analytics and the daily reward: the facade (recording once consent is given) wired to the game's bridge,
        // then the calendar on the menu layer ----------------------------------------------------------------------------
        DailyRewardContent.Build(world, AnalyticsContent.Build(world, services));

        // ---- settings and testers' tools ---------------------------------------------------------------------------
        // The settings screen and its gear on the interface canvas, the mixer, the settings bridge, haptics; then the
        // debug commands, the F1 reload and the sky.
        SettingsContent.Build(world);
        DebugContent.Build(world);

        // ---- sound: the effect pool, the music and its bridge through the settings' mixer --------------------------
        AudioContent.Build(world, world.FindFirst<QXB_GameSettings>(), squad.Heros, economy.ItemManager);

        // ---- economy screens: the currency bars on their layer above the popups ---------------------------------
        EconomyScreensContent.Build(world, economy);
    }

    private static void FirstRoom(World world)
    {
        SceneObject room = world.CreateObject("Room");
        const string ground = GameLayers.Ground;
        const string obstacle = GameLayers.Obstacle;

        Box(room, "Floor", new Vector3(0f, -0.1f, RoomLength / 2f), new Vector3(RoomWidth, 0.2f, RoomLength), s_floor, ground).Tag = AudioContent.FloorTag;

        float halfWidth = RoomWidth / 2f;
        float wallY = WallHeight / 2f;
        Box(room, "Wall Left", new Vector3(-halfWidth - WallThickness / 2f, wallY, RoomLength / 2f), new Vector3(WallThickness, WallHeight, RoomLength), s_wall, obstacle);
        Box(room, "Wall Right", new Vector3(halfWidth + WallThickness / 2f, wallY, RoomLength / 2f), new Vector3(WallThickness, WallHeight, RoomLength), s_wall, obstacle);
        Box(room, "Wall Entry", new Vector3(0f, wallY, -WallThickness / 2f), new Vector3(RoomWidth + 2f * WallThickness, WallHeight, WallThickness), s_wall, obstacle);

        // The exit wall at the +Z end leaves a door-wide gap in the middle.
        float exitPiece = (RoomWidth - DoorWidth) / 2f + WallThickness;
        float exitX = DoorWidth / 2f + exitPiece / 2f;
        Box(room, "Wall Exit Left", new Vector3(-exitX, wallY, RoomLength + WallThickness / 2f), new Vector3(exitPiece, WallHeight, WallThickness), s_wall, obstacle);
        Box(room, "Wall Exit Right", new Vector3(exitX, wallY, RoomLength + WallThickness / 2f), new Vector3(exitPiece, WallHeight, WallThickness), s_wall, obstacle);

        // Cover: crates and a few metal blocks, turned a little so their faces catch the light differently.
        Box(room, "Crate 1", new Vector3(-5f, 0.75f, 9f), new Vector3(1.5f, 1.5f, 1.5f), s_crate, obstacle, 20f);
        Box(room, "Crate 2", new Vector3(-3.6f, 0.5f, 10.2f), new Vector3(1f, 1f, 1f), s_crate, obstacle, -10f);
        Box(room, "Crate 3", new Vector3(6f, 1f, 18f), new Vector3(2f, 2f, 2f), s_crate, obstacle, 35f);
        Box(room, "Block 1", new Vector3(2.5f, 0.6f, 26f), new Vector3(4f, 1.2f, 1f), s_metal, obstacle);
        Box(room, "Block 2", new Vector3(-6f, 0.9f, 31f), new Vector3(1.2f, 1.8f, 4f), s_metal, obstacle);
        Box(room, "Barrel", new Vector3(3f, 0.6f, 6f), new Vector3(0.8f, 0.6f, 0.8f), s_accent, obstacle, 0f, PrimitiveShape.Cylinder);
    }
}
