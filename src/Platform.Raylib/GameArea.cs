using System.Numerics;

namespace Snowdrift.Platform.Raylib;

/// <summary>
/// The letterboxed 9:16 game area inside the window's framebuffer: <see cref="X"/> and
/// <see cref="Y"/> are its top-left corner in framebuffer pixels (y down, as the window counts),
/// the bars lie outside it. The game's screen is this area with its origin at the lower-left.
/// </summary>
public readonly record struct GameArea(int X, int Y, int Width, int Height)
{
    /// <summary>The width-to-height ratio the game is made for.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>
    /// The largest 9:16 area centred in a framebuffer of the given size (at least one pixel each
    /// way, so a minimised window still has a screen).
    /// </summary>
    public static GameArea Fit(int framebufferWidth, int framebufferHeight)
    {
        int fw = Math.Max(1, framebufferWidth);
        int fh = Math.Max(1, framebufferHeight);
        int width;
        int height;
        // Compare in integers (w * 16 against h * 9) so that an exact 9:16 window has no bar.
        if ((long)fw * 16 > (long)fh * 9)
        {
            height = fh;
            width = Math.Max(1, (int)Math.Round(fh * 9.0 / 16.0));
        }
        else
        {
            width = fw;
            height = Math.Max(1, (int)Math.Round(fw * 16.0 / 9.0));
        }
        width = Math.Min(width, fw);
        height = Math.Min(height, fh);
        return new GameArea((fw - width) / 2, (fh - height) / 2, width, height);
    }

    /// <summary>True when a framebuffer point (y down) lies inside the area.</summary>
    public bool Contains(Vector2 framebufferPoint) =>
        framebufferPoint.X >= X && framebufferPoint.X < X + Width
        && framebufferPoint.Y >= Y && framebufferPoint.Y < Y + Height;

    /// <summary>
    /// A framebuffer point (y down) in screen pixels of the game (origin lower-left, y up). Points
    /// outside the area come out outside the screen: not clamped.
    /// </summary>
    public Vector2 ToScreen(Vector2 framebufferPoint) =>
        new(framebufferPoint.X - X, Y + Height - framebufferPoint.Y);

    /// <summary>A screen point of the game (origin lower-left) in framebuffer pixels (y down).</summary>
    public Vector2 ToFramebuffer(Vector2 screenPoint) =>
        new(screenPoint.X + X, Y + Height - screenPoint.Y);
}
