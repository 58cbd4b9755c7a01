namespace Snowdrift.Platform.Audio;

/// <summary>
/// A sound held in memory: mono samples in [-1, 1] at <see cref="AudioMixer.SampleRate"/>. Made
/// once (synthesised at start-up) and shared by every voice that plays it; never changed after.
/// </summary>
public sealed class Sound
{
    /// <summary>A sound named <paramref name="name"/> over <paramref name="samples"/>, which it keeps (do not change them afterwards).</summary>
    public Sound(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length < 2)
        {
            throw new ArgumentException($"The sound '{name}' needs at least two samples.", nameof(samples));
        }
        Name = name;
        Samples = samples;
    }

    /// <summary>The name, for logs and tests.</summary>
    public string Name { get; }

    /// <summary>The samples.</summary>
    public float[] Samples { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public double Duration => Samples.Length / (double)AudioMixer.SampleRate;
}
