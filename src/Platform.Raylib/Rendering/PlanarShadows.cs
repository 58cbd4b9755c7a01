using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// The directional light's shadows as flattened copies of the casters laid on the floor under
/// each of them. A software rasteriser pays for a shadow map on every lit pixel; these cost only
/// the pixels of the shadows themselves. Floors are the flat receivers (boxes, planes and slabs
/// whose height is small beside their width and depth); a caster's shadow lies on the highest
/// floor under its centre that its bottom stands on or above. Floors themselves cast nothing.
/// Built without the GPU.
/// </summary>
internal sealed class PlanarShadows
{
    /// <summary>How far above its floor a shadow lies, in world units, so that it wins the depth test.</summary>
    public const float Lift = 0.01f;

    // A caster whose bottom dips this far into a floor still stands on it.
    private const float Tolerance = 0.05f;

    // Light nearly parallel to the floors would stretch shadows without end.
    private const float MinimumDescent = 0.1f;

    private readonly List<Bounds> _floors = new();
    private readonly List<Bounds> _shadowBounds = new();

    /// <summary>True when a directional light casts shadows this frame.</summary>
    public bool Active { get; private set; }

    /// <summary>The casters: a mesh and the matrix that places it and flattens it onto its floor.</summary>
    public List<(Renderer Renderer, EngineMesh Mesh, Matrix4x4 World, int Layer)> Casters { get; } = new();

    /// <summary>
    /// The box each caster's shadow can cover, in the order of <see cref="Casters"/>: its bounds
    /// flattened onto its floor. A camera skips the shadows outside its view, which would otherwise
    /// be placed on the CPU and sent to the rasteriser every frame for the whole level.
    /// </summary>
    public IReadOnlyList<Bounds> ShadowBounds => _shadowBounds;

    /// <summary>The floors found this frame.</summary>
    public IReadOnlyList<Bounds> Floors => _floors;

    /// <summary>No shadows this frame.</summary>
    public void Clear()
    {
        Active = false;
        Casters.Clear();
        _shadowBounds.Clear();
        _floors.Clear();
    }

    /// <summary>Plans the shadows of light travelling along <paramref name="direction"/> over <paramref name="renderers"/>.</summary>
    public void Build(Vector3 direction, int lightLayers, IReadOnlyList<Renderer> renderers)
    {
        Clear();
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        Vector3 l = Vector3.Normalize(direction);
        if (l.Y > -MinimumDescent)
        {
            return;
        }
        Active = true;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (r.IsDrawn && r.ReceiveShadows && FramePlanner.MeshOf(r) is { TriangleCount: > 0 } && IsFlat(r.Bounds))
            {
                _floors.Add(r.Bounds);
            }
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            int layer = r.SceneObject.Layer;
            if (!r.CastsShadow || (lightLayers & (1 << layer)) == 0)
            {
                continue;
            }
            if (FramePlanner.MeshOf(r) is not { TriangleCount: > 0 } mesh)
            {
                continue;
            }
            if (!CastsAnySubMesh(r, mesh.SubMeshCount))
            {
                continue;
            }
            // Floors receive; what a slab casts falls almost wholly under itself and would cost
            // its whole area again. A shadows-only slab was put there to cast, so it still does.
            if (r.IsDrawn && IsFlat(r.Bounds))
            {
                continue;
            }
            if (FloorUnder(r.Bounds) is float floor)
            {
                Matrix4x4 flatten = Flatten(l, floor + Lift);
                Casters.Add((r, mesh, r.Transform.LocalToWorldMatrix * flatten, layer));
                _shadowBounds.Add(r.Bounds.Transformed(flatten));
            }
        }
    }

    /// <summary>
    /// True when sub-mesh <paramref name="subMesh"/> of the renderer's mesh casts: some slot that
    /// draws it has an opaque material (a sub-mesh no slot reaches draws with the default, opaque).
    /// See-through parts cast nothing.
    /// </summary>
    public static bool CastsSubMesh(Renderer renderer, int subMesh, int subMeshCount)
    {
        ReadOnlySpan<Material?> slots = renderer.MaterialSlots;
        if (subMesh >= slots.Length)
        {
            return true;
        }
        // The last sub-mesh is also drawn by every slot beyond the sub-meshes.
        int lastSlot = subMesh == subMeshCount - 1 ? slots.Length - 1 : subMesh;
        for (int s = subMesh; s <= lastSlot; s++)
        {
            if (!MaterialKinds.IsBlended(MaterialKinds.Of(slots[s])))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when every sub-mesh of the renderer's mesh casts (the usual case: one draw of the whole mesh).</summary>
    public static bool CastsEverySubMesh(Renderer renderer, int subMeshCount)
    {
        for (int s = 0; s < subMeshCount; s++)
        {
            if (!CastsSubMesh(renderer, s, subMeshCount))
            {
                return false;
            }
        }
        return true;
    }

    private static bool CastsAnySubMesh(Renderer renderer, int subMeshCount)
    {
        for (int s = 0; s < subMeshCount; s++)
        {
            if (CastsSubMesh(renderer, s, subMeshCount))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True for a box as thin as a floor: its height at most a third of its smaller horizontal side.</summary>
    public static bool IsFlat(Bounds b) => b.Size.Y <= 0.34f * MathF.Min(b.Size.X, b.Size.Z) && b.Size.X > 0f && b.Size.Z > 0f;

    /// <summary>The top of the highest floor under the box's centre that its bottom stands on or above, or null.</summary>
    public float? FloorUnder(Bounds caster)
    {
        float? best = null;
        Vector3 c = caster.Center;
        float bottom = caster.Min.Y;
        for (int i = 0; i < _floors.Count; i++)
        {
            Bounds f = _floors[i];
            float top = f.Max.Y;
            if (top > bottom + Tolerance || c.X < f.Min.X || c.X > f.Max.X || c.Z < f.Min.Z || c.Z > f.Max.Z)
            {
                continue;
            }
            // The floor itself (or one level with the caster's own top) is not under it.
            if (top >= caster.Max.Y - 1e-3f)
            {
                continue;
            }
            if (best is null || top > best.Value)
            {
                best = top;
            }
        }
        return best;
    }

    /// <summary>
    /// Moves every point along <paramref name="direction"/> (pointing down) onto the plane
    /// y = <paramref name="height"/>; row-vector convention.
    /// </summary>
    public static Matrix4x4 Flatten(Vector3 direction, float height)
    {
        float kx = direction.X / direction.Y;
        float kz = direction.Z / direction.Y;
        return new Matrix4x4(
            1f, 0f, 0f, 0f,
            -kx, 0f, -kz, 0f,
            0f, 0f, 1f, 0f,
            kx * height, height, kz * height, 1f);
    }
}
