using System.Numerics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.UI;

namespace Snowdrift.Platform.Raylib.Text;

/// <summary>
/// Measures texts in the game's font for the interface toolkit's layout, in the units of the
/// font size given (the height of a line's letters is the font size; lines are 1.2 font sizes
/// apart). Inline sprites are as wide as their picture's shape makes them at the font's height.
/// Needs the font's atlas; main thread only.
/// </summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontAtlas _font;
    private readonly Func<TextRun, Sprite?>? _findSprite;

    /// <summary>A measurer over <paramref name="font"/> (not owned), finding inline sprites with <paramref name="findSprite"/>.</summary>
    public FontTextMeasurer(FontAtlas font, Func<TextRun, Sprite?>? findSprite = null)
    {
        ArgumentNullException.ThrowIfNull(font);
        _font = font;
        _findSprite = findSprite;
    }

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> letters, float fontSize) => _font.MeasureLine(letters) * fontSize / _font.BaseSize;

    /// <inheritdoc />
    public float LineHeight(float fontSize) => fontSize * _font.LineHeight / _font.BaseSize;

    /// <inheritdoc />
    public float SpriteWidth(in TextRun sprite, float fontSize)
    {
        if (_findSprite?.Invoke(sprite) is { } found)
        {
            float w = found.Rect.Width > 0f ? found.Rect.Width : found.Texture.Width;
            float h = found.Rect.Height > 0f ? found.Rect.Height : found.Texture.Height;
            if (w > 0f && h > 0f)
            {
                return fontSize * w / h;
            }
        }
        return fontSize;
    }

    /// <summary>Width of the widest line and height of all lines of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float scale = fontSize / _font.BaseSize;
        Vector2 m = _font.Measure(text);
        int lines = (int)m.Y;
        float height = ((lines - 1) * _font.LineHeight) + _font.BaseSize;
        return new Vector2(m.X * scale, height * scale);
    }
}
