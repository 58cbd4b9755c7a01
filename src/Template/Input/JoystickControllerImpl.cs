using System.Numerics;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// An invisible floating joystick from touch drags: the centre is where the touch began, the
/// input is the drag over the radius (length at most 1), and the centre trails a finger that
/// goes beyond the radius. Raises its touch lists at the end of each hook.
/// </summary>
public class JoystickControllerImpl : TouchControllerImpl, IJoystickController
{
    private readonly float _radius;
    private Vector2 _centerPosition;
    private Vector2 _joystickPosition;

    /// <summary>A joystick whose radius is a tenth of the screen width.</summary>
    public JoystickControllerImpl(Component? host)
        : this(host, TenthOfScreenWidth(host))
    {
    }

    /// <summary>A joystick with a radius in screen pixels.</summary>
    public JoystickControllerImpl(Component? host, float radius)
    {
        _radius = radius;
        StartOn(host);
    }

    /// <inheritdoc />
    public event Action<Vector2>? OnJoystickInputReceived;

    /// <summary>The last input, each component in -1..1, length at most 1.</summary>
    public Vector2 JoystickPosition => _joystickPosition;

    /// <inheritdoc />
    protected override void DoOnTouchStart()
    {
        _centerPosition = Pointer.Position;
        CallOnTouchStart();
    }

    /// <inheritdoc />
    protected override void DoOnTouching()
    {
        Vector2 pointer = Pointer.Position;
        Vector2 input = (pointer - _centerPosition) / _radius;
        float length = input.Length();
        if (length > 1f)
        {
            input /= length;
            _centerPosition = pointer - (input * _radius);
        }
        _joystickPosition = input;
        OnJoystickInputReceived?.Invoke(input);
        CallOnTouching();
    }

    /// <inheritdoc />
    protected override void DoOnTouchEnd()
    {
        _joystickPosition = Vector2.Zero;
        CallOnTouchEnd();
    }

    private static float TenthOfScreenWidth(Component? host)
    {
        // The host is checked here too: the radius is read from its engine before the base check runs.
        Precondition.CheckNotNull(host);
        return host.Engine.Screen.Width * 0.1f;
    }
}
