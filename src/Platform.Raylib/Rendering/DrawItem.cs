using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>One sub-mesh drawn with one material by one camera, with the lights that reach it.</summary>
internal struct DrawItem
{
    /// <summary>The renderer drawn.</summary>
    public Renderer Renderer { get; init; }

    /// <summary>The mesh (a morph's blended copy is found through the renderer).</summary>
    public EngineMesh Mesh { get; init; }

    /// <summary>Which sub-mesh of the mesh this slot draws.</summary>
    public int SubMesh { get; init; }

    /// <summary>The material of this slot (null: the default white lit material).</summary>
    public Material? Material { get; init; }

    /// <summary>What the draw reads of <see cref="Material"/>, looked up once when the item is planned.</summary>
    public MaterialSurfaces.Surface Surface { get; init; }

    /// <summary>Local to world, row-vector convention.</summary>
    public Matrix4x4 World { get; init; }

    /// <summary>The renderer's world bounds.</summary>
    public Bounds Bounds { get; init; }

    /// <summary>Distance from the camera to the bounds' centre.</summary>
    public float Distance { get; init; }

    /// <summary>Where this item's lights start in the pass's light list.</summary>
    public int FirstLight { get; init; }

    /// <summary>How many lights reach it.</summary>
    public int LightCount { get; set; }

    /// <summary>
    /// True when its lamps are drawn as pools over it (a big simple surface); false when its own
    /// draw takes them in its pixel loop (a detailed object, whose vertices cost more than its pixels).
    /// </summary>
    public bool PoolPass { get; set; }
}
