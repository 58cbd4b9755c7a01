/*
 * Feeds the content loader small sets of JSON files with one mistake each and checks that the
 * exception names the right file, the JSON path and the reason. The table s_cases holds the
 * template mistakes, and the theories run through it by name; scenes and project settings have
 * tests of their own. A test puts its files into a ContentFolder, gets a loader from it and
 * triggers the load inside Assert.Throws. Afterwards the active scene must be empty, because
 * objects built before the mistake was reached have to be removed again. One test goes the other
 * way and loads a file whose required references are set.
 */
using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Content;

public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// Load is the file the test asks for, while File is the one the error must name. They differ
    /// when the mistake sits in a file that the first one refers to. Path is compared exactly,
    /// Reason only as a part of the message.
    /// </summary>
    private sealed record Case(string Load, Dictionary<string, string> Files, string File, string Path, string Reason);

    private const string Light = """{"name": "L", "components": [{"type": "Light"}]}""";

    // Each file sits under a root that loads fine, so that what was built before the error must be cleaned up.
    private static string Tree(string broken) => $$$"""
        {"name": "Root", "children": [
          {"name": "Fine", "components": [{"type": "Light"}, {"type": "Probe", "fields": {"_speed": 1}}]},
          {{{broken}}}
        ]}
        """;

    /// <summary>
    /// Tree puts the broken object second, so paths into the loaded file begin with $.children[1].
    /// Paths into a referenced file start again at that file's own root: a mistake in b.json is
    /// reported as $.children[0], without the way that led there. A required field that is missing
    /// is reported at the path it would have had, the same as one set to null. A key that is not
    /// valid text cannot be part of a path, so its path stops at the object that holds it.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["unknown component"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Lihgt"}]}""") },
            "t.json", "$.children[1].components[0].type", "unknown component"),
        ["unknown field"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Probe", "fields": {"_sped": 1}}]}""") },
            "t.json", "$.children[1].components[0].fields._sped", "unknown field '_sped'"),
        ["wrong value type"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Probe", "fields": {"_count": "three"}}]}""") },
            "t.json", "$.children[1].components[0].fields._count", "wrong value type"),
        ["fraction for a whole number"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Probe", "fields": {"_count": 2.5}}]}""") },
            "t.json", "$.children[1].components[0].fields._count", "wrong value type"),
        ["unknown enum name"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Light", "fields": {"Type": "Spott"}}]}""") },
            "t.json", "$.children[1].components[0].fields.Type", "unknown enum name 'Spott'"),
        ["dangling reference"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Probe", "fields": {"_target": {"ref": "Nowhere/Lamp"}}}]}""") },
            "t.json", "$.children[1].components[0].fields._target.ref", "dangling reference"),
        ["reference to a missing component"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Probe", "fields": {"_light": {"ref": "Fine/Nope"}}}]}""") },
            "t.json", "$.children[1].components[0].fields._light.ref", "dangling reference"),
        ["missing referenced file"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Probe", "fields": {"_template": {"template": "templates/gone.json"}}}]}""") },
            "t.json", "$.children[1].components[0].fields._template.template", "missing file 'templates/gone.json'"),
        ["missing instance file"] = new("t.json",
            new() { ["t.json"] = Tree("""{"template": "templates/gone.json"}""") },
            "t.json", "$.children[1].template", "missing file 'templates/gone.json'"),
        ["missing material"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Probe", "fields": {"_material": {"material": "m.json#Nope"}}}]}"""), ["m.json"] = """{"materials": {}}""" },
            "t.json", "$.children[1].components[0].fields._material.material", "no material 'Nope'"),
        ["cycle of instances"] = new("a.json",
            new() { ["a.json"] = Tree("""{"template": "b.json"}"""), ["b.json"] = """{"name": "B", "children": [{"template": "a.json"}]}""" },
            "b.json", "$.children[0].template", "cycle of template instances: a.json -> b.json -> a.json"),
        ["unknown layer"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "layer": "Nope"}""") },
            "t.json", "$.children[1].layer", "unknown layer 'Nope'"),
        ["unknown key"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "postion": [1, 2, 3]}""") },
            "t.json", "$.children[1].postion", "unknown key 'postion'"),
        ["path leaving the content folder"] = new("t.json",
            new() { ["t.json"] = Tree("""{"template": "../outside.json"}""") },
            "t.json", "$.children[1].template", "leaves the content folder"),
        ["broken JSON in a referenced file"] = new("t.json",
            new() { ["t.json"] = Tree("""{"template": "b.json"}"""), ["b.json"] = """{"name": "B", """ },
            "b.json", "$", "not valid JSON"),
        ["required reference left unset"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Needy", "fields": {"_points": [{"ref": "Fine"}]}}]}""") },
            "t.json", "$.children[1].components[0].fields._light", "required field '_light' of Needy on 'Root/X' is not set"),
        ["required reference set to null"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Needy", "fields": {"_light": null, "_points": [{"ref": "Fine"}]}}]}""") },
            "t.json", "$.children[1].components[0].fields._light", "required field '_light' of Needy on 'Root/X' is not set"),
        ["required list left empty"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Needy", "fields": {"_light": {"ref": "Fine", "component": "Light"}, "_points": []}}]}""") },
            "t.json", "$.children[1].components[0].fields._points", "required field '_points' of Needy on 'Root/X' is not set"),
        ["required reference unset in an instanced file"] = new("t.json",
            new() { ["t.json"] = Tree("""{"template": "b.json"}"""), ["b.json"] = """{"name": "B", "children": [{"name": "Deep", "components": [{"type": "Needy"}]}]}""" },
            "b.json", "$.children[0].components[0].fields._light", "required field '_light' of Needy on 'B/Deep' is not set"),
        ["mesh filter without a mesh"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "MeshFilter"}, {"type": "MeshRenderer"}]}""") },
            "t.json", "$.children[1].components[0].fields.Mesh", "required field 'Mesh' of MeshFilter on 'Root/X' is not set"),
        ["skinned renderer without a mesh"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "SkinnedMeshRenderer", "fields": {"SharedMesh": null}}]}""") },
            "t.json", "$.children[1].components[0].fields.SharedMesh", "required field 'SharedMesh' of SkinnedMeshRenderer on 'Root/X' is not set"),
        ["a key of half a surrogate pair"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Probe", "fields": {"\uDFAA": 0}}]}""") },
            "t.json", "$.children[1].components[0].fields", "a key is not valid text"),
        ["a text of half a surrogate pair in a referenced file"] = new("t.json",
            new() { ["t.json"] = Tree("""{"template": "b.json"}"""), ["b.json"] = """{"name": "B\uD800"}""" },
            "b.json", "$.name", "the text is not valid"),
        ["wrong kind of reference"] = new("t.json",
            new() { ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Probe", "fields": {"_light": {"material": "m.json#A"}}}]}""") },
            "t.json", "$.children[1].components[0].fields._light", "wrong value type"),
    };

    /// <summary>
    /// Only the names go to the theories, and each test looks its case up again, so a result is
    /// listed under a short readable name and a new table entry is run by both theories.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    /// <summary>
    /// The test framework makes a new instance of the class for each case, so each one starts with
    /// a fresh engine and an empty scene.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private Engine Engine => _host.Engine;

    public void Dispose() => _host.Dispose();

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_file_fails_naming_the_file_and_path_and_leaves_nothing_built(string name)
    {
        Case c = s_cases[name];
        // Disposed at the end of the test, so the loader must not be used after it.
        using var folder = new ContentFolder(c.Files);
        ContentLoader loader = folder.Loader();

        // Loading and cloning share one lambda because a mistake may come up in either step; the
        // test only demands that it comes up before a finished object is returned.
        ContentException ex = Assert.Throws<ContentException>(() => Engine.Clone(loader.LoadTemplate(c.Load)));

        // For the cycle this is b.json, although a.json was loaded: the file whose reference
        // closes the circle is the one named.
        Assert.Equal(c.File, ex.File);
        Assert.Equal(c.Path, ex.JsonPath);
        Assert.Contains(c.Reason, ex.Reason);
        // The message alone has to lead to the spot, so it must begin with both, as in "t.json:
        // $.children[1].layer: ".
        Assert.StartsWith($"{c.File}: {c.Path}: ", ex.Message);
        // Root and its child Fine are valid and come before the broken object, so this fails if
        // they stay behind in the scene.
        Assert.Empty(Engine.Scenes.ActiveScene.RootObjects);
        // Nothing half-built ever ran: the probe beside the error never saw its creation step.
        _host.StepFrames(1);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_same_broken_file_fails_again_on_the_next_try(string name)
    {
        Case c = s_cases[name];
        using var folder = new ContentFolder(c.Files);
        // One loader serves both tries. If the first failure left something behind in it, such as
        // a half-read template or an unfinished chain of instances, the second try could succeed
        // or report a different place.
        ContentLoader loader = folder.Loader();
        Assert.Throws<ContentException>(() => Engine.Clone(loader.LoadTemplate(c.Load)));
        ContentException again = Assert.Throws<ContentException>(() => Engine.Clone(loader.LoadTemplate(c.Load)));
        Assert.Equal(c.Path, again.JsonPath);
    }

    [Fact]
    public void A_broken_scene_fails_when_it_loads_and_leaves_an_empty_scene()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["s.json"] = """{"name": "broken", "objects": [{"name": "A", "components": [{"type": "Light"}]}, {"name": "B", "components": [{"type": "Nope"}]}]}""",
        });
        // Reading and registering the scene does not fail yet: the unknown component is only
        // noticed when the scene is loaded, so this line stands outside the assertion.
        Engine.Scenes.Register(folder.Loader().LoadScene("s.json"));
        ContentException ex = Assert.Throws<ContentException>(() => Engine.Scenes.LoadSceneNow("broken"));
        // A scene lists its roots under "objects" rather than being one object itself, so B, the
        // second of them, is $.objects[1].
        Assert.Equal("$.objects[1].components[0].type", ex.JsonPath);
        Assert.Empty(Engine.Scenes.ActiveScene.RootObjects);
        // A is valid and its light comes before the mistake. Removing the object is not enough:
        // the light must be gone from the render world too, or it would go on lighting an empty
        // scene.
        Assert.Empty(Snowdrift.Platform.Rendering.RenderWorld.Of(Engine).Lights);
    }

    [Fact]
    public void Required_references_set_in_the_file_load_and_an_optional_one_may_stay_unset()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["t.json"] = Tree("""{"name": "X", "components": [{"type": "Needy", "fields": {"_light": {"ref": "Fine", "component": "Light"}, "_points": [{"ref": "Fine"}]}}]}"""),
        });

        SceneObject root = Engine.Clone(folder.Loader().LoadTemplate("t.json"));

        // X and Fine are looked up from the root by name, the same way the reference "Fine" in the
        // file is written: without the name of the root.
        Needy needy = root.Transform.Find("X")!.SceneObject.GetComponent<Needy>()!;
        // Compares identity, not values: the field must point to the light inside this very clone,
        // not to a copy of it or to one belonging to the template.
        Assert.Same(root.Transform.Find("Fine")!.SceneObject.GetComponent<Snowdrift.Platform.Rendering.Light>(), needy.Light);
        // The file does not mention this one, and the load succeeds all the same, which sets it
        // apart from the required fields.
        Assert.Null(needy.Spare);
    }

    [Fact]
    public void A_scene_that_leaves_a_required_reference_unset_names_the_scene_file_and_the_object()
    {
        using var folder = new ContentFolder(new Dictionary<string, string>
        {
            ["s.json"] = """{"name": "needy", "objects": [{"name": "A", "children": [{"name": "B", "components": [{"type": "Needy"}]}]}]}""",
        });
        Engine.Scenes.Register(folder.Loader().LoadScene("s.json"));

        // Needy on B sets none of its fields, so more than one required field is missing; the
        // error reports _light.
        ContentException ex = Assert.Throws<ContentException>(() => Engine.Scenes.LoadSceneNow("needy"));

        Assert.Equal("s.json", ex.File);
        // The path follows the nesting in the file, while the reason names the object by its place
        // in the scene, A/B. Both are checked because one leads to the text and the other to the
        // object.
        Assert.Equal("$.objects[0].children[0].components[0].fields._light", ex.JsonPath);
        Assert.Contains("on 'A/B' is not set", ex.Reason);
        Assert.Empty(Engine.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_scene_key_of_half_a_surrogate_pair_fails_naming_the_scene_as_soon_as_it_is_read()
    {
        // A raw string keeps the backslash, so the file holds the JSON escape itself: the second
        // half of a pair with no first half before it. The JSON is well formed, but the key cannot
        // be turned into valid text.
        using var folder = new ContentFolder(new Dictionary<string, string> { ["s.json"] = """{"\uDFAA":0}""" });
        // Unlike the unknown component above, this already fails in LoadScene, before anything is
        // registered. The key belongs to the top object, so the path is only "$".
        ContentException ex = Assert.Throws<ContentException>(() => folder.Loader().LoadScene("s.json"));
        Assert.Equal(("s.json", "$"), (ex.File, ex.JsonPath));
    }

    [Theory]
    [InlineData("""{"layers": {"\uDFAA": "Water"}}""")]
    [InlineData("""{"tags": ["Player\uD800"]}""")]
    public void Project_settings_of_half_a_surrogate_pair_fail_naming_the_file(string project)
    {
        using var folder = new ContentFolder(new Dictionary<string, string> { ["project.json"] = project });
        // Reading the property is what brings the error up, so it has to happen inside the lambda.
        // The two inputs put the bad text once in a key and once in a value of a list.
        ContentException ex = Assert.Throws<ContentException>(() => folder.Loader().Settings);
        Assert.Equal(ContentLoader.ProjectSettingsFile, ex.File);
    }

    [Fact]
    public void Check_finds_the_error_of_a_template_without_building_it_in_the_scene()
    {
        // Borrows a case from the table, so Check is held to the same path that a real load
        // reports for the same file.
        Case c = s_cases["unknown field"];
        using var folder = new ContentFolder(c.Files);
        ContentException ex = Assert.Throws<ContentException>(() => folder.Loader().Check(c.Load));
        Assert.Equal(c.Path, ex.JsonPath);
        // Here the scene is empty because Check keeps its work out of it, even though the file has
        // valid objects before the mistake.
        Assert.Empty(Engine.Scenes.ActiveScene.RootObjects);
    }
}
