using System.Collections;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// Later chapter runs started from the console in place of the win and fail screens' buttons: the chapter's first
/// level, and the start room's ship lands the squad once the start area stands. The first run starts from the main
/// menu's selection.
/// </summary>
/// <remarks>
/// Stand-in for the level bridge's screen buttons; the result screens replace it.
/// </remarks>
public sealed class RunStartStandIn : Component
{
    /// <summary>The class later runs start with; none: the class chosen at the menu.</summary>
    public HeroClass? heroClass;
    public HerosManagerBridge? herosBridge;
    public LevelController? level;
    /// <summary>Pays the win's rewards (into the currency inventory).</summary>
    public LevelControllerBridge? levelBridge;

    private Func<bool>? _startAreaStands;

    /// <summary>A new run: a squad still standing removed, the class (the menu's choice when none is set) chosen again, the chapter's first level started,
    /// and the start room's ship lands once the start area stands (its landing spawns the squad).</summary>
    public void StartRun()
    {
        if (!EngineObject.Alive(level) || !EngineObject.Alive(herosBridge)) return;
        HeroClass? chosen = heroClass ?? HerosManager.Instance?.selectedClass;
        if (HerosManager.Instance is { AllHeros.Count: > 0 } standing) standing.DestroyHeros();
        if (chosen is HeroClass again) herosBridge.ClassSelected(again);
        // The restart's camera: the win's zoom-out does not carry into the next run.
        CameraController.Instance?.DefaultZoom();
        level.StartFirstLevel();
        StartRoutine(LandWhenStanding(level.Run));
    }

    private IEnumerator LandWhenStanding(int run)
    {
        _startAreaStands ??= StartAreaStands;
        if (!_startAreaStands()) yield return Wait.Until(_startAreaStands);
        if (!EngineObject.Alive(level) || level.Run != run || !EngineObject.Alive(herosBridge)) yield break;
        ShipController? ship = level.CurrentRoomCurrent?.shipController;
        if (EngineObject.Alive(ship))
        {
            ship.AnimTrigger("Land01");
            yield break;
        }
        herosBridge.SpawnHeros();
        GameManager.Instance?.ActivateJoystick(true);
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
        GameManager.Instance?.ActivateJoystick(false);
        HerosManager.Instance?.DestroyHeros();
        level.StopSpawningEnemies();
        level.ClearSpawnedEnemies();
        level.DisableAllEnemies();
        QXB_UIManagerBridge.Instance?.DestroySpawnedGO(AddressableNames.failUIName);
        StartRun();
        return true;
    }
}
