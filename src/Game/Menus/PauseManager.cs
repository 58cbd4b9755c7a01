using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Game.Menus;

/// <summary>
/// Pauses the game on Esc, the gamepad's Start, or the window losing the focus: game time stands
/// still (and with it physics, tweens, timed waits and whatever plays on game time), what is held
/// is let go, and the pause window opens over everything. Esc or Start again (or the gamepad's
/// B), or its resume button, goes on; from the settings window they go back to the pause window
/// first. A focus regained does not resume by itself: the player comes back to a paused game.
/// Main thread.
/// </summary>
public sealed class PauseManager : Component
{
    private PauseWindow? _pauseWindow;
    private SettingsWindow? _settingsWindow;
    private SceneObject? _hiddenWhilePaused;

    [NotCopied] private readonly List<Component> _hidden = new();
    [NotCopied] private bool _paused;
    [NotCopied] private bool _wasFocused;

    public PauseWindow? PauseWindow
    {
        get => _pauseWindow;
        set => _pauseWindow = value;
    }

    public SettingsWindow? SettingsWindow
    {
        get => _settingsWindow;
        set => _settingsWindow = value;
    }

    /// <summary>
    /// An object drawn by a camera of its own over the interface (the tutorial hand): its cameras
    /// and canvases are switched off while paused and back on at the resume.
    /// </summary>
    public SceneObject? HiddenWhilePaused
    {
        get => _hiddenWhilePaused;
        set => _hiddenWhilePaused = value;
    }

    /// <summary>True between a pause and the resume that ends it.</summary>
    public bool IsPaused => _paused;

    /// <summary>Stops game time, lets go of what is held and opens the pause window; nothing when already paused.</summary>
    public void Pause()
    {
        if (_paused)
        {
            return;
        }
        _paused = true;
        Time.IsPaused = true;
        // Releases while the window is up would reach the game only after the resume.
        Input.ReleaseAll();
        Hide();
        _pauseWindow?.Open();
    }

    /// <summary>Closes the pause and settings windows and lets game time go on; nothing when not paused.</summary>
    public void Resume()
    {
        if (!_paused)
        {
            return;
        }
        _paused = false;
        Time.IsPaused = false;
        _settingsWindow?.Close();
        _pauseWindow?.Close();
        ShowHidden();
    }

    /// <summary>From the pause window to the settings window.</summary>
    public void OpenSettings()
    {
        if (!_paused || _settingsWindow is null)
        {
            return;
        }
        _pauseWindow?.Close();
        _settingsWindow.Open();
    }

    /// <summary>From the settings window back to the pause window.</summary>
    public void CloseSettings()
    {
        _settingsWindow?.Close();
        if (_paused)
        {
            _pauseWindow?.Open();
        }
    }

    protected override void OnCreated()
    {
        _pauseWindow?.Init(Resume, OpenSettings, () => Engine.RequestQuit());
        _settingsWindow?.Init(CloseSettings);
        // Only a focus that was had can be lost: a window that opens behind another one is not
        // paused at once, only the first time it loses the focus it got.
        _wasFocused = false;
    }

    protected override void OnFrame()
    {
        InputState input = Input;
        bool focused = input.IsFocused;
        if (_wasFocused && !focused)
        {
            Pause();
        }
        _wasFocused = focused;

        // The gamepad's B goes back as Esc does, but only out of the pause: it never pauses.
        bool back = _paused && input.GetButtonDown(GamepadButton.East);
        // Over the upgrades window Esc means back, which the menu keys do: it does not pause.
        bool inUpgrades = !_paused && GameManager.UIManager?.UpgradesWindow is { VisibilityStatus: not WindowVisibilityStatus.Closed };
        if (!inUpgrades && (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.Start) || back))
        {
            if (!_paused)
            {
                Pause();
            }
            else if (_settingsWindow is { VisibilityStatus: not WindowVisibilityStatus.Closed })
            {
                CloseSettings();
            }
            else
            {
                Resume();
            }
        }
    }

    private void Hide()
    {
        if (!_hiddenWhilePaused.IsAlive())
        {
            return;
        }
        foreach (Camera camera in _hiddenWhilePaused!.GetComponentsInChildren<Camera>())
        {
            if (camera.Enabled)
            {
                camera.Enabled = false;
                _hidden.Add(camera);
            }
        }
        foreach (Canvas canvas in _hiddenWhilePaused.GetComponentsInChildren<Canvas>())
        {
            if (canvas.Enabled)
            {
                canvas.Enabled = false;
                _hidden.Add(canvas);
            }
        }
    }

    private void ShowHidden()
    {
        foreach (Component component in _hidden)
        {
            if (component.IsAlive())
            {
                component.Enabled = true;
            }
        }
        _hidden.Clear();
    }

    protected override void OnRemoved()
    {
        // A scene reload (the debug reset) while paused must not leave the next scene frozen.
        if (_paused)
        {
            _paused = false;
            Time.IsPaused = false;
        }
    }
}
