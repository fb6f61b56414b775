using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// The world's navigation: the active <see cref="GridGraph"/> (70 × 94 nodes of size 1 around the origin until set
/// otherwise), scans and region updates, nearest-walkable queries, and the path agents, which move inside the physics
/// step (before bodies and trigger checks) so triggers see where they went.
/// </summary>
/// <remarks>
/// Agents step in two passes: every agent first works out where its path leads (searching again when its destination
/// moved and <see cref="PathAgent.RepathInterval"/> has passed), then each steers around the agents near it (when its
/// avoidance is on) and moves. Agents with avoidance off do not steer, but others still steer around them.
/// </remarks>
public sealed class NavigationSystem : WorldSystem, IPhysicsMover
{
    private readonly List<PathAgent> _agents = new();
    private GridGraph _graph = new();

    /// <summary>The graph agents search on.</summary>
    public GridGraph Graph
    {
        get => _graph;
        set
        {
            _graph = value ?? new GridGraph();
            _graph.Physics = World.System<PhysicsWorld>();
        }
    }

    public IReadOnlyList<PathAgent> Agents => _agents;

    protected internal override void OnAttach()
    {
        PhysicsWorld physics = World.System<PhysicsWorld>();
        _graph.Physics = physics;
        physics.AddMover(this);
    }

    /// <summary>Scans the whole graph (physics placements are re-read first).</summary>
    public void Scan()
    {
        World.System<PhysicsWorld>().SyncTransforms();
        _graph.Scan();
    }

    /// <summary>Re-checks the nodes inside <paramref name="bounds"/> against the obstacles.</summary>
    public void UpdateGraphs(Bounds bounds)
    {
        World.System<PhysicsWorld>().SyncTransforms();
        _graph.UpdateRegion(bounds);
    }

    /// <summary>The walkable point nearest <paramref name="point"/> within <paramref name="radius"/>; false and (0, 0, 0) when none.</summary>
    public bool NearestWalkable(Vector3 point, float radius, out Vector3 result) => _graph.NearestWalkable(point, radius, out result);

    /// <summary>The walkable point nearest <paramref name="point"/> within <paramref name="radius"/>, or (0, 0, 0).</summary>
    public Vector3 NearestWalkable(Vector3 point, float radius) => _graph.NearestWalkable(point, radius, out Vector3 r) ? r : Vector3.Zero;

    public bool FindPath(Vector3 start, Vector3 end, NavPath path) => _graph.FindPath(start, end, path);

    internal void Add(PathAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Remove(PathAgent agent) => _agents.Remove(agent);

    void IPhysicsMover.PhysicsMove(float dt)
    {
        float now = World.Time.FixedTime;
        for (int i = 0; i < _agents.Count; i++) _agents[i].PlanStep(_graph, now, dt);
        for (int i = 0; i < _agents.Count; i++) _agents[i].MoveStep(_graph, _agents, dt);
    }
}
