using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// Walks its object along paths of the world's navigation graph toward <see cref="Destination"/>, in the physics step.
/// </summary>
/// <remarks>
/// - Setting <see cref="Destination"/> asks for a new path: the first one is searched at the next physics step, later
///   ones no more often than every <see cref="RepathInterval"/> seconds (a destination that moved less than a tenth of
///   a unit asks for nothing). <see cref="SearchPath"/> searches at once.
/// - <see cref="MaxSpeed"/> 0 freezes the agent where it stands (it keeps its path).
/// - The agent slows down within <see cref="SlowdownDistance"/> of the end and stops within
///   <see cref="StoppingDistance"/>; <see cref="ReachedDestination"/> then holds (unless the path is partial:
///   <see cref="ReachedEndOfPath"/> holds but <see cref="ReachedDestination"/> does not).
/// - With <see cref="AvoidanceEnabled"/>, it steers away from the agents around it (separation, plus a sideways turn
///   for agents it is about to run into); it never steps onto an unwalkable node when the graph covers it.
/// - Heights are left alone: agents walk at their own height on flat floors.
/// </remarks>
public sealed class PathAgent : Component
{
    private readonly NavPath _path = new();
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _searchWanted;
    private Vector3 _searchedDestination;
    private float _lastSearch = float.NegativeInfinity;
    private int _corner;
    private Vector3 _desired;
    private Collider? _collider;

    public float MaxSpeed { get; set; } = 3.5f;

    /// <summary>Units per second squared; 0 or less changes velocity at once.</summary>
    public float Acceleration { get; set; } = 20f;

    public float StoppingDistance { get; set; } = 0.2f;

    public float SlowdownDistance { get; set; } = 0.6f;

    public bool RotateTowardMotion { get; set; } = true;

    /// <summary>Degrees per second; 0 or less turns at once.</summary>
    public float TurnSpeed { get; set; } = 540f;

    public bool AvoidanceEnabled { get; set; } = true;

    /// <summary>Radius used by avoidance.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Seconds ahead that avoidance looks for agents about to meet.</summary>
    public float AvoidanceHorizon { get; set; } = 1f;

    public float RepathInterval { get; set; } = 0.5f;

    /// <summary>While set, the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination
    {
        get => _destination;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            _destination = value;
            if (!_hasDestination || Vector3.DistanceSquared(value, _searchedDestination) > 0.01f) _searchWanted = true;
            _hasDestination = true;
        }
    }

    public bool HasDestination => _hasDestination;

    public bool HasPath => _path.IsValid;

    public NavPath Path => _path;

    /// <summary>Horizontal distance left along the path; +∞ without a path.</summary>
    public float RemainingDistance { get; private set; } = float.PositiveInfinity;

    public bool ReachedEndOfPath { get; private set; }

    public bool ReachedDestination => ReachedEndOfPath && !_path.IsPartial;

    /// <summary>Velocity of the last step.</summary>
    public Vector3 Velocity { get; private set; }

    public float Speed => Velocity.Length();

    /// <summary>Searches a path to <see cref="Destination"/> now; false when there is none.</summary>
    public bool SearchPath()
    {
        World? world = World;
        if (world is null || !_hasDestination) return false;
        NavigationSystem nav = world.System<NavigationSystem>();
        _searchWanted = false;
        _lastSearch = world.Time.FixedTime;
        _searchedDestination = _destination;
        bool found = nav.Graph.FindPath(Transform.Position, _destination, _path);
        _corner = 1;
        ReachedEndOfPath = false;
        UpdateRemaining(Transform.Position);
        return found;
    }

    public void ClearPath()
    {
        _path.Clear();
        _hasDestination = false;
        _searchWanted = false;
        ReachedEndOfPath = false;
        RemainingDistance = float.PositiveInfinity;
    }

    /// <summary>Places the agent at once and drops its path (the destination stays and is searched again).</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        _path.Clear();
        Velocity = Vector3.Zero;
        if (_hasDestination) _searchWanted = true;
        _lastSearch = float.NegativeInfinity;
        SyncCollider();
    }

    protected internal override void OnEnable()
    {
        _collider = SceneObject.GetComponent<Collider>();
        World?.System<NavigationSystem>().Add(this);
    }

    protected internal override void OnDisable()
    {
        World?.TryGetSystem<NavigationSystem>()?.Remove(this);
        Velocity = Vector3.Zero;
    }

    private void SyncCollider()
    {
        if (_collider is null || !_collider.IsRegistered) return;
        _collider.Entry!.IsCharacter = true;
        _collider.Entry.Physics.Refresh(_collider.Entry);
    }

    private void UpdateRemaining(Vector3 pos)
    {
        if (!HasPath)
        {
            RemainingDistance = float.PositiveInfinity;
            return;
        }
        List<Vector3> c = _path.Corners;
        int i = Math.Min(_corner, c.Count - 1);
        float sum = Flat(c[i] - pos);
        for (int k = i + 1; k < c.Count; k++) sum += Flat(c[k] - c[k - 1]);
        RemainingDistance = sum;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>First pass of a step: searches when due and works out the wanted velocity along the path.</summary>
    internal void PlanStep(GridGraph graph, float now, float dt)
    {
        _desired = Vector3.Zero;
        if (!IsActiveAndEnabled) return;
        if (_hasDestination && (_searchWanted || !HasPath) && now - _lastSearch >= RepathInterval - 1e-5f) SearchPath();
        if (!HasPath) return;

        Vector3 pos = Transform.Position;
        List<Vector3> c = _path.Corners;
        while (_corner < c.Count - 1 && Flat(c[_corner] - pos) < MathF.Max(0.1f, MaxSpeed * dt)) _corner++;
        UpdateRemaining(pos);
        ReachedEndOfPath = RemainingDistance <= MathF.Max(StoppingDistance, 1e-3f);
        if (ReachedEndOfPath || MaxSpeed <= 0f || IsStopped) return;
        Vector3 to = c[Math.Min(_corner, c.Count - 1)] - pos;
        to.Y = 0f;
        float len = to.Length();
        if (len < 1e-5f) return;
        float speed = MaxSpeed;
        if (SlowdownDistance > 0f && RemainingDistance < SlowdownDistance) speed *= MathF.Max(0.2f, RemainingDistance / SlowdownDistance);
        speed = MathF.Min(speed, (RemainingDistance - StoppingDistance * 0.5f) / dt);
        _desired = to / len * MathF.Max(0f, speed);
        _ = graph;
    }

    /// <summary>Second pass: avoidance, acceleration, the move itself (kept on walkable nodes) and turning.</summary>
    internal void MoveStep(GridGraph graph, List<PathAgent> agents, float dt)
    {
        if (!IsActiveAndEnabled) return;
        if (MaxSpeed <= 0f || IsStopped)
        {
            Velocity = Vector3.Zero;
            return;
        }
        Transform t = Transform;
        Vector3 pos = t.Position;
        Vector3 wanted = _desired;
        if (AvoidanceEnabled) wanted += Avoidance(pos, agents);
        float wl = wanted.Length();
        if (wl > MaxSpeed) wanted *= MaxSpeed / wl;

        Vector3 v = Velocity;
        v = Acceleration > 0f ? MathX.MoveTowards(v, wanted, Acceleration * dt) : wanted;
        v.Y = 0f;

        Vector3 next = pos + v * dt;
        if (graph.IsScanned && graph.IsNear(pos) && !graph.IsWalkable(next) && graph.IsWalkable(pos))
        {
            Vector3 xOnly = new(next.X, pos.Y, pos.Z), zOnly = new(pos.X, pos.Y, next.Z);
            if (graph.IsWalkable(xOnly))
            {
                next = xOnly;
                v.Z = 0f;
            }
            else if (graph.IsWalkable(zOnly))
            {
                next = zOnly;
                v.X = 0f;
            }
            else
            {
                next = pos;
                v = Vector3.Zero;
            }
        }
        Velocity = v;
        if (next != pos)
        {
            t.Position = next;
            SyncCollider();
        }
        if (RotateTowardMotion && v.LengthSquared() > 1e-4f)
        {
            Quaternion goal = MathX.LookRotation(v, Vector3.UnitY);
            if (TurnSpeed <= 0f)
            {
                t.Rotation = goal;
            }
            else
            {
                float angle = MathX.Angle(t.Forward, v);
                float step = TurnSpeed * dt;
                t.Rotation = angle <= step || angle < 1e-3f ? goal : Quaternion.Slerp(t.Rotation, goal, step / angle);
            }
        }
    }

    private Vector3 Avoidance(Vector3 pos, List<PathAgent> agents)
    {
        Vector3 push = Vector3.Zero;
        Vector3 v = _desired;
        float reach = Radius * 2f + MaxSpeed * AvoidanceHorizon + 1f;
        for (int i = 0; i < agents.Count; i++)
        {
            PathAgent other = agents[i];
            if (ReferenceEquals(other, this) || !other.IsActiveAndEnabled) continue;
            Vector3 op = other.Transform.Position;
            Vector3 d = new(pos.X - op.X, 0f, pos.Z - op.Z);
            float dist2 = d.LengthSquared();
            if (dist2 > reach * reach) continue;
            float dist = MathF.Sqrt(dist2);
            float combined = Radius + other.Radius;
            Vector3 away = dist > 1e-4f ? d / dist : new Vector3(InstanceId < other.InstanceId ? 1f : -1f, 0f, 0f);
            if (dist < combined + 0.1f)
            {
                // Separation: stronger the deeper they overlap.
                push += away * (MaxSpeed * (combined + 0.1f - dist) / (combined + 0.1f) * 2f);
                continue;
            }
            // Prediction: turn aside when the closest approach within the horizon comes too near.
            Vector3 rel = v - other.Velocity;
            float rel2 = rel.LengthSquared();
            if (rel2 < 1e-6f) continue;
            float tClosest = -Vector3.Dot(d, rel) / rel2;
            if (tClosest <= 0f || tClosest > AvoidanceHorizon) continue;
            Vector3 closest = d + rel * tClosest;
            float miss = closest.Length();
            if (miss >= combined + 0.1f) continue;
            Vector3 side = miss > 1e-4f ? closest / miss : new Vector3(-rel.Z, 0f, rel.X) / MathF.Sqrt(rel2);
            float urgency = (1f - tClosest / AvoidanceHorizon) * (combined + 0.1f - miss) / (combined + 0.1f);
            push += side * (MaxSpeed * urgency);
        }
        return push;
    }
}
