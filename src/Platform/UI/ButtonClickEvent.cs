namespace Snowdrift.Platform.UI;

/// <summary>
/// The click listeners of a <see cref="Button"/>, called in the order added. A listener added
/// twice runs twice; removing drops its most recent entry; a listener that throws ends that
/// raise (the button logs it). Adding and removing replace the list as a whole, so a raise in
/// progress keeps the list it started with. Main thread use; add and remove are atomic.
/// </summary>
public sealed class ButtonClickEvent
{
    private Action? _listeners;

    /// <summary>Number of entries.</summary>
    public int Count => _listeners?.GetInvocationList().Length ?? 0;

    /// <summary>Adds a listener at the end.</summary>
    public void Add(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Action? seen = _listeners;
        while (true)
        {
            Action? updated = (Action)Delegate.Combine(seen, listener);
            Action? previous = Interlocked.CompareExchange(ref _listeners, updated, seen);
            if (ReferenceEquals(previous, seen))
            {
                return;
            }
            seen = previous;
        }
    }

    /// <summary>Removes the most recent entry of a listener; an absent one is ignored.</summary>
    public void Remove(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Action? seen = _listeners;
        while (true)
        {
            Action? updated = (Action?)Delegate.Remove(seen, listener);
            Action? previous = Interlocked.CompareExchange(ref _listeners, updated, seen);
            if (ReferenceEquals(previous, seen))
            {
                return;
            }
            seen = previous;
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAll() => Interlocked.Exchange(ref _listeners, null);

    /// <summary>Calls the listeners in order; an exception from one propagates and ends the raise.</summary>
    public void Invoke() => _listeners?.Invoke();
}
