/*
 * Run opens a window, builds a test world, warms up both drawing paths, then times them in turn
 * and prints averages and their ratio. BuildWorld steps the scene once before Bare copies the
 * camera, light and instance matrices out of it, so the world must come first. Both paths share
 * one SceneRenderer, and with it the meshes and shader. That renderer uploads to the GPU, so it is
 * made after the window opens and disposed before it closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>
/// Compares the host's drawing path with a bare hand-written loop over the same meshes, in one process and one window.
/// The host path steps a world that holds N mesh renderers (cubes, spheres and cylinders in a grid, four colours); the
/// bare loop draws the same instance matrices, computed once, with the same shader and one instanced call per shape.
/// Rounds alternate between the two so drift of the machine affects both alike.
/// </summary>
internal static class RenderBench
{
    private const int WarmupFrames = 60;
    private const int Rounds = 4;
    private const int FramesPerRound = 120;

    /// <summary>
    /// An index into this array is also the row index of Bare's transforms and counts, so the order
    /// here ties the two together.
    /// </summary>
    private static readonly PrimitiveShape[] s_shapes = [PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder];

    private static readonly Engine.Color[] s_palette =
    [
        new(0.8f, 0.3f, 0.25f), new(0.9f, 0.7f, 0.2f), new(0.3f, 0.7f, 0.35f), new(0.35f, 0.5f, 0.8f),
    ];

    public static int Run(int meshes, HostOptions options)
    {
        HostWindow.Open(options.Width, options.Height, options.Msaa, vsync: false);
        // With vsync off and no target rate, the timings measure work rather than waits for the
        // display.
        Raylib.SetTargetFPS(0);
        SceneRenderer? renderer = null;
        try
        {
            renderer = new SceneRenderer();
            World world = BuildWorld(meshes);
            SceneRenderer r = renderer;
            // Drawing happens inside world.Step, so the host timing covers the whole step, while
            // Bare.Frame only draws.
            world.Draw = w =>
            {
                Raylib.BeginDrawing();
                r.Draw(w, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.EndDrawing();
            };
            Bare bare = new(world, renderer);

            // These frames stay out of the totals: early ones pay for one-time work, such as batch
            // arrays growing from 16 slots by doubling.
            for (int i = 0; i < WarmupFrames; i++) world.Step(1f / 60f);
            for (int i = 0; i < WarmupFrames; i++) bare.Frame();

            double hostSeconds = 0, bareSeconds = 0;
            long hostBytes = 0;
            for (int round = 0; round < Rounds; round++)
            {
                // The byte counter is read before the clock starts and again after it stops, so
                // reading it costs no measured time. It counts this thread's allocations only.
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < FramesPerRound; i++) world.Step(1f / 60f);
                hostSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
                hostBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;

                start = Stopwatch.GetTimestamp();
                for (int i = 0; i < FramesPerRound; i++) bare.Frame();
                bareSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
            }

            // Both paths draw 4 × 120 = 480 timed frames, so 0.96 s in total gives 2 ms per frame.
            // A ratio above 1 means the host path is slower; 0 stands for a bare time of zero.
            int frames = Rounds * FramesPerRound;
            double hostMs = hostSeconds * 1000.0 / frames;
            double bareMs = bareSeconds * 1000.0 / frames;
            double ratio = bareMs > 0 ? hostMs / bareMs : 0;
            CultureInfo inv = CultureInfo.InvariantCulture;
            // The draw call count comes from the last host frame, because bare frames call
            // DrawInstanced directly and leave that counter alone.
            Console.WriteLine(string.Format(inv, "render benchmark: {0} meshes, {1} frames per path, {2} host draw calls",
                meshes, frames, renderer.MeshDrawCalls));
            // Integer division: fewer than 480 bytes over the whole run prints as 0 per frame.
            Console.WriteLine(string.Format(inv, "host  {0,8:F3} ms/frame, {1} bytes allocated per frame", hostMs, hostBytes / frames));
            Console.WriteLine(string.Format(inv, "bare  {0,8:F3} ms/frame", bareMs));
            Console.WriteLine(string.Format(inv, "ratio {0,8:F3}", ratio));
            Console.WriteLine(string.Format(inv, "render meshes={0} host_ms={1:F3} bare_ms={2:F3} ratio={3:F3}", meshes, hostMs, bareMs, ratio));
            return 0;
        }
        finally
        {
            renderer?.Dispose();
            HostWindow.Close();
        }
    }

    private static World BuildWorld(int meshes)
    {
        var world = new World(1);
        // The smallest square grid that holds every mesh: 10 meshes give side 4 and extent 6, with
        // the last row left empty.
        int side = (int)MathF.Ceiling(MathF.Sqrt(meshes));
        float spacing = 1.5f;
        float extent = side * spacing;
        using (world.Batch())
        {
            SceneObject sun = world.CreateObject("Light");
            sun.Transform.Forward = new Vector3(0.4f, -1f, 0.3f);
            sun.AddComponent<DirectionalLight>();

            SceneObject cam = world.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0f, extent * 0.9f, -extent * 0.25f);
            cam.Transform.LookAt(new Vector3(0f, 0f, extent * 0.1f));
            Engine.Camera camera = cam.AddComponent<Engine.Camera>();
            camera.FarClip = extent * 4f;

            for (int i = 0; i < meshes; i++)
            {
                SceneObject o = world.CreateObject("Mesh");
                // Columns come from the remainder and rows from integer division. With side 4,
                // mesh 9 is column 1, row 2, so x = (1 - 2) × 1.5 = -1.5 and z = 0.
                o.Transform.Position = new Vector3((i % side - side / 2f) * spacing, 0f, (i / side - side / 2f) * spacing);
                // The Y scale cycles through 0.5, 0.75, 1, 1.25 and 1.5.
                o.Transform.LocalScale = new Vector3(1f, 0.5f + (i % 5) * 0.25f, 1f);
                MeshRenderer mr = o.AddComponent<MeshRenderer>();
                // Three shapes against four colours repeat as a pair every 12 meshes.
                mr.Shape = s_shapes[i % s_shapes.Length];
                mr.Color = s_palette[i % s_palette.Length];
            }
        }
        // Runs before Run assigns world.Draw, so this step does not go through the benchmark's
        // drawing callback.
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>The hand-written loop: matrices computed once, then one instanced call per shape each frame.</summary>
    private sealed class Bare
    {
        private readonly SceneRenderer _renderer;
        private readonly Matrix4x4 _view, _projection;
        private readonly Vector3 _eye;
        /// <summary>
        /// One row per entry of s_shapes, each long enough for all meshes; only the first
        /// _counts[s] matrices of a row are filled.
        /// </summary>
        private readonly Matrix4x4[][] _transforms;
        private readonly int[] _counts;
        private readonly RenderEnvironment _environment;
        private readonly Engine.Material _material;
        private readonly Raylib_cs.Color _clear;

        /// <summary>
        /// Takes a snapshot: later changes to the camera, window size or objects do not reach the
        /// stored matrices.
        /// </summary>
        public Bare(World world, SceneRenderer renderer)
        {
            _renderer = renderer;
            Engine.Camera camera = Engine.Camera.Main(world)!;
            // Set before the projection is taken, using the same width-to-height ratio that
            // SceneRenderer.Draw applies.
            camera.Aspect = Raylib.GetScreenWidth() / (float)Raylib.GetScreenHeight();
            _view = camera.ViewMatrix;
            _projection = SceneRenderer.Projection(camera);
            _eye = camera.Transform.Position;
            _clear = SceneRenderer.ToRaylib(camera.ClearColor);
            _environment = world.System<RenderEnvironment>();
            RenderLists lists = world.System<RenderLists>();
            _material = lists.DefaultMaterial;
            DirectionalLight light = lists.Lights[0];
            Engine.Color lc = light.Color;
            // Fills light slot 0, which pairs with the light count of 1 that Frame passes to
            // SetScene.
            renderer.Shader.SetLight(0, Vector3.Normalize(light.Direction), new Vector3(lc.R, lc.G, lc.B) * light.Intensity);

            _transforms = new Matrix4x4[s_shapes.Length][];
            _counts = new int[s_shapes.Length];
            for (int s = 0; s < s_shapes.Length; s++) _transforms[s] = new Matrix4x4[lists.Meshes.Count];
            for (int i = 0; i < lists.Meshes.Count; i++)
            {
                MeshRenderer mr = lists.Meshes[i];
                // The lookup finds a row because BuildWorld picks shapes from s_shapes only; a
                // shape outside that array would give -1 and fail at the indexing below.
                int s = Array.IndexOf(s_shapes, mr.Shape);
                Engine.Transform t = mr.Transform;
                // Scale and translation are enough because BuildWorld leaves the meshes unrotated
                // and without parents; giving them either would make this path draw a different
                // picture.
                Matrix4x4 worldMatrix = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateTranslation(t.Position);
                _transforms[s][_counts[s]++] = SceneRenderer.InstanceMatrix(renderer.Meshes.Offset(mr.Shape), worldMatrix, mr.Color);
            }
        }

        /// <summary>
        /// Uses the renderer's own 3D setup and instanced draw, but skips its per-frame visibility
        /// checks, batching, post-processing, lines and particles. The difference in time is
        /// therefore the cost of that extra work plus the world step.
        /// </summary>
        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_clear);
            SceneRenderer.Begin3D(_view, _projection);
            _renderer.Shader.SetScene(_eye, 1, _environment);
            _renderer.Shader.SetMaterial(_material);
            for (int s = 0; s < s_shapes.Length; s++)
            {
                // A shape can have no instances: with 2 meshes, the cylinder row stays empty.
                if (_counts[s] > 0) _renderer.DrawInstanced(_renderer.Meshes[s_shapes[s]], _transforms[s], _counts[s]);
            }
            SceneRenderer.End3D();
            Raylib.EndDrawing();
        }
    }
}
