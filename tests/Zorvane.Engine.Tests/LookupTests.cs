/*
 * Builds small scenes and checks which objects and components the look-ups return, and in what
 * order, while activity, tags and destruction change without a frame being stepped. Tags have two
 * routes: Tagged answers from an index and leaves World.SceneSearches alone, while FindAllWithTag
 * walks the scene and raises it by one. Look-ups that fill a caller's list replace its content.
 * The remaining tests step frames to see when work posted to world.MainThread runs, and call Quit
 * to see which components hear of it.
 */
namespace Zorvane.Engine.Tests;

/// <summary>Look-ups skip destroyed and (unless asked) inactive objects; the main-thread queue; quitting.</summary>
public class LookupTests
{
    /// <summary>
    /// Lets a look-up ask for an interface instead of a component class; Marked is found through
    /// either.
    /// </summary>
    private interface IMarker { }

    private sealed class Marked : Component, IMarker { }

    [Fact]
    public void Component_look_ups_walk_children_and_parents_and_skip_inactive_ones_unless_asked()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var mid = world.CreateObject("mid", root.Transform);
        var leaf = world.CreateObject("leaf", mid.Transform);
        var other = world.CreateObject("other", root.Transform);
        var onLeaf = leaf.AddComponent<Marked>();
        var onOther = other.AddComponent<Marked>();
        // Mid is left without the tag, so the tagged result must skip it and still reach leaf
        // below it.
        root.Tag = leaf.Tag = other.Tag = "T";

        Assert.Same(onLeaf, root.GetComponentInChildren<IMarker>());
        Assert.Equal(new[] { onLeaf, onOther }, root.GetComponentsInChildren<Marked>());
        Assert.Same(onLeaf, world.FindFirst<Marked>());
        var tagged = new List<SceneObject>();
        world.FindAllWithTag("T", tagged);
        Assert.Equal(new[] { root, leaf, other }, tagged);

        // Leaf stays active itself but becomes inactive through mid. Its own component then drops
        // out even of the parent search that starts at leaf, unless inactive ones are asked for.
        mid.SetActive(false);
        Assert.Same(onOther, root.GetComponentInChildren<Marked>());
        Assert.Same(onLeaf, root.GetComponentInChildren<Marked>(includeInactive: true));
        Assert.Null(leaf.GetComponentInParent<Marked>());
        Assert.Same(onLeaf, leaf.GetComponentInParent<Marked>(includeInactive: true));
        Assert.Equal(new[] { onOther }, world.FindAll<Marked>());
        Assert.Equal(2, world.FindAll<Marked>(includeInactive: true).Count);
        // The form that fills a caller's list clears it first and finds the same.
        var reused = new List<Marked> { onLeaf, onLeaf, onLeaf };
        world.FindAll(reused, includeInactive: true);
        Assert.Equal(world.FindAll<Marked>(includeInactive: true), reused);
        world.FindAll(reused);
        Assert.Equal(new[] { onOther }, reused);

        mid.SetActive(true);
        // Destroys the component only, leaving leaf in place, and the look-ups must miss it at
        // once, before any frame has run.
        world.Destroy(onLeaf);
        Assert.Same(onOther, root.GetComponentInChildren<Marked>());
        Assert.False(leaf.TryGetComponent<Marked>(out _));
        other.Destroy();
        Assert.Null(world.FindFirst<Marked>());
        Assert.Null(world.Find("other"));
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_next_frame_and_work_posted_while_draining_waits_a_frame()
    {
        var world = new World();
        var ran = new List<string>();
        // The outer work runs in frame 1. What it posts while the queue is being drained has to
        // wait for frame 2, so work that keeps posting itself cannot hold up a frame.
        await Task.Run(() => world.MainThread.Post(() =>
        {
            ran.Add($"posted {world.Time.FrameCount}");
            world.MainThread.Post(() => ran.Add($"chained {world.Time.FrameCount}"));
        }));
        Assert.Equal(1, world.MainThread.Pending);
        world.StepFrames(2);
        // The exception must end up in the log as an error and must not escape from StepFrames.
        world.MainThread.Post(() => throw new InvalidOperationException("queued work broke"));
        world.StepFrames(1);
        Assert.Equal(new[] { "posted 1", "chained 2" }, ran);
        Assert.True(world.Log.Contains(LogLevel.Error, "queued work broke"));
    }

    private sealed class Quitter : Component
    {
        public int Quits;
        protected internal override void OnQuit() => Quits++;
    }

    [Fact]
    public void Quitting_tells_every_created_component_once()
    {
        var world = new World();
        var live = world.CreateObject("a").AddComponent<Quitter>();
        var off = world.CreateObject("b");
        off.SetActive(false);
        // Sits on an inactive object, so it is never created and must not be told of quitting. The
        // live one counts 1 although Quit is called twice.
        var never = off.AddComponent<Quitter>();
        world.Quit();
        world.Quit();
        Assert.True(world.QuitRequested);
        Assert.Equal((1, 0), (live.Quits, never.Quits));
    }

    [Fact]
    public void The_tag_index_follows_tags_copies_activity_and_destruction_and_searches_no_scene()
    {
        var world = new World();
        // Carries the tag but belongs to no world, so only its copy may show up in the results.
        var template = new SceneObject("template") { Tag = "Enemy" };
        SceneObject a = world.CreateObject("a");
        a.Tag = "Enemy";
        SceneObject parent = world.CreateObject("parent");
        SceneObject b = world.CreateObject("b", parent.Transform);
        b.Tag = "Enemy";
        SceneObject copy = world.Instantiate(template);
        SceneObject retagged = world.CreateObject("retagged");
        retagged.Tag = "Enemy";
        retagged.Tag = "Hero";
        int searches = world.SceneSearches;
        // Starts with a wrong entry to prove that Tagged clears the list before filling it.
        var found = new List<SceneObject> { retagged };

        world.Tagged("Enemy", found);
        Assert.Equal(new[] { a, b, copy }, found);
        parent.SetActive(false);
        a.Destroy();
        world.Tagged("Enemy", found);
        Assert.Equal(new[] { copy }, found);
        // Reactivating brings b back in front of copy, so the result does not depend on when an
        // object became active again.
        parent.SetActive(true);
        world.Tagged("Enemy", found);
        Assert.Equal(new[] { b, copy }, found);
        world.Tagged("Hero", found);
        Assert.Equal(new[] { retagged }, found);
        world.Tagged("Nobody", found);
        Assert.Empty(found);
        Assert.Equal(searches, world.SceneSearches);
        world.FindAllWithTag("Enemy", found);
        Assert.Equal(searches + 1, world.SceneSearches);
    }
}
