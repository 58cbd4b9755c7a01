using System.Diagnostics;
using System.Globalization;
using Snowdrift.Platform;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Input;

namespace Snowdrift;

/// <summary>
/// Measures a headless run from the host's input call, which comes once before every frame: the
/// frames simulated per second and the bytes the main thread allocated per frame once the start-up
/// is behind (the first <see cref="WarmUpFrames"/> frames are left out of the steady state): the
/// mean, which includes the building of each new level, and the median and 99th percentile of
/// single frames; the frame's stages, and again for the plays after the first (warm); and the times of the first <see cref="StartFrames"/> frames (a first level, where
/// code still being compiled shows as slow frames). Passes the frame on to the real input source,
/// if any. Main thread.
/// </summary>
public sealed class HeadlessFrameMeter : IInputSource
{
    /// <summary>Frames left out of the steady-state figures: scene build, first levels' caches, JIT.</summary>
    public const int WarmUpFrames = 300;

    /// <summary>Frames from the start whose times the report gives (a first level is 600 to 1,500).</summary>
    public const int StartFrames = 1500;

    // Per-frame figures go into a buffer made up front, so that recording allocates nothing.
    private const int RecordedFrames = 1 << 18;

    private readonly IInputSource? _inner;
    private readonly long[] _frameBytes = new long[RecordedFrames];
    private readonly long[] _startFrameTicks = new long[StartFrames];
    private readonly Stopwatch _watch = new();
    private readonly FrameStageReport _stages = new(1 << 16);
    private readonly FrameStageReport _warmStages = new(1 << 16);
    private readonly Func<int>? _levelsOver;
    private FrameStages? _lastFrame;
    private long _lastTicks;
    private long _frames;
    private long _steadyStartTicks;
    private long _steadyStartBytes;
    private long _lastBytes;

    /// <summary>
    /// A meter in front of <paramref name="inner"/>; <paramref name="levelsOver"/> counts the levels
    /// played to their end so far, so that the stages of the plays after the first, when the code is
    /// compiled and the caches are filled, are reported apart.
    /// </summary>
    public HeadlessFrameMeter(IInputSource? inner, Func<int>? levelsOver = null)
    {
        _inner = inner;
        _levelsOver = levelsOver;
    }

    /// <inheritdoc />
    public void Update(Engine engine)
    {
        if (_frames == 0)
        {
            _watch.Start();
        }
        if (_frames == WarmUpFrames)
        {
            _steadyStartTicks = _watch.ElapsedTicks;
            _steadyStartBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        long ticks = _watch.ElapsedTicks;
        if (_frames > 0 && _frames <= StartFrames)
        {
            _startFrameTicks[_frames - 1] = ticks - _lastTicks;
        }
        long frameTicks = ticks - _lastTicks;
        _lastTicks = ticks;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long index = _frames - WarmUpFrames - 1;
        if (index >= 0 && index < RecordedFrames)
        {
            _frameBytes[index] = bytes - _lastBytes;
        }
        if (index >= 0 && _lastFrame is { } stages)
        {
            // What the frame's stages did not see is the host's: this input source and the bot behind it.
            _stages.Add(stages, frameTicks - stages.TotalTicks, bytes - _lastBytes - stages.TotalBytes);
            if (_levelsOver?.Invoke() > 0)
            {
                _warmStages.Add(stages, frameTicks - stages.TotalTicks, bytes - _lastBytes - stages.TotalBytes);
            }
        }
        _lastFrame = engine.FrameStages;
        _lastBytes = bytes;
        _frames++;
        _inner?.Update(engine);
    }

    /// <summary>The report: frames, wall time, frames per second and steady-state bytes per frame.</summary>
    public string Report()
    {
        double seconds = _watch.Elapsed.TotalSeconds;
        var text = new System.Text.StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"frames: {_frames} in {seconds:F2} s, {(seconds > 0 ? _frames / seconds : 0):F0} frames/s");
        long steady = _frames - 1 - WarmUpFrames;
        if (steady > 0)
        {
            double steadySeconds = (double)(_watch.ElapsedTicks - _steadyStartTicks) / Stopwatch.Frequency;
            double bytes = (double)(_lastBytes - _steadyStartBytes) / steady;
            text.Append(CultureInfo.InvariantCulture, $"; steady state (after frame {WarmUpFrames}): {steady / steadySeconds:F0} frames/s, {bytes:F0} bytes allocated per frame");
            long[] single = _frameBytes[..(int)Math.Min(steady, RecordedFrames)];
            Array.Sort(single);
            text.Append(CultureInfo.InvariantCulture, $" (single frames: median {single[single.Length / 2]}, 99th percentile {single[(int)(single.Length * 0.99)]}, most {single[^1]})");
        }
        if (_stages.SteadyFrames + _stages.BuildFrames > 0)
        {
            text.Append('\n').Append(_stages.Describe("bot and host"));
        }
        if (_warmStages.SteadyFrames > 0)
        {
            text.Append("\nwarm: the plays after the first level was over, ").Append(_warmStages.Describe("bot and host"));
        }
        int start = (int)Math.Min(_frames - 1, StartFrames);
        if (start > 0)
        {
            double[] ms = _startFrameTicks[..start].Select(t => t * 1000.0 / Stopwatch.Frequency).ToArray();
            Array.Sort(ms);
            string slowest = string.Join(", ", ms.Reverse().Take(5).Select(m => m.ToString("F2", CultureInfo.InvariantCulture)));
            text.Append(CultureInfo.InvariantCulture, $"\nfirst {start} frames: median {ms[ms.Length / 2]:F3} ms, 99th percentile {ms[(int)(ms.Length * 0.99)]:F3} ms, slowest {slowest} ms");
        }
        return text.ToString();
    }
}
