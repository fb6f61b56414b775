using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Levels;

/// <summary>Tells the fixture when the pool's copy is activated (placed).</summary>
internal sealed class PlacementProbe : Component
{
    public Action<BaseEnemy>? Enabled;

    protected override void OnEnable() => Enabled?.Invoke(GetComponent<BaseEnemy>()!);
}

/// <summary>An enemy without its enable and disable steps (its rebirth and squad-event subscriptions), for allocation
/// checks of the spawner alone.</summary>
internal sealed class QuietEnemy : BaseBiterEnemy
{
    protected override void OnEnable() { }

    protected override void OnDisable() { }
}

/// <summary>
/// A headless world with the spawner, a pool of bare enemies (Bug01 and Bug02 biters with a blackboard, Egg01), a
/// squad manager that has spawned three plain heroes, and four spawn points. Everything the spawner says is recorded
/// with the time it said it; times are seconds since <see cref="Start"/>.
/// </summary>
internal sealed class SpawnerFixture
{
    public const float Dt = 0.05f;

    public readonly World World;
    public readonly EnemySpawner Spawner;
    public readonly QXB_ObjectPooler Pool;
    public readonly HerosManager Heros;
    public readonly List<Transform> Points = new();
    public readonly List<BaseHero> Squad = new();
    public readonly List<(float T, string What)> Events = new();
    public readonly List<(float T, BaseEnemy Enemy)> Placed = new();
    public readonly List<SceneObject> Forwarded = new();
    public int AllKilled;
    public readonly List<int> TotalKilled = new();
    private float _t0;

    public SpawnerFixture(bool herosSpawned = true, int seed = 7, bool quietEnemies = false)
    {
        World = new World(seed);
        World.MakeCurrent();
        World.Prefs = PreferencesStore.InMemory();

        SceneObject poolObject = World.CreateObject("pool");
        poolObject.SetActive(false);
        Pool = poolObject.AddComponent<QXB_ObjectPooler>();
        Pool.itemsToPool.Add(new ObjectPoolItem { amountToPool = quietEnemies ? 1 : 0, objectToPool = quietEnemies ? Template<QuietEnemy>("Bug01") : Template<Bug01>("Bug01") });
        Pool.itemsToPool.Add(new ObjectPoolItem { amountToPool = quietEnemies ? 1 : 0, objectToPool = quietEnemies ? Template<QuietEnemy>("Bug02") : Template<Bug02>("Bug02") });
        Pool.itemsToPool.Add(new ObjectPoolItem { amountToPool = quietEnemies ? 1 : 0, objectToPool = quietEnemies ? Template<QuietEnemy>("Egg01") : Template<Egg01>("Egg01") });
        Pool.PoolInStart = quietEnemies; // one copy of each kind made ahead
        poolObject.SetActive(true);

        SceneObject squad = World.CreateObject("Squad");
        Heros = squad.AddComponent<HerosManager>();
        for (int i = 0; i < 3; i++)
        {
            BaseHero hero = World.CreateObject("Hero " + i).AddComponent<BaseHero>();
            Squad.Add(hero);
            Heros.AllHeros.Add(hero);
        }
        Heros.herosSpawned = herosSpawned;

        SceneObject room = World.CreateObject("Room");
        for (int i = 0; i < 4; i++)
        {
            SceneObject p = World.CreateObject("Spawn " + i, room.Transform);
            p.Transform.Position = new Vector3(i * 10f, 0f, 30f);
            Points.Add(p.Transform);
        }

        Spawner = World.CreateObject("EnemySpawner").AddComponent<EnemySpawner>();
        Spawner.SpawnnableEnemies.Add(new SpawnableEnemy(EnemyClass.Bug01, "Bug01"));
        Spawner.SpawnnableEnemies.Add(new SpawnableEnemy(EnemyClass.Bug02, "Bug02"));
        Spawner.SpawnnableEnemies.Add(new SpawnableEnemy(EnemyClass.Egg01, "Egg01"));
        Spawner.rampedUpEnemySpawnData = new EnemySpawnData
        {
            EnemySpawnInfo = Info(count: 3, interval: 0.3f, between: 2f, maxActive: 8, weights: [W(EnemyClass.Bug01)]),
        };
        Spawner.ForwardEnemyDeath = Forwarded.Add;

        Spawner.SpawnningStartedEvent.AddListener(() => Note("started"));
        Spawner.SpawnningStartedLate1Event.AddListener(() => Note("late1"));
        Spawner.SpawningFinishedEvent.AddListener(() => Note("finished"));
        Spawner.SpawningStoppedEvent.AddListener(() => Note("stopped"));
        Spawner.AllEnemiesDeadEvent.AddListener(() => Note("all dead"));
        Spawner.CycleStartedEvent.AddListener(i => Note("cycle " + i));
        Spawner.CycleFinishedEvent.AddListener(i => Note("cycle end " + i));
        Spawner.EnemiesActiveEvent.AddListener(on => Note(on ? "active" : "inactive"));
        Spawner.SpawnedEnemiesExceededThresholdEvent.AddListener(() => Note("total threshold"));
        Spawner.ActiveEnemiesExceededThresholdEvent.AddListener(() => Note("active threshold"));
        World.Step(Dt);
    }

    private SceneObject Template<T>(string name) where T : BaseEnemy, new()
    {
        var template = new SceneObject(name) { Tag = "Enemy" };
        template.AddComponent<PlacementProbe>().Enabled = e => Placed.Add((Now, e));
        T enemy = template.AddComponent<T>();
        enemy.EnemyClass = Enum.Parse<EnemyClass>(name);
        if (enemy is BaseBiterEnemy)
        {
            BlackboardVariableSetter setter = template.AddComponent<BlackboardVariableSetter>();
            setter.blackboard = template.AddComponent<Blackboard>();
            enemy.blackboardVariableSetter = setter;
        }
        // Copies start inactive, so a copy is first enabled when it is placed.
        template.SetActive(false);
        return template;
    }

    public static EnemyWeight W(EnemyClass c, float weight = 1f, int cap = -1, int maxActive = -1) =>
        new() { enemyClass = c, spawnWeight = weight, maxSpawnCount = cap, maxActive = maxActive };

    /// <summary>Fixed settings: by default 1 cycle of 4, 1 s initial delay, 0.5 s between enemies and cycles.</summary>
    public static EnemySpawnInfo Info(int cycles = 1, int count = 4, float delay = 1f, float interval = 0.5f, float between = 0.5f,
        int maxTotal = -1, int maxActive = -1, params EnemyWeight[] weights) => new()
    {
        cycles = cycles,
        spawnCountPerCycle = count,
        initialSpawnDelay = delay,
        spawnInterval = interval,
        delayBetweenCycles = between,
        maxTotalSpawnedEnemies = maxTotal,
        maxTotalActiveEnemies = maxActive,
        enemyWeights = weights.Length > 0 ? weights.ToList() : [W(EnemyClass.Bug01)],
    };

    /// <summary>Starts a run at the fixture's points and records its placements and kill events from now on.</summary>
    public void Start(EnemySpawnInfo info)
    {
        _t0 = World.Time.Time;
        Spawner.StartSpawning(info, Points);
        Spawner.AllEnemiesKilled += () => AllKilled++;
        Spawner.TotalEnemiesKilled -= TotalKilled.Add;
        Spawner.TotalEnemiesKilled += TotalKilled.Add;
    }

    /// <summary>Seconds since the last <see cref="Start"/> (or since the fixture was made).</summary>
    public float Now => World.Time.Time - _t0;

    /// <summary>Steps the world until <paramref name="seconds"/> after the last start.</summary>
    public void RunTo(float seconds)
    {
        while (Now < seconds - 1e-4f) World.Step(Dt);
    }

    public void Note(string what) => Events.Add((MathF.Round(Now, 3), what));

    /// <summary>When <paramref name="what"/> was said (each time).</summary>
    public float[] TimesOf(string what) => Events.Where(e => e.What == what).Select(e => e.T).ToArray();

    public float[] PlacedTimes => Placed.Select(p => MathF.Round(p.T, 3)).ToArray();

    /// <summary>The classes placed, in order.</summary>
    public EnemyClass[] PlacedClasses => Placed.Select(p => p.Enemy.EnemyClass).ToArray();

    /// <summary>The enemies the pool has handed out and that are still active.</summary>
    public List<BaseEnemy> Active => Pool.pooledObjects.Where(o => o.ActiveSelf).Select(o => o.GetComponent<BaseEnemy>()!).ToList();

    /// <summary>What an enemy's death raises, then its return to the pool.</summary>
    public static void Kill(BaseEnemy enemy)
    {
        enemy.OnDied.Raise();
        enemy.SceneObject.SetActive(false);
    }

    /// <summary>Drops the recording listeners of the spawner's events (their notes allocate) and makes room in the lists
    /// that keep growing, for allocation checks.</summary>
    public void Quiet()
    {
        EnemySpawner s = Spawner;
        foreach (SceneEventBase e in new SceneEventBase[]
                 {
                     s.SpawnningStartedEvent, s.SpawnningStartedLate1Event, s.SpawningFinishedEvent, s.SpawningStoppedEvent,
                     s.AllEnemiesDeadEvent, s.CycleStartedEvent, s.CycleFinishedEvent, s.EnemiesActiveEvent,
                     s.SpawnedEnemiesExceededThresholdEvent, s.ActiveEnemiesExceededThresholdEvent,
                 })
        {
            e.RemoveAllListeners();
        }
        Placed.Capacity = Placed.Count + 4096;
        Forwarded.Capacity = Forwarded.Count + 4096;
        TotalKilled.Capacity = TotalKilled.Count + 4096;
    }

    public void HeroDies(int i) => Squad[i].HeroDied = true;

    public void SquadRevived()
    {
        foreach (BaseHero h in Squad) h.HeroDied = false;
    }
}
