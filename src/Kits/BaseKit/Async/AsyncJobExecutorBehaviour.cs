using System.Collections;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;

namespace Orvane.Kit.BaseKit.Async;

/// <summary>
/// A scene component that runs every routine of a job on itself, reports each routine's end to
/// the job, and can cancel a job. Deactivating its object stops the routines without answers,
/// as the engine does for every routine. Main thread only.
/// </summary>
public sealed class AsyncJobExecutorBehaviour : Component, AsyncJobExecutor
{
    // A null handle marks a routine whose first step is still running inside StartRoutine.
    private readonly Dictionary<RunningJob, Routine?> _startedRoutines = new();
    private readonly Dictionary<AsyncJob, List<RunningJob>> _asyncJobLinker = new();

    /// <summary>Routines started and not ended (for diagnostics and tests).</summary>
    public int RunningCount => _startedRoutines.Count;

    /// <inheritdoc />
    public void Execute(AsyncJob asyncJob)
    {
        ArgumentNullException.ThrowIfNull(asyncJob);
        if (_asyncJobLinker.ContainsKey(asyncJob))
        {
            return;
        }
        var runningJobs = new List<RunningJob>();
        // Recorded first, so that a job whose routines end inside Execute is still known.
        _asyncJobLinker[asyncJob] = runningJobs;
        foreach (IEnumerator task in asyncJob.GetTasks())
        {
            var running = new RunningJob(task, asyncJob.NotifyCallback);
            runningJobs.Add(running);
            _startedRoutines[running] = null;
            Routine handle = StartRoutine(RunTask(running));
            // A routine that ended within its first step has already removed itself.
            if (_startedRoutines.ContainsKey(running))
            {
                _startedRoutines[running] = handle;
            }
        }
    }

    /// <inheritdoc />
    public void Cancel(AsyncJob asyncJob)
    {
        ArgumentNullException.ThrowIfNull(asyncJob);
        if (!_asyncJobLinker.TryGetValue(asyncJob, out List<RunningJob>? runningJobs))
        {
            return;
        }
        foreach (RunningJob running in runningJobs)
        {
            if (_startedRoutines.Remove(running, out Routine? handle))
            {
                StopRoutine(handle);
                asyncJob.NotifyCallback(false);
            }
        }
        _asyncJobLinker.Remove(asyncJob);
    }

    private IEnumerator RunTask(RunningJob running)
    {
        yield return running.task;
        _startedRoutines.Remove(running);
        running.callback(true);
    }

    /// <summary>One routine of a job and the job's answer callback.</summary>
    public sealed class RunningJob
    {
        /// <summary>The routine.</summary>
        public readonly IEnumerator task;

        /// <summary>The owning job's <see cref="AsyncJob.NotifyCallback"/>.</summary>
        public readonly Action<bool> callback;

        /// <summary>A record of <paramref name="task"/> answering to <paramref name="callback"/>.</summary>
        public RunningJob(IEnumerator task, Action<bool> callback)
        {
            this.task = task;
            this.callback = callback;
        }
    }
}
