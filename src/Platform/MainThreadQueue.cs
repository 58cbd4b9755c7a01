using System.Collections.Concurrent;

namespace Snowdrift.Platform;

/// <summary>
/// Hands work finished in the background to the main thread: any thread posts, the frame runs
/// what was posted at its input phase. Thread-safe.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Posts an action to run on the main thread at the next frame's hand-over point.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Actions waiting.</summary>
    public int Count => _queue.Count;

    /// <summary>Runs what was posted before this call; actions posted meanwhile wait for the next frame.</summary>
    internal void Drain(Action<Exception> onError)
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out Action? action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                onError(ex);
            }
        }
    }
}
