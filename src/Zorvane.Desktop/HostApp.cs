using Raylib_cs;
using Zorvane.Engine;
using Zorvane.Game;

namespace Zorvane.Desktop;

/// <summary>
/// The game's frame loop: real time drives the world; each frame the layers feed input, then the world steps, and its
/// drawing phase draws the scene and then every layer on top. The host reaches game code only through the world's frame.
/// </summary>
internal sealed class HostApp
{
    /// <summary>Longest frame the world is stepped with; a stall (a breakpoint, a slow load) is not replayed.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly HostOptions _options;
    private SceneRenderer _renderer = null!;
    private HostLayers _layers = null!;
    private bool _lastFrame;
    private bool _screenshotFailed;
    private int _appliedFrameRate = int.MinValue;

    public HostApp(HostOptions options) => _options = options;

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    public int Run()
    {
        HostWindow.Open(_options.Msaa);
        World? world = null;
        try
        {
            _renderer = new SceneRenderer();
            world = GameBootstrap.CreateWorld(new GameStart { Seed = _options.Seed, Class = _options.Class });
            world.Log.Info($"Zorvane started (seed {_options.Seed}).");
            _layers = HostLayers.Discover(world.Log);
            world.Draw = DrawFrame;
            _layers.Open(world);

            while (!_lastFrame)
            {
                Frame++;
                _lastFrame = (_options.Frames is int n && Frame >= n) || Raylib.WindowShouldClose() || world.QuitRequested;
                if (!_lastFrame && Raylib.IsKeyPressed(KeyboardKey.Escape) && !_layers.HandleEscape(world)) _lastFrame = true;

                ApplyFrameRate(world.Time.TargetFrameRate);
                float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
                _layers.BeforeStep(world);
                world.Step(dt);
            }
            world.Quit();
            return _screenshotFailed ? 1 : 0;
        }
        catch (Exception ex)
        {
            Log log = world?.Log ?? Log.Shared;
            log.Error($"Zorvane host stopped on an error: {ex}");
            return 1;
        }
        finally
        {
            if (world is not null) _layers?.Close(world.Log);
            _renderer?.Dispose();
            HostWindow.Close();
        }
    }

    /// <summary>Follows the world's target frame rate (game code may change it at any time; −1 or 0: unlimited).</summary>
    private void ApplyFrameRate(int target)
    {
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        Raylib.SetTargetFPS(target > 0 ? target : 0);
    }

    /// <summary>The world's drawing phase.</summary>
    private void DrawFrame(World world)
    {
        Raylib.BeginDrawing();
        try
        {
            _renderer.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _layers.Draw(world);
            if (_lastFrame && _options.ScreenshotPath is string path) _screenshotFailed = !Screenshot.Write(path, world.Log);
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }
}
