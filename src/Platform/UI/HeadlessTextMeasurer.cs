namespace Snowdrift.Platform.UI;

/// <summary>
/// An estimate of a rounded sans font without a font file: every letter 0.55 font sizes wide
/// (a space 0.3), lines 1.2 font sizes apart, inline sprites square. Good enough for layout and
/// hit tests headless; the backend's measurer replaces it when a window exists. Thread-safe.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    /// <summary>The one instance.</summary>
    public static HeadlessTextMeasurer Instance { get; } = new();

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> letters, float fontSize)
    {
        float width = 0f;
        foreach (char c in letters)
        {
            if (char.IsLowSurrogate(c))
            {
                continue;
            }
            width += c == ' ' ? 0.3f : 0.55f;
        }
        return width * fontSize;
    }

    /// <inheritdoc />
    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <inheritdoc />
    public float SpriteWidth(in TextRun sprite, float fontSize) => fontSize;
}
