/*
 * Holds input device state that a test sets by hand and that is read back through IRawInput. Held
 * keys and buttons stay down until the test takes them out of their sets, while reported button
 * presses are used up by reading them.
 */
using System.Numerics;
using Raylib_cs;
using Snowdrift.Platform.Raylib.Input;

namespace Snowdrift.Tests.Platform.Raylib.Input;

/// <summary>Devices a test holds and lets go of.</summary>
public sealed class FakeRawInput : IRawInput
{
    public HashSet<KeyboardKey> Keys { get; } = new();

    public HashSet<MouseButton> Buttons { get; } = new();

    public Vector2 MousePosition { get; set; }

    public float WheelMove { get; set; }

    public bool IsFocused { get; set; } = true;

    public bool IsCursorOnWindow { get; set; } = true;

    /// <summary>Presses the device's events report, taken by the next read.</summary>
    public Dictionary<MouseButton, int> Presses { get; } = new();

    /// <summary>
    /// Remove hands out the stored count and drops the entry, so a second call returns 0, as does a
    /// button with no entry.
    /// </summary>
    public int TakeButtonPresses(MouseButton button)
    {
        Presses.Remove(button, out int count);
        return count;
    }

    public bool IsKeyDown(KeyboardKey key) => Keys.Contains(key);

    public bool IsButtonDown(MouseButton button) => Buttons.Contains(button);

    public HashSet<GamepadButton> PadButtons { get; } = new();

    public bool IsGamepadAvailable { get; set; }

    public Vector2 GamepadLeftStick { get; set; }

    public bool IsGamepadButtonDown(GamepadButton button) => IsGamepadAvailable && PadButtons.Contains(button);
}
