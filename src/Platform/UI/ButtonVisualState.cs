namespace Snowdrift.Platform.UI;

/// <summary>How a button looks right now.</summary>
public enum ButtonVisualState
{
    /// <summary>At rest.</summary>
    Normal,
    /// <summary>Held down by the pointer that is still over it.</summary>
    Pressed,
    /// <summary>Not interactable (itself or through an input group).</summary>
    Disabled,
}
