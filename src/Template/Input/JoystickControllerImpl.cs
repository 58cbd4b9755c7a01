using System.Numerics;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// An invisible floating joystick from touch drags: the centre is where the touch began, the
/// input is the drag over the radius (length at most 1), and the centre trails a finger that
/// goes beyond the radius. Raises its touch lists at the end of each hook. The radius is in
/// pixels of the screen the joystick was made on and keeps its share of the screen's width when
/// the window is resized, as the pointer's pixels do.
/// </summary>
public class JoystickControllerImpl : TouchControllerImpl, IJoystickController
{
    private readonly float _radius;
    private readonly int _screenWidth;
    private readonly Component _host;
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
        Precondition.CheckNotNull(host);
        _radius = radius;
        _host = host;
        _screenWidth = host.Engine.Screen.Width;
        StartOn(host);
    }

    /// <summary>The radius in pixels of the current screen.</summary>
    public float Radius => _radius * _host.Engine.Screen.Width / _screenWidth;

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
        float radius = Radius;
        Vector2 input = (pointer - _centerPosition) / radius;
        float length = input.Length();
        if (length > 1f)
        {
            input /= length;
            _centerPosition = pointer - (input * radius);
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
