/*
 * Exercises the route from JSON text to a changed scene: a preset file and two scene files are
 * served to a content loader, and the tests read the materials, fog, skybox, camera and sprite
 * that result. The preset is either activated directly, or by a manager component in a loaded
 * scene, once on quit and once on creation. The checks depend on the loader handing out shared
 * instances, so a material fetched by a test is the one an activation writes to.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Tests.Template.Levels;

namespace Snowdrift.Tests.Template.Ambient;

/// <summary>
/// xUnit runs test classes of one collection one after another, which matters here because template
/// state is static.
/// </summary>
[Collection(TemplateStatics.Name)]
public sealed class AmbientContentTests : IDisposable
{
    /// <summary>
    /// The night entry is uneven on purpose. It repeats "_Color" for Snow, gives Snow no
    /// "_EmissionColor" and no vectors, and the scene list names "village" twice, so the tests can
    /// tell what happens with duplicates and gaps.
    /// </summary>
    private const string Preset = """
        {"type": "AmbientPreset", "fields": {
          "Materials": [{"material": "materials/world.json#Snow"}, {"material": "materials/world.json#Sky"}],
          "AmbientMaterials": [
            {"Tag": "normal", "UseFogColor": true, "_fogColor": "#CCDDEEFF",
             "_materials": [
               {"_shaderName": "Lit", "_assetName": "Snow",
                "_colors": [{"Name": "_Color", "Value": "#FFFFFFFF"}, {"Name": "_EmissionColor", "Value": "#000000FF"}],
                "_floats": [{"Name": "_Cutoff", "Value": 0.5}], "_vectors": [{"Name": "_Tiling", "Value": [1, 1, 0, 0]}],
                "_textures": [{"Name": "_MainTex", "Value": null}]},
               {"_shaderName": "Unlit", "_assetName": "Sky", "_colors": [{"Name": "_Color", "Value": "#88AAFFFF"}]}]},
            {"Tag": "night", "UseFogColor": true, "UseSkybox": true, "UseBackgroundColor": true,
             "_fogColor": "#101030FF", "_camColor": "#000010FF", "_skybox": {"material": "materials/sky.json#Night"},
             "_customColors": [{"Name": "Ground", "Value": "#3344AAFF"}],
             "_materials": [
               {"_shaderName": "Lit", "_assetName": "Snow",
                "_colors": [{"Name": "_Color", "Value": "#5566AAFF"}, {"Name": "_Color", "Value": "#FF0000FF"}],
                "_floats": [{"Name": "_Cutoff", "Value": 0.25}], "_textures": [{"Name": "_MainTex", "Value": {"texture": "white"}}]},
               {"_shaderName": "Unlit", "_assetName": "Sky", "_colors": [{"Name": "_Color", "Value": "#202040FF"}]}]}],
          "ScenesAmbient": [{"SceneName": "village", "AmbientIndex": 1}, {"SceneName": "village", "AmbientIndex": 0}]}}
        """;

    /// <summary>
    /// Four dollar signs mean that only four braces in a row open a placeholder, so the runs of
    /// three closing braces in the JSON stay plain text. The manager's component type is the one
    /// thing besides the name that differs between the scenes.
    /// </summary>
    private static string Scene(string name, string manager) => $$$$"""
        {"name": "{{{{name}}}}", "renderSettings": {"FogColor": "#808080FF"},
         "objects": [
           {"name": "Main Camera", "components": [{"type": "Camera", "fields": {"IsMain": true, "BackgroundColor": "#FFFFFFFF"}}]},
           {"name": "Ambient", "components": [{"type": "{{{{manager}}}}", "fields": {"AmbientPresets": {"asset": "data/ambient.json"}}}]},
           {"name": "Ground", "components": [{"type": "SpriteRenderer"}, {"type": "AmbientSprite", "fields": {"ColorID": "Ground"}}]}
         ]}
        """;

    /// <summary>
    /// The keys are the paths by which the preset and the scenes refer to each other, so renaming
    /// one means changing those references too.
    /// </summary>
    private static readonly Dictionary<string, string> s_files = new()
    {
        ["materials/world.json"] = """
            {"materials": {
              "Snow": {"shader": "Lit", "properties": {"_Color": "#FFFFFFFF", "_Cutoff": {"kind": "float", "value": 0.5}}},
              "Sky": {"shader": "Unlit", "properties": {"_Color": "#88AAFFFF"}}}}
            """,
        ["materials/sky.json"] = """{"materials": {"Night": {"shader": "Skybox"}}}""",
        ["data/ambient.json"] = Preset,
        ["scenes/village.json"] = Scene("village", "RuntimeAmbient"),
        ["scenes/demo.json"] = Scene("demo", "DemoAmbianceManager"),
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so changes to materials or links in
    /// one test do not reach the next.
    /// </summary>
    private readonly TestEngine _test = new();
    private readonly TemplateContent _content = new(s_files);

    private Engine Engine => _test.Engine;

    private ContentLoader Loader => _content.Loader;

    public void Dispose()
    {
        // The engine goes before the content from which its scenes were loaded.
        _test.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_preset_file_reads_into_ambients_over_the_shared_materials_and_activates_them()
    {
        AmbientPreset preset = Loader.LoadAsset<AmbientPreset>("data/ambient.json");
        Material snow = Loader.LoadMaterial("materials/world.json#Snow");
        Material sky = Loader.LoadMaterial("materials/world.json#Sky");

        Assert.Equal([snow, sky], preset.Materials);
        Assert.Equal(2, preset.AmbientCount);
        AmbientMaterial night = preset.GetAmbient("night")!;
        Assert.False(night.NeedRefresh(preset.Materials));
        Assert.Equal(0, night.GetMaterialIndex(snow));
        // Of two records with one name the first one wins, for reads and for writes.
        Assert.Equal(Color.FromHex("#5566AAFF"), night[0].GetColor("_Color"));
        // Position 1 is the night entry, the second in the file, and both lookups return the same
        // object rather than a copy.
        Assert.Same(preset.GetAmbient(1), preset.GetAmbient("night"));
        // The two village links point to 1 and then 0; the answer 1 shows that the earlier link
        // decides.
        Assert.Equal(1, preset.GetSceneLink("village")!.AmbientIndex);

        Assert.True(preset.Active(Engine, "night", false));

        Assert.Equal(Color.FromHex("#5566AAFF"), snow.Color);
        // Night's Snow snapshot has no record for these two properties, so the activation writes
        // the default of the kind: black for a colour and a zero vector for "_Tiling".
        Assert.Equal(Color.Black, snow.GetColor("_EmissionColor"));
        Assert.Equal(Vector4.Zero, snow.GetVector("_Tiling"));
        Assert.Equal(0.25f, snow.GetFloat("_Cutoff"));
        Assert.Equal("white", snow.MainTexture!.Name);
        Assert.Equal(Color.FromHex("#202040FF"), sky.Color);
        Assert.Equal(Color.FromHex("#101030FF"), RenderSettings.Of(Engine).FogColor);
        Assert.Same(Loader.LoadMaterial("materials/sky.json#Night"), RenderSettings.Of(Engine).Skybox);

        // The write goes to the first "_Color" record, the one that reads use. Had it changed the
        // second, the next activation would bring back #5566AAFF instead of green.
        night[0].SetColor("_Color", Color.Green);
        Assert.True(preset.Active(Engine, "night", false));
        Assert.Equal(Color.Green, snow.Color);
    }

    [Fact]
    public void On_quit_the_runtime_ambient_applies_the_active_scenes_first_link_and_writes_no_content_file()
    {
        // A scene has to be registered before it can be loaded by name.
        Engine.Scenes.Register(Loader.LoadScene("scenes/village.json"));
        Engine.Scenes.LoadSceneNow("village");
        Material snow = Loader.LoadMaterial("materials/world.json#Snow");
        SpriteRenderer ground = Engine.FindObject("Ground")!.GetComponent<SpriteRenderer>()!;
        Camera camera = Camera.MainOf(Engine)!;
        Dictionary<string, DateTime> stamps = _content.Stamps();

        // The manager already holds its preset here, yet Snow is still white: loading the scene
        // does not apply the ambient.
        Assert.NotNull(Engine.FindFirst<RuntimeAmbient>()!.AmbientPresets);
        Assert.Equal(Color.White, snow.Color);

        Engine.Quit();

        // The first village link leads to ambient 1, night, so these are night's colours; Ground
        // takes its own from night's custom colour of that name.
        Assert.Equal(Color.FromHex("#5566AAFF"), snow.Color);
        Assert.Equal(Color.FromHex("#000010FF"), camera.BackgroundColor);
        Assert.Equal(Color.FromHex("#3344AAFF"), ground.Color);
        // The stamps were taken before the quit, so a material or preset written back to disk
        // would show as a changed time.
        Assert.Equal(stamps, _content.Stamps());
    }

    [Fact]
    public void The_demo_manager_applies_the_scenes_ambient_when_it_is_created()
    {
        AmbientPreset preset = Loader.LoadAsset<AmbientPreset>("data/ambient.json");
        // The file has no link for "demo". It is added in memory before the scene loads, and it
        // counts because the scene's asset reference resolves to this same preset.
        preset.SetSceneLink("demo", 0);
        Engine.Scenes.Register(Loader.LoadScene("scenes/demo.json"));

        Engine.Scenes.LoadSceneNow("demo");

        // The scene file starts with fog #808080FF, so this value can only come from ambient 0.
        Assert.Equal(Color.FromHex("#CCDDEEFF"), RenderSettings.Of(Engine).FogColor);
        Assert.Equal(Color.FromHex("#88AAFFFF"), Loader.LoadMaterial("materials/world.json#Sky").Color);
        Assert.Equal(0.5f, Loader.LoadMaterial("materials/world.json#Snow").GetFloat("_Cutoff"));
    }
}
