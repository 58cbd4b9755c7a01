/*
 * Checks the on-screen VirtualJoystick: the events it sends, how it shapes a direction, how it
 * follows a finger beyond its rim, and when it shows or hides. Build makes a rim with a knob
 * inside an engine build step and lets a test set options there. Tests then press at pixel
 * positions worked out from the resting centre, which is (540, 400) on a 1080-pixel screen, and
 * step frames. Since a frame sends the direction found in the one before, tests that read the sent
 * vector run one more frame after placing the finger.
 */
using System.Numerics;
using Core.Controller;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;
using Snowdrift.Tests.Template.UI;

namespace Snowdrift.Tests.Template.Input;

/// <summary>
/// Shares its collection with ScriptedInputTests, so the two do not run in parallel while joysticks
/// replace the static Instance.
/// </summary>
[Collection(JoystickInstance.Name)]
public sealed class VirtualJoystickTests
{
    // The rim is 216 canvas units wide (radius 108) and rests 400 units above the bottom middle.
    private static readonly Vector2 s_rest = new(0f, 400f);

    /// <summary>
    /// The press at 54 of 108 pixels sends zero, and its 0.5 follows one frame later. The move to
    /// 216 pixels up is late in the same way, first sending 0.5 again and then (0, 1), cut to
    /// length one. The release frame sends no vector, just the end, and puts direction and knob
    /// back to zero.
    /// </summary>
    [Fact]
    public void A_press_sends_the_previous_frames_direction_every_frame_then_touching()
    {
        using var world = new UiWorld();
        VirtualJoystick joystick = Build(world);
        var events = new List<string>();
        joystick.OnTouchStart += () => events.Add("start");
        joystick.OnTouching += () => events.Add("touching");
        joystick.OnTouchEnd += () => events.Add("end");
        joystick.OnJoystickInputReceived += v => events.Add(Text(v));
        var centre = new Vector2(540f, 400f);

        world.PressFrame(centre + new Vector2(54f, 0f));
        world.Frame();
        world.MoveFrame(centre + new Vector2(0f, 216f));
        world.Frame();
        world.ReleaseFrame();
        world.Frame();

        Assert.Equal(new[]
        {
            "start", "(0, 0)", "touching",
            "(0.5, 0)", "touching",
            "(0.5, 0)", "touching",
            "(0, 1)", "touching",
            "end",
        }, events);
        Assert.Equal(Vector2.Zero, joystick.InputDirection);
        Assert.Equal(Vector3.Zero, joystick.FingerVisualizer!.Transform.LocalPosition);
    }

    /// <summary>
    /// The rows show the order of the steps: 5 pixels normalise to 1 and the constant curve then
    /// halves that to 0.5, while 54 pixels without normalising give 0.5 x 0.5 = 0.25. Zero
    /// deflection has no direction and must stay zero when normalised.
    /// </summary>
    [Theory]
    [InlineData(false, false, 5f, 5f / 108f)]
    [InlineData(true, false, 5f, 1f)]
    [InlineData(true, false, 0f, 0f)]
    [InlineData(false, true, 54f, 0.25f)]
    [InlineData(true, true, 5f, 0.5f)]
    public void The_direction_is_normalised_or_curved_when_asked(bool normalize, bool useCurve, float deflection, float expectedX)
    {
        using var world = new UiWorld();
        VirtualJoystick joystick = Build(world, j =>
        {
            j.NormalizeInputForce = normalize;
            j.UseCurve = useCurve;
            j.InputCurve = Curve.Constant(0.5f);
        });
        // Starts as NaN so that the test fails if no vector is sent; a start value of zero would
        // let the zero row pass by itself.
        Vector2 last = new(float.NaN);
        joystick.OnJoystickInputReceived += v => last = v;

        world.PressFrame(new Vector2(540f + deflection, 400f));
        world.Frame();

        Assert.Equal(expectedX, last.X, 5);
        Assert.Equal(0f, last.Y, 5);
    }

    [Fact]
    public void A_finger_beyond_the_rim_is_followed_and_the_joystick_returns_to_its_place_on_release()
    {
        using var world = new UiWorld();
        VirtualJoystick joystick = Build(world, j => j.ChangeSpeed(1200f));
        RectTransform rect = joystick.SceneObject.GetComponent<RectTransform>()!;

        world.PressFrame(new Vector2(540f, 400f));
        world.MoveFrame(new Vector2(1040f, 400f));
        // At 1200 pixels per second a 1/60 s frame moves 20 pixels towards one radius short of the finger.
        Assert.Equal(560f, joystick.Transform.Position.X, 3);
        // The joystick has 392 pixels to go from 540 to 932. At 20 per frame that takes about 20
        // frames, well within the second.
        world.Seconds(1.0);
        Assert.Equal(1040f - 108f, joystick.Transform.Position.X, 3);
        Assert.True(joystick.InputDirection.X > 0.99f, $"full deflection to the right, got {joystick.InputDirection}");

        world.ReleaseFrame();

        // The release frame puts the joystick straight back, not at its following speed. It stays
        // visible because its position is fixed.
        Assert.Equal(s_rest, rect.AnchoredPosition);
        Assert.Equal(new Vector3(540f, 400f, 0f), joystick.Transform.Position);
        Assert.True(joystick.IsVisible);
    }

    /// <summary>
    /// The canvas is drawn at half size, so the centre is at (270, 200) and the rim covers 54
    /// pixels. The 27 pixels then give 0.5, while Radius stays at 108 because it is in canvas
    /// units.
    /// </summary>
    [Fact]
    public void On_a_half_size_screen_the_rim_covers_half_as_many_pixels()
    {
        using var world = new UiWorld(540, 960);
        VirtualJoystick joystick = Build(world);
        Vector2 last = default;
        joystick.OnJoystickInputReceived += v => last = v;

        world.PressFrame(new Vector2(270f + 27f, 200f));
        world.Frame();

        Assert.Equal(108f, joystick.Radius);
        Assert.Equal(0.5f, last.X, 4);
    }

    /// <summary>
    /// At 540 pixels wide the rim is 54 and the centre x is 270. A finger at 318.6 is inside and
    /// moves nothing, even after half a second; one at 351 draws the joystick to 351 - 54 = 297.
    /// Comparing with 108 pixels there would leave it standing still.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_finger_beyond_the_drawn_rim_is_followed_and_trailed_at_the_drawn_rim(int width, int height)
    {
        using var world = new UiWorld(width, height);
        VirtualJoystick joystick = Build(world);
        // 216 canvas units wide on a 1080-unit-wide canvas: the rim drawn on this screen.
        float rim = 108f * width / 1080f;
        Vector3 centre = joystick.Transform.Position;
        Assert.Equal(rim, joystick.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Width / 2f, 3);

        // Inside the drawn rim the joystick stays; half a rim beyond it, it follows.
        var inside = new Vector2(centre.X + (0.9f * rim), centre.Y);
        world.PressFrame(new Vector2(centre.X, centre.Y));
        world.MoveFrame(inside);
        world.Seconds(0.5);
        Assert.Equal(centre, joystick.Transform.Position);

        var beyond = new Vector2(centre.X + (1.5f * rim), centre.Y);
        world.MoveFrame(beyond);
        world.Seconds(1.0);

        Assert.Equal(beyond.X - rim, joystick.Transform.Position.X, 2);
        Assert.Equal(centre.Y, joystick.Transform.Position.Y, 2);
        Assert.Equal(1f, joystick.InputDirection.X, 3);
    }

    [Fact]
    public void A_floating_joystick_appears_under_the_finger_and_hides_on_release()
    {
        using var world = new UiWorld();
        VirtualJoystick joystick = Build(world, j => j.FixePosition = false);
        // No frame has run yet, so a floating joystick must already be hidden when Build returns.
        Assert.False(joystick.IsVisible);

        world.PressFrame(new Vector2(200f, 700f));
        Assert.True(joystick.IsVisible);
        world.MoveFrame(new Vector2(210f, 700f));
        // The first Show reset it, so it took the finger's place again in the second frame.
        Assert.Equal(new Vector3(210f, 700f, 0f), joystick.Transform.Position);
        // The finger is now 54 pixels from the place taken at 210, half the radius, so the
        // joystick stays there and reports 0.5.
        world.MoveFrame(new Vector2(264f, 700f));
        world.Frame();
        Assert.Equal(0.5f, joystick.InputDirection.X, 4);

        world.ReleaseFrame();
        Assert.False(joystick.IsVisible);
        Assert.Equal(Vector2.Zero, joystick.InputDirection);
    }

    /// <summary>
    /// Building a second joystick replaces the static Instance. After the second is destroyed, the
    /// test asks just that Instance no longer returns it.
    /// </summary>
    [Fact]
    public void The_last_joystick_created_is_the_instance()
    {
        using var world = new UiWorld();
        VirtualJoystick first = Build(world);
        VirtualJoystick second = Build(world);

        Assert.Same(second, VirtualJoystick.Instance);
        world.Engine.Destroy(second.SceneObject);
        Assert.NotSame(second, VirtualJoystick.Instance);
        Assert.NotNull(first);
    }

    [Fact]
    public void A_press_that_began_on_a_button_is_left_to_the_interface_even_once_the_button_is_gone()
    {
        using var world = new UiWorld();
        VirtualJoystick joystick = Build(world);
        Button button = null!;
        world.Engine.Build(() => button = world.Button("Next", new Vector2(300f, 150f), new Vector2(0f, 400f)));
        var heard = new List<string>();
        joystick.OnTouchStart += () => heard.Add("start");
        joystick.OnTouchEnd += () => heard.Add("end");
        joystick.OnJoystickInputReceived += v => heard.Add(Text(v));
        button.OnClick.Add(() => button.SceneObject.SetActive(false));
        // The button sits 400 units above the middle of the screen: 960 + 400 = 1360.
        var onButton = new Vector2(540f, 1360f);

        // Press and release both come before the frame, so the click hides the button in the same
        // frame in which the joystick meets the press. The expected list has one start, so this
        // first tap must leave nothing in it.
        world.Input.Press(onButton);
        world.Input.Release();
        world.Frame();
        Assert.False(button.SceneObject.ActiveSelf);
        // The next press on the same spot finds no button: it is the joystick's.
        world.PressFrame(onButton);
        world.ReleaseFrame();

        Assert.Equal(new[] { "start", "(0, 0)", "end" }, heard);
    }

    /// <summary>
    /// Builds the joystick for ScriptedInputTests as well. The rim is anchored to the bottom
    /// middle, and the knob is its child, so the knob's local position is its offset from the rim's
    /// centre. configure runs inside the build step, after the knob is assigned, so options are set
    /// before the first frame.
    /// </summary>
    internal static VirtualJoystick Build(UiWorld world, Action<VirtualJoystick>? configure = null)
    {
        VirtualJoystick joystick = null!;
        world.Engine.Build(() =>
        {
            RectTransform rim = world.Rect("Joystick", new Vector2(216f, 216f), s_rest, anchor: new Vector2(0.5f, 0f));
            rim.SceneObject.AddComponent<InputGroup>();
            rim.SceneObject.AddComponent<Image>();
            RectTransform knob = world.Rect("Knob", new Vector2(100f, 100f), parent: rim.Transform);
            knob.SceneObject.AddComponent<Image>();
            joystick = rim.SceneObject.AddComponent<VirtualJoystick>();
            joystick.FingerVisualizer = knob;
            configure?.Invoke(joystick);
        });
        return joystick;
    }

    /// <summary>
    /// Rounds to three decimals, so small float errors do not show in the compared texts, and uses
    /// the invariant culture to keep the decimal point.
    /// </summary>
    private static string Text(Vector2 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###})");
}
