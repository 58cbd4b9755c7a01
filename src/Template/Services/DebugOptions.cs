using Snowdrift.Platform;
using Snowdrift.Platform.Storage;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// The template's entries in the debug options panel: win, lose, set the coins, set the level,
/// and reset the application to a fresh installation. All but the reset only raise
/// <see cref="DebugOptionsEvents"/>. The panel shows <see cref="Buttons"/> and
/// <see cref="IntFields"/>; it needs nothing else of this class. Main thread only.
/// </summary>
public sealed class DebugOptions
{
    private readonly Engine _engine;
    private int _currencyCoins;
    private int _level;

    public DebugOptions(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        Buttons =
        [
            new DebugOptionsButton(nameof(WinGame), WinGame),
            new DebugOptionsButton(nameof(LoseGame), LoseGame),
            new DebugOptionsButton(nameof(Reset), Reset),
        ];
        IntFields =
        [
            new DebugOptionsIntField(nameof(CurrencyCoins), () => CurrencyCoins, v => CurrencyCoins = v),
            new DebugOptionsIntField(nameof(Level), () => Level, v => Level = v),
        ];
    }

    /// <summary>The panel's buttons, in display order.</summary>
    public IReadOnlyList<DebugOptionsButton> Buttons { get; }

    /// <summary>The panel's integer fields, in display order.</summary>
    public IReadOnlyList<DebugOptionsIntField> IntFields { get; }

    /// <summary>Called by the reset to close the panel (the panel's owner sets it).</summary>
    public Action? DestroyPanel { get; set; }

    /// <summary>The coin value shown; writing 0 or more stores it and raises <see cref="DebugOptionsEvents.OnCurrencyChanged"/>, a negative one does nothing.</summary>
    public int CurrencyCoins
    {
        get => _currencyCoins;
        set
        {
            if (value < 0)
            {
                return;
            }
            _currencyCoins = value;
            DebugOptionsEvents.RaiseCurrencyChanged(value);
        }
    }

    /// <summary>The level value shown; writing 0 or more stores it and raises <see cref="DebugOptionsEvents.OnLevelChanged"/>, a negative one does nothing.</summary>
    public int Level
    {
        get => _level;
        set
        {
            if (value < 0)
            {
                return;
            }
            _level = value;
            DebugOptionsEvents.RaiseLevelChanged(value);
        }
    }

    public void WinGame() => DebugOptionsEvents.RaiseWinLevel();

    public void LoseGame() => DebugOptionsEvents.RaiseLoseLevel();

    /// <summary>
    /// Back to a fresh installation: empties the preferences and the data directory (its files
    /// and folders; the marker is written again), raises <see cref="DebugOptionsEvents.OnReset"/>,
    /// closes the panel, destroys the template graph and loads the first scene at the end of the
    /// frame. A data directory without the game's marker is not touched: the reset is refused
    /// with an error line and nothing else happens. A file that cannot be deleted ends the reset
    /// with its error.
    /// </summary>
    public void Reset()
    {
        DataDirectory data = _engine.DataDirectory;
        if (Directory.Exists(data.Path) && !data.IsMarked)
        {
            _engine.Log.Error(
                $"Debug reset refused: the data directory {data.Path} has no {DataDirectory.MarkerFileName} marker, so it may hold files that are not the game's. Nothing was deleted.");
            return;
        }
        _engine.Preferences.DeleteAll();
        string? refusal = data.Empty();
        if (refusal is not null)
        {
            _engine.Log.Error("Debug reset refused: " + refusal);
            return;
        }
        DebugOptionsEvents.RaiseReset();
        DestroyPanel?.Invoke();
        TemplateGraph.DestroyGraph();
        _engine.Scenes.LoadScene(0);
    }
}
