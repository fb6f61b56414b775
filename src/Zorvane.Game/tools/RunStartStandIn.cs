using System.Collections;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// A chapter run started straight away, without the menu: the squad still standing removed, the class chosen again, the
/// chapter's first level started, and the start room's ship lands the squad once the start area stands. The game's runs
/// start from the menu's selection; the chapter bench and tests that replay a chapter start them here.
/// </summary>
public sealed class RunStartStandIn : Component
{
    /// <summary>The class later runs start with; none: the class chosen at the menu.</summary>
    public HeroClass? heroClass;
    public HerosManagerBridge? herosBridge;
    public LevelController? level;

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
}
