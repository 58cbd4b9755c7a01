using System.Collections.Concurrent;

namespace Snowdrift.Platform.Net;

/// <summary>
/// The HTTP side of one engine: the transfers it has in flight, the internet reachability and
/// the identity the kits put into headers. Transfers run on one process-wide
/// <see cref="HttpClient"/> in the background; their outcomes are handed to the main thread at
/// the next frame's hand-over point. Main thread only, except where a member says otherwise.
/// </summary>
public sealed class HttpService
{
    /// <summary>Real time a transfer may take by default, body included (see <see cref="HttpRequest.Timeout"/>).</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(2);

    /// <summary>Largest response body a request takes in, in bytes (a larger one ends as a data-processing error).</summary>
    public const int MaxResponseBytes = 16 * 1024 * 1024;

    // One client for the process: it pools connections and is safe to share between threads.
    // Certificates are always validated (no custom validation callback is ever installed).
    private static readonly Lazy<HttpClient> s_client = new(CreateClient, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly ConcurrentDictionary<HttpRequest, Task> _inFlight = new();
    private ApplicationIdentity _identity = ApplicationIdentity.Default;

    /// <summary>A service for <paramref name="engine"/>; most code uses <see cref="Of"/> instead.</summary>
    public HttpService(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
    }

    /// <summary>The engine whose main thread receives the outcomes.</summary>
    public Engine Engine { get; }

    /// <summary>Whether the internet counts as reachable, and the offline switch.</summary>
    public InternetReachability Reachability { get; } = new();

    /// <summary>The application identifier, version and engine name used in headers.</summary>
    public ApplicationIdentity Identity
    {
        get => _identity;
        set => _identity = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Transfers started and not finished yet. Any thread.</summary>
    public int InFlightCount => _inFlight.Count;

    /// <summary>Raised on the main thread when a request leaves (after it was handed to the client).</summary>
    public event Action<HttpRequest>? RequestSent;

    /// <summary>The service attached to <paramref name="engine"/>, made and attached on first use.</summary>
    public static HttpService Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        HttpService? service = engine.Services.Get<HttpService>();
        if (service is null)
        {
            service = new HttpService(engine);
            engine.Services.Set(service);
        }
        return service;
    }

    /// <summary>
    /// Blocks until every transfer in flight has finished or <paramref name="timeout"/> has
    /// passed; true when none is left. Meant for quitting, when no frame will run again.
    /// </summary>
    public bool WaitForRequestsInFlight(TimeSpan timeout) => WaitFor(_inFlight.Values.ToArray(), timeout);

    /// <summary>
    /// Blocks until the given requests' transfers have finished or <paramref name="timeout"/>
    /// has passed; true when all finished. Requests not sent or already finished count as finished.
    /// </summary>
    public bool WaitForRequests(IEnumerable<HttpRequest> requests, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(requests);
        var tasks = new List<Task>();
        foreach (HttpRequest request in requests)
        {
            if (_inFlight.TryGetValue(request, out Task? task))
            {
                tasks.Add(task);
            }
        }
        return WaitFor(tasks.ToArray(), timeout);
    }

    internal static HttpClient Client => s_client.Value;

    internal void Track(HttpRequest request, Task transfer) => _inFlight[request] = transfer;

    internal void Untrack(HttpRequest request) => _inFlight.TryRemove(request, out _);

    internal void RaiseSent(HttpRequest request) => RequestSent?.Invoke(request);

    private static bool WaitFor(Task[] tasks, TimeSpan timeout)
    {
        if (tasks.Length == 0)
        {
            return true;
        }
        try
        {
            return Task.WaitAll(tasks, timeout);
        }
        catch (AggregateException)
        {
            // Transfers report their failures as outcomes; a faulted task has finished all the same.
            return tasks.All(static t => t.IsCompleted);
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(30),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = System.Net.DecompressionMethods.None,
            UseCookies = false,
        };
        // The kits keep their own time-outs in game time and may stop waiting without aborting;
        // each request's own limit (body included) makes sure a transfer nobody waits for still
        // ends. The client's limit would stop at the headers, so it is left out of the way.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}
