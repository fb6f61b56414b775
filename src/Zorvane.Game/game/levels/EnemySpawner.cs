using System.Collections;
using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>The pool key of one enemy class's template.</summary>
public record struct SpawnableEnemy
{
    public EnemyClass enemyClass;
    public string enemyAN;

    public SpawnableEnemy(EnemyClass enemyClass, string enemyAN)
    {
        this.enemyClass = enemyClass;
        this.enemyAN = enemyAN;
    }
}

/// <summary>
/// Fills the current room with enemies from the object pool. A run waits its initial delay, then places enemies in
/// cycles of slots: each slot picks a class by weight among those whose caps are not full, waits while an active limit
/// is full, and asks the pool for that class at a random spawn point. The run's kill target (from the caps, the total
/// limit or cycles × count) raises <see cref="AllEnemiesKilled"/>; without one, every kill raises
/// <see cref="TotalEnemiesKilled"/>. At the first hero's death the run pauses and a ramped-up loop of aggressive enemies
/// runs from its own preset; when the whole squad is down it stops and its biters run away; the revive resumes the
/// paused run where it stood.
/// </summary>
/// <remarks>
/// Rules kept beyond the plain algorithm:
/// - a run's kill target comes from the caps only when every entry is capped; one uncapped entry leaves it to the total
///   limit or the cycles;
/// - starting a loop first stops the one held in its handle, so no loop ever runs untracked (a stop during the initial
///   delay still does not cancel the start);
/// - when the weighted walk ends without a choice, the class is the last entry whose weight is still open;
/// - destroyed spawn points are skipped; with none left an attempt places nothing (one warning per run) and the slot
///   passes;
/// - <see cref="RampUpEnemySpawns"/> while a ramped-up loop runs stops it before starting afresh;
/// - each enemy object gets one death subscription, however often it is placed; placements carry their class,
///   position and living count in reused records, so a spawn allocates nothing;
/// - every death of an enemy this spawner has ever placed is passed on to <see cref="ForwardEnemyDeath"/>, counted or not.
/// </remarks>
public sealed class EnemySpawner : Component
{
    /// <summary>The number of cycles that stands for endless.</summary>
    public const int EndlessCycles = int.MaxValue;

    public List<SpawnableEnemy> SpawnnableEnemies = new();
    public EnemySpawnData? rampedUpEnemySpawnData;
    /// <summary>Kill target of the current run; negative: none.</summary>
    public int totalSpawnableEnemies;
    public int totalKilled;
    public int totalSpawned;
    public int totalSpawned_RampedUp;
    public SceneEvent SpawnningStartedEvent = new();
    public SceneEvent SpawnningStartedLate1Event = new();
    public SceneEvent SpawningFinishedEvent = new();
    public SceneEvent SpawningStoppedEvent = new();
    public SceneEvent AllEnemiesDeadEvent = new();
    public SceneEvent<int> CycleStartedEvent = new();
    public SceneEvent<int> CycleFinishedEvent = new();
    public SceneEvent SpawnedEnemiesExceededThresholdEvent = new();
    public SceneEvent ActiveEnemiesExceededThresholdEvent = new();
    public SceneEvent<int> CurrentSpawnedEnemiesEvent = new();
    public SceneEvent<int> CurrentActiveEnemiesEvent = new();
    /// <summary>True when a run's loop begins; false when the kill target is reached and when spawning is stopped.</summary>
    public SceneEvent<bool> EnemiesActiveEvent = new();
    public List<Transform> enemySpawnTransforms = new();
    public EnemySpawnInfo? EnemySpawnInfo;
    public Dictionary<EnemyClass, List<BaseEnemy>> spawnedEnemies = new();
    public Dictionary<EnemyClass, List<BaseEnemy>> spawnedEnemies_RampedUp = new();
    public List<BaseEnemy> enemiesInPreviousRoom = new();
    public Routine? spawnCoroutine;
    public Routine? spawnCoroutine_RampedUp;
    public float checkInterval = 0.5f;
    public float spawnRadius = 2f;
    public bool activeThresholdExceeded;
    public bool spawnedThresholdExceeded;
    public bool rampedUpSpawns;
    public bool paused;
    public int lastCycle;
    public int lastSpawnedInCycle;
    public int totalCycles;
    public Dictionary<EnemyClass, int>? spawnedCount;
    public Dictionary<EnemyClass, int>? spawnedCount_RampedUp;

    /// <summary>
    /// Where each death of an enemy this spawner has placed is passed on (the current area's enemy watch), whether or
    /// not the enemy is still counted by a loop. Set by the scene; none: deaths go nowhere else.
    /// </summary>
    public Action<SceneObject>? ForwardEnemyDeath;

    private Action? _allEnemiesKilled;
    private Action<int>? _totalEnemiesKilled;
    private readonly Dictionary<BaseEnemy, Action> _deathHandlers = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<BaseEnemy>> _spareLists = new();

    /// <summary>Room made up front in a class's list of living enemies: the largest wave keeps 16 alive at once, so
    /// placing one never grows the list during play.</summary>
    private const int LivingListCapacity = 32;
    private PoolRequests<Placement>? _normalRequests;
    private PoolRequests<Placement>? _rampedRequests;
    private Action? _onAllRevived;
    private Action<BaseHero>? _onHeroDied;
    private Action? _onAllDied;
    private bool _noPointWarned;
    private int _runGeneration;
    private readonly Queue<(double Due, int Generation)> _pendingStarts = new();
    private readonly Queue<double> _pendingLate1 = new();

    /// <summary>What a placement needs when the pool hands the object over: captured at the request.</summary>
    private readonly record struct Placement(EnemyClass EnemyClass, Vector3 Position, int Living);

    /// <summary>Raised when the run's kill target is reached (again at every further counted kill). Every subscriber is
    /// removed when a run starts: subscribe after <see cref="StartSpawning"/>.</summary>
    public event Action? AllEnemiesKilled
    {
        add => _allEnemiesKilled += value;
        remove => _allEnemiesKilled -= value;
    }

    /// <summary>Raised with the running kill count at every counted kill of a run without a kill target.</summary>
    public event Action<int>? TotalEnemiesKilled
    {
        add => _totalEnemiesKilled += value;
        remove => _totalEnemiesKilled -= value;
    }

    // ---- life cycle ------------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        _onAllRevived ??= ResumeSpawning;
        _onHeroDied ??= OnHeroDied;
        _onAllDied ??= RampDownEnemySpawns;
        BaseHero.OnAllHerosRevived += _onAllRevived;
        BaseHero.OnHeroDied += _onHeroDied;
        BaseHero.OnAllHerosDied += _onAllDied;
    }

    protected override void OnDisable()
    {
        if (_onAllRevived is not null) BaseHero.OnAllHerosRevived -= _onAllRevived;
        if (_onHeroDied is not null) BaseHero.OnHeroDied -= _onHeroDied;
        if (_onAllDied is not null) BaseHero.OnAllHerosDied -= _onAllDied;
    }

    protected override void OnDestroy()
    {
        foreach (KeyValuePair<BaseEnemy, Action> h in _deathHandlers)
        {
            if (h.Key.Exists) h.Key.OnDied.RemoveListener(h.Value);
        }
        _deathHandlers.Clear();
    }

    // ---- starting a run --------------------------------------------------------------------------------------------

    /// <summary>
    /// Begins a run with <paramref name="info"/> at <paramref name="spawnPoints"/>: counters reset, kill target set,
    /// every <see cref="AllEnemiesKilled"/> subscriber dropped, and the loop starts after the initial delay. A loop
    /// still running is not stopped here: callers stop the previous run first.
    /// </summary>
    public void StartSpawning(EnemySpawnInfo info, List<Transform> spawnPoints)
    {
        EnemySpawnInfo = info;
        _allEnemiesKilled = null;
        totalKilled = 0;
        totalSpawned = 0;
        lastCycle = 0;
        lastSpawnedInCycle = 0;
        activeThresholdExceeded = false;
        spawnedThresholdExceeded = false;
        _noPointWarned = false;
        totalSpawnableEnemies = KillTargetOf(info);
        if (!ReferenceEquals(enemySpawnTransforms, spawnPoints))
        {
            enemySpawnTransforms.Clear();
            enemySpawnTransforms.AddRange(spawnPoints);
        }
        // The initial delay is a timer (checked every frame) rather than a routine, so a wave's start allocates nothing.
        float delay = info.initialSpawnDelay.GetValue() > 0f ? info.initialSpawnDelay.GetValue() : 0.1f;
        _pendingStarts.Enqueue((World!.Time.TimeAsDouble + delay, _runGeneration));
    }

    /// <summary>
    /// The kill target of a run: the sum of the caps when every entry is capped (an empty list: 0), unless the total
    /// limit is set; with an uncapped entry, the total limit, else cycles × count when the cycles are not endless, else
    /// none (−1).
    /// </summary>
    public static int KillTargetOf(EnemySpawnInfo info)
    {
        int caps = 0;
        bool uncapped = false;
        for (int i = 0; i < info.enemyWeights.Count; i++)
        {
            int cap = info.enemyWeights[i].maxSpawnCount;
            if (cap < 0) uncapped = true;
            else caps += cap;
        }
        if (info.maxTotalSpawnedEnemies >= 0) return info.maxTotalSpawnedEnemies;
        if (!uncapped) return caps;
        if (info.cycles.GetValue() >= 0) return info.cycles.GetValue() * info.spawnCountPerCycle.GetValue();
        return -1;
    }

    /// <summary>Per-frame phase: the starts whose initial delay has ended begin their loop, and a second after a loop
    /// began its late event is raised. A start of an earlier chapter run is dropped.</summary>
    protected override void OnUpdate()
    {
        while (_pendingStarts.Count > 0 && LevelTimers.Reached(World!, _pendingStarts.Peek().Due))
        {
            int generation = _pendingStarts.Dequeue().Generation;
            if (generation == _runGeneration) StartSpawning_Internal();
        }
        while (_pendingLate1.Count > 0 && LevelTimers.Reached(World!, _pendingLate1.Peek()))
        {
            _pendingLate1.Dequeue();
            SpawnningStartedLate1Event.Raise();
        }
    }

    private void StartSpawning_Internal()
    {
        EnemySpawnInfo info = EnemySpawnInfo!;
        SpawnningStartedEvent.Raise();
        _pendingLate1.Enqueue(World!.Time.TimeAsDouble + 1.0);
        EnemiesActiveEvent.Raise(true);
        spawnedCount ??= new Dictionary<EnemyClass, int>();
        spawnedCount.Clear();
        totalCycles = info.cycles.GetValue();
        if (info.cycles.GetValue() < 0) totalCycles = EndlessCycles;
        StartNormalLoop();
    }

    // Each loop runs again on its kept routine and body (no new ones per wave).
    private void StartNormalLoop()
    {
        StopRoutine(spawnCoroutine);
        spawnCoroutine = _normalRoutine = this.RestartRoutine(_normalRoutine, SpawnEnemies());
    }

    private void StartRampedLoop()
    {
        StopRoutine(spawnCoroutine_RampedUp);
        spawnCoroutine_RampedUp = _rampedRoutine = this.RestartRoutine(_rampedRoutine, SpawnEnemies_RampedUp());
    }

    // ---- the loops -------------------------------------------------------------------------------------------------

    /// <summary>The normal loop, resuming at <see cref="lastCycle"/> and <see cref="lastSpawnedInCycle"/>.</summary>
    private IEnumerator SpawnEnemies() => (_normalLoop ??= new SpawnLoop(this, rampedUp: false)).Restarted();

    /// <summary>The ramped-up loop: its preset's counts and timings, the run's number of cycles, always from cycle 0.</summary>
    private IEnumerator SpawnEnemies_RampedUp() => (_rampedLoop ??= new SpawnLoop(this, rampedUp: true)).Restarted();

    private SpawnLoop? _normalLoop, _rampedLoop;
    private Routine? _normalRoutine, _rampedRoutine;

    /// <summary>
    /// One spawn loop as a resettable routine body, kept by the spawner and run again at each wave, so that a wave start
    /// allocates nothing. It is the loop
    /// <code>
    /// for (cycle = first; cycle &lt; totalCycles; cycle++)       // StartCycle
    ///     for (slot = first; slot &lt; spawnCountPerCycle; slot++) // NextSlot
    ///         until placed: attempt, wait checkInterval          // AttemptSlot
    ///         (total limit reached: the cycle ends) wait spawnInterval
    ///     cycle ends; total limit reached: done; wait delayBetweenCycles  // EndCycle
    /// done                                                        // Finished
    /// </code>
    /// written as named steps: each runs up to the loop's next wait (<see cref="WaitThen"/>, which names the step to
    /// resume with) or its end. The normal loop resumes where the last one stopped and announces its cycles; the
    /// ramped-up one starts at cycle 0 and announces nothing.
    /// </summary>
    private sealed class SpawnLoop(EnemySpawner owner, bool rampedUp) : IEnumerator
    {
        /// <summary>Where the loop goes on after a wait.</summary>
        private enum Resume { Begin, SameSlot, NextSlot, NextCycle, Ended }

        private Resume _resume;
        private EnemySpawnInfo? _info;
        private int _cycle, _slot;

        public object? Current { get; private set; }

        public SpawnLoop Restarted()
        {
            Reset();
            return this;
        }

        public void Reset()
        {
            _resume = Resume.Begin;
            _info = null;
            Current = null;
        }

        public bool MoveNext()
        {
            Current = null;
            switch (_resume)
            {
                case Resume.Begin:
                    return Begin() && StartCycle();
                case Resume.SameSlot:
                    return AttemptSlot();
                case Resume.NextSlot:
                    _slot++;
                    return NextSlot();
                case Resume.NextCycle:
                    _cycle++;
                    return StartCycle();
                default:
                    return false;
            }
        }

        /// <summary>The wave's preset and first cycle; false (the loop ends) without a preset or a spawned squad.</summary>
        private bool Begin()
        {
            if (rampedUp)
            {
                _info = owner.rampedUpEnemySpawnData?.EnemySpawnInfo;
                if (_info is null)
                {
                    Log.Current.Warning("Enemy spawner: no ramped-up preset; the ramped-up wave places nothing.");
                    return End();
                }
                _cycle = 0;
                return true;
            }
            if (HerosManager.Instance is not { herosSpawned: true }) return End();
            _info = owner.EnemySpawnInfo!;
            _cycle = owner.lastCycle;
            return true;
        }

        /// <summary>A cycle begins at its first slot (the normal loop's kept slot), or the last cycle is over.</summary>
        private bool StartCycle()
        {
            if (_cycle >= owner.totalCycles)
            {
                owner.Finished();
                return End();
            }
            if (rampedUp)
            {
                _slot = 0;
            }
            else
            {
                owner.lastCycle = _cycle;
                owner.CycleStartedEvent.Raise(_cycle);
                _slot = owner.lastSpawnedInCycle;
            }
            return NextSlot();
        }

        /// <summary>The cycle's next slot, or its end after the last.</summary>
        private bool NextSlot()
        {
            if (_slot >= _info!.spawnCountPerCycle.GetValue()) return EndCycle();
            if (!rampedUp) owner.lastSpawnedInCycle = _slot;
            return AttemptSlot();
        }

        /// <summary>Tries to place the slot's enemy: a full limit tries the same slot again after the check interval;
        /// then the spawn interval, unless the total limit ends the cycle.</summary>
        private bool AttemptSlot()
        {
            if (owner.TryAttempt(_info!, rampedUp) == Attempt.Wait) return WaitThen(_wait.For(owner.checkInterval), Resume.SameSlot);
            if (LimitReached()) return EndCycle();
            return WaitThen(_wait.For(_info!.spawnInterval.GetValue()), Resume.NextSlot);
        }

        /// <summary>The cycle is over: the total limit ends the loop, else the delay before the next cycle.</summary>
        private bool EndCycle()
        {
            if (!rampedUp) owner.CycleFinishedEvent.Raise(_cycle);
            if (LimitReached())
            {
                owner.Finished();
                return End();
            }
            if (!rampedUp) owner.lastSpawnedInCycle = 0;
            return WaitThen(_wait.For(_info!.delayBetweenCycles.GetValue()), Resume.NextCycle);
        }

        private bool LimitReached() =>
            _info!.maxTotalSpawnedEnemies >= 0
            && SumOf(rampedUp ? owner.spawnedCount_RampedUp : owner.spawnedCount) >= _info.maxTotalSpawnedEnemies;

        // The loop's one wait, set anew before each yield: the loop waits a varying time and makes no wait per pass.
        private readonly KeptWaitSeconds _wait = new();

        private bool WaitThen(object wait, Resume resume)
        {
            _resume = resume;
            Current = wait;
            return true;
        }

        private bool End()
        {
            _resume = Resume.Ended;
            Current = null;
            return false;
        }
    }

    private enum Attempt { Done, Wait }

    /// <summary>One slot's attempt: Wait when an active limit is full (try again after <see cref="checkInterval"/>),
    /// Done when an enemy was requested or nothing may be placed in this slot.</summary>
    private Attempt TryAttempt(EnemySpawnInfo info, bool rampedUp)
    {
        Dictionary<EnemyClass, List<BaseEnemy>> living = rampedUp ? spawnedEnemies_RampedUp : spawnedEnemies;
        Dictionary<EnemyClass, int> placed = rampedUp ? spawnedCount_RampedUp! : spawnedCount!;
        int requested = rampedUp ? totalSpawned_RampedUp : totalSpawned;
        int a = LivingOf(living);
        if (info.maxTotalSpawnedEnemies >= 0 && requested >= info.maxTotalSpawnedEnemies) return Attempt.Done;
        if (info.maxTotalActiveEnemies >= 0 && a >= info.maxTotalActiveEnemies) return Attempt.Wait;

        List<EnemyWeight> weights = info.enemyWeights;
        float w = 0f;
        for (int k = 0; k < weights.Count; k++) w += EffectiveWeight(weights[k], placed);
        if (w <= 0f) return Attempt.Done;
        EnemyClass chosen = ChooseClass(weights, placed, LevelRandom.Current.Range(0f, w));

        EnemyWeight? first = FirstWeightOf(weights, chosen);
        if (first is not null && first.maxActive >= 0 && CountOf(living, chosen) >= first.maxActive) return Attempt.Wait;

        Transform? point = DrawSpawnPoint();
        if (point is null)
        {
            if (!_noPointWarned)
            {
                _noPointWarned = true;
                Log.Current.Warning("Enemy spawner: the wave has no usable spawn point; its enemies are not placed.");
            }
            return Attempt.Done;
        }
        Vector3 at = QXB_Math.GetPositionAroundObject(point.SceneObject, spawnRadius);
        string key = PoolKeyOf(chosen);
        var placement = new Placement(chosen, at, a);
        if (rampedUp)
        {
            totalSpawned_RampedUp++;
            (_rampedRequests ??= new PoolRequests<Placement>(PlaceRampedUp)).Request(key, placement);
        }
        else
        {
            totalSpawned++;
            (_normalRequests ??= new PoolRequests<Placement>(PlaceNormal)).Request(key, placement);
        }
        return Attempt.Done;
    }

    /// <summary>0 for an entry whose cap is reached, else its weight.</summary>
    private static float EffectiveWeight(EnemyWeight w, Dictionary<EnemyClass, int> placed) =>
        w.maxSpawnCount >= 0 && placed.GetValueOrDefault(w.enemyClass) >= w.maxSpawnCount ? 0f : w.spawnWeight;

    /// <summary>
    /// The weighted choice for <paramref name="r"/>, drawn uniformly from 0 to the sum of the open weights (both
    /// included), walked over the entries whose caps are open. When the walk ends without a choice (r drawn at the very
    /// top), the last entry with a positive open weight is taken.
    /// </summary>
    internal static EnemyClass ChooseClass(List<EnemyWeight> weights, Dictionary<EnemyClass, int> placed, float r)
    {
        EnemyClass fallback = EnemyClass.Bug01;
        for (int k = 0; k < weights.Count; k++)
        {
            EnemyWeight w = weights[k];
            float effective = EffectiveWeight(w, placed);
            if (effective > 0f) fallback = w.enemyClass;
            if (w.maxSpawnCount >= 0 && effective == 0f) continue;
            if (r < w.spawnWeight) return w.enemyClass;
            r -= w.spawnWeight;
        }
        return fallback;
    }

    private static EnemyWeight? FirstWeightOf(List<EnemyWeight> weights, EnemyClass enemyClass)
    {
        for (int k = 0; k < weights.Count; k++)
        {
            if (weights[k].enemyClass == enemyClass) return weights[k];
        }
        return null;
    }

    /// <summary>A spawn point drawn uniformly among those that still exist; null when none does.</summary>
    private Transform? DrawSpawnPoint()
    {
        int usable = 0;
        for (int k = 0; k < enemySpawnTransforms.Count; k++)
        {
            if (enemySpawnTransforms[k].IsAlive()) usable++;
        }
        if (usable == 0) return null;
        int pick = LevelRandom.Current.Range(0, usable);
        for (int k = 0; k < enemySpawnTransforms.Count; k++)
        {
            Transform t = enemySpawnTransforms[k];
            if (!t.IsAlive()) continue;
            if (pick-- == 0) return t;
        }
        return null;
    }

    private string PoolKeyOf(EnemyClass enemyClass)
    {
        for (int k = 0; k < SpawnnableEnemies.Count; k++)
        {
            if (SpawnnableEnemies[k].enemyClass == enemyClass) return SpawnnableEnemies[k].enemyAN ?? "";
        }
        return "";
    }

    /// <summary>Invokes <see cref="SpawningFinishedEvent"/> (a loop ended).</summary>
    public void Finished() => SpawningFinishedEvent.Raise();

    // ---- placement and deaths --------------------------------------------------------------------------------------

    private void PlaceNormal(SceneObject obj, Placement p)
    {
        BaseEnemy? enemy = Place(obj, p, spawnedEnemies, spawnedCount!);
        if (enemy is null) return;
        EnemySpawnInfo? info = EnemySpawnInfo;
        CurrentSpawnedEnemiesEvent.Raise(totalSpawned);
        CurrentActiveEnemiesEvent.Raise(p.Living + 1);
        if (info is null) return;
        if (!spawnedThresholdExceeded && info.notifyTotalCount >= 1 && totalSpawned >= info.notifyTotalCount)
        {
            SpawnedEnemiesExceededThresholdEvent.Raise();
            spawnedThresholdExceeded = true;
        }
        if (!activeThresholdExceeded && info.notifyActiveCount >= 1 && p.Living + 1 >= info.notifyActiveCount)
        {
            ActiveEnemiesExceededThresholdEvent.Raise();
            activeThresholdExceeded = true;
        }
    }

    private void PlaceRampedUp(SceneObject obj, Placement p) => Place(obj, p, spawnedEnemies_RampedUp, spawnedCount_RampedUp!);

    private BaseEnemy? Place(SceneObject obj, Placement p, Dictionary<EnemyClass, List<BaseEnemy>> living, Dictionary<EnemyClass, int> placed)
    {
        obj.SetActive(true);
        obj.Transform.Position = p.Position;
        // A copy fresh from the pool would otherwise first run next frame: until then its health is not hooked, so a
        // hit in this frame would be lost, or a death never reported. Set up now, every death of it counts.
        World!.StartNow(obj);
        BaseEnemy? enemy = obj.GetComponent<BaseEnemy>();
        if (enemy is null)
        {
            Log.Current.Warning($"Enemy spawner: '{obj.Name}' from the pool is no enemy; it is not tracked.");
            return null;
        }
        ListOf(living, p.EnemyClass).Add(enemy);
        if (!_deathHandlers.ContainsKey(enemy)) SubscribeDeath(enemy);
        placed[p.EnemyClass] = placed.GetValueOrDefault(p.EnemyClass) + 1;
        return enemy;
    }

    /// <summary>The one death subscription of an enemy object, made at its first placement.</summary>
    private void SubscribeDeath(BaseEnemy enemy)
    {
        Action handler = () => OnEnemyDied(enemy);
        _deathHandlers.Add(enemy, handler);
        enemy.OnDied.AddListener(handler);
    }

    /// <summary>A placed enemy died: counted by the loop whose map holds it (at most once), then passed on.</summary>
    private void OnEnemyDied(BaseEnemy enemy)
    {
        if (Remove(spawnedEnemies, enemy))
        {
            totalKilled++;
            if (totalSpawnableEnemies < 0)
            {
                _totalEnemiesKilled?.Invoke(totalKilled);
            }
            else if (totalKilled >= totalSpawnableEnemies)
            {
                _allEnemiesKilled?.Invoke();
                AllEnemiesDeadEvent.Raise();
                EnemiesActiveEvent.Raise(false);
            }
            CurrentActiveEnemiesEvent.Raise(LivingOf(spawnedEnemies));
        }
        else
        {
            Remove(spawnedEnemies_RampedUp, enemy);
        }
        ForwardEnemyDeath?.Invoke(enemy.SceneObject);
    }

    // ---- stopping, pausing, ramping ----------------------------------------------------------------------------------

    /// <summary>
    /// Ends the normal loop and hands its enemies over to <see cref="enemiesInPreviousRoom"/>. Leaves the ramped-up loop,
    /// ramped-up mode and an initial delay still pending alone.
    /// </summary>
    public void StopSpawningEnemies()
    {
        paused = false;
        if (spawnCoroutine is not null)
        {
            SpawningStoppedEvent.Raise();
            StopRoutine(spawnCoroutine);
            SpawningFinishedEvent.Raise();
        }
        if (spawnedEnemies.Count > 0)
        {
            enemiesInPreviousRoom.Clear();
            foreach (KeyValuePair<EnemyClass, List<BaseEnemy>> e in spawnedEnemies) enemiesInPreviousRoom.AddRange(e.Value);
            Empty(spawnedEnemies);
        }
        EnemiesActiveEvent.Raise(false);
        spawnCoroutine = null;
    }

    /// <summary>Deactivates the enemies handed over by the last stop (back to the pool) and forgets them.</summary>
    public void ClearSpawnedEnemies()
    {
        for (int i = 0; i < enemiesInPreviousRoom.Count; i++) Deactivate(enemiesInPreviousRoom[i]);
        enemiesInPreviousRoom.Clear();
    }

    /// <summary>Clears the previous room's enemies, then deactivates the normal loop's, which stay in its lists.</summary>
    public void DisableAllEnemies()
    {
        ClearSpawnedEnemies();
        foreach (KeyValuePair<EnemyClass, List<BaseEnemy>> e in spawnedEnemies)
        {
            for (int i = 0; i < e.Value.Count; i++) Deactivate(e.Value[i]);
        }
    }

    /// <summary>
    /// Ends everything of the previous chapter run before a new one: both loops and any initial delay still waiting,
    /// the pause and ramped-up mode cleared, and every tracked enemy deactivated and forgotten. Without it, the revive
    /// or logic resume of the new run would restart the old wave at the old room's points.
    /// </summary>
    public void ResetForNewRun()
    {
        _runGeneration++;
        StopRoutine(spawnCoroutine);
        StopRoutine(spawnCoroutine_RampedUp);
        spawnCoroutine = null;
        spawnCoroutine_RampedUp = null;
        paused = false;
        if (rampedUpSpawns) BaseEnemy.aggressiveEnemies = false;
        rampedUpSpawns = false;
        ClearSpawnedEnemies();
        DeactivateAndEmpty(spawnedEnemies);
        DeactivateAndEmpty(spawnedEnemies_RampedUp);
        EnemiesActiveEvent.Raise(false);
    }

    /// <summary>Freezes every tracked enemy and stops both loops (the normal one to be resumed).</summary>
    public void PauseAllEnemyLogic()
    {
        SwitchLogic(false);
        if (spawnCoroutine is not null)
        {
            StopRoutine(spawnCoroutine);
            paused = true;
        }
        if (rampedUpSpawns && spawnCoroutine_RampedUp is not null) StopRoutine(spawnCoroutine_RampedUp);
    }

    /// <summary>Unfreezes every tracked enemy and restarts spawning: the paused run, then ramped-up mode afresh.</summary>
    public void EnableAllEnemyLogic()
    {
        SwitchLogic(true);
        if (paused) ResumeSpawning();
        if (rampedUpSpawns) RampUpEnemySpawns();
    }

    private void SwitchLogic(bool on)
    {
        foreach (KeyValuePair<EnemyClass, List<BaseEnemy>> e in spawnedEnemies) SwitchLogic(e.Value, on);
        foreach (KeyValuePair<EnemyClass, List<BaseEnemy>> e in spawnedEnemies_RampedUp) SwitchLogic(e.Value, on);
        SwitchLogic(enemiesInPreviousRoom, on);
    }

    private static void SwitchLogic(List<BaseEnemy> enemies, bool on)
    {
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i].Exists) enemies[i].SwitchAllLogic(on);
        }
    }

    /// <summary>A hero died: ramps up when exactly one hero is dead.</summary>
    public void OnHeroDied(BaseHero hero)
    {
        int dead = BaseHero.deadHeros.Count;
        Log.Current.Info($"spawntest trying ramping UP, BaseHero.deadHeros.Count = {dead}");
        if (dead == 1) RampUpEnemySpawns();
    }

    /// <summary>
    /// Pauses the normal loop and starts the ramped-up loop with aggressive enemies and fresh ramped-up counters. Does
    /// nothing when no run was begun since spawning was last stopped (a loop that ended by itself still counts).
    /// </summary>
    public void RampUpEnemySpawns()
    {
        if (spawnCoroutine is null) return;
        Log.Current.Info("spawntest revivetest ramping UP");
        rampedUpSpawns = true;
        StopRoutine(spawnCoroutine);
        paused = true;
        totalSpawned_RampedUp = 0;
        BaseEnemy.aggressiveEnemies = true;
        spawnedCount_RampedUp ??= new Dictionary<EnemyClass, int>();
        spawnedCount_RampedUp.Clear();
        Empty(spawnedEnemies_RampedUp);
        StartRampedLoop();
    }

    /// <summary>Stops the ramped-up loop and sends its biters running; the normal loop stays paused.</summary>
    public void RampDownEnemySpawns()
    {
        if (spawnCoroutine_RampedUp is null) return;
        Log.Current.Info("spawntest revivetest ramping DOWN to default");
        rampedUpSpawns = false;
        StopRoutine(spawnCoroutine_RampedUp);
        foreach (KeyValuePair<EnemyClass, List<BaseEnemy>> e in spawnedEnemies_RampedUp)
        {
            for (int i = 0; i < e.Value.Count; i++)
            {
                if (e.Value[i] is BaseBiterEnemy biter && biter.Exists) biter.RunAway();
            }
        }
        BaseEnemy.aggressiveEnemies = false;
    }

    /// <summary>Restarts a paused normal loop where it stood.</summary>
    public void ResumeSpawning()
    {
        if (paused && EnemySpawnInfo is not null && spawnedCount is not null) StartNormalLoop();
        paused = false;
    }

    /// <summary>Stops the normal loop to be resumed later.</summary>
    public void PauseSpawning()
    {
        if (spawnCoroutine is not null) StopRoutine(spawnCoroutine);
        paused = true;
    }

    public void PauseRampedUpSpawn()
    {
        if (rampedUpSpawns && spawnCoroutine_RampedUp is not null) StopRoutine(spawnCoroutine_RampedUp);
    }

    public void ResumeRampedUpSpawn()
    {
        if (rampedUpSpawns) RampUpEnemySpawns();
    }

    // ---- maps --------------------------------------------------------------------------------------------------------

    /// <summary>Living enemies of a loop: the sum of its list sizes.</summary>
    public static int LivingOf(Dictionary<EnemyClass, List<BaseEnemy>> map)
    {
        int n = 0;
        foreach (KeyValuePair<EnemyClass, List<BaseEnemy>> e in map) n += e.Value.Count;
        return n;
    }

    private static int CountOf(Dictionary<EnemyClass, List<BaseEnemy>> map, EnemyClass enemyClass) =>
        map.TryGetValue(enemyClass, out List<BaseEnemy>? list) ? list.Count : 0;

    private static int SumOf(Dictionary<EnemyClass, int>? counts)
    {
        if (counts is null) return 0;
        int n = 0;
        foreach (KeyValuePair<EnemyClass, int> e in counts) n += e.Value;
        return n;
    }

    private List<BaseEnemy> ListOf(Dictionary<EnemyClass, List<BaseEnemy>> map, EnemyClass enemyClass)
    {
        if (map.TryGetValue(enemyClass, out List<BaseEnemy>? list)) return list;
        list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<BaseEnemy>(LivingListCapacity);
        map.Add(enemyClass, list);
        return list;
    }

    private static bool Remove(Dictionary<EnemyClass, List<BaseEnemy>> map, BaseEnemy enemy)
    {
        foreach (KeyValuePair<EnemyClass, List<BaseEnemy>> e in map)
        {
            if (e.Value.Remove(enemy)) return true;
        }
        return false;
    }

    /// <summary>Forgets every class of a map; its lists are kept for reuse.</summary>
    private void Empty(Dictionary<EnemyClass, List<BaseEnemy>> map)
    {
        foreach (KeyValuePair<EnemyClass, List<BaseEnemy>> e in map)
        {
            e.Value.Clear();
            _spareLists.Push(e.Value);
        }
        map.Clear();
    }

    private void DeactivateAndEmpty(Dictionary<EnemyClass, List<BaseEnemy>> map)
    {
        foreach (KeyValuePair<EnemyClass, List<BaseEnemy>> e in map)
        {
            for (int i = 0; i < e.Value.Count; i++) Deactivate(e.Value[i]);
        }
        Empty(map);
    }

    private static void Deactivate(BaseEnemy enemy)
    {
        if (enemy.Exists && enemy.SceneObject.Exists) enemy.SceneObject.SetActive(false);
    }
}
