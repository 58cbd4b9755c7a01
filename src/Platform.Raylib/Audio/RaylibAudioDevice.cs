using Raylib_cs;
using Snowdrift.Platform.Audio;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Audio;

/// <summary>
/// The default sound device through raylib: one stream of 16-bit mono samples that the game's
/// mixer fills block by block. Owns the device and the stream and closes both. Main thread only.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // 23 ms a block, two blocks queued: short enough that a pickup is heard with its picture,
    // long enough that a frame of up to about 40 ms does not run the device dry.
    private const int Block = 1024;

    private AudioStream _stream;
    private bool _open;

    private RaylibAudioDevice(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    /// <inheritdoc />
    public int BlockSamples => Block;

    /// <inheritdoc />
    public bool WantsBlock => _open && RL.IsAudioStreamProcessed(_stream);

    /// <summary>
    /// Opens the default device and starts the stream, or returns null with the reason in
    /// <paramref name="reason"/> (no sound card, or the device refused). Raylib's own warnings
    /// about a missing device are kept out of the console: the caller logs the one line.
    /// </summary>
    public static RaylibAudioDevice? Open(out string reason)
    {
        if (!SoundCardProbe.MayHaveDevice())
        {
            reason = "no sound card or sound server found";
            return null;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                RL.CloseAudioDevice();
                reason = "the sound device could not be opened";
                return null;
            }
            RL.SetAudioStreamBufferSizeDefault(Block);
            AudioStream stream = RL.LoadAudioStream(AudioMixer.SampleRate, 16, 1);
            if (!RL.IsAudioStreamValid(stream))
            {
                RL.CloseAudioDevice();
                reason = "the sound device refused a stream";
                return null;
            }
            RL.PlayAudioStream(stream);
            reason = "";
            return new RaylibAudioDevice(stream);
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <inheritdoc />
    public unsafe void Submit(ReadOnlySpan<short> block)
    {
        if (!_open)
        {
            return;
        }
        fixed (short* samples = block)
        {
            RL.UpdateAudioStream(_stream, samples, block.Length);
        }
    }

    /// <summary>Stops the stream and closes the device.</summary>
    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        _stream = default;
    }
}
