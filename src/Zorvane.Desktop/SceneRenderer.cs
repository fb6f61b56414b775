using System.Numerics;
using Raylib_cs;
using Zorvane.Engine;
using EngineColor = Zorvane.Engine.Color;
using EngineMaterial = Zorvane.Engine.Material;

namespace Zorvane.Desktop;

/// <summary>
/// Draws what a world holds from its main camera: mesh renderers (lit, fogged, batched: one instanced draw call per
/// shape and material), line renderers and particles. Runs inside the world's drawing phase, between BeginDrawing
/// and EndDrawing. Steady frames allocate nothing: batch buffers grow and are reused.
/// </summary>
/// <remarks>
/// Before the screen's pass, every camera drawing into a texture that the interface shows this frame renders into that
/// texture's frame buffer, at the texture's aspect. Each pass draws only what its camera's culling mask sees, lit only
/// by the lights on layers it sees, so a texture camera's light never reaches the screen's picture.
/// </remarks>
/// <remarks>
/// Matrices: the engine's System.Numerics matrices are transposed exactly once, here, into the library's layout.
/// Axes: the engine is left-handed (+X right, +Y up, +Z forward); <see cref="Engine.Camera.ViewMatrix"/> mirrors X so
/// that +X shows on the right, which turns triangle winding around, so this pass culls front faces instead of back.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int IdleFramesBeforeDrop = 300;

    private readonly PrimitiveMeshes _meshes = new();
    private readonly LitShader _shader = new();
    private readonly Dictionary<(PrimitiveShape, EngineMaterial), Batch> _batchesByKey = new();
    private readonly List<Batch> _batches = new();

    private sealed class Batch(PrimitiveShape shape, EngineMaterial material)
    {
        public readonly PrimitiveShape Shape = shape;
        public readonly EngineMaterial Material = material;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public int IdleFrames;
    }

    private static readonly Matrix4x4 s_outlineScale = Matrix4x4.CreateScale(1.12f);
    private static readonly EngineColor s_outlineColor = new(0.04f, 0.03f, 0.06f);
    private static readonly EngineMaterial s_outlineMaterial = new("Outline");
    private readonly Batch[] _outlineBatches = CreateOutlineBatches();
    private readonly PostProcessPass _post = new(HostWindow.Multisampled);
    private readonly RenderTargets _targets;
    private readonly List<Engine.Camera> _textureCameras = new();
    private readonly DirectionalLight?[] _passLights = new DirectionalLight?[16];
    private int _frames;

    public SceneRenderer(RenderTargets? targets = null) => _targets = targets ?? new RenderTargets();

    /// <summary>The frame buffers of the world's render textures.</summary>
    public RenderTargets Targets => _targets;

    private static Batch[] CreateOutlineBatches()
    {
        var shapes = (PrimitiveShape[])Enum.GetValues(typeof(PrimitiveShape));
        int count = 0;
        foreach (PrimitiveShape shape in shapes) count = Math.Max(count, (int)shape + 1);
        var batches = new Batch[count];
        for (int i = 0; i < count; i++) batches[i] = new Batch((PrimitiveShape)i, s_outlineMaterial);
        return batches;
    }

    public LitShader Shader => _shader;

    public PrimitiveMeshes Meshes => _meshes;

    /// <summary>Draw calls issued for meshes in the last frame.</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>Draws the shown render textures, then the world from its main camera; with no camera, clears to a
    /// dark colour.</summary>
    public void Draw(World world, int width, int height)
    {
        RenderEnvironment environment = world.System<RenderEnvironment>();
        RenderLists lists = world.System<RenderLists>();
        TextureCameras.Collect(world, _textureCameras);
        for (int i = 0; i < _textureCameras.Count; i++) DrawIntoTexture(_textureCameras[i], lists, environment);
        if (++_frames % 300 == 0) _targets.DropReleased();

        Engine.Camera? camera = Engine.Camera.Main(world);
        if (camera is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 22, 28, 255));
            return;
        }
        camera.Aspect = height > 0 ? width / (float)height : 1f;
        EngineColor clear = camera.ClearColor;
        float sky = environment.LightScale;
        _post.Begin(width, height, environment.PostProcessing);
        Raylib.ClearBackground(ToRaylib(new EngineColor(clear.R * sky, clear.G * sky, clear.B * sky, clear.A)));
        DrawPass(camera, lists, environment);
        _post.End();
    }

    /// <summary>One camera's picture into its texture's frame buffer (cleared to the camera's colour as it stands).</summary>
    private void DrawIntoTexture(Engine.Camera camera, RenderLists lists, RenderEnvironment environment)
    {
        Engine.RenderTexture texture = camera.TargetTexture!;
        RenderTexture2D target = _targets.Get(texture);
        camera.Aspect = texture.Aspect;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(ToRaylib(camera.ClearColor));
        DrawPass(camera, lists, environment);
        Raylib.EndTextureMode();
    }

    private void DrawPass(Engine.Camera camera, RenderLists lists, RenderEnvironment environment)
    {
        Vector3 eye = camera.Transform.Position;
        Begin3D(camera.ViewMatrix, Projection(camera));
        _shader.SetScene(eye, PassLights(camera, lists.Lights), _passLights, environment);
        DrawMeshes(lists.Meshes, environment.OutlineFeature.Active, camera);
        BeginUnculled();
        DrawLines(lists.Lines, eye, camera);
        DrawParticles(lists.Particles, camera.Transform.Right, camera.Transform.Up, camera);
        End3D();
    }

    /// <summary>The enabled lights on layers the camera sees, first ones first, into <see cref="_passLights"/>.</summary>
    private int PassLights(Engine.Camera camera, RenderList<DirectionalLight> lights)
    {
        int count = 0;
        for (int i = 0; i < lights.Count && count < _passLights.Length; i++)
        {
            DirectionalLight light = lights[i];
            if (!light.IsActiveAndEnabled || !camera.Sees(light.SceneObject.Layer)) continue;
            _passLights[count++] = light;
        }
        return count;
    }

    public static Matrix4x4 Projection(Engine.Camera camera) => ViewMath.Projection(camera);

    /// <summary>Opens the 3D pass with the engine's view and projection (both System.Numerics, transposed here).</summary>
    public static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        // The library's own 3D mode sets up depth testing and the matrix stack; its camera is then replaced.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>Lines and particles are flat bands seen from both sides.</summary>
    public static void BeginUnculled() => Rlgl.DisableBackfaceCulling();

    public static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private void DrawMeshes(RenderList<MeshRenderer> renderers, bool outlines, Engine.Camera camera)
    {
        for (int i = 0; i < _batches.Count; i++) _batches[i].Count = 0;
        for (int i = 0; i < _outlineBatches.Length; i++) _outlineBatches[i].Count = 0;

        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.Visible || !r.IsActiveAndEnabled || !camera.Sees(r.SceneObject.Layer)) continue;
            EngineMaterial material = r.RenderMaterial;
            if (!_batchesByKey.TryGetValue((r.Shape, material), out Batch? batch))
            {
                batch = new Batch(r.Shape, material);
                _batchesByKey.Add((r.Shape, material), batch);
                _batches.Add(batch);
            }
            if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Transforms.Length * 2);
            Matrix4x4 world = LocalToWorld(r.Transform);
            batch.Transforms[batch.Count++] = InstanceMatrix(_meshes.Offset(r.Shape), world, r.Color);
            if (outlines && r.Outline)
            {
                // The inverted hull: the same mesh a little larger, dark, drawn with its front faces culled.
                Batch hull = _outlineBatches[(int)r.Shape];
                if (hull.Count == hull.Transforms.Length) Array.Resize(ref hull.Transforms, hull.Transforms.Length * 2);
                hull.Transforms[hull.Count++] = InstanceMatrix(s_outlineScale * _meshes.Offset(r.Shape), world, s_outlineColor);
            }
        }

        MeshDrawCalls = 0;
        for (int i = 0; i < _batches.Count; i++)
        {
            Batch batch = _batches[i];
            if (batch.Count == 0)
            {
                // Batches of materials no longer drawn (a finished hit flash's copy) are dropped after a while.
                if (++batch.IdleFrames > IdleFramesBeforeDrop)
                {
                    _batchesByKey.Remove((batch.Shape, batch.Material));
                    _batches[i] = _batches[^1];
                    _batches.RemoveAt(_batches.Count - 1);
                    i--;
                }
                continue;
            }
            batch.IdleFrames = 0;
            _shader.SetMaterial(batch.Material);
            DrawInstanced(_meshes[batch.Shape], batch.Transforms, batch.Count);
            MeshDrawCalls++;
        }
        if (!outlines) return;
        // The pass culls front faces for the mirrored view; the hulls show their inner side, so they cull the back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        _shader.SetMaterial(s_outlineMaterial);
        for (int i = 0; i < _outlineBatches.Length; i++)
        {
            Batch hull = _outlineBatches[i];
            if (hull.Count == 0) continue;
            DrawInstanced(_meshes[hull.Shape], hull.Transforms, hull.Count);
            MeshDrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>One instanced draw of <paramref name="count"/> already transposed instance matrices.</summary>
    public void DrawInstanced(Mesh mesh, Matrix4x4[] transforms, int count)
    {
        fixed (Matrix4x4* p = transforms)
        {
            Raylib.DrawMeshInstanced(mesh, _shader.RaylibMaterial, p, count);
        }
    }

    public static Matrix4x4 InstanceMatrix(in Matrix4x4 offset, in Matrix4x4 world, EngineColor color) =>
        ViewMath.InstanceMatrix(offset, world, color);

    public static Matrix4x4 LocalToWorld(Engine.Transform t) => ViewMath.LocalToWorld(t);

    private static void DrawLines(RenderList<LineRenderer> lines, Vector3 eye, Engine.Camera camera)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            LineRenderer line = lines[i];
            if (!line.IsActiveAndEnabled || line.PositionCount < 2 || !camera.Sees(line.SceneObject.Layer)) continue;
            Raylib_cs.Color color = ToRaylib(line.Color);
            float half = Math.Max(0.001f, line.Width * 0.5f);
            Vector3 a = line.GetWorldPosition(0);
            for (int k = 1; k < line.PositionCount; k++)
            {
                Vector3 b = line.GetWorldPosition(k);
                Vector3 along = b - a;
                Vector3 side = Vector3.Cross(along, (a + b) * 0.5f - eye);
                float len = side.Length();
                if (len > 1e-6f)
                {
                    side *= half / len;
                    Quad(a - side, a + side, b + side, b - side, color);
                }
                a = b;
            }
        }
    }

    private static void DrawParticles(RenderList<Engine.ParticleSystem> systems, Vector3 right, Vector3 up, Engine.Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < systems.Count; i++)
        {
            Engine.ParticleSystem system = systems[i];
            if (!system.IsActiveAndEnabled || !camera.Sees(system.SceneObject.Layer)) continue;
            ReadOnlySpan<Particle> particles = system.Particles;
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly Particle p = ref particles[k];
                Raylib_cs.Color color = ToRaylib(system.ColorOf(p));
                Vector3 r = right * (p.Size * 0.5f), u = up * (p.Size * 0.5f);
                Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u, color);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        _post.Dispose();
        _targets.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
    }
}
