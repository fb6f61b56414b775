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

    protected override void OnLateUpdate()
    {
        if (!EngineObject.Alive(canvas) || World is not { } world) return;
        Camera? camera = Camera.Main(world);
        if (camera is null) return;
        Vector2 screen = world.System<InterfaceSystem>().ScreenSize;
        Vector3 at = canvas.Transform.Position + canvas.FollowOffset;
        Vector3 a = camera.WorldToScreenPoint(at, screen.X, screen.Y);
        Vector3 b = camera.WorldToScreenPoint(at + camera.Transform.Up, screen.X, screen.Y);
        if (a.Z <= 0f || b.Z <= 0f) return;
        float pixelsPerMetre = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        if (pixelsPerMetre > 0f && float.IsFinite(pixelsPerMetre)) canvas.WorldScale = pixelsPerMetre * metresPerUnit;
    }
}
