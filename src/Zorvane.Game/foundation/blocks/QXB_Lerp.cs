using System.Numerics;
using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>
/// Starts tweens of <see cref="CurrentFloat"/>, or of <see cref="MoveThisObject"/>'s position or rotation, all with the
/// same duration, delay, ease and loops, and raises its events from every tween it starts.
/// </summary>
/// <remarks>
/// Only the float tween carries an id (<see cref="RandomId"/>, drawn from the world's seeded random), so pausing,
/// rewinding and restarting by id reach it alone. Every call starts a new tween beside the ones still running.
/// <see cref="LoopTime"/> follows the tween loop rule: 0 or 1 plays once, a negative count plays for ever.
/// <see cref="Moving"/> carries <see cref="CurrentFloat"/>, which only the float tween changes.
/// </remarks>
public sealed class QXB_Lerp : Component
{
    private static readonly Func<EngineObject, float> s_get = static o => ((QXB_Lerp)o).CurrentFloat;
    private static readonly Action<EngineObject, float> s_set = static (o, v) => ((QXB_Lerp)o).CurrentFloat = v;

    public float CurrentFloat;
    public float TargetFloat;
    public float LerpTime;
    public float Delay;
    public Ease Easy;
    public LoopType Loop;
    public int LoopTime;
    public Transform? MoveThisObject;
    public Vector3 TargetMovePosition;
    public SceneEvent Start = new();
    public SceneEvent<float> Moving = new();
    public SceneEvent Completed = new();
    public SceneEvent Pause = new();
    public int RandomId;

    // Made once per component (they capture only the component, so a copy gets its own).
    private Action? _onStart, _onMoving, _onCompleted, _onPause;
    private bool _warned;

    public void LerpFloat()
    {
        if (World is null) return;
        RandomId = World.Random.Range(0, 90_000_000);
        Configure(Tween.To(this, s_get, s_set, TargetFloat, LerpTime)).SetId(RandomId);
    }

    public void MoveObject()
    {
        if (Target() is { } t) Configure(t.TweenMove(TargetMovePosition, LerpTime));
    }

    public void LocalMoveObject()
    {
        if (Target() is { } t) Configure(t.TweenLocalMove(TargetMovePosition, LerpTime));
    }

    public void RotateObject()
    {
        if (Target() is { } t) Configure(t.TweenRotate(TargetMovePosition, LerpTime));
    }

    public void LocalRotateObject()
    {
        if (Target() is { } t) Configure(t.TweenLocalRotate(TargetMovePosition, LerpTime));
    }

    public void PauseLerpFromID() => World?.System<TweenSystem>().PauseById(RandomId);

    public void RewindLerp() => World?.System<TweenSystem>().RewindById(RandomId);

    public void RestartLerp() => World?.System<TweenSystem>().RestartById(RandomId);

    public void SetMovePosition(Vector3 position) => TargetMovePosition = position;

    public void SetCurrenFloat(float value) => CurrentFloat = value;

    public void SetTargetFloat(float value) => TargetFloat = value;

    public void SetLerpTime(float seconds) => LerpTime = seconds;

    public void SetDelay(float seconds) => Delay = seconds;

    /// <summary>Tweens a private copy of <paramref name="start"/> to <paramref name="endValue"/> over
    /// <paramref name="time"/> seconds (in the current world) and returns <paramref name="start"/> at once.</summary>
    public static float LerpFloatRemote(float start, float endValue, float time)
    {
        float copy = start;
        Tween.To(() => copy, v => copy = v, endValue, time);
        return start;
    }

    private Transform? Target()
    {
        if (BlockSupport.Live(MoveThisObject?.SceneObject)) return MoveThisObject;
        this.WarnOnce(ref _warned, "MoveThisObject is not set; nothing is moved.");
        return null;
    }

    private Tween Configure(Tween tween)
    {
        _onCompleted ??= () => Completed.Raise();
        _onStart ??= () => Start.Raise();
        _onPause ??= () => Pause.Raise();
        _onMoving ??= () => Moving.Raise(CurrentFloat);
        return tween.SetDelay(Delay)
            .OnComplete(_onCompleted)
            .OnStart(_onStart)
            .OnPause(_onPause)
            .OnUpdate(_onMoving)
            .SetEase(Easy)
            .SetLoops(LoopTime, Loop);
    }
}
