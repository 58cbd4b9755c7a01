using System.Numerics;
using Snowdrift.Platform.Raylib;

namespace Snowdrift.Tests.Platform.Raylib.Input;

public sealed class GameAreaTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exactly 9:16: no bars
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1280, 960, 370, 0, 540, 960)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    [InlineData(541, 960, 0, 0, 540, 960)]      // one pixel too wide rounds into a 0-pixel bar on the left
    [InlineData(0, 0, 0, 0, 1, 1)]              // a minimised window still has a screen
    public void Fit_centres_the_largest_nine_by_sixteen_area(int fbWidth, int fbHeight, int x, int y, int width, int height)
    {
        GameArea area = GameArea.Fit(fbWidth, fbHeight);

        Assert.Equal(new GameArea(x, y, width, height), area);
    }

    [Fact]
    public void Screen_points_have_their_origin_at_the_lower_left_of_the_area()
    {
        GameArea area = GameArea.Fit(1280, 960); // area from x = 370 to 910

        Assert.Equal(new Vector2(0f, 960f), area.ToScreen(new Vector2(370f, 0f)));
        Assert.Equal(new Vector2(540f, 0f), area.ToScreen(new Vector2(910f, 960f)));
        Assert.Equal(new Vector2(270f, 480f), area.ToScreen(new Vector2(640f, 480f)));
    }

    [Fact]
    public void Points_in_the_bars_are_outside_the_area_and_not_clamped()
    {
        GameArea area = GameArea.Fit(1280, 960);

        Assert.False(area.Contains(new Vector2(100f, 500f)));
        Assert.True(area.Contains(new Vector2(400f, 500f)));
        Assert.Equal(new Vector2(-270f, 460f), area.ToScreen(new Vector2(100f, 500f)));
        Assert.Equal(new Vector2(100f, 500f), area.ToFramebuffer(area.ToScreen(new Vector2(100f, 500f))));
    }
}
