/*
 * Destroys objects and components at different moments and checks which callbacks still arrive,
 * when the object counts as gone and when it leaves the hierarchy. Most tests attach Life or
 * Ticker components with short labels, step the world and compare the Journal's text, where
 * "p.disable" means that the component labelled p was disabled. Journal.Mark adds entries led by
 * "--", which show where the test's own code ran among the callbacks. The last tests measure
 * allocation during nested destroys and check that a destroyed text leaves no registration behind.
 */
namespace Zorvane.Engine.Tests;

/// <summary>Destroying objects and components: gone at once, disable then destroy, out of the hierarchy at frame end.</summary>
public class DestroyTests
{
    /// <summary>A singleton that destroys its own object when another instance already exists.</summary>
    private sealed class Solo : Ticker
    {
        public static readonly WorldLocal<Solo?> Instance = new();

        protected internal override void OnCreate()
        {
            // Runs before the check, so the duplicate still writes its create entry: "s2.create"
            // is expected although nothing else from s2 follows.
            base.OnCreate();
            // Alive is asked as well, so an earlier instance that has been destroyed does not
            // count and a new one may take its place.
            if (EngineObject.Alive(Instance.Value) && Instance.Value != this)
            {
                SceneObject.Destroy();
                return;
            }
            Instance.Value = this;
        }
    }

    [Fact]
    public void A_duplicate_singleton_that_destroys_itself_in_creation_gets_no_further_callbacks()
    {
        var world = new World();
        SceneObject first, second;
        // The second object needs both components before Solo's creation removes it. The text
        // expected below has no entry from "other", so creation has to wait for the end of the
        // batch.
        using (world.Batch())
        {
            first = world.CreateObject("first");
            first.AddComponent(new Solo { Label = "s1" });
            second = world.CreateObject("second");
            second.AddComponent(new Solo { Label = "s2" });
            second.AddComponent(new Life { Label = "other" }); // same object, never created
        }
        // Two frames of 0.02 s hold one fixed call each, which is why s1.fixed appears exactly
        // twice.
        world.StepFrames(2, 0.02f);
        Assert.Equal(
            "s1.create s1.enable s2.create s1.start s1.fixed s1.update s1.late s1.fixed s1.update s1.late",
            Journal.Text);
        Assert.False(second.Exists);
        Assert.True(first.Exists);
        Assert.Single(world.Roots);
    }

    [Fact]
    public void A_component_destroyed_during_its_own_creation_gets_nothing_more()
    {
        var world = new World();
        var o = world.CreateObject("o");
        // Destroys itself inside its own create callback, before it was ever enabled. The expected
        // text therefore has c.create alone, with no enable, disable or destroy, while the other
        // component on the same object goes through its whole life.
        var c = new Ticker { Label = "c", WhenCreated = self => self.World!.Destroy(self) };
        o.AddComponent(c);
        o.AddComponent(new Life { Label = "keeps" });
        world.StepFrames(3);
        o.SetActive(false);
        o.Destroy();
        world.StepFrames(1);
        Assert.Equal("c.create keeps.create keeps.enable keeps.start keeps.disable keeps.destroy", Journal.Text);
        Assert.False(c.Exists);
        Assert.Null(o.GetComponent<Ticker>());
    }

    [Fact]
    public void Destroying_marks_gone_at_once_delivers_disable_then_destroy_and_detaches_at_frame_end()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        parent.Tag = "Boss";
        parent.AddComponent(new Life { Label = "p" });
        var child = world.CreateObject("child", parent.Transform);
        var disabled = new Life { Label = "off" };
        child.AddComponent(disabled);
        child.AddComponent(new Life { Label = "c" });
        // Switched off before the Journal is cleared, so its disable call already lies in the past
        // and only its destroy remains to be delivered.
        disabled.IsEnabled = false;
        var keeper = world.CreateObject("keeper");
        world.StepFrames(1);
        Journal.Clear();

        var watcher = new Ticker { Label = "w" };
        watcher.WhenUpdated = _ =>
        {
            // Makes the handler act once: after the destroy below, Exists is false and later
            // updates return here.
            if (!parent.Exists) return;
            parent.Destroy();
            Journal.Mark("destroyed");
            // Gone at once, still in the hierarchy until the frame ends.
            Assert.False(parent.Exists);
            Assert.False(child.Exists);
            Assert.False(EngineObject.Alive(parent));
            Assert.Null(parent.GetComponent<Life>());
            Assert.Null(world.FindWithTag("Boss"));
            Assert.Null(world.FindFirst<Life>());
            Assert.Same(parent.Transform, child.Transform.Parent);
            Assert.Contains(parent.Transform, world.Roots);
        };
        keeper.AddComponent(watcher);
        world.StepFrames(1);
        // The callbacks run inside parent.Destroy(), since they stand before "--destroyed".
        // Disables come first for the whole tree, then destroys, parent before child in both
        // rounds. The component "off" gets only a destroy, and the watcher, on another object,
        // goes on to its late call.
        Assert.Equal(
            "w.create w.enable w.start w.fixed w.update p.disable c.disable p.destroy off.destroy c.destroy --destroyed w.late",
            Journal.Text);
        Assert.DoesNotContain(parent.Transform, world.Roots);
        parent.Destroy(); // again: nothing
        world.Destroy(null);
        Assert.Equal(1, Journal.Entries.Count(e => e == "p.destroy"));
    }

    [Fact]
    public void A_component_destroyed_by_an_earlier_one_gets_no_per_frame_call_that_frame()
    {
        var world = new World();
        var o = world.CreateObject("o");
        var victim = new Ticker { Label = "v" };
        // Added after the victim yet updated before it, which is what lets it remove the victim
        // ahead of the victim's own update.
        var killer = new TickerEarly { Label = "k" };
        killer.WhenUpdated = self =>
        {
            // Waits for the second frame, so both components have been created, enabled and
            // started before one destroys the other.
            if (self.World!.Time.FrameCount != 2) return;
            self.World.Destroy(victim);
            Journal.Mark(self.SceneObject.Components.Contains(victim) ? "still listed" : "unlisted");
        };
        o.AddComponent(victim);
        o.AddComponent(killer);
        // The step is so short that no fixed call falls into the second frame, which keeps the
        // expected text to update and late calls.
        world.StepFrames(1, 0.005f);
        Journal.Clear();
        world.StepFrames(1, 0.005f);
        Assert.Equal("k.update v.disable v.destroy --still listed k.late", Journal.Text);
        Assert.DoesNotContain(victim, o.Components); // left the object's list at the end of the frame
    }

    /// <summary>
    /// The frame is the delay divided by the step: 0.5 / 0.1 = 5 and 1 / 0.02 = 50. A delay of zero
    /// destroys at once, so RunUntil finds the object gone while FrameCount is still 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0f, 0.1f, 0)]
    public void A_delayed_destroy_happens_after_that_many_scaled_seconds(float delay, float dt, int expectedFrame)
    {
        var world = new World();
        var o = world.CreateObject("o");
        o.Destroy(delay);
        Assert.True(world.RunUntil(() => !o.Exists, 1000, dt));
        Assert.Equal(expectedFrame, world.Time.FrameCount);
    }

    /// <summary>
    /// The delay counts scaled time. Twenty frames at scale 0 add nothing to it, and the seven
    /// frames after that must together cover the full 0.1 s.
    /// </summary>
    [Fact]
    public void A_delayed_destroy_waits_while_time_is_stopped()
    {
        var world = new World();
        var o = world.CreateObject("o");
        world.Destroy(o, 0.1f);
        world.Time.TimeScale = 0f;
        world.StepFrames(20);
        Assert.True(o.Exists);
        world.Time.TimeScale = 1f;
        world.StepFrames(7);
        Assert.False(o.Exists);
    }

    [Fact]
    public void Destroying_an_object_that_was_never_active_gives_no_callbacks()
    {
        var world = new World();
        var o = world.CreateObject("o");
        // Has to come before the component is added. The component then is never created, so there
        // is nothing to disable or destroy and the Journal stays empty.
        o.SetActive(false);
        o.AddComponent(new Life { Label = "never" });
        o.Destroy();
        world.StepFrames(1);
        Assert.Empty(Journal.Entries);
        Assert.Empty(world.Roots);
    }

    /// <summary>Destroys another object from its own OnDestroy, so destroying nests.</summary>
    private sealed class TakesAlong : Component
    {
        public SceneObject? Other;

        protected internal override void OnDestroy() => Other?.Destroy();
    }

    /// <summary>
    /// Counts in a static int, which allocates nothing and so can run inside the measured stretch.
    /// The count goes on across pairs, so the test compares a difference and not the total.
    /// </summary>
    private sealed class Counted : Component
    {
        public static int Destroyed;

        protected internal override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void Destroying_a_hierarchy_in_play_allocates_nothing_even_when_destroys_nest()
    {
        var world = new World();
        // Gives a root with three Counted children, so destroying a pair of these trees adds 6 to
        // the count.
        SceneObject Make(string name)
        {
            SceneObject root = world.CreateObject(name);
            for (int i = 0; i < 3; i++) world.CreateObject(name + i, root.Transform).AddComponent<Counted>();
            return root;
        }
        void DestroyPair(World w)
        {
            SceneObject a = Make("a"), b = Make("b");
            a.AddComponent<TakesAlong>().Other = b;
            w.Step(0.02f);
            int destroyed = Counted.Destroyed;
            // Only the Destroy call lies between the two readings. The asserts come after the
            // second one, because they may allocate themselves.
            long before = GC.GetAllocatedBytesForCurrentThread();
            a.Destroy();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(b.Exists);
            // Six means that both trees went during the one call: three children of a, and three
            // of b, which TakesAlong destroyed from inside a's own destroy.
            Assert.Equal(6, Counted.Destroyed - destroyed);
            Assert.Equal(0, allocated);
            w.Step(0.02f);
        }
        // The first pair finds the world's scratch lists at their working size; the second must allocate nothing.
        SceneObject first = Make("warm"), second = Make("warm-other");
        first.AddComponent<TakesAlong>().Other = second;
        world.Step(0.02f);
        first.Destroy();
        world.Step(0.02f);
        DestroyPair(world);
    }

    public enum Removal { Object, Parent, Component, AfterHiding, BeforeItsFirstFrame }

    /// <summary>A localized text listens for language changes and is listed for late-frame calls while it is shown;
    /// however it is destroyed, both go with it.</summary>
    [Theory]
    [InlineData(Removal.Object)]
    [InlineData(Removal.Parent)]
    [InlineData(Removal.Component)]
    [InlineData(Removal.AfterHiding)]
    [InlineData(Removal.BeforeItsFirstFrame)]
    public void A_destroyed_localized_text_leaves_the_language_listeners_and_the_late_update_list(Removal removal)
    {
        var world = new World();
        PlatformServices services = world.System<PlatformServices>();
        world.Step(0.02f);
        (int listeners, int late) = (services.LanguageListenerCount, world.LateUpdatesListed);
        SceneObject parent = world.CreateObject("screen");
        SceneObject label = world.CreateObject("label", parent.Transform);
        label.AddComponent<Text>();
        Localize localize = label.AddComponent<Localize>();
        localize.Term = "UI_Ok";
        // Without a step the text is destroyed before its first frame, so the check for one
        // listener and one late call more does not apply.
        if (removal != Removal.BeforeItsFirstFrame)
        {
            world.Step(0.02f);
            Assert.Equal((listeners + 1, late + 1), (services.LanguageListenerCount, world.LateUpdatesListed));
        }
        switch (removal)
        {
            case Removal.Object: label.Destroy(); break;
            case Removal.Parent: parent.Destroy(); break;
            case Removal.Component: world.Destroy(localize); break;
            case Removal.AfterHiding:
                // Hiding comes first, so the component is disabled in one step and destroyed in
                // another, where the other cases do both together.
                parent.SetActive(false);
                parent.Destroy();
                break;
            case Removal.BeforeItsFirstFrame: parent.Destroy(); break;
        }
        // Afterwards both counts must be exactly what they were before the label was made: higher
        // would mean a registration left behind, lower would mean one removed twice.
        world.StepFrames(2, 0.02f);
        Assert.Equal((listeners, late), (services.LanguageListenerCount, world.LateUpdatesListed));
    }
}

