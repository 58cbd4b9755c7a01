using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Scenes;

namespace Snowdrift;

/// <summary>
/// Watches the game's flow from outside: when a level's end window has closed and the flow is
/// back in the menu, it reports how the level ended (with the coins after the credit) and, past
/// the wanted number of levels, asks the engine to quit; with a start size, it sets the character's
/// size as each level starts running. It lives across scene loads, so a scene
/// reloaded by the debug reset is followed too. Main thread.
/// </summary>
public sealed class LevelObserver : Component
{
    [NotCopied] private LevelReport? _pending;
    [NotCopied] private GameStep _lastStep = GameStep.Menu;

    /// <summary>Called with each ended level.</summary>
    public Action<LevelReport>? Ended { get; set; }

    /// <summary>Quit after this many levels have ended; null never.</summary>
    public int? QuitAfter { get; set; }

    /// <summary>The character's size as each level starts running; null keeps the game's start size.</summary>
    public float? StartSize { get; set; }

    /// <summary>Levels ended so far.</summary>
    public int Count { get; private set; }

    protected override void OnFrame()
    {
        if (GameManager.Instance is not { } game || GameManager.FlowManager is not { } flow || GameManager.LevelManger is not { LevelCounter: not null } levels)
        {
            _pending = null;
            return;
        }
        GameStep step = flow.CurrentGameStep;
        if (step != _lastStep && step == GameStep.InGame && StartSize is float size)
        {
            GameManager.PlayerController?.MeltingManager?.SetSizeValue(size);
        }
        _lastStep = step;
        if (step == GameStep.EndScreen)
        {
            // Read while the end window is up: closing it credits, raises the level and resets the multiplier.
            _pending ??= new LevelReport(levels.LevelId, IsShowing(GameManager.UIManager?.WinWindow), game.LevelMultiplier, GameManager.LevelCoinsValue, 0);
            return;
        }
        if (_pending is not { } ended)
        {
            return;
        }
        _pending = null;
        LevelReport report = ended.Won ? ended with { TotalCoins = GameManager.Currency?.Value ?? 0 } : ended;
        Count++;
        Ended?.Invoke(report);
        if (QuitAfter is int limit && Count >= limit)
        {
            Engine.RequestQuit();
        }
    }

    private static bool IsShowing(WindowImpl? window) =>
        window.IsAlive() && window!.VisibilityStatus is WindowVisibilityStatus.Opening or WindowVisibilityStatus.Opened;
}
