/*
 * Checks that the swerve controller turns horizontal pointer movement into fractions of the screen
 * width, and that the example movers turn controller output into positions. Controller tests
 * collect the values sent while a UiWorld steps press, move and release frames. The mover tests
 * call Move directly for the bounds, or let two movers react to one shared pointer to cover the
 * path from input to position and log.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Tests.Template.UI;

namespace Snowdrift.Tests.Template.Input;

public sealed class SwerveControllerTests
{
    /// <summary>
    /// Fourteen values come from one press, two moves, ten still frames and the release; the frame
    /// after the release sends none. The first move is 54 / 1080 = 0.05, and its 120 pixels of
    /// vertical travel do not count.
    /// </summary>
    [Fact]
    public void Swerve_values_are_the_horizontal_movement_over_the_screen_width()
    {
        using var world = new UiWorld();
        var host = world.Engine.CreateObject("Host").AddComponent<HostComponent>();
        var swerve = new SwerveControllerImpl(host);
        var sent = new List<float>();
        swerve.OnSwerveInputReceived += sent.Add;

        world.PressFrame(new Vector2(100f, 500f));
        world.MoveFrame(new Vector2(154f, 620f));
        world.MoveFrame(new Vector2(100f, 620f));
        for (int i = 0; i < 10; i++)
        {
            world.Frame();
        }
        world.ReleaseFrame();
        world.Frame();

        Assert.Equal(14, sent.Count);
        Assert.Equal(0f, sent[0]);
        Assert.Equal(0.05f, sent[1], 5);
        Assert.Equal(-0.05f, sent[2], 5);
        Assert.All(sent.Skip(3), v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// The press at 0 sends zero and the moves cover 100, 250, 350 and 380 pixels, 1080 together,
    /// so no movement between frames may be lost or counted twice.
    /// </summary>
    [Fact]
    public void A_full_width_swipe_over_several_frames_sums_to_one()
    {
        using var world = new UiWorld();
        var host = world.Engine.CreateObject("Host").AddComponent<HostComponent>();
        var swerve = new SwerveControllerImpl(host);
        float sum = 0f;
        swerve.OnSwerveInputReceived += v => sum += v;

        world.PressFrame(new Vector2(0f, 500f));
        foreach (float x in new[] { 100f, 350f, 700f, 1080f })
        {
            world.MoveFrame(new Vector2(x, 500f));
        }
        world.ReleaseFrame();

        Assert.Equal(1f, sum, 5);
    }

    [Fact]
    public void A_swipe_that_starts_on_a_button_sends_nothing_until_lifted()
    {
        using var world = new UiWorld();
        world.Button("Button", new Vector2(300f, 200f));
        var host = world.Engine.CreateObject("Host").AddComponent<HostComponent>();
        var swerve = new SwerveControllerImpl(host);
        var sent = new List<float>();
        swerve.OnSwerveInputReceived += sent.Add;

        // The press lands on the button in the middle of the screen, so moving off it does not
        // start a swerve. After the release, a new press beside the button sends its first value.
        world.PressFrame(new Vector2(540f, 960f));
        world.MoveFrame(new Vector2(900f, 300f));
        world.ReleaseFrame();
        Assert.Empty(sent);

        world.PressFrame(new Vector2(900f, 300f));
        Assert.Single(sent);
    }

    /// <summary>
    /// The rows show the bounds at -2 and 2: 1.9 + 0.05 x 8 = 2.3 stops at 2, while 0 + 0.4 is
    /// inside and is kept.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0.05f, 2f)]
    [InlineData(0f, 0.05f, 0.4f)]
    [InlineData(-1.9f, -0.05f, -2f)]
    [InlineData(0f, 1f, 2f)]
    public void The_example_mover_slides_by_eight_units_per_screen_width_within_its_bounds(float startX, float delta, float endX)
    {
        using var world = new UiWorld();
        var mover = world.Engine.CreateObject("Mover").AddComponent<ExampleSwerveMovementScript>();
        mover.Transform.Position = new Vector3(startX, 0f, 5f);

        mover.Move(delta);

        Assert.Equal(endX, mover.Transform.Position.X, 4);
        Assert.Equal(5f, mover.Transform.Position.Z);
    }

    [Fact]
    public void The_example_movers_follow_their_controllers_and_log_the_touches()
    {
        using var world = new UiWorld();
        var swerveMover = world.Engine.CreateObject("Swerve").AddComponent<ExampleSwerveMovementScript>();
        var joystickMover = world.Engine.CreateObject("Joystick").AddComponent<ExampleJoystickMovementScript>();
        // Turned a quarter to the right, the joystick mover's own forward is the world's +x.
        joystickMover.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // The press frame moves neither object, because both controllers send zero in it.
        world.PressFrame(new Vector2(500f, 500f));
        world.MoveFrame(new Vector2(554f, 554f));
        world.ReleaseFrame();

        // Swerve: 54 pixels of a 1080-pixel screen is 0.05, times 2 x 4 units.
        Assert.Equal(0.4f, swerveMover.Transform.Position.X, 4);
        // Joystick: (0.5, 0.5) in the move and the release frame at 3 units per second, along the
        // mover's own right (world -z) and forward (world +x).
        Vector3 p = joystickMover.Transform.Position;
        // One frame of 1/60 s adds 0.5 x 3 / 60 = 0.025 along both of the mover's axes, so the two
        // frames add 0.05.
        Assert.True(Vector3.Distance(new Vector3(0.05f, 0f, -0.05f), p) < 1e-4f, $"the joystick mover is at {p}");
        Dictionary<string, int> lines = world.Host.LogLines.Messages
            .Where(m => m.StartsWith("Touch", StringComparison.Ordinal))
            .GroupBy(m => m)
            .ToDictionary(g => g.Key, g => g.Count());
        // Two movers hear the same three frames, which gives 2 starts, 2 x 3 touching lines and 2
        // ends.
        Assert.Equal(new Dictionary<string, int> { ["Touch Start"] = 2, ["Touching"] = 6, ["Touch End"] = 2 }, lines);
    }
}
