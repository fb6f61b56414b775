using System.Text;

namespace Zorvane.Engine;

/// <summary>How a web request ended.</summary>
public enum HttpResultKind
{
    Success,

    /// <summary>No answer: unreachable host, refused or dropped connection, time-out, or any other failure of the transport.</summary>
    ConnectionError,

    /// <summary>The server answered with a status other than 2xx.</summary>
    ProtocolError,

    /// <summary>The answer came but could not be read as text (not UTF-8, too large).</summary>
    DataProcessingError,

    /// <summary>Refused: not an absolute http or https address, before sending or as the target of a redirect.</summary>
    InvalidAddress,
}

/// <summary>The end of one GET: its kind, the HTTP status (0 when none came), the body text ("" when none), an
/// error message for anything but success, and the media type the answer declared ("text/plain", without its
/// parameters such as the charset; null when it declared none or none came).</summary>
public sealed record HttpTextResult(HttpResultKind Kind, int StatusCode, string Text, string? Error, string? ContentType = null)
{
    public bool IsSuccess => Kind == HttpResultKind.Success;

    /// <summary>The request failed because the client has no network transport (the game's default, see
    /// <see cref="OfflineHttpHandler"/>): nothing left the machine, which is the game's normal state rather than a fault.</summary>
    public bool Offline { get; init; }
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

    /// <summary>The request failed for want of a network transport (see <see cref="HttpTextResult.Offline"/>).</summary>
    public bool Offline => Result?.Offline ?? false;

    /// <summary>The media type of the answer (see <see cref="HttpTextResult.ContentType"/>); null until done.</summary>
    public string? ContentType => Result?.ContentType;

    internal void Finish(HttpTextResult result)
    {
        Result = result;
        IsDone = true;
    }
}

/// <summary>GET requests with text answers. Failures are results, never exceptions.</summary>
public interface IHttpTextClient
{
    /// <summary>The request itself; its continuation runs wherever the caller awaits it. Only the caller's own
    /// cancellation ends it with <see cref="OperationCanceledException"/>.</summary>
    Task<HttpTextResult> GetAsync(string? url, CancellationToken cancellationToken = default);

    /// <summary>Starts a GET and calls <paramref name="completed"/> on the main loop when it ends.</summary>
    void Get(string? url, Action<HttpTextResult> completed);

    /// <summary>Starts a GET and returns a handle that turns done on the main loop.</summary>
    HttpTextRequest Send(string? url);

    /// <summary>As <see cref="Send(string?)"/>; with <paramref name="sameHostOnly"/> a redirect to another host is not
    /// followed (the answer is a <see cref="HttpResultKind.InvalidAddress"/> result, no request goes there).</summary>
    HttpTextRequest Send(string? url, bool sameHostOnly);

    /// <summary>Waits on the calling thread until the GET ends. The request runs off the main loop, so this never
    /// deadlocks on it; it blocks the caller for at most the time-out.</summary>
    HttpTextResult GetBlocking(string? url);
}

/// <summary>
/// The HTTP stand-in over <see cref="HttpClient"/> with an injectable message handler. Only absolute http and https
/// addresses are sent. Every request has a time-out; answers larger than <see cref="MaxResponseBytes"/> are refused;
/// the body must be valid UTF-8. Completions of <see cref="Get"/> and <see cref="Send(string?)"/> are posted to the world's
/// main-thread queue.
/// </summary>
/// <remarks>
/// Redirects are followed here, not by the transport (whose own following is turned off): every hop's address must
/// pass the same http/https rule as the first (another host is fine, another scheme such as file:, data:, javascript:
/// or ftp: is refused as <see cref="HttpResultKind.InvalidAddress"/>), and at most <see cref="MaxRedirects"/> hops are
/// followed. Every failure, of whatever kind, is a result; only the caller's own cancellation of
/// <see cref="GetAsync"/> ends it with <see cref="OperationCanceledException"/>. <see cref="Get"/>,
/// <see cref="Send(string?)"/> and <see cref="GetBlocking"/> always complete with a result.
/// </remarks>
public sealed class HttpTextClient : IHttpTextClient, IDisposable
{
    /// <summary>The most redirects followed for one request.</summary>
    public const int MaxRedirects = 10;

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly HttpClient _client;
    private readonly World _world;
    private readonly bool _offline;

    /// <param name="world">Whose main loop receives completions.</param>
    /// <param name="handler">The transport; null means <see cref="OfflineHttpHandler"/>, which fails every request
    /// as a connection error (the game's default: it makes no outside traffic unless a real handler is given). A
    /// <see cref="SocketsHttpHandler"/> or <see cref="HttpClientHandler"/> has its own redirect following turned off.</param>
    /// <param name="timeout">Per request, redirects included; 10 seconds when null.</param>
    public HttpTextClient(World world, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        TurnOffAutomaticRedirects(handler);
        _offline = handler is null;
        _client = new HttpClient(handler ?? new OfflineHttpHandler(), disposeHandler: handler is null)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        RequestTimeout = timeout ?? TimeSpan.FromSeconds(10);
    }

    /// <summary>How long one request may take, redirects included.</summary>
    public TimeSpan RequestTimeout { get; set; }

    /// <summary>The largest answer accepted.</summary>
    public long MaxResponseBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>The GET itself. Failures are results; the caller's cancellation throws <see cref="OperationCanceledException"/>.</summary>
    /// <param name="url">An absolute http or https address.</param>
    /// <param name="cancellationToken">The caller's cancellation.</param>
    public Task<HttpTextResult> GetAsync(string? url, CancellationToken cancellationToken = default) =>
        GetCheckedAsync(url, sameHostOnly: false, cancellationToken);

    private async Task<HttpTextResult> GetCheckedAsync(string? url, bool sameHostOnly, CancellationToken cancellationToken)
    {
        if (!DesktopUrlOpener.TryParseWebAddress(url, out Uri? uri))
        {
            return new HttpTextResult(HttpResultKind.InvalidAddress, 0, "", $"Only absolute http and https addresses are requested: '{DesktopUrlOpener.WithoutUserInfo(url)}'.");
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(RequestTimeout);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using HttpResponseMessage response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (IsRedirect(status) && RedirectTarget(response, uri) is { } target)
                {
                    if (!IsWebAddress(target))
                    {
                        return new HttpTextResult(HttpResultKind.InvalidAddress, status, "",
                            $"Redirect to '{DesktopUrlOpener.WithoutUserInfo(target.OriginalString)}' refused: only http and https addresses are followed.");
                    }
                    if (sameHostOnly && !string.Equals(target.IdnHost, uri.IdnHost, StringComparison.OrdinalIgnoreCase))
                    {
                        return new HttpTextResult(HttpResultKind.InvalidAddress, status, "",
                            $"Redirect to another host '{target.IdnHost}' refused for this request.");
                    }
                    if (hop >= MaxRedirects)
                    {
                        return new HttpTextResult(HttpResultKind.ProtocolError, status, "", $"More than {MaxRedirects} redirects.");
                    }
                    uri = target;
                    continue;
                }
                return await ReadAnswerAsync(response, status, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            return new HttpTextResult(HttpResultKind.ConnectionError, 0, "", $"Request timed out after {RequestTimeout.TotalMilliseconds:0} ms.");
        }
        catch (Exception ex)
        {
            return new HttpTextResult(HttpResultKind.ConnectionError, 0, "", $"{ex.GetType().Name}: {ex.Message}") { Offline = _offline };
        }
    }

    private async Task<HttpTextResult> ReadAnswerAsync(HttpResponseMessage response, int status, CancellationToken ct)
    {
        string? mediaType = response.Content.Headers.ContentType?.MediaType;
        byte[]? body = await ReadLimitedAsync(response.Content, ct).ConfigureAwait(false);
        if (body is null)
        {
            return new HttpTextResult(HttpResultKind.DataProcessingError, status, "", $"Answer larger than {MaxResponseBytes} bytes.", mediaType);
        }
        string text;
        try
        {
            text = s_strictUtf8.GetString(body);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        }
        catch (DecoderFallbackException ex)
        {
            return new HttpTextResult(HttpResultKind.DataProcessingError, status, "", $"Answer is not UTF-8 text: {ex.Message}", mediaType);
        }
        if (!response.IsSuccessStatusCode)
        {
            return new HttpTextResult(HttpResultKind.ProtocolError, status, text, $"HTTP {status} {response.ReasonPhrase}", mediaType);
        }
        return new HttpTextResult(HttpResultKind.Success, status, text, null, mediaType);
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>The Location of a redirect, resolved against the address that gave it; null when there is none or it
    /// does not parse (the answer is then read as it is, a protocol error).</summary>
    private static Uri? RedirectTarget(HttpResponseMessage response, Uri from)
    {
        Uri? location = response.Headers.Location;
        if (location is null) return null;
        if (location.IsAbsoluteUri) return location;
        return Uri.TryCreate(from, location, out Uri? resolved) ? resolved : null;
    }

    private static bool IsWebAddress(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    private static void TurnOffAutomaticRedirects(HttpMessageHandler? handler)
    {
        try
        {
            switch (handler)
            {
                case SocketsHttpHandler sockets: sockets.AllowAutoRedirect = false; break;
                case HttpClientHandler client: client.AllowAutoRedirect = false; break;
            }
        }
        catch (InvalidOperationException)
        {
            // The handler has sent requests already and keeps its setting; hops it follows itself are not checked.
            Log.Current.Warning("HTTP: the transport was used before and follows redirects itself; give a fresh handler.");
        }
    }

    public void Get(string? url, Action<HttpTextResult> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        _ = RunAndPost(url, completed);
    }

    public HttpTextRequest Send(string? url) => Send(url, sameHostOnly: false);

    public HttpTextRequest Send(string? url, bool sameHostOnly)
    {
        var handle = new HttpTextRequest(url);
        _ = RunAndPost(url, handle.Finish, sameHostOnly);
        return handle;
    }

    public HttpTextResult GetBlocking(string? url) => Task.Run(() => GetAsync(url)).GetAwaiter().GetResult();

    private async Task RunAndPost(string? url, Action<HttpTextResult> completed, bool sameHostOnly = false)
    {
        HttpTextResult result;
        try
        {
            // Offline, the answer is known at once: it is posted in this frame, so it arrives on the next main phase
            // whatever the thread pool is doing (a run replays the same frames).
            Task<HttpTextResult> request = _offline ? GetCheckedAsync(url, sameHostOnly, default) : Task.Run(() => GetCheckedAsync(url, sameHostOnly, default));
            result = await request.ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // GetAsync turns every failure into a result; this only guards that the completion always comes.
            result = new HttpTextResult(HttpResultKind.ConnectionError, 0, "", $"{ex.GetType().Name}: {ex.Message}");
        }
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
