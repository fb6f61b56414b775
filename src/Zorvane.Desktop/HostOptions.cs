using System.Globalization;
using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>The host's command line.</summary>
public sealed class HostOptions
{
    public const string Usage =
        "Usage: Zorvane.Desktop [--frames N] [--screenshot PATH] [--seed N] [--bench-render N] [--msaa on|off] [--no-msaa] [--class Soldier|Engineer|Healer]"
        + " [--fixed-dt S] [--size WxH] [--exec \"LINE; LINE\"] [--frame-stats] [--chapter N] [--autoplay [CLASS[:fail]]]"
        + " [--clock-shift HOURS]"
        + "\n       Zorvane.Desktop --sheet-sync characters|items|chests [--csv PATH] --out PATH";

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Smallest window the host opens or lets the player shrink to.</summary>
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>Largest window size accepted on the command line.</summary>
    public const int MaxSide = 16384;

    /// <summary>Longest fixed frame accepted (the world would drop the physics steps beyond its per-frame cap anyway).</summary>
    public const float MaxFixedDeltaTime = 1f;

    private readonly List<string> _execLines = new();

    /// <summary>Quit after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; private set; }

    /// <summary>Where to write a PNG of the last frame drawn (full path), or null.</summary>
    public string? ScreenshotPath { get; private set; }

    public int Seed { get; private set; } = World.DefaultSeed;

    /// <summary>Run the render benchmark with this many meshes instead of the game.</summary>
    public int? BenchRenderMeshes { get; private set; }

    private static readonly string[] s_softwareRenderers =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe", "gdi generic", "basic render driver"];

    /// <summary>Multisampling asked for (--msaa on|off, --no-msaa); null: on, except on a software GL renderer.</summary>
    public bool? Msaa { get; private set; }

    /// <summary>True when the GL renderer of that name draws in software (its pixels cost the CPU): llvmpipe, softpipe
    /// and the like.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (string name in s_softwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>Seconds every frame advances the world by, whatever the real frame took (null: real time).</summary>
    public float? FixedDeltaTime { get; private set; }

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Console lines to run one per frame once the first scene stands (every <c>--exec</c>, in order).</summary>
    public IReadOnlyList<string> ExecLines => _execLines;

    /// <summary>Frame-rate cap off, and a line of real frame times printed on exit.</summary>
    public bool FrameStats { get; private set; }

    /// <summary>The sheet-filled asset to sync headless instead of running the game (--sheet-sync), or null.</summary>
    public string? SheetSync { get; private set; }

    /// <summary>A CSV file the sync reads in place of the download (--csv).</summary>
    public string? SheetCsv { get; private set; }

    /// <summary>Where the sync writes the asset's JSON (--out).</summary>
    public string? SheetOut { get; private set; }

    /// <summary>Hours the game's wall clock is moved (--clock-shift; negative goes back).</summary>
    public double ClockShiftHours { get; private set; }

    /// <summary>The hero class that plays the menu and the selection once (--class, or --autoplay CLASS); null: the game
    /// idles at the menu.</summary>
    public Zorvane.Game.Core.HeroClass? Class { get; private set; }

    /// <summary>The chapter to play, counted from 1 (--chapter); null: the saved chapter.</summary>
    public int? Chapter { get; private set; }

    /// <summary>Scripted input plays the chapter (--autoplay).</summary>
    public bool Autoplay { get; private set; }

    /// <summary>The autoplay answers the result screens too (--autoplay CLASS).</summary>
    public bool AutoplayScreens { get; private set; }

    /// <summary>The autoplay's squad holds its fire, takes heavy damage and fails (--autoplay CLASS:fail).</summary>
    public bool AutoplayFail { get; private set; }

    /// <summary>Parses the arguments; on a bad one returns null and a message.</summary>
    public static HostOptions? Parse(string[] args, out string? error)
    {
        var options = new HostOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--frames":
                    if (!TryPositive(args, ref i, out int frames, out error)) return null;
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]))
                    {
                        error = "--screenshot needs a file path.";
                        return null;
                    }
                    options.ScreenshotPath = Path.GetFullPath(args[++i]);
                    break;
                case "--seed":
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number.";
                        return null;
                    }
                    options.Seed = seed;
                    i++;
                    break;
                case "--bench-render":
                    if (!TryPositive(args, ref i, out int meshes, out error)) return null;
                    options.BenchRenderMeshes = meshes;
                    break;
                case "--class":
                    if (i + 1 >= args.Length || !Zorvane.Game.GameBootstrap.TryParseClass(args[i + 1], out Zorvane.Game.Core.HeroClass heroClass))
                    {
                        error = "--class needs Soldier, Engineer or Healer.";
                        return null;
                    }
                    options.Class = heroClass;
                    i++;
                    break;
                case "--no-msaa":
                    options.Msaa = false;
                    break;
                case "--msaa":
                    if (i + 1 >= args.Length || args[i + 1] is not ("on" or "off"))
                    {
                        error = "--msaa needs on or off.";
                        return null;
                    }
                    options.Msaa = args[++i] == "on";
                    break;
                case "--fixed-dt":
                    if (i + 1 >= args.Length || !TryFixedDelta(args[i + 1], out float fixedDt))
                    {
                        error = $"--fixed-dt needs seconds above 0 and at most {MaxFixedDeltaTime.ToString(CultureInfo.InvariantCulture)} (e.g. 0.1).";
                        return null;
                    }
                    options.FixedDeltaTime = fixedDt;
                    i++;
                    break;
                case "--size":
                    if (i + 1 >= args.Length || !TrySize(args[i + 1], out int width, out int height))
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels, from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide} (e.g. 1280x720).";
                        return null;
                    }
                    options.Width = width;
                    options.Height = height;
                    i++;
                    break;
                case "--exec":
                    List<string> lines = i + 1 < args.Length ? ConsoleScript.Split(args[i + 1]) : [];
                    if (lines.Count == 0)
                    {
                        error = "--exec needs console lines separated by ';' (e.g. \"ui_demo; wait 1\").";
                        return null;
                    }
                    options._execLines.AddRange(lines);
                    i++;
                    break;
                case "--frame-stats":
                    options.FrameStats = true;
                    break;
                case "--sheet-sync":
                    if (i + 1 >= args.Length || !Zorvane.Game.Services.SheetSyncCommand.Targets.Contains(args[i + 1]))
                    {
                        error = "--sheet-sync needs characters, items or chests.";
                        return null;
                    }
                    options.SheetSync = args[++i];
                    break;
                case "--csv" or "--out":
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]))
                    {
                        error = $"{arg} needs a file path.";
                        return null;
                    }
                    if (arg == "--csv") options.SheetCsv = args[++i];
                    else options.SheetOut = args[++i];
                    break;
                case "--clock-shift":
                    if (i + 1 >= args.Length || !double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double hours)
                        || !double.IsFinite(hours) || Math.Abs(hours) > 24 * 365 * 100)
                    {
                        error = "--clock-shift needs hours, negative to go back (e.g. 3 or -48).";
                        return null;
                    }
                    options.ClockShiftHours = hours;
                    i++;
                    break;
                case "--chapter":
                    if (!TryPositive(args, ref i, out int chapter, out error)) return null;
                    options.Chapter = chapter;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    // An optional CLASS or CLASS:fail: that class plays, through the result screens (a fail run dies).
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        string[] parts = args[i + 1].Split(':');
                        if (parts.Length > 2 || !Zorvane.Game.GameBootstrap.TryParseClass(parts[0], out Zorvane.Game.Core.HeroClass played)
                            || (parts.Length == 2 && parts[1] != "fail"))
                        {
                            error = "--autoplay takes Soldier, Engineer or Healer, optionally followed by :fail.";
                            return null;
                        }
                        options.Class = played;
                        options.AutoplayScreens = true;
                        options.AutoplayFail = parts.Length == 2;
                        i++;
                    }
                    break;
                default:
                    error = $"Unknown argument '{arg}'.";
                    return null;
            }
        }
        if (options.SheetSync is not null && options.SheetOut is null)
        {
            error = "--sheet-sync needs --out PATH.";
            return null;
        }
        if (options.SheetSync is null && (options.SheetCsv is not null || options.SheetOut is not null))
        {
            error = "--csv and --out go with --sheet-sync.";
            return null;
        }
        return options;
    }

    private static bool TryFixedDelta(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
        && float.IsFinite(seconds) && seconds > 0f && seconds <= MaxFixedDeltaTime;

    /// <summary>Reads "800x600" (or "800X600").</summary>
    private static bool TrySize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= MinWidth && height >= MinHeight && width <= MaxSide && height <= MaxSide;
    }

    private static bool TryPositive(string[] args, ref int i, out int value, out string? error)
    {
        string name = args[i];
        error = null;
        value = 0;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value <= 0)
        {
            error = $"{name} needs a positive whole number.";
            return false;
        }
        i++;
        return true;
    }
}
