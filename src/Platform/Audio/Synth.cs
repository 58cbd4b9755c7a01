namespace Snowdrift.Platform.Audio;

/// <summary>
/// Building blocks for sounds made in code: oscillators, frequency-modulated bells, plucked
/// strings, filtered noise, all added into a sample buffer at <see cref="AudioMixer.SampleRate"/>.
/// Deterministic: the same calls give the same samples (noise comes from the given seed).
/// Meant for start-up, not for a frame: every call walks its samples.
/// </summary>
public static class Synth
{
    private const double Tau = 2 * Math.PI;

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public static float[] Buffer(double seconds) => new float[Math.Max(2, (int)Math.Ceiling(seconds * AudioMixer.SampleRate))];

    /// <summary>The frequency in Hz of MIDI note <paramref name="note"/> (69 is A at 440 Hz).</summary>
    public static double NoteHz(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>The playback rate that moves a sound by <paramref name="semitones"/>.</summary>
    public static float Semitones(double semitones) => (float)Math.Pow(2, semitones / 12);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds whose
    /// frequency glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>,
    /// with an optional vibrato (depth in semitones, rate in Hz).
    /// </summary>
    public static void AddTone(float[] buffer, double start, double length, double fromHz, double toHz, Waveform wave, float amplitude, Envelope envelope,
        double vibratoSemitones = 0, double vibratoHz = 0)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int first = FirstSample(start);
        int count = SampleCount(buffer, first, length);
        float[] levels = envelope.Render(count);
        double phase = 0;
        double hz = fromHz;
        // The glide as one factor a sample: exponential, the same at every step.
        double glide = count > 1 ? Math.Pow(toHz / fromHz, 1.0 / count) : 1;
        double vibrato = vibratoSemitones * Math.Log(2) / 12;
        for (int i = 0; i < count; i++)
        {
            double now = hz;
            if (vibrato != 0)
            {
                now *= Math.Exp(vibrato * Math.Sin(Tau * vibratoHz * i / AudioMixer.SampleRate));
            }
            phase += now / AudioMixer.SampleRate;
            phase -= Math.Floor(phase);
            buffer[first + i] += (float)(Oscillator(wave, phase) * amplitude * levels[i]);
            hz *= glide;
        }
    }

    /// <summary>
    /// Adds a two-operator FM note (a bell or an electric piano): a sine carrier at
    /// <paramref name="hz"/> whose phase a modulator at <paramref name="ratio"/> times it moves by up
    /// to <paramref name="index"/> radians, the modulation fading with <paramref name="brightnessDecay"/> seconds.
    /// </summary>
    public static void AddBell(float[] buffer, double start, double length, double hz, double ratio, double index, double brightnessDecay, float amplitude, Envelope envelope)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int first = FirstSample(start);
        int count = SampleCount(buffer, first, length);
        float[] levels = envelope.Render(count);
        double depth = index;
        double fade = Math.Exp(-1 / (brightnessDecay * AudioMixer.SampleRate));
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)AudioMixer.SampleRate;
            double mod = depth * Math.Sin(Tau * hz * ratio * t);
            buffer[first + i] += (float)(Math.Sin((Tau * hz * t) + mod) * amplitude * levels[i]);
            depth *= fade;
        }
    }

    /// <summary>Adds a plucked string (a delay line of noise, averaged each pass) at <paramref name="hz"/>; <paramref name="damping"/> near 1 rings longer.</summary>
    public static void AddPluck(float[] buffer, double start, double length, double hz, float amplitude, double damping, int seed)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int first = FirstSample(start);
        int count = SampleCount(buffer, first, length);
        int period = Math.Max(2, (int)Math.Round(AudioMixer.SampleRate / hz));
        var line = new float[period];
        uint state = Seed(seed);
        float mean = 0f;
        for (int i = 0; i < period; i++)
        {
            line[i] = NextNoise(ref state);
            mean += line[i] / period;
        }
        // The averaging keeps the line's mean for ever: a string of noise with an offset would
        // push the whole mix off centre.
        for (int i = 0; i < period; i++)
        {
            line[i] -= mean;
        }
        float[] levels = new Envelope(0, 0, 0.02).Render(count);
        for (int i = 0; i < count; i++)
        {
            int k = i % period;
            float value = line[k];
            float next = line[(k + 1) % period];
            line[k] = (float)(0.5 * (value + next) * damping);
            buffer[first + i] += value * amplitude * levels[i];
        }
    }

    /// <summary>
    /// Adds noise through a one-pole low-pass at <paramref name="lowPassHz"/> and, when
    /// <paramref name="highPassHz"/> is above 0, a one-pole high-pass there.
    /// </summary>
    public static void AddNoise(float[] buffer, double start, double length, float amplitude, Envelope envelope, double lowPassHz, double highPassHz, int seed)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int first = FirstSample(start);
        int count = SampleCount(buffer, first, length);
        uint state = Seed(seed);
        double lp = OnePole(lowPassHz);
        double hp = highPassHz > 0 ? OnePole(highPassHz) : 0;
        double low = 0;
        double lowOfLow = 0;
        float[] levels = envelope.Render(count);
        for (int i = 0; i < count; i++)
        {
            low += lp * (NextNoise(ref state) - low);
            double value = low;
            if (highPassHz > 0)
            {
                lowOfLow += hp * (low - lowOfLow);
                value = low - lowOfLow;
            }
            buffer[first + i] += (float)(value * amplitude * levels[i]);
        }
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        float max = 0f;
        foreach (float s in buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }
        return buffer;
    }

    /// <summary>
    /// Makes the buffer loop without a seam: its last <paramref name="crossfadeSeconds"/> are
    /// blended into its start and cut off, so the sample after the last one is the first; the loop
    /// is then turned to begin at its quietest point near a zero crossing, so it starts without a click.
    /// </summary>
    public static float[] Loopable(float[] buffer, double crossfadeSeconds)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int fade = Math.Clamp((int)(crossfadeSeconds * AudioMixer.SampleRate), 1, buffer.Length / 2);
        int length = buffer.Length - fade;
        var looped = new float[length + 1];
        for (int i = 0; i < length; i++)
        {
            looped[i] = buffer[i];
        }
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            looped[i] = (buffer[i] * w) + (buffer[length + i] * (1f - w));
        }
        // Turned to begin where it crosses zero, so that starting it makes no click.
        int zero = 0;
        for (int i = 1; i < length; i++)
        {
            if (Math.Abs(looped[i]) < Math.Abs(looped[zero]))
            {
                zero = i;
            }
            if (looped[i - 1] <= 0f != looped[i] <= 0f && Math.Abs(looped[zero]) < 0.01f)
            {
                break;
            }
        }
        var turned = new float[length + 1];
        for (int i = 0; i < length; i++)
        {
            turned[i] = looped[(i + zero) % length];
        }
        // The mixer interpolates towards the sample after the last: the loop's first one.
        turned[length] = turned[0];
        return turned;
    }

    private static double Oscillator(Waveform wave, double phase) => wave switch
    {
        Waveform.Sine => Math.Sin(Tau * phase),
        Waveform.Triangle => 1 - (4 * Math.Abs(phase - 0.5)),
        Waveform.Square => phase < 0.5 ? 0.7 : -0.7,
        Waveform.Saw => ((2 * phase) - 1) * 0.7,
        _ => 0,
    };

    private static double OnePole(double hz) => 1 - Math.Exp(-Tau * Math.Clamp(hz, 1, AudioMixer.SampleRate / 2.0) / AudioMixer.SampleRate);

    private static int FirstSample(double start) => Math.Max(0, (int)Math.Round(start * AudioMixer.SampleRate));

    private static int SampleCount(float[] buffer, int first, double length) =>
        Math.Max(0, Math.Min(buffer.Length - first, (int)(length * AudioMixer.SampleRate)));

    private static uint Seed(int seed) => (uint)seed * 2654435761u | 1u;

    // xorshift32: the same noise on every machine and runtime, unlike a library generator.
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }
}
