namespace Snowdrift.Platform.DebugDraw;

/// <summary>What a <see cref="Guide"/> draws.</summary>
public enum GuideKind
{
    /// <summary>A line from <see cref="Guide.A"/> to <see cref="Guide.B"/> (rays are lines too).</summary>
    Line,

    /// <summary>A wire sphere around <see cref="Guide.A"/> with radius <see cref="Guide.B"/>.X.</summary>
    WireSphere,

    /// <summary>A wire box around <see cref="Guide.A"/> with full size <see cref="Guide.B"/>, turned by <see cref="Guide.Rotation"/>.</summary>
    WireBox,
}
