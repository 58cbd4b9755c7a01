/*
 * Fills an engine with a fixed night scene that needs no content files: meshes come from
 * primitives, the one texture is computed, and colours and positions are constants. Build first
 * sets fog, ambient light and sky, then makes the shared materials, and last creates the objects
 * inside engine.Build. The helpers for lamps, snowman and trees each make a root object, or a
 * single one, and hand meshes to Renderer, which attaches mesh and material. Positions depend on
 * each other, since the ground's top is y = 0 and the track's top is y = 0.1, so moving either
 * means moving what stands on it.
 */
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Raylib.Harness;

/// <summary>
/// A small snowy night built in code: a track with kerbs, spot and point lamps, a snowman of
/// primitives, trees, a 3D label and a camera behind and above. The window tests draw it.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Light colour shared by the spot and point lamps; the visible glass takes its colour from the
    /// separate glow material, so changing one does not change the other.
    /// </summary>
    public static readonly Color Amber = new(1f, 0.62f, 0.25f);

    public static void Build(Engine engine)
    {
        RenderSettings settings = RenderSettings.Of(engine);
        // With exponential squared fog, what remains of a surface's colour is exp(-(density *
        // distance)^2). At 30 units that is exp(-(0.028 * 30)^2), about 0.49, and at 60 units
        // about 0.06, so the far end of the ground nearly vanishes.
        settings.Fog = true;
        settings.FogMode = FogMode.ExponentialSquared;
        settings.FogColor = new Color(0.09f, 0.13f, 0.27f);
        settings.FogDensity = 0.028f;
        settings.AmbientLight = new Color(0.3f, 0.35f, 0.5f);
        settings.Skybox = new Material("Night sky", StandardShaders.Skybox);
        settings.Skybox.SetColor("_SkyColor", new Color(0.02f, 0.04f, 0.12f));
        // The same values as the fog colour, so distant ground fades into the horizon without a
        // visible edge. Change both together.
        settings.Skybox.SetColor("_HorizonColor", new Color(0.09f, 0.13f, 0.27f));
        settings.Skybox.SetColor("_GroundColor", new Color(0.05f, 0.07f, 0.15f));

        // Materials are made once here and passed to the helpers, so objects given the same one
        // change together; the snow material, for example, covers the ground, the snowman, the
        // tree caps and the melted pile.
        var snow = new Material("Snow") { Color = new Color(0.9f, 0.93f, 1f) };
        var track = new Material("Track snow") { Color = new Color(0.97f, 0.98f, 1f) };
        var kerb = new Material("Kerb") { Color = new Color(0.45f, 0.3f, 0.24f) };
        var metal = new Material("Lamp post") { Color = new Color(0.16f, 0.17f, 0.2f) };
        var glow = new Material("Lamp glass") { Color = new Color(1f, 0.85f, 0.6f) };
        glow.SetColor("_EmissionColor", new Color(0.9f, 0.6f, 0.25f));
        var coal = new Material("Coal") { Color = new Color(0.05f, 0.05f, 0.06f) };
        var carrot = new Material("Carrot") { Color = new Color(1f, 0.45f, 0.08f) };
        var hat = new Material("Hat") { Color = new Color(0.06f, 0.06f, 0.08f) };
        var scarf = new Material("Scarf") { Color = new Color(0.85f, 0.1f, 0.12f) };
        var pine = new Material("Pine") { Color = new Color(0.1f, 0.32f, 0.22f) };

        engine.Build(() =>
        {
            SceneObject moon = engine.CreateObject("Moon");
            moon.Transform.Rotation = MathEx.FromEuler(50f, -30f, 0f);
            Light moonLight = moon.AddComponent<Light>();
            moonLight.Type = LightType.Directional;
            moonLight.Color = new Color(0.55f, 0.62f, 0.9f);
            moonLight.Intensity = 0.75f;
            moonLight.CastsShadows = true;

            // Box takes a centre and a full size. The ground is centred at -0.05 and 0.1 thick, so
            // its top is y = 0; the track is centred at 0.05 with the same thickness, so it rests
            // on the ground and ends at y = 0.1. Each kerb is 0.3 wide around x = 3.15 or -3.15,
            // so its inner face meets the track's edge at 3.
            Box(engine, "Ground", new Vector3(0f, -0.05f, 20f), new Vector3(60f, 0.1f, 80f), snow);
            Box(engine, "Track", new Vector3(0f, 0.05f, 18f), new Vector3(6f, 0.1f, 44f), track);
            Box(engine, "Kerb L", new Vector3(-3.15f, 0.25f, 18f), new Vector3(0.3f, 0.5f, 44f), kerb);
            Box(engine, "Kerb R", new Vector3(3.15f, 0.25f, 18f), new Vector3(0.3f, 0.5f, 44f), kerb);

            SpotLamp(engine, "Spot lamp 1", new Vector3(-2.2f, 0f, 8f), metal, glow, 55f, 7f);
            SpotLamp(engine, "Spot lamp 2", new Vector3(2.2f, 0f, 16f), metal, glow, 40f, 7f);
            SpotLamp(engine, "Spot lamp 3", new Vector3(-2.2f, 0f, 26f), metal, glow, 60f, 7f);
            PointLamp(engine, "Point lamp 1", new Vector3(1.6f, 0.6f, 4f), glow, 2.6f);
            PointLamp(engine, "Point lamp 2", new Vector3(-1.2f, 0.6f, 20f), glow, 2.2f);

            // The y of 0.1 is the track's top; the bottom ball's centre is 0.6 above this point
            // and its diameter 1.2, so it just touches the snow.
            Snowman(engine, new Vector3(0f, 0.1f, 2f), snow, coal, carrot, hat, scarf);

            // Even trees go left and odd ones right, 5 units apart along z, while i % 3 varies the
            // distance from the track. Tree 0 stands at x = -5.5, z = 4, tree 1 at x = 6.5, z = 9
            // and tree 2 at x = -7.5, z = 14, all outside the kerbs, which end at 3.3.
            for (int i = 0; i < 8; i++)
            {
                float side = i % 2 == 0 ? -1f : 1f;
                Tree(engine, $"Tree {i}", new Vector3(side * (5.5f + (i % 3)), 0f, 4f + (i * 5f)), pine, snow);
            }

            SceneObject label = engine.CreateObject("Label x3");
            // The label lies flat 0.02 above the track's top; at exactly the same height the two
            // surfaces would compete for the same depth and flicker.
            label.Transform.Position = new Vector3(0f, 0.12f, 12f);
            label.Transform.Rotation = MathEx.FromEuler(90f, 0f, 0f);
            TextMesh text = label.AddComponent<TextMesh>();
            text.Text = "x3";
            text.FontSize = 60;
            text.CharacterSize = 0.25f;
            text.Color = new Color(1f, 0.85f, 0.2f);

            Effects(engine, snow);

            SceneObject cam = engine.CreateObject("Main Camera");
            cam.Transform.Position = new Vector3(0f, 6.5f, -5.5f);
            cam.Transform.LookAt(new Vector3(0f, 0.5f, 6f));
            Camera camera = cam.AddComponent<Camera>();
            camera.IsMain = true;
            camera.FieldOfView = 58f;
            camera.ClearMode = CameraClearMode.Skybox;
            // Must stay beyond the far edge of the ground at z = 60, about 66 units from the
            // camera, or the ground would be cut off.
            camera.FarClipPlane = 200f;
        });
    }

    // Falling snow, a trail circling on the track, a sign sprite and a squashed snow pile (a blend shape).
    private static void Effects(Engine engine, Material snow)
    {
        SceneObject flakes = engine.CreateObject("Snowfall");
        flakes.Transform.Position = new Vector3(0f, 7f, 12f);
        // Turns the emitter to face down, which also lays the box's 24-unit side along the track:
        // flakes start over x from -8 to 8 and z from 0 to 24.
        flakes.Transform.Rotation = MathEx.FromEuler(90f, 0f, 0f);
        ParticleSystem fall = flakes.AddComponent<ParticleSystem>();
        fall.Shape = ParticleShape.Box;
        fall.ShapeBoxSize = new Vector3(16f, 24f, 0.5f);
        fall.SimulationSpace = ParticleSimulationSpace.World;
        fall.RateOverTime = 120f;
        fall.LifetimeRange = new Vector2(3f, 4f);
        fall.SpeedRange = new Vector2(1.5f, 2.5f);
        fall.SizeRange = new Vector2(0.08f, 0.16f);
        fall.StartColor = new Color(1f, 1f, 1f, 0.9f);
        // A fixed seed together with the advance of 3 seconds puts falling snow into the very
        // first drawn frame instead of an empty sky. The advance comes last so that it uses the
        // settings above; at 120 flakes a second it yields about 360, none of them older than the
        // shortest lifetime.
        fall.Seed = 3;
        fall.Simulate(3f);

        SceneObject sled = engine.CreateObject("Sled");
        sled.Transform.LocalScale = new Vector3(0.25f);
        Renderer(sled, MeshPrimitives.Sphere(), new Material("Sled") { Color = new Color(0.9f, 0.2f, 0.3f) });
        // Orbit sets the position every frame, so none is given here. At its default 90 degrees
        // per second, the trail's 1.2 seconds cover about 108 degrees of the circle.
        Orbit orbit = sled.AddComponent<Orbit>();
        orbit.Center = new Vector3(-0.8f, 0.2f, 7f);
        orbit.Radius = 1.2f;
        TrailRenderer trail = sled.AddComponent<TrailRenderer>();
        trail.Lifetime = 1.2f;
        trail.StartWidth = 0.35f;
        trail.EndWidth = 0.05f;
        trail.StartColor = new Color(0.7f, 0.85f, 1f, 0.9f);
        trail.EndColor = new Color(0.7f, 0.85f, 1f, 0f);
        // The trail fades to alpha 0 at its end, which only shows with a material that blends.
        trail.SharedMaterial = new Material("Trail", StandardShaders.Transparent);

        Texture coin = Texture.Generate("coin", 64, 64, static (x, y) =>
        {
            // Measures from the pixel's centre and scales to -1..1, so r = 1 is the circle
            // touching the texture's edges. Pixel (3, 31) has dx = -0.89 and falls in the darker
            // rim, (31, 31) is near 0 and gets the face colour, and the corners, at about 1.39,
            // stay clear.
            float dx = (x + 0.5f - 32f) / 32f;
            float dy = (y + 0.5f - 32f) / 32f;
            float r = MathF.Sqrt((dx * dx) + (dy * dy));
            return r > 1f ? Color.Clear : r > 0.8f ? new Color(0.85f, 0.55f, 0.05f) : new Color(1f, 0.8f, 0.15f);
        });
        SceneObject sign = engine.CreateObject("Coin sign");
        sign.Transform.Position = new Vector3(2.2f, 1.2f, 10f);
        SpriteRenderer sprite = sign.AddComponent<SpriteRenderer>();
        // 64 pixels at 64 pixels per unit make the coin one unit wide.
        sprite.Sprite = Sprite.Whole("coin", coin, pixelsPerUnit: 64f);

        Mesh pileMesh = MeshPrimitives.Sphere();
        var flatten = new Vector3[pileMesh.Vertices.Length];
        for (int i = 0; i < flatten.Length; i++)
        {
            Vector3 v = pileMesh.Vertices[i];
            // A blend shape holds offsets from each vertex, not target positions, and needs one
            // per vertex in the same order. Full weight is 100, so the 70 set below applies 0.7 *
            // 0.6 = 0.42 of each coordinate: height shrinks to 0.58 and width grows to 1.42 of the
            // sphere's.
            flatten[i] = new Vector3(v.X * 0.6f, -v.Y * 0.6f, v.Z * 0.6f);
        }
        pileMesh.BlendShapes.Add(new BlendShape("Melt", flatten));
        SceneObject pile = engine.CreateObject("Snow pile");
        pile.Transform.Position = new Vector3(1.4f, 0.35f, 14f);
        pile.Transform.LocalScale = new Vector3(1.4f);
        SkinnedMeshRenderer skinned = pile.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = pileMesh;
        skinned.SharedMaterial = snow;
        skinned.SetBlendShapeWeight(0, 70f);
    }

    /// <summary>
    /// The size becomes the object's scale, so it is the full extent of the box, not half of it.
    /// Without a parent the local position is the world position.
    /// </summary>
    public static SceneObject Box(Engine engine, string name, Vector3 position, Vector3 size, Material material, Transform? parent = null)
    {
        SceneObject o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = size;
        Renderer(o, MeshPrimitives.Cube(), material);
        return o;
    }

    /// <summary>
    /// Returns the new renderer so that callers can adjust it further, as the lamps do to turn
    /// shadow casting off.
    /// </summary>
    public static MeshRenderer Renderer(SceneObject o, Mesh mesh, Material material)
    {
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    private static void SpotLamp(Engine engine, string name, Vector3 foot, Material metal, Material glow, float angle, float range)
    {
        SceneObject root = engine.CreateObject(name);
        root.Transform.Position = foot;
        SceneObject pole = engine.CreateObject("Pole", root.Transform);
        pole.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        pole.Transform.LocalScale = new Vector3(0.15f, 2f, 0.15f);
        Renderer(pole, MeshPrimitives.Cylinder(), metal);
        SceneObject head = engine.CreateObject("Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 4.05f, 0f);
        head.Transform.LocalScale = new Vector3(0.5f, 0.25f, 0.5f);
        Renderer(head, MeshPrimitives.Sphere(), glow).ShadowCastingMode = ShadowCastingMode.Off;
        // The light hangs from the root rather than from the head, so the head's flattened scale
        // does not reach it. It sits 0.15 below the head's centre, and a range of 7 from height
        // 3.9 is enough to reach the track.
        SceneObject lamp = engine.CreateObject("Spot", root.Transform);
        lamp.Transform.LocalPosition = new Vector3(0f, 3.9f, 0f);
        // Lean the cone towards the middle of the track.
        lamp.Transform.Rotation = MathEx.FromEuler(90f, 0f, foot.X < 0f ? -18f : 18f);
        Light light = lamp.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = Amber;
        light.Intensity = 1.5f;
        light.Range = range;
        light.SpotAngle = angle;
    }

    private static void PointLamp(Engine engine, string name, Vector3 position, Material glow, float range)
    {
        SceneObject o = engine.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(0.3f);
        // The light sits at the centre of this sphere, so the glass is kept from casting shadows
        // that would enclose it.
        Renderer(o, MeshPrimitives.Sphere(), glow).ShadowCastingMode = ShadowCastingMode.Off;
        Light light = o.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = Amber;
        light.Intensity = 1.3f;
        light.Range = range;
    }

    private static void Snowman(Engine engine, Vector3 at, Material snow, Material coal, Material carrot, Material hat, Material scarf)
    {
        SceneObject root = engine.CreateObject("Snowman");
        root.Transform.Position = at;
        // The snowman faces the camera (down -Z).
        Ball(engine, root, "Bottom", new Vector3(0f, 0.6f, 0f), 1.2f, snow);
        Ball(engine, root, "Middle", new Vector3(0f, 1.45f, 0f), 0.85f, snow);
        Ball(engine, root, "Head", new Vector3(0f, 2.1f, 0f), 0.6f, snow);
        // The offset from the head's centre is (-0.12, 0.1, -0.26), about 0.30 long and so equal
        // to the head's radius: the eye sits half sunk in the surface. Moving or resizing the head
        // means moving the eyes and nose too.
        Ball(engine, root, "Eye L", new Vector3(-0.12f, 2.2f, -0.26f), 0.08f, coal);
        Ball(engine, root, "Eye R", new Vector3(0.12f, 2.2f, -0.26f), 0.08f, coal);
        SceneObject nose = engine.CreateObject("Nose", root.Transform);
        nose.Transform.LocalPosition = new Vector3(0f, 2.1f, -0.38f);
        // Tips the cone's upward point towards -Z, the side the eyes are on.
        nose.Transform.LocalRotation = MathEx.FromEuler(-90f, 0f, 0f);
        nose.Transform.LocalScale = new Vector3(0.12f, 0.35f, 0.12f);
        Renderer(nose, MeshPrimitives.Cone(), carrot);
        SceneObject brim = engine.CreateObject("Hat brim", root.Transform);
        brim.Transform.LocalPosition = new Vector3(0f, 2.36f, 0f);
        brim.Transform.LocalScale = new Vector3(0.6f, 0.02f, 0.6f);
        Renderer(brim, MeshPrimitives.Cylinder(), hat);
        SceneObject top = engine.CreateObject("Hat top", root.Transform);
        top.Transform.LocalPosition = new Vector3(0f, 2.58f, 0f);
        top.Transform.LocalScale = new Vector3(0.4f, 0.22f, 0.4f);
        Renderer(top, MeshPrimitives.Cylinder(), hat);
        SceneObject wrap = engine.CreateObject("Scarf", root.Transform);
        wrap.Transform.LocalPosition = new Vector3(0f, 1.82f, 0f);
        wrap.Transform.LocalScale = new Vector3(0.62f, 0.5f, 0.62f);
        Renderer(wrap, MeshPrimitives.Torus(), scarf);
    }

    /// <summary>
    /// Scales the sphere by its diameter, so a ball's lowest point is its y minus half that value.
    /// </summary>
    private static void Ball(Engine engine, SceneObject parent, string name, Vector3 position, float diameter, Material material)
    {
        SceneObject o = engine.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = new Vector3(diameter);
        Renderer(o, MeshPrimitives.Sphere(), material);
    }

    private static void Tree(Engine engine, string name, Vector3 foot, Material pine, Material snow)
    {
        SceneObject root = engine.CreateObject(name);
        root.Transform.Position = foot;
        SceneObject crown = engine.CreateObject("Crown", root.Transform);
        crown.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        crown.Transform.LocalScale = new Vector3(2.2f, 3.2f, 2.2f);
        Renderer(crown, MeshPrimitives.Cone(), pine);
        SceneObject cap = engine.CreateObject("Snow cap", root.Transform);
        // Each cone's centre plus half its height gives 3.2 (1.6 + 1.6 and 2.6 + 0.6), so for a
        // centred cone of unit height the tips of cap and crown coincide; keep that sum equal when
        // resizing either.
        cap.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        cap.Transform.LocalScale = new Vector3(1.1f, 1.2f, 1.1f);
        Renderer(cap, MeshPrimitives.Cone(), snow);
    }
}
