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
/// headless run never opens anything. Addresses are logged without their user info, so a name and password in an
/// address never reach the log.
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
            Log.Current.Warning($"Refused to open '{WithoutUserInfo(url)}': only absolute http and https addresses are opened.");
            return false;
        }
        _opened.Add(uri.AbsoluteUri);
        Log.Current.Info($"Opening web address: {WithoutUserInfo(uri)}");
        if (!LaunchAllowed) return true;
        try
        {
            Launcher(uri);
        }
        catch (Exception ex)
        {
            Log.Current.Error($"Could not open '{WithoutUserInfo(uri)}': {ex.Message}");
        }
        return true;
    }

    /// <summary>The address for a log line: without its user info ("name:password@"); a text that is not an absolute
    /// address is given back as it is.</summary>
    /// <param name="text">The address.</param>
    public static string WithoutUserInfo(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        return Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? uri) ? WithoutUserInfo(uri) : text;
    }

    /// <summary>The address for a log line: without its user info ("name:password@").</summary>
    /// <param name="uri">The address.</param>
    public static string WithoutUserInfo(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri || string.IsNullOrEmpty(uri.UserInfo)) return uri.IsAbsoluteUri ? uri.AbsoluteUri : uri.OriginalString;
        return uri.GetComponents(UriComponents.AbsoluteUri & ~UriComponents.UserInfo, UriFormat.UriEscaped);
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
