using System.Collections;
using System.Text;
using Orvane.Kit.BaseKit.Network;
using Snowdrift.Platform;
using Snowdrift.Platform.Net;

namespace Orvane.Kit.EventKit;

/// <summary>
/// The HTTP layer of the event kit: one POST of a JSON body with the kit's headers, in one try
/// with a 15 s per-try and a 30 s total time-out. Main thread only; the transfer runs in the background.
/// </summary>
public static class Query
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// The POST routine: start it on a scene component; it ends when the request is over and
    /// then reports to <paramref name="callback"/> (when given). Success means the transfer
    /// completed with an answer below 400, even when the internet went away in the frame it was
    /// handed over; a try given up by a time-out, a connection error or an error status is a failure.
    /// </summary>
    /// <param name="service">The HTTP service to send on.</param>
    /// <param name="uri">The event endpoint.</param>
    /// <param name="parameters">The JSON body, sent as UTF-8 without a byte-order mark.</param>
    /// <param name="xAppKey">The event backend's application key.</param>
    /// <param name="callback">Receives the outcome, or null.</param>
    /// <param name="started">Receives the wrapper before the first try (to follow the transfer), or null.</param>
    public static IEnumerator POST(HttpService service, string uri, string parameters, string xAppKey, Action<QueryResult>? callback, Action<IWebRequestRetryWrapper>? started = null)
    {
        ArgumentNullException.ThrowIfNull(service);
        ArgumentNullException.ThrowIfNull(parameters);
        byte[] body = s_utf8.GetBytes(parameters);
        var wrapper = new WebRequestRetryWrapper(
            () => CreateRequest(service, uri, body, xAppKey),
            null,
            WebRequestRetryWrapper.UnimportantRequestTimeout,
            WebRequestRetryWrapper.StandardRequestTimeout,
            0);
        started?.Invoke(wrapper);
        return Run(wrapper, callback);
    }

    /// <summary>Sets the kit's headers, in this order: Content-Type, X-APP-ID, X-Device-Type, X-App-Version, X-App-Key, User-Agent.</summary>
    public static void AddCustomHeaders(HttpRequest request, string xAppKey)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(xAppKey);
        ApplicationIdentity identity = request.Service.Identity;
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("X-APP-ID", identity.ApplicationId);
        request.SetRequestHeader("X-Device-Type", GetDeviceType());
        request.SetRequestHeader("X-App-Version", identity.Version);
        request.SetRequestHeader("X-App-Key", xAppKey);
        request.SetRequestHeader("User-Agent", identity.ApplicationId + "-" + GetDeviceType() + "-" + identity.Version);
    }

    /// <summary>The device type the backend is told: "android".</summary>
    public static string GetDeviceType() => "android";

    private static HttpRequest CreateRequest(HttpService service, string uri, byte[] body, string xAppKey)
    {
        var request = new HttpRequest(service, uri, "POST") { Body = body, CollectsResponseBody = true };
        AddCustomHeaders(request, xAppKey);
        return request;
    }

    private static IEnumerator Run(WebRequestRetryWrapper wrapper, Action<QueryResult>? callback)
    {
        yield return wrapper.SendWebRequest();
        HttpRequest request = wrapper.Request;
        // A transfer that completed speaks for itself: an answer below 400 reached the backend
        // (a body too large to take in included)
        // even when the wrapper, looking at reachability or the clock in that same frame, ended
        // with another status; calling it a failure would make the caller send it twice. A try
        // still in progress (it ran out of time) did not get through, whatever it says later.
        bool failed = !request.IsDone
            || request.Result is HttpRequestResult.ConnectionError or HttpRequestResult.ProtocolError;
        if (callback is not null)
        {
            if (failed)
            {
                string error = request.Error ?? NetworkUtils.GetErrorFromFailedRequest(wrapper).detail ?? wrapper.requestStatus.ToString();
                RequestErrorStatus status = wrapper.requestStatus == RequestErrorStatus.None ? RequestErrorStatus.NetworkError : wrapper.requestStatus;
                callback(new QueryResult(false, error, request.ResponseCode, status));
            }
            else
            {
                callback(new QueryResult(true, request.ResponseText ?? string.Empty, request.ResponseCode, RequestErrorStatus.None));
            }
        }
        // Releases a transfer nobody waits for any more (a try that timed out), so it cannot arrive late.
        request.Dispose();
    }
}
