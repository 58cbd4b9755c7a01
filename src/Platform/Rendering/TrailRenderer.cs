using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Rendering;

/// <summary>A trail behind a moving object (being filled in).</summary>
public sealed class TrailRenderer : Renderer
{
    /// <inheritdoc />
    protected override Bounds? LocalBounds => null;

    /// <inheritdoc />
    protected override int LocalBoundsVersion => 0;
}
