namespace Zorvane.Engine;

/// <summary>Base of the physics shapes; the physics world generates trigger and contact callbacks for them.</summary>
public abstract partial class Collider : Component
{
}

/// <summary>A touch between two non-trigger colliders, handed to contact callbacks.</summary>
public readonly partial struct Contact
{
}
