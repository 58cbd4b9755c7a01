namespace Snowdrift.Platform.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearMode
{
    /// <summary>Colour and depth, the colour from the render settings' skybox (the background colour when there is none).</summary>
    Skybox,
    /// <summary>Colour (to <see cref="Camera.BackgroundColor"/>) and depth.</summary>
    BackgroundColor,
    /// <summary>Depth only: the camera draws over what earlier cameras drew.</summary>
    DepthOnly,
}
