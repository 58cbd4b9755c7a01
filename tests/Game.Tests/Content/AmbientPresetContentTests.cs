/*
 * Loads the theme preset and the shared materials through the content loader and checks that they
 * agree. A snapshot belongs to a material by position: index i in an ambient goes with index i in
 * preset.Materials, so order is checked along with content. The first tests read the files only;
 * the last one runs the game, switches theme, quits and confirms that the materials return to
 * their shipped state and that no file was written.
 */
using System.Text.Json;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Game.Content;

/// <summary>
/// The shipped themes (content/data/ambient.json). Activation overwrites every colour, vector,
/// float and texture of a material and blackens what a snapshot lacks, so each snapshot must hold
/// every such property of its material.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class AmbientPresetContentTests
{
    private const string PresetFile = "data/ambient.json";

    private const string MaterialsFile = "materials/game.json";

    public static TheoryData<string> Tags => new() { "normal", "dusk", "night" };

    [Fact]
    public void The_preset_drives_every_shared_material_in_file_order_and_links_the_game_scene_to_normal()
    {
        // A new loader gives this test its own materials, untouched by a theme that another test
        // has applied.
        ContentLoader loader = FreshLoader();
        AmbientPreset preset = loader.LoadAsset<AmbientPreset>(PresetFile);

        // Compares names in sequence, so a material added to the file, removed or moved fails here
        // until the preset follows.
        Assert.Equal(SharedMaterialNames(loader), preset.Materials.Select(m => m.Name));
        Assert.Equal(["normal", "dusk", "night"], preset.AmbientMaterials.Select(a => a.Tag));
        // Reaches the normal ambient in two ways, by tag and by the index in the game scene's
        // link, and both must give the same object.
        Assert.Same(preset.GetAmbient("normal"), preset.GetAmbient(preset.GetSceneLink("game")!.AmbientIndex));
    }

    [Theory]
    [MemberData(nameof(Tags))]
    public void Every_snapshot_holds_every_colour_vector_float_and_texture_of_its_material(string tag)
    {
        ContentLoader loader = FreshLoader();
        AmbientPreset preset = loader.LoadAsset<AmbientPreset>(PresetFile);
        AmbientMaterial ambient = preset.GetAmbient(tag)!;

        // Must hold before the loop, which pairs materials and snapshots by index and would
        // otherwise compare unrelated ones.
        Assert.False(ambient.NeedRefresh(preset.Materials), $"The ambient '{tag}' is out of line with the preset's materials.");
        // Gathers the gaps instead of stopping at the first, so that one failure lists them all.
        var missing = new List<string>();
        for (int i = 0; i < preset.Materials.Count; i++)
        {
            Material material = preset.Materials[i];
            SerializedMaterial snapshot = ambient[i];
            foreach (ShaderProperty property in material.Properties)
            {
                // Looks the property up by name among the snapshot's entries of the same kind, so
                // a colour stored as a vector counts as missing. Kinds outside these four count as
                // held.
                bool held = property.Kind switch
                {
                    ShaderPropertyKind.Color => Names(snapshot.ColorCount, snapshot.ColorName).Contains(property.Name),
                    ShaderPropertyKind.Float => Names(snapshot.FloatCount, snapshot.FloatName).Contains(property.Name),
                    ShaderPropertyKind.Vector => Names(snapshot.VectorCount, snapshot.VectorName).Contains(property.Name),
                    ShaderPropertyKind.Texture => Names(snapshot.TextureCount, snapshot.TextureName).Contains(property.Name),
                    _ => true,
                };
                if (!held)
                {
                    missing.Add($"{material.Name}.{property.Name} ({property.Kind})");
                }
            }
        }
        Assert.True(missing.Count == 0, $"The ambient '{tag}' would blacken: {string.Join(", ", missing)} (rerun tools/content/make_ambient.py).");
    }

    [Fact]
    public void The_normal_ambient_is_the_shipped_look_and_the_others_differ_in_sky_fog_and_snow()
    {
        ContentLoader loader = FreshLoader();
        AmbientPreset preset = loader.LoadAsset<AmbientPreset>(PresetFile);
        AmbientMaterial normal = preset.GetAmbient("normal")!;

        var changed = new List<string>();
        for (int i = 0; i < preset.Materials.Count; i++)
        {
            Material m = preset.Materials[i];
            SerializedMaterial s = normal[i];
            foreach (ShaderProperty p in m.Properties)
            {
                // Colours are compared with a tolerance and the rest exactly. Rounding a channel
                // to a step of 1/255 is off by at most about 0.002, which Near's 0.003 accepts,
                // while a full step of about 0.0039 is caught. Textures must be the same object,
                // which works because both sides come from one loader.
                bool same = p.Kind switch
                {
                    ShaderPropertyKind.Color => Near(m.GetColor(p.Name), s.GetColor(p.Name)),
                    ShaderPropertyKind.Float => m.GetFloat(p.Name) == s.GetFloat(p.Name),
                    ShaderPropertyKind.Vector => m.GetVector(p.Name) == s.GetVector(p.Name),
                    ShaderPropertyKind.Texture => ReferenceEquals(m.GetTexture(p.Name), s.GetTexture(p.Name)),
                    _ => true,
                };
                if (!same)
                {
                    changed.Add($"{m.Name}.{p.Name}");
                }
            }
        }
        Assert.True(changed.Count == 0, "The normal ambient changes: " + string.Join(", ", changed));

        foreach (string tag in new[] { "dusk", "night" })
        {
            AmbientMaterial other = preset.GetAmbient(tag)!;
            Assert.NotEqual(normal.FogColor, other.FogColor);
            Assert.NotEqual(Sky(preset, normal), Sky(preset, other));
            // FindIndex gives -1 for a name that is not there, so renaming this material makes the
            // indexing below fail.
            int snow = preset.Materials.FindIndex(m => m.Name == "TrackSnow");
            Assert.NotEqual(normal[snow].GetColor("_Color"), other[snow].GetColor("_Color"));
            // The lamps' warm glow is the danger sign in every theme.
            int glow = preset.Materials.FindIndex(m => m.Name == "LampGlow");
            Assert.Equal(normal[glow].GetColor("_EmissionColor"), other[glow].GetColor("_EmissionColor"));
        }
    }

    [Fact]
    public void A_theme_and_the_quit_change_the_materials_in_memory_and_write_no_content_file()
    {
        using var game = ShippedGame.WithShippedLevels();
        // Taken from the running game, so the theme is applied to the same material objects that
        // the game draws with.
        AmbientPreset preset = GameManager.RuntimeAmbient!.AmbientPresets!;
        Material snow = preset.Materials.Find(m => m.Name == "TrackSnow")!;
        // Read before the theme is switched, as the reference for both the change and the return.
        Color shipped = snow.Color;
        string content = ContentRoot.FromRepository(AppContext.BaseDirectory).Directory;
        // Also taken before the theme, so that a write during the switch or the quit shows up.
        Dictionary<string, DateTime> stamps = Stamps(content);

        Graphic pill = game.Engine.FindFirst<AmbientSprite>()!.GetComponent<Graphic>()!;
        Assert.Equal(Color.White, pill.Color);

        // Applies the theme to the running engine; the checks that follow read the fog, a material
        // and a sprite, the three places where it must show.
        Assert.True(preset.Active(game.Engine, "dusk", true));
        Assert.Equal(preset.GetAmbient("dusk")!.FogColor, RenderSettings.Of(game.Engine).FogColor);
        Assert.NotEqual(shipped, snow.Color);
        Assert.Equal(preset.GetColor("dusk", "Pill"), pill.Color);

        // The game scene is linked to the normal ambient: quitting leaves the shipped look.
        game.Engine.Quit();

        // Quitting must undo the theme on the material and on the sprite alike.
        Assert.Equal(shipped, snow.Color);
        Assert.Equal(Color.White, pill.Color);
        // The paths are the keys, so a file that was added or removed fails this just as a
        // rewritten one does.
        Assert.Equal(stamps, Stamps(content));
    }

    private static ContentLoader FreshLoader()
    {
        // The game's assembly is registered besides the platform's types, so that the loader can
        // create an AmbientPreset from its file.
        ContentTypes types = ContentTypes.WithPlatform();
        types.RegisterAssembly(typeof(AmbientPreset).Assembly);
        return new ContentLoader(ContentRoot.FromRepository(AppContext.BaseDirectory), types);
    }

    private static List<string> SharedMaterialNames(ContentLoader loader)
    {
        string path = ContentRoot.FromRepository(AppContext.BaseDirectory).Resolve(MaterialsFile);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        // EnumerateObject goes through the properties in the order of the document, and that is
        // the order the preset is held to.
        var names = doc.RootElement.GetProperty("materials").EnumerateObject().Select(p => p.Name).ToList();
        // Each loads, so the comparison is with materials the game can use.
        foreach (string name in names)
        {
            Assert.NotNull(loader.LoadMaterial($"{MaterialsFile}#{name}"));
        }
        return names;
    }

    /// <summary>
    /// Turns a count and a lookup by index into a set of names, with case-sensitive matching; a
    /// count of zero gives an empty set.
    /// </summary>
    private static HashSet<string> Names(int count, Func<int, string> name) => Enumerable.Range(0, count).Select(name).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Stands for the whole sky by its horizon colour alone, so themes that differ only in other
    /// sky properties would count as equal.
    /// </summary>
    private static Color Sky(AmbientPreset preset, AmbientMaterial ambient) =>
        ambient[preset.Materials.FindIndex(m => m.Name == "NightSky")].GetColor("_HorizonColor");

    // Colours go through two hex digits per channel on disk.
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.003f && MathF.Abs(a.G - b.G) < 0.003f && MathF.Abs(a.B - b.B) < 0.003f && MathF.Abs(a.A - b.A) < 0.003f;

    /// <summary>
    /// Covers all subfolders and uses UTC, so a change of local time between two calls cannot look
    /// like a write.
    /// </summary>
    private static Dictionary<string, DateTime> Stamps(string directory) =>
        Directory.GetFiles(directory, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);
}
