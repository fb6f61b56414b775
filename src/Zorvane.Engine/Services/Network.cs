using System.Diagnostics;

namespace Zorvane.Engine;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ViaCarrierData = 1,
    ViaLocalNetwork = 2,
}

public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}

/// <summary>The desktop's reachability: the local network unless set otherwise (tests and the "no internet" paths set
/// <see cref="NetworkReachability.NotReachable"/>).</summary>
public sealed class LocalNetworkReachability : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalNetwork;
}

/// <summary>Opens a web address in the device's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an absolute http or https address; anything else is refused with a warning. True when accepted.</summary>
    bool Open(string? url);
}

/// <summary>
/// The desktop's web-page opener. Only absolute http and https addresses are accepted, never another scheme or a bare
/// string (which the system's opener could run as a program). An accepted address is logged and recorded; the
/// system's opener is started only when <see cref="LaunchAllowed"/> is set (off by default, and off in tests), so a
/// headless run never opens anything.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();

    /// <summary>Start the system's opener for accepted addresses. The host turns it on for an interactive session.</summary>
    public bool LaunchAllowed { get; set; }

    /// <summary>What starts the opener; replaceable for tests.</summary>
    public Action<Uri> Launcher { get; set; } = static uri =>
        Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true })?.Dispose();

    /// <summary>Accepted addresses, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string? url)
    {
        if (!TryParseWebAddress(url, out Uri? uri))
        {
            Log.Current.Warning($"Refused to open '{url}': only absolute http and https addresses are opened.");
            return false;
        }
        _opened.Add(uri.AbsoluteUri);
        Log.Current.Info($"Opening web address: {uri.AbsoluteUri}");
        if (!LaunchAllowed) return true;
        try
        {
            Launcher(uri);
        }
        catch (Exception ex)
        {
            Log.Current.Error($"Could not open '{uri.AbsoluteUri}': {ex.Message}");
        }
        return true;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryParseWebAddress(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}
