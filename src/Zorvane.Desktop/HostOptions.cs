using System.Globalization;

namespace Zorvane.Desktop;

/// <summary>The host's command line.</summary>
public sealed class HostOptions
{
    public const string Usage =
        "Usage: Zorvane.Desktop [--frames N] [--screenshot PATH] [--seed N] [--bench-render N] [--no-msaa] [--class Soldier|Engineer|Healer]";

    /// <summary>Quit after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; private set; }

    /// <summary>Where to write a PNG of the last frame drawn (full path), or null.</summary>
    public string? ScreenshotPath { get; private set; }

    public int Seed { get; private set; } = 12345;

    /// <summary>Run the render benchmark with this many meshes instead of the game.</summary>
    public int? BenchRenderMeshes { get; private set; }

    public bool Msaa { get; private set; } = true;

    /// <summary>The hero class to start with (--class); null starts the walking stand-in.</summary>
    public Zorvane.Game.Core.HeroClass? Class { get; private set; }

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
                default:
                    error = $"Unknown argument '{arg}'.";
                    return null;
            }
        }
        return options;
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
