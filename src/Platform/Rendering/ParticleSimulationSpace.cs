namespace Snowdrift.Platform.Rendering;

/// <summary>Whether live particles move with their emitter or stay where they were born.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Positions are in the emitter's local space: particles follow it.</summary>
    Local,
    /// <summary>Positions are in world space: particles stay behind as the emitter moves.</summary>
    World,
}
