using System.Numerics;

namespace Snowdrift.Platform.Raylib.Text;

/// <summary>
/// Measures texts in the game's font for layout: the size in pixels of a text drawn at a font
/// size (the height of one line is the font size). Needs the font's atlas; main thread only.
/// </summary>
public sealed class FontTextMeasurer
{
    private readonly FontAtlas _font;

    /// <summary>A measurer over <paramref name="font"/> (not owned).</summary>
    public FontTextMeasurer(FontAtlas font)
    {
        ArgumentNullException.ThrowIfNull(font);
        _font = font;
    }

    /// <summary>Width of the widest line and height of all lines of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float scale = fontSize / _font.BaseSize;
        Vector2 m = _font.Measure(text);
        int lines = (int)m.Y;
        float height = ((lines - 1) * _font.LineHeight) + _font.BaseSize;
        return new Vector2(m.X * scale, height * scale);
    }
}
