using System.Numerics;

namespace Zorvane.Engine;

/// <summary>Axes a body may not move along or turn about. Writing <see cref="RigidBody.Constraints"/> replaces the whole set.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a force given to a body changes its velocity.</summary>
public enum ForceMode
{
    /// <summary>Continuous force (mass-dependent), integrated over the next physics step.</summary>
    Force,
    /// <summary>Continuous acceleration (mass-independent), integrated over the next physics step.</summary>
    Acceleration,
    /// <summary>Instant change of momentum.</summary>
    Impulse,
    /// <summary>Instant change of velocity.</summary>
    VelocityChange,
}

/// <summary>
/// A body for the colliders on its object and below. Kinematic bodies are moved only by code (through their
/// transform); dynamic bodies fall with gravity, take forces, are slowed by drag and are pushed out of
/// the non-trigger colliders they run into (no bounce; a little friction).
/// </summary>
/// <remarks>
/// Per physics step, for a dynamic body: velocity += (gravity if used + accumulated force / mass) × dt; velocity is
/// damped by 1 / (1 + drag × dt) (angular velocity likewise by angular drag); frozen axes are zeroed; the position and
/// rotation advance; then the body is pushed out of what it overlaps. Accumulated forces are cleared after each step.
/// Angular velocity is in radians per second about world axes.
/// </remarks>
public sealed class RigidBody : Component
{
    private const float Friction = 0.6f;

    private Vector3 _force;

    internal readonly List<ColliderEntry> Entries = new();

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>The frozen axes; every write replaces the whole set.</summary>
    public RigidBodyConstraints Constraints { get; set; }

    public Vector3 Position => Transform.Position;

    /// <summary>Force accumulated for the next step (for inspection).</summary>
    public Vector3 AccumulatedForce => _force;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        // Every body weighs one unit, so a force and an acceleration (an impulse and a velocity change) agree.
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                _force += force;
                break;
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
                if (!IsKinematic) Velocity = Constrain(Velocity + force, false);
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="center"/>. The distance is measured from the centre to
    /// the nearest point of the body's colliders (its position when it has none); beyond <paramref name="radius"/>
    /// nothing happens; within it the force falls off linearly, from <paramref name="power"/> at the centre to 0 at
    /// the radius (a radius of 0 or less: full power at any distance). The direction runs from the centre lowered by
    /// <paramref name="upwardsModifier"/> to the body's position, so a positive modifier lifts the body.
    /// No torque is applied.
    /// </summary>
    public void AddExplosionForce(float power, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        Vector3 position = Transform.Position;
        float distance = float.MaxValue;
        for (int i = 0; i < Entries.Count; i++)
        {
            ColliderEntry e = Entries[i];
            e.Shape = e.Collider.ComputeWorldShape();
            distance = MathF.Min(distance, ShapeMath.Distance(e.Shape, center, out _));
        }
        if (distance == float.MaxValue) distance = Vector3.Distance(position, center);
        float scale = 1f;
        if (radius > 0f)
        {
            if (distance > radius) return;
            scale = 1f - distance / radius;
        }
        Vector3 dir = MathX.Normalized(position - (center - Vector3.UnitY * upwardsModifier));
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        AddForce(dir * (power * scale), mode);
    }

    protected internal override void OnEnable()
    {
        World?.System<PhysicsWorld>().AddBody(this);
    }

    protected internal override void OnDisable()
    {
        World?.TryGetSystem<PhysicsWorld>()?.RemoveBody(this);
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        Transform t = Transform;
        if (IsKinematic)
        {
            _force = Vector3.Zero;
            return;
        }
        Vector3 v = Velocity;
        if (UseGravity) v += gravity * dt;
        v += _force * dt;
        v /= 1f + MathF.Max(0f, Drag) * dt;
        v = Constrain(v, false);
        Vector3 w = AngularVelocity;
        w /= 1f + MathF.Max(0f, AngularDrag) * dt;
        w = Constrain(w, true);
        _force = Vector3.Zero;
        Velocity = v;
        AngularVelocity = w;
        if (v != Vector3.Zero) t.Position += v * dt;
        if (w != Vector3.Zero)
        {
            var spin = new Quaternion(w.X, w.Y, w.Z, 0f);
            Quaternion r = t.Rotation;
            Quaternion dq = spin * r;
            t.Rotation = Quaternion.Normalize(new Quaternion(r.X + dq.X * 0.5f * dt, r.Y + dq.Y * 0.5f * dt, r.Z + dq.Z * 0.5f * dt, r.W + dq.W * 0.5f * dt));
        }
    }

    /// <summary>Moves the body out along <paramref name="normal"/> and drops the velocity going into the surface.</summary>
    internal void PushOut(Vector3 normal, float depth)
    {
        Vector3 push = Constrain(normal * depth, false);
        Transform.Position += push;
        Vector3 v = Velocity;
        float vn = Vector3.Dot(v, normal);
        if (vn < 0f)
        {
            v -= normal * vn;
            Vector3 tangent = v - normal * Vector3.Dot(v, normal);
            float tl = tangent.Length();
            if (tl > 1e-6f) v -= tangent * (MathF.Min(tl, -vn * Friction) / tl);
            Velocity = Constrain(v, false);
        }
    }

    private Vector3 Constrain(Vector3 v, bool rotation)
    {
        RigidBodyConstraints c = Constraints;
        if (c == RigidBodyConstraints.None) return v;
        if (rotation)
        {
            if ((c & RigidBodyConstraints.FreezeRotationX) != 0) v.X = 0f;
            if ((c & RigidBodyConstraints.FreezeRotationY) != 0) v.Y = 0f;
            if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) v.Z = 0f;
        }
        else
        {
            if ((c & RigidBodyConstraints.FreezePositionX) != 0) v.X = 0f;
            if ((c & RigidBodyConstraints.FreezePositionY) != 0) v.Y = 0f;
            if ((c & RigidBodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        }
        return v;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
