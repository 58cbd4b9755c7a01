using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>One mesh drawn with one material by one camera, with the lights that reach it.</summary>
internal struct DrawItem
{
    /// <summary>The renderer drawn.</summary>
    public Renderer Renderer;

    /// <summary>The mesh (a morph's blended copy is found through the renderer).</summary>
    public EngineMesh Mesh;

    /// <summary>The material of this slot (null: the default white lit material).</summary>
    public Material? Material;

    /// <summary>Local to world, row-vector convention.</summary>
    public Matrix4x4 World;

    /// <summary>The renderer's world bounds.</summary>
    public Bounds Bounds;

    /// <summary>Distance from the camera to the bounds' centre.</summary>
    public float Distance;

    /// <summary>Where this item's lights start in the pass's light list.</summary>
    public int FirstLight;

    /// <summary>How many lights reach it.</summary>
    public int LightCount;

    /// <summary>
    /// True when its lamps are drawn as pools over it (a big simple surface); false when its own
    /// draw takes them in its pixel loop (a detailed object, whose vertices cost more than its pixels).
    /// </summary>
    public bool PoolPass;
}
