namespace Orvane.Kit.EventKit.Sessions;

/// <summary>Tells the session service that the application is running. Main thread only.</summary>
public interface SessionPinger
{
    /// <summary>Stops any ping routine, then starts pinging at once.</summary>
    void StartPing();

    /// <summary>Stops the ping routine; a ping in flight is not aborted.</summary>
    void StopPing();
}
