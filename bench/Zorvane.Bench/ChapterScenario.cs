using System.Globalization;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Bench;

/// <summary>
/// The whole default chapter at 60 Hz from the real scene, played by the autoplay's scripted input, with the heroes'
/// health out of reach. Setup plays it twice to the win screen (code paths, pools, physics pairs and lists reach their
/// working size, which one run does not always find), then starts the chapter again; the measured frames are that third
/// run, as many as the longer warm-up run took and a quarter more. A frame is steady unless it makes, loads or destroys area or room content (a loaded room's path-finding rebuild
/// included), makes pooled copies, instantiates any other content (a popup, a pickup, a visual), creates components or runs their first start (content made inactive is created when first shown, and made content starts in the next frame) or asks the catalogue to load or instantiate some, or starts or ends a run (from the run start until the squad has spawned, and from the
/// win on); steady frames must allocate nothing.
/// </summary>
public sealed class ChapterScenario : IBenchScenario
{
    private const float Dt = 1f / 60f;
    /// <summary>Longest a run may take before the scenario gives up (the default chapter takes under two minutes).</summary>
    private const int MaxRunFrames = 60 * 60 * 6;

    private World _world = null!;
    private LevelController _level = null!;
    private int _measuredFrames;
    private bool _steady;
    private int _steadyFrames;
    private long _steadyBytes;
    private long _largestSteadyBytes;
    private bool _won;

    public string Name => "chapter";

    public int WarmupFrames => 0;

    public int MeasuredFrames => _measuredFrames;

    public bool LastFrameSteady => _steady;

    public void Setup()
    {
        _world = GameBootstrap.CreateWorld(new GameStart
        {
            Seed = 21,
            Class = HeroClass.Soldier,
            RunStart = true,
            Autoplay = true,
            Prefs = PreferencesStore.InMemory(),
        });
        _world.MakeCurrent();
        // Out of reach: each squad gets a health no wave gets through.
        HerosManager.SpawnHerosCompletedEvent += static () =>
        {
            foreach (BaseHero hero in HerosManager.Instance!.AllHeros) hero.SetMaxHealth(1_000_000_000);
        };
        _world.Step(Dt);
        _level = LevelController.Instance ?? throw new InvalidOperationException("The scene has no level controller.");

        RunStartStandIn runStart = _world.FindFirst<RunStartStandIn>() ?? throw new InvalidOperationException("The scene has no run start.");
        int frames = 0;
        for (int run = 0; run < 3; run++)
        {
            // Every run plays the default chapter from its start; the third is measured.
            if (run > 0)
            {
                _level.GetCurrentChapter = 0;
                runStart.StartRun();
            }
            if (run == 2) break;
            int taken = PlayToWin();
            if (taken < 0) throw new InvalidOperationException("A warm-up run of the chapter was not won.");
            frames = Math.Max(frames, taken);
        }
        _measuredFrames = frames + frames / 4;
    }

    /// <summary>Steps until the win screen is up; the frames it took, or −1.</summary>
    private int PlayToWin()
    {
        for (int i = 1; i <= MaxRunFrames; i++)
        {
            _world.Step(Dt);
            if (_level.WinScreenOpened) return i;
        }
        return -1;
    }

    public void Frame()
    {
        int runs = _level.RunsStarted;
        int changes = _level.ContentChanges;
        int rescans = ScanNavmesh.Instance?.RescansDone ?? 0;
        int copies = QXB_ObjectPooler.Instance?.CopiesMade ?? 0;
        int instances = _world.InstancesMade;
        int requests = _world.Assets.RequestsMade;
        int created = _world.ComponentsCreated;
        int started = _world.ComponentsStarted;
        bool squadBefore = HerosManager.Instance is { herosSpawned: true };
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(Dt);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        _steady = squadBefore && HerosManager.Instance is { herosSpawned: true } && !_level.LevelFinished
            && runs == _level.RunsStarted && changes == _level.ContentChanges
            && rescans == (ScanNavmesh.Instance?.RescansDone ?? 0) && copies == (QXB_ObjectPooler.Instance?.CopiesMade ?? 0)
            && instances == _world.InstancesMade && requests == _world.Assets.RequestsMade
            && created == _world.ComponentsCreated && started == _world.ComponentsStarted;
        if (_steady)
        {
            _steadyFrames++;
            _steadyBytes += bytes;
            _largestSteadyBytes = Math.Max(_largestSteadyBytes, bytes);
        }
        _won |= _level.WinScreenOpened;
    }

    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"chapter: {_measuredFrames} frames, {_measuredFrames - _steadyFrames} not steady; the run was {(_won ? "won" : "not won")}; "
        + $"{_steadyBytes} bytes over the steady frames, at most {_largestSteadyBytes} in one");
}
