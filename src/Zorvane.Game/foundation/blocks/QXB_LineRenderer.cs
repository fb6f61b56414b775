using System.Numerics;
using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>
/// Keeps a two-point line drawn from <see cref="StartPoint"/> to <see cref="TargetLine"/> (plus
/// <see cref="OffsetPosition"/>) each time <see cref="UpdateThis"/> runs, usually once a frame from an update event.
/// </summary>
/// <remarks>With no line, no start or no target (cleared or destroyed) <see cref="UpdateThis"/> leaves the line as it
/// is, without a word: a pooled beam waits between uses with its target cleared.</remarks>
public sealed class QXB_LineRenderer : Component
{
    public LineRenderer? line;
    public Transform? StartPoint;
    public Transform? TargetLine;
    public Vector3 OffsetPosition;

    public void UpdateThis()
    {
        if (!EngineObject.Alive(line) || !Alive(StartPoint) || !Alive(TargetLine)) return;
        line!.SetPosition(0, StartPoint!.Position);
        line.SetPosition(1, TargetLine!.Position + OffsetPosition);
    }

    public void AddTarget(SceneObject target) => TargetLine = target?.Transform;

    /// <summary>Clears the target, whichever object is passed.</summary>
    public void RemoveTarget(SceneObject target) => TargetLine = null;

    /// <summary>Moves the target object itself to <paramref name="position"/> (world space).</summary>
    public void SetTargetPosition(Vector3 position)
    {
        if (Alive(TargetLine)) TargetLine!.Position = position;
    }

    private static bool Alive(Transform? t) => t is not null && t.SceneObject.Exists;

    public void SetLineRenderer(LineRenderer value) => line = value;

    public void SetStartPoint(Transform value) => StartPoint = value;
}
