using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Autoplay;

/// <summary>
/// The melting's rule for one lamp, so the bot judges a spot the way the game will: a point lamp
/// melts within its range - 0.4, a spot lamp within its range and within half its cone - 5
/// degrees, and only while the light is enabled on an active object. Obstacles are not looked at here.
/// </summary>
public static class LampReach
{
    /// <summary>How much closer than its range a point lamp must be to melt.</summary>
    public const float PointLightPermissivity = 0.4f;

    /// <summary>How much narrower than half its cone a spot lamp counts, degrees.</summary>
    public const float SpotLightPermissivity = 5f;

    /// <summary>
    /// True when <paramref name="lamp"/> would melt a character standing at <paramref name="point"/>;
    /// <paramref name="rangeMargin"/> (units) and <paramref name="angleMargin"/> (degrees) widen the
    /// reach for a bot that wants to keep clear.
    /// </summary>
    public static bool Reaches(Light lamp, Vector3 point, float rangeMargin = 0f, float angleMargin = 0f)
    {
        if (!lamp.IsAlive() || !lamp.IsActiveAndEnabled)
        {
            return false;
        }
        Vector3 lampPosition = lamp.Transform.Position;
        float d = Vector3.Distance(point, lampPosition);
        return lamp.Type switch
        {
            LightType.Spot => d <= lamp.Range + rangeMargin
                && MathEx.Angle(lamp.Transform.Forward, point - lampPosition) <= (lamp.SpotAngle * 0.5f) - SpotLightPermissivity + angleMargin,
            LightType.Point => d <= lamp.Range - PointLightPermissivity + rangeMargin,
            _ => false,
        };
    }
}
