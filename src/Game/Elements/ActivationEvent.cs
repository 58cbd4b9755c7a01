namespace Snowdrift.Game.Elements;

/// <summary>A floor trigger was pressed.</summary>
public delegate void ActivationEvent();
