using Orvane.PrototypeTemplate;

namespace Snowdrift.Game.Menus;

/// <summary>A window whose main button the confirm keys (Enter, Space, the gamepad's A) press.</summary>
public interface IMainButtonWindow
{
    /// <summary>The button pressed by the confirm keys, or null when the window has none now.</summary>
    ButtonUI? MainButton { get; }
}
