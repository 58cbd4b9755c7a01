using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Tests.Game.Flow;

/// <summary>
/// A level's own theme against the melting manager's "normal" at every reset and at its first
/// frame. The shipped preset is loaded on a loader of its own so the shared materials stay as shipped.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class LevelAmbientTests
{
    [Fact]
    public void A_themed_level_keeps_its_theme_at_start_up_and_after_every_reset_and_an_unthemed_one_returns_to_normal()
    {
        AmbientPreset preset = ShippedPreset();
        using var scene = new ShippedGame(levelCount: 2);
        scene.LevelExtras[0] = root => root.AddComponent<LevelAmbient>().AmbientTag = "night";
        scene.Start(settle: false);
        UsePreset(scene, preset);

        scene.Frames(2);
        Assert.Equal("night", Shown(scene, preset));

        // Another level: the reset's normal ambient stays.
        scene.Levels.LevelCounter!.SetLevel(1);
        GameManager.FlowManager!.Reset();
        Assert.Equal("normal", Shown(scene, preset));
        scene.Frames(2);
        Assert.Equal("normal", Shown(scene, preset));

        // Back to the themed level: its theme wins over the same raise's normal, at once and after frames.
        scene.Levels.LevelCounter!.SetLevel(0);
        GameManager.FlowManager!.Reset();
        Assert.Equal("night", Shown(scene, preset));
        scene.Frames(2);
        Assert.Equal("night", Shown(scene, preset));

        // A retry of the same level rebuilds it: still its theme.
        GameManager.FlowManager!.Reset();
        scene.Frames(2);
        Assert.Equal("night", Shown(scene, preset));
    }

    [Fact]
    public void A_level_asking_for_an_unknown_theme_logs_a_warning_and_shows_normal()
    {
        AmbientPreset preset = ShippedPreset();
        using var scene = new ShippedGame(levelCount: 1);
        scene.LevelExtras[0] = root => root.AddComponent<LevelAmbient>().AmbientTag = "Dusk";
        scene.Start(settle: false);
        UsePreset(scene, preset);

        scene.Frames(2);

        Assert.Equal("normal", Shown(scene, preset));
        Assert.Contains(scene.Host.LogLines.Entries, e => e.Message.Contains("'Dusk'", StringComparison.Ordinal));
    }

    private static AmbientPreset ShippedPreset()
    {
        ContentTypes types = ContentTypes.WithPlatform();
        types.RegisterAssembly(typeof(AmbientPreset).Assembly);
        var loader = new ContentLoader(ContentRoot.FromRepository(AppContext.BaseDirectory), types);
        return loader.LoadAsset<AmbientPreset>("data/ambient.json");
    }

    // Which ambient the fog and the snow show now.
    private static string Shown(ShippedGame scene, AmbientPreset preset)
    {
        Color fog = RenderSettings.Of(scene.Engine).FogColor;
        Material snow = preset.Materials.Find(m => m.Name == "TrackSnow")!;
        int index = preset.Materials.IndexOf(snow);
        foreach (AmbientMaterial ambient in preset.AmbientMaterials)
        {
            if (ambient.FogColor == fog && ambient[index].GetColor("_Color") == snow.Color)
            {
                return ambient.Tag!;
            }
        }
        return $"none (fog {fog}, snow {snow.Color})";
    }

    // Before the first frame, where the melting manager first activates "normal".
    private static void UsePreset(ShippedGame scene, AmbientPreset preset) =>
        (scene.Engine.FindFirst<RuntimeAmbient>() ?? throw new InvalidOperationException("The game scene has no runtime ambient.")).AmbientPresets = preset;
}
