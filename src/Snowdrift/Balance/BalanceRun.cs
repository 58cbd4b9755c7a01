using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Snowdrift.Autoplay;
using Snowdrift.Platform.Raylib;

namespace Snowdrift.Balance;

/// <summary>What the balance command plays.</summary>
/// <param name="Seeds">Seeds per level and skill.</param>
/// <param name="Jobs">Processes playing at once; 1 plays every game in this process, one after the other.</param>
/// <param name="Skills">The bot's skills, in the table's order.</param>
/// <param name="MaxLevels">Only the first this many levels; null every level of the level data set.</param>
/// <param name="FirstSeed">The first seed (the others follow it).</param>
/// <param name="Raw">Print one line per game ("won 3 casual 2") instead of the table.</param>
public sealed record BalanceOptions(int Seeds, int Jobs, IReadOnlyList<BotSkill> Skills, int? MaxLevels, int FirstSeed = 1, bool Raw = false);

/// <summary>
/// Plays every level of the game over several seeds for each skill of the autoplay bot and prints
/// each level's win rate per skill: one headless fast game per level, seed and skill, that starts
/// on the level and ends with it. The game keeps process-wide state, so one process plays one game
/// at a time: with several jobs, each skill and seed goes to a process of its own that plays its
/// levels one after the other. Each game has its own temporary folders, removed afterwards, and
/// never sees the player's save file.
/// </summary>
public static partial class BalanceRun
{
    // A level is over well within this many frames (over three minutes of game time at 60 Hz);
    // a game still running then counts as lost.
    private const int FrameCap = 12000;

    /// <summary>One game: its arguments in, its exit code and its standard output out.</summary>
    public delegate (int Code, string Output) Launch(IReadOnlyList<string> arguments);

    /// <summary>Plays the games and writes the table to <paramref name="output"/>; 0 when every game ran, 1 otherwise.</summary>
    /// <param name="options">What to play.</param>
    /// <param name="output">Receives the table (or the raw lines).</param>
    /// <param name="error">Receives what went wrong with a game.</param>
    /// <param name="launch">Plays one game; by default in this process.</param>
    /// <param name="spawn">Runs a process of this program with the given arguments; by default the program itself.</param>
    public static int Run(BalanceOptions options, TextWriter output, TextWriter error, Launch? launch = null, Launch? spawn = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        int levels;
        try
        {
            levels = Math.Min(LevelCount(), options.MaxLevels ?? int.MaxValue);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            error.WriteLine($"{CommandLine.ProgramName} balance: {e.Message}");
            return 1;
        }
        var clock = Stopwatch.StartNew();
        var results = new List<Result>();
        int failed = options.Jobs > 1
            ? PlayInProcesses(options, levels, results, error, spawn ?? LaunchProcess)
            : PlayHere(options, levels, results, error, launch ?? LaunchHere);
        if (options.Raw)
        {
            foreach (Result r in results)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(r.Won ? "won" : "lost")} {r.Level} {Name(r.Skill)} {r.Seed}"));
            }
            return failed == 0 ? 0 : 1;
        }
        var won = new int[levels, options.Skills.Count];
        foreach (Result r in results)
        {
            int column = IndexOf(options.Skills, r.Skill);
            if (r.Won && r.Level < levels && column >= 0)
            {
                won[r.Level, column]++;
            }
        }
        output.Write(Table(won, options.Seeds, options.Skills));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{levels * options.Skills.Count * options.Seeds} games ({options.Seeds} seeds a level and skill) in {clock.Elapsed.TotalSeconds:0.0} s"));
        return failed == 0 ? 0 : 1;
    }

    private static int PlayHere(BalanceOptions options, int levels, List<Result> results, TextWriter error, Launch launch)
    {
        string root = Path.Combine(Path.GetTempPath(), "snowdrift-balance-" + Guid.NewGuid().ToString("N"));
        int failed = 0;
        try
        {
            foreach (BotSkill skill in options.Skills)
            {
                for (int seed = options.FirstSeed; seed < options.FirstSeed + options.Seeds; seed++)
                {
                    for (int level = 0; level < levels; level++)
                    {
                        string folder = Path.Combine(root, $"{Name(skill)}-{level}-{seed}");
                        (int code, string text) = launch(Arguments(level, skill, seed, folder));
                        if (code != 0)
                        {
                            failed++;
                            error.WriteLine($"level {level + 1}, {Name(skill)}, seed {seed}: the game ended with exit code {code}");
                            continue;
                        }
                        Match line = LevelLine().Match(text);
                        results.Add(new Result(level, skill, seed, line.Success && line.Groups["won"].Success));
                    }
                }
            }
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
        return failed;
    }

    private static int PlayInProcesses(BalanceOptions options, int levels, List<Result> results, TextWriter error, Launch spawn)
    {
        var work = new List<(BotSkill Skill, int Seed)>();
        foreach (BotSkill skill in options.Skills)
        {
            for (int seed = options.FirstSeed; seed < options.FirstSeed + options.Seeds; seed++)
            {
                work.Add((skill, seed));
            }
        }
        int failed = 0;
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, w =>
        {
            (int code, string text) = spawn(
            [
                "balance", "--raw", "--jobs", "1", "--skill", Name(w.Skill),
                "--first-seed", w.Seed.ToString(CultureInfo.InvariantCulture), "--seeds", "1",
                "--max-levels", levels.ToString(CultureInfo.InvariantCulture),
            ]);
            var mine = new List<Result>();
            foreach (Match m in RawLine().Matches(text))
            {
                mine.Add(new Result(int.Parse(m.Groups["level"].Value, CultureInfo.InvariantCulture), w.Skill, w.Seed, m.Groups["won"].Value == "won"));
            }
            lock (results)
            {
                results.AddRange(mine);
                if (code != 0 || mine.Count != levels)
                {
                    failed++;
                    error.WriteLine($"{Name(w.Skill)}, seed {w.Seed}: {mine.Count} of {levels} levels played, exit code {code}");
                }
            }
        });
        return failed;
    }

    // In this process: the command line as the program would take it, the game's lines kept.
    private static (int Code, string Output) LaunchHere(IReadOnlyList<string> arguments)
    {
        var output = new StringWriter();
        int code = CommandLine.Invoke([.. arguments], o => GameLauncher.Run(o, output), output, TextWriter.Null);
        return (code, output.ToString());
    }

    /// <summary>The table: one row per level (numbered as the screen shows them), one column per skill, whole percents.</summary>
    public static string Table(int[,] won, int seeds, IReadOnlyList<BotSkill> skills)
    {
        ArgumentNullException.ThrowIfNull(won);
        ArgumentNullException.ThrowIfNull(skills);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Levels won by the bot, of {seeds} seeds each\n");
        text.Append("| Level |");
        foreach (BotSkill skill in skills)
        {
            text.Append(' ').Append(Name(skill)).Append(" |");
        }
        text.Append("\n|---|");
        text.Append(string.Concat(Enumerable.Repeat("---|", skills.Count))).Append('\n');
        for (int level = 0; level < won.GetLength(0); level++)
        {
            text.Append(CultureInfo.InvariantCulture, $"| {level + 1} |");
            for (int s = 0; s < skills.Count; s++)
            {
                int percent = seeds > 0 ? (int)Math.Round(100.0 * won[level, s] / seeds) : 0;
                text.Append(CultureInfo.InvariantCulture, $" {percent} % |");
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The skill as the command line spells it.</summary>
    public static string Name(BotSkill skill) => skill.ToString().ToLowerInvariant();

    /// <summary>The arguments of one game: the level (counted from 0) with a bot of the skill and seed, in its own folders.</summary>
    public static IReadOnlyList<string> Arguments(int level, BotSkill skill, int seed, string folder) =>
    [
        "--fast", "--offline", "--autoplay", "--bot-skill", Name(skill),
        "--seed", seed.ToString(CultureInfo.InvariantCulture),
        "--start-level", level.ToString(CultureInfo.InvariantCulture),
        "--levels", "1", "--frames", FrameCap.ToString(CultureInfo.InvariantCulture),
        "--data-dir", Path.Combine(folder, "data"),
        "--config-dir", Path.Combine(folder, "config"),
        "--log-dir", Path.Combine(folder, "log"),
    ];

    private static int IndexOf(IReadOnlyList<BotSkill> skills, BotSkill skill)
    {
        for (int i = 0; i < skills.Count; i++)
        {
            if (skills[i] == skill)
            {
                return i;
            }
        }
        return -1;
    }

    private static int LevelCount()
    {
        string content = ContentLocator.Find() ?? throw new InvalidOperationException("The game's content folder was not found beside the program.");
        using JsonDocument levels = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "data", "levels.json")));
        return levels.RootElement.GetProperty("fields").GetProperty("_levels").GetArrayLength();
    }

    // The same program again: the apphost, or the host running this assembly.
    private static (int Code, string Output) LaunchProcess(IReadOnlyList<string> arguments)
    {
        string host = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is unknown.");
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        }
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{host} did not start.");
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = errors.Result;
        return (process.ExitCode, output);
    }

    [GeneratedRegex(@"^level \d+: (?:(?<won>won)|lost)", RegexOptions.Multiline)]
    private static partial Regex LevelLine();

    [GeneratedRegex(@"^(?<won>won|lost) (?<level>\d+) \w+ \d+\r?$", RegexOptions.Multiline)]
    private static partial Regex RawLine();

    private readonly record struct Result(int Level, BotSkill Skill, int Seed, bool Won);
}
