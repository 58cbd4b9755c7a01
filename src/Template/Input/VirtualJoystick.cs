using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Core.Controller;

/// <summary>
/// The on-screen joystick: a rim (this rectangle, with an input group for its opacity) and a
/// knob child that follows the finger. Positions are screen pixels: the pointer's, and the world
/// positions of its rectangles on the screen-space canvas. Sends the direction of the previous
/// frame every frame of a press, then raises <see cref="OnTouching"/>. A press that began over the
/// interface is left to it.
/// </summary>
public sealed partial class VirtualJoystick : Component, IJoystickController
{
    // Editor values (set by the content): follow speed in pixels per second, response curve, knob.
    // The curve is optional: without one the response stays linear, even with UseCurve on.
    private float _movementSpeed = 2000f;
    private Curve? _iunputCurve;
    [Required] private RectTransform? _fingerVisualizer;

    /// <summary>The knob stays centred and only turns.</summary>
    public bool IsCircularVisualizer { get; set; } = true;

    /// <summary>The knob turns towards the input.</summary>
    public bool RotateVizualizer { get; set; }

    /// <summary>The joystick returns to its place on release and is never hidden.</summary>
    public bool FixePosition { get; set; } = true;

    /// <summary>The reported direction is scaled to length 1.</summary>
    public bool NormalizeInputForce { get; set; }

    /// <summary>The reported direction is scaled by the response curve.</summary>
    public bool UseCurve { get; set; }

    [NotCopied] private Vector2 _anchoredPosition;
    [NotCopied] private RectTransform? _rect;
    [NotCopied] private InputGroup? _transparencyGroup;
    [NotCopied] private Vector2 _inputDirection;
    [NotCopied] private float _radius;
    [NotCopied] private bool _clickedOnJoystick;

    /// <summary>The last joystick created.</summary>
    public static VirtualJoystick? Instance { get; private set; }

    /// <inheritdoc />
    public event Action? OnTouchStart;

    /// <inheritdoc />
    public event Action? OnTouching;

    /// <inheritdoc />
    public event Action? OnTouchEnd;

    /// <inheritdoc />
    public event Action<Vector2>? OnJoystickInputReceived;

    /// <summary>The direction: the knob offset over the radius, normalised or curved when set.</summary>
    public Vector2 InputDirection
    {
        get
        {
            Vector2 d = _radius > 0f ? _inputDirection / _radius : Vector2.Zero;
            if (NormalizeInputForce && d != Vector2.Zero)
            {
                d = Vector2.Normalize(d);
            }
            if (UseCurve && _iunputCurve is not null)
            {
                d *= _iunputCurve.Evaluate(d.Length());
            }
            return d;
        }
    }

    /// <summary>The group is not fully transparent and the object is active.</summary>
    public bool IsVisible => _transparencyGroup is not null && _transparencyGroup.Opacity > 0f && SceneObject.ActiveSelf;

    /// <summary>The knob, a child rectangle.</summary>
    public RectTransform? FingerVisualizer
    {
        get => _fingerVisualizer;
        set => _fingerVisualizer = value;
    }

    /// <summary>The response curve (input length to factor) used with <see cref="UseCurve"/>.</summary>
    public Curve? InputCurve
    {
        get => _iunputCurve;
        set => _iunputCurve = value;
    }

    /// <summary>The follow speed, pixels per second.</summary>
    public float MovementSpeed => _movementSpeed;

    /// <summary>Half the rectangle's width, in its local units.</summary>
    public float Radius => _radius;

    /// <summary>Sets the follow speed.</summary>
    public void ChangeSpeed(float value) => _movementSpeed = value;

    /// <summary>Sets the rectangle's size to value x value and recomputes the radius.</summary>
    public void ChangeSize(float value)
    {
        Rect.Size = new Vector2(value, value);
        CalculateRadius();
    }

    /// <summary>Fully transparent, unless the joystick has a fixed position.</summary>
    public void Hide()
    {
        if (!FixePosition && _transparencyGroup is not null)
        {
            _transparencyGroup.Opacity = 0f;
        }
    }

    /// <summary>Resets when hidden, then fully opaque.</summary>
    public void Show()
    {
        if (!IsVisible)
        {
            Reset();
        }
        if (_transparencyGroup is not null)
        {
            _transparencyGroup.Opacity = 1f;
        }
    }

    /// <summary>Back to rest: hidden (unless fixed), radius recomputed, at its saved place, no input.</summary>
    public void Reset()
    {
        Hide();
        CalculateRadius();
        if (FixePosition)
        {
            Rect.AnchoredPosition = _anchoredPosition;
        }
        _clickedOnJoystick = false;
        _inputDirection = Vector2.Zero;
        if (_fingerVisualizer is not null)
        {
            _fingerVisualizer.Transform.LocalPosition = Vector3.Zero;
        }
    }

    private RectTransform Rect => _rect ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The joystick '{Name}' needs a RectTransform.");

    /// <inheritdoc />
    protected override void OnCreated()
    {
        Instance = this;
        _rect = GetComponent<RectTransform>();
        _transparencyGroup = GetComponent<InputGroup>();
        _anchoredPosition = Rect.AnchoredPosition;
        Reset();
    }

    /// <inheritdoc />
    protected override void OnRemoved()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (UiSystem.Find(Engine) is { PrimaryPressBeganOverInterface: true })
        {
            // A press that began on a button or a window is the interface's: the joystick neither
            // starts, steers nor shows for it, even when the window closes under the finger.
            if (_clickedOnJoystick)
            {
                Reset();
            }
            return;
        }
        InputState input = Input;
        if (FollowHeldDirection(input))
        {
            return;
        }
        if (input.GetMouseButtonDown(MouseButton.Primary))
        {
            OnTouchStart?.Invoke();
        }
        if (input.GetMouseButtonUp(MouseButton.Primary))
        {
            OnTouchEnd?.Invoke();
        }
        if (TryGetInputPosition(input, out Vector2 p))
        {
            OnJoystickInputReceived?.Invoke(InputDirection);
            OnTouching?.Invoke();
            bool followOnly = false;
            if (!_clickedOnJoystick)
            {
                if (!FixePosition)
                {
                    Transform.Position = new Vector3(p.X, p.Y, 0f);
                }
                _clickedOnJoystick = true;
                Show();
                followOnly = !_clickedOnJoystick;
            }
            if (!followOnly)
            {
                StoreDirection(p);
            }
            Follow(p);
        }
        else if (_clickedOnJoystick)
        {
            Hide();
            Reset();
        }
    }

    private void StoreDirection(Vector2 p)
    {
        Vector3 q = Transform.Position;
        Vector3 local = Transform.InverseTransformPoint(q + new Vector3(p.X - q.X, p.Y - q.Y, 0f));
        var direction = new Vector2(local.X, local.Y);
        if (direction.Length() > _radius && direction != Vector2.Zero)
        {
            direction = Vector2.Normalize(direction) * _radius;
        }
        _inputDirection = direction;
        if (_fingerVisualizer is null)
        {
            return;
        }
        Transform knob = _fingerVisualizer.Transform;
        knob.LocalPosition = IsCircularVisualizer ? Vector3.Zero : new Vector3(_inputDirection.X, _inputDirection.Y, 0f);
        if ((RotateVizualizer || IsCircularVisualizer) && _inputDirection != Vector2.Zero)
        {
            knob.Rotation = MathEx.LookRotation(MathEx.Forward, new Vector3(_inputDirection.X, _inputDirection.Y, 0f));
        }
    }

    private void Follow(Vector2 p)
    {
        // The finger is in screen pixels and the radius in the rectangle's own units, which the
        // canvas scales to the screen: the rim is compared with the finger where it is drawn.
        float rim = Transform.TransformVector(new Vector3(_radius, 0f, 0f)).Length();
        Vector3 position = Transform.Position;
        var finger = new Vector3(p.X, p.Y, 0f);
        float planar = Vector2.Distance(p, new Vector2(position.X, position.Y));
        if (planar <= rim || Vector3.Distance(finger, position) <= rim)
        {
            return;
        }
        Vector3 toFinger = Vector3.Normalize(finger - position);
        Vector3 target = finger - (toFinger * rim);
        Transform.Position = MathEx.MoveTowards(position, target, Time.DeltaTime * _movementSpeed);
    }

    private static bool TryGetInputPosition(InputState input, out Vector2 position)
    {
        if (input.GetMouseButton(MouseButton.Primary) && !input.GetMouseButtonUp(MouseButton.Primary))
        {
            position = input.PointerPosition;
            return true;
        }
        // A touch in its ending phase is a lifted finger: no input position any more.
        if (input.TouchCount > 0 && input.GetTouch(0).Phase != TouchPhase.Ended)
        {
            position = input.GetTouch(0).Position;
            return true;
        }
        position = default;
        return false;
    }

    private void CalculateRadius() => _radius = Rect.Size.X * 0.5f;
}
