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

    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetExecutable())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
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
