using System.Collections;
using Orvane.Kit.BaseKit.Devices;
using Orvane.Kit.BaseKit.Network;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;

namespace Orvane.Kit.EventKit.Sessions;

/// <summary>
/// While started, posts an empty request with identifying headers to the session endpoint,
/// waits for the answer, pauses a fixed delay of game time and posts again. Answers are never
/// read; failures do not stop the pinging. Main thread only.
/// </summary>
public sealed class SessionPingerImpl : SessionPinger
{
    /// <summary>The kit's SDK version in the "X-Sdk-Version" header.</summary>
    public const string SdkVersion = "1.00.00";

    private readonly Component _routineHost;
    private readonly string _installationId;
    private readonly string _serviceUrl;
    private readonly string _xAppId;
    private readonly DeviceTarget _deviceTarget;
    private readonly int _delayBetweenPing;
    private Routine? _pingRoutine;
    private readonly WaitForSeconds _waitForSeconds;

    // Seconds of game time a ping is waited for; the transfer itself ends by the same limit.
    private const int PingTimeout = WebRequestRetryWrapper.UnimportantRequestTimeout;

    /// <summary>A stopped pinger.</summary>
    /// <param name="routineHost">The component the ping routine runs on.</param>
    /// <param name="installationId">The installation id.</param>
    /// <param name="serviceUrl">The session endpoint (path "/ping").</param>
    /// <param name="xAppId">The "X-Server-App-Key" value.</param>
    /// <param name="deviceTarget">Selects the "X-Device-Type" value.</param>
    /// <param name="delayBetweenPing">Seconds of game time between the end of one ping and the next.</param>
    /// <exception cref="Exception">"Object is null" for a missing host, id, URL or key.</exception>
    public SessionPingerImpl(Component routineHost, string installationId, string serviceUrl, string xAppId, DeviceTarget deviceTarget, int delayBetweenPing)
    {
        Precondition.CheckNotNull(routineHost);
        Precondition.CheckNotNull(installationId);
        Precondition.CheckNotNull(serviceUrl);
        Precondition.CheckNotNull(xAppId);
        _routineHost = routineHost;
        _installationId = installationId;
        _serviceUrl = serviceUrl;
        _xAppId = xAppId;
        _deviceTarget = deviceTarget;
        _delayBetweenPing = delayBetweenPing;
        _waitForSeconds = new WaitForSeconds(delayBetweenPing);
    }

    /// <summary>True while the ping routine runs.</summary>
    public bool IsPinging => _pingRoutine is { IsFinished: false };

    /// <inheritdoc />
    public void StartPing()
    {
        StopPing();
        _pingRoutine = _routineHost.StartRoutine(PingRoutine());
    }

    /// <inheritdoc />
    public void StopPing()
    {
        if (_pingRoutine is not null)
        {
            _routineHost.StopRoutine(_pingRoutine);
        }
    }

    private IEnumerator PingRoutine()
    {
        Engine engine = _routineHost.Engine;
        HttpService service = HttpService.Of(engine);
        bool failing = false;
        while (true)
        {
            // Offline by choice nothing can get through: no request is made (and none costs anything).
            if (service.Reachability.ForcedOffline)
            {
                yield return _waitForSeconds;
                continue;
            }
            HttpRequest request = CreatePingRequest(service);
            request.Timeout = TimeSpan.FromSeconds(PingTimeout);
            request.Send();
            // A ping whose answer stalls must not end the pinging: past the limit (game time, as
            // every wait of the kit) it is given up and the next one follows after the delay.
            float sentAt = engine.Clock.Time;
            while (!request.IsDone && engine.Clock.Time - sentAt < PingTimeout)
            {
                yield return null;
            }
            bool timedOut = !request.IsDone;
            if (timedOut)
            {
                request.Abort();
            }
            failing = Report(engine, request, timedOut, failing);
            yield return _waitForSeconds;
            request.Dispose();
        }
    }

    // Says once when pings start failing and once when they get through again, so that an
    // offline session does not write a line every few seconds. Returns whether pings fail now.
    private bool Report(Engine engine, HttpRequest request, bool timedOut, bool failing)
    {
        bool failed = timedOut || request.Result != HttpRequestResult.Success;
        // Offline by choice (the switch, a fast run, no backend set up) is no failure to warn of.
        if (failed && !failing && !request.Service.Reachability.ForcedOffline)
        {
            string why = timedOut ? $"no answer within {PingTimeout} s" : request.Error ?? request.Result.ToString();
            engine.Log.Warning($"The session ping to {_serviceUrl} failed ({why}); pinging goes on every {_delayBetweenPing} s.");
        }
        else if (!failed && failing)
        {
            engine.Log.Info($"The session ping to {_serviceUrl} gets through again.");
        }
        return failed;
    }

    private HttpRequest CreatePingRequest(HttpService service)
    {
        string deviceType = _deviceTarget switch
        {
            DeviceTarget.Android => "android",
            DeviceTarget.Ios => "ios",
            _ => throw new ArgumentOutOfRangeException(nameof(_deviceTarget), _deviceTarget, "The session service knows only Android and iOS devices."),
        };
        ApplicationIdentity identity = service.Identity;
        var request = new HttpRequest(service, _serviceUrl, "POST") { CollectsResponseBody = true };
        request.SetRequestHeader("X-Installation-Id", _installationId);
        request.SetRequestHeader("X-Server-App-Key", _xAppId);
        request.SetRequestHeader("X-Device-Type", deviceType);
        request.SetRequestHeader("X-App-Version", identity.Version);
        request.SetRequestHeader("X-Sdk-Version", identity.EngineName.ToLowerInvariant() + "-" + SdkVersion);
        return request;
    }
}
