/*
 * Drives the player of a started game through touches, joystick drags and frames, and checks its
 * movement, facing, snow events and reset. Most tests call the player's input methods directly,
 * while one sends a pointer press and drag through the engine's input to cover the path from the
 * screen. Each test owns its ShippedGame and disposes it at the end. Time moves only when a test
 * steps frames or runs until a game step, so a position read between two calls stays comparable.
 */
using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Player;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps games that share static
/// state from overlapping.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class PlayerControllerTests
{
    /// <summary>
    /// The threshold is exclusive: a drag of exactly 0.5 starts the level but leaves the character
    /// standing, and 0.6 makes it run.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.4f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.6f, true)]
    public void A_touch_starts_the_level_and_only_a_drag_past_half_the_radius_starts_the_run(float drag, bool runs)
    {
        using ShippedGame scene = new ShippedGame().Start();

        scene.Player.OnTouchStart();
        scene.Player.RotateJoystick(new Vector2(0f, drag));
        scene.Frames(10);

        Assert.Equal(GameStep.InGame, scene.Step);
        Assert.Equal(runs, scene.Player.IsMoving);
        Assert.Equal(runs, scene.Player.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void The_facing_turns_towards_the_joystick_by_at_most_90_radians_a_second_and_keeps_turning_while_standing()
    {
        using ShippedGame scene = new ShippedGame().Start();
        scene.Player.OnTouchStart();
        scene.Step1();

        // A drag of 0.3 is below the running threshold, so the character turns on the spot.
        scene.Player.RotateJoystick(new Vector2(0.3f, 0f));
        float turned = Snowdrift.Platform.Mathematics.MathEx.Angle(Vector3.UnitZ, scene.Player.Transform.Forward);
        // 90 radians are about 5156.6 degrees, so one frame of 1/60 s allows about 85.9 degrees of
        // the 90 needed to face +x. The second call covers the remaining 4.1 or so, which is why
        // the facing is exact after it. No frame passes between the calls: each call turns by one
        // frame's share.
        Assert.Equal(90f * (180f / MathF.PI) / 60f, turned, 1);
        scene.Player.RotateJoystick(new Vector2(0.3f, 0f));

        Assert.Equal(1f, scene.Player.Transform.Forward.X, 4);
        Assert.False(scene.Player.IsMoving);
    }

    [Fact]
    public void Lifting_the_finger_stops_the_character_and_dragging_again_restarts_it()
    {
        using ShippedGame scene = new ShippedGame().Start();
        var heard = new List<string>();
        scene.Player.OnStartedMoving += () => heard.Add("started");
        scene.Player.OnStoppedMoving += () => heard.Add("stopped");
        scene.TouchAndRun();
        scene.Frames(5);

        scene.Player.StopPlayer();
        // Read after the stop and compared exactly, so even a slight glide over the next five
        // frames fails the test.
        float z = scene.Player.Transform.Position.Z;
        scene.Frames(5);
        Assert.Equal(z, scene.Player.Transform.Position.Z);
        scene.TouchAndRun();
        scene.Frames(5);

        Assert.True(scene.Player.Transform.Position.Z > z);
        Assert.Equal(["started", "stopped", "started"], heard);
    }

    [Fact]
    public void A_real_press_and_drag_on_the_joystick_starts_the_level_and_runs()
    {
        using ShippedGame scene = new ShippedGame().Start();
        // The later drag moves 400 units straight up from this point, and the joystick has to turn
        // that into a forward run.
        var centre = new Vector2(540f, 500f);

        scene.Engine.Input.Press(centre);
        scene.Step1();
        // The joystick comes under the finger in the first two frames of a press.
        scene.Step1();
        scene.Engine.Input.MovePointer(centre + new Vector2(0f, 400f));
        scene.Frames(30);

        Assert.Equal(GameStep.InGame, scene.Step);
        Assert.True(scene.Player.IsMoving);
        Assert.True(scene.Player.Transform.Position.Z > 1f);
        scene.Engine.Input.Release();
        scene.Step1();
        Assert.False(scene.Player.IsMoving);
    }

    [Fact]
    public void Swerve_moves_the_character_sideways_only_past_the_finish_line()
    {
        using ShippedGame scene = new ShippedGame().Start();
        scene.TouchAndRun();
        // The level is still being played here, so the swerve must be ignored; the same call after
        // the finish line moves the character.
        scene.Player.MoveSwerve(0.1f);
        Assert.Equal(0f, scene.Player.Transform.Position.X);

        scene.RunUntil(GameStep.EndLevel);
        float x = scene.Player.Transform.Position.X;
        scene.Player.MoveSwerve(0.1f);

        // The input is scaled by 20: a swerve of 0.1 shifts the character by 2 units at once,
        // without a frame in between.
        Assert.Equal(x + 2f, scene.Player.Transform.Position.X, 4);
    }

    [Fact]
    public void Snow_is_entered_only_during_the_level_and_left_in_every_step()
    {
        using var scene = new ShippedGame();
        // The extras are registered before Start, one for each level index, so that they are in
        // place when their level is built. The first box is 3 long and centred on z = 10, so it
        // spans 8.5 to 11.5 and is left again within the level.
        scene.LevelExtras[0] = level => Snow(level, new Vector3(0f, 0.5f, 10f));
        scene.LevelExtras[1] = level => Snow(level, new Vector3(0f, 0.5f, FinishSnowZ));
        scene.Start();
        var heard = new List<string>();
        scene.Player.OnSnowEnter += () => heard.Add($"enter {scene.Step}");
        scene.Player.OnSnowExit += () => heard.Add($"exit {scene.Step}");

        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndLevel);
        Assert.Equal(["enter InGame", "exit InGame"], heard);
        scene.RunUntil(GameStep.EndScreen, 10);
        scene.CloseEndWindow();
        // Drops the first level's events, so the next check sees the second level alone.
        heard.Clear();

        // The second level's snow lies across the finish line: entered in the level, left after it.
        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndScreen, 10);
        Assert.Equal(["enter InGame", "exit EndLevel"], heard);
    }

    [Fact]
    public void A_reset_during_the_celebration_cancels_it_and_puts_the_graphics_at_rest()
    {
        using ShippedGame scene = new ShippedGame().Start();
        SceneObject fx = scene.Engine.CreateObject("Confetti", scene.Player.Transform);
        ParticleSystem confetti = fx.AddComponent<ParticleSystem>();
        // With play on awake off, the confetti does not start by itself, and finding it playing
        // later points to the celebration.
        confetti.PlayOnAwake = false;
        scene.Player.EndLevelFX = [confetti];
        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndScreen, 10);
        scene.Seconds(0.75);
        Transform graphics = scene.Player.Graphics!;
        // These two checks prove that the celebration is under way; without them the reset could
        // pass with nothing to cancel.
        Assert.True(confetti.IsPlaying);
        Assert.True(graphics.LocalPosition.Y > 0.1f, "the graphics jump");

        scene.Flow.Reset();
        // Half a second of frames after the reset gives a jump or spin that was not cancelled the
        // time to move the graphics off their rest pose.
        scene.Frames(30);

        Assert.Equal(Vector3.Zero, graphics.LocalPosition);
        Assert.Equal(Vector3.Zero, graphics.LocalEulerAngles);
        Assert.False(confetti.IsPlaying);
        Assert.Equal(Vector3.Zero, scene.Player.Transform.Position);
        Assert.Equal(Vector3.UnitZ, scene.Player.Transform.Forward);
    }

    /// <summary>
    /// The second box is centred on the finish line and reaches 1.5 units to either side, so the
    /// character enters it in one game step and leaves it in the next.
    /// </summary>
    private const float FinishSnowZ = ShippedGame.FinishZ;

    /// <summary>
    /// Places a trigger box 20 wide, 1 high and 3 long, centred on the position. It is wide enough
    /// to be met without steering, and the "Snow" tag marks it for the player.
    /// </summary>
    private static void Snow(SceneObject level, Vector3 position)
    {
        SceneObject snow = level.Engine.CreateObject("Snow", level.Transform);
        snow.Tag = "Snow";
        snow.Transform.Position = position;
        BoxCollider box = snow.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(20f, 1f, 3f);
    }
}
