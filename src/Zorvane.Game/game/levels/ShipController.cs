using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Levels;

/// <summary>
/// A room's ship. In the start room it stands landed (a prop the squad starts beside); in the end room
/// <see cref="TakeOff"/> lifts it with a tilt and raises <see cref="EndOfAnimEvent"/> when the lift ends.
/// </summary>
/// <remarks>
/// Stand-in: the intro and ship step replaces it with the animated ship (landing, cinematic, take-off from animation
/// events); until then the squad is spawned by the run start in place of the landing.
/// </remarks>
public sealed class ShipController : Component
{
    public float takeOffHeight = 12f;
    public float takeOffSeconds = 2.5f;
    /// <summary>Nose-up tilt at the end of the lift, in degrees.</summary>
    public float takeOffTilt = 20f;
    /// <summary>Raised when an animation ends (the take-off: the win screen opens).</summary>
    public SceneEvent EndOfAnimEvent = new();
    public bool tookOff;

    public void TakeOff()
    {
        if (tookOff) return;
        tookOff = true;
        Transform t = Transform;
        t.TweenLocalRotate(t.LocalEulerAngles + new Vector3(-takeOffTilt, 0f, 0f), takeOffSeconds).SetEase(Ease.InOutQuad);
        t.TweenLocalMove(t.LocalPosition + new Vector3(0f, takeOffHeight, 0f), takeOffSeconds).SetEase(Ease.InQuad).OnComplete(EndOfAnim);
    }

    /// <summary>The end of an animation: raises <see cref="EndOfAnimEvent"/>.</summary>
    public void EndOfAnim() => EndOfAnimEvent.Raise();
}
