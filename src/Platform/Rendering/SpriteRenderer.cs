using System.Numerics;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// Draws a sprite in its object's XY plane, facing -Z (towards a camera looking along +Z), tinted by
/// <see cref="Color"/>, at the sprite's world size placed by its pivot. Transparent: drawn after the
/// opaque renderers, by <see cref="Renderer.SortingOrder"/> and then far to near.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The sprite, or null to draw nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The tint.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirror along x.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirror along y.</summary>
    public bool FlipY { get; set; }

    /// <inheritdoc />
    protected override Bounds? LocalBounds
    {
        get
        {
            if (Sprite is not { } s)
            {
                return null;
            }
            Vector2 size = s.WorldSize;
            var min = new Vector3(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, 0f);
            return Bounds.FromMinMax(min, min + new Vector3(size.X, size.Y, 0f));
        }
    }

    /// <inheritdoc />
    protected override int LocalBoundsVersion => Sprite?.GetHashCode() ?? 0;
}
