using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib;

/// <summary>
/// The window's icon, painted in code: a snowman with a red scarf and a carrot nose on a rounded
/// night-blue tile. Pixels are straight RGBA, rows from the top, each shape edge smoothed by 4 x 4
/// samples a pixel.
/// </summary>
public static class WindowIcon
{
    /// <summary>The side the window gets, in pixels (window managers scale it for their bars).</summary>
    public const int Size = 64;

    private const int Samples = 4;

    private static readonly Vector4 s_tileTop = Rgb(0x2E, 0x45, 0x8A);
    private static readonly Vector4 s_tileBottom = Rgb(0x14, 0x1F, 0x45);
    private static readonly Vector4 s_snow = Rgb(0xF4, 0xF8, 0xFF);
    private static readonly Vector4 s_shade = Rgb(0xC9, 0xD6, 0xF0);
    private static readonly Vector4 s_coal = Rgb(0x22, 0x25, 0x2B);
    private static readonly Vector4 s_carrot = Rgb(0xFF, 0x8A, 0x2B);
    private static readonly Vector4 s_scarf = Rgb(0xE5, 0x48, 0x4D);

    /// <summary>The icon's pixels at <paramref name="size"/> x <paramref name="size"/>, 4 bytes each (R, G, B, A).</summary>
    public static byte[] Paint(int size = Size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // The shapes are laid out on a 64 unit tile whatever the size.
                        float u = (x + ((sx + 0.5f) / Samples)) * 64f / size;
                        float v = (y + ((sy + 0.5f) / Samples)) * 64f / size;
                        Vector4 c = Sample(u, v);
                        // Premultiplied, so that the smoothed edges do not darken.
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }
                sum /= Samples * Samples;
                int i = ((y * size) + x) * 4;
                float alpha = sum.W;
                pixels[i] = Byte(alpha > 0f ? sum.X / alpha : 0f);
                pixels[i + 1] = Byte(alpha > 0f ? sum.Y / alpha : 0f);
                pixels[i + 2] = Byte(alpha > 0f ? sum.Z / alpha : 0f);
                pixels[i + 3] = Byte(alpha);
            }
        }
        return pixels;
    }

    /// <summary>Gives the open window the icon. Needs the window; main thread only.</summary>
    public static void Apply()
    {
        byte[] pixels = Paint();
        Image image = RL.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        try
        {
            for (int y = 0; y < Size; y++)
            {
                for (int x = 0; x < Size; x++)
                {
                    int i = ((y * Size) + x) * 4;
                    RL.ImageDrawPixel(ref image, x, y, new Color(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]));
                }
            }
            RL.SetWindowIcon(image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // The colour of one point of the 64 x 64 tile; shapes later in the list lie on top.
    private static Vector4 Sample(float u, float v)
    {
        if (!InRoundedSquare(u, v, 2f, 62f, 12f))
        {
            return Vector4.Zero;
        }
        Vector4 colour = Vector4.Lerp(s_tileTop, s_tileBottom, v / 64f);
        if (InCircle(u, v, 32f, 45f, 15f))
        {
            // A little shade on the lower right, as the moonlight comes from the upper left.
            colour = InCircle(u, v, 29f, 42f, 14f) ? s_snow : s_shade;
        }
        if (InCircle(u, v, 32f, 23f, 11f))
        {
            colour = InCircle(u, v, 30f, 21f, 10.2f) ? s_snow : s_shade;
        }
        if (v >= 31f && v <= 35f && u >= 21f && u <= 43f && InCircle(u, v, 32f, 33f, 12.5f))
        {
            colour = s_scarf;
        }
        if (u >= 36f && u <= 41f && v >= 33f && v <= 44f)
        {
            colour = s_scarf;
        }
        if (InCircle(u, v, 28f, 20.5f, 1.8f) || InCircle(u, v, 36f, 20.5f, 1.8f)
            || InCircle(u, v, 32f, 42f, 1.6f) || InCircle(u, v, 32f, 49f, 1.6f))
        {
            colour = s_coal;
        }
        if (InTriangle(u, v, new Vector2(32f, 23f), new Vector2(32f, 26.5f), new Vector2(45f, 25.5f)))
        {
            colour = s_carrot;
        }
        return colour;
    }

    private static bool InCircle(float u, float v, float cx, float cy, float r) => ((u - cx) * (u - cx)) + ((v - cy) * (v - cy)) <= r * r;

    private static bool InRoundedSquare(float u, float v, float min, float max, float radius)
    {
        if (u < min || u > max || v < min || v > max)
        {
            return false;
        }
        float cx = Math.Clamp(u, min + radius, max - radius);
        float cy = Math.Clamp(v, min + radius, max - radius);
        return InCircle(u, v, cx, cy, radius);
    }

    private static bool InTriangle(float u, float v, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 q, float u, float v) => ((q.X - p.X) * (v - p.Y)) - ((q.Y - p.Y) * (u - p.X));
        float d1 = Side(a, b, u, v);
        float d2 = Side(b, c, u, v);
        float d3 = Side(c, a, u, v);
        bool negative = d1 < 0f || d2 < 0f || d3 < 0f;
        bool positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
