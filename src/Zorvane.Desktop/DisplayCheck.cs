using System.Runtime.InteropServices;

namespace Zorvane.Desktop;

/// <summary>
/// Whether the window library will find a display, asked before it is started: on Linux, without one, its window
/// creation crashes the process instead of failing. The bundled library draws through X11 only (a Wayland session
/// serves it through XWayland, which sets DISPLAY), so the check is the library's own first step: open the X display
/// named by DISPLAY with libX11 and close it again. That connects to the X server's socket, so a display that is set
/// but dead, unreachable or refusing us is caught too. Other systems always have a desktop to open a window on.
/// The check's connection is held until the window is open (<see cref="Release"/>): an X server that resets when its
/// last client leaves would otherwise reset just as the window library connects, and refuse it.
/// </summary>
internal static unsafe class DisplayCheck
{
    private const string X11Library = "libX11.so.6";

    private static IntPtr s_held, s_close;

    /// <summary>True when a window can be opened; otherwise false and why, in one sentence. The display stays
    /// connected until <see cref="Release"/>.</summary>
    public static bool CanOpen(out string reason)
    {
        reason = "";
        Release();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is not set."
                : "No X display: WAYLAND_DISPLAY is set but DISPLAY is not, and the window is drawn through X11 (XWayland).";
            return false;
        }
        if (!NativeLibrary.TryLoad(X11Library, out IntPtr library))
        {
            reason = $"No X display: {X11Library} could not be loaded.";
            return false;
        }
        // The library stays loaded: the window library loads it again at once.
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close))
        {
            reason = $"No X display: {X11Library} lacks XOpenDisplay.";
            return false;
        }
        // A null name makes the library read DISPLAY itself, exactly as the window library will.
        IntPtr connection = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
        if (connection == IntPtr.Zero)
        {
            reason = $"No display: the X display '{display}' cannot be opened.";
            return false;
        }
        s_held = connection;
        s_close = close;
        return true;
    }

    /// <summary>Closes the check's connection (once the window holds its own).</summary>
    public static void Release()
    {
        if (s_held == IntPtr.Zero) return;
        _ = ((delegate* unmanaged<IntPtr, int>)s_close)(s_held);
        s_held = IntPtr.Zero;
    }
}
