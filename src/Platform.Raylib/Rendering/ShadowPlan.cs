using System.Numerics;
using Snowdrift.Platform.Rendering;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The directional light's shadow this frame: an orthographic view from the light over a square
/// around the point the main camera looks at, and the renderers that cast into it (drawn ones and
/// shadows-only ones alike). Built without the GPU.
/// </summary>
internal sealed class ShadowPlan
{
    /// <summary>Side of the square the shadow covers, in world units.</summary>
    public const float Extent = 36f;

    /// <summary>Depth the light's view spans, in world units.</summary>
    public const float DepthRange = 80f;

    /// <summary>True when a directional light casts a shadow this frame.</summary>
    public bool Active { get; private set; }

    /// <summary>World to the light's view, row-vector convention.</summary>
    public Matrix4x4 View { get; private set; }

    /// <summary>The light's orthographic projection (OpenGL depth).</summary>
    public Matrix4x4 Projection { get; private set; }

    /// <summary><see cref="View"/> then <see cref="Projection"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>The casters: a mesh and its world matrix each.</summary>
    public List<(EngineMesh Mesh, Matrix4x4 World)> Casters { get; } = new();

    /// <summary>No shadow this frame.</summary>
    public void Clear()
    {
        Active = false;
        Casters.Clear();
    }

    /// <summary>
    /// Aims the shadow: light travelling along <paramref name="direction"/>, covering the square
    /// around <paramref name="focus"/>; the square moves in whole texels of a map of
    /// <paramref name="mapSize"/> so that its edges do not crawl as the camera moves.
    /// </summary>
    public void Aim(Vector3 direction, Vector3 focus, int mapSize)
    {
        Casters.Clear();
        Vector3 f = Vector3.Normalize(direction);
        Vector3 up = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Left-handed: right = up x forward.
        Vector3 r = Vector3.Normalize(Vector3.Cross(up, f));
        Vector3 u = Vector3.Cross(f, r);

        float texel = Extent / mapSize;
        var local = new Vector3(Vector3.Dot(focus, r), Vector3.Dot(focus, u), Vector3.Dot(focus, f));
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        Vector3 center = (r * local.X) + (u * local.Y) + (f * local.Z);
        Vector3 eye = center - (f * (DepthRange * 0.5f));

        View = new Matrix4x4(
            r.X, u.X, f.X, 0f,
            r.Y, u.Y, f.Y, 0f,
            r.Z, u.Z, f.Z, 0f,
            -Vector3.Dot(eye, r), -Vector3.Dot(eye, u), -Vector3.Dot(eye, f), 1f);
        float h = Extent * 0.5f;
        Projection = new Matrix4x4(
            1f / h, 0f, 0f, 0f,
            0f, 1f / h, 0f, 0f,
            0f, 0f, 2f / DepthRange, 0f,
            0f, 0f, -1f, 1f);
        ViewProjection = View * Projection;
        Active = true;
    }

    /// <summary>Adds a caster if its box falls into the shadow's volume.</summary>
    public void TryAdd(Renderer renderer, EngineMesh mesh, Matrix4x4 world, Frustum volume)
    {
        if (Active && volume.Intersects(renderer.Bounds))
        {
            Casters.Add((mesh, world));
        }
    }
}
