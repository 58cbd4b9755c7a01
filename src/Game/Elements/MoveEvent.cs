namespace Snowdrift.Game.Elements;

/// <summary>A track element starts or ends a movement.</summary>
public delegate void MoveEvent();
