/*
 * Runs AsyncJob through AsyncJobExecutorBehaviour on a headless host, whose clock moves only when
 * a test steps it, and checks when a job answers and with what. Each job's callback appends to a
 * list of answers, so a missing, repeated or wrong answer shows up in one comparison. A job that
 * runs to its end answers true and a job cancelled while running answers false, in both cases
 * once. Two tests need no host: one feeds answers straight to NotifyCallback, the other checks the
 * constructor's arguments.
 */
using System.Collections;
using Orvane.Kit.BaseKit.Async;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Routines;

namespace Snowdrift.Tests.Async;

public sealed class AsyncJobTests
{
    /// <summary>
    /// The name is logged only after the wait, so an entry proves that the routine was resumed and
    /// not stopped halfway.
    /// </summary>
    private static IEnumerator Seconds(float seconds, List<string>? log = null, string name = "")
    {
        yield return new WaitForSeconds(seconds);
        log?.Add(name);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, AsyncJobExecutorBehaviour Executor) Start()
    {
        var host = new HeadlessHost();
        return (host, host.Engine.CreateObject("Jobs").AddComponent<AsyncJobExecutorBehaviour>());
    }

    [Fact]
    public void A_job_of_one_routine_answers_once_with_true()
    {
        (HeadlessHost host, AsyncJobExecutorBehaviour executor) = Start();
        using (host)
        {
            var answers = new List<bool>();
            executor.Execute(new AsyncJob(Seconds(0.5f), answers.Add));
            // 0.4 s is short of the 0.5 s wait, so an answer here would have come too early.
            host.StepSeconds(0.4);
            Assert.Empty(answers);
            host.StepSeconds(1);
            Assert.Equal([true], answers);
            Assert.Equal(0, executor.RunningCount);
        }
    }

    [Fact]
    public void A_job_cancelled_after_one_of_two_routines_ended_answers_once_with_false()
    {
        (HeadlessHost host, AsyncJobExecutorBehaviour executor) = Start();
        using (host)
        {
            var answers = new List<bool>();
            var ended = new List<string>();
            var job = new AsyncJob(new List<IEnumerator> { Seconds(0.2f, ended, "short"), Seconds(5f, ended, "long") }, answers.Add);
            executor.Execute(job);
            host.StepSeconds(1);
            Assert.Equal(["short"], ended);
            Assert.Empty(answers);

            executor.Cancel(job);
            Assert.Equal([false], answers);
            // Seven seconds have now passed in all, more than the long routine's five, so its
            // missing entry shows that cancelling stopped it.
            host.StepSeconds(6);
            Assert.Equal(["short"], ended);
            Assert.Equal([false], answers);
        }
    }

    [Fact]
    public void A_job_that_ended_gets_no_answer_when_cancelled_and_cannot_run_again()
    {
        (HeadlessHost host, AsyncJobExecutorBehaviour executor) = Start();
        using (host)
        {
            var answers = new List<bool>();
            int runs = 0;
            // An iterator's body starts at its first step, not when it is called, so the counter
            // tells how often the job really ran the routine.
            IEnumerator Counted()
            {
                runs++;
                yield return null;
            }
            var job = new AsyncJob(Counted(), answers.Add);
            executor.Execute(job);
            // Executing a job that is already running must not start its routine again.
            executor.Execute(job);
            host.StepFrames(3);
            Assert.Equal(1, runs);
            Assert.Equal([true], answers);

            executor.Execute(job);
            executor.Cancel(job);
            Assert.Equal([true], answers);
        }
    }

    [Fact]
    public void A_routine_that_ends_in_its_first_step_is_not_left_running()
    {
        (HeadlessHost host, AsyncJobExecutorBehaviour executor) = Start();
        using (host)
        {
            var answers = new List<bool>();
            // An empty enumerator is finished at its first MoveNext, so the answer is expected
            // from within Execute, before the host takes a step.
            var job = new AsyncJob(Enumerable.Empty<object>().GetEnumerator(), answers.Add);
            executor.Execute(job);
            Assert.Equal([true], answers);
            Assert.Equal(0, executor.RunningCount);
            executor.Cancel(job);
            Assert.Equal([true], answers);
        }
    }

    [Fact]
    public void Cancelling_a_job_never_executed_does_nothing()
    {
        (HeadlessHost host, AsyncJobExecutorBehaviour executor) = Start();
        using (host)
        {
            var answers = new List<bool>();
            executor.Cancel(new AsyncJob(Seconds(1), answers.Add));
            Assert.Empty(answers);
        }
    }

    [Fact]
    public void The_callback_runs_only_when_the_answers_equal_the_routines()
    {
        var answers = new List<bool>();
        var job = new AsyncJob(new List<IEnumerator> { Seconds(1), Seconds(1) }, answers.Add);
        // The job has two routines, so one answer is not enough; the second completes the count
        // and triggers the callback, and a third is ignored.
        job.NotifyCallback(true);
        Assert.Empty(answers);
        job.NotifyCallback(false);
        Assert.Equal([false], answers);
        job.NotifyCallback(true);
        Assert.Equal([false], answers);
    }

    [Fact]
    public void The_constructor_checks_its_arguments()
    {
        // The cast picks the list constructor for a null argument. ThrowsAny accepts any exception
        // type, so only the message is fixed here.
        Assert.Equal("Object is null", Assert.ThrowsAny<Exception>(() => new AsyncJob((List<IEnumerator>)null!, _ => { })).Message);
        Assert.Equal("Object is null", Assert.ThrowsAny<Exception>(() => new AsyncJob(Seconds(1), null!)).Message);
        ArgumentException empty = Assert.Throws<ArgumentException>(() => new AsyncJob(new List<IEnumerator>(), _ => { }));
        Assert.Equal("AsyncJob : Must be at least one Task", empty.Message);
    }
}
