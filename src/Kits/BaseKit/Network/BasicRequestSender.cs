using Orvane.Kit.BaseKit.Async;

namespace Orvane.Kit.BaseKit.Network;

/// <summary>A request sender that reports every outcome directly to the callbacks. Main thread only.</summary>
public sealed class BasicRequestSender : AbstractRequestSender
{
    /// <summary>A sender on <paramref name="asyncJobExecutor"/> whose log lines begin with "[" + <paramref name="logHeader"/> + "]".</summary>
    public BasicRequestSender(AsyncJobExecutor asyncJobExecutor, LogLevel logLevel, string logHeader)
        : base(asyncJobExecutor, logLevel, logHeader)
    {
    }

    /// <inheritdoc />
    protected override void OnRequestFinished<T>(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action<T> onSuccess, Action<RequestError> onFail)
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

    /// <inheritdoc />
    protected override void OnRequestFinished(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action onSuccess, Action<RequestError> onFail)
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

    /// <inheritdoc />
    protected override void OnRequestFinished(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action<string> onSuccess, Action<RequestError> onFail)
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

    private static void DisposeIfAsked(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback)
    {
        if (disposeAfterCallback)
        {
            requestWrapper.Request.Dispose();
        }
    }
}
