/*
 * Covers who owns a material and how its properties behave. Renderers start out with shared
 * materials, and reading Material or Materials swaps in copies that belong to that renderer alone,
 * which the tests tell apart by object identity and by changing colours on either side. The
 * remaining tests work on materials without a renderer and pin property order, defaults, kinds and
 * copying.
 */
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private Engine Engine => _host.Engine;

    public void Dispose() => _host.Dispose();

    private MeshRenderer Renderer(string name, params Material[] materials)
    {
        SceneObject obj = Engine.CreateObject(name);
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        // Goes through SharedMaterials so that the renderer holds the very objects passed in and
        // no copy exists until a test asks for one.
        r.SharedMaterials = materials;
        return r;
    }

    [Fact]
    public void Asking_a_renderer_for_its_material_gives_it_its_own_copy_and_the_shared_one_stays()
    {
        var hat = new Material("Hat") { Color = Color.Black };
        MeshRenderer a = Renderer("a", hat);
        MeshRenderer b = Renderer("b", hat);

        // The first read makes the copy and puts it into the slot, so later reads of both Material
        // and SharedMaterial return this same object.
        Material own = a.Material!;
        own.Color = Color.Red;

        Assert.NotSame(hat, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("Hat (Instance)", own.Name);
        Assert.Equal(Color.Black, hat.Color);
        Assert.Same(hat, b.SharedMaterial);
        Assert.Equal(Color.Black, b.SharedMaterial!.Color);

        // The separation works both ways: a later change to the shared material reaches b, but no
        // longer a.
        hat.Color = Color.White;
        Assert.Equal(Color.Red, a.Material!.Color);
        Assert.Equal(Color.White, b.SharedMaterial.Color);
    }

    [Fact]
    public void Materials_copies_every_slot_once_and_assigning_them_back_keeps_the_copies()
    {
        var hat = new Material("Hat");
        var scarf = new Material("Scarf");
        MeshRenderer r = Renderer("r", hat, scarf);

        Material?[] copies = r.Materials;
        Assert.NotSame(hat, copies[0]);
        Assert.NotSame(scarf, copies[1]);
        copies[1] = hat;
        // What is assigned here counts as the renderer's own, so the next read returns hat itself
        // instead of copying it again. A change made through that slot would therefore show on the
        // shared hat.
        r.Materials = copies;
        Assert.Same(hat, r.SharedMaterials[1]);
        Assert.Same(hat, r.Materials[1]);
        Assert.Equal(2, r.MaterialCount);
    }

    [Fact]
    public void A_cloned_renderer_makes_its_own_copy_again()
    {
        var snow = new Material("Snow");
        MeshRenderer original = Renderer("o", snow);
        // Read before cloning so that the original already holds its own copy. The clone must
        // share neither that copy nor the shared material.
        Material own = original.Material!;
        SceneObject copy = Engine.Clone(original.SceneObject);
        MeshRenderer cloned = copy.GetComponent<MeshRenderer>()!;
        Assert.NotSame(own, cloned.Material);
        Assert.NotSame(snow, cloned.Material);
    }

    [Fact]
    public void Properties_keep_shader_order_kinds_and_defaults()
    {
        var m = new Material("Lamp", StandardShaders.Lit);
        Assert.Equal(new[] { "_Color", "_MainTex", "_EmissionColor", "_Glossiness", "_Tiling" }, m.Properties.Select(p => p.Name));
        Assert.Equal(ShaderPropertyKind.Range, m.Properties[3].Kind);
        Assert.Equal(new[] { "_MainTex" }, m.GetTexturePropertyNames());

        // The property is a Range, so 3 is clamped to its upper end of 1.
        m.SetFloat("_Glossiness", 3f);
        Assert.Equal(1f, m.GetFloat("_Glossiness"));
        // Reading an unknown name does not throw but gives black, a zero vector or 0.
        Assert.Equal(Color.Black, m.GetColor("_Missing"));
        Assert.Equal(Vector4.Zero, m.GetVector("_Missing"));
        Assert.Equal(0f, m.GetFloat("_Missing"));
        Assert.Null(m.GetTexture("_MainTex"));
        // Writing to an existing property as another kind does throw.
        Assert.Throws<ArgumentException>(() => m.SetColor("_Glossiness", Color.Red));

        int version = m.Version;
        // Setting a name that the shader does not have adds it at the end of the list, with its
        // kind taken from the setter, and raises the version.
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        Assert.Equal(ShaderPropertyKind.Vector, m.Properties[^1].Kind);
        Assert.True(m.Version > version);
    }

    [Fact]
    public void Copying_properties_takes_those_of_the_same_name_and_kind()
    {
        var a = new Material("A") { Color = Color.Red };
        a.SetFloat("_Glossiness", 0.9f);
        var sky = new Material("Sky", StandardShaders.Skybox);
        var b = new Material("B");
        b.CopyPropertiesFrom(a);
        Assert.Equal(Color.Red, b.Color);
        Assert.Equal(0.9f, b.GetFloat("_Glossiness"));
        Color before = sky.GetColor("_SkyColor");
        // The source has no _SkyColor, so the sky keeps its own value instead of getting a
        // default.
        sky.CopyPropertiesFrom(a);
        Assert.Equal(before, sky.GetColor("_SkyColor"));
    }
}
