/*
 * Runs the frame-rate report against a local analytics service and reads back the events it
 * recorded. Reporting sets up the world, the service and both components; the tests then step
 * frames of known length, quit and look up the values through Sent. Events are expected only after
 * Quit, and only from a service that was initialized.
 */
namespace Zorvane.Engine.Tests;

/// <summary>The analytics service's scene components: the host kept across loads, and the frame-rate report sent at quit.</summary>
public class AnalyticsComponentsTests
{
    private static (World World, LocalAnalyticsService Service, AnalyticsFrameRate Report) Reporting(bool initialized = true)
    {
        var world = new World();
        var service = new LocalAnalyticsService(null);
        // The service is in place, and started if asked for, before the components are added, so
        // they meet it in its final state.
        world.System<PlatformServices>().Analytics = service;
        if (initialized) service.Initialize();
        SceneObject obj = world.CreateObject("GameAnalytics");
        AnalyticsFrameRate report = obj.AddComponent<AnalyticsFrameRate>();
        obj.AddComponent<AnalyticsHost>();
        return (world, service, report);
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so an event name sent twice fails the test here as
    /// well.
    /// </summary>
    private static Dictionary<string, float> Sent(LocalAnalyticsService service) =>
        service.Events.ToDictionary(e => (string)e.Values["eventName"]!, e => (float)e.Values["value"]!);

    [Fact]
    public void At_quit_the_average_and_the_lowest_one_second_average_are_sent_once()
    {
        (World world, LocalAnalyticsService service, _) = Reporting();
        world.StepFrames(120, 1f / 60f); // two seconds at 60
        world.StepFrames(60, 1f / 20f);  // three seconds at 20: at least two whole windows
        world.StepFrames(60, 1f / 60f);  // one more at 60
        world.Quit();
        world.Quit();

        Dictionary<string, float> sent = Sent(service);
        Assert.Equal(2, service.Events.Count);
        // 240 frames over 2 + 3 + 1 seconds average 40. The lowest is exactly 20 only if a window
        // lies wholly within the slow stretch.
        Assert.Equal(240f / 6f, sent[AnalyticsFrameRate.AverageEventName], 2);
        Assert.Equal(20f, sent[AnalyticsFrameRate.LowestEventName], 2);
        Assert.All(service.Events, e => Assert.Equal("design", e.Kind));
    }

    [Fact]
    public void A_run_shorter_than_a_second_reports_its_average_as_the_lowest_and_a_silent_service_gets_nothing()
    {
        (World world, LocalAnalyticsService service, _) = Reporting();
        // Half a second completes no one-second window, so the lowest value has to fall back on
        // the overall average.
        world.StepFrames(15, 1f / 30f);
        world.Quit();
        Assert.Equal(30f, Sent(service)[AnalyticsFrameRate.LowestEventName], 2);

        (World idle, LocalAnalyticsService notStarted, _) = Reporting(initialized: false);
        // One and a half seconds is long enough for a full window, so the silence comes from the
        // service not being started.
        idle.StepFrames(90, 1f / 60f);
        idle.Quit();
        Assert.Empty(notStarted.Events);
    }

    [Fact]
    public void A_steady_frame_with_the_report_allocates_nothing_and_the_host_is_kept_across_loads()
    {
        (World world, _, AnalyticsFrameRate report) = Reporting();
        // Reporting never sets this flag itself; it comes from adding the components, before any
        // frame has run.
        Assert.True(report.SceneObject.KeptAcrossLoads);
        world.StepFrames(120, 1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Four seconds take in several window ends, so closing a window is measured too, not just
        // counting frames.
        world.StepFrames(240, 1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        world.LoadScene();
        world.Step(1f / 60f);
        Assert.True(report.Exists);
    }
}
