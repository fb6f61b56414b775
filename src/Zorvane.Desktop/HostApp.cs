using System.Diagnostics;
using Raylib_cs;
using Zorvane.Engine;
using Zorvane.Game;

namespace Zorvane.Desktop;

/// <summary>
/// The game's frame loop: real time (or the fixed frame of <c>--fixed-dt</c>) drives the world; each frame the layers
/// feed input, the console script runs its line, then the world steps, and its drawing phase draws the scene and then
/// every layer on top. The host reaches game code only through the world's frame and the console.
/// </summary>
internal sealed class HostApp
{
    /// <summary>Longest frame the world is stepped with; a stall (a breakpoint, a slow load) is not replayed.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>Frames left out of <c>--frame-stats</c> (window, shaders and fonts settling in).</summary>
    public const int StatsWarmupFrames = 60;

    /// <summary>Frames <c>--frame-stats</c> keeps when the run has no <c>--frames</c> limit (the newest are kept).</summary>
    private const int StatsCapacityUnlimited = 1 << 20;

    private readonly HostOptions _options;
    /// <summary>The keys pressed during the last frame, drained from the library's key queue at each frame's start.</summary>
    private readonly KeyQueue _keys = new();
    private SceneRenderer _renderer = null!;
    private HostLayers _layers = null!;
    private ConsoleScript? _script;
    private FrameTimes? _frameTimes;
    private readonly StartupTrace? _trace = StartupTrace.FromEnvironment();
    private bool _lastFrame;
    private bool _screenshotFailed;
    /// <summary>A picture asked for by the console's "screenshot PATH", written after the next frame's drawing.</summary>
    private string? _shotPath;
    private int _appliedFrameRate = int.MinValue;
    /// <summary>The last frame's draw calls and present, in milliseconds (for <c>--frame-stats</c>).</summary>
    private double _drawMs, _presentMs;
    /// <summary>Milliseconds from the process's start to the end of its first drawn frame.</summary>
    private double _firstFrameMs;

    public HostApp(HostOptions options) => _options = options;

    /// <summary>Frames run so far.</summary>
    public int Frame { get; private set; }

    /// <summary>
    /// The host's layers, in the order every hook calls them: input is sampled first; the interface is drawn over the
    /// 3D pass, the rewarded-video overlay over the interface (in the interface's font), and the debug console last, over everything.
    /// </summary>
    private IHostLayer[] CreateLayers(RenderTargets targets)
    {
        var ui = new UiLayer(targets);
        return
        [
            new InputLayer(_keys),
            new AudioLayer(),
            ui,
            new AdvertOverlayLayer(ui),
            new DebugConsoleLayer(_keys),
        ];
    }

    public int Run()
    {
        StartupTrace.Mark(_trace, "main");
        // The world is built on a worker while the window opens: neither the engine nor the game calls the window
        // library, and the two together are most of the wait for the first frame.
        Task<World> building = Task.Run(BuildWorld);
        try
        {
            HostWindow.Open(_options.Width, _options.Height, _options.Msaa, vsync: !_options.FrameStats);
        }
        catch
        {
            WaitQuietly(building);
            throw;
        }
        StartupTrace.Mark(_trace, "window");
        World? world = null;
        try
        {
            _renderer = new SceneRenderer();
            world = building.GetAwaiter().GetResult().MakeCurrent();
            StartupTrace.Mark(_trace, "world");
            world.Log.Info($"Zorvane started (seed {_options.Seed}).");
            _layers = new HostLayers(CreateLayers(_renderer.Targets));
            world.Draw = DrawFrame;
            _layers.Open(world);
            world.System<PlatformServices>().Console.Register<string>("screenshot", path => _shotPath = Path.GetFullPath(path),
                "screenshot PATH: writes a PNG of the next frame to PATH (folders are created), as --screenshot does for the last");
            world.System<PlatformServices>().Console.Register("quit", () => _lastFrame = true,
                "quit: this frame is the last one (it is still stepped and drawn, and --screenshot writes it)");
            if (_options.ExecLines.Count > 0) _script = new ConsoleScript(world, _options.ExecLines);
            if (_options.FrameStats) _frameTimes = new FrameTimes(StatsCapacity());

            StartupTrace.Mark(_trace, "layers");
            long frameStart = Stopwatch.GetTimestamp();
            int collectionsAtStart = 0;
            TimeSpan jitAtStart = TimeSpan.Zero;
            while (!_lastFrame)
            {
                Frame++;
                _lastFrame = (_options.Frames is int n && Frame >= n) || Raylib.WindowShouldClose() || world.QuitRequested;
                DrainKeyQueue();

                ApplyFrameRate(_options.FrameStats ? 0 : world.Time.TargetFrameRate);
                float dt = _options.FixedDeltaTime ?? Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
                _layers.BeforeStep(world);
                _script?.Tick();
                world.Step(dt);
                _trace?.FrameEnded();
                // What the start made is long-lived; one full collection once the loading screen is up moves it out
                // of the young generation, so the first collection in play has only play's garbage to go through.
                if (Frame == 1) GC.Collect();

                if (_frameTimes is not null)
                {
                    long now = Stopwatch.GetTimestamp();
                    if (Frame > StatsWarmupFrames) _frameTimes.Add(Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds, _drawMs, _presentMs);
                    if (Frame == StatsWarmupFrames)
                    {
                        collectionsAtStart = GC.CollectionCount(0);
                        jitAtStart = System.Runtime.JitInfo.GetCompilationTime();
                    }
                    frameStart = now;
                }
            }
            world.Quit();
            if (_frameTimes is not null)
            {
                _frameTimes.FirstFrameMs = _firstFrameMs;
                if (Frame > StatsWarmupFrames)
                {
                    _frameTimes.CollectionsInPlay = GC.CollectionCount(0) - collectionsAtStart;
                    _frameTimes.JitMsInPlay = (System.Runtime.JitInfo.GetCompilationTime() - jitAtStart).TotalMilliseconds;
                }
                Console.WriteLine(_frameTimes.Summary());
            }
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

    /// <summary>Takes every press the library queued since the last frame (the queue holds those of one frame only).</summary>
    private void DrainKeyQueue()
    {
        _keys.Clear();
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0) _keys.Add(code);
    }

    /// <summary>Exactly the measured frames when the run's length is known, else a fixed ring of the newest.</summary>
    private int StatsCapacity() =>
        _options.Frames is int n ? Math.Max(1, n - StatsWarmupFrames) : StatsCapacityUnlimited;

    private World BuildWorld() => GameBootstrap.CreateWorld(new GameStart
    {
        Seed = _options.Seed, Class = _options.Class, Chapter = _options.Chapter, Autoplay = _options.Autoplay, AutoplayScreens = _options.AutoplayScreens, AutoplayFail = _options.AutoplayFail,
        ClockShift = TimeSpan.FromHours(_options.ClockShiftHours),
    });

    /// <summary>Lets a world build end before the process does (its fault, if any, is not the one to report).</summary>
    private static void WaitQuietly(Task<World> building)
    {
        try
        {
            building.Wait();
        }
        catch (AggregateException)
        {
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
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        try
        {
            _renderer.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _layers.Draw(world);
            if (_lastFrame && _options.ScreenshotPath is string path) _screenshotFailed = !Screenshot.Write(path, world.Log);
            if (_shotPath is string shot)
            {
                _shotPath = null;
                Screenshot.Write(shot, world.Log);
            }
        }
        finally
        {
            long drawn = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long presented = Stopwatch.GetTimestamp();
            _drawMs = Stopwatch.GetElapsedTime(start, drawn).TotalMilliseconds;
            _presentMs = Stopwatch.GetElapsedTime(drawn, presented).TotalMilliseconds;
            if (_firstFrameMs == 0) _firstFrameMs = StartupTrace.SinceStartMs();
        }
    }
}
