using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Core;

/// <summary>
/// Keeps a world-space canvas at a size in metres: each late frame it sets the canvas's scale so that one canvas unit
/// covers <see cref="metresPerUnit"/> at the canvas's distance from the main camera (a canvas of constant pixel size,
/// so the scale is pixels per unit). Pictures over a hero thus stay as large as the hero when the camera zooms.
/// </summary>
/// <remarks>Runs in the late-frame phase, before the interface is laid out and drawn. Without a main camera, or with the canvas behind it, the scale is left as it was.</remarks>
public sealed class WorldSizedCanvas : Component
{
    public Canvas? canvas;

    /// <summary>Metres one canvas unit covers.</summary>
    public float metresPerUnit = 0.01f;

    /// <summary>When set, this picture of the canvas lies on the ground: the size is measured along the ground across
    /// the view, and the picture is squashed upright as the ground is foreshortened from the camera (a ring on a floor
    /// disc reads as that disc's outline).</summary>
    public RectTransform? flatOnGround;

    protected override void OnLateUpdate()
    {
        if (!EngineObject.Alive(canvas) || World is not { } world) return;
        Camera? camera = Camera.Main(world);
        if (camera is null) return;
        Vector2 screen = world.System<InterfaceSystem>().ScreenSize;
        Vector3 at = canvas.Transform.Position + canvas.FollowOffset;
        if (EngineObject.Alive(flatOnGround))
        {
            LieFlat(camera, screen, at, flatOnGround);
            return;
        }
        Vector3 a = camera.WorldToScreenPoint(at, screen.X, screen.Y);
        Vector3 b = camera.WorldToScreenPoint(at + camera.Transform.Up, screen.X, screen.Y);
        if (a.Z <= 0f || b.Z <= 0f) return;
        float pixelsPerMetre = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        if (pixelsPerMetre > 0f && float.IsFinite(pixelsPerMetre)) canvas.WorldScale = pixelsPerMetre * metresPerUnit;
    }

    private void LieFlat(Camera camera, Vector2 screen, Vector3 at, RectTransform picture)
    {
        Vector3 right = camera.Transform.Right;
        right.Y = 0f;
        if (right.LengthSquared() < 1e-6f) return;
        right = Vector3.Normalize(right);
        // Along the ground, away from the camera.
        var ahead = new Vector3(-right.Z, 0f, right.X);
        if (Vector3.Dot(ahead, camera.Transform.Forward) < 0f) ahead = -ahead;
        Vector3 a = camera.WorldToScreenPoint(at, screen.X, screen.Y);
        Vector3 r = camera.WorldToScreenPoint(at + right, screen.X, screen.Y);
        Vector3 f = camera.WorldToScreenPoint(at + ahead, screen.X, screen.Y);
        if (a.Z <= 0f || r.Z <= 0f || f.Z <= 0f) return;
        float across = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(r.X, r.Y));
        float along = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(f.X, f.Y));
        if (!(across > 0f) || !float.IsFinite(across) || !float.IsFinite(along)) return;
        canvas!.WorldScale = across * metresPerUnit;
        picture.Transform.LocalScale = new Vector3(1f, Math.Clamp(along / across, 0.05f, 1f), 1f);
    }
}
