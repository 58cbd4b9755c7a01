namespace Orvane.Kit.EventKit;

/// <summary>Receives the platform's answer: the identifier, whether tracking is enabled, and an error message.</summary>
public delegate void AdvertisingIdCallback(string? advertisingId, bool trackingEnabled, string? errorMessage);
