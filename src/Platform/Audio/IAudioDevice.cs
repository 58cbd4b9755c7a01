namespace Snowdrift.Platform.Audio;

/// <summary>
/// A sound device that takes the mix in fixed blocks of 16-bit mono samples at
/// <see cref="AudioMixer.SampleRate"/>, as fast as it plays them. The backend implements it; the
/// engine layer never opens a device itself. Main thread only.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Samples per block.</summary>
    int BlockSamples { get; }

    /// <summary>True when the device has room for one more block.</summary>
    bool WantsBlock { get; }

    /// <summary>Hands the device one block of <see cref="BlockSamples"/> samples.</summary>
    void Submit(ReadOnlySpan<short> block);
}
