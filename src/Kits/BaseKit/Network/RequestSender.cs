namespace Orvane.Kit.BaseKit.Network;

/// <summary>
/// Runs a retrying request as an async job and reports its outcome to a success callback (the
/// response text, the response parsed from JSON, or nothing) or to a failure callback. Every
/// callback must be given. Main thread only.
/// </summary>
public interface RequestSender
{
    /// <summary>Runs the request; success receives the response text.</summary>
    /// <param name="requestWrapper">A wrapper whose first request is built.</param>
    /// <param name="onSuccess">Called with the response text.</param>
    /// <param name="onFail">Called with the error.</param>
    /// <param name="disposeAfterCallback">True to dispose the wrapper's current request after the callback.</param>
    void RequestJob(IWebRequestRetryWrapper requestWrapper, Action<string> onSuccess, Action<RequestError> onFail, bool disposeAfterCallback);

    /// <summary>Runs the request; success receives the response parsed from JSON into a <typeparamref name="T"/>.</summary>
    void RequestJob<T>(IWebRequestRetryWrapper requestWrapper, Action<T> onSuccess, Action<RequestError> onFail, bool disposeAfterCallback);

    /// <summary>Runs the request; success receives nothing.</summary>
    void RequestJob(IWebRequestRetryWrapper requestWrapper, Action onSuccess, Action<RequestError> onFail, bool disposeAfterCallback);
}
