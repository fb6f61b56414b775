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
/// run, as many as the longer warm-up run took and a quarter more. Frames are split by the bench's one rule
/// (<see cref="EventFrames"/>): a bot's skill use, a shot or a hit is steady; steady frames must allocate nothing.
/// </summary>
public sealed class ChapterScenario : IBenchScenario
{
    private const float Dt = 1f / 60f;
    /// <summary>Longest a run may take before the scenario gives up (the default chapter takes under two minutes).</summary>
    private const int MaxRunFrames = 60 * 60 * 6;

    private World _world = null!;
    private LevelController _level = null!;
    private int _measuredFrames;
    private bool _won;
    private double _allMs;

    public string Name => "chapter";

    public World World => _world;

    public int WarmupFrames => 0;

    public int MeasuredFrames => _measuredFrames;

    public void Setup()
    {
        (_world, _level) = AutoplayWorlds.OutOfReach(new GameStart { Seed = 21, Class = HeroClass.Soldier, RunStart = true, Autoplay = true }, Dt);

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
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(Dt);
        _allMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _won |= _level.WinScreenOpened;
    }

    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"chapter: {_measuredFrames} frames; the run was {(_won ? "won" : "not won")}; "
        + $"{_allMs / Math.Max(1, _measuredFrames):F4} ms a frame over the whole measured run (steady frames and their bytes: the driver's line)");
}
