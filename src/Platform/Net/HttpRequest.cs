using System.Text;

namespace Snowdrift.Platform.Net;

/// <summary>
/// One HTTP request of the engine: URL, method, raw body, headers in the order they were set,
/// send, abort, dispose, and an outcome that the main thread reads by polling
/// <see cref="IsDone"/> once per frame.
/// </summary>
/// <remarks>
/// <para>The transfer runs in the background on the process-wide client and never blocks the
/// frame. Its outcome becomes readable at the next frame's hand-over point (or at once through
/// <see cref="CompleteIfFinished"/> when no frame will run again), so within one frame
/// <see cref="IsDone"/> and the outcome never change under the reader. Every member is main
/// thread only.</para>
/// <para>Failures are outcomes, not exceptions: an unreachable host, a refused connection,
/// <c>--offline</c>, a plain <c>http://</c> URL to a host that is not a loopback address, or a
/// malformed URL all end as <see cref="HttpRequestResult.ConnectionError"/> with an
/// <see cref="Error"/> text. Content headers (Content-Type and the like) go after the others on
/// the wire, as the client writes them; <see cref="Headers"/> keeps the order they were set.</para>
/// </remarks>
public sealed class HttpRequest : IDisposable
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private static readonly HashSet<string> s_contentHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Content-Type", "Content-Encoding", "Content-Language", "Content-Disposition", "Content-MD5",
        "Content-Range", "Content-Location", "Expires", "Last-Modified", "Allow",
    };

    // The transport writes these itself; letting callers set them would corrupt the framing.
    private static readonly HashSet<string> s_forbiddenHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Content-Length", "Host", "Transfer-Encoding", "Connection", "Upgrade", "Expect",
    };

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly object _gate = new();
    private CancellationTokenSource? _cancel;
    private Outcome? _finished;
    private TaskCompletionSource? _transferEnded;
    private byte[]? _body;
    private string? _responseText;
    private TimeSpan _timeout = HttpService.DefaultTimeout;

    /// <summary>A request on <paramref name="service"/>; nothing is sent until <see cref="Send"/>.</summary>
    /// <param name="service">The engine's HTTP service that receives the outcome.</param>
    /// <param name="url">An absolute URL (checked when sent).</param>
    /// <param name="method">The method, for example "POST".</param>
    public HttpRequest(HttpService service, string url, string method)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        Service = service;
        Url = url;
        Method = method;
    }

    /// <summary>The service the request belongs to.</summary>
    public HttpService Service { get; }

    /// <summary>The URL.</summary>
    public string Url { get; }

    /// <summary>The method.</summary>
    public string Method { get; }

    /// <summary>The raw body sent as it is, or null for none. Set before <see cref="Send"/>; the array is not copied.</summary>
    public byte[]? Body
    {
        get => _body;
        set
        {
            ThrowIfSent();
            _body = value;
        }
    }

    /// <summary>
    /// Real time the whole transfer may take, from sending to the last byte of the response body;
    /// past it the request ends as a <see cref="HttpRequestResult.ConnectionError"/> "Request timeout".
    /// Defaults to <see cref="HttpService.DefaultTimeout"/>. Set before <see cref="Send"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Zero or negative.</exception>
    public TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            ThrowIfSent();
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            _timeout = value;
        }
    }

    /// <summary>The body's content type when no "Content-Type" header is set (for example "application/json").</summary>
    public string? BodyContentType { get; set; }

    /// <summary>
    /// True to keep the response body in memory (<see cref="ResponseBytes"/>,
    /// <see cref="ResponseText"/>); false to read and drop it.
    /// </summary>
    public bool CollectsResponseBody { get; set; }

    /// <summary>The headers in the order they were first set (a header set again keeps its place).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    /// <summary>True once <see cref="Send"/> was called.</summary>
    public bool IsSent { get; private set; }

    /// <summary>True once the outcome is readable (also after an abort).</summary>
    public bool IsDone { get; private set; }

    /// <summary>True once disposed.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>How the request ended; <see cref="HttpRequestResult.InProgress"/> until <see cref="IsDone"/>.</summary>
    public HttpRequestResult Result { get; private set; }

    /// <summary>The response's status code, 0 when no answer came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong, in words, or null after a success.</summary>
    public string? Error { get; private set; }

    /// <summary>The response body when collected, else null.</summary>
    public byte[]? ResponseBytes { get; private set; }

    /// <summary>The collected response body decoded as UTF-8, or null when not collected.</summary>
    public string? ResponseText => ResponseBytes is null ? null : _responseText ??= s_utf8.GetString(ResponseBytes);

    /// <summary>
    /// Sets a header. A name already set (compared without letter case) keeps its place and gets
    /// the new value. Names the transport owns (Content-Length, Host, ...) and values with line
    /// breaks are refused.
    /// </summary>
    /// <exception cref="ArgumentException">An empty, invalid or transport-owned name, or a value with a line break.</exception>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent();
        if (s_forbiddenHeaders.Contains(name))
        {
            throw new ArgumentException($"The header \"{name}\" is written by the transport and cannot be set.", nameof(name));
        }
        foreach (char c in name)
        {
            if (c <= ' ' || c >= 127 || c == ':' || c == '(' || c == ')' || c == ',' || c == '"')
            {
                throw new ArgumentException($"\"{name}\" is not a valid header name.", nameof(name));
            }
        }
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
        {
            throw new ArgumentException($"The value of the header \"{name}\" holds a line break.", nameof(value));
        }
        for (int i = 0; i < _headers.Count; i++)
        {
            if (string.Equals(_headers[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                _headers[i] = new KeyValuePair<string, string>(_headers[i].Key, value);
                return;
            }
        }
        _headers.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>The value of a header set on this request, or null.</summary>
    public string? GetRequestHeader(string name)
    {
        foreach (KeyValuePair<string, string> header in _headers)
        {
            if (string.Equals(header.Key, name, StringComparison.OrdinalIgnoreCase))
            {
                return header.Value;
            }
        }
        return null;
    }

    /// <summary>Starts the transfer in the background. A request is sent once.</summary>
    /// <exception cref="InvalidOperationException">Already sent.</exception>
    /// <exception cref="ObjectDisposedException">Disposed.</exception>
    public void Send()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        ThrowIfSent();
        IsSent = true;

        string? refusal = CheckSendable(out Uri? uri);
        if (refusal is not null)
        {
            // Reported like any other failure, at the next hand-over, so callers see one path.
            Finish(new Outcome(HttpRequestResult.ConnectionError, 0, refusal, null));
            return;
        }

        HttpRequestMessage message = BuildMessage(uri!);
        _cancel = new CancellationTokenSource();
        CancellationToken token = _cancel.Token;
        bool collect = CollectsResponseBody;
        // Counted as in flight before the transfer starts, so a quick answer cannot be untracked first.
        _transferEnded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Service.Track(this, _transferEnded.Task);
        TimeSpan timeout = _timeout;
        _ = Task.Run(() => TransferAsync(message, collect, timeout, token));
        Service.RaiseSent(this);
    }

    /// <summary>
    /// Stops a transfer in flight: the request is done at once with a connection error
    /// "Request aborted". Does nothing when not sent or already done.
    /// </summary>
    public void Abort()
    {
        if (!IsSent || IsDone)
        {
            return;
        }
        lock (_gate)
        {
            _finished ??= new Outcome(HttpRequestResult.ConnectionError, 0, "Request aborted", null);
        }
        _cancel?.Cancel();
        Apply();
    }

    /// <summary>
    /// Makes a finished transfer's outcome readable now instead of at the next hand-over point
    /// (for quit-time work, after which no frame runs). Returns <see cref="IsDone"/>.
    /// </summary>
    public bool CompleteIfFinished()
    {
        Apply();
        return IsDone;
    }

    /// <summary>Aborts a transfer in flight and releases the request; the outcome stays readable.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        Abort();
        IsDisposed = true;
        _cancel?.Dispose();
        _cancel = null;
    }

    private string? CheckSendable(out Uri? uri)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out uri))
        {
            return $"Malformed URL: {Url}";
        }
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
        {
            return $"Unsupported URL scheme \"{uri.Scheme}\": only https (and http to this machine) can be used.";
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !InternetReachability.IsLoopbackHost(uri.Host))
        {
            return $"Plain http is only allowed to loopback addresses; use https for {uri.Host}.";
        }
        if (Service.Reachability.ForcedOffline)
        {
            return "Offline: no request leaves the process.";
        }
        return null;
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        ByteArrayContent? content = _body is null ? null : new ByteArrayContent(_body);
        bool contentTypeSet = false;
        foreach (KeyValuePair<string, string> header in _headers)
        {
            if (s_contentHeaders.Contains(header.Key))
            {
                content ??= new ByteArrayContent([]);
                content.Headers.TryAddWithoutValidation(header.Key, header.Value);
                contentTypeSet |= string.Equals(header.Key, "Content-Type", StringComparison.OrdinalIgnoreCase);
            }
            else
            {
                message.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }
        if (content is not null && !contentTypeSet && BodyContentType is not null)
        {
            content.Headers.TryAddWithoutValidation("Content-Type", BodyContentType);
        }
        message.Content = content;
        return message;
    }

    private async Task TransferAsync(HttpRequestMessage message, bool collect, TimeSpan timeout, CancellationToken abort)
    {
        Outcome outcome;
        // The client's own time-out ends with the headers (the body is read after it returns),
        // so one limit of our own covers the whole transfer: a body that stalls must not keep
        // the request, and whoever waits for it, in flight for good.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort);
        limit.CancelAfter(timeout);
        CancellationToken token = limit.Token;
        try
        {
            using (message)
            using (HttpResponseMessage response = await HttpService.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                long code = (int)response.StatusCode;
                byte[]? body = null;
                try
                {
                    body = await ReadBodyAsync(response.Content, collect, token).ConfigureAwait(false);
                }
                catch (InvalidDataException tooLarge)
                {
                    outcome = new Outcome(HttpRequestResult.DataProcessingError, code, tooLarge.Message, null);
                    Finish(outcome);
                    return;
                }
                if (code >= 400)
                {
                    string statusLine = $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
                    outcome = new Outcome(HttpRequestResult.ProtocolError, code, statusLine, body);
                }
                else
                {
                    outcome = new Outcome(HttpRequestResult.Success, code, null, body);
                }
            }
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            outcome = new Outcome(HttpRequestResult.ConnectionError, 0, "Request aborted", null);
        }
        catch (OperationCanceledException)
        {
            outcome = new Outcome(HttpRequestResult.ConnectionError, 0, "Request timeout", null);
        }
        catch (HttpRequestException ex)
        {
            outcome = new Outcome(HttpRequestResult.ConnectionError, 0, Describe(ex), null);
        }
        catch (Exception ex)
        {
            // Whatever the client throws, the request must end, or it would stay in flight for good.
            outcome = new Outcome(HttpRequestResult.ConnectionError, 0, ex.Message, null);
        }
        Finish(outcome);
    }

    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, bool collect, CancellationToken token)
    {
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (!collect)
        {
            await stream.CopyToAsync(Stream.Null, token).ConfigureAwait(false);
            return null;
        }
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }
            if (buffer.Length + read > HttpService.MaxResponseBytes)
            {
                throw new InvalidDataException($"The response body is larger than {HttpService.MaxResponseBytes} bytes.");
            }
            buffer.Write(chunk, 0, read);
        }
    }

    private static string Describe(HttpRequestException ex)
    {
        // The client's own message is generic ("An error occurred while sending the request");
        // the inner socket error says what happened.
        return ex.InnerException is { } inner && !string.IsNullOrEmpty(inner.Message) && !ex.Message.Contains(inner.Message, StringComparison.Ordinal)
            ? $"{ex.Message} ({inner.Message})"
            : ex.Message;
    }

    // Any thread: records the outcome and asks the main thread to make it readable.
    private void Finish(Outcome outcome)
    {
        lock (_gate)
        {
            _finished ??= outcome;
        }
        // Queued before the transfer stops counting as in flight, so that whoever waits for the
        // transfers to finish can rely on the outcome being readable at the next hand-over.
        Service.Engine.MainThread.Post(Apply);
        Service.Untrack(this);
        _transferEnded?.TrySetResult();
    }

    private void Apply()
    {
        Outcome? outcome;
        lock (_gate)
        {
            outcome = _finished;
        }
        if (IsDone || outcome is null)
        {
            return;
        }
        Result = outcome.Result;
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        ResponseBytes = outcome.Body;
        IsDone = true;
    }

    private void ThrowIfSent()
    {
        if (IsSent)
        {
            throw new InvalidOperationException($"The request to {Url} was already sent; build a new one.");
        }
    }

    private sealed record Outcome(HttpRequestResult Result, long Code, string? Error, byte[]? Body);
}
