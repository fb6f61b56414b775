using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// A perspective camera at its object's placement, looking along the object's forward. The host renders the screen
/// from the enabled camera with the highest <see cref="Depth"/> (the one tagged "MainCamera" when several tie) among
/// those without a <see cref="TargetTexture"/>.
/// </summary>
/// <remarks>
/// A camera with a target texture draws into it instead, before the screen's pass, at the texture's aspect, and only
/// while a visible <see cref="RawImage"/> shows that texture (see <see cref="TextureCameras"/>). Every pass draws only
/// the renderers and lights whose object's layer is in the camera's <see cref="CullingMask"/>, so a light kept for a
/// texture camera's layer never adds to, or replaces, the light of what the screen's camera sees.
/// </remarks>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color ClearColor { get; set; } = new(0.08f, 0.09f, 0.11f);
    public float Depth { get; set; }

    /// <summary>Width over height of the view; the host keeps it equal to the window's, or to the target texture's.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>The texture this camera draws into; null draws to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The layers this camera sees, one bit per layer index; every layer by default.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Whether this camera draws objects (renderers, lights) on layer <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>Whether this camera draws into a texture rather than to the screen (a released texture included: such a
    /// camera draws nothing rather than take over the screen).</summary>
    public bool DrawsToTexture => TargetTexture is not null;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 eye = Transform.Position;
            // Our axes are left-handed (+Z forward); mirror X so the right-handed look-at keeps +X on the right.
            return Matrix4x4.CreateLookAt(eye, eye + Transform.Forward, Transform.Up) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }
    }

    /// <summary>
    /// Projects a world point into the view: x and y from 0 to 1 across the view (0,0 bottom-left), z the depth in
    /// front of the camera in world units (0 or less: beside or behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Transform.InverseTransformDirection(world - Transform.Position);
        float depth = local.Z;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float x = local.X / (d * tanHalf * Aspect);
        float y = local.Y / (d * tanHalf);
        return new Vector3(0.5f + 0.5f * x, 0.5f + 0.5f * y, depth);
    }

    /// <summary>Projects a world point to screen pixels (0,0 top-left) for a view of the given size.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * screenWidth, (1f - v.Y) * screenHeight, v.Z);
    }

    protected internal override void OnEnable() => World!.System<CameraList>().Items.Add(this);

    protected internal override void OnDisable() => World!.System<CameraList>().Items.Remove(this);

    /// <summary>The camera that draws the screen: enabled, live and without a target texture, highest depth first,
    /// "MainCamera" tag breaking ties.</summary>
    public static Camera? Main(World world)
    {
        Camera? best = null;
        List<Camera> items = world.System<CameraList>().Items;
        for (int i = 0; i < items.Count; i++)
        {
            Camera c = items[i];
            if (!c.IsActiveAndEnabled || c.DrawsToTexture) continue;
            if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.SceneObject.Tag == "MainCamera" && best.SceneObject.Tag != "MainCamera"))
            {
                best = c;
            }
        }
        return best;
    }
}

/// <summary>The world's live cameras, in the order they were enabled.</summary>
public sealed class CameraList : WorldSystem
{
    public List<Camera> Items { get; } = new();
}
