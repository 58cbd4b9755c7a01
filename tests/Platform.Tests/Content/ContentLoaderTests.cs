/*
 * Checks that the content loader turns JSON files into templates, scenes, data assets, materials
 * and meshes that the engine can bring to life. A test takes a loader from a temporary folder,
 * loads a template or scene, has the engine clone or load it, and then inspects the live
 * components. The shared lamp files serve several tests; the others write a folder of their own.
 * Probe and Finder record what they saw in their creation step, which is how the tests observe the
 * order of field setting and creation.
 */
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Content;

public sealed class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// The probe sits beside the light, yet its reference "Light" has no path in front: names are
    /// looked up from the root of the template, and an empty name means the root itself. Layer and
    /// mask names get their numbers from the folder's project.json, for example Obstacle is 10.
    /// </summary>
    private const string LampTemplate = """
        {
          "name": "Lamp",
          "layer": "Obstacle",
          "tag": "Pickup",
          "children": [
            {"name": "Light", "rotation": [90, 0, 0], "components": [
              {"type": "Light", "fields": {"Type": "Spot", "Range": 6.5, "SpotAngle": 60, "Color": "#FF8000FF"}}]},
            {"name": "Probe", "active": true, "components": [
              {"type": "Probe", "fields": {
                "_speed": 5, "_isTriggerActivated": true, "_count": 3, "_label": "lamp", "_mode": "Melting",
                "_color": [0.5, 0.25, 1], "_offset": [1, 2, 3], "_turn": [0, 90, 0],
                "_curve": [[0, 0, 1, 1], [2, 2, 1, 1]], "_mask": ["Interactable", "Obstacle"],
                "_target": {"ref": "Light"}, "_targetObject": {"ref": ""},
                "_light": {"ref": "Light", "component": "Light"}, "_lights": [{"ref": "Light"}],
                "_points": [[1, 2], [3, 4]],
                "_template": {"template": "templates/coin.json"},
                "_data": {"asset": "data/probe.json"},
                "_material": {"material": "materials/m.json#Warm"},
                "_mesh": {"mesh": "sphere"},
                "_sprite": {"sprite": "coin"},
                "Public": 7}}]}
          ]
        }
        """;

    /// <summary>
    /// The first data file names its type and wraps its values in "fields"; the second has the
    /// values at the top level and takes its type from the Next field that leads to it. The two
    /// refer to each other, so loading ends only if an asset still being filled is handed out again
    /// instead of being read anew.
    /// </summary>
    private static readonly Dictionary<string, string> s_files = new()
    {
        ["templates/lamp.json"] = LampTemplate,
        ["templates/coin.json"] = """{"name": "Coin", "components": [{"type": "MeshFilter", "fields": {"Mesh": {"mesh": "cylinder"}}}]}""",
        ["data/probe.json"] = """
            {"type": "ProbeData", "fields": {"Title": "first", "Entries": [{"Label": "a", "Count": 2}],
             "Weights": {"x": 0.5}, "Next": {"asset": "data/second.json"}}}
            """,
        ["data/second.json"] = """{"Title": "second", "Next": {"asset": "data/probe.json"}}""",
        ["materials/m.json"] = """
            {"materials": {"Warm": {"shader": "Lit", "properties": {"_Color": "#FFCC88FF", "_Glossiness": 0.5,
              "_Wobble": {"kind": "range", "min": 0, "max": 2, "value": 1.5}}}}}
            """,
    };

    /// <summary>
    /// xUnit constructs the class anew for each test, so scene objects and loaded content do not
    /// carry over from one test to the next.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new(s_files);

    private Engine Engine => _host.Engine;

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_template_builds_its_tree_with_field_values_and_references_inside_the_clone()
    {
        ContentLoader loader = _folder.Loader();
        SceneObject lamp = Engine.Clone(loader.LoadTemplate("templates/lamp.json"));

        Assert.Equal("Lamp", lamp.Name);
        Assert.Equal("Pickup", lamp.Tag);
        Assert.Equal(10, lamp.Layer);
        Light light = lamp.Transform.Find("Light")!.SceneObject.GetComponent<Light>()!;
        Assert.Equal(LightType.Spot, light.Type);
        Assert.Equal(6.5f, light.Range);
        Assert.Equal(Color.FromHex("#FF8000FF"), light.Color);
        // The file's rotation is in degrees: 90 about X turns the forward axis +Z to -Y, so the
        // light points straight down. The tolerance absorbs the rounding of the quaternion.
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), light.Transform.Forward) < 1e-5f, $"forward {light.Transform.Forward}");

        Probe probe = lamp.GetComponentInChildren<Probe>()!;
        Assert.Equal(5f, probe.Speed);
        Assert.True(probe.IsTriggerActivated);
        Assert.Equal(3, probe.Count);
        Assert.Equal("lamp", probe.Label);
        Assert.Equal(ProbeMode.Melting, probe.Mode);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), probe.Color);
        Assert.Equal(new Vector3(1, 2, 3), probe.Offset);
        // A turn of 90 degrees about Y takes +Z to +X. Rotating a vector avoids comparing
        // quaternions, where q and -q are the same rotation.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, probe.Turn)) < 1e-5f);
        // Both keys, (0, 0) and (2, 2), lie on the line value = time with slopes of 1, so halfway
        // between them the curve gives 1.
        Assert.Equal(1f, probe.Curve!.Evaluate(1f), 3);
        Assert.Equal(LayerMask.Of(8, 10), probe.Mask);
        Assert.Same(light.Transform, probe.Target);
        // The empty reference resolves to the cloned root, not to the template it was cloned from.
        Assert.Same(lamp, probe.TargetObject);
        Assert.Same(light, probe.Light);
        Assert.Equal(new[] { light }, probe.Lights);
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3, 4) }, probe.Points);
        Assert.Equal(7, probe.Public);
        Assert.Equal("Coin", probe.Template!.Name);
        // Hex channels are divided by 255: CC is 204 / 255 = 0.8 and 88 is 136 / 255 = 0.5333.
        Assert.Equal(new Color(1f, 0.8f, 0.53333336f, 1f), probe.Material!.Color);
        // A property of kind "range" yields its "value" entry, here 1.5, and neither of its bounds
        // 0 and 2.
        Assert.Equal(1.5f, probe.Material.GetFloat("_Wobble"));
        Assert.Equal("sphere", probe.Mesh!.Name);
        Assert.Equal("coin", probe.Sprite!.Name);

        ProbeData data = probe.Data!;
        Assert.Equal("first", data.Title);
        Assert.Equal(2, Assert.Single(data.Entries).Count);
        Assert.Equal(0.5f, data.Weights["x"]);
        Assert.Equal("second", data.Next!.Title);
        // Follows the cycle first, second, first and must arrive at the same instance, not at an
        // equal copy.
        Assert.Same(data, data.Next.Next);

        // The creation step ran after every field of the tree was set.
        Assert.Equal(6.5f, probe.RangeSeenAtCreation);
    }

    /// <summary>
    /// The template is loaded twice through one loader, and both clones must hold the same
    /// material, mesh, data and template objects. A change made to one of these at run time is
    /// therefore seen by the other clone too.
    /// </summary>
    [Fact]
    public void Shared_files_give_shared_objects()
    {
        ContentLoader loader = _folder.Loader();
        SceneObject a = Engine.Clone(loader.LoadTemplate("templates/lamp.json"));
        SceneObject b = Engine.Clone(loader.LoadTemplate("templates/lamp.json"));
        Probe pa = a.GetComponentInChildren<Probe>()!;
        Probe pb = b.GetComponentInChildren<Probe>()!;
        Assert.Same(pa.Material, pb.Material);
        Assert.Same(pa.Mesh, pb.Mesh);
        Assert.Same(pa.Data, pb.Data);
        Assert.Same(pa.Template, pb.Template);
        // Asking the loader directly with the same file and fragment returns the instance that the
        // probe's field received.
        Assert.Same(loader.LoadMaterial("materials/m.json#Warm"), pa.Material);
    }

    /// <summary>
    /// Counterpart to sharing: scene objects, components and lists belong to one clone. The test
    /// changes the first tree's light, list and position, destroys that tree, and then expects the
    /// second to hold the values from the file.
    /// </summary>
    [Fact]
    public void A_template_cloned_twice_gives_two_independent_trees()
    {
        ContentLoader loader = _folder.Loader();
        ContentTemplate template = loader.LoadTemplate("templates/lamp.json");
        SceneObject first = Engine.Clone(template);
        SceneObject second = Engine.Clone(template);

        Probe p1 = first.GetComponentInChildren<Probe>()!;
        Probe p2 = second.GetComponentInChildren<Probe>()!;
        Assert.NotSame(p1.Light, p2.Light);
        Assert.True(p1.Light!.Transform.IsChildOf(first.Transform));
        Assert.True(p2.Light!.Transform.IsChildOf(second.Transform));
        Assert.NotSame(p1.Points, p2.Points);

        p1.Light.Range = 1f;
        p1.Points.Add(Vector2.Zero);
        first.Transform.Find("Light")!.LocalPosition = new Vector3(9, 9, 9);
        Engine.Destroy(first);

        Assert.Equal(6.5f, p2.Light.Range);
        // The file gives two points. The first clone's list has three by now, so a shared list
        // would show up here.
        Assert.Equal(2, p2.Points.Count);
        Assert.Equal(Vector3.Zero, second.Transform.Find("Light")!.LocalPosition);
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void Creation_steps_run_pre_order_in_file_order_and_find_objects_listed_later()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["scenes/s.json"] = """
                {"name": "order", "objects": [
                  {"name": "First", "components": [{"type": "Finder", "fields": {"Label": "first", "LookFor": "Later"}}],
                   "children": [{"name": "Child", "components": [{"type": "Finder", "fields": {"Label": "child"}}]}]},
                  {"name": "Later", "components": [
                    {"type": "Finder", "fields": {"Label": "later-a"}},
                    {"type": "Probe", "fields": {"_speed": 4}},
                    {"type": "Finder", "fields": {"Label": "later-b"}}]}
                ]}
                """,
        });
        // The list is static and outlives a test, so entries from an earlier run in the same
        // process would spoil the comparison below.
        Finder.Order.Clear();
        Engine.Scenes.Register(folder.Loader().LoadScene("scenes/s.json"));
        // The scene is loaded by the "name" inside the JSON, not by its file path, and has to be
        // registered first.
        Engine.Scenes.LoadSceneNow("order");

        Finder first = Engine.FindObject("First")!.GetComponent<Finder>()!;
        // First is the earliest to run its creation step, yet it finds Later and the probe on it.
        // That works only if the objects and components of the whole scene exist before the first
        // step runs.
        Assert.Same(Engine.FindObject("Later"), first.Found);
        Assert.Equal(4f, first.FoundProbe!.Speed);
        // Pre-order means an object, then its children, then its next sibling: First, Child,
        // Later. The two finders on Later follow their order in the file, with the probe between
        // them leaving no entry.
        Assert.Equal(new[] { "first", "child", "later-a", "later-b" }, Finder.Order);
    }

    [Fact]
    public void A_nested_instance_takes_its_overrides_and_keeps_its_own_references()
    {
        // Copies the shared files into a new dictionary and adds the scene, which leaves the
        // static set unchanged for other tests.
        using var folder = new ContentFolder(new Dictionary<string, string>(s_files)
        {
            ["scenes/s.json"] = """
                {"name": "nested", "renderSettings": {"FogColor": "#102040FF", "FogDensity": 0.05},
                 "objects": [
                  {"name": "Track", "children": [
                    {"template": "templates/lamp.json", "name": "Lamp A", "position": [3, 0, 1], "overrides": [
                      {"path": "Light", "component": "Light", "fields": {"Range": 2}},
                      {"path": "Probe", "component": "Probe", "fields": {"_label": "overridden", "_targetObject": {"ref": "Track/Marker"}}}]},
                    {"name": "Marker"}]}
                ]}
                """,
        });
        Engine.Scenes.Register(folder.Loader().LoadScene("scenes/s.json"));
        Engine.Scenes.LoadSceneNow("nested");

        SceneObject lamp = Engine.FindObject("Lamp A")!;
        Assert.Equal(new Vector3(3, 0, 1), lamp.Transform.LocalPosition);
        Probe probe = lamp.GetComponentInChildren<Probe>()!;
        Assert.Equal(2f, probe.Light!.Range);
        Assert.Equal("overridden", probe.Label);
        // The override lists only _label and _targetObject for the probe, so _speed keeps the
        // template's 5.
        Assert.Equal(5f, probe.Speed);
        // A reference in an override is resolved in the scene around the instance, hence the path
        // Track/Marker. References from the template itself, such as "Light" below, still resolve
        // inside the lamp.
        Assert.Same(Engine.FindObject("Marker"), probe.TargetObject);
        Assert.Same(lamp.Transform.Find("Light"), probe.Target);
        // Overrides are set before the creation steps run.
        Assert.Equal(2f, probe.RangeSeenAtCreation);
        Assert.Equal(Color.FromHex("#102040FF"), RenderSettings.Of(Engine).FogColor);
        Assert.Equal(0.05f, RenderSettings.Of(Engine).FogDensity);
    }

    /// <summary>
    /// A field of type IObjectTemplate accepts a "ref" to an object in the same file as well as a
    /// "template" path. The inactive Model then acts as the pattern, and cloning it must carry over
    /// the private _speed of 2.
    /// </summary>
    [Fact]
    public void A_live_object_of_the_file_can_serve_as_a_template()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["templates/pool.json"] = """
                {"name": "Pool", "children": [
                  {"name": "Model", "active": false, "components": [{"type": "Probe", "fields": {"_speed": 2}}]},
                  {"name": "Owner", "components": [{"type": "Probe", "fields": {"_template": {"ref": "Model"}}}]}]}
                """,
        });
        SceneObject pool = Engine.Clone(folder.Loader().LoadTemplate("templates/pool.json"));
        IObjectTemplate model = pool.Transform.Find("Owner")!.SceneObject.GetComponent<Probe>()!.Template!;
        SceneObject copy = Engine.Clone(model);
        Assert.Equal(2f, copy.GetComponent<Probe>()!.Speed);
    }

    [Fact]
    public void Only_registered_types_can_be_created()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["templates/t.json"] = """{"name": "T", "components": [{"type": "Probe"}]}""",
        });
        // Built by hand because the folder's own Loader registers Probe, and this test needs it to
        // be unknown.
        var loader = new ContentLoader(new ContentRoot(folder.Directory), ContentTypes.WithPlatform());
        ContentException ex = Assert.Throws<ContentException>(() => Engine.Clone(loader.LoadTemplate("templates/t.json")));
        Assert.Contains("unknown component", ex.Reason);
        // The failure must leave no half-built object behind in the active scene.
        Assert.Empty(Engine.Scenes.ActiveScene.RootObjects);
    }

    /// <summary>
    /// Reads the repository's real content folder, not a temporary one, so renumbering its
    /// Interactable layer or changing which layers meet there affects this test.
    /// </summary>
    [Fact]
    public void The_repository_content_folder_is_found_from_the_tests()
    {
        ContentRoot root = ContentRoot.FromRepository(AppContext.BaseDirectory);
        Assert.True(File.Exists(Path.Combine(root.Directory, ContentLoader.ProjectSettingsFile)));
        var loader = new ContentLoader(root, ContentTypes.WithPlatform());
        Assert.Equal(8, loader.Settings.LayerOf("Interactable"));
        Assert.False(loader.Settings.LayersMeet(loader.Settings.LayerOf("Interactable"), loader.Settings.LayerOf("Player")));
        Assert.True(loader.Settings.LayersMeet(loader.Settings.LayerOf("Interactable"), loader.Settings.LayerOf("Pickup")));
    }
    [Fact]
    public void Meshes_come_from_data_files_or_from_primitives_with_generated_morph_targets()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["meshes/patch.json"] = """
                {"vertices": [[0, 0, 0], [1, 0, 0], [1, 0, 1], [0, 0, 1]], "triangles": [0, 1, 2, 0, 2, 3],
                 "blendShapes": [{"name": "Raise", "deltaVertices": [[0, 1, 0], [0, 1, 0], [0, 1, 0], [0, 1, 0]]}]}
                """,
            ["meshes/bad.json"] = """{"vertices": [[0, 0, 0]], "triangles": [0, 1, 2]}""",
            ["templates/stage.json"] = """
                {"name": "Stage", "children": [
                  {"name": "Patch", "components": [{"type": "MeshFilter", "fields": {"Mesh": {"mesh": "meshes/patch.json"}}}]},
                  {"name": "Body", "components": [{"type": "SkinnedMeshRenderer", "fields": {
                    "SharedMesh": {"mesh": "sphere", "blendShapes": [{"name": "Melt", "scale": [1, 0.5, 1]}]}}}]}]}
                """,
            ["templates/bad.json"] = """{"name": "Bad", "components": [{"type": "MeshFilter", "fields": {"Mesh": {"mesh": "meshes/bad.json"}}}]}""",
        });
        ContentLoader loader = folder.Loader();
        SceneObject stage = Engine.Clone(loader.LoadTemplate("templates/stage.json"));

        Mesh patch = stage.Transform.Find("Patch")!.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(2, patch.TriangleCount);
        // The file has no normals, so they are computed from the winding. For triangle 0, 1, 2 the
        // cross product (1,0,0) x (1,0,1) is (0,-1,0), so the expected +Y means that the clockwise
        // side, by the right-hand rule, is the front.
        Assert.All(patch.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal("Raise", Assert.Single(patch.BlendShapes).Name);

        SkinnedMeshRenderer body = stage.GetComponentInChildren<SkinnedMeshRenderer>()!;
        body.SetBlendShapeWeight("Melt", 100f);
        // A weight of 100 applies the shape fully. The target scales Y by 0.5, so a sphere of
        // height 1 ends up 0.5 high, and the bounds must follow the deformed shape.
        Assert.Equal(0.5f, body.Bounds.Size.Y, 3);
        // The generated shape belongs to the renderer's variant only; the plain sphere from the
        // same loader must not gain it.
        Assert.Empty(loader.LoadMesh("sphere").BlendShapes);

        ContentException ex = Assert.Throws<ContentException>(() => Engine.Clone(loader.LoadTemplate("templates/bad.json")));
        Assert.Equal("meshes/bad.json", ex.File);
        // With one vertex only index 0 is valid, so index 1 is the first to be refused. The error
        // names the mesh file and not the template that led to it.
        Assert.Contains("refers to vertex 1 of 1", ex.Reason);
    }
}
