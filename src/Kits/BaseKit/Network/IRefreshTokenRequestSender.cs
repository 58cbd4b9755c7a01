namespace Orvane.Kit.BaseKit.Network;

/// <summary>A request sender that refreshes an expired token and replays the request.</summary>
public interface IRefreshTokenRequestSender : RequestSender
{
    /// <summary>Replaces the creator of the token request.</summary>
    void SetRefreshTokenCreatorFunction(WebRequestRetryWrapper.RequestCreator refreshTokenCreator);

    /// <summary>Replaces the test that tells a token error from other failures.</summary>
    void SetIsTokenErrorFunction(RequestCheck isTokenError);

    /// <summary>Replaces the callback that receives the token response (so that the owner can store the new token).</summary>
    void SetOnTokenRequestSuccess(RawBodyResponse onTokenRequestSucceed);
}
