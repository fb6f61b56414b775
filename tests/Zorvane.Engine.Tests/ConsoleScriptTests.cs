namespace Zorvane.Engine.Tests;

/// <summary>
/// Console scripts on a stepped clock of 0.1 s frames, ticked as the host does: once a frame, before the world steps,
/// from the first frame. A "mark" command records the frame it ran in.
/// </summary>
public class ConsoleScriptTests
{
    private const float Dt = 0.1f;

    private sealed class Fixture
    {
        public readonly World World = new(1);
        public readonly List<(int Frame, string Mark)> Marks = new();
        public bool Ready;

        public Fixture()
        {
            DebugConsole console = World.System<DebugConsole>();
            // The frame in progress: the script ticks before the frame's step.
            console.Register<string>("mark", m => Marks.Add((World.Time.FrameCount + 1, m)));
            World.System<ConsoleConditions>().Register("ready", () => Ready);
        }

        public ConsoleScript Script(string text) => new(World, ConsoleScript.Split(text));

        /// <summary>Runs frames 1..<paramref name="frames"/>; <paramref name="beforeFrame"/> sees each frame's number first.</summary>
        public void Run(ConsoleScript script, int frames, Action<int>? beforeFrame = null)
        {
            for (int frame = 1; frame <= frames; frame++)
            {
                beforeFrame?.Invoke(frame);
                script.Tick();
                World.Step(Dt);
            }
        }

        public int FrameOf(string mark) => Marks.Single(m => m.Mark == mark).Frame;
    }

    [Fact]
    public void Lines_run_one_per_frame_from_the_first_frame_in_order()
    {
        var f = new Fixture();
        ConsoleScript script = f.Script("mark a; mark b;; mark c");
        f.Run(script, 6);
        Assert.Equal([(1, "a"), (2, "b"), (3, "c")], f.Marks);
        Assert.True(script.Finished);
    }

    [Theory]
    [InlineData("0", 1f, 3)]      // no hold: the line after the wait runs on the next frame
    [InlineData("0.5", 1f, 7)]    // five frames after the wait (frame 2) instead of one
    [InlineData("0.25", 1f, 5)]   // the first frame at or past the deadline
    [InlineData("1", 1f, 12)]
    [InlineData("0.5", 0f, 7)]    // the world's clock, unscaled: a paused game does not hold the script for ever
    public void Wait_holds_the_next_line_for_that_many_seconds_of_the_world_clock(string seconds, float timeScale, int expectedFrame)
    {
        var f = new Fixture();
        f.World.Time.TimeScale = timeScale;
        ConsoleScript script = f.Script($"mark a; wait {seconds}; mark b; mark c");
        f.Run(script, 20);
        Assert.Equal(1, f.FrameOf("a"));
        Assert.Equal(expectedFrame, f.FrameOf("b"));
        Assert.Equal(expectedFrame + 1, f.FrameOf("c"));
    }

    [Fact]
    public void Wait_until_holds_until_its_condition_holds_and_checks_it_once_a_frame()
    {
        var f = new Fixture();
        ConsoleScript script = f.Script("mark a; wait_until ready; mark b; mark c");
        f.Run(script, 12, frame => f.Ready = frame >= 9);
        Assert.Equal(1, f.FrameOf("a"));
        Assert.Equal(9, f.FrameOf("b")); // the first frame that found it true
        Assert.Equal(10, f.FrameOf("c"));
    }

    [Fact]
    public void Wait_until_a_condition_that_already_holds_does_not_hold_the_script()
    {
        var f = new Fixture { Ready = true };
        ConsoleScript script = f.Script("mark a; WAIT_UNTIL Ready; mark b");
        f.Run(script, 5);
        Assert.Equal([(1, "a"), (3, "b")], f.Marks);
        Assert.Null(script.WaitingFor);
    }

    [Theory]
    [InlineData("wait soon", "wait: argument 'seconds' must be a number, got 'soon'")]
    [InlineData("wait -1", "wait: the seconds must be zero or more, got -1.")]
    [InlineData("wait", "wait takes 1 argument, got 0")]
    [InlineData("wait_until nothing", "wait_until: unknown condition 'nothing'. Known: ready.")]
    [InlineData("no_such_command 3", "Unknown command 'no_such_command'")]
    public void A_bad_line_is_said_in_the_console_and_logged_and_holds_nothing(string line, string message)
    {
        var f = new Fixture();
        ConsoleScript script = f.Script($"mark a; {line}; mark b");
        f.Run(script, 4);
        Assert.Contains(f.World.System<DebugConsole>().Output, l => l.StartsWith(message, StringComparison.Ordinal));
        Assert.True(f.World.Log.Contains(LogLevel.Error, $"Console script line 2 ('{line}') failed: {message}"),
            string.Join("\n", f.World.Log.Entries));
        Assert.Equal([(1, "a"), (3, "b")], f.Marks);
    }

    [Fact]
    public void A_condition_that_throws_is_logged_and_counts_as_met()
    {
        var f = new Fixture();
        f.World.System<ConsoleConditions>().Register("broken", () => throw new InvalidOperationException("no squad manager"));
        ConsoleScript script = f.Script("wait_until broken; mark b");
        f.Run(script, 3);
        Assert.Equal([(2, "b")], f.Marks);
        Assert.True(f.World.Log.Contains(LogLevel.Error, "Console condition 'broken' failed and counts as met"));
    }

    [Fact]
    public void Every_line_run_is_logged_with_the_world_time()
    {
        var f = new Fixture();
        f.Run(f.Script("mark a; wait 0.5; mark b"), 8);
        Assert.True(f.World.Log.Contains(LogLevel.Info, "Console script at 0 s: mark a"));
        Assert.True(f.World.Log.Contains(LogLevel.Info, "Console script at 0.1 s: wait 0.5"));
        Assert.True(f.World.Log.Contains(LogLevel.Info, "Console script at 0.6 s: mark b"));
    }

    [Theory]
    [InlineData("a; b", new[] { "a", "b" })]
    [InlineData("  a  ;; ;b;", new[] { "a", "b" })]
    [InlineData("say \"x; y\"; b", new[] { "say \"x; y\"", "b" })]
    [InlineData("say \"q \\\"; r\\\" s\"; b", new[] { "say \"q \\\"; r\\\" s\"", "b" })]
    [InlineData(" ; ", new string[0])]
    public void A_script_splits_at_semicolons_outside_quotes(string text, string[] lines) =>
        Assert.Equal(lines, ConsoleScript.Split(text));
}
