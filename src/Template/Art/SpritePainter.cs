using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;

namespace Orvane.PrototypeTemplate.Art;

/// <summary>
/// A small software painter for the interface's sprites: shapes given by signed distance
/// functions (pixels, negative inside), anti-aliased over one pixel and laid over each other
/// with premultiplied alpha. Coordinates are pixels from the top-left, y down, as in an image.
/// </summary>
internal sealed class SpritePainter
{
    private readonly float[] _rgba;

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Lays a shape over the picture, coloured per pixel by <paramref name="color"/>. Only the
    /// pixels of <paramref name="within"/> (centre and half-size, pixels) are looked at when given,
    /// which is what keeps painting cheap for small shapes.
    /// </summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color, float softness = 1f, (Vector2 Center, Vector2 Half)? within = null)
    {
        int x0 = 0;
        int y0 = 0;
        int x1 = Width;
        int y1 = Height;
        if (within is { } w)
        {
            Vector2 pad = w.Half + new Vector2(softness + 2f);
            x0 = Math.Max(0, (int)MathF.Floor(w.Center.X - pad.X));
            y0 = Math.Max(0, (int)MathF.Floor(w.Center.Y - pad.Y));
            x1 = Math.Min(Width, (int)MathF.Ceiling(w.Center.X + pad.X));
            y1 = Math.Min(Height, (int)MathF.Ceiling(w.Center.Y + pad.Y));
        }
        float inverseSoftness = 1f / MathF.Max(softness, 1e-3f);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - (distance(p) * inverseSoftness), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }
                Color c = color(p);
                Over(x, y, c.R, c.G, c.B, c.A * coverage);
            }
        }
    }

    /// <summary>Lays a shape of one colour over the picture (see the other overload).</summary>
    public void Fill(Func<Vector2, float> distance, Color color, float softness = 1f, (Vector2 Center, Vector2 Half)? within = null) =>
        Fill(distance, _ => color, softness, within);

    /// <summary>The picture as a texture.</summary>
    public Texture ToTexture(string name)
    {
        byte[] bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = _rgba[(i * 4) + 3];
            float inv = a > 1e-6f ? 1f / a : 0f;
            bytes[i * 4] = ToByte(_rgba[i * 4] * inv);
            bytes[(i * 4) + 1] = ToByte(_rgba[(i * 4) + 1] * inv);
            bytes[(i * 4) + 2] = ToByte(_rgba[(i * 4) + 2] * inv);
            bytes[(i * 4) + 3] = ToByte(a);
        }
        return Texture.FromPixels(name, Width, Height, bytes);
    }

    // ---- distance functions ------------------------------------------------------------------

    public static float Circle(Vector2 p, Vector2 center, float radius) => Vector2.Distance(p, center) - radius;

    public static float RoundedBox(Vector2 p, Vector2 center, Vector2 halfSize, float radius)
    {
        Vector2 q = Vector2.Abs(p - center) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        Vector2 pa = p - a;
        Vector2 ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - radius;
    }

    /// <summary>An ellipse, approximately (exact on its axes; good for anti-aliasing edges).</summary>
    public static float Ellipse(Vector2 p, Vector2 center, Vector2 radii)
    {
        Vector2 q = (p - center) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    /// <summary>The corners of a star of <paramref name="points"/> tips (the first one straight up), tips at <paramref name="outer"/>, notches at <paramref name="inner"/>.</summary>
    public static Vector2[] StarCorners(Vector2 center, float outer, float inner, int points)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = MathF.PI * i / points;
            float r = (i & 1) == 0 ? outer : inner;
            corners[i] = center + new Vector2(MathF.Sin(angle) * r, -MathF.Cos(angle) * r);
        }
        return corners;
    }

    /// <summary>The signed distance to a closed polygon (any winding).</summary>
    public static float Polygon(Vector2 p, Vector2[] corners)
    {
        float d = Vector2.DistanceSquared(p, corners[0]);
        bool inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i, i++)
        {
            Vector2 a = corners[i];
            Vector2 b = corners[j];
            Vector2 e = b - a;
            Vector2 w = p - a;
            Vector2 nearest = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = MathF.Min(d, nearest.LengthSquared());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }

    private void Over(int x, int y, float r, float g, float b, float a)
    {
        int i = ((y * Width) + x) * 4;
        float keep = 1f - a;
        _rgba[i] = (r * a) + (_rgba[i] * keep);
        _rgba[i + 1] = (g * a) + (_rgba[i + 1] * keep);
        _rgba[i + 2] = (b * a) + (_rgba[i + 2] * keep);
        _rgba[i + 3] = a + (_rgba[i + 3] * keep);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
