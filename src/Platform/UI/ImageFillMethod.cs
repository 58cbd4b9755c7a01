namespace Snowdrift.Platform.UI;

/// <summary>How an image shows only part of itself by <see cref="Image.FillAmount"/>.</summary>
public enum ImageFillMethod
{
    /// <summary>Always drawn whole; the fill amount is ignored.</summary>
    None,

    /// <summary>A left-to-right (or right-to-left) strip.</summary>
    Horizontal,

    /// <summary>A bottom-to-top (or top-to-bottom) strip.</summary>
    Vertical,

    /// <summary>A pie swept around the centre.</summary>
    Radial,
}
