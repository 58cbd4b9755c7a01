/*
 * Checks how tweens spend time: loops, delays, pausing, real time against game time, easing and
 * the frame in which a new tween first moves. The tests build a TweenWorld, create tweens on its
 * engine through getter and setter lambdas, then step frames by hand and read the value back, so
 * nothing depends on the wall clock. Tests that compare values part way through a tween choose
 * step sizes or tolerances that keep rounding out of the result. Two small components at the end
 * run a given action from inside the frame hooks.
 */
using System.Numerics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Tests.Platform.Tweens;

public sealed class TweenTimingTests
{
    // Exact in binary and below the clock's 0.1 s cap on one frame.
    private const double Sixteenth = 0.0625;

    /// <summary>
    /// One loop runs from 0 to 10 in one second, so the fraction of a second gives the place within
    /// a loop and the whole seconds give the loop. At 2.25 s a back-and-forth tween is a quarter
    /// into its third loop, which goes forward again, hence 2.5; an incremental one at 2.5 s has
    /// added two full tens and a half, hence 25. At 3.0 s a restarting tween must rest on 10 and
    /// not wrap to 0.
    /// </summary>
    [Theory]
    [InlineData(LoopKind.Restart, 0.5, 5f)]
    [InlineData(LoopKind.Restart, 1.25, 2.5f)]
    [InlineData(LoopKind.Restart, 2.75, 7.5f)]
    [InlineData(LoopKind.Restart, 3.0, 10f)]
    [InlineData(LoopKind.BackAndForth, 1.25, 7.5f)]
    [InlineData(LoopKind.BackAndForth, 2.0, 0f)]
    [InlineData(LoopKind.BackAndForth, 2.25, 2.5f)]
    [InlineData(LoopKind.BackAndForth, 3.0, 10f)]
    [InlineData(LoopKind.Incremental, 1.25, 12.5f)]
    [InlineData(LoopKind.Incremental, 2.5, 25f)]
    [InlineData(LoopKind.Incremental, 3.0, 30f)]
    public void Three_loops_of_each_kind_pass_through_the_expected_values(LoopKind kind, double seconds, float expected)
    {
        var world = new TweenWorld();
        float value = 0f;
        bool completed = false;
        world.Engine.Tweens.To(() => value, v => value = v, 10f, 1f)
            .WithEase(Ease.Linear)
            .WithLoops(3, kind)
            .WhenCompleted(() => completed = true);

        // The cast to int would cut off a quotient that fell just below a whole number, so it is
        // rounded first; 1.25 s gives 20 steps.
        world.Step((int)Math.Round(seconds / Sixteenth), Sixteenth);

        Assert.Equal(expected, value, 4);
        Assert.Equal(seconds >= 3.0, completed);
    }

    [Fact]
    public void An_endless_loop_never_completes()
    {
        var world = new TweenWorld();
        float value = 0f;
        bool completed = false;
        Tween tween = world.Engine.Tweens.To(() => value, v => value = v, 1f, 0.1f)
            .WithLoops(-1, LoopKind.BackAndForth)
            .WhenCompleted(() => completed = true);

        // 600 frames of 1/60 s are 10 s, about a hundred loops of 0.1 s, so a loop limit applied
        // by mistake would have shown up by now.
        world.Step(600);

        Assert.True(tween.IsActive);
        Assert.False(completed);
        Assert.InRange(value, 0f, 1f);
    }

    [Fact]
    public void A_flicker_of_five_back_and_forth_loops_ends_on_its_end_value_and_the_opening_tween_starts_from_there()
    {
        // A lamp's cone: flicker 0 -> 10 five times back and forth (0.5 s), then open to 45
        // between 0.5 s and 0.7 s from wherever the flicker left it.
        var world = new TweenWorld();
        SceneObject lamp = world.Make("Lamp");
        ValueHolder cone = lamp.AddComponent<ValueHolder>();
        var samples = new List<(int Frame, float Value)>();
        bool flickerDone = false;
        // NaN equals no expected value, so the later check also fails if the start callback never
        // ran.
        float openingStart = float.NaN;

        world.Engine.Tweens.To(() => cone.Value, v => cone.Value = v, 10f, 0.1f)
            .WithLoops(5, LoopKind.BackAndForth)
            .WithId(lamp)
            .WithTarget(cone)
            .WhenCompleted(() => flickerDone = true);
        // This delay ends in the same frame as the flicker's fifth loop (5 x 0.1 s). The opening
        // tween must read its start value only after the flicker has written its last one, or it
        // would open from a stale value.
        world.Engine.Tweens.To(() => cone.Value, v => cone.Value = v, 45f, 0.2f)
            .WithDelay(0.5f)
            .WithId(lamp)
            .WhenStarted(() => openingStart = cone.Value);

        for (int frame = 1; frame <= 30; frame++)
        {
            world.Step();
            samples.Add((frame, cone.Value));
        }

        // Every 0.1 s (6 frames) the flicker has turned: 10, 0, 10, 0, 10.
        float[] turns = { 10f, 0f, 10f, 0f, 10f };
        for (int i = 0; i < turns.Length; i++)
        {
            // Frame n is stored at index n - 1, so the first turn, frame 6, is samples[5] and the
            // fifth, frame 30, is samples[29].
            Assert.Equal(turns[i], samples[(6 * (i + 1)) - 1].Value, 2);
        }
        Assert.True(flickerDone);
        Assert.Equal(10f, openingStart);
        Assert.Equal(10f, cone.Value, 3);
        Assert.True(samples.Take(29).Min(s => s.Value) >= 0f);

        // Twelve more frames add the 0.2 s of the opening tween. The count of 0 shows that
        // finished tweens leave the engine's list without being stopped by hand.
        world.Step(12);
        Assert.Equal(45f, cone.Value);
        Assert.Equal(0, world.Engine.Tweens.Count);
    }

    [Fact]
    public void The_start_value_is_read_and_the_start_callback_runs_when_the_delay_ends()
    {
        var world = new TweenWorld();
        SceneObject box = world.Make("Box");
        double? startedAt = null;
        Tween tween = box.Transform.TweenPositionX(10f, 1f)
            .WithEase(Ease.Linear)
            .WithDelay(0.5f)
            .WhenStarted(() => startedAt = world.Engine.Clock.TimeAsDouble);

        // Seven steps reach 0.4375 s, just short of the delay. Moving the box now separates a
        // start value read at creation (x = 0) from one read when the delay ends (x = 4).
        world.Step(7, Sixteenth);
        Assert.False(tween.HasStarted);
        box.Transform.Position = new Vector3(4f, 2f, 0f);

        world.Step(1, Sixteenth);
        Assert.Equal(0.5, startedAt!.Value, 6);
        Assert.Equal(4f, box.Transform.Position.X);

        // Eight steps are half of the one-second tween: 4 + (10 - 4) x 0.5 = 7.
        world.Step(8, Sixteenth);

        // Half way from where the object stood when the delay ended; y was left alone.
        Assert.Equal(new Vector3(7f, 2f, 0f), box.Transform.Position);
    }

    [Fact]
    public void A_real_time_tween_runs_while_the_time_scale_is_0_and_a_game_time_tween_waits()
    {
        var world = new TweenWorld();
        float game = 0f;
        float real = 0f;
        world.Engine.Clock.TimeScale = 0f;
        world.Engine.Tweens.To(() => game, v => game = v, 1f, 0.5f);
        Tween realTween = world.Engine.Tweens.To(() => real, v => real = v, 1f, 0.5f).RealTime();

        // 40 frames last about 0.67 s, longer than the 0.5 s duration, so the real-time tween has
        // to finish while the other has seen no time pass.
        world.Step(40);

        Assert.Equal(0f, game);
        Assert.Equal(1f, real);
        Assert.True(realTween.IsComplete);
    }

    public enum Phase
    {
        CompletionCallback,
        FrameHook,
        LateFrameHook,
    }

    /// <summary>
    /// Whichever point of the frame creates the tween, it must not receive that frame's time;
    /// otherwise its first step would depend on where in the frame it was made.
    /// </summary>
    [Theory]
    [InlineData(Phase.CompletionCallback)]
    [InlineData(Phase.FrameHook)]
    [InlineData(Phase.LateFrameHook)]
    public void A_tween_made_during_a_frame_first_advances_in_the_next_frame(Phase phase)
    {
        var world = new TweenWorld();
        SceneObject box = world.Make("Box");
        Tween? made = null;
        long madeInFrame = -1;
        void MakeTween()
        {
            made = box.Transform.TweenPositionX(1f, 1f).WithEase(Ease.Linear);
            madeInFrame = world.Engine.Clock.FrameCount;
        }

        float dummy = 0f;
        switch (phase)
        {
            case Phase.CompletionCallback:
                // The helper tween lasts only about three frames, and its completion callback
                // creates the tween under test while the engine is still advancing tweens.
                world.Engine.Tweens.To(() => dummy, v => dummy = v, 1f, 0.05f).WhenCompleted(MakeTween);
                break;
            case Phase.FrameHook:
                box.AddComponent<OnceInFrame>().Action = MakeTween;
                break;
            case Phase.LateFrameHook:
                box.AddComponent<OnceInLateFrame>().Action = MakeTween;
                break;
        }

        world.StepUntil(() => made is not null);
        // Proves that stepping stopped in the very frame that made the tween, so the zero checks
        // below describe that frame and not a later one.
        Assert.Equal(madeInFrame, world.Engine.Clock.FrameCount);
        Assert.Equal(0f, made!.Elapsed);
        Assert.Equal(0f, box.Transform.Position.X);

        world.Step();
        Assert.Equal((float)TweenWorld.Frame, made.Elapsed, 6);
        Assert.True(box.Transform.Position.X > 0f);
    }

    [Fact]
    public void A_paused_tween_holds_still_and_goes_on_after_play()
    {
        var world = new TweenWorld();
        float value = 0f;
        Tween tween = world.Engine.Tweens.To(() => value, v => value = v, 1f, 1f).WithEase(Ease.Linear);

        world.Step(8, Sixteenth);
        tween.Pause();
        // These eight steps pass while paused and must add nothing: 0.5 s before the pause plus
        // 0.25 s after Play gives 0.75.
        world.Step(8, Sixteenth);
        Assert.Equal(0.5f, value);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Play();
        world.Step(4, Sixteenth);
        Assert.Equal(0.75f, value);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_can_be_changed()
    {
        var world = new TweenWorld();
        float a = 0f;
        float b = 0f;
        world.Engine.Tweens.To(() => a, v => a = v, 1f, 1f);
        // The default is taken when a tween is created, so a keeps out-quad, 1 - (1 - 0.5)² = 0.75
        // at half time, while b gets the linear 0.5.
        world.Engine.Tweens.DefaultEase = Ease.Linear;
        world.Engine.Tweens.To(() => b, v => b = v, 1f, 1f);

        world.Step(8, Sixteenth);

        Assert.Equal(0.75f, a, 5);
        Assert.Equal(0.5f, b, 5);
    }

    [Fact]
    public void Bad_timing_settings_are_refused_with_a_clear_message()
    {
        var world = new TweenWorld();
        float value = 0f;
        Tween tween = world.Engine.Tweens.To(() => value, v => value = v, 1f, 1f);

        Assert.Throws<ArgumentOutOfRangeException>(() => tween.WithLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.WithLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.WithDelay(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Engine.Tweens.To(() => value, v => value = v, 1f, float.PositiveInfinity));

        // Once a frame has run the tween, a delay is refused even though its value is in range, so
        // the exception type changes from a range error to an invalid operation.
        world.Step();
        Assert.Throws<InvalidOperationException>(() => tween.WithDelay(1f));
    }

    /// <summary>
    /// Runs its action in the frame whose count is 3, which lets a test act from inside the
    /// engine's frame update instead of between two frames.
    /// </summary>
    private sealed class OnceInFrame : Component
    {
        public Action? Action { get; set; }

        protected internal override void OnFrame()
        {
            if (Engine.Clock.FrameCount == 3)
            {
                Action?.Invoke();
            }
        }
    }

    private sealed class OnceInLateFrame : Component
    {
        public Action? Action { get; set; }

        protected internal override void OnLateFrame()
        {
            if (Engine.Clock.FrameCount == 3)
            {
                Action?.Invoke();
            }
        }
    }
}
