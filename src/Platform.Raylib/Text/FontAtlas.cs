using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Text;

/// <summary>
/// One TTF font rasterised once into a texture, loaded and unloaded as a pair, with its glyphs
/// looked up by code point without asking the library each time. Layout is in font pixels at
/// <see cref="BaseSize"/>, lines from the top down; callers scale and place. Needs an open window;
/// main thread only.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>The size the glyphs are rasterised at, in pixels.</summary>
    public const int DefaultBaseSize = 64;

    // Latin-1: ASCII and the accented letters and signs of western European languages.
    private static readonly int[] s_codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();

    private readonly Dictionary<int, int> _index = new();
    private Font _font;
    private readonly bool _ownsFont;
    private readonly int _fallback;

    private FontAtlas(Font font, bool ownsFont)
    {
        _font = font;
        _ownsFont = ownsFont;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            _index.TryAdd(font.Glyphs[i].Value, i);
        }
        _fallback = _index.TryGetValue('?', out int q) ? q : 0;
        // Lines are a little taller than the em so that stacked lines do not touch.
        LineHeight = font.BaseSize * 1.2f;
    }

    /// <summary>The size the glyphs were rasterised at, in pixels.</summary>
    public int BaseSize => _font.BaseSize;

    /// <summary>Distance from one line's top to the next one's, in font pixels.</summary>
    public float LineHeight { get; }

    /// <summary>The glyph texture.</summary>
    public Texture2D Texture => _font.Texture;

    /// <summary>
    /// Loads a TTF file; a file that is missing or unreadable gives the library's built-in font
    /// and a message through <paramref name="warn"/>, so text still shows.
    /// </summary>
    public static FontAtlas Load(string? path, Action<string> warn, int baseSize = DefaultBaseSize)
    {
        ArgumentNullException.ThrowIfNull(warn);
        if (path is not null && File.Exists(path))
        {
            Font font = RL.LoadFontEx(path, baseSize, s_codepoints, s_codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.Texture.Id != RL.GetFontDefault().Texture.Id)
            {
                RL.GenTextureMipmaps(ref font.Texture);
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontAtlas(font, ownsFont: true);
            }
            warn($"The font {path} could not be read; using the built-in font.");
        }
        else
        {
            warn($"The font {path ?? "(none given)"} does not exist; using the built-in font.");
        }
        return new FontAtlas(RL.GetFontDefault(), ownsFont: false);
    }

    /// <summary>The glyph index of a code point (the question mark for one the font lacks).</summary>
    public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _fallback;

    /// <summary>How far the pen moves after a glyph, in font pixels.</summary>
    public float Advance(int glyph)
    {
        GlyphInfo info = _font.Glyphs[glyph];
        return info.AdvanceX != 0 ? info.AdvanceX : _font.Recs[glyph].Width;
    }

    /// <summary>
    /// Where a glyph's quad lies relative to the pen at the top of its line (x right, y down, font
    /// pixels) and which texels of the atlas it shows.
    /// </summary>
    public void GlyphQuad(int glyph, out Vector2 offset, out Vector2 size, out Rectangle source)
    {
        GlyphInfo info = _font.Glyphs[glyph];
        Rectangle rec = _font.Recs[glyph];
        float pad = _font.GlyphPadding;
        offset = new Vector2(info.OffsetX - pad, info.OffsetY - pad);
        size = new Vector2(rec.Width + (2 * pad), rec.Height + (2 * pad));
        source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2 * pad), rec.Height + (2 * pad));
    }

    /// <summary>The width of the widest line and the number of lines of <paramref name="text"/>, in font pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text)
    {
        float widest = 0f;
        float line = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += Advance(GlyphIndex(cp));
        }
        return new Vector2(MathF.Max(widest, line), lines);
    }

    /// <summary>The width of one line of text (no line breaks counted), in font pixels.</summary>
    public float MeasureLine(ReadOnlySpan<char> text)
    {
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp != '\n')
            {
                width += Advance(GlyphIndex(cp));
            }
        }
        return width;
    }

    /// <summary>The code point at <paramref name="i"/>, moving past a surrogate pair's second half.</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_ownsFont && _font.Texture.Id != 0)
        {
            RL.UnloadFont(_font);
        }
        _font = default;
    }
}
