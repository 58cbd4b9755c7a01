namespace Snowdrift.Platform.Physics;

/// <summary>Which exact ray test a collider shape allows.</summary>
internal enum PrimitiveKind
{
    /// <summary>Only Jitter's general test.</summary>
    Other,

    Box,

    Sphere,
}
