using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// Base of the physics shapes (<see cref="BoxCollider"/>, <see cref="SphereCollider"/>, <see cref="CapsuleCollider"/>).
/// A collider takes part in physics while it is enabled and its object is active in the hierarchy; it needs no body
/// (a collider without a <see cref="RigidBody"/> on its object or an ancestor is static). Its layer is its object's.
/// </summary>
/// <remarks>
/// Rules kept by <see cref="PhysicsWorld"/>:
/// - Trigger callbacks are generated between a trigger and any non-trigger collider every physics step, whatever moved
///   either of them; two triggers do not report each other. A collider enabled or spawned inside a trigger gets an
///   enter at the next step. Disabling, deactivating or destroying a collider ends its overlaps silently (no exit).
/// - Callbacks go to the enabled components of both colliders' objects and, when a collider's body sits on an
///   ancestor, to that ancestor's enabled components too.
/// - Colliders of one object, of one body, or of an object and its own descendants never report each other.
/// - Changing <see cref="IsTrigger"/> ends the collider's current overlaps silently; they begin anew at the next step.
/// </remarks>
public abstract partial class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;

    internal ColliderEntry? Entry;
    internal int Order;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>A trigger reports overlaps but blocks nothing and is skipped by queries unless they ask for triggers.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (IsRegistered) Entry!.Physics.OnTriggerFlagChanged(Entry);
        }
    }

    /// <summary>The object's layer.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The live body this collider moves with: on its object or the nearest ancestor; null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => IsRegistered ? Entry!.Body : SceneObject?.GetComponentInParent<RigidBody>();

    /// <summary>True while the collider takes part in physics (enabled, on an active object in a world).</summary>
    public bool IsRegistered => Entry is not null && Entry.Collider == this && Entry.Index >= 0;

    /// <summary>The world-space axis-aligned box around the shape, from its current placement.</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeWorldShape().GetAabb(out Vector3 min, out Vector3 max);
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The point of the solid shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => ShapeMath.ClosestPoint(ComputeWorldShape(), position);

    /// <summary>Casts a ray against this collider only (a ray starting inside does not hit it).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Vector3 dir = MathX.Normalized(direction);
        if (dir == Vector3.Zero) return false;
        if (!ShapeMath.Ray(ComputeWorldShape(), origin, dir, maxDistance, out float t, out Vector3 n)) return false;
        hit = new RaycastHit(origin + dir * t, n, t, this);
        return true;
    }

    internal abstract WorldShape ComputeWorldShape();

    /// <summary>Asks the physics world to re-read this collider's placement before its next use.</summary>
    protected void MarkShapeChanged()
    {
        if (IsRegistered) Entry!.Physics.MarkDirty(Entry!);
    }

    /// <summary>Re-reads the placement now (after moving the object by code, when a query in the same frame must see it).</summary>
    public void SyncTransform()
    {
        if (IsRegistered) Entry!.Physics.Refresh(Entry!);
    }

    protected internal override void OnCreate()
    {
        World? world = World;
        if (world is not null) Order = world.System<PhysicsWorld>().NextOrder();
    }

    protected internal override void OnEnable()
    {
        World?.System<PhysicsWorld>().Register(this);
    }

    protected internal override void OnDisable()
    {
        if (IsRegistered) Entry!.Physics.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        if (IsRegistered) Entry!.Physics.Unregister(this);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            MarkShapeChanged();
        }
    }

    internal override WorldShape ComputeWorldShape()
    {
        Transform t = Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, _size * scale * 0.5f);
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }

    internal override WorldShape ComputeWorldShape()
    {
        Transform t = Transform;
        Vector3 s = Vector3.Abs(t.LossyScale);
        return WorldShape.Sphere(t.TransformPoint(Center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}

/// <summary>Axis of a capsule in its object's local space.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule of total <see cref="Height"/> (end to end, caps included) and <see cref="Radius"/> along
/// <see cref="Direction"/> through <see cref="Collider.Center"/>. A height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkShapeChanged();
        }
    }

    internal override WorldShape ComputeWorldShape()
    {
        Transform t = Transform;
        Vector3 s = Vector3.Abs(t.LossyScale);
        Vector3 axis;
        float axisScale, radiusScale;
        switch (_direction)
        {
            case CapsuleDirection.X:
                axis = Vector3.UnitX;
                axisScale = s.X;
                radiusScale = MathF.Max(s.Y, s.Z);
                break;
            case CapsuleDirection.Z:
                axis = Vector3.UnitZ;
                axisScale = s.Z;
                radiusScale = MathF.Max(s.X, s.Y);
                break;
            default:
                axis = Vector3.UnitY;
                axisScale = s.Y;
                radiusScale = MathF.Max(s.X, s.Z);
                break;
        }
        float r = _radius * radiusScale;
        float half = MathF.Max(0f, _height * axisScale * 0.5f - r);
        Vector3 c = t.TransformPoint(Center);
        Vector3 worldAxis = Vector3.Transform(axis, t.Rotation);
        return WorldShape.Capsule(c - worldAxis * half, c + worldAxis * half, r);
    }
}

/// <summary>
/// A touch between two non-trigger colliders, handed to contact callbacks from the receiver's side:
/// <see cref="Collider"/> is the other collider, <see cref="ThisCollider"/> the receiver's, and <see cref="Normal"/>
/// points from the other collider toward the receiver's.
/// </summary>
public readonly partial struct Contact
{
    internal Contact(Collider thisCollider, Collider other, Vector3 point, Vector3 normal, float separation, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Point = point;
        Normal = normal;
        Separation = separation;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public Collider ThisCollider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's body, if any.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>Approximate touching point in world space.</summary>
    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    /// <summary>Distance between the shapes: negative while they interpenetrate.</summary>
    public float Separation { get; }

    /// <summary>Velocity of the receiver relative to the other body at the time of the step.</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>A query hit: point, surface normal, distance from the origin along the query, and the collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public float Distance { get; }

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
