using System.Collections;
using System.Numerics;
using quillmoor.audiomanager;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>A character's base values, set on each template (heroes overwrite them from their class data).</summary>
[Serializable]
public sealed class BaseStats
{
    public float MoveSpeed = 5f;
    public int MaxHealth = 100;
    public int Damage = 10;
    public float FireRate = 1f;

    public BaseStats Clone() => (BaseStats)MemberwiseClone();
}

/// <summary>
/// Common base of every living character (heroes and enemies). All damage and healing goes through the health
/// component; each hit gives an optional invulnerability window and a flash; the health bars show on change and hide
/// again after a delay; death and heal effects come from the object pool.
/// </summary>
/// <remarks>
/// Lifecycle: created → first run (hooks the health component, assigns values when <see cref="AutoInitialize"/>, born:
/// <see cref="IsAlive"/>) → alive, taking hits → dead when the health component reaches its minimum. Only subclasses
/// bring a character back. While <see cref="SquadAllDied"/> is set, no character loses health.
/// </remarks>
public class BaseCharacter : Component
{
    public const string DisableHealthBarMethod = nameof(DisableHealthBar);

    private static readonly WorldLocal<bool> s_squadAllDied = new();
    // Scene events rather than delegates: pooled enemies subscribe at every enable and unsubscribe at every disable, and
    // combining or removing delegates would allocate each time.
    private static readonly WorldLocal<SceneEvent> s_squadDied = new(() => new SceneEvent());
    private static readonly WorldLocal<SceneEvent> s_squadRevived = new(() => new SceneEvent());

    public bool AutoInitialize = true;
    public BaseStats BaseStats = new();
    public bool hideBaseStats;
    public bool hasHealthBars;
    public SceneObject? healthBarsParent;
    public bool autoCloseHealthBars = true;
    public bool CloseHealthBarsWhenDead = true;
    public float healthBarCloseDelay = 0.5f;
    public bool showHealthBarsOnCriticalHealth;
    public int criticalHealthPercentage;
    public float iFrameTime;
    public SceneObject? IndicatorObject;
    public bool showIndicator;
    public bool DisableIndicatorWhenDead;
    public QXB_Health? HealthComponent;
    public Collider? collider;
    public Animator? animator;
    public Transform? renderersParent;
    public float bodyYOffset;
    public string[] DeadParticleName = Array.Empty<string>();
    public Transform? DeadParticlePosition;
    public string DeadDecalOnGround = "";
    public Transform? DeadDecalPosition;
    public List<string> healVFXNames = new();
    public QXB_AudioPlay? BornSFX;
    public float BornSFXPossible = 0.1f;
    public QXB_AudioPlay? damagedSFX;
    public float damagedSFXPossible = 1f;
    public QXB_AudioPlay? deathSFX;
    public SceneEvent OnBorn = new();
    public SceneEvent OnDied = new();
    public SceneEvent OnTakeDamage = new();
    public SceneEvent OnHeal = new();
    public bool IsAlive;
    public bool canTakeDamage = true;
    public bool healthComponentExists;
    /// <summary>The running invulnerability window: a pooled delayed call, so a window opened on every hit allocates nothing.</summary>
    public Tween iFrameTimer;
    public List<MeshRenderer> renderers = new();

    private Action? _handleDeath;
    private Action? _handleTakeDamage;
    private Action<int>? _handleHeal;
    private Action? _endIFrames;
    private readonly List<Action> _flashEnds = new();
    private readonly List<MeshRenderer> _flashEndsFor = new();
    private PoolRequests<ParticleSpawn>? _particles;
    private bool _particleDelivered;

    /// <summary>Where and how one requested pooled effect is placed when it arrives.</summary>
    private struct ParticleSpawn
    {
        public Transform SpawnPoint;
        public float YOffset;
        public bool Rotation;
        public bool Parent;
    }

    /// <summary>
    /// The squad-wide "all heroes died" flag. The hero base's <c>AllHerosDied</c> keeps its value here, so the
    /// character base can refuse damage without knowing the hero classes. Per world (see <see cref="WorldLocal{T}"/>).
    /// </summary>
    public static bool SquadAllDied
    {
        get => s_squadAllDied.Value;
        set => s_squadAllDied.Value = value;
    }

    /// <summary>
    /// Raised when the whole squad has died. The hero base's <c>OnAllHerosDied</c> adds and removes its listeners here
    /// and raises it through <see cref="RaiseSquadDied"/>; enemies subscribe to it without knowing the hero classes.
    /// </summary>
    public static event Action? SquadDied
    {
        add
        {
            if (value is not null) s_squadDied.Value.AddListener(value);
        }
        remove
        {
            if (value is not null) s_squadDied.Value.RemoveListener(value);
        }
    }

    /// <summary>Raised when the squad is revived (the hero base's <c>OnAllHerosRevived</c> lives here).</summary>
    public static event Action? SquadRevived
    {
        add
        {
            if (value is not null) s_squadRevived.Value.AddListener(value);
        }
        remove
        {
            if (value is not null) s_squadRevived.Value.RemoveListener(value);
        }
    }

    /// <summary>Calls every listener of <see cref="SquadDied"/> in the order added (one that throws is logged).</summary>
    public static void RaiseSquadDied() => s_squadDied.Value.Raise();

    /// <summary>Calls every listener of <see cref="SquadRevived"/> in the order added (one that throws is logged).</summary>
    public static void RaiseSquadRevived() => s_squadRevived.Value.Raise();

    /// <summary>True for the squad's heroes (the hero base overrides it); enemies hurt only heroes by contact.</summary>
    public virtual bool IsHero => false;

    public bool showCriticalHpPercentage => showHealthBarsOnCriticalHealth && hasHealthBars && autoCloseHealthBars;

    public bool autoHpCloseSetings => hasHealthBars && autoCloseHealthBars;

    // ---- start-up --------------------------------------------------------------------------------------------------

    protected override void OnStart()
    {
        // Made with the character rather than at its first hit or effect, often in the middle of a fight.
        _endIFrames ??= EndIFrames;
        _particles ??= new PoolRequests<ParticleSpawn>(PlaceParticle);
        HealthComponent ??= GetComponent<QXB_Health>();
        if (EngineObject.Alive(HealthComponent)) HookHealth(HealthComponent);
        if (hasHealthBars && healthBarsParent is not null && healthBarsParent.Exists)
        {
            healthBarsParent.SetActive(!autoCloseHealthBars);
        }
        if (AutoInitialize) AssignValues();
        FindRenderers();
        Born();
    }

    private void HookHealth(QXB_Health health)
    {
        _handleDeath ??= HandleDeath;
        _handleTakeDamage ??= HandleTakeDamage;
        _handleHeal ??= HandleHeal;
        health.Dead.RemoveListener(_handleDeath);
        health.TakeDamage.RemoveListener(_handleTakeDamage);
        health.HealthAdded.RemoveListener(_handleHeal);
        health.Dead.AddListener(_handleDeath);
        health.TakeDamage.AddListener(_handleTakeDamage);
        health.HealthAdded.AddListener(_handleHeal);
        healthComponentExists = true;
    }

    /// <summary>True when the health component is hooked and still there.</summary>
    protected bool HasHealth => healthComponentExists && EngineObject.Alive(HealthComponent);

    // ---- values ----------------------------------------------------------------------------------------------------

    public void Initialize() => AssignValues();

    /// <summary>Health maximum and current health from <see cref="BaseStats"/>; bars refreshed.</summary>
    public virtual void AssignValues() => ApplyBaseHealth();

    /// <summary>In the base, the same as <see cref="AssignValues"/>.</summary>
    public virtual void ResetValues() => ApplyBaseHealth();

    private void ApplyBaseHealth()
    {
        QXB_Health? health = HealthComponent ?? GetComponent<QXB_Health>();
        if (!EngineObject.Alive(health)) return;
        health.Max = BaseStats.MaxHealth;
        health.HealthAi = BaseStats.MaxHealth;
        health.SetBars();
    }

    public virtual void Born()
    {
        IsAlive = true;
        OnBorn.Raise();
        if (showIndicator && IndicatorObject is not null && IndicatorObject.Exists) IndicatorObject.SetActive(true);
        if (Random01() < BornSFXPossible) PlaySound(BornSFX);
    }

    public void SwitchAllLogic(bool newValue)
    {
        if (newValue) EnableAllLogic();
        else DisableAllLogic();
    }

    public virtual void DisableAllLogic() => canTakeDamage = false;

    public virtual void EnableAllLogic() => canTakeDamage = true;

    // ---- damage and healing ----------------------------------------------------------------------------------------

    public virtual void TakeDamage(int damage)
    {
        if (SquadAllDied || !canTakeDamage || !HasHealth) return;
        HealthComponent!.HealthDecrease(damage);
        HealthChanged();
        IFrames(iFrameTime);
        if (Random01() < damagedSFXPossible) PlaySound(damagedSFX);
    }

    public virtual void TakeDamagePercentage(float percentage)
    {
        if (!HasHealth) return;
        TakeDamage(PercentOfMax(percentage));
    }

    public virtual void Heal(int amount)
    {
        if (!HasHealth) return;
        int before = HealthComponent!.HealthAi;
        HealthComponent.HealthIncrease(amount);
        HealthChanged();
        if (HealthComponent.HealthAi != before && healVFXNames.Count > 0)
        {
            SpawnParticleWithPooler(healVFXNames, Transform, bodyYOffset, false);
        }
    }

    public virtual void HealPercentage(float percentage)
    {
        if (!HasHealth) return;
        Heal(PercentOfMax(percentage));
    }

    /// <summary>Max × percentage / 100 in single precision, halves to even.</summary>
    private int PercentOfMax(float percentage) =>
        (int)MathF.Round(HealthComponent!.Max * percentage / 100f, MidpointRounding.ToEven);

    /// <summary>Lowers health by the full maximum (the difficulty factor still applies).</summary>
    public void Kill()
    {
        if (!HasHealth) return;
        HealthComponent!.HealthDecrease(HealthComponent.Max);
    }

    public virtual void HandleTakeDamage() => OnTakeDamage.Raise();

    public virtual void HandleHeal(int value) => OnHeal.Raise();

    public virtual void HandleDeath()
    {
        IsAlive = false;
        for (int i = 0; i < DeadParticleName.Length; i++)
        {
            SpawnParticleWithPooler(DeadParticleName[i], DeadParticlePosition ?? Transform, 0f, false, false, false);
        }
        if (!string.IsNullOrEmpty(DeadDecalOnGround))
        {
            SpawnParticleWithPooler(DeadDecalOnGround, DeadDecalPosition ?? Transform, 0f, false, false, false);
        }
        OnDied.Raise();
        if (CloseHealthBarsWhenDead && hasHealthBars && healthBarsParent is not null && healthBarsParent.Exists)
        {
            healthBarsParent.SetActive(false);
        }
        PlaySound(deathSFX);
    }

    // ---- health bars -----------------------------------------------------------------------------------------------

    /// <summary>Shows the bars and restarts their auto-hide, unless health is critical and they are to stay shown.</summary>
    protected void HealthChanged()
    {
        if (!hasHealthBars || !autoCloseHealthBars) return;
        if (healthBarsParent is not null && healthBarsParent.Exists) healthBarsParent.SetActive(true);
        CancelInvoke(DisableHealthBarMethod);
        if (showHealthBarsOnCriticalHealth && criticalHealthPercentage != 0 && HasHealth)
        {
            int threshold = criticalHealthPercentage * HealthComponent!.Max / 100;
            if (HealthComponent.HealthAi <= threshold) return;
        }
        Invoke(DisableHealthBarMethod, healthBarCloseDelay);
    }

    public void DisableHealthBar()
    {
        if (hasHealthBars && healthBarsParent is not null && healthBarsParent.Exists) healthBarsParent.SetActive(false);
    }

    // ---- invulnerability and flash ---------------------------------------------------------------------------------

    /// <summary>Flashes for <paramref name="time"/> (1 s when not above 0) and refuses damage for that long.</summary>
    public void IFrames(float time)
    {
        FlashMaterials(time);
        if (time <= 0f) return;
        canTakeDamage = false;
        iFrameTimer.Kill();
        _endIFrames ??= EndIFrames;
        iFrameTimer = Tween.DelayedCall(time, _endIFrames, target: this);
    }

    /// <summary>Ends the running invulnerability window now (the character can take damage again).</summary>
    protected void StopIFrames()
    {
        iFrameTimer.Kill();
        iFrameTimer = default;
    }

    private void EndIFrames()
    {
        canTakeDamage = true;
        iFrameTimer = default;
    }

    /// <summary>Four back-and-forth steps of 0.25 × time (0.25 s when time is not above 0) over the renderers.</summary>
    protected void FlashMaterials(float time)
    {
        float step = time > 0f ? time * 0.25f : 0.25f;
        FlashRenderers(step);
    }

    /// <summary>The renderer flash. Renderers are gathered by <see cref="FindRenderers"/>.</summary>
    private void FlashRenderers(float step)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!EngineObject.Alive(r)) continue;
            Material m = r.Material;
            m.SetFloat(Material.DamageProperty, 0.8f);
            // From 0, there and back four times: the whole flash lasts 4 × step.
            Tween.To(r, static o => ((MeshRenderer)o).Material.GetFloat(Material.DamageProperty),
                    static (o, v) => ((MeshRenderer)o).Material.SetFloat(Material.DamageProperty, v), 1f, step)
                .From(0f)
                .SetLoops(4, LoopType.Yoyo)
                .OnComplete(FlashEnd(i, r));
        }
    }

    /// <summary>The cached end-of-flash step of renderer i (made once per renderer, so a hit makes no closure).</summary>
    private Action FlashEnd(int i, MeshRenderer r)
    {
        while (_flashEnds.Count <= i)
        {
            _flashEnds.Add(null!);
            _flashEndsFor.Add(null!);
        }
        if (!ReferenceEquals(_flashEndsFor[i], r))
        {
            _flashEndsFor[i] = r;
            _flashEnds[i] = MakeFlashEnd(r);
        }
        return _flashEnds[i];
    }

    // Its own method: a captured parameter would otherwise make the closure's storage on every call of the caller.
    private static Action MakeFlashEnd(MeshRenderer r) => () =>
    {
        if (EngineObject.Alive(r)) r.Material.DisableKeyword(Material.EmissionKeyword);
    };

    /// <summary>
    /// Collects the renderers to flash under <see cref="renderersParent"/> when none are listed yet, and readies their
    /// flash (own material instances, end-of-flash steps) now, at birth, so that a first hit allocates nothing.
    /// </summary>
    public void FindRenderers()
    {
        if (renderers.Count == 0 && renderersParent.IsAlive()) renderersParent.SceneObject.GetComponentsInChildren(renderers);
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!EngineObject.Alive(r)) continue;
            Material m = r.Material;
            if (!m.HasFloat(Material.DamageProperty)) m.SetFloat(Material.DamageProperty, 0f);
            FlashEnd(i, r);
        }
    }

    // ---- marker and animator hooks ---------------------------------------------------------------------------------

    /// <summary>
    /// The born/died/damaged reactions the eggs bind in code (other characters get them from content wiring): born turns
    /// the body collider on and sets the animator trigger "Reset"; death turns it off, sets "Dead" and hides the marker
    /// when <see cref="DisableIndicatorWhenDead"/>; a hit sets "Damage".
    /// </summary>
    public void AssignHealthEvents()
    {
        OnBorn.AddListener(OnBornInternal);
        OnDied.AddListener(OnDiedInternal);
        OnTakeDamage.AddListener(OnTakeDamageInternal);
    }

    private void OnBornInternal()
    {
        if (collider is not null && collider.Exists) collider.IsEnabled = true;
        SetAnimatorTrigger("Reset");
    }

    private void OnDiedInternal()
    {
        if (collider is not null && collider.Exists) collider.IsEnabled = false;
        SetAnimatorTrigger("Dead");
        if (DisableIndicatorWhenDead && IndicatorObject is not null && IndicatorObject.Exists) IndicatorObject.SetActive(false);
    }

    private void OnTakeDamageInternal() => SetAnimatorTrigger("Damage");

    /// <summary>Fires a trigger of the character's animator, when it has one.</summary>
    protected void SetAnimatorTrigger(string name)
    {
        if (animator is not null && animator.Exists) animator.SetTrigger(name);
    }

    // ---- pooled effects --------------------------------------------------------------------------------------------

    public void SpawnParticleWithPooler(List<string> names, Transform spawnPoint, float yOffset, bool rotation)
    {
        for (int i = 0; i < names.Count; i++) SpawnParticleWithPooler(names[i], spawnPoint, yOffset, rotation, false, false);
    }

    public void SpawnParticleWithPooler(string name, Transform spawnPoint, float yOffset, bool rotation, bool snap, bool parent)
    {
        QXB_ObjectPooler? pool = QXB_ObjectPooler.Instance;
        if (pool is null)
        {
            LogPoolFailure(name);
            return;
        }
        _particles ??= new PoolRequests<ParticleSpawn>(PlaceParticle);
        _particleDelivered = false;
        _particles.Request(name, new ParticleSpawn { SpawnPoint = spawnPoint, YOffset = yOffset, Rotation = rotation, Parent = snap || parent });
        if (!_particleDelivered && !PoolKnows(pool, name)) LogPoolFailure(name);
    }

    private void PlaceParticle(SceneObject obj, ParticleSpawn spawn)
    {
        _particleDelivered = true;
        Transform t = obj.Transform;
        Transform spawnPoint = spawn.SpawnPoint;
        Vector3 at = spawnPoint.IsAlive() ? spawnPoint.Position : Transform.Position;
        if (spawn.YOffset != 0f) at.Y += spawn.YOffset;
        t.Position = at;
        if (spawn.Rotation && spawnPoint.IsAlive()) t.Rotation = spawnPoint.Rotation;
        if (spawn.Parent && spawnPoint.IsAlive()) t.SetParent(spawnPoint, true);
        obj.SetActive(true);
    }

    /// <summary>Whether the pool has a kind of that name (a by-key kind may deliver on a later frame).</summary>
    internal static bool PoolKnows(QXB_ObjectPooler pool, string name)
    {
        List<ObjectPoolItem> items = pool.itemsToPool;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Matches(name)) return true;
        }
        return false;
    }

    private static void LogPoolFailure(string name) =>
        Log.Current.Error("Failed to retrieve or create a pooled object with name " + name + ".");

    // ---- helpers ---------------------------------------------------------------------------------------------------

    protected float Random01() => World?.Random.Value ?? 1f;

    protected void PlaySound(QXB_AudioPlay? sfx)
    {
        if (EngineObject.Alive(sfx)) sfx.Play(Transform);
    }
}
