using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>Sets the game's target frame rate as the scene comes to life.</summary>
/// <remarks>It sets the rate when it is created, ahead of the interface (its order comes first), so that a player's
/// saved frame-rate setting, applied as the UI manager is created, has the last word.</remarks>
[ExecutionOrder(-1100)]
public sealed class QXB_TimeManager : Component
{
    public int TargetFrameRate = 30;

    protected override void OnCreate() => World!.Time.TargetFrameRate = TargetFrameRate;
}
