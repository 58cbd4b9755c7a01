namespace Snowdrift.Platform.UI;

/// <summary>
/// Measures letters for text layout. The backend sets one that knows its font
/// (<see cref="UiSystem.TextMeasurer"/>); headless runs use <see cref="HeadlessTextMeasurer"/>.
/// Sizes are in the text's local units for a font size in the same units. Main thread only.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of a run of letters (no line breaks in it).</summary>
    float MeasureWidth(ReadOnlySpan<char> letters, float fontSize);

    /// <summary>The distance from one line's top to the next line's top.</summary>
    float LineHeight(float fontSize);

    /// <summary>The width an inline sprite takes in a line (its height is the font size).</summary>
    float SpriteWidth(in TextRun sprite, float fontSize);
}
