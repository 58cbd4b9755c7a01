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
    protected override void OnRequestFinished<T>(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action<T> onSuccess, Action<RequestError> onFail) =>
        ReportOutcome(requestWrapper, disposeAfterCallback, onSuccess, onFail);

    /// <inheritdoc />
    protected override void OnRequestFinished(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action onSuccess, Action<RequestError> onFail) =>
        ReportOutcome(requestWrapper, disposeAfterCallback, onSuccess, onFail);

    /// <inheritdoc />
    protected override void OnRequestFinished(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action<string> onSuccess, Action<RequestError> onFail) =>
        ReportOutcome(requestWrapper, disposeAfterCallback, onSuccess, onFail);
}
