using Snowdrift.Platform.Input;
using EngineButton = Snowdrift.Platform.Input.MouseButton;
using RawButton = Raylib_cs.MouseButton;

namespace Snowdrift.Platform.Raylib.Input;

/// <summary>
/// Writes the window's devices into the engine's input each frame, before the frame runs: the
/// pointer in screen pixels of the game area (origin lower-left, y up, not clamped), the left,
/// right and middle buttons (the left one is the finger), the wheel and every engine key. A press
/// that begins in the letterbox bars, or while the debug panel holds the mouse, begins nothing
/// and its release is not reported either. Main thread only.
/// </summary>
public sealed class WindowInputSource
{
    private static readonly RawButton[] s_buttons = [RawButton.Left, RawButton.Right, RawButton.Middle];

    private readonly IRawInput _raw;
    private readonly bool[] _keyWasDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keyWentDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _buttonWasDown = new bool[3];
    private readonly bool[] _buttonOwned = new bool[3];
    private bool _wasFocused = true;

    /// <summary>An input source reading <paramref name="raw"/>.</summary>
    public WindowInputSource(IRawInput raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        _raw = raw;
    }

    /// <summary>True when the key went down in the last <see cref="Update"/> (also when the game did not get it).</summary>
    public bool WentDown(Key key) => _keyWentDown[(int)key];

    /// <summary>
    /// Reads the devices and writes what changed into <paramref name="input"/>.
    /// <paramref name="pointerBlocked"/> and <paramref name="keyboardBlocked"/> keep new presses
    /// from the game (the debug panel has them); what is already held is still let go.
    /// </summary>
    public void Update(InputState input, GameArea area, bool pointerBlocked = false, bool keyboardBlocked = false)
    {
        ArgumentNullException.ThrowIfNull(input);
        bool focused = _raw.IsFocused;
        if (_wasFocused && !focused)
        {
            // Releases that happen while another window has the focus never arrive.
            input.ReleaseAll();
            Array.Clear(_buttonOwned);
        }
        _wasFocused = focused;

        System.Numerics.Vector2 mouse = _raw.MousePosition;
        input.MovePointer(area.ToScreen(mouse));
        for (int i = 0; i < s_buttons.Length; i++)
        {
            bool down = _raw.IsButtonDown(s_buttons[i]);
            if (down && !_buttonWasDown[i])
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
    }
}
