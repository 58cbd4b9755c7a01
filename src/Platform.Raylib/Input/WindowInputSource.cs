using Snowdrift.Platform.Input;
using EngineButton = Snowdrift.Platform.Input.MouseButton;
using RawButton = Raylib_cs.MouseButton;

namespace Snowdrift.Platform.Raylib.Input;

/// <summary>
/// Writes the window's devices into the engine's input each frame, before the frame runs: the
/// pointer in screen pixels of the game area (origin lower-left, y up, not clamped), the left,
/// right and middle buttons (the left one is the finger), the wheel, every engine key, the first
/// gamepad's buttons and left stick (y turned up) and the window's focus. A press
/// that begins in the letterbox bars, or while the debug panel holds the mouse, begins nothing
/// and its release is not reported either. A click so quick that the window never saw the button
/// held (its press and release came between two polls) is still reported, as a press and a release
/// in one frame, one frame late, where the device's events can be read. With a script the game gets the script's input
/// instead and none of the devices': the keys are still read for the window's own shortcuts
/// (<see cref="WentDown"/>). Main thread only.
/// </summary>
public sealed class WindowInputSource
{
    private static readonly RawButton[] s_buttons = [RawButton.Left, RawButton.Right, RawButton.Middle];

    // Indexed by the engine's GamepadButton.
    private static readonly Raylib_cs.GamepadButton[] s_pad =
    [
        Raylib_cs.GamepadButton.RightFaceDown,
        Raylib_cs.GamepadButton.RightFaceRight,
        Raylib_cs.GamepadButton.RightFaceLeft,
        Raylib_cs.GamepadButton.RightFaceUp,
        Raylib_cs.GamepadButton.LeftFaceUp,
        Raylib_cs.GamepadButton.LeftFaceDown,
        Raylib_cs.GamepadButton.LeftFaceLeft,
        Raylib_cs.GamepadButton.LeftFaceRight,
        Raylib_cs.GamepadButton.MiddleRight,
        Raylib_cs.GamepadButton.MiddleLeft,
    ];

    private readonly IRawInput _raw;
    private readonly bool[] _keyWasDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keyWentDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _buttonWasDown = new bool[3];
    private readonly bool[] _buttonOwned = new bool[3];
    private readonly bool[] _padWasDown = new bool[s_pad.Length];
    private readonly long[] _eventPresses = new long[3];
    private readonly long[] _statePresses = new long[3];
    private readonly bool[] _eventsWereAhead = new bool[3];
    private bool _wasFocused = true;

    /// <summary>
    /// An input source reading <paramref name="raw"/>, or, when <paramref name="script"/> is
    /// given, playing that script into the game while the devices serve only the window.
    /// </summary>
    public WindowInputSource(IRawInput raw, IInputSource? script = null)
    {
        ArgumentNullException.ThrowIfNull(raw);
        _raw = raw;
        Script = script;
    }

    /// <summary>The script that replaces the devices, or null when the devices play.</summary>
    public IInputSource? Script { get; }

    /// <summary>True when the key went down in the last <see cref="Update"/> (also when the game did not get it).</summary>
    public bool WentDown(Key key) => _keyWentDown[(int)key];

    /// <summary>
    /// Reads the devices and writes what changed into <paramref name="engine"/>'s input, or plays
    /// the script's frame there. <paramref name="pointerBlocked"/> and
    /// <paramref name="keyboardBlocked"/> keep new presses from the game (the debug panel has
    /// them); what is already held is still let go.
    /// </summary>
    public void Update(Engine engine, GameArea area, bool pointerBlocked = false, bool keyboardBlocked = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Script is not null)
        {
            ReadKeysOnly();
            Script.Update(engine);
            return;
        }
        InputState input = engine.Input;
        bool focused = _raw.IsFocused;
        if (_wasFocused && !focused)
        {
            // Releases that happen while another window has the focus never arrive.
            input.ReleaseAll();
            Array.Clear(_buttonOwned);
        }
        _wasFocused = focused;
        input.SetFocused(focused);

        System.Numerics.Vector2 mouse = _raw.MousePosition;
        input.MovePointer(area.ToScreen(mouse));
        for (int i = 0; i < s_buttons.Length; i++)
        {
            bool down = _raw.IsButtonDown(s_buttons[i]);
            int presses = _raw.TakeButtonPresses(s_buttons[i]);
            if (ClickedBetweenPolls(i, down, presses, focused))
            {
                if (!pointerBlocked && area.Contains(mouse))
                {
                    input.Press((EngineButton)i);
                    input.Release((EngineButton)i);
                }
            }
            else if (down && !_buttonWasDown[i])
            {
                if (!pointerBlocked && area.Contains(mouse))
                {
                    _buttonOwned[i] = true;
                    input.Press((EngineButton)i);
                }
            }
            else if (!down && _buttonWasDown[i] && _buttonOwned[i])
            {
                _buttonOwned[i] = false;
                input.Release((EngineButton)i);
            }
            _buttonWasDown[i] = down;
        }
        float wheel = _raw.WheelMove;
        if (wheel != 0f && !pointerBlocked)
        {
            input.Scroll(wheel);
        }

        foreach (Key key in KeyMap.KeySpan)
        {
            int k = (int)key;
            bool down = _raw.IsKeyDown(KeyMap.ToRaylib(key));
            _keyWentDown[k] = down && !_keyWasDown[k];
            if (_keyWentDown[k] && !keyboardBlocked)
            {
                input.Press(key);
            }
            else if (!down && _keyWasDown[k])
            {
                input.Release(key);
            }
            _keyWasDown[k] = down;
        }
        ReadGamepad(input);
    }

    private void ReadGamepad(InputState input)
    {
        bool available = _raw.IsGamepadAvailable;
        for (int i = 0; i < s_pad.Length; i++)
        {
            bool down = available && _raw.IsGamepadButtonDown(s_pad[i]);
            if (down && !_padWasDown[i])
            {
                input.Press((Snowdrift.Platform.Input.GamepadButton)i);
            }
            else if (!down && _padWasDown[i])
            {
                input.Release((Snowdrift.Platform.Input.GamepadButton)i);
            }
            _padWasDown[i] = down;
        }
        // The device's y grows downwards; the game's up is +y.
        System.Numerics.Vector2 stick = available ? _raw.GamepadLeftStick : default;
        input.SetLeftStick(new System.Numerics.Vector2(stick.X, -stick.Y));
    }

    // A press the device reported but the button's state never showed: it went down and up again
    // between two polls of the window. The device's events and the window's state come over
    // separate ways and either may be a frame ahead, so presses are counted both ways and one is
    // taken for such a click only when the events are still ahead of the state a frame later (a
    // click of that kind arrives one frame late). Outside the window the counts are evened out.
    private bool ClickedBetweenPolls(int button, bool down, int presses, bool focused)
    {
        _eventPresses[button] += presses;
        if (down && !_buttonWasDown[button])
        {
            _statePresses[button]++;
        }
        if (!focused || !_raw.IsCursorOnWindow)
        {
            long both = Math.Max(_eventPresses[button], _statePresses[button]);
            _eventPresses[button] = both;
            _statePresses[button] = both;
        }
        bool ahead = _eventPresses[button] > _statePresses[button] && !down && !_buttonWasDown[button];
        bool take = ahead && _eventsWereAhead[button];
        _eventsWereAhead[button] = ahead && !take;
        if (take)
        {
            _statePresses[button]++;
        }
        return take;
    }

    // The script plays the game; the device's keys only answer WentDown for the window's own
    // shortcuts, and the focus does not let go of what the script holds.
    private void ReadKeysOnly()
    {
        foreach (Key key in KeyMap.KeySpan)
        {
            int k = (int)key;
            bool down = _raw.IsKeyDown(KeyMap.ToRaylib(key));
            _keyWentDown[k] = down && !_keyWasDown[k];
            _keyWasDown[k] = down;
        }
    }
}
