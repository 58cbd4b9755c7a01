using System.Diagnostics;

namespace Snowdrift.Platform.Raylib;

/// <summary>
/// Holds frames to a target rate without vsync: sleeps until shortly before the deadline (the
/// scheduler's sleeps overshoot by up to a millisecond or so) and spins the rest. Deadlines
/// follow each other at a fixed period so that the rate does not drift; after a stall it starts
/// afresh instead of racing to catch up. Main thread only.
/// </summary>
public sealed class FramePacer
{
    private static readonly long s_sleepMargin = Stopwatch.Frequency * 2 / 1000;
    private long _deadline;

    /// <summary>Waits until the next frame of <paramref name="framesPerSecond"/> is due.</summary>
    public void Wait(int framesPerSecond)
    {
        long period = Stopwatch.Frequency / Math.Max(1, framesPerSecond);
        long now = Stopwatch.GetTimestamp();
        if (_deadline == 0 || now - _deadline > period)
        {
            // First frame, or more than a whole frame late: this frame goes now, the next one a
            // period later.
            _deadline = now + period;
            return;
        }
        long remaining = _deadline - now;
        if (remaining > s_sleepMargin)
        {
            Thread.Sleep(TimeSpan.FromTicks((remaining - s_sleepMargin) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        }
        while (Stopwatch.GetTimestamp() < _deadline)
        {
            Thread.SpinWait(32);
        }
        _deadline += period;
    }
}
