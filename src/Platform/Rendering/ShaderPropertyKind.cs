namespace Snowdrift.Platform.Rendering;

/// <summary>The kind of a shader property.</summary>
public enum ShaderPropertyKind
{
    /// <summary>An RGBA colour.</summary>
    Color,
    /// <summary>A 4D vector.</summary>
    Vector,
    /// <summary>A float.</summary>
    Float,
    /// <summary>A float limited to a range (stored as a float).</summary>
    Range,
    /// <summary>A texture reference (may be none).</summary>
    Texture,
}
