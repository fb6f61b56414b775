using System.Runtime.CompilerServices;
using quillmoor.uimanager.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Content;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;
using static Zorvane.Game.Tests.Levels.LevelFixture;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The census runs alone, after the parallel tests: the managed heap it reads is the whole process's.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LongPlayCollection
{
    public const string Name = "Long play, alone";
}

/// <summary>
/// Twenty short chapters in one run, played by the autoplay through the menu, the class choice, a puzzle door (an
/// Engineer opens it on its popup) and the win screen: what the world holds stays flat from chapter to chapter.
/// </summary>
[Collection(LongPlayCollection.Name)]
public class LongPlayCensusTests
{
    private const float CoarseDt = 1f / 30f;
    private const int Chapters = 20;

    /// <summary>What one chapter's start finds in the world.</summary>
    private readonly record struct Census(int Chapter, int Entries, int Updates, int FixedUpdates, int LateUpdates, int Listeners,
        int Registered, int Objects, double HeapMb, bool BonusScreen)
    {
        public override string ToString() =>
            $"chapter {Chapter}: entries {Entries}, updates {Updates}/{FixedUpdates}/{LateUpdates}, listeners {Listeners}, registered {Registered}, objects {Objects}, heap {HeapMb:F1} MB{(BonusScreen ? ", bonus screen" : "")}";
    }

    [Fact]
    public void Twenty_chapters_keep_screens_update_lists_listeners_objects_and_heap_flat_and_let_destroyed_screens_go()
    {
        RoomData chapter = ChapterOf(
            LevelOf(1, AreaType.Start),
            LevelOf(2, AreaType.Default, AreObjectiveType.Kill, DoorLockType.Puzzle, own: Bugs(2)),
            LevelOf(3, AreaType.End));
        var f = new LevelFixture([chapter], autoplay: true, autoplayScreens: true, healthOutOfReach: true, heroClass: HeroClass.Engineer);
        World world = f.World;
        var censuses = new List<Census>();
        var screens = new List<WeakReference<SceneObject>>();
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        int runs = -1;
        for (int frame = 0; frame < (int)(Chapters * 120f / CoarseDt) && censuses.Count < Chapters; frame++)
        {
            world.Step(CoarseDt);
            if (f.Level.RunsStarted == runs || HerosManager.Instance is not { herosSpawned: true }) continue;
            runs = f.Level.RunsStarted;
            censuses.Add(Take(world, censuses.Count + 1));
            Remember(world, screens, seen);
        }
        string table = string.Join("\n", censuses);
        Assert.True(censuses.Count == Chapters, $"Only {censuses.Count} chapters started:\n{table}");
        // Every chapter went through the class choice and the puzzle's popup.
        Assert.True(f.Popups.Count(p => p.Name == AddressableNames.characterSelectionUIName) >= Chapters - 1, table);
        Assert.True(f.Popups.Count(p => p.Name == DoorTemplates.PuzzlePopupKey) >= Chapters - 1, table);
        Assert.Null(world.Find(AddressableNames.characterSelectionUIName));

        // Flat from chapter 2 on. The bonus chest is ready at the third win and its screen stands until it is answered
        // (the autoplay leaves it): from the chapter it first stands in, the census is taken against that chapter.
        for (int i = 2; i < censuses.Count; i++)
        {
            Census c = censuses[i];
            Census b = censuses[1];
            for (int j = i; j >= 1; j--)
            {
                if (censuses[j].BonusScreen == c.BonusScreen) b = censuses[j];
                else break;
            }
            string at = $"{c} against {b}:\n{table}";
            Assert.True(Math.Abs(c.Entries - b.Entries) <= 4, "Interface entries: " + at);
            Assert.True(Math.Abs(c.Updates - b.Updates) <= 2 && Math.Abs(c.FixedUpdates - b.FixedUpdates) <= 2 && Math.Abs(c.LateUpdates - b.LateUpdates) <= 2,
                "Update lists: " + at);
            Assert.True(Math.Abs(c.Listeners - b.Listeners) <= 2, "Language listeners: " + at);
            Assert.True(c.Registered - b.Registered <= 2, "Registered screens: " + at);
            Assert.True(c.Objects - b.Objects <= 16, "Objects: " + at);
            Assert.True(c.HeapMb - b.HeapMb <= 2.5, "Managed heap: " + at);
        }

        // No list, listener or cache keeps the destroyed screens: of twenty chapters' in-game panels, skill bars and
        // bonus screens, only a few are still reachable (through stale references that pooled objects drop when reused).
        List<string> held = HeldNames(screens);
        int most = held.Count == 0 ? 0 : held.GroupBy(n => n).Max(g => g.Count());
        Assert.True(most <= 4, $"Destroyed screens still held: {string.Join(", ", held)}.\n{table}");
    }

    private static Census Take(World world, int chapter)
    {
        InterfaceSystem ui = world.System<InterfaceSystem>();
        ui.Refresh();
        int registered = 0;
        if (QXB_UIManager.Instance is { } manager)
        {
            foreach (List<QXB_UIElement> list in manager.spawnedUIs.Values) registered += list.Count;
        }
        int objects = 0;
        foreach (Transform root in world.Roots) objects += CountObjects(root);
        return new Census(chapter, ui.PlacedCount, world.UpdatesListed, world.FixedUpdatesListed, world.LateUpdatesListed,
            world.System<PlatformServices>().LanguageListenerCount, registered, objects, GC.GetTotalMemory(forceFullCollection: true) / 1e6,
            ChestContent.Of(world)?.Bonus.SpawnedIntervalChangeInfo is { Exists: true });
    }

    private static int CountObjects(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += CountObjects(t.GetChild(i));
        return n;
    }

    /// <summary>Every managed screen now in the scene, shown or not, remembered weakly once.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Remember(World world, List<WeakReference<SceneObject>> screens, HashSet<SceneObject> seen)
    {
        foreach (QXB_UIElement element in world.FindAll<QXB_UIElement>(includeInactive: true))
        {
            if (seen.Add(element.SceneObject)) screens.Add(new WeakReference<SceneObject>(element.SceneObject));
        }
        // The set holds only what is still in the scene: a destroyed screen must be free to go.
        seen.RemoveWhere(o => !o.Exists);
    }

    /// <summary>The names of the remembered screens that were destroyed yet are still reachable after a full collection.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<string> HeldNames(List<WeakReference<SceneObject>> screens)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var held = new List<string>();
        foreach (WeakReference<SceneObject> w in screens)
        {
            if (w.TryGetTarget(out SceneObject? obj) && !obj.Exists) held.Add(obj.Name);
        }
        return held;
    }
}
