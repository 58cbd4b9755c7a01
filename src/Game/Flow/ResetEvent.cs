namespace Snowdrift.Game.Flow;

/// <summary>A level is being reset: back to the start state.</summary>
public delegate void ResetEvent();
