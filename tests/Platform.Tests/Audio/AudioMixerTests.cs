/*
 * Drives the mixer directly, with no device behind it: a test starts sounds or music, pulls a
 * chosen number of samples through the Render helper and compares them with values worked out by
 * hand. The inputs are picked so that the output tells where it came from: constants show the gain
 * that was applied, ramps show the read position. Time passes here by rendering, so the sample
 * counts act as the clock, and a test that needs a later moment renders up to it first. Expected
 * levels carry the headroom factor because the mix is scaled by it.
 */
using Snowdrift.Platform.Audio;

namespace Snowdrift.Tests.Platform.Audio;

/// <summary>The game's mixer: voices, volumes, mute and pause, loops, voice stealing, the music sequencer.</summary>
public sealed class AudioMixerTests
{
    // The mix runs at this fraction of full scale (see the mixer's headroom).
    private const float Headroom = 0.6f;

    private static Sound Constant(string name, int length, float value) => new(name, Enumerable.Repeat(value, length).ToArray());

    private static float[] Render(AudioMixer mixer, int samples)
    {
        var output = new float[samples];
        mixer.Render(output);
        return output;
    }

    [Fact]
    public void A_sound_plays_once_at_its_volume_and_frees_its_voice_at_its_end()
    {
        var mixer = new AudioMixer();
        var ramp = new Sound("ramp", [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f]);

        VoiceHandle voice = mixer.Play(ramp, volume: 0.5f);
        // Eight samples are asked of a six-sample sound, so the render runs past the end and the
        // voice must already be free when the handle is checked below.
        float[] output = Render(mixer, 8);

        // The last sample is only reached by interpolation: a one-shot of n samples sounds n - 1.
        float[] expected = [0f, 0.05f, 0.1f, 0.15f, 0.2f, 0f, 0f, 0f];
        Assert.Equal(expected.Select(v => v * Headroom), output, new FloatTolerance(1e-6f));
        Assert.False(mixer.IsPlaying(voice));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_higher_pitch_plays_faster_and_reads_between_samples()
    {
        var mixer = new AudioMixer();
        var ramp = new Sound("ramp", [0f, 1f, 2f, 3f, 4f]);

        // At pitch 1.5 the read position goes 0, 1.5, 3, 4.5. The ramp's value equals its index,
        // so at volume 0.1 the output is 0, 0.15, 0.3, and 4.5 lies past the last index, 4, which
        // gives silence.
        mixer.Play(ramp, volume: 0.1f, pitch: 1.5f);
        float[] output = Render(mixer, 4);

        Assert.Equal(new[] { 0f, 0.15f, 0.3f, 0f }.Select(v => v * Headroom), output, new FloatTolerance(1e-6f));
    }

    /// <summary>
    /// The expected parts come from an effect of constant 0.5 and a note of constant 0.25, each
    /// times its own volume. The last row is out of range on both sides: 2 counts as 1 and -1 as 0.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> Volumes => new()
    {
        // music volume, effects volume, muted, expected effect part, expected music part
        { 1f, 1f, false, 0.5f, 0.25f },
        { 1f, 0f, false, 0f, 0.25f },
        { 0f, 1f, false, 0.5f, 0f },
        { 0.5f, 0.5f, false, 0.25f, 0.125f },
        { 1f, 1f, true, 0f, 0f },
        { 2f, -1f, false, 0f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void Music_and_effects_follow_their_own_volume_and_mute_silences_both(float music, float effects, bool muted, float effectPart, float musicPart)
    {
        var mixer = new AudioMixer { MusicVolume = music, EffectsVolume = effects, Muted = muted };
        mixer.Play(Constant("effect", 1000, 0.5f));
        mixer.PlayMusic(new MusicLoop("tune", 2000, [new MusicNote(0, Constant("note", 1000, 0.25f), 1f, 1f)]));

        // A hundred samples stay well inside the effect and the note, both 1000 long, so neither
        // end can disturb the constant sum.
        float[] output = Render(mixer, 100);

        Assert.Equal(Math.Clamp(music, 0f, 1f), mixer.MusicVolume);
        Assert.Equal(Math.Clamp(effects, 0f, 1f), mixer.EffectsVolume);
        Assert.All(output, s => Assert.Equal((effectPart + musicPart) * Headroom, s, 1e-6f));
    }

    [Fact]
    public void Muted_sound_keeps_running_underneath_and_unmuting_comes_back_where_it_is()
    {
        var mixer = new AudioMixer { Muted = true };
        // Sample i holds i / 1000, so an output value gives away the read position: after 100
        // muted samples the next one must be 0.1 before headroom.
        VoiceHandle voice = mixer.Play(new Sound("ramp", Enumerable.Range(0, 200).Select(i => i / 1000f).ToArray()));

        Render(mixer, 100);
        mixer.Muted = false;
        float[] output = Render(mixer, 1);

        Assert.Equal(0.1f * Headroom, output[0], 1e-6f);
        Assert.True(mixer.IsPlaying(voice));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Held_sound_is_silent_and_resumes_where_it_stood(bool paused, bool clockStopped)
    {
        var mixer = new AudioMixer();
        mixer.Play(new Sound("ramp", Enumerable.Range(0, 200).Select(i => i / 1000f).ToArray()));
        Render(mixer, 50);

        mixer.Paused = paused;
        mixer.ClockStopped = clockStopped;
        Assert.True(mixer.IsHeld);
        // Held blocks are still rendered, as zeros, and still count: 50 + 500 + 1 makes the 551
        // samples checked at the end. The voice itself does not move, so the resumed sample is
        // number 50 of the ramp, 0.05.
        float[] held = Render(mixer, 500);
        mixer.Paused = false;
        mixer.ClockStopped = false;
        float[] resumed = Render(mixer, 1);

        Assert.All(held, s => Assert.Equal(0f, s));
        Assert.Equal(0.05f * Headroom, resumed[0], 1e-6f);
        Assert.Equal(551, mixer.SamplesRendered);
    }

    [Fact]
    public void A_loop_plays_on_until_stopped_then_fades_out_within_ten_milliseconds()
    {
        var mixer = new AudioMixer();
        VoiceHandle loop = mixer.PlayLoop(Constant("hum", 100, 1f));

        // The loop is only 100 samples long, so 5000 samples go round it many times; a gap or a
        // dip at the join would break the constant level.
        float[] running = Render(mixer, 5000);
        Assert.All(running, s => Assert.Equal(Headroom, s, 1e-6f));
        Assert.True(mixer.IsPlaying(loop));

        mixer.Stop(loop);
        // A hundredth of the sample rate is ten milliseconds; the ten extra samples show that the
        // output stays silent once the fade is over.
        float[] tail = Render(mixer, AudioMixer.SampleRate / 100 + 10);

        Assert.True(tail[0] < Headroom && tail[0] > 0.9f * Headroom, $"the fade starts at once and smoothly: {tail[0]}");
        Assert.All(tail.Skip(AudioMixer.SampleRate / 100), s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.ActiveVoices);
        // A stale handle does nothing, even after its slot was reused.
        VoiceHandle next = mixer.Play(Constant("next", 100, 1f));
        mixer.Stop(loop);
        Assert.True(mixer.IsPlaying(next));
    }

    [Fact]
    public void A_full_mixer_gives_a_new_sound_the_oldest_one_shot_and_never_a_loop()
    {
        var mixer = new AudioMixer();
        VoiceHandle loop = mixer.PlayLoop(Constant("sizzle", 100, 0.01f));
        var shots = new List<VoiceHandle>();
        // Counts from 1 because the loop already holds one voice, so that the mixer is exactly
        // full afterwards. The shots are long and nothing is rendered, so none of them ends by
        // itself.
        for (int i = 1; i < AudioMixer.VoiceCount; i++)
        {
            shots.Add(mixer.Play(Constant($"shot{i}", 10_000, 0.01f)));
        }

        // One sound more than there are voices: it must take the voice of shots[0], the earliest
        // one-shot, although the loop is older still.
        VoiceHandle late = mixer.Play(Constant("late", 10_000, 0.01f));

        Assert.True(mixer.IsPlaying(late));
        Assert.True(mixer.IsPlaying(loop));
        Assert.False(mixer.IsPlaying(shots[0]));
        Assert.All(shots.Skip(1), s => Assert.True(mixer.IsPlaying(s)));
        Assert.Equal(AudioMixer.VoiceCount, mixer.ActiveVoices);
    }

    [Fact]
    public void A_mixer_of_loops_only_drops_a_new_sound()
    {
        var mixer = new AudioMixer();
        for (int i = 0; i < AudioMixer.VoiceCount; i++)
        {
            mixer.PlayLoop(Constant($"loop{i}", 100, 0.01f));
        }

        VoiceHandle dropped = mixer.Play(Constant("one", 100, 1f));

        // The dropped sound gives back an unset handle instead of throwing, and asking about such
        // a handle simply answers false.
        Assert.False(dropped.IsSet);
        Assert.False(mixer.IsPlaying(dropped));
    }

    [Fact]
    public void The_music_starts_its_notes_at_their_offsets_and_starts_over_at_the_loop_end()
    {
        var mixer = new AudioMixer();
        var click = new Sound("click", [1f, 1f, 0f]);
        // The notes are listed out of time order on purpose, so the sequencer cannot lean on the
        // order of the list. The last argument is the note's volume, which is why the first onset
        // is half as loud as the one at 640.
        var loop = new MusicLoop("tune", 1000, [new MusicNote(640, click, 1f, 1f), new MusicNote(0, click, 1f, 0.5f)]);

        mixer.PlayMusic(loop);
        float[] output = Render(mixer, 2500);

        // An onset is a non-zero sample after a zero one. Index 0 has no sample before it, so it
        // is put in by hand and its level is checked separately. With a loop of 1000, the third
        // round's second note would fall at 2640, beyond the 2500 rendered.
        int[] onsets = Enumerable.Range(1, output.Length - 1).Where(i => output[i] != 0f && output[i - 1] == 0f).Prepend(0).ToArray();
        Assert.Equal([0, 640, 1000, 1640, 2000], onsets);
        Assert.Equal(0.5f * Headroom, output[0], 1e-6f);
        Assert.Equal(Headroom, output[640], 1e-6f);

        // The same loop again goes on; another one starts from its beginning.
        mixer.PlayMusic(loop);
        Assert.Same(loop, mixer.Music);
        mixer.PlayMusic(null);
        Assert.Null(mixer.Music);
    }

    [Fact]
    public void Loud_moments_bend_into_full_scale_instead_of_clipping()
    {
        var mixer = new AudioMixer();
        for (int i = 0; i < 6; i++)
        {
            // Six full-scale voices add up to 6 * 0.6 = 3.6, far above full scale, yet the result
            // must stay at or below 1.
            mixer.Play(Constant($"loud{i}", 100, 1f));
        }
        float[] loud = Render(mixer, 10);

        Assert.All(loud, s => Assert.InRange(s, 0.95f, 1f));
        Assert.Equal(0.5f, AudioMixer.Limit(0.5f));
        Assert.Equal(-0.75f, AudioMixer.Limit(-0.75f));
        // Up to 0.75 the limiter returns its input unchanged; by 0.9 it already gives less than it
        // gets. It must still rise there, or louder input would come out quieter.
        Assert.True(AudioMixer.Limit(0.9f) < 0.9f && AudioMixer.Limit(0.9f) > AudioMixer.Limit(0.8f));
        Assert.InRange(AudioMixer.Limit(-50f), -1f, -0.99f);
    }

    [Fact]
    public void Mixing_voices_music_and_pcm_allocates_nothing_once_running()
    {
        var mixer = new AudioMixer();
        Sound tone = new("tone", Synth.Normalize(Enumerable.Range(0, 20_000).Select(i => MathF.Sin(i * 0.05f)).ToArray(), 0.9f));
        mixer.PlayMusic(new MusicLoop("tune", 4410, [new MusicNote(0, tone, 1f, 0.3f), new MusicNote(2000, tone, 1.5f, 0.3f)]));
        mixer.PlayLoop(tone, 0.2f);
        var pcm = new short[1024];
        // A first pass plays every path once, so what the runtime allocates to compile and load it
        // is behind us; the second pass is the steady state.
        long allocated = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int block = 0; block < 200; block++)
            {
                // The pitch cycles from 1.0 to 1.4, so the measured blocks include reads between
                // samples as well as plain ones.
                mixer.Play(tone, 0.2f, 1f + (block % 5 * 0.1f));
                mixer.Render(pcm);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        // Guards the zero above: a mixer that rendered only silence would allocate nothing either.
        Assert.Contains(pcm, s => s != 0);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_pitch_that_is_not_a_positive_rate_is_refused_with_the_sound_named(float pitch)
    {
        var mixer = new AudioMixer();

        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => mixer.Play(Constant("tick", 10, 1f), 1f, pitch));

        Assert.Contains("tick", ex.Message);
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves them all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
