using System.Numerics;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Tests.Platform.Core;

public sealed class ClockAndInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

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
        Assert.False(input.GetKeyDown(Key.Left));
        Assert.True(input.GetKey(Key.Left));
        input.Release(Key.Left);
        _host.Step();
        Assert.True(input.GetKeyUp(Key.Left));
        Assert.False(input.GetKey(Key.Left));
    }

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
            Assert.InRange(a.Range(3f, 2f), 2f, 3f);
            b.Range(3f, 2f);
            int n = a.Range(0, 3);
            b.Range(0, 3);
            Assert.InRange(n, 0, 2);
            Assert.True(a.InsideUnitSphere().Length() <= 1f);
            b.InsideUnitSphere();
        }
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
        Assert.True(flat.Evaluate(0.25f) < 0.25f);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 3f, 3f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 3f, 1f, 0f)]
    public void Move_towards_stops_at_the_target(float x0, float y0, float x1, float y1, float step, float ex, float ey)
    {
        Vector2 r = new(MathEx.MoveTowards(new Vector3(x0, y0, 0), new Vector3(x1, y1, 0), step).X, 0);
        Assert.Equal(new Vector2(ex, ey), r);
    }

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
        Assert.True(Vector3.Distance(expected, result) < 1e-4f, $"expected {expected}, got {result}");
    }
}
