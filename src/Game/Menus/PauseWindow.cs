using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Menus;

/// <summary>
/// The pause window: resume (its main button), settings and quit, one row each. It opens and closes at once,
/// with no animation, since game time (which the window tweens run on) stands still under it.
/// </summary>
public sealed class PauseWindow : WindowImpl, IMenuWindow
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

    [NotCopied] private MenuSelection? _selection;

    /// <inheritdoc />
    public MenuSelection? Selection => _selection;

    /// <summary>Leaves the window closed and hands each button its action (called once).</summary>
    public void Init(Action resume, Action settings, Action quit)
    {
        Init();
        _resumeButton?.Init(resume);
        _settingsButton?.Init(settings);
        _quitButton?.Init(quit);
        _selection = new MenuSelection(
        [
            new MenuSelection.Row(_resumeButton, null, null, _resumeButton?.Transform),
            new MenuSelection.Row(_settingsButton, null, null, _settingsButton?.Transform),
            new MenuSelection.Row(_quitButton, null, null, _quitButton?.Transform),
        ], home: 0);
    }

    /// <inheritdoc />
    public override void Open()
    {
        _selection?.Reset();
        base.Open();
    }
}
