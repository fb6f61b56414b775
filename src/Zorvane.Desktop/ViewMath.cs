using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>
/// The host's matrix work, kept free of the graphics library so the tests can check it. Everything here is in
/// System.Numerics' row-vector form except <see cref="InstanceMatrix"/>, whose result is already transposed into the
/// library's layout (the one transposition at the boundary).
/// </summary>
internal static class ViewMath
{
    /// <summary>An OpenGL perspective (clip depth −1..1) for the camera, in row-vector form.</summary>
    public static Matrix4x4 Projection(Camera camera)
    {
        float f = 1f / MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        float n = camera.NearClip, far = camera.FarClip;
        return new Matrix4x4(
            f / camera.Aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + n) / (n - far), -1f,
            0f, 0f, 2f * far * n / (n - far), 0f);
    }

    /// <summary>Local-to-world matrix of a transform (scale, rotation, position, then each parent's).</summary>
    public static Matrix4x4 LocalToWorld(Transform t)
    {
        Matrix4x4 m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        Vector3 p = t.LocalPosition;
        m.M41 = p.X;
        m.M42 = p.Y;
        m.M43 = p.Z;
        return t.Parent is null ? m : m * LocalToWorld(t.Parent);
    }

    /// <summary>
    /// The instance matrix of one mesh: offset × world, with the colour packed into the column an affine row-vector
    /// matrix never uses (M14, M24, M34; see LitShader), then transposed into the library's layout.
    /// </summary>
    public static Matrix4x4 InstanceMatrix(in Matrix4x4 offset, in Matrix4x4 world, Color color)
    {
        Matrix4x4 m = offset * world;
        m.M14 = color.R;
        m.M24 = color.G;
        m.M34 = color.B;
        m.M44 = 1f;
        return Matrix4x4.Transpose(m);
    }
}
