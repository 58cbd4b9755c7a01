using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Menus;

/// <summary>
/// The windows for the keyboard and the gamepad. Enter, Space and the gamepad's A press the
/// selected button of the open window (the settings window's, else the pause window's; each opens
/// on its main one, back and resume), else the win or lose window's button. Up and down (arrows,
/// W and S, the pad, the left stick) choose the row of the settings or pause window, left and right
/// step its value; the upgrades window's rows are its buttons, and Esc or B close it. A window
/// still opening or closing turns a press away, as it does a tap. Main thread.
/// </summary>
public sealed class MenuKeys : Component
{
    // A stick counts as pushed past this tilt, and as back once under the lower one.
    private const float StickPushed = 0.6f;
    private const float StickBack = 0.3f;

    [NotCopied] private int _stickX;
    [NotCopied] private int _stickY;

    protected override void OnFrame()
    {
        InputState input = Input;
        bool confirm = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.South);
        // Esc and B out of the upgrades window; out of the pause and the settings, the pause manager's.
        bool back = input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East);
        (int stickX, int stickY) = StickSteps(input);
        int vertical = Edge(input, Key.Down, Key.S, GamepadButton.DPadDown) - Edge(input, Key.Up, Key.W, GamepadButton.DPadUp) - stickY;
        int horizontal = Edge(input, Key.Right, Key.D, GamepadButton.DPadRight) - Edge(input, Key.Left, Key.A, GamepadButton.DPadLeft) + stickX;
        if (!confirm && !back && vertical == 0 && horizontal == 0)
        {
            return;
        }
        // Only on a press: looking the windows up every frame would cost for nothing.
        (WindowImpl? window, ButtonUI? button, MenuSelection? selection) = TopWindow();
        if (back)
        {
            if (window is UpgradesWindow upgrades)
            {
                upgrades.Close();
            }
            return;
        }
        if (selection is not null)
        {
            if (vertical != 0)
            {
                selection.Move(Math.Sign(vertical));
            }
            if (horizontal != 0)
            {
                selection.Step(Math.Sign(horizontal));
            }
        }
        if (confirm && button.IsAlive())
        {
            button!.Button.Click();
        }
    }

    private (WindowImpl? Window, ButtonUI? Button, MenuSelection? Selection) TopWindow()
    {
        WindowImpl? bestWindow = null;
        ButtonUI? best = null;
        MenuSelection? bestSelection = null;
        int bestRank = int.MaxValue;
        foreach (WindowImpl window in Engine.FindAll<WindowImpl>())
        {
            if (window.VisibilityStatus != WindowVisibilityStatus.Opened || !window.IsActiveAndEnabled)
            {
                continue;
            }
            MenuSelection? selection = (window as IMenuWindow)?.Selection;
            (ButtonUI? button, int rank) = window switch
            {
                SettingsWindow => (selection?.Press, 0),
                PauseWindow => (selection?.Press, 1),
                IMenuWindow => (selection?.Press, 2),
                WinWindow win => (win.NextButton, 3),
                LoseWindow lose => (lose.RetryButton, 3),
                _ => (null, int.MaxValue),
            };
            if (rank < bestRank && (button.IsAlive() || selection is not null))
            {
                bestWindow = window;
                best = button;
                bestSelection = selection;
                bestRank = rank;
            }
        }
        return (bestWindow, best, bestSelection);
    }

    private static int Edge(InputState input, Key arrow, Key letter, GamepadButton pad) =>
        input.GetKeyDown(arrow) || input.GetKeyDown(letter) || input.GetButtonDown(pad) ? 1 : 0;

    // One step each time the stick is pushed out along an axis (y up, as the stick reads).
    private (int X, int Y) StickSteps(InputState input)
    {
        int Axis(float value, ref int held)
        {
            int now = value >= StickPushed ? 1 : value <= -StickPushed ? -1 : (MathF.Abs(value) < StickBack ? 0 : held);
            int step = now != 0 && now != held ? now : 0;
            held = now;
            return step;
        }
        return (Axis(input.LeftStick.X, ref _stickX), Axis(input.LeftStick.Y, ref _stickY));
    }
}
