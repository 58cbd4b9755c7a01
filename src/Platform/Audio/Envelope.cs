namespace Snowdrift.Platform.Audio;

/// <summary>
/// Loudness over a note's life, in seconds: a linear rise over <see cref="Attack"/>, then an
/// exponential fall with time constant <see cref="Decay"/> (0: none, the note holds), and a
/// linear fade to silence over the last <see cref="Release"/> of the note, so it never ends on a click.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Release)
{
    /// <summary>A struck note: instant rise, the given fall, a short tail.</summary>
    public static Envelope Struck(double decay) => new(0.002, decay, 0.01);

    /// <summary>The loudness of each of <paramref name="count"/> samples of a note of that many samples, worked out step by step.</summary>
    public float[] Render(int count)
    {
        var levels = new float[Math.Max(0, count)];
        double rate = AudioMixer.SampleRate;
        int attack = (int)(Attack * rate);
        int release = (int)(Release * rate);
        double fall = Decay > 0 ? Math.Exp(-1 / (Decay * rate)) : 1;
        double decay = 1;
        for (int i = 0; i < levels.Length; i++)
        {
            double level = i < attack ? i / (double)attack : 1;
            if (i >= attack)
            {
                decay *= fall;
            }
            int left = levels.Length - i;
            if (left < release)
            {
                level *= left / (double)release;
            }
            levels[i] = (float)(level * decay);
        }
        return levels;
    }

    /// <summary>Loudness (0 to 1) at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public double At(double t, double length)
    {
        if (t < 0 || t >= length)
        {
            return 0;
        }
        double level = Attack > 0 && t < Attack ? t / Attack : 1;
        if (Decay > 0)
        {
            level *= Math.Exp(-Math.Max(0, t - Attack) / Decay);
        }
        double left = length - t;
        if (Release > 0 && left < Release)
        {
            level *= left / Release;
        }
        return level;
    }
}
