using System.Diagnostics;
using System.Text;

namespace Zorvane.Desktop.Tests;

/// <summary>Runs the built desktop host as a separate process (the library must never run inside the test runner).</summary>
internal static class HostProcess
{
    public sealed record Result(int ExitCode, string Output, bool TimedOut);

    public static string HostDll()
    {
        string marker = Path.Combine(AppContext.BaseDirectory, "desktop-host-path.txt");
        Assert.True(File.Exists(marker), $"The build did not record where the host is ({marker} is missing).");
        string dll = File.ReadAllText(marker).Trim();
        Assert.True(File.Exists(dll), $"The built host is missing: {dll}");
        return dll;
    }

    /// <summary>Runs the host with <paramref name="args"/> and its own fresh data folder (removed afterwards), so
    /// hosts never share saves with each other or with the test process: one data folder serves one running game.</summary>
    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, consentAnswered: false, args);

    /// <summary>As <see cref="Run(TimeSpan, string[])"/>, on a data folder whose store already holds the consent answer
    /// (Yes), as after a first launch: no consent popup stands and the intro plays on, for checks of what comes after.</summary>
    public static Result RunAnswered(TimeSpan timeout, params string[] args) => Run(timeout, consentAnswered: true, args);

    private static Result Run(TimeSpan timeout, bool consentAnswered, string[] args)
    {
        string dataFolder = Path.Combine(Path.GetTempPath(), "zorvane-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        // The store's own file form, holding the one answer (the host's store reads it; the test process holds no store
        // on the folder, which would keep the host from writing there).
        if (consentAnswered)
        {
            File.WriteAllText(Path.Combine(dataFolder, Zorvane.Engine.PreferencesStore.DefaultFileName),
                "{\"version\":1,\"entries\":[{\"key\":\"QXB_DataUsageConsent\",\"type\":\"int\",\"value\":1}]}");
        }
        try
        {
            return RunIn(dataFolder, timeout, args);
        }
        finally
        {
            try
            {
                Directory.Delete(dataFolder, recursive: true);
            }
            catch (IOException)
            {
                // a file still held by a host that was killed; the temporary folder is left to the system
            }
        }
    }

    private static Result RunIn(string dataFolder, TimeSpan timeout, string[] args)
    {
        var start = new ProcessStartInfo(DotnetExecutable())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.Environment["ZORVANE_DATA_DIR"] = dataFolder;
        start.ArgumentList.Add(HostDll());
        foreach (string a in args) start.ArgumentList.Add(a);

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new Result(-1, output.ToString(), true);
        }
        process.WaitForExit(); // drains the output readers
        lock (output) return new Result(process.ExitCode, output.ToString(), false);
    }

    private static string DotnetExecutable()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
