using System.Numerics;
using Raylib_cs;
using Snowdrift.Platform.Raylib.Text;
using Snowdrift.Platform.Rendering;
using EngineColor = Snowdrift.Platform.Mathematics.Color;
using NativeMaterial = Raylib_cs.Material;
using NativeMesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The desktop renderer: every live camera of the engine's render world in draw order into the
/// letterboxed game area (its layer mask, its clear, its projection), with the lit shader
/// (ambient, directional light, fog), a pool pass per spot and point light over what it reaches,
/// the directional light's shadows on the floors, translucent spot beams, the sky, 3D texts,
/// effects and guides;
/// then the canvases over everything. Installed as the engine's renderer; the window's host sets
/// the target area each frame. Needs an open window; main thread only.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const uint ColorBufferBit = 0x00004000;
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;

    private readonly Engine _engine;
    private readonly RenderWorld _world;
    private readonly FramePlanner _planner = new();
    private readonly MeshSubmitter _submit = new();
    private readonly MeshCache _meshes = new();
    private readonly MorphCache _morphs = new();
    private readonly ShadowProxies _shadowProxies = new();
    private readonly ShadowBatch _shadowBatch;
    private readonly TextureCache _textures;
    private readonly GlFunctions _gl;
    private readonly LitShader _lit;
    private readonly PoolShader _pool;
    private readonly ShaderProgram _shadowProgram;
    private readonly ShaderProgram _beamProgram;
    private readonly ShaderProgram _skyProgram;
    private readonly BeamBatch _beamBatch;
    private readonly GpuMesh _skyQuad;
    private readonly int _beamViewPos;
    private readonly int _skyColor;
    private readonly int _skyHorizon;
    private readonly int _skyGround;
    private readonly int _skyExposure;
    private NativeMaterial _litMaterial;
    private NativeMaterial _poolMaterial;
    private NativeMaterial _unlitMaterial;
    private NativeMaterial _shadowMaterial;
    private NativeMaterial _beamMaterial;
    private NativeMaterial _skyMaterial;
    private bool _disposed;
    private float _fogSpan = float.PositiveInfinity;
    private int _framebufferWidth = 1;
    private int _framebufferHeight = 1;

    /// <summary>A renderer for <paramref name="engine"/>, drawing text with <paramref name="font"/> (not owned).</summary>
    public RaylibRenderer(Engine engine, FontAtlas font)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(font);
        _engine = engine;
        _world = RenderWorld.Of(engine);
        Font = font;
        _textures = new TextureCache(message => engine.Log.Warning(message));
        _gl = GlFunctions.Load();
        if (!_gl.CanClearDepth)
        {
            engine.Log.Warning("This build of the window library does not export glClear: cameras that clear depth only draw without depth testing against earlier cameras.");
        }

        _lit = new LitShader();
        _pool = new PoolShader();
        _shadowProgram = ShaderProgram.Load("shadow");
        _beamProgram = ShaderProgram.Load("beam");
        _skyProgram = ShaderProgram.Load("sky");
        _beamViewPos = _beamProgram.Location("viewPos");
        _skyColor = _skyProgram.Location("skyColor");
        _skyHorizon = _skyProgram.Location("horizonColor");
        _skyGround = _skyProgram.Location("groundColor");
        _skyExposure = _skyProgram.Location("exposure");

        _litMaterial = RL.LoadMaterialDefault();
        _poolMaterial = RL.LoadMaterialDefault();
        _unlitMaterial = RL.LoadMaterialDefault();
        _shadowMaterial = MaterialWith(_shadowProgram.Shader);
        _beamMaterial = MaterialWith(_beamProgram.Shader);
        _skyMaterial = MaterialWith(_skyProgram.Shader);

        _shadowBatch = new ShadowBatch(_submit);
        _beamBatch = new BeamBatch(HelperMeshes.BeamCone(), _submit);
        _skyQuad = GpuMesh.Upload(HelperMeshes.ScreenQuad(), dynamic: true)!;
        HelperMeshes.ScreenQuad().Vertices.CopyTo(_skyCorners, 0);
    }

    /// <summary>The font of 3D texts and canvases.</summary>
    public FontAtlas Font { get; }

    /// <summary>The game area of the window this frame (the host sets it before the frame runs).</summary>
    public GameArea Area { get; private set; } = new(0, 0, 1, 1);

    /// <summary>
    /// Draws every mesh with the window library's stock unlit shader instead (no lights, pools,
    /// shadows or beams): the baseline the frame report compares the lit frame with.
    /// </summary>
    public bool Baseline { get; set; }

    /// <summary>Draws the debug guides.</summary>
    public bool DrawGuides { get; set; }

    /// <summary>Meshes uploaded so far.</summary>
    public long MeshUploads => _meshes.Uploads;

    /// <summary>Sets where the frame goes: the game area inside a framebuffer of the given size.</summary>
    public void SetTarget(GameArea area, int framebufferWidth, int framebufferHeight)
    {
        Area = area;
        _framebufferWidth = Math.Max(1, framebufferWidth);
        _framebufferHeight = Math.Max(1, framebufferHeight);
    }

    /// <inheritdoc />
    public void Render()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        long firstCopies = FirstCopies;
        _meshes.BeginFrame();
        _morphs.BeginFrame();
        _textures.BeginFrame();

        GameArea area = Area;
        _planner.LightingEnabled = !Baseline;
        _planner.Build(_world, area.Width, area.Height, deferLighting: true);

        PrepareCanvases();
        Rlgl.DrawRenderBatchActive();
        IReadOnlyList<CameraPass> passes = _planner.Passes;
        for (int i = 0; i < passes.Count; i++)
        {
            DrawPass(passes[i]);
        }
        EndScene();
        DrawScreenCanvases();
        RestoreWindowState();
        if (FirstCopies != firstCopies)
        {
            // A first GPU copy allocates its buffers once, as a level's build does: counted apart.
            _engine.FrameStages.NoteFirstDraw();
        }
    }

    // What the renderer made for the first time: GPU copies, kept shadows and surfaces, and room
    // in the frame plan's lists for more than they ever held.
    private long FirstCopies => _meshes.FirstCopies + _morphs.FirstCopies + _textures.FirstCopies
        + _planner.Shadows.FirstCopies + _planner.Surfaces.FirstCopies + PlanRoom();

    private long PlanRoom()
    {
        IReadOnlyList<CameraPass> passes = _planner.Passes;
        long room = passes.Count;
        for (int i = 0; i < passes.Count; i++)
        {
            CameraPass p = passes[i];
            room += p.Opaque.Capacity + p.Blended.Capacity + p.ItemLights.Capacity + p.Pools.Capacity + p.Beams.Capacity
                + p.Texts.Capacity + p.Sprites.Capacity + p.Trails.Capacity + p.Particles.Capacity;
        }
        return room;
    }

    private void DrawPass(CameraPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        GameArea area = Area;
        int glY = _framebufferHeight - (area.Y + area.Height);
        Rlgl.Viewport(area.X, glY, area.Width, area.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.X, glY, area.Width, area.Height);
        Rlgl.EnableDepthMask();
        Clear(pass);

        Rlgl.SetMatrixProjection(RaylibMatrix.From(pass.Projection));
        Rlgl.SetMatrixModelView(RaylibMatrix.From(pass.View));

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        SetFrameUniforms(pass);

        List<DrawItem> opaque = pass.Opaque;
        for (int i = 0; i < opaque.Count; i++)
        {
            DrawMeshItem(opaque[i], pass);
        }
        _submit.End();
        if (pass.Sky is { } sky)
        {
            DrawSky(pass, sky);
        }
        // The opaque pass is most of the rasteriser's work: handed over now, it is filled on the
        // rasteriser's threads while this one works out and batches the shadows, beams, pools,
        // effects and canvases (a software rasteriser would otherwise start at the buffer swap).
        _gl.Flush();

        Rlgl.DisableDepthMask();
        if (!Baseline)
        {
            _planner.PlanLighting(pass);
            DrawShadows(pass);
            DrawBeams(pass);
        }
        List<DrawItem> blended = pass.Blended;
        for (int i = 0; i < blended.Count; i++)
        {
            DrawItem item = blended[i];
            Rlgl.SetBlendMode(item.Surface.Kind == MaterialKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawMeshItem(item, pass);
        }
        _submit.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (!Baseline)
        {
            // After the see-through scenery: a pool seen through glass keeps its warm light (the
            // glass laid over it turned it a dull grey-pink), and it is matched against the floor's
            // depth, which glass never writes.
            DrawPools(pass);
        }
        DrawEffects(pass);
        DrawTexts(pass);
        DrawCameraCanvases(pass);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawGuideLines(pass);
    }

    // The stencil (the shadows' draw-once mask) is cleared with the rest: on its own it would be
    // another pass over the depth buffer it is packed with.
    private void Clear(CameraPass pass)
    {
        if (pass.ClearMode == CameraClearMode.DepthOnly)
        {
            _gl.Clear(DepthBufferBit | StencilBufferBit);
            return;
        }
        EngineColor bg = pass.Camera.BackgroundColor;
        Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), 255);
        if (_gl.CanUseStencil)
        {
            _gl.Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
        }
        else
        {
            Rlgl.ClearScreenBuffers();
        }
    }

    private void SetFrameUniforms(CameraPass pass)
    {
        RenderSettings settings = _world.Settings;
        EngineColor amb = settings.AmbientLight;
        Vector3 ambient = new Vector3(amb.R, amb.G, amb.B) * settings.AmbientIntensity;
        Vector3 sunColor = Vector3.Zero;
        Vector3 sunDirection = -Vector3.UnitY;
        if (_planner.Sun is { } sun)
        {
            sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * MathF.Max(0f, sun.Intensity);
            sunDirection = sun.Transform.Forward;
        }
        EngineColor fog = settings.FogColor;
        var fogColor = new Vector4(fog.R, fog.G, fog.B, settings.Fog ? 1f : 0f);
        var fogParams = new Vector4((float)settings.FogMode, settings.FogDensity, settings.FogStart, settings.FogEnd);
        _lit.SetFrame(pass.Position, ambient, sunColor, sunDirection, fogColor, fogParams);
        _fogSpan = FogSpan(settings);
    }

    /// <summary>
    /// The longest face edge, in world units, across which the fog worked out at its ends and
    /// blended between them stays within about five levels of 255 of the fog at each pixel;
    /// infinite without fog. The bound comes from the fog curve's sharpest bend.
    /// </summary>
    internal static float FogSpan(RenderSettings settings)
    {
        if (!settings.Fog)
        {
            return float.PositiveInfinity;
        }
        // A straight blend between two ends h apart misses a curve that bends by at most c by
        // c h^2 / 8, and one with a corner of slope s by s h / 4; 0.02 of the fog is about five
        // levels. Linear fog has corners at its start and end, and the distance itself bends near
        // the eye (taken here at one unit from it).
        const float Error = 0.02f;
        if (settings.FogMode == FogMode.Linear)
        {
            float width = MathF.Max(settings.FogEnd - settings.FogStart, 1e-4f);
            return MathF.Min(MathF.Sqrt(8f * Error * width), 4f * Error * width);
        }
        float density = MathF.Max(settings.FogDensity, 1e-6f);
        float bend = settings.FogMode == FogMode.Exponential ? density * density : 2f * density * density;
        return MathF.Sqrt(8f * Error / bend);
    }

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
        MathF.Max((m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23), (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33))));

    /// <summary>How much fog lies over a point at <paramref name="distance"/> from the camera (0 none, 1 all).</summary>
    internal static float FogAt(RenderSettings settings, float distance)
    {
        if (!settings.Fog)
        {
            return 0f;
        }
        return settings.FogMode switch
        {
            FogMode.Linear => Math.Clamp((distance - settings.FogStart) / MathF.Max(settings.FogEnd - settings.FogStart, 1e-4f), 0f, 1f),
            FogMode.Exponential => 1f - MathF.Exp(-settings.FogDensity * distance),
            _ => 1f - MathF.Exp(-(settings.FogDensity * distance) * (settings.FogDensity * distance)),
        };
    }

    private void DrawMeshItem(in DrawItem item, CameraPass pass)
    {
        if (GpuOf(item.Renderer, item.Mesh) is not { } gpu || item.SubMesh >= gpu.PartCount || !gpu.HasTriangles(item.SubMesh))
        {
            return;
        }
        NativeMesh native = gpu.NativeOf(item.SubMesh);
        MaterialSurfaces.Surface surface = item.Surface;
        RlColor color = ToRl(surface.Color);
        Texture2D texture = _textures.Get(surface.MainTexture);
        if (Baseline)
        {
            _unlitMaterial.Maps[0].Color = color;
            _unlitMaterial.Maps[0].Texture = texture;
            RL.DrawMesh(native, _unlitMaterial, RaylibMatrix.From(item.World));
            return;
        }
        bool lit = MaterialKinds.IsLit(surface.Kind);
        Vector3 emission = lit ? surface.Emission : Vector3.Zero;
        int lights = lit && !item.PoolPass ? item.LightCount : 0;
        bool fogPerPixel = gpu.LongestEdge(item.SubMesh) * MaxScale(item.World) > _fogSpan;
        _litMaterial.Shader = _lit.SetSurface(emission, surface.Tiling, !lit, surface.MainTexture is not null, fogPerPixel, _planner.Lights, pass.ItemLights, item.FirstLight, lights);
        _litMaterial.Maps[0].Color = color;
        _litMaterial.Maps[0].Texture = texture;
        _submit.Draw(native, _litMaterial, RaylibMatrix.From(item.World));
    }

    private void EndScene()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private void RestoreWindowState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, _framebufferWidth, _framebufferHeight);
        Rlgl.SetMatrixProjection(RaylibMatrix.From(RaylibMatrix.Orthographic(0f, _framebufferWidth, _framebufferHeight, 0f, 0f, 1f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _meshes.Dispose();
        _morphs.Dispose();
        _textures.Dispose();
        _beamBatch.Dispose();
        _skyQuad.Dispose();
        _shadowBatch.Dispose();
        FreeMaps(ref _litMaterial);
        FreeMaps(ref _poolMaterial);
        FreeMaps(ref _shadowMaterial);
        FreeMaps(ref _beamMaterial);
        FreeMaps(ref _skyMaterial);
        FreeMaps(ref _unlitMaterial);
        _lit.Dispose();
        _pool.Dispose();
        _shadowProgram.Dispose();
        _beamProgram.Dispose();
        _skyProgram.Dispose();
        DisposeCanvasResources();
    }

    private static NativeMaterial MaterialWith(Shader shader)
    {
        NativeMaterial material = RL.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    // The programs are owned by their ShaderProgram and the textures by their caches: only the
    // map array belongs to the material.
    private static void FreeMaps(ref NativeMaterial material)
    {
        if (material.Maps != null)
        {
            RL.MemFree(material.Maps);
        }
        material = default;
    }

    // A skinned renderer with blend shapes draws its own morphed copy; everything else the shared mesh's.
    private GpuMesh? GpuOf(Renderer renderer, Snowdrift.Platform.Rendering.Mesh mesh) =>
        renderer is SkinnedMeshRenderer skinned && mesh.BlendShapes.Count > 0 ? _morphs.Get(skinned) : _meshes.Get(mesh);

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    internal static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
}
