/*
 * Builds the scene that ambient tests run in and gives them the means to change and read it. A new
 * ambient captures the materials, fog and camera as they are at that moment, so the constructor
 * paints a look first and adds the ambient after it, once for day and once for night. Tests then
 * disturb the state with Paint, activate the preset, and compare Look with the colour constants.
 * The remaining helpers add coloured objects for an activation to find.
 */
using Orvane.PrototypeTemplate;
using Snowdrift.Platform;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Template.Ambient;

/// <summary>
/// A headless scene with a main camera and a preset over two shared materials, "Snow" (lit) and
/// "Sky" (unlit), with the ambients "normal" (daylight, every flag on) and "night". Between the
/// captures the materials, the fog and the camera are changed, so each ambient holds its own look.
/// </summary>
internal sealed class AmbientWorld : IDisposable
{
    /// <summary>
    /// Each day colour differs from its night partner, so a look shows which ambient wrote which
    /// part.
    /// </summary>
    public static readonly Color DayFog = new(0.8f, 0.85f, 0.9f);
    public static readonly Color NightFog = new(0.05f, 0.05f, 0.2f);
    public static readonly Color DaySnow = new(1f, 1f, 1f);
    public static readonly Color NightSnow = new(0.3f, 0.3f, 0.6f);
    public static readonly Color DayBackground = new(0.5f, 0.7f, 1f);
    public static readonly Color NightBackground = new(0f, 0f, 0.1f);

    /// <summary>
    /// The engine already exists when this body runs, because the initialiser of Test comes before
    /// it.
    /// </summary>
    public AmbientWorld()
    {
        Camera = Engine.CreateObject("Main Camera").AddComponent<Camera>();
        // The background is captured from the main camera, so this must be set before the first
        // AddAmbient.
        Camera.IsMain = true;
        Snow = new Material("Snow", StandardShaders.Lit);
        Sky = new Material("Sky", StandardShaders.Unlit);
        DaySkybox = new Material("Day Sky", StandardShaders.Skybox);
        NightSkybox = new Material("Night Sky", StandardShaders.Skybox);
        // The order sets the snapshot positions: Snow is 0 and Sky is 1 in each ambient.
        Preset = new AmbientPreset { Materials = [Snow, Sky] };

        Paint(DaySnow, DayFog, DayBackground);
        Preset.AddAmbient(Engine);
        AmbientMaterial normal = Preset.AmbientMaterials[0];
        normal.Tag = "normal";
        normal.UseFogColor = normal.UseSkybox = normal.UseBackgroundColor = true;
        normal.SetSkybox(Engine, DaySkybox);
        normal.AddColor(new MaterialColor("Ground", Color.Green));

        // Repainting does not disturb the day ambient, which holds its own captured values. Night
        // is the look the world is left with.
        Paint(NightSnow, NightFog, NightBackground);
        Preset.AddAmbient(Engine);
        AmbientMaterial night = Preset.AmbientMaterials[1];
        night.Tag = "night";
        night.UseFogColor = night.UseSkybox = night.UseBackgroundColor = true;
        night.SetSkybox(Engine, NightSkybox);
        night.AddColor(new MaterialColor("Ground", Color.Blue));
    }

    public TestEngine Test { get; } = new();

    public Engine Engine => Test.Engine;

    public Camera Camera { get; }

    public Material Snow { get; }

    public Material Sky { get; }

    public Material DaySkybox { get; }

    public Material NightSkybox { get; }

    public AmbientPreset Preset { get; }

    public RenderSettings Settings => RenderSettings.Of(Engine);

    /// <summary>
    /// Sky follows from the snow colour at half strength, so one argument covers both materials:
    /// night's (0.3, 0.3, 0.6) gives (0.15, 0.15, 0.3).
    /// </summary>
    public void Paint(Color snow, Color fog, Color background)
    {
        Snow.Color = snow;
        Sky.Color = snow * new Color(0.5f, 0.5f, 0.5f);
        Settings.FogColor = fog;
        Camera.BackgroundColor = background;
    }

    /// <summary>
    /// Returned as one tuple so that a single comparison covers the four parts. Sky's colour is not
    /// among them and has to be checked separately.
    /// </summary>
    public (Color Snow, Color Fog, Color Background, Material? Skybox) Look() =>
        (Snow.Color, Settings.FogColor, Camera.BackgroundColor, Settings.Skybox);

    public AmbientSprite Sprite(string colorId, Color start)
    {
        SceneObject o = Engine.CreateObject("Sprite " + colorId);
        o.AddComponent<SpriteRenderer>().Color = start;
        AmbientSprite sprite = o.AddComponent<AmbientSprite>();
        sprite.ColorID = colorId;
        return sprite;
    }

    /// <summary>
    /// The object has an Image and no SpriteRenderer, so the ambient colour can only land on the
    /// image, which is returned for checking.
    /// </summary>
    public Image UiGraphic(string colorId, Color start)
    {
        SceneObject o = Engine.CreateObject("Graphic " + colorId);
        o.AddComponent<RectTransform>();
        Image image = o.AddComponent<Image>();
        image.Color = start;
        o.AddComponent<AmbientSprite>().ColorID = colorId;
        return image;
    }

    /// <summary>
    /// The AmbientRenderer component is what makes the object subject to instanced activation. The
    /// mesh renderer is returned because its SharedMaterial shows whether a copy was made.
    /// </summary>
    public MeshRenderer Renderer(Material material)
    {
        SceneObject o = Engine.CreateObject("Renderer " + material.Name);
        MeshRenderer renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        o.AddComponent<AmbientRenderer>();
        return renderer;
    }

    public void Dispose() => Test.Dispose();
}
