using System.Collections;
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>
/// The hero the person plays: one template for every class (the class model is switched on after loading), moved by
/// the character motor from the joystick through the player input controller. Applies the class's base values (the
/// Soldier gets half its damage again), turns input on and off with its logic, carries out scripted walks, teleports
/// and turns, switches the bots' formation, points the navigation graph at itself, and owns the squad-wide flag of
/// whether the current room's enemies are active.
/// </summary>
[ExecutionOrder(-1)]
public class Player : BaseHero
{
    /// <summary>Within this horizontal distance a scripted walk has arrived.</summary>
    public const float ArrivalDistance = 1.7f;

    private static readonly WorldLocal<bool> s_roomEnemiesActive = new();
    private static readonly WorldLocal<Action<bool>?> s_roomEnemiesActiveChanged = new();

    /// <summary>The motor that moves and turns the capsule (capsule collisions on or off).</summary>
    public CharacterMotor? characterMotor;
    /// <summary>The component that takes move inputs; here the same motor.</summary>
    public CharacterMotor? characterController;
    public PlayerAssigner? PlayerAssigner;
    public BotFollowTransformRandomizer? BotFollowTransformRandomizer;
    public SceneEvent<bool> EnableDisableInputEvent = new();
    public SceneEvent OnRevive = new();
    public GraphMover? graphMover;
    public Tween TweenRotation;

    // Forced moves and turns (doors and zones line the hero up): their steps are made with the hero, so a move in
    // play allocates nothing.
    private Tween _teleportTween;
    private CharacterMotor? _moveMotor, _rotateMotor;
    private Action? _teleportArrived, _rotateArrived;
    private Action? _teleportStep, _teleportEnd, _rotateStep, _rotateEnd;

    private Routine? _walk;

    public static bool RoomEnemiesActive
    {
        get => s_roomEnemiesActive.Value;
        set
        {
            if (s_roomEnemiesActive.Value == value) return;
            s_roomEnemiesActive.Value = value;
            s_roomEnemiesActiveChanged.Value?.Invoke(value);
        }
    }

    public static event Action<bool>? RoomEnemiesActiveChangedEvent
    {
        add => s_roomEnemiesActiveChanged.Value += value;
        remove => s_roomEnemiesActiveChanged.Value -= value;
    }

    private CharacterMotor? Controller => EngineObject.Alive(characterController) ? characterController : EngineObject.Alive(characterMotor) ? characterMotor : null;

    // ---- life cycle ------------------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        _teleportStep = TeleportStep;
        _teleportEnd = TeleportEnd;
        _rotateStep = RotateStep;
        _rotateEnd = RotateEnd;
    }

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(FindGraphMover());
    }

    private IEnumerator FindGraphMover()
    {
        yield return YieldCache._1;
        graphMover = World!.FindFirst<GraphMover>();
        if (graphMover is not null)
        {
            graphMover.Target = Transform;
            graphMover.IsEnabled = true;
        }
        yield return YieldCache._0_5;
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(graphMover)) graphMover.IsEnabled = false;
    }

    protected override void OnQuit()
    {
        s_roomEnemiesActiveChanged.Value = null;
        ResetStaticEvents();
    }

    // ---- values and logic ------------------------------------------------------------------------------------------

    public override void AssignValues()
    {
        TakeClassBaseStats();
        if (heroData is { Class: HeroClass.Soldier }) BaseStats.Damage += (int)(heroData.BaseStats.Damage * 0.5f);
        base.AssignValues();
        SetSpeed(BaseStats.MoveSpeed);
    }

    public override void ResetValues()
    {
        base.ResetValues();
        SetSpeed(BaseStats.MoveSpeed);
        OnRevive.Raise();
        SetCanInput(true);
        GunContainer? guns = heroData?.GunContainer;
        if (EngineObject.Alive(guns)) guns.SetRangeDraw(false);
    }

    public override void DisableAllLogic()
    {
        base.DisableAllLogic();
        SetCanInput(false);
        Controller?.SetInputs(0f, 0f, default);
    }

    public override void EnableAllLogic()
    {
        base.EnableAllLogic();
        SetCanInput(true);
    }

    public override void ThisHeroUp()
    {
        SceneObject.Tag = PlayerTag;
        base.ThisHeroUp();
    }

    public override void Revive()
    {
        base.Revive();
        OnRevive.Raise();
    }

    public override void SetSpeed(float value)
    {
        CharacterMotor? controller = Controller;
        if (controller is not null) controller.MaxSpeed = value;
        if (heroData is not null) heroData.Stats.speed = value;
    }

    /// <summary>Sets <see cref="RoomEnemiesActive"/> (the enemy spawner reports its wave starting and ending here).</summary>
    public static void SetEnemiesActive(bool value) => RoomEnemiesActive = value;

    public void SetCanInput(bool value) => EnableDisableInputEvent.Raise(value);

    /// <summary>The active model's animator (editor wiring of the class switch).</summary>
    public void SetAnimator(Animator? animator)
    {
        this.animator = animator;
        // The aim drives the same model's shoot parameter.
        if (animator is not null && EngineObject.Alive(autoTargeting)) autoTargeting.SetAnimator(animator);
        FindRenderers();
    }

    public void SetTransform(Transform model)
    {
        renderersParent = model;
        FindRenderers();
    }

    public void SetGunContainer(GunContainer? container)
    {
        if (heroData is not null) heroData.GunContainer = container;
        AssignDefaultGuns();
    }

    public void SetCloseFormation(bool isClose) => BotFollowTransformRandomizer?.SetFormation(isClose ? FollowFormation.Close : FollowFormation.Default);

    public void SetFarFormation(bool isFar) => BotFollowTransformRandomizer?.SetFormation(isFar ? FollowFormation.Far : FollowFormation.Default);

    public void SetDefaultFormation() => BotFollowTransformRandomizer?.SetFormation(FollowFormation.Default);

    // ---- scripted movement -----------------------------------------------------------------------------------------

    public override void MoveTo(Vector3 position, Action? onArrived)
    {
        SetCanInput(false);
        if (_walk is not null) StopRoutine(_walk);
        _walk = StartRoutine(Walk(position, onArrived));
    }

    public override void MoveTo(Transform target, Action? onArrived)
    {
        if (!target.IsAlive()) return;
        MoveTo(target.Position, onArrived);
    }

    private IEnumerator Walk(Vector3 target, Action? onArrived)
    {
        target.Y = 0f;
        while (true)
        {
            Vector3 at = Transform.Position;
            float dx = target.X - at.X;
            float dz = target.Z - at.Z;
            if (MathF.Sqrt(dx * dx + dz * dz) <= ArrivalDistance) break;
            Controller?.SetInputs(dz, dx, default);
            yield return null;
        }
        Controller?.SetInputs(0f, 0f, default);
        SetCanInput(true);
        _walk = null;
        onArrived?.Invoke();
    }

    public override void Teleport(Vector3 position, float duration, Action? onArrived)
    {
        // One move at a time: a new one replaces a move still running (its arrival never came).
        if (_teleportTween.IsActive) _teleportTween.Kill();
        _moveMotor = EngineObject.Alive(characterMotor) ? characterMotor : Controller;
        if (_moveMotor is not null) _moveMotor.CollisionsEnabled = false;
        _teleportArrived = onArrived;
        _teleportTween = Transform.TweenMove(position, duration).OnUpdate(_teleportStep!).OnComplete(_teleportEnd!);
    }

    private void TeleportStep()
    {
        if (_moveMotor is { } motor && motor.Exists) motor.SetPosition(Transform.Position);
    }

    private void TeleportEnd()
    {
        if (_moveMotor is { } motor && motor.Exists) motor.CollisionsEnabled = true;
        Action? arrived = _teleportArrived;
        _teleportArrived = null;
        arrived?.Invoke();
    }

    /// <summary>Turns to the transform's rotation in 0.5 s (the duration argument is not used).</summary>
    public override void RotateTo(Transform target, float duration, Action? onArrived)
    {
        if (!target.IsAlive()) return;
        if (TweenRotation.IsActive) TweenRotation.Kill();
        _rotateMotor = EngineObject.Alive(characterMotor) ? characterMotor : Controller;
        _rotateArrived = onArrived;
        TweenRotation = Transform.TweenRotate(target.Rotation, 0.5f).OnUpdate(_rotateStep!).OnComplete(_rotateEnd!);
    }

    private void RotateStep()
    {
        if (_rotateMotor is { } motor && motor.Exists) motor.SetRotation(Transform.Rotation);
    }

    private void RotateEnd()
    {
        Action? arrived = _rotateArrived;
        _rotateArrived = null;
        arrived?.Invoke();
    }

    public override void CancelRotate()
    {
        if (TweenRotation.IsActive) TweenRotation.Kill();
        TweenRotation = default;
    }
}
