using Zorvane.Engine;

/// <summary>
/// Feeds the animator's walk blend (<see cref="animationParameterName"/>, "Move") with the agent's speed as a share of
/// its maximum speed, eased by <see cref="smoothing"/> per second. Keeps running; fails on start without an agent or an
/// animator.
/// </summary>
public sealed class QXB_AnimationSpeed : ActionTask<Transform>
{
    public BBParameter<Animator> animator = new();
    public BBParameter<PathAgent> aiPath = new();
    public string animationParameterName = "Move";
    public BBParameter<float> smoothing = 5f;

    private float _currentSpeed;

    /// <summary>The eased value last written.</summary>
    public float CurrentSpeed => _currentSpeed;

    protected override void OnExecute()
    {
        if (aiPath.IsNoneOrNull || animator.IsNoneOrNull)
        {
            EndAction(false);
            return;
        }
        _currentSpeed = 0f;
    }

    protected override void OnUpdate()
    {
        PathAgent? path = aiPath.Value;
        Animator? anim = animator.Value;
        if (!EngineObject.Alive(path) || !EngineObject.Alive(anim)) return;
        _currentSpeed = quillmoor.ai.runtime.AnimationSpeedStep.Next(_currentSpeed, path, smoothing.Value, DeltaTime);
        anim.SetFloat(animationParameterName, _currentSpeed);
    }
}

namespace quillmoor.ai.runtime
{
    /// <summary>The walk-blend step shared by <see cref="QXB_AnimationSpeed"/> and <see cref="QXB_AnimationSpeedUpdater"/>.</summary>
    public static class AnimationSpeedStep
    {
        /// <summary>Eases <paramref name="current"/> toward |velocity| / max(max speed, 0.01), clamped to [0, 1].</summary>
        public static float Next(float current, PathAgent agent, float smoothing, float dt)
        {
            float target = Math.Clamp(agent.Velocity.Length() / MathF.Max(agent.MaxSpeed, 0.01f), 0f, 1f);
            return current + (target - current) * Math.Clamp(dt * smoothing, 0f, 1f);
        }
    }

    /// <summary>The component form of <see cref="QXB_AnimationSpeed"/>: each frame with both references set, writes the
    /// eased walk blend into <see cref="animationParameter"/>.</summary>
    public sealed class QXB_AnimationSpeedUpdater : Component
    {
        public string animationParameter = "Move";
        public float smoothing = 5f;
        public PathAgent? aiPath;
        public Animator? animator;
        public float currentSpeed;

        protected override void OnUpdate()
        {
            if (!EngineObject.Alive(aiPath) || !EngineObject.Alive(animator)) return;
            currentSpeed = AnimationSpeedStep.Next(currentSpeed, aiPath, smoothing, World!.Time.DeltaTime);
            animator.SetFloat(animationParameter, currentSpeed);
        }
    }
}
