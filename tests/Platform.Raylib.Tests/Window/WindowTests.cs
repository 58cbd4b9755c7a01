/*
 * Runs the game's executable and the test harness through WindowProcess and judges them by exit
 * code, console output and screenshot. Each test builds its arguments, skips when no display can
 * be had, and checks the exit code before anything else, with the output as the failure message
 * where success is expected. Two tests pass their decoded picture to AssertLitSnowyPicture, which
 * samples colours instead of comparing with a stored image. Screenshots and game data go under a
 * temporary folder unique to the test instance.
 */
namespace Snowdrift.Tests.Platform.Raylib.Window;

/// <summary>The real window: the game's executable and the harness, each in a process of its own.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snowdrift-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may never have been made, for instance when a test skipped, and deleting a
        // missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_executable_draws_the_demonstration_scene_as_a_lit_snowy_night()
    {
        // A game that was not built fails the test, whereas a missing display only skips it.
        string game = WindowProcess.GameAssembly() ?? throw new InvalidOperationException("The game's executable is not built beside these tests (build the solution).");
        // A folder that does not exist yet: the screenshot makes it.
        string shot = Path.Combine(_folder, "shots", "demo.png");
        var args = new[]
        {
            "--frames", "60", "--screenshot", shot, "--window", "540x960", "--offline",
            "--data-dir", Path.Combine(_folder, "data"), "--config-dir", Path.Combine(_folder, "config"), "--log-dir", Path.Combine(_folder, "log"),
        };

        var run = WindowProcess.Run(game, args, out string? whyNot);
        if (run is null)
        {
            // Skip throws, so run has a value from here on.
            Assert.Skip(whyNot!);
        }

        Assert.True(run.Value.ExitCode == 0, run.Value.Output);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}:\n{run.Value.Output}");
        PngPixels png = PngPixels.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        AssertLitSnowyPicture(png);
    }

    [Fact]
    public void The_harness_scene_reports_lit_and_unlit_frames_and_their_ratio()
    {
        var run = WindowProcess.Run(WindowProcess.HarnessAssembly, ["--harness", "--frames", "80", "--frame-report", "--baseline"], out string? whyNot);
        if (run is null)
        {
            Assert.Skip(whyNot!);
        }

        Assert.True(run.Value.ExitCode == 0, run.Value.Output);
        string output = run.Value.Output;
        Assert.Contains("Frame report at 540 x 960", output);
        // Timings differ from machine to machine, so the patterns check only the report's wording
        // and that numbers are present.
        Assert.Matches(@"lit: \d+ frames: median [\d.]+ ms, 95th percentile [\d.]+ ms, max [\d.]+ ms, \d+ bytes allocated per frame", output);
        Assert.Matches(@"stock unlit shader: \d+ frames: median", output);
        Assert.Matches(@"lit / unlit median: [\d.]+", output);
    }

    [Fact]
    public void The_harness_screenshot_of_a_letterboxed_window_is_the_game_area_alone()
    {
        string shot = Path.Combine(_folder, "wide.png");
        var run = WindowProcess.Run(WindowProcess.HarnessAssembly, ["--harness", "--frames", "20", "--window", "800x600", "--screenshot", shot], out string? whyNot);
        if (run is null)
        {
            Assert.Skip(whyNot!);
        }

        Assert.True(run.Value.ExitCode == 0, run.Value.Output);
        PngPixels png = PngPixels.Read(shot);
        // 800 x 600 holds a 338 x 600 game area between two bars.
        Assert.Equal((338, 600), (png.Width, png.Height));
        AssertLitSnowyPicture(png);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_says_why_and_fails_the_run()
    {
        // A file where the folder should be: the folder cannot be made.
        Directory.CreateDirectory(_folder);
        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        string shot = Path.Combine(blocker, "shot.png");

        var run = WindowProcess.Run(WindowProcess.HarnessAssembly, ["--harness", "--frames", "5", "--screenshot", shot], out string? whyNot);
        if (run is null)
        {
            Assert.Skip(whyNot!);
        }

        // Exactly 1 is expected, so a run that crashes with another code does not pass as a
        // reported failure.
        Assert.Equal(1, run.Value.ExitCode);
        Assert.Contains("could not be written", run.Value.Output);
        Assert.False(File.Exists(shot));
    }

    // Not blank: many distinct colours in the middle of the picture, warm lamp light on the snow
    // somewhere, and cool snow or sky elsewhere.
    private static void AssertLitSnowyPicture(PngPixels png)
    {
        // Holds colours cut to five bits a channel, so that tiny differences in shade do not add
        // up to variety: levels 200 to 207 all count as 25.
        var colours = new HashSet<int>();
        int warm = 0;
        int cool = 0;
        // Every second pixel of the middle region is read: 288 rows of 203 for a 540 x 960
        // picture, but 180 rows of 127 for 338 x 600. The limits below are plain counts, so they
        // are harder to reach in the smaller picture and must suit both.
        for (int y = png.Height / 5; y < png.Height * 4 / 5; y += 2)
        {
            for (int x = png.Width / 8; x < png.Width * 7 / 8; x += 2)
            {
                (byte r, byte g, byte b) = png.At(x, y);
                colours.Add(((r >> 3) << 10) | ((g >> 3) << 5) | (b >> 3));
                // Red must be bright as well as stronger than blue: (200, 180, 150) is warm, while
                // (120, 90, 60) is not.
                if (r > 150 && r > b + 40)
                {
                    warm++;
                }
                // No pixel can be both warm and cool, but a neutral grey is neither, so the two
                // counts need not add up to the number of samples.
                if (b > r + 20)
                {
                    cool++;
                }
            }
        }
        Assert.True(colours.Count >= 40, $"only {colours.Count} distinct colours: the picture is nearly blank");
        Assert.True(warm > 200, $"only {warm} warm pixels: no lamp light on the snow");
        Assert.True(cool > 2000, $"only {cool} cool pixels: no night snow");
    }
}
