namespace Snowdrift.Platform.Input;

/// <summary>
/// Buttons of the first gamepad, by their place on a common controller (the face button at the
/// bottom is <see cref="South"/>, often labelled A).
/// </summary>
public enum GamepadButton
{
    /// <summary>The bottom face button (A): confirms.</summary>
    South,
    /// <summary>The right face button (B): goes back.</summary>
    East,
    /// <summary>The left face button (X).</summary>
    West,
    /// <summary>The top face button (Y).</summary>
    North,
    /// <summary>The pad's up direction.</summary>
    DPadUp,
    /// <summary>The pad's down direction.</summary>
    DPadDown,
    /// <summary>The pad's left direction.</summary>
    DPadLeft,
    /// <summary>The pad's right direction.</summary>
    DPadRight,
    /// <summary>The menu button on the right of the middle (Start): pauses.</summary>
    Start,
    /// <summary>The button on the left of the middle (Back, Select).</summary>
    Back,
}
