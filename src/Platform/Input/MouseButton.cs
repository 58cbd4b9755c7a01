namespace Snowdrift.Platform.Input;

/// <summary>Mouse buttons; the primary one is the finger.</summary>
public enum MouseButton
{
    /// <summary>The primary (left) button.</summary>
    Primary = 0,
    /// <summary>The secondary (right) button.</summary>
    Secondary = 1,
    /// <summary>The middle button.</summary>
    Middle = 2,
}
