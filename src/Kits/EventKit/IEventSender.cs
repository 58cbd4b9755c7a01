using Orvane.Kit.BaseKit.Devices;

namespace Orvane.Kit.EventKit;

/// <summary>The event kit's entry point: initialise once, then send named events. Main thread only.</summary>
public interface IEventSender
{
    /// <summary>One-time set-up: loads the persistent queue, starts the attribution SDK, asks for the advertising identifier.</summary>
    void Initialize(InstallationIdProvider installationIdProvider, bool prod, bool wwConfig, string appsFlyerId, string eventUrl, string xAppKey, string iOSAppId);

    /// <summary>The tracking-transparency request of the other mobile platform (a warning on this one).</summary>
    void EnableTrackingTransparency(bool enabled, Action<AuthorizationStatus>? attChoiceCallback);

    /// <summary>Builds, enriches and queues one event.</summary>
    void SendEvent(string eventType, string value);
}
