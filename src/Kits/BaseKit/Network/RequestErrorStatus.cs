namespace Orvane.Kit.BaseKit.Network;

/// <summary>The failure class of a retrying request; <see cref="None"/> for success.</summary>
public enum RequestErrorStatus
{
    /// <summary>No failure recorded.</summary>
    None = 0,

    /// <summary>The server answered with an error status.</summary>
    HttpError = 1,

    /// <summary>The connection failed (refused, unreachable, name lookup, aborted).</summary>
    NetworkError = 2,

    /// <summary>A per-try or the total time-out ran out.</summary>
    TimeOut = 3,

    /// <summary>The internet was not reachable when the try ended.</summary>
    NoInternetConnection = 4,

    /// <summary>The request was aborted by its owner.</summary>
    Canceled = 5,
}
