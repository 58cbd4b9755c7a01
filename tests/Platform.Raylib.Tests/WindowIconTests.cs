/*
 * Checks the painted window icon by probing single pixels at spots of a 64 by 64 design grid, so
 * that one set of expectations serves both sizes.
 */
using Snowdrift.Platform.Raylib;

namespace Snowdrift.Tests.Platform.Raylib;

public sealed class WindowIconTests
{
    [Theory]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_snowman_on_a_rounded_tile_with_clear_corners(int size)
    {
        byte[] pixels = WindowIcon.Paint(size);
        (byte R, byte G, byte B, byte A) At(float u, float v)
        {
            // Scales a grid coordinate to the real bitmap and truncates it to a pixel: at size
            // 256, u = 26 reads column 104 and u = 63.5 reads column 254, still inside the row.
            int x = (int)(u * size / 64f);
            int y = (int)(v * size / 64f);
            int i = ((y * size) + x) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }

        Assert.Equal(size * size * 4, pixels.Length);
        Assert.Equal(0, At(0.5f, 0.5f).A);
        Assert.Equal(0, At(63.5f, 63.5f).A);
        // Snow on the body and the head, the night tile beside them, the carrot orange.
        Assert.True(At(26f, 45f) is { R: > 230, G: > 230, B: > 240, A: 255 });
        Assert.True(At(30f, 18f) is { R: > 230, A: 255 });
        Assert.True(At(8f, 40f) is { B: > 50, R: < 60, A: 255 });
        Assert.True(At(37f, 25f) is { R: > 240, G: > 110, G: < 160, B: < 80 });
    }
}
