namespace Zorvane.Desktop.Tests;

/// <summary>The built host, run as its own process: it opens the window, draws the room and writes the last frame.</summary>
public class HostSmokeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [DisplayFact]
    public void The_host_runs_120_frames_and_writes_a_screenshot_of_a_drawn_scene()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorvane-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(folder, "nested", "shot.png"); // the host makes missing folders
        try
        {
            HostProcess.Result result = HostProcess.Run(Timeout, "--frames", "120", "--screenshot", shot, "--seed", "3");
            Assert.False(result.TimedOut, "The host did not finish within 60 s:\n" + result.Output);
            Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
            Assert.True(File.Exists(shot), "No screenshot was written:\n" + result.Output);

            Png png = Png.Read(shot);
            Assert.True(png.Width >= 320 && png.Height >= 180, $"Unexpected size {png.Width}x{png.Height}.");

            // A drawn room has many colours (clear colour, lit and shaded faces, fog); a blank or failed frame has one.
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < png.Height; y += 8)
            {
                for (int x = 0; x < png.Width; x += 8) colours.Add(png.At(x, y));
            }
            Assert.True(colours.Count >= 16, $"The screenshot looks uniform ({colours.Count} distinct colours sampled).");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--seed", "1.5")]
    [InlineData("--fullscreen")]
    public void A_bad_command_line_is_refused_with_the_usage_before_any_window_opens(params string[] args)
    {
        HostProcess.Result result = HostProcess.Run(Timeout, args);
        Assert.False(result.TimedOut);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage: Zorvane.Desktop", result.Output);
    }
}
