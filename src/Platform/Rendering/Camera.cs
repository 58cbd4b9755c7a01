using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// A camera at its object's position looking along its forward axis (+Z), +X to its right and +Y
/// up. It draws the layers of <see cref="CullingMask"/> over the whole screen after the cameras of
/// lower <see cref="Depth"/>, first clearing as <see cref="ClearMode"/> says. Screen points are in
/// the screen's pixels (origin lower-left, y up, see <see cref="Screen"/>). Draws while enabled on an
/// active object. Main thread only.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The main camera of <paramref name="engine"/>, or null.</summary>
    public static Camera? MainOf(Engine engine) => RenderWorld.Of(engine).MainCamera;

    /// <summary>True for an orthographic camera (<see cref="OrthographicSize"/>), false for a perspective one (<see cref="FieldOfView"/>).</summary>
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view of a perspective camera, in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the height of an orthographic camera's view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Nearest drawn distance along the view axis, world units.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Farthest drawn distance along the view axis, world units.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>What the camera clears before drawing.</summary>
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Skybox;

    /// <summary>The colour cleared to in <see cref="CameraClearMode.BackgroundColor"/> mode (and under a missing skybox).</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>The layers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Draw order: cameras of lower depth draw first, higher ones over them.</summary>
    public float Depth { get; set; }

    /// <summary>Marks the main camera (the ambient presets colour its background; the game casts its rays from it).</summary>
    public bool IsMain { get; set; }

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The screen's width in pixels.</summary>
    public int PixelWidth => Engine.Screen.Width;

    /// <summary>The screen's height in pixels.</summary>
    public int PixelHeight => Engine.Screen.Height;

    /// <summary>True when the camera draws objects of <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => CullingMask.Contains(layer);

    /// <summary>
    /// World to camera space (left-handed, camera looking along +Z), ignoring the object's scale,
    /// in System.Numerics' row-vector convention (<c>Vector3.Transform(p, ViewMatrix)</c>).
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>
    /// A point in the world to the screen: x and y in pixels (origin lower-left), z the distance in
    /// front of the camera along its view axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = Vector3.Transform(world, ViewMatrix);
        Vector2 ndc;
        if (Orthographic)
        {
            float halfH = OrthographicSize;
            ndc = new Vector2(v.X / (halfH * Aspect), v.Y / halfH);
        }
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
            float z = MathF.Abs(v.Z) < 1e-12f ? 1e-12f : v.Z;
            ndc = new Vector2(v.X / (z * t * Aspect), v.Y / (z * t));
        }
        return new Vector3((ndc.X + 1f) * 0.5f * PixelWidth, (ndc.Y + 1f) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>
    /// A screen point (pixels, origin lower-left) with a distance z in front of the camera along its
    /// view axis, to the world.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector3 local = ScreenToCameraSpace(new Vector2(screen.X, screen.Y), screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>
    /// The ray from the camera through a screen point (pixels, origin lower-left): from the camera's
    /// position for a perspective camera, from the point on the near plane along the view axis for an
    /// orthographic one.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Quaternion rotation = Transform.Rotation;
        if (Orthographic)
        {
            Vector3 near = ScreenToCameraSpace(screen, NearClipPlane);
            return new Ray(Transform.Position + Vector3.Transform(near, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        Vector3 through = ScreenToCameraSpace(screen, 1f);
        return new Ray(Transform.Position, Vector3.Transform(through, rotation));
    }

    /// <summary>
    /// The projection matrix for <paramref name="aspect"/> (width over height): left-handed, looking
    /// along +Z, depth mapped to -1..1 (OpenGL clip space), row-vector convention.
    /// </summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        float n = NearClipPlane;
        float f = FarClipPlane;
        if (Orthographic)
        {
            float h = OrthographicSize;
            float w = h * aspect;
            return new Matrix4x4(
                1f / w, 0f, 0f, 0f,
                0f, 1f / h, 0f, 0f,
                0f, 0f, 2f / (f - n), 0f,
                0f, 0f, -(f + n) / (f - n), 1f);
        }
        float t = 1f / MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
        return new Matrix4x4(
            t / aspect, 0f, 0f, 0f,
            0f, t, 0f, 0f,
            0f, 0f, (f + n) / (f - n), 1f,
            0f, 0f, -2f * f * n / (f - n), 0f);
    }

    private Vector3 ScreenToCameraSpace(Vector2 screen, float depth)
    {
        float nx = (screen.X / PixelWidth * 2f) - 1f;
        float ny = (screen.Y / PixelHeight * 2f) - 1f;
        if (Orthographic)
        {
            float h = OrthographicSize;
            return new Vector3(nx * h * Aspect, ny * h, depth);
        }
        float t = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
        return new Vector3(nx * t * Aspect * depth, ny * t * depth, depth);
    }

    private protected override void OnLiveChanged(bool live) => RenderWorld.Of(Engine).Set(this, live);

    private protected override void OnEngineRemoved()
    {
        if (SceneObjectOrNull is not null)
        {
            RenderWorld.Of(Engine).Set(this, false);
        }
    }
}
