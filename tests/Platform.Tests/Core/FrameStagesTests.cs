/*
 * Steps a headless engine through whole frames and checks how the time and the allocated bytes of
 * a frame are divided among its stages, and how frames that build content or draw something for
 * the first time are told apart. Each test attaches the small component at the bottom, gives it an
 * action to run at one chosen point of the frame, steps the host and reads the figures, which
 * describe the frame just run. The clock is a plain field that those actions advance, so it must
 * be handed to the engine before the first step.
 */
using System.Collections;
using Snowdrift.Platform;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Core;

public sealed class FrameStagesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private long _now;

    public FrameStagesTests()
    {
        // Time moves only when a piece of the frame "spins": each stage's figure is then exact.
        Engine.FrameStages.Timestamp = () => _now;
        // With 1000 ticks to the second one tick is one millisecond, so a spin of 7 ticks reads as
        // 7 ms.
        Engine.FrameStages.TicksPerSecond = 1000;
    }

    private Engine Engine => _host.Engine;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The labels must match the strings that the hooks pass to Run and those the test compares.
    /// "tween" and the two routine labels match no hook, so there the clock is moved by the tween
    /// setter or the routine alone.
    /// </summary>
    public static TheoryData<string, FrameStage> Spinners => new()
    {
        { "physics step", FrameStage.Physics },
        { "first frame", FrameStage.FrameHooks },
        { "frame", FrameStage.FrameHooks },
        { "late frame", FrameStage.LateStep },
        { "tween", FrameStage.Tweens },
        { "routine", FrameStage.Routines },
        { "end-of-frame routine", FrameStage.Routines },
    };

    [Theory]
    [MemberData(nameof(Spinners))]
    public void Time_spent_in_a_piece_of_the_frame_is_charged_to_its_stage_only(string where, FrameStage expected)
    {
        var spinner = new Spinner { Where = where, Spin = () => _now += 7 };
        Engine.CreateObject("spinner").Attach(spinner);
        if (where == "tween")
        {
            float value = 0f;
            Engine.Tweens.To(() => value, v => { value = v; _now += 7; }, 1f, 10f);
        }
        else if (where is "routine" or "end-of-frame routine")
        {
            // Starting a routine runs it to its first yield at once, so the first spin falls
            // before the frame begins.
            spinner.StartRoutine(spinner.Spinning());
        }

        // A tween or a routine made now first advances in the next frame; a first-frame hook runs in this one.
        _host.Step(0.02);
        // A first-frame hook runs once, so a second step would replace its figures with those of a
        // frame without a spin.
        if (where != "first frame")
        {
            _host.Step(0.02);
        }

        FrameStages stages = Engine.FrameStages;
        for (int i = 0; i < FrameStages.Count; i++)
        {
            var stage = (FrameStage)i;
            long ticks = stages.Ticks(stage);
            if (stage == expected)
            {
                Assert.True(ticks > 0, $"{where}: nothing charged to {stage}");
            }
            else
            {
                Assert.True(ticks == 0, $"{where}: {ticks} ticks charged to {stage} instead of {expected}");
            }
        }
        Assert.Equal(stages.Ticks(expected), stages.TotalTicks);
        // A remainder of zero means that only whole spins were counted, however many the frame
        // held.
        Assert.Equal(0, stages.TotalTicks % 7);
        Assert.Equal(stages.TotalTicks / 1000.0 * 1000.0, stages.Milliseconds(stages.TotalTicks), 6);
    }

    [Fact]
    public void An_allocation_in_a_frame_hook_shows_in_its_stage_and_an_idle_frame_allocates_nothing()
    {
        var spinner = new Spinner { Where = "frame" };
        Engine.CreateObject("spinner").Attach(spinner);
        // The idle frames let one-time allocations pass; the zero below is read from the last of
        // them.
        _host.StepFrames(30);
        FrameStages stages = Engine.FrameStages;
        Assert.Equal(0, stages.TotalBytes);

        // Storing the array in a property keeps the allocation from being optimised away.
        spinner.Spin = () => spinner.Kept = new byte[4000];
        _host.Step();

        // The lower bound is the 4000 elements; the margin above covers the array's header and
        // small extras.
        Assert.InRange(stages.Bytes(FrameStage.FrameHooks), 4000, 4400);
        Assert.Equal(stages.Bytes(FrameStage.FrameHooks), stages.TotalBytes);
    }

    [Fact]
    public void A_frame_that_places_content_and_the_one_after_count_as_builds()
    {
        var template = new SceneObjectTemplate(Engine.CreateObject("prop"));
        var placer = new Spinner { Where = "frame" };
        Engine.CreateObject("placer").Attach(placer);
        // These frames let the creation of the prop and the placer pass, so that the first
        // recorded frame is not a build.
        _host.StepFrames(3);
        var built = new List<bool>();
        for (int frame = 0; frame < 5; frame++)
        {
            placer.Spin = frame == 1 ? () => Engine.Clone(template) : null;
            _host.Step();
            built.Add(Engine.FrameStages.Built);
        }

        Assert.Equal(new[] { false, true, true, false, false }, built);
    }

    [Fact]
    public void The_report_keeps_build_frames_apart_and_names_every_stage()
    {
        // Twenty frames go into a report made with 16, and the counts below must still cover all
        // of them.
        var report = new FrameStageReport(16);
        var spinner = new Spinner { Where = "frame", Spin = () => _now += 2 };
        Engine.CreateObject("spinner").Attach(spinner);
        var template = new SceneObjectTemplate(Engine.CreateObject("prop"));
        _host.StepFrames(30);
        for (int frame = 0; frame < 20; frame++)
        {
            // Frame 10 clones instead of spinning, which makes 10 and 11 the build frames. The
            // other 18 each spin 2 ticks, so their mean is 36 / 18 = 2 ms.
            spinner.Spin = frame == 10 ? () => Engine.Clone(template) : () => _now += 2;
            _host.Step();
            report.Add(Engine.FrameStages, outsideTicks: 3, outsideBytes: frame == 5 ? 800 : 0);
        }

        Assert.Equal(2, report.BuildFrames);
        Assert.Equal(18, report.SteadyFrames);
        // Only frame 5 brings bytes: 800 over 18 steady frames is about 44.4, while the median
        // stays 0 and the maximum is 800.
        Assert.Equal(800.0 / 18, report.MeanBytes, 6);
        Assert.Equal(0, report.BytesPercentile(50));
        Assert.Equal(800, report.BytesPercentile(100));
        // Two ticks of a 1000-tick second in 17 of the 18 frames (the one after the build spun too).
        Assert.Equal(2.0, report.MeanMilliseconds(FrameStage.FrameHooks), 6);
        Assert.Equal(0.0, report.MeanMilliseconds(FrameStage.Physics), 6);
        string text = report.Describe("host");
        foreach (FrameStage stage in Enum.GetValues<FrameStage>())
        {
            Assert.Contains(FrameStageReport.Name(stage), text);
        }
        Assert.Contains("host", text);
        Assert.Contains("2 build frames apart", text);
    }

    [Fact]
    public void A_frame_that_draws_something_for_the_first_time_is_counted_apart_from_steady_ones_only_for_that_frame()
    {
        var report = new FrameStageReport(16);
        var spinner = new Spinner { Where = "frame" };
        Engine.CreateObject("spinner").Attach(spinner);
        _host.StepFrames(30);
        var drewFirst = new List<bool>();
        for (int frame = 0; frame < 6; frame++)
        {
            // What a renderer does when it makes its first copy of a mesh: the buffers and the note.
            spinner.Spin = frame == 2 ? () => { spinner.Kept = new byte[3000]; Engine.FrameStages.NoteFirstDraw(); } : null;
            _host.Step();
            drewFirst.Add(Engine.FrameStages.DrewFirst);
            report.Add(Engine.FrameStages, outsideTicks: 0, outsideBytes: 0);
        }

        Assert.Equal(new[] { false, false, true, false, false, false }, drewFirst);
        Assert.Equal(1, report.FirstDrawFrames);
        Assert.Equal(5, report.SteadyFrames);
        Assert.Equal(0, report.BuildFrames);
        // The 3000 bytes belong to the first-draw frame, so they must not reach the mean of the
        // five steady ones.
        Assert.Equal(0.0, report.MeanBytes);
        Assert.Contains("1 first-draw frames apart", report.Describe("host"));
    }

    /// <summary>
    /// Runs Spin only in the hook whose label equals Where; a null Spin makes the component idle.
    /// </summary>
    private sealed class Spinner : Component
    {
        public string Where { get; set; } = "";
        public Action? Spin { get; set; }
        public object? Kept { get; set; }

        protected internal override void OnFirstFrame() => Run("first frame");
        protected internal override void OnFrame() => Run("frame");
        protected internal override void OnLateFrame() => Run("late frame");
        protected internal override void OnPhysicsStep() => Run("physics step");

        /// <summary>
        /// Never ends by itself: it spins once per resume, and Where decides whether it waits for
        /// the next frame or for the end of the frame.
        /// </summary>
        public IEnumerator Spinning()
        {
            while (true)
            {
                Spin?.Invoke();
                yield return Where == "end-of-frame routine" ? WaitForEndOfFrame.Instance : null;
            }
        }

        private void Run(string where)
        {
            if (Where == where)
            {
                Spin?.Invoke();
            }
        }
    }
}
