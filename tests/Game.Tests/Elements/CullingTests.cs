/*
 * Runs the culling manager and culled walls in a headless engine and checks when a wall swaps its
 * solid variant for its see-through one. Each test builds a CullingScene, places walls relative to
 * the line from the camera at z = -10 to the player at the origin, steps whole frames and then
 * reads the wall's state and the manager's lists. The manager reacts only when a frame runs, so a
 * moved wall has to be followed by a Frame call before anything is asserted. AssertSolid and
 * AssertSeeThrough check the flag, the renderers and the see-through variant together, so a
 * half-finished switch fails.
 */
using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

public sealed class CullingTests
{
    /// <summary>
    /// Halfway along the line from the camera to the player, so a wall 4 wide and 4 high centred
    /// here is crossed by it.
    /// </summary>
    private static readonly Vector3 s_between = new(0f, 0f, -5f);
    /// <summary>
    /// Same depth as the blocking spot but 20 to the side: a wall here spans x from 18 to 22, well
    /// clear of the line at x = 0.
    /// </summary>
    private static readonly Vector3 s_aside = new(20f, 0f, -5f);

    [Fact]
    public void A_culled_object_is_solid_at_creation_with_every_renderer_of_its_solid_variant()
    {
        using var scene = new CullingScene();
        CulledObject wall = scene.Wall("Wall", s_aside);

        // Trim is a child of Solid, so finding both names shows that the renderer search goes
        // below the variant's own object. SeeThrough also has a renderer and must not appear.
        Assert.Equal(new[] { "Solid", "Trim" }, wall.VisibleMeshRenderers.Select(r => r.Name));
        AssertSolid(wall);
    }

    [Fact]
    public void A_wall_turns_see_through_in_the_frame_it_comes_between_and_solid_in_the_frame_it_leaves()
    {
        using var scene = new CullingScene();
        CulledObject wall = scene.Wall("Wall", s_aside);
        var seen = new List<bool>();

        scene.Frame();
        seen.Add(wall.IsTransparent);
        wall.Transform.Position = s_between;
        scene.Frame();
        seen.Add(wall.IsTransparent);
        AssertSeeThrough(wall);
        Assert.Equal(new[] { wall }, scene.Manager.ObjectsInTheWay);
        Assert.Equal(new[] { wall }, scene.Manager.TransparentObjects);
        // Nothing moves before this frame: a wall that stays in the way must stay see-through and
        // not flip back on the second hit.
        scene.Frame();
        seen.Add(wall.IsTransparent);
        wall.Transform.Position = s_aside;
        scene.Frame();
        seen.Add(wall.IsTransparent);

        Assert.Equal(new[] { false, true, true, false }, seen);
        AssertSolid(wall);
        Assert.Empty(scene.Manager.ObjectsInTheWay);
        Assert.Empty(scene.Manager.TransparentObjects);
        // The camera at (0, 0, -10) and the player at the origin are 10 apart along +Z. Both
        // values come from the last frame, so they are kept up to date even when nothing is in the
        // way.
        Assert.Equal(10f, scene.Manager.Distance, 4);
        Assert.Equal(Vector3.UnitZ, scene.Manager.CamRay.Direction);
    }

    /// <summary>
    /// At height 3 the wall spans y from 1 to 5, so a ray at foot height passes beneath it, yet it
    /// must still switch; testing only the line to the feet would fail this case. At 6.5 it starts
    /// at 4.5, too high to hide the player.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(3f, true)]
    [InlineData(6.5f, false)]
    public void A_lintel_above_the_ray_to_the_feet_that_hides_the_body_turns_see_through(float height, bool seeThrough)
    {
        // The wall spans height - 2 to height + 2 halfway to the player, whose feet are at the camera's height.
        using var scene = new CullingScene();
        CulledObject wall = scene.Wall("Lintel", new Vector3(0f, height, -5f));

        scene.Frame();

        Assert.Equal(seeThrough, wall.IsTransparent);
    }

    [Fact]
    public void Two_walls_in_the_way_are_both_see_through_and_only_the_one_that_leaves_turns_solid()
    {
        using var scene = new CullingScene();
        CulledObject far = scene.Wall("Far", new Vector3(0f, 0f, -3f));
        CulledObject near = scene.Wall("Near", new Vector3(0f, 0f, -7f));

        scene.Frame();
        // The list is ordered from the camera outwards: Near is 3 units away in depth and Far is
        // 7. Far was created first, so creation order would fail here.
        Assert.Equal(new[] { near, far }, scene.Manager.ObjectsInTheWay);
        AssertSeeThrough(near);
        AssertSeeThrough(far);

        near.Transform.Position = s_aside;
        scene.Frame();

        // Far is still blocking, so turning Near solid must not clear the whole list.
        AssertSolid(near);
        AssertSeeThrough(far);
        Assert.Equal(new[] { far }, scene.Manager.TransparentObjects);
    }

    [Fact]
    public void A_wall_whose_colliders_the_ray_crosses_twice_is_listed_once()
    {
        using var scene = new CullingScene();
        // With the wall at z = -5, the two boxes are centred at z = -6.5 and -3.5 and span -7 to
        // -6 and -4 to -3. The gap between them makes the ray enter each one separately.
        CulledObject wall = scene.Wall("Double", s_between, new Vector3(0f, 0f, -1.5f), new Vector3(0f, 0f, 1.5f));
        RaycastHit[] hits = scene.Engine.Physics!.RaycastAll(CullingScene.CameraPosition, Vector3.UnitZ, 10f);
        // Proves the setup first: without two hits on the same object, the single entry expected
        // below would show nothing about duplicates.
        Assert.Equal(2, hits.Count(h => ReferenceEquals(h.SceneObject, wall.SceneObject)));

        // Two frames, because a duplicate could arise from two hits in one frame or from adding
        // the wall again in the next.
        scene.Frame();
        scene.Frame();

        Assert.Equal(new[] { wall }, scene.Manager.ObjectsInTheWay);
        Assert.Equal(new[] { wall }, scene.Manager.TransparentObjects);
        AssertSeeThrough(wall);
    }

    /// <summary>
    /// Each row gives the wall's x and z and whether it switches. At z = 3 the wall begins at 2.5,
    /// past the player at 0, so the search must end at the player; at z = -13 it ends at -12.5,
    /// behind the camera.
    /// </summary>
    public static TheoryData<string, float, float, bool> Places => new()
    {
        { "between camera and player", 0f, -5f, true },
        { "behind the player", 0f, 3f, false },
        { "behind the camera", 0f, -13f, false },
        { "beside the ray", 20f, -5f, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Only_scenery_between_the_camera_and_the_player_is_switched(string where, float x, float z, bool switched)
    {
        using var scene = new CullingScene();
        CulledObject wall = scene.Wall(where, new Vector3(x, 0f, z));

        scene.Frame();

        Assert.Equal(switched, wall.IsTransparent);
        Assert.Equal(switched ? 1 : 0, scene.Manager.TransparentObjects.Count);
    }

    [Theory]
    [InlineData(Layers.Default, false, true)]
    [InlineData(Layers.Default, true, true)]
    [InlineData(Layers.IgnoreRaycast, false, false)]
    public void The_ray_sees_every_layer_but_the_ignored_one_and_triggers_too(int layer, bool trigger, bool switched)
    {
        using var scene = new CullingScene();
        CulledObject wall = scene.Wall("Wall", s_between);
        // Layer and trigger flag are changed after the wall is built but before the first frame,
        // so the first search already sees them.
        wall.SceneObject.Layer = layer;
        wall.GetComponent<BoxCollider>()!.IsTrigger = trigger;

        scene.Frame();

        Assert.Equal(switched, wall.IsTransparent);
    }

    [Fact]
    public void Scenery_without_a_culled_object_stays_drawn_and_does_not_hide_the_wall_behind_it()
    {
        using var scene = new CullingScene();
        // The rock is nearer the camera than the wall, so the ray meets it first. A search that
        // stopped at the first hit would never reach the wall at z = -3.
        MeshRenderer plain = scene.Scenery("Rock", new Vector3(0f, 0f, -7f));
        CulledObject wall = scene.Wall("Wall", new Vector3(0f, 0f, -3f));

        scene.Frame();

        Assert.Equal(ShadowCastingMode.On, plain.ShadowCastingMode);
        Assert.Equal(new[] { wall }, scene.Manager.ObjectsInTheWay);
        AssertSeeThrough(wall);
    }

    [Fact]
    public void After_a_reset_the_lists_are_empty_and_the_rebuilt_level_starts_solid()
    {
        using var scene = new CullingScene();
        CulledObject old = scene.Wall("Wall", s_between);
        scene.Frame();
        Assert.True(old.IsTransparent);

        // The old wall is destroyed while the manager still lists it from the previous frame, so
        // the reset has to cope with an entry whose object is gone.
        scene.Engine.Destroy(old.SceneObject);
        CulledObject rebuilt = scene.Wall("Wall", s_aside);
        scene.Manager.DoReset();

        Assert.Empty(scene.Manager.ObjectsInTheWay);
        Assert.Empty(scene.Manager.TransparentObjects);
        AssertSolid(rebuilt);
        scene.Frame();
        AssertSolid(rebuilt);
        // Moving the new wall into the way shows that the manager still works after the reset, and
        // the single entry shows that the old wall did not come back.
        rebuilt.Transform.Position = s_between;
        scene.Frame();
        Assert.Equal(new[] { rebuilt }, scene.Manager.TransparentObjects);
    }

    [Fact]
    public void A_see_through_wall_destroyed_without_a_reset_is_forgotten()
    {
        using var scene = new CullingScene();
        CulledObject wall = scene.Wall("Wall", s_between);
        scene.Frame();

        // No reset follows, so the next ordinary frame has to drop the destroyed wall from the
        // list by itself.
        scene.Engine.Destroy(wall.SceneObject);
        scene.Frame();

        Assert.Empty(scene.Manager.TransparentObjects);
    }

    [Fact]
    public void Without_a_player_nothing_is_in_the_way_until_one_appears()
    {
        using var scene = new CullingScene(withPlayer: false);
        CulledObject wall = scene.Wall("Wall", s_between);

        scene.Frame();
        Assert.Null(scene.Manager.Player);
        Assert.False(wall.IsTransparent);

        // The player is created after the manager has already run a frame without one, so the
        // lookup by tag must be tried again and not only once at the start.
        SceneObject player = scene.Engine.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0f, 0f, 2f);
        scene.Frame();

        Assert.Same(player.Transform, scene.Manager.Player);
        Assert.True(wall.IsTransparent);
        // From z = -10 to the player at z = 2 is 12.
        Assert.Equal(12f, scene.Manager.Distance, 4);
    }

    [Fact]
    public void A_culled_object_without_variants_warns_and_does_nothing()
    {
        using var scene = new CullingScene();
        SceneObject bare = scene.Engine.CreateObject("Bare");
        bare.AddComponent<BoxCollider>();
        CulledObject culled = bare.AddComponent<CulledObject>();

        // Neither variant is assigned, so both calls must return without throwing.
        culled.SetTransparent();
        culled.SetVisible();

        Assert.Empty(culled.VisibleMeshRenderers);
        Assert.Contains(scene.Host.LogLines.Entries, e => e.Message.Contains("'Bare' has no solid variant", StringComparison.Ordinal));
    }

    [Fact]
    public void A_culled_object_in_a_level_template_reads_its_variants_by_name()
    {
        const string Tower = """
            {"name": "Tower", "components": [{"type": "BoxCollider"}, {"type": "CulledObject", "fields": {
              "_visibleObject": {"ref": "Solid"}, "_transparentObject": {"ref": "Glass"}}}],
             "children": [
              {"name": "Solid", "components": [{"type": "MeshRenderer"}]},
              {"name": "Glass", "components": [{"type": "MeshRenderer"}]}]}
            """;
        string folder = Path.Combine(Path.GetTempPath(), "snowdrift-culling-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "project.json"), "{}");
            File.WriteAllText(Path.Combine(folder, "tower.json"), Tower);
            ContentTypes types = ContentTypes.WithPlatform();
            // Lets the loader resolve the type name "CulledObject" in the template; the platform
            // types alone cover the collider and renderers.
            types.RegisterAssembly(typeof(CulledObject).Assembly);
            var loader = new ContentLoader(new ContentRoot(folder), types);
            // Declared inside the try block, so the scene is disposed before the finally block
            // deletes the template folder.
            using var scene = new CullingScene();
            SceneObject tower = scene.Engine.Clone(loader.LoadTemplate("tower.json"));
            tower.Transform.Position = s_between;
            CulledObject culled = tower.GetComponent<CulledObject>()!;
            AssertSolid(culled);

            scene.Frame();

            Assert.Equal("Solid", Assert.Single(culled.VisibleMeshRenderers).Name);
            Assert.Equal("Glass", culled.TransparentObject!.Name);
            AssertSeeThrough(culled);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Needs a wall with a see-through variant assigned. The check over the renderers passes on an
    /// empty list, so tests that care which renderers were found check the names separately.
    /// </summary>
    private static void AssertSolid(CulledObject wall)
    {
        Assert.False(wall.IsTransparent);
        Assert.All(wall.VisibleMeshRenderers, r => Assert.Equal(ShadowCastingMode.On, r.ShadowCastingMode));
        Assert.False(wall.TransparentObject!.ActiveSelf);
    }

    // Hidden, the solid variant still casts its shadow.
    private static void AssertSeeThrough(CulledObject wall)
    {
        Assert.True(wall.IsTransparent);
        Assert.All(wall.VisibleMeshRenderers, r =>
        {
            Assert.False(r.IsDrawn);
            Assert.True(r.CastsShadow);
        });
        Assert.True(wall.TransparentObject!.ActiveSelf);
    }
}
