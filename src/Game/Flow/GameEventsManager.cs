namespace Snowdrift.Game.Flow;

/// <summary>
/// The game-wide hub of the reset and end-level notifications. Raising calls the subscribers in
/// subscription order; a subscriber added during a raise is not called by it; one that throws
/// ends that raise. Main thread.
/// </summary>
public sealed class GameEventsManager
{
    public event ResetEvent? OnReset;

    public event EndLevelEvent? OnEndLevel;

    /// <summary>Raises <see cref="OnReset"/>.</summary>
    public void Reset() => OnReset?.Invoke();

    /// <summary>Raises <see cref="OnEndLevel"/>.</summary>
    public void DoEndLevel() => OnEndLevel?.Invoke();
}
