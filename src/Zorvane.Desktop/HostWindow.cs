using Raylib_cs;

namespace Zorvane.Desktop;

/// <summary>Opening and closing the game's window, with the library's own key handling taken out of the way.</summary>
internal static unsafe class HostWindow
{
    public const string Title = "Zorvane";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>
    /// Opens a resizable window. ESC no longer closes it (the host handles ESC itself). The library's built-in F12
    /// screenshot and Ctrl+F12 recording keys cannot be switched off at run time in this build of it; they write into
    /// the folder that was current when the window opened, so the window is opened from an empty scratch folder that
    /// is removed at once: a stray F12 then fails to save (logged by the library) instead of writing files.
    /// </summary>
    public static void Open(bool msaa, bool vsync = true)
    {
        // The library prints its own warnings and errors to the console; its info chatter is left out.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);

        string previous = Directory.GetCurrentDirectory();
        string scratch = Path.Combine(Path.GetTempPath(), "zorvane-capture-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        bool moved = false;
        try
        {
            Directory.CreateDirectory(scratch);
            Directory.SetCurrentDirectory(scratch);
            moved = true;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        try
        {
            Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        }
        finally
        {
            if (moved)
            {
                Directory.SetCurrentDirectory(previous);
                try
                {
                    Directory.Delete(scratch, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (a desktop with OpenGL 3.3 is needed; on a headless box run under xvfb-run -a).");
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public static void Close() => Raylib.CloseWindow();
}
