/*
 * Checks the snapshot of a material: what a capture records, what applying it writes, and how its
 * named values are read and set. Most tests capture the same richly filled material, change either
 * the material or the snapshot, and apply. Applying goes by the properties the target material
 * has, looking each up in the snapshot by name and falling back to the default of its kind. Range
 * properties are outside this altogether, neither captured nor written.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Tests.Template.Ambient;

public sealed class SerializedMaterialTests
{
    /// <summary>
    /// Single-pixel textures that serve as identities: the tests ask whether a slot holds the same
    /// object, not what it looks like.
    /// </summary>
    private static readonly Texture s_snow = Texture.Generate("snow", 1, 1, (_, _) => Color.White);
    private static readonly Texture s_ice = Texture.Generate("ice", 1, 1, (_, _) => Color.Blue);

    // Lit brings _Color, _MainTex, _EmissionColor, _Glossiness (range) and _Tiling; a float and a second texture are added.
    private static Material Snow()
    {
        var m = new Material("Snow", StandardShaders.Lit);
        // Lit has neither of these names, so they are declared before use. "_DetailTex" is never
        // given a texture, which makes it the case of a property that exists with a null value.
        m.DeclareProperty(new ShaderProperty("_Cutoff", ShaderPropertyKind.Float));
        m.DeclareProperty(new ShaderProperty("_DetailTex", ShaderPropertyKind.Texture));
        m.SetColor("_Color", new Color(0.9f, 0.95f, 1f));
        m.SetColor("_EmissionColor", new Color(0.1f, 0.2f, 0.3f));
        m.SetFloat("_Cutoff", 0.4f);
        m.SetFloat("_Glossiness", 0.6f);
        m.SetVector("_Tiling", new Vector4(2, 3, 0.5f, 0));
        m.MainTexture = s_snow;
        return m;
    }

    [Fact]
    public void A_capture_records_each_kind_in_property_order_and_leaves_ranges_out()
    {
        var snapshot = new SerializedMaterial(Snow(), null);

        Assert.Equal("Snow", snapshot.AssetName);
        Assert.Equal(StandardShaders.Lit, snapshot.ShaderName);
        // The names come in the material's property order, and the index restarts at 0 within each
        // kind.
        Assert.Equal(["_Color", "_EmissionColor"], Enumerable.Range(0, snapshot.ColorCount).Select(snapshot.ColorName));
        Assert.Equal(["_Cutoff"], Enumerable.Range(0, snapshot.FloatCount).Select(snapshot.FloatName));
        Assert.Equal(["_Tiling"], Enumerable.Range(0, snapshot.VectorCount).Select(snapshot.VectorName));
        // "_MainTex" comes from the shader and "_DetailTex" was declared later, hence this order.
        // The empty slot is recorded too.
        Assert.Equal(["_MainTex", "_DetailTex"], Enumerable.Range(0, snapshot.TextureCount).Select(snapshot.TextureName));
        // The material has 0.6 here. As a range it was not captured, so the snapshot answers as
        // for an unknown name.
        Assert.Equal(0f, snapshot.GetFloat("_Glossiness"));
        Assert.Same(s_snow, snapshot.GetTexture("_MainTex"));
        Assert.Null(snapshot.GetTexture("_DetailTex"));
        // There is one float, so 0 is the only valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => snapshot.FloatName(1));
    }

    [Fact]
    public void Applying_onto_the_same_material_restores_the_captured_values_but_not_a_changed_range()
    {
        Material snow = Snow();
        var snapshot = new SerializedMaterial(snow, null);
        // Each captured property is moved away from its value, and the range as well, so that the
        // checks can tell written from untouched.
        snow.SetColor("_Color", Color.Red);
        snow.SetColor("_EmissionColor", Color.Green);
        snow.SetFloat("_Cutoff", 0.9f);
        snow.SetFloat("_Glossiness", 0.1f);
        snow.SetVector("_Tiling", Vector4.One);
        snow.MainTexture = s_ice;
        snow.SetTexture("_DetailTex", s_ice);

        snapshot.ApplyTo(snow);

        Assert.Equal(new Color(0.9f, 0.95f, 1f), snow.GetColor("_Color"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), snow.GetColor("_EmissionColor"));
        Assert.Equal(0.4f, snow.GetFloat("_Cutoff"));
        Assert.Equal(new Vector4(2, 3, 0.5f, 0), snow.GetVector("_Tiling"));
        Assert.Same(s_snow, snow.MainTexture);
        // A captured null is written like another value and clears the texture set above.
        Assert.Null(snow.GetTexture("_DetailTex"));
        // The range keeps the later 0.1 instead of going back to 0.6.
        Assert.Equal(0.1f, snow.GetFloat("_Glossiness"));
    }

    [Fact]
    public void A_snapshot_of_another_shader_sets_the_shared_names_and_the_defaults_of_their_kinds_elsewhere()
    {
        // Of the names Snow has, this material fills "_Color" and "_MainTex"; the rest must come
        // out as defaults.
        var sky = new Material("Sky", StandardShaders.Unlit) { Color = new Color(0.2f, 0.4f, 0.6f), MainTexture = s_ice };
        var snapshot = new SerializedMaterial(sky, null);
        Material snow = Snow();

        snapshot.ApplyTo(snow);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), snow.Color);
        Assert.Same(s_ice, snow.MainTexture);
        // These four are not in the snapshot but are not left alone either: they are reset from
        // Snow's values to the default of their kind.
        Assert.Equal(Color.Black, snow.GetColor("_EmissionColor"));
        Assert.Equal(0f, snow.GetFloat("_Cutoff"));
        Assert.Equal(Vector4.Zero, snow.GetVector("_Tiling"));
        Assert.Null(snow.GetTexture("_DetailTex"));
        // The range is the exception and keeps its value even though the snapshot lacks the name.
        Assert.Equal(0.6f, snow.GetFloat("_Glossiness"));
        // Five properties from Lit and two declared ones: applying added none.
        Assert.Equal(5 + 2, snow.Properties.Count);
    }

    [Fact]
    public void Names_the_snapshot_lacks_read_as_defaults_and_writes_to_them_add_nothing()
    {
        var snapshot = new SerializedMaterial(Snow(), null);

        snapshot.SetColor("_Missing", Color.Red);
        snapshot.SetFloat("_Missing", 3f);
        snapshot.SetVector("_Missing", Vector4.One);
        snapshot.SetTexture("_Missing", s_ice);
        // Differs from "_Color" only in case, so it counts as missing, and the last check finds
        // the captured colour unchanged.
        snapshot.SetColor("_color", Color.Red);

        // The same counts as right after a capture: colours, floats, vectors, textures.
        Assert.Equal((2, 1, 1, 2), (snapshot.ColorCount, snapshot.FloatCount, snapshot.VectorCount, snapshot.TextureCount));
        Assert.Equal(Color.Black, snapshot.GetColor("_Missing"));
        Assert.Equal(0f, snapshot.GetFloat("_Missing"));
        Assert.Equal(Vector4.Zero, snapshot.GetVector("_Missing"));
        Assert.Null(snapshot.GetTexture("_Missing"));
        Assert.Equal(new Color(0.9f, 0.95f, 1f), snapshot.GetColor("_Color"));
    }

    [Fact]
    public void Set_operations_change_what_a_later_apply_writes()
    {
        Material snow = Snow();
        var snapshot = new SerializedMaterial(snow, null);

        snapshot.SetColor("_Color", Color.Yellow);
        snapshot.SetFloat("_Cutoff", 0.25f);
        snapshot.SetVector("_Tiling", new Vector4(4, 4, 0, 0));
        // The capture holds "_DetailTex" with null, so the name is known and the write takes hold,
        // unlike a write to a name it lacks.
        snapshot.SetTexture("_DetailTex", s_ice);
        snapshot.ApplyTo(snow);

        Assert.Equal(Color.Yellow, snow.Color);
        Assert.Equal(0.25f, snow.GetFloat("_Cutoff"));
        Assert.Equal(new Vector4(4, 4, 0, 0), snow.GetVector("_Tiling"));
        Assert.Same(s_ice, snow.GetTexture("_DetailTex"));
    }
}
