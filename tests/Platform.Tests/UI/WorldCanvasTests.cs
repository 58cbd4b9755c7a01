/*
 * Checks that a canvas placed in the world is hit by screen points through the main camera. The
 * one test changes the same scene step by step, first without a camera, then with one, then with
 * the board behind it, so the order of its checks matters.
 */
using System.Numerics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Platform.UI;

public sealed class WorldCanvasTests
{
    [Fact]
    public void A_world_canvas_is_hit_through_the_main_camera_and_not_without_one()
    {
        using var ui = new UiScene();
        SceneObject board = ui.Engine.CreateObject("Board");
        board.Transform.Position = new Vector3(0f, 0f, 10f);
        RectTransform rect = board.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(2f, 2f);
        board.AddComponent<Canvas>().Mode = CanvasMode.World;
        Image sign = ui.Image("sign", new Vector2(2f, 2f), parent: board.Transform, pointerTarget: true);
        // The middle of the default 1080 x 1920 screen.
        var screenCenter = new Vector2(540f, 960f);

        Assert.Null(ui.Ui.Raycast(screenCenter));

        SceneObject eye = ui.Engine.CreateObject("Camera");
        eye.AddComponent<Camera>().IsMain = true;

        Assert.Same(sign, ui.Ui.Raycast(screenCenter));
        // The sign's pivot is its centre, so the ray through the screen centre meets it at local
        // zero, within rounding.
        Assert.True(sign.RectTransform.ScreenPointToLocalPoint(screenCenter, out Vector2 local));
        Assert.True(local.Length() < 1e-3f);
        Assert.Null(ui.Ui.Raycast(new Vector2(100f, 100f)));

        // Behind the camera it is not seen.
        board.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.Null(ui.Ui.Raycast(screenCenter));
    }
}
