using System.Numerics;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// A spot or point light as this frame draws it: where its pool ends (the lamp's current range and
/// cone angle), and the soft band around that edge.
/// </summary>
internal readonly record struct LocalLight(
    Light Source,
    bool IsSpot,
    Vector3 Position,
    Vector3 Axis,
    float Range,
    float HalfAngleDegrees,
    Vector3 Color,
    int Layers)
{
    /// <summary>The width of the soft band at the end of the reach, in world units.</summary>
    public float RangeBand => MathF.Max(0.05f, Range * 0.06f);

    /// <summary>The width of the soft band at the cone's edge, in degrees.</summary>
    public float AngleBand => MathF.Min(3f, HalfAngleDegrees * 0.25f);

    /// <summary>The farthest point lit at all: the range plus half its soft band.</summary>
    public float Reach => Range + (RangeBand * 0.5f);

    /// <summary>A light that lights nothing this frame (no range, or a closed cone).</summary>
    public bool IsDark => Range <= 0f || (IsSpot && HalfAngleDegrees <= 0f) || Color == Vector3.Zero;

    /// <summary>The lamp as the drawing reads it this frame, or null for one that is not a spot or point light.</summary>
    public static LocalLight? From(Light light)
    {
        if (light.Type == LightType.Directional)
        {
            return null;
        }
        Snowdrift.Platform.Scenes.Transform t = light.Transform;
        bool spot = light.Type == LightType.Spot;
        var color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * MathF.Max(0f, light.Intensity);
        return new LocalLight(light, spot, t.Position, spot ? t.Forward : Vector3.UnitZ, MathF.Max(0f, light.Range), spot ? MathF.Max(0f, light.SpotAngle * 0.5f) : 180f, color, light.CullingMask.Value);
    }

    /// <summary>
    /// The shader's band limits: cosines of the cone's inner and outer edge, and the inner and outer
    /// distance of the reach. Half strength falls exactly on the range and on half the cone angle.
    /// </summary>
    public Vector4 EdgeUniform()
    {
        float inner = Math.Max(0f, HalfAngleDegrees - (AngleBand * 0.5f));
        float outer = Math.Min(179f, HalfAngleDegrees + (AngleBand * 0.5f));
        float d2r = MathF.PI / 180f;
        return new Vector4(MathF.Cos(inner * d2r), MathF.Cos(outer * d2r), Range - (RangeBand * 0.5f), Range + (RangeBand * 0.5f));
    }
}
