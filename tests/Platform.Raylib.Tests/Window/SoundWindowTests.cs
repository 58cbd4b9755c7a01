/*
 * Runs the game in a child process on a machine without a sound card and checks its console output
 * and the WAV file it records. The single test skips where a card is listed or no display can be
 * had, then reads the recording's length and loudness from its raw bytes. Everything the run
 * writes goes under a unique temporary folder, which Dispose removes.
 */
using System.Buffers.Binary;

namespace Snowdrift.Tests.Platform.Raylib.Window;

/// <summary>The game's sound in the real window, on a machine without a sound device.</summary>
public sealed class SoundWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snowdrift-sound-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Without_a_device_the_window_runs_silent_says_so_once_and_still_records_what_it_would_play()
    {
        string game = WindowProcess.GameAssembly() ?? throw new InvalidOperationException("The game's executable is not built beside these tests (build the solution).");
        string wav = Path.Combine(_folder, "sound", "window.wav");
        var args = new[]
        {
            "--frames", "120", "--autoplay", "--offline", "--sound-out", wav,
            "--data-dir", Path.Combine(_folder, "data"), "--config-dir", Path.Combine(_folder, "config"), "--log-dir", Path.Combine(_folder, "log"),
        };

        // A missing file counts as having no card, so the test goes on; only a file that lists
        // cards skips it.
        if (File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal))
        {
            Assert.Skip("this machine has a sound card: the silent start is checked where there is none");
        }

        var run = WindowProcess.Run(game, args, out string? whyNot);
        if (run is null)
        {
            Assert.Skip(whyNot!);
        }

        Assert.True(run.Value.ExitCode == 0, run.Value.Output);
        string output = run.Value.Output;
        // Exactly one line may carry the sound message; a second one fails the test.
        Assert.Single(output.Split('\n'), l => l.Contains("] Sound: ", StringComparison.Ordinal));
        Assert.Contains("the game runs silent", output);
        // Neither raylib's nor the sound library's own complaints reach the console.
        Assert.DoesNotContain("ALSA lib", output);
        Assert.DoesNotContain("AUDIO:", output);

        byte[] bytes = File.ReadAllBytes(wav);
        // The file is expected to have a 44-byte header whose last four bytes, at 40, give the
        // size of the samples.
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, dataBytes);
        // Two bytes a sample and 44100 samples a second: 120 frames at 60 Hz make 2 s, or 176400
        // bytes.
        double seconds = dataBytes / 2.0 / 44100;
        // The window records at real time: 120 frames paced at 60 Hz, give or take a slow start.
        Assert.InRange(seconds, 1.5, 20);
        int loud = 0;
        for (int i = 44; i + 1 < bytes.Length; i += 2)
        {
            // Widening to int first matters, because Math.Abs throws on the smallest short,
            // -32768.
            loud += Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i))) > 300 ? 1 : 0;
        }
        // At least about a tenth of the samples must be audible: more than 8820 of the 88200 in 2
        // s.
        Assert.True(loud > dataBytes / 2 / 10, $"only {loud} of {dataBytes / 2} samples are audible");
    }
}
