using Zorvane.Engine;

namespace Zorvane.Game.Characters;

/// <summary>
/// An enemy's death as the editor wires it: at once its body collider goes off (no longer a target or an obstacle) and
/// its path agent stops; a short while later the object is put away (back to the pool, where a re-enable is a birth).
/// </summary>
public sealed class DeathDisable : Component
{
    public Collider? body;
    public PathAgent? agent;
    public float delay = 0.35f;
    private float _left = -1f;

    public void Died()
    {
        if (body is not null && body.Exists) body.IsEnabled = false;
        if (agent is not null && agent.Exists) agent.ClearPath();
        _left = delay;
    }

    protected override void OnEnable() => _left = -1f;

    protected override void OnUpdate()
    {
        if (_left < 0f) return;
        _left -= World!.Time.DeltaTime;
        if (_left > 0f) return;
        _left = -1f;
        SceneObject.SetActive(false);
    }
}
