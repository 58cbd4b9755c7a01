/*
 * Runs the game for 120 frames without a window and checks that it exits with 0, marks its data
 * directory and logs its quit. The ProcessWide collection below is named by the test classes that
 * start a game or depend on state shared by the whole process.
 */
namespace Snowdrift.Tests.Snowdrift.Startup;

[Collection(ProcessWide.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "snowdrift-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public void A_fast_headless_run_quits_cleanly_and_marks_its_empty_data_directory()
    {
        string data = Path.Combine(_root, "data");
        // The directory exists but is empty before the start, so the marker must be added to a
        // folder the game did not create.
        Directory.CreateDirectory(data);
        int code = GameLauncher.Run(new LaunchOptions
        {
            Fast = true,
            Offline = true,
            Frames = 120,
            DataDir = data,
            ConfigDir = Path.Combine(_root, "config"),
            LogDir = Path.Combine(_root, "log"),
        });
        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(data, ".snowdrift-data")));
        string log = File.ReadAllText(Path.Combine(_root, "log", "snowdrift.log"));
        Assert.Contains("Data directory: " + data, log);
        Assert.Contains("Quit after 120 frames", log);
    }
}

/// <summary>
/// Tests in this collection run one after another and not beside other collections, because statics
/// such as the console streams and the game's managers exist once per process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}
