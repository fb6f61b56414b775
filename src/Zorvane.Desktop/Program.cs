/*
 * Starts the desktop program and picks one of three routes from the parsed arguments: a sheet
 * sync, a render benchmark or HostApp. Culture and log sinks are set first, so they are in place
 * before parsing and before the chosen route runs. The route's return value becomes the exit code,
 * while rejected arguments give 2 and an exception caught here gives 1.
 */
using System.Globalization;
using Zorvane.Engine;

namespace Zorvane.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Log.DefaultSink = PrintLogEntry;
        Log.Shared.Sink = PrintLogEntry;

        HostOptions? options = HostOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        try
        {
            // A sheet sync wins when a benchmark is requested too. Both run inside the try, so
            // their exceptions also end in exit code 1.
            if (options.SheetSync is { } sheet) return SyncSheet(sheet, options);
            if (options.BenchRenderMeshes is int meshes) return RenderBench.Run(meshes, options);
            return new HostApp(options).Run();
        }
        catch (WindowUnavailableException ex)
        {
            Console.Error.WriteLine($"Zorvane could not start: {ex.Message}");
            if (ex.Detail is not null) Console.Error.WriteLine(ex.Detail);
            return 1;
        }
        catch (Exception ex)
        {
            // Prints the whole exception with its stack trace, where the window case shows only a
            // message and any detail.
            Console.Error.WriteLine($"Zorvane could not start: {ex.Message}");
            Console.Error.WriteLine(ex);
            return 1;
        }
    }

    /// <summary>The headless sync of a sheet-filled asset: no window, exit code 0 or 1.</summary>
    private static int SyncSheet(string sheet, HostOptions options)
    {
        var world = new World(options.Seed);
        int code = Zorvane.Game.Services.SheetSyncCommand.Run(world, sheet, options.SheetCsv, options.SheetOut!, out string message);
        if (code == 0) Console.WriteLine(message);
        else Console.Error.WriteLine(message);
        return code;
    }

    private static void PrintLogEntry(LogEntry entry)
    {
        // Only errors go to standard error; debug entries are dropped, and levels without a case
        // print as info.
        switch (entry.Level)
        {
            case LogLevel.Error:
                Console.Error.WriteLine("[error] " + entry.Message);
                break;
            case LogLevel.Warning:
                Console.WriteLine("[warning] " + entry.Message);
                break;
            case LogLevel.Debug:
                break;
            default:
                Console.WriteLine("[info] " + entry.Message);
                break;
        }
    }
}
