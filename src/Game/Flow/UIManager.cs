using Core.Controller;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Game.Flow;

/// <summary>
/// The game's side of its five windows: sets them up once, shows and hides them as the flow moves,
/// puts the reward into the win window and turns the full closing of the win or lose window into
/// the flow's next step. Main thread.
/// </summary>
public sealed class UIManager : Component
{
    [Required] private WinWindow? _winWindow;
    [Required] private LoseWindow? _loseWindow;
    [Required] private LevelWindow? _levelWindow;
    [Required] private CurrencyWindow? _currencyWindow;
    [Required] private TutoWindow? _tutoWindow;
    [Required] private UpgradesWindow? _upgradesWindow;
    [NotCopied] private NoticeToast? _noticeToast;

    public WinWindow? WinWindow
    {
        get => _winWindow;
        set => _winWindow = value;
    }

    public LoseWindow? LoseWindow
    {
        get => _loseWindow;
        set => _loseWindow = value;
    }

    public LevelWindow? LevelWindow
    {
        get => _levelWindow;
        set => _levelWindow = value;
    }

    public CurrencyWindow? CurrencyWindow
    {
        get => _currencyWindow;
        set => _currencyWindow = value;
    }

    public TutoWindow? TutoWindow
    {
        get => _tutoWindow;
        set => _tutoWindow = value;
    }

    /// <summary>The upgrades window the menu opens; optional (a scene without it has no shop).</summary>
    public UpgradesWindow? UpgradesWindow
    {
        get => _upgradesWindow;
        set => _upgradesWindow = value;
    }

    /// <summary>Initialises the level window with the level counter (it stays closed).</summary>
    public void InitLevelUI(ILevel level)
    {
        LevelWindow window = this.Require(_levelWindow, "level window");
        window.Init(level);
        window.Close();
    }

    /// <summary>Sets up the win, lose, currency (showing <paramref name="coins"/>) and tutorial windows and follows the end windows' closing.</summary>
    public void Init(ICurrency coins)
    {
        WinWindow win = this.Require(_winWindow, "win window");
        win.Init();
        win.Close();
        LoseWindow lose = this.Require(_loseWindow, "lose window");
        lose.Init();
        lose.Close();
        CurrencyWindow currency = this.Require(_currencyWindow, "currency window");
        currency.Init(coins);
        currency.Close();
        currency.Open();
        TutoWindow tuto = this.Require(_tutoWindow, "tutorial window");
        tuto.Init();
        tuto.Open();
        tuto.Close();
        if (_upgradesWindow.IsAlive() && GameManager.Upgrades is { } upgrades)
        {
            _upgradesWindow!.Bind(upgrades);
            _upgradesWindow.OnVisibilityStatusChanged += OnUpgradesWindowChanged;
        }
        win.OnVisibilityStatusChanged += OnWinWindowClosed;
        lose.OnVisibilityStatusChanged += OnLoseWindowClosed;
        // Player notices (a save that failed) show over the windows, on the windows' own canvas.
        if (Canvas.FindRoot(win.Transform) is { } canvas && _noticeToast is null)
        {
            _noticeToast = NoticeToast.AddTo(canvas);
        }
    }

    /// <summary>The strip that shows the engine's player notices (made by <see cref="Init"/>).</summary>
    public NoticeToast? NoticeToast => _noticeToast;

    /// <summary>
    /// Gives the currency window the haptic manager of its arriving coins: the game manager makes
    /// it only after the flow has set the windows up.
    /// </summary>
    public void SetHapticManager(IHapticManager? hapticManager)
    {
        if (_currencyWindow.IsAlive())
        {
            _currencyWindow.HapticManager = hapticManager;
        }
    }

    /// <summary>The menu: the level and the tutorial windows and the upgrades button open, the joystick is live again.</summary>
    public void DoReset()
    {
        SetJoystickLive(true);
        _upgradesWindow?.ShowMenuButton(true);
        _levelWindow?.Open();
        _tutoWindow?.Open();
    }

    /// <summary>The level started: the tutorial, the upgrades and their menu button go.</summary>
    public void StartLevel()
    {
        _tutoWindow?.Close();
        _upgradesWindow?.ShowMenuButton(false);
        _upgradesWindow?.Close();
    }

    /// <summary>Past the finish line the run swerves by the finger's sideways drag: the joystick goes.</summary>
    public void DoEndLevel() => SetJoystickLive(false);

    /// <summary>Won: the joystick goes, the level window closes, the win window opens with the reward.</summary>
    public void WinLevel(int coinValue)
    {
        SetJoystickLive(false);
        _levelWindow?.Close();
        WinWindow win = this.Require(_winWindow, "win window");
        win.Setup(coinValue);
        win.SetMultiplier(GameManager.Instance?.LevelMultiplier ?? 1);
        win.Open();
    }

    /// <summary>Lost: the joystick goes, the level window closes, the lose window opens.</summary>
    public void LoseLevel()
    {
        SetJoystickLive(false);
        _levelWindow?.Close();
        this.Require(_loseWindow, "lose window").Open();
    }

    /// <summary>Once the win window has fully closed: the coins fly, then the flow credits and builds the next level.</summary>
    public void OnWinWindowClosed(IWindow window)
    {
        if (window.VisibilityStatus != WindowVisibilityStatus.Closed)
        {
            return;
        }
        _currencyWindow?.PlayCoinAnim();
        GameManager.FlowManager?.OnWinWindowClosed();
    }

    /// <summary>Once the lose window has fully closed: the flow builds the same level again.</summary>
    public void OnLoseWindowClosed(IWindow window)
    {
        if (window.VisibilityStatus != WindowVisibilityStatus.Closed)
        {
            return;
        }
        GameManager.FlowManager?.OnLoseWindowClosed();
    }

    // The upgrades window covers the menu: keys and the stick held under it must neither start the
    // level nor steer, as the finger cannot through its dim. Once it has closed the joystick is back,
    // unless the level has ended meanwhile.
    private static void OnUpgradesWindowChanged(IWindow window)
    {
        bool closed = window.VisibilityStatus == WindowVisibilityStatus.Closed;
        if (!closed || GameManager.FlowManager is not { CurrentGameStep: GameStep.EndLevel or GameStep.EndScreen })
        {
            SetJoystickLive(closed);
        }
    }

    // Under an end window the joystick neither steers, starts anything nor draws: a press there is
    // the window's, wherever it lands.
    private static void SetJoystickLive(bool live)
    {
        VirtualJoystick? joystick = VirtualJoystick.Instance;
        if (joystick.IsAlive())
        {
            if (!live)
            {
                joystick.Reset();
            }
            joystick.SceneObject.SetActive(live);
        }
    }

}
