/*
 * Checks how a world's asset catalogue finishes loads and instantiations on a frame loop that the
 * tests turn by hand. Make supplies a fresh world with two registered keys; a test then starts
 * requests, steps the world and reads the returned handles. Requests stay pending until a step
 * completes them, so the number and place of the Step calls is part of what each test asserts.
 * Small components record frame numbers to show in which phase a completion lands. The later tests
 * drive async methods through the same loop and check the frame and thread on which they resume.
 */
using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Engine.Tests;

public class AssetCatalogTests
{
    /// <summary>
    /// One frame at 60 per second. The frame numbers expected of the 0.04 s delay further down are
    /// worked out from this value, so changing it changes them.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>Records which frame phases have run this frame, so a completion can tell where it landed.</summary>
    private sealed class PhaseProbe : Component
    {
        /// <summary>
        /// Starts at -1, which matches no frame count, so a phase that has not run yet can't be
        /// taken for one that ran in the current frame.
        /// </summary>
        public int UpdatedFrame = -1;
        public int LateFrame = -1;
        protected internal override void OnUpdate() => UpdatedFrame = SceneObject.World!.Time.FrameCount;
        protected internal override void OnLateUpdate() => LateFrame = SceneObject.World!.Time.FrameCount;
    }

    private sealed class Marker : Component
    {
        public int Value;
    }

    private sealed class Clip : Asset { }

    /// <summary>
    /// Builds an object outside any world. The marker value and the position (1, 2, 3) are there to
    /// be recognised in copies, and the placement test does its arithmetic from that position.
    /// </summary>
    private static SceneObject Template(string name, int value = 0)
    {
        var t = new SceneObject(name);
        t.AddComponent<Marker>().Value = value;
        t.Transform.LocalPosition = new Vector3(1, 2, 3);
        return t;
    }

    /// <summary>
    /// The catalogue is the world's own, so stepping the world is what advances its requests. One
    /// key holds an object template and the other a plain asset, which lets tests ask for the wrong
    /// kind. A test may register "Healer Bot" again to replace the template.
    /// </summary>
    private static (World World, AssetCatalog Catalog) Make()
    {
        var world = new World();
        AssetCatalog catalog = world.Assets;
        catalog.Register("Healer Bot", Template("Healer Bot", 7));
        catalog.Register("clip", new Clip { Name = "clip" });
        return (world, catalog);
    }

    /// <summary>Asks for an instance from its per-frame call, as game code does.</summary>
    private sealed class Requester : Component
    {
        /// <summary>
        /// Must be set before the step that runs this frame, because the request is made on an
        /// exact match.
        /// </summary>
        public int AtFrame;
        public AssetHandle<SceneObject>? Handle;
        public bool DoneInsideCall;

        protected internal override void OnUpdate()
        {
            if (SceneObject.World!.Time.FrameCount != AtFrame) return;
            Handle = SceneObject.World.Assets.InstantiateAsync("Healer Bot");
            // Read before control goes back to the loop, so it shows whether the request finished
            // inside the call itself.
            DoneInsideCall = Handle.IsDone;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Instantiation_completes_in_the_main_thread_phase_of_a_later_frame(int delayFrames)
    {
        (World world, AssetCatalog catalog) = Make();
        catalog.CompletionDelayFrames = delayFrames;
        PhaseProbe probe = world.CreateObject("probe").AddComponent<PhaseProbe>();
        Requester requester = world.CreateObject("requester").AddComponent<Requester>();
        requester.AtFrame = 2;
        world.Step(Dt);
        world.Step(Dt); // frame 2: the request is made in the per-frame phase

        // The handle was stored by the component during frame 2, so it is non-null only after both
        // steps above.
        AssetHandle<SceneObject> h = requester.Handle!;
        Assert.False(requester.DoneInsideCall);
        Assert.False(h.IsDone); // not even later in the same frame
        int calls = 0;
        (int Frame, bool AfterUpdate, bool BeforeLate) seen = default;
        // Subscribed while the handle is still pending, so the callback runs at the moment of
        // completion and can look at how far the frame has got.
        h.Completed += x =>
        {
            calls++;
            int f = world.Time.FrameCount;
            // With a delay of 3 the callback runs in frame 5: the probe's update has already
            // stored 5 while its late update still holds 4, which gives (5, true, true).
            seen = (f, probe.UpdatedFrame == f, probe.LateFrame != f);
        };
        Assert.Equal(AssetStatus.None, h.Status);

        // Stops one frame short of completion. For a delay of 1 this runs no frames; for 3 it runs
        // frames 3 and 4, and the single step below is frame 5.
        world.StepFrames(delayFrames - 1, Dt);
        Assert.False(h.IsDone);
        world.Step(Dt);

        Assert.True(h.IsDone);
        Assert.Equal(1, calls);
        Assert.Equal((2 + delayFrames, true, true), seen);
        Assert.Equal(AssetStatus.Succeeded, h.Status);
        SceneObject instance = h.Result!;
        Assert.Equal("Healer Bot", instance.Name); // named after the template
        Assert.Same(world, instance.World);
        // The 7 was set on the template's marker, so finding it here shows that component values
        // are carried into the instance.
        Assert.Equal(7, instance.GetComponent<Marker>()!.Value);
        Assert.True(catalog.IsInstance(instance));
    }

    /// <summary>
    /// Each row holds a label for the failure message, a change made to the catalogue before the
    /// load, whether the load succeeds, and a piece of the expected error text. A null piece means
    /// that the error must be null too.
    /// </summary>
    public static TheoryData<string, Action<AssetCatalog>, bool, string?> Outcomes => new()
    {
        { "template loads", _ => { }, true, null },
        { "forced failure", c => c.FailKey("Healer Bot", "disk on fire"), false, "disk on fire" },
        { "factory throws", c => c.RegisterFactory("Healer Bot", () => throw new InvalidOperationException("bad builder")), false, "bad builder" },
        { "factory builds nothing", c => c.RegisterFactory("Healer Bot", () => null!), false, "built nothing" },
        { "released asset", c => c.Register("Healer Bot", ReleasedClip()), false, "released" },
    };

    /// <summary>
    /// The clip is released before it is registered. Registering it is accepted, and the failure
    /// appears when the load completes.
    /// </summary>
    private static Clip ReleasedClip()
    {
        var clip = new Clip();
        clip.Release();
        return clip;
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_load_completes_with_the_status_and_text_of_its_outcome(string label, Action<AssetCatalog> setup, bool succeeds, string? errorFragment)
    {
        (World world, AssetCatalog catalog) = Make();
        setup(catalog);
        // Loaded as object so that both a template and a clip fit the requested type. The released
        // clip then fails for being released and not for being of the wrong kind.
        AssetHandle<object> h = catalog.LoadAsync<object>("Healer Bot");
        world.Step(Dt);

        Assert.True(h.IsDone, label);
        Assert.Equal(succeeds ? AssetStatus.Succeeded : AssetStatus.Failed, h.Status);
        // Result and status must agree: a failed load leaves the result null.
        Assert.Equal(succeeds, h.Result is not null);
        if (errorFragment is null) Assert.Null(h.Error);
        else Assert.Contains(errorFragment, h.Error);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Error); // failures are the caller's to log
    }

    [Fact]
    public void Wrong_kinds_fail_on_completion_and_templates_are_built_once_per_world()
    {
        (World world, AssetCatalog catalog) = Make();
        // Counts factory runs across two instantiations and one load of the same key, all in
        // flight together.
        int builds = 0;
        catalog.RegisterFactory("Soldier Bot", () => { builds++; return Template("Soldier"); });

        // Both this key and the next exist, so the calls return ordinary pending handles, and the
        // mismatch is reported as a failed status once the step completes them.
        AssetHandle<Clip> wrongType = catalog.LoadAsync<Clip>("Healer Bot");
        AssetHandle<SceneObject> notTemplate = catalog.InstantiateAsync("clip");
        AssetHandle<SceneObject> a = catalog.InstantiateAsync("Soldier Bot");
        AssetHandle<SceneObject> b = catalog.InstantiateAsync("Soldier Bot");
        AssetHandle<SceneObject> template = catalog.LoadAsync<SceneObject>("Soldier Bot");
        world.Step(Dt);

        Assert.Equal(AssetStatus.Failed, wrongType.Status);
        Assert.Equal(AssetStatus.Failed, notTemplate.Status);
        Assert.Contains("not an object template", notTemplate.Error);
        Assert.Equal(1, builds);
        Assert.NotSame(a.Result, b.Result);
        // Loading hands out the template itself, while the two instantiations above each got a
        // separate copy.
        Assert.True(template.Result!.IsTemplate);
        // The name comes from the object the factory built, "Soldier", and not from the key
        // "Soldier Bot".
        Assert.Equal("Soldier", a.Result!.Name);
    }

    [Fact]
    public void Requests_in_flight_complete_in_request_order()
    {
        (World world, AssetCatalog catalog) = Make();
        catalog.Register("a", Template("a"));
        catalog.Register("b", Template("b"));
        var order = new List<string>();
        // This order is neither alphabetical nor the order of registration, and it mixes a load
        // with instantiations, so the result can match only if both kinds share one queue in order
        // of request.
        foreach (string key in new[] { "b", "clip", "a", "Healer Bot" })
        {
            if (key == "clip") catalog.LoadAsync<Clip>(key).Completed += h => order.Add(h.Key);
            else catalog.InstantiateAsync(key).Completed += h => order.Add(h.Key);
        }
        world.Step(Dt);
        Assert.Equal(new[] { "b", "clip", "a", "Healer Bot" }, order);
    }

    [Fact]
    public void An_unknown_key_is_rejected_inside_the_call_and_a_late_subscriber_is_called_next_frame()
    {
        (World world, AssetCatalog catalog) = Make();
        AssetHandle<SceneObject> h = catalog.InstantiateAsync("healer bot"); // keys are compared exactly

        // No step has run yet: a rejected key gives a finished handle straight away, unlike the
        // wrong-kind requests, which fail on completion.
        Assert.True(h.IsDone);
        Assert.True(h.KeyRejected);
        Assert.Equal(AssetStatus.Failed, h.Status);
        Assert.Contains("healer bot", h.Error);
        Assert.True(h.Task.IsCompleted);

        int calls = 0;
        // Subscribing to a finished handle does not call back inside the subscription. The call
        // waits for the next step, and the second step below shows that it is not repeated.
        h.Completed += _ => calls++;
        Assert.Equal(0, calls);
        world.Step(Dt);
        Assert.Equal(1, calls);
        world.Step(Dt);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void References_name_keys_exactly_and_bad_references_are_argument_errors()
    {
        (World world, AssetCatalog catalog) = Make();
        // The lookup uses a second reference object with the same text, so it succeeds only if
        // equality and hash code both come from the key.
        var cache = new Dictionary<AssetReference, int> { [new AssetReference("Healer Bot")] = 1 };
        Assert.True(cache.ContainsKey(new AssetReference("Healer Bot")));
        Assert.False(cache.ContainsKey(new AssetReference("Healer bot")));

        AssetHandle<SceneObject> h = catalog.InstantiateAsync(new AssetReference("Healer Bot"));
        world.Step(Dt);
        Assert.Equal(AssetStatus.Succeeded, h.Status);

        // The cast picks the AssetReference overload, since a bare null would fit the string one
        // as well. The exception comes from the call itself and not through a handle.
        Assert.Throws<ArgumentNullException>(() => catalog.InstantiateAsync((AssetReference)null!));
        Assert.Throws<ArgumentException>(() => catalog.LoadAsync<Clip>(new AssetReference("")));
    }

    [Fact]
    public void Placement_follows_the_request_and_a_parent_destroyed_meanwhile_fails_the_spawn()
    {
        (World world, AssetCatalog catalog) = Make();
        SceneObject parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        SceneObject doomed = world.CreateObject("doomed");

        // Without keepWorld the template's position is read as local to the parent: (1, 2, 3)
        // under a parent at (10, 0, 0) ends at (11, 2, 3).
        AssetHandle<SceneObject> local = catalog.InstantiateAsync("Healer Bot", parent.Transform);
        // With keepWorld the instance stays at (1, 2, 3) in the world although it is parented.
        AssetHandle<SceneObject> keepWorld = catalog.InstantiateAsync("Healer Bot", parent.Transform, keepWorld: true);
        AssetHandle<SceneObject> placed = catalog.InstantiateAsync("Healer Bot", new Vector3(0, 0, -500), Quaternion.Identity);
        AssetHandle<SceneObject> orphan = catalog.InstantiateAsync("Healer Bot", doomed.Transform);
        // The parent was alive when the request was made and is gone before completion, so its
        // state has to be judged at completion.
        doomed.Destroy();
        world.Step(Dt);

        Assert.Equal(new Vector3(11, 2, 3), local.Result!.Transform.Position);
        Assert.Same(parent.Transform, keepWorld.Result!.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), keepWorld.Result!.Transform.Position);
        Assert.Equal(new Vector3(0, 0, -500), placed.Result!.Transform.Position);
        Assert.Null(placed.Result!.Transform.Parent);
        Assert.Equal(AssetStatus.Failed, orphan.Status);
    }

    [Fact]
    public void Releasing_destroys_only_the_catalogues_own_instances()
    {
        (World world, AssetCatalog catalog) = Make();
        AssetHandle<SceneObject> h = catalog.InstantiateAsync("Healer Bot");
        world.Step(Dt);
        // Has the same name as the real instance, so ownership must be decided by which object it
        // is and not by its name.
        SceneObject foreign = world.CreateObject("Healer Bot");

        Assert.False(catalog.ReleaseInstance(foreign));
        Assert.True(foreign.Exists);
        Assert.True(world.Log.Contains(LogLevel.Warning, "not made by the catalogue"));

        Assert.True(catalog.ReleaseInstance(h.Result));
        // No step lies between the release and this check, so the object is destroyed within the
        // call.
        Assert.False(h.Result!.Exists);
        Assert.False(catalog.ReleaseInstance(h.Result)); // already released: no longer ours
        Assert.False(catalog.ReleaseInstance(null));
    }

    [Fact]
    public void Releasing_a_pending_handle_cancels_it_without_callbacks()
    {
        (World world, AssetCatalog catalog) = Make();
        AssetHandle<SceneObject> h = catalog.InstantiateAsync("Healer Bot");
        int calls = 0;
        h.Completed += _ => calls++;
        // Released before any step, so the request is dropped while still in flight. Two steps
        // follow, which leaves room for both a completion and a late callback to show up if either
        // were still queued.
        catalog.Release(h);
        world.Step(Dt);
        world.Step(Dt);

        Assert.Equal(0, calls);
        Assert.False(h.IsValid);
        // The task still finishes, with a null result, so code awaiting a cancelled handle is not
        // left hanging.
        Assert.True(h.Task.IsCompletedSuccessfully);
        Assert.Null(h.Result);
        Assert.Null(world.Find("Healer Bot"));
    }

    [Fact]
    public void Paused_catalogue_completes_on_command_and_reference_loads_release_together()
    {
        (World world, AssetCatalog catalog) = Make();
        catalog.Paused = true;
        var reference = new AssetReference("clip");
        AssetHandle<Clip> a = catalog.LoadAsync<Clip>(reference);
        AssetHandle<Clip> b = catalog.LoadAsync<Clip>(reference);
        // Two frames would be enough to finish both loads if the catalogue were running, so the
        // handle staying pending is due to the pause.
        world.Step(Dt);
        world.Step(Dt);
        Assert.False(a.IsDone);

        catalog.Paused = false;
        world.Step(Dt);
        Assert.Same(a.Result, b.Result);

        // One release through the reference ends both handles loaded with it. The second call
        // finds nothing left to release and returns false.
        Assert.True(catalog.ReleaseAsset(reference));
        Assert.False(a.IsValid);
        Assert.False(b.IsValid);
        Assert.False(catalog.ReleaseAsset(reference));
    }

    // ---- awaiting on the main loop --------------------------------------------------------------------------------

    [Fact]
    public void Awaiting_code_resumes_inside_a_later_step_on_the_same_thread()
    {
        (World world, AssetCatalog catalog) = Make();
        int thread = Environment.CurrentManagedThreadId;
        var trace = new List<string>();

        async Task<SceneObject?> SpawnArea()
        {
            SceneObject? room = await catalog.InstantiateAsync("Healer Bot", new Vector3(0, 0, -500), Quaternion.Identity);
            trace.Add($"spawned f{world.Time.FrameCount} main={SynchronizationContext.Current == world.MainThread} same={Environment.CurrentManagedThreadId == thread}");
            return room;
        }

        async Task StartLevel()
        {
            SceneObject? room = await SpawnArea();
            trace.Add($"level f{world.Time.FrameCount} room={room?.Name}");
            await world.NextFrame();
            trace.Add($"next f{world.Time.FrameCount}");
            await world.Delay(0.04f);
            trace.Add($"delay f{world.Time.FrameCount}");
        }

        // Started from the main loop, as game code is (frame 1's main-thread phase).
        Task? level = null;
        // Posting makes StartLevel begin during the step, with the world's context current, so its
        // awaits come back to that context.
        world.MainThread.Post(() => level = StartLevel());
        world.Step(Dt);
        Assert.NotNull(level);
        // The request was made in frame 1 and completes in frame 2, so nothing has been traced
        // yet.
        Assert.Empty(trace);
        // Five more steps end at frame 6, which is exactly the frame in which the delay is due.
        world.StepFrames(5, Dt);

        Assert.True(level!.IsCompletedSuccessfully);
        // The first two entries share frame 2: when the inner method returns, the outer one
        // carries on in the same frame.
        Assert.Equal(new[]
        {
            "spawned f2 main=True same=True",
            "level f2 room=Healer Bot",
            "next f3",
            "delay f6", // 0.04 s after frame 3 (t = 0.05): first frame with t >= 0.09 is frame 6
        }, trace);
    }

    [Fact]
    public void Awaiting_a_handle_from_outside_the_loop_still_resumes_in_the_frame_and_a_rejected_key_does_not_suspend()
    {
        (World world, AssetCatalog catalog) = Make();
        int thread = Environment.CurrentManagedThreadId;
        string? resumed = null;
        bool rejectedInline = false;

        async Task Run()
        {
            SceneObject? missing = await catalog.InstantiateAsync("nope");
            // A rejected key makes the await give null instead of throwing.
            rejectedInline = missing is null && resumed is null;
            await catalog.LoadAsync<Clip>("clip");
            resumed = $"f{world.Time.FrameCount} main={SynchronizationContext.Current == world.MainThread} same={Environment.CurrentManagedThreadId == thread}";
        }

        // Called directly from the test and not posted to the loop, so no world context is current
        // when the awaits begin.
        Task run = Run();
        // Already true before any step, which shows that the first await ran straight through. The
        // second, on a valid key, did suspend.
        Assert.True(rejectedInline);
        Assert.Null(resumed);
        world.Step(Dt);
        Assert.Equal("f1 main=True same=True", resumed);
        Assert.True(run.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_scaled_delay_waits_while_time_is_stopped_and_an_unscaled_one_does_not()
    {
        var world = new World();
        world.Step(Dt);
        world.Time.TimeScale = 0f;
        bool scaledDone = false, unscaledDone = false;

        async Task Scaled() { await world.Delay(0.1f); scaledDone = true; }
        async Task Unscaled() { await world.Delay(0.1f, unscaled: true); unscaledDone = true; }

        _ = Scaled();
        _ = Unscaled();
        // Half a second of unscaled time is well past the 0.1 s delay, while the scaled clock
        // stays still.
        world.RunFor(0.5f);
        Assert.True(unscaledDone);
        Assert.False(scaledDone);
        world.Time.TimeScale = 1f;
        // With the scale back at 1 the scaled delay can use up its 0.1 s within this run.
        world.RunFor(0.2f);
        Assert.True(scaledDone);
    }
}
