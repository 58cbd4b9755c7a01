/*
 * Checks what FramePlanner decides to draw for a scene, without drawing it. A test builds a scene
 * with SceneBuilder, calls Build with a target size of 540 x 960 and reads the results: one
 * CameraPass per drawn camera with its opaque, blended, beam and pool lists, and the lights and
 * shadows held by the planner itself. Beams and pools refer to lights and items by index, so they
 * only make sense beside the lists of the same Build. The last test calls ScreenRect directly with
 * a planned view.
 */
using System.Numerics;
using Snowdrift.Platform.Raylib.Rendering;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Raylib.Rendering;

public sealed class FramePlannerTests
{
    /// <summary>
    /// The layer that the main camera's mask leaves out and the hand camera's mask takes alone, so
    /// each object belongs to exactly one pass.
    /// </summary>
    private const int Overlay = 8;

    /// <summary>
    /// Keeps the order of the list, so comparing names also checks the drawing order.
    /// </summary>
    private static List<string> Names(List<DrawItem> items) => items.Select(i => i.Renderer.SceneObject.Name).ToList();

    [Fact]
    public void An_orthographic_camera_draws_only_its_layer_over_the_main_one()
    {
        var scene = new SceneBuilder();
        // Made before the main camera but with the higher depth, so the pass order checked below
        // must come from depth and not from the order of creation.
        Camera hud = scene.Camera("Hand camera", new Vector3(0f, 0f, -10f), Vector3.Zero, depth: 5f, mask: LayerMask.Of(Overlay), orthographic: true);
        hud.ClearMode = CameraClearMode.DepthOnly;
        Camera main = scene.Camera("Main", new Vector3(0f, 2f, -10f), Vector3.Zero, mask: LayerMask.Everything.Without(Overlay));
        scene.Object("Track", MeshPrimitives.Cube(), Vector3.Zero, new Vector3(4f, 0.2f, 20f));
        scene.Object("Hand", MeshPrimitives.Quad(), new Vector3(0f, 0f, -5f), layer: Overlay);

        var planner = new FramePlanner();
        planner.Build(scene.World, 540, 960);

        Assert.Equal(2, planner.Passes.Count);
        Assert.Same(main, planner.Passes[0].Camera);
        Assert.Equal(["Track"], Names(planner.Passes[0].Opaque));
        CameraPass overlay = planner.Passes[1];
        Assert.Same(hud, overlay.Camera);
        Assert.Equal(CameraClearMode.DepthOnly, overlay.ClearMode);
        Assert.Equal(["Hand"], Names(overlay.Opaque));
        // Orthographic: no perspective divide (w stays 1).
        Assert.Equal(1f, overlay.Projection.M44);
        // With row vectors, w is z * M34 + M44. M34 = 0 and M44 = 1 give w = 1 at any distance, so
        // things do not shrink as they move away.
        Assert.Equal(0f, overlay.Projection.M34);
    }

    [Fact]
    public void A_disabled_camera_draws_nothing_and_the_rest_keep_their_depth_order()
    {
        var scene = new SceneBuilder();
        // Made in the order 2, 1, -1, so passes left in creation order would fail. With the camera
        // at depth 1 switched off, -1 must come before 2.
        Camera late = scene.Camera("Late", new Vector3(0f, 0f, -10f), Vector3.Zero, depth: 2f);
        Camera off = scene.Camera("Off", new Vector3(0f, 0f, -10f), Vector3.Zero, depth: 1f);
        Camera early = scene.Camera("Early", new Vector3(0f, 0f, -10f), Vector3.Zero, depth: -1f);
        off.Enabled = false;

        var planner = new FramePlanner();
        planner.Build(scene.World, 540, 960);

        Assert.Equal([early, late], planner.Passes.Select(p => p.Camera));
    }

    [Fact]
    public void Objects_behind_the_camera_are_culled_and_the_rest_sorted_for_drawing()
    {
        var scene = new SceneBuilder();
        scene.Camera("Main", Vector3.Zero, new Vector3(0f, 0f, 10f));
        scene.Object("Far", MeshPrimitives.Cube(), new Vector3(0f, 0f, 30f));
        scene.Object("Near", MeshPrimitives.Cube(), new Vector3(0f, 0f, 5f));
        // The camera sits at the origin looking along +Z, so this cube at z = -5 is wholly behind
        // it.
        scene.Object("Behind", MeshPrimitives.Cube(), new Vector3(0f, 0f, -5f));
        scene.Object("Glass far", MeshPrimitives.Cube(), new Vector3(1f, 0f, 20f), material: new Material("glass", StandardShaders.Transparent));
        scene.Object("Glass near", MeshPrimitives.Cube(), new Vector3(1f, 0f, 8f), material: new Material("glass", StandardShaders.Transparent));
        MeshRenderer hidden = scene.Object("Shadow only", MeshPrimitives.Cube(), new Vector3(0f, 0f, 6f));
        // Stands at z = 6, well in view, so it is missing from both lists below only because of
        // its shadow mode.
        hidden.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;

        var planner = new FramePlanner();
        planner.Build(scene.World, 540, 960);

        CameraPass pass = planner.Passes[0];
        // Opaque items run from near to far (5 before 30), which lets the depth test reject hidden
        // pixels early. Blended ones run from far to near (20 before 8), since each must mix with
        // what is already behind it.
        Assert.Equal(["Near", "Far"], Names(pass.Opaque));
        Assert.Equal(["Glass far", "Glass near"], Names(pass.Blended));
    }

    [Fact]
    public void The_view_keeps_the_left_handed_picture_right_way_round_and_front_faces_counter_clockwise()
    {
        var scene = new SceneBuilder();
        scene.Camera("Main", Vector3.Zero, new Vector3(0f, 0f, 10f));
        var planner = new FramePlanner();
        planner.Build(scene.World, 540, 960);
        Matrix4x4 vp = planner.Passes[0].ViewProjection;

        // Row vector times matrix, then the divide by w, giving -1 to 1 across the screen. The
        // points passed in lie at z = 10 in front of the camera, so w is not zero.
        static Vector2 Ndc(Vector3 p, Matrix4x4 m)
        {
            Vector4 c = Vector4.Transform(new Vector4(p, 1f), m);
            return new Vector2(c.X / c.W, c.Y / c.W);
        }

        // +X is on the right, +Y up, for a camera looking along +Z.
        Assert.True(Ndc(new Vector3(1f, 0f, 10f), vp).X > 0f);
        Assert.True(Ndc(new Vector3(0f, 1f, 10f), vp).Y > 0f);

        // A quad facing the camera: its triangles run counter-clockwise on the screen, which is
        // what OpenGL treats as the front.
        Mesh quad = MeshPrimitives.Quad();
        int[] t = quad.Triangles;
        // Moves the quad out to z = 10, since the camera itself is at the origin.
        Vector3 at = new(0f, 0f, 10f);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector2 a = Ndc(quad.Vertices[t[i]] + at, vp);
            Vector2 b = Ndc(quad.Vertices[t[i + 1]] + at, vp);
            Vector2 c = Ndc(quad.Vertices[t[i + 2]] + at, vp);
            // Twice the triangle's area, positive when a, b, c run counter-clockwise with y up.
            // For (0,0), (1,0), (0,1) it is 1 * 1 - 0 * 0 = 1; swapping b and c gives -1.
            float signedArea = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            Assert.True(signedArea > 0f, $"triangle {i / 3} runs clockwise on the screen");
        }
    }

    [Fact]
    public void A_lamp_reaches_what_stands_in_its_range_only_and_dark_lamps_light_nothing()
    {
        var scene = new SceneBuilder();
        scene.Camera("Main", new Vector3(0f, 6f, -8f), new Vector3(0f, 0f, 6f));
        scene.Object("Floor", MeshPrimitives.Cube(), new Vector3(0f, -0.1f, 0f), new Vector3(4f, 0.2f, 4f));
        scene.Object("Far floor", MeshPrimitives.Cube(), new Vector3(0f, -0.1f, 20f), new Vector3(4f, 0.2f, 4f));
        // The near floor's top is at y = 0, 4 below the lamp and within its range of 6. The far
        // floor begins at z = 18, out of reach.
        scene.Spot("Lamp", new Vector3(0f, 4f, 0f), Vector3.Zero, range: 6f, angle: 60f);
        // This lamp and the next hang right above the far floor, so only the zero range and the
        // switched-off state can keep them from lighting it.
        scene.Point("Closed", new Vector3(0f, 1f, 20f), range: 0f);
        scene.Point("Off", new Vector3(0f, 1f, 20f), range: 5f).Enabled = false;

        var planner = new FramePlanner();
        planner.Build(scene.World, 540, 960);

        Assert.Single(planner.Lights);
        CameraPass pass = planner.Passes[0];
        DrawItem floor = pass.Opaque.Single(i => i.Renderer.SceneObject.Name == "Floor");
        DrawItem far = pass.Opaque.Single(i => i.Renderer.SceneObject.Name == "Far floor");
        Assert.Equal(1, floor.LightCount);
        Assert.Equal(0, far.LightCount);
        // Beams hold indices into planner.Lights, so 0 means the one lamp that was kept.
        Assert.Equal([0], pass.Beams);
    }

    [Fact]
    public void Only_spot_lamps_whose_cone_can_show_in_the_view_draw_a_beam()
    {
        var scene = new SceneBuilder();
        scene.Camera("Main", new Vector3(0f, 6f, -8f), new Vector3(0f, 0f, 6f));
        scene.Object("Floor", MeshPrimitives.Cube(), new Vector3(0f, -0.1f, 0f), new Vector3(4f, 0.2f, 4f));
        scene.Spot("In view", new Vector3(0f, 4f, 0f), Vector3.Zero, range: 6f, angle: 60f);
        // The camera stands at z = -8 looking towards +Z, so this whole cone, 22 units further
        // back, is out of view.
        scene.Spot("Behind the camera", new Vector3(0f, 4f, -30f), new Vector3(0f, 0f, -30f), range: 6f, angle: 60f);
        // The lamp's head is out of view, but its cone reaches down into it.
        scene.Spot("Overhead", new Vector3(0f, 14f, 2f), new Vector3(0f, 0f, 2f), range: 15f, angle: 40f);
        scene.Spot("Far beside", new Vector3(60f, 4f, 6f), new Vector3(60f, 0f, 6f), range: 6f, angle: 60f);

        var planner = new FramePlanner();
        planner.Build(scene.World, 540, 960);

        // All four lamps stay in the list of lights; being out of view only removes the beam.
        Assert.Equal(4, planner.Lights.Count);
        // Turns each beam's index back into the name of its lamp, in the order the planner gave
        // them.
        List<string> beams = planner.Passes[0].Beams.Select(b => planner.Lights[b].Source.SceneObject.Name).ToList();
        Assert.Equal(["In view", "Overhead"], beams);
    }

    [Fact]
    public void Simple_surfaces_get_pools_drawn_over_them_and_detailed_ones_light_themselves()
    {
        var scene = new SceneBuilder();
        scene.Camera("Main", new Vector3(0f, 6f, -8f), Vector3.Zero);
        scene.Object("Floor", MeshPrimitives.Cube(), new Vector3(0f, -0.1f, 0f), new Vector3(8f, 0.2f, 8f));
        scene.Object("Snowball", MeshPrimitives.Sphere(), new Vector3(0f, 0.5f, 0f));
        // Within reach of both: the floor's top is 1 below the lantern and the ball's centre about
        // 1.1 away, against a range of 3. The two differ only in how they are lit.
        scene.Point("Lantern", new Vector3(1f, 1f, 0f), range: 3f);

        var planner = new FramePlanner();
        planner.Build(scene.World, 540, 960);

        CameraPass pass = planner.Passes[0];
        int floor = pass.Opaque.FindIndex(i => i.Renderer.SceneObject.Name == "Floor");
        DrawItem ball = pass.Opaque.Single(i => i.Renderer.SceneObject.Name == "Snowball");
        Assert.True(pass.Opaque[floor].PoolPass);
        Assert.False(ball.PoolPass);
        Assert.Equal(1, ball.LightCount);
        PoolDraw pool = Assert.Single(pass.Pools);
        // A pool names its surface by position in the pass's Opaque list, so reordering that list
        // after planning would attach it to the wrong item.
        Assert.Equal(floor, pool.Item);
        // The pool's rectangle must be at least one pixel and no larger than the target.
        Assert.InRange(pool.Width, 1, 540);
        Assert.InRange(pool.Height, 1, 960);
    }

    [Fact]
    public void The_unlit_baseline_plans_no_pools_and_no_shadows()
    {
        SceneBuilder scene = LitFloor();
        var planner = new FramePlanner();

        planner.Build(scene.World, 540, 960);
        Assert.NotEmpty(planner.Passes[0].Pools);
        Assert.NotEmpty(planner.Shadows.Casters);

        // The same planner is used again, so this also checks that pools and casters from the
        // Build before do not stay behind.
        planner.LightingEnabled = false;
        planner.Build(scene.World, 540, 960);
        Assert.Empty(planner.Passes[0].Pools);
        Assert.Empty(planner.Shadows.Casters);
    }

    [Fact]
    public void Lighting_left_for_later_is_planned_when_asked_and_comes_out_the_same()
    {
        SceneBuilder scene = LitFloor();
        var planner = new FramePlanner();
        planner.Build(scene.World, 540, 960);
        // Copied into new lists, so the Build below cannot change what it is compared with.
        List<PoolDraw> pools = [.. planner.Passes[0].Pools];
        List<Renderer> casters = planner.Shadows.Casters.Select(c => c.Renderer).ToList();

        planner.Build(scene.World, 540, 960, deferLighting: true);
        CameraPass pass = planner.Passes[0];
        Assert.Empty(pass.Pools);
        Assert.False(planner.Shadows.Active);
        // The opaque items know already which of them get pools: the opaque pass is drawn first.
        Assert.Contains(pass.Opaque, i => i.PoolPass);

        // Called twice on purpose: the second call must add nothing, or the pools would come out
        // doubled.
        planner.PlanLighting(pass);
        planner.PlanLighting(pass);
        Assert.Equal(pools, pass.Pools);
        Assert.Equal(casters, planner.Shadows.Casters.Select(c => c.Renderer));
    }

    // A floor under the moonlight with a block casting on it and a lantern's pool.
    private static SceneBuilder LitFloor()
    {
        var scene = new SceneBuilder();
        scene.Camera("Main", new Vector3(0f, 6f, -8f), Vector3.Zero);
        scene.Sun(new Vector3(50f, 0f, 0f));
        scene.Object("Floor", MeshPrimitives.Cube(), new Vector3(0f, -0.1f, 0f), new Vector3(8f, 0.2f, 8f));
        // Its underside is at y = 0, level with the floor's top, so the block stands on the floor
        // it casts its shadow on.
        scene.Object("Block", MeshPrimitives.Cube(), new Vector3(0f, 0.5f, 0f));
        scene.Point("Lantern", new Vector3(1f, 1f, 0f), range: 3f);
        return scene;
    }

    /// <summary>
    /// Each row gives a name, the box's two corners and whether it is off the screen. The test
    /// picks its checks by the name, so renaming a row sends it to the general check at the end.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Rects => new()
    {
        { "in front", new Vector3(-1f, -1f, 9f), new Vector3(1f, 1f, 11f), false },
        { "straddling the camera", new Vector3(-1f, -1f, -1f), new Vector3(1f, 1f, 1f), false },
        { "off to the side", new Vector3(100f, -1f, 9f), new Vector3(102f, 1f, 11f), true },
        { "behind the camera", new Vector3(-1f, -1f, -11f), new Vector3(1f, 1f, -9f), true },
        { "a floor running on under the camera", new Vector3(-1f, -2f, -10f), new Vector3(1f, -1.9f, 10f), false },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void A_box_covers_a_rectangle_of_the_screen(string what, Vector3 min, Vector3 max, bool outside)
    {
        var scene = new SceneBuilder();
        scene.Camera("Main", Vector3.Zero, new Vector3(0f, 0f, 10f));
        var planner = new FramePlanner();
        planner.Build(scene.World, 540, 960);

        // The result is null when no part of the box can be seen, otherwise x, y, width and height
        // in pixels.
        var rect = FramePlanner.ScreenRect(Snowdrift.Platform.Mathematics.Bounds.FromMinMax(min, max), planner.Passes[0].ViewProjection, 540, 960);

        if (outside)
        {
            Assert.Null(rect);
            return;
        }
        Assert.NotNull(rect);
        (int x, int y, int w, int h) = rect.Value;
        Assert.True(x >= 0 && y >= 0 && x + w <= 540 && y + h <= 960, what);
        if (what == "straddling the camera")
        {
            // This box surrounds the eye, so its corners lie both before and behind it and give no
            // usable outline. The whole screen is the answer that cannot cut anything off.
            Assert.Equal((0, 0, 540, 960), rect.Value);
        }
        else if (what == "a floor running on under the camera")
        {
            // Only its part in front of the eye counts: from the bottom edge up to its far end,
            // below the middle of the screen (a third of the way up), not the whole screen.
            Assert.Equal(0, y);
            Assert.InRange(y + h, 300, 330);
        }
        else
        {
            // Centred, about a tenth of the screen's height.
            Assert.InRange(x + (w / 2), 260, 280);
            Assert.InRange(h, 60, 200);
        }
    }
}
