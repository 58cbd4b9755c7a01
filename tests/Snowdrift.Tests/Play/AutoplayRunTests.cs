/*
 * Lets the bot play real levels through GameLauncher.Run and checks the printed level lines, the
 * log and the save file. Run gives each named run its own data, config and log folders and returns
 * the exit code, the output lines and the log. The generated patterns LevelLine and QuitLine then
 * pick out the results. Level numbers need care: options and the save file count from 0, the
 * printed lines from 1.
 */
using System.Text.RegularExpressions;

namespace Snowdrift.Tests.Snowdrift.Play;

/// <summary>The bot plays the game's real content headless, as fast as the machine allows.</summary>
[Collection(Startup.ProcessWide.Name)]
public sealed partial class AutoplayRunTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "snowdrift-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run creates the folder, so it may be missing if a test fails before that.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void The_bot_plays_levels_of_the_game_wins_and_quits_after_the_asked_number_without_an_error()
    {
        (int code, string[] lines, string log) = Run("a", seed: 7, levels: 3);

        Assert.Equal(0, code);
        Assert.DoesNotContain("[Error]", log);
        Assert.Contains("Quit after", log);
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.Matches(LevelLine(), l));
        Assert.Contains(lines, l => l.Contains(": won x", StringComparison.Ordinal));
        // The levels follow the counter: a win moves on to the next number, a loss replays it.
        Match first = LevelLine().Match(lines[0]);
        // Numbered as the screen shows them: the first level is "Level 1".
        Assert.Equal("1", first.Groups["level"].Value);
        int coins = 0;
        // Tracks the number the next line must show. For a win, a loss and a win the lines read 1,
        // 2, 2, and the value ends at 3.
        int level = 1;
        foreach (string line in lines)
        {
            Match m = LevelLine().Match(line);
            Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Groups["level"].Value);
            if (m.Groups["won"].Success)
            {
                int reward = int.Parse(m.Groups["reward"].Value, System.Globalization.CultureInfo.InvariantCulture);
                // The reward is 100 coins times the multiplier: "won x3" must pay 300.
                Assert.Equal(100 * int.Parse(m.Groups["x"].Value, System.Globalization.CultureInfo.InvariantCulture), reward);
                int total = int.Parse(m.Groups["total"].Value, System.Globalization.CultureInfo.InvariantCulture);
                // The total may exceed the sum, as a run can bring in coins besides the reward. A
                // lost line prints no total, so coins keeps its value until the next win.
                Assert.True(total >= coins + reward, $"The total {total} is below the coins before ({coins}) plus the reward ({reward}).");
                coins = total;
                level++;
            }
        }
        // The save file holds the level reached after the last ended level.
        string save = File.ReadAllText(Path.Combine(_root, "a", "data", "drift_roll_data.data"));
        // The variable is the next level counted from 1 and the save counts from 0: after three
        // wins it is 4 and the file holds 3.
        Assert.Contains($"\"Level_drift_roll_level\":{level - 1}", save);
    }

    [Fact]
    public void A_seed_gives_the_same_run_twice()
    {
        (_, string[] first, string firstLog) = Run("a", seed: 11, levels: 2);
        (_, string[] second, string secondLog) = Run("b", seed: 11, levels: 2);

        Assert.Equal(2, first.Length);
        Assert.Equal(first, second);
        // Frame for frame: both runs end their second level in the same frame.
        string frames = QuitLine().Match(firstLog).Value;
        // A failed match yields a value too, so two logs without a quit line would compare as
        // equal; this rules that out.
        Assert.NotEqual("", frames);
        Assert.Equal(frames, QuitLine().Match(secondLog).Value);
    }

    [Fact]
    public void Another_seed_plays_differently()
    {
        (_, _, string oneLog) = Run("one", seed: 1, levels: 2);
        (_, _, string twoLog) = Run("two", seed: 2, levels: 2);

        string one = QuitLine().Match(oneLog).Value;
        Assert.NotEqual("", one);
        // The number of frames until the second level ended stands for the whole run.
        Assert.NotEqual(one, QuitLine().Match(twoLog).Value);
    }

    [Fact]
    public void A_start_level_is_played_first_and_the_save_file_waits_for_the_end_of_a_level()
    {
        string data = Path.Combine(_root, "s", "data");
        (int code, string[] lines, string log) = Run("s", seed: 3, levels: 1, startLevel: 4);

        Assert.Equal(0, code);
        Assert.DoesNotContain("[Error]", log);
        // The start level counts from 0, the line from 1 as the screen does.
        Assert.StartsWith("level 5: ", Assert.Single(lines), StringComparison.Ordinal);
        string save = File.ReadAllText(Path.Combine(data, "drift_roll_data.data"));
        // Starting from 4, a win saves 5 and a loss leaves 4, so the expected entry depends on how
        // the one level ended.
        Assert.Contains(lines[0].Contains("won", StringComparison.Ordinal) ? "\"Level_drift_roll_level\":5" : "\"Level_drift_roll_level\":4", save);
    }

    [Fact]
    public void Without_a_level_ending_the_start_level_leaves_the_save_file_alone()
    {
        (int code, string[] lines, _) = Run("n", seed: 3, levels: null, startLevel: 4, frames: 30);

        Assert.Equal(0, code);
        Assert.Empty(lines);
        Assert.False(File.Exists(Path.Combine(_root, "n", "data", "drift_roll_data.data")), "The save file was written before any level ended.");
    }

    [Fact]
    public void A_headless_frame_report_gives_the_speed_and_the_allocations_after_the_warm_up()
    {
        (int code, string[] lines, _) = Run("r", seed: 1, levels: null, frames: 1000, frameReport: true);

        Assert.Equal(0, code);
        // Single throws unless exactly one such line was printed.
        string report = lines.Single(l => l.StartsWith("frames: ", StringComparison.Ordinal));
        // Read by position from the end: this line is second to last and the sound line is last.
        // The pattern asks for five slowest times, four followed by a comma and one more.
        Assert.Matches(@"^first 999 frames: median [\d.]+ ms, 99th percentile [\d.]+ ms, slowest ([\d.]+, ){4}[\d.]+ ms$", lines[^2]);
        Assert.Matches(@"^frames: 1000 in [\d.]+ s, \d+ frames/s; steady state \(after frame 300\): \d+ frames/s, \d+ bytes allocated per frame \(single frames: median \d+, 99th percentile \d+, most \d+\)$", report);
        Assert.Equal("sound: nothing mixed (no device, no recording)", lines[^1]);
    }

    [Fact]
    public void A_repeated_level_is_played_again_after_a_win_and_the_report_gives_the_later_plays_apart()
    {
        (int code, string[] lines, string log) = Run("w", seed: 2, levels: 3, startLevel: 1, frameReport: true, repeatLevel: true);

        Assert.Equal(0, code);
        Assert.DoesNotContain("[Error]", log);
        // The frame report adds lines of its own, so the level lines are filtered out first.
        string[] ended = [.. lines.Where(l => LevelLine().IsMatch(l))];
        Assert.Equal(3, ended.Length);
        // Without the repeat a won level 2 would be followed by level 3.
        Assert.Contains(ended, l => l.Contains(": won", StringComparison.Ordinal));
        // Start level 1 counts from 0, so the lines say level 2.
        Assert.All(ended, l => Assert.StartsWith("level 2: ", l, StringComparison.Ordinal));
        string warm = Assert.Single(lines, l => l.StartsWith("warm: ", StringComparison.Ordinal));
        // The leading [1-9] demands at least one measured frame. The pattern has no end anchor, so
        // the rest of the line is free.
        Assert.Matches(@"^warm: the plays after the first level was over, stages, [1-9]\d* frames between level builds", warm);
    }

    /// <summary>
    /// Frames caps the run at 30,000 by default, 500 s of game time, so a bot that gets stuck still
    /// ends. Null for levels sets no level count, and such tests pass a frame limit instead.
    /// </summary>
    private (int Code, string[] Lines, string Log) Run(string name, int seed, int? levels, int? startLevel = null, long? frames = 30_000, bool frameReport = false, bool repeatLevel = false)
    {
        string folder = Path.Combine(_root, name);
        var output = new StringWriter();
        int code = GameLauncher.Run(new LaunchOptions
        {
            Fast = true,
            Offline = true,
            Autoplay = true,
            Levels = levels,
            StartLevel = startLevel,
            RepeatLevel = repeatLevel,
            Seed = seed,
            Frames = frames,
            FrameReport = frameReport,
            DataDir = Path.Combine(folder, "data"),
            ConfigDir = Path.Combine(folder, "config"),
            LogDir = Path.Combine(folder, "log"),
        }, output);
        // Trimming also removes the carriage return that Windows line ends leave behind, which
        // would break the patterns anchored with $.
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (code, lines, File.ReadAllText(Path.Combine(folder, "log", "snowdrift.log")));
    }

    [GeneratedRegex(@"Quit after \d+ frames")]
    private static partial Regex QuitLine();

    /// <summary>
    /// Matches "level 2: won x3 +300 coins (total 450)" or "level 2: lost". The won group succeeds
    /// only in the first form, so check it before reading x, reward or total.
    /// </summary>
    [GeneratedRegex(@"^level (?<level>\d+): (?:(?<won>won) x(?<x>\d+) \+(?<reward>\d+) coins \(total (?<total>\d+)\)|lost)$")]
    private static partial Regex LevelLine();
}
