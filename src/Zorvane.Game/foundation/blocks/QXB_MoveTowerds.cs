using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>
/// Each <see cref="UpdateThis"/> moves <see cref="MovingObject"/> toward <see cref="TargetPosition"/> by
/// <see cref="Speed"/> × frame time, landing exactly on it, and reports the arrival once until re-armed.
/// </summary>
/// <remarks>
/// With <see cref="Scale"/> the local scale moves toward the target's by the same step, so it may arrive earlier or
/// later than the position. <see cref="OneTimeArrive"/> is set before the arrival events are raised, so a listener that
/// re-arms the block (<see cref="MovingNowChangeAsStart"/>) keeps it armed. Called from a physics-step event (a trigger
/// stay), the frame time is the fixed step, so the speed stays in units per second.
/// </remarks>
public sealed class QXB_MoveTowerds : Component
{
    public Transform? MovingObject;
    public Transform? TargetPosition;
    public float Speed = 1f;
    public bool MovingNow = true;
    public bool Scale;
    public SceneEvent StartMoving = new();
    public SceneEvent Moving = new();
    public SceneEvent TargetArriva = new();
    public SceneEvent<SceneObject> ThisTargetArrive = new();
    public bool OneTimeArrive;

    /// <summary>A designer's switch; nothing reads it.</summary>
    public bool OneTimeStart;

    private bool _warned;

    public void UpdateThis()
    {
        if (!MovingNow) return;
        if (!BlockSupport.Live(MovingObject?.SceneObject) || !BlockSupport.Live(TargetPosition?.SceneObject))
        {
            this.WarnOnce(ref _warned, "MovingObject and TargetPosition must both be set; nothing moves.");
            return;
        }
        Transform moving = MovingObject!, target = TargetPosition!;
        float step = Speed * World!.Time.DeltaTime;
        moving.Position = MathX.MoveTowards(moving.Position, target.Position, step);
        if (Scale) moving.LocalScale = MathX.MoveTowards(moving.LocalScale, target.LocalScale, step);
        Moving.Raise();
        if (System.Numerics.Vector3.Distance(moving.Position, target.Position) < 0.001f && !OneTimeArrive)
        {
            OneTimeArrive = true;
            TargetArriva.Raise();
            ThisTargetArrive.Raise(moving.SceneObject);
        }
    }

    public void ChangeMovingObject(SceneObject obj) => MovingObject = obj?.Transform;

    public void ChangeTargetObject(Transform target) => TargetPosition = target;

    public void ChangeSpeed(float speed) => Speed = speed;

    public void MovingNowChangeAsStop() => MovingNow = false;

    public void MovingNowChangeAsStart()
    {
        OneTimeArrive = false;
        MovingNow = true;
    }

    protected override void OnEnable() => OneTimeArrive = false;

    protected override void OnStart() => StartMoving.Raise();
}
