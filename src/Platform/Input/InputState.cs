using System.Numerics;

namespace Snowdrift.Platform.Input;

/// <summary>
/// This frame's pointer, touches and keys. The backend (or a test) writes events at any time
/// with the <c>Press</c>/<c>Release</c>/<c>MovePointer</c> methods; the engine latches them at
/// the frame's input phase, so every reader in a frame sees the same answers. The primary mouse
/// button is also the first touch (finger id 0) unless touches are written explicitly; while
/// touches are written, the pointer is the first of them. Positions are screen pixels of the
/// game area, origin lower-left, y up. The first gamepad's buttons and left stick and whether the
/// window has the focus are written the same way. Main thread only.
/// </summary>
public sealed class InputState
{
    private const int ButtonCount = 3;
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly bool[] _buttonUp = new bool[ButtonCount];
    private readonly bool[] _pendingHeld = new bool[ButtonCount];
    private readonly bool[] _pendingPressed = new bool[ButtonCount];
    private readonly bool[] _pendingReleased = new bool[ButtonCount];

    private readonly bool[] _keyHeld = new bool[s_keyCount];
    private readonly bool[] _keyDown = new bool[s_keyCount];
    private readonly bool[] _keyUp = new bool[s_keyCount];
    private readonly bool[] _pendingKeyHeld = new bool[s_keyCount];
    private readonly bool[] _pendingKeyPressed = new bool[s_keyCount];
    private readonly bool[] _pendingKeyReleased = new bool[s_keyCount];

    private static readonly int s_padButtonCount = Enum.GetValues<GamepadButton>().Length;
    private readonly bool[] _padHeld = new bool[s_padButtonCount];
    private readonly bool[] _padDown = new bool[s_padButtonCount];
    private readonly bool[] _padUp = new bool[s_padButtonCount];
    private readonly bool[] _pendingPadHeld = new bool[s_padButtonCount];
    private readonly bool[] _pendingPadPressed = new bool[s_padButtonCount];
    private readonly bool[] _pendingPadReleased = new bool[s_padButtonCount];
    private Vector2 _pendingLeftStick;
    private bool _pendingFocused = true;

    private readonly List<Touch> _touches = new(4);
    private List<Touch>? _explicitTouches;
    private Vector2 _pendingPointer;
    private Vector2 _lastPointer;
    private bool _pointerKnown;

    /// <summary>The pointer position this frame: the first touch while touches are written, else the mouse.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel movement this frame.</summary>
    public float ScrollDelta { get; private set; }

    private float _pendingScroll;

    /// <summary>Number of touches this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>The touch at an index (0 is the first).</summary>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The button is held this frame (also true in the frame it went down).</summary>
    public bool GetMouseButton(MouseButton button) => _buttonHeld[(int)button];

    /// <summary>The button went down this frame.</summary>
    public bool GetMouseButtonDown(MouseButton button) => _buttonDown[(int)button];

    /// <summary>The button went up this frame.</summary>
    public bool GetMouseButtonUp(MouseButton button) => _buttonUp[(int)button];

    /// <summary>The key is held this frame.</summary>
    public bool GetKey(Key key) => _keyHeld[(int)key];

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _keyDown[(int)key];

    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => _keyUp[(int)key];

    /// <summary>The gamepad button is held this frame (also true in the frame it went down).</summary>
    public bool GetButton(GamepadButton button) => _padHeld[(int)button];

    /// <summary>The gamepad button went down this frame.</summary>
    public bool GetButtonDown(GamepadButton button) => _padDown[(int)button];

    /// <summary>The gamepad button went up this frame.</summary>
    public bool GetButtonUp(GamepadButton button) => _padUp[(int)button];

    /// <summary>
    /// The first gamepad's left stick this frame: x to the right, y up, each in -1..1, as the
    /// device reports it (no dead zone applied).
    /// </summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>Whether the window has the keyboard focus this frame (always true without a window).</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>Whether anything is held or went down or up this frame.</summary>
    public bool AnyKey
    {
        get
        {
            for (int i = 0; i < s_keyCount; i++)
            {
                if (_keyHeld[i] || _keyDown[i])
                {
                    return true;
                }
            }
            return false;
        }
    }

    // ---- writing (backend or tests) ----------------------------------------------------------

    /// <summary>Moves the pointer.</summary>
    public void MovePointer(Vector2 position)
    {
        _pendingPointer = position;
        _pointerKnown = true;
    }

    /// <summary>A button went down (at the current pointer position).</summary>
    public void Press(MouseButton button = MouseButton.Primary)
    {
        int i = (int)button;
        if (!_pendingHeld[i])
        {
            _pendingPressed[i] = true;
        }
        _pendingHeld[i] = true;
    }

    /// <summary>A button went down at a position.</summary>
    public void Press(Vector2 position, MouseButton button = MouseButton.Primary)
    {
        MovePointer(position);
        Press(button);
    }

    /// <summary>A button went up.</summary>
    public void Release(MouseButton button = MouseButton.Primary)
    {
        int i = (int)button;
        if (_pendingHeld[i] || _pendingPressed[i])
        {
            _pendingReleased[i] = true;
        }
        _pendingHeld[i] = false;
    }

    /// <summary>A key went down.</summary>
    public void Press(Key key)
    {
        int i = (int)key;
        if (!_pendingKeyHeld[i])
        {
            _pendingKeyPressed[i] = true;
        }
        _pendingKeyHeld[i] = true;
    }

    /// <summary>A key went up.</summary>
    public void Release(Key key)
    {
        int i = (int)key;
        if (_pendingKeyHeld[i] || _pendingKeyPressed[i])
        {
            _pendingKeyReleased[i] = true;
        }
        _pendingKeyHeld[i] = false;
    }

    /// <summary>A gamepad button went down.</summary>
    public void Press(GamepadButton button)
    {
        int i = (int)button;
        if (!_pendingPadHeld[i])
        {
            _pendingPadPressed[i] = true;
        }
        _pendingPadHeld[i] = true;
    }

    /// <summary>A gamepad button went up.</summary>
    public void Release(GamepadButton button)
    {
        int i = (int)button;
        if (_pendingPadHeld[i] || _pendingPadPressed[i])
        {
            _pendingPadReleased[i] = true;
        }
        _pendingPadHeld[i] = false;
    }

    /// <summary>Sets the left stick (each component is clamped to -1..1; not finite reads as 0).</summary>
    public void SetLeftStick(Vector2 stick)
    {
        static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        _pendingLeftStick = new Vector2(Clean(stick.X), Clean(stick.Y));
    }

    /// <summary>The window gained or lost the focus.</summary>
    public void SetFocused(bool focused) => _pendingFocused = focused;

    /// <summary>Wheel movement since the last frame.</summary>
    public void Scroll(float delta) => _pendingScroll += delta;

    /// <summary>
    /// Replaces the touches of the next frame (a touch screen); null goes back to deriving the
    /// first touch from the primary button.
    /// </summary>
    public void SetTouches(IEnumerable<Touch>? touches) => _explicitTouches = touches?.ToList();

    /// <summary>Lets go of everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < ButtonCount; i++)
        {
            Release((MouseButton)i);
        }
        for (int i = 0; i < s_keyCount; i++)
        {
            Release((Key)i);
        }
        for (int i = 0; i < s_padButtonCount; i++)
        {
            Release((GamepadButton)i);
        }
        _pendingLeftStick = Vector2.Zero;
    }

    /// <summary>Latches what was written since the last frame into this frame's state.</summary>
    internal void BeginFrame()
    {
        Vector2 previous = PointerPosition;
        if (_explicitTouches is not null)
        {
            // On a touch screen the pointer is the first finger, whatever the mouse says; with no
            // finger down it stays where the last one left it.
            if (_explicitTouches.Count > 0)
            {
                PointerPosition = _explicitTouches[0].Position;
            }
        }
        else if (_pointerKnown)
        {
            PointerPosition = _pendingPointer;
        }
        PointerDelta = PointerPosition - previous;
        ScrollDelta = _pendingScroll;
        _pendingScroll = 0f;

        for (int i = 0; i < ButtonCount; i++)
        {
            _buttonDown[i] = _pendingPressed[i];
            _buttonUp[i] = _pendingReleased[i];
            // Pressed and released between two frames: down, held and up all show in one frame.
            _buttonHeld[i] = _pendingHeld[i] || _pendingPressed[i];
            _pendingPressed[i] = false;
            _pendingReleased[i] = false;
        }
        for (int i = 0; i < s_keyCount; i++)
        {
            _keyDown[i] = _pendingKeyPressed[i];
            _keyUp[i] = _pendingKeyReleased[i];
            _keyHeld[i] = _pendingKeyHeld[i] || _pendingKeyPressed[i];
            _pendingKeyPressed[i] = false;
            _pendingKeyReleased[i] = false;
        }
        for (int i = 0; i < s_padButtonCount; i++)
        {
            _padDown[i] = _pendingPadPressed[i];
            _padUp[i] = _pendingPadReleased[i];
            _padHeld[i] = _pendingPadHeld[i] || _pendingPadPressed[i];
            _pendingPadPressed[i] = false;
            _pendingPadReleased[i] = false;
        }
        LeftStick = _pendingLeftStick;
        IsFocused = _pendingFocused;

        _touches.Clear();
        if (_explicitTouches is not null)
        {
            _touches.AddRange(_explicitTouches);
        }
        else
        {
            int p = (int)MouseButton.Primary;
            if (_buttonDown[p] && _buttonUp[p])
            {
                _touches.Add(new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Ended));
            }
            else if (_buttonDown[p])
            {
                _touches.Add(new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began));
            }
            else if (_buttonUp[p])
            {
                _touches.Add(new Touch(0, PointerPosition, PointerPosition - _lastPointer, TouchPhase.Ended));
            }
            else if (_buttonHeld[p])
            {
                Vector2 delta = PointerPosition - _lastPointer;
                _touches.Add(new Touch(0, PointerPosition, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
        }
        _lastPointer = PointerPosition;
    }
}
