namespace Snowdrift.Platform.Rendering;

/// <summary>
/// A burst of particles at <see cref="Time"/> seconds into each cycle of the system, repeated
/// <see cref="Cycles"/> times <see cref="Interval"/> seconds apart.
/// </summary>
public sealed class ParticleBurst
{
    /// <summary>Seconds from the start of the cycle.</summary>
    public float Time { get; set; }

    /// <summary>How many particles each repeat emits.</summary>
    public int Count { get; set; } = 30;

    /// <summary>How many times the burst fires per cycle (at least 1).</summary>
    public int Cycles { get; set; } = 1;

    /// <summary>Seconds between repeats.</summary>
    public float Interval { get; set; } = 0.01f;
}
