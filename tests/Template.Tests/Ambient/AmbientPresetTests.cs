/*
 * Checks how a preset picks one of its ambients, by tag, position or scene name, and what the
 * activation then writes to materials, fog, camera, skybox, sprites and renderers. Each test
 * starts from a fresh world that has the ambients "normal" at 0 and "night" at 1, changes
 * something, activates, and compares the world's combined look. Refused calls are tested by taking
 * the look before and after. Further tests cover the lookups, the single-material calls and
 * keeping the snapshots in line with the material list.
 */
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using static Snowdrift.Tests.Template.Ambient.AmbientWorld;

namespace Snowdrift.Tests.Template.Ambient;

// Activation by tag or scene without an engine goes through the current engine.
[Collection(TemplateStatics.Name)]
public sealed class AmbientPresetTests : IDisposable
{
    private readonly AmbientWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The world is built with night painted last, so the day values seen after the first call must
    /// have been written by it.
    /// </summary>
    [Fact]
    public void Activating_an_ambient_sets_fog_background_skybox_sprite_colours_and_the_shared_materials()
    {
        AmbientSprite ground = _world.Sprite("Ground", Color.White);
        var uiGround = _world.UiGraphic("Ground", Color.White);

        Assert.True(_world.Preset.Active(_world.Engine, "normal", true));

        Assert.Equal((DaySnow, DayFog, DayBackground, _world.DaySkybox), _world.Look());
        // Sky is painted at half of Snow, so white snow gives 0.5 in each channel.
        Assert.Equal(DaySnow * new Color(0.5f, 0.5f, 0.5f), _world.Sky.Color);
        Assert.Equal(Color.Green, ground.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(Color.Green, uiGround.Color);

        // Position 1 is night, the second ambient added. The last argument is false here, so
        // renderers would keep the shared materials.
        Assert.True(_world.Preset.Active(_world.Engine, 1, false));

        Assert.Equal((NightSnow, NightFog, NightBackground, _world.NightSkybox), _world.Look());
        Assert.Equal(Color.Blue, ground.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void An_unknown_tag_or_a_position_past_the_last_ambient_returns_false_and_changes_nothing()
    {
        // Red is found in neither ambient, so a write by a refused activation would be visible in
        // the look.
        _world.Paint(Color.Red, Color.Red, Color.Red);
        for (int i = 0; i < 3; i++)
        {
            _world.Preset.AddAmbient(_world.Engine);
        }
        var before = _world.Look();

        // Two ambients from the world plus three added make five, so 4 is the last valid position
        // and 5 the first one refused.
        Assert.Equal(5, _world.Preset.AmbientCount);
        // Tags are matched by case: "Normal" does not find "normal".
        Assert.False(_world.Preset.Active(_world.Engine, "Normal", true));
        Assert.False(_world.Preset.Active(_world.Engine, "sunset", true));
        Assert.False(_world.Preset.Active(_world.Engine, 5, false));
        Assert.Equal(before, _world.Look());
        // A negative position is an error and throws, unlike one past the end, which just returns
        // false.
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Preset.Active(_world.Engine, -1, false));
    }

    [Fact]
    public void An_ambient_with_its_flags_off_leaves_fog_background_and_skybox()
    {
        AmbientMaterial night = _world.Preset.GetAmbient("night")!;
        night.UseFogColor = night.UseSkybox = night.UseBackgroundColor = false;
        // Day values are put in place first, so that leaving them alone can be told apart from
        // writing night's.
        _world.Preset.Active(_world.Engine, "normal", false);
        AmbientSprite ground = _world.Sprite("Ground", Color.White);

        Assert.True(_world.Preset.Active(_world.Engine, "night", false));

        // The flags govern fog, background and skybox only; the material and sprite colours of
        // night are applied regardless.
        Assert.Equal((NightSnow, DayFog, DayBackground, _world.DaySkybox), _world.Look());
        Assert.Equal(Color.Blue, ground.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void A_sprite_of_an_unknown_colour_keeps_its_colour_on_activation_and_turns_black_when_initialised()
    {
        AmbientSprite stranger = _world.Sprite("Lantern", Color.Yellow);

        _world.Preset.Active(_world.Engine, "normal", true);
        Assert.Equal(Color.Yellow, stranger.GetComponent<SpriteRenderer>()!.Color);

        // Activation passes over a sprite whose name the ambient lacks, but Init writes whatever
        // the lookup gives, and a missing colour reads as black.
        stranger.Init(_world.Preset.GetAmbient("normal")!);
        Assert.Equal(Color.Black, stranger.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void Instanced_activation_gives_driven_renderers_their_own_coloured_copy_and_passes_over_the_others()
    {
        MeshRenderer snowy = _world.Renderer(_world.Snow);
        // This material is not in the preset's list, so no ambient has a snapshot for it.
        var foreign = new Material("Rock", StandardShaders.Lit) { Color = Color.Red };
        MeshRenderer rock = _world.Renderer(foreign);
        _world.Paint(Color.Red, Color.Red, Color.Red);

        // With the last argument false the shared material itself is coloured and the renderer
        // goes on using it.
        Assert.True(_world.Preset.Active(_world.Engine, "night", false));
        Assert.Same(_world.Snow, snowy.SharedMaterial);

        // With true, the renderer's material is replaced by a copy that is coloured on its own.
        Assert.True(_world.Preset.Active(_world.Engine, "normal", true));

        Material copy = snowy.SharedMaterial!;
        Assert.NotSame(_world.Snow, copy);
        Assert.Equal("Snow (Instance)", copy.Name);
        Assert.Equal(DaySnow, copy.Color);
        Assert.Same(foreign, rock.SharedMaterial);
        Assert.Equal(Color.Red, foreign.Color);
        // The activation went on past the renderer it could not colour.
        Assert.Equal((DaySnow, DayFog, DayBackground, _world.DaySkybox), _world.Look());
        // The object is called "Renderer Rock", so a line of just "Rock" is the name of the
        // material that was passed over.
        Assert.Contains(_world.Test.Lines, l => l.Message == "Rock");

        // The copy now lives apart from the shared material.
        _world.Preset.Active(_world.Engine, "night", false);
        Assert.Equal(DaySnow, copy.Color);
        Assert.Equal(NightSnow, _world.Snow.Color);
    }

    [Fact]
    public void Scene_links_decide_by_the_first_link_of_a_name_and_a_link_out_of_range_is_refused_without_changes()
    {
        AmbientPreset preset = _world.Preset;
        // Adding to the list directly allows two links with one name, which SetSceneLink would not
        // produce.
        preset.ScenesAmbient.Add(new AmbientSceneLink { SceneName = "village", AmbientIndex = 1 });
        preset.ScenesAmbient.Add(new AmbientSceneLink { SceneName = "village", AmbientIndex = 0 });
        preset.SetSceneLink("forest", 0);
        // A second call for the same name replaces the link, so forest ends at 7. The index is not
        // checked against the two ambients here, only when the scene is activated.
        preset.SetSceneLink("forest", 7);

        Assert.True(preset.ActiveAmbientScene(_world.Engine, "village", false));
        Assert.Equal(NightFog, _world.Settings.FogColor);
        Assert.False(preset.ActiveAmbientScene(_world.Engine, "Village", false));
        // The number is an ambient index, not a position in the list: the link to ambient 1 stands
        // first.
        Assert.Same(preset.ScenesAmbient[0], preset.GetSceneLink(1));
        // Two village links and one forest link.
        Assert.Equal(3, preset.ScenesAmbient.Count);

        var before = _world.Look();
        var error = Assert.Throws<InvalidOperationException>(() => preset.ActiveAmbientScene(_world.Engine, "forest", true));
        Assert.Contains("'forest' is linked to ambient 7", error.Message);
        Assert.Equal(before, _world.Look());

        // Removal by number also goes by ambient index. 7 takes out the forest link, 9 matches
        // nothing and is ignored, so three links become two.
        preset.RemoveSceneLink(7);
        preset.RemoveSceneLink(9);
        Assert.Null(preset.GetSceneLink("forest"));
        Assert.Equal(2, preset.ScenesAmbient.Count);
    }

    [Fact]
    public void Applying_to_one_material_needs_a_snapshot_of_it()
    {
        AmbientPreset preset = _world.Preset;
        // It shares its name with the preset's Snow but has another shader, and it must not be
        // taken for it.
        var stranger = new Material("Snow", StandardShaders.Unlit) { Color = Color.Red };
        preset.SetSceneLink("village", 0);

        preset.ApplyTo(_world.Snow, "normal");
        Assert.Equal(DaySnow, _world.Snow.Color);
        preset.ApplyTo(_world.Snow, 1);
        Assert.Equal(NightSnow, _world.Snow.Color);
        preset.ApplyToFromSceneName(_world.Snow, "village");
        Assert.Equal(DaySnow, _world.Snow.Color);

        // None of these three calls finds something to apply: an unlisted material, a position
        // past the two ambients, and an unknown tag. They leave the material as it was and do not
        // throw.
        preset.ApplyTo(stranger, 0);
        preset.ApplyTo(_world.Sky, 2);
        preset.ApplyTo(_world.Sky, "missing");
        Assert.Equal(Color.Red, stranger.Color);
        // The earlier calls named only Snow, so Sky keeps the colour of its last painting, half of
        // night's snow: (0.15, 0.15, 0.3).
        Assert.Equal(NightSnow * new Color(0.5f, 0.5f, 0.5f), _world.Sky.Color);
    }

    [Fact]
    public void Custom_colours_read_by_name_position_tag_or_ambient_and_black_when_missing()
    {
        AmbientPreset preset = _world.Preset;
        AmbientMaterial normal = preset.GetAmbient(0)!;
        // A second "Ground" at position 1. Lookups by name stop at the green one at position 0, so
        // red is reachable only by position.
        var extra = new MaterialColor("Ground", Color.Red);
        normal.AddColor(extra);

        Assert.Equal(Color.Green, preset.GetColor(0, "Ground"));
        Assert.Equal(Color.Blue, preset.GetColor("night", "Ground"));
        Assert.Equal(Color.Black, preset.GetColor("night", "Sea"));
        Assert.Equal(Color.Black, preset.GetColor(4, "Ground"));
        // The cast picks the overload that takes an ambient; a null ambient reads as black too.
        Assert.Equal(Color.Black, preset.GetColor((AmbientMaterial?)null, "Ground"));
        Assert.Equal(Color.Red, normal.GetColor(1));
        Assert.Equal(Color.Black, normal.GetColor(2));
        // Asking for the record instead of its colour gives null past the end, where the colour
        // lookup gives black.
        Assert.Null(normal.GetColorMaterial(2));
        Assert.Null(preset.GetAmbient(2));

        // Removing the first record uncovers the red one of the same name.
        normal.DelColor(normal.GetColorMaterial("Ground")!);
        Assert.Equal(Color.Red, normal.GetColor("Ground"));
        Assert.Equal(1, normal.ColorCount);
    }

    [Fact]
    public void An_ambient_created_without_a_main_camera_keeps_a_clear_background()
    {
        // The camera has to be gone before the ambient is created, since the background is
        // captured at that moment.
        _world.Engine.Destroy(_world.Camera.SceneObject);

        var ambient = new AmbientMaterial(_world.Engine, _world.Preset.Materials, _world.Preset) { UseBackgroundColor = true };
        // The flag is on, so the call does try to apply a background; with no main camera it must
        // pass without an exception.
        ambient.ApplyCameraColor(_world.Engine);

        Assert.Equal(Color.Clear, ambient.CameraColor);
        Assert.Equal(_world.Settings.FogColor, ambient.FogColor);
        Assert.Equal(2, ambient.MaterialCount);
    }

    [Fact]
    public void Updating_the_material_list_keeps_matching_snapshots_and_recaptures_or_appends_the_rest()
    {
        // M0 to M4 have reds of 0, 0.1, 0.2, 0.3 and 0.4, captured by the ambient added below.
        var materials = Enumerable.Range(0, 5).Select(i => new Material($"M{i}", StandardShaders.Lit) { Color = new Color(i / 10f, 0, 0) }).ToList();
        var preset = new AmbientPreset { Materials = materials };
        preset.AddAmbient(_world.Engine);
        AmbientMaterial ambient = preset.AmbientMaterials[0];
        // Yellow marks snapshots 0 and 2 as edited. A fresh capture would lose the mark, which is
        // how kept snapshots are told from renewed ones.
        ambient[0].SetColor("_Color", Color.Yellow);
        ambient[2].SetColor("_Color", Color.Yellow);
        var replacement = new Material("M1", StandardShaders.Unlit) { Color = Color.Blue };

        // Three materials now face five snapshots, and the one in the middle has the old name with
        // another shader.
        preset.Materials = [materials[0], replacement, materials[2]];
        Assert.True(ambient.NeedRefresh(preset.Materials));
        preset.UpdateMaterialList();

        Assert.Equal(3, ambient.MaterialCount);
        Assert.False(ambient.NeedRefresh(preset.Materials));
        Assert.Equal(Color.Yellow, ambient[0].GetColor("_Color"));
        // Slot 1 was captured again from the replacement, because an equal name does not make up
        // for a different shader.
        Assert.Equal((StandardShaders.Unlit, Color.Blue), (ambient[1].ShaderName, ambient[1].GetColor("_Color")));
        Assert.Equal(Color.Yellow, ambient[2].GetColor("_Color"));

        // Here the list has grown, so the missing snapshot is appended and the first three stay in
        // order.
        preset.Materials.Add(_world.Sky);
        Assert.True(ambient.NeedRefresh(preset.Materials));
        preset.UpdateMaterialList();
        Assert.Equal(["M0", "M1", "M2", "Sky"], Enumerable.Range(0, ambient.MaterialCount).Select(i => ambient[i].AssetName));
    }

    [Fact]
    public void An_ambient_out_of_line_with_the_materials_is_refused_before_anything_changes()
    {
        // The preset now has three materials, while each ambient still has two snapshots because
        // UpdateMaterialList is not called.
        _world.Preset.Materials.Add(new Material("Ice", StandardShaders.Lit));
        _world.Paint(Color.Red, Color.Red, Color.Red);
        var before = _world.Look();

        var error = Assert.Throws<InvalidOperationException>(() => _world.Preset.Active(_world.Engine, "normal", true));

        Assert.Contains("2 material snapshots for the preset's 3 materials", error.Message);
        // The look is still red throughout, so the count is checked before the first write and no
        // half-applied ambient is left behind.
        Assert.Equal(before, _world.Look());
    }
}
