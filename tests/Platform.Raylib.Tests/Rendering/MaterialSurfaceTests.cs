/*
 * Checks that MaterialSurfaces, a cache of values read from materials, follows changes and does
 * not grow without end. Of returns the surface of a material and BeginFrame marks the step to the
 * next frame, so the tests change a material, begin a frame and ask again. A second, empty cache
 * supplies the expected values, which spares the tests from repeating how a material is read.
 */
using System.Numerics;
using Snowdrift.Platform.Raylib.Rendering;
using Snowdrift.Platform.Rendering;
using Color = Snowdrift.Platform.Mathematics.Color;

namespace Snowdrift.Tests.Platform.Raylib.Rendering;

/// <summary>Material values read once per version: a change to the material is seen by the next draw.</summary>
public sealed class MaterialSurfaceTests
{
    private static readonly Texture s_snow = Texture.Generate("snow", 2, 2, static (_, _) => Color.White);

    /// <summary>
    /// Each name selects a case in the switch below. A name added here without a case changes
    /// nothing and fails at the check that old and new values differ.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "main colour",
        "emission",
        "tiling",
        "tiling without a scale",
        "main texture",
        "particles turn additive",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_material_reaches_the_next_draw(string change)
    {
        // The additive switch is tried on a particle material, since the test expects it to alter
        // what is read there.
        Material material = change == "particles turn additive" ? new Material("sparks", StandardShaders.Particle) : new Material("snow");
        var surfaces = new MaterialSurfaces();
        // This first reading fills the cache, without which the later one could not be stale. The
        // values are then copied out, so the comparison holds even if the surface object were
        // updated in place.
        MaterialSurfaces.Surface before = surfaces.Of(material);
        (MaterialKind kind, Color color, Vector3 emission, Vector4 tiling, Texture? texture) old = (before.Kind, before.Color, before.Emission, before.Tiling, before.MainTexture);

        switch (change)
        {
            case "main colour":
                material.Color = new Color(0.9f, 0.1f, 0.2f);
                break;
            case "emission":
                material.SetColor("_EmissionColor", new Color(0.2f, 0.3f, 0.4f));
                break;
            case "tiling":
                material.SetVector("_Tiling", new Vector4(2f, 3f, 0.5f, 0f));
                break;
            case "tiling without a scale":
                // The offset of 0.5 is dropped along with the zero scale: the expected result is
                // the plain (1, 1, 0, 0).
                material.SetVector("_Tiling", new Vector4(0f, 0f, 0.5f, 0f));
                break;
            case "main texture":
                material.MainTexture = s_snow;
                break;
            case "particles turn additive":
                material.SetFloat("_Additive", 1f);
                break;
        }
        surfaces.BeginFrame();
        MaterialSurfaces.Surface after = surfaces.Of(material);

        // What a first reading of the changed material gives.
        MaterialSurfaces.Surface fresh = new MaterialSurfaces().Of(material);
        // Compares with a reading that had no earlier entry to fall back on, so a stale field
        // shows up whichever change was made.
        Assert.Equal((fresh.Kind, fresh.Color, fresh.Emission, fresh.Tiling, fresh.MainTexture), (after.Kind, after.Color, after.Emission, after.Tiling, after.MainTexture));
        // A tiling without a scale is no tiling: the only change that leaves the surface as it was.
        var now = (after.Kind, after.Color, after.Emission, after.Tiling, after.MainTexture);
        if (change == "tiling without a scale")
        {
            Assert.Equal(old, now);
        }
        else
        {
            Assert.NotEqual(old, now);
        }
        Vector4 expectedTiling = change switch
        {
            "tiling" => new Vector4(2f, 3f, 0.5f, 0f),
            _ => new Vector4(1f, 1f, 0f, 0f),
        };
        // Pins the tiling for the other changes too, so that none of them disturbs it.
        Assert.Equal(expectedTiling, after.Tiling);
    }

    [Fact]
    public void No_material_reads_as_the_default_white_lit_surface()
    {
        MaterialSurfaces.Surface none = new MaterialSurfaces().Of(null);

        Assert.Equal(MaterialKind.Lit, none.Kind);
        Assert.Equal(Color.White, none.Color);
        Assert.Equal(Vector3.Zero, none.Emission);
        Assert.Equal(new Vector4(1f, 1f, 0f, 0f), none.Tiling);
        Assert.Null(none.MainTexture);
    }

    [Fact]
    public void A_material_no_longer_drawn_is_forgotten_and_one_still_drawn_is_kept()
    {
        var surfaces = new MaterialSurfaces();
        var kept = new Material("track");
        surfaces.Of(new Material("old level"));
        surfaces.Of(kept);
        Assert.Equal(2, surfaces.Count);

        // Only the kept material is asked for in these frames. The count is generous on purpose of
        // the check: it requires that the unused entry goes at some point within 1000 frames, not
        // at a given one.
        for (int frame = 0; frame < 1000; frame++)
        {
            surfaces.BeginFrame();
            surfaces.Of(kept);
        }

        // One entry left also shows that repeated requests for the same material add no
        // duplicates.
        Assert.Equal(1, surfaces.Count);
    }
}
