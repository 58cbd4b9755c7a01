namespace Orvane.Kit.EventKit;

/// <summary>The platform's asynchronous advertising-identifier service. Main thread only.</summary>
public interface IAdvertisingIdService
{
    /// <summary>Asks for the identifier; the answer comes later, on the main thread.</summary>
    void RequestAdvertisingIdentifier(AdvertisingIdCallback callback);
}
