using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zorvane.Desktop.Tests;

/// <summary>The built host, run as its own process: it opens the window, draws the room and writes the last frame.</summary>
public class HostSmokeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [DisplayFact]
    public void The_host_runs_120_frames_and_writes_a_screenshot_of_a_drawn_scene_and_its_clean_start_logs_no_warning_or_error()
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

            // Fonts load without the window library's glyph-size notes reaching the console; a box without sound says
            // so once, in the audio layer's own line; being offline (the game's normal state) is no error either.
            string[] warnings = result.Output.Split('\n').Select(l => l.Trim())
                .Where(l => (l.Contains("[warning]", StringComparison.Ordinal) || l.Contains("[error]", StringComparison.Ordinal)
                        || l.StartsWith("WARNING:", StringComparison.Ordinal))
                    && !l.Contains("Audio: no audio device", StringComparison.Ordinal))
                .ToArray();
            Assert.True(warnings.Length == 0, "A clean start logged warnings or errors:\n" + string.Join("\n", warnings));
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
    public void Frame_stats_print_one_line_of_the_frames_after_the_first_60()
    {
        HostProcess.Result result = HostProcess.Run(Timeout, "--frames", "75", "--frame-stats", "--size", "320x180");
        Assert.False(result.TimedOut, "The host did not finish within 60 s:\n" + result.Output);
        Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
        Match line = Regex.Match(result.Output, @"^window frames=(\d+) ms_mean=(\d+\.\d{3}) ms_p99=(\d+\.\d{3}) ms_max=\d+\.\d{3} sim_ms=\d+\.\d{3} draw_ms=\d+\.\d{3} present_ms=\d+\.\d{3} first_frame_ms=[1-9]\d* gc_in_play=\d+ jit_ms_in_play=\d+\.\d$", RegexOptions.Multiline);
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

/// <summary>A script line held until the squad stands, in the window (a long run: its own class, so it runs beside the others).</summary>
public class SquadScriptInWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [DisplayFact]
    public void Wait_until_squad_holds_a_script_line_until_the_squad_has_spawned_in_the_window()
    {
        HostProcess.Result result = HostProcess.Run(Timeout, "--class", "Soldier", "--fixed-dt", "0.1", "--frames", "360", "--size", "320x180",
            "--exec", "wait_until squad; help; quit");
        Assert.False(result.TimedOut, "The host did not finish within 60 s:\n" + result.Output);
        Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
        Match help = Regex.Match(result.Output, @"Console script at ([0-9.]+) s: help");
        Assert.True(help.Success, "The line after wait_until squad never ran:\n" + result.Output);
        Assert.Matches(@"Console script at [0-9.]+ s: quit", result.Output);
        Assert.DoesNotContain("Console script line", result.Output); // no line failed, quit included
        // The squad spawns over more than a second (player, then two bots half a second apart).
        Assert.True(double.Parse(help.Groups[1].Value, CultureInfo.InvariantCulture) > 1.0, help.Value);
    }
}

/// <summary>The autoplay into room 2's wave and back through the main menu, in the window (a long run: its own class).</summary>
public class AutoplayInWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [DisplayFact]
    public void The_autoplay_reaches_room_2_s_wave_where_the_squad_fails_and_main_menu_restarts_the_chapter()
    {
        HostProcess.Result result = HostProcess.Run(Timeout, "--class", "Soldier", "--autoplay", "--fixed-dt", "0.1", "--frames", "360",
            "--size", "320x180", "--exec", "wait_until wave; squad_kill; wait 1; level_menu; quit");
        Assert.False(result.TimedOut, "The host did not finish within 60 s:\n" + result.Output);
        Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
        Assert.Matches(@"Console script at [0-9.]+ s: level_menu", result.Output);
        // MAIN MENU paid the (empty) fail rewards and started the chapter again behind the intro.
        Assert.Equal(2, Regex.Matches(result.Output, @"Start Level: 0").Count);
        Assert.Contains("Rewards paid: nothing", result.Output);
    }
}

/// <summary>The designers' headless sheet sync: no window, a file written or nothing, exit 0 or 1.</summary>
public class SheetSyncCommandLineTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void Offline_sync_writes_the_shipped_characters_and_a_broken_csv_writes_nothing()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorvane-sync-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string output = Path.Combine(folder, "characters.json");
            HostProcess.Result ok = HostProcess.Run(Timeout, "--sheet-sync", "characters", "--out", output);
            Assert.True(ok.ExitCode == 0, ok.Output);
            Assert.Contains("characters: 3 rows written", ok.Output);
            Assert.Contains("\"Engineer\"", File.ReadAllText(output));

            string csv = Path.Combine(folder, "broken.csv");
            File.WriteAllText(csv, "characterName,hp\r\nwho,hp\r\n\"Ann,5\r\n");
            string second = Path.Combine(folder, "second.json");
            HostProcess.Result bad = HostProcess.Run(Timeout, "--sheet-sync", "characters", "--csv", csv, "--out", second);
            Assert.Equal(1, bad.ExitCode);
            Assert.Single(bad.Output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal));
            Assert.Contains("line 3", bad.Output);
            Assert.False(File.Exists(second));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Offline_chest_sync_writes_the_catalogue_with_its_variants()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorvane-sync-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string output = Path.Combine(folder, "AllChestDatas.json");
            HostProcess.Result ok = HostProcess.Run(Timeout, "--sheet-sync", "chests", "--out", output);
            Assert.True(ok.ExitCode == 0, ok.Output);
            Assert.Contains("chests: 8 rows written", ok.Output);
            Assert.Contains("\"possibleChestValues\"", File.ReadAllText(output));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("--sheet-sync", "characters")]
    [InlineData("--sheet-sync", "weapons", "--out", "x.json")]
    [InlineData("--out", "x.json")]
    public void A_sync_without_its_parts_is_refused_with_the_usage(params string[] args)
    {
        HostProcess.Result result = HostProcess.Run(Timeout, args);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--sheet-sync", result.Output);
    }
}

/// <summary>The settings' render switches as the window draws them.</summary>
public class SettingsLookInWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// One run, three pictures of the same standing squad: as shipped, without post-processing, then without fog too.
    /// The class shortcut answers the consent popup of a first launch first, so the pictures show the room and not the panel.
    /// </summary>
    [DisplayFact]
    public void Post_processing_darkens_the_corners_and_fog_off_changes_the_far_room()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorvane-look-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string on = Path.Combine(folder, "on.png"), noPost = Path.Combine(folder, "nopost.png"), noFog = Path.Combine(folder, "nofog.png");
            HostProcess.Result r = HostProcess.Run(Timeout, "--class", "Soldier", "--fixed-dt", "0.1", "--frames", "600", "--size", "640x360",
                "--exec", $"wait_until squad; wait 0.5; screenshot {on}; settings_toggle PostProcess; wait 0.5; screenshot {noPost}; "
                    + $"settings_toggle Fog; wait 0.5; screenshot {noFog}; quit");
            Assert.False(r.TimedOut, "The host did not finish in time:\n" + r.Output);
            Assert.True(r.ExitCode == 0 && File.Exists(on) && File.Exists(noPost) && File.Exists(noFog), r.Output);
            Assert.Contains("Data Usage Popup Closed.", r.Output);
            Png shipped = Png.Read(on), plain = Png.Read(noPost), clear = Png.Read(noFog);
            int w = shipped.Width, h = shipped.Height;
            // The bottom-left corner under the joystick is left out: the top-left corner is floor and wall.
            Assert.True(shipped.Brightness(0, h / 4, w / 8, h / 2) < plain.Brightness(0, h / 4, w / 8, h / 2) - 10,
                "The vignette does not darken the edge.");
            // The far walls left and right of the chapter panel, clear of every panel: the fog lightens them.
            foreach ((int x0, int x1) in new[] { (w / 20, w * 28 / 100), (w * 72 / 100, w * 92 / 100) })
            {
                double fogged = plain.Brightness(x0, h / 20, x1, h / 4), clearer = clear.Brightness(x0, h / 20, x1, h / 4);
                Assert.True(clearer < fogged - 8, $"Fog off leaves the far wall at columns {x0}..{x1} as it was ({fogged:0.0} with fog, {clearer:0.0} without).");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
