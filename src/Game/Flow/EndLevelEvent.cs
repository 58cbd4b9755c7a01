namespace Snowdrift.Game.Flow;

/// <summary>The end-level run has begun.</summary>
public delegate void EndLevelEvent();
