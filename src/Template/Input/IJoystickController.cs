using System.Numerics;

namespace Orvane.PrototypeTemplate;

/// <summary>A source of two-dimensional steering (x to the right, y up).</summary>
public interface IJoystickController : ITouchController
{
    /// <summary>Receives the joystick vector.</summary>
    event Action<Vector2> OnJoystickInputReceived;
}
