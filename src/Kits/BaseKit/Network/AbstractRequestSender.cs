using System.Collections;
using System.Text;
using System.Text.Json;
using Orvane.Kit.BaseKit.Async;
using Snowdrift.Platform.Net;

namespace Orvane.Kit.BaseKit.Network;

/// <summary>
/// The machinery of the request senders: each request runs as a one-routine async job on the
/// executor, is logged at the <see cref="LogLevel.Debug"/> level, and ends in
/// <c>OnRequestFinished</c>, which the derived sender defines. Main thread only.
/// </summary>
public abstract class AbstractRequestSender : RequestSender
{
    private static readonly JsonSerializerOptions s_jsonOptions = new() { IncludeFields = true };
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Runs the request routines.</summary>
    protected readonly AsyncJobExecutor _asyncJobExecutor;

    /// <summary>The log switch.</summary>
    protected LogLevel _logLevel;

    /// <summary>"[" + the header given + "]", the prefix of every log line.</summary>
    protected readonly string _logHeader;

    /// <summary>A sender on <paramref name="asyncJobExecutor"/>.</summary>
    protected AbstractRequestSender(AsyncJobExecutor asyncJobExecutor, LogLevel logLevel, string logHeader)
    {
        ArgumentNullException.ThrowIfNull(asyncJobExecutor);
        _asyncJobExecutor = asyncJobExecutor;
        _logLevel = logLevel;
        _logHeader = "[" + logHeader + "]";
    }

    /// <inheritdoc />
    public virtual void RequestJob(IWebRequestRetryWrapper requestWrapper, Action<string> onSuccess, Action<RequestError> onFail, bool disposeAfterCallback)
    {
        IEnumerator routine = InternalRequestRoutine(requestWrapper, onSuccess, onFail, disposeAfterCallback);
        _asyncJobExecutor.Execute(new AsyncJob(routine, static _ => { }));
    }

    /// <inheritdoc />
    public virtual void RequestJob<T>(IWebRequestRetryWrapper requestWrapper, Action<T> onSuccess, Action<RequestError> onFail, bool disposeAfterCallback)
    {
        IEnumerator routine = InternalRequestRoutine(requestWrapper, onSuccess, onFail, disposeAfterCallback);
        _asyncJobExecutor.Execute(new AsyncJob(routine, static _ => { }));
    }

    /// <inheritdoc />
    public virtual void RequestJob(IWebRequestRetryWrapper requestWrapper, Action onSuccess, Action<RequestError> onFail, bool disposeAfterCallback)
    {
        IEnumerator routine = InternalRequestRoutine(requestWrapper, onSuccess, onFail, disposeAfterCallback);
        _asyncJobExecutor.Execute(new AsyncJob(routine, static _ => { }));
    }

    /// <summary>Logs the request, runs the wrapper to its end, then finishes in the text form.</summary>
    protected virtual IEnumerator InternalRequestRoutine(IWebRequestRetryWrapper requestWrapper, Action<string> onSuccess, Action<RequestError> onFail, bool disposeAfterCallback)
    {
        LogSendRequest(requestWrapper.Request);
        yield return requestWrapper.SendWebRequest();
        OnRequestFinished(requestWrapper, disposeAfterCallback, onSuccess, onFail);
    }

    /// <summary>Logs the request, runs the wrapper to its end, then finishes in the typed form.</summary>
    protected virtual IEnumerator InternalRequestRoutine<T>(IWebRequestRetryWrapper requestWrapper, Action<T> onSuccess, Action<RequestError> onFail, bool disposeAfterCallback)
    {
        LogSendRequest(requestWrapper.Request);
        yield return requestWrapper.SendWebRequest();
        OnRequestFinished(requestWrapper, disposeAfterCallback, onSuccess, onFail);
    }

    /// <summary>Logs the request, runs the wrapper to its end, then finishes in the no-data form.</summary>
    protected virtual IEnumerator InternalRequestRoutine(IWebRequestRetryWrapper requestWrapper, Action onSuccess, Action<RequestError> onFail, bool disposeAfterCallback)
    {
        LogSendRequest(requestWrapper.Request);
        yield return requestWrapper.SendWebRequest();
        OnRequestFinished(requestWrapper, disposeAfterCallback, onSuccess, onFail);
    }

    /// <summary>Reports the outcome of a typed request.</summary>
    protected abstract void OnRequestFinished<T>(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action<T> onSuccess, Action<RequestError> onFail);

    /// <summary>Reports the outcome of a no-data request.</summary>
    protected abstract void OnRequestFinished(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action onSuccess, Action<RequestError> onFail);

    /// <summary>Reports the outcome of a text request.</summary>
    protected abstract void OnRequestFinished(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action<string> onSuccess, Action<RequestError> onFail);

    /// <summary>
    /// The plain outcome of a typed request: the wrapper's error, or the parsed data, or the
    /// parsing error (not logged as a failure); then the request is disposed when asked.
    /// </summary>
    private protected void ReportOutcome<T>(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action<T> onSuccess, Action<RequestError> onFail)
    {
        if (requestWrapper.requestStatus != RequestErrorStatus.None)
        {
            HandleRequestError(requestWrapper, onFail);
        }
        else if (TryGetData(requestWrapper, out T data, out RequestError parsingError))
        {
            onSuccess(data);
        }
        else
        {
            onFail(parsingError);
        }
        DisposeIfAsked(requestWrapper, disposeAfterCallback);
    }

    /// <summary>The plain outcome of a no-data request: the wrapper's error or success; then the dispose when asked.</summary>
    private protected void ReportOutcome(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action onSuccess, Action<RequestError> onFail)
    {
        if (requestWrapper.requestStatus != RequestErrorStatus.None)
        {
            HandleRequestError(requestWrapper, onFail);
        }
        else
        {
            onSuccess();
        }
        DisposeIfAsked(requestWrapper, disposeAfterCallback);
    }

    /// <summary>
    /// The plain outcome of a text request: the wrapper's error or the response text as it came
    /// (no success line is logged); then the dispose when asked.
    /// </summary>
    private protected void ReportOutcome(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action<string> onSuccess, Action<RequestError> onFail)
    {
        if (requestWrapper.requestStatus != RequestErrorStatus.None)
        {
            HandleRequestError(requestWrapper, onFail);
        }
        else
        {
            onSuccess(requestWrapper.Request.ResponseText!);
        }
        DisposeIfAsked(requestWrapper, disposeAfterCallback);
    }

    /// <summary>Builds the wrapper's error, logs it and hands it to <paramref name="onFail"/>.</summary>
    protected virtual void HandleRequestError(IWebRequestRetryWrapper requestWrapper, Action<RequestError> onFail)
    {
        RequestError error = NetworkUtils.GetErrorFromFailedRequest(requestWrapper);
        LogFailRequest(requestWrapper.Request, error);
        onFail(error);
    }

    /// <summary>
    /// Parses the current request's response text as JSON into a <typeparamref name="T"/>. On
    /// failure <paramref name="data"/> is the empty value and <paramref name="requestError"/>
    /// says "data parsing error : " and why.
    /// </summary>
    protected bool TryGetData<T>(IWebRequestRetryWrapper requestWrapper, out T data, out RequestError requestError)
    {
        HttpRequest request = requestWrapper.Request;
        try
        {
            string text = request.ResponseText ?? throw new JsonException("the request kept no response body");
            data = JsonSerializer.Deserialize<T>(text, s_jsonOptions)!;
            LogSuccessRequest(request);
            requestError = new RequestError(RequestErrorStatus.None, 0, null, null);
            return true;
        }
        catch (Exception ex)
        {
            data = default!;
            requestError = new RequestError(
                RequestErrorStatus.None,
                request.ResponseCode,
                "data parsing error : " + ex.Message,
                request.CollectsResponseBody ? request.ResponseText : null);
            return false;
        }
    }

    private static void DisposeIfAsked(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback)
    {
        if (disposeAfterCallback)
        {
            requestWrapper.Request.Dispose();
        }
    }

    /// <summary>At <see cref="LogLevel.Debug"/>: the URL and the body of a request about to leave.</summary>
    protected void LogSendRequest(HttpRequest request)
    {
        if (_logLevel != LogLevel.Debug)
        {
            return;
        }
        string line = _logHeader + " Send request : " + request.Url;
        if (request.Body is { } body)
        {
            line += "\ncontent :\n" + s_utf8.GetString(body);
        }
        request.Service.Engine.Log.Info(line);
    }

    /// <summary>At <see cref="LogLevel.Debug"/>: the URL of a failed request and its error.</summary>
    protected void LogFailRequest(HttpRequest request, RequestError error)
    {
        if (_logLevel != LogLevel.Debug)
        {
            return;
        }
        request.Service.Engine.Log.Info(_logHeader + " Fail request : " + request.Url + "  Error :\n" + error.ToString());
    }

    /// <summary>At <see cref="LogLevel.Debug"/>: the URL of a succeeded request and its response text when kept.</summary>
    protected void LogSuccessRequest(HttpRequest request)
    {
        if (_logLevel != LogLevel.Debug)
        {
            return;
        }
        string line = _logHeader + " request succeed :  " + request.Url;
        if (request.CollectsResponseBody)
        {
            line += "\ncontent :\n" + request.ResponseText;
        }
        request.Service.Engine.Log.Info(line);
    }
}
