using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Player;

// Light exposure: the level's lamps and the test that melts the character in their light.
public sealed partial class MeltingManager
{
    /// <summary>Collects the spot and point lamps of the placed level whose objects are active.</summary>
    public void SetLights()
    {
        Transform? level = GameManager.LevelManger?.LevelTransform;
        if (level is null)
        {
            return;
        }
        foreach (Light light in level.SceneObject.GetComponentsInChildren<Light>())
        {
            switch (light.Type)
            {
                case LightType.Spot:
                    _spotLights.Add(light);
                    break;
                case LightType.Point:
                    _pointLights.Add(light);
                    break;
            }
        }
    }

    /// <summary>How far from a point lamp the character melts: its range less the point permissivity (below 0: nowhere).</summary>
    public float PointLampReach(Light lamp) => lamp.Range - _pointLightPermissivityOffset;

    /// <summary>The angle off a spot lamp's axis within which the character melts, degrees: half its cone less the spot permissivity (below 0: nowhere).</summary>
    public float SpotLampHalfAngle(Light lamp) => (lamp.SpotAngle * 0.5f) - _spotLightPermissivityOffset;

    /// <summary>
    /// The melting rule for one lamp: true when <paramref name="lamp"/> melts a character standing at
    /// <paramref name="point"/>. The lamp must be lit (enabled, on an active object); a spot lamp
    /// reaches within its range and <see cref="SpotLampHalfAngle"/> of its axis, a point lamp within
    /// <see cref="PointLampReach"/>; and no collider of <see cref="ObstaclesLayer"/> may stand on the
    /// line from the point to the lamp. <paramref name="rangeMargin"/> (units) and
    /// <paramref name="angleMargin"/> (degrees) widen the reach for a caller that wants to keep clear
    /// (the game itself passes none). Directional lamps melt nothing.
    /// </summary>
    public bool MeltsAt(Light lamp, Vector3 point, float rangeMargin = 0f, float angleMargin = 0f)
    {
        if (!IsLit(lamp))
        {
            return false;
        }
        Vector3 lampPosition = lamp.Transform.Position;
        float d = Vector3.Distance(point, lampPosition);
        bool reaches = lamp.Type switch
        {
            LightType.Spot => d <= lamp.Range + rangeMargin
                && MathEx.Angle(lamp.Transform.Forward, point - lampPosition) <= SpotLampHalfAngle(lamp) + angleMargin,
            LightType.Point => d <= PointLampReach(lamp) + rangeMargin,
            _ => false,
        };
        return reaches && !Blocked(point, lampPosition, d);
    }

    // Spot lamps first, then point lamps; the first that melts ends the test for this frame.
    private void TestLights()
    {
        Vector3 position = Transform.Position;
        if (AnyLampMelts(_spotLights, position) || AnyLampMelts(_pointLights, position))
        {
            Melt();
            return;
        }
        if (_isMelting)
        {
            _isMelting = false;
            _steamFx?.Stop();
        }
    }

    private bool AnyLampMelts(List<Light> lamps, Vector3 position)
    {
        foreach (Light lamp in lamps)
        {
            if (!IsLit(lamp))
            {
                continue;
            }
            _lightDistance = Vector3.Distance(position, lamp.Transform.Position);
            if (MeltsAt(lamp, position))
            {
                return true;
            }
        }
        return false;
    }

    // A lamp of the level that was destroyed since the reset, or switched off, gives no light.
    private static bool IsLit(Light lamp) => lamp.IsAlive() && lamp.IsActiveAndEnabled;

    private bool Blocked(Vector3 from, Vector3 lamp, float distance) =>
        Engine.Physics is { } physics && physics.Raycast(from, lamp - from, out _, distance, _obstaclesLayer, TriggerHits.Ignore);
}
