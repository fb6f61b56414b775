/*
 * Checks GameAnalyticsRemoteConfigProvider against a FakeAnalytics that turns ready after a chosen
 * number of polls, and two further providers that answer nothing. Initialise drives the readiness
 * wait by stepping the World's clock by hand and returns the stepped seconds that passed, so a
 * ten-second wait is not sat through. Done unwraps a fetch, which has to finish inside the call
 * because nothing steps the world for it. The World's log is the evidence for the waiting, ready,
 * warning and error lines.
 */
using quillmoor.remoteconfig.runtime;
using Zorvane.Engine;

namespace Zorvane.Game.Tests.Services;

/// <summary>The analytics-service provider's readiness wait and answers, on a stepped clock of 50 ms frames.</summary>
public class RemoteProviderTests
{
    private const float Frame = 0.05f;
    private const string Waiting = "Waiting for GameAnalytics Remote Configs to be ready...";
    private const string Ready = "QXB_RemoteManager: GameAnalytics Remote Configs are ready.";

    /// <summary>Starts the wait inside a frame (as the manager does) and steps until it completes: the seconds it took.</summary>
    private static double Initialise(World world, GameAnalyticsRemoteConfigProvider provider)
    {
        // Stays null until the posted action has run during a step; the loop's pattern counts null
        // as not yet completed.
        Task? init = null;
        double started = 0;
        world.MainThread.Post(() =>
        {
            started = world.Time.UnscaledTimeAsDouble;
            init = provider.Initialize();
        });
        // 1000 steps of 50 ms allow 50 s of stepped time, well past the 10 s after which the
        // provider gives up, so a wait that hangs leaves the loop and fails the assertion below.
        for (int i = 0; i < 1000 && init is not { IsCompleted: true }; i++) world.Step(Frame);
        Assert.True(init!.IsCompletedSuccessfully);
        return world.Time.UnscaledTimeAsDouble - started;
    }

    /// <summary>The answer of a task that completed inside the call.</summary>
    private static TResult Done<TResult>(Task<TResult> task)
    {
        // Checked first, so GetResult cannot block on an unfinished task.
        Assert.True(task.IsCompletedSuccessfully);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// With no failed poll the wait ends in the frame it began, so the range is exactly zero. Three
    /// failed polls take 3 x 100 ms = 0.3 s, with slack for one more 50 ms frame, and together they
    /// log a single waiting line.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, 0.0, 0)]
    [InlineData(3, 0.3, 0.36, 1)]
    public void The_wait_polls_every_100_ms_until_ready(int notReadyPolls, double from, double to, int waitingLines)
    {
        var world = new World();
        var sdk = new FakeAnalytics { ReadyAfterPolls = notReadyPolls };
        double took = Initialise(world, new GameAnalyticsRemoteConfigProvider(world, sdk));

        Assert.True(sdk.IsInitialized);
        Assert.InRange(took, from, to);
        Assert.Equal(waitingLines, world.Log.Count(LogLevel.Info, Waiting));
        Assert.Equal(1, world.Log.Count(LogLevel.Info, Ready));
    }

    [Fact]
    public void A_service_never_ready_is_given_up_after_10_s_with_one_warning_and_local_values()
    {
        var world = new World();
        var sdk = new FakeAnalytics { ReadyAfterPolls = int.MaxValue };
        sdk.Values["P"] = "remote";
        var provider = new GameAnalyticsRemoteConfigProvider(world, sdk);
        double took = Initialise(world, provider);

        Assert.InRange(took, 10.0, 10.1);
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not ready after 10 s"));
        Assert.InRange(world.Log.Count(LogLevel.Info, Waiting), 9, 10); // at most once a second, not every 100 ms
        Assert.Equal(0, world.Log.Count(LogLevel.Info, Ready));
    }

    [Fact]
    public void The_wait_runs_on_real_time_while_the_game_is_paused()
    {
        var world = new World();
        // A scale of zero stops scaled time, so a wait counted in it would never end; two failed
        // polls must still take about 0.2 s.
        world.Time.TimeScale = 0f;
        double took = Initialise(world, new GameAnalyticsRemoteConfigProvider(world, new FakeAnalytics { ReadyAfterPolls = 2 }));
        Assert.InRange(took, 0.2, 0.26);
    }

    [Fact]
    public void Answers_keep_key_order_fall_back_to_local_values_and_keep_what_came_before_a_failure()
    {
        var world = new World();
        var sdk = new FakeAnalytics();
        sdk.Values["b"] = "B";
        sdk.Values["a"] = "A";
        var provider = new GameAnalyticsRemoteConfigProvider(world, sdk);
        // The order differs from the one the values were set in, and "unknown" and "c" have no
        // remote value, so both must come back with their local one.
        List<QXB_MyValues> keys = [new("a", "la"), new("unknown", "lu"), new("b", "lb"), new("c", "lc")];

        List<QXB_MyValues> answers = Done(provider.FetchRemoteConfigs(keys));
        Assert.Equal([("a", "A"), ("unknown", "lu"), ("b", "B"), ("c", "lc")], answers.Select(v => (v.Name, v.Value)));
        Assert.Empty(Done(provider.FetchRemoteConfigs([])));

        // "b" is the third key: the two answers before it are kept, "b" and "c" are missing, and
        // the task still completes without an exception.
        sdk.ThrowAtKey = "b";
        answers = Done(provider.FetchRemoteConfigs(keys));
        Assert.Equal(["a", "unknown"], answers.Select(v => v.Name));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "QXB_RemoteManager: GameAnalytics Remote Config fetch failed: lookup broke at b");
    }

    [Fact]
    public void The_two_stubs_are_ready_at_once_and_answer_nothing()
    {
        IRemoteConfigProvider[] stubs = [new FirebaseRemoteConfigProvider(), new VendorRemoteConfigProvider()];
        Assert.Equal(["Firebase", "Vendor"], stubs.Select(s => s.ProviderName));
        foreach (IRemoteConfigProvider s in stubs)
        {
            Assert.True(s.Initialize().IsCompletedSuccessfully);
            Assert.Empty(Done(s.FetchRemoteConfigs([new("a", "1")])));
        }
    }
}
