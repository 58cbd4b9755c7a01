/*
 * Checks the single line of text that LevelReport makes of an ended level, for wins and a loss,
 * and that the machine's culture leaves it unchanged.
 */
namespace Snowdrift.Tests.Snowdrift.Play;

public sealed class LevelReportTests
{
    [Theory]
    [InlineData(3, true, 4, 400, 1250, "level 3: won x4 +400 coins (total 1250)")]
    [InlineData(1, true, 1, 100, 100, "level 1: won x1 +100 coins (total 100)")]
    [InlineData(12, true, 10, 1000, 1234567, "level 12: won x10 +1000 coins (total 1234567)")]
    [InlineData(3, false, 1, 100, 1250, "level 3: lost")]
    public void An_ended_level_reads_as_one_line(int level, bool won, int multiplier, int reward, int total, string expected)
    {
        // The lost case also carries a multiplier, reward and total, and its expected text shows
        // that none of them is printed.
        var report = new LevelReport(level, won, multiplier, reward, total);
        Assert.Equal(expected, report.ToString());
    }

    [Fact]
    public void The_line_does_not_follow_the_machine_culture()
    {
        System.Globalization.CultureInfo previous = System.Globalization.CultureInfo.CurrentCulture;
        // The culture is set for the running thread, which other tests may use next, so it is put
        // back even when the assertion throws.
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            Assert.Equal("level 1234: won x2 +200 coins (total 5000)", new LevelReport(1234, true, 2, 200, 5000).ToString());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
