/*
 * Polls the arrow keys once a frame and raises the touch notifications and direction events that
 * joystick listeners expect. The constructor starts the base class's per-frame routine, which
 * CreateRoutine replaces with KeyRoutine, so neither the pointer nor the interface is consulted.
 * Key state from the previous frame decides when a touch starts or ends.
 */
using System.Collections;
using System.Numerics;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>The four arrow keys as a joystick; it does not look at the interface.</summary>
public class KeyboardJoystickControllerImpl : TouchControllerImpl, IJoystickController
{
    private readonly Engine _engine;
    /// <summary>
    /// Whether an arrow was down on the previous frame; separate from the base class's flag, which
    /// only the replaced TouchRoutine sets.
    /// </summary>
    private bool _touching;
    private Vector2 _joystickPosition;
    private bool _left;
    private bool _right;
    private bool _up;
    private bool _down;
    private bool _any;

    /// <summary>A keyboard joystick whose routine runs on <paramref name="host"/>.</summary>
    public KeyboardJoystickControllerImpl(Component? host)
    {
        Precondition.CheckNotNull(host);
        _engine = host.Engine;
        // Must come last: the routine's first step runs at once and reads _engine.
        StartOn(host);
    }

    /// <inheritdoc />
    public event Action<Vector2>? OnJoystickInputReceived;

    /// <summary>The last direction sent.</summary>
    public Vector2 JoystickPosition => _joystickPosition;

    /// <inheritdoc />
    protected override IEnumerator CreateRoutine() => KeyRoutine();

    /// <inheritdoc />
    protected override void DoOnTouchStart() => CallOnTouchStart();

    /// <inheritdoc />
    protected override void DoOnTouching() => CallOnTouching();

    /// <inheritdoc />
    protected override void DoOnTouchEnd() => CallOnTouchEnd();

    private IEnumerator KeyRoutine()
    {
        while (true)
        {
            InputState input = _engine.Input;
            _left = input.GetKey(Key.Left);
            _right = input.GetKey(Key.Right);
            _up = input.GetKey(Key.Up);
            _down = input.GetKey(Key.Down);
            _any = _left || _right || _up || _down;
            if (!_touching && _any)
            {
                DoOnTouchStart();
            }
            if (_touching && !_any)
            {
                DoOnTouchEnd();
            }
            if (_any)
            {
                DoOnTouching();
            }
            // Updated only after the comparisons above, which need the previous frame's value.
            _touching = _any;
            float x = (_left ? -1f : 0f) + (_right ? 1f : 0f);
            float y = (_up ? 1f : 0f) - (_down ? 1f : 0f);
            // Opposite keys cancel to zero, which Normalize would turn into NaN, so no direction
            // is sent though OnTouching still fires. Right and Up give (1, 1), sent as about
            // (0.707, 0.707).
            if (x != 0f || y != 0f)
            {
                _joystickPosition = Vector2.Normalize(new Vector2(x, y));
                OnJoystickInputReceived?.Invoke(_joystickPosition);
            }
            yield return null;
        }
    }
}
