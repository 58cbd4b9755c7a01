using System.Globalization;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

/// <summary>
/// The game's state machine: holds the current step, which almost every game object reads each
/// frame, and carries out each transition of a level's life. No operation checks the step
/// itself: its callers only call it in the steps it is meant for. Main thread.
/// </summary>
public sealed class FlowManager : Component
{
    [NotCopied] private GameStep _currentGameStep = GameStep.Menu;
    [NotCopied] private IPublisherAnalyticsSdk? _publisherAnalytics;
    [NotCopied] private string? _levelText;
    [NotCopied] private int _levelTextId;

    public GameStep CurrentGameStep => _currentGameStep;

    /// <summary>
    /// Where the level reports go: set before <see cref="Init"/>, or the engine's registered SDK,
    /// or the desktop stand-in.
    /// </summary>
    public IPublisherAnalyticsSdk PublisherAnalytics
    {
        get => _publisherAnalytics ??= PublisherAnalyticsSdkStandIn.Of(Engine);
        set => _publisherAnalytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Builds the game once (save file, level, pool, windows, player, cameras), handing each manager
    /// the collaborators it works with, then resets to the menu.
    /// </summary>
    public void Init()
    {
        GameManager game = Game;
        game.Init();
        PlayerController player = Player;
        Levels.Init(GameManager.DataManager!);
        this.Require(GameManager.CoinPoolManager, "coin pool manager").Init();
        Ui.Init(GameManager.Currency!);
        player.Init(GameManager.GameEvents!);
        this.Require(GameManager.CameraManager, "camera manager").Init(player);
        Reset();
    }

    /// <summary>
    /// Places the level of the current number and resets everything to the menu. The step changes
    /// last, so the reset's listeners still see the step of the level that just ended.
    /// </summary>
    public void Reset()
    {
        Game.ResetEndLevel();
        Levels.Reset();
        GameManager.WalkableSurfaceBuilder?.Rebuild();
        // Before the reset's listeners: the melting manager's reset takes the start size bonus.
        GameManager.Upgrades?.Apply(GameManager.PlayerController?.MeltingManager, Levels.LevelTransform);
        GameManager.GameEvents?.Reset();
        Ui.DoReset();
        GameManager.CameraManager?.DoReset();
        GameManager.CoinPoolManager?.Reserve(GameManager.PlayerController?.Transform);
        _ = LevelText;
        _currentGameStep = GameStep.Menu;
    }

    /// <summary>The first touch: reports the start of the level and closes the tutorial.</summary>
    public void StartLevel()
    {
        PublisherAnalytics.GameStarted(LevelText);
        Ui.StartLevel();
        _currentGameStep = GameStep.InGame;
    }

    /// <summary>The finish line: the joystick goes, the end-level camera, the player's end-level run, the hub's notification.</summary>
    public void DoEndLevel()
    {
        _currentGameStep = GameStep.EndLevel;
        Ui.DoEndLevel();
        GameManager.CameraManager?.DoEndLevel();
        Transform finish = Levels.FinishLine
            ?? throw new InvalidOperationException("The level has no finish line: the reset found no active object tagged \"Finish\".");
        Player.DoEndLevel(finish.Position);
        GameManager.GameEvents?.DoEndLevel();
    }

    /// <summary>The end-level run ended: reports the win and opens the win window with the reward.</summary>
    public void WinLevel()
    {
        PublisherAnalytics.GameFinished(true, 0, LevelText, null);
        _currentGameStep = GameStep.EndScreen;
        Ui.WinLevel(GameManager.LevelCoinsValue);
        GameManager.GameEvents?.LevelWon();
    }

    /// <summary>The character melted: reports the loss and opens the lose window.</summary>
    public void LoseLevel()
    {
        PublisherAnalytics.GameFinished(false, 0, LevelText, null);
        _currentGameStep = GameStep.EndScreen;
        Ui.LoseLevel();
        GameManager.GameEvents?.LevelLost();
    }

    /// <summary>The win window closed: credit the reward, raise the level, save, then build the next level.</summary>
    public void OnWinWindowClosed()
    {
        GameManager.Currency?.GainCurrency(GameManager.LevelCoinsValue);
        Levels.LevelUp();
        GameManager.DataManager?.SaveData();
        Reset();
    }

    /// <summary>The lose window closed: save, then build the same level again.</summary>
    public void OnLoseWindowClosed()
    {
        GameManager.DataManager?.SaveData();
        Reset();
    }

    // Made once per level number, not at each report: a level's start and end report it during play.
    private string LevelText
    {
        get
        {
            int id = Levels.LevelId;
            if (_levelText is null || _levelTextId != id)
            {
                _levelText = id.ToString(CultureInfo.InvariantCulture);
                _levelTextId = id;
            }
            return _levelText;
        }
    }

    private static GameManager Game => GameManager.Instance
        ?? throw new InvalidOperationException("The flow runs under a game manager, and none is registered.");

    private LevelManager Levels => this.Require(GameManager.LevelManger, "level manager");

    private UIManager Ui => this.Require(GameManager.UIManager, "UI manager");

    private PlayerController Player => this.Require(GameManager.PlayerController, "player controller");

}
