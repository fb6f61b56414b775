using System.Numerics;

namespace Zorvane.Engine;

/// <summary>Where a follow offset is measured.</summary>
public enum OffsetSpace
{
    /// <summary>World axes: the offset does not turn with the target.</summary>
    World = 0,

    /// <summary>The target's axes: the offset turns with the target (not scaled by it).</summary>
    Target = 1,
}

/// <summary>
/// A placement the real camera can take: its own transform (moved to follow a target and turned to look at one),
/// and a field of view. The <see cref="CameraBrain"/> shows the live one: the enabled virtual camera with the
/// highest <see cref="Priority"/>, the one enabled most recently winning ties. Disabling the live one hands over to
/// the next. Every enabled virtual camera keeps placing itself each frame (before-draw hook), so a switch blends
/// toward an up-to-date view.
/// </summary>
/// <remarks>
/// Damping values are time constants in seconds (0: none): each frame the camera covers 1 − e^(−dt/damping) of the
/// way to where it should be. The first frame after enabling snaps, whatever the damping. Without a follow target
/// the camera keeps its own position; without a look-at target its own rotation.
/// </remarks>
public sealed class VirtualCamera : Component
{
    /// <summary>Higher wins.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>Vertical field of view in degrees; the zoom tweens this one.</summary>
    public float FieldOfView { get; set; } = 60f;

    public Transform? Follow { get; set; }
    public Vector3 FollowOffset { get; set; }
    public OffsetSpace FollowSpace { get; set; } = OffsetSpace.World;

    public Transform? LookAt { get; set; }

    /// <summary>Added to the look-at target's position, in world axes.</summary>
    public Vector3 LookAtOffset { get; set; }

    public float PositionDamping { get; set; }
    public float RotationDamping { get; set; }

    internal int EnableStamp;
    private bool _placed;

    /// <summary>True while this is the camera the brain shows (or blends toward).</summary>
    public bool IsLive => World?.TryGetSystem<CameraRig>()?.LiveCamera == this;

    protected internal override void OnEnable()
    {
        _placed = false;
        World!.System<CameraRig>().Add(this);
    }

    protected internal override void OnDisable() => World?.TryGetSystem<CameraRig>()?.Remove(this);

    internal void UpdatePose(float dt)
    {
        Transform self = Transform;
        Vector3 position = self.Position;
        if (Follow is { } follow && follow.SceneObject.Exists)
        {
            Vector3 desired = FollowSpace == OffsetSpace.Target
                ? follow.Position + Vector3.Transform(FollowOffset, follow.Rotation)
                : follow.Position + FollowOffset;
            position = _placed ? Damp(position, desired, PositionDamping, dt) : desired;
            self.Position = position;
        }
        if (LookAt is { } look && look.SceneObject.Exists)
        {
            Vector3 dir = look.Position + LookAtOffset - position;
            if (dir.LengthSquared() > 1e-10f)
            {
                Quaternion desired = MathX.LookRotation(dir, Vector3.UnitY);
                float k = _placed ? DampFactor(RotationDamping, dt) : 1f;
                self.Rotation = k >= 1f ? desired : Quaternion.Slerp(self.Rotation, desired, k);
            }
        }
        _placed = true;
    }

    private static Vector3 Damp(Vector3 from, Vector3 to, float damping, float dt)
    {
        float k = DampFactor(damping, dt);
        return k >= 1f ? to : Vector3.Lerp(from, to, k);
    }

    private static float DampFactor(float damping, float dt) =>
        damping <= 0f ? 1f : dt <= 0f ? 0f : 1f - MathF.Exp(-dt / damping);
}

/// <summary>Tweens of the rig's values.</summary>
public static class CameraRigTweens
{
    private static readonly Func<EngineObject, float> s_getFov = static o => ((VirtualCamera)o).FieldOfView;
    private static readonly Action<EngineObject, float> s_setFov = static (o, v) => ((VirtualCamera)o).FieldOfView = v;

    /// <summary>The virtual camera's field of view (the zoom).</summary>
    public static Tween TweenFieldOfView(this VirtualCamera camera, float end, float duration) =>
        Tween.To(camera, s_getFov, s_setFov, end, duration);
}
