using System.Collections;
using Snowdrift.Platform;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate.Gallery;

/// <summary>
/// Drives the interface gallery scene: sets every window up with a demo level counter (level 1
/// at 46 %) and a demo purse of 1250 coins, then either cycles the windows through their states
/// (menu with the joystick tutorial, swerve tutorial, win, the coin flight, lose, transition) or
/// keeps the one window named in <see cref="WindowName"/> open. Main thread only.
/// </summary>
public sealed class UiGalleryDriver : Component
{
    /// <summary>The scene's name, as its file gives it.</summary>
    public const string SceneName = "ui-gallery";

    /// <summary>The names <see cref="WindowName"/> accepts (besides "" for the whole cycle).</summary>
    public static readonly IReadOnlyList<string> WindowNames = new[] { "level", "currency", "win", "lose", "tuto", "tuto-swerve", "transition", "joystick" };

    [Required] private LevelWindow? _levelWindow;
    [Required] private CurrencyWindow? _currencyWindow;
    [Required] private WinWindow? _winWindow;
    [Required] private LoseWindow? _loseWindow;
    [Required] private TransitionScreenWindow? _transitionWindow;
    [Required] private TutoWindow? _tutoWindow;
    [Required] private TutoWindow? _tutoSwerveWindow;
    private float _stepSeconds = 2.5f;
    private string _windowName = string.Empty;

    [NotCopied] private LevelImpl? _level;
    [NotCopied] private CurrencyImpl? _currency;

    /// <summary>The gallery's LevelWindow.</summary>
    public LevelWindow? LevelWindow
    {
        get => _levelWindow;
        set => _levelWindow = value;
    }

    /// <summary>The gallery's CurrencyWindow.</summary>
    public CurrencyWindow? CurrencyWindow
    {
        get => _currencyWindow;
        set => _currencyWindow = value;
    }

    /// <summary>The gallery's WinWindow.</summary>
    public WinWindow? WinWindow
    {
        get => _winWindow;
        set => _winWindow = value;
    }

    /// <summary>The gallery's LoseWindow.</summary>
    public LoseWindow? LoseWindow
    {
        get => _loseWindow;
        set => _loseWindow = value;
    }

    /// <summary>The gallery's TransitionWindow.</summary>
    public TransitionScreenWindow? TransitionWindow
    {
        get => _transitionWindow;
        set => _transitionWindow = value;
    }

    /// <summary>The gallery's TutoWindow.</summary>
    public TutoWindow? TutoWindow
    {
        get => _tutoWindow;
        set => _tutoWindow = value;
    }

    /// <summary>The gallery's TutoSwerveWindow.</summary>
    public TutoWindow? TutoSwerveWindow
    {
        get => _tutoSwerveWindow;
        set => _tutoSwerveWindow = value;
    }

    /// <summary>"" to cycle every window, or one of <see cref="WindowNames"/> (case ignored; a window's type name works too).</summary>
    public string WindowName
    {
        get => _windowName;
        set => _windowName = value ?? string.Empty;
    }

    /// <summary>Seconds each state of the cycle is shown.</summary>
    public float StepSeconds
    {
        get => _stepSeconds;
        set => _stepSeconds = value;
    }

    /// <summary>What the gallery shows now ("menu", "win", ...), for the log and tests.</summary>
    public string State { get; private set; } = string.Empty;

    /// <summary>The demo level counter.</summary>
    public ILevel? Level => _level;

    /// <summary>The demo purse.</summary>
    public ICurrency? Currency => _currency;

    /// <summary>
    /// Loads the gallery scene now (it must be registered) and sets what it shows: "" cycles every
    /// window, a name opens that one. An unknown name is logged as an error with the known names,
    /// and the gallery cycles instead.
    /// </summary>
    public static UiGalleryDriver Open(Engine engine, string? windowName)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.LoadSceneNow(SceneName);
        UiGalleryDriver driver = engine.FindFirst<UiGalleryDriver>()
            ?? throw new InvalidOperationException($"The scene '{SceneName}' has no {nameof(UiGalleryDriver)}.");
        driver.WindowName = windowName ?? string.Empty;
        return driver;
    }

    /// <summary>The canonical gallery name for <paramref name="name"/>, or null when it names no window.</summary>
    public static string? Canonical(string name)
    {
        string n = name.Trim().ToLowerInvariant();
        return n switch
        {
            "" => string.Empty,
            "levelwindow" or "level" => "level",
            "currencywindow" or "currency" => "currency",
            "winwindow" or "win" => "win",
            "losewindow" or "lose" => "lose",
            "tutowindow" or "tuto" or "tutorial" => "tuto",
            "tutoswervewindow" or "tuto-swerve" or "swerve" => "tuto-swerve",
            "transitionscreenwindow" or "transition" => "transition",
            "virtualjoystick" or "joystick" => "joystick",
            _ => null,
        };
    }

    /// <inheritdoc />
    protected override void OnFirstFrame()
    {
        _level = new LevelImpl("gallery");
        _level.Init(null);
        _level.SetProgression(0.456f);
        _currency = new CurrencyImpl("gallery");
        _currency.Init(null);
        _currency.SetCurrency(1250);

        _winWindow?.Init();
        _loseWindow?.Init();
        _levelWindow?.Init(_level);
        _currencyWindow?.Init(_currency);
        _tutoWindow?.Init();
        _tutoSwerveWindow?.Init();
        _transitionWindow?.Init();
        _winWindow?.Setup(300);
        _winWindow?.SetMultiplier(3);

        string? name = Canonical(_windowName);
        if (name is null)
        {
            Log.Error($"The interface gallery has no window '{_windowName}'; known: {string.Join(", ", WindowNames)}. Cycling through all of them instead.");
            name = string.Empty;
        }
        if (name.Length == 0)
        {
            StartRoutine(Cycle());
        }
        else
        {
            Show(name);
        }
    }

    private void Show(string name)
    {
        State = name;
        Log.Info($"Interface gallery: {name}.");
        switch (name)
        {
            case "level":
                _levelWindow?.Open();
                break;
            case "currency":
                _currencyWindow?.Open();
                break;
            case "win":
                _currencyWindow?.Open();
                _winWindow?.Open();
                break;
            case "lose":
                _currencyWindow?.Open();
                _loseWindow?.Open();
                break;
            case "tuto":
                _tutoWindow?.Open();
                break;
            case "tuto-swerve":
                _tutoSwerveWindow?.Open();
                break;
            case "transition":
                _transitionWindow?.Open();
                break;
            case "joystick":
                break;
        }
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            Enter("menu");
            _currencyWindow?.Open();
            _levelWindow?.Open();
            _tutoWindow?.Open();
            yield return new WaitForSeconds(_stepSeconds);

            Enter("swerve");
            _tutoWindow?.Close();
            _tutoSwerveWindow?.Open();
            yield return new WaitForSeconds(_stepSeconds);

            Enter("win");
            _tutoSwerveWindow?.Close();
            _levelWindow?.Close();
            _winWindow?.Setup(300);
            _winWindow?.SetMultiplier(3);
            _winWindow?.Open();
            yield return new WaitForSeconds(_stepSeconds);

            Enter("coins");
            _winWindow?.Close();
            yield return new WaitForSeconds(WindowTimings.CloseSeconds);
            _currencyWindow?.PlayCoinAnim();
            _currency?.GainCurrency(300);
            yield return new WaitForSeconds(_stepSeconds * 0.6f);

            Enter("lose");
            _loseWindow?.Open();
            yield return new WaitForSeconds(_stepSeconds);

            Enter("transition");
            _loseWindow?.Close();
            _transitionWindow?.Open();
            yield return new WaitForSeconds(MathF.Max(_stepSeconds, 2.3f));
            _currency?.SetCurrency(1250);
        }
    }

    private void Enter(string state)
    {
        State = state;
        Log.Info($"Interface gallery: {state}.");
    }
}
