using System.Numerics;
using quillmoor.bridge;
using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>
/// Picks, among given colliders, the selectable most nearly along the component's look direction that the viewer
/// (<see cref="_SelectHeadObject"/>) faces within <see cref="AngleGrab"/>, sees without a blocker of
/// <see cref="lineCastMask"/>, and that lies nearer than <see cref="MaxDistance"/> to <see cref="_SelectSourceObject"/>;
/// announces a change of selection.
/// </summary>
/// <remarks>
/// The look direction is the component's world forward. A candidate needs a score (look direction · direction from
/// the source) above 0 and above every earlier candidate's, so ties keep the earlier one. The line-of-sight test skips
/// trigger colliders. Without both the source and the head the pass does nothing (and says so once).
/// </remarks>
public sealed class QXB_RaycastAreaSelector : Component
{
    public SceneObject? _SelectSourceObject;
    public SceneObject? _SelectHeadObject;
    public int lineCastMask;
    public float LookPercentage = 1f;
    public float threshold = 0.97f;
    public float AngleGrab = 25f;
    public float MaxDistance = 30f;
    public bool DisableComponent;
    public SceneObject? SelectedObject;
    public SceneEvent<SceneObject> SelectedObjectEvent = new();
    public SceneEvent<SceneObject> NotSelectedObjectEvent = new();
    public bool LineCastCheck;
    public ISelectable<SceneObject>? _HitObject;
    public ISelectable<SceneObject>? _PreviousObject;
    public SceneObject? _Temp;

    private bool _warned;

    /// <summary>One selection pass over <paramref name="colliders"/> (for instance the list of a sphere overlap).</summary>
    public void Check(IReadOnlyList<Collider> colliders)
    {
        if (!EngineObject.Alive(_SelectSourceObject) || !EngineObject.Alive(_SelectHeadObject) || World is null)
        {
            this.WarnOnce(ref _warned, "_SelectSourceObject and _SelectHeadObject must both be set; nothing is selected.");
            return;
        }
        _HitObject = null;
        Vector3 look = MathX.Normalized(Transform.Forward);
        Vector3 source = _SelectSourceObject.Transform.Position;
        Transform head = _SelectHeadObject.Transform;
        Vector3 headPosition = head.Position;
        Vector3 headForward = head.Forward;
        PhysicsWorld physics = World.System<PhysicsWorld>();
        float best = 0f;
        if (colliders is not null)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                Collider c = colliders[i];
                if (!EngineObject.Alive(c)) continue;
                ISelectable<SceneObject>? selectable = c.SceneObject.GetComponentInChildren<ISelectable<SceneObject>>();
                if (selectable is null) continue;
                Vector3 position = c.Transform.Position;
                Vector3 toCandidate = MathX.Normalized(position - source);
                float angle = BlockSupport.Angle(position - headPosition, headForward);
                bool blocked = physics.Linecast(headPosition, position, lineCastMask);
                LineCastCheck = blocked;
                if (LookPercentage <= threshold) continue;
                float score = Vector3.Dot(look, toCandidate);
                if (score > best && angle < AngleGrab && !blocked && !DisableComponent && Vector3.Distance(source, position) < MaxDistance)
                {
                    _HitObject = selectable;
                    _Temp = c.SceneObject;
                    best = score;
                }
            }
        }

        if (!BlockSupport.Live(_PreviousObject)) _PreviousObject = null;
        SceneObject sender = EngineObject.Alive(_SelectSourceObject) ? _SelectSourceObject : SceneObject;
        if (_PreviousObject is not null && _PreviousObject != _HitObject)
        {
            _PreviousObject.NotSelected(sender);
            SceneObject? lost = SelectedObject;
            SelectedObject = null;
            NotSelectedObjectEvent.Raise(lost!);
        }
        if (_HitObject is null)
        {
            _PreviousObject = null;
            return;
        }
        if (_HitObject != _PreviousObject) SelectObject(_HitObject, _Temp!);
        _PreviousObject = _HitObject;
    }

    /// <summary>Announces a new selection: tells the selectable, keeps its object, raises <see cref="SelectedObjectEvent"/>.</summary>
    public void SelectObject(ISelectable<SceneObject> selectable, SceneObject obj)
    {
        SceneObject sender = EngineObject.Alive(_SelectSourceObject) ? _SelectSourceObject : SceneObject;
        selectable.Selected(sender);
        SelectedObject = obj;
        SelectedObjectEvent.Raise(obj);
    }
}
