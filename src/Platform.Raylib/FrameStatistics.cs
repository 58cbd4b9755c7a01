using System.Globalization;

namespace Snowdrift.Platform.Raylib;

/// <summary>
/// Frame times (milliseconds, frame to frame) and bytes allocated per frame, gathered into arrays
/// sized up front so that gathering allocates nothing. Main thread only.
/// </summary>
public sealed class FrameStatistics
{
    private readonly double[] _milliseconds;
    private readonly long[] _allocated;
    private int _count;

    /// <summary>Room for <paramref name="capacity"/> frames; later frames are not counted.</summary>
    public FrameStatistics(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        _milliseconds = new double[capacity];
        _allocated = new long[capacity];
    }

    /// <summary>Frames counted.</summary>
    public int Count => _count;

    /// <summary>Counts one frame.</summary>
    public void Add(double milliseconds, long allocatedBytes)
    {
        if (_count == _milliseconds.Length)
        {
            return;
        }
        _milliseconds[_count] = milliseconds;
        _allocated[_count] = allocatedBytes;
        _count++;
    }

    /// <summary>The median frame time in milliseconds (0 with no frames).</summary>
    public double Median => Percentile(50);

    /// <summary>The 95th percentile frame time in milliseconds.</summary>
    public double Percentile95 => Percentile(95);

    /// <summary>The longest frame in milliseconds.</summary>
    public double Max
    {
        get
        {
            double max = 0;
            for (int i = 0; i < _count; i++)
            {
                max = Math.Max(max, _milliseconds[i]);
            }
            return max;
        }
    }

    /// <summary>Mean bytes allocated per frame.</summary>
    public double AllocatedBytesPerFrame
    {
        get
        {
            if (_count == 0)
            {
                return 0;
            }
            long sum = 0;
            for (int i = 0; i < _count; i++)
            {
                sum += _allocated[i];
            }
            return (double)sum / _count;
        }
    }

    /// <summary>
    /// The frame time below which <paramref name="percent"/> % of the frames lie (nearest rank:
    /// the smallest counted time with at least that share of frames at or below it).
    /// </summary>
    public double Percentile(double percent)
    {
        if (_count == 0)
        {
            return 0;
        }
        double[] sorted = _milliseconds[.._count];
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * _count);
        return sorted[Math.Clamp(rank - 1, 0, _count - 1)];
    }

    /// <summary>One line: frames, median, 95th percentile, max, bytes per frame.</summary>
    public string Describe() => string.Create(
        CultureInfo.InvariantCulture,
        $"{_count} frames: median {Median:0.00} ms, 95th percentile {Percentile95:0.00} ms, max {Max:0.00} ms, {AllocatedBytesPerFrame:0} bytes allocated per frame");
}
