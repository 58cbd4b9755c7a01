using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// Turns the render world into this frame's passes without touching the GPU: the cameras in draw
/// order with what each draws (layer masks, frustum culling, opaque and blended items in their
/// orders, the lights that reach each item), the spot beams, and the directional light's shadow.
/// Its lists are reused frame after frame, so planning allocates nothing once they have grown.
/// Main thread only.
/// </summary>
internal sealed class FramePlanner
{
    /// <summary>Most spot and point lights one draw takes (the shader's array size).</summary>
    public const int MaxLightsPerItem = 16;

    private static readonly Comparison<DrawItem> s_nearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> s_farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly List<Camera> _cameras = new();
    private readonly List<CameraPass> _pool = new();
    private readonly List<CameraPass> _passes = new();
    private readonly List<LocalLight> _lights = new();
    private readonly List<float> _textDistances = new();

    /// <summary>This frame's passes, in draw order.</summary>
    public IReadOnlyList<CameraPass> Passes => _passes;

    /// <summary>This frame's spot and point lights that light anything.</summary>
    public List<LocalLight> Lights => _lights;

    /// <summary>The directional light that lights the frame (the first live one), or null.</summary>
    public Light? Sun { get; private set; }

    /// <summary>The sun's shadow.</summary>
    public ShadowPlan Shadow { get; } = new();

    /// <summary>Side of the shadow map in texels (the drawing sets it; planning snaps to it).</summary>
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>When false no shadow is planned (the unlit baseline).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Plans the frame of <paramref name="world"/> for a screen of <paramref name="aspect"/> (width over height).</summary>
    public void Build(RenderWorld world, float aspect)
    {
        ArgumentNullException.ThrowIfNull(world);
        _passes.Clear();
        CollectLights(world);

        world.GetCamerasInDrawOrder(_cameras);
        for (int i = 0; i < _cameras.Count; i++)
        {
            CameraPass pass = Rent(i);
            Plan(pass, _cameras[i], world, aspect);
            _passes.Add(pass);
        }
        PlanShadow(world);
    }

    private CameraPass Rent(int index)
    {
        if (index == _pool.Count)
        {
            _pool.Add(new CameraPass());
        }
        CameraPass pass = _pool[index];
        pass.Reset();
        return pass;
    }

    private void CollectLights(RenderWorld world)
    {
        _lights.Clear();
        Sun = null;
        IReadOnlyList<Light> lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light light = lights[i];
            if (light.Type == LightType.Directional)
            {
                Sun ??= light;
                continue;
            }
            if (LocalLight.From(light) is { IsDark: false } local)
            {
                _lights.Add(local);
            }
        }
    }

    private void Plan(CameraPass pass, Camera camera, RenderWorld world, float aspect)
    {
        Matrix4x4 view = camera.ViewMatrix;
        // The camera's projection is already left-handed and maps to OpenGL's clip space, so the
        // world's mirror into the GPU's convention lives in it: the picture comes out the same as
        // the left-handed world sees it, front faces still counter-clockwise on the screen.
        Matrix4x4 projection = camera.GetProjectionMatrix(aspect);
        pass.Camera = camera;
        pass.View = view;
        pass.Projection = projection;
        pass.ViewProjection = view * projection;
        pass.Position = camera.Transform.Position;
        pass.ClearMode = camera.ClearMode;
        if (camera.ClearMode == CameraClearMode.Skybox && world.Settings.Skybox is { } sky)
        {
            pass.Sky = sky;
        }
        var frustum = new Frustum(pass.ViewProjection);

        IReadOnlyList<Renderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer renderer = renderers[i];
            if (!renderer.IsDrawn || !camera.Draws(renderer.SceneObject.Layer))
            {
                continue;
            }
            EngineMesh? mesh = MeshOf(renderer);
            if (mesh is null || mesh.TriangleCount == 0)
            {
                continue;
            }
            Bounds bounds = renderer.Bounds;
            if (!frustum.Intersects(bounds))
            {
                continue;
            }
            Matrix4x4 worldMatrix = renderer.Transform.LocalToWorldMatrix;
            float distance = Vector3.Distance(pass.Position, bounds.Center);
            ReadOnlySpan<Material?> slots = renderer.MaterialSlots;
            int slotCount = Math.Max(1, slots.Length);
            for (int s = 0; s < slotCount; s++)
            {
                Material? material = s < slots.Length ? slots[s] : null;
                MaterialKind kind = MaterialKinds.Of(material);
                var item = new DrawItem
                {
                    Renderer = renderer,
                    Mesh = mesh,
                    Material = material,
                    World = worldMatrix,
                    Distance = distance,
                    FirstLight = pass.ItemLights.Count,
                };
                if (MaterialKinds.IsLit(kind))
                {
                    item.LightCount = SelectLights(bounds, renderer.SceneObject.Layer, pass.ItemLights);
                }
                (MaterialKinds.IsBlended(kind) ? pass.Blended : pass.Opaque).Add(item);
            }
        }
        pass.Opaque.Sort(s_nearFirst);
        pass.Blended.Sort(s_farFirst);

        for (int i = 0; i < _lights.Count; i++)
        {
            LocalLight light = _lights[i];
            if (light.IsSpot && camera.Draws(light.Source.SceneObject.Layer))
            {
                pass.Beams.Add(i);
            }
        }

        IReadOnlyList<TextMesh> texts = world.Texts;
        _textDistances.Clear();
        for (int i = 0; i < texts.Count; i++)
        {
            TextMesh text = texts[i];
            if (text.Text.Length == 0 || !camera.Draws(text.SceneObject.Layer))
            {
                continue;
            }
            Vector3 p = text.Transform.Position;
            if (!frustum.Intersects(new Bounds(p, new Vector3(text.LineHeight * Math.Max(1, text.Text.Length)))))
            {
                continue;
            }
            InsertFarFirst(pass.Texts, _textDistances, text, Vector3.Distance(pass.Position, p));
        }
    }

    /// <summary>The mesh a renderer draws, or null when it draws no mesh.</summary>
    public static EngineMesh? MeshOf(Renderer renderer) => renderer switch
    {
        MeshRenderer m => m.Mesh,
        _ => null,
    };

    private int SelectLights(Bounds bounds, int layer, List<int> into)
    {
        int count = 0;
        for (int i = 0; i < _lights.Count && count < MaxLightsPerItem; i++)
        {
            LocalLight light = _lights[i];
            if ((light.Layers & (1 << layer)) == 0)
            {
                continue;
            }
            if (DistanceSquared(bounds, light.Position) <= light.Reach * light.Reach)
            {
                into.Add(i);
                count++;
            }
        }
        return count;
    }

    private void PlanShadow(RenderWorld world)
    {
        Shadow.Clear();
        if (!ShadowsEnabled || Sun is not { CastsShadows: true } sun || sun.Intensity <= 0f)
        {
            return;
        }
        Camera? focusCamera = world.MainCamera;
        if (focusCamera is null && _passes.Count > 0)
        {
            focusCamera = _passes[0].Camera;
        }
        if (focusCamera is null)
        {
            return;
        }
        Vector3 forward = focusCamera.Transform.Forward;
        Vector3 focus = focusCamera.Transform.Position + (forward * (ShadowPlan.Extent * 0.45f));
        Shadow.Aim(sun.Transform.Forward, focus, ShadowMapSize);
        var volume = new Frustum(Shadow.ViewProjection);
        IReadOnlyList<Renderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer renderer = renderers[i];
            if (!renderer.CastsShadow || (sun.CullingMask.Value & (1 << renderer.SceneObject.Layer)) == 0)
            {
                continue;
            }
            if (MaterialKinds.IsBlended(MaterialKinds.Of(renderer.MaterialSlots.Length > 0 ? renderer.MaterialSlots[0] : null)))
            {
                continue;
            }
            if (MeshOf(renderer) is { TriangleCount: > 0 } mesh)
            {
                Shadow.TryAdd(renderer, mesh, renderer.Transform.LocalToWorldMatrix, volume);
            }
        }
    }

    private static float DistanceSquared(Bounds box, Vector3 point)
    {
        Vector3 nearest = Vector3.Clamp(point, box.Min, box.Max);
        return Vector3.DistanceSquared(nearest, point);
    }

    private static void InsertFarFirst(List<TextMesh> texts, List<float> distances, TextMesh text, float distance)
    {
        int at = distances.Count;
        while (at > 0 && distances[at - 1] < distance)
        {
            at--;
        }
        texts.Insert(at, text);
        distances.Insert(at, distance);
    }
}
