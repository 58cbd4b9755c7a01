namespace Snowdrift.Platform.Audio;

/// <summary>The shape of one period of an oscillator.</summary>
public enum Waveform
{
    /// <summary>Pure tone.</summary>
    Sine,
    /// <summary>Soft, hollow.</summary>
    Triangle,
    /// <summary>Buzzy, bright (odd harmonics).</summary>
    Square,
    /// <summary>Brassy, brightest (every harmonic).</summary>
    Saw,
}
