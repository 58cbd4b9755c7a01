using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// A texture descriptor: a name and either pixels made at start-up (RGBA, 8 bits a channel, top row
/// first as in an image file) or the path of a PNG file that the backend loads. Texture coordinates
/// put (0, 0) at the lower-left of the picture. Headless: the backend uploads when it first draws the
/// texture and again after <see cref="Version"/> changes. Main thread only.
/// </summary>
public sealed class Texture
{
    private Texture(string name, int width, int height, byte[]? pixels, string? path)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        FilePath = path;
    }

    /// <summary>The texture's name.</summary>
    public string Name { get; }

    /// <summary>Width in pixels (0 for a file the backend has not read yet).</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels (0 for a file the backend has not read yet).</summary>
    public int Height { get; private set; }

    /// <summary>RGBA bytes, <see cref="Width"/> x <see cref="Height"/> x 4, top row first; null for a file texture.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Full path of the PNG file, or null for generated pixels.</summary>
    public string? FilePath { get; }

    /// <summary>Sampling between pixels.</summary>
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>True to repeat outside 0..1, false to clamp to the edge.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Grows when the pixels change (<see cref="Apply"/>).</summary>
    public int Version { get; private set; }

    /// <summary>A texture over RGBA bytes (top row first); the array is kept, not copied.</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pixels);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}' of {width} x {height} needs {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        }
        return new Texture(name, width, height, pixels, null);
    }

    /// <summary>A texture whose pixel (x, y), with y = 0 the top row, is <paramref name="pixel"/>(x, y).</summary>
    public static Texture Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        ArgumentNullException.ThrowIfNull(pixel);
        byte[] bytes = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color c = pixel(x, y);
                int i = ((y * width) + x) * 4;
                bytes[i] = ToByte(c.R);
                bytes[i + 1] = ToByte(c.G);
                bytes[i + 2] = ToByte(c.B);
                bytes[i + 3] = ToByte(c.A);
            }
        }
        return FromPixels(name, width, height, bytes);
    }

    /// <summary>A texture the backend reads from a PNG file at <paramref name="fullPath"/> (its size read from the file's header).</summary>
    public static Texture FromFile(string name, string fullPath)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(fullPath);
        (int w, int h) = ReadPngSize(fullPath);
        return new Texture(name, w, h, null, fullPath);
    }

    // The size sits in the PNG header (the IHDR chunk right after the signature), so sprites of
    // files have their size headless, before the backend decodes anything.
    private static (int Width, int Height) ReadPngSize(string path)
    {
        try
        {
            using FileStream f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[24];
            if (f.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24 || head[0] != 0x89 || head[1] != (byte)'P' || head[12] != (byte)'I')
            {
                return (0, 0);
            }
            return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]));
        }
        catch (IOException)
        {
            return (0, 0);
        }
    }

    /// <summary>The backend reports the size of a file texture once it has read it.</summary>
    public void SetLoadedSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Marks the pixels changed so that the backend uploads them again.</summary>
    public void Apply() => Version++;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Width} x {Height})";

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
