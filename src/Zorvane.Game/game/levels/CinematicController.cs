using System.Collections;
using quillmoor.datausage.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// The intro around the main menu: starts the game behind the loading screen, loads the intro set with its ship, shows
/// the opening dialog the first time the set loads, starts the ship's idle cinematic and, six seconds later, asks for
/// the main-menu buttons. Play sends the intro ship away while its light fades and the fog rises, then lands the start
/// room's ship, whose landing spawns the squad. It also restarts a chapter from the menu.
/// </summary>
/// <remarks>
/// The opening dialog's end starts the cinematic only while the intro waits for its first dialog: the same dialog is
/// spawned for every line that no hero speaks during play, and those must leave the intro alone. Missing pieces (no
/// intro ship at play, no directional light in the set, no ship in the start room) are logged and their step skipped.
/// </remarks>
public sealed class CinematicController : Component
{
    private static readonly WorldSingleton<CinematicController> s_instance = new();

    public bool _skipInEditor;
    public Canvas? LoadingCanvas;
    public AssetReference LoadingPrefab = new("LoadingScreen");
    public AssetReference CinematicPrefab = new("IntroCinematic");
    public bool InFirstLaunch;
    public LevelController? levelController;
    public ShipController? shipController;
    public SceneObject? CinematicRoot;
    public SceneObject? LoadingPanelCache;
    public SceneEvent SkipCinematicEvent = new();
    public SceneEvent StartSoundEvent = new();
    public SceneEvent ResetSkyboxEvent = new();
    /// <summary>The opening dialog has been shown in this run of the game (not saved; kept across scene loads).</summary>
    public bool FirstStart;

    /// <summary>Seconds from the cinematic's start to the main-menu buttons.</summary>
    public float MenuDelay = 6f;
    /// <summary>Seconds of the intro light's fade at play.</summary>
    public float LightFadeDuration = 2f;
    /// <summary>Seconds of the fog's rise from the middle of the leave animation.</summary>
    public float FogRiseDuration = 3f;
    /// <summary>Seconds from the end of the leave animation to the start room ship's landing trigger.</summary>
    public float LandDelay = 2f;
    /// <summary>Seconds from the end of the leave animation to the intro set's removal.</summary>
    public float DestroyDelay = 6f;
    /// <summary>The camera blend once the loading has ended, and at the landing.</summary>
    public float IntroBlend = 5f;
    public float LandingBlend = 1f;

    /// <summary>Raised when the intro ship's cinematic has started (where the main menu will stand).</summary>
    public SceneEvent CinematicStartedEvent = new();

    private bool _waitingForFirstDialogue;
    private Action? _leaveMiddle;
    private Action? _leaveFinished;

    private static readonly Func<EngineObject, float> s_getLight = static l => ((DirectionalLight)l).Intensity;
    private static readonly Action<EngineObject, float> s_setLight = static (l, v) => ((DirectionalLight)l).Intensity = v;

    public static CinematicController? Instance => s_instance.Instance;

    public bool SkipInEditor => false;

    /// <summary>Whether the intro ship's cinematic has started since the set last loaded.</summary>
    public bool CinematicStarted { get; private set; }

    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true);

    protected override void OnDestroy() => s_instance.Release(this);

    /// <summary>The start action: the loading screen with the start-up's before- and after-loading work.</summary>
    public void StartTheGame() => GameManager.Instance?.FakeLoadingStart(BeforeLoading, AfterLoading);

    /// <summary>Before the loading screen: the menu previews take their main-menu places, the chapter's start area starts loading and the fog is cleared at once from
    /// then on.</summary>
    public void BeforeLoading()
    {
        ArrangePreviewsForMainMenu();
        if (EngineObject.Alive(levelController)) levelController.StartFirstLevel();
        FogController? fog = FogController.Instance;
        if (fog is not null)
        {
            fog.SetFogIntensity(0f);
            fog.FogIntensityDuration = 0f;
        }
        ResetSkyboxEvent.Raise();
    }

    /// <summary>The menu's hero previews take their main-menu places (spawning first when there are none).</summary>
    private static void ArrangePreviewsForMainMenu()
    {
        if (PreviewCharacters.Instance is { } previews) previews.StartArrangement(previews.SetMainMenuPositions());
    }

    /// <summary>After the loading screen: a slow camera blend onto the intro set, which loads now.</summary>
    public void AfterLoading()
    {
        CameraController.Instance?.SetBrainBlendDuration(IntroBlend);
        SpawnCinematicScene();
        StartSoundEvent.Raise();
    }

    /// <summary>Loads the intro set unless one stands; once loaded, the opening dialog the first time, else the ship's
    /// cinematic at once.</summary>
    public void SpawnCinematicScene()
    {
        if (EngineObject.Alive(CinematicRoot)) return;
        World!.Assets.InstantiateAsync(CinematicPrefab).Completed += CinematicLoaded;
    }

    private void CinematicLoaded(AssetHandle<SceneObject> handle)
    {
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { Exists: true } root)
        {
            World!.Log.Error($"CinematicController: the intro set '{CinematicPrefab.Key}' could not be loaded.");
            return;
        }
        CinematicRoot = root;
        CinematicStarted = false;
        shipController = root.GetComponentInChildren<ShipController>(includeInactive: true);
        if (FirstStart) StartRoutine(EndOfFirstDialogueDelay());
        else FirstStartForDialogue();
    }

    /// <summary>The first load of the set in this run: the opening dialog, whose end starts the cinematic. On a first
    /// launch the consent popup stands over the intro: the dialog's opening line waits until the popup is answered, so
    /// a new player sees it (the intro runs that much later than on a later launch).</summary>
    public void FirstStartForDialogue()
    {
        FirstStart = true;
        _waitingForFirstDialogue = true;
        if (StandingConsentPopup() is { } consent) StartRoutine(DialogAfterConsent(consent));
        else UISpawner.Instance?.DialogSpawn();
    }

    /// <summary>The consent popup while it stands open, else null (looked up once, when the set has loaded).</summary>
    private QXB_DataUsageUI? StandingConsentPopup()
    {
        foreach (QXB_DataUsageUI popup in World!.FindAll<QXB_DataUsageUI>())
        {
            if (Open(popup)) return popup;
        }
        return null;
    }

    private static bool Open(QXB_DataUsageUI popup) =>
        popup.Exists && popup.SceneObject.ActiveInHierarchy && popup.GetComponent<QXB_UIElement>() is { IsOpen: true };

    /// <summary>Waits, frame by frame and allocating nothing, until the popup is answered, then starts the dialog.</summary>
    private static IEnumerator DialogAfterConsent(QXB_DataUsageUI consent)
    {
        while (Open(consent)) yield return null;
        UISpawner.Instance?.DialogSpawn();
    }

    /// <summary>The opening dialog has ended: the cinematic starts, once, and only while the intro waits for it.</summary>
    public void EndOfFirstDialogue()
    {
        if (!_waitingForFirstDialogue) return;
        _waitingForFirstDialogue = false;
        StartRoutine(EndOfFirstDialogueDelay());
    }

    /// <summary>The ship's cinematic, then the main-menu buttons <see cref="MenuDelay"/> seconds later.</summary>
    public IEnumerator EndOfFirstDialogueDelay()
    {
        StartCinematic();
        yield return Wait.Seconds(MenuDelay);
        UISpawner.Instance?.SpawnMainMenuButtons();
    }

    public void StartCinematic()
    {
        if (EngineObject.Alive(shipController)) shipController.CinematicStart();
        CinematicStarted = true;
        CinematicStartedEvent.Raise();
    }

    /// <summary>Play: the intro ship leaves, the camera returns to its zoom and the set's light fades out.</summary>
    public void StartLevelByCinematic()
    {
        ShipController? ship = shipController;
        if (!EngineObject.Alive(ship))
        {
            World!.Log.Warning("CinematicController: play before the intro ship has loaded; nothing leaves.");
            return;
        }
        _leaveFinished ??= ShipAnimLeaveFinished;
        _leaveMiddle ??= ShipAnimLeaveMiddle;
        ship.ShipLeaveEvent.RemoveListener(_leaveFinished);
        ship.ShipLeaveEvent.AddListener(_leaveFinished);
        ship.ShipLeaveEvent01.RemoveListener(_leaveMiddle);
        ship.ShipLeaveEvent01.AddListener(_leaveMiddle);
        ship.CinematicEnd();
        CameraController.Instance?.DefaultZoom();
        World!.Log.Info("Light Check");
        DirectionalLight? light = EngineObject.Alive(CinematicRoot) ? CinematicRoot.GetComponentInChildren<DirectionalLight>(includeInactive: true) : null;
        if (light is null)
        {
            World.Log.Warning("CinematicController: the intro set has no directional light; no light fades.");
            return;
        }
        Tween.To(light, s_getLight, s_setLight, 0f, LightFadeDuration);
    }

    /// <summary>The middle of the leave animation: the fog rises.</summary>
    public void ShipAnimLeaveMiddle()
    {
        FogController? fog = FogController.Instance;
        if (fog is null) return;
        fog.FogIntensityDuration = FogRiseDuration;
        fog.SetFogIntensity(1f);
    }

    /// <summary>The end of the leave animation: the set goes later, and the start room's ship lands.</summary>
    public void ShipAnimLeaveFinished()
    {
        if (EngineObject.Alive(CinematicRoot)) CinematicRoot.Destroy(DestroyDelay);
        StartRoutine(ShipAnimLeaveFinishedDelay());
    }

    public IEnumerator ShipAnimLeaveFinishedDelay()
    {
        yield return Wait.Seconds(LandDelay);
        CameraController.Instance?.SetBrainBlendDuration(LandingBlend);
        CameraController.Instance?.SetTransitionCamera(false);
        ShipController? startShip = null;
        if (EngineObject.Alive(levelController) && levelController._roomCache.Count > 0 && EngineObject.Alive(levelController._roomCache[0]))
            startShip = levelController._roomCache[0].GetComponentInChildren<RoomCurrent>(includeInactive: true)?.shipController;
        if (!EngineObject.Alive(startShip))
        {
            World!.Log.Warning("CinematicController: no room or ship in the first area; \"Land01\" is skipped.");
            yield break;
        }
        startShip.AnimTrigger("Land01");
    }

    /// <summary>The full restart: the loading screen over the level's reset, then the intro without its dialog.</summary>
    public void RestartLevel() => GameManager.Instance?.FakeLoadingStart(RestartProcess, null);

    public void RestartProcess()
    {
        if (EngineObject.Alive(levelController)) levelController.ClearLevels();
        StartRoutine(RestartLevelDelay());
    }

    public IEnumerator RestartLevelDelay()
    {
        ArrangePreviewsForMainMenu();
        if (EngineObject.Alive(levelController)) levelController.StartFirstLevel();
        yield return Wait.NextFrame;
        FogController? fog = FogController.Instance;
        if (fog is not null)
        {
            fog.FogIntensityDuration = 0f;
            fog.SetFogIntensity(0f);
        }
        ResetSkyboxEvent.Raise();
        SpawnCinematicScene();
        yield return Wait.Seconds(1f);
        World!.Log.Info("SpawnCinematicScene");
    }
}

/// <summary>Lets screen buttons and dialog events reach the intro.</summary>
public sealed class CinematicControllerBridge : Component
{
    /// <summary>Play.</summary>
    public void StartTheGame() => CinematicController.Instance?.StartLevelByCinematic();

    public void ResetCinematic() => CinematicController.Instance?.RestartLevel();

    /// <summary>The opening dialog's end (ignored unless the intro waits for its first dialog).</summary>
    public void EndOfFirstDialogue() => CinematicController.Instance?.EndOfFirstDialogue();
}
