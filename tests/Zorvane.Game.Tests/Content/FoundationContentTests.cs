/*
 * Checks the scene's foundation: its event manager, object pool and settings, the status lines
 * logged by the first step, and what a reload leaves in place. Two worlds are built with the same
 * in-memory preferences, so what the first run stores there decides whether the second still
 * counts as a first session.
 */
using quillmoor.bridge;
using quillmoor.bridge.runtime;
using quillmoor.events.runtime;
using Zorvane.Engine;
using Zorvane.Game.Content;

namespace Zorvane.Game.Tests.Content;

public class FoundationContentTests
{
    [Fact]
    public void The_scene_starts_with_the_foundation_objects_and_announces_its_statuses()
    {
        var prefs = PreferencesStore.InMemory();
        World world = MakeWorld(prefs);
        world.Step(1f / 60f);
        string[] statuses = world.Log.Entries.Where(e => e.Message.StartsWith("Game Status: ", StringComparison.Ordinal)).Select(e => e.Message).ToArray();
        Assert.Equal(new[] { "Game Status: Awake", "Game Status: Start", "Game Status: FirstSession" }, statuses);
        Assert.NotNull(QXB_EventManager.Instance);
        QXB_ObjectPooler pool = QXB_ObjectPooler.Instance!;
        Assert.True(pool.pooledObjects.Count > 0);

        world.LoadScene();
        world.Step(1f / 60f);
        // The pool survives the load as the same object, and the single counts show that the
        // rebuilt scene added no second pool or settings.
        Assert.Same(pool, QXB_ObjectPooler.Instance);
        Assert.Single(world.FindAll<QXB_GameSettings>());
        Assert.Single(world.FindAll<QXB_ObjectPooler>());

        World second = MakeWorld(prefs);
        second.Step(1f / 60f);
        Assert.False(second.Log.Contains(LogLevel.Info, "Game Status: FirstSession"));
    }

    private static World MakeWorld(PreferencesStore prefs) => GameBootstrap.CreateWorld(new GameStart { Seed = 1, Prefs = prefs });
}
