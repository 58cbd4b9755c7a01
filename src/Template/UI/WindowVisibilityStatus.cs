namespace Orvane.PrototypeTemplate;

/// <summary>Where a window is in its cycle: closed, opening, opened, closing.</summary>
public enum WindowVisibilityStatus
{
    Opening = 0,
    Opened = 1,
    Closing = 2,
    Closed = 3,
}
