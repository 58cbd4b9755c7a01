namespace Orvane.Kit.EventKit;

/// <summary>The user's answer to the tracking-authorisation request.</summary>
public enum AuthorizationStatus
{
    /// <summary>Not asked, or no answer yet.</summary>
    NOT_DETERMINED = 0,

    /// <summary>Tracking restricted by the device.</summary>
    RESTRICTED = 1,

    /// <summary>The user refused.</summary>
    DENIED = 2,

    /// <summary>The user agreed.</summary>
    AUTHORIZED = 3,
}
