using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Scenes;

namespace Snowdrift;

/// <summary>
/// Watches the game's flow from outside: as soon as a level has ended (its win or lose window is
/// opening) it reports how it ended, with the level's number as the player sees it and, for a win,
/// the coins once the reward is credited; once the end window has closed and the flow is back in
/// the menu, the level counts as over and, past the wanted number of levels, the engine is asked to
/// quit (so the last level's credit and save have happened); with a start size, it sets the
/// character's size as each level starts running; with a level to repeat, it places that level again once
/// each level is over. It lives across scene loads, so a
/// scene reloaded by the debug reset is followed too. Main thread.
/// </summary>
public sealed class LevelObserver : Component
{
    [NotCopied] private bool _reported;
    [NotCopied] private GameStep _lastStep = GameStep.Menu;

    /// <summary>Called with each ended level, in the frame its end window begins to open.</summary>
    public Action<LevelReport>? Ended { get; set; }

    /// <summary>Quit after this many levels are over; null never.</summary>
    public int? QuitAfter { get; set; }

    /// <summary>The character's size as each level starts running; null keeps the game's start size.</summary>
    public float? StartSize { get; set; }

    /// <summary>
    /// The level counter's value to go back to once each level is over (won levels raise it), so
    /// that one process plays the same level again and again; null lets the game go on.
    /// </summary>
    public int? RepeatLevel { get; set; }

    /// <summary>Levels over so far (ended and their end window closed).</summary>
    public int Count { get; private set; }

    protected override void OnFrame()
    {
        if (GameManager.Instance is not { } game || GameManager.FlowManager is not { } flow || GameManager.LevelManger is not { LevelCounter: not null } levels)
        {
            _reported = false;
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
            if (!_reported)
            {
                // Read while the end window is up: closing it credits, raises the level and resets the multiplier.
                _reported = true;
                bool won = IsShowing(GameManager.UIManager?.WinWindow);
                int reward = GameManager.LevelCoinsValue;
                int coins = GameManager.Currency?.Value ?? 0;
                Ended?.Invoke(new LevelReport(levels.LevelId + 1, won, game.LevelMultiplier, reward, won ? coins + reward : coins));
            }
            return;
        }
        if (!_reported)
        {
            return;
        }
        _reported = false;
        Count++;
        if (QuitAfter is int limit && Count >= limit)
        {
            Engine.RequestQuit();
            return;
        }
        if (RepeatLevel is int repeat && levels.LevelId != repeat)
        {
            // The game has placed the next level already; the same one goes in its stead, as at the start.
            levels.LevelCounter.SetLevel(repeat);
            flow.Reset();
        }
    }

    private static bool IsShowing(WindowImpl? window) =>
        window.IsAlive() && window!.VisibilityStatus is WindowVisibilityStatus.Opening or WindowVisibilityStatus.Opened;
}
