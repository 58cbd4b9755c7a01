namespace Snowdrift.Tests.Platform;

/// <summary>Main-thread bytes allocated by a piece of work, robust to the runtime's own one-off allocations.</summary>
internal static class Allocations
{
    /// <summary>
    /// Runs <paramref name="work"/> <paramref name="windows"/> times and returns the fewest bytes one
    /// run allocated on this thread: what the work allocates shows in every run, while a one-off of
    /// the runtime (a type set up on first use by a test running alongside) shows in one at most.
    /// </summary>
    public static long Fewest(Action work, int windows = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < windows; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
