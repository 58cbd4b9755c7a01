namespace Snowdrift.Platform.UI;

/// <summary>Where a root canvas lives and who draws it.</summary>
public enum CanvasMode
{
    /// <summary>Laid out over the screen and drawn on top of every camera.</summary>
    Screen,

    /// <summary>
    /// Laid out over the screen like <see cref="Screen"/>, but drawn by a given camera, in that
    /// camera's turn (so the camera's own scene content can sit beside it).
    /// </summary>
    ScreenCamera,

    /// <summary>A rectangle placed in the world by its transform, drawn by the cameras that see it.</summary>
    World,
}
