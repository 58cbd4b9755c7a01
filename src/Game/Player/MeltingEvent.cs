namespace Snowdrift.Game.Player;

/// <summary>The character's size changed to <paramref name="sizeValue"/>.</summary>
public delegate void MeltingEvent(float sizeValue);
