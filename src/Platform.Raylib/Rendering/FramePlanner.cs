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
internal sealed partial class FramePlanner
{
    /// <summary>Most spot and point lights one draw takes (the shader's array size).</summary>
    public const int MaxLightsPerItem = 8;

    private static readonly Comparison<DrawItem> s_nearFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<DrawItem> s_farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly List<Camera> _cameras = new();
    private readonly List<CameraPass> _pool = new();
    private readonly List<CameraPass> _passes = new();
    private readonly List<LocalLight> _lights = new();
    private readonly List<float> _distances = new();
    private readonly List<(int Order, float Distance)> _spriteKeys = new();
    private RenderWorld? _builtWorld;
    private int _width = 1;
    private int _height = 1;
    private bool _shadowsPlanned;

    /// <summary>This frame's passes, in draw order.</summary>
    public IReadOnlyList<CameraPass> Passes => _passes;

    /// <summary>This frame's spot and point lights that light anything.</summary>
    public List<LocalLight> Lights => _lights;

    /// <summary>The directional light that lights the frame (the first live one), or null.</summary>
    public Light? Sun { get; private set; }

    /// <summary>What the frame's draws read of their materials.</summary>
    public MaterialSurfaces Surfaces { get; } = new();

    /// <summary>The sun's shadows.</summary>
    public PlanarShadows Shadows { get; } = new();

    /// <summary>When false no shadows or pools are planned (the unlit baseline).</summary>
    public bool LightingEnabled { get; set; } = true;

    /// <summary>
    /// Plans the frame of <paramref name="world"/> for a screen of <paramref name="width"/> x
    /// <paramref name="height"/> pixels. With <paramref name="deferLighting"/> the pools and the
    /// shadows are left for <see cref="PlanLighting"/>, so that a renderer can work them out
    /// after it has handed the opaque pass to the rasteriser.
    /// </summary>
    public void Build(RenderWorld world, int width, int height, bool deferLighting = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        _builtWorld = world;
        _width = width;
        _height = height;
        _shadowsPlanned = false;
        _passes.Clear();
        Surfaces.BeginFrame();
        CollectLights(world);
        float aspect = (float)Math.Max(1, width) / Math.Max(1, height);

        world.GetCamerasInDrawOrder(_cameras);
        for (int i = 0; i < _cameras.Count; i++)
        {
            CameraPass pass = Rent(i);
            Plan(pass, _cameras[i], world, aspect, width, height);
            _passes.Add(pass);
        }
        Shadows.Clear();
        if (!deferLighting)
        {
            for (int i = 0; i < _passes.Count; i++)
            {
                PlanLighting(_passes[i]);
            }
        }
    }

    /// <summary>
    /// Plans <paramref name="pass"/>'s lamp pools and, the first time in a frame, the sun's
    /// shadows (nothing when lighting is off); a pass planned already is left as it is.
    /// </summary>
    public void PlanLighting(CameraPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (!LightingEnabled || _builtWorld is null)
        {
            return;
        }
        if (!pass.PoolsPlanned)
        {
            PlanPools(pass, _width, _height);
            pass.PoolsPlanned = true;
        }
        if (!_shadowsPlanned)
        {
            _shadowsPlanned = true;
            if (Sun is { CastsShadows: true } sun && sun.Intensity > 0f)
            {
                Shadows.Build(sun.Transform.Forward, sun.CullingMask.Value, _builtWorld.Renderers);
            }
        }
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

    private void Plan(CameraPass pass, Camera camera, RenderWorld world, float aspect, int width, int height)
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
        _spriteKeys.Clear();
        _distances.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer renderer = renderers[i];
            if (!renderer.IsDrawn || !camera.Draws(renderer.SceneObject.Layer))
            {
                continue;
            }
            if (renderer is SpriteRenderer sprite)
            {
                if (sprite.Sprite is not null && frustum.Intersects(sprite.Bounds))
                {
                    InsertSprite(pass.Sprites, sprite, Vector3.Distance(pass.Position, sprite.Bounds.Center));
                }
                continue;
            }
            if (renderer is TrailRenderer trail)
            {
                if (trail.PointCount > 0 && frustum.Intersects(trail.Bounds))
                {
                    InsertFarFirst(pass.Trails, _distances, trail, Vector3.Distance(pass.Position, trail.Transform.Position));
                }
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
            int subMeshes = mesh.SubMeshCount;
            int drawCount = Math.Max(1, Math.Max(slots.Length, subMeshes));
            for (int s = 0; s < drawCount; s++)
            {
                int subMesh = SubMeshOfSlot(s, subMeshes);
                if (mesh.GetSubMesh(subMesh).IndexCount == 0)
                {
                    continue;
                }
                Material? material = s < slots.Length ? slots[s] : null;
                MaterialSurfaces.Surface surface = Surfaces.Of(material);
                MaterialKind kind = surface.Kind;
                var item = new DrawItem
                {
                    Renderer = renderer,
                    Mesh = mesh,
                    SubMesh = subMesh,
                    Material = material,
                    Surface = surface,
                    World = worldMatrix,
                    Bounds = bounds,
                    Distance = distance,
                    FirstLight = pass.ItemLights.Count,
                };
                if (MaterialKinds.IsLit(kind))
                {
                    item.LightCount = SelectLights(bounds, renderer.SceneObject.Layer, pass.ItemLights);
                    item.PoolPass = item.LightCount > 0 && !MaterialKinds.IsBlended(kind) && PoolsPay(bounds, mesh, item.LightCount, pass.ViewProjection, width, height);
                }
                (MaterialKinds.IsBlended(kind) ? pass.Blended : pass.Opaque).Add(item);
            }
        }
        pass.Opaque.Sort(s_nearFirst);
        pass.Blended.Sort(s_farFirst);

        for (int i = 0; i < _lights.Count; i++)
        {
            LocalLight light = _lights[i];
            // A beam whose cone lies wholly outside the view would still cost its draw and the
            // clipping of its cone.
            if (light.IsSpot && camera.Draws(light.Source.SceneObject.Layer) && frustum.Intersects(light.ReachBounds()))
            {
                pass.Beams.Add(i);
            }
        }

        IReadOnlyList<ParticleSystem> systems = world.ParticleSystems;
        _distances.Clear();
        for (int i = 0; i < systems.Count; i++)
        {
            ParticleSystem system = systems[i];
            if (system.ParticleCount > 0 && camera.Draws(system.SceneObject.Layer))
            {
                InsertFarFirst(pass.Particles, _distances, system, Vector3.Distance(pass.Position, system.Transform.Position));
            }
        }

        IReadOnlyList<TextMesh> texts = world.Texts;
        _distances.Clear();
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
            InsertFarFirst(pass.Texts, _distances, text, Vector3.Distance(pass.Position, p));
        }
    }

    /// <summary>
    /// The sub-mesh that material slot <paramref name="slot"/> draws: its own, or the last one for
    /// slots beyond the sub-meshes (a second material over a mesh of one sub-mesh draws it again).
    /// A sub-mesh without a slot is drawn with the default material, so that nothing of the mesh
    /// goes missing unseen.
    /// </summary>
    public static int SubMeshOfSlot(int slot, int subMeshCount) => Math.Min(slot, subMeshCount - 1);

    /// <summary>The mesh a renderer draws, or null when it draws no mesh.</summary>
    public static EngineMesh? MeshOf(Renderer renderer) => renderer switch
    {
        MeshRenderer m => m.Mesh,
        SkinnedMeshRenderer s => s.SharedMesh,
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
            // A spot lamp lights only what its cone reaches: the lamp's own head and arm lie inside
            // its reach but beside the cone, and draw without the lamp loop.
            if (DistanceSquared(bounds, light.Position) <= light.Reach * light.Reach && (!light.IsSpot || light.Clip(bounds) is not null))
            {
                into.Add(i);
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// The pixels of a screen of <paramref name="width"/> x <paramref name="height"/> (origin
    /// lower-left) that the box can cover, or null when it is wholly outside. Only the part of the
    /// box in front of the near plane counts: a floor that runs on under the camera covers the
    /// bottom of the screen, not all of it.
    /// </summary>
    public static (int X, int Y, int Width, int Height)? ScreenRect(Bounds box, Matrix4x4 viewProjection, int width, int height)
    {
        Vector3 min = box.Min;
        Vector3 max = box.Max;
        Span<Vector4> clip = stackalloc Vector4[8];
        for (int i = 0; i < 8; i++)
        {
            clip[i] = Vector4.Transform(new Vector4((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z, 1f), viewProjection);
        }
        var extent = new ScreenExtent();
        for (int i = 0; i < 8; i++)
        {
            // In front of the near plane: z + w >= 0 in the clip space.
            float d = clip[i].Z + clip[i].W;
            if (d >= 0f)
            {
                extent.Add(clip[i]);
            }
            // The box's edges that cross the near plane add the points where they cross it.
            for (int axis = 1; axis < 8; axis <<= 1)
            {
                if ((i & axis) != 0)
                {
                    continue;
                }
                Vector4 other = clip[i | axis];
                float e = other.Z + other.W;
                if ((d < 0f) != (e < 0f))
                {
                    extent.Add(Vector4.Lerp(clip[i], other, d / (d - e)));
                }
            }
        }
        if (extent.Empty)
        {
            return null;
        }
        if (extent.Unbounded)
        {
            return (0, 0, width, height);
        }
        int left = Math.Max(0, (int)MathF.Floor(((extent.X0 * 0.5f) + 0.5f) * width) - 1);
        int bottom = Math.Max(0, (int)MathF.Floor(((extent.Y0 * 0.5f) + 0.5f) * height) - 1);
        int right = Math.Min(width, (int)MathF.Ceiling(((extent.X1 * 0.5f) + 0.5f) * width) + 1);
        int top = Math.Min(height, (int)MathF.Ceiling(((extent.Y1 * 0.5f) + 0.5f) * height) + 1);
        if (right <= left || top <= bottom)
        {
            return null;
        }
        return (left, bottom, right - left, top - bottom);
    }

    // The normalised screen coordinates a set of clip-space points spans.
    private struct ScreenExtent
    {
        public float X0;
        public float Y0;
        public float X1;
        public float Y1;
        public bool Empty;
        public bool Unbounded;

        public ScreenExtent()
        {
            X0 = Y0 = float.MaxValue;
            X1 = Y1 = float.MinValue;
            Empty = true;
        }

        public void Add(Vector4 clip)
        {
            Empty = false;
            // A near plane at the eye itself (or a point on it) projects to infinity.
            if (clip.W <= 1e-6f)
            {
                Unbounded = true;
                return;
            }
            float nx = clip.X / clip.W;
            float ny = clip.Y / clip.W;
            X0 = MathF.Min(X0, nx);
            Y0 = MathF.Min(Y0, ny);
            X1 = MathF.Max(X1, nx);
            Y1 = MathF.Max(Y1, ny);
        }
    }

    private static float DistanceSquared(Bounds box, Vector3 point)
    {
        Vector3 nearest = Vector3.Clamp(point, box.Min, box.Max);
        return Vector3.DistanceSquared(nearest, point);
    }

    private static void InsertFarFirst<T>(List<T> items, List<float> distances, T item, float distance)
    {
        int at = distances.Count;
        while (at > 0 && distances[at - 1] < distance)
        {
            at--;
        }
        items.Insert(at, item);
        distances.Insert(at, distance);
    }

    // Lower sorting orders first; within one order, farther first.
    private void InsertSprite(List<SpriteRenderer> sprites, SpriteRenderer sprite, float distance)
    {
        int order = sprite.SortingOrder;
        int at = _spriteKeys.Count;
        while (at > 0 && (_spriteKeys[at - 1].Order > order || (_spriteKeys[at - 1].Order == order && _spriteKeys[at - 1].Distance < distance)))
        {
            at--;
        }
        sprites.Insert(at, sprite);
        _spriteKeys.Insert(at, (order, distance));
    }
}
