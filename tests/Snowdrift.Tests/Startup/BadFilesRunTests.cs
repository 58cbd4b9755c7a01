/*
 * Starts the whole game on a data directory prepared with a damaged file, or with a folder where
 * the save belongs, and checks that play continues with one logged error. Each test sets up Data
 * first and then calls Run, which returns the exit code, the level lines and that run's log. The
 * damage test runs twice on the same data to show that the replacement file is readable.
 */
using System.Text.RegularExpressions;
using Orvane.Kit.EventKit;
using Snowdrift.Platform.Serialization;

namespace Snowdrift.Tests.Snowdrift.Startup;

/// <summary>The whole game started on a data directory holding damaged files, or one it cannot write: it plays on.</summary>
[Collection(ProcessWide.Name)]
public sealed partial class BadFilesRunTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "snowdrift-badfiles-" + Guid.NewGuid().ToString("N"));

    private string Data => Path.Combine(_root, "data");

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// The second value is either the literal text of the file or a label that the test turns into
    /// binary content. In the first row the coin value is one above the largest int, 2147483647.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "drift_roll_data.data", "{\"Currency_drift_roll_coins_value\":2147483648,\"Level_drift_roll_level\":-5}" },
        { "drift_roll_data.data", "{\"Level_drift_roll_level\":-5}" },
        { "game_event_iid.dat", "negative string length" },
        { "event-storage-path-4.dat", "100,000,000 slots" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_one_error_and_the_game_starts_clean(string file, string content)
    {
        Directory.CreateDirectory(Data);
        string path = Path.Combine(Data, file);
        switch (content)
        {
            case "negative string length":
                // The id file of the platform serializer with the length before its text made -1.
                byte[] id = File.ReadAllBytes(Path.Combine(FixtureFolder(), "installation-id.dat"));
                // The length is stored seven bits to a byte, so -1 takes the five bytes FF FF FF
                // FF 0F. They replace the single byte at index 22, and the text after it is kept,
                // which makes the file four bytes longer.
                File.WriteAllBytes(path, [.. id[..22], 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, .. id[23..]]);
                break;
            case "100,000,000 slots":
                // The list has no entries but is written with a slot count of 100,000,000, so a
                // tiny file announces a huge table.
                new ObjectGraphSerializer().WriteFieldMapListFile(path, new NrbfFieldMapList(EventStorage.EventClass, [], 0, 100_000_000));
                break;
            default:
                File.WriteAllText(path, content);
                break;
        }
        // Read before the run, because the game moves the file away; the copy set aside must match
        // byte for byte.
        byte[] damaged = File.ReadAllBytes(path);

        (int code, string[] lines, string log) = Run(levels: 1);

        Assert.Equal(0, code);
        Assert.StartsWith("level 1: ", Assert.Single(lines), StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(Data, file + ".corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        string error = Assert.Single(ErrorLines(log));
        // The error has to give the full path of the moved file, so that a user can find it.
        Assert.Contains(aside, error);
        // The file written in its place is one the next start reads without a word.
        (int again, _, string secondLog) = Run(levels: 1);
        Assert.Equal(0, again);
        // Still one file set aside after the second start: nothing new was judged damaged.
        Assert.Single(Directory.GetFiles(Data, file + ".corrupt-*"));
        Assert.Empty(ErrorLines(secondLog));
    }

    [Fact]
    public void A_save_that_cannot_be_written_after_the_first_win_is_logged_once_and_the_game_goes_on()
    {
        // A folder where the save file goes: every save of the run fails, as on a full disk.
        Directory.CreateDirectory(Path.Combine(Data, "drift_roll_data.data"));

        (int code, string[] lines, string log) = Run(levels: 3);

        Assert.Equal(0, code);
        Assert.Equal(3, lines.Length);
        // A win in the first level is what makes the failing save matter; a loss would leave the
        // test's case unproven.
        Assert.Contains(": won", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("level 2: ", lines[1], StringComparison.Ordinal);
        // Three levels are played, yet the failure may be logged only once.
        string error = Assert.Single(ErrorLines(log));
        Assert.Contains("drift_roll_data.data could not be written", error);
    }

    private static IEnumerable<string> ErrorLines(string log) => log.Split('\n').Where(l => l.Contains("[Error]", StringComparison.Ordinal));

    private (int Code, string[] Lines, string Log) Run(int levels)
    {
        var output = new StringWriter();
        string logDir = Path.Combine(_root, "log");
        string logFile = Path.Combine(logDir, "snowdrift.log");
        // Each run starts without the old log, so an error from the first start cannot be counted
        // against the second.
        if (File.Exists(logFile))
        {
            File.Delete(logFile);
        }
        // The run is meant to end after the given number of levels; Frames is the upper bound that
        // stops a game which never gets there. The fixed seed keeps the play repeatable.
        int code = GameLauncher.Run(new LaunchOptions
        {
            Fast = true,
            Offline = true,
            Autoplay = true,
            Levels = levels,
            Seed = 7,
            Frames = 30_000,
            DataDir = Data,
            ConfigDir = Path.Combine(_root, "config"),
            LogDir = logDir,
        }, output);
        // Only lines that begin with a level number count; other output is dropped. Trimming also
        // removes the carriage return that Windows leaves after the split.
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => LevelLine().IsMatch(l)).ToArray();
        return (code, lines, File.ReadAllText(logFile));
    }

    private static string FixtureFolder()
    {
        // Climbs from the test binaries towards the drive root until a folder holds the solution
        // file. Parent is null at the root, which ends the loop and leads to the exception.
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "SnowdriftDash.slnx")))
            {
                return Path.Combine(folder.FullName, "tests", "fixtures", "nrbf");
            }
        }
        throw new DirectoryNotFoundException("No SnowdriftDash.slnx above the test binaries.");
    }

    [GeneratedRegex(@"^level \d+: ")]
    private static partial Regex LevelLine();
}
