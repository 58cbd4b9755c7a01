/*
 * Checks the frame timing figures, the text report made from them and the test for a display.
 * FrameStatistics is given a capacity, filled through Add and then read; RaylibHost.FormatReport
 * turns one or two filled instances into text. DisplayProbe is asked separately, through a lookup
 * function that takes the place of the environment.
 */
using Snowdrift.Platform.Raylib;

namespace Snowdrift.Tests.Platform.Raylib.Window;

public sealed class FrameStatisticsTests
{
    [Fact]
    public void Median_percentile_and_max_are_read_from_the_counted_frames()
    {
        var stats = new FrameStatistics(100);
        // 1..100 ms in a shuffled order, 10 bytes each.
        for (int i = 0; i < 100; i++)
        {
            // 37 shares no factor with 100, so each value from 1 to 100 comes up once: 1, 38, 75,
            // 12 and so on.
            stats.Add(((i * 37) % 100) + 1, 10);
        }

        Assert.Equal(100, stats.Count);
        // With an even count the lower of the two middle values, 50 and 51, is expected, not their
        // mean.
        Assert.Equal(50, stats.Median);
        Assert.Equal(95, stats.Percentile95);
        Assert.Equal(100, stats.Max);
        Assert.Equal(10, stats.AllocatedBytesPerFrame);
    }

    [Fact]
    public void Frames_beyond_the_capacity_are_not_counted_and_gathering_allocates_nothing()
    {
        var stats = new FrameStatistics(3);
        stats.Add(1, 0);
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        stats.Add(2, 0);
        stats.Add(3, 0);
        // The fourth frame exceeds the capacity of 3; had it been counted, Max would be 1000.
        stats.Add(1000, 0);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        Assert.Equal(3, stats.Count);
        Assert.Equal(3, stats.Max);
    }

    [Fact]
    public void The_report_names_both_runs_and_the_ratio_of_their_medians()
    {
        var lit = new FrameStatistics(2);
        lit.Add(12, 0);
        lit.Add(12, 0);
        var unlit = new FrameStatistics(2);
        unlit.Add(10, 0);
        unlit.Add(10, 0);

        string report = RaylibHost.FormatReport(lit, unlit, 540, 960, 30);

        Assert.Contains("540 x 960", report);
        Assert.Contains("lit: 2 frames: median 12.00 ms", report);
        Assert.Contains("stock unlit shader: 2 frames: median 10.00 ms", report);
        Assert.Contains("lit / unlit median: 1.20", report);
        // Without a second run there is nothing to divide by, so the ratio line must be absent.
        Assert.DoesNotContain("lit / unlit", RaylibHost.FormatReport(lit, null, 540, 960, 30));
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_there_when_either_variable_names_one(string? display, string? wayland, bool expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            Assert.Skip("Windows and macOS always have a display.");
        }
        bool found = DisplayProbe.IsAvailable(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

        Assert.Equal(expected, found);
    }
}
