/*
 * Drives the balance command through BalanceRun.Run and checks its exit code, printed table and
 * error text. The first test lets the command play real games. The next ones hand it a delegate in
 * place of a game or a child process; the delegate answers with made-up output, and two of them
 * also record the argument lines, so argument building, parsing and counting are tested without
 * playing. The last test bypasses the command and starts GameLauncher with a writer that notes the
 * game step as each line arrives.
 */
using Snowdrift.Autoplay;
using Snowdrift.Balance;
using Snowdrift.Game.Flow;

namespace Snowdrift.Tests.Snowdrift.Play;

/// <summary>The balance command and the bot's skills, on the game's real levels.</summary>
[Collection(Startup.ProcessWide.Name)]
public sealed class BalanceRunTests
{
    [Fact]
    public void The_tutorials_are_won_at_every_skill_and_the_first_lamps_stop_the_straight_runner()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // Three levels, three skills and one seed make the 9 games counted in the last assertion.
        // With a single seed a cell can only read 0 % or 100 %.
        int code = BalanceRun.Run(new BalanceOptions(Seeds: 1, Jobs: 1, Skills: [BotSkill.Careful, BotSkill.Casual, BotSkill.Straight], MaxLevels: 3), output, error);

        // The command's error text becomes the assertion message, so a failed run shows its
        // reason.
        Assert.True(code == 0, error.ToString());
        string[] rows = output.ToString().Split('\n');
        Assert.Contains("| Level | careful | casual | straight |", rows);
        Assert.Contains("| 1 | 100 % | 100 % | 100 % |", rows);
        Assert.Contains("| 2 | 100 % | 100 % | 100 % |", rows);
        Assert.Contains("| 3 | 100 % | 100 % | 0 % |", rows);
        // The rest of this line is the elapsed time, which differs from run to run, so only its
        // start is compared.
        Assert.Contains(rows, r => r.StartsWith("9 games (1 seeds a level and skill) in ", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_game_starts_on_its_level_with_its_skill_and_seed_and_the_wins_are_counted_per_level_and_skill()
    {
        var asked = new List<string>();
        (int, string) Launch(IReadOnlyList<string> args)
        {
            string line = string.Join(' ', args);
            // List is not thread-safe; the lock lets the command call this from several threads.
            lock (asked)
            {
                asked.Add(line);
            }
            string level = After(args, "--start-level");
            // The careful bot wins everywhere, the straight one only on level index 0 with seed 2.
            // Over seeds 1 and 2 that is one win in two, 50 %, on the first level and 0 % on the
            // second.
            bool won = After(args, "--bot-skill") == "careful" || (level == "0" && After(args, "--seed") == "2");
            // The option counts levels from 0 and the printed line from 1, hence the added 1. The
            // noise line proves that unrelated output is passed over.
            return (0, $"noise\nlevel {int.Parse(level, System.Globalization.CultureInfo.InvariantCulture) + 1}: {(won ? "won x2 +200 coins (total 200)" : "lost")}\n");
        }
        var output = new StringWriter();

        int code = BalanceRun.Run(new BalanceOptions(2, 1, [BotSkill.Careful, BotSkill.Straight], MaxLevels: 2), output, new StringWriter(), Launch);

        Assert.Equal(0, code);
        // Two levels, two skills and two seeds give 8 separate games.
        Assert.Equal(8, asked.Count);
        Assert.All(asked, a => Assert.Contains("--fast --offline --autoplay", a, StringComparison.Ordinal));
        // The space after the 1 keeps a value such as 10 from matching.
        Assert.All(asked, a => Assert.Contains("--levels 1 ", a, StringComparison.Ordinal));
        // Eight distinct folders mean no game can pick up the saved progress of another. A missing
        // option would yield the same empty string each time and fail here.
        Assert.Equal(8, asked.Select(a => After(a.Split(' '), "--data-dir")).Distinct().Count());
        string table = output.ToString();
        Assert.Contains("| 1 | 100 % | 50 % |", table);
        Assert.Contains("| 2 | 100 % | 0 % |", table);
    }

    [Fact]
    public void A_game_that_fails_is_named_and_the_command_fails()
    {
        var error = new StringWriter();

        // The fake game prints nothing and exits with 70. The command reports that number in its
        // message but itself returns 1.
        int code = BalanceRun.Run(new BalanceOptions(1, 1, [BotSkill.Straight], MaxLevels: 1), new StringWriter(), error, _ => (70, ""));

        Assert.Equal(1, code);
        Assert.Contains("level 1, straight, seed 1: the game ended with exit code 70", error.ToString());
    }

    [Fact]
    public void Jobs_split_the_games_by_skill_and_seed_into_processes_whose_lines_make_the_table()
    {
        var asked = new List<string>();
        (int, string) Spawn(IReadOnlyList<string> args)
        {
            lock (asked)
            {
                asked.Add(string.Join(' ', args));
            }
            string skill = After(args, "--skill");
            // A raw line holds the outcome, the level counted from 0, the skill and a seed. Each
            // reply covers both levels: careful wins both, straight wins index 0 and loses index
            // 1, which gives the 100 % and 0 % cells below.
            return (0, $"won 0 {skill} 1\n{(skill == "careful" ? "won" : "lost")} 1 {skill} 1\n");
        }
        var output = new StringWriter();

        int code = BalanceRun.Run(new BalanceOptions(3, 4, [BotSkill.Careful, BotSkill.Straight], MaxLevels: 2), output, new StringWriter(), spawn: Spawn);

        Assert.Equal(0, code);
        // Two skills times three seeds make 6 processes; the levels are not split, since each
        // process reports on both.
        Assert.Equal(6, asked.Count);
        Assert.All(asked, a => Assert.StartsWith("balance --raw --jobs 1 --skill ", a, StringComparison.Ordinal));
        // Sorting removes the dependence on the order in which parallel jobs ask for their seeds.
        Assert.Equal(new[] { "1", "2", "3" }, asked.Where(a => a.Contains("careful", StringComparison.Ordinal)).Select(a => After(a.Split(' '), "--first-seed")).Order());
        Assert.Contains("| 1 | 100 % | 100 % |", output.ToString());
        Assert.Contains("| 2 | 100 % | 0 % |", output.ToString());
    }

    [Fact]
    public void A_lost_level_is_printed_while_its_lose_window_is_up_not_after_the_retry()
    {
        var output = new StepRecordingWriter();

        // StartLevel counts from 0, so 2 is the level printed as 3, the one the straight runner
        // also loses in the first test.
        int code = GameLauncher.Run(new LaunchOptions
        {
            Fast = true,
            Offline = true,
            Autoplay = true,
            BotSkill = BotSkill.Straight,
            StartLevel = 2,
            Levels = 1,
            Seed = 1,
            Frames = 12_000,
            DataDir = Path.Combine(output.Root, "data"),
            ConfigDir = Path.Combine(output.Root, "config"),
            LogDir = Path.Combine(output.Root, "log"),
        }, output);

        Assert.Equal(0, code);
        (string line, GameStep? step) = Assert.Single(output.Lines);
        Assert.Equal("level 3: lost", line);
        // The step was captured during the write. A line held back until the retry had begun would
        // carry a different step.
        Assert.Equal(GameStep.EndScreen, step);
        Directory.Delete(output.Root, recursive: true);
    }

    /// <summary>
    /// Returns the argument that follows the first match of the name, or an empty string when the
    /// name is absent or comes last. The loop stops one short of the end so that i + 1 stays in
    /// range.
    /// </summary>
    private static string After(IReadOnlyList<string> args, string name)
    {
        for (int i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == name)
            {
                return args[i + 1];
            }
        }
        return "";
    }

    // Notes the game's step at the moment each line is written.
    private sealed class StepRecordingWriter : StringWriter
    {
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "snowdrift-steps-" + Guid.NewGuid().ToString("N"));

        public List<(string Line, GameStep? Step)> Lines { get; } = new();

        /// <summary>
        /// The step is read at the call, not later, and is null while there is no flow manager.
        /// Nothing is passed on to the base writer, so only Lines holds the output.
        /// </summary>
        public override void WriteLine(string? value) => Lines.Add((value ?? "", GameManager.FlowManager?.CurrentGameStep));

        // The game prints its level lines from a buffer of its own.
        public override void WriteLine(ReadOnlySpan<char> buffer) => WriteLine(new string(buffer));
    }
}
