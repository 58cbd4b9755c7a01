using System.Numerics;
using Snowdrift.Platform.Mathematics;
using EngineMesh = Snowdrift.Platform.Rendering.Mesh;

namespace Snowdrift.Platform.Raylib.Rendering;

internal sealed partial class FramePlanner
{
    // Choosing between a pool pass and the draw's own light loop, in rough units of a software
    // rasteriser's work: drawing an item again costs a fixed amount plus some per vertex; the loop
    // costs per lamp and pixel of the item on the screen (a pool pass shades only its footprint).
    private const int PoolDrawCost = 6000;
    private const int PoolVertexCost = 40;

    /// <summary>
    /// True when drawing the item again once per lamp costs less than lighting all its pixels in
    /// its own draw: big simple surfaces (floors, walls) get pool passes, small detailed objects
    /// light themselves.
    /// </summary>
    public static bool PoolsPay(Bounds bounds, EngineMesh mesh, int lights, Matrix4x4 viewProjection, int width, int height)
    {
        if (ScreenRect(bounds, viewProjection, width, height) is not { } rect)
        {
            return false;
        }
        long loop = (long)rect.Width * rect.Height * lights;
        long pools = lights * (PoolDrawCost + ((long)mesh.Vertices.Length * PoolVertexCost));
        return pools < loop;
    }

    private void PlanPools(CameraPass pass, int width, int height)
    {
        List<DrawItem> opaque = pass.Opaque;
        for (int l = 0; l < _lights.Count; l++)
        {
            LocalLight light = _lights[l];
            for (int i = 0; i < opaque.Count; i++)
            {
                DrawItem item = opaque[i];
                if (!item.PoolPass || !Reaches(pass.ItemLights, item, l) || light.Clip(item.Bounds) is not { } overlap)
                {
                    continue;
                }
                // Only where the item and the reach overlap: for a floor under a spot lamp that is
                // the pool's footprint, not the whole cone down from the lamp's head.
                if (ScreenRect(overlap, pass.ViewProjection, width, height) is { } rect)
                {
                    pass.Pools.Add(new PoolDraw(l, i, rect.X, rect.Y, rect.Width, rect.Height, Vector3.Distance(pass.Position, overlap.Center)));
                }
            }
        }
    }

    private static bool Reaches(List<int> itemLights, in DrawItem item, int light)
    {
        for (int k = 0; k < item.LightCount; k++)
        {
            if (itemLights[item.FirstLight + k] == light)
            {
                return true;
            }
        }
        return false;
    }
}
