using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

/// <summary>
/// Teaches the end-level run: in the end runs of the first <see cref="TaughtLevels"/> levels, until
/// the player has swerved once, the swerve tutorial hand shows over the runway from the finish line
/// until the first swerve (or the end of the run). The first swerve is kept in the save file under
/// <see cref="SwerveTaughtKey"/>, beside the game's own keys, and written with them when the end
/// window closes. It only watches the flow's step, so the game's windows open and close at their
/// own moments as before. Main thread.
/// </summary>
public sealed class SwerveTeaching : Component
{
    /// <summary>The save file's key that is true once the player has swerved in an end run.</summary>
    public const string SwerveTaughtKey = "Tuto_swerve_done";

    /// <summary>The end runs of level numbers below this one may show the hand.</summary>
    public const int TaughtLevels = 3;

    /// <summary>How far the finger must have swerved (shares of the screen's width, both ways added) to count.</summary>
    public const float SwerveToLearn = 0.05f;

#pragma warning disable CS0649, IDE0044 // Set by the content loader through reflection.
    [Required] private TutoWindow? _tutoSwerveWindow;
#pragma warning restore CS0649, IDE0044

    [NotCopied] private bool _windowReady;
    [NotCopied] private bool _seenThisRun;
    [NotCopied] private bool _showing;
    [NotCopied] private ISwerveController? _swerve;
    [NotCopied] private bool _firstInput;
    [NotCopied] private float _swerved;

    /// <summary>True while the hand is shown.</summary>
    public bool IsShowing => _showing;

    /// <summary>True when the save file says the player has swerved in an end run.</summary>
    public static bool IsTaught(IDataManager? data) =>
        data is not null && data.HasData(SwerveTaughtKey) && data.GetData(SwerveTaughtKey) is true;

    protected override void OnFrame()
    {
        FlowManager? flow = GameManager.FlowManager;
        if (flow is null)
        {
            return;
        }
        if (flow.CurrentGameStep != GameStep.EndLevel)
        {
            _seenThisRun = false;
            Hide();
            return;
        }
        if (_seenThisRun)
        {
            return;
        }
        _seenThisRun = true;
        LevelManager? levels = GameManager.LevelManger;
        if (levels is not null && levels.LevelId < TaughtLevels && !IsTaught(GameManager.DataManager))
        {
            Show();
        }
    }

    protected override void OnDeactivated() => Hide();

    private void Show()
    {
        TutoWindow window = _tutoSwerveWindow
            ?? throw new InvalidOperationException($"The swerve teaching on '{Name}' has no swerve tutorial window set.");
        if (!_windowReady)
        {
            window.Init();
            _windowReady = true;
        }
        window.Open();
        _showing = true;
        _firstInput = true;
        _swerved = 0f;
        _swerve = GameManager.PlayerController?.SwerveController;
        if (_swerve is not null)
        {
            _swerve.OnSwerveInputReceived += OnSwerve;
        }
    }

    private void Hide()
    {
        if (!_showing)
        {
            return;
        }
        _showing = false;
        if (_swerve is not null)
        {
            _swerve.OnSwerveInputReceived -= OnSwerve;
            _swerve = null;
        }
        if (_tutoSwerveWindow.IsAlive())
        {
            _tutoSwerveWindow!.Close();
        }
    }

    private void OnSwerve(float input)
    {
        // A finger held through the finish line brings the whole way it moved since it went down
        // in its first swerve input: that is no swerve of the end run.
        if (_firstInput)
        {
            _firstInput = false;
            return;
        }
        _swerved += MathF.Abs(input);
        if (_swerved < SwerveToLearn)
        {
            return;
        }
        GameManager.DataManager?.SetData(SwerveTaughtKey, true);
        Hide();
    }
}
