using System.Numerics;
using quillmoor.audiomanager;
using quillmoor.bridge.runtime;
using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Core;

namespace Zorvane.Game.Levels;

/// <summary>
/// A barrel the heroes can shoot. Each hit takes a fixed share of its health, flashes it and shows its blast ring; a
/// fused barrel lights on its first hit and blows up <see cref="explodeTime"/> seconds later. The blast hurts every enemy
/// in <see cref="explosionRadius"/> by a percentage of its maximum health (per kind of enemy when
/// <see cref="damageByEnemyType"/>) and leaves the broken bottom behind.
/// </summary>
/// <remarks>
/// <para>Intact → fused (optional) → exploded, exactly once: at zero health or when the fuse burns down, whichever comes
/// first. An exploded barrel ignores hits and keeps its collider off, also when <see cref="alwaysShootable"/>;
/// <see cref="willExplode"/> is never cleared, so the fuse lights at most once.</para>
/// <para>Outside fights (the room's enemies not active) the collider is off so heroes cannot shoot it, unless it is
/// always shootable. A <see cref="hitsToDestroy"/> of 0 or less is logged once and counts as 1.</para>
/// <para>Effects come through cached pool callbacks; the blast's query fills a kept list: a hit or a blast allocates
/// nothing after the first.</para>
/// </remarks>
public sealed class ExplosiveBarrel : Component, IShotTarget
{
    public const string BarrelTag = "Barrel";

    /// <summary>A per-kind blast percentage.</summary>
    public sealed class DamageByEnemyType
    {
        public EnemyClass enemyClass;
        public float damagePercentage = 20f;
    }

    public bool damageByEnemyType;
    public bool alwaysShootable;
    public bool explodeAfterDelay;
    public float explodeTime = 4f;
    public QXB_AudioPlay? tickSound;
    public int damagePercentage = 50;
    public List<DamageByEnemyType> damageByEnemyTypes = new();
    public float explosionRadius = 5f;
    public int searchLayers = Layers.Everything;
    public int hitsToDestroy = 5;
    public Collider? Collider;
    public QXB_Health? health;
    public SceneObject? rangeIndicator;
    public SceneObject? BarrelBody;
    public SceneObject? BarrelBottom;
    public List<MeshRenderer> renderers = new();
    public string fuseParticleName = "";
    public List<string> particleNames = new();
    public float YOffset = 0.5f;
    public float FuseYOffset = 1f;
    public SceneEvent explodedEvent = new();
    public bool willExplode;
    public SceneObject? fuseParticle;

    private readonly List<Collider> _hits = new(32);
    private readonly List<Action?> _flashEnds = new();
    private PoolRequests<Vector3>? _burstRequests;
    private PoolRequests<Vector3>? _fuseRequests;
    private Action<bool>? _onEnemiesActive;
    private Action? _dead;
    private double _fuseDue = -1.0;
    private bool _exploded;
    private bool _started;

    public bool Exploded => _exploded;

    /// <summary>Hits that take the full health, never below 1.</summary>
    public int HitsToDestroy => hitsToDestroy > 0 ? hitsToDestroy : 1;

    protected override void OnEnable()
    {
        _onEnemiesActive ??= RoomEnemiesActiveChangedEvent;
        Player.RoomEnemiesActiveChangedEvent += _onEnemiesActive;
    }

    protected override void OnDisable()
    {
        if (_onEnemiesActive is not null) Player.RoomEnemiesActiveChangedEvent -= _onEnemiesActive;
    }

    protected override void OnStart() => EnsureStarted();

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        if (hitsToDestroy <= 0)
        {
            (World?.Log ?? Log.Current).Error($"ExplosiveBarrel '{Name}': hitsToDestroy is {hitsToDestroy}; one hit destroys it.");
        }
        _dead ??= Dead;
        if (EngineObject.Alive(health)) health.Dead.Wire(_dead);
        if (rangeIndicator is not null && rangeIndicator.Exists)
        {
            Vector3 scale = rangeIndicator.Transform.LocalScale;
            rangeIndicator.Transform.LocalScale = new Vector3(2f * explosionRadius, scale.Y, 2f * explosionRadius);
            rangeIndicator.SetActive(false);
        }
        if (!alwaysShootable) SetCollider(Player.RoomEnemiesActive);
        // What a hit and the blast need is made now, with the room, rather than in the fight: the renderers' own
        // material copies, their flash ends and the effect requests.
        for (int i = 0; i < renderers.Count; i++)
        {
            if (!EngineObject.Alive(renderers[i])) continue;
            _ = renderers[i].Material;
            FlashEnd(i);
        }
        _burstRequests ??= new PoolRequests<Vector3>(PlaceBurst);
        _fuseRequests ??= new PoolRequests<Vector3>(PlaceFuse);
    }

    /// <summary>The room's enemies became active or inactive: the collider follows, unless exploded or always shootable.</summary>
    public void RoomEnemiesActiveChangedEvent(bool value)
    {
        if (_exploded || alwaysShootable) return;
        SetCollider(value);
    }

    /// <summary>One hit, whatever the projectile's damage.</summary>
    public void TakeDamage()
    {
        EnsureStarted();
        if (_exploded) return;
        if (rangeIndicator is not null && rangeIndicator.Exists) rangeIndicator.SetActive(true);
        if (EngineObject.Alive(health)) health.HealthDecrease(health.Max / HitsToDestroy + 1);
        if (_exploded) return;
        FlashMaterials(0.5f);
        if (!explodeAfterDelay || willExplode) return;
        willExplode = true;
        if (!string.IsNullOrEmpty(fuseParticleName))
        {
            _fuseRequests ??= new PoolRequests<Vector3>(PlaceFuse);
            RequestEffect(_fuseRequests, fuseParticleName, Transform.Position + new Vector3(0f, FuseYOffset, 0f));
        }
        if (EngineObject.Alive(tickSound)) tickSound.Play(Transform);
        // A timer rather than a delayed call: lighting the fuse allocates nothing.
        _fuseDue = World!.Time.TimeAsDouble + explodeTime;
    }

    /// <summary>Per-frame phase: a lit fuse burns down.</summary>
    protected override void OnUpdate()
    {
        if (_fuseDue < 0.0 || World!.Time.TimeAsDouble + 1e-6 < _fuseDue) return;
        _fuseDue = -1.0;
        ExplodeAfterDelay();
    }

    /// <summary>The fuse has burnt down: the barrel blows up unless it already has.</summary>
    public void ExplodeAfterDelay()
    {
        if (!_exploded) Dead();
    }

    /// <summary>The explosion (the health's death, or the fuse).</summary>
    public void Dead()
    {
        if (_exploded) return;
        _exploded = true;
        if (fuseParticle is not null && fuseParticle.Exists) fuseParticle.SetActive(false);
        _burstRequests ??= new PoolRequests<Vector3>(PlaceBurst);
        Vector3 at = Transform.Position + new Vector3(0f, YOffset, 0f);
        for (int i = 0; i < particleNames.Count; i++) RequestEffect(_burstRequests, particleNames[i], at);
        HurtEnemies();
        if (rangeIndicator is not null && rangeIndicator.Exists) rangeIndicator.SetActive(false);
        SetCollider(false);
        if (BarrelBody is not null && BarrelBody.Exists) BarrelBody.SetActive(false);
        if (BarrelBottom is not null && BarrelBottom.Exists) BarrelBottom.SetActive(true);
        explodedEvent.Raise();
    }

    /// <summary>The blast percentage for an enemy of <paramref name="enemyClass"/>: the first matching entry when per-kind
    /// percentages are on, else (or without a match) <see cref="damagePercentage"/>.</summary>
    public float PercentageFor(EnemyClass enemyClass)
    {
        if (!damageByEnemyType) return damagePercentage;
        for (int i = 0; i < damageByEnemyTypes.Count; i++)
        {
            DamageByEnemyType entry = damageByEnemyTypes[i];
            if (entry is not null && entry.enemyClass == enemyClass) return entry.damagePercentage;
        }
        return damagePercentage;
    }

    private void HurtEnemies()
    {
        World? world = World;
        if (world is null) return;
        _hits.Clear();
        world.System<PhysicsWorld>().OverlapSphere(Transform.Position, explosionRadius, _hits, searchLayers);
        for (int i = 0; i < _hits.Count; i++)
        {
            Collider hit = _hits[i];
            if (!EngineObject.Alive(hit)) continue;
            BaseEnemy? enemy = hit.SceneObject.GetComponent<BaseEnemy>();
            if (enemy is null || !enemy.Exists) continue;
            enemy.TakeDamagePercentage(PercentageFor(enemy.EnemyClass));
        }
        _hits.Clear();
    }

    /// <summary>The hit flash: "_Damage" goes to 0.8, then four back-and-forth steps of time × 0.25 (0.25 s when time is
    /// not above 0), ending at 0 with the emission keyword off.</summary>
    public void FlashMaterials(float time)
    {
        float step = time > 0f ? time * 0.25f : 0.25f;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!EngineObject.Alive(r)) continue;
            // The renderer's own copy, reset to its shared material's values (kept from hit to hit: no new copy).
            Material m = r.Material;
            if (r.SharedMaterial is { } shared) m.CopyValuesFrom(shared);
            m.SetFloat(Material.DamageProperty, 0.8f);
            Tween.To(r, static o => ((MeshRenderer)o).Material.GetFloat(Material.DamageProperty),
                    static (o, v) => ((MeshRenderer)o).Material.SetFloat(Material.DamageProperty, v), 1f, step)
                .From(0f)
                .SetLoops(4, LoopType.Yoyo)
                .OnComplete(FlashEnd(i));
        }
    }

    private Action FlashEnd(int i)
    {
        while (_flashEnds.Count <= i) _flashEnds.Add(null);
        return _flashEnds[i] ??= MakeFlashEnd(i);
    }

    // Apart from FlashEnd: a lambda there would capture its index on every call, cached end or not.
    private Action MakeFlashEnd(int i) => () =>
    {
        if (i < renderers.Count && EngineObject.Alive(renderers[i])) renderers[i].Material.DisableKeyword(Material.EmissionKeyword);
    };

    private void SetCollider(bool on)
    {
        if (EngineObject.Alive(Collider)) Collider.IsEnabled = on;
    }

    private void RequestEffect(PoolRequests<Vector3> requests, string name, Vector3 at)
    {
        QXB_ObjectPooler? pool = QXB_ObjectPooler.Instance;
        if (pool is null || string.IsNullOrEmpty(name) || !BaseCharacter.PoolKnows(pool, name))
        {
            (World?.Log ?? Log.Current).Error("Failed to retrieve or create a pooled object with name " + name + ".");
            return;
        }
        requests.Request(name, at);
    }

    private static void PlaceBurst(SceneObject effect, Vector3 at)
    {
        effect.Transform.Position = at;
        effect.SetActive(true);
    }

    private void PlaceFuse(SceneObject effect, Vector3 at)
    {
        fuseParticle = effect;
        effect.Transform.Position = at;
        effect.SetActive(true);
        // A fuse lit after the blast (a copy delivered late) goes straight back.
        if (_exploded) effect.SetActive(false);
    }
}
