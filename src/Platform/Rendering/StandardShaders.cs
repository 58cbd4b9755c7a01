using System.Numerics;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// The shaders the backend draws with, by name, with the properties each declares in order and
/// their defaults. A material made for one of them starts with those properties; a material may
/// declare further properties of its own (the backend ignores what it does not know).
/// </summary>
public static class StandardShaders
{
    /// <summary>Lit, opaque: <c>_Color</c>, <c>_MainTex</c>, <c>_EmissionColor</c>, <c>_Glossiness</c> (range 0..1), <c>_Tiling</c> (x, y repeat; z, w offset).</summary>
    public const string Lit = "Lit";

    /// <summary>Unlit, opaque: <c>_Color</c>, <c>_MainTex</c>.</summary>
    public const string Unlit = "Unlit";

    /// <summary>Lit, alpha-blended: the properties of <see cref="Lit"/>.</summary>
    public const string LitTransparent = "LitTransparent";

    /// <summary>Unlit, alpha-blended: <c>_Color</c>, <c>_MainTex</c>.</summary>
    public const string Transparent = "Transparent";

    /// <summary>Unlit, additive: <c>_Color</c>, <c>_MainTex</c> (glows, sparkles, light beams).</summary>
    public const string Additive = "Additive";

    /// <summary>Particles, alpha-blended, camera-facing: <c>_Color</c>, <c>_MainTex</c>, <c>_Additive</c> (0 or 1).</summary>
    public const string Particle = "Particle";

    /// <summary>Sprites and 3D text: <c>_Color</c>, <c>_MainTex</c>.</summary>
    public const string Sprite = "Sprite";

    /// <summary>A gradient sky: <c>_SkyColor</c> (zenith), <c>_HorizonColor</c>, <c>_GroundColor</c>, <c>_Exposure</c> (range 0..8).</summary>
    public const string Skybox = "Skybox";

    /// <summary>The property most shaders take their main colour from.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The property most shaders take their main texture from.</summary>
    public const string MainTextureProperty = "_MainTex";

    private static readonly ShaderProperty[] s_lit =
    {
        new("_Color", ShaderPropertyKind.Color),
        new("_MainTex", ShaderPropertyKind.Texture),
        new("_EmissionColor", ShaderPropertyKind.Color),
        new("_Glossiness", ShaderPropertyKind.Range, 0f, 1f),
        new("_Tiling", ShaderPropertyKind.Vector),
    };

    private static readonly ShaderProperty[] s_basic =
    {
        new("_Color", ShaderPropertyKind.Color),
        new("_MainTex", ShaderPropertyKind.Texture),
    };

    private static readonly ShaderProperty[] s_particle =
    {
        new("_Color", ShaderPropertyKind.Color),
        new("_MainTex", ShaderPropertyKind.Texture),
        new("_Additive", ShaderPropertyKind.Float),
    };

    private static readonly ShaderProperty[] s_skybox =
    {
        new("_SkyColor", ShaderPropertyKind.Color),
        new("_HorizonColor", ShaderPropertyKind.Color),
        new("_GroundColor", ShaderPropertyKind.Color),
        new("_Exposure", ShaderPropertyKind.Range, 0f, 8f),
    };

    /// <summary>Every standard shader's name.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { Lit, Unlit, LitTransparent, Transparent, Additive, Particle, Sprite, Skybox };

    /// <summary>The properties a standard shader declares, in order; empty for a name it does not know.</summary>
    public static ReadOnlySpan<ShaderProperty> PropertiesOf(string shaderName) => shaderName switch
    {
        Lit or LitTransparent => s_lit,
        Unlit or Transparent or Additive or Sprite => s_basic,
        Particle => s_particle,
        Skybox => s_skybox,
        _ => ReadOnlySpan<ShaderProperty>.Empty,
    };

    /// <summary>True for a name in <see cref="Names"/>.</summary>
    public static bool IsKnown(string shaderName) => Names.Contains(shaderName);

    internal static Vector4 DefaultVector(string shaderName, string property) => property switch
    {
        "_Tiling" => new Vector4(1f, 1f, 0f, 0f),
        _ => Vector4.Zero,
    };

    internal static Color DefaultColor(string shaderName, string property) => (shaderName, property) switch
    {
        (_, "_EmissionColor") => Color.Black,
        (Skybox, "_SkyColor") => new Color(0.05f, 0.08f, 0.22f),
        (Skybox, "_HorizonColor") => new Color(0.16f, 0.22f, 0.42f),
        (Skybox, "_GroundColor") => new Color(0.1f, 0.12f, 0.2f),
        _ => Color.White,
    };

    internal static float DefaultFloat(string shaderName, string property) => property switch
    {
        "_Glossiness" => 0.2f,
        "_Exposure" => 1f,
        _ => 0f,
    };
}
