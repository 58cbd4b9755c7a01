namespace Snowdrift.Platform.Net;

/// <summary>How an <see cref="HttpRequest"/> ended, as the main thread sees it.</summary>
public enum HttpRequestResult
{
    /// <summary>Not sent yet, or the transfer is still running.</summary>
    InProgress = 0,

    /// <summary>The server answered with a status below 400.</summary>
    Success = 1,

    /// <summary>No answer: refused, unreachable, name lookup failed, aborted, offline, or refused by the request rules.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with a status of 400 or above.</summary>
    ProtocolError = 3,

    /// <summary>An answer came but its body could not be taken in (for example too large).</summary>
    DataProcessingError = 4,
}
