using System.Collections;
using Orvane.Kit.BaseKit.Utils;

namespace Orvane.Kit.BaseKit.Async;

/// <summary>
/// One or more routines under one completion callback, called once when every routine has
/// answered, with the last answer's flag. The owner keeps the job; an executor runs it. Main
/// thread only.
/// </summary>
public sealed class AsyncJob
{
    private readonly List<IEnumerator> _tasks;
    private readonly Action<bool> _callback;
    private int _answerReceived;

    /// <summary>A job of one routine.</summary>
    public AsyncJob(IEnumerator task, Action<bool> callback)
        : this(new List<IEnumerator> { task }, callback)
    {
    }

    /// <summary>A job of <paramref name="tasks"/> (at least one; the list is kept, not copied).</summary>
    /// <exception cref="Exception">"Object is null" for a missing list or callback.</exception>
    /// <exception cref="ArgumentException">"AsyncJob : Must be at least one Task" for an empty list.</exception>
    public AsyncJob(List<IEnumerator> tasks, Action<bool> callback)
    {
        Precondition.CheckNotNull(tasks);
        Precondition.CheckNotNull(callback);
        if (tasks.Count == 0)
        {
            throw new ArgumentException("AsyncJob : Must be at least one Task");
        }
        _tasks = tasks;
        _callback = callback;
        _answerReceived = 0;
    }

    /// <summary>The routines.</summary>
    public List<IEnumerator> GetTasks() => _tasks;

    /// <summary>
    /// Counts one answer; when the count reaches the number of routines, calls the callback with
    /// this answer's flag (later answers call nothing).
    /// </summary>
    public void NotifyCallback(bool success)
    {
        _answerReceived++;
        if (_answerReceived == _tasks.Count)
        {
            _callback(success);
        }
    }
}
