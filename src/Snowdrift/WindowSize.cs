using System.Globalization;

namespace Snowdrift;

/// <summary>A window size given on the command line as "WxH" (e.g. 540x960).</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>The default portrait window.</summary>
    public static WindowSize Default => new(540, 960);

    /// <summary>Parses "WxH"; null with <paramref name="error"/> set when the text is not a size.</summary>
    public static WindowSize? TryParse(string text, out string? error)
    {
        error = null;
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 90 and <= 16384 && h is >= 160 and <= 16384)
        {
            return new WindowSize(w, h);
        }
        error = $"'{text}' is not a window size: use WIDTHxHEIGHT, for example 540x960";
        return null;
    }

    /// <inheritdoc />
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
