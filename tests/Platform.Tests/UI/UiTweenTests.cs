/*
 * Checks that tweens started on UI elements change the right value over simulated time and end
 * with their element. Each test starts its tweens, steps the headless host by fixed frame times
 * and compares the values, so no real time passes.
 */
using System.Numerics;
using Snowdrift.Platform.Tweens;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Platform.UI;

public sealed class UiTweenTests
{
    [Fact]
    public void One_axis_of_the_anchored_position_moves_and_the_other_stays()
    {
        using var ui = new UiScene(540, 960);
        RectTransform panel = ui.Rect("panel", new Vector2(400f, 400f), new Vector2(-300f, 120f));

        panel.TweenAnchoredPositionX(300f, 0.5f).WithEase(Ease.Linear);
        // 5 x 0.05 s is half of the 0.5 s tween, and with linear easing half of the way from -300
        // to 300 is 0.
        ui.Host.StepFrames(5, 0.05);
        Assert.Equal(0f, panel.AnchoredPosition.X, 3);
        Assert.Equal(120f, panel.AnchoredPosition.Y, 3);
        // The transform follows in pixels: the canvas centre plus half a canvas unit per unit.
        Assert.Equal(270f, panel.Transform.Position.X, 3);

        ui.Host.StepFrames(5, 0.05);
        Assert.Equal(new Vector2(300f, 120f), panel.AnchoredPosition);
    }

    [Fact]
    public void Fill_and_opacity_tweens_reach_their_values_and_die_with_their_element()
    {
        using var ui = new UiScene();
        Image bar = ui.Image("bar", new Vector2(100f, 10f));
        bar.FillMethod = ImageFillMethod.Horizontal;
        bar.FillAmount = 0f;
        InputGroup group = ui.Group(bar.SceneObject, opacity: 1f);

        bar.TweenFill(0.75f, 0.1f);
        group.TweenOpacity(0f, 0.1f);
        Tween fade = bar.TweenOpacity(0.5f, 10f);
        // 0.5 s pass: the two 0.1 s tweens are done, while the 10 s fade is still running and can
        // show what destroying its element does.
        ui.Host.StepFrames(10, 0.05);

        Assert.Equal(0.75f, bar.FillAmount, 4);
        Assert.Equal(0f, group.Opacity, 4);
        Assert.True(fade.IsActive);

        ui.Engine.Destroy(bar.SceneObject);
        ui.Host.Step();
        Assert.False(fade.IsActive);
    }
}
