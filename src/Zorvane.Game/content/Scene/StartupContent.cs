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
/// The start-up group: the loading screen's manager and its bridge, the intro's controller and its bridge, the fog
/// animator over the scene's fog, the frame-rate setter, the loading canvas (below the consent popup, above every other
/// canvas) and the transition camera that frames the intro set from afar at launch. The game starts from the settings'
/// "Start" status.
/// </summary>
public static class StartupContent
{
    /// <summary>The opening dialog's lines (terms).</summary>
    public static Dialogue OpeningDialogue() => new() { key = "D_Opening", sentences = { "D_Opening_1", "D_Opening_2", "D_Opening_3" } };

    /// <summary>The objects <see cref="Build"/> made, for the scene and tests.</summary>
    public sealed class Parts
    {
        public required GameManager Game;
        public required GameManagerBridge GameBridge;
        public required CinematicController Cinematic;
        public required CinematicControllerBridge CinematicBridge;
        public required FogController Fog;
        public required Canvas LoadingCanvas;
        public required VirtualCamera TransitionCamera;
    }

    public static Parts Build(World world, QXB_GameSettings settings, InterfaceContent.Parts ui, SquadContent.Parts squad, LevelContent.Parts level)
    {
        IntroConfig intro = ContentConfig.LoadOrDefault<IntroConfig>(world);
        FogConfig fogConfig = ContentConfig.LoadOrDefault<FogConfig>(world);
        IntroTemplates.Register(world, intro);
        squad.Dialogue.dialogues.Add(OpeningDialogue());
        squad.Dialogue.InitializeDialogues();

        RenderEnvironment environment = world.System<RenderEnvironment>();
        FogSettings fog = environment.Fog;
        fog.StartDistance = fogConfig.StartDistance;
        fog.EndDistance = fogConfig.EndDistance;

        SceneObject group = world.CreateObject("Start-up");
        GameManager game = group.AddComponent<GameManager>();
        game.LoadingDuration = intro.LoadingDuration;
        game.LoadingPrefab = new AssetReference(IntroTemplates.LoadingScreenKey);
        game.JoystickPrefab = new AssetReference(IntroTemplates.JoystickKey);
        GameManagerBridge gameBridge = group.AddComponent<GameManagerBridge>();

        CinematicController cinematic = group.AddComponent<CinematicController>();
        cinematic.CinematicPrefab = new AssetReference(IntroTemplates.IntroCinematicKey);
        cinematic.levelController = level.Level;
        CinematicControllerBridge cinematicBridge = group.AddComponent<CinematicControllerBridge>();

        FogController fogController = group.AddComponent<FogController>();
        fogController._fogSettings = fog;
        fogController._targetFogColor = fogConfig.Colors();
        fogController.FogIntensityDuration = fogConfig.IntensitySeconds;
        fogController.ColorDuration = fogConfig.ColorSeconds;

        group.AddComponent<QXB_TimeManager>().TargetFrameRate = intro.TargetFrameRate;

        // The loading canvas: its first child is the full-screen black cover the start-up shows while the loading
        // screen loads. It is kept across loads with the start-up, so a reload keeps the one the kept bridge holds.
        Canvas canvas = ui.Bridge.LoadingScreenCanvas is { Exists: true } kept ? kept : LoadingCanvas(world);
        ui.Bridge.LoadingScreenCanvas = canvas;

        // The transition camera: the intro set from afar, live at launch until the landing turns it off.
        SceneObject transitionObject = world.CreateObject("Transition VCam");
        transitionObject.Transform.Position = IntroTemplates.IntroPosition + new Vector3(28f, 16f, 34f);
        VirtualCamera transition = transitionObject.AddComponent<VirtualCamera>();
        transition.Priority = 20;
        transition.FieldOfView = 50f;
        SceneObject lookTarget = world.CreateObject("Transition Target");
        lookTarget.Transform.Position = IntroTemplates.IntroPosition + new Vector3(0f, 1f, 0f);
        transition.LookAt = lookTarget.Transform;
        if (squad.Camera is not null) squad.Camera.TransitionCamera = transition;

        // Wiring (start-up): the settings' "Start" status starts the game behind the loading screen.
        settings.OnGameStarted.Wire(cinematic.StartTheGame);
        // Wiring (start-up): the level's joystick requests go through the start-up's bridge.
        level.Level.joystick = gameBridge;
        // cinematic.ResetSkyboxEvent is wired to the sky by the scene (GameScene), which builds it later; the music
        // starts from the settings' start status (AudioContent), so game.OnStartMusicEvent and cinematic.StartSoundEvent
        // stay unwired.

        return new Parts
        {
            Game = game, GameBridge = gameBridge, Cinematic = cinematic, CinematicBridge = cinematicBridge, Fog = fogController,
            LoadingCanvas = canvas, TransitionCamera = transition,
        };
    }

    private static Canvas LoadingCanvas(World world)
    {
        SceneObject canvasObject = world.CreateObject("LoadingScreenCanvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceSize = new Vector2(1280f, 720f);
        canvas.SortOrder = SortOrders.Loading;
        SceneObject black = world.CreateObject("Black Screen", canvasObject.Transform);
        black.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        black.AddComponent<Image>().Color = Color.Black;
        black.SetActive(false);
        canvasObject.KeepAcrossLoads();
        return canvas;
    }
}
