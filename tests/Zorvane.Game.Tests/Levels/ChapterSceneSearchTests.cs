/*
 * Plays the default chapter on autoplay with a fixed seed, in steps of 1/30 s, and compares
 * counters of the world, level and object pooler around each step. A frame in which none of them
 * moved is steady, and a steady frame must leave SceneSearches as it was. The loop stops at the
 * win screen or after 14,400 frames, which is 8 minutes of game time. The checks on the win and on
 * more than 1000 steady frames keep the zero from passing on a run that hardly played.
 */
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>The default chapter under the autoplay: frames that make, start or destroy nothing search no scene.</summary>
public class ChapterSceneSearchTests
{
    private const float Dt = 1f / 30f;

    [Fact]
    public void Steady_frames_of_the_chapter_search_no_scene()
    {
        World world = GameBootstrap.CreateWorld(new GameStart { Seed = 21, Class = HeroClass.Soldier, Autoplay = true, Prefs = PreferencesStore.InMemory() });
        Assert.True(world.RunUntil(() => LevelController.Instance is not null && HerosManager.Instance!.herosSpawned, 1200, Dt));
        LevelController level = LevelController.Instance!;
        int steady = 0, searched = 0;
        string? first = null;
        for (int frame = 0; frame < 30 * 60 * 8 && !level.WinScreenOpened; frame++)
        {
            int searches = world.SceneSearches;
            var before = (world.InstancesMade, world.ComponentsCreated, world.ComponentsStarted, world.DestroysDone, world.Assets.RequestsMade,
                level.ContentChanges, level.RunsStarted, QXB_ObjectPooler.Instance?.CopiesMade ?? 0);
            world.Step(Dt);
            var after = (world.InstancesMade, world.ComponentsCreated, world.ComponentsStarted, world.DestroysDone, world.Assets.RequestsMade,
                level.ContentChanges, level.RunsStarted, QXB_ObjectPooler.Instance?.CopiesMade ?? 0);
            // Tuples compare by value, so a change in any one counter excuses the frame.
            if (before != after) continue;
            steady++;
            if (world.SceneSearches == searches) continue;
            searched++;
            first ??= $"frame {frame}: {world.SceneSearches - searches} searches";
        }
        Assert.True(level.WinScreenOpened, "The chapter was not won.");
        Assert.True(steady > 1000, $"Only {steady} steady frames.");
        Assert.True(searched == 0, $"{searched} of {steady} steady frames searched the scene (first: {first}).");
    }
}
