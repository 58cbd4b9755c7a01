using System.Globalization;
using System.Text;

namespace Snowdrift.Platform.Diagnostics;

/// <summary>
/// Gathers frames' <see cref="FrameStages"/> for the frame report: each stage's mean and 99th
/// percentile time and its mean allocations, and the bytes of whole frames (the host's work around
/// the engine's frame included), with frames that placed content (level builds) counted apart.
/// Buffers are made up front, so that gathering allocates nothing; frames beyond the capacity
/// still count in the means. Main thread only.
/// </summary>
public sealed class FrameStageReport
{
    private const int Columns = FrameStages.Count + 1;
    private const int Outside = FrameStages.Count;

    private readonly int _capacity;
    private readonly long[] _ticks;
    private readonly long[] _frameBytes;
    private readonly long[] _tickSums = new long[Columns];
    private readonly long[] _byteSums = new long[Columns];
    private long _ticksPerSecond = 1;
    private long _steady;
    private long _builds;
    private long _buildBytes;
    private long _firstDraws;
    private long _firstDrawBytes;

    /// <summary>Room for <paramref name="capacity"/> frames' single figures (the percentiles).</summary>
    public FrameStageReport(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _capacity = capacity;
        _ticks = new long[capacity * Columns];
        _frameBytes = new long[capacity];
    }

    /// <summary>Frames counted between builds.</summary>
    public long SteadyFrames => _steady;

    /// <summary>Frames that placed content, counted apart.</summary>
    public long BuildFrames => _builds;

    /// <summary>Frames (not builds) in which the renderer drew something for the first time, counted apart.</summary>
    public long FirstDrawFrames => _firstDraws;

    /// <summary>Mean bytes of a whole frame between builds.</summary>
    public double MeanBytes => _steady == 0 ? 0 : (double)FrameStages.Sum(_byteSums) / _steady;

    /// <summary>Mean milliseconds of <paramref name="stage"/> between builds.</summary>
    public double MeanMilliseconds(FrameStage stage) => Mean(_tickSums[(int)stage]) * 1000.0 / _ticksPerSecond;

    /// <summary>Mean bytes of <paramref name="stage"/> between builds.</summary>
    public double MeanStageBytes(FrameStage stage) => Mean(_byteSums[(int)stage]);

    /// <summary>
    /// Counts the frame <paramref name="stages"/> last ran, with what the host did around it:
    /// <paramref name="outsideTicks"/> and <paramref name="outsideBytes"/> (the input source, the
    /// buffer swap), in the stages' clock.
    /// </summary>
    public void Add(FrameStages stages, long outsideTicks, long outsideBytes)
    {
        ArgumentNullException.ThrowIfNull(stages);
        _ticksPerSecond = stages.TicksPerSecond;
        long bytes = stages.TotalBytes + outsideBytes;
        if (stages.Built)
        {
            _builds++;
            _buildBytes += bytes;
            return;
        }
        if (stages.DrewFirst)
        {
            _firstDraws++;
            _firstDrawBytes += bytes;
            return;
        }
        long row = _steady;
        for (int i = 0; i < FrameStages.Count; i++)
        {
            long ticks = stages.Ticks((FrameStage)i);
            _tickSums[i] += ticks;
            _byteSums[i] += stages.Bytes((FrameStage)i);
            if (row < _capacity)
            {
                _ticks[row * Columns + i] = ticks;
            }
        }
        _tickSums[Outside] += outsideTicks;
        _byteSums[Outside] += outsideBytes;
        if (row < _capacity)
        {
            _ticks[row * Columns + Outside] = outsideTicks;
            _frameBytes[row] = bytes;
        }
        _steady++;
    }

    /// <summary>
    /// The report's lines: the stages' times, then bytes per frame between builds (mean, 99th
    /// percentile, most) and the build frames apart. <paramref name="outsideName"/> names what the
    /// host does around the engine's frame.
    /// </summary>
    public string Describe(string outsideName)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"stages, {_steady} frames between level builds (mean / 99th percentile ms):");
        long engineSum = 0;
        for (int i = 0; i < Columns; i++)
        {
            string name = i == Outside ? outsideName : Name((FrameStage)i);
            double mean = Mean(_tickSums[i]) * 1000.0 / _ticksPerSecond;
            double p99 = TicksPercentile(i, 99) * 1000.0 / _ticksPerSecond;
            text.Append(CultureInfo.InvariantCulture, $"\n  {name,-14} {mean,8:F4} / {p99,8:F4}");
            if (_byteSums[i] != 0)
            {
                text.Append(CultureInfo.InvariantCulture, $"   {Mean(_byteSums[i]),8:F1} B/frame");
            }
            if (i < Outside)
            {
                engineSum += _tickSums[i];
            }
        }
        text.Append(CultureInfo.InvariantCulture, $"\n  {"engine frame",-14} {Mean(engineSum) * 1000.0 / _ticksPerSecond,8:F4} ms mean");
        text.Append(CultureInfo.InvariantCulture, $"\nbytes per frame between level builds: mean {MeanBytes:F1}, 99th percentile {BytesPercentile(99)}, most {BytesPercentile(100)}");
        text.Append(CultureInfo.InvariantCulture, $"; {_builds} build frames apart, mean {(_builds == 0 ? 0 : _buildBytes / _builds)} B");
        if (_firstDraws > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"; {_firstDraws} first-draw frames apart, mean {_firstDrawBytes / _firstDraws} B");
        }
        return text.ToString();
    }

    /// <summary>The stage's name as the report prints it.</summary>
    public static string Name(FrameStage stage) => stage switch
    {
        FrameStage.Input => "input",
        FrameStage.Physics => "physics",
        FrameStage.FrameHooks => "frame hooks",
        FrameStage.Tweens => "tweens",
        FrameStage.Routines => "routines",
        FrameStage.Agents => "agents",
        FrameStage.LateStep => "late step",
        FrameStage.Effects => "effects",
        FrameStage.Rendering => "rendering",
        FrameStage.Sound => "sound",
        FrameStage.EndOfFrame => "end of frame",
        _ => stage.ToString(),
    };

    /// <summary>Whole-frame bytes below which <paramref name="percent"/> % of the recorded frames lie (nearest rank).</summary>
    public long BytesPercentile(double percent)
    {
        int n = (int)Math.Min(_steady, _capacity);
        if (n == 0)
        {
            return 0;
        }
        long[] sorted = _frameBytes[..n];
        Array.Sort(sorted);
        return sorted[Rank(percent, n)];
    }

    private long TicksPercentile(int column, double percent)
    {
        int n = (int)Math.Min(_steady, _capacity);
        if (n == 0)
        {
            return 0;
        }
        var sorted = new long[n];
        for (int row = 0; row < n; row++)
        {
            sorted[row] = _ticks[row * Columns + column];
        }
        Array.Sort(sorted);
        return sorted[Rank(percent, n)];
    }

    private static int Rank(double percent, int n) => Math.Clamp((int)Math.Ceiling(percent / 100.0 * n) - 1, 0, n - 1);

    private double Mean(long sum) => _steady == 0 ? 0 : (double)sum / _steady;

}
