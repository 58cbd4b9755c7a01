namespace Orvane.Kit.BaseKit.Async;

/// <summary>Runs and cancels async jobs. Main thread only.</summary>
public interface AsyncJobExecutor
{
    /// <summary>Starts every routine of the job; a job already executed is ignored.</summary>
    void Execute(AsyncJob asyncJob);

    /// <summary>Stops the job's routines that are still running, each answering false, and forgets the job.</summary>
    void Cancel(AsyncJob asyncJob);
}
