using System.Numerics;
using Zorvane.Engine;

namespace Zorvane.Game.Levels;

/// <summary>
/// A preview model's idle: while its animator plays <see cref="IdleState"/>, the model bobs gently up and down and
/// sways about the vertical, both around the placement it had when the idle began. Outside the idle it stands still at
/// that placement. Runs on unscaled time, so the menus' heroes keep moving while the game is paused.
/// </summary>
public sealed class PreviewIdle : Component
{
    public Animator? animator;
    public string IdleState = "Idle";
    /// <summary>Height of the bob in metres, and its period in seconds.</summary>
    public float BobHeight = 0.04f;
    public float BobPeriod = 2.4f;
    /// <summary>Largest sway either side in degrees, and its period in seconds.</summary>
    public float TurnAngle = 12f;
    public float TurnPeriod = 7f;

    private Vector3 _restPosition;
    private Vector3 _restAngles;
    private bool _idling;
    private float _phase;

    protected override void OnUpdate()
    {
        bool idle = animator is not null && animator.Exists && animator.GetCurrentStateName() == IdleState;
        if (idle != _idling)
        {
            if (idle)
            {
                _restPosition = Transform.LocalPosition;
                _restAngles = Transform.LocalEulerAngles;
                _phase = 0f;
            }
            else
            {
                Transform.LocalPosition = _restPosition;
                Transform.LocalEulerAngles = _restAngles;
            }
            _idling = idle;
        }
        if (!idle) return;
        _phase += World!.Time.UnscaledDeltaTime;
        float bob = BobPeriod > 0f ? MathF.Sin(_phase * MathF.Tau / BobPeriod) : 0f;
        float turn = TurnPeriod > 0f ? MathF.Sin(_phase * MathF.Tau / TurnPeriod) : 0f;
        Transform.LocalPosition = _restPosition + new Vector3(0f, BobHeight * (0.5f + 0.5f * bob), 0f);
        Transform.LocalEulerAngles = _restAngles + new Vector3(0f, TurnAngle * turn, 0f);
    }
}
