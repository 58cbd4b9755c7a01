/*
 * Checks how routines start, wait, nest, stop and fail, and how a kept routine can be started
 * again and again. The constructor attaches a Recorder to an object named "host"; most tests start
 * local iterator methods on it, step the headless host and compare what the bodies logged or
 * counted. StartRoutine runs a body up to its first yield before it returns, so the expected
 * counts include one step that belongs to no frame. Tests of kept routines use Counted instead,
 * because their body has to be resettable.
 */
using System.Collections;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Recorder _owner;

    public RoutineTests()
    {
        _owner = new Recorder();
        _host.Engine.CreateObject("host").Attach(_owner);
        // One frame passes before each test begins, so the bodies start on an object that has
        // already been through a step.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_step_runs_at_once_and_a_wait_of_zero_resumes_next_frame()
    {
        var log = new List<string>();
        _owner.StartRoutine(Body());
        // No frame has run since StartRoutine, so "start" can only come from the call itself. The
        // zero wait still gives up control until the next step.
        Assert.Equal(new[] { "start" }, log);
        _host.Step();
        Assert.Equal(new[] { "start", "after-zero" }, log);

        IEnumerator Body()
        {
            log.Add("start");
            yield return new WaitForSeconds(0f);
            log.Add("after-zero");
        }
    }

    [Theory]
    [InlineData(0.5, 1.0 / 60, 30)]
    [InlineData(1.0, 1.0 / 60, 60)]
    [InlineData(1.0, 0.1, 10)]
    public void Waiting_seconds_resumes_in_the_frame_the_time_is_reached(double seconds, double frame, int expectedFrames)
    {
        bool done = false;
        _owner.StartRoutine(Body());
        int frames = 0;
        // The cap turns a wait that never ends into a failed count instead of a hung test.
        while (!done && frames < 1000)
        {
            _host.Step(frame);
            frames++;
        }
        Assert.Equal(expectedFrames, frames);

        IEnumerator Body()
        {
            yield return new WaitForSeconds((float)seconds);
            done = true;
        }
    }

    [Fact]
    public void One_wait_object_can_be_shared_by_routines_started_at_different_times()
    {
        // The wait object must not hold the progress of a single routine. Routine a is due at 0.5
        // s; b starts at 0.25 s and is due at 0.75 s. The checks fall at about 0.51 s, when only a
        // is done, and 0.76 s, when both are.
        var wait = new WaitForSeconds(0.5f);
        var done = new List<string>();
        _owner.StartRoutine(Body("a"));
        _host.StepSeconds(0.25);
        _owner.StartRoutine(Body("b"));
        _host.StepSeconds(0.26);
        Assert.Equal(new[] { "a" }, done);
        _host.StepSeconds(0.25);
        Assert.Equal(new[] { "a", "b" }, done);

        IEnumerator Body(string name)
        {
            yield return wait;
            done.Add(name);
        }
    }

    [Fact]
    public void Nested_enumerators_run_inline_and_stopping_the_outer_stops_them_but_not_separate_routines()
    {
        var log = new List<string>();
        Routine? separate = null;
        Routine outer = _owner.StartRoutine(Outer());
        _host.Step();
        // Starting Outer runs straight through Inner's first part and the start of Separate, which
        // gives the first three entries. The one step then resumes Outer, and with it Inner,
        // before Separate.
        Assert.Equal(new[] { "outer", "inner-1", "separate-1", "inner-2", "separate-2" }, log);
        // Stopping the outer routine also drops the Inner it was running, so "inner-3" and
        // "outer-after" are never logged. Separate was started by its own StartRoutine call and
        // logs once in each of the two further frames.
        _owner.StopRoutine(outer);
        _host.StepFrames(2);
        Assert.Equal(new[] { "outer", "inner-1", "separate-1", "inner-2", "separate-2", "separate-3", "separate-4" }, log);
        Assert.True(outer.IsFinished);
        Assert.False(separate!.IsFinished);

        IEnumerator Outer()
        {
            log.Add("outer");
            yield return Inner();
            log.Add("outer-after");
        }

        IEnumerator Inner()
        {
            log.Add("inner-1");
            // Assigned while the test's StartRoutine call is still running, so the variable is set
            // before the test reads it.
            separate = _owner.StartRoutine(Separate());
            yield return null;
            log.Add("inner-2");
            yield return null;
            log.Add("inner-3");
        }

        IEnumerator Separate()
        {
            for (int i = 1; ; i++)
            {
                log.Add($"separate-{i}");
                yield return null;
            }
        }
    }

    [Fact]
    public void Waiting_for_another_routine_and_for_conditions()
    {
        var log = new List<string>();
        bool flag = false;
        Routine child = _owner.StartRoutine(Child());
        _owner.StartRoutine(Parent(child));
        _owner.StartRoutine(Conditional());
        // Within three frames the child ends and the parent waiting on its handle goes on. The
        // condition is still false, so "until" is missing until the flag is set and one more frame
        // has checked it.
        _host.StepFrames(3);
        Assert.Equal(new[] { "child-done", "parent-resumed" }, log);
        flag = true;
        _host.Step();
        Assert.Equal(new[] { "child-done", "parent-resumed", "until" }, log);

        IEnumerator Child()
        {
            yield return null;
            log.Add("child-done");
        }

        IEnumerator Parent(Routine c)
        {
            yield return c;
            log.Add("parent-resumed");
        }

        IEnumerator Conditional()
        {
            yield return new WaitUntil(() => flag);
            log.Add("until");
        }
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale()
    {
        // With a scale of zero, game time stands still while frames go on. The 0.6 s stepped below
        // therefore pass the 0.5 s limit only for the real-time wait.
        _host.Engine.Clock.TimeScale = 0f;
        bool game = false;
        bool real = false;
        _owner.StartRoutine(Game());
        _owner.StartRoutine(Real());
        _host.StepSeconds(0.6);
        Assert.False(game);
        Assert.True(real);

        IEnumerator Game()
        {
            yield return new WaitForSeconds(0.5f);
            game = true;
        }

        IEnumerator Real()
        {
            yield return new WaitForRealSeconds(0.5f);
            real = true;
        }
    }

    [Fact]
    public void Starting_on_an_inactive_object_warns_and_returns_a_finished_handle()
    {
        _owner.SceneObject.SetActive(false);
        bool ran = false;
        Routine r = _owner.StartRoutine(Body());
        // The refusal comes before the body's first step, so the caller gets a handle that is
        // already finished rather than null or an exception.
        Assert.True(r.IsFinished);
        Assert.False(ran);
        Assert.Contains(_host.LogLines.Entries, e => e.Severity == Snowdrift.Platform.Diagnostics.LogSeverity.Warning);

        IEnumerator Body()
        {
            ran = true;
            yield break;
        }
    }

    [Fact]
    public void A_throwing_step_ends_that_routine_with_an_error_and_others_go_on()
    {
        // The throw in Bad is logged as an error, which this host would otherwise treat as a
        // failure.
        _host.FailOnLoggedError = false;
        int other = 0;
        _owner.StartRoutine(Bad());
        _owner.StartRoutine(Good());
        _host.StepFrames(3);
        // One step at the start plus one in each of three frames makes 4, so the throw in Bad cost
        // Good no frame.
        Assert.Equal(4, other);
        Assert.Contains(_host.LogLines.Messages, m => m.Contains("'host'") && m.Contains("bad step"));

        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        IEnumerator Good()
        {
            while (true)
            {
                other++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroying_the_host_ends_its_routines()
    {
        int ticks = 0;
        _owner.StartRoutine(Tick());
        _host.Engine.Destroy(_owner.SceneObject);
        _host.StepFrames(2);
        // The single tick comes from StartRoutine itself; after Destroy neither of the two frames
        // adds another.
        Assert.Equal(1, ticks);

        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Has no hooks of its own, so the allocation test measures the routine and not a recorder's
    /// growing list.
    /// </summary>
    private sealed class Bare : Component
    {
    }

    // A resettable body that counts its steps: each run is "steps" frames long.
    private sealed class Counted(int steps) : IEnumerator
    {
        /// <summary>
        /// Steps taken in the current run. Zero marks the start of a run, which is how MoveNext
        /// knows when to count one.
        /// </summary>
        private int _done;

        public int Runs { get; private set; }

        public int Ticks { get; private set; }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_done == 0)
            {
                Runs++;
            }
            // The call after the last step returns false and changes nothing, so the body stays
            // finished until Reset. With 3 steps, the fourth call is the one that ends the run.
            if (_done == steps)
            {
                return false;
            }
            _done++;
            Ticks++;
            return true;
        }

        /// <summary>
        /// Only the position goes back; Runs and Ticks add up over all runs, and the tests depend
        /// on those totals.
        /// </summary>
        public void Reset() => _done = 0;
    }

    [Fact]
    public void A_kept_routine_runs_from_its_start_each_time_stopped_or_finished()
    {
        var body = new Counted(steps: 3);
        // Keeping a routine doesn't start it: the handle reads as finished and no step is taken
        // until StartRoutine gets it.
        Routine kept = _owner.KeepRoutine(body);
        Assert.True(kept.IsFinished);
        Assert.Equal(0, body.Ticks);

        Assert.Same(kept, _owner.StartRoutine(kept));
        Assert.False(kept.IsFinished);
        _host.StepFrames(5);
        Assert.True(kept.IsFinished);
        // The start takes the first step and the next frames take the other two, so five frames
        // are more than one run needs.
        Assert.Equal((1, 3), (body.Runs, body.Ticks));

        // Stopped after its first step, started again: a whole run follows, not the rest of the last.
        _owner.StartRoutine(kept);
        // The stopped run took one step, so the totals go from (1, 3) to (2, 4), and the full run
        // that follows makes them (3, 7). Resuming the old run would have given fewer ticks.
        kept.Stop();
        _owner.StartRoutine(kept);
        _host.StepFrames(5);
        Assert.Equal((3, 7), (body.Runs, body.Ticks));

        // Started while it runs: the run starts over.
        _owner.StartRoutine(kept);
        _host.Step();
        // The run cut off here had two steps, one at the start and one in the frame: 7 + 2 + 3 =
        // 12 ticks over five runs.
        _owner.StartRoutine(kept);
        _host.StepFrames(5);
        Assert.Equal((5, 12), (body.Runs, body.Ticks));
        Assert.Equal(0, _host.Engine.Routines.Count);
    }

    [Fact]
    public void A_kept_routine_stopped_and_started_before_the_scheduler_drops_it_steps_once_a_frame()
    {
        var body = new Counted(steps: 10);
        Routine kept = _owner.KeepRoutine(body);
        _owner.StartRoutine(kept);
        kept.Stop();
        _owner.StartRoutine(kept);
        _host.StepFrames(2);
        // Two starts and two frames give 4 ticks. If the stopped entry were still stepped beside
        // the new one, each frame would count twice and the total would be 6.
        Assert.Equal((2, 4), (body.Runs, body.Ticks));
        Assert.Equal(1, _host.Engine.Routines.Count);
    }

    [Fact]
    public void A_kept_routine_starts_without_allocating_the_first_time_and_after()
    {
        // The recording host notes every hook it gets, which allocates as its list grows.
        _host.Engine.Destroy(_owner.SceneObject);
        // A first routine runs to its end before anything is measured, so one-time costs such as
        // compiling methods don't count against the kept routine.
        var warm = new Bare();
        _host.Engine.CreateObject("warm").Attach(warm);
        warm.StartRoutine(warm.KeepRoutine(new Counted(steps: 1)));
        RunFrames(2);
        var bare = new Bare();
        _host.Engine.CreateObject("bare").Attach(bare);
        Routine kept = bare.KeepRoutine(new Counted(steps: 2));

        // The counter covers this thread alone, so work on other threads doesn't disturb the
        // result. The handle is made before the reading, because only starting and running it has
        // to be free of allocations.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bare.StartRoutine(kept);
        long first = GC.GetAllocatedBytesForCurrentThread() - before;
        RunFrames(3);
        long again = Allocations.Fewest(() =>
        {
            bare.StartRoutine(kept);
            // A body of two steps ends within these three frames, so each measured start begins
            // from a finished routine.
            RunFrames(3);
        });

        Assert.Equal((0L, 0L), (first, again));

        void RunFrames(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                _host.Engine.RunFrame(1.0 / 60);
            }
        }
    }

    [Fact]
    public void A_kept_routine_on_an_inactive_object_warns_and_stays_finished_and_another_host_is_refused()
    {
        var body = new Counted(steps: 2);
        Routine kept = _owner.KeepRoutine(body);
        var stranger = new Recorder();
        _host.Engine.CreateObject("stranger").Attach(stranger);
        // A kept routine can only be started by the component that kept it. The shared finished
        // handle belongs to no such component and is refused in the same way.
        Assert.Throws<ArgumentException>(() => stranger.StartRoutine(kept));
        Assert.Throws<ArgumentException>(() => _owner.StartRoutine(Routine.Finished));

        _owner.SceneObject.SetActive(false);
        _owner.StartRoutine(kept);
        Assert.True(kept.IsFinished);
        // Not even the first MoveNext was called. Unlike a wrong host, an inactive object brings a
        // warning that names the body's type, not an exception.
        Assert.Equal(0, body.Runs);
        Assert.Contains(_host.LogLines.Entries, e => e.Severity == Snowdrift.Platform.Diagnostics.LogSeverity.Warning && e.Message.Contains("Counted"));
    }
}
