using System.Numerics;
using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>
/// Explosion pushes around a centre: on every body found within <see cref="radius"/> (every layer, triggers included),
/// on those whose object has the tag <see cref="TagSelection"/>, or on the bodies of the fixed <see cref="colliders"/>.
/// </summary>
/// <remarks>
/// The body of a collider is the one on the collider's own object; colliders without one are passed over, and a body
/// with several colliders in range is pushed once per collider. Each push is the body's explosion force of
/// <see cref="power"/> at the centre, of radius <see cref="radius"/> and upward modifier 3, as a continuous force. The
/// fixed-collider form searches nothing, whatever the distance; the body's explosion rule still applies the radius
/// (with a radius of 0 or less every listed body gets the full power).
/// </remarks>
public sealed class QXB_AddExplosionForce : Component
{
    private const float UpwardsModifier = 3f;

    public float radius = 1f;
    public float power = 10f;
    public Collider[] colliders = Array.Empty<Collider>();
    public string TagSelection = "";

    private readonly List<Collider> _found = new();
    private bool _warned;

    public void AddExplosionForce(Transform centre) => Search(centre, null);

    public void AddExplosionForceOnlyTag(Transform centre) => Search(centre, TagSelection);

    public void AddExplosionForceOnlyTheseColliders(Transform centre)
    {
        if (!HasCentre(centre)) return;
        Vector3 at = centre.Position;
        foreach (Collider c in colliders) Push(c, at, null);
    }

    public void SetRadius(float r) => radius = r;

    public void SetPower(float p) => power = p;

    private void Search(Transform centre, string? tag)
    {
        if (!HasCentre(centre) || World is null) return;
        Vector3 at = centre.Position;
        World.System<PhysicsWorld>().OverlapSphere(at, radius, _found, Layers.Everything, includeTriggers: true);
        for (int i = 0; i < _found.Count; i++) Push(_found[i], at, tag);
        _found.Clear();
    }

    private void Push(Collider c, Vector3 at, string? tag)
    {
        if (!EngineObject.Alive(c)) return;
        RigidBody? body = c.SceneObject.GetComponent<RigidBody>();
        if (body is null || (tag is not null && !body.SceneObject.CompareTag(tag))) return;
        body.AddExplosionForce(power, at, radius, UpwardsModifier);
    }

    private bool HasCentre(Transform centre)
    {
        if (BlockSupport.Live(centre?.SceneObject)) return true;
        this.WarnOnce(ref _warned, "no centre was given; nothing is pushed.");
        return false;
    }
}

/// <summary>Pushes <see cref="rb"/> by a force of direction × <see cref="Speed"/>, only while
/// <see cref="ForcedObject"/> is set.</summary>
public sealed class QXB_AddForce : Component
{
    public float Speed;
    public SceneObject? ForcedObject;
    public RigidBody? rb;
    public Vector3 _Direction;

    private bool _warned;

    public void AddForceThis() => Push(_Direction);

    public void AddForceWithDirection(Vector3 direction) => Push(direction);

    public void SetDirection(Vector3 direction) => _Direction = direction;

    public void SetSpeed(float speed) => Speed = speed;

    public void SetObject(SceneObject obj) => ForcedObject = obj;

    public void SetRigidbody(RigidBody body) => rb = body;

    private void Push(Vector3 direction)
    {
        if (!EngineObject.Alive(ForcedObject)) return;
        if (!EngineObject.Alive(rb))
        {
            this.WarnOnce(ref _warned, "rb is not set; nothing is pushed.");
            return;
        }
        rb.AddForce(direction * Speed);
    }
}

/// <summary>
/// Switches <see cref="CurrentRigidbody"/> between simulation and code, and sets its gravity, damping, constraints and
/// velocities. Every constraint operation replaces the whole set. Without a body nothing happens (and the block says
/// so once).
/// </summary>
public sealed class QXB_RigidbodyControl : Component
{
    public RigidBody? CurrentRigidbody;

    private readonly List<RigidBody> _scratch = new();
    private bool _warned;

    /// <summary><see cref="CurrentRigidbody"/> = the first enabled body on <paramref name="obj"/> or its active
    /// descendants (none when there is none).</summary>
    public void SetCurrentRigidbody(SceneObject obj)
    {
        CurrentRigidbody = null;
        if (!EngineObject.Alive(obj)) return;
        obj.GetComponentsInChildren(_scratch);
        foreach (RigidBody b in _scratch)
        {
            if (!b.IsEnabled) continue;
            CurrentRigidbody = b;
            break;
        }
        _scratch.Clear();
    }

    public void SetKinematic(bool value)
    {
        if (Body() is { } b) b.IsKinematic = value;
    }

    public void SetGravity(bool value)
    {
        if (Body() is { } b) b.UseGravity = value;
    }

    public void SetDrag(float value)
    {
        if (Body() is { } b) b.Drag = value;
    }

    public void SetAngularDrag(float value)
    {
        if (Body() is { } b) b.AngularDrag = value;
    }

    public void AddForce(Vector3 force) => Body()?.AddForce(force);

    public void FreezeAllOrNone(bool all) => Constrain(all ? RigidBodyConstraints.FreezeAll : RigidBodyConstraints.None);

    public void FreezeRotate() => Constrain(RigidBodyConstraints.FreezeRotation);

    public void FreezePosition() => Constrain(RigidBodyConstraints.FreezePosition);

    /// <summary>Only position axis <paramref name="axis"/> frozen (0 x, 1 y, 2 z); other values change nothing.</summary>
    public void FreezePositionCoordinate(int axis)
    {
        if (axis is >= 0 and <= 2) Constrain((RigidBodyConstraints)((int)RigidBodyConstraints.FreezePositionX << axis));
    }

    /// <summary>Only rotation axis <paramref name="axis"/> frozen (0 x, 1 y, 2 z); other values change nothing.</summary>
    public void FreezeRotationCoordinate(int axis)
    {
        if (axis is >= 0 and <= 2) Constrain((RigidBodyConstraints)((int)RigidBodyConstraints.FreezeRotationX << axis));
    }

    public void VelocityZero() => VelocitySet(Vector3.Zero);

    public void VelocitySet(Vector3 velocity)
    {
        if (Body() is { } b) b.Velocity = velocity;
    }

    public void AngularSpeedReset() => AngularSpeedSet(Vector3.Zero);

    public void AngularSpeedSet(Vector3 velocity)
    {
        if (Body() is { } b) b.AngularVelocity = velocity;
    }

    private void Constrain(RigidBodyConstraints constraints)
    {
        if (Body() is { } b) b.Constraints = constraints;
    }

    private RigidBody? Body()
    {
        if (EngineObject.Alive(CurrentRigidbody)) return CurrentRigidbody;
        this.WarnOnce(ref _warned, "CurrentRigidbody is not set; nothing changes.");
        return null;
    }
}
