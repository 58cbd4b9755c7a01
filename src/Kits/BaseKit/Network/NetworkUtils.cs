using System.Text;
using Snowdrift.Platform;
using Snowdrift.Platform.Net;

namespace Orvane.Kit.BaseKit.Network;

/// <summary>Turns finished wrappers into errors and builds JSON POST requests. Main thread only.</summary>
public static class NetworkUtils
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The error describing a wrapper's outcome.</summary>
    public static RequestError GetErrorFromFailedRequest(IWebRequestRetryWrapper requestWrapper)
    {
        ArgumentNullException.ThrowIfNull(requestWrapper);
        HttpRequest request = requestWrapper.Request;
        return requestWrapper.requestStatus switch
        {
            RequestErrorStatus.TimeOut => new RequestError(RequestErrorStatus.TimeOut, request.ResponseCode, "the request has timed out", string.Empty),
            RequestErrorStatus.Canceled => new RequestError(RequestErrorStatus.Canceled, request.ResponseCode, "request has been cancel", string.Empty),
            RequestErrorStatus.NoInternetConnection => new RequestError(RequestErrorStatus.NoInternetConnection, 0, "not internet connection", string.Empty),
            RequestErrorStatus status => new RequestError(status, request.ResponseCode, request.Error, ServerDetail(request)),
        };
    }

    /// <summary>A POST of <paramref name="jsonBody"/> as raw UTF-8 "application/json" on <paramref name="service"/>; the response body is not kept.</summary>
    public static HttpRequest CreateJsonPostRequest(HttpService service, string url, string jsonBody)
    {
        ArgumentNullException.ThrowIfNull(jsonBody);
        return new HttpRequest(service, url, "POST")
        {
            Body = s_utf8.GetBytes(jsonBody),
            BodyContentType = "application/json",
            CollectsResponseBody = false,
        };
    }

    // The body as text when the request kept it (empty when no answer came), else null.
    internal static string? ServerDetail(HttpRequest request) => request.CollectsResponseBody ? request.ResponseText ?? string.Empty : null;
}
