/*
 * Pins how a camera maps between screen pixels and world points, and in which order cameras draw,
 * on an engine that runs headless. MakeCamera builds the cameras in a moved and tilted pose, and
 * the tests then turn pixels into rays and points and back, or ask the RenderWorld for its draw
 * list. xUnit creates a new instance of the class for each test case, so every case gets its own
 * host, which Dispose tears down.
 */
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private Engine Engine => _host.Engine;

    public void Dispose() => _host.Dispose();

    private Camera MakeCamera(string name, bool orthographic = false)
    {
        SceneObject obj = Engine.CreateObject(name);
        // Off-origin and turned on two axes, so that a mapping which ignores position or rotation
        // cannot pass the round trip by luck.
        obj.Transform.Position = new Vector3(1, 6, -4);
        obj.Transform.LocalRotation = MathEx.FromEuler(40, 15, 0);
        Camera c = obj.AddComponent<Camera>();
        c.Orthographic = orthographic;
        c.FieldOfView = 58f;
        c.OrthographicSize = 7f;
        return c;
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 1080f, 1920f)]
    [InlineData(false, 300f, 1500f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 800f, 200f)]
    public void A_screen_ray_passes_through_the_world_point_seen_at_that_pixel(bool orthographic, float x, float y)
    {
        Camera cam = MakeCamera("cam", orthographic);
        Ray ray = cam.ScreenPointToRay(new Vector2(x, y));
        Vector3 world = ray.GetPoint(12f);
        // The result carries the depth in Z as well as the pixel in X and Y, which is why
        // ScreenToWorldPoint below can rebuild the point from it alone.
        Vector3 back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.True(back.Z > 0f);

        Vector3 again = cam.ScreenToWorldPoint(back);
        Assert.True(Vector3.Distance(world, again) < 1e-3f, $"{world} vs {again}");
    }

    [Fact]
    public void The_screen_origin_is_lower_left_and_the_centre_looks_along_the_view_axis()
    {
        Camera cam = MakeCamera("cam");
        cam.Transform.Position = Vector3.Zero;
        cam.Transform.LocalRotation = Quaternion.Identity;

        // The middle of a screen 1080 wide and 1920 high.
        Ray centre = cam.ScreenPointToRay(new Vector2(540, 960));
        Assert.True(Vector3.Distance(Vector3.UnitZ, centre.Direction) < 1e-5f);
        Vector3 rightUp = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(rightUp.X > 540 && rightUp.Y > 960, $"{rightUp}");
        Ray lowerLeft = cam.ScreenPointToRay(Vector2.Zero);
        Assert.True(lowerLeft.Direction.X < 0 && lowerLeft.Direction.Y < 0);
        // The vertical field of view spans the screen's height.
        float halfAngle = MathF.Atan2(cam.ScreenPointToRay(new Vector2(540, 1920)).Direction.Y, cam.ScreenPointToRay(new Vector2(540, 1920)).Direction.Z);
        // Half of the 58 degrees set in MakeCamera, measured from the view axis to the top edge.
        Assert.Equal(29f, halfAngle * MathEx.Rad2Deg, 3);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_with_their_layer_masks_and_one_is_main()
    {
        Camera main = MakeCamera("Main");
        main.IsMain = true;
        Camera tutorial = MakeCamera("Tutorial", orthographic: true);
        tutorial.Depth = 1f;
        tutorial.ClearMode = CameraClearMode.DepthOnly;
        tutorial.CullingMask = LayerMask.Of(16);
        // The two masks split the layers: 16 belongs to the tutorial camera alone, and the main
        // camera keeps the rest.
        main.CullingMask = LayerMask.Everything.Without(16);
        Camera background = MakeCamera("Background");
        background.Depth = -1f;

        var order = new List<Camera>();
        RenderWorld world = RenderWorld.Of(Engine);
        world.GetCamerasInDrawOrder(order);
        Assert.Equal(new[] { background, main, tutorial }, order);
        Assert.True(tutorial.Draws(16));
        Assert.False(tutorial.Draws(0));
        Assert.False(main.Draws(16));
        Assert.Same(main, Camera.MainOf(Engine));

        main.Enabled = false;
        // The list is passed in again with three cameras still in it, so the call has to replace
        // its contents, not append to them.
        world.GetCamerasInDrawOrder(order);
        Assert.Equal(new[] { background, tutorial }, order);
        Assert.Null(Camera.MainOf(Engine));
        // IsMain was never set on this camera; the tag alone makes MainOf find it.
        tutorial.SceneObject.Tag = Tags.MainCamera;
        Assert.Same(tutorial, Camera.MainOf(Engine));
    }
}
