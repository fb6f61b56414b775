using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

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
    [InlineData("--fixed-dt", "0")]
    [InlineData("--size", "800")]
    [InlineData("--exec", ";")]
    [InlineData("--frame-stats", "on")]
    public void A_bad_command_line_is_refused_with_the_usage_before_any_window_opens(params string[] args)
    {
        HostProcess.Result result = HostProcess.Run(Timeout, args);
        Assert.False(result.TimedOut);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage: Zorvane.Desktop", result.Output);
    }

    /// <summary>
    /// At 0.1 s a frame the script's last line (after a wait of 0.9 s) runs exactly on frame 11, the last one, so the
    /// screenshot shows it: the console open over the demo popup. The console's bottom edge, a bright line two pixels
    /// high, crosses the popup; only when the console is drawn after the interface is that line unbroken.
    /// </summary>
    [DisplayFact]
    public void A_fixed_clock_and_a_console_script_land_on_a_known_frame_drawn_at_the_given_size_with_the_console_on_top()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorvane-script-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(folder, "console.png");
        try
        {
            HostProcess.Result result = HostProcess.Run(Timeout, "--fixed-dt", "0.1", "--frames", "11", "--size", "800x600",
                "--exec", "ui_demo; wait 0.9; console_open", "--screenshot", shot);
            Assert.False(result.TimedOut, "The host did not finish within 60 s:\n" + result.Output);
            Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
            Assert.Contains("Console script at 0 s: ui_demo", result.Output);
            Assert.Contains("Console script at 0.1 s: wait 0.9", result.Output);
            Assert.Contains("Console script at 1 s: console_open", result.Output);

            Png png = Png.Read(shot);
            Assert.Equal((800, 600), (png.Width, png.Height));
            int edge = 600 * 2 / 5; // the console covers the top two fifths
            (byte, byte, byte) panel = png.At(400, 300);
            Assert.True(png.At(400, edge + 3) == panel && png.At(100, 300) != panel,
                "The demo popup does not reach the console's edge; the test would show nothing.");
            (byte, byte, byte) cyan = (90, 200, 255);
            for (int y = edge; y < edge + 2; y++)
            {
                for (int x = 0; x < png.Width; x += 2)
                {
                    Assert.True(png.At(x, y) == cyan, $"The console's edge is covered at ({x}, {y}) by {png.At(x, y)}: something drew over the console.");
                }
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [DisplayFact]
    public void Wait_until_squad_holds_a_script_line_until_the_squad_has_spawned_in_the_window()
    {
        HostProcess.Result result = HostProcess.Run(Timeout, "--class", "Soldier", "--fixed-dt", "0.1", "--frames", "40",
            "--exec", "wait_until squad; help");
        Assert.False(result.TimedOut, "The host did not finish within 60 s:\n" + result.Output);
        Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
        Match help = Regex.Match(result.Output, @"Console script at ([0-9.]+) s: help");
        Assert.True(help.Success, "The line after wait_until squad never ran:\n" + result.Output);
        // The squad spawns over more than a second (player, then two bots half a second apart).
        Assert.True(double.Parse(help.Groups[1].Value, CultureInfo.InvariantCulture) > 1.0, help.Value);
    }

    [DisplayFact]
    public void The_autoplay_reaches_room_2_s_wave_where_the_squad_fails_and_the_menu_starts_a_new_run()
    {
        HostProcess.Result result = HostProcess.Run(Timeout, "--class", "Soldier", "--autoplay", "--fixed-dt", "0.1", "--frames", "260",
            "--exec", "wait_until wave; squad_kill; wait 1; level_menu");
        Assert.False(result.TimedOut, "The host did not finish within 60 s:\n" + result.Output);
        Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
        Assert.Matches(@"Console script at [0-9.]+ s: level_menu", result.Output);
        // The menu paid the (empty) fail rewards and started the chapter again.
        Assert.Equal(2, Regex.Matches(result.Output, @"Start Level: 0").Count);
        Assert.Contains("Rewards paid: nothing", result.Output);
    }

    [DisplayFact]
    public void Frame_stats_print_one_line_of_the_frames_after_the_first_60()
    {
        HostProcess.Result result = HostProcess.Run(Timeout, "--frames", "75", "--frame-stats", "--size", "640x360");
        Assert.False(result.TimedOut, "The host did not finish within 60 s:\n" + result.Output);
        Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
        Match line = Regex.Match(result.Output, @"^window frames=(\d+) ms_mean=(\d+\.\d{3}) ms_p99=(\d+\.\d{3})$", RegexOptions.Multiline);
        Assert.True(line.Success, "No frame statistics line:\n" + result.Output);
        Assert.Equal("15", line.Groups[1].Value);
        double mean = double.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture);
        double p99 = double.Parse(line.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.True(mean > 0 && p99 >= mean, line.Value);
    }

    /// <summary>
    /// Without a display the window library would crash the process inside window creation (exit 139); the host checks
    /// first and stops with its message. A capture scratch folder left by a process that died is removed on the way.
    /// Needs no display, so it runs everywhere.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(":4321", null)] // set, but no X server behind it
    [InlineData(null, "wayland-0")] // the window is drawn through X11 only
    public void Without_a_display_the_host_stops_with_its_message_instead_of_crashing(string? display, string? wayland)
    {
        string stale = Path.Combine(Path.GetTempPath(), "zorvane-capture-99999999"); // above any process id Linux hands out
        Directory.CreateDirectory(Path.Combine(stale, "inner"));
        (int exitCode, string output, int pid) = RunHost(new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland }, "--frames", "5");
        Assert.True(exitCode == 1, $"Exit code {exitCode}:\n{output}");
        Assert.Contains("Zorvane could not start: The window could not be opened", output);
        Assert.False(Directory.Exists(stale), "A dead process's capture folder was left behind.");
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "zorvane-capture-" + pid.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>Runs the host with some environment variables replaced (null: removed).</summary>
    private static (int ExitCode, string Output, int Pid) RunHost(Dictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) start.FileName = host;
        start.ArgumentList.Add(HostProcess.HostDll());
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach ((string name, string? value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The host did not stop within 60 s.");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result, process.Id);
    }
}
