using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>
/// The window library's log, taken through the game's: its errors stay errors and its warnings stay warnings, except
/// the glyph-size notes it writes for every tall glyph (accents over capitals) while a font is loaded, which say
/// nothing wrong, and its note of a missing sound device (the audio layer warns of it), which go to the debug level.
/// It also watches the window's start: when the library reports that its
/// platform layer or its window failed to start, it would go on and crash on the missing window, so the process says
/// the host's one "could not start" message and ends with exit code 1 there and then.
/// </summary>
internal static unsafe class LibraryLog
{
    /// <summary>The notes the library writes while rasterising a font glyph taller than the size asked for.</summary>
    internal const string GlyphSizeNote = "size is bigger than expected font size";

    /// <summary>The library's line for a machine without sound; the host's audio layer says so in its own words.</summary>
    internal const string NoAudioDevice = "AUDIO: Failed to initialize playback device";

    /// <summary>The library's lines that mean the window will not exist.</summary>
    internal static readonly string[] StartFailures = ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window"];

    /// <summary>The library's last error line, said with a failed start (e.g. which display refused us).</summary>
    private static string? s_lastError;

    /// <summary>The GL renderer's name, as the library said it while the window opened; null before.</summary>
    public static string? Renderer { get; private set; }

    private const string RendererLine = "> Renderer: ";

    /// <summary>True while the window is opening (a start failure ends the process only then).</summary>
    public static bool Opening { get; set; }

    /// <summary>Sends the library's log here from now on.</summary>
    public static void Install() => Raylib.SetTraceLogCallback(&OnTrace);

    /// <summary>Where a line of the library's goes: the level in the game's log, or null for a failed start.</summary>
    internal static LogLevel? Route(TraceLogLevel level, string message, bool opening)
    {
        if (opening && Array.Exists(StartFailures, f => message.Contains(f, StringComparison.Ordinal))) return null;
        if (message.Contains(GlyphSizeNote, StringComparison.Ordinal) || message.Contains(NoAudioDevice, StringComparison.Ordinal)) return LogLevel.Debug;
        return level switch
        {
            TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
            TraceLogLevel.Warning => LogLevel.Warning,
            _ => LogLevel.Debug,
        };
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Format(text, args);
            LogLevel? route = Route((TraceLogLevel)level, message, Opening);
            if (route is null)
            {
                Console.Error.WriteLine($"Zorvane could not start: {HostWindow.CannotOpen}");
                Console.Error.WriteLine(s_lastError is null ? message : $"{message} ({s_lastError})");
                Console.Error.Flush();
                Console.Out.Flush();
                // The library cannot be returned to: it would go on without a window and crash.
                Environment.Exit(1);
                return;
            }
            int named = message.IndexOf(RendererLine, StringComparison.Ordinal);
            if (named >= 0) Renderer = message[(named + RendererLine.Length)..].Trim();
            if (Opening && message.StartsWith("GLFW: Error", StringComparison.Ordinal))
            {
                // Said with the start failure that follows, if one does.
                s_lastError = message;
                route = LogLevel.Debug;
            }
            Log.Current.Write(route.Value, "Window library: " + message);
        }
        catch (Exception)
        {
            // Nothing may leave a callback of native code.
        }
    }

    /// <summary>The line the library formats from <paramref name="text"/> and its arguments.</summary>
    private static string Format(sbyte* text, sbyte* args) => Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
}
