namespace Zorvane.Engine;

/// <summary>
/// The analytics service's scene component: the service wants one object in the scene for its lifetime, so the object
/// carrying this component is kept across scene loads. It reaches the world's <see cref="PlatformServices.Analytics"/>.
/// </summary>
public sealed class AnalyticsHost : Component
{
    /// <summary>The world's analytics service.</summary>
    public IAnalyticsService? Service => World?.System<PlatformServices>().Analytics;

    protected internal override void OnCreate() => SceneObject.KeepAcrossLoads();
}

/// <summary>
/// The analytics service's automatic frame-rate report. Every frame it adds the real (unscaled) frame time to a total
/// and to the current one-second window; when the application quits it sends two design events to an initialised
/// service: <see cref="AverageEventName"/> (frames over real seconds of the whole run) and <see cref="LowestEventName"/>
/// (the lowest average of a full one-second window; the run's average when no window was completed). A run without a
/// timed frame sends nothing. The per-frame work is a few additions and allocates nothing.
/// </summary>
public sealed class AnalyticsFrameRate : Component
{
    public const string AverageEventName = "Performance:AverageFps";
    public const string LowestEventName = "Performance:LowestFps";

    private double _totalSeconds;
    private long _frames;
    private float _windowSeconds;
    private int _windowFrames;
    private float _lowest = float.PositiveInfinity;
    private bool _sent;

    /// <summary>Frames per real second over the frames counted so far (0 before the first).</summary>
    public float AverageFps => _frames == 0 ? 0f : (float)(_frames / _totalSeconds);

    /// <summary>The lowest one-second average so far, or <see cref="AverageFps"/> before the first full second.</summary>
    public float LowestFps => float.IsPositiveInfinity(_lowest) ? AverageFps : _lowest;

    /// <summary>Per frame: counts the frame's real time (a frame without time, as a paused host may give, is skipped).</summary>
    protected internal override void OnUpdate()
    {
        float dt = World!.Time.UnscaledDeltaTime;
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        _totalSeconds += dt;
        _frames++;
        _windowSeconds += dt;
        _windowFrames++;
        if (_windowSeconds < 1f) return;
        float fps = _windowFrames / _windowSeconds;
        if (fps < _lowest) _lowest = fps;
        _windowSeconds = 0f;
        _windowFrames = 0;
    }

    /// <summary>Sends the report once, at quit.</summary>
    protected internal override void OnQuit()
    {
        if (_sent || _frames == 0 || World is null) return;
        IAnalyticsService service = World.System<PlatformServices>().Analytics;
        if (!service.IsInitialized) return;
        _sent = true;
        service.DesignEvent(AverageEventName, AverageFps);
        service.DesignEvent(LowestEventName, LowestFps);
    }
}
