namespace Snowdrift.Platform.Rendering;

/// <summary>What stopping a particle system does to the particles already alive.</summary>
public enum ParticleStopBehavior
{
    /// <summary>Emission stops; live particles finish their lives.</summary>
    StopEmitting,
    /// <summary>Emission stops and every particle goes at once.</summary>
    StopEmittingAndClear,
}
