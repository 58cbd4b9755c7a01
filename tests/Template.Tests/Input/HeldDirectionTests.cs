/*
 * Checks steering by keys, gamepad buttons and stick in three places: HeldDirection.Of, which
 * turns the held input into a vector, VirtualJoystick, which reports that vector as if a finger
 * were touching it, and HeldSwerveControllerImpl, which turns a held side into a stream of swerve
 * amounts. Each test builds its own UiWorld, sets the input and then runs frames, since the
 * components react frame by frame. Record notes the joystick's events as text, so the tests can
 * compare their order.
 */
using System.Numerics;
using Core.Controller;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Input;
using Snowdrift.Tests.Template.UI;

namespace Snowdrift.Tests.Template.Input;

[Collection(JoystickInstance.Name)]
public sealed class HeldDirectionTests
{
    /// <summary>
    /// Items separated by spaces are held together. Opposite keys cancel, so "W S D" leaves only D,
    /// and diagonals are normalised to length 1. Stick values are rescaled rather than passed on:
    /// 0.2 gives zero, 0.625 gives 0.5 and 1 stays 1.
    /// </summary>
    public static TheoryData<string, Vector2> Mappings => new()
    {
        { "Right", new Vector2(1f, 0f) },
        { "A", new Vector2(-1f, 0f) },
        { "W", new Vector2(0f, 1f) },
        { "Down", new Vector2(0f, -1f) },
        { "Up Right", Vector2.Normalize(new Vector2(1f, 1f)) },
        { "Left Right", Vector2.Zero },
        { "W S D", new Vector2(1f, 0f) },
        { "pad:DPadLeft", new Vector2(-1f, 0f) },
        { "pad:DPadUp pad:DPadRight", Vector2.Normalize(new Vector2(1f, 1f)) },
        { "stick:0.2,0", Vector2.Zero },
        { "stick:1,0", new Vector2(1f, 0f) },
        { "stick:0,-0.625", new Vector2(0f, -0.5f) },
        // A key wins over the stick: a resting stick that drifts never bends a held key.
        { "Left stick:0,1", new Vector2(-1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void Keys_pad_and_stick_map_to_a_joystick_direction(string held, Vector2 expected)
    {
        using var world = new UiWorld();
        foreach (string item in held.Split(' '))
        {
            if (item.StartsWith("pad:", StringComparison.Ordinal))
            {
                world.Input.Press(Enum.Parse<GamepadButton>(item[4..]));
            }
            else if (item.StartsWith("stick:", StringComparison.Ordinal))
            {
                string[] xy = item[6..].Split(',');
                // The invariant culture keeps "-0.625" readable on machines that use a decimal
                // comma.
                world.Input.SetLeftStick(new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture)));
            }
            else
            {
                world.Input.Press(Enum.Parse<Key>(item));
            }
        }
        world.Frame();

        Vector2 direction = HeldDirection.Of(world.Input);

        // Compared to four decimals because the normalised diagonals are not exact.
        Assert.Equal(expected.X, direction.X, 4);
        Assert.Equal(expected.Y, direction.Y, 4);
    }

    [Fact]
    public void A_held_key_steers_the_joystick_like_a_finger_and_its_release_ends_the_touch()
    {
        using var world = new UiWorld();
        VirtualJoystick joystick = VirtualJoystickTests.Build(world, j => j.IsCircularVisualizer = false);
        List<string> events = Record(joystick);

        world.Input.Press(Key.D);
        world.Frame();
        // Must be read while the key is down, as the release moves the knob back to the centre.
        Vector3 knobWhileHeld = joystick.FingerVisualizer!.Transform.LocalPosition;
        world.Frame();
        world.Input.Release(Key.D);
        world.Frame();
        world.Frame();

        // The first frame gives start, direction and touching, the second repeats direction and
        // touching, and the release gives end. The last frame adds nothing, so the touch ends only
        // once.
        Assert.Equal(new[] { "start", "(1, 0)", "touching", "(1, 0)", "touching", "end" }, events);
        // The knob shows the held direction at the rim, and goes home on release.
        Assert.Equal(joystick.Radius, knobWhileHeld.X, 3);
        Assert.Equal(0f, knobWhileHeld.Y, 3);
        Assert.Equal(Vector3.Zero, joystick.FingerVisualizer.Transform.LocalPosition);
        Assert.False(joystick.IsHeldByDirection);
    }

    [Fact]
    public void A_finger_takes_over_from_a_held_key()
    {
        using var world = new UiWorld();
        VirtualJoystick joystick = VirtualJoystickTests.Build(world);
        world.Input.Press(Key.Up);
        world.Frame();
        // Recording begins after the key has started its touch, so the first event seen is that
        // touch ending.
        List<string> events = Record(joystick);

        world.PressFrame(new Vector2(540f + 54f, 400f));
        world.Frame();

        Assert.False(joystick.IsHeldByDirection);
        // The key's touch ends, the finger's begins, and the finger's direction is what is sent.
        Assert.Equal("end", events[0]);
        Assert.Contains("start", events);
        // A frame reports the direction before "touching", so the second entry from the end is the
        // latest direction. The finger is 54 to the right of 540, which comes out as half
        // deflection.
        Assert.Equal("(0.5, 0)", events[^2]);
    }

    [Fact]
    public void A_floating_joystick_held_by_a_key_shows_at_its_home_place_not_where_the_last_finger_left_it()
    {
        using var world = new UiWorld();
        VirtualJoystick joystick = VirtualJoystickTests.Build(world, j => j.FixePosition = false);
        Vector2 home = joystick.GetComponent<Snowdrift.Platform.UI.RectTransform>()!.AnchoredPosition;
        // The floating joystick moves to this finger, far from its home, which was read
        // beforehand. Without this touch the final comparison would prove nothing.
        world.PressFrame(new Vector2(200f, 1500f));
        world.ReleaseFrame();

        world.Input.Press(Key.Right);
        world.Frame();

        Assert.True(joystick.IsVisible);
        Assert.Equal(home, joystick.GetComponent<Snowdrift.Platform.UI.RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void A_gamepad_stick_steers_and_its_return_to_rest_ends_the_touch()
    {
        using var world = new UiWorld();
        VirtualJoystick joystick = VirtualJoystickTests.Build(world);
        List<string> events = Record(joystick);

        world.Input.SetLeftStick(new Vector2(0f, 1f));
        world.Frame();
        // The stick does not return to exactly zero; a small leftover deflection must count as
        // rest and end the touch.
        world.Input.SetLeftStick(new Vector2(0.1f, 0.1f));
        world.Frame();

        Assert.Equal(new[] { "start", "(0, 1)", "touching", "end" }, events);
    }

    [Fact]
    public void A_pause_lets_go_of_the_joystick_once_and_takes_no_steering_until_it_ends()
    {
        using var world = new UiWorld();
        VirtualJoystick joystick = VirtualJoystickTests.Build(world);
        world.Input.Press(Key.Left);
        world.Frame();
        List<string> events = Record(joystick);

        world.Engine.Clock.IsPaused = true;
        world.Frame();
        world.Frame();
        // A finger pressed during the pause must leave no trace in the events. The two paused
        // frames before it yield a single "end", not one each.
        world.PressFrame(new Vector2(540f, 400f));
        world.ReleaseFrame();
        world.Engine.Clock.IsPaused = false;
        world.Frame();

        // The key still held steers again once the game goes on.
        Assert.Equal(new[] { "end", "start", "(-1, 0)", "touching" }, events);
    }

    /// <summary>
    /// The amounts are signed, and right is positive. One second to the right adds
    /// ScreenWidthsPerSecond, the pause adds nothing, and half a second to the left takes half of
    /// it back, leaving 0.5 times the rate.
    /// </summary>
    [Fact]
    public void A_held_side_swerves_at_a_steady_share_of_the_screen_per_second_and_not_while_paused()
    {
        using var world = new UiWorld();
        var host = world.Engine.CreateObject("Host").AddComponent<HostComponent>();
        var swerve = new HeldSwerveControllerImpl(host);
        float sum = 0f;
        int sent = 0;
        swerve.OnSwerveInputReceived += v =>
        {
            sum += v;
            sent++;
        };

        world.Input.Press(Key.Right);
        world.Seconds(1.0);
        float afterOneSecond = sum;
        world.Engine.Clock.IsPaused = true;
        world.Seconds(0.5);
        float afterPause = sum;
        world.Engine.Clock.IsPaused = false;
        world.Input.Release(Key.Right);
        world.Input.Press(Key.Left);
        world.Seconds(0.5);

        Assert.Equal(HeldSwerveControllerImpl.ScreenWidthsPerSecond, afterOneSecond, 2);
        // Compared without tolerance, because not even a tiny amount may be sent during the pause.
        Assert.Equal(afterOneSecond, afterPause);
        Assert.Equal(HeldSwerveControllerImpl.ScreenWidthsPerSecond * 0.5f, sum, 2);
        // Shows that the swerve arrives as many small amounts over the frames, not as a few large
        // ones.
        Assert.True(sent > 60);
    }

    /// <summary>
    /// Handlers are attached at this call, so what happened earlier is not in the list. Directions
    /// are written with at most three decimals in the invariant culture, such as "(0.5, 0)", which
    /// keeps the expected texts the same on any machine.
    /// </summary>
    private static List<string> Record(VirtualJoystick joystick)
    {
        var events = new List<string>();
        joystick.OnTouchStart += () => events.Add("start");
        joystick.OnTouching += () => events.Add("touching");
        joystick.OnTouchEnd += () => events.Add("end");
        joystick.OnJoystickInputReceived += v => events.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###})"));
        return events;
    }
}
