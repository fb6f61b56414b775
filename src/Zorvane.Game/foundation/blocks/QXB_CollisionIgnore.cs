using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>
/// Makes physics ignore contacts between every active collider of <see cref="Source"/>'s objects (and their
/// descendants) and every active collider of <see cref="Target"/>'s; when created with <see cref="AwakeActive"/> set,
/// and whenever an event calls <see cref="IgnoreCollision"/>.
/// </summary>
/// <remarks>A collider counts as active when it is enabled and its object is active in the hierarchy at the time of
/// the call; colliders that come later are not included.</remarks>
public sealed class QXB_CollisionIgnore : Component
{
    public SceneObject[] Source = Array.Empty<SceneObject>();
    public SceneObject[] Target = Array.Empty<SceneObject>();
    public bool AwakeActive = true;

    private readonly List<Collider> _sources = new();
    private readonly List<Collider> _targets = new();

    public void IgnoreCollision()
    {
        if (Source.Length == 0 || Target.Length == 0 || World is null) return;
        Gather(Source, _sources);
        Gather(Target, _targets);
        PhysicsWorld physics = World.System<PhysicsWorld>();
        foreach (Collider a in _sources)
        {
            foreach (Collider b in _targets) physics.IgnoreCollision(a, b);
        }
        _sources.Clear();
        _targets.Clear();
    }

    protected override void OnCreate()
    {
        if (AwakeActive) IgnoreCollision();
    }

    private static void Gather(SceneObject[] roots, List<Collider> into)
    {
        into.Clear();
        foreach (SceneObject root in roots)
        {
            if (EngineObject.Alive(root)) root.GetComponentsInChildren(into);
        }
        into.RemoveAll(static c => !c.IsEnabled || !c.SceneObject.ActiveInHierarchy);
    }
}
