using System.Collections;
using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>One weapon: damage of a hit, shots per second, range and shot origins.</summary>
public sealed class Gun : Component
{
    public int damage = 10;
    public float damageMultipliar = 1f;
    public float fireRate = 1f;
    public float range = 5f;
    public List<Transform> muzzles = new();
}

/// <summary>
/// Something other than a character that a projectile can hurt (the explosive barrel): it counts one hit per report,
/// whatever the damage.
/// </summary>
public interface IShotTarget
{
    void TakeDamage();
}

/// <summary>
/// The guns of one shooter. It follows the shooter's <see cref="AutoTargeting"/>, fires pooled projectiles from a gun's
/// muzzle at the current target, and turns each reported hit into damage on a character (the first gun's damage, scaled
/// by distance for parabolic shots). It can also fire by itself at the first gun's fire rate (auto fire).
/// </summary>
/// <remarks>
/// Decided rules:
/// - A shot at a target that no longer exists does nothing (the target may be destroyed between two searches).
/// - Shot index i names gun i when there is one; otherwise the first gun's muzzle i modulo its muzzle count. So auto fire,
///   which cycles through the first gun's muzzles, never names a gun or muzzle that is not there.
/// - Projectile, marker and hit-effect requests go through cached pool callbacks (<see cref="PoolRequests{T}"/>): a shot
///   allocates nothing.
/// </remarks>
public sealed class GunContainer : Component
{
    public AutoTargeting? autoTargeting;
    public List<Gun> startingGuns = new();
    public List<Gun> guns = new();
    public Transform? target;
    public string projectileAN = "Default Projectile";
    public string parabolicTargetAN = "ParabolicTarget";
    public string projectileHitVfxAN = "Default Projectile Hit VFX";
    public int layerMask;
    public ProjectileType projectileType = ProjectileType.Straight;
    public float speed = 1f;
    public float height = 1f;
    public float hitRadius = 1f;
    public float parabolicMinDamage = 0.5f;
    public bool drawRangeIndicator;
    public SceneObject? rangeIndicator;
    public bool drawTargetIndicator;
    public SceneObject? targetIndicator;
    public SceneEvent OnFireEvent = new();
    public SceneEvent<Vector3, Vector3, SceneObject> OnHitEvent = new();
    public SceneEvent<Vector3, Vector3> OnMoveEndEvent = new();
    public bool isAutoFireActive;
    public bool canShoot = true;
    public Routine? autoFireCoroutine;
    public int currentMuzzleIndex;

    private struct Shot
    {
        public Vector3 Start;
        public ProjectileParams Params;
    }

    private PoolRequests<Shot>? _projectiles;
    private PoolRequests<Vector3>? _hitEffects;
    private PoolRequests<ProjectileController>? _markers;
    private Action<Transform?>? _onTargetChanged;
    private ProjectileMoveEnd? _onMoveEnd;
    private ProjectileHit? _onHit;
    private WaitSeconds? _fireWait;
    private float _fireWaitFor = -1f;

    /// <summary>Seconds between auto-fire shots: 1 / the first gun's fire rate.</summary>
    public float fireDelay => guns.Count > 0 ? 1f / guns[0].fireRate : 1f;

    protected override void OnCreate()
    {
        _projectiles = new PoolRequests<Shot>(LaunchProjectile);
        _hitEffects = new PoolRequests<Vector3>(PlaceHitEffect);
        _markers = new PoolRequests<ProjectileController>(PlaceMarker);
        _onTargetChanged = TargetChanged;
        _onMoveEnd = OnMoveEnd;
        _onHit = OnHit;
        _autoFireLoop = new AutoFireLoop(this);
        _lastAutoFire = null;
    }

    protected override void OnDisable()
    {
        if (autoTargeting is not null && _onTargetChanged is not null) autoTargeting.targetChanged.RemoveListener(_onTargetChanged);
    }

    protected override void OnDestroy()
    {
        if (drawRangeIndicator && rangeIndicator is not null && rangeIndicator.Exists) rangeIndicator.Destroy();
        if (drawTargetIndicator && targetIndicator is not null && targetIndicator.Exists) targetIndicator.Destroy();
    }

    // ---- guns ------------------------------------------------------------------------------------------------------

    public void AssignGun(Gun gun)
    {
        guns.Clear();
        guns.Add(gun);
        Setup();
    }

    public void AssignGun(List<Gun> newGuns)
    {
        if (!ReferenceEquals(newGuns, guns))
        {
            guns.Clear();
            guns.AddRange(newGuns);
        }
        Setup();
    }

    public void AssignDefaultGuns() => AssignGun(startingGuns);

    /// <summary>Hands the first gun's range and first muzzle to the aim and listens to its target changes exactly once.</summary>
    public void Setup()
    {
        _onTargetChanged ??= TargetChanged;
        if (autoTargeting is not null && guns.Count > 0)
        {
            autoTargeting.range = guns[0].range;
            if (guns[0].muzzles.Count > 0) autoTargeting.muzzle = guns[0].muzzles[0];
        }
        if (autoTargeting is not null)
        {
            autoTargeting.targetChanged.RemoveListener(_onTargetChanged);
            autoTargeting.targetChanged.AddListener(_onTargetChanged);
        }
        if (drawRangeIndicator && rangeIndicator is not null && rangeIndicator.Exists) SetRangeDraw(true);
    }

    // ---- values ----------------------------------------------------------------------------------------------------

    public void SetDamage(float newDamage)
    {
        for (int i = 0; i < guns.Count; i++)
        {
            guns[i].damage = (int)MathF.Round(newDamage * guns[i].damageMultipliar, MidpointRounding.ToEven);
        }
    }

    public void SetDamage(int newDamage) => SetDamage((float)newDamage);

    public int GetDamage() => guns.Count > 0 ? guns[0].damage : 0;

    public void SetFireRate(float rate)
    {
        if (guns.Count > 0) guns[0].fireRate = rate;
    }

    public void SetFireRate(List<float> rates)
    {
        for (int i = 0; i < guns.Count && i < rates.Count; i++) guns[i].fireRate = rates[i];
    }

    public void SetRange(float range)
    {
        for (int i = 0; i < guns.Count; i++) guns[i].range = range;
    }

    public void SetMuzzle(Transform muzzle)
    {
        if (guns.Count == 0) return;
        guns[0].muzzles.Clear();
        guns[0].muzzles.Add(muzzle);
    }

    public void SetMuzzle(List<Transform> muzzles)
    {
        if (guns.Count == 0) return;
        guns[0].muzzles.Clear();
        guns[0].muzzles.AddRange(muzzles);
    }

    public void SetTarget(Transform? newTarget) => target = newTarget;

    public void SetLayerMask(int mask) => layerMask = mask;

    public void SetRangeIndicator(SceneObject indicator)
    {
        rangeIndicator = indicator;
        SetRangeDraw(drawRangeIndicator);
    }

    // ---- targets and markers ---------------------------------------------------------------------------------------

    public void TargetChanged(Transform? newTarget)
    {
        target = newTarget;
        bool exists = newTarget.IsAlive();
        canShoot = exists;
        if (drawTargetIndicator && targetIndicator is not null && targetIndicator.Exists) SetTargetDraw(exists);
    }

    public void SetTargetDraw(bool value)
    {
        if (!drawTargetIndicator || targetIndicator is null || !targetIndicator.Exists) return;
        targetIndicator.SetActive(value);
        Transform t = targetIndicator.Transform;
        if (value && target.IsAlive())
        {
            t.SetParent(target, false);
            t.LocalPosition = new Vector3(0f, 0.006f, 0f);
            t.LocalRotation = Quaternion.Identity;
        }
        else
        {
            t.SetParent(null, true);
        }
    }

    /// <summary>Shows or hides the range ring (unparented, keeping its world placement), sized to the first gun's range.</summary>
    public void SetRangeDraw(bool value)
    {
        if (!drawRangeIndicator || rangeIndicator is null || !rangeIndicator.Exists) return;
        rangeIndicator.SetActive(value);
        Transform t = rangeIndicator.Transform;
        t.SetParent(null, true);
        if (value && guns.Count > 0)
        {
            float d = 2f * guns[0].range;
            t.LocalScale = new Vector3(d, t.LocalScale.Y, d);
        }
    }

    // ---- firing ----------------------------------------------------------------------------------------------------

    public void Fire()
    {
        if (canShoot) Fire_Internal(0);
    }

    public void Fire(int muzzleIndex)
    {
        if (canShoot) Fire_Internal(muzzleIndex);
    }

    public void Fire_Internal(int muzzleIndex)
    {
        OnFireEvent.Raise();
        ShootWithNewValues(muzzleIndex);
    }

    public void ShootWithNewValues(int muzzleIndex) =>
        Launch(muzzleIndex, projectileType, layerMask, speed, height, hitRadius);

    /// <summary>The same shot, but the projectile keeps its template's own flight values.</summary>
    public void ShootWithPrefabValues(int muzzleIndex) => Launch(muzzleIndex, ProjectileType.Straight, 0, 0f, 0f, 0f);

    /// <summary>Gun i's first muzzle when gun i exists; otherwise the first gun's muzzle i modulo its count.</summary>
    public Transform? MuzzleFor(int index)
    {
        if (index >= 0 && index < guns.Count)
        {
            Gun g = guns[index];
            if (g is not null && g.muzzles.Count > 0) return g.muzzles[0];
        }
        if (guns.Count == 0 || guns[0] is null) return null;
        List<Transform> m = guns[0].muzzles;
        if (m.Count == 0) return null;
        int i = index % m.Count;
        if (i < 0) i += m.Count;
        return m[i];
    }

    private void Launch(int muzzleIndex, ProjectileType type, int mask, float s, float h, float r)
    {
        if (!target.IsAlive()) return;
        Transform? muzzle = MuzzleFor(muzzleIndex);
        if (!muzzle.IsAlive()) return;
        Vector3 start = muzzle.Position;
        Vector3 t = target.Position;
        float y = projectileType == ProjectileType.Parabolic ? t.Y : start.Y;
        var shot = new Shot
        {
            Start = start,
            Params = new ProjectileParams
            {
                targetPos = new Vector3(t.X, y, t.Z),
                onMoveEnd = _onMoveEnd,
                onHit = _onHit,
                projectileType = type,
                layerMask = mask,
                speed = s,
                height = h,
                hitRadius = r,
            },
        };
        _projectiles!.Request(projectileAN, shot);
    }

    private void LaunchProjectile(SceneObject obj, Shot shot)
    {
        obj.SetActive(true);
        obj.Transform.Position = shot.Start;
        ProjectileController? projectile = obj.GetComponent<ProjectileController>();
        if (projectile is null) return;
        projectile.Shoot(shot.Params);
        CheckParabolicTargeting(projectile);
    }

    /// <summary>A parabolic shot gets a landing marker the size of its impact, hidden when its flight ends.</summary>
    public void CheckParabolicTargeting(ProjectileController projectile)
    {
        if (projectile.ResolvedType != ProjectileType.Parabolic) return;
        _markers!.Request(parabolicTargetAN, projectile);
    }

    private void PlaceMarker(SceneObject marker, ProjectileController projectile)
    {
        if (!projectile.Exists || !projectile.active) return;
        marker.SetActive(false);
        Transform t = marker.Transform;
        t.Position = projectile.currentParams.targetPos;
        marker.SetActive(true);
        float d = 2f * projectile.currentParams.hitRadius;
        t.LocalScale = new Vector3(d, t.LocalScale.Y, d);
        projectile.SetLandingMarker(marker);
    }

    // ---- projectile reports ----------------------------------------------------------------------------------------

    public void OnMoveEnd(Vector3 point, Vector3 normal)
    {
        OnMoveEndEvent.Raise(point, normal);
        _hitEffects!.Request(projectileHitVfxAN, point);
    }

    private static void PlaceHitEffect(SceneObject effect, Vector3 point)
    {
        effect.Transform.Position = point;
        effect.SetActive(true);
    }

    public void OnHit(ProjectileParams p, Vector3 point, Vector3 normal, SceneObject hit)
    {
        OnHitEvent.Raise(point, normal, hit);
        if (!hit.Exists) return;
        BaseCharacter? character = hit.GetComponent<BaseCharacter>();
        if (character is not null)
        {
            character.TakeDamage(DamageFor(p, point, hit.Transform.Position));
            return;
        }
        IShotTarget? other = hit.GetComponent<IShotTarget>();
        other?.TakeDamage();
    }

    /// <summary>The first gun's damage; for parabolic shots falling linearly to <see cref="parabolicMinDamage"/> × it at
    /// the edge of the impact radius, truncated.</summary>
    public int DamageFor(ProjectileParams p, Vector3 point, Vector3 victim)
    {
        int damage = GetDamage();
        if (p.projectileType != ProjectileType.Parabolic) return damage;
        float d = damage;
        float t = p.hitRadius > 0f ? Math.Clamp(Vector3.Distance(victim, point) / p.hitRadius, 0f, 1f) : 1f;
        return (int)(d + (d * parabolicMinDamage - d) * t);
    }

    // ---- auto fire -------------------------------------------------------------------------------------------------

    public void SwitchAutoFire()
    {
        if (autoFireCoroutine is not null)
        {
            StopRoutine(autoFireCoroutine);
            autoFireCoroutine = null;
        }
        if (isAutoFireActive)
        {
            isAutoFireActive = false;
        }
        else
        {
            isAutoFireActive = true;
            autoFireCoroutine = StartAutoFire();
        }
    }

    public void SetAutoFire(bool value)
    {
        if (value && target.IsAlive())
        {
            if (isAutoFireActive && autoFireCoroutine is not null) return;
            isAutoFireActive = true;
            autoFireCoroutine = StartAutoFire();
            return;
        }
        if (autoFireCoroutine is not null) StopRoutine(autoFireCoroutine);
        autoFireCoroutine = null;
        isAutoFireActive = false;
    }

    // The fire loop and its routine are kept and restarted, so a target found again starts firing without allocating.
    private AutoFireLoop? _autoFireLoop;
    private Routine? _lastAutoFire;

    private Routine? StartAutoFire()
    {
        _autoFireLoop ??= new AutoFireLoop(this);
        _lastAutoFire = this.RestartRoutine(_lastAutoFire, _autoFireLoop);
        return _lastAutoFire;
    }

    /// <summary>Fires the current muzzle and turns to the next one of the first gun.</summary>
    private void FireAndTurnMuzzle()
    {
        Fire_Internal(currentMuzzleIndex);
        int count = guns.Count > 0 ? guns[0].muzzles.Count : 0;
        currentMuzzleIndex = count > 1 ? (currentMuzzleIndex + 1) % count : 0;
    }

    /// <summary>The kept fire loop, <c>while (auto fire is on) { fire and turn the muzzle; wait one fire delay }</c>, then
    /// the container's routine is cleared; a resettable routine body, one pass of the loop per step.</summary>
    private sealed class AutoFireLoop(GunContainer owner) : IEnumerator
    {
        private bool _ended;

        public object? Current { get; private set; }

        public void Reset()
        {
            _ended = false;
            Current = null;
        }

        public bool MoveNext()
        {
            Current = null;
            if (_ended) return false;
            if (owner.isAutoFireActive)
            {
                owner.FireAndTurnMuzzle();
                Current = owner.FireWait();
                return true;
            }
            _ended = true;
            owner.autoFireCoroutine = null;
            return false;
        }
    }

    public IEnumerator WaitForNextShot()
    {
        yield return FireWait();
        canShoot = true;
    }

    /// <summary>The wait of one fire delay, from the shared cache when it has that duration, else kept per container.</summary>
    private Wait FireWait()
    {
        float delay = fireDelay;
        if (_fireWaitFor == delay && _fireWait is not null) return _fireWait;
        _fireWaitFor = delay;
        _fireWait = YieldCache.WaitForSeconds(delay);
        return _fireWait;
    }
}
