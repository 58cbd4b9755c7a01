namespace Snowdrift.Tests.Platform.Raylib.Window;

/// <summary>A mesh of two parts in the real window: each material slot paints only its own part.</summary>
public sealed class SubMeshWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "snowdrift-parts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Each_part_of_a_two_slot_mesh_shows_in_its_own_colour_plain_and_morphed()
    {
        string shot = Path.Combine(_folder, "parts.png");
        var run = WindowProcess.Run(WindowProcess.HarnessAssembly, ["--harness", "--scene", "parts", "--frames", "10", "--screenshot", shot], out string? whyNot);
        if (run is null)
        {
            Assert.Skip(whyNot!);
        }

        Assert.True(run.Value.ExitCode == 0, run.Value.Output);
        PngPixels png = PngPixels.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // The camera looks along +Z from 9 units away: about 99 pixels per unit at the blocks'
        // front faces, the origin at the picture's centre. Each probe is a small square.
        // Plain renderer: left block centred 0.8 left and 1.5 up, right block 0.8 right.
        Assert.Equal(Paint.Red, PaintAt(png, 191, 331));
        Assert.Equal(Paint.Blue, PaintAt(png, 349, 331));
        // Morphed renderer two units down: the blend shape lifted only the right block by 0.6.
        Assert.Equal(Paint.Red, PaintAt(png, 191, 718));
        Assert.Equal(Paint.Black, PaintAt(png, 349, 718));
        Assert.Equal(Paint.Black, PaintAt(png, 191, 589));
        Assert.Equal(Paint.Blue, PaintAt(png, 349, 589));
    }

    private enum Paint
    {
        Black,
        Red,
        Blue,
        Mixed,
    }

    // What nearly all pixels of a 9 x 9 square around (x, y) (from the top-left) show.
    private static Paint PaintAt(PngPixels png, int x, int y)
    {
        var counts = new int[4];
        for (int dy = -4; dy <= 4; dy++)
        {
            for (int dx = -4; dx <= 4; dx++)
            {
                (byte r, byte g, byte b) = png.At(x + dx, y + dy);
                Paint p = r < 30 && g < 30 && b < 30 ? Paint.Black
                    : r > 150 && b < 80 ? Paint.Red
                    : b > 150 && r < 80 ? Paint.Blue
                    : Paint.Mixed;
                counts[(int)p]++;
            }
        }
        int best = Array.IndexOf(counts, counts.Max());
        return counts[best] >= 75 ? (Paint)best : Paint.Mixed;
    }
}
