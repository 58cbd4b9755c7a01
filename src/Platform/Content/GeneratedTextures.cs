using System.Drawing;
using System.Numerics;
using Snowdrift.Platform.Rendering;
using Color = Snowdrift.Platform.Mathematics.Color;

namespace Snowdrift.Platform.Content;

/// <summary>
/// Textures and sprites made in code at start-up, known to every loader by name: "white" (a plain
/// square for tinted images), "circle" (a hard-edged disc), "soft-circle" (a disc fading to its rim,
/// for particles and glows), "rounded" (a rounded rectangle with a nine-slice border, for panels and
/// buttons) and "coin" (a gold coin).
/// </summary>
public static class GeneratedTextures
{
    /// <summary>Adds the generated textures and a sprite of each, under the same names.</summary>
    public static void AddTo(ContentLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        Add(loader, Texture.Generate("white", 4, 4, static (_, _) => Color.White));
        Add(loader, Disc("circle", 64, soft: false));
        Add(loader, Disc("soft-circle", 64, soft: true));
        Texture rounded = RoundedRectangle("rounded", 64, 16);
        loader.AddTexture(rounded);
        loader.AddSprite(new Sprite("rounded", rounded, new RectangleF(0, 0, 64, 64)) { Border = new Vector4(16f) });
        Add(loader, Coin("coin", 64));
    }

    private static void Add(ContentLoader loader, Texture texture)
    {
        loader.AddTexture(texture);
        loader.AddSprite(Sprite.Whole(texture.Name, texture));
    }

    private static Texture Disc(string name, int size, bool soft) => Texture.Generate(name, size, size, (x, y) =>
    {
        float d = Distance(x, y, size) / (size * 0.5f);
        float a = soft ? MathF.Max(0f, 1f - d) * MathF.Max(0f, 1f - d) : Coverage(d, size);
        return Color.White.WithAlpha(a);
    });

    private static Texture RoundedRectangle(string name, int size, int radius) => Texture.Generate(name, size, size, (x, y) =>
    {
        float cx = Math.Clamp(x + 0.5f, radius, size - radius);
        float cy = Math.Clamp(y + 0.5f, radius, size - radius);
        float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) / radius;
        return Color.White.WithAlpha(Coverage(d, radius * 2));
    });

    private static Texture Coin(string name, int size)
    {
        var gold = new Color(1f, 0.8f, 0.15f);
        var rim = new Color(0.85f, 0.55f, 0.05f);
        var shine = new Color(1f, 0.95f, 0.6f);
        return Texture.Generate(name, size, size, (x, y) =>
        {
            float d = Distance(x, y, size) / (size * 0.5f);
            Color c = d > 0.78f ? rim : gold;
            // A lighter crescent at the upper left, so the coin reads as round metal.
            float sx = (x + 0.5f - (size * 0.4f)) / size;
            float sy = (y + 0.5f - (size * 0.35f)) / size;
            if (d < 0.7f && (sx * sx) + (sy * sy) < 0.03f)
            {
                c = shine;
            }
            return c.WithAlpha(Coverage(d, size));
        });
    }

    private static float Distance(int x, int y, int size)
    {
        float h = size * 0.5f;
        return Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(h, h));
    }

    // One pixel of smooth edge at the rim of a unit disc drawn across `size` pixels.
    private static float Coverage(float d, int size) => Math.Clamp((1f - d) * size * 0.5f, 0f, 1f);
}
