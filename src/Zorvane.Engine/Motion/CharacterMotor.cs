using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// A kinematic character that walks on flat floors: a vertical capsule moved by input, sliding along the static
/// (non-trigger) colliders in its way. It uses the object's <see cref="CapsuleCollider"/> (one is added, 0.5 radius,
/// 2 high, standing on the object's position, when the object has none), so triggers see the character.
/// </summary>
/// <remarks>
/// Input is a direction in the horizontal plane, clamped to length 1 and scaled by <see cref="MaxSpeed"/>. With no
/// camera rotation (a zero quaternion, or no yaw given) x is world right and z world forward; with a camera rotation,
/// only its yaw turns the input. The inputs given with <see cref="SetInputs"/> are applied in every physics step until
/// new ones are given; <see cref="Move(Vector3, float)"/> moves at once.
/// Characters (motors and path agents) pass through each other; the capsule blocks against every other non-trigger
/// collider on <see cref="CollisionMask"/> that its layer collides with. Surfaces facing up count as ground, not as
/// walls. With <see cref="UseGravity"/> the motor falls and snaps onto the ground below its feet within
/// <see cref="GroundSnapDistance"/>: colliders, or the plane at <see cref="FloorHeight"/> when that is set.
/// </remarks>
public sealed class CharacterMotor : Component, IPhysicsMover
{
    private readonly List<ColliderEntry> _scratch = new(64);
    private CapsuleCollider? _capsule;
    private Vector3 _input;
    private Quaternion _cameraRotation;
    private float _verticalSpeed;

    /// <summary>Speed in units per second at full input.</summary>
    public float MaxSpeed { get; set; } = 5f;

    /// <summary>Turn the object toward the direction of the input while moving.</summary>
    public bool OrientTowardMotion { get; set; } = true;

    /// <summary>Degrees per second when turning toward motion; 0 or less turns at once.</summary>
    public float TurnSpeed { get; set; } = 720f;

    /// <summary>When off, the capsule moves through everything (triggers still see it).</summary>
    public bool CollisionsEnabled { get; set; } = true;

    public int CollisionMask { get; set; } = Layers.Everything;

    public bool UseGravity { get; set; } = true;

    /// <summary>Height of an endless floor plane; null for colliders only.</summary>
    public float? FloorHeight { get; set; } = 0f;

    public float GroundSnapDistance { get; set; } = 0.3f;

    /// <summary>Velocity of the last move (displacement / time).</summary>
    public Vector3 Velocity { get; private set; }

    public bool IsGrounded { get; private set; }

    /// <summary>The stored input direction (x right, z forward), before clamping.</summary>
    public Vector3 Input => _input;

    public CapsuleCollider Capsule => _capsule ??= FindOrAddCapsule();

    /// <summary>
    /// Sets the inputs applied in every physics step: forward and right axes and the camera rotation whose yaw makes
    /// them camera-relative (a zero quaternion means world axes).
    /// </summary>
    public void SetInputs(float forward, float right, Quaternion cameraRotation = default)
    {
        _input = new Vector3(Finite(right), 0f, Finite(forward));
        _cameraRotation = cameraRotation;
    }

    public void ClearInputs() => SetInputs(0f, 0f);

    /// <summary>Moves now by <paramref name="input"/> (world axes, clamped to length 1) × <see cref="MaxSpeed"/> × <paramref name="dt"/>.</summary>
    public void Move(Vector3 input, float dt) => MoveNow(Clamp(new Vector3(Finite(input.X), 0f, Finite(input.Z))), dt);

    /// <summary>Moves now with input relative to a camera yaw in degrees (positive turns forward toward +X).</summary>
    public void Move(Vector3 input, float dt, float cameraYawDegrees)
    {
        Vector3 local = new(Finite(input.X), 0f, Finite(input.Z));
        MoveNow(Clamp(Vector3.Transform(local, MathX.Euler(new Vector3(0f, Finite(cameraYawDegrees), 0f)))), dt);
    }

    /// <summary>Places the character at once (no sweep), stopping its fall.</summary>
    public void SetPosition(Vector3 position)
    {
        Transform.Position = position;
        _verticalSpeed = 0f;
        Velocity = Vector3.Zero;
        SyncCapsule();
    }

    public void SetRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        SyncCapsule();
    }

    protected internal override void OnCreate() => _capsule = FindOrAddCapsule();

    protected internal override void OnEnable() => World?.System<PhysicsWorld>().AddMover(this);

    protected internal override void OnDisable() => World?.TryGetSystem<PhysicsWorld>()?.RemoveMover(this);

    void IPhysicsMover.PhysicsMove(float dt)
    {
        if (!IsActiveAndEnabled) return;
        MoveNow(Clamp(InputToWorld()), dt);
    }

    private Vector3 InputToWorld()
    {
        Quaternion q = _cameraRotation;
        if (q.X == 0f && q.Y == 0f && q.Z == 0f && q.W == 0f) return _input;
        Vector3 f = Vector3.Transform(Vector3.UnitZ, Quaternion.Normalize(q));
        f.Y = 0f;
        if (f.LengthSquared() < 1e-8f) return _input;
        float yaw = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        return Vector3.Transform(_input, MathX.Euler(new Vector3(0f, yaw, 0f)));
    }

    private static Vector3 Clamp(Vector3 v)
    {
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private CapsuleCollider FindOrAddCapsule()
    {
        CapsuleCollider? c = SceneObject.GetComponent<CapsuleCollider>();
        if (c is not null) return c;
        c = SceneObject.AddComponent<CapsuleCollider>();
        c.Center = new Vector3(0f, 1f, 0f);
        return c;
    }

    private void SyncCapsule()
    {
        CapsuleCollider c = Capsule;
        if (!c.IsRegistered) return;
        c.Entry!.IsCharacter = true;
        c.Entry.Physics.Refresh(c.Entry);
    }

    private void MoveNow(Vector3 direction, float dt)
    {
        if (World is null || dt <= 0f || !float.IsFinite(dt)) return;
        PhysicsWorld physics = World.System<PhysicsWorld>();
        CapsuleCollider cap = Capsule;
        ColliderEntry? self = cap.IsRegistered ? cap.Entry : null;
        if (self is not null) self.IsCharacter = true;

        Transform t = Transform;
        Vector3 start = t.Position;
        WorldShape shape = cap.ComputeWorldShape();
        Vector3 shapeOffset = shape.Center - start; // capsule centre relative to the position
        float halfHeight = Vector3.Distance(shape.A, shape.B) * 0.5f + shape.Radius;

        Vector3 pos = start;
        Vector3 delta = direction * (MathF.Max(0f, MaxSpeed) * dt);
        if (!CollisionsEnabled || self is null)
        {
            pos += delta;
        }
        else
        {
            float stepLength = MathF.Max(0.05f, shape.Radius * 0.5f);
            int steps = Math.Max(1, (int)MathF.Ceiling(delta.Length() / stepLength));
            Vector3 step = delta / steps;
            for (int i = 0; i < steps; i++)
            {
                pos += step;
                pos = Depenetrate(physics, self, shape, pos - start, pos);
            }
        }

        IsGrounded = false;
        if (UseGravity)
        {
            _verticalSpeed += physics.Gravity.Y * dt;
            float fall = _verticalSpeed * dt;
            float feet = pos.Y + shapeOffset.Y - halfHeight;
            float? ground = GroundBelow(physics, self, pos + shapeOffset, halfHeight + GroundSnapDistance + MathF.Max(0f, -fall), feet);
            if (ground is { } g && feet + fall <= g + GroundSnapDistance && _verticalSpeed <= 0.001f)
            {
                pos.Y += g - feet;
                _verticalSpeed = 0f;
                IsGrounded = true;
            }
            else
            {
                pos.Y += fall;
            }
        }

        t.Position = pos;
        Velocity = (pos - start) / dt;
        if (OrientTowardMotion)
        {
            Vector3 flat = new(direction.X, 0f, direction.Z);
            if (flat.LengthSquared() > 1e-8f) TurnToward(flat, dt);
        }
        SyncCapsule();
    }

    private void TurnToward(Vector3 flat, float dt)
    {
        Quaternion goal = MathX.LookRotation(flat, Vector3.UnitY);
        Transform t = Transform;
        if (TurnSpeed <= 0f)
        {
            t.Rotation = goal;
            return;
        }
        Quaternion current = t.Rotation;
        float angle = MathX.Angle(Vector3.Transform(Vector3.UnitZ, current), flat);
        float stepDeg = TurnSpeed * dt;
        t.Rotation = angle <= stepDeg || angle < 1e-3f ? goal : Quaternion.Slerp(current, goal, stepDeg / angle);
    }

    private bool Blocks(PhysicsWorld physics, ColliderEntry self, ColliderEntry o)
    {
        if (ReferenceEquals(o, self) || o.IsTrigger || o.IsCharacter) return false;
        if ((CollisionMask & (1 << o.Layer)) == 0) return false;
        return physics.Pairable(self, o);
    }

    /// <summary>Pushes the capsule at <paramref name="pos"/> horizontally out of the walls it overlaps.</summary>
    private Vector3 Depenetrate(PhysicsWorld physics, ColliderEntry self, WorldShape shape, Vector3 offset, Vector3 pos)
    {
        shape.A += offset;
        shape.B += offset;
        shape.Center += offset;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            shape.GetAabb(out Vector3 min, out Vector3 max);
            physics.GatherBlocking(min, max, _scratch);
            bool pushed = false;
            for (int i = 0; i < _scratch.Count; i++)
            {
                ColliderEntry o = _scratch[i];
                if (!Blocks(physics, self, o)) continue;
                if (!ShapeMath.Penetration(shape, o.Shape, 0f, out Vector3 n, out float depth, out _) || depth <= 1e-4f) continue;
                if (n.Y > 0.7f || n.Y < -0.7f) continue; // ground under the feet or a ceiling: not a wall
                var nh = new Vector3(n.X, 0f, n.Z);
                float len = nh.Length();
                if (len < 1e-4f) continue;
                Vector3 push = nh / len * MathF.Min(depth / len, depth * 2f);
                pos += push;
                shape.A += push;
                shape.B += push;
                shape.Center += push;
                pushed = true;
            }
            if (!pushed) break;
        }
        _scratch.Clear();
        return pos;
    }

    /// <summary>The height of the ground under the capsule centre within <paramref name="reach"/>, or null.</summary>
    private float? GroundBelow(PhysicsWorld physics, ColliderEntry? self, Vector3 center, float reach, float feet)
    {
        float? best = FloorHeight is { } floor && floor <= feet + 0.05f ? floor : null;
        if (!CollisionsEnabled || self is null) return best;
        Vector3 min = center - new Vector3(0.01f, reach, 0.01f), max = center + new Vector3(0.01f, 0f, 0.01f);
        physics.GatherBlocking(min, max, _scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            ColliderEntry o = _scratch[i];
            if (!Blocks(physics, self, o)) continue;
            if (!ShapeMath.Ray(o.Shape, center, -Vector3.UnitY, reach, out float tHit, out Vector3 n) || n.Y < 0.7f) continue;
            float y = center.Y - tHit;
            if (y <= feet + 0.05f && (best is null || y > best)) best = y;
        }
        _scratch.Clear();
        return best;
    }
}
