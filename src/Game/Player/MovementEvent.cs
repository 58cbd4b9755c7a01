namespace Snowdrift.Game.Player;

/// <summary>The character started, keeps or stopped running.</summary>
public delegate void MovementEvent();
