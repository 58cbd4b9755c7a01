using Snowdrift.Platform.Audio;

namespace Snowdrift.Tests.Platform.Audio;

/// <summary>The sound-building blocks: seamless loops and repeatable noise.</summary>
public sealed class SynthTests
{
    [Fact]
    public void A_loop_joins_without_a_seam_and_starts_near_silence()
    {
        // A tone whose period does not divide the buffer, over noise: cut as it is, the loop
        // would jump at its end and start far from zero.
        float[] raw = Synth.Buffer(0.5);
        Synth.AddTone(raw, 0, 0.5, 331, 331, Waveform.Sine, 0.6f, new Envelope(0, 0, 0));
        Synth.AddNoise(raw, 0, 0.5, 0.2f, new Envelope(0, 0, 0), 3000, 0, 4);
        raw[0] = 0.7f;

        float[] loop = Synth.Loopable(raw, 0.05);

        Assert.Equal(loop[0], loop[^1]);
        Assert.InRange(Math.Abs(loop[0]), 0f, 0.02f);
        float steepest = 0f;
        for (int i = 1; i < loop.Length; i++)
        {
            steepest = Math.Max(steepest, Math.Abs(loop[i] - loop[i - 1]));
        }
        // Played round, the step from the last sound sample into the first is like any other.
        Assert.True(Math.Abs(loop[0] - loop[^2]) <= steepest, $"seam {Math.Abs(loop[0] - loop[^2])} against {steepest}");
    }

    [Fact]
    public void Noise_repeats_for_its_seed_and_differs_for_another()
    {
        float[] Noise(int seed)
        {
            float[] b = Synth.Buffer(0.05);
            Synth.AddNoise(b, 0, 0.05, 1f, Envelope.Struck(0.02), 8000, 200, seed);
            Synth.AddPluck(b, 0, 0.05, 440, 1f, 0.99, seed);
            return b;
        }

        Assert.Equal(Noise(3), Noise(3));
        Assert.NotEqual(Noise(3), Noise(4));
    }
}
