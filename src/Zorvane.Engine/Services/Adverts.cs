namespace Zorvane.Engine;

/// <summary>How a rewarded-video request ended.</summary>
public enum AdvertOutcome
{
    /// <summary>Not ended yet.</summary>
    None,

    /// <summary>Watched to the end: the reward is paid.</summary>
    Success,

    /// <summary>Closed by the player before the end: no reward.</summary>
    ClosedEarly,

    /// <summary>Could not be shown (busy, no fill, forced failure): no reward.</summary>
    Failed,
}

public enum AdvertState { Requested, Showing, Finished }

/// <summary>One request for a rewarded video, from the moment it is asked for to its outcome.</summary>
public sealed class AdvertRequest
{
    internal AdvertRequest(string placement, Action onReward, Action<AdvertOutcome>? onFinished)
    {
        Placement = placement;
        OnReward = onReward;
        OnFinished = onFinished;
    }

    public string Placement { get; }
    public AdvertState State { get; internal set; }
    public AdvertOutcome Outcome { get; internal set; }

    /// <summary>Seconds of the video seen so far.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>True once the reward was paid; it is paid at most once.</summary>
    public bool RewardPaid { get; internal set; }

    internal readonly Action OnReward;
    internal readonly Action<AdvertOutcome>? OnFinished;
    internal string? FailReason;
}

/// <summary>
/// Rewarded-video adverts. The reward callback runs only when a video was watched to the end, at most once per
/// request, on the main loop in a frame after the request; every request then gets its outcome callback.
/// </summary>
public interface IRewardedAdverts
{
    /// <summary>The request being shown (or waiting to be shown), or null.</summary>
    AdvertRequest? Current { get; }

    AdvertRequest Request(string placement, Action onReward, Action<AdvertOutcome>? onFinished = null);

    /// <summary>The player closes the video before its end: no reward.</summary>
    void CloseCurrent();
}

/// <summary>What the stand-in does with a request without waiting for the player (a debug switch).</summary>
public enum AdvertAutoMode
{
    /// <summary>Show the overlay for <see cref="RewardedAdvertStandIn.Duration"/> seconds; the player may close it early.</summary>
    Show,

    /// <summary>Succeed on the next frame without an overlay.</summary>
    AutoSucceed,

    /// <summary>Fail on the next frame.</summary>
    AutoFail,
}

/// <summary>
/// The desktop's rewarded video: a short in-game overlay (the host draws <see cref="Current"/> while it is showing).
/// A request made in one frame starts showing in the next; it runs on unscaled time (so it plays while the game is
/// paused), pays out when <see cref="Duration"/> seconds have passed, and ends without payout when closed early or
/// failed. Only one video shows at a time: a request made while another is current fails. Callback errors are logged.
/// </summary>
public sealed class RewardedAdvertStandIn : WorldSystem, IRewardedAdverts
{
    private readonly List<AdvertRequest> _finishing = new();
    private AdvertRequest? _current;

    /// <summary>Length of the stand-in video in seconds.</summary>
    public float Duration { get; set; } = 3f;

    public AdvertAutoMode Mode { get; set; } = AdvertAutoMode.Show;

    public AdvertRequest? Current => _current;

    /// <summary>True while the overlay is on screen.</summary>
    public bool IsShowing => _current is { State: AdvertState.Showing };

    public AdvertRequest Request(string placement, Action onReward, Action<AdvertOutcome>? onFinished = null)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        var r = new AdvertRequest(placement ?? "", onReward, onFinished);
        if (_current is not null)
        {
            r.FailReason = "another video is showing";
            _finishing.Add(r);
        }
        else
        {
            _current = r;
        }
        return r;
    }

    public void CloseCurrent()
    {
        if (_current is not { } r) return;
        _current = null;
        Finish(r, AdvertOutcome.ClosedEarly);
    }

    /// <summary>Makes the current video fail (no fill, error).</summary>
    public void FailCurrent(string reason = "failed")
    {
        if (_current is not { } r) return;
        _current = null;
        r.FailReason = reason;
        Finish(r, AdvertOutcome.Failed);
    }

    /// <summary>Tween phase, unscaled time: move the current video on and end requests.</summary>
    protected internal override void OnAnimate()
    {
        for (int i = 0; i < _finishing.Count; i++)
        {
            AdvertRequest f = _finishing[i];
            _finishing.RemoveAt(i--);
            Finish(f, AdvertOutcome.Failed);
        }
        if (_current is not { } r) return;
        if (r.State == AdvertState.Requested)
        {
            switch (Mode)
            {
                case AdvertAutoMode.AutoSucceed:
                    _current = null;
                    Finish(r, AdvertOutcome.Success);
                    return;
                case AdvertAutoMode.AutoFail:
                    _current = null;
                    r.FailReason = "forced failure";
                    Finish(r, AdvertOutcome.Failed);
                    return;
                default:
                    r.State = AdvertState.Showing;
                    return;
            }
        }
        r.Elapsed += World.Time.UnscaledDeltaTime;
        if (r.Elapsed >= Duration)
        {
            _current = null;
            Finish(r, AdvertOutcome.Success);
        }
    }

    private void Finish(AdvertRequest r, AdvertOutcome outcome)
    {
        if (r.State == AdvertState.Finished) return;
        r.State = AdvertState.Finished;
        r.Outcome = outcome;
        if (outcome == AdvertOutcome.Failed) World.Log.Info($"Rewarded video '{r.Placement}' failed: {r.FailReason}.");
        if (outcome == AdvertOutcome.Success && !r.RewardPaid)
        {
            r.RewardPaid = true;
            try
            {
                r.OnReward();
            }
            catch (Exception ex)
            {
                World.Log.Error($"Rewarded video '{r.Placement}' reward failed: {ex}");
            }
        }
        try
        {
            r.OnFinished?.Invoke(outcome);
        }
        catch (Exception ex)
        {
            World.Log.Error($"Rewarded video '{r.Placement}' completion failed: {ex}");
        }
    }
}
