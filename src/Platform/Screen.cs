namespace Snowdrift.Platform;

/// <summary>
/// The screen: the letterboxed 9:16 game area of the window in framebuffer pixels, origin at the
/// lower-left corner, y up. The headless host's screen is 1080 x 1920 unless set.
/// </summary>
public sealed class Screen
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = 1080;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = 1920;

    /// <summary>Dots per inch (the desktop reports its own; headless 160).</summary>
    public float Dpi { get; set; } = 160f;

    /// <summary>Raised after the size changes.</summary>
    public event Action? SizeChanged;

    /// <summary>Sets the size of the game area.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} x {height} has no area.");
        }
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        SizeChanged?.Invoke();
    }
}
