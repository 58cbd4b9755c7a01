namespace Orvane.Kit.BaseKit.Network;

/// <summary>A test on a finished request wrapper (for example: did it fail because of its token?).</summary>
public delegate bool RequestCheck(IWebRequestRetryWrapper requestWrapper);
