/*
 * Builds scenes in an Engine of its own, so tests do not share objects. Each helper creates a
 * scene object, places it, adds one component and returns that component for the test to adjust;
 * the results are then read through World.
 */
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Raylib.Rendering;

/// <summary>Small scenes for planning tests, built headless.</summary>
public sealed class SceneBuilder
{
    public SceneBuilder()
    {
        Engine = new Engine();
        // A portrait size, the same as the shadow tests pass to the frame planner.
        Engine.Screen.SetSize(540, 960);
    }

    public Engine Engine { get; }

    public RenderWorld World => RenderWorld.Of(Engine);

    public Camera Camera(string name, Vector3 position, Vector3 lookAt, float depth = 0f, LayerMask? mask = null, bool orthographic = false)
    {
        SceneObject o = Engine.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        Camera c = o.AddComponent<Camera>();
        c.Depth = depth;
        // Everything is not a compile-time constant, so null stands for it in the signature.
        c.CullingMask = mask ?? LayerMask.Everything;
        c.Orthographic = orthographic;
        return c;
    }

    public MeshRenderer Object(string name, Mesh mesh, Vector3 position, Vector3? scale = null, int layer = Layers.Default, Material? material = null)
    {
        SceneObject o = Engine.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.Transform.LocalScale = scale ?? Vector3.One;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Without a material the object gets a new one of its own, so changing it later affects no
        // other object.
        r.SharedMaterial = material ?? new Material(name);
        return r;
    }

    public Light Spot(string name, Vector3 position, Vector3 lookAt, float range, float angle)
    {
        SceneObject o = Engine.CreateObject(name);
        o.Transform.Position = position;
        // The up vector is Z because lamps here often point straight down, where an up vector
        // along Y would be parallel to the view and leave the roll undefined. Aiming along Z would
        // meet the same problem.
        o.Transform.LookAt(lookAt, Vector3.UnitZ);
        Light l = o.AddComponent<Light>();
        l.Type = LightType.Spot;
        l.Range = range;
        l.SpotAngle = angle;
        l.Color = new Color(1f, 0.6f, 0.2f);
        return l;
    }

    public Light Point(string name, Vector3 position, float range)
    {
        SceneObject o = Engine.CreateObject(name);
        o.Transform.Position = position;
        Light l = o.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Range = range;
        return l;
    }

    public Light Sun(Vector3 eulerDegrees, bool shadows = true)
    {
        SceneObject o = Engine.CreateObject("Sun");
        // Angles are in degrees. A positive X tilts the light downward: 50 gives a high sun, while
        // 2 almost skims the ground.
        o.Transform.Rotation = MathEx.FromEuler(eulerDegrees);
        Light l = o.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.CastsShadows = shadows;
        return l;
    }
}
