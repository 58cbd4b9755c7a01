/*
 * Checks that broken content and unknown scenes stop the game at its start with a precise message.
 * The constructor copies the content into a temporary folder, a test damages one file of the copy,
 * and Run starts the game on it and returns the exit code, the error stream and the log. The last
 * test starts no game: it asks the loader directly which files its check reaches.
 */
using Snowdrift.Platform;
using Snowdrift.Platform.Content;

namespace Snowdrift.Tests.Snowdrift.Startup;

/// <summary>The game started on a copy of its content with one file broken: one line naming that file, exit code 1, before any frame.</summary>
[Collection(ProcessWide.Name)]
public sealed class BrokenContentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "snowdrift-content-" + Guid.NewGuid().ToString("N"));

    private string Content => Path.Combine(_root, "content");

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one damages a fresh copy and leaves
    /// the real content untouched.
    /// </summary>
    public BrokenContentTests()
    {
        string shipped = ContentRoot.FromRepository(AppContext.BaseDirectory).Directory;
        foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(Content, Path.GetRelativePath(shipped, file));
            // File.Copy does not create missing folders, so the parent comes first.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Each row gives the file to damage, the kind of damage and the JSON path that the error must
    /// name.
    /// </summary>
    public static TheoryData<string, string, string> Breakages => new()
    {
        // A key holding half a surrogate pair, in the first scene and in a level it lists.
        { "scenes/game.json", "first key", "$" },
        { "templates/levels/level-03.json", "first key", "$" },
        // A chunk is built only when its composed level is, mid-game: it must fail at start.
        { "templates/chunks/chunk-pond.json", "unknown field", "$.components[0].fields" },
        { "templates/levels/level-12.json", "cut short", "$" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_file_reached_from_the_first_scene_stops_the_start_with_one_line_naming_it(string file, string how, string jsonPath)
    {
        string path = Path.Combine(Content, file);
        string text = File.ReadAllText(path);
        // For the first key, the opening brace is dropped and written again with an extra member:
        // an object with only a becomes one with the bad key and then a. The surrogate goes in as
        // a JSON escape, so the file itself stays valid text. Cutting at half the length leaves
        // the JSON unclosed.
        File.WriteAllText(path, how switch
        {
            "first key" => "{\"\\uDFAA\":0," + text.TrimStart()[1..],
            "unknown field" => text.Replace("\"_difficulty\"", "\"_difficultee\"", StringComparison.Ordinal),
            "cut short" => text[..(text.Length / 2)],
            _ => throw new ArgumentOutOfRangeException(nameof(how)),
        });

        (int code, string error, string log) = Run();

        Assert.Equal(1, code);
        // Exactly one line may reach the error stream, so a stack trace or a second message would
        // fail here.
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"[Error] the game's content is broken: {file}: {jsonPath}", line, StringComparison.Ordinal);
        // Found before the first frame, not when a player reaches the level.
        Assert.DoesNotContain("Quit after", log, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_scene_is_refused_like_a_bad_option_naming_the_known_ones()
    {
        (int code, string error, string log) = Run(scene: "nosuch");

        Assert.Equal(1, code);
        string[] lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The first line states the refusal and lists the known scenes, the second points to the
        // help.
        Assert.Equal(2, lines.Length);
        // Splitting on the line feed leaves a carriage return on Windows, which is trimmed before
        // the exact comparison.
        Assert.Equal("snowdrift: --scene has no scene 'nosuch'; known: game, demo, ui-gallery", lines[0].TrimEnd('\r'));
        Assert.Contains("--help", lines[1]);
        Assert.DoesNotContain("Loading scene", log, StringComparison.Ordinal);
    }

    [Fact]
    public void The_start_checks_every_level_and_chunk_template_the_first_scene_reaches()
    {
        var engine = new Engine();
        var options = new LaunchOptions { ContentDir = Content };
        // Registering the scenes is enough to get a loader; no scene is loaded and no frame runs.
        ContentLoader loader = StartupScenes.Register(engine, options)!;

        IReadOnlyList<string> checkedFiles = loader.CheckReachable("scenes/game.json");

        // Paths are made relative with forward slashes, the form the loader reports, so the
        // comparison also holds on Windows.
        string[] levelsAndChunks = Directory.EnumerateFiles(Path.Combine(Content, "templates"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Content, f).Replace('\\', '/'))
            .Where(f => f.StartsWith("templates/levels/", StringComparison.Ordinal) || f.StartsWith("templates/chunks/", StringComparison.Ordinal))
            .ToArray();
        // Assert.All passes on an empty list, so without this line a wrong folder would go
        // unnoticed.
        Assert.NotEmpty(levelsAndChunks);
        Assert.All(levelsAndChunks, f => Assert.Contains(f, checkedFiles));
    }

    /// <summary>
    /// With no scene named, the game starts from its default one, the case the broken files are
    /// tested in. The log is read in each case, so it must exist even when the start is refused.
    /// </summary>
    private (int Code, string Error, string Log) Run(string? scene = null)
    {
        TextWriter before = Console.Error;
        var error = new StringWriter();
        // Console.Error belongs to the whole process. It is restored in the finally block, and the
        // class sits in the collection that does not run in parallel, so other tests' messages do
        // not mix in.
        Console.SetError(error);
        int code;
        try
        {
            code = GameLauncher.Run(new LaunchOptions
            {
                Fast = true,
                Offline = true,
                Frames = 10,
                Scene = scene,
                ContentDir = Content,
                DataDir = Path.Combine(_root, "data"),
                ConfigDir = Path.Combine(_root, "config"),
                LogDir = Path.Combine(_root, "log"),
            }, TextWriter.Null);
        }
        finally
        {
            Console.SetError(before);
        }
        return (code, error.ToString(), File.ReadAllText(Path.Combine(_root, "log", "snowdrift.log")));
    }
}
