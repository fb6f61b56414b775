using System.Runtime.CompilerServices;

namespace Zorvane.Tests;

/// <summary>Points the player's data folder at a scratch folder for the whole test run, so tests never read or
/// write the real saves, keys or analytics of the machine they run on. One file, compiled into every test project.</summary>
internal static class TestDataFolder
{
    [ModuleInitializer]
    internal static void Use()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ZORVANE_DATA_DIR"))) return;
        string dir = Path.Combine(Path.GetTempPath(), "zorvane-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable("ZORVANE_DATA_DIR", dir);
    }
}
