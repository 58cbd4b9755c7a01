using System.Numerics;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.UI;

/// <summary>
/// One graphic to draw, as the toolkit laid it out this frame. <see cref="Corners"/> and
/// <see cref="ScreenRect"/> are screen pixels (origin lower-left, y up) for screen-space
/// canvases and world units for world canvases; <see cref="LocalToWorld"/> maps the graphic's
/// local units (those of <see cref="LocalRect"/>, of text layout and of fill geometry) there.
/// Read the graphic's own settings (sprite, fill, text layout) through <see cref="Graphic"/>.
/// Valid until the next <see cref="UiSystem.BuildDrawList"/>.
/// </summary>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    UiRect LocalRect,
    Matrix4x4 LocalToWorld,
    UiQuad Corners,
    Color Color)
{
    /// <summary>The axis-aligned bounds of the corners.</summary>
    public UiRect ScreenRect => Corners.Bounds;

    /// <summary>
    /// World units (screen pixels on screen-space canvases) per local unit along the graphic's
    /// x axis: multiply a text's font size by it for the size to draw at.
    /// </summary>
    public float UnitScale => new Vector2(LocalToWorld.M11, LocalToWorld.M12).Length();

    /// <summary>The graphic as an image, or null.</summary>
    public Image? Image => Graphic as Image;

    /// <summary>The graphic as a text, or null.</summary>
    public Text? Text => Graphic as Text;
}
