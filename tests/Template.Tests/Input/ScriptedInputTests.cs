/*
 * Plays ScriptedInput through the host's input source and checks what joysticks and the input
 * state make of it. A script is a queue of steps played one per frame, built up front or from a
 * callback that can read the engine. Setting world.Host.InputSource connects it; the tests then
 * step frames until the script is idle, or for a fixed count, and record what was seen after each
 * one.
 */
using System.Globalization;
using System.Numerics;
using Core.Controller;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Input;
using Snowdrift.Tests.Template.UI;

namespace Snowdrift.Tests.Template.Input;

/// <summary>
/// Shares a collection with VirtualJoystickTests, so xUnit does not run the two classes in
/// parallel; both build joysticks that replace the static VirtualJoystick.Instance.
/// </summary>
[Collection(JoystickInstance.Name)]
public sealed class ScriptedInputTests
{
    /// <summary>
    /// The drag covers 54 pixels in two steps of 27, so the touch joystick sends 27 / 108 = 0.25
    /// and then 0.5. The on-screen joystick sends the direction of the frame before and so runs one
    /// frame behind. On release it sends just its end, while the touch joystick sends its last
    /// vector first.
    /// </summary>
    [Fact]
    public void A_scripted_press_drag_and_release_is_seen_by_the_touch_joystick_and_the_on_screen_joystick()
    {
        using var world = new UiWorld();
        VirtualJoystick onScreen = VirtualJoystickTests.Build(world);
        var host = world.Engine.CreateObject("Host").AddComponent<HostComponent>();
        var touch = new JoystickControllerImpl(host);
        var frame = new List<string>();
        touch.OnTouchStart += () => frame.Add("start");
        touch.OnTouchEnd += () => frame.Add("end");
        touch.OnJoystickInputReceived += v => frame.Add("touch" + Text(v));
        onScreen.OnTouchStart += () => frame.Add("rim-start");
        onScreen.OnTouchEnd += () => frame.Add("rim-end");
        onScreen.OnJoystickInputReceived += v => frame.Add("rim" + Text(v));

        // The rim's centre is at (540, 400); both radii are 108 pixels on this screen.
        var script = new ScriptedInput()
            .Press(new Vector2(540f, 400f))
            .DragTo(new Vector2(594f, 400f), 2)
            .Wait()
            .Release();
        world.Host.InputSource = script;
        var frames = new List<string>();
        while (!script.IsIdle)
        {
            world.Frame();
            frames.Add(string.Join(' ', frame));
            frame.Clear();
        }

        Assert.Equal(new[]
        {
            "rim-start rim(0, 0) start touch(0, 0)",
            "rim(0, 0) touch(0.25, 0)",
            "rim(0.25, 0) touch(0.5, 0)",
            "rim(0.5, 0) touch(0.5, 0)",
            "rim-end touch(0.5, 0) end",
        }, frames);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_bot_reads_where_the_joystick_is_drawn_and_pushes_it_to_the_rim(int width, int height)
    {
        using var world = new UiWorld(width, height);
        VirtualJoystick joystick = VirtualJoystickTests.Build(world);
        var bot = new ScriptedInput((engine, input) =>
        {
            // Queues the steps in frame 0 alone; otherwise later frames would add another press
            // and move instead of playing the queued ones.
            if (input.Frame == 0)
            {
                Vector3 centre = VirtualJoystick.Instance!.Transform.Position;
                // A tenth of the screen width equals the drawn radius: 54 pixels at 540 wide, 108
                // at 1080.
                float rim = engine.Screen.Width * 0.1f;
                input.Press(new Vector2(centre.X, centre.Y)).MoveTo(new Vector2(centre.X, centre.Y + rim));
            }
        });
        world.Host.InputSource = bot;

        world.Host.StepFrames(3);

        Assert.True(bot.IsPressed);
        Assert.Equal(0f, joystick.InputDirection.X, 3);
        Assert.Equal(1f, joystick.InputDirection.Y, 3);
        // Exactly at the drawn rim: nothing to follow.
        Assert.Equal(new Vector3(width / 2f, 400f * width / 1080f, 0f), joystick.Transform.Position);
    }

    /// <summary>
    /// Five steps make five frames, the wait counting as two. The stick is clamped per axis: (2,
    /// -0.5) becomes (1, -0.5), where scaling by length would also have changed Y. Entries without
    /// a button edge start with the space that follows the empty texts.
    /// </summary>
    [Fact]
    public void Scripted_gamepad_buttons_and_stick_play_one_frame_each_and_the_stick_stays_where_it_was_left()
    {
        using var world = new UiWorld();
        var script = new ScriptedInput()
            .PressButton(GamepadButton.South)
            .ReleaseButton(GamepadButton.South)
            .MoveStick(new Vector2(2f, -0.5f))
            .Wait(2);
        world.Host.InputSource = script;
        var frames = new List<string>();
        while (!script.IsIdle)
        {
            world.Frame();
            InputState input = world.Input;
            frames.Add(string.Create(CultureInfo.InvariantCulture,
                $"{(input.GetButtonDown(GamepadButton.South) ? "down" : "")}{(input.GetButtonUp(GamepadButton.South) ? "up" : "")} {input.LeftStick.X:0.#},{input.LeftStick.Y:0.#}"));
        }

        // Held and let go in two frames; the stick is clamped to its range and keeps its tilt.
        Assert.Equal(["down 0,0", "up 0,0", " 1,-0.5", " 1,-0.5", " 1,-0.5"], frames);
    }

    private static string Text(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###})");
}
