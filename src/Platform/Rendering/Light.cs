using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// A light at its object's position, shining along its object's forward axis (+Z). Lights while
/// enabled on an active object; range and cone angle may change every frame (they are read when
/// drawn, and by whatever tests who stands in the light). Main thread only.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Spot, directional or point.</summary>
    public LightType Type { get; set; } = LightType.Point;

    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier of <see cref="Color"/>.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>How far a spot or point light reaches, in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>A spot light's full cone angle in degrees (the edge is half of it off the axis).</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Whether the light casts shadows (the backend casts them for the directional light).</summary>
    public bool CastsShadows { get; set; }

    /// <summary>The layers the light lights.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    private protected override void OnLiveChanged(bool live) => RenderWorld.Of(Engine).Set(this, live);

    private protected override void OnEngineRemoved()
    {
        if (SceneObjectOrNull is not null)
        {
            RenderWorld.Of(Engine).Set(this, false);
        }
    }
}
