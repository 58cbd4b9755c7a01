using Orvane.Kit.EventKit.Sessions;

namespace Orvane.Kit.EventKit;

/// <summary>The kit's sample screen as the sample wiring sees it: it receives the sender and the pinger.</summary>
public interface EventSampleScreen
{
    /// <summary>Hands over the sample's sender and pinger.</summary>
    void Init(IEventSender eventSender, SessionPinger sessionPinger);
}
