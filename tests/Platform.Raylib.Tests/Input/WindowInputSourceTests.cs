/*
 * Checks how WindowInputSource turns raw device state into the engine's input. Each test sets up a
 * FakeRawInput, and a frame then runs in two steps: Update passes the devices through the game
 * area into the engine, and RunFrame makes them that frame's InputState, which the asserts read.
 * Down, up and touch phases depend on the frame before, so the order of the frames in a test
 * matters. The cases cover the mouse as a touch, clicks shorter than a frame, input held back by
 * the panel, lost focus, scripts, the wheel and the gamepad.
 */
using System.Numerics;
using Raylib_cs;
using Snowdrift.Platform;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Raylib;
using Snowdrift.Platform.Raylib.Input;
using EngineButton = Snowdrift.Platform.Input.MouseButton;
using RawButton = Raylib_cs.MouseButton;

namespace Snowdrift.Tests.Platform.Raylib.Input;

public sealed class WindowInputSourceTests
{
    // A 1280 x 960 window: the game area is x 370..910, the bars lie left and right of it.
    private static readonly GameArea s_area = GameArea.Fit(1280, 960);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so nothing held in one case is
    /// still down in the next.
    /// </summary>
    private readonly Engine _engine = new();
    private readonly FakeRawInput _raw = new();
    private readonly WindowInputSource _source;

    public WindowInputSourceTests()
    {
        _source = new WindowInputSource(_raw);
    }

    /// <summary>
    /// Update has to come before RunFrame, so that what the fake holds now is what the engine shows
    /// when this returns. The two flags stand for the panel having the mouse or the keyboard.
    /// </summary>
    private void Frame(bool pointerBlocked = false, bool keyboardBlocked = false)
    {
        _source.Update(_engine, s_area, pointerBlocked, keyboardBlocked);
        _engine.RunFrame(1 / 60.0);
    }

    [Fact]
    public void A_press_inside_the_area_is_the_first_touch_in_screen_pixels_from_the_lower_left()
    {
        // The window's y runs down and the screen's runs up: x is 470 - 370 = 100 and y is 960 -
        // 860 = 100.
        _raw.MousePosition = new Vector2(470f, 860f);
        _raw.Buttons.Add(RawButton.Left);
        Frame();

        Assert.Equal(1, _engine.Input.TouchCount);
        Touch touch = _engine.Input.GetTouch(0);
        Assert.Equal(TouchPhase.Began, touch.Phase);
        Assert.Equal(new Vector2(100f, 100f), touch.Position);

        // Dragged out into the bar: the position goes outside the screen, unclamped.
        _raw.MousePosition = new Vector2(300f, 860f);
        // The button is still held, so the touch goes on although x is now 300 - 370 = -70.
        Frame();
        Assert.Equal(TouchPhase.Moved, _engine.Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(-70f, 100f), _engine.Input.GetTouch(0).Position);

        _raw.Buttons.Clear();
        Frame();
        Assert.Equal(TouchPhase.Ended, _engine.Input.GetTouch(0).Phase);
        Assert.True(_engine.Input.GetMouseButtonUp(EngineButton.Primary));
    }

    // Each frame: "E" the device's events report a press, "D" the button's state is down, "-"
    // neither. A press is reported once however the two ways are late against each other.
    [Theory]
    [InlineData("E - -", 1, 1)]
    [InlineData("DE D - -", 1, 0)]
    [InlineData("D - E - -", 1, 0)]
    [InlineData("D E - -", 1, 0)]
    [InlineData("E D D - -", 1, 0)]
    [InlineData("E E - - -", 2, 2)]
    [InlineData("D - D - E E - -", 2, 0)]
    public void A_click_between_two_polls_is_a_press_and_a_release_in_one_frame_and_counts_once(string frames, int presses, int oneFrameClicks)
    {
        _raw.MousePosition = new Vector2(640f, 480f);
        // Presses are counted over all the frames rather than checked in a given one, so a row
        // does not fix the frame in which a click shows up, only how many there are.
        int downs = 0;
        int sameFrame = 0;
        foreach (string frame in frames.Split(' '))
        {
            if (frame.Contains('E'))
            {
                // The count is set afresh for each "E", and is gone once the source has taken it.
                _raw.Presses[RawButton.Left] = 1;
            }
            if (frame.Contains('D'))
            {
                _raw.Buttons.Add(RawButton.Left);
            }
            else
            {
                _raw.Buttons.Remove(RawButton.Left);
            }
            Frame();
            InputState input = _engine.Input;
            // A press and release within one frame sets both down and up. In "E D D - -" the state
            // catches up with the event, so the press is held over frames and must not count here.
            if (input.GetMouseButtonDown(EngineButton.Primary))
            {
                downs++;
                if (input.GetMouseButtonUp(EngineButton.Primary))
                {
                    sameFrame++;
                    Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
                    Assert.Equal(new Vector2(270f, 480f), input.PointerPosition);
                }
            }
        }

        // In "D - D - E E - -" the state shows two presses and the events name the same two later,
        // so the total is 2 and not 4. In "E E - - -" the state never shows them, so both must
        // come from the events, each as a click within one frame.
        Assert.Equal(presses, downs);
        Assert.Equal(oneFrameClicks, sameFrame);
    }

    [Theory]
    [InlineData("unfocused")]
    [InlineData("cursor elsewhere")]
    [InlineData("bars")]
    [InlineData("panel")]
    public void A_click_reported_only_by_the_events_is_dropped_where_a_press_would_be(string where)
    {
        // Only the "bars" row moves the pointer out of the area, since x = 100 lies left of 370.
        // Each row breaks one condition and leaves the others good, so a failure points at that
        // condition.
        _raw.MousePosition = where == "bars" ? new Vector2(100f, 480f) : new Vector2(640f, 480f);
        _raw.IsFocused = where != "unfocused";
        _raw.IsCursorOnWindow = where != "cursor elsewhere";
        _raw.Presses[RawButton.Left] = 1;
        int downs = 0;
        // Several frames are run because a click known only from the events might be reported
        // later than the frame that took it. One frame alone could miss it.
        for (int i = 0; i < 4; i++)
        {
            Frame(pointerBlocked: where == "panel");
            downs += _engine.Input.GetMouseButtonDown(EngineButton.Primary) ? 1 : 0;
        }

        Assert.Equal(0, downs);
    }

    [Fact]
    public void A_press_that_begins_in_the_bars_begins_no_touch_and_its_release_is_not_reported()
    {
        // Where the button goes down decides for the whole press: x = 100 is in the left bar, so
        // neither the later move inside nor the release may reach the game.
        _raw.MousePosition = new Vector2(100f, 500f);
        _raw.Buttons.Add(RawButton.Left);
        Frame();
        Assert.Equal(0, _engine.Input.TouchCount);
        Assert.False(_engine.Input.GetMouseButton(EngineButton.Primary));

        // Moving into the area while held still begins nothing.
        _raw.MousePosition = new Vector2(600f, 500f);
        Frame();
        Assert.Equal(0, _engine.Input.TouchCount);

        _raw.Buttons.Clear();
        Frame();
        Assert.Equal(0, _engine.Input.TouchCount);
        Assert.False(_engine.Input.GetMouseButtonUp(EngineButton.Primary));
        // The pointer itself is still reported where it is.
        Assert.Equal(new Vector2(230f, 460f), _engine.Input.PointerPosition);
    }

    [Fact]
    public void The_panel_holding_the_mouse_keeps_new_presses_but_lets_go_of_held_ones()
    {
        // The right button goes down while the panel is not in the way, so the game owns this
        // press and must also be told of its end.
        _raw.MousePosition = new Vector2(600f, 500f);
        _raw.Buttons.Add(RawButton.Right);
        Frame();
        Assert.True(_engine.Input.GetMouseButtonDown(EngineButton.Secondary));

        _raw.Buttons.Add(RawButton.Left);
        Frame(pointerBlocked: true);
        Assert.False(_engine.Input.GetMouseButton(EngineButton.Primary));

        // Both buttons are let go under the panel. Only Secondary reports an up, because the game
        // never saw Primary go down; without the up, Secondary would stay held in the game.
        _raw.Buttons.Clear();
        Frame(pointerBlocked: true);
        Assert.True(_engine.Input.GetMouseButtonUp(EngineButton.Secondary));
        Assert.False(_engine.Input.GetMouseButtonUp(EngineButton.Primary));
    }

    [Theory]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.F3, Key.F3)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.W, Key.W)]
    [InlineData(KeyboardKey.Seven, Key.D7)]
    [InlineData(KeyboardKey.RightControl, Key.RightControl)]
    public void Keys_go_down_and_up_with_the_window_keys(KeyboardKey raw, Key key)
    {
        _raw.Keys.Add(raw);
        Frame();
        Assert.True(_engine.Input.GetKeyDown(key));
        // The source keeps its own view of the key edges beside the engine's, and both must be
        // true for one frame only, as the second frame checks.
        Assert.True(_source.WentDown(key));

        Frame();
        Assert.True(_engine.Input.GetKey(key));
        Assert.False(_engine.Input.GetKeyDown(key));
        Assert.False(_source.WentDown(key));

        _raw.Keys.Remove(raw);
        Frame();
        Assert.True(_engine.Input.GetKeyUp(key));
        Assert.False(_engine.Input.GetKey(key));
    }

    [Fact]
    public void Every_engine_key_reads_its_own_window_key()
    {
        var seen = new HashSet<KeyboardKey>();
        foreach (Key key in KeyMap.Keys)
        {
            KeyboardKey raw = KeyMap.ToRaylib(key);
            Assert.NotEqual(KeyboardKey.Null, raw);
            // Add returns false for a window key that is already in the set, so two engine keys
            // mapped to the same one fail here with both named.
            Assert.True(seen.Add(raw), $"{key} shares {raw} with another key");
        }
        // The count is one below the number of enum values, so a key added to the enum but not to
        // KeyMap makes this fail.
        Assert.Equal(Enum.GetValues<Key>().Length - 1, seen.Count);
    }

    [Fact]
    public void Typing_into_the_panel_keeps_keys_from_the_game_but_F11_and_F3_are_still_seen()
    {
        // Both keys are down in the same blocked frame: the engine must not see A, while the
        // source itself still answers for F3.
        _raw.Keys.Add(KeyboardKey.A);
        _raw.Keys.Add(KeyboardKey.F3);
        Frame(keyboardBlocked: true);

        Assert.False(_engine.Input.GetKey(Key.A));
        Assert.True(_source.WentDown(Key.F3));
    }

    [Fact]
    public void Losing_the_focus_lets_go_of_everything_held()
    {
        _raw.MousePosition = new Vector2(600f, 500f);
        _raw.Buttons.Add(RawButton.Left);
        _raw.Keys.Add(KeyboardKey.Up);
        Frame();
        Assert.True(_engine.Input.GetKey(Key.Up));

        // The fake's button and key are left down on purpose, so the release can only come from
        // the lost focus.
        _raw.IsFocused = false;
        Frame();

        Assert.False(_engine.Input.GetKey(Key.Up));
        Assert.False(_engine.Input.GetMouseButton(EngineButton.Primary));
    }

    [Fact]
    public void While_a_script_plays_the_game_sees_only_the_script_and_the_window_still_sees_its_keys()
    {
        // Each step takes one frame here: Began at (100, 200), a move to (150, 200), a frame at
        // rest, then the end. The four ScriptFrame calls below follow these steps.
        var script = new ScriptedInput()
            .Press(new Vector2(100f, 200f))
            .MoveTo(new Vector2(150f, 200f))
            .Wait()
            .Release();
        // This source gets the script and takes the place of the shared one, so Frame must not be
        // called in this test: it would feed the engine from the device as well.
        var source = new WindowInputSource(_raw, script);
        void ScriptFrame()
        {
            source.Update(_engine, s_area);
            _engine.RunFrame(1 / 60.0);
        }

        // The device's mouse sits elsewhere in the area, held, with keys down.
        _raw.MousePosition = new Vector2(800f, 100f);
        _raw.Buttons.Add(RawButton.Left);
        _raw.Buttons.Add(RawButton.Right);
        _raw.Keys.Add(KeyboardKey.Up);
        _raw.Keys.Add(KeyboardKey.F11);
        _raw.WheelMove = 3f;
        ScriptFrame();

        // Fetched once and read again after later frames, so the asserts below rely on the engine
        // updating this same object.
        InputState input = _engine.Input;
        Assert.Equal(new Vector2(100f, 200f), input.PointerPosition);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.False(input.GetMouseButton(EngineButton.Secondary));
        Assert.False(input.GetKey(Key.Up));
        Assert.Equal(0f, input.ScrollDelta);
        Assert.True(source.WentDown(Key.F11));

        // The device moves and loses the focus: the script's finger is neither moved nor let go.
        _raw.MousePosition = new Vector2(400f, 900f);
        _raw.IsFocused = false;
        ScriptFrame();
        Assert.Equal(new Vector2(150f, 200f), input.PointerPosition);
        Assert.True(input.GetMouseButton(EngineButton.Primary));
        Assert.False(source.WentDown(Key.F11));

        // The device lets its button go while the script waits. Primary stays down because only
        // the script's Release may end the touch.
        _raw.Buttons.Clear();
        ScriptFrame();
        Assert.True(input.GetMouseButton(EngineButton.Primary));
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);

        ScriptFrame();
        Assert.True(input.GetMouseButtonUp(EngineButton.Primary));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(150f, 200f), input.GetTouch(0).Position);
    }

    [Fact]
    public void The_wheel_scrolls_unless_the_panel_holds_the_mouse()
    {
        _raw.WheelMove = 2f;
        Frame();
        Assert.Equal(2f, _engine.Input.ScrollDelta);

        // WheelMove is still 2 in the fake, so the zero comes from the panel and not from a wheel
        // at rest.
        Frame(pointerBlocked: true);
        Assert.Equal(0f, _engine.Input.ScrollDelta);
    }

    [Theory]
    [InlineData(Raylib_cs.GamepadButton.RightFaceDown, Snowdrift.Platform.Input.GamepadButton.South)]
    [InlineData(Raylib_cs.GamepadButton.MiddleRight, Snowdrift.Platform.Input.GamepadButton.Start)]
    [InlineData(Raylib_cs.GamepadButton.LeftFaceLeft, Snowdrift.Platform.Input.GamepadButton.DPadLeft)]
    public void A_gamepad_button_goes_down_held_and_up_under_its_engine_name(Raylib_cs.GamepadButton raw, Snowdrift.Platform.Input.GamepadButton button)
    {
        // Needed before any button counts: the fake reports pad buttons as up while no gamepad is
        // available.
        _raw.IsGamepadAvailable = true;
        _raw.PadButtons.Add(raw);
        Frame();
        Assert.True(_engine.Input.GetButtonDown(button));
        Frame();
        Assert.True(_engine.Input.GetButton(button));
        Assert.False(_engine.Input.GetButtonDown(button));
        _raw.PadButtons.Clear();
        Frame();
        Assert.True(_engine.Input.GetButtonUp(button));
        Assert.False(_engine.Input.GetButton(button));
    }

    [Fact]
    public void The_stick_is_read_with_y_up_and_reads_at_rest_when_the_pad_is_unplugged()
    {
        _raw.IsGamepadAvailable = true;
        // The raw stick has y pointing down, so pushing it fully up reads -1 and must come out as
        // 1, with x unchanged.
        _raw.GamepadLeftStick = new Vector2(0.5f, -1f);
        Frame();
        Assert.Equal(new Vector2(0.5f, 1f), _engine.Input.LeftStick);

        // The stick's raw value stays at (0.5, -1), so the rest position must follow from the pad
        // being gone.
        _raw.IsGamepadAvailable = false;
        Frame();
        Assert.Equal(Vector2.Zero, _engine.Input.LeftStick);
    }

    [Fact]
    public void The_focus_reaches_the_game_but_not_under_a_script()
    {
        _raw.IsFocused = false;
        Frame();
        Assert.False(_engine.Input.IsFocused);
        _raw.IsFocused = true;
        Frame();
        Assert.True(_engine.Input.IsFocused);

        // A separate engine is used so that the focus set by the frames above cannot carry over.
        // The script is empty: having one is enough to keep the device's lost focus from the game.
        var engine = new Engine();
        var scripted = new WindowInputSource(_raw, new ScriptedInput());
        _raw.IsFocused = false;
        scripted.Update(engine, s_area);
        engine.RunFrame(1 / 60.0);
        Assert.True(engine.Input.IsFocused);
    }
}
