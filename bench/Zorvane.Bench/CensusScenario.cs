using System.Diagnostics;
using System.Globalization;
using System.Text;
using quillmoor.bridge.runtime;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Bench;

/// <summary>
/// "census": twenty full chapters in one run at 60 Hz from the real scene, played by the autoplay through the menu, the
/// class choice (an Engineer, who opens the puzzle doors on their popup) and the result screens, with the heroes' health
/// out of reach. Setup plays them and takes a census at each chapter's start: the frames and mean step time of the
/// chapter before, the interface's placed entries, the update lists, the language listeners, the screens the UI
/// manager holds, the objects in the scene and the managed heap; the report prints one line per chapter. A long play
/// keeps every count flat. The measured frames are play in the chapter after the last (steady ones as the chapter bench
/// counts them).
/// </summary>
public sealed class CensusScenario : IBenchScenario
{
    private const float Dt = 1f / 60f;
    private const int Chapters = 20;
    /// <summary>Longest a chapter may take before the census stops (a chapter takes a few minutes).</summary>
    private const int MaxChapterFrames = 60 * 60 * 15;

    private World _world = null!;
    private readonly StringBuilder _report = new();

    public string Name => "census";

    public World World => _world;

    public int WarmupFrames => 0;

    public int MeasuredFrames => 600;

    public void Setup()
    {
        (_world, LevelController level) = AutoplayWorlds.OutOfReach(
            new GameStart { Seed = 21, Class = HeroClass.Engineer, Autoplay = true, AutoplayScreens = true }, Dt);

        int runs = -1;
        int frames = 0;
        double stepMs = 0;
        var clock = new Stopwatch();
        for (int chapter = 1; chapter <= Chapters;)
        {
            clock.Restart();
            _world.Step(Dt);
            stepMs += clock.Elapsed.TotalMilliseconds;
            frames++;
            if (level.RunsStarted != runs && HerosManager.Instance is { herosSpawned: true })
            {
                runs = level.RunsStarted;
                Line(chapter, frames, stepMs);
                chapter++;
                frames = 0;
                stepMs = 0;
            }
            else if (frames > MaxChapterFrames)
            {
                _report.Append(CultureInfo.InvariantCulture, $"census chapter={chapter} stalled after {frames} frames at level {level.CurrentLevel}");
                return;
            }
        }
        if (_report.Length > 0 && _report[^1] == '\n') _report.Length--;
    }

    private void Line(int chapter, int frames, double stepMs)
    {
        InterfaceSystem ui = _world.System<InterfaceSystem>();
        ui.Refresh();
        int registered = 0;
        if (QXB_UIManager.Instance is { } manager)
        {
            foreach (List<QXB_UIElement> list in manager.spawnedUIs.Values) registered += list.Count;
        }
        int objects = 0;
        foreach (Transform root in _world.Roots) objects += Count(root);
        double heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        _report.Append(CultureInfo.InvariantCulture,
            $"census chapter={chapter} frames_before={frames} ms_mean_before={(frames > 0 ? stepMs / frames : 0):F4} entries={ui.PlacedCount} ")
            .Append(CultureInfo.InvariantCulture,
            $"updates={_world.UpdatesListed} fixed_updates={_world.FixedUpdatesListed} late_updates={_world.LateUpdatesListed} ")
            .Append(CultureInfo.InvariantCulture,
            $"listeners={_world.System<PlatformServices>().LanguageListenerCount} registered={registered} objects={objects} heap_mb={heap:F1}\n");
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    public bool LastFrameSteady => _steady;

    /// <summary>One frame of play; steady while the squad stands in a run not yet finished (the driver's event-frame rule
    /// then leaves out the frames that start a run or make content, as for the chapter bench).</summary>
    public void Frame()
    {
        bool squadBefore = HerosManager.Instance is { herosSpawned: true };
        _world.Step(Dt);
        _steady = squadBefore && HerosManager.Instance is { herosSpawned: true } && LevelController.Instance is { LevelFinished: false };
    }

    private bool _steady;

    public string Report() => _report.ToString();
}
