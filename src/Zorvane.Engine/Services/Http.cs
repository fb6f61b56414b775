using System.Text;

namespace Zorvane.Engine;

/// <summary>How a web request ended.</summary>
public enum HttpResultKind
{
    Success,

    /// <summary>No answer: unreachable host, refused or dropped connection, time-out, cancellation.</summary>
    ConnectionError,

    /// <summary>The server answered with a status other than 2xx.</summary>
    ProtocolError,

    /// <summary>The answer came but could not be read as text (not UTF-8, too large).</summary>
    DataProcessingError,

    /// <summary>Refused before sending: not an absolute http or https address.</summary>
    InvalidAddress,
}

/// <summary>The end of one GET: its kind, the HTTP status (0 when none came), the body text ("" when none) and an
/// error message for anything but success.</summary>
public sealed record HttpTextResult(HttpResultKind Kind, int StatusCode, string Text, string? Error)
{
    public bool IsSuccess => Kind == HttpResultKind.Success;
}

/// <summary>
/// A GET that was sent and is polled for its end, e.g. by a timed routine. <see cref="IsDone"/> turns true on the main
/// loop (when the world drains its main-thread queue), never in the middle of a frame's other work.
/// </summary>
public sealed class HttpTextRequest
{
    internal HttpTextRequest(string? url) => Url = url;

    public string? Url { get; }
    public bool IsDone { get; private set; }
    public HttpTextResult? Result { get; private set; }
    public HttpResultKind Kind => Result?.Kind ?? HttpResultKind.ConnectionError;

    /// <summary>The body text; "" until done or when there was none.</summary>
    public string Text => Result?.Text ?? "";

    public string? Error => Result?.Error;

    internal void Finish(HttpTextResult result)
    {
        Result = result;
        IsDone = true;
    }
}

/// <summary>GET requests with text answers. Failures are results, never exceptions.</summary>
public interface IHttpTextClient
{
    /// <summary>The request itself; its continuation runs wherever the caller awaits it.</summary>
    Task<HttpTextResult> GetAsync(string? url, CancellationToken cancellationToken = default);

    /// <summary>Starts a GET and calls <paramref name="completed"/> on the main loop when it ends.</summary>
    void Get(string? url, Action<HttpTextResult> completed);

    /// <summary>Starts a GET and returns a handle that turns done on the main loop.</summary>
    HttpTextRequest Send(string? url);

    /// <summary>Waits on the calling thread until the GET ends. The request runs off the main loop, so this never
    /// deadlocks on it; it blocks the caller for at most the time-out.</summary>
    HttpTextResult GetBlocking(string? url);
}

/// <summary>
/// The HTTP stand-in over <see cref="HttpClient"/> with an injectable message handler. Only absolute http and https
/// addresses are sent. Every request has a time-out; answers larger than <see cref="MaxResponseBytes"/> are refused;
/// the body must be valid UTF-8. Completions of <see cref="Get"/> and <see cref="Send"/> are posted to the world's
/// main-thread queue.
/// </summary>
public sealed class HttpTextClient : IHttpTextClient, IDisposable
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly HttpClient _client;
    private readonly World _world;

    /// <param name="world">Whose main loop receives completions.</param>
    /// <param name="handler">The transport; null means <see cref="OfflineHttpHandler"/>, which fails every request
    /// as a connection error (the game's default: it makes no outside traffic unless a real handler is given).</param>
    /// <param name="timeout">Per request; 10 seconds when null.</param>
    public HttpTextClient(World world, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _client = new HttpClient(handler ?? new OfflineHttpHandler(), disposeHandler: handler is null)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        RequestTimeout = timeout ?? TimeSpan.FromSeconds(10);
    }

    public TimeSpan RequestTimeout { get; set; }

    public long MaxResponseBytes { get; set; } = 8 * 1024 * 1024;

    public async Task<HttpTextResult> GetAsync(string? url, CancellationToken cancellationToken = default)
    {
        if (!DesktopUrlOpener.TryParseWebAddress(url, out Uri? uri))
        {
            return new HttpTextResult(HttpResultKind.InvalidAddress, 0, "", $"Only absolute http and https addresses are requested: '{url}'.");
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(RequestTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            byte[]? body = await ReadLimitedAsync(response.Content, timeout.Token).ConfigureAwait(false);
            if (body is null)
            {
                return new HttpTextResult(HttpResultKind.DataProcessingError, status, "", $"Answer larger than {MaxResponseBytes} bytes.");
            }
            string text;
            try
            {
                text = s_strictUtf8.GetString(body);
                if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
            }
            catch (DecoderFallbackException ex)
            {
                return new HttpTextResult(HttpResultKind.DataProcessingError, status, "", $"Answer is not UTF-8 text: {ex.Message}");
            }
            if (!response.IsSuccessStatusCode)
            {
                return new HttpTextResult(HttpResultKind.ProtocolError, status, text, $"HTTP {status} {response.ReasonPhrase}");
            }
            return new HttpTextResult(HttpResultKind.Success, status, text, null);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return new HttpTextResult(HttpResultKind.ConnectionError, 0, "", $"Request timed out after {RequestTimeout.TotalMilliseconds:0} ms.");
        }
        catch (OperationCanceledException)
        {
            return new HttpTextResult(HttpResultKind.ConnectionError, 0, "", "Request cancelled.");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            return new HttpTextResult(HttpResultKind.ConnectionError, 0, "", ex.Message);
        }
    }

    public void Get(string? url, Action<HttpTextResult> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        _ = RunAndPost(url, completed);
    }

    public HttpTextRequest Send(string? url)
    {
        var handle = new HttpTextRequest(url);
        _ = RunAndPost(url, handle.Finish);
        return handle;
    }

    public HttpTextResult GetBlocking(string? url) => Task.Run(() => GetAsync(url)).GetAwaiter().GetResult();

    private async Task RunAndPost(string? url, Action<HttpTextResult> completed)
    {
        HttpTextResult result = await Task.Run(() => GetAsync(url)).ConfigureAwait(false);
        _world.MainThread.Post(() => completed(result));
    }

    /// <summary>The body, or null when it is larger than allowed.</summary>
    private async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken ct)
    {
        if (content.Headers.ContentLength is long declared && declared > MaxResponseBytes) return null;
        await using Stream stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > MaxResponseBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public void Dispose() => _client.Dispose();
}

/// <summary>A transport that never connects: every request fails as a connection error ("offline").</summary>
public sealed class OfflineHttpHandler : HttpMessageHandler
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromException<HttpResponseMessage>(new HttpRequestException($"Offline: no network transport for {request.RequestUri}."));
}
