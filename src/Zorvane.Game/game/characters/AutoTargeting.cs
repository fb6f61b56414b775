using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>
/// Aim of a hero or a turret: every <see cref="checkInterval"/> seconds it picks the nearest tagged collider's object
/// within <see cref="range"/> that the muzzle can see, announces every change of target, and each frame turns an object
/// toward the target about the vertical axis (or back to <see cref="defaultRotation"/>). It never shoots by itself.
/// </summary>
/// <remarks>
/// Searches reuse their buffers, so a search allocates nothing in steady state. A destroyed target counts as none.
/// The object turned is <see cref="rotateThisObject"/> or, when that is empty, this component's own transform, both by the
/// per-frame turning and by <see cref="DisableTargeting"/>.
/// </remarks>
public sealed class AutoTargeting : Component
{
    public Animator? animator;
    public string shootKey = "Shooting";
    public bool shootKeyBool = true;
    public Vector3 targetingOffset = new(0f, 0.2f, 0f);
    public List<string> targetTags = new();
    public int searchLayers;
    public int obstacleLayers;
    public Transform? muzzle;
    public float checkInterval = 0.5f;
    public bool rotate = true;
    public float rotationSpeed = 10f;
    public Transform? rotateThisObject;
    public float rotationOffset;
    public bool rotateToDefaultIfNoTarget = true;
    public Vector3 defaultRotation;
    public float range = 10f;
    public Transform? _currentTarget;
    public SceneEvent<Transform?> targetChanged = new();
    public bool canTarget = true;
    public bool active = true;
    public float intervalTimer;

    private readonly List<Collider> _hits = new();
    private readonly List<Transform> _candidates = new();

    /// <summary>The held target; writing a different one (destroyed counts as none) announces it and drives the animator.</summary>
    public Transform? currentTarget
    {
        get => _currentTarget;
        set
        {
            Transform? now = _currentTarget.IsAlive() ? _currentTarget : null;
            Transform? next = value.IsAlive() ? value : null;
            if (ReferenceEquals(now, next))
            {
                _currentTarget = next;
                return;
            }
            _currentTarget = next;
            targetChanged.Raise(next);
            if (shootKeyBool) SetShootBool(next is not null);
            else FireShootTrigger();
        }
    }

    public void EnableTargeting() => active = true;

    /// <summary>Stops searching and turning, returns the turned object to its rest rotation, drops the target.</summary>
    public void DisableTargeting()
    {
        active = false;
        SetShootBool(false);
        if (rotate && rotateToDefaultIfNoTarget) TurnToRest(RotatedTransform, MathX.Euler(defaultRotation), 0.25f);
        currentTarget = null;
    }

    public void SetRange(float value) => range = value;

    public void SetLayerMask(int value) => searchLayers = value;

    public void SetShootPoint(Transform value) => muzzle = value;

    public void SetAnimator(Animator value) => animator = value;

    public void SetAnimaPos(Transform value) => rotateThisObject = value;

    /// <summary>Takes a copy of the tags, so later edits of the caller's list (a configuration asset's) do not reach here.</summary>
    public void SetTags(List<string> value)
    {
        targetTags = new List<string>(value);
    }

    public void SetTarget(Transform? value) => currentTarget = value;

    public Transform? GetCurrentTarget() => currentTarget;

    private Transform RotatedTransform => rotateThisObject.IsAlive() ? rotateThisObject : Transform;

    // ---- per frame -------------------------------------------------------------------------------------------------

    /// <summary>Room for a wave's worth of hits now, so the first searches of a fight allocate nothing.</summary>
    protected override void OnCreate()
    {
        _hits.EnsureCapacity(32);
        _candidates.EnsureCapacity(32);
    }

    protected override void OnUpdate()
    {
        if (!active) return;
        if (canTarget)
        {
            Search();
            canTarget = false;
        }
        else
        {
            intervalTimer += World!.Time.DeltaTime;
            if (intervalTimer >= checkInterval)
            {
                intervalTimer = 0f;
                canTarget = true;
            }
        }
        if (rotate) TurnStep(World!.Time.DeltaTime);
    }

    /// <summary>Nearest tagged, visible candidate; ties go to the one physics returned first.</summary>
    public void Search()
    {
        Vector3 p = Transform.Position;
        _hits.Clear();
        _candidates.Clear();
        Physics.OverlapSphere(p, range, _hits, searchLayers);
        for (int i = 0; i < _hits.Count; i++)
        {
            SceneObject owner = _hits[i].SceneObject;
            if (!HasTargetTag(owner.Tag)) continue;
            Transform t = owner.Transform;
            if (!_candidates.Contains(t)) _candidates.Add(t);
        }

        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        Vector3 from = muzzle.IsAlive() ? muzzle.Position : p;
        for (int i = 0; i < _candidates.Count; i++)
        {
            Transform c = _candidates[i];
            float d = Vector3.DistanceSquared(p, c.Position);
            if (!(d < bestDistance)) continue;
            if (Physics.Linecast(from, c.Position + targetingOffset, obstacleLayers)) continue;
            best = c;
            bestDistance = d;
        }
        _hits.Clear();
        _candidates.Clear();
        currentTarget = best;
    }

    private bool HasTargetTag(string tag)
    {
        for (int i = 0; i < targetTags.Count; i++)
        {
            if (targetTags[i] == tag) return true;
        }
        return false;
    }

    /// <summary>Yaw toward the target (pitch and roll kept), or back to the rest rotation without one.</summary>
    private void TurnStep(float dt)
    {
        Transform r = RotatedTransform;
        Quaternion goal;
        Transform? target = _currentTarget.IsAlive() ? _currentTarget : null;
        if (target is not null)
        {
            Vector3 dir = target.Position - r.Position;
            dir = dir.Length() > 1e-5f ? Vector3.Normalize(dir) : Vector3.Zero;
            Quaternion look = dir == Vector3.Zero ? Quaternion.Identity : MathX.LookRotation(dir, Vector3.UnitY);
            Quaternion parent = r.Parent is { } pt ? pt.Rotation : Quaternion.Identity;
            Quaternion local = Quaternion.Inverse(parent) * look;
            Vector3 current = r.LocalEulerAngles;
            float yaw = MathX.ToEuler(local).Y + rotationOffset;
            goal = MathX.Euler(MathX.Repeat360(current.X), MathX.Repeat360(yaw), MathX.Repeat360(current.Z));
        }
        else if (rotateToDefaultIfNoTarget)
        {
            goal = MathX.Euler(defaultRotation);
        }
        else
        {
            return;
        }
        r.LocalRotation = MathX.Slerp(r.LocalRotation, goal, dt * rotationSpeed);
    }

    // ---- seams to the animation and tween facilities ---------------------------------------------------------------

    private void TurnToRest(Transform r, Quaternion rest, float duration)
    {
        r.TweenLocalRotate(rest, duration);
    }

    private void SetShootBool(bool value)
    {
        if (animator is not null && animator.Exists) animator.SetBool(shootKey, value);
    }

    private void FireShootTrigger()
    {
        if (animator is not null && animator.Exists) animator.SetTrigger(shootKey);
    }
}
