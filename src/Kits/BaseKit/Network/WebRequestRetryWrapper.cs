using System.Collections;
using Snowdrift.Platform;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Routines;

namespace Orvane.Kit.BaseKit.Network;

/// <summary>
/// Drives one logical HTTP request as a routine: sends a request built by the creator, watches a
/// per-try and a total time-out in game time (the engine clock of the request's service), asks
/// the retry rule whether to rebuild and resend, and ends with a <see cref="RequestErrorStatus"/>.
/// Main thread only; the transfer itself runs in the background.
/// </summary>
/// <remarks>A try that runs into a time-out is not aborted: the routine only stops waiting for it.</remarks>
public sealed class WebRequestRetryWrapper : IWebRequestRetryWrapper
{
    /// <summary>Builds a fresh request for each try.</summary>
    public delegate HttpRequest RequestCreator();

    /// <summary>Decides, after a failed try, whether to try again.</summary>
    public delegate bool RequestShouldRetry(WebRequestRetryWrapper wrapper);

    /// <summary>A time-out for requests that must get through, in seconds.</summary>
    public const int CrucialRequestTimeout = 60;

    /// <summary>A time-out for ordinary requests, in seconds.</summary>
    public const int StandardRequestTimeout = 30;

    /// <summary>A time-out for requests that may be lost, in seconds.</summary>
    public const int UnimportantRequestTimeout = 15;

    private const float MinimalWaitTimeBetweenRetries = 1f;

    private static readonly WaitForSeconds s_waitBetweenRetries = new(MinimalWaitTimeBetweenRetries);

    private readonly RequestCreator _requestCreator;
    private float _firstRequestStartTime;
    private float _requestTryStartTime;
    private bool _explicitStop;

    /// <summary>
    /// Stores the arguments and builds the first request at once (nothing is sent). A missing
    /// retry rule becomes this wrapper's <see cref="DefaultShouldRetryFunction"/>.
    /// </summary>
    /// <param name="creator">Builds each try's request; its service's engine gives the clock.</param>
    /// <param name="shouldRetryFunction">The retry rule, or null for the default one.</param>
    /// <param name="timeOutByTry">Limit for one try, in seconds.</param>
    /// <param name="totalRequestTimeout">Limit for all tries together, in seconds.</param>
    /// <param name="maxAutoRetry">Tries the default rule allows in all, the first included.</param>
    public WebRequestRetryWrapper(RequestCreator creator, RequestShouldRetry? shouldRetryFunction, int timeOutByTry, int totalRequestTimeout, int maxAutoRetry)
    {
        ArgumentNullException.ThrowIfNull(creator);
        _requestCreator = creator;
        ShouldRetryFunction = shouldRetryFunction ?? DefaultShouldRetryFunction;
        TimeOutByTry = timeOutByTry;
        TotalRetriesTimeout = totalRequestTimeout;
        MaxAutoRetry = maxAutoRetry;
        Request = creator() ?? throw new InvalidOperationException("The request creator returned no request.");
    }

    /// <summary>The retry rule.</summary>
    public RequestShouldRetry ShouldRetryFunction { get; set; }

    /// <summary>Limit for all tries together, in seconds.</summary>
    public int TotalRetriesTimeout { get; }

    /// <summary>Limit for one try, in seconds.</summary>
    public int TimeOutByTry { get; }

    /// <summary>How many tries the default rule allows before it refuses.</summary>
    public int MaxAutoRetry { get; }

    /// <inheritdoc />
    public int currentNumberOfTry { get; private set; }

    /// <inheritdoc />
    public bool TimedOut { get; private set; }

    /// <inheritdoc />
    public RequestErrorStatus requestStatus { get; private set; }

    /// <inheritdoc />
    public HttpRequest Request { get; private set; }

    /// <inheritdoc />
    public bool IsConnectedToInternet => Request.Service.Reachability.IsReachable;

    // Seconds since start-up as the frame began, as a 32-bit float.
    private float Now => Clock.Time;

    private Clock Clock => Request.Service.Engine.Clock;

    /// <inheritdoc />
    public IEnumerator SendWebRequest()
    {
        _explicitStop = false;
        TimedOut = false;
        _firstRequestStartTime = Now;
        while (true)
        {
            _requestTryStartTime = Now;
            Request.Send();
            currentNumberOfTry++;

            while (!_explicitStop
                && !Request.IsDone
                && Now - _requestTryStartTime < TimeOutByTry
                && Now - _firstRequestStartTime < TotalRetriesTimeout)
            {
                yield return null;
            }

            if (_explicitStop)
            {
                requestStatus = RequestErrorStatus.Canceled;
                yield break;
            }
            if (!IsConnectedToInternet)
            {
                requestStatus = RequestErrorStatus.NoInternetConnection;
                yield break;
            }
            if (Now - _firstRequestStartTime >= TotalRetriesTimeout)
            {
                TimedOut = true;
                requestStatus = RequestErrorStatus.TimeOut;
                yield break;
            }
            TimedOut = Now - _requestTryStartTime >= TimeOutByTry;
            if (Request.Result == HttpRequestResult.Success && !TimedOut)
            {
                requestStatus = RequestErrorStatus.None;
                yield break;
            }
            if (ShouldRetryFunction(this))
            {
                yield return s_waitBetweenRetries;
                if (_explicitStop)
                {
                    requestStatus = RequestErrorStatus.Canceled;
                    yield break;
                }
                Retry();
                continue;
            }
            if (Request.Result == HttpRequestResult.ProtocolError)
            {
                requestStatus = RequestErrorStatus.HttpError;
            }
            else if (Request.Result == HttpRequestResult.ConnectionError)
            {
                requestStatus = RequestErrorStatus.NetworkError;
            }
            else if (TimedOut)
            {
                requestStatus = RequestErrorStatus.TimeOut;
            }
            // Any other outcome (a data-processing error) leaves the status as it was.
            yield break;
        }
    }

    /// <inheritdoc />
    public void Retry()
    {
        Request.Dispose();
        Request = _requestCreator() ?? throw new InvalidOperationException("The request creator returned no request.");
        TimedOut = false;
    }

    /// <inheritdoc />
    public void Abort()
    {
        _explicitStop = true;
        Request?.Abort();
        requestStatus = RequestErrorStatus.Canceled;
    }

    /// <summary>
    /// The default retry rule: retry a server error (5xx) or a per-try time-out whose request is
    /// no longer in progress, while fewer than <see cref="MaxAutoRetry"/> tries were sent.
    /// </summary>
    public bool DefaultShouldRetryFunction(WebRequestRetryWrapper wrapper)
    {
        ArgumentNullException.ThrowIfNull(wrapper);
        HttpRequest request = wrapper.Request;
        bool serverError = request.IsDone
            && request.Result == HttpRequestResult.ProtocolError
            && request.ResponseCode >= 500
            && wrapper.currentNumberOfTry < MaxAutoRetry;
        bool timedOut = wrapper.TimedOut
            && request.Result != HttpRequestResult.InProgress
            && wrapper.currentNumberOfTry < MaxAutoRetry;
        return serverError || timedOut;
    }
}
