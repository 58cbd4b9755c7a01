using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Player;

// The debug guides that draw the zones where the lamps melt.
public sealed partial class MeltingManager
{
    // The zones that melt, as the melting rule reads them: a lit lamp in warm orange, a dark one in grey.
    private void DrawLampGuides()
    {
        foreach (Light lamp in _pointLights)
        {
            if (lamp.IsAlive())
            {
                Engine.Guides.WireSphere(lamp.Transform.Position, MathF.Max(0f, PointLampReach(lamp)), GuideColor(lamp));
            }
        }
        foreach (Light lamp in _spotLights)
        {
            if (!lamp.IsAlive())
            {
                continue;
            }
            Transform t = lamp.Transform;
            Vector3 origin = t.Position;
            Vector3 forward = t.Forward;
            float edge = MathF.Max(0f, SpotLampHalfAngle(lamp));
            Color color = GuideColor(lamp);
            Engine.Guides.Ray(origin, forward * lamp.Range, color);
            foreach (Vector3 axis in stackalloc[] { t.Right, -t.Right, t.Up, -t.Up })
            {
                Engine.Guides.Ray(origin, MathEx.AngleAxis(edge, axis).Rotate(forward) * lamp.Range, color);
            }
        }
    }

    private static Color GuideColor(Light lamp) => IsLit(lamp) ? new Color(1f, 0.55f, 0.1f) : new Color(0.5f, 0.5f, 0.5f);
}
