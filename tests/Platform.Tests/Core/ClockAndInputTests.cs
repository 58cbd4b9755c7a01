/*
 * Checks frame timing, input state, scripted input, seeded random draws, curves and vector
 * movement. The input tests queue presses, moves or touches on the input state, step the headless
 * host once to make them current, and then read what that frame shows. The scripted tests hand a
 * ScriptedInput to the host or the frame loop, which plays it before each frame. The random, curve
 * and vector tests call their subjects directly and step no frames.
 */
using System.Numerics;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Tests.Platform.Core;

public sealed class ClockAndInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cap of 0.1 s comes before the scale: 0.5 s becomes 0.1, then 0.1 x 0.5 = 0.05. In the
    /// other order 0.25 would be capped to 0.1. A scale of 0 stops scaled time while unscaled time
    /// goes on.
    /// </summary>
    [Theory]
    [InlineData(0.016, 1f, 0.016f)]
    [InlineData(0.5, 1f, 0.1f)]
    [InlineData(0.5, 0.5f, 0.05f)]
    [InlineData(0.02, 0f, 0f)]
    public void Frame_time_is_capped_then_scaled_and_unscaled_time_is_not_capped(double real, float scale, float expected)
    {
        _host.Engine.Clock.TimeScale = scale;
        _host.Step(real);
        Assert.Equal(expected, _host.Engine.Clock.DeltaTime, 5);
        Assert.Equal((float)real, _host.Engine.Clock.UnscaledDeltaTime, 5);
        Assert.Equal(real, _host.Engine.Clock.RealTimeAsDouble, 5);
    }

    [Fact]
    public void The_target_frame_rate_is_60_until_set()
    {
        Assert.Equal(60, _host.Engine.Clock.TargetFrameRate);
    }

    /// <summary>
    /// A quick tap can begin and end between two frames. Down and up must then both show in the
    /// next frame, or a game polling once per frame would miss the tap; the frame after that is
    /// empty again.
    /// </summary>
    [Fact]
    public void Press_and_release_between_two_frames_show_in_one_frame()
    {
        InputState input = _host.Engine.Input;
        input.Press(new Vector2(100, 200));
        input.Release();
        _host.Step();
        Assert.True(input.GetMouseButtonDown(MouseButton.Primary));
        Assert.True(input.GetMouseButtonUp(MouseButton.Primary));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        _host.Step();
        Assert.False(input.GetMouseButton(MouseButton.Primary));
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void The_primary_button_is_the_first_touch_through_its_phases()
    {
        InputState input = _host.Engine.Input;
        var phases = new List<TouchPhase>();
        input.Press(new Vector2(10, 10));
        _host.Step();
        phases.Add(input.GetTouch(0).Phase);
        _host.Step();
        phases.Add(input.GetTouch(0).Phase);
        input.MovePointer(new Vector2(30, 10));
        _host.Step();
        phases.Add(input.GetTouch(0).Phase);
        // The delta is the movement since the previous frame, 30 - 10 = 20, not the distance from
        // a fixed origin.
        Assert.Equal(new Vector2(20, 0), input.GetTouch(0).DeltaPosition);
        input.Release();
        _host.Step();
        phases.Add(input.GetTouch(0).Phase);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
    }

    [Fact]
    public void Keys_go_down_stay_held_and_go_up()
    {
        InputState input = _host.Engine.Input;
        input.Press(Key.Left);
        _host.Step();
        Assert.True(input.GetKeyDown(Key.Left) && input.GetKey(Key.Left));
        _host.Step();
        // The down edge lasts one frame, while the held state continues until the release is
        // stepped.
        Assert.False(input.GetKeyDown(Key.Left));
        Assert.True(input.GetKey(Key.Left));
        input.Release(Key.Left);
        _host.Step();
        Assert.True(input.GetKeyUp(Key.Left));
        Assert.False(input.GetKey(Key.Left));
    }

    [Fact]
    public void Written_touches_make_the_pointer_the_first_finger_and_it_stays_there_once_lifted()
    {
        InputState input = _host.Engine.Input;
        // A touch screen: the mouse is somewhere else, the fingers are what counts.
        input.MovePointer(new Vector2(900f, 900f));
        // Once touches are written, the first in the list drives the pointer, and the mouse
        // position set above no longer counts.
        input.SetTouches([
            new Touch(3, new Vector2(120f, 340f), Vector2.Zero, TouchPhase.Began),
            new Touch(4, new Vector2(700f, 50f), Vector2.Zero, TouchPhase.Began),
        ]);
        _host.Step();
        Assert.Equal(new Vector2(120f, 340f), input.PointerPosition);

        input.SetTouches([new Touch(3, new Vector2(150f, 300f), new Vector2(30f, -40f), TouchPhase.Moved)]);
        _host.Step();
        Assert.Equal(new Vector2(150f, 300f), input.PointerPosition);
        Assert.Equal(new Vector2(30f, -40f), input.PointerDelta);

        // An empty list differs from null: it means a touch screen with no finger on it. The
        // pointer stays where the last finger was, and the mouse move that follows is kept but not
        // shown until null hands control back.
        input.SetTouches([]);
        input.MovePointer(new Vector2(10f, 10f));
        _host.Step();
        Assert.Equal(new Vector2(150f, 300f), input.PointerPosition);

        // Back to the mouse as the finger.
        input.SetTouches(null);
        _host.Step();
        Assert.Equal(new Vector2(10f, 10f), input.PointerPosition);
    }

    [Fact]
    public void A_script_plays_one_action_per_frame_and_holds_what_it_pressed_until_released()
    {
        // Queued actions take 1 frame for the press, 3 for the drag, 2 for the wait, 1 for the
        // release, 2 for the tap, 2 for the held key and 1 to let it go, 12 in all. The drag
        // covers (60, 30) in 3 frames, so it moves by (20, 10) per frame.
        var script = new ScriptedInput()
            .Press(new Vector2(100f, 100f))
            .DragTo(new Vector2(160f, 130f), 3)
            .Wait(2)
            .Release()
            .Tap(new Vector2(50f, 60f))
            .HoldKey(Key.Space, 2);
        _host.InputSource = script;
        InputState input = _host.Engine.Input;
        var frames = new List<string>();
        while (!script.IsIdle)
        {
            _host.Step();
            string touch = input.TouchCount == 0 ? "-" : $"{input.GetTouch(0).Phase} {input.GetTouch(0).Position.X},{input.GetTouch(0).Position.Y}";
            // TrimEnd drops the separating blank when the key is not held, so a touch-only frame
            // reads "Began 100,100".
            frames.Add($"{touch} {(input.GetKey(Key.Space) ? "space" : "")}".TrimEnd());
        }

        Assert.Equal(new[]
        {
            "Began 100,100",
            "Moved 120,110",
            "Moved 140,120",
            "Moved 160,130",
            "Stationary 160,130",
            "Stationary 160,130",
            "Ended 160,130",
            "Began 50,60",
            "Ended 50,60",
            "- space",
            "- space",
            "-",
        }, frames);
        // The script turns idle only after playing the key's release, so the last frame run is the
        // one that shows the key going up.
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.Equal(12, script.Frame);
        Assert.False(script.IsPressed);
    }

    [Fact]
    public void A_frame_callback_reads_the_engine_and_what_it_schedules_plays_in_that_frame()
    {
        var seen = new List<(long Frame, long FrameCount)>();
        var script = new ScriptedInput((engine, s) =>
        {
            seen.Add((s.Frame, engine.Clock.FrameCount));
            // The condition holds once, in the third frame. What is scheduled here must play in
            // that same frame, which is why the button is down right after three steps.
            if (s.IsIdle && s.Frame == 2)
            {
                // A tap: this frame down, the next one up.
                s.Tap(new Vector2(engine.Screen.Width / 2f, 10f));
            }
        });
        _host.InputSource = script;
        InputState input = _host.Engine.Input;

        _host.StepFrames(3);
        Assert.True(input.GetMouseButtonDown(MouseButton.Primary));
        // The tap was placed at half the screen width, so 540 means a headless screen 1080 wide.
        Assert.Equal(new Vector2(540f, 10f), input.PointerPosition);
        _host.Step();
        Assert.True(input.GetMouseButtonUp(MouseButton.Primary));
        Assert.True(script.IsIdle);
        Assert.Equal(new long[] { 0, 1, 2, 3 }, seen.Select(x => x.Frame));
        // The script is asked before the frame runs: it sees the scene the previous frame left.
        Assert.Equal(new long[] { 0, 1, 2, 3 }, seen.Select(x => x.FrameCount));
    }

    [Fact]
    public void The_headless_loop_plays_its_input_source_before_every_frame()
    {
        // Uses an engine of its own because FrameLoop.Run does the stepping here, not the host.
        var engine = new Snowdrift.Platform.Engine();
        var script = new ScriptedInput().Wait(3).Press(new Vector2(5f, 5f));
        bool sawPress = false;
        // Read while quitting, when the input state still shows the last frame. Three waiting
        // frames put the press in the fourth, which is also the limit; input played one frame late
        // would leave the flag false.
        engine.Quitting += () => sawPress = engine.Input.GetMouseButtonDown(MouseButton.Primary);

        long frames = FrameLoop.Run(engine, fast: true, frameLimit: 4, input: script);

        Assert.Equal(4, frames);
        Assert.True(sawPress);
        Assert.Equal(4, script.Frame);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void A_script_refuses_a_position_that_is_not_finite(float x, float y)
    {
        var script = new ScriptedInput();
        Assert.Throws<ArgumentException>(() => script.Press(new Vector2(x, y)));
        Assert.Throws<ArgumentException>(() => script.DragTo(new Vector2(x, y), 2));
        // The bad position is refused at the call, before anything is queued, so the script is
        // still idle.
        Assert.True(script.IsIdle);
    }

    /// <summary>
    /// Two generators with one seed must stay in step, so a draw on one is repeated on the other
    /// even where its result is not compared. Leaving one out would shift the streams and break the
    /// equality check in the next round.
    /// </summary>
    [Fact]
    public void Seeded_random_draws_repeat_and_keep_their_ranges()
    {
        var a = new SharedRandom(7);
        var b = new SharedRandom(7);
        for (int i = 0; i < 1000; i++)
        {
            float f = a.Range(2f, 3f);
            Assert.Equal(f, b.Range(2f, 3f));
            Assert.InRange(f, 2f, 3f);
            // Bounds given in reverse are accepted and still yield a value between them.
            Assert.InRange(a.Range(3f, 2f), 2f, 3f);
            b.Range(3f, 2f);
            int n = a.Range(0, 3);
            b.Range(0, 3);
            // The integer upper bound is exclusive, so Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(n, 0, 2);
            Assert.True(a.InsideUnitSphere().Length() <= 1f);
            b.InsideUnitSphere();
        }
        // An empty integer range returns its bound instead of failing.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void Curves_interpolate_between_keys_and_clamp_outside()
    {
        var c = Curve.Linear(0f, 0f, 1f, 10f);
        Assert.Equal(0f, c.Evaluate(-1f));
        Assert.Equal(5f, c.Evaluate(0.5f), 4);
        Assert.Equal(10f, c.Evaluate(2f));
        var flat = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(0.5f, flat.Evaluate(0.5f), 4);
        // Below the straight line a quarter of the way in, so the curve eases out of its first
        // key. A cubic with level ends would give 3 x 0.0625 - 2 x 0.015625 = 0.156.
        Assert.True(flat.Evaluate(0.25f) < 0.25f);
    }

    /// <summary>
    /// The first row covers 3 of 10 units. In the second the step of 3 exceeds the distance of 1,
    /// so the result lands on the target without overshooting.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 3f, 3f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 3f, 1f, 0f)]
    public void Move_towards_stops_at_the_target(float x0, float y0, float x1, float y1, float step, float ex, float ey)
    {
        Vector2 r = new(MathEx.MoveTowards(new Vector3(x0, y0, 0), new Vector3(x1, y1, 0), step).X, 0);
        Assert.Equal(new Vector2(ex, ey), r);
    }

    /// <summary>
    /// Rows hold the start, the target, the largest turn in radians, the largest change of length
    /// and the expected result. In the first, 45 degrees from +Z towards +X at length 2 gives 2 x
    /// 0.7071 = 1.4142 on both axes.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float, Vector3> RotateTowardsCases => new()
    {
        // Turned by the full step, length kept.
        { new Vector3(0, 0, 2), new Vector3(1, 0, 0), MathF.PI / 4, 0f, new Vector3(MathF.Sqrt(2), 0, MathF.Sqrt(2)) },
        // A step larger than the angle lands on the target's direction with the current length.
        { new Vector3(0, 0, 2), new Vector3(1, 0, 0), 10f, 0f, new Vector3(2, 0, 0) },
        // The length moves towards the target's by at most its own step.
        { new Vector3(0, 0, 1), new Vector3(0, 0, 5), 1f, 1.5f, new Vector3(0, 0, 2.5f) },
        // Opposite directions still turn, about the up axis, forward towards right.
        { new Vector3(0, 0, 1), new Vector3(0, 0, -1), MathF.PI / 2, 0f, new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(RotateTowardsCases))]
    public void Rotate_towards_turns_a_vector_by_at_most_an_angle_and_its_length_by_at_most_a_step(
        Vector3 from, Vector3 to, float radians, float length, Vector3 expected)
    {
        Vector3 result = MathEx.RotateTowards(from, to, radians, length);
        // Compared by distance because the sines and cosines involved round.
        Assert.True(Vector3.Distance(expected, result) < 1e-4f, $"expected {expected}, got {result}");
    }
}
