using quillmoor.bridge;
using Zorvane.Engine;

namespace quillmoor.bridge.runtime;

/// <summary>
/// Tells whether <see cref="Target"/> lies within <see cref="MaxAngle"/> of <see cref="Source"/>'s forward direction and
/// within <see cref="MaxDistance"/> of it: each <see cref="UpdateThis"/> raises <see cref="InAngleTrue"/> or
/// <see cref="InAngleFalse"/> when the answer changes (the first check raises whichever applies).
/// </summary>
/// <remarks>With <see cref="MaxDistance"/> 0 only a target on the source itself is in range. Without both placements
/// the check does nothing (and says so once).</remarks>
public sealed class QXB_AngleCheck : Component
{
    public Transform? Source;
    public Transform? Target;
    public float MaxAngle = 180f;
    public float MaxDistance;

    /// <summary>A designer's switch; nothing reads it.</summary>
    public bool DisableThisComponent = true;

    public SceneEvent InAngleTrue = new();
    public SceneEvent InAngleFalse = new();
    public bool AngleTrueOnce;
    public bool AngleFalseOnce;
    public float CurrentDistance;

    private bool _warned;

    public void UpdateThis()
    {
        if (!BlockSupport.Live(Source?.SceneObject) || !BlockSupport.Live(Target?.SceneObject))
        {
            this.WarnOnce(ref _warned, "Source and Target must both be set; nothing is checked.");
            return;
        }
        System.Numerics.Vector3 offset = Target!.Position - Source!.Position;
        float angle = BlockSupport.Angle(offset, Source.Forward);
        CurrentDistance = offset.Length();
        if (angle < MaxAngle && CurrentDistance <= MaxDistance)
        {
            if (AngleTrueOnce) return;
            AngleTrueOnce = true;
            AngleFalseOnce = false;
            InAngleTrue.Raise();
        }
        else
        {
            if (AngleFalseOnce) return;
            AngleFalseOnce = true;
            AngleTrueOnce = false;
            InAngleFalse.Raise();
        }
    }

    public void ChangeTarget(Transform target) => Target = target;

    public void ChangeSource(Transform source) => Source = source;

    public void ChangeMaxAngle(float maxAngle) => MaxAngle = maxAngle;
}
