using System.Numerics;

namespace Zorvane.Engine;

/// <summary>Where an indicator for a world point goes: on the target when it is in view, else on the view's edge.</summary>
/// <param name="OnScreen">The point is in front of the camera and inside the view less the margin.</param>
/// <param name="Viewport">Viewport position (0..1, (0,0) bottom-left): the target's own when on screen, otherwise
/// the point where the line from the centre toward the target meets the margin rectangle.</param>
/// <param name="AngleDegrees">Direction from the view's centre toward the target, counter-clockwise from the right
/// (90 up), measured on screen (the aspect ratio taken into account).</param>
/// <param name="Depth">Distance in front of the camera (0 or less: beside or behind it).</param>
public readonly record struct IndicatorPlacement(bool OnScreen, Vector2 Viewport, float AngleDegrees, float Depth);

/// <summary>
/// On-screen tests for indicators (objective arrows, off-screen markers). Margins are fractions of the view
/// (0..0.5) kept free on every side. A target behind the camera counts as off screen and points the way one would
/// turn to face it (straight behind: down).
/// </summary>
public static class ScreenIndicator
{
    public static bool IsOnScreen(Camera camera, Vector3 world, float margin = 0f)
    {
        Vector3 v = camera.WorldToViewportPoint(world);
        float m = Math.Clamp(margin, 0f, 0.5f);
        return v.Z > 0f && v.X >= m && v.X <= 1f - m && v.Y >= m && v.Y <= 1f - m;
    }

    public static IndicatorPlacement Place(Camera camera, Vector3 world, float margin = 0f)
    {
        float m = Math.Clamp(margin, 0f, 0.5f);
        Vector3 v = camera.WorldToViewportPoint(world);
        float aspect = camera.Aspect > 0f ? camera.Aspect : 1f;
        Vector2 dir;
        if (v.Z > 0f)
        {
            if (v.X >= m && v.X <= 1f - m && v.Y >= m && v.Y <= 1f - m)
            {
                var d = new Vector2(v.X - 0.5f, v.Y - 0.5f);
                float a = d == Vector2.Zero ? 90f : MathF.Atan2(d.Y, d.X * aspect) * MathX.Rad2Deg;
                return new IndicatorPlacement(true, new Vector2(v.X, v.Y), a, v.Z);
            }
            dir = new Vector2(v.X - 0.5f, v.Y - 0.5f);
        }
        else
        {
            // Behind: the projection mirrors, so use the sideways offset in the camera's own axes.
            Vector3 local = camera.Transform.InverseTransformDirection(world - camera.Transform.Position);
            float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
            dir = new Vector2(local.X / (tanHalf * aspect), local.Y / tanHalf);
            if (dir.LengthSquared() < 1e-12f) dir = new Vector2(0f, -1f);
        }
        float half = 0.5f - m;
        float k = float.MaxValue;
        if (MathF.Abs(dir.X) > 1e-9f) k = MathF.Min(k, half / MathF.Abs(dir.X));
        if (MathF.Abs(dir.Y) > 1e-9f) k = MathF.Min(k, half / MathF.Abs(dir.Y));
        if (k == float.MaxValue) k = 0f;
        Vector2 edge = new Vector2(0.5f, 0.5f) + dir * k;
        float angle = MathF.Atan2(dir.Y, dir.X * aspect) * MathX.Rad2Deg;
        return new IndicatorPlacement(false, edge, angle, v.Z);
    }
}
