/*
 * Plays the game headless with a sound recording switched on and examines the exit code, the log
 * and the WAV file. Options gives each named run its own folder under one temporary root, Run
 * starts the game and gathers the results, and ReadPcm turns the file into samples. The two
 * failure tests start from the same options but point SoundOut at a path that cannot be created or
 * at a device that refuses data.
 */
using System.Buffers.Binary;
using Snowdrift.Platform.Audio;

namespace Snowdrift.Tests.Snowdrift.Play;

/// <summary>A headless game writes what it would play to a WAV file, at the game's own pace.</summary>
[Collection(Startup.ProcessWide.Name)]
public sealed class SoundRecordingRunTests : IDisposable
{
    /// <summary>
    /// At 60 frames a second this is 25 seconds of game time.
    /// </summary>
    private const int Frames = 1500;

    private readonly StringWriter _output = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "snowdrift-sound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that is skipped never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void A_fast_headless_run_records_the_mix_for_exactly_its_game_time_and_the_same_seed_records_the_same_sound()
    {
        (int code, string log, string wav) = Run("a", seed: 5, frameReport: true);
        (_, _, string again) = Run("b", seed: 5);

        Assert.Equal(0, code);
        Assert.DoesNotContain("[Error]", log);
        // Single demands exactly one such line, so a run that logs it twice fails as well.
        Assert.Single(log.Split('\n'), l => l.Contains("] Sound: ", StringComparison.Ordinal));
        short[] samples = ReadPcm(wav);
        // 1,500 frames of 1/60 s each.
        Assert.Equal(Frames * AudioMixer.SampleRate / 60, samples.Length);
        // Music from the first frame, effects over it: loud enough to hear, never clipped flat.
        double rms = Math.Sqrt(samples.Average(s => (double)s * s)) / short.MaxValue;
        // The root mean square is scaled by 32767, so 0.02 corresponds to a level of about 655 and
        // 0.5 to about 16,400.
        Assert.InRange(rms, 0.02, 0.5);
        // Up to 9 samples may touch the limits; clipping would pin far more of them there.
        Assert.True(samples.Count(s => s is short.MaxValue or short.MinValue) < 10, "the mix clips");
        // The recording is cut into 25 windows of one second, and a window is silent only if all
        // its samples stay below 30 in size. The cast to int matters: Math.Abs on the short value
        // -32768 throws an overflow.
        int silentSeconds = Enumerable.Range(0, samples.Length / AudioMixer.SampleRate)
            .Count(second => samples.Skip(second * AudioMixer.SampleRate).Take(AudioMixer.SampleRate).All(s => Math.Abs((int)s) < 30));
        Assert.Equal(0, silentSeconds);
        // The runs differ in folder and in the frame report, which only the first asks for, so
        // equal bytes also show that neither affects the sound.
        Assert.Equal(File.ReadAllBytes(wav), File.ReadAllBytes(again));
        // The frame report says what the sound cost: 735 samples in every frame.
        Assert.Matches($@"sound: 735 samples mixed per frame in [\d.]+ µs on average, over {Frames} frames", _output.ToString());
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_the_start_with_a_clear_message()
    {
        Directory.CreateDirectory(_root);
        // A plain file stands where the recording's folder would have to be, so the path cannot be
        // created.
        string blocker = Path.Combine(_root, "a-file");
        File.WriteAllText(blocker, "");
        LaunchOptions options = Options("x", seed: 1) with { SoundOut = Path.Combine(blocker, "mix.wav") };

        int code = GameLauncher.Run(options, new StringWriter());

        Assert.Equal(1, code);
        string log = File.ReadAllText(Path.Combine(options.LogDir!, "snowdrift.log"));
        Assert.Contains($"The sound recording {options.SoundOut} cannot be written", log);
        // The refusal has to come before a scene is loaded, not once the first samples are due.
        Assert.DoesNotContain("Loading scene", log);
    }

    [Fact]
    public void A_recording_the_disk_refuses_fails_the_run_with_one_error_while_the_game_plays_on()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full"))
        {
            Assert.Skip("needs Linux's /dev/full, a file that is always out of space");
        }
        LaunchOptions options = Options("full", seed: 1) with { SoundOut = "/dev/full", Frames = 300 };

        int code = GameLauncher.Run(options, new StringWriter());

        Assert.Equal(1, code);
        string log = File.ReadAllText(Path.Combine(options.LogDir!, "snowdrift.log"));
        // Exactly one error is allowed over 300 frames of play; a message for each failed write
        // would break this.
        Assert.Single(log.Split('\n'), l => l.Contains("[Error]", StringComparison.Ordinal));
        Assert.Contains("The sound recording /dev/full could not be written", log);
        // The game reaches its last frame although the exit code is 1: the failed recording marks
        // the run but does not cut it short.
        Assert.Contains("Quit after 300 frames", log);
    }

    private (int Code, string Log, string Wav) Run(string name, int seed, bool frameReport = false)
    {
        // Both runs write to the shared _output, so the frame report can be checked there after
        // they have ended.
        LaunchOptions options = Options(name, seed) with { FrameReport = frameReport };
        int code = GameLauncher.Run(options, _output);
        return (code, File.ReadAllText(Path.Combine(options.LogDir!, "snowdrift.log")), options.SoundOut!);
    }

    private LaunchOptions Options(string name, int seed)
    {
        string folder = Path.Combine(_root, name);
        return new LaunchOptions
        {
            Fast = true,
            Offline = true,
            Autoplay = true,
            Seed = seed,
            Frames = Frames,
            SoundOut = Path.Combine(folder, "sound", "mix.wav"),
            DataDir = Path.Combine(folder, "data"),
            ConfigDir = Path.Combine(folder, "config"),
            LogDir = Path.Combine(folder, "log"),
        };
    }

    /// <summary>
    /// Reads a file with a fixed 44-byte header: the sample rate at byte 24, the data length at
    /// byte 40, then 16-bit samples.
    /// </summary>
    private static short[] ReadPcm(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(AudioMixer.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // The stored length must match what really follows the header, which fails if the header
        // was not completed at the end of the recording.
        Assert.Equal(bytes.Length - 44, dataBytes);
        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            // Samples are two bytes each, low byte first: sample 0 starts at byte 44, sample 1 at
            // byte 46.
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i)));
        }
        return samples;
    }
}
