using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zorvane.Game.Tests.Services;

/// <summary>
/// A small web site on 127.0.0.1 (an ephemeral port) with pages a test sets: path → status, content type and body.
/// An unknown path is a 404. It counts the requests it received, by path.
/// </summary>
internal sealed class LoopbackSite : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, (int Status, string ContentType, byte[] Body)> _pages = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> _redirects = new(StringComparer.Ordinal);

    public LoopbackSite()
    {
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        _ = Serve();
    }

    public int Port { get; private set; }

    public Uri Root => new($"http://127.0.0.1:{Port}/");

    public int Requests => _hits.Values.Sum();

    /// <summary>Requests to every path but <paramref name="path"/>, counted in one pass so a request landing meanwhile cannot skew it.</summary>
    public int RequestsExcept(string path) => _hits.Where(h => h.Key != path).Sum(h => h.Value);

    public int HitsOf(string path) => _hits.TryGetValue(path, out int n) ? n : 0;

    public void Page(string path, int status, string contentType, string body) => _pages[path] = (status, contentType, Encoding.UTF8.GetBytes(body));

    /// <summary>A 302 at <paramref name="path"/> to <paramref name="location"/>.</summary>
    public void Redirect(string path, string location) => _redirects[path] = location;

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            string path = context.Request.Url?.AbsolutePath ?? "/";
            _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            (int status, string type, byte[] body) = _pages.TryGetValue(path, out var page) ? page : (404, "text/plain", Encoding.UTF8.GetBytes("not here"));
            if (_redirects.TryGetValue(path, out string? location))
            {
                (status, type, body) = (302, "text/plain", []);
                context.Response.RedirectLocation = location;
            }
            try
            {
                context.Response.StatusCode = status;
                context.Response.ContentType = type;
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
            catch (Exception)
            {
                // The client went away.
            }
        }
    }

    public void Dispose()
    {
        // The managed listener can throw from its own teardown while a request is still in flight (a
        // NullReferenceException inside Stop or Close was seen on a loaded machine); the site is gone either way.
        try
        {
            _listener.Stop();
        }
        catch (Exception e) when (e is ObjectDisposedException or NullReferenceException or HttpListenerException)
        {
        }
        try
        {
            _listener.Close();
        }
        catch (Exception e) when (e is ObjectDisposedException or NullReferenceException or HttpListenerException)
        {
        }
    }
}
