/*
 * Exercises the host's command-line parser and the frame-time figures directly in the test
 * process, without starting the host or a window. The parsing tests rest on one contract:
 * HostOptions.Parse returns the options for a good line, or null with a message in its out
 * parameter for a bad one. The FrameTimes tests add milliseconds and read back the count, mean,
 * percentile and summary text. The current culture is the one piece of shared state changed here,
 * and the test that changes it puts it back.
 */
using System.Globalization;

namespace Zorvane.Desktop.Tests;

/// <summary>The host's command line for the frame clock, window size, console script and frame statistics.</summary>
public class HostOptionsTests
{
    /// <summary>
    /// Flattens the settings into one string, so a row also catches a setting that changed without
    /// being asked for. A null FixedDeltaTime prints as "real". The inner ToString needs its own
    /// culture argument because it has made its text before string.Create formats the rest;
    /// otherwise 0.1 could print as "0,1".
    /// </summary>
    private static string Describe(HostOptions o) => string.Create(CultureInfo.InvariantCulture,
        $"dt={(o.FixedDeltaTime is float dt ? dt.ToString(CultureInfo.InvariantCulture) : "real")} size={o.Width}x{o.Height} exec=[{string.Join("|", o.ExecLines)}] stats={o.FrameStats}");

    /// <summary>
    /// Each row states the defaults too: 1280x720 must survive a lone --fixed-dt. A step of exactly
    /// 1 is still allowed, and the size accepts a capital X. Script lines are split at ';' and
    /// trimmed, repeated --exec values append in order, and a ';' inside quotes does not split: "a"
    /// then b; "c; d" gives three lines. The --frames value in the last row is not compared, only
    /// accepted beside the others.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "dt=real size=1280x720 exec=[] stats=False")]
    [InlineData(new[] { "--fixed-dt", "0.1" }, "dt=0.1 size=1280x720 exec=[] stats=False")]
    [InlineData(new[] { "--fixed-dt", "1" }, "dt=1 size=1280x720 exec=[] stats=False")]
    [InlineData(new[] { "--fixed-dt", "2.5e-3" }, "dt=0.0025 size=1280x720 exec=[] stats=False")]
    [InlineData(new[] { "--size", "800x600" }, "dt=real size=800x600 exec=[] stats=False")]
    [InlineData(new[] { "--size", "320X180" }, "dt=real size=320x180 exec=[] stats=False")]
    [InlineData(new[] { "--exec", "ui_demo; wait 0.5;wait_until squad" }, "dt=real size=1280x720 exec=[ui_demo|wait 0.5|wait_until squad] stats=False")]
    [InlineData(new[] { "--exec", "a", "--exec", "b; \"c; d\"" }, "dt=real size=1280x720 exec=[a|b|\"c; d\"] stats=False")]
    [InlineData(new[] { "--frame-stats" }, "dt=real size=1280x720 exec=[] stats=True")]
    [InlineData(new[] { "--frame-stats", "--size", "1920x1080", "--exec", "help", "--fixed-dt", "0.02", "--frames", "5" },
        "dt=0.02 size=1920x1080 exec=[help] stats=True")]
    public void Good_values_are_read(string[] args, string expected)
    {
        HostOptions? options = HostOptions.Parse(args, out string? error);
        // Checked before Describe, which would fail on null; the parser's own message becomes the
        // failure text.
        Assert.True(options is not null, error);
        Assert.Equal(expected, Describe(options));
    }

    /// <summary>
    /// The setting has three states: null when no flag was given, which must stay distinct from an
    /// explicit false.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--msaa", "on" }, true)]
    [InlineData(new[] { "--msaa", "off" }, false)]
    [InlineData(new[] { "--no-msaa" }, false)]
    [InlineData(new[] { "--no-msaa", "--msaa", "on" }, true)] // the last word counts
    public void Multisampling_follows_the_renderer_unless_asked_for(string[] args, bool? msaa)
    {
        HostOptions? options = HostOptions.Parse(args, out string? error);
        Assert.True(options is not null, error);
        Assert.Equal(msaa, options.Msaa);
        // A missing value and an unknown word are both refused. These inputs do not depend on the
        // row, and each call overwrites error, so the message has to be checked before the next
        // Parse.
        Assert.Null(HostOptions.Parse(["--msaa"], out error));
        Assert.Equal("--msaa needs on or off.", error);
        Assert.Null(HostOptions.Parse(["--msaa", "yes"], out error));
    }

    /// <summary>
    /// Some software names, such as "GDI Generic", do not contain the word "software", so they need
    /// recognising on their own. An empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)] // LLVM alone is no sign
    [InlineData("", false)]
    public void A_software_renderer_is_told_by_its_name(string renderer, bool software) =>
        Assert.Equal(software, HostOptions.IsSoftwareRenderer(renderer));

    /// <summary>
    /// "-48" starts with a dash like an option, yet must be read as the value of --clock-shift.
    /// </summary>
    [Theory]
    [InlineData("3", 3.0)]
    [InlineData("-48", -48.0)]
    [InlineData("0.5", 0.5)]
    public void The_clock_shift_takes_hours_either_way(string text, double hours)
    {
        HostOptions? o = HostOptions.Parse(["--clock-shift", text, "--frames", "2"], out string? error);
        Assert.Null(error);
        Assert.Equal(hours, o!.ClockShiftHours);
        // Shows that the shift consumed exactly one argument and parsing went on correctly after
        // it.
        Assert.Equal(2, o.Frames);
    }

    /// <summary>
    /// The message comes first because params must be last. Rows sit just outside the limits
    /// (319x180, 800x179), and 99999999999 exceeds an int, so it must end in a refusal and not an
    /// exception. NaN is false in every ordered comparison, so a plain range test could let it
    /// through. --frame-stats takes no value, which makes "yes" an unknown argument.
    /// </summary>
    [Theory]
    [InlineData("--fixed-dt needs seconds above 0 and at most 1", "--fixed-dt")]
    [InlineData("--fixed-dt needs seconds above 0 and at most 1", "--fixed-dt", "0")]
    [InlineData("--fixed-dt needs seconds above 0 and at most 1", "--fixed-dt", "-0.1")]
    [InlineData("--fixed-dt needs seconds above 0 and at most 1", "--fixed-dt", "1.5")]
    [InlineData("--fixed-dt needs seconds above 0 and at most 1", "--fixed-dt", "0,1")]
    [InlineData("--fixed-dt needs seconds above 0 and at most 1", "--fixed-dt", "NaN")]
    [InlineData("--fixed-dt needs seconds above 0 and at most 1", "--fixed-dt", "Infinity")]
    [InlineData("--fixed-dt needs seconds above 0 and at most 1", "--fixed-dt", "fast")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels, from 320x180", "--size")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels, from 320x180", "--size", "800")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels, from 320x180", "--size", "800x")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels, from 320x180", "--size", "x600")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels, from 320x180", "--size", "800x-600")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels, from 320x180", "--size", "+800x600")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels, from 320x180", "--size", " 800x600")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels, from 320x180", "--size", "319x180")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels, from 320x180", "--size", "800x179")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels, from 320x180", "--size", "16385x600")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels, from 320x180", "--size", "800x600x2")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels, from 320x180", "--size", "99999999999x600")]
    [InlineData("--exec needs console lines separated by ';'", "--exec")]
    [InlineData("--exec needs console lines separated by ';'", "--exec", "")]
    [InlineData("--exec needs console lines separated by ';'", "--exec", " ; ;")]
    [InlineData("Unknown argument 'yes'.", "--frame-stats", "yes")]
    [InlineData("--clock-shift needs hours", "--clock-shift")]
    [InlineData("--clock-shift needs hours", "--clock-shift", "soon")]
    [InlineData("--clock-shift needs hours", "--clock-shift", "NaN")]
    [InlineData("--clock-shift needs hours", "--clock-shift", "1e9")]
    [InlineData("--chapter needs a positive whole number", "--chapter")]
    [InlineData("--chapter needs a positive whole number", "--chapter", "0")]
    [InlineData("--chapter needs a positive whole number", "--chapter", "two")]
    [InlineData("--autoplay takes Soldier, Engineer or Healer", "--autoplay", "yes")]
    [InlineData("--autoplay takes Soldier, Engineer or Healer", "--autoplay", "Soldier:win")]
    [InlineData("--autoplay takes Soldier, Engineer or Healer", "--autoplay", "Soldier:fail:fail")]
    public void Bad_values_are_refused_with_one_line(string message, params string[] args)
    {
        Assert.Null(HostOptions.Parse(args, out string? error));
        Assert.NotNull(error);
        // Only the start is compared, so a row need not repeat the whole message.
        Assert.StartsWith(message, error);
        Assert.DoesNotContain('\n', error);
    }
}

/// <summary>The chapter run's start: <c>--chapter</c> (counted from 1) and <c>--autoplay</c>.</summary>
public class HostRunOptionsTests
{
    /// <summary>
    /// The value of --autoplay is optional: a following --class is parsed as its own option.
    /// Screens turn true only when the class is given as the --autoplay value, not through --class,
    /// and the ":fail" suffix sets the last flag.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false, null, false, false)]
    [InlineData(new[] { "--chapter", "2" }, 2, false, null, false, false)]
    [InlineData(new[] { "--chapter", "9", "--autoplay" }, 9, true, null, false, false)] // beyond the chapters: the run takes chapter 1
    [InlineData(new[] { "--autoplay", "--class", "Healer" }, null, true, "Healer", false, false)]
    [InlineData(new[] { "--autoplay", "Engineer" }, null, true, "Engineer", true, false)]
    [InlineData(new[] { "--autoplay", "Soldier:fail", "--chapter", "2" }, 2, true, "Soldier", true, true)]
    public void The_chapter_and_the_autoplay_are_read(string[] args, int? chapter, bool autoplay, string? heroClass, bool screens, bool fail)
    {
        HostOptions? options = HostOptions.Parse(args, out string? error);
        Assert.True(options is not null, error);
        // Comparing one tuple shows all the values together when a row fails.
        Assert.Equal((chapter, autoplay, heroClass, screens, fail),
            (options.Chapter, options.Autoplay, options.Class?.ToString(), options.AutoplayScreens, options.AutoplayFail));
    }
}

/// <summary>The figures of <c>--frame-stats</c>.</summary>
public class FrameTimesTests
{
    /// <summary>
    /// With 200 frames in a buffer of 100, the values 101 to 200 remain: their mean is 150.5, and
    /// rank 99 of 100 is 199. No frames must give 0, not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(200, 200, 100.5, 198.0)] // nearest rank: the 198th of 200
    [InlineData(100, 200, 150.5, 199.0)] // a full buffer keeps the newest frames: 101..200
    [InlineData(10, 1, 1.0, 1.0)]
    [InlineData(10, 0, 0.0, 0.0)]
    public void Mean_and_99th_percentile_of_the_frames_held(int capacity, int frames, double mean, double p99)
    {
        var times = new FrameTimes(capacity);
        // Added in a scrambled order, so the percentile cannot pass by reading the buffer as it was filled.
        int[] order = Enumerable.Range(1, frames).OrderBy(i => (i * 7919) % 211).ToArray();
        // Once the buffer overflows, the order of adding decides which frames survive, so this
        // case needs ascending values to leave a known set.
        if (capacity < frames) order = Enumerable.Range(1, frames).ToArray(); // the newest are the largest here
        foreach (int ms in order) times.Add(ms);
        // The count stops at the capacity: 200 frames in a buffer of 100 count as 100.
        Assert.Equal(Math.Min(capacity, frames), times.Count);
        Assert.Equal(mean, times.Mean(), 6);
        Assert.Equal(p99, times.Percentile99(), 6);
    }

    [Fact]
    public void The_summary_is_one_line_in_the_invariant_culture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // French writes a decimal comma, so a figure formatted in the current culture would show
        // as "16,875" and fail the comparison.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            // Two frames in a buffer of four also show that empty slots stay out of the mean. The
            // first-frame, collection and JIT figures are set directly, not derived from the added
            // frames.
            var times = new FrameTimes(4) { FirstFrameMs = 812.4, CollectionsInPlay = 1, JitMsInPlay = 3.24 };
            times.Add(16.5, drawMs: 2.5, presentMs: 12.0);
            times.Add(17.25, drawMs: 3.0, presentMs: 13.0);
            // sim_ms is what remains after drawing and presenting: 16.5 - 2.5 - 12 = 2 and 17.25 -
            // 3 - 13 = 1.25, with mean 1.625. For two frames the 99th percentile is the larger
            // one.
            Assert.Equal("window frames=2 ms_mean=16.875 ms_p99=17.250 ms_max=17.250 sim_ms=1.625 draw_ms=2.750 present_ms=12.500"
                + " first_frame_ms=812 gc_in_play=1 jit_ms_in_play=3.2", times.Summary());
        }
        finally
        {
            // Restored even when an assertion throws, so the French culture cannot leak into later
            // tests.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
