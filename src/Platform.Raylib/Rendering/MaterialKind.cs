using Snowdrift.Platform.Rendering;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>How the backend draws a material, from its shader's name.</summary>
internal enum MaterialKind
{
    /// <summary>Lit and opaque (also what an unknown shader name gets).</summary>
    Lit,
    /// <summary>Colour and texture only, opaque.</summary>
    Unlit,
    /// <summary>Lit, alpha-blended.</summary>
    LitBlended,
    /// <summary>Colour and texture only, alpha-blended.</summary>
    Blended,
    /// <summary>Colour and texture only, added to what is behind.</summary>
    Additive,
}

/// <summary>Reads a material's kind.</summary>
internal static class MaterialKinds
{
    /// <summary>The kind a material is drawn as; a missing material is the default white lit one.</summary>
    public static MaterialKind Of(Material? material) => material?.ShaderName switch
    {
        null => MaterialKind.Lit,
        StandardShaders.Unlit => MaterialKind.Unlit,
        StandardShaders.LitTransparent => MaterialKind.LitBlended,
        StandardShaders.Transparent or StandardShaders.Sprite => MaterialKind.Blended,
        StandardShaders.Particle => material.GetFloat("_Additive") > 0.5f ? MaterialKind.Additive : MaterialKind.Blended,
        StandardShaders.Additive => MaterialKind.Additive,
        _ => MaterialKind.Lit,
    };

    /// <summary>True for the kinds drawn after the opaque ones, back to front.</summary>
    public static bool IsBlended(MaterialKind kind) => kind is MaterialKind.LitBlended or MaterialKind.Blended or MaterialKind.Additive;

    /// <summary>True for the kinds the lights reach.</summary>
    public static bool IsLit(MaterialKind kind) => kind is MaterialKind.Lit or MaterialKind.LitBlended;
}
