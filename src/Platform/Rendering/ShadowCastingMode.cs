namespace Snowdrift.Platform.Rendering;

/// <summary>Whether a renderer is drawn and whether it casts a shadow.</summary>
public enum ShadowCastingMode
{
    /// <summary>Drawn, and casts a shadow.</summary>
    On,
    /// <summary>Drawn, casts no shadow.</summary>
    Off,
    /// <summary>Not drawn, but still casts its shadow.</summary>
    ShadowsOnly,
}
