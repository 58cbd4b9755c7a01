/*
 * Checks the geometry an image reports for drawing: the strip and texture part of a linear fill,
 * the angles of a radial fill, and the rectangle that keeps a sprite's shape. The tests set
 * properties on an image in a fresh scene and read the result directly, with no frame run in
 * between.
 */
using System.Drawing;
using System.Numerics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Platform.UI;

public sealed class ImageTests
{
    // A 200 x 100 image with its pivot in the middle: local x -100..100, y -50..50.
    [Theory]
    [InlineData(ImageFillMethod.None, ImageFillOrigin.Left, 0.25f, -100f, -50f, 200f, 100f, 0f, 0f, 1f, 1f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Left, 0.25f, -100f, -50f, 50f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Right, 0.25f, 50f, -50f, 50f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Bottom, 0.6f, -100f, -50f, 200f, 60f, 0f, 0f, 1f, 0.6f)]
    [InlineData(ImageFillMethod.Vertical, ImageFillOrigin.Top, 0.6f, -100f, -10f, 200f, 60f, 0f, 0.4f, 1f, 0.6f)]
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Left, 1.5f, -100f, -50f, 200f, 100f, 0f, 0f, 1f, 1f)]   // clamped
    [InlineData(ImageFillMethod.Horizontal, ImageFillOrigin.Left, -1f, -100f, -50f, 0f, 100f, 0f, 0f, 0f, 1f)]     // clamped
    public void Linear_fills_cut_the_drawn_strip_and_the_picture_alike(
        ImageFillMethod method, ImageFillOrigin origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var ui = new UiScene();
        Image image = ui.Image("bar", new Vector2(200f, 100f));
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        // Succeeds without a fill method too, and then returns the whole rectangle. The strip is
        // cut from the side opposite the origin: from the right at 0.25 it is 200 x 0.25 = 50 wide
        // and starts at 100 - 50 = 50, with u starting at 0.75. An amount of -1 counts as 0 and
        // still succeeds, with zero width.
        Assert.True(image.TryGetLinearFill(out UiRect drawn, out UiRect uv));

        Assert.Equal(x, drawn.X, 3);
        Assert.Equal(y, drawn.Y, 3);
        Assert.Equal(w, drawn.Width, 3);
        Assert.Equal(h, drawn.Height, 3);
        Assert.Equal(u, uv.X, 5);
        Assert.Equal(v, uv.Y, 5);
        Assert.Equal(uw, uv.Width, 5);
        Assert.Equal(vh, uv.Height, 5);
    }

    [Theory]
    [InlineData(ImageFillOrigin.Top, true, 0.25f, 90f, -90f)]
    [InlineData(ImageFillOrigin.Bottom, false, 0.5f, 270f, 180f)]
    [InlineData(ImageFillOrigin.Right, true, 1f, 0f, -360f)]
    public void Radial_fills_give_the_pie_to_draw(ImageFillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        using var ui = new UiScene();
        Image image = ui.Image("timer", new Vector2(100f, 100f));
        image.FillMethod = ImageFillMethod.Radial;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        Assert.True(image.GetRadialFill(out float s, out float w));
        Assert.False(image.TryGetLinearFill(out _, out _));
        // Angles are in degrees, with 0 at the right and 90 at the top. The sweep is the amount
        // times 360, negative when clockwise, so a quarter from the top gives 90 and -90.
        Assert.Equal(start, s, 4);
        Assert.Equal(sweep, w, 4);
    }

    [Fact]
    public void The_fill_amount_only_counts_with_a_fill_method()
    {
        using var ui = new UiScene();
        Image image = ui.Image("plain", new Vector2(10f, 10f));
        image.FillAmount = 0.3f;

        // The stored 0.3 is ignored but not lost: it takes effect as soon as a fill method is set.
        Assert.Equal(1f, image.EffectiveFill);
        image.FillMethod = ImageFillMethod.Horizontal;
        Assert.Equal(0.3f, image.EffectiveFill);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, -50f, -25f, 100f, 50f)]     // a 2:1 sprite in a 100 x 100 square, centred
    [InlineData(0f, 0f, 0f, 0f, 100f, 50f)]            // pivot lower-left: it sits at the bottom
    public void Preserve_aspect_fits_the_sprite_shape_by_the_pivot(float px, float py, float x, float y, float w, float h)
    {
        using var ui = new UiScene();
        Image image = ui.Image("icon", new Vector2(100f, 100f));
        image.RectTransform.Pivot = new Vector2(px, py);
        Texture texture = Texture.FromPixels("t", 2, 1, new byte[8]);
        image.Sprite = new Sprite("wide", texture, new RectangleF(0f, 0f, 2f, 1f));
        // Assigning a sprite alone must not change the drawn rectangle; it stays stretched over
        // the whole element.
        Assert.Equal(image.RectTransform.LocalRect, image.GetDrawRect());

        image.PreserveAspect = true;

        // A 2:1 sprite in a 100-unit square is 100 x 50, which leaves 50 units of height. The
        // pivot shares them out: at 0.5 the bottom is -50 + 50 x 0.5 = -25, at 0 it stays at 0.
        Assert.Equal(new UiRect(x, y, w, h), image.GetDrawRect());
    }
}
