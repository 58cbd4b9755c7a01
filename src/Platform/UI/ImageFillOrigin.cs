namespace Snowdrift.Platform.UI;

/// <summary>
/// Where a fill starts: the edge for horizontal (left, right) and vertical (bottom, top) fills,
/// the direction from the centre where a radial fill's sweep starts.
/// </summary>
public enum ImageFillOrigin
{
    /// <summary>The left edge (a vertical fill reads it as the bottom).</summary>
    Left,

    /// <summary>The bottom edge (a horizontal fill reads it as the left).</summary>
    Bottom,

    /// <summary>The right edge (a vertical fill reads it as the top).</summary>
    Right,

    /// <summary>The top edge (a horizontal fill reads it as the right).</summary>
    Top,
}
