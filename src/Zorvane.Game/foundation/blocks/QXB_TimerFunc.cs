using Zorvane.Engine;

namespace quillmoor.bridge;

/// <summary>
/// A frame-driven stopwatch: while <see cref="Starter"/> is set it adds the scaled frame time, reports the elapsed
/// seconds and their share of <see cref="Timer"/> every frame, and fires once when <see cref="Timer"/> is reached,
/// after which it is back at zero and stopped.
/// </summary>
/// <remarks>It advances only in frames its object is active and it is enabled. The normalized report is not
/// clamped (it may pass 1 on the frame the time is reached). A start asked for by a listener of the time-reached
/// events (<see cref="OnRaiseEvents"/> wired to <see cref="WaitAndRaiseTimer"/>, say) is kept: the stopwatch then runs
/// again from zero, which makes a repeating pulse.</remarks>
public sealed class QXB_TimerFunc : Component
{
    public float Timer;
    public SceneEvent OnRaiseEvents = new();
    public SceneEvent<float> CurrentTimer = new();
    public SceneEvent<float> RaiseWithTimer = new();
    public SceneEvent<float> StopTimer = new();
    public SceneEvent<float> CurrentTimerWithNormalized = new();
    public bool Starter;
    public float _timer;

    /// <summary>Counts the starts, so that a start from inside the time-reached events can be told apart.</summary>
    private int _starts;

    /// <summary>Starts, or resumes from the elapsed time.</summary>
    public void WaitAndRaiseTimer()
    {
        Starter = true;
        _starts++;
    }

    /// <summary>Stops advancing and keeps the elapsed time.</summary>
    public void PauseTimer() => Starter = false;

    public void SetStarter(bool value)
    {
        Starter = value;
        if (value) _starts++;
    }

    /// <summary>Reports the elapsed time through <see cref="StopTimer"/>, then stops at zero.</summary>
    public void StopTimerFunc()
    {
        StopTimer.Raise(_timer);
        _timer = 0f;
        Starter = false;
    }

    protected override void OnUpdate()
    {
        if (!Starter) return;
        _timer += World!.Time.DeltaTime;
        CurrentTimer.Raise(_timer);
        CurrentTimerWithNormalized.Raise(_timer / Timer);
        if (_timer >= Timer)
        {
            int starts = _starts;
            OnRaiseEvents.Raise();
            RaiseWithTimer.Raise(_timer);
            _timer = 0f;
            Starter = Starter && _starts != starts;
        }
    }
}
