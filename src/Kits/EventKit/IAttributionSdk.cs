namespace Orvane.Kit.EventKit;

/// <summary>The six operations the event sender uses of the platform's attribution SDK. Main thread only.</summary>
public interface IAttributionSdk
{
    /// <summary>Switches the SDK's debug mode.</summary>
    void SetIsDebug(bool isDebug);

    /// <summary>Points the SDK at another host (the China host when the prefix is empty).</summary>
    void SetHost(string hostPrefix, string hostName);

    /// <summary>Initialises the SDK with its developer key and an app id.</summary>
    void InitSdk(string devKey, string appId);

    /// <summary>Sets the id the SDK reports the user under.</summary>
    void SetCustomerUserId(string id);

    /// <summary>Starts the SDK.</summary>
    void StartSdk();

    /// <summary>The SDK's own device id, or null when it has none.</summary>
    string? GetDeviceId();
}
