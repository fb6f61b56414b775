/*
 * Checks named-event dispatch and delayed custom events by building a small World, stepping its
 * clock by hand and comparing recorded call strings. Bus tests get a manager from MakeBus and add
 * listeners through MakeListener, whose handlers write into a shared Recorder. Custom event tests
 * get a one-entry component from Make, whose handlers also record the frame they ran on. Expected
 * lists are compared in order, so they pin both who was called and when.
 */
using quillmoor.events.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Foundation;

public class EventBusTests
{
    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
    }

    /// <summary>
    /// Adds the component and fills its Events inside one batch, so the names are in place by the
    /// time the batch closes. Duplicate names are kept as separate entries.
    /// </summary>
    private static (World World, QXB_EventManager Bus) MakeBus(params string[] names)
    {
        var world = new World();
        var obj = world.CreateObject("bus");
        QXB_EventManager bus;
        using (world.Batch())
        {
            bus = obj.AddComponent<QXB_EventManager>();
            foreach (string n in names) bus.Events.Add(new EventsType { EventName = n });
        }
        return (world, bus);
    }

    /// <summary>
    /// Gives each entry both a none and an int handler, so the recorded text shows which reaction
    /// ran. The number after # is the entry's index within its listener, as in "b:none#0".
    /// </summary>
    private static QXB_EventManagerListener MakeListener(World world, string name, Recorder rec, params (string Event, Listenerlist.ParameterType Type)[] entries)
    {
        var template = new SceneObject(name);
        var l = template.AddComponent<QXB_EventManagerListener>();
        l.EventListeners = entries.Select((e, i) =>
        {
            var entry = new Listenerlist { EventName = e.Event, Parameters = e.Type };
            entry.NoneEvent.AddListener(() => rec.Calls.Add($"{name}:none#{i}"));
            entry.IntEvent.AddListener(v => rec.Calls.Add($"{name}:int{v}#{i}"));
            return entry;
        }).ToArray();
        // Code listeners are not copied by instantiation, so attach the template's own component live.
        var live = world.CreateObject(name);
        // The object stays inactive while the component is attached, so the component goes live
        // only at SetActive(true), with its entries already set.
        live.SetActive(false);
        var comp = (QXB_EventManagerListener)live.AddComponent(l);
        live.SetActive(true);
        return comp;
    }

    /// <summary>
    /// The trigger method picks the reaction, not the entry's declared type: "a" declares Int yet
    /// answers TriggerEventNone. Listener "b" is registered once per entry, but each of its calls
    /// runs the first matching entry, hence "b:none#0" twice and no "#1". Registrations go to the
    /// first event of a duplicated name (1 + 2 = 3), leaving the second empty, and an undeclared
    /// name is ignored.
    /// </summary>
    [Fact]
    public void Dispatch_follows_declared_names_and_entries()
    {
        var (world, bus) = MakeBus("Open", "Open", "Close");
        var rec = new Recorder();
        MakeListener(world, "a", rec, ("Open", Listenerlist.ParameterType.Int));
        MakeListener(world, "b", rec, ("Open", Listenerlist.ParameterType.None), ("Open", Listenerlist.ParameterType.None));

        bus.TriggerEventNone("Open");
        bus.TriggerEventInt("Open", 5);
        bus.TriggerEventNone("Missing");

        Assert.Equal(new[] { "a:none#0", "b:none#0", "b:none#0", "a:int5#0", "b:int5#0", "b:int5#0" }, rec.Calls);
        Assert.Equal(3, bus.Events[0].Eventlistener.Count);
        Assert.Empty(bus.Events[1].Eventlistener);
    }

    /// <summary>
    /// Enabling again appends to the listener order: the first trigger reaches only b, the second
    /// reaches b and then a.
    /// </summary>
    [Fact]
    public void Disabled_listeners_hear_nothing_and_rejoin_at_the_end()
    {
        var (world, bus) = MakeBus("Go");
        var rec = new Recorder();
        var a = MakeListener(world, "a", rec, ("Go", Listenerlist.ParameterType.None));
        MakeListener(world, "b", rec, ("Go", Listenerlist.ParameterType.None));
        a.IsEnabled = false;
        bus.TriggerEventNone("Go");
        a.IsEnabled = true;
        bus.TriggerEventNone("Go");
        Assert.Equal(new[] { "b:none#0", "b:none#0", "a:none#0" }, rec.Calls);
    }

    [Fact]
    public void A_listener_removed_during_dispatch_does_not_make_others_miss_the_event()
    {
        var (world, bus) = MakeBus("Go");
        var rec = new Recorder();
        var a = MakeListener(world, "a", rec, ("Go", Listenerlist.ParameterType.None));
        var b = MakeListener(world, "b", rec, ("Go", Listenerlist.ParameterType.None));
        var c = MakeListener(world, "c", rec, ("Go", Listenerlist.ParameterType.None));
        // Runs after the recording handler added in MakeListener, so a's call is still logged
        // before a drops out in the middle of the dispatch.
        a.EventListeners[0].NoneEvent.AddListener(() => a.IsEnabled = false);
        bus.TriggerEventNone("Go");
        Assert.Equal(new[] { "a:none#0", "b:none#0", "c:none#0" }, rec.Calls);

        rec.Calls.Clear();
        // Here the victim comes later in the order than the caller: c is destroyed before its turn
        // and must be skipped. a is still disabled from the first round, which leaves b alone.
        b.EventListeners[0].NoneEvent.AddListener(() => c.SceneObject.Destroy());
        bus.TriggerEventNone("Go");
        Assert.Equal(new[] { "b:none#0" }, rec.Calls);
    }

    [Fact]
    public void A_second_bus_removes_only_its_component_and_senders_without_a_bus_warn()
    {
        var (world, bus) = MakeBus("Go");
        var other = world.CreateObject("other");
        var dup = other.AddComponent<QXB_EventManager>();
        Assert.False(dup.Exists);
        Assert.True(other.Exists);
        Assert.Same(bus, QXB_EventManager.Instance);

        // The first world still has its bus, yet a sender in the new world must not reach it; it
        // logs a warning instead of throwing.
        var fresh = new World();
        var sender = fresh.CreateObject("door").AddComponent<QXB_EventTriggerParamater>();
        sender.EventName = "Go";
        sender.EventFired(3);
        Assert.True(fresh.Log.Contains(LogLevel.Warning, "no event manager"));
    }
}

public class CustomEventTests
{
    /// <summary>
    /// The setup callback configures the entry before it joins the component. All three typed
    /// reactions record, so a wrongly chosen one shows up as an extra or different string such as
    /// "int5@5".
    /// </summary>
    private static (World, QXB_CustomEvent, CustomEventParameters, List<string>) Make(Action<CustomEventParameters> setup, string name = "Door")
    {
        var world = new World(3);
        var ce = world.CreateObject(name).AddComponent<QXB_CustomEvent>();
        var entry = new CustomEventParameters();
        setup(entry);
        var calls = new List<string>();
        entry.OnInitialized.AddListener(() => calls.Add($"none@{world.Time.FrameCount}"));
        entry.OnInitializedInt.AddListener(v => calls.Add($"int{v}@{world.Time.FrameCount}"));
        entry.OnInitializedFloat.AddListener(v => calls.Add($"float{v}@{world.Time.FrameCount}"));
        ce._customEventParameters.Add(entry);
        return (world, ce, entry, calls);
    }

    /// <summary>
    /// The waits run one after the other: 2 s at 0.1 s a step ends on frame 20, then 3 more frames
    /// give 23. Started is set by the raise itself, Completed once the reaction has run.
    /// </summary>
    [Fact]
    public void Seconds_then_frames()
    {
        var (world, ce, entry, calls) = Make(e =>
        {
            e.EventType = CustomEventParameters.EventOptions.WaitForSecond;
            e.delay = 2f;
            e.WaitFrames = 3;
        });
        ce.Raise();
        Assert.True(entry.Started);
        world.StepFrames(20, 0.1f); // frame 20: 2 s reached
        Assert.Empty(calls);
        world.StepFrames(3, 0.1f);
        Assert.Equal(new[] { "none@23" }, calls);
        Assert.True(entry.Completed);
    }

    [Fact]
    public void Wait_until_consumes_the_flag_and_frames_zero_runs_inside_the_raise()
    {
        var (world, ce, _, calls) = Make(e => e.EventType = CustomEventParameters.EventOptions.WaitUntil);
        ce.Raise();
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.Empty(calls);
        ce.SetWaitUntilFinish(true);
        world.Step(0.1f);
        Assert.Single(calls);
        // Running the entry resets the flag, so a later wait needs it set again.
        Assert.False(ce.WaitUntilFinished);

        var (_, ce2, _, calls2) = Make(e => e.EventType = CustomEventParameters.EventOptions.WaitForFrames);
        // WaitFrames is left at its default, and the reaction has run by the time Raise returns,
        // without any step.
        ce2.Raise();
        Assert.Single(calls2);
    }

    [Fact]
    public void Reaction_follows_the_entry_type_and_logs_the_payload()
    {
        var (world, ce, _, calls) = Make(e =>
        {
            e.EventType = CustomEventParameters.EventOptions.WaitForSecond;
            e.delay = 0.5f;
            e._EventParameterType = CustomEventParameters.EventParameterType.Int;
            e.DebugLog = true;
        });
        // Both raises are pending together, and each keeps its own payload. 0.5 s at 0.1 s a step
        // puts both on frame 5, in raise order.
        ce.Raise(5);
        ce.Raise(2.5f); // an Int entry raised with a float runs the int reaction with 0
        world.RunFor(1f, 0.1f);
        Assert.Equal(new[] { "int5@5", "int0@5" }, calls);
        Assert.True(world.Log.Contains(LogLevel.Info, "Custom Event Invoked byDoor with value 5"));

        // Entries that do not wait run the same typed reaction.
        var (_, ce2, _, calls2) = Make(e => e._EventParameterType = CustomEventParameters.EventParameterType.Float);
        ce2.Raise(1.5f);
        Assert.Equal(new[] { "float1.5@0" }, calls2);
    }

    /// <summary>
    /// A raise while disabled is dropped, not queued for later. The second raise is 0.5 s into its
    /// 1 s wait when deactivation cancels it, and reactivating does not resume it; the final 2 s
    /// would be enough for either to show.
    /// </summary>
    [Fact]
    public void Disabled_or_deactivated_events_do_nothing()
    {
        var (world, ce, _, calls) = Make(e => { e.EventType = CustomEventParameters.EventOptions.WaitForSecond; e.delay = 1f; });
        ce.IsEnabled = false;
        ce.Raise();
        ce.IsEnabled = true;
        ce.Raise();
        world.Step(0.5f);
        ce.SceneObject.SetActive(false); // drops the waiting run
        ce.SceneObject.SetActive(true);
        world.RunFor(2f, 0.1f);
        Assert.Empty(calls);
    }

    /// <summary>
    /// One name may start several entries: "Hit" runs at once and again after four 0.25 s steps,
    /// while "Other" stays silent.
    /// </summary>
    [Fact]
    public void Anim_event_starts_every_entry_of_the_name_with_its_own_delay()
    {
        var world = new World();
        var anim = world.CreateObject("a").AddComponent<QXB_AnimEvent>();
        var hits = new List<string>();
        foreach ((string n, float d) in new[] { ("Hit", 0f), ("Hit", 1f), ("Other", 0f) })
        {
            var data = new QXB_AnimEventData { EventName = n, Delay = d };
            data.OnInitialized.AddListener(() => hits.Add($"{n}{d}@{world.Time.Time:0.0}"));
            anim.AnimEvents.Add(data);
        }
        anim.Raise("Hit");
        world.RunFor(1.5f, 0.25f);
        Assert.Equal(new[] { "Hit0@0.0", "Hit1@1.0" }, hits);
    }

    /// <summary>
    /// Builds its own entries because the handlers from Make format strings, which would allocate
    /// and spoil the byte count.
    /// </summary>
    [Fact]
    public void A_raise_without_waits_allocates_nothing_and_entries_added_during_it_run_from_the_next()
    {
        var world = new World(3);
        var ce = world.CreateObject("Ticker").AddComponent<QXB_CustomEvent>();
        var entry = new CustomEventParameters();
        int runs = 0, lateRuns = 0;
        var late = new CustomEventParameters();
        late.OnInitialized.AddListener(() => lateRuns++);
        entry.OnInitialized.AddListener(() =>
        {
            runs++;
            if (runs == 1) ce._customEventParameters.Add(late);
        });
        ce._customEventParameters.Add(entry);

        ce.Raise();
        Assert.Equal((1, 0), (runs, lateRuns)); // the entry added during the raise waits for the next one
        ce.Raise();
        Assert.Equal((2, 1), (runs, lateRuns));

        // The two raises above have already run both entries and grown the list, so one-time costs
        // fall outside the measurement. Fifty more raises take the counts from (2, 1) to (52, 51).
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) ce.Raise();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((52, 51), (runs, lateRuns));
    }
}
