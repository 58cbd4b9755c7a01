using System.Numerics;
using Raylib_cs;

namespace Snowdrift.Platform.Raylib.Input;

/// <summary>The window's devices as read this frame: the seam between the window library and the input source.</summary>
public interface IRawInput
{
    /// <summary>True while the key is held.</summary>
    bool IsKeyDown(KeyboardKey key);

    /// <summary>True while the mouse button is held.</summary>
    bool IsButtonDown(Raylib_cs.MouseButton button);

    /// <summary>The mouse position in framebuffer pixels (y down).</summary>
    Vector2 MousePosition { get; }

    /// <summary>Wheel movement since the last frame.</summary>
    float WheelMove { get; }

    /// <summary>True while the window has the keyboard focus.</summary>
    bool IsFocused { get; }

    /// <summary>Whether the first gamepad is connected.</summary>
    bool IsGamepadAvailable { get; }

    /// <summary>Whether a button of the first gamepad is held.</summary>
    bool IsGamepadButtonDown(Raylib_cs.GamepadButton button);

    /// <summary>The first gamepad's left stick as the device reports it (x right, y down).</summary>
    Vector2 GamepadLeftStick { get; }

    /// <summary>True while the mouse cursor is over the window.</summary>
    bool IsCursorOnWindow => true;

    /// <summary>
    /// How many times the mouse button went down since the last call, counted from the device's
    /// events rather than its state, so that a press released again before the window was polled
    /// counts too; 0 where the devices' events cannot be read.
    /// </summary>
    int TakeButtonPresses(Raylib_cs.MouseButton button) => 0;
}
