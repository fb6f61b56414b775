using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// Tweens made on their targets: transforms (position, rotation, scale, punch, shake, jump) and cameras (field of
/// view). A transform's tweens live as long as its scene object; none of these helpers allocates once the tween pool
/// is warm.
/// </summary>
/// <remarks>
/// Positions are never snapped to whole units. Rotations go the shortest way to the target orientation; with
/// <see cref="Tween.SetRelative"/> the Euler angles are added instead (turns of a full circle or more).
/// A punch works on the local scale, a shake on the local position, scale or rotation; both end exactly where they
/// started.
/// </remarks>
public static class TweenExtensions
{
    // ---- position --------------------------------------------------------------------------------------------------

    public static Tween TweenMove(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, TweenKind.Position, end, duration, TweenCore.AllAxes);

    public static Tween TweenMoveX(this Transform transform, float x, float duration) =>
        Vector(transform, TweenKind.Position, new Vector3(x, 0f, 0f), duration, 1);

    public static Tween TweenMoveY(this Transform transform, float y, float duration) =>
        Vector(transform, TweenKind.Position, new Vector3(0f, y, 0f), duration, 2);

    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, TweenKind.LocalPosition, end, duration, TweenCore.AllAxes);

    public static Tween TweenLocalMoveX(this Transform transform, float x, float duration) =>
        Vector(transform, TweenKind.LocalPosition, new Vector3(x, 0f, 0f), duration, 1);

    public static Tween TweenLocalMoveY(this Transform transform, float y, float duration) =>
        Vector(transform, TweenKind.LocalPosition, new Vector3(0f, y, 0f), duration, 2);

    // ---- scale -----------------------------------------------------------------------------------------------------

    /// <summary>Local scale to <paramref name="end"/> (with <see cref="Tween.SetRelative"/>: grows by it).</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Vector(transform, TweenKind.LocalScale, end, duration, TweenCore.AllAxes);

    public static Tween TweenScale(this Transform transform, float uniform, float duration) =>
        Vector(transform, TweenKind.LocalScale, new Vector3(uniform), duration, TweenCore.AllAxes);

    // ---- rotation --------------------------------------------------------------------------------------------------

    /// <summary>World rotation to the Euler angles (degrees), the shortest way.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Rotation(transform, TweenKind.Rotation, eulerDegrees, MathX.Euler(eulerDegrees), duration);

    public static Tween TweenRotate(this Transform transform, Quaternion rotation, float duration) =>
        Rotation(transform, TweenKind.Rotation, MathX.ToEuler(rotation), Quaternion.Normalize(rotation), duration);

    /// <summary>Local rotation to the Euler angles (degrees), the shortest way.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Rotation(transform, TweenKind.LocalRotation, eulerDegrees, MathX.Euler(eulerDegrees), duration);

    public static Tween TweenLocalRotate(this Transform transform, Quaternion rotation, float duration) =>
        Rotation(transform, TweenKind.LocalRotation, MathX.ToEuler(rotation), Quaternion.Normalize(rotation), duration);

    // ---- punch and shake -------------------------------------------------------------------------------------------

    /// <summary>Punches the local scale toward <paramref name="punch"/> and back, <paramref name="vibrato"/>
    /// oscillations; <paramref name="elasticity"/> (0..1) is how far it swings beyond the start.</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TweenKind.PunchScale, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the local position: <paramref name="vibrato"/> random moves of up to
    /// <paramref name="strength"/> per axis, each turned up to <paramref name="randomness"/> degrees away from
    /// reversing the previous one, fading out unless asked not to. Randomness comes from the world's random.</summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakePosition, duration, strength, vibrato, randomness, fadeOut);

    public static Tween TweenShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakePosition, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeScale, duration, strength, vibrato, randomness, fadeOut);

    public static Tween TweenShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeScale, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation; strength in degrees per axis.</summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, Vector3 strengthDegrees, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeRotation, duration, strengthDegrees, vibrato, randomness, fadeOut);

    // ---- jump ------------------------------------------------------------------------------------------------------

    /// <summary>Moves to <paramref name="end"/> (world) in <paramref name="jumps"/> hops of
    /// <paramref name="height"/> above the straight line.</summary>
    public static Tween TweenJump(this Transform transform, Vector3 end, float height, int jumps, float duration) =>
        Jump(transform, TweenKind.Jump, end, height, jumps, duration);

    public static Tween TweenLocalJump(this Transform transform, Vector3 end, float height, int jumps, float duration) =>
        Jump(transform, TweenKind.LocalJump, end, height, jumps, duration);

    // ---- camera ----------------------------------------------------------------------------------------------------

    private static readonly Func<EngineObject, float> s_getFov = static o => ((Camera)o).FieldOfView;
    private static readonly Action<EngineObject, float> s_setFov = static (o, v) => ((Camera)o).FieldOfView = v;

    /// <summary>The camera's field of view (degrees). With a <see cref="CameraBrain"/> on the camera, tween the live
    /// <see cref="VirtualCamera"/>'s field of view instead: the brain writes the camera's every frame.</summary>
    public static Tween TweenFieldOfView(this Camera camera, float end, float duration) =>
        Tween.To(camera, s_getFov, s_setFov, end, duration);

    // ---- plumbing --------------------------------------------------------------------------------------------------

    private static TweenCore? ForTransform(Transform transform, TweenKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        TweenCore? c = Tween.Create(kind, transform.SceneObject, duration);
        if (c is not null) c.Transform = transform;
        return c;
    }

    private static Tween Vector(Transform transform, TweenKind kind, Vector3 end, float duration, byte mask)
    {
        TweenCore? c = ForTransform(transform, kind, duration);
        if (c is null) return default;
        c.EndRaw = new Vector4(end, 0f);
        c.Mask = mask;
        return new Tween(c);
    }

    private static Tween Rotation(Transform transform, TweenKind kind, Vector3 euler, Quaternion q, float duration)
    {
        TweenCore? c = ForTransform(transform, kind, duration);
        if (c is null) return default;
        c.EndRaw = new Vector4(euler, 0f);
        c.EndQ = q;
        return new Tween(c);
    }

    private static Tween Punch(Transform transform, TweenKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        TweenCore? c = ForTransform(transform, kind, duration);
        if (c is null) return default;
        c.Effect = punch;
        c.Vibrato = Math.Max(0, vibrato);
        c.Elasticity = MathX.Clamp01(elasticity);
        return new Tween(c);
    }

    private static Tween Shake(Transform transform, TweenKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        TweenCore? c = ForTransform(transform, kind, duration);
        if (c is null) return default;
        c.Effect = strength;
        c.Vibrato = Math.Max(0, vibrato);
        c.Randomness = randomness;
        c.FadeOut = fadeOut;
        return new Tween(c);
    }

    private static Tween Jump(Transform transform, TweenKind kind, Vector3 end, float height, int jumps, float duration)
    {
        TweenCore? c = ForTransform(transform, kind, duration);
        if (c is null) return default;
        c.EndRaw = new Vector4(end, 0f);
        c.JumpHeight = height;
        c.JumpCount = Math.Max(1, jumps);
        return new Tween(c);
    }
}
