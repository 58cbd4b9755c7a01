using System.Numerics;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// A sample of the floating touch joystick: drags move the object on its own ground plane
/// (x right, y forward) at <c>_speed</c> units per second at full deflection, and the touch
/// notifications are written to the log.
/// </summary>
public sealed class ExampleJoystickMovementScript : Component
{
    private float _speed = 3f;

    [NotCopied] private JoystickControllerImpl? _joystickController;

    /// <summary>Units per second at full deflection.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>The controller made at creation (null before).</summary>
    public IJoystickController? Controller => _joystickController;

    /// <summary>Moves along the object's own axes by (x, 0, y) x speed x frame time.</summary>
    public void Move(Vector2 direction)
    {
        var local = new Vector3(direction.X, 0f, direction.Y) * (_speed * Time.DeltaTime);
        Transform.Position += Transform.TransformDirection(local);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _joystickController = new JoystickControllerImpl(this, Engine.Screen.Width * 0.1f);
        _joystickController.OnJoystickInputReceived += Move;
        _joystickController.OnTouchStart += LogTouchStart;
        _joystickController.OnTouching += LogTouching;
        _joystickController.OnTouchEnd += LogTouchEnd;
    }

    private void LogTouchStart() => Log.Info("Touch Start");

    private void LogTouching() => Log.Info("Touching");

    private void LogTouchEnd() => Log.Info("Touch End");
}
