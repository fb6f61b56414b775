using System.Numerics;
using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>Reports every collider of <see cref="OnlyCollideThisLayers"/> within <see cref="Radius"/> of a point.</summary>
/// <remarks>
/// Trigger colliders are included (pick-ups are triggers). <see cref="SelectedColliders"/> carries a read-only list
/// that the block reuses: it is valid while the event is being raised, so a listener that keeps it must copy it.
/// Colliders come in creation order.
/// </remarks>
public sealed class QXB_OverlapSphere : Component
{
    public float Radius = 1f;
    public int OnlyCollideThisLayers;
    public SceneEvent<IReadOnlyList<Collider>> SelectedColliders = new();

    private readonly List<Collider> _found = new();

    public void SelectRadius(Vector3 point)
    {
        if (World is null) return;
        World.System<PhysicsWorld>().OverlapSphere(point, Radius, _found, OnlyCollideThisLayers, includeTriggers: true);
        SelectedColliders.Raise(_found);
    }
}
