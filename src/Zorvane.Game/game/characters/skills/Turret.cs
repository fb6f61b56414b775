using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>
/// A deployed turret: its own health, aim and guns. It comes from the pool inactive, is placed, activated and
/// initialised by the turret skill; from the end of its appearing animation (<see cref="BornAnimDone"/>) it follows its
/// aim's target changes: with a target it snaps its sweeping head (<see cref="rotationObject"/>) back to rest and fires,
/// without one the head sweeps 120° back and forth. It is put away by <see cref="DisableGO"/>, after
/// <see cref="lifeTime"/> seconds when that is above 0.
/// </summary>
/// <remarks>
/// Delayed invocations outlive deactivation, so <see cref="Initialize"/> first cancels a <see cref="DisableGO"/> still
/// pending from the turret's previous life; otherwise a reused turret would be put away early.
/// </remarks>
public sealed class Turret : Component
{
    public AutoTargeting? autoTargeting;
    public GunContainer? gunContainer;
    public QXB_Health? health;
    public Transform? rotationObject;
    public int targetLayer;
    public List<string> targetTags = new();
    public int damage;
    public float fireRate;
    public float range;
    public int maxHealth;
    public float lifeTime;
    public Tween rotateTween;

    private Action<Transform?>? _onTargetChanged;

    public void Initialize(int targetLayer, List<string> targetTags, int damage, float fireRate, float range, int maxHealth, float lifeTime)
    {
        CancelInvoke(nameof(DisableGO));
        this.targetTags = targetTags;
        this.targetLayer = targetLayer;
        this.damage = damage;
        this.fireRate = fireRate;
        this.maxHealth = maxHealth;
        this.lifeTime = lifeTime;
        if (EngineObject.Alive(health))
        {
            health.Max = maxHealth;
            health.ResetValues();
        }
        if (EngineObject.Alive(autoTargeting))
        {
            autoTargeting.searchLayers = targetLayer;
            autoTargeting.targetTags = targetTags;
        }
        if (EngineObject.Alive(gunContainer))
        {
            // The range ring is left in the world where the last life showed it: bring it back under this turret
            // before the guns' set-up shows it here.
            if (gunContainer.rangeIndicator is { Exists: true } ring)
            {
                ring.Transform.SetParent(Transform, false);
                ring.Transform.LocalPosition = new Vector3(0f, ring.Transform.LocalPosition.Y, 0f);
            }
            gunContainer.AssignDefaultGuns();
            gunContainer.SetRange(range);
            gunContainer.SetDamage(damage);
            gunContainer.SetFireRate(fireRate);
            gunContainer.layerMask = targetLayer;
            gunContainer.SetRangeDraw(gunContainer.drawRangeIndicator);
        }
        if (EngineObject.Alive(autoTargeting)) autoTargeting.range = range;
        if (lifeTime > 0f) Invoke(nameof(DisableGO), lifeTime);
    }

    /// <summary>Starts the aim's search.</summary>
    public void StartLogic() => autoTargeting?.EnableTargeting();

    /// <summary>The appearing animation has ended: follow the aim's target changes (exactly one subscription), starting
    /// with none.</summary>
    public void BornAnimDone()
    {
        _onTargetChanged ??= TargetChanged;
        if (EngineObject.Alive(autoTargeting))
        {
            autoTargeting.targetChanged.RemoveListener(_onTargetChanged);
            autoTargeting.targetChanged.AddListener(_onTargetChanged);
        }
        TargetChanged(null);
    }

    /// <summary>Fires while there is a target; with one the head snaps to rest, without one it sweeps.</summary>
    public void TargetChanged(Transform? target)
    {
        bool exists = target.IsAlive();
        if (EngineObject.Alive(gunContainer)) gunContainer.SetAutoFire(exists);
        if (rotationObject is not { } head || !head.IsAlive()) return;
        if (exists)
        {
            head.TweenLocalRotate(Vector3.Zero, 0.1f);
            if (rotateTween.IsActive) rotateTween.Pause();
            return;
        }
        if (rotateTween.IsActive) rotateTween.Kill();
        rotateTween = head.TweenLocalRotate(head.LocalEulerAngles + new Vector3(0f, 120f, 0f), 2f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Stops aiming and firing and puts the turret away (back to the pool).</summary>
    public void DisableGO()
    {
        if (EngineObject.Alive(autoTargeting)) autoTargeting.DisableTargeting();
        if (EngineObject.Alive(gunContainer))
        {
            gunContainer.SetAutoFire(false);
            if (gunContainer.drawRangeIndicator) gunContainer.SetRangeDraw(false);
        }
        if (rotateTween.IsActive) rotateTween.Kill();
        SceneObject.SetActive(false);
    }
}

/// <summary>
/// Raises <see cref="body"/> from <see cref="depth"/> metres below its rest place to rest over
/// <see cref="seconds"/> each time the object is enabled, then raises <see cref="onRisen"/> (a pooled object's
/// appearing animation). Per frame it only moves one transform.
/// </summary>
public sealed class RiseOnEnable : Component
{
    public Transform? body;
    public float depth = 0.8f;
    public float seconds = 0.3f;
    public SceneEvent onRisen = new();

    private float _t = -1f;

    protected override void OnEnable()
    {
        _t = 0f;
        Place(0f);
    }

    protected override void OnUpdate()
    {
        if (_t < 0f) return;
        _t += World!.Time.DeltaTime;
        if (_t < seconds)
        {
            Place(_t / seconds);
            return;
        }
        _t = -1f;
        Place(1f);
        onRisen.Raise();
    }

    private void Place(float k)
    {
        if (body is not { } b || !b.IsAlive()) return;
        Vector3 p = b.LocalPosition;
        b.LocalPosition = new Vector3(p.X, -depth * (1f - k), p.Z);
    }
}
