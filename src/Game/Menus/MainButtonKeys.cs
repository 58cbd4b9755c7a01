using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Menus;

/// <summary>
/// Enter, Space and the gamepad's A press the main button of the open window: the settings
/// window's back, else the pause window's resume, else the win or lose window's button. A window
/// still opening or closing turns the press away, as it does a tap. Main thread.
/// </summary>
public sealed class MainButtonKeys : Component
{
    protected override void OnFrame()
    {
        InputState input = Input;
        if (!input.GetKeyDown(Key.Enter) && !input.GetKeyDown(Key.Space) && !input.GetButtonDown(GamepadButton.South))
        {
            return;
        }
        ButtonUI? best = null;
        int bestRank = int.MaxValue;
        // Only on a press: looking the windows up every frame would cost for nothing.
        foreach (WindowImpl window in Engine.FindAll<WindowImpl>())
        {
            if (window.VisibilityStatus != WindowVisibilityStatus.Opened || !window.IsActiveAndEnabled)
            {
                continue;
            }
            (ButtonUI? button, int rank) = window switch
            {
                SettingsWindow settings => (settings.MainButton, 0),
                PauseWindow pause => (pause.MainButton, 1),
                IMainButtonWindow other => (other.MainButton, 2),
                WinWindow win => (win.NextButton, 3),
                LoseWindow lose => (lose.RetryButton, 3),
                _ => (null, int.MaxValue),
            };
            if (button.IsAlive() && rank < bestRank)
            {
                best = button;
                bestRank = rank;
            }
        }
        best?.Button.Click();
    }
}
