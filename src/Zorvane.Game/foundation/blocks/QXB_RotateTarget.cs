using System.Numerics;
using quillmoor.bridge;
using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>
/// Keeps <see cref="RotateThisObject"/> turned, about the vertical axis, toward <see cref="Target"/> or else the camera
/// (<see cref="_Camera"/>, the one tagged "MainCamera" when the block first runs without a target).
/// </summary>
/// <remarks>
/// The direction runs from the component's own position to the aim, flattened (reversed with
/// <see cref="ReverseRotation"/>). With a target, a turn tween of <see cref="_TurnSpeed"/> seconds is started every
/// frame; the previous one is killed first, which changes nothing in the motion (the newest write wins) but keeps one
/// tween running instead of one per frame. With only the camera the rotation slerps by <see cref="_TurnSpeed"/> × frame
/// time. A destroyed target counts as none (the camera is used); with neither nothing turns, and an aim straight above
/// or below gives no direction and no turn.
/// </remarks>
public sealed class QXB_RotateTarget : Component
{
    public Transform? RotateThisObject;
    public Transform? Target;
    public Camera? _Camera;
    public float _TurnSpeed = 1f;
    public bool ReverseRotation;

    private Tween _turn;
    private bool _warned;

    public void SetTarget(Transform target) => Target = target;

    public void SetCamera(Camera camera) => _Camera = camera;

    public void SetTargetNull() => Target = null;

    public void SetCameraNull() => _Camera = null;

    // A copy of a live block must not steer the original's tween.
    protected override void OnCreate() => _turn = default;

    protected override void OnStart()
    {
        if (!BlockSupport.Live(Target?.SceneObject)) _Camera = World!.FindWithTag("MainCamera")?.GetComponent<Camera>();
    }

    protected override void OnUpdate()
    {
        bool hasTarget = BlockSupport.Live(Target?.SceneObject);
        Transform? aim = hasTarget ? Target : EngineObject.Alive(_Camera) ? _Camera.Transform : null;
        if (aim is null) return;
        if (!BlockSupport.Live(RotateThisObject?.SceneObject))
        {
            this.WarnOnce(ref _warned, "RotateThisObject is not set; nothing turns.");
            return;
        }
        Vector3 own = Transform.Position, at = aim.Position;
        var direction = new Vector3(at.X - own.X, 0f, at.Z - own.Z);
        if (ReverseRotation) direction = -direction;
        if (direction.LengthSquared() < 1e-12f) return;
        Quaternion goal = MathX.LookRotation(direction, Vector3.UnitY);
        Transform turned = RotateThisObject!;
        if (hasTarget)
        {
            _turn.Kill();
            _turn = turned.TweenRotate(goal, _TurnSpeed);
        }
        else
        {
            turned.Rotation = MathX.Slerp(turned.Rotation, goal, _TurnSpeed * World!.Time.DeltaTime);
        }
    }
}
