using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Snowdrift.Tests.Network;

/// <summary>What the test server received: request line, headers in wire order and case, raw body.</summary>
internal sealed record ReceivedRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public string[] HeaderNames => Headers.Select(h => h.Key).ToArray();
}

/// <summary>How the test server answers one request.</summary>
internal sealed record Reply(int Status = 200, string Body = "", bool Hold = false, bool StallBody = false)
{
    public static Reply Ok(string body = "") => new(200, body);

    /// <summary>
    /// Answer only once the test calls <see cref="TestHttpServer.ReleaseHeld"/> (never, if it
    /// does not); a client that goes away first (an aborted transfer) gets no answer.
    /// </summary>
    public static Reply Held(int status = 200, string body = "") => new(status, body, Hold: true);

    /// <summary>
    /// Send the status line, the headers (announcing the whole body) and the body's first half
    /// at once, then hold the rest like <see cref="Held"/>: a response that stalls in its body.
    /// </summary>
    public static Reply StalledInBody(int status = 200, string body = "stalled body") => new(status, body, Hold: true, StallBody: true);
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 over a raw socket, so that the headers are seen exactly
/// as they came on the wire. Every answer closes its connection. Thread-safe.
/// </summary>
internal sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Func<ReceivedRequest, Reply> _handler;
    private readonly List<ReceivedRequest> _requests = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    // Connections of requests being held, guarded by _gate.
    private readonly List<Socket> _holding = new();
    private TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TestHttpServer(Func<ReceivedRequest, Reply>? handler = null)
    {
        _handler = handler ?? (_ => Reply.Ok());
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Requests received, deliberately not answered yet and whose client is still connected.
    /// Each connection is asked whenever the count is read, not when the server notices the close: a
    /// transfer closes its socket before it stops counting as in flight, so a request whose
    /// client gave up is never taken for held while the transfer that replaces it is still on
    /// its way (which would let a frame run before that one arrived).
    /// </summary>
    public int HeldCount
    {
        get
        {
            lock (_gate)
            {
                return _holding.Count(static socket => !PeerClosed(socket));
            }
        }
    }

    public ReceivedRequest[] Requests
    {
        get
        {
            lock (_gate)
            {
                return _requests.ToArray();
            }
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _requests.Count;
            }
        }
    }

    /// <summary>Lets every held request answer; later held requests wait for the next release.</summary>
    public void ReleaseHeld()
    {
        TaskCompletionSource release;
        lock (_gate)
        {
            release = _release;
            _release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        release.TrySetResult();
        // Returns only once the held answers are on their way, so that a frame stepped next
        // waits for them instead of taking them for still held.
        DateTime end = DateTime.UtcNow.AddSeconds(5);
        while (HeldCount > 0 && DateTime.UtcNow < end && !_stop.IsCancellationRequested)
        {
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits (real time) until the server holds <paramref name="count"/> requests answered or held.</summary>
    public bool WaitForCount(int count, double seconds = 5)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(seconds);
        while (Count < count)
        {
            if (DateTime.UtcNow > end)
            {
                return false;
            }
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>A port on 127.0.0.1 where nothing listens: connecting is refused.</summary>
    public static int RefusingPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        ReleaseHeld();
    }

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
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                ReceivedRequest? request = await ReadRequest(stream);
                if (request is null)
                {
                    return;
                }
                Reply reply = _handler(request);
                Task release;
                lock (_gate)
                {
                    // Received and held in one step, so that no reader sees the request counted
                    // and not yet held.
                    _requests.Add(request);
                    release = _release.Task;
                    if (reply.Hold)
                    {
                        _holding.Add(client.Client);
                    }
                }
                byte[] body = Encoding.UTF8.GetBytes(reply.Body);
                string head = $"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                int early = 0;
                if (reply.StallBody)
                {
                    early = body.Length / 2;
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                    await stream.WriteAsync(body.AsMemory(0, early));
                    await stream.FlushAsync();
                    head = string.Empty;
                }
                if (reply.Hold)
                {
                    try
                    {
                        Task gone = WaitForClose(stream, _stop.Token);
                        if (await Task.WhenAny(release, gone).WaitAsync(_stop.Token) == gone)
                        {
                            return;
                        }
                    }
                    finally
                    {
                        lock (_gate)
                        {
                            _holding.Remove(client.Client);
                        }
                    }
                }
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                await stream.WriteAsync(body.AsMemory(early));
                await stream.FlushAsync();
            }
            catch (Exception)
            {
                // A client that went away (an aborted request) or a server being stopped.
            }
        }
    }

    // Ends when the client closes or resets the connection (the request was read in full, so
    // nothing else is expected from it).
    private static async Task WaitForClose(NetworkStream stream, CancellationToken token)
    {
        byte[] one = new byte[1];
        try
        {
            while (await stream.ReadAsync(one, token) > 0)
            {
            }
        }
        catch (Exception)
        {
            // A reset, or the server being stopped: the client is gone either way.
        }
    }

    // True when the peer has closed or reset the connection: readable with nothing to read.
    private static bool PeerClosed(Socket socket)
    {
        try
        {
            return socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0;
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            return true;
        }
    }

    private static async Task<ReceivedRequest?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            int read = await stream.ReadAsync(one);
            if (read == 0)
            {
                return null;
            }
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n')
            {
                break;
            }
        }
        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] requestLine = lines[0].Split(' ');
        var headers = new List<KeyValuePair<string, string>>();
        int length = 0;
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            string name = line[..colon];
            string value = line[(colon + 1)..].Trim();
            headers.Add(new(name, value));
            if (string.Equals(name, "Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                length = int.Parse(value);
            }
        }
        byte[] body = new byte[length];
        int got = 0;
        while (got < length)
        {
            int read = await stream.ReadAsync(body.AsMemory(got));
            if (read == 0)
            {
                break;
            }
            got += read;
        }
        return new ReceivedRequest(requestLine[0], requestLine[1], headers, body);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        401 => "Unauthorized",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
