/*
 * Carries debug panel actions from DebugOptions to static events, running the handlers before the
 * raise returns; with no subscriber a raise does nothing, and a subscriber stays referenced until
 * it is removed.
 */
namespace Orvane.PrototypeTemplate;

/// <summary>
/// The debug panel's notifications: whoever supports a cheat subscribes here. Process-wide;
/// main thread only.
/// </summary>
public static class DebugOptionsEvents
{
    public delegate void Reset();

    public delegate void WinLevel();

    public delegate void LoseLevel();

    public delegate void OverrideCurrency(int currencyValue);

    public delegate void OverrideLevel(int levelValue);

    public static event Reset? OnReset;

    public static event WinLevel? OnWinLevel;

    public static event LoseLevel? OnLoseLevel;

    public static event OverrideCurrency? OnCurrencyChanged;

    public static event OverrideLevel? OnLevelChanged;

    /// <summary>
    /// Comes after the data directory is emptied and before the graph is destroyed; a handler that
    /// throws stops the rest of the reset.
    /// </summary>
    internal static void RaiseReset() => OnReset?.Invoke();

    internal static void RaiseWinLevel() => OnWinLevel?.Invoke();

    internal static void RaiseLoseLevel() => OnLoseLevel?.Invoke();

    internal static void RaiseCurrencyChanged(int currencyValue) => OnCurrencyChanged?.Invoke(currencyValue);

    internal static void RaiseLevelChanged(int levelValue) => OnLevelChanged?.Invoke(levelValue);
}
