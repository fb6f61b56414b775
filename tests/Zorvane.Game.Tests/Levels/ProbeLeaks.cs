/*
 * Plays a three-room chapter under the autoplay again and again and writes one line of counts per
 * new run, so that growth between runs can be read from the output. Probe steps the world until
 * the run counter changes and the squad has spawned, then has Count walk the scene tree and
 * compares the result with the previous run's. It asserts nothing.
 */
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using Xunit.Abstractions;
using static Zorvane.Game.Tests.Levels.LevelFixture;

namespace Zorvane.Game.Tests.Levels;

public class ProbeLeaks(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        RoomData chapter = ChapterOf(LevelOf(1, AreaType.Start), LevelOf(2, AreaType.Default, AreObjectiveType.Kill, DoorLockType.Puzzle, own: Bugs(2)), LevelOf(3, AreaType.End));
        var f = new LevelFixture([chapter], autoplay: true, autoplayScreens: true, healthOutOfReach: true, heroClass: HeroClass.Engineer);
        World w = f.World;
        InterfaceSystem ui = w.System<InterfaceSystem>();
        // No run has this number, so the first run with a spawned squad is reported too.
        int runs = -1;
        var prev = new Dictionary<string, int>();
        var t0 = System.Diagnostics.Stopwatch.StartNew();
        // At most 36,000 frames, which is 20 minutes of game time, or until run 12 has been
        // reported.
        for (int frame = 0; frame < 30 * 60 * 20 && runs < 12; frame++)
        {
            w.Step(1f / 30f);
            if (f.Level.RunsStarted != runs && HerosManager.Instance is { herosSpawned: true })
            {
                runs = f.Level.RunsStarted;
                var names = new Dictionary<string, int>();
                foreach (Transform root in w.Roots) Count(root, names, 0);
                // Keeps just the names whose count rose since the last report; on the first report
                // prev is empty, so all of them appear.
                string top = string.Join(" ", names.Where(kv => kv.Value > prev.GetValueOrDefault(kv.Key)).Select(kv => $"{kv.Key}={kv.Value}"));
                prev = names;
                output.WriteLine($"run {runs} t={w.Time.Time:F0} entries={ui.PlacedCount} upd={w.UpdatesListed} fix={w.FixedUpdatesListed} late={w.LateUpdatesListed} lang={w.System<PlatformServices>().LanguageListenerCount} heap={GC.GetTotalMemory(true) / 1e6:F1} wall={t0.Elapsed.TotalSeconds:F0} objs={names.Values.Sum()} mgr={string.Join(",", quillmoor.uimanager.runtime.QXB_UIManager.Instance!.spawnedUIs.Select(kv => kv.Key + "=" + kv.Value.Count))} canv={ui.Canvases.Count} | {top}");
            }
        }
    }

    private static void Count(Transform t, Dictionary<string, int> names, int depth)
    {
        // Roots have depth 0, so five levels are counted and deeper objects are left out of objs
        // too. Inactive objects get their own "(off)" key.
        if (depth <= 4) names[t.SceneObject.Name + (t.SceneObject.ActiveInHierarchy ? "" : "(off)")] = names.GetValueOrDefault(t.SceneObject.Name + (t.SceneObject.ActiveInHierarchy ? "" : "(off)")) + 1;
        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i), names, depth + 1);
    }
}
