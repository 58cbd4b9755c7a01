namespace Snowdrift.Game.Menus;

/// <summary>
/// A window the keyboard and the gamepad can use: its rows are chosen with up and down, and the
/// confirm keys (Enter, Space, the gamepad's A) press the selected row's button, the window's main
/// button until another row is chosen.
/// </summary>
public interface IMenuWindow
{
    /// <summary>The rows and which one is selected; made when the window is initialised.</summary>
    MenuSelection? Selection { get; }
}
