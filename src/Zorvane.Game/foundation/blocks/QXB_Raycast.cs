using System.Numerics;
using quillmoor.bridge;
using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>
/// One ray per <see cref="RayCastIt"/> call, from the object along <see cref="Direction"/> (local axes), that selects
/// the selectable it hits, damages what offers damage, and reports its hit points.
/// </summary>
/// <remarks>
/// The ray skips trigger colliders. The selectable of an object is the first <see cref="ISelectable{T}"/> on it or its
/// active descendants. <see cref="HitThis"/> and <see cref="HitThisPointOnce"/> are raised only when the ray moves
/// straight from one selectable to another, never on the first hit after nothing; <see cref="NotHit"/> only when the
/// ray stops hitting while a selectable is remembered. A remembered selectable that was destroyed counts as none.
/// </remarks>
public sealed class QXB_Raycast : Component
{
    public SceneObject? SendThis;
    public int _LayerMask;
    public Vector3 Direction = new(0f, 1f, 0f);
    public float MaxDistance;
    public bool RaycastSelect = true;
    public QXB_Policy? Policy;
    public SceneEvent<SceneObject> HitThis = new();
    public SceneEvent<Vector3> HitThisPointOnce = new();
    public SceneEvent<Vector3> HitThisPointContinues = new();
    public SceneEvent NotHit = new();
    public ISelectable<SceneObject>? _HitObject;

    public void RayCastIt()
    {
        World? world = World;
        if (world is null) return;
        SceneObject sender = EngineObject.Alive(SendThis) ? SendThis : SceneObject;
        if (!BlockSupport.Live(_HitObject)) _HitObject = null;

        Vector3 dir = Transform.TransformDirection(Direction);
        if (!world.System<PhysicsWorld>().Raycast(Transform.Position, dir, out RaycastHit hit, MaxDistance, _LayerMask))
        {
            if (_HitObject is null) return;
            if (RaycastSelect) _HitObject.NotSelected(sender);
            NotHit.Raise();
            _HitObject = null;
            return;
        }

        SceneObject hitObject = hit.SceneObject;
        ISelectable<SceneObject>? selectable = hitObject.GetComponentInChildren<ISelectable<SceneObject>>();
        if (!QXB_Policy.Check(hitObject, Policy))
        {
            if (selectable is not null)
            {
                if (_HitObject is not null && _HitObject != selectable)
                {
                    if (RaycastSelect) _HitObject.NotSelected(sender);
                    HitThis.Raise(sender);
                    HitThisPointOnce.Raise(hit.Point);
                }
                _HitObject = selectable;
                if (RaycastSelect) selectable.Selected(sender);
            }
            hitObject.GetComponent<IDamageble<SceneObject, Vector3, Vector3>>()?.Damage(sender, hit.Point, hit.Normal);
            HitThisPointContinues.Raise(hit.Point);
        }

        // Whatever was hit (filtered or not): a remembered selectable that is not the one under the ray lets go.
        if (RaycastSelect && _HitObject is not null && _HitObject != selectable)
        {
            _HitObject.NotSelected(sender);
            _HitObject = null;
        }
    }
}
