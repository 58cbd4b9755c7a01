namespace Snowdrift.Platform.Rendering;

/// <summary>The kind of a light.</summary>
public enum LightType
{
    /// <summary>A cone from the light's position along its forward axis, reaching <see cref="Light.Range"/>.</summary>
    Spot,
    /// <summary>Parallel light along the light's forward axis, everywhere.</summary>
    Directional,
    /// <summary>A sphere of <see cref="Light.Range"/> around the light's position.</summary>
    Point,
}
