namespace Zorvane.Engine;

/// <summary>
/// A running game world: the scene's objects, the clock, routines, invocations, systems, log and random generator.
/// The host steps it with real time; tests step it by hand with <see cref="Step"/>, <see cref="StepFrames"/>,
/// <see cref="RunFor"/> or <see cref="RunUntil"/>.
/// </summary>
/// <remarks>
/// One frame, in this order:
/// 1. physics steps due (fixed step of scaled time, at most <see cref="Clock.MaxStepsPerFrame"/>; further debt is
///    dropped), each: physics-step calls, then the systems' <see cref="WorldSystem.OnFixedStep"/> (bodies, motors,
///    triggers and contacts);
/// 2. the systems' <see cref="WorldSystem.OnBeforeUpdate"/> (input is sampled, sound moves on);
/// 3. first-run calls due, then per-frame calls;
/// 4. routines resume, then delayed invocations and delayed destroys due, then the main-thread queue drains;
/// 5. the systems' <see cref="WorldSystem.OnAnimate"/> (tweens and animators advance);
/// 6. late-frame calls, then the systems' <see cref="WorldSystem.OnBeforeDraw"/>;
/// 7. the host draws (<see cref="Draw"/>);
/// 8. end-of-frame waits resume, then the systems' <see cref="WorldSystem.OnEndOfFrame"/>;
/// 9. destroyed objects leave the hierarchy; a requested scene reload happens.
///
/// The class is split by concern: this file holds the state and the frame, World.Lifecycle.cs activation, destruction
/// and scene reloads, World.Lookup.cs the look-ups.
///
/// Rules decided here (beyond the engine's written rules):
/// - First-run calls are delivered at the start of the frame and again just before the per-frame calls; a component
///   that goes live during a first-run call gets its own in the same pass. A component is never given a physics-step,
///   per-frame or late call before its first run, so one made during a physics step waits for the next frame.
/// - Destroying an object destroys its subtree: every live component below it gets its disable callback, then every
///   created one its destroy callback, both in hierarchy order (depth first, components in order). A destroyed
///   component leaves its object's component list at the end of the frame, as a destroyed object leaves its parent.
/// - A scene reload asked for during a frame happens at its end, after destroyed objects have left; asked for between
///   frames it happens at once. Per-world state (<see cref="WorldLocal{T}"/>) is kept across reloads.
/// - <see cref="Instantiate(SceneObject, Transform?, bool)"/> keeps the source's local placement unless asked to keep
///   its world placement; <see cref="Transform.SetParent"/> keeps the world placement unless asked otherwise.
/// - A callback that throws is logged as an error with the component's class and object name; the frame goes on.
/// </remarks>
public sealed partial class World
{
    private static readonly AsyncLocal<World?> s_current = new();

    internal readonly List<Transform> RootList = new();
    internal readonly Dictionary<object, object?> Locals = new(ReferenceEqualityComparer.Instance);
    internal readonly InvocationList Invocations = new();

    private readonly UpdateList _updates = new(UpdatePhase.Update);
    private readonly UpdateList _fixedUpdates = new(UpdatePhase.FixedUpdate);
    private readonly UpdateList _lateUpdates = new(UpdatePhase.LateUpdate);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<WorldSystem> _systems = new();
    private readonly Dictionary<Type, WorldSystem> _systemsByType = new();
    private readonly List<SceneObject> _destroyedObjects = new();
    private readonly List<Component> _destroyedComponents = new();
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = new();
    private readonly List<Component> _activationBatch = new();
    private readonly List<Component> _walkScratch = new();
    // Activation and deactivation can nest (an enable callback activates another object), so each pass rents its own
    // list; the lists are reused, so switching pooled objects on and off every frame allocates nothing.
    private readonly Stack<List<Component>> _componentLists = new();
    // Destroying can nest too (an OnDestroy destroys another object); its object lists are rented the same way.
    private readonly Stack<List<SceneObject>> _objectLists = new();
    private int _batchDepth;
    private bool _reloadRequested;
    private bool _stepping;

    /// <summary>The seed a world or a game starts with when none is given.</summary>
    public const int DefaultSeed = 12345;

    public World(int seed = DefaultSeed)
    {
        Random = new SeededRandom(seed);
        Routines = new RoutineScheduler(this);
        MainThread = new MainThreadQueue(this);
        s_current.Value = this;
    }

    /// <summary>The ambient world of this flow of execution: set when a world is made and whenever one is stepped.</summary>
    public static World? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }

    /// <summary>Makes this the ambient world.</summary>
    public World MakeCurrent()
    {
        s_current.Value = this;
        return this;
    }

    public Clock Time { get; } = new();
    public SeededRandom Random { get; }
    public Log Log { get; } = new();
    public Layers Layers { get; } = new();
    public RoutineScheduler Routines { get; }
    public MainThreadQueue MainThread { get; }

    /// <summary>Builds the scene; run by <see cref="LoadScene"/> after everything not kept across loads is destroyed.</summary>
    public Action<World>? SceneBuilder { get; set; }

    /// <summary>The host's drawing step (phase 7). Null when headless.</summary>
    public Action<World>? Draw { get; set; }

    /// <summary>Root objects in scene order.</summary>
    public IReadOnlyList<Transform> Roots => RootList;

    /// <summary>True once the host asked the world to quit.</summary>
    public bool QuitRequested { get; private set; }

    // ---- systems ---------------------------------------------------------------------------------------------------

    /// <summary>The world's system of type <typeparamref name="T"/>, made on first use.</summary>
    public T System<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out WorldSystem? s)) return (T)s;
        var created = new T { World = this };
        _systemsByType[typeof(T)] = created;
        _systems.Add(created);
        created.OnAttach();
        return created;
    }

    /// <summary>The system of type <typeparamref name="T"/> if it was made.</summary>
    public T? TryGetSystem<T>() where T : WorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out WorldSystem? s) ? (T)s : null;

    /// <summary>Components listed for per-frame calls (a census: a long play keeps it flat).</summary>
    public int UpdatesListed => _updates.Count;

    /// <summary>Components listed for physics-step calls.</summary>
    public int FixedUpdatesListed => _fixedUpdates.Count;

    /// <summary>Components listed for late-frame calls.</summary>
    public int LateUpdatesListed => _lateUpdates.Count;

    // ---- the frame -------------------------------------------------------------------------------------------------

    /// <summary>Advances the world by one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        if (_stepping) throw new InvalidOperationException("World.Step is not re-entrant.");
        _stepping = true;
        World? previousWorld = s_current.Value;
        SynchronizationContext? previousContext = SynchronizationContext.Current;
        s_current.Value = this;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Time.Advance(dt);
            RunStarts();

            // 1. physics
            Time.FixedAccumulator += Time.FrameDeltaTime;
            int steps = 0;
            float fixedDt = Time.FixedDeltaTime;
            while (Time.FixedStepDue(fixedDt))
            {
                if (steps == Time.MaxStepsPerFrame)
                {
                    // Catch-up cap: the frame ran long; drop the rest of the debt rather than spiral.
                    Time.FixedAccumulator = 0;
                    break;
                }
                Time.InFixedStep = true;
                try
                {
                    _fixedUpdates.Run();
                    for (int i = 0; i < _systems.Count; i++) _systems[i].OnFixedStep(fixedDt);
                }
                finally
                {
                    Time.InFixedStep = false;
                }
                Time.CompleteFixedStep(fixedDt);
                steps++;
            }

            // 2. input
            for (int i = 0; i < _systems.Count; i++) _systems[i].OnBeforeUpdate();

            // 3. first runs and per-frame calls
            RunStarts();
            _updates.Run();

            // 4. routines, invocations, delayed destroys, main-thread work
            Routines.Resume();
            Invocations.Run(this);
            RunDelayedDestroys();
            MainThread.Drain();

            // 5. tweens
            for (int i = 0; i < _systems.Count; i++) _systems[i].OnAnimate();

            // 6. late frame
            _lateUpdates.Run();
            for (int i = 0; i < _systems.Count; i++) _systems[i].OnBeforeDraw();

            // 7. drawing
            Draw?.Invoke(this);

            // 8. end of frame
            Routines.ResumeEndOfFrame();
            for (int i = 0; i < _systems.Count; i++) _systems[i].OnEndOfFrame();

            // 9. clean-up
            DetachDestroyed();
            if (_reloadRequested) DoReload();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            s_current.Value = previousWorld ?? this;
            _stepping = false;
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> real seconds each.</summary>
    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="condition"/> holds; false if it never did
    /// within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>Steps for <paramref name="seconds"/> of real time in frames of <paramref name="dt"/>.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Tells every component the application is quitting.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        _walkScratch.Clear();
        foreach (Transform root in RootList.ToArray()) CollectComponents(root.SceneObject, _walkScratch, onlyActive: false);
        foreach (Component c in _walkScratch.ToArray())
        {
            if (c.Exists && c.Created) Guard(c, static x => x.OnQuit());
        }
        _walkScratch.Clear();
    }

    private void Guard(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name} on '{c.Name}' failed: {ex}");
        }
    }
}
