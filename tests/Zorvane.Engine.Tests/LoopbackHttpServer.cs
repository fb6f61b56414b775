/*
 * Accepts loopback connections in a background loop and answers one request on each with a canned
 * response chosen by its path. The constructor binds and starts the loop, Serve reads the request
 * head and picks the route, and Redirect and Reply write the bytes. The loop and the connections
 * share one cancellation token, which Dispose cancels to release pending accepts, reads and
 * delays. Callers build addresses with Url and can read Requests to see how many requests arrived,
 * redirect hops included.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zorvane.Engine.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with an ephemeral port, for the HTTP stand-in's tests. Routes:
/// /ok → 200 "hello"; /missing → 404 "not here"; /slow → never answers (until disposed); /drop → closes the
/// connection without answering; /badtext → 200 with bytes that are not UTF-8; /big → 200 with 64 KiB.
/// Redirects: /redirect?to=X → 302 to X (unescaped); /chain/N → 302 to /chain/N-1, /chain/0 → /ok; /loop → 302 to
/// itself; /nolocation → 302 without a Location.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connections are served concurrently, so it is raised with Interlocked and read with
    /// Volatile.
    /// </summary>
    private int _requests;

    public LoopbackHttpServer()
    {
        _listener.Start();
        // Port 0 asks the system for a free port, and the actual number is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public int Requests => Volatile.Read(ref _requests);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancelling the token or stopping the listener ends the pending accept with an
                // exception, which is the normal way out of the loop.
                return;
            }
            // Not awaited, so a connection held open by "/slow" does not keep others from being
            // accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                var head = new StringBuilder();
                var buf = new byte[1];
                // Reads one byte at a time up to the blank line that ends the head. A request body
                // is never read, and a client that closes early is dropped uncounted.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(buf, _stop.Token) == 0) return;
                    head.Append((char)buf[0]);
                }
                Interlocked.Increment(ref _requests);
                // The second word of the request line: "GET /ok HTTP/1.1" gives "/ok", with any
                // query still attached.
                string path = head.ToString().Split(' ')[1];
                if (path.StartsWith("/redirect?to=", StringComparison.Ordinal))
                {
                    await Redirect(stream, Uri.UnescapeDataString(path["/redirect?to=".Length..]));
                    return;
                }
                // "/chain/2" leads through "/chain/1" and "/chain/0" to "/ok", four requests in
                // all. A suffix that is not a number falls through to the switch and is closed
                // unanswered.
                if (path.StartsWith("/chain/", StringComparison.Ordinal) && int.TryParse(path["/chain/".Length..], out int left))
                {
                    await Redirect(stream, left == 0 ? "/ok" : $"/chain/{left - 1}");
                    return;
                }
                switch (path)
                {
                    case "/loop": await Redirect(stream, "/loop"); break;
                    case "/nolocation": await Redirect(stream, null); break;
                    case "/ok": await Reply(stream, 200, "OK", Encoding.UTF8.GetBytes("hello")); break;
                    case "/missing": await Reply(stream, 404, "Not Found", Encoding.UTF8.GetBytes("not here")); break;
                    // Reply still declares charset utf-8, so the client meets a body that
                    // contradicts its header.
                    case "/badtext": await Reply(stream, 200, "OK", [0xFF, 0xFE, 0xC3, 0x28]); break;
                    case "/big": await Reply(stream, 200, "OK", new byte[65536]); break;
                    case "/slow": await Task.Delay(Timeout.Infinite, _stop.Token); break;
                    default: return; // "/drop" and anything else: close without a word
                }
            }
            catch (Exception)
            {
                // the client went away or the server is stopping
            }
        }
    }

    private async Task Redirect(NetworkStream stream, string? location)
    {
        // The zero length tells the client that no body follows, and "Connection: close" makes it
        // open a new connection for the next hop.
        string head = "HTTP/1.1 302 Found\r\n" + (location is null ? "" : $"Location: {location}\r\n") + "Content-Length: 0\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
        await stream.FlushAsync(_stop.Token);
    }

    private async Task Reply(NetworkStream stream, int status, string reason, byte[] body)
    {
        // Content-Length counts the bytes of the body, not characters, so the body must be encoded
        // before it gets here.
        byte[] head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(head, _stop.Token);
        await stream.WriteAsync(body, _stop.Token);
        await stream.FlushAsync(_stop.Token);
    }

    public void Dispose()
    {
        // Cancelling comes first so that waiting operations end; the token source is disposed last
        // because they use its token.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
