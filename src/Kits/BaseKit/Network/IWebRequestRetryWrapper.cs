using System.Collections;
using Snowdrift.Platform.Net;

namespace Orvane.Kit.BaseKit.Network;

/// <summary>One logical HTTP request driven across frames with time-outs and retries. Main thread only.</summary>
public interface IWebRequestRetryWrapper
{
    /// <summary>Tries sent so far, across every run; never reset.</summary>
    int currentNumberOfTry { get; }

    /// <summary>True when the last evaluation found a time-out.</summary>
    bool TimedOut { get; }

    /// <summary>The outcome; <see cref="RequestErrorStatus.None"/> until a failure is recorded, and after a success.</summary>
    RequestErrorStatus requestStatus { get; }

    /// <summary>The current try's request, owned by the wrapper and replaced on every retry.</summary>
    HttpRequest Request { get; }

    /// <summary>True unless the engine reports the internet as not reachable.</summary>
    bool IsConnectedToInternet { get; }

    /// <summary>Disposes the current request and builds a new one; counters and start times stay.</summary>
    void Retry();

    /// <summary>The send routine: start it on a scene component; it ends when the request is over.</summary>
    IEnumerator SendWebRequest();

    /// <summary>Stops the request: the routine ends with <see cref="RequestErrorStatus.Canceled"/>.</summary>
    void Abort();
}
