using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Input;

/// <summary>The window library's devices. Needs an open window; main thread only.</summary>
public sealed class RaylibRawInput : IRawInput
{
    // Opened on first use and kept for the life of the process (the connection closes with it).
    private X11ButtonPresses? _presses;
    private bool _pressesTried;

    /// <inheritdoc />
    public bool IsKeyDown(KeyboardKey key) => RL.IsKeyDown(key);

    /// <inheritdoc />
    public bool IsButtonDown(Raylib_cs.MouseButton button) => RL.IsMouseButtonDown(button);

    /// <inheritdoc />
    public Vector2 MousePosition
    {
        get
        {
            // The mouse comes in window units; the game area is in framebuffer pixels (they differ
            // on high-density displays).
            Vector2 p = RL.GetMousePosition();
            int sw = Math.Max(1, RL.GetScreenWidth());
            int sh = Math.Max(1, RL.GetScreenHeight());
            return new Vector2(p.X * RL.GetRenderWidth() / sw, p.Y * RL.GetRenderHeight() / sh);
        }
    }

    /// <inheritdoc />
    public float WheelMove => RL.GetMouseWheelMove();

    /// <inheritdoc />
    public bool IsFocused => RL.IsWindowFocused();

    /// <inheritdoc />
    public bool IsGamepadAvailable => RL.IsGamepadAvailable(0);

    /// <inheritdoc />
    public bool IsGamepadButtonDown(Raylib_cs.GamepadButton button) => RL.IsGamepadButtonDown(0, button);

    /// <inheritdoc />
    public Vector2 GamepadLeftStick => new(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));

    /// <inheritdoc />
    public bool IsCursorOnWindow => RL.IsCursorOnScreen();

    /// <inheritdoc />
    public int TakeButtonPresses(Raylib_cs.MouseButton button)
    {
        if (!_pressesTried)
        {
            _pressesTried = true;
            _presses = X11ButtonPresses.TryOpen();
        }
        return _presses is null || (int)button > 2 ? 0 : _presses.TakePresses((int)button);
    }
}
