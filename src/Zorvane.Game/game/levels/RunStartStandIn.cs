using System.Collections;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// Starts chapter runs for a class chosen at start-up: when the scene first runs, and again from the win and fail
/// screens' buttons (console commands for now). A run chooses the class, starts the chapter's first level and spawns the
/// squad once the start area stands, as the landing of the start room's ship will.
/// </summary>
/// <remarks>
/// Stand-in for the start-up, the character selection, the intro's landing and the level bridge's screen buttons; those
/// steps replace it. The scene is built as one batch, so the singletons are only claimed once it has closed: that is
/// why the first run waits for the first frame.
/// </remarks>
public sealed class RunStartStandIn : Component
{
    public HeroClass heroClass = HeroClass.Soldier;
    public HerosManagerBridge? herosBridge;
    public LevelController? level;
    public JoystickStandIn? joystick;
    /// <summary>Pays the win's rewards (into the currency inventory).</summary>
    public LevelControllerBridge? levelBridge;

    private Func<bool>? _startAreaStands;

    protected override void OnStart() => StartRun();

    /// <summary>A new run: a squad still standing removed, the class chosen, the chapter's first level started, the
    /// squad spawned once the start area stands, and the joystick shown once the player exists.</summary>
    public void StartRun()
    {
        if (!EngineObject.Alive(level) || !EngineObject.Alive(herosBridge)) return;
        if (HerosManager.Instance is { AllHeros.Count: > 0 } standing) standing.DestroyHeros();
        herosBridge.ClassSelected(heroClass);
        // The restart's camera: the win's zoom-out does not carry into the next run.
        CameraController.Instance?.DefaultZoom();
        level.StartFirstLevel();
        StartRoutine(SpawnWhenLanded(level.Run));
    }

    private IEnumerator SpawnWhenLanded(int run)
    {
        _startAreaStands ??= StartAreaStands;
        if (!_startAreaStands()) yield return Wait.Until(_startAreaStands);
        if (!EngineObject.Alive(level) || level.Run != run || !EngineObject.Alive(herosBridge)) yield break;
        herosBridge.SpawnHeros();
        if (EngineObject.Alive(joystick)) joystick.ActivateJoystick(true);
    }

    /// <summary>The start area is placed and its room has loaded (or the run has moved on).</summary>
    private bool StartAreaStands() =>
        !EngineObject.Alive(level) || level.CurrentRoomCurrent is { AreaCurrent.areaType: AreaType.Start };

    /// <summary>
    /// The win screen's continue: the win rewards are paid, the next chapter becomes current and a new run starts. Refused
    /// (false, logged) unless the win screen is up.
    /// </summary>
    public bool LevelContinue()
    {
        if (!EngineObject.Alive(level) || !level.WinScreenOpened)
        {
            Log.Current.Info("level_continue: no chapter has been won.");
            return false;
        }
        if (EngineObject.Alive(levelBridge)) levelBridge.GiveRewards();
        else level.runEconomy?.PayRewards(level.CurrentTotalRewardDatas);
        QXB_UIManagerBridge.Instance?.DestroySpawnedGO(AddressableNames.winUIName);
        level.IncreaseToNextLevel();
        StartRun();
        return true;
    }

    /// <summary>
    /// The fail screen's menu path: the fail rewards are paid, the return to the menu is counted, the joystick hidden,
    /// the squad removed, every enemy put away, the fail screen closed and a new run started. Refused (false, logged)
    /// unless the fail screen is open.
    /// </summary>
    public bool LevelMenu()
    {
        if (!EngineObject.Alive(level) || UISpawner.Instance is not { failScreenSpawned: true })
        {
            Log.Current.Info("level_menu: the fail screen is not open.");
            return false;
        }
        level.runEconomy?.PayRewards(level.CurrentTotalRewardDatas);
        level.BackToMenu();
        if (EngineObject.Alive(joystick)) joystick.ActivateJoystick(false);
        HerosManager.Instance?.DestroyHeros();
        level.StopSpawningEnemies();
        level.ClearSpawnedEnemies();
        level.DisableAllEnemies();
        QXB_UIManagerBridge.Instance?.DestroySpawnedGO(AddressableNames.failUIName);
        StartRun();
        return true;
    }
}
