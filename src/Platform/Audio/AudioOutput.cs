using System.Diagnostics;
using Snowdrift.Platform.Diagnostics;

namespace Snowdrift.Platform.Audio;

/// <summary>
/// Takes the mix out of the mixer once a frame: to the sound device, as many blocks as it has
/// room for, and to a recording. With a device, the recording holds exactly what the device was
/// given; without one, the frame's real time in samples is mixed for the recording alone (in a
/// fast run real time advances with game time, so the file is as long as the game ran). With
/// neither, nothing is mixed. Allocates nothing per frame. Main thread only.
/// </summary>
public sealed class AudioOutput
{
    private const int RecordBlock = 1024;

    private readonly AudioMixer _mixer;
    private readonly Log _log;
    private short[] _block = new short[RecordBlock];
    private double _due;
    private long _mixTicks;

    /// <summary>An output of <paramref name="mixer"/> that reports a failed recording on <paramref name="log"/>.</summary>
    public AudioOutput(AudioMixer mixer, Log log)
    {
        _mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The sound device, when one is open.</summary>
    public IAudioDevice? Device
    {
        get;
        set
        {
            field = value;
            if (value is not null && _block.Length < value.BlockSamples)
            {
                _block = new short[value.BlockSamples];
            }
        }
    }

    /// <summary>True once the disk refused the recording (it was dropped then, with an error line).</summary>
    public bool RecordingFailed { get; private set; }

    /// <summary>Frames in which something was mixed.</summary>
    public long MixedFrames { get; private set; }

    /// <summary>Samples mixed in those frames.</summary>
    public long MixedSamples { get; private set; }

    /// <summary>Time those frames spent here (mixing, the device, the recording), in seconds.</summary>
    public double MixSeconds => _mixTicks / (double)Stopwatch.Frequency;

    /// <summary>The recording, when one was asked for; dropped (and logged) when the disk refuses it. The owner disposes it.</summary>
    public WavWriter? Recording { get; set; }

    /// <summary>
    /// Called by the engine at the end of a frame that followed <paramref name="realSeconds"/> of
    /// real time; <paramref name="clockStopped"/> (time scale 0) holds the sound.
    /// </summary>
    public void Advance(double realSeconds, bool clockStopped)
    {
        _mixer.ClockStopped = clockStopped;
        if (Device is null && Recording is null)
        {
            return;
        }
        long start = Stopwatch.GetTimestamp();
        long before = _mixer.SamplesRendered;
        Mix(realSeconds);
        if (_mixer.SamplesRendered > before)
        {
            MixedFrames++;
            MixedSamples += _mixer.SamplesRendered - before;
            _mixTicks += Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>One line for a frame report: what the sound cost per frame that mixed.</summary>
    public string Describe() => MixedFrames == 0
        ? "sound: nothing mixed (no device, no recording)"
        : string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"sound: {MixedSamples / (double)MixedFrames:0} samples mixed per frame in {MixSeconds * 1e6 / MixedFrames:0.0} µs on average, over {MixedFrames} frames");

    private void Mix(double realSeconds)
    {
        if (Device is { } device)
        {
            Span<short> block = _block.AsSpan(0, device.BlockSamples);
            while (device.WantsBlock)
            {
                _mixer.Render(block);
                device.Submit(block);
                Record(block);
            }
            return;
        }
        _due += Math.Max(0, realSeconds) * AudioMixer.SampleRate;
        long samples = (long)_due;
        _due -= samples;
        while (samples > 0 && Recording is not null)
        {
            int n = (int)Math.Min(samples, _block.Length);
            Span<short> block = _block.AsSpan(0, n);
            _mixer.Render(block);
            Record(block);
            samples -= n;
        }
    }

    private void Record(ReadOnlySpan<short> block)
    {
        if (Recording is not { } recording)
        {
            return;
        }
        try
        {
            recording.Write(block);
            if (recording.IsFull)
            {
                _log.Warning($"The sound recording {recording.Path} reached the size limit of a WAV file; it ends here.");
                Recording = null;
            }
        }
        catch (IOException ex)
        {
            _log.Error($"The sound recording {recording.Path} could not be written ({ex.Message}); it stops here, the game goes on.");
            Recording = null;
            RecordingFailed = true;
        }
    }
}
