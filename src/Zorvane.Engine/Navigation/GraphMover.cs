using System.Numerics;

namespace Zorvane.Engine;

/// <summary>
/// Keeps the navigation graph around <see cref="Target"/>: once the target is more than <see cref="UpdateDistance"/>
/// from the graph's centre (horizontally), the graph is re-centred on it, node-aligned, and only the newly covered
/// nodes are checked. Runs in the late-frame phase while enabled.
/// </summary>
public sealed class GraphMover : Component
{
    public Transform? Target { get; set; }

    public float UpdateDistance { get; set; } = 10f;

    /// <summary>The graph to move; null for the world's active graph.</summary>
    public GridGraph? Graph { get; set; }

    protected internal override void OnLateUpdate() => UpdateGraph();

    /// <summary>Re-centres now if the target moved far enough.</summary>
    public void UpdateGraph()
    {
        Transform? target = Target;
        if (target is null || !target.SceneObject.Exists || World is null) return;
        GridGraph graph = Graph ?? World.System<NavigationSystem>().Graph;
        Vector3 p = target.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) return;
        float dx = p.X - graph.Center.X, dz = p.Z - graph.Center.Z;
        if (dx * dx + dz * dz <= UpdateDistance * UpdateDistance) return;
        World.System<PhysicsWorld>().SyncTransforms();
        graph.Recenter(p);
    }
}
