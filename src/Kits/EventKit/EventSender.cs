using System.Collections;
using System.Runtime.CompilerServices;
using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.BaseKit.Network;
using Snowdrift.Platform;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;

namespace Orvane.Kit.EventKit;

/// <summary>
/// The event kit's sender. Every event gets the standard device fields and the interceptors'
/// fields; online it waits in the pending list and leaves with the others as one batch 1.5 s
/// (game time) after the last event; offline it goes to the persistent queue of at most 300
/// events, which leaves with the next online batch. Main thread only; the send job and the
/// posts run as routines on the host component.
/// </summary>
/// <remarks>
/// No event is lost to a network fault: a batch whose post fails for want of a connection, by a
/// time-out or with a server error (5xx) goes back to the persistent queue, each event where its
/// age puts it, so the queue stays oldest first and the cap always drops the oldest; a
/// batch the backend refuses (4xx) is dropped with an error line, since it would be refused
/// again. When the application quits, the sender waits up to <see cref="QuitWaitForPosts"/> for
/// posts in flight and writes whatever did not get through, and the pending events, to the queue.
/// </remarks>
public sealed class EventSender : IEventSender
{
    /// <summary>Most events the persistent queue holds; the oldest go first.</summary>
    public const int MaximumNumberOfEventsPersisted = 300;

    /// <summary>Seconds of game time between the last event and its batch's post.</summary>
    public const float SendJobDebounceTime = 1.5f;

    /// <summary>How long quitting waits for posts in flight.</summary>
    public static readonly TimeSpan QuitWaitForPosts = TimeSpan.FromSeconds(2);

    private const string VendorId = "android-vendor-id";

    // Where the attribution SDK reports from China; only the stand-in hears of it on the desktop.
    private const string ChinaHostName = "cn.attribution.example";

    private static readonly WaitForSeconds WaitDebounceTime = new(SendJobDebounceTime);

    private string? appsFlyerId;
    private string? eventUrl;
    private string? xAppKey;
    private string? _iOSAppId;
    private readonly Component _hostComponent;
    private readonly DeviceManager _deviceManager;
    private InstallationIdProvider? _installationIdProvider;
    private EventStorage? _eventStorage;
    private PersistedEventList _persistedEvents = new();
    private List<Event> _pendingEvents = new();
    private Routine? _sendJobRoutine;
    private readonly DateTime _epochDateTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly List<EventInterceptor> _interceptors;
    private bool _initialized;
    private bool _queueWriteFailing;
    private bool _prod;
    private bool _wwConfig;

    private readonly HttpService _http;
    private readonly List<InFlightBatch> _inFlight = new();
    // Each event's place in the order the events were made (the queue file's ones first), so
    // that events coming back from a failed post rejoin the queue where their age puts them.
    private readonly ConditionalWeakTable<Event, StrongBox<long>> _ages = new();
    private long _nextAge;
    private IAttributionSdk? _attributionSdk;

    /// <summary>A sender whose routines run on <paramref name="hostComponent"/>; nothing else happens until <see cref="Initialize"/>.</summary>
    public EventSender(Component hostComponent, DeviceManager deviceManager)
    {
        ArgumentNullException.ThrowIfNull(hostComponent);
        ArgumentNullException.ThrowIfNull(deviceManager);
        _hostComponent = hostComponent;
        _deviceManager = deviceManager;
        _interceptors = new List<EventInterceptor>();
        _http = HttpService.Of(hostComponent.Engine);
    }

    /// <summary>The installation id of the provider given to <see cref="Initialize"/>.</summary>
    public string InstallationId => (_installationIdProvider ?? throw NotInitialized()).GetInstallationId();

    /// <summary>Events produced online and not posted yet, oldest first.</summary>
    public IReadOnlyList<Event> PendingEvents => _pendingEvents;

    /// <summary>The persistent queue in memory, oldest first.</summary>
    public IReadOnlyList<Event> PersistedEvents => _persistedEvents;

    /// <summary>Batches posted and not answered yet.</summary>
    public int PostsInFlight => _inFlight.Count;

    /// <summary>The attribution SDK in use (the desktop stand-in unless the engine's services hold another).</summary>
    public IAttributionSdk? AttributionSdk => _attributionSdk;

    private Engine Engine => _hostComponent.Engine;

    private bool IsOnline => _http.Reachability.IsReachable;

    /// <inheritdoc />
    /// <exception cref="Exception">"Initialize can't be called twice"; or a missing app id or developer key.</exception>
    public void Initialize(InstallationIdProvider installationIdProvider, bool prod, bool wwConfig, string appsFlyerId, string eventUrl, string xAppKey, string iOSAppId)
    {
        if (_initialized)
        {
            throw Failure("Initialize can't be called twice");
        }
        ArgumentNullException.ThrowIfNull(installationIdProvider);
        _installationIdProvider = installationIdProvider;
        this.xAppKey = xAppKey;
        _iOSAppId = iOSAppId;
        this.appsFlyerId = appsFlyerId;
        this.eventUrl = eventUrl;
        _prod = prod;
        _wwConfig = wwConfig;

        _eventStorage = new EventStorage(Engine);
        _persistedEvents = _eventStorage.GetSavedEvents();
        foreach (Event stored in _persistedEvents)
        {
            StampAge(stored);
        }
        _pendingEvents = new List<Event>();

        StartAttributionSdk();
        if (!prod)
        {
            Engine.Log.Info("Game Event Sender URL: " + eventUrl);
        }
        _initialized = true;

        Engine engine = Engine;
        engine.Quitting += OnApplicationQuit;
        // A sender whose host is gone (a reset reloading the first scene) must not write the
        // queue at quit over the one its successor keeps.
        _hostComponent.AddEngineSubscription(() => engine.Quitting -= OnApplicationQuit);

        AdvertisingIdUtils.GetAsyncAdvertisingId(engine, identifier => SendEvent("advertising_id", identifier ?? string.Empty));
    }

    /// <inheritdoc />
    public void EnableTrackingTransparency(bool enabled, Action<AuthorizationStatus>? attChoiceCallback)
    {
        if (enabled)
        {
            Engine.Log.Warning("ATT is currently only supported on iOs");
            return;
        }
        Engine.Log.Warning("App Tracking Transparency isn't desired, make sure this is normal");
        attChoiceCallback?.Invoke(AuthorizationStatus.NOT_DETERMINED);
    }

    /// <summary>Adds an interceptor unless that same object is already installed.</summary>
    /// <exception cref="Exception">The sender is not initialised.</exception>
    public void AddInterceptor(EventInterceptor interceptor)
    {
        if (!_initialized)
        {
            throw NotInitialized();
        }
        ArgumentNullException.ThrowIfNull(interceptor);
        foreach (EventInterceptor installed in _interceptors)
        {
            if (ReferenceEquals(installed, interceptor))
            {
                return;
            }
        }
        _interceptors.Add(interceptor);
    }

    /// <inheritdoc />
    /// <exception cref="Exception">The sender is not initialised; a null type or value; an interceptor's failure.</exception>
    public void SendEvent(string eventType, string value)
    {
        if (!_initialized)
        {
            throw NotInitialized();
        }
        var builder = new Event.Builder(eventType, value);
        builder.Put("installation_id", _installationIdProvider!.GetInstallationId());
        builder.Put("local_ts_millis", (DateTime.UtcNow.Ticks - _epochDateTime.Ticks) / TimeSpan.TicksPerMillisecond);
        builder.Put("online", IsOnline);
        builder.Put("vendor_id", VendorId);
        builder.Put("apps_flyer_id", _attributionSdk!.GetDeviceId() ?? string.Empty);
        builder.Put("os_version", _deviceManager.GetDeviceVersion() ?? string.Empty);
        foreach (EventInterceptor interceptor in _interceptors.ToArray())
        {
            interceptor.Intercept(builder);
        }
        Event built = builder.Build();
        StampAge(built);

        if (IsOnline)
        {
            _pendingEvents.Add(built);
            ScheduleSendJob();
        }
        else
        {
            PersistEvent(built);
        }
    }

    private void PersistEvent(Event item)
    {
        if (_persistedEvents.Count >= MaximumNumberOfEventsPersisted)
        {
            _persistedEvents.RemoveOldest();
        }
        _persistedEvents.Add(item);
        TrySave("queueing an event");
    }

    private void ScheduleSendJob()
    {
        if (_sendJobRoutine is not null)
        {
            _hostComponent.StopRoutine(_sendJobRoutine);
        }
        _sendJobRoutine = _hostComponent.StartRoutine(SendJob());
    }

    private IEnumerator SendJob()
    {
        yield return WaitDebounceTime;
        if (!IsOnline)
        {
            // The pending events stay in memory and leave with the next send job.
            _sendJobRoutine = null;
            yield break;
        }
        var batch = new List<Event>(_pendingEvents.Count + _persistedEvents.Count);
        batch.AddRange(_pendingEvents);
        batch.AddRange(_persistedEvents);
        _pendingEvents.Clear();
        if (_persistedEvents.Count > 0)
        {
            _persistedEvents.Clear();
            TrySave("emptying the queue file after taking its events");
        }
        if (batch.Count == 0)
        {
            yield break;
        }
        Post(batch);
        _sendJobRoutine = null;
    }

    private void Post(List<Event> batch)
    {
        string document = Event.ToJson(batch);
        if (_deviceManager.IsDevelopmentBuild() || _deviceManager.IsEditor())
        {
            Engine.Log.Info($"[EventSender] send batch of: {batch.Count} events ({string.Join(", ", batch.Select(TypeOf))})");
        }
        var posted = new InFlightBatch(batch);
        _inFlight.Add(posted);
        _hostComponent.StartRoutine(Query.POST(_http, eventUrl!, document, xAppKey!, result => OnPosted(posted, result), wrapper => posted.Wrapper = wrapper));
    }

    private void OnPosted(InFlightBatch posted, QueryResult result)
    {
        if (!_inFlight.Remove(posted) || result.IsSuccess)
        {
            return;
        }
        if (result.ResponseCode is >= 400 and < 500)
        {
            Engine.Log.Error($"The event backend refused a batch of {posted.Events.Count} events with HTTP {result.ResponseCode}; they are dropped, since it would refuse them again.");
            return;
        }
        Engine.Log.Warning($"Posting a batch of {posted.Events.Count} events failed ({result.Status}: {result.ErrorString}); they wait in the queue for the next batch.");
        Requeue(posted.Events);
        TrySave("queueing a batch whose post failed");
    }

    // The queue stays oldest first whatever comes back to it: a batch holds the new events
    // before the queued ones, and offline events may have been queued while it was in flight,
    // so each event goes where its age puts it. Then the cap drops the oldest.
    private void Requeue(IEnumerable<Event> events)
    {
        foreach (Event item in events)
        {
            long age = AgeOf(item);
            int index = _persistedEvents.Count;
            while (index > 0 && AgeOf(_persistedEvents[index - 1]) > age)
            {
                index--;
            }
            _persistedEvents.Insert(index, item);
        }
        while (_persistedEvents.Count > MaximumNumberOfEventsPersisted)
        {
            _persistedEvents.RemoveOldest();
        }
    }

    private void StampAge(Event item) => _ages.AddOrUpdate(item, new StrongBox<long>(_nextAge++));

    private long AgeOf(Event item) => _ages.TryGetValue(item, out StrongBox<long>? age) ? age.Value : long.MinValue;

    private bool TrySave(string what)
    {
        try
        {
            _eventStorage!.SaveEvents(_persistedEvents);
            _queueWriteFailing = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file keeps its previous content: events it held are not lost, only this change,
            // and the queue in memory goes out with the next write. One line per run of failures.
            if (!_queueWriteFailing)
            {
                _queueWriteFailing = true;
                Engine.Log.Error($"Writing the event queue failed while {what}: {ex.Message}; the queue is kept in memory and written again with its next change.");
            }
            return false;
        }
    }

    private void OnApplicationQuit()
    {
        if (!_initialized)
        {
            return;
        }
        _hostComponent.StopRoutine(_sendJobRoutine);
        _sendJobRoutine = null;

        var requests = _inFlight.Where(b => b.Wrapper is not null).Select(b => b.Wrapper!.Request).ToArray();
        if (requests.Length > 0 && !_http.WaitForRequests(requests, QuitWaitForPosts))
        {
            Engine.Log.Warning($"Posts still in flight after {QuitWaitForPosts.TotalSeconds} s at quit; their events are kept in the queue.");
        }
        var notDelivered = new List<Event>();
        foreach (InFlightBatch posted in _inFlight)
        {
            HttpRequest? request = posted.Wrapper?.Request;
            bool done = request is not null && request.CompleteIfFinished();
            // As for a post answered during the game: an answer below 400 was delivered.
            if (done && request!.Result is not (HttpRequestResult.ConnectionError or HttpRequestResult.ProtocolError))
            {
                continue;
            }
            if (done && request!.ResponseCode is >= 400 and < 500)
            {
                Engine.Log.Error($"The event backend refused a batch of {posted.Events.Count} events with HTTP {request.ResponseCode}; they are dropped.");
                continue;
            }
            notDelivered.AddRange(posted.Events);
        }
        _inFlight.Clear();

        if (notDelivered.Count == 0 && _pendingEvents.Count == 0)
        {
            return;
        }
        Requeue(notDelivered.Concat(_pendingEvents));
        _pendingEvents.Clear();
        TrySave("keeping the events not sent at quit");
    }

    private void StartAttributionSdk()
    {
        IAttributionSdk sdk = Engine.Services.Get<IAttributionSdk>() ?? new AttributionSdkStandIn(Engine.Log);
        _attributionSdk = sdk;
        sdk.SetIsDebug(false);
        if (!_wwConfig)
        {
            sdk.SetHost(string.Empty, ChinaHostName);
        }
        if (_http.Identity.ApplicationId is null)
        {
            throw Failure("The attribution SDK's app id is missing: set the application identifier in the attribution SDK's settings asset.");
        }
        if (appsFlyerId is null)
        {
            throw Failure("The attribution SDK's developer key is missing: set it in the attribution SDK's settings asset.");
        }
        sdk.InitSdk(appsFlyerId, string.Empty);
        sdk.SetCustomerUserId(_installationIdProvider!.GetInstallationId());
        sdk.StartSdk();
    }

    private static string TypeOf(Event item) => item.TryGetValue("event_type", out object? type) ? type as string ?? "?" : "?";

    private static Exception NotInitialized() => Failure("Game Event Sender is not yet initialized, please call `initialize()` before any other call");

    // Deliberately the base type: callers are not meant to catch these by type.
#pragma warning disable CA2201
    private static Exception Failure(string message) => new(message);
#pragma warning restore CA2201

    private sealed class InFlightBatch
    {
        public InFlightBatch(List<Event> events)
        {
            Events = events;
        }

        public List<Event> Events { get; }

        public IWebRequestRetryWrapper? Wrapper { get; set; }
    }
}
