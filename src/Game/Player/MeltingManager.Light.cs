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

    private void TestLights()
    {
        Vector3 position = Transform.Position;
        foreach (Light lamp in _spotLights)
        {
            if (!IsLit(lamp))
            {
                continue;
            }
            Vector3 lampPosition = lamp.Transform.Position;
            float d = Vector3.Distance(position, lampPosition);
            _lightDistance = d;
            if (d > lamp.Range)
            {
                continue;
            }
            float angle = MathEx.Angle(lamp.Transform.Forward, position - lampPosition);
            if (angle <= (lamp.SpotAngle * 0.5f) - _spotLightPermissivityOffset && !Blocked(position, lampPosition, d))
            {
                Melt();
                return;
            }
        }
        foreach (Light lamp in _pointLights)
        {
            if (!IsLit(lamp))
            {
                continue;
            }
            Vector3 lampPosition = lamp.Transform.Position;
            float d = Vector3.Distance(position, lampPosition);
            _lightDistance = d;
            if (d <= lamp.Range - _pointLightPermissivityOffset && !Blocked(position, lampPosition, d))
            {
                Melt();
                return;
            }
        }
        if (_isMelting)
        {
            _isMelting = false;
            _steamFx?.Stop();
        }
    }

    // A lamp of the level that was destroyed since the reset, or switched off, gives no light.
    private static bool IsLit(Light lamp) => lamp.IsAlive() && lamp.IsActiveAndEnabled;

    private bool Blocked(Vector3 from, Vector3 lamp, float distance) =>
        Engine.Physics is { } physics && physics.Raycast(from, lamp - from, out _, distance, _obstaclesLayer, TriggerHits.Ignore);
}
