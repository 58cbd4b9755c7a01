namespace Snowdrift.Game.Player;

/// <summary>The character entered or left snow.</summary>
public delegate void SnowEvent();
