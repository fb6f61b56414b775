using System.Numerics;
using quillmoor.bridge.runtime;
using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>
/// Flies <see cref="MoveThisObject"/> (this object when unset) on a parabolic arc of <see cref="height"/> from where
/// <see cref="StartPos"/> (this object when unset) stood at <see cref="LerpStarter"/> to <see cref="EndPos"/>, over
/// <see cref="Speed"/> seconds (a flight time: bigger is slower).
/// </summary>
/// <remarks>
/// The end is read every frame, so the arc follows a moving end. The flight ends on the first frame where
/// <see cref="Animation"/> reaches <see cref="Speed"/>; the object then stands at the arc's point for a progress just past
/// 1, slightly below the end. A flight time of 0 or less puts the object straight on the end point and ends the flight.
/// <see cref="_LerpActive"/> is cleared before <see cref="LerpFinishEvent"/> is raised, so a listener can start the next
/// flight at once. Without <see cref="EndPos"/> nothing flies (and the block says so once).
/// </remarks>
public sealed class QXB_Parabole : Component
{
    public Transform? MoveThisObject;
    public Transform? StartPos;
    public Transform? EndPos;
    public float height = 2f;
    public float Speed = 1f;
    public float Animation;
    public Vector3 StartPosition;
    public SceneEvent LerpStartEvent = new();
    public SceneEvent LerpFinishEvent = new();
    public bool _LerpActive;

    private bool _warned;

    public void LerpStarter()
    {
        if (!HasEnd()) return;
        StartPosition = (BlockSupport.Live(StartPos?.SceneObject) ? StartPos! : Transform).Position;
        _LerpActive = true;
        Animation = 0f;
        LerpStartEvent.Raise();
    }

    public void SetStartPos(Transform start) => StartPos = start;

    public void SetEndPos(Transform end) => EndPos = end;

    public void SetSpeed(float seconds) => Speed = seconds;

    public void SetHeight(float h) => height = h;

    /// <summary>Pauses (false) or resumes (true) a flight where it stands.</summary>
    public void LerpStarterController(bool active) => _LerpActive = active;

    protected override void OnUpdate()
    {
        if (!_LerpActive || !HasEnd()) return;
        Transform moved = BlockSupport.Live(MoveThisObject?.SceneObject) ? MoveThisObject! : Transform;
        Animation += World!.Time.DeltaTime;
        Vector3 end = EndPos!.Position;
        if (Speed <= 0f)
        {
            moved.Position = end;
        }
        else
        {
            moved.Position = QXB_Math.Parabola(StartPosition, end, height, Animation / Speed);
            if (Speed > Animation) return;
        }
        _LerpActive = false;
        LerpFinishEvent.Raise();
    }

    private bool HasEnd()
    {
        if (BlockSupport.Live(EndPos?.SceneObject)) return true;
        this.WarnOnce(ref _warned, "EndPos is not set; nothing flies.");
        return false;
    }
}
