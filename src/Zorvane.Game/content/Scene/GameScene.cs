using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Levels;
using Zorvane.Game.Tools;

namespace Zorvane.Game.Content;

/// <summary>
/// The game's scene: the long-lived objects in the order a designer's hierarchy lists them, seen from the gameplay
/// camera. The game starts behind the loading screen and idles at the main menu over the intro ship; the testers' tools
/// come last (<see cref="ToolsContent"/>): with a hero class in the world's start record (<see cref="GameStart.Of"/>)
/// that class plays the menu and the selection.
/// </summary>
public static class GameScene
{
    /// <summary>One room's length along +Z, in metres.</summary>
    public const float RoomLength = 40f;

    /// <summary>One room's width along X, centred on x = 0.</summary>
    public const float RoomWidth = 20f;

    // The fog's colour before the first area tints it.
    private static readonly Color s_fog = new(0.5f, 0.55f, 0.62f);

    public static void Build(World world)
    {
        GameStart start = GameStart.Of(world);

        // ---- foundation: settings and statuses, the event bus, the object pool ------------------------------------------
        FoundationContent.Parts foundation = FoundationContent.Build(world);

        // ---- start-up: sounds and texts ------------------------------------------------------------------------------
        SoundLibrary.RegisterAll(world);
        TermsFile.Load(world);

        // ---- environment -------------------------------------------------------------------------------------------
        // (The fog's distances and palette come with the start-up group.)
        RenderEnvironment environment = world.System<RenderEnvironment>();
        environment.Fog.Enabled = true;
        environment.Fog.Color = s_fog;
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
        camera.CullingMask = ~GameLayers.Mask(GameLayers.Preview); // the menus' hero previews have cameras of their own
        cameraObject.AddComponent<AudioListener>();

        // ---- interface ---------------------------------------------------------------------------------------------
        // The UI manager with its canvas and parents, the UI bridge and the localization wiring (kept across loads).
        InterfaceContent.Parts ui = InterfaceContent.Build(world);
        // Consent, privacy and remote configuration; the consent popup shows over everything on a first launch.
        ServicesContent.Parts services = ServicesContent.Build(world);

        // ---- economy: the inventories with their bridges and managers, the level-up manager (kept across loads) --------
        EconomyContent.Parts economy = EconomyContent.Build(world, ui);
        ChestContent.Parts chests = ChestContent.Build(world, ui); // the menu's chest rows and screens (main and bonus chests)

        // ---- squad: pool and combat templates, squad manager, dialogue, camera rig -------------------------------------
        SquadContent.Parts squad = SquadContent.Build(world, foundation.Pool, camera, LevelTemplates.Landing);
        EconomyContent.WireSquad(economy, squad.Heros);

        // ---- levels: the chapters, the level controller and spawner, the rooms' templates; the chosen class's play ------
        LevelContent.Parts level = LevelContent.Build(world, squad, start);

        // ---- objectives and off-screen indicators: the objective centre with its listeners (kept across loads), the edge
        // icons on their own canvas ---------------------------------------------------------------------------------
        ObjectiveContent.Parts objectives = ObjectiveContent.Build(world);
        IndicatorContent.Parts indicators = IndicatorContent.Build(world);

        // ---- start-up: loading screen, intro, fog, frame rate, loading canvas, transition camera ------------------------
        StartupContent.Parts startup = StartupContent.Build(world, foundation.Settings, ui, squad, level);
        // The menus' hero previews on their far stage, and the start-up's puzzle preview.
        PreviewContent.Parts previews = PreviewContent.Build(world, foundation.Settings);

        // ---- analytics and the daily reward: the facade (recording once consent is given) wired to the game's bridge,
        // then the calendar on the menu layer ----------------------------------------------------------------------------
        DailyRewardContent.Parts daily = DailyRewardContent.Build(world, ui, AnalyticsContent.Build(world, services, squad));

        // ---- settings and debugging ---------------------------------------------------------------------------------
        // The settings screen and its gear on the interface canvas, the mixer, the settings bridge, haptics; then the
        // debug commands' object, the F1 reload and the sky.
        SettingsContent.Parts? settings = SettingsContent.Build(world);
        DebugContent.Parts debug = DebugContent.Build(world);
        // Wiring (start-up): a restart of the intro puts the sky back to its resting exposure.
        startup.Cinematic.ResetSkyboxEvent.Wire(debug.Sky.ResetDefaultSkybox);

        // ---- sound: the effect pool, the music and its bridge through the settings' mixer --------------------------
        AudioContent.Parts audio = AudioContent.Build(world, foundation.Settings, squad.Heros, economy.ItemManager);

        // ---- economy screens: the currency bars on their layer above the popups ---------------------------------
        EconomyScreensContent.Parts economyScreens = EconomyScreensContent.Build(world, ui, economy);

        // ---- the main menu and the selection: their screens, and what follows the menu's opening and closing ----------
        MenuContent.Parts menu = MenuContent.Build(world, ui, daily, startup, audio);

        // ---- testers' tools: the console's commands and wait conditions, and the pilots the start record asks for ----
        ToolsContent.Build(world, start, new ToolsContent.Scene
        {
            Economy = economy, Chests = chests, Squad = squad, Level = level, Objectives = objectives, Indicators = indicators,
            Previews = previews, Debug = debug, Menu = menu, Settings = settings, Daily = daily, EconomyScreens = economyScreens,
        });
    }
}
