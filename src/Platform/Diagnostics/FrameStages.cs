using System.Diagnostics;

namespace Snowdrift.Platform.Diagnostics;

/// <summary>
/// The last frame's time and main-thread allocations for each <see cref="FrameStage"/>, written by
/// the frame as it runs: a stage is charged what passed since the previous mark. Taking the
/// figures costs two counter reads per stage and allocates nothing. Main thread only.
/// </summary>
public sealed class FrameStages
{
    /// <summary>How many stages there are.</summary>
    public const int Count = (int)FrameStage.EndOfFrame + 1;

    private readonly long[] _ticks = new long[Count];
    private readonly long[] _bytes = new long[Count];
    private long _lastTimestamp;
    private long _lastBytes;
    private long _placements;

    /// <summary>Where time is read from; <see cref="Stopwatch.GetTimestamp"/> unless a test sets a clock of its own.</summary>
    public Func<long> Timestamp { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>Ticks of <see cref="Timestamp"/> in a second.</summary>
    public long TicksPerSecond { get; set; } = Stopwatch.Frequency;

    /// <summary>Frames begun so far.</summary>
    public long Frame { get; private set; }

    /// <summary>
    /// Whether the last frame placed content (a clone of a template, a build, a scene load) or
    /// started what the frame before placed: such frames allocate by design and are counted apart.
    /// </summary>
    public bool Built { get; private set; }

    private bool _placedLastFrame;
    private long _firstDraws;

    /// <summary>
    /// Whether the last frame drew something for the first time (the renderer made its GPU copy
    /// of a mesh or texture, or room for more than it ever drew): a one-off, like a build, counted
    /// apart. False headless.
    /// </summary>
    public bool DrewFirst { get; private set; }

    /// <summary>The last frame's ticks in <paramref name="stage"/>.</summary>
    public long Ticks(FrameStage stage) => _ticks[(int)stage];

    /// <summary>The last frame's main-thread bytes allocated in <paramref name="stage"/>.</summary>
    public long Bytes(FrameStage stage) => _bytes[(int)stage];

    /// <summary>The last frame's ticks over all stages.</summary>
    public long TotalTicks => Sum(_ticks);

    /// <summary>The last frame's bytes over all stages.</summary>
    public long TotalBytes => Sum(_bytes);

    /// <summary>Milliseconds in <paramref name="ticks"/> of this clock.</summary>
    public double Milliseconds(long ticks) => ticks * 1000.0 / TicksPerSecond;

    /// <summary>Content was placed (counted by the engine's clone, build and scene load).</summary>
    public void NotePlacement() => _placements++;

    /// <summary>The renderer drew something for the first time this frame (see <see cref="DrewFirst"/>).</summary>
    public void NoteFirstDraw() => _firstDraws++;

    internal void Begin()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        Frame++;
        _placedLastFrame = _placements > 0;
        _placements = 0;
        _firstDraws = 0;
        _lastTimestamp = Timestamp();
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void Mark(FrameStage stage)
    {
        long now = Timestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _ticks[(int)stage] += now - _lastTimestamp;
        _bytes[(int)stage] += bytes - _lastBytes;
        _lastTimestamp = now;
        _lastBytes = bytes;
    }

    internal static long Sum(long[] values)
    {
        long sum = 0;
        foreach (long v in values)
        {
            sum += v;
        }
        return sum;
    }

    internal void End()
    {
        Built = _placements > 0 || _placedLastFrame;
        DrewFirst = _firstDraws > 0;
    }
}
