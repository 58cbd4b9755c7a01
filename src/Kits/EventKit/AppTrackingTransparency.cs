using Snowdrift.Platform.Scenes;

namespace Orvane.Kit.EventKit;

/// <summary>
/// The state of the other mobile platform's tracking-authorisation flow. This build only holds
/// it in its initial state; nothing asks the user. Main thread only.
/// </summary>
public static class AppTrackingTransparency
{
    /// <summary>Ask even when the user answered before.</summary>
    public static bool ForceRequestTracking { get; set; }

    /// <summary>Called when the request completes.</summary>
    public static Action<AuthorizationStatus>? OnRequestComplete { get; set; }

    /// <summary>The component the flow would run its routine on.</summary>
    public static Component? Host { get; set; }

    /// <summary>The user's choice, −1 while there is none.</summary>
    public static int UserChoice { get; set; } = -1;
}
