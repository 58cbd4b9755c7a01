using Orvane.Kit.BaseKit.Async;

namespace Orvane.Kit.BaseKit.Network;

/// <summary>
/// A request sender that recognises a token error, fetches a new token with a second request,
/// hands the token response to the owner, rebuilds the initial request (so that its creator can
/// pick up the new token) and replays it through the initial callbacks. There is no cap on refresh
/// cycles; the replayed request keeps counting its tries. Main thread only.
/// </summary>
public sealed class RefreshTokenRequestSender : AbstractRequestSender, IRefreshTokenRequestSender
{
    private const int TokenTimeOutByTry = 15;
    private const int TokenTotalTimeout = 30;

    private RawBodyResponse? _onTokenRequestSucceed;
    private WebRequestRetryWrapper.RequestCreator? _refreshTokenRequestCreator;
    private RequestCheck? _isTokenError;

    /// <summary>A sender whose token callbacks are set later with the three setters.</summary>
    public RefreshTokenRequestSender(AsyncJobExecutor asyncJobExecutor, LogLevel logLevel, string logHeader)
        : base(asyncJobExecutor, logLevel, logHeader)
    {
    }

    /// <summary>A sender with its token callbacks.</summary>
    public RefreshTokenRequestSender(
        AsyncJobExecutor asyncJobExecutor,
        LogLevel logLevel,
        WebRequestRetryWrapper.RequestCreator refreshTokenCreator,
        RequestCheck isTokenError,
        RawBodyResponse onTokenRequestSucceed,
        string logHeader)
        : base(asyncJobExecutor, logLevel, logHeader)
    {
        _refreshTokenRequestCreator = refreshTokenCreator;
        _isTokenError = isTokenError;
        _onTokenRequestSucceed = onTokenRequestSucceed;
    }

    /// <inheritdoc />
    public void SetRefreshTokenCreatorFunction(WebRequestRetryWrapper.RequestCreator refreshTokenCreator) => _refreshTokenRequestCreator = refreshTokenCreator;

    /// <inheritdoc />
    public void SetIsTokenErrorFunction(RequestCheck isTokenError) => _isTokenError = isTokenError;

    /// <inheritdoc />
    public void SetOnTokenRequestSuccess(RawBodyResponse onTokenRequestSucceed) => _onTokenRequestSucceed = onTokenRequestSucceed;

    /// <inheritdoc />
    protected override void OnRequestFinished<T>(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action<T> onSuccess, Action<RequestError> onFail)
    {
        if (requestWrapper.requestStatus != RequestErrorStatus.None && IsTokenError(requestWrapper))
        {
            RefreshToken(requestWrapper, onFail, () => RequestJob(requestWrapper, onSuccess, onFail, disposeAfterCallback));
            return;
        }
        ReportOutcome(requestWrapper, disposeAfterCallback, onSuccess, onFail);
    }

    /// <inheritdoc />
    protected override void OnRequestFinished(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action onSuccess, Action<RequestError> onFail)
    {
        if (requestWrapper.requestStatus != RequestErrorStatus.None && IsTokenError(requestWrapper))
        {
            RefreshToken(requestWrapper, onFail, () => RequestJob(requestWrapper, onSuccess, onFail, disposeAfterCallback));
            return;
        }
        ReportOutcome(requestWrapper, disposeAfterCallback, onSuccess, onFail);
    }

    /// <inheritdoc />
    protected override void OnRequestFinished(IWebRequestRetryWrapper requestWrapper, bool disposeAfterCallback, Action<string> onSuccess, Action<RequestError> onFail)
    {
        if (requestWrapper.requestStatus != RequestErrorStatus.None && IsTokenError(requestWrapper))
        {
            RefreshToken(requestWrapper, onFail, () => RequestJob(requestWrapper, onSuccess, onFail, disposeAfterCallback));
            return;
        }
        ReportOutcome(requestWrapper, disposeAfterCallback, onSuccess, onFail);
    }

    private bool IsTokenError(IWebRequestRetryWrapper requestWrapper)
    {
        if (_isTokenError is null || !_isTokenError(requestWrapper))
        {
            return false;
        }
        // Written whatever the log level: a refresh changes what the owner sees next.
        requestWrapper.Request.Service.Engine.Log.Info(_logHeader + " token Error -> Ask for refresh token");
        return true;
    }

    private void RefreshToken(IWebRequestRetryWrapper initialWrapper, Action<RequestError> onFail, Action replay)
    {
        WebRequestRetryWrapper.RequestCreator creator = _refreshTokenRequestCreator
            ?? throw new InvalidOperationException("A token error was found but no token request creator is set.");
        var tokenWrapper = new WebRequestRetryWrapper(creator, null, TokenTimeOutByTry, TokenTotalTimeout, 0);
        RequestJob(
            tokenWrapper,
            (string rawResponse) =>
            {
                _onTokenRequestSucceed?.Invoke(rawResponse);
                initialWrapper.Retry();
                replay();
            },
            onFail,
            true);
    }
}
