/*
 * Checks the touch and keyboard joystick controllers by feeding them pointer or key input and
 * comparing what their events sent. A test builds a UiWorld, puts a HostComponent on an engine
 * object, gives it to the controller and subscribes before the first input, because the lists fill
 * while frames run. PressFrame, MoveFrame and ReleaseFrame change the pointer and step one frame,
 * so the position of a vector in the list tells which frame sent it. AssertVectors compares touch
 * vectors with a tolerance, while the keyboard test compares rounded text.
 */
using System.Globalization;
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Input;
using Snowdrift.Tests.Template.UI;

namespace Snowdrift.Tests.Template.Input;

public sealed class JoystickControllerTests
{
    [Fact]
    public void The_touch_joystick_of_a_1080_pixel_screen_has_radius_108_and_its_centre_trails_the_finger()
    {
        using var world = new UiWorld();
        var host = world.Engine.CreateObject("Host").AddComponent<HostComponent>();
        var joystick = new JoystickControllerImpl(host);
        var sent = new List<Vector2>();
        var touches = new List<string>();
        joystick.OnJoystickInputReceived += sent.Add;
        joystick.OnTouchStart += () => touches.Add("start");
        joystick.OnTouchEnd += () => touches.Add("end");

        // The press sends zero, because the finger lies on the centre it has just set. At 454 it
        // is 54 of 108 pixels away, which gives 0.5; at 616 it is 216 pixels away, which is cut to
        // 1.
        world.PressFrame(new Vector2(400f, 500f));
        world.MoveFrame(new Vector2(454f, 500f));
        world.MoveFrame(new Vector2(616f, 500f));
        // The centre now trails at one radius: 616 - 108 = 508, so 54 pixels back is half way.
        world.MoveFrame(new Vector2(562f, 500f));
        world.ReleaseFrame();
        // The release frame has already sent the last vector once more, as the fifth value.
        // Counting here shows that the idle frame after it adds nothing.
        int sentBeforeIdle = sent.Count;
        world.Frame();

        AssertVectors(new[] { Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f) }, sent);
        Assert.Equal(sentBeforeIdle, sent.Count);
        Assert.Equal(Vector2.Zero, joystick.JoystickPosition);
        Assert.Equal(new[] { "start", "end" }, touches);

        // A new press starts a new centre.
        sent.Clear();
        world.PressFrame(new Vector2(100f, 100f));
        world.MoveFrame(new Vector2(100f, 46f));
        AssertVectors(new[] { Vector2.Zero, new Vector2(0f, -0.5f) }, sent);
    }

    /// <summary>
    /// The world is resized after the controller exists, so a radius stored at construction would
    /// fail the last two rows. With 1080 made and 540 current, the radius is 54: press at 270, then
    /// 297 gives 0.5, 378 gives 1 and pulls the centre to 324, and 351 gives 27 / 54 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1080, 1920, 540, 960)]
    [InlineData(540, 960, 1080, 1920)]
    public void The_radius_is_a_tenth_of_the_current_screen_width_after_a_resize_too(int madeWidth, int madeHeight, int width, int height)
    {
        using var world = new UiWorld(madeWidth, madeHeight);
        var host = world.Engine.CreateObject("Host").AddComponent<HostComponent>();
        var joystick = new JoystickControllerImpl(host);
        var sent = new List<Vector2>();
        joystick.OnJoystickInputReceived += sent.Add;
        world.Engine.Screen.SetSize(width, height);
        float radius = width * 0.1f;

        var press = new Vector2(width * 0.5f, 300f);
        world.PressFrame(press);
        world.MoveFrame(press + new Vector2(radius * 0.5f, 0f));
        world.MoveFrame(press + new Vector2(radius * 2f, 0f));
        // The centre trails at one radius, so half a radius back is half way.
        world.MoveFrame(press + new Vector2(radius * 1.5f, 0f));

        Assert.Equal(radius, joystick.Radius, 3);
        AssertVectors(new[] { Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f) }, sent);
    }

    [Fact]
    public void The_keyboard_joystick_reports_touch_frames_and_unit_directions()
    {
        using var world = new UiWorld();
        var host = world.Engine.CreateObject("Host").AddComponent<HostComponent>();
        var keyboard = new KeyboardJoystickControllerImpl(host);
        var frame = new List<string>();
        keyboard.OnTouchStart += () => frame.Add("start");
        keyboard.OnTouching += () => frame.Add("touching");
        keyboard.OnTouchEnd += () => frame.Add("end");
        keyboard.OnJoystickInputReceived += v => frame.Add(string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###})"));
        var frames = new List<string>();
        // Steps one frame and turns its events into one entry; without the clear, the next entry
        // would repeat them.
        void Run()
        {
            world.Frame();
            frames.Add(string.Join(' ', frame));
            frame.Clear();
        }

        world.Input.Press(Key.Up);
        Run();
        Run();
        Run();
        // With no key held, the frame reports the end without a vector, unlike the touch joystick,
        // which repeats its last one.
        world.Input.Release(Key.Up);
        Run();
        world.Input.Press(Key.Up);
        world.Input.Press(Key.Right);
        Run();
        // The keys change before the next frame runs, so one is held in both frames and no end is
        // sent. Left and Right cancel out: the touch goes on, but no vector is sent.
        world.Input.Release(Key.Up);
        world.Input.Release(Key.Right);
        world.Input.Press(Key.Left);
        world.Input.Press(Key.Right);
        Run();

        Assert.Equal(new[]
        {
            "start touching (0, 1)",
            "touching (0, 1)",
            "touching (0, 1)",
            "end",
            "start touching (0.707, 0.707)",
            "touching",
        }, frames);
    }

    /// <summary>
    /// The counts are compared first, so a missing vector fails there and the loop cannot index
    /// past the end of actual.
    /// </summary>
    private static void AssertVectors(IReadOnlyList<Vector2> expected, IReadOnlyList<Vector2> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-4f, $"value {i}: expected {expected[i]}, got {actual[i]}");
        }
    }
}
