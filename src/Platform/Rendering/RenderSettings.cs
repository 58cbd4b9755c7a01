using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// The scene's render settings: fog, the skybox material and the ambient light. One per engine
/// (<see cref="Of"/>); a scene file sets them when it loads. Main thread only.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The render settings of <paramref name="engine"/>.</summary>
    public static RenderSettings Of(Engine engine) => RenderWorld.Of(engine).Settings;

    /// <summary>Whether fog is drawn.</summary>
    public bool Fog { get; set; } = true;

    /// <summary>The fog's colour.</summary>
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>How fog thickens with distance.</summary>
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    /// <summary>Density for the exponential modes, per world unit.</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>Where linear fog starts, in world units from the camera.</summary>
    public float FogStart { get; set; }

    /// <summary>Where linear fog is full, in world units from the camera.</summary>
    public float FogEnd { get; set; } = 300f;

    /// <summary>The skybox material (a <see cref="StandardShaders.Skybox"/> material), or null.</summary>
    public Material? Skybox { get; set; }

    /// <summary>The light every surface gets from all around.</summary>
    public Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.25f);

    /// <summary>A multiplier of <see cref="AmbientLight"/>.</summary>
    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Copies every value of <paramref name="other"/>.</summary>
    public void CopyFrom(RenderSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Fog = other.Fog;
        FogColor = other.FogColor;
        FogMode = other.FogMode;
        FogDensity = other.FogDensity;
        FogStart = other.FogStart;
        FogEnd = other.FogEnd;
        Skybox = other.Skybox;
        AmbientLight = other.AmbientLight;
        AmbientIntensity = other.AmbientIntensity;
    }
}
