namespace Snowdrift.Tests.Platform.Raylib.Window;

/// <summary>The shipped game in the window: the danger halo shows on the screen's edges as the character nears its death size.</summary>
public sealed class DangerHaloWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snowdrift-halo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_screen_s_edges_turn_red_when_the_running_character_is_near_its_death_size_and_not_at_its_start_size()
    {
        string game = WindowProcess.GameAssembly() ?? throw new InvalidOperationException("The game's executable is not built beside these tests (build the solution).");

        // The same bot run twice, the first time from just above the death size: only that one is in danger.
        // Snow the bot eats on the way raises the size again, so the first run starts close to death.
        PngPixels? nearDeath = Screenshot(game, "near-death", ["--start-size", "0.21"]);
        PngPixels? normal = Screenshot(game, "normal", []);

        (int red, int sampled) = RedEdgePixels(nearDeath!);
        Assert.True(red > sampled / 2, $"only {red} of {sampled} edge pixels are red near the death size");
        (int redAtStart, _) = RedEdgePixels(normal!);
        Assert.True(redAtStart < sampled / 10, $"{redAtStart} of {sampled} edge pixels are red at the start size");
    }

    private PngPixels? Screenshot(string game, string name, string[] extra)
    {
        string shot = Path.Combine(_folder, name + ".png");
        string[] args =
        [
            // The bot's menu wait counts frames and is seeded, and every frame is 1/60 s of play however
            // long the machine takes: by frame 30 the level runs, and always for the same moment.
            "--frames", "30", "--screenshot", shot, "--window", "540x960", "--offline", "--autoplay", "--seed", "1", "--fixed-frame-time",
            "--data-dir", Path.Combine(_folder, name, "data"), "--config-dir", Path.Combine(_folder, name, "config"), "--log-dir", Path.Combine(_folder, name, "log"),
            .. extra,
        ];
        var run = WindowProcess.Run(game, args, out string? whyNot);
        if (run is null)
        {
            Assert.Skip(whyNot!);
        }
        Assert.True(run.Value.ExitCode == 0, run.Value.Output);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}:\n{run.Value.Output}");
        return PngPixels.Read(shot);
    }

    // The outer strips of the left and right edges, between the top bar and the joystick.
    private static (int Red, int Sampled) RedEdgePixels(PngPixels png)
    {
        int red = 0;
        int sampled = 0;
        int strip = png.Width / 30;
        for (int y = png.Height / 4; y < png.Height * 3 / 4; y += 4)
        {
            for (int i = 0; i < strip; i += 2)
            {
                foreach (int x in new[] { i, png.Width - 1 - i })
                {
                    (byte r, byte g, byte b) = png.At(x, y);
                    sampled++;
                    if (r > 150 && r > g + 60 && r > b + 60)
                    {
                        red++;
                    }
                }
            }
        }
        return (red, sampled);
    }
}
