using System.Reflection;

namespace Zorvane.Engine;

/// <summary>What the application says about itself.</summary>
public interface IApplicationInfo
{
    string ProductName { get; }
    string CompanyName { get; }

    /// <summary>Version text, e.g. "1.0.0".</summary>
    string Version { get; }

    /// <summary>The store's numeric build code; 0 on desktop, where there is none.</summary>
    int VersionCode { get; }
}

/// <summary>The desktop's application info: product "Zorvane", the version of the program's entry assembly.</summary>
public sealed class ApplicationInfo : IApplicationInfo
{
    public string ProductName { get; init; } = "Zorvane";
    public string CompanyName { get; init; } = "Zorvane Games";
    public string Version { get; init; } = ReadVersion();
    public int VersionCode { get; init; }

    private static string ReadVersion()
    {
        Assembly asm = Assembly.GetEntryAssembly() ?? typeof(ApplicationInfo).Assembly;
        Version? v = asm.GetName().Version;
        return v is null ? "0.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }
}
