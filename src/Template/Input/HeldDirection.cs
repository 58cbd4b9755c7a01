using System.Numerics;
using Snowdrift.Platform.Input;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The direction held on the keyboard and the first gamepad, as a joystick would give it: arrows
/// or WASD, the pad's directions, and the left stick beyond its dead zone. x to the right, y up,
/// length at most 1 (keys give 1, a stick its own tilt). Main thread only.
/// </summary>
public static class HeldDirection
{
    /// <summary>Stick tilts below this length count as the stick at rest (worn sticks never read quite 0).</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>This frame's held direction, or zero when nothing is held.</summary>
    public static Vector2 Of(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        float x = Axis(input.GetKey(Key.Left) || input.GetKey(Key.A) || input.GetButton(GamepadButton.DPadLeft),
            input.GetKey(Key.Right) || input.GetKey(Key.D) || input.GetButton(GamepadButton.DPadRight));
        float y = Axis(input.GetKey(Key.Down) || input.GetKey(Key.S) || input.GetButton(GamepadButton.DPadDown),
            input.GetKey(Key.Up) || input.GetKey(Key.W) || input.GetButton(GamepadButton.DPadUp));
        if (x != 0f || y != 0f)
        {
            return Vector2.Normalize(new Vector2(x, y));
        }
        Vector2 stick = input.LeftStick;
        float length = stick.Length();
        if (length < StickDeadZone)
        {
            return Vector2.Zero;
        }
        // Rescaled past the dead zone, so a gentle tilt still steers gently rather than jumping in.
        float scaled = Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }

    private static float Axis(bool negative, bool positive) => (negative ? -1f : 0f) + (positive ? 1f : 0f);
}
