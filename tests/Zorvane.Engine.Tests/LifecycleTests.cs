/*
 * Drives a World through adding, activating, reparenting and stepping, and checks the exact
 * sequence of callbacks its components record. Labelled components write entries such as
 * "a0.create" into the static Journal, Journal.Mark adds a "--" entry between phases, and the
 * assertions compare Journal.Text, the entries joined by spaces. The journal belongs to no world,
 * so a test that compares the whole text needs it empty on entry, and several tests clear it once
 * their setup is done. Labels such as "b-1" or "a2" carry the component's execution order, so an
 * expected string can be checked as a sort by that number. Creation, enabling and disabling are
 * recorded inside the call that causes them unless a batch is open, while first runs need Step or
 * StartNow.
 */
namespace Zorvane.Engine.Tests;

/// <summary>Callback order: creation, enabling, first run and the per-frame calls across execution orders.</summary>
public class LifecycleTests
{
    /// <summary>
    /// The label has to be set before AddComponent, because outside a batch the creation and
    /// enabling callbacks run inside that call and already write it to the journal.
    /// </summary>
    private static T Add<T>(SceneObject o, string label) where T : Life, new()
    {
        var c = new T { Label = label };
        o.AddComponent(c);
        return c;
    }

    /// <summary>
    /// The components are added out of order on purpose. Equal orders fall back to the order of
    /// adding, not of the objects: "b-1" was added before "a-1", so it comes first although object
    /// a is older.
    /// </summary>
    [Fact]
    public void A_batch_creates_and_enables_component_by_component_in_ascending_order_then_first_runs_in_order()
    {
        var world = new World();
        // Disposing the batch releases the held callbacks. The mark is the last statement inside
        // the block, so any callback that ran early would show up before "--batch end".
        using (world.Batch())
        {
            var a = world.CreateObject("a");
            var b = world.CreateObject("b");
            Add<Life>(a, "a0");
            Add<LifeLate>(a, "a2");
            Add<LifeEarly>(b, "b-1");
            Add<Life>(b, "b0");
            Add<LifeEarly>(a, "a-1");
            Journal.Mark("batch end");
        }
        Journal.Mark("step");
        world.Step(Frames.Dt);
        Assert.Equal(
            "--batch end b-1.create b-1.enable a-1.create a-1.enable a0.create a0.enable b0.create b0.enable a2.create a2.enable " +
            "--step b-1.start a-1.start a0.start b0.start a2.start",
            Journal.Text);
    }

    [Fact]
    public void Start_now_gives_a_subtree_its_first_runs_at_once_in_order_and_only_once()
    {
        var world = new World();
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.Transform);
        var elsewhere = world.CreateObject("elsewhere");
        Add<LifeLate>(root, "r2");
        Add<Life>(child, "c0");
        Add<Life>(elsewhere, "e0");
        // Created and enabled by Add like the others, then disabled before any frame, so its first
        // run is still outstanding when StartNow passes over it.
        var off = Add<Life>(child, "off");
        off.IsEnabled = false;
        // The assertion below cuts the text from this mark on, which drops the create, enable and
        // disable entries of the setup.
        Journal.Mark("now");
        world.StartNow(root);
        Journal.Mark("step");
        world.Step(Frames.Dt);
        // Execution order first (c0 before the late r2); the disabled one and the object elsewhere wait as usual.
        Assert.Equal("--now c0.start r2.start --step e0.start", Journal.Text[Journal.Text.IndexOf("--now", StringComparison.Ordinal)..]);
        // Enabling records "off.enable" at once and the next step adds "off.start". Because the
        // text must end exactly so, it also proves that c0, r2 and e0 are not started a second
        // time.
        off.IsEnabled = true;
        world.Step(Frames.Dt);
        Assert.EndsWith("--step e0.start off.enable off.start", Journal.Text);
    }

    [Fact]
    public void An_early_component_is_enabled_before_any_later_one_is_created()
    {
        // What listeners rely on: the bus (order -1) exists and is enabled when order-0 components enable.
        var world = new World();
        // Filled from inside the enable callback. Exactly one true means the callback ran once, on
        // the copy, and found the other component already enabled.
        var seenAtEnable = new List<bool>();
        var template = new SceneObject("t");
        var listener = new Life { Label = "listener" };
        // The order-0 listener is added before the order -1 bus, so going by order of adding alone
        // would enable it too early and record false.
        template.AddComponent(listener);
        template.AddComponent(new LifeEarly { Label = "bus" });
        // Set on the template's component although only the copy gets callbacks, so the test also
        // needs Instantiate to carry the delegate over.
        listener.WhenEnabled = l => seenAtEnable.Add(l.GetComponent<LifeEarly>() is { IsActiveAndEnabled: true });
        world.Instantiate(template);
        Assert.Equal("bus.create bus.enable listener.create listener.enable", Journal.Text);
        Assert.Equal(new[] { true }, seenAtEnable);
    }

    /// <summary>
    /// Execution order outranks depth in the hierarchy: "c-1" sits on the child yet precedes
    /// everything on the root, and "r2" comes last although it was added first.
    /// </summary>
    [Fact]
    public void Instantiating_a_template_runs_creation_across_its_hierarchy_in_execution_order()
    {
        var world = new World();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        Add<LifeLate>(root, "r2");
        Add<Life>(root, "r0");
        Add<LifeEarly>(child, "c-1");
        Add<Life>(child, "c0");
        Assert.Empty(Journal.Entries); // templates get no callbacks
        world.Instantiate(root);
        Assert.Equal("c-1.create c-1.enable r0.create r0.enable c0.create c0.enable r2.create r2.enable", Journal.Text);
    }

    [Fact]
    public void Starting_an_object_now_runs_its_live_components_first_runs_in_order_once_and_leaves_the_inactive_ones()
    {
        var world = new World();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var off = new SceneObject("off");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        off.Transform.SetParent(root.Transform, keepWorld: false);
        // Switched off on the template, so the copy's counterpart starts inactive and its
        // component is not even created by Instantiate.
        off.SetActive(false);
        Add<LifeLate>(root, "r2");
        Add<Life>(root, "r0");
        Add<LifeEarly>(child, "c-1");
        Add<Life>(off, "off0");
        SceneObject copy = world.Instantiate(root);
        // Drops the create and enable entries that Instantiate recorded, leaving only first runs
        // to compare.
        Journal.Clear();

        world.StartNow(copy);
        // Nothing may follow this mark in the expected text: the step must not repeat the first
        // runs that StartNow already gave.
        Journal.Mark("step");
        world.Step(Frames.Dt);
        Assert.Equal("c-1.start r0.start r2.start --step", Journal.Text);

        // The inactive child keeps its first run for when it is first active.
        Journal.Clear();
        // Child 1 is the copy of "off", since children keep the order in which they were parented.
        // Activating it creates and enables its component at once, and the step after it brings
        // the first run.
        copy.Transform.GetChild(1).SceneObject.SetActive(true);
        world.Step(Frames.Dt);
        Assert.Equal("off0.create off0.enable off0.start", Journal.Text);
    }

    /// <summary>
    /// Added late, middle, early, the reverse of the expected order, so order of adding cannot pass
    /// for execution order. A step of 0.02 holds one physics step, hence one "fixed" entry per
    /// component.
    /// </summary>
    [Fact]
    public void Per_frame_calls_run_phase_by_phase_in_ascending_order()
    {
        var world = new World();
        var o = world.CreateObject("o");
        o.AddComponent(new TickerLate { Label = "L" });
        o.AddComponent(new Ticker { Label = "M" });
        o.AddComponent(new TickerEarly { Label = "E" });
        Journal.Clear();
        world.Step(0.02f);
        Assert.Equal(
            "E.start M.start L.start E.fixed M.fixed L.fixed E.update M.update L.update E.late M.late L.late",
            Journal.Text);
    }

    [Fact]
    public void A_component_added_outside_a_batch_is_created_and_enabled_at_once_and_first_runs_next_frame()
    {
        var world = new World();
        var o = world.CreateObject("o");
        o.AddComponent(new Ticker { Label = "t" });
        Journal.Mark("frame 1");
        // A first frame of 0.01 is too short for a physics step, which is why no "t.fixed" stands
        // between "t.start" and "t.update".
        world.Step(0.01f);
        Assert.Equal("t.create t.enable --frame 1 t.start t.update t.late", Journal.Text);
    }

    /// <summary>
    /// "n" is made during the update phase of frame 1: it is created and enabled on the spot but
    /// gets neither update nor late in that frame. Its first run opens frame 2, ahead of the
    /// physics calls, and from then on it takes part in each phase.
    /// </summary>
    [Fact]
    public void A_component_made_during_a_frame_gets_its_first_run_before_any_of_its_per_frame_calls()
    {
        var world = new World();
        var spawner = world.CreateObject("spawner");
        Ticker? spawned = null;
        var t = new Ticker { Label = "s" };
        t.WhenUpdated = self =>
        {
            // The null check limits this to one spawn; without it each update would add another
            // component and the expected text would keep growing.
            if (spawned is null) spawned = self.SceneObject.AddComponent(new Ticker { Label = "n" }) as Ticker;
        };
        spawner.AddComponent(t);
        // One made in another's first run: its own first run comes in the same pass, before the per-frame calls.
        var starter = new Life { Label = "st", WhenStarted = self => self.SceneObject.AddComponent(new Ticker { Label = "k" }) };
        spawner.AddComponent(starter);
        Journal.Clear();
        world.Step(0.02f);
        Journal.Mark("frame 2");
        world.Step(0.02f);
        Assert.Equal(
            "s.start st.start k.create k.enable k.start s.fixed k.fixed s.update n.create n.enable k.update s.late k.late " +
            "--frame 2 n.start s.fixed k.fixed n.fixed s.update k.update n.update s.late k.late n.late",
            Journal.Text);
    }

    /// <summary>
    /// The spawner writes nothing to the journal, so only "x" appears. The second physics step
    /// comes before x has had its first run and must pass it over, so the text holds no "x.fixed",
    /// and "x.start" precedes "x.update".
    /// </summary>
    [Fact]
    public void A_component_made_during_a_physics_step_gets_no_physics_call_before_its_first_run()
    {
        var world = new World();
        var o = world.CreateObject("o");
        o.AddComponent(new Spawner());
        Journal.Clear();
        world.Step(0.04f); // two physics steps; the component made in the first must not get the second
        Assert.Equal("x.create x.enable x.start x.update x.late", Journal.Text);
    }

    private sealed class Spawner : Component
    {
        private bool _done;

        protected internal override void OnFixedUpdate()
        {
            // OnFixedUpdate is called for both physics steps of the frame, and this guard keeps
            // the second from adding another component.
            if (_done) return;
            _done = true;
            SceneObject.AddComponent(new Ticker { Label = "x" });
        }
    }

    [Fact]
    public void An_inactive_copy_is_not_created_until_first_activated()
    {
        var world = new World();
        var template = new SceneObject("t");
        template.AddComponent(new Life { Label = "a" });
        var child = new SceneObject("c");
        child.Transform.SetParent(template.Transform, keepWorld: false);
        child.AddComponent(new Life { Label = "c" });
        child.SetActive(false);

        // Both counters are read as baselines before the copy is made, so the assertions compare
        // differences: one creation for the root's component now, a second when the child is
        // activated.
        int created = world.ComponentsCreated, started = world.ComponentsStarted;
        SceneObject copy = world.Instantiate(template);
        Journal.Mark("copied");
        Assert.Equal(created + 1, world.ComponentsCreated);
        // Switching the root off and on reaches only "a". The child is inactive in its own right,
        // so "c" gets no callback from either change.
        copy.SetActive(false);
        Journal.Mark("root off");
        copy.SetActive(true);
        Journal.Mark("root on");
        Assert.Equal(created + 1, world.ComponentsCreated); // enabled again, not created again
        copy.Transform.GetChild(0).SceneObject.SetActive(true);
        Journal.Mark("child on");
        world.Step(Frames.Dt);
        Assert.Equal(created + 2, world.ComponentsCreated); // the child's component, made when first active
        Assert.Equal(started + 2, world.ComponentsStarted);
        Assert.Equal(
            "a.create a.enable --copied a.disable --root off a.enable --root on c.create c.enable --child on a.start c.start",
            Journal.Text);
        // Another round of disabling and enabling, followed by a frame, must leave the started
        // count at two above the baseline.
        copy.SetActive(false);
        copy.SetActive(true);
        world.Step(Frames.Dt);
        Assert.Equal(started + 2, world.ComponentsStarted); // a component starts once in its life
    }

    [Fact]
    public void An_inactive_template_copy_gets_creation_and_enabling_on_activation()
    {
        var world = new World();
        var template = new SceneObject("t");
        template.AddComponent(new Life { Label = "a" });
        // With the root itself inactive the copy starts inactive too, and three frames pass
        // without a single callback until SetActive(true) creates and enables in one go.
        template.SetActive(false);
        SceneObject copy = world.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        world.StepFrames(3);
        Assert.Empty(Journal.Entries);
        copy.SetActive(true);
        world.Step(Frames.Dt);
        Assert.Equal("a.create a.enable a.start", Journal.Text);
    }

    [Fact]
    public void Disabling_and_enabling_give_callbacks_without_new_creation_or_first_run()
    {
        var world = new World();
        var o = world.CreateObject("o");
        var c = new Life { Label = "c" };
        o.AddComponent(c);
        world.Step(Frames.Dt);
        // Only real changes count: the second false adds no entry. The expected text has one
        // disable and enable pair from IsEnabled and one from SetActive, and the final step adds
        // no second start.
        c.IsEnabled = false;
        c.IsEnabled = false;
        c.IsEnabled = true;
        o.SetActive(false);
        c.IsEnabled = false; // on an inactive object: no callback
        c.IsEnabled = true;
        o.SetActive(true);
        world.Step(Frames.Dt);
        Assert.Equal("c.create c.enable c.start c.disable c.enable c.disable c.enable", Journal.Text);
    }

    [Fact]
    public void A_component_disabled_before_its_first_run_gets_it_only_once_enabled_and_active()
    {
        var world = new World();
        var o = world.CreateObject("o");
        var c = new Ticker { Label = "c" };
        o.AddComponent(c);
        // Disabled before any frame, so the two frames below give it no first run and record
        // nothing.
        c.IsEnabled = false;
        world.StepFrames(2);
        Journal.Mark("enable");
        c.IsEnabled = true;
        // A lone 0.01 frame is too short for a physics step, so "c.fixed" here depends on the time
        // the two earlier frames left over.
        world.Step(0.01f);
        Assert.Equal("c.create c.enable c.disable --enable c.enable c.start c.fixed c.update c.late", Journal.Text);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_not_created_until_the_object_is_active()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        var o = world.CreateObject("o", parent.Transform);
        // Only the parent is switched off: o keeps ActiveSelf true while ActiveInHierarchy turns
        // false, and it is the latter that holds creation back.
        parent.SetActive(false);
        o.AddComponent(new Life { Label = "c" });
        world.StepFrames(2);
        Assert.Empty(Journal.Entries);
        Assert.False(o.ActiveInHierarchy);
        Assert.True(o.ActiveSelf);
        // Creation and enabling happen inside this call; no step follows before the text is
        // compared.
        parent.SetActive(true);
        Assert.True(o.ActiveInHierarchy);
        Assert.Equal("c.create c.enable", Journal.Text);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        var world = new World();
        var off = world.CreateObject("off");
        off.SetActive(false);
        var o = world.CreateObject("o");
        o.AddComponent(new Life { Label = "c" });
        // Moving under an inactive parent acts like deactivation, and moving back to the root acts
        // like activation. No frame is stepped, so no first run appears.
        o.Transform.SetParent(off.Transform);
        Assert.False(o.ActiveInHierarchy);
        o.Transform.SetParent(null);
        Assert.True(o.ActiveInHierarchy);
        Assert.Equal("c.create c.enable c.disable c.enable", Journal.Text);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_next_component_still_runs()
    {
        var world = new World();
        var o = world.CreateObject("o");
        // Added before the ticker so that its failing update comes first; "after.update" then
        // shows that the loop went on past the exception and that Step did not throw.
        o.AddComponent(new Thrower());
        o.AddComponent(new Ticker { Label = "after" });
        world.Step(0.01f);
        Assert.True(world.Log.Contains(LogLevel.Error, "Thrower on 'o' failed"));
        Assert.Contains("after.update", Journal.Entries);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("fails every frame");
    }

    [Fact]
    public void Objects_have_name_tag_layer_and_ordered_children_and_components()
    {
        var world = new World();
        world.Layers.Define(8, "Hero");
        var o = world.CreateObject("o");
        o.Tag = "Player";
        o.Layer = world.Layers.NameToLayer("Hero");
        Assert.Same(o, world.FindWithTag("Player"));
        o.Tag = "Enemy";
        Assert.Null(world.FindWithTag("Player"));
        Assert.Same(o, world.FindWithTag("Enemy"));
        Assert.Equal("Hero", world.Layers.LayerToName(o.Layer));
        // An unknown layer name adds no bit, so the mask is just that of layer 8, which is 256.
        Assert.Equal(1 << 8, world.Layers.GetMask("Hero", "nothing"));
        // A layer is used as a bit position in an int mask, so 31 is the highest valid value and
        // 32 must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);

        var a = world.CreateObject("a", o.Transform);
        var b = world.CreateObject("b", o.Transform);
        Assert.Equal(new[] { a.Transform, b.Transform }, new[] { o.Transform.GetChild(0), o.Transform.GetChild(1) });
        var l1 = o.AddComponent<Life>();
        // Components lists in order of adding, so this early component still comes second. Looking
        // up "Life" by name has to return l1 and not this one, although LifeEarly is itself a
        // Life.
        var l2 = o.AddComponent<LifeEarly>();
        Assert.Equal(new Component[] { l1, l2 }, o.Components);
        Assert.Same(l1, o.GetComponent("Life"));
        Assert.Same(l2, o.GetComponent("LifeEarly"));
        Assert.Same(a, world.Find("a"));
    }
}
