namespace Snowdrift.Game.Flow;

/// <summary>
/// The game-wide hub of the reset and end-level notifications and of the moments a player hears
/// (pickups, stages, guards, coins, barriers, gates, the level's end). Raising calls the subscribers in
/// subscription order; a subscriber added during a raise is not called by it; one that throws
/// ends that raise. Main thread.
/// </summary>
public sealed class GameEventsManager
{
    public event ResetEvent? OnReset;

    public event EndLevelEvent? OnEndLevel;

    /// <summary>The character ate a snow pickup.</summary>
    public event Action? OnPickup;

    /// <summary>The character moved into another stage; true when into a bigger one.</summary>
    public event Action<bool>? OnStageChanged;

    /// <summary>A guard was knocked over (his coins follow through <see cref="OnCoinGained"/>).</summary>
    public event Action? OnEnemyKilled;

    /// <summary>One coin was gained during the run.</summary>
    public event Action? OnCoinGained;

    /// <summary>A barrier gave way.</summary>
    public event Action? OnBarrierBroken;

    /// <summary>A multiplier zone's gate was crossed, with its multiplier (1 for the first).</summary>
    public event Action<int>? OnMultiplierCrossed;

    /// <summary>The level was won (the win window opens).</summary>
    public event Action? OnLevelWon;

    /// <summary>The level was lost (the lose window opens).</summary>
    public event Action? OnLevelLost;

    /// <summary>Raises <see cref="OnReset"/>.</summary>
    public void Reset() => OnReset?.Invoke();

    /// <summary>Raises <see cref="OnEndLevel"/>.</summary>
    public void DoEndLevel() => OnEndLevel?.Invoke();

    /// <summary>Raises <see cref="OnPickup"/>.</summary>
    public void Pickup() => OnPickup?.Invoke();

    /// <summary>Raises <see cref="OnStageChanged"/>.</summary>
    public void StageChanged(bool bigger) => OnStageChanged?.Invoke(bigger);

    /// <summary>Raises <see cref="OnEnemyKilled"/>.</summary>
    public void EnemyKilled() => OnEnemyKilled?.Invoke();

    /// <summary>Raises <see cref="OnCoinGained"/>.</summary>
    public void CoinGained() => OnCoinGained?.Invoke();

    /// <summary>Raises <see cref="OnBarrierBroken"/>.</summary>
    public void BarrierBroken() => OnBarrierBroken?.Invoke();

    /// <summary>Raises <see cref="OnMultiplierCrossed"/>.</summary>
    public void MultiplierCrossed(int multiplier) => OnMultiplierCrossed?.Invoke(multiplier);

    /// <summary>Raises <see cref="OnLevelWon"/>.</summary>
    public void LevelWon() => OnLevelWon?.Invoke();

    /// <summary>Raises <see cref="OnLevelLost"/>.</summary>
    public void LevelLost() => OnLevelLost?.Invoke();
}
