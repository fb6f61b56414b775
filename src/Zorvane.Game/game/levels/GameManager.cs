using System.Collections;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// The start-up's scene singleton: clears the fog when the game first runs, shows the timed loading screen behind which
/// a caller's before-loading work runs and after which its after-loading work runs, and puts up or takes down the
/// on-screen joystick once the player hero exists.
/// </summary>
/// <remarks>
/// The loading screen is instantiated under the UI bridge's loading canvas; the black cover (<see cref="BlackScreen"/>,
/// else that canvas's first child) shows until the load completes. A load that fails, gives nothing, or gives a
/// template without a <see cref="LoadingScreenUI"/> counts as a failed load: the after-loading action runs at once
/// (the last case is logged and its instance released and destroyed, since no bar would ever end it).
/// </remarks>
public sealed class GameManager : Component
{
    private static readonly WorldSingleton<GameManager> s_instance = new();

    public float LoadingDuration = 3f;
    public SceneObject? BlackScreen;
    public AssetReference LoadingPrefab = new("LoadingScreen");
    public AssetReference JoystickPrefab = new("Joystick");
    public SceneEvent<int> OnStartMusicEvent = new();
    public SceneObject? joystickInstance;
    public SceneObject? LoadingPanelCache;

    private Func<bool>? _playerExists;

    public static GameManager? Instance => s_instance.Instance;

    protected override void OnCreate() => s_instance.Claim(this, DuplicateRemoval.WholeObject, keepAcrossLoads: true);

    protected override void OnDestroy() => s_instance.Release(this);

    protected override void OnStart() => FogController.Instance?.SetFogIntensityFast(0f);

    /// <summary>Runs <paramref name="before"/> at once, shows the black cover, loads the loading screen and, when its bar
    /// has run, runs <paramref name="after"/> and releases the screen.</summary>
    public void FakeLoadingStart(Action? before, Action? after)
    {
        before?.Invoke();
        Canvas? canvas = QXB_UIManagerBridge.Instance?.LoadingScreenCanvas;
        if (!EngineObject.Alive(BlackScreen) && EngineObject.Alive(canvas) && canvas.Transform.ChildCount > 0)
            BlackScreen = canvas.Transform.GetChild(0).SceneObject;
        if (EngineObject.Alive(BlackScreen)) BlackScreen.SetActive(true);

        AssetHandle<SceneObject> handle = World!.Assets.InstantiateAsync(LoadingPrefab, EngineObject.Alive(canvas) ? canvas.Transform : null);
        handle.Completed += h => LoadingScreenLoaded(h, after);
    }

    private void LoadingScreenLoaded(AssetHandle<SceneObject> handle, Action? after)
    {
        if (EngineObject.Alive(BlackScreen)) BlackScreen.SetActive(false);
        SceneObject? screen = handle.Status == AssetStatus.Succeeded ? handle.Result : null;
        if (screen is null || !screen.Exists)
        {
            after?.Invoke();
            return;
        }
        LoadingPanelCache = screen;
        LoadingScreenUI? ui = screen.GetComponent<LoadingScreenUI>();
        if (ui is null)
        {
            World!.Log.Error($"GameManager: the loading screen '{LoadingPrefab.Key}' has no LoadingScreenUI; it counts as a failed load.");
            ReleaseLoadingScreen(screen);
            after?.Invoke();
            return;
        }
        ui.StartLoading(LoadingDuration, () =>
        {
            after?.Invoke();
            ReleaseLoadingScreen(screen);
        });
    }

    private void ReleaseLoadingScreen(SceneObject screen)
    {
        World!.Assets.ReleaseInstance(screen);
        if (screen.Exists) screen.Destroy();
        if (LoadingPanelCache == screen) LoadingPanelCache = null;
    }

    /// <summary>Shows (true) or hides (false) the joystick once the player hero exists.</summary>
    public void ActivateJoystick(bool value) => StartRoutine(ActivateJoystickWaitForPlayer(value));

    public IEnumerator ActivateJoystickWaitForPlayer(bool value)
    {
        _playerExists ??= static () => HerosManager.Instance is { Player: { } p } && p.Exists;
        if (!_playerExists()) yield return Wait.Until(_playerExists);
        if (value)
        {
            AssetHandle<SceneObject> handle = World!.Assets.InstantiateAsync(JoystickPrefab);
            handle.Completed += JoystickLoaded;
            yield break;
        }
        if (EngineObject.Alive(joystickInstance)) joystickInstance.Destroy();
        joystickInstance = null;
        World!.Assets.ReleaseAsset(JoystickPrefab);
    }

    private void JoystickLoaded(AssetHandle<SceneObject> handle)
    {
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { Exists: true } stick) return;
        joystickInstance = stick;
        Joystick? joystick = stick.GetComponentInChildren<Joystick>();
        World!.FindFirst<PlayerInputController>()?.SetJoystick(joystick);
    }

    public void StartMusic(int track) => OnStartMusicEvent.Raise(track);
}

/// <summary>Lets wired events reach the start-up's joystick routine.</summary>
public sealed class GameManagerBridge : Component
{
    public void ActivateJoystick(bool value)
    {
        GameManager? manager = GameManager.Instance;
        if (manager is not null) manager.StartRoutine(manager.ActivateJoystickWaitForPlayer(value));
    }
}
