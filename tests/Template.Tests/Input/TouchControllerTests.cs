/*
 * Checks when the shared touch base, TouchControllerImpl, runs its start, touching and end hooks.
 * RecordingController derives from it and writes the hook names to a list, which TakeCalls empties
 * so that a test can look at one frame or a group of frames. Input comes from text steps through
 * Apply, from the pointer helpers of UiWorld, or from Touch arrays set directly on the input
 * state. Presses that begin on a button, second fingers, an inactive host and a missing host are
 * covered.
 */
using System.Numerics;
using Orvane.Kit.BaseKit.Utils;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;
using Snowdrift.Tests.Template.UI;

namespace Snowdrift.Tests.Template.Input;

public sealed class TouchControllerTests
{
    /// <summary>
    /// The middle of the 1080 x 1920 screen, where the tests put a 300 x 200 button. The Frames
    /// rows spell out this point and the one below it as text, so moving the button means changing
    /// both.
    /// </summary>
    private static readonly Vector2 s_onButton = new(540f, 960f);
    private static readonly Vector2 s_offButton = new(540f, 300f);

    /// <summary>
    /// Input steps, one per frame: "press:x,y", "move:x,y", "tap:x,y" (pressed and released before
    /// the same frame), "hold", "release". Expected: the hooks of each frame, in order.
    /// </summary>
    public static TheoryData<string, string[], string[]> Frames => new()
    {
        { "press, hold and release", new[] { "press:100,100", "hold", "release" }, new[] { "start touching", "touching", "touching end" } },
        { "start and end in one frame", new[] { "tap:100,100" }, new[] { "start touching end" } },
        { "a press that begins on a button is ignored for its whole length", new[] { "press:540,960", "move:540,300", "release" }, new[] { "", "", "" } },
        { "a press that ends on a button still ends", new[] { "press:540,300", "move:540,960", "release" }, new[] { "start touching", "touching", "touching end" } },
        { "a tap on a button runs nothing", new[] { "tap:540,960" }, new[] { "" } },
        { "idle frames run nothing", new[] { "hold", "hold" }, new[] { "", "" } },
    };

    /// <summary>
    /// Input is applied before the frame and the calls are taken after it, so an entry holds the
    /// hooks of one step. A frame without hooks joins to an empty text, which the idle and
    /// on-button rows expect.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void The_hooks_follow_the_pointer_frame_by_frame(string description, string[] steps, string[] expected)
    {
        using var world = new UiWorld();
        world.Button("Button", new Vector2(300f, 200f));
        RecordingController controller = RecordingController.On(world);

        var seen = new List<string>();
        foreach (string step in steps)
        {
            Apply(world.Input, step);
            world.Frame();
            seen.Add(string.Join(' ', controller.TakeCalls()));
        }

        Assert.True(expected.SequenceEqual(seen), $"{description}: expected [{string.Join(" | ", expected)}], got [{string.Join(" | ", seen)}]");
    }

    /// <summary>
    /// The press is on the button, yet OverUiElements is false without an event system, so the
    /// touch runs as usual. The press frame gives start and touching, the release frame touching
    /// and end.
    /// </summary>
    [Fact]
    public void Without_an_event_system_nothing_counts_as_over_the_interface()
    {
        using var world = new UiWorld(eventSystem: false);
        world.Button("Button", new Vector2(300f, 200f));
        RecordingController controller = RecordingController.On(world);

        world.PressFrame(s_onButton);
        Assert.False(InputWrapper.Of(world.Engine).OverUiElements);
        world.ReleaseFrame();

        Assert.Equal(new[] { "start", "touching", "touching", "end" }, controller.TakeCalls());
    }

    /// <summary>
    /// Finger 1 ends in the second frame without ending the touch. In the fourth it begins while
    /// finger 0 ends, and in the last it is alone but in the Moved phase, so no new start is sent.
    /// </summary>
    [Fact]
    public void Only_the_first_of_two_fingers_drives_the_touch()
    {
        using var world = new UiWorld();
        RecordingController controller = RecordingController.On(world);
        var frames = new (Touch[] Touches, string Expected)[]
        {
            (new[] { Finger(0, TouchPhase.Began), Finger(1, TouchPhase.Began) }, "start touching"),
            (new[] { Finger(0, TouchPhase.Moved), Finger(1, TouchPhase.Ended) }, "touching"),
            (new[] { Finger(0, TouchPhase.Stationary) }, "touching"),
            (new[] { Finger(0, TouchPhase.Ended), Finger(1, TouchPhase.Began) }, "touching end"),
            (new[] { Finger(1, TouchPhase.Moved) }, string.Empty),
        };

        var seen = new List<string>();
        foreach ((Touch[] touches, _) in frames)
        {
            world.Input.SetTouches(touches);
            world.Frame();
            seen.Add(string.Join(' ', controller.TakeCalls()));
        }

        Assert.Equal(frames.Select(f => f.Expected), seen);
    }

    /// <summary>
    /// The finger on the button has id 7 but index 0, so a lookup by index would miss it. The
    /// second finger is off the button and still starts nothing, since the first one decides.
    /// </summary>
    [Fact]
    public void The_first_touch_over_a_button_is_told_by_its_finger_id()
    {
        using var world = new UiWorld();
        world.Button("Button", new Vector2(300f, 200f));
        RecordingController controller = RecordingController.On(world);

        world.Input.SetTouches(new[] { new Touch(7, s_onButton, Vector2.Zero, TouchPhase.Began), new Touch(8, s_offButton, Vector2.Zero, TouchPhase.Began) });
        world.Frame();

        Assert.True(InputWrapper.Of(world.Engine).OverUiElements);
        Assert.Empty(controller.TakeCalls());
    }

    [Fact]
    public void A_deactivated_host_receives_no_further_steps()
    {
        using var world = new UiWorld();
        RecordingController controller = RecordingController.On(world);
        world.PressFrame(s_offButton);
        // Drops the hooks of the press frame, so the final check covers just the frames after
        // deactivation.
        controller.TakeCalls();

        // Deactivating the host in the middle of a touch stops the steps without an end hook: the
        // release is not reported either.
        controller.Host.SceneObject.SetActive(false);
        world.Frame();
        world.ReleaseFrame();

        Assert.Empty(controller.TakeCalls());
    }

    [Fact]
    public void Every_controller_refuses_a_missing_host()
    {
        using var world = new UiWorld();
        // The constructors are wrapped in functions so that they run inside ThrowsAny, which
        // accepts derived exception types; the message is what has to match.
        var makers = new Func<object>[]
        {
            () => new JoystickControllerImpl(null),
            () => new JoystickControllerImpl(null, 100f),
            () => new KeyboardJoystickControllerImpl(null),
            () => new SwerveControllerImpl(null),
        };

        foreach (Func<object> make in makers)
        {
            Exception e = Assert.ThrowsAny<Exception>(make);
            Assert.Equal(Precondition.NullMessage, e.Message);
        }
    }

    /// <summary>
    /// Spaces the fingers 300 pixels apart, finger 0 at x = 100 and finger 1 at x = 400, with no
    /// movement delta.
    /// </summary>
    private static Touch Finger(int id, TouchPhase phase) => new(id, new Vector2(100f + (id * 300f), 100f), Vector2.Zero, phase);

    /// <summary>
    /// Changes the input state without stepping a frame, so the caller must run one afterwards. A
    /// tap presses and releases before that frame, which is how start and end can fall into the
    /// same one. "hold" leaves the input as it is, and an unknown word throws, so a mistyped row
    /// fails instead of passing as an idle frame.
    /// </summary>
    internal static void Apply(InputState input, string step)
    {
        string[] parts = step.Split(':');
        Vector2 at = parts.Length > 1 ? ParsePoint(parts[1]) : default;
        switch (parts[0])
        {
            case "press":
                input.Press(at);
                break;
            case "move":
                input.MovePointer(at);
                break;
            case "tap":
                input.Press(at);
                input.Release();
                break;
            case "release":
                input.Release();
                break;
            case "hold":
                break;
            default:
                throw new ArgumentException($"unknown step '{step}'");
        }
    }

    /// <summary>
    /// Expects "x,y". The comma separates the numbers, so they are parsed with the invariant
    /// culture, whose decimal sign is a point whatever the machine's settings.
    /// </summary>
    private static Vector2 ParsePoint(string text)
    {
        string[] xy = text.Split(',');
        return new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    private sealed class RecordingController : TouchControllerImpl
    {
        private readonly List<string> _calls = new();

        private RecordingController(HostComponent host)
        {
            // Host is set before StartOn begins the touch steps. The call list exists by then too,
            // because C# runs field initialisers before the constructor body.
            Host = host;
            StartOn(host);
        }

        public HostComponent Host { get; }

        public static RecordingController On(UiWorld world) =>
            new(world.Engine.CreateObject("Host").AddComponent<HostComponent>());

        /// <summary>
        /// Copies the names before clearing, so the returned array stays unchanged while later
        /// frames record new calls.
        /// </summary>
        public string[] TakeCalls()
        {
            string[] calls = _calls.ToArray();
            _calls.Clear();
            return calls;
        }

        protected override void DoOnTouchStart() => _calls.Add("start");

        protected override void DoOnTouching() => _calls.Add("touching");

        protected override void DoOnTouchEnd() => _calls.Add("end");
    }
}
