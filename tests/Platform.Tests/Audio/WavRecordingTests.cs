/*
 * Covers the path from the mixer to a WAV file, by way of the output that is advanced once per
 * frame. With a device attached, the device's requests decide how much is mixed; with only a
 * recording, the frame time does; with neither, the mixer stands still. The tests write into a
 * temporary folder, dispose the writer, and then parse the file with ReadWav, which checks the
 * header before it hands back the samples. FakeDevice keeps the blocks it was given, so they can
 * be compared with the recording.
 */
using System.Buffers.Binary;
using Snowdrift.Platform.Audio;
using Snowdrift.Platform.Diagnostics;

namespace Snowdrift.Tests.Platform.Audio;

/// <summary>The WAV recording of the mix and the output that feeds the device and the recording each frame.</summary>
public sealed class WavRecordingTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time apart. The folder is only named here,
    /// not created.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snowdrift-wav-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never write a file, and deleting a missing folder would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Reads a 16-bit mono PCM WAV as a player would: the header's fields and the data chunk.</summary>
    internal static (int Rate, int Channels, int Bits, short[] Samples) ReadWav(string path)
    {
        // Expects the plain layout of a 44-byte header followed directly by the samples; it does
        // not search for chunks, so an extra one before the data would fail the checks. The two
        // size fields are compared with the real file length: all but the first 8 bytes for RIFF,
        // all but the 44 header bytes for the data.
        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        int channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        int bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34));
        // The byte rate must agree with the other fields; for 16-bit mono it is twice the sample
        // rate.
        Assert.Equal(rate * channels * bits / 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, dataBytes);
        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i)));
        }
        return (rate, channels, bits, samples);
    }

    [Fact]
    public void A_recording_is_a_wav_file_that_holds_every_sample_written_in_order()
    {
        string path = Path.Combine(_folder, "new", "mix.wav");
        // The folder "new" does not exist yet, so the writer has to create it. The block ends
        // before the file is read, because the header's sizes are checked against the finished
        // file.
        using (var wav = new WavWriter(path))
        {
            wav.Write([1, -2, short.MaxValue]);
            wav.Write([short.MinValue]);
            Assert.Equal(4, wav.SampleCount);
        }

        (int rate, int channels, int bits, short[] samples) = ReadWav(path);

        Assert.Equal((AudioMixer.SampleRate, 1, 16), (rate, channels, bits));
        Assert.Equal(new short[] { 1, -2, short.MaxValue, short.MinValue }, samples);
    }

    [Fact]
    public void Without_a_device_the_recording_gets_the_frames_real_time_in_samples_whatever_their_lengths()
    {
        var mixer = new AudioMixer();
        var output = new AudioOutput(mixer, new Log());
        string path = Path.Combine(_folder, "frames.wav");
        using (var wav = new WavWriter(path))
        {
            output.Recording = wav;
            mixer.PlayLoop(new Sound("hum", Enumerable.Repeat(0.5f, 100).ToArray()));
            // 600 frames of a 60 Hz game, then frames of uneven length that add up to 1.5 s:
            // the parts of a sample left over from one frame are carried into the next.
            for (int i = 0; i < 600; i++)
            {
                output.Advance(1.0 / 60.0, clockStopped: false);
            }
            for (int i = 0; i < 100; i++)
            {
                output.Advance(i % 2 == 0 ? 0.0123 : 0.0177, clockStopped: false);
            }
        }

        short[] samples = ReadWav(path).Samples;
        int expected = (int)(11.5 * AudioMixer.SampleRate);
        // 600 / 60 gives 10 s, and 50 * 0.0123 + 50 * 0.0177 gives 1.5 s, together 11.5 s. The sum
        // of the fractions may end just under a whole sample, so one sample less is accepted.
        Assert.InRange(samples.Length, expected - 1, expected);
        // 0.5 * 0.6 * 32767 is 9830.1, rounded to 9830. Since the hum is constant, a gap between
        // two frames would show as another value.
        Assert.All(samples, s => Assert.Equal((short)MathF.Round(0.5f * 0.6f * short.MaxValue), s));
    }

    [Fact]
    public void A_stopped_game_clock_records_silence_and_the_sound_goes_on_after()
    {
        var mixer = new AudioMixer();
        var output = new AudioOutput(mixer, new Log());
        string path = Path.Combine(_folder, "pause.wav");
        using (var wav = new WavWriter(path))
        {
            output.Recording = wav;
            // The sound lasts a full second while the clock runs for only half of one, so it
            // cannot end before the last quarter.
            mixer.Play(new Sound("hum", Enumerable.Repeat(0.5f, AudioMixer.SampleRate).ToArray()));
            output.Advance(0.25, clockStopped: false);
            output.Advance(0.5, clockStopped: true);
            output.Advance(0.25, clockStopped: false);
        }

        short[] samples = ReadWav(path).Samples;
        int quarter = AudioMixer.SampleRate / 4;
        // The stopped half second is recorded too, as two quarters of silence, so the file keeps
        // the length of real time.
        Assert.Equal(4 * quarter, samples.Length);
        Assert.All(samples[..quarter], s => Assert.NotEqual(0, s));
        Assert.All(samples[quarter..(3 * quarter)], s => Assert.Equal(0, s));
        Assert.All(samples[(3 * quarter)..], s => Assert.NotEqual(0, s));
    }

    [Fact]
    public void With_a_device_the_mix_goes_in_the_blocks_it_asks_for_and_the_recording_holds_the_same_samples()
    {
        var mixer = new AudioMixer();
        var device = new FakeDevice(blocksWanted: 3);
        var output = new AudioOutput(mixer, new Log()) { Device = device };
        string path = Path.Combine(_folder, "device.wav");
        using (var wav = new WavWriter(path))
        {
            output.Recording = wav;
            // The ramp changes over its 5000 samples, so blocks that were lost, repeated or
            // swapped would show. Four blocks of 256 use only the first 1024.
            mixer.Play(new Sound("ramp", Enumerable.Range(0, 5000).Select(i => i / 5000f).ToArray()));
            // The device, not the frame's length, decides how much is mixed.
            output.Advance(1.0, clockStopped: false);
            device.BlocksWanted = 1;
            output.Advance(0.0, clockStopped: false);
        }

        // Three blocks come from the one-second frame and one from the frame of zero length.
        Assert.Equal(4, device.Blocks.Count);
        Assert.All(device.Blocks, b => Assert.Equal(device.BlockSamples, b.Length));
        Assert.Equal(device.Blocks.SelectMany(b => b), ReadWav(path).Samples);
    }

    [Fact]
    public void With_neither_device_nor_recording_nothing_is_mixed()
    {
        var mixer = new AudioMixer();
        var output = new AudioOutput(mixer, new Log());
        VoiceHandle voice = mixer.Play(new Sound("tick", new float[100]));

        output.Advance(1.0, clockStopped: false);

        // A second of mixing would have run far past the 100-sample sound, so the voice still
        // playing also shows that nothing moved.
        Assert.Equal(0, mixer.SamplesRendered);
        Assert.True(mixer.IsPlaying(voice));
    }

    [Fact]
    public void A_recording_that_cannot_be_created_says_why()
    {
        Directory.CreateDirectory(_folder);
        // An ordinary file stands where the writer needs a folder, so the path cannot be created
        // on any platform.
        string blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");

        Assert.ThrowsAny<IOException>(() => new WavWriter(Path.Combine(blocker, "mix.wav")));
    }

    [Fact]
    public void A_full_disk_ends_the_recording_with_one_error_and_the_game_goes_on()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full"))
        {
            // The device file can be opened like any other and only fails when bytes reach it,
            // which is the moment this test is about.
            Assert.Skip("needs Linux's /dev/full, a file that is always out of space");
        }
        var log = new Log();
        var errors = new List<string>();
        log.ErrorLogged += e => errors.Add(e.Message);
        var mixer = new AudioMixer();
        var output = new AudioOutput(mixer, log);
        var wav = new WavWriter("/dev/full");
        output.Recording = wav;
        mixer.PlayLoop(new Sound("hum", Enumerable.Repeat(0.5f, 100).ToArray()));

        // Two seconds of frames give the failure many chances to repeat, yet only one error may be
        // logged: the output lets go of the recording when it first fails.
        for (int frame = 0; frame < 120; frame++)
        {
            output.Advance(1.0 / 60.0, clockStopped: false);
        }
        // Called directly so that an exception from closing would fail the test; the writer must
        // keep the reason in CloseFailure instead.
        wav.Dispose();

        Assert.Null(output.Recording);
        Assert.True(output.RecordingFailed);
        string error = Assert.Single(errors);
        Assert.Contains("/dev/full could not be written", error);
        Assert.Contains("the game goes on", error);
        Assert.NotNull(wav.CloseFailure);
    }

    private sealed class FakeDevice(int blocksWanted) : IAudioDevice
    {
        public int BlocksWanted { get; set; } = blocksWanted;

        public List<short[]> Blocks { get; } = new();

        public int BlockSamples => 256;

        public bool WantsBlock => BlocksWanted > 0;

        public void Submit(ReadOnlySpan<short> block)
        {
            // The span is only valid during the call, so the samples are copied before they are
            // kept.
            Blocks.Add(block.ToArray());
            // Each block uses up one request; without this WantsBlock would stay true and a caller
            // that mixes while a block is wanted would never finish.
            BlocksWanted--;
        }
    }
}
