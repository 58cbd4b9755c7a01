using Orvane.PrototypeTemplate;

namespace Snowdrift.Game.Menus;

/// <summary>
/// The pause window: resume (its main button), settings and quit. It opens and closes at once,
/// with no animation, since game time (which the window tweens run on) stands still under it.
/// </summary>
public sealed class PauseWindow : WindowImpl, IMainButtonWindow
{
    private ButtonUI? _resumeButton;
    private ButtonUI? _settingsButton;
    private ButtonUI? _quitButton;

    /// <summary>Goes back to the game.</summary>
    public ButtonUI? ResumeButton
    {
        get => _resumeButton;
        set => _resumeButton = value;
    }

    /// <summary>Opens the settings window.</summary>
    public ButtonUI? SettingsButton
    {
        get => _settingsButton;
        set => _settingsButton = value;
    }

    /// <summary>Quits the game through the normal quit path.</summary>
    public ButtonUI? QuitButton
    {
        get => _quitButton;
        set => _quitButton = value;
    }

    /// <inheritdoc />
    public ButtonUI? MainButton => _resumeButton;

    /// <summary>Leaves the window closed and hands each button its action (called once).</summary>
    public void Init(Action resume, Action settings, Action quit)
    {
        Init();
        _resumeButton?.Init(resume);
        _settingsButton?.Init(settings);
        _quitButton?.Init(quit);
    }
}
