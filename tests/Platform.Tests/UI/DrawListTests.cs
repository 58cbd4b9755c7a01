/*
 * Checks the flat list that the interface hands over for drawing: its order, pixel rectangles,
 * faded colours and what is left out. The tests build a small scene, ask for the list once and
 * compare it with the graphics they created.
 */
using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Platform.UI;

public sealed class DrawListTests
{
    [Fact]
    public void Canvases_and_graphics_come_back_to_front_with_pixels_and_faded_colours()
    {
        using var ui = new UiScene(540, 960);
        SceneObject top = ui.Engine.CreateObject("Top");
        top.AddComponent<RectTransform>();
        // This canvas is built before the other graphics, yet its sort order of 1 must put its
        // image last.
        top.AddComponent<Canvas>().SortOrder = 1;
        Image onTop = ui.Image("onTop", new Vector2(100f, 100f), parent: top.Transform);

        RectTransform panel = ui.Rect("panel", new Vector2(400f, 200f));
        ui.Group(panel.SceneObject, opacity: 0.5f);
        Image background = panel.SceneObject.AddComponent<Image>();
        background.Color = new Color(0f, 0f, 1f, 1f);
        Text label = ui.Rect("label", new Vector2(400f, 200f), parent: panel.Transform).SceneObject.AddComponent<Text>();
        label.Value = "Hello";
        Image hiddenByCanvas = ui.Image("hidden", new Vector2(10f, 10f), parent: ui.Rect("surface", new Vector2(10f, 10f)).Transform);
        // Disabling the nested canvas has to drop both the canvas and the image beneath it.
        hiddenByCanvas.Transform.Parent!.SceneObject.AddComponent<Canvas>().Enabled = false;

        UiDrawList list = ui.Ui.BuildDrawList();

        Assert.Equal(new Canvas[] { ui.Canvas, top.GetComponent<Canvas>()! }, list.Canvases.ToArray().Select(c => c.Canvas).ToArray());
        Assert.Equal(new Graphic[] { background, label, onTop }, list.Items.ToArray().Select(i => i.Graphic).ToArray());
        UiDrawItem bg = list.Items[0];
        // On a screen 540 wide one canvas unit is half a pixel, so 400 x 200 units become 200 x
        // 100 pixels around (270, 480): left 270 - 100, bottom 480 - 50.
        Assert.Equal(new UiRect(170f, 430f, 200f, 100f), bg.ScreenRect);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), bg.Color);
        Assert.Same(label, list.Items[1].Text);
        Assert.Equal(1, list.Canvases[1].Count);
        Assert.Same(onTop, list.ItemsOf(list.Canvases[1])[0].Graphic);
    }

    [Fact]
    public void A_disabled_canvas_draws_nothing()
    {
        using var ui = new UiScene();
        ui.Image("image", new Vector2(10f, 10f));
        ui.Canvas.Enabled = false;

        UiDrawList list = ui.Ui.BuildDrawList();

        Assert.Equal(0, list.Items.Length);
        Assert.Equal(0, list.Canvases.Length);
    }
}
