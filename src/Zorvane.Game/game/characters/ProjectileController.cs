using System.Numerics;
using Zorvane.Engine;
using Zorvane.Game.Core;

namespace Zorvane.Game.Characters;

/// <summary>End-of-flight report: where the flight ended and the surface normal there.</summary>
public delegate void ProjectileMoveEnd(Vector3 point, Vector3 normal);

/// <summary>Hit report, once per object hit.</summary>
public delegate void ProjectileHit(ProjectileParams p, Vector3 point, Vector3 normal, SceneObject hit);

/// <summary>The values of one flight, copied on every hand-over.</summary>
[Serializable]
public struct ProjectileParams
{
    public Vector3 targetPos;
    public ProjectileMoveEnd? onMoveEnd;
    public ProjectileHit? onHit;
    public ProjectileType projectileType;
    public int layerMask;
    /// <summary>Straight: units per second. Parabolic: tenths of the flight per second (the flight takes 10 / speed s).</summary>
    public float speed;
    public float height;
    public float hitRadius;
}

/// <summary>A flight path.</summary>
public interface IProjectileMovement
{
    void Init(Vector3 start, Vector3 target, float speed, float height);

    Vector3 GetNextPosition(float deltaTime);

    Quaternion GetRotation(Vector3 currentPos, Vector3 lastPos);

    bool HasReachedTarget();
}

/// <summary>Constant speed along the line toward the aim point, and on past it.</summary>
public sealed class StraightMovement : IProjectileMovement
{
    public Vector3 direction;
    public Vector3 current;
    public float speed;

    public void Init(Vector3 start, Vector3 target, float speed, float height)
    {
        Vector3 d = target - start;
        direction = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        current = start;
        this.speed = speed;
    }

    public Vector3 GetNextPosition(float deltaTime)
    {
        current += direction * speed * deltaTime;
        return current;
    }

    public Quaternion GetRotation(Vector3 currentPos, Vector3 lastPos) => ProjectileFacing.Along(currentPos, lastPos);

    public bool HasReachedTarget() => false;
}

/// <summary>An arc to the aim point in 10 / speed seconds, peaking at <see cref="height"/> above the line half way.</summary>
public sealed class ParabolicMovement : IProjectileMovement
{
    public Vector3 start;
    public Vector3 target;
    public float progress;
    public float speed;
    public float height;

    public void Init(Vector3 start, Vector3 target, float speed, float height)
    {
        this.start = start;
        this.target = target;
        this.speed = speed;
        this.height = height;
        progress = 0f;
    }

    public Vector3 GetNextPosition(float deltaTime)
    {
        progress = Math.Clamp(progress + speed * deltaTime * 0.1f, 0f, 1f);
        Vector3 p = start + (target - start) * progress;
        p.Y += 4f * height * progress * (1f - progress);
        return p;
    }

    public Quaternion GetRotation(Vector3 currentPos, Vector3 lastPos) => ProjectileFacing.Along(currentPos, lastPos);

    public bool HasReachedTarget() => progress >= 1f;
}

internal static class ProjectileFacing
{
    public static Quaternion Along(Vector3 currentPos, Vector3 lastPos)
    {
        Vector3 d = currentPos - lastPos;
        d = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        return d.LengthSquared() > 0.01f ? MathX.LookRotation(d, Vector3.UnitY) : Quaternion.Identity;
    }
}

/// <summary>
/// A pooled projectile: flies from where the launcher placed it toward an aim point, reports the end of its flight and
/// each object hit through the launcher's callbacks, then deactivates itself (back to the pool). A straight shot hits the
/// first collider its path crosses; a parabolic one lands after a fixed time and hits every object within a radius.
/// </summary>
/// <remarks>
/// The two path objects are made once per projectile and re-initialised on every launch, so a shot allocates nothing.
/// A landing marker handed over by the launcher (<see cref="SetLandingMarker"/>) is hidden with the end-of-flight report,
/// and also when the flight is put away without one, so an expired shot leaves no marker behind.
/// </remarks>
public sealed class ProjectileController : Component
{
    public bool showHitRadius = true;
    public ProjectileParams projectileParams = new() { speed = 10f, height = 1f, hitRadius = 1f };
    public float raycastDistance = 0.1f;
    public float maxLifetime = 10f;
    public bool rotateToDirection = true;
    public ProjectileParams currentParams;
    public IProjectileMovement? movement;
    public Vector3 startPos;
    public Vector3 lastPos;
    public float lifetime;
    public bool active;
    public bool impactHandled;

    private readonly StraightMovement _straight = new();
    private readonly ParabolicMovement _parabolic = new();
    private readonly List<Collider> _overlaps = new();
    private readonly List<SceneObject> _reported = new();
    private SceneObject? _landingMarker;

    /// <summary>Launches from the current position with <paramref name="p"/>; zero values take the template's own.</summary>
    public void Shoot(ProjectileParams p)
    {
        currentParams = p;
        startPos = lastPos = Transform.Position;
        impactHandled = false;
        lifetime = 0f;
        if (currentParams.speed == 0f) currentParams.speed = projectileParams.speed;
        if (currentParams.height == 0f) currentParams.height = projectileParams.height;
        if (currentParams.hitRadius == 0f) currentParams.hitRadius = projectileParams.hitRadius;
        if (currentParams.layerMask == 0) currentParams.layerMask = projectileParams.layerMask;
        if (currentParams.projectileType == ProjectileType.Straight) currentParams.projectileType = projectileParams.projectileType;
        movement = currentParams.projectileType == ProjectileType.Parabolic ? _parabolic : _straight;
        movement.Init(startPos, currentParams.targetPos, currentParams.speed, currentParams.height);
        active = true;
    }

    /// <summary>The flight type after the template's defaults (valid after <see cref="Shoot"/>).</summary>
    public ProjectileType ResolvedType => currentParams.projectileType;

    /// <summary>A marker to hide when this flight ends.</summary>
    public void SetLandingMarker(SceneObject? marker) => _landingMarker = marker;

    public void Disable()
    {
        active = false;
        HideLandingMarker();
        SceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        ResetValues();
    }

    /// <summary>Puts the flight state away so a reused projectile starts clean.</summary>
    private void ResetValues()
    {
        active = false;
        HideLandingMarker();
    }

    protected override void OnUpdate()
    {
        if (!active || movement is null) return;
        float dt = World!.Time.DeltaTime;
        lifetime += dt;
        if (lifetime >= maxLifetime)
        {
            Disable();
            return;
        }
        Vector3 pos = movement.GetNextPosition(dt);
        Transform.Position = pos;
        if (rotateToDirection) Transform.Rotation = movement.GetRotation(pos, lastPos);
        CheckHit(pos);
        lastPos = pos;
    }

    private void CheckHit(Vector3 pos)
    {
        if (currentParams.projectileType == ProjectileType.Straight)
        {
            Vector3 moved = pos - lastPos;
            float distance = moved.Length();
            if (distance <= 1e-4f) return;
            if (Physics.Raycast(lastPos, moved / distance, out RaycastHit hit, distance + raycastDistance, currentParams.layerMask))
            {
                HitOne(hit.Point, hit.Normal, hit.Collider.SceneObject);
            }
        }
        else if (movement!.HasReachedTarget() && !impactHandled)
        {
            ImpactParabolic();
            impactHandled = true;
        }
    }

    private void HitOne(Vector3 point, Vector3 normal, SceneObject obj)
    {
        ReportMoveEnd(point, normal);
        currentParams.onHit?.Invoke(currentParams, point, normal, obj);
        Disable();
    }

    private void ImpactParabolic()
    {
        Vector3 p = Transform.Position;
        ReportMoveEnd(p, Vector3.UnitY);
        _overlaps.Clear();
        _reported.Clear();
        Physics.OverlapSphere(p, currentParams.hitRadius, _overlaps, currentParams.layerMask);
        ProjectileHit? onHit = currentParams.onHit;
        for (int i = 0; i < _overlaps.Count; i++)
        {
            SceneObject obj = _overlaps[i].SceneObject;
            if (_reported.Contains(obj)) continue;
            _reported.Add(obj);
            onHit?.Invoke(currentParams, p, Vector3.UnitY, obj);
        }
        _overlaps.Clear();
        _reported.Clear();
        Disable();
    }

    private void ReportMoveEnd(Vector3 point, Vector3 normal)
    {
        currentParams.onMoveEnd?.Invoke(point, normal);
        HideLandingMarker();
    }

    private void HideLandingMarker()
    {
        if (_landingMarker is not null && _landingMarker.Exists) _landingMarker.SetActive(false);
        _landingMarker = null;
    }
}
