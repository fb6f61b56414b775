namespace Zorvane.Desktop.Tests;

/// <summary>A test that needs a screen: on Linux without DISPLAY (or WAYLAND_DISPLAY) it is reported as skipped.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplayReason =
        "No display: DISPLAY is not set. Run the tests under a virtual screen (xvfb-run -a dotnet test) to include the window test.";

    public DisplayFactAttribute()
    {
        if (!HasDisplay()) Skip = NoDisplayReason;
    }

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
