using System.Numerics;

namespace Snowdrift.Platform.UI;

/// <summary>
/// The four corners of a UI rectangle in the world, in the order lower-left, upper-left,
/// upper-right, lower-right. For screen-space canvases world x and y are screen pixels
/// (origin lower-left, y up).
/// </summary>
public readonly record struct UiQuad(Vector3 BottomLeft, Vector3 TopLeft, Vector3 TopRight, Vector3 BottomRight)
{
    /// <summary>The axis-aligned bounds of the corners' x and y.</summary>
    public UiRect Bounds
    {
        get
        {
            float minX = MathF.Min(MathF.Min(BottomLeft.X, TopLeft.X), MathF.Min(TopRight.X, BottomRight.X));
            float maxX = MathF.Max(MathF.Max(BottomLeft.X, TopLeft.X), MathF.Max(TopRight.X, BottomRight.X));
            float minY = MathF.Min(MathF.Min(BottomLeft.Y, TopLeft.Y), MathF.Min(TopRight.Y, BottomRight.Y));
            float maxY = MathF.Max(MathF.Max(BottomLeft.Y, TopLeft.Y), MathF.Max(TopRight.Y, BottomRight.Y));
            return new UiRect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>The corners of a local rectangle placed by a local-to-world matrix.</summary>
    public static UiQuad FromRect(UiRect local, Matrix4x4 localToWorld) => new(
        Vector3.Transform(new Vector3(local.X, local.Y, 0f), localToWorld),
        Vector3.Transform(new Vector3(local.X, local.Y + local.Height, 0f), localToWorld),
        Vector3.Transform(new Vector3(local.X + local.Width, local.Y + local.Height, 0f), localToWorld),
        Vector3.Transform(new Vector3(local.X + local.Width, local.Y, 0f), localToWorld));
}
