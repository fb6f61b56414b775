using Zorvane.Engine;

namespace Zorvane.Game.Core;

/// <summary>Puts its object away a fixed time after each activation (hit effects and emojis returning to the pool).</summary>
public sealed class TimedDisable : Component
{
    public float seconds = 0.2f;
    private float _left;

    protected override void OnEnable() => _left = seconds;

    protected override void OnUpdate()
    {
        _left -= World!.Time.DeltaTime;
        if (_left <= 0f) SceneObject.SetActive(false);
    }
}
