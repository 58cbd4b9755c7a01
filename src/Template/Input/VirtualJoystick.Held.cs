using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Core.Controller;

// Keys and the gamepad steer through the same joystick as the finger, so every listener (the
// player's run, its stop on release) treats them alike; and the pause lets go of it.
public sealed partial class VirtualJoystick
{
    [NotCopied] private bool _heldByDirection;

    /// <summary>True while the keyboard or the gamepad holds the joystick (not the finger).</summary>
    public bool IsHeldByDirection => _heldByDirection;

    // Returns true when this frame's input was taken here and the finger's path must not run.
    private bool FollowHeldDirection(InputState input)
    {
        if (Time.IsPaused)
        {
            // A paused game takes no steering; what was held is let go once, as a lifted finger.
            if (_heldByDirection || _clickedOnJoystick)
            {
                _heldByDirection = false;
                OnTouchEnd?.Invoke();
                Hide();
                Reset();
            }
            return true;
        }
        bool fingerDown = input.GetMouseButton(MouseButton.Primary) || input.TouchCount > 0;
        Vector2 direction = fingerDown ? Vector2.Zero : HeldDirection.Of(input);
        if (direction == Vector2.Zero)
        {
            if (_heldByDirection)
            {
                _heldByDirection = false;
                OnTouchEnd?.Invoke();
                Hide();
                Reset();
            }
            return false;
        }
        if (!_heldByDirection)
        {
            _heldByDirection = true;
            OnTouchStart?.Invoke();
            // A floating joystick has no finger to appear under: it shows at its home place.
            Rect.AnchoredPosition = _anchoredPosition;
            Show();
        }
        _inputDirection = direction * _radius;
        ShowHeldKnob();
        OnJoystickInputReceived?.Invoke(InputDirection);
        OnTouching?.Invoke();
        return true;
    }

    private void ShowHeldKnob()
    {
        if (_fingerVisualizer is null)
        {
            return;
        }
        Transform knob = _fingerVisualizer.Transform;
        knob.LocalPosition = IsCircularVisualizer ? Vector3.Zero : new Vector3(_inputDirection.X, _inputDirection.Y, 0f);
        if (RotateVizualizer || IsCircularVisualizer)
        {
            knob.Rotation = MathEx.LookRotation(MathEx.Forward, new Vector3(_inputDirection.X, _inputDirection.Y, 0f));
        }
    }
}
