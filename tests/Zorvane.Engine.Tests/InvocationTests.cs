namespace Zorvane.Engine.Tests;

/// <summary>Delayed and repeating invocations by name.</summary>
public class InvocationTests
{
    private static (World World, Host Host) Setup()
    {
        var world = new World();
        return (world, world.CreateObject("h").AddComponent<Host>());
    }

    private static List<int> FramesOfCalls(World world, Host host, int frames, float dt = 0.1f, Action<int>? each = null)
    {
        var at = new List<int>();
        int seen = host.Calls;
        for (int f = 1; f <= frames; f++)
        {
            each?.Invoke(f);
            world.Step(dt);
            for (; seen < host.Calls; seen++) at.Add(f);
        }
        return at;
    }

    [Fact]
    public void Invoke_by_name_calls_once_after_the_delay()
    {
        var (world, host) = Setup();
        host.Invoke(nameof(Host.Ping), 0.5f);
        Assert.True(host.IsInvoking(nameof(Host.Ping)));
        Assert.True(host.IsInvoking());
        Assert.False(host.IsInvoking(nameof(Host.Pong)));
        Assert.Equal(new[] { 5 }, FramesOfCalls(world, host, 10));
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void Invoke_by_name_calls_a_method_with_a_result_too()
    {
        var (world, host) = Setup();
        host.Invoke(nameof(Host.Counted), 0.5f);
        Assert.Equal(new[] { 5 }, FramesOfCalls(world, host, 10));
        Assert.Equal(0, world.Log.Count(LogLevel.Error, ""));
    }

    [Fact]
    public void InvokeRepeating_calls_after_the_delay_then_every_period()
    {
        var (world, host) = Setup();
        host.InvokeRepeating(nameof(Host.Ping), 0.2f, 0.3f);
        Assert.Equal(new[] { 2, 5, 8 }, FramesOfCalls(world, host, 10));
        Assert.True(host.IsInvoking(nameof(Host.Ping)));
    }

    [Fact]
    public void The_delegate_form_is_known_by_its_method_name()
    {
        var (world, host) = Setup();
        host.Invoke(host.Ping, 0.1f);
        host.InvokeRepeating(host.Pong, 0.1f, 0.1f);
        Assert.True(host.IsInvoking(nameof(Host.Ping)));
        host.CancelInvoke(nameof(Host.Pong));
        world.StepFrames(3, 0.1f);
        Assert.Equal(1, host.Calls);
        Assert.Equal(0, host.Other);
    }

    [Theory]
    [InlineData("deactivate object", new[] { 2, 5, 8 })]
    [InlineData("disable component", new[] { 2, 5, 8 })]
    [InlineData("destroy component", new int[0])]
    [InlineData("destroy object", new int[0])]
    [InlineData("cancel by name", new int[0])]
    [InlineData("cancel all", new int[0])]
    [InlineData("cancel other name", new[] { 2, 5, 8 })]
    public void Invocations_survive_deactivation_and_stop_on_destroy_or_cancel(string what, int[] expected)
    {
        var (world, host) = Setup();
        host.InvokeRepeating(nameof(Host.Ping), 0.2f, 0.3f);
        switch (what)
        {
            case "deactivate object": host.SceneObject.SetActive(false); break;
            case "disable component": host.IsEnabled = false; break;
            case "destroy component": world.Destroy(host); break;
            case "destroy object": host.SceneObject.Destroy(); break;
            case "cancel by name": host.CancelInvoke(nameof(Host.Ping)); break;
            case "cancel all": host.CancelInvoke(); break;
            case "cancel other name": host.CancelInvoke(nameof(Host.Pong)); break;
        }
        Assert.Equal(expected, FramesOfCalls(world, host, 10));
        Assert.Equal(expected.Length > 0, host.IsInvoking(nameof(Host.Ping)));
    }

    [Fact]
    public void Cancelling_one_name_keeps_the_others_and_a_call_can_cancel_itself()
    {
        var (world, host) = Setup();
        host.InvokeRepeating(nameof(Host.Ping), 0.1f, 0.1f);
        host.InvokeRepeating(nameof(Host.Pong), 0.1f, 0.1f);
        world.StepFrames(2, 0.1f);
        host.CancelInvoke(nameof(Host.Ping));
        world.StepFrames(2, 0.1f);
        Assert.Equal((2, 4), (host.Calls, host.Other));
        Assert.True(host.IsInvoking());
        host.CancelInvoke();
        world.StepFrames(2, 0.1f);
        Assert.Equal((2, 4), (host.Calls, host.Other));
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void Scaled_invocations_wait_while_time_is_stopped_and_realtime_ones_do_not()
    {
        var (world, host) = Setup();
        world.Time.TimeScale = 0f;
        host.Invoke(nameof(Host.Ping), 0.2f);
        host.Invoke(host.Pong, 0.2f, realtime: true);
        world.StepFrames(5, 0.1f);
        Assert.Equal((0, 1), (host.Calls, host.Other));
    }

    [Fact]
    public void An_unknown_method_or_a_template_logs_an_error_and_a_throwing_call_is_logged_and_keeps_repeating()
    {
        var (world, host) = Setup();
        host.Invoke("NoSuchMethod", 0.1f);
        Assert.True(world.Log.Contains(LogLevel.Error, "Host.NoSuchMethod"));
        Assert.False(host.IsInvoking());

        host.InvokeRepeating(nameof(Host.Explode), 0f, 0.1f);
        world.StepFrames(3, 0.1f);
        Assert.Equal(3, world.Log.Count(LogLevel.Error, "boom"));
        Assert.True(host.IsInvoking(nameof(Host.Explode)));

        var template = new SceneObject("t").AddComponent<Host>();
        template.Invoke(nameof(Host.Ping), 0f);
        Assert.True(world.Log.Contains(LogLevel.Error, "not live in a world"));
    }
}
