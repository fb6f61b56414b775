using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Zorvane.Engine;

namespace Zorvane.Desktop;

/// <summary>The window cannot be opened (no display, no OpenGL 3.3); the host says so in one line and stops.</summary>
internal sealed class WindowUnavailableException(string message, string? detail = null) : Exception(message)
{
    /// <summary>Why, when known (e.g. which display could not be opened).</summary>
    public string? Detail { get; } = detail;
}

/// <summary>Opening and closing the game's window, with the library's own key handling taken out of the way.</summary>
internal static unsafe class HostWindow
{
    public const string Title = "Zorvane";

    public const string CannotOpen =
        "The window could not be opened (a desktop with OpenGL 3.3 is needed; on a headless box run under xvfb-run -a).";

    /// <summary>Scratch folders are named this plus the process id, in the temporary folder.</summary>
    private const string ScratchPrefix = "zorvane-capture-";

    /// <summary>
    /// Opens a resizable window of the given size. ESC no longer closes it (the host handles ESC itself). The library's
    /// built-in F12 screenshot and Ctrl+F12 recording keys cannot be switched off at run time in this build of it; they
    /// write into the folder that was current when the window opened, so the window is opened from an empty scratch
    /// folder that is removed at once: a stray F12 then fails to save (logged by the library) instead of writing files.
    /// A process that died while its window was opening cannot remove its scratch folder, so every start first removes
    /// those left by processes that no longer run. Without a display this throws <see cref="WindowUnavailableException"/>
    /// before the library is started (which would otherwise crash the process); when the library itself fails to start
    /// its platform layer or window, <see cref="LibraryLog"/> ends the process with the same message.
    /// </summary>
    /// <remarks>Multisampling (<paramref name="msaa"/>) is on when asked for, off when refused; when not said, it is on
    /// unless the GL renderer draws in software, where it would double the pixels' cost. The window itself is never
    /// multisampled (so it opens once, before the renderer's name is known): the scene renderer draws into a
    /// multisampled buffer of its own when <see cref="Multisampled"/> says so.</remarks>
    public static void Open(int width, int height, bool? msaa, bool vsync = true)
    {
        RemoveStaleScratchFolders();
        LibraryLog.Install();
        OpenOnce(width, height, vsync);
        Multisampled = msaa ?? !HostOptions.IsSoftwareRenderer(LibraryLog.Renderer);
        Log.Shared.Info($"GL renderer: {LibraryLog.Renderer ?? "unknown"}; multisampling {(Multisampled ? "on" : "off")}"
            + (msaa is null ? " (follows the renderer)." : " (asked for)."));
        Raylib.SetWindowMinSize(HostOptions.MinWidth, HostOptions.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>Whether the scene is drawn multisampled, as chosen when the window opened.</summary>
    public static bool Multisampled { get; private set; }

    /// <summary>Opens the window; the display check's connection is released once the window holds its own.</summary>
    private static void OpenOnce(int width, int height, bool vsync)
    {
        if (!DisplayCheck.CanOpen(out string reason)) throw new WindowUnavailableException(CannotOpen, reason);

        // The library's warnings and errors go through the game's log; its info lines (the renderer's name among them)
        // are read while the window opens only, at the debug level.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);

        string previous = Directory.GetCurrentDirectory();
        string scratch = ScratchFolder(Environment.ProcessId);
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
            LibraryLog.Opening = true;
            Raylib.InitWindow(width, height, Title);
        }
        finally
        {
            LibraryLog.Opening = false;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            DisplayCheck.Release();
            if (moved) Directory.SetCurrentDirectory(previous);
            TryDelete(scratch);
        }
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException(CannotOpen);
    }

    public static void Close() => Raylib.CloseWindow();

    private static string ScratchFolder(int processId) =>
        Path.Combine(Path.GetTempPath(), ScratchPrefix + processId.ToString(CultureInfo.InvariantCulture));

    /// <summary>Removes the scratch folders of processes that are gone (a live one may be opening its window now).</summary>
    private static void RemoveStaleScratchFolders()
    {
        string[] folders;
        try
        {
            folders = Directory.GetDirectories(Path.GetTempPath(), ScratchPrefix + "*");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string folder in folders)
        {
            string id = Path.GetFileName(folder)[ScratchPrefix.Length..];
            if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid == Environment.ProcessId || IsRunning(pid)) continue;
            TryDelete(folder);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
