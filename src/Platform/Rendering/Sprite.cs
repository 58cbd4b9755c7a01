using System.Drawing;
using System.Numerics;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// A sprite: a rectangle of a texture (in pixels, origin at the texture's top-left), a pivot
/// (0..1 of the rectangle, origin lower-left) and a scale (pixels per world unit), with an optional
/// border for nine-slice drawing (left, bottom, right, top, in pixels).
/// </summary>
public sealed class Sprite
{
    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="texture"/>.</summary>
    public Sprite(string name, Texture texture, RectangleF rect, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite over the whole texture, whose size must be known (generated pixels).</summary>
    public static Sprite Whole(string name, Texture texture, float pixelsPerUnit = 100f) =>
        new(name, texture, new RectangleF(0f, 0f, texture.Width, texture.Height), null, pixelsPerUnit);

    /// <summary>The sprite's name (the text markup and the content refer to it).</summary>
    public string Name { get; }

    /// <summary>The texture it cuts from.</summary>
    public Texture Texture { get; }

    /// <summary>The rectangle of the texture, in pixels from its top-left; empty for the whole of a file texture.</summary>
    public RectangleF Rect { get; }

    /// <summary>The point the sprite is placed by, 0..1 of its rectangle from the lower-left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top (zero: stretch the whole sprite).</summary>
    public Vector4 Border { get; init; }

    /// <summary>The size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <inheritdoc />
    public override string ToString() => Name;
}
